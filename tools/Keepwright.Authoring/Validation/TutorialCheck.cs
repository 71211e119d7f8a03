using System.Globalization;
using Keepwright.Core;
using Keepwright.State;
using Keepwright.State.Balance;
using static Keepwright.Authoring.Validation.ValidationContext;

namespace Keepwright.Authoring.Validation;

/// <summary>The tutorial steps: ids, the end of the hard tutorial, action parameters, triggers and next steps.</summary>
internal static class TutorialCheck
{
    public static void Run(ValidationContext ctx)
    {
        var t = ctx.Parts.Tutorial;
        var sheet = Sheet(typeof(TutorialBalance), nameof(t.Steps));
        foreach (var (name, list) in new[] { (nameof(t.Steps), t.Steps), (nameof(t.DevSteps), t.DevSteps) })
            ctx.Duplicates(list.Where(s => s.ID >= 0), s => s.ID, nameof(TutorialStep.ID), Sheet(typeof(TutorialBalance), name), "step");
        if (!t.Steps.Any(s => s.Actions.Contains(TutorialCustomAction.FinishHardTutorial)))
            ctx.FailSheet(sheet, "no step finishes the hard tutorial (FinishHardTutorial)");
        var quests = ctx.Parts.Quests.Data.Select(d => d.ID).ToHashSet();
        var steps = ctx.AllStepIds();
        foreach (var step in t.Steps.Concat(t.DevSteps).Distinct())
        {
            for (int i = 0; i < step.Actions.Count; i++)
            {
                var action = step.Actions[i];
                var param = i < step.ActionParams.Count ? step.ActionParams[i] : string.Empty;
                var field = $"_actionParam{i + 1}";
                if (action is TutorialCustomAction.SetMetaFlag or TutorialCustomAction.ClearMetaFlag
                    && (EntityConverter.MemberByName(typeof(MetaFlag), param.Trim()) is not MetaFlag flag || flag == MetaFlag.None))
                    ctx.Fail(step, field, sheet, $"\"{param}\" names no meta flag");
                if (action is TutorialCustomAction.RunTask or TutorialCustomAction.RunHiddenTask
                    && !(int.TryParse(param, NumberStyles.Integer, CultureInfo.InvariantCulture, out var quest) && quests.Contains(quest)))
                    ctx.Fail(step, field, sheet, $"\"{param}\" names no quest");
            }
            if (step.Trigger == TutorialTipTriggers.Action
                && EntityConverter.MemberByName(typeof(MetaEvents), step.TriggerParam.Trim()) == null
                && EntityConverter.MemberByName(typeof(GlobalEvents), step.TriggerParam.Trim()) == null)
                ctx.Fail(step, nameof(step.TriggerParam), sheet, $"\"{step.TriggerParam}\" names no game event");
            if (step.NextStep.Length > 0
                && !(int.TryParse(step.NextStep, NumberStyles.Integer, CultureInfo.InvariantCulture, out var next) && (next == 0 || steps.Contains(next))))
                ctx.Fail(step, nameof(step.NextStep), sheet, $"\"{step.NextStep}\" names no step");
            ctx.TextKey(step, nameof(step.Tip), step.Tip);
        }
    }
}
