/*
 * Checks the scores in both directions: no score type may have two rows, and each value of
 * ScoreType needs one, so a new enum member is reported until its row is written.
 */
using Keepwright.State.Balance;
using static Keepwright.Authoring.Validation.ValidationContext;

namespace Keepwright.Authoring.Validation;

/// <summary>The scores: one row for each score type.</summary>
internal static class ScoresCheck
{
    public static void Run(ValidationContext ctx)
    {
        var g = ctx.Parts.Global;
        var sheet = Sheet(typeof(GlobalBalance), nameof(g.Scores));
        ctx.Duplicates(g.Scores, s => s.Type, nameof(ScoreValues.Type), sheet, "score");
        foreach (var type in Enum.GetValues<ScoreType>())
            if (!g.Scores.Any(s => s.Type == type)) ctx.FailSheet(sheet, $"no row for {type}");
    }
}
