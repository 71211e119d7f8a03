/*
 * Checks the tutorial in two layers. Run tests each step by itself: its ids, action parameters,
 * trigger and next step, and it collects the tips for LocalizationCheck, which must come later.
 * Chains then tests the steps of the Steps list in relation to each other, where list order
 * matters as much as the ids, and ends with the tutorial ids that quests name. Faults are reported
 * and the run goes on.
 */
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
        // Negative ids are exempt from the uniqueness test. The two lists are checked apart, each
        // under its own sheet name.
        foreach (var (name, list) in new[] { (nameof(t.Steps), t.Steps), (nameof(t.DevSteps), t.DevSteps) })
            ctx.Duplicates(list.Where(s => s.ID >= 0), s => s.ID, nameof(TutorialStep.ID), Sheet(typeof(TutorialBalance), name), "step");
        if (!t.Steps.Any(s => s.Actions.Contains(TutorialCustomAction.FinishHardTutorial)))
            ctx.FailSheet(sheet, "no step finishes the hard tutorial (FinishHardTutorial)");
        var quests = ctx.Parts.Quests.Data.Select(d => d.ID).ToHashSet();
        var steps = ctx.AllStepIds();
        // Distinct keeps a step that sits in both lists from being reported twice.
        foreach (var step in t.Steps.Concat(t.DevSteps).Distinct())
        {
            for (int i = 0; i < step.Actions.Count; i++)
            {
                var action = step.Actions[i];
                // Actions and parameters are paired by position. A missing parameter counts as
                // empty text, which then fails for the actions below that need one.
                var param = i < step.ActionParams.Count ? step.ActionParams[i] : string.Empty;
                // Columns count from 1, so the action at index 0 is blamed on _actionParam1.
                var field = $"_actionParam{i + 1}";
                if (action is TutorialCustomAction.SetMetaFlag or TutorialCustomAction.ClearMetaFlag
                    && (EntityConverter.MemberByName(typeof(MetaFlag), param.Trim()) is not MetaFlag flag || flag == MetaFlag.None))
                    ctx.Fail(step, field, sheet, $"\"{param}\" names no meta flag");
                // The quest set mixes all quest types, so this proves that the quest exists, not
                // that RunTask names a task and RunHiddenTask a hidden one.
                if (action is TutorialCustomAction.RunTask or TutorialCustomAction.RunHiddenTask
                    && !(int.TryParse(param, NumberStyles.Integer, CultureInfo.InvariantCulture, out var quest) && quests.Contains(quest)))
                    ctx.Fail(step, field, sheet, $"\"{param}\" names no quest");
            }
            // The name may come from either event enum; it is a fault only if both lookups fail.
            if (step.Trigger == TutorialTipTriggers.Action
                && EntityConverter.MemberByName(typeof(MetaEvents), step.TriggerParam.Trim()) == null
                && EntityConverter.MemberByName(typeof(GlobalEvents), step.TriggerParam.Trim()) == null)
                ctx.Fail(step, nameof(step.TriggerParam), sheet, $"\"{step.TriggerParam}\" names no game event");
            // Empty text and 0 are both accepted without a step of that id; any other number must
            // be the id of a hard, soft or developer step.
            if (step.NextStep.Length > 0
                && !(int.TryParse(step.NextStep, NumberStyles.Integer, CultureInfo.InvariantCulture, out var next) && (next == 0 || steps.Contains(next))))
                ctx.Fail(step, nameof(step.NextStep), sheet, $"\"{step.NextStep}\" names no step");
            ctx.TextKey(step, nameof(step.Tip), step.Tip);
        }
        Chains(ctx, t.Steps, sheet);
    }

    // ids from here on are side chains of one thousand each
    private const int SIDE_CHAIN_START = 11000;

    /// <summary>
    /// Targets that take TriggerParam1 for themselves. Chains uses this to refuse a trigger that
    /// would need the same field for another value.
    /// </summary>
    private static bool ReadsParam1(TutorialElementType target) => target is TutorialElementType.ProductionBubble
        or TutorialElementType.WorkerCard or TutorialElementType.OfferButton or TutorialElementType.AutoCollectButton
        or TutorialElementType.UpgradeBuildingButton or TutorialElementType.Nameplate;

    /// <summary>The shape of the chains and the rules each step's trigger and target keep between them.</summary>
    private static void Chains(ValidationContext ctx, List<TutorialStep> steps, string sheet)
    {
        // The main chain is each step below 11000, in list order. The ids must equal their places:
        // 1, 2, 4 fails against the expected 1, 2, 3, and so does 1, 3, 2. A negative id in this
        // list breaks the run as well.
        var main = steps.Where(s => s.ID < SIDE_CHAIN_START).ToList();
        var expected = Enumerable.Range(1, main.Count).ToList();
        if (!main.Select(s => s.ID).SequenceEqual(expected))
            ctx.FailSheet(sheet, $"the main chain must run 1 to {main.Count} in order");
        if (main.Count > 0 && !main[^1].Actions.Contains(TutorialCustomAction.FinishHardTutorial))
            ctx.Fail(main[^1], nameof(TutorialStep.ID), sheet, "the last step of the main chain does not finish the hard tutorial");
        for (int i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            // Ids 11000 to 11999 are a gap: too high for the main chain and refused for a side
            // chain.
            if (step.ID >= SIDE_CHAIN_START && step.ID < 12000)
                ctx.Fail(step, nameof(step.ID), sheet, $"side chains start at 12000, step {step.ID} lies below");
            if (step.Trigger == TutorialTipTriggers.Tap && step.Tip.Length == 0)
                ctx.Fail(step, nameof(step.Tip), sheet, "a Tap step needs a tip: nothing else shows that a tap is awaited");
            // Exactly one task must be started, since the trigger waits for its completion; none
            // or two are both faults.
            if (step.Trigger == TutorialTipTriggers.CompletedTask
                && (step.Actions.Count(a => a is TutorialCustomAction.RunTask or TutorialCustomAction.RunHiddenTask) != 1 || step.NextStep.Length == 0))
                ctx.Fail(step, nameof(step.Trigger), sheet, "a CompletedTask step needs one RunTask or RunHiddenTask and a NextStep");
            // An Action trigger uses TriggerParam1 only when it is filled, whereas the two task
            // triggers count as reading it in any case.
            bool triggerReads = step.Trigger is TutorialTipTriggers.CompletedTask or TutorialTipTriggers.FinishTask
                || (step.Trigger == TutorialTipTriggers.Action && step.TriggerParam1.Length > 0);
            if (ReadsParam1(step.Target) && triggerReads)
                ctx.Fail(step, nameof(step.TriggerParam1), sheet, $"the target {step.Target} and the trigger {step.Trigger} both read TriggerParam1");
            if (step.Actions.Contains(TutorialCustomAction.IncreaseAct) && step.Trigger != TutorialTipTriggers.None)
                ctx.Fail(step, nameof(step.Trigger), sheet, "an IncreaseAct step must finish at once (trigger None)");
            if (step.Trigger == TutorialTipTriggers.PressedButton && step.ID >= SIDE_CHAIN_START)
                ctx.Fail(step, nameof(step.Trigger), sheet, "PressedButton belongs to the main chain only: a side chain may run where its button is not");
            // The next step is the next row in the list, not the one NextStep names, so moving
            // rows can raise this fault. The last row has no successor and fails too.
            if (step.Trigger == TutorialTipTriggers.Action && step.TriggerParam == nameof(MetaEvents.UpdateWorkerDialogWindowClosed)
                && (i + 1 >= steps.Count || !steps[i + 1].Actions.Contains(TutorialCustomAction.CloseOpenedWindows)))
                ctx.Fail(step, nameof(step.TriggerParam), sheet, "after the worker dialog closes the next step must close the opened windows");
            // This also goes by row order: the row just above must have the CompletedTask trigger,
            // so a QuestCard target can never be the first step.
            if (step.Target == TutorialElementType.QuestCard
                && (i == 0 || steps[i - 1].Trigger != TutorialTipTriggers.CompletedTask))
                ctx.Fail(step, nameof(step.Target), sheet, "a QuestCard target must follow the CompletedTask step of its quest");
        }
        // Only the ids of the Steps list count here, unlike in AllStepIds. Text that is no number
        // is passed over, since QuestsCheck reports it, and ids of 0 or below name no step.
        var ids = steps.Select(s => s.ID).ToHashSet();
        foreach (var quest in ctx.Parts.Quests.Data)
            if (int.TryParse(quest.TutorialId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && id > 0 && !ids.Contains(id))
                ctx.Fail(quest, nameof(quest.TutorialId), Sheet(typeof(QuestBalance), quest.QuestType == QuestType.Task ? "Tasks" : "HiddenTasks"),
                    $"\"{quest.TutorialId}\" names no tutorial step");
    }
}
