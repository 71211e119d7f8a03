/*
 * Checks the building tables against each other: placements need values and a dweller cap that is
 * a milestone, and the milestone and level tables must be regular in themselves. The sets of event
 * ids and milestones are built first because each placement is looked up in them. Placements of
 * events leave the loop early, since they follow rules of their own.
 */
using Keepwright.State;
using Keepwright.Economy;
using Keepwright.State.Balance;
using static Keepwright.Authoring.Validation.ValidationContext;

namespace Keepwright.Authoring.Validation;

/// <summary>The placements, building values, dweller milestones and level table.</summary>
internal static class BuildingsCheck
{
    public static void Run(ValidationContext ctx)
    {
        var b = ctx.Parts.Buildings;
        var events = ctx.Parts.Global.Events.Select(e => e.EventID).ToHashSet();
        var unlockSheet = Sheet(typeof(BuildingBalance), nameof(b.BuildingUnlock));
        var valuesSheet = Sheet(typeof(BuildingBalance), nameof(b.Values));
        var milestones = b.BuildingMilestonesValues.Select(m => m.Milestone).ToHashSet();
        foreach (var u in b.BuildingUnlock)
        {
            if (u.Type == BuildingTypes.GypsyCart) ctx.Fail(u, nameof(u.Type), unlockSheet, "GypsyCart takes no placement row");
            else if (u.Type == BuildingTypes.None) ctx.Fail(u, nameof(u.Type), unlockSheet, "a placement needs a building");
            // For an event's placement only the building type has been checked by now; act number,
            // values row and dweller cap are asked of act placements alone.
            if (events.Contains(u.Act)) continue;
            if (!ctx.IsAct(u.Act)) ctx.Fail(u, nameof(u.Act), unlockSheet, $"{u.Act} is neither an act nor an event");
            if (u.Type != BuildingTypes.GypsyCart && !b.HasValues(u.Type)) ctx.Fail(u, nameof(u.Type), unlockSheet, $"{u.Type} has no row in {valuesSheet}");
            // The cap has to equal a milestone exactly: with milestones 10, 25 and 50, a cap of 30
            // fails.
            if (!milestones.Contains(u.DwellersCap)) ctx.Fail(u, nameof(u.DwellersCap), unlockSheet, $"the dweller cap {u.DwellersCap} is no milestone");
        }
        ctx.Duplicates(b.Values, v => v.Type, nameof(BuildingBalanceValues.Type), valuesSheet, "building");
        foreach (var v in b.Values)
        {
            if (v.Type == BuildingTypes.None) ctx.Fail(v, nameof(v.Type), valuesSheet, "a row needs a building");
            // The negated comparison makes NaN fail along with zero and negative cycles.
            if (!(v.IncomeCD > 0)) ctx.Fail(v, nameof(v.IncomeCD), valuesSheet, $"the cycle must be above 0, is {Num(v.IncomeCD)}");
        }
        var milestoneSheet = Sheet(typeof(BuildingBalance), nameof(b.BuildingMilestonesValues));
        // Starting from 0 means the first milestone must be positive and its increase must equal
        // the milestone itself. Milestones 10, 25, 50 need the increases 10, 15, 25.
        int previous = 0;
        foreach (var m in b.BuildingMilestonesValues)
        {
            if (m.Milestone <= previous) ctx.Fail(m, nameof(m.Milestone), milestoneSheet, $"milestones must ascend strictly; {m.Milestone} follows {previous}");
            else if (m.DwellerIncreaseCap != m.Milestone - previous)
                ctx.Fail(m, nameof(m.DwellerIncreaseCap), milestoneSheet, $"must be {m.Milestone - previous}, the distance to the previous milestone ({previous}), is {m.DwellerIncreaseCap}");
            // Keeps the highest milestone so far, so one low row doesn't spoil the next: in 10,
            // 30, 20, 40 only the 20 is out of order, and 40 is measured against 30, needing an
            // increase of 10.
            previous = Math.Max(previous, m.Milestone);
        }
        var levelSheet = Sheet(typeof(BuildingBalance), nameof(b.BuildingLvlValues));
        for (int i = 0; i < b.BuildingLvlValues.Count; i++)
        {
            var l = b.BuildingLvlValues[i];
            // The position in the sheet gives the expected level, so gaps, repeats and swapped
            // rows all show up here.
            if (l.Level != i + 1) ctx.Fail(l, nameof(l.Level), levelSheet, $"levels must run 1, 2, 3... without gaps; expected {i + 1}, found {l.Level}");
        }
    }
}
