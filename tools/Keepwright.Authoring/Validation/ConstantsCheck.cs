/*
 * Holds single global constants to the ranges the game needs. Run states each rule as a finished
 * condition with its message, and Constant reports those that don't hold, so one bad value doesn't
 * stop the others from being checked.
 */
using Keepwright.State.Balance;
using static Keepwright.Authoring.Validation.ValidationContext;

namespace Keepwright.Authoring.Validation;

/// <summary>The constants the game divides by or counts with.</summary>
internal static class ConstantsCheck
{
    public static void Run(ValidationContext ctx)
    {
        var g = ctx.Parts.Global;
        Constant(ctx, nameof(g.DailyDelay), g.DailyDelay > 0, $"DailyDelay must be above 0, is {g.DailyDelay}");
        Constant(ctx, nameof(g.EnergyTimer), g.EnergyTimer > 0, $"EnergyTimer must be above 0, is {g.EnergyTimer}");
        Constant(ctx, nameof(g.MaxRewardAdViewPerDay), g.MaxRewardAdViewPerDay is >= 1 and <= 255,
            $"MaxRewardAdViewPerDay must be 1 to 255, is {g.MaxRewardAdViewPerDay}");
        Constant(ctx, nameof(g.CrownAdCounterMin), g.CrownAdCounterMin >= 1,
            $"CrownAdCounterMin must be at least 1, is {g.CrownAdCounterMin}");
        // The maximum must be strictly greater: 3 and 3 fails, 3 and 4 passes.
        Constant(ctx, nameof(g.CrownAdCounterMax), g.CrownAdCounterMax > g.CrownAdCounterMin,
            $"CrownAdCounterMax ({g.CrownAdCounterMax}) must be above CrownAdCounterMin ({g.CrownAdCounterMin})");
    }

    private static void Constant(ValidationContext ctx, string key, bool ok, string message)
    {
        if (ok) return;
        // Points to the constant's own value cell when the report knows where it was read;
        // otherwise it names the sheet with the key in brackets.
        var where = ctx.Report.ConstantOf(typeof(GlobalBalance), key)?.At("value") ?? $"{Sheet(typeof(GlobalBalance), "Constants")} ({key})";
        ctx.Report.Error(where, message);
    }
}
