/*
 * Checks the month of daily rewards in two directions: each row must have a valid, unrepeated day
 * and a reward, and each day from 1 to 31 must have a row.
 */
using Keepwright.State.Balance;
using static Keepwright.Authoring.Validation.ValidationContext;

namespace Keepwright.Authoring.Validation;

/// <summary>The daily rewards: one row for each of the 31 days, each with a reward.</summary>
internal static class DailyRewardsCheck
{
    public static void Run(ValidationContext ctx)
    {
        var g = ctx.Parts.Global;
        var sheet = Sheet(typeof(GlobalBalance), nameof(g.DailyRewardItems));
        ctx.Duplicates(g.DailyRewardItems, d => d.Day, nameof(DailyRewardItem.Day), sheet, "day");
        foreach (var d in g.DailyRewardItems)
        {
            if (d.Day is < 1 or > 31) ctx.Fail(d, nameof(d.Day), sheet, $"days run 1 to 31, found {d.Day}");
            ctx.RewardText(d, nameof(d.CustomReward), sheet, d.CustomReward, required: true);
        }
        // Collected into one sheet error. A day mistyped as 32 is thus reported twice: on its row
        // and as the day now missing.
        var missing = Enumerable.Range(1, 31).Where(day => !g.DailyRewardItems.Any(d => d.Day == day)).ToList();
        if (missing.Count > 0) ctx.FailSheet(sheet, $"days without a row: {string.Join(", ", missing)}");
    }
}
