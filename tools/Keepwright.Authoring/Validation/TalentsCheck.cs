/*
 * Checks the talent table for missing and repeated rows, tests each row's values and prerequisite,
 * and then follows the prerequisite chains in a separate pass to find cycles. Text keys are only
 * collected here; LocalizationCheck looks them up afterwards.
 */
using Keepwright.State;
using Keepwright.Economy;
using Keepwright.State.Balance;
using static Keepwright.Authoring.Validation.ValidationContext;

namespace Keepwright.Authoring.Validation;

/// <summary>The talents: one row each, prerequisites that exist and form no cycle, percentages below 100.</summary>
internal static class TalentsCheck
{
    public static void Run(ValidationContext ctx)
    {
        var g = ctx.Parts.Global;
        var sheet = Sheet(typeof(GlobalBalance), nameof(g.Talents));
        ctx.Duplicates(g.Talents, t => t.Type, nameof(TalentsConfig.Type), sheet, "talent");
        foreach (var type in Enum.GetValues<TalentType>().Where(t => t != TalentType.None))
            if (!g.Talents.Any(t => t.Type == type)) ctx.FailSheet(sheet, $"no row for {type}");
        var capped = new[] { TalentType.DecreaseIncomeCD, TalentType.DiscountPrice, TalentType.DecreaseWorkerUpgrades };
        foreach (var t in g.Talents)
        {
            if (t.Type == TalentType.None) ctx.Fail(t, nameof(t.Type), sheet, "a row needs a talent");
            if (t.UnlockType != TalentType.None && !g.Talents.Any(o => o.Type == t.UnlockType))
                ctx.Fail(t, nameof(t.UnlockType), sheet, $"the prerequisite {t.UnlockType} has no row");
            // the talents screen names each talent and its effect
            if (t.Type != TalentType.None)
            {
                ctx.TextKey(t, nameof(t.Type), $"{t.Type}_desc");
                ctx.TextKey(t, nameof(t.Type), $"{t.Type}_value");
            }
            // The cast widens MaxLevel before the product, so a large value cannot wrap around and
            // slip under the limit. 9 levels of 11 give 99 and pass; 10 of 10 give 100 and fail.
            if (capped.Contains(t.Type) && (long)t.MaxLevel * t.Value >= 100)
                ctx.Fail(t, nameof(t.Value), sheet, $"MaxLevel × Value must stay below 100 (a percentage), is {(long)t.MaxLevel * t.Value}");
        }
        foreach (var t in g.Talents)
        {
            // The talent itself is put in first, so A → B → A is caught when A comes up again. The
            // set also ends the walk, which would otherwise never reach None in a cycle. A talent
            // that merely leads into a cycle is reported too.
            var seen = new HashSet<TalentType> { t.Type };
            for (var next = t.UnlockType; next != TalentType.None; next = g.GetTalentUnlockType(next))
            {
                if (!seen.Add(next))
                {
                    ctx.Fail(t, nameof(t.UnlockType), sheet, $"the prerequisites of {t.Type} form a cycle");
                    break;
                }
            }
        }
    }
}
