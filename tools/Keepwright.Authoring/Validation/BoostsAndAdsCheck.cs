/*
 * Makes sure that the rows the ads depend on exist and pay something. It asks for boosts and ad
 * configurations through the balance's own lookup methods, reporting a missing row on the sheet
 * and a bad value on the row. The last part leaves the tables and checks the location layouts,
 * using the act list in the context, which must be filled beforehand.
 */
using Keepwright.State;
using Keepwright.Economy;
using Keepwright.State.Balance;
using static Keepwright.Authoring.Validation.ValidationContext;

namespace Keepwright.Authoring.Validation;

/// <summary>The boosts the ads give, the ad configurations the game looks up and the map chest's points.</summary>
internal static class BoostsAndAdsCheck
{
    public static void Run(ValidationContext ctx)
    {
        var g = ctx.Parts.Global;
        var sheet = Sheet(typeof(GlobalBalance), nameof(g.BoostConfigs));
        // A boost is found by source and type together: the first two entries share a type and
        // differ only in their source, so each needs its own row.
        var pairs = new[]
        {
            (BoostSource.AdsIncomeValue, BoostTypes.IncreaseIncomeValue),
            (BoostSource.AdsBuildingIncomeValue, BoostTypes.IncreaseIncomeValue),
            (BoostSource.AdsBuildingDecreaseCd, BoostTypes.DecreaseIncomeCD),
            (BoostSource.AdsEventIncomeValue, BoostTypes.IncreaseEventIncomeValue),
        };
        foreach (var (source, type) in pairs)
        {
            var row = g.GetBoostConfigs(source, type);
            if (row == null) ctx.FailSheet(sheet, $"no row for ({source}, {type})");
            else
            {
                // Written as a negated comparison so that NaN fails too; a plain "at or below 0"
                // would let it through.
                if (!(row.BoostValue > 0)) ctx.Fail(row, nameof(row.BoostValue), sheet, $"must be above 0, is {Num(row.BoostValue)}");
                if (row.BoostDuration <= 0) ctx.Fail(row, nameof(row.BoostDuration), sheet, $"must be above 0, is {row.BoostDuration}");
            }
        }
        var level = g.BoostConfigs.Where(r => r.BoostTypes == BoostTypes.IncreaseEventBuildingLevel).ToList();
        // Rows are counted by type alone, whatever their source, and two are as wrong as none.
        if (level.Count != 1) ctx.FailSheet(sheet, $"one IncreaseEventBuildingLevel row is needed, found {level.Count}");
        else if ((int)level[0].BoostValue <= 0) ctx.Fail(level[0], nameof(BoostConfigs.BoostValue), sheet, $"the levels must be at least 1, is {Num(level[0].BoostValue)}");
        var adsSheet = Sheet(typeof(GlobalBalance), nameof(g.AdsConfigs));
        if (g.GetAdsConfigs(AdsConfigTypes.BuildingBubble) == null) ctx.FailSheet(adsSheet, "no BuildingBubble row");
        // the map's chest pays the Value of its kind's row
        foreach (var kind in new[] { AdsConfigTypes.AdMapChestHard, AdsConfigTypes.AdMapChestSkip, AdsConfigTypes.AdMapChestPotions })
        {
            var row = g.GetAdsConfigs(kind);
            if (row == null) ctx.FailSheet(adsSheet, $"no {kind} row");
            else if (!(row.Value > 0)) ctx.Fail(row, nameof(row.Value), adsSheet, $"the chest's {kind} must pay above 0, is {Num(row.Value)}");
        }
        // the chest stands at a point of the act's location from act 3 on
        foreach (int act in ctx.Acts)
        {
            if (act < 3) continue;
            // The pattern fails both for an act without a location and for a location whose list
            // of chest points is empty.
            if (Keepwright.Gui.LocationLayout.Of(act) is not { AdChestPoints.Length: > 0 })
                ctx.FailSheet(Sheet(typeof(GlobalBalance), nameof(g.ActsData)), $"the location of act {act} has no ad chest point");
        }
    }
}
