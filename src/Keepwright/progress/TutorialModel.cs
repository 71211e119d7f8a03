using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Gui;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Progress;

/// <summary>Which reminder tip the tutorial shows.</summary>
public enum MessageType
{
    Battle = 0,
    Event = 1,
}

/// <summary>The scripted tutorial. It listens to the hub and to button presses from its first start on.</summary>
public class TutorialModel : BaseModel, ITutorialModel
{
    private bool _subscribed;
    private Action? _tipAction;

    private List<TutorialStep> _steps = new();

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

    /// <summary>Starts the tutorial at that step (the first for 0); subscribes once, however often it is called.</summary>
    public virtual void Start(int stepId)
    {
        IsStarted = true;
        if (_subscribed) return;
        _subscribed = true;
        BaseButton.ButtonPressed += OnButtonPressed;
        AppEventsProvider.Action += OnAction;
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
        foreach (var step in _steps)
            if (step.ID == stepId) return step;
        return null;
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

    protected virtual BuildingModel? FindBuilding(BuildingTypes type) => ModelManager.Get<BuildingContainer>()?.GetBuildingModel(type);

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

    public virtual void OnButtonPressed(BaseButton btn) { }
    protected virtual void OnAction(Enum e, object[] args) { }

    /// <summary>Runs and forgets the action of the reminder tip.</summary>
    protected void HideMessageTip()
    {
        var action = _tipAction;
        _tipAction = null;
        action?.Invoke();
    }
}
