using Keepwright.Engine.Scene;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Progress;

/// <summary>The scripted tutorial. It listens to the hub and to button presses from its first start on.</summary>
public class TutorialModel : BaseModel, ITutorialModel
{
    private bool _subscribed;
    private Action? _tipAction;

    private List<TutorialStep> _steps = new();
    private readonly RowIndex<int, TutorialStep> _stepsById = new(s => s.ID);

    public bool IsStarted { get; private set; }
    public TutorialStep? CurrentStep { get; protected set; }
    public TutorialStepState StepState { get; protected set; }
    public IReadOnlyList<TutorialStep> Steps => _steps;

    /// <summary>Takes the developer's steps instead of the normal ones when the test tutorial is on.</summary>
    public override void Start()
    {
        var balance = GameBalance.Tutorial;
        _steps = (DevFlags.TEST_TUTORIAL ? balance?.DevSteps : balance?.Steps) ?? new List<TutorialStep>();
        base.Start();
    }

    /// <summary>Ids from here on are side chains, which end where their thousand ends.</summary>
    public const int TUTORIAL_GROUP = 1000;
    public const int SIDE_CHAIN_START = 11000;

    /// <summary>Runs the steps' custom actions.</summary>
    public TutorialActions Actions { get; set; } = new();

    /// <summary>
    /// Starts the tutorial at that step (the first for 0); subscribes once, however often it is called.
    /// Nothing happens without steps. Until the tutorial's window and triggers exist, the steps that
    /// finish at once are walked in the chain's order: each runs its actions and is announced as finished.
    /// A step that waits for a trigger, or has an action this build cannot run, stays current and stops the walk.
    /// </summary>
    public virtual void Start(int stepId)
    {
        IsStarted = true;
        if (_steps.Count == 0) return;
        if (!_subscribed)
        {
            _subscribed = true;
            AppEventsProvider.Action += OnAction;
        }
        if (stepId < TUTORIAL_GROUP && (DevFlags.SKIP_TUTORIAL || Cheats.SkipTutorial)) return;
        var step = FindStep(stepId);
        if (step == null)
        {
            Log.Warning("Can't start null tutorial step");
            return;
        }
        Walk(step);
    }

    private void Walk(TutorialStep? step)
    {
        // the chain is finite (list order), the bound only guards against a list changed underneath
        for (int n = 0; step != null && n <= _steps.Count; n++)
        {
            CurrentStep = step;
            var data = ModelManager.Get<GameData>();
            if (data != null) data.TutorialStep = step.ID;
            if (step.Trigger != TutorialTipTriggers.None)
            {
                Log.Info($"Tutorial: step {step.ID} waits for {step.Trigger}; the walk stops there");
                return;
            }
            foreach (var action in step.Actions)
            {
                if (Actions.Knows(action)) continue;
                Log.Info($"Tutorial: step {step.ID} has the action {action}, which this build cannot run; the walk stops there");
                return;
            }
            for (int i = 0; i < step.Actions.Count; i++)
            {
                var param = i < step.ActionParams.Count ? step.ActionParams[i] ?? string.Empty : string.Empty;
                var action = step.Actions[i];
                ErrorGuard.Run($"TutorialActions.Process {action}", () => Actions.Process(action, param));
            }
            AppEventsProvider.TriggerEvent(MetaEvents.TutorialStepFinished, step);
            step = NextInChain(step);
        }
    }

    /// <summary>The entry after the step, when it continues the chain: below the side chains, or in the step's own thousand.</summary>
    protected TutorialStep? NextInChain(TutorialStep step)
    {
        int i = -1;
        for (int k = 0; k < _steps.Count; k++)
            if (ReferenceEquals(_steps[k], step)) i = k;
        if (i < 0 || i + 1 >= _steps.Count) return null;
        var next = _steps[i + 1];
        return next.ID / TUTORIAL_GROUP == step.ID / TUTORIAL_GROUP || next.ID < SIDE_CHAIN_START ? next : null;
    }

    public virtual void StartStep(int stepId, bool isSoftTutor)
    {
        var step = FindStep(stepId);
        if (step == null)
        {
            Log.Warning("Can't start null tutorial step");
            return;
        }
        CurrentStep = step;
    }

    /// <summary>The step of that id; the first one for 0.</summary>
    protected TutorialStep? FindStep(int stepId)
    {
        if (stepId == 0) return _steps.Count > 0 ? _steps[0] : null;
        return _stepsById.Find(_steps, stepId);
    }

    /// <summary>
    /// Points at the step's building. A building that is not there (another act, a row naming no building)
    /// skips the target instead of failing the step.
    /// </summary>
    public virtual bool UpdateTarget(TutorialStep step)
    {
        if (!IsBuildingTarget(step.Target)) return true;
        if (!BalanceText.TryParseName<BuildingTypes>(step.TriggerParam, out var type) || type == BuildingTypes.None)
        {
            Log.Warning($"Tutorial step {step.ID}: \"{step.TriggerParam}\" names no building; its target is skipped");
            return false;
        }
        if (FindBuilding(type) == null)
        {
            Log.Warning($"Tutorial step {step.ID}: there is no {type} building; its target is skipped");
            return false;
        }
        return true;
    }

    protected virtual IBuildingInfo? FindBuilding(BuildingTypes type) => ModelManager.Find<IBuildingContainer>()?.FindBuilding(type);

    private static bool IsBuildingTarget(TutorialElementType target) =>
        target is TutorialElementType.ProductionBubble or TutorialElementType.Nameplate or TutorialElementType.AutoCollectButton;

    /// <summary>
    /// When a parameter of the current step names a completed quest, goes on to the step's next step
    /// (the first for 0). Texts that are no numbers start nothing.
    /// </summary>
    public virtual void HasQuestCompleted()
    {
        var step = CurrentStep;
        if (step == null || string.IsNullOrEmpty(step.NextStep)) return;
        foreach (var param in step.ActionParams)
        {
            if (string.IsNullOrEmpty(param) || !ProgressText.TryReadInt(param, $"Tutorial step {step.ID}", out var questId)) continue;
            if (!IsQuestCompleted(questId)) continue;
            if (ProgressText.TryReadInt(step.NextStep, $"Tutorial step {step.ID} next step", out var next)) StartStep(next, false);
            return;
        }
    }

    protected virtual bool IsQuestCompleted(int questId)
    {
        var statuses = ModelManager.Get<GameData>()?.QuestsStatuses;
        return statuses != null && statuses.Exists(s => s != null && s.ID == questId && s.State == QuestState.Completed);
    }
    public virtual void ResetBossStep() { }

    /// <summary>Shows the reminder tip; the action runs when the tip is hidden.</summary>
    public virtual void ShowMessageTip(MessageType type, Action action) => _tipAction = action;

    /// <summary>A button of the interface was pressed; the composition root forwards every press.</summary>
    public virtual void OnButtonPressed(SceneObject button) { }
    protected virtual void OnAction(Enum e, object[] args) { }

    /// <summary>Runs and forgets the action of the reminder tip.</summary>
    protected void HideMessageTip()
    {
        var action = _tipAction;
        _tipAction = null;
        action?.Invoke();
    }
}
