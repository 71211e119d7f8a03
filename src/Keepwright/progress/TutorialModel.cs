using System.Globalization;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Progress;

/// <summary>
/// The scripted tutorial: one step is current; starting it runs its actions, points at its target and
/// shows its tip; its trigger (a tap, the allowed button, a quest, a hub event) finishes it and the chain
/// goes on. Side chains return to the step they interrupted; the boss fight runs on a track of its own.
/// </summary>
public class TutorialModel : BaseModel, ITutorialModel
{
    /// <summary>Ids from here on are side chains, which end where their thousand ends.</summary>
    public const int TUTORIAL_GROUP = 1000;
    public const int SIDE_CHAIN_START = 11000;
    /// <summary>Longest press, in real seconds, that still counts as a tap.</summary>
    public const float TAP_DELAY = 0.5f;
    /// <summary>A missing target is looked for again this often (real seconds).</summary>
    public const float TARGET_RETRY = 1f;
    /// <summary>A step waiting for a button that never appears is passed after this long (real seconds).</summary>
    public const float MISSING_BUTTON_PASS = 10f;
    public const string EVENT_MESSAGE = "event_message_text";
    public const string BATTLE_MESSAGE = "battle_message_text";

    private List<TutorialStep> _steps = new();
    private GameData? _gameData;
    private int _bossStepTutor;
    private readonly List<string> _tips = new();
    private int _tipIndex = -1;
    private bool _stepIsJustStarted;
    private float _tapStartTime = float.NegativeInfinity;
    private bool _messageTipShowed;
    private Action? _hideMessageAction;
    private TutorialStepState _stepState;
    private bool _subscribed;
    // the saved step restarted by this launch: its finish was announced when it first finished
    private int _resumedStepId;
    private bool _targetMissing;
    private float _retryTimer, _missingTime;
    private int _windowsVersion;

    // event names looked up once per value: the hub raises many events a frame
    private static readonly Dictionary<Enum, string> _eventNames = new();

    private ITutorialScreens _screens = NoTutorialScreens.Instance;
    public ITutorialScreens Screens
    {
        get => _screens;
        set
        {
            _screens = value ?? NoTutorialScreens.Instance;
            Actions.Screens = _screens;
        }
    }

    /// <summary>Runs the steps' custom actions.</summary>
    public TutorialActions Actions { get; }

    public TutorialModel()
    {
        Actions = new TutorialActions { Tutorial = this };
    }

    public IReadOnlyList<TutorialStep> Steps => _steps;
    public TutorialStepState StepState => _stepState;
    public bool IsStarted { get; private set; }
    public bool MessageTipShowed => _messageTipShowed;
    public bool TargetMissing => _targetMissing;
    public int BossStep => _bossStepTutor;
    public IReadOnlyList<string> Tips => _tips;

    private GameData? Data => _gameData ??= ModelManager.Get<GameData>();

    /// <summary>The boss track while it runs, else the saved step.</summary>
    public int CurrentStepId
    {
        get => _bossStepTutor > 0 ? _bossStepTutor : Data?.TutorialStep ?? 0;
        set
        {
            if (_bossStepTutor > 0) _bossStepTutor = value;
            else if (Data != null) Data.TutorialStep = value;
        }
    }

    /// <summary>The current step and its index in the list; (null, 0) when the id names no step.</summary>
    public (TutorialStep? Step, int Index) CurrentStep
    {
        get
        {
            int id = CurrentStepId;
            for (int i = 0; i < _steps.Count; i++)
                if (_steps[i].ID == id) return (_steps[i], i);
            return (null, 0);
        }
    }

    public TutorialStep? CurrentStepConfig => CurrentStep.Step;

    /// <summary>The step a side chain returns to (0: none). Kept with the player record, so a restart keeps the way back.</summary>
    public int ReturnStep
    {
        get => Data?.TutorialReturnStep ?? 0;
        private set { if (Data != null) Data.TutorialReturnStep = value; }
    }

    /// <summary>Takes the developer's steps instead of the normal ones when the test tutorial is on.</summary>
    public override void Start()
    {
        _gameData = ModelManager.Get<GameData>();
        LoadSteps();
        base.Start();
    }

    private void LoadSteps()
    {
        var balance = GameBalance.Tutorial;
        _steps = (DevFlags.TEST_TUTORIAL ? balance?.DevSteps : balance?.Steps) ?? new List<TutorialStep>();
    }

    /// <summary>Starts the tutorial at the saved step (the first for 0), once per launch; subscribes once.</summary>
    public virtual void Start(int stepId)
    {
        IsStarted = true;
        if (_steps.Count == 0) return;
        if (!_subscribed)
        {
            _subscribed = true;
            AppEventsProvider.Action += OnGameAction;
        }
        if (stepId < TUTORIAL_GROUP && (DevFlags.SKIP_TUTORIAL || Cheats.SkipTutorial))
        {
            CurrentStepId = -1;
            return;
        }
        var step = FindStep(stepId);
        // a new game holds 0: only a saved step was met before
        _resumedStepId = stepId != 0 ? step?.ID ?? 0 : 0;
        StartStep(step);
        if (step != null && ReferenceEquals(CurrentStepConfig, step) && step.Trigger == TutorialTipTriggers.Action
            && string.Equals(step.TriggerParam, nameof(MetaEvents.LoadingWindowClosed), StringComparison.Ordinal)
            && !Screens.LoadingWindowOpen)
        {
            // the loading screen closed before the tutorial started: its event has passed
            _stepIsJustStarted = false;
            OnStepFinished();
        }
    }

    /// <summary>Starts a side chain (with <paramref name="isSoftTutor"/>, remembering the step to return to).</summary>
    public virtual void StartStep(int stepId, bool isSoftTutor)
    {
        var step = FindStep(stepId);
        if (isSoftTutor && step != null) ReturnStep = CurrentStepId;
        StartStep(step);
    }

    /// <summary>The step of that id; the first one for 0.</summary>
    protected TutorialStep? FindStep(int stepId)
    {
        // a running offer may ask for its step while the save loads, before this model has started
        if (_steps.Count == 0) LoadSteps();
        if (stepId == 0) return _steps.Count > 0 ? _steps[0] : null;
        foreach (var s in _steps)
            if (s.ID == stepId) return s;
        return null;
    }

    protected void StartStep(TutorialStep? step)
    {
        if (step == null)
        {
            Log.Error("Can't start null tutorial step");
            return;
        }
        CurrentStepId = step.ID;
        if (Data != null && Data.ActRaisedByStep != 0 && Data.ActRaisedByStep != step.ID) Data.ActRaisedByStep = 0;
        if (_resumedStepId != step.ID) _resumedStepId = 0;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Start step {0}", step.ID));
        Screens.SetDevInfo(string.Format(CultureInfo.InvariantCulture, "tutorial step {0}", step.ID));
        _stepIsJustStarted = true;
        _targetMissing = false;
        _missingTime = 0f;
        _retryTimer = 0f;

        _tips.Clear();
        if (!string.IsNullOrEmpty(step.Tip))
        {
            var text = Localization.Localized(step.Tip).Replace("; ", "@", StringComparison.Ordinal);
            foreach (var piece in text.Split('@'))
                if (piece.Length > 0)
                {
                    _tips.Add(piece);
                    break;
                }
        }

        for (int i = 0; i < step.Actions.Count; i++)
        {
            var action = step.Actions[i];
            var param = i < step.ActionParams.Count ? step.ActionParams[i] ?? string.Empty : string.Empty;
            ErrorGuard.Run($"TutorialActions.Process {action}", () => Actions.Process(action, param));
        }

        if (HasQuestCompleted(step)) return;
        UpdateTarget(TutorialElementType.None);
        UpdateTip(0);
        // an action may have moved the chain on already; only the step still current finishes here
        if (step.Trigger == TutorialTipTriggers.None && ReferenceEquals(CurrentStepConfig, step)) OnStepFinished();
    }

    /// <summary>
    /// The jump for a quest the step would start that is already completed: to the step's next step (the
    /// first for 0 or a text that is no number). True when it jumped.
    /// </summary>
    private bool HasQuestCompleted(TutorialStep step)
    {
        if (string.IsNullOrEmpty(step.NextStep)) return false;
        foreach (var param in step.ActionParams)
        {
            if (!int.TryParse(param, NumberStyles.Integer, CultureInfo.InvariantCulture, out var questId)) continue;
            if (!IsQuestCompleted(questId)) continue;
            if (!int.TryParse(step.NextStep, NumberStyles.Integer, CultureInfo.InvariantCulture, out var next))
            {
                Log.Warning($"Tutorial step {step.ID}: next step \"{step.NextStep}\" is no number; no jump");
                return false;
            }
            // cleared first, so that the jumped-to step keeps the button it allows
            Screens.ClearGate();
            StartStep(FindStep(next));
            return true;
        }
        return false;
    }

    protected virtual bool IsQuestCompleted(int questId)
    {
        var statuses = Data?.QuestsStatuses;
        return statuses != null && statuses.Exists(s => s != null && s.ID == questId && s.State == QuestState.Completed);
    }

    /// <summary>Points at <paramref name="type"/>, or at the current step's target for None.</summary>
    public virtual void UpdateTarget(TutorialElementType type)
    {
        var step = CurrentStepConfig;
        if (type == TutorialElementType.None)
        {
            if (step == null) return;
            type = step.Target;
        }
        var found = Screens.ShowTarget(type, step);
        _targetMissing = found == TargetResolution.Missing;
        if (!_targetMissing) _missingTime = 0f;
        if (_targetMissing)
        {
            // nothing to press: no gate may swallow the player's taps meanwhile
            Screens.ClearGate();
            Screens.HideTarget();
        }
        _windowsVersion = Screens.WindowsVersion;
    }

    /// <summary>Shows the current step's tip of that index, or hides the window when there is none.</summary>
    public void UpdateTip(int index)
    {
        var step = CurrentStepConfig;
        if (step != null && index >= 0 && index < _tips.Count)
        {
            _tipIndex = index;
            Screens.ShowTip(_tips[index], step.Position, step.Speaker, step.Trigger == TutorialTipTriggers.Tap);
            _stepState |= TutorialStepState.ShowingTip;
        }
        else
        {
            _stepState &= ~TutorialStepState.ShowingTip;
            Screens.HideTip();
            _tipIndex = -1;
        }
    }

    /// <summary>Announces the current step and starts the next of its chain, or the step the chain returns to.</summary>
    public void OnStepFinished()
    {
        var (step, index) = CurrentStep;
        if (step == null) return;
        var next = index + 1 < _steps.Count ? _steps[index + 1] : null;
        bool continues = next != null && (next.ID / TUTORIAL_GROUP == step.ID / TUTORIAL_GROUP || next.ID < SIDE_CHAIN_START);
        bool returns = !continues && ReturnStep > 0;
        // a last step that finishes at once would otherwise be announced again at every launch
        bool repeated = !continues && !returns && step.Trigger == TutorialTipTriggers.None && _resumedStepId == step.ID;
        _resumedStepId = 0;
        if (!repeated) AppEventsProvider.TriggerEvent(MetaEvents.TutorialStepFinished, step);
        if (continues)
        {
            StartStep(next);
            return;
        }
        if (!returns) return;
        int back = ReturnStep;
        ReturnStep = 0;
        TutorialStep? target = null;
        foreach (var s in _steps)
            if (s.ID == back) { target = s; break; }
        StartStep(target);
    }

    /// <summary>Ends the current step as its trigger would (developer tools, and players of screens not built yet).</summary>
    public void PassStep()
    {
        if (CurrentStepConfig is not { } step) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Tutorial step {0} ({1}) passed by hand", step.ID, step.Trigger));
        _stepIsJustStarted = false;
        OnStepFinished();
    }

    /// <summary>What the current step waits for, in words: its trigger and the event or quest it names.</summary>
    public string Awaited => CurrentStepConfig is not { } s ? string.Empty : s.Trigger switch
    {
        TutorialTipTriggers.Action => $"{s.Trigger} {s.TriggerParam}",
        TutorialTipTriggers.CompletedTask or TutorialTipTriggers.FinishTask => $"{s.Trigger} {s.TriggerParam1}".TrimEnd(),
        TutorialTipTriggers.PressedButton => $"{s.Trigger} {s.Target}",
        _ => s.Trigger.ToString(),
    };

    /// <summary>The return step becomes the saved step; the slot keeps it. A slot of 0 would restart the tutorial.</summary>
    public void ReturnTutorStep()
    {
        if (ReturnStep <= 0) return;
        if (Data != null) Data.TutorialStep = ReturnStep;
    }

    /// <summary>The act advanced: the boss track becomes the saved step.</summary>
    public virtual void ResetBossStep()
    {
        if (_bossStepTutor == 0) return;
        if (Data != null) Data.TutorialStep = _bossStepTutor;
        _bossStepTutor = 0;
    }

    /// <summary>Shows the reminder tip; <paramref name="action"/> runs once when it is dismissed.</summary>
    public virtual void ShowMessageTip(MessageType type, Action action)
    {
        _messageTipShowed = true;
        _hideMessageAction = action;
        Screens.ShowTip(type == MessageType.Event ? EVENT_MESSAGE : BATTLE_MESSAGE, TutorialTipPosisions.Left, SpeakerType.Buffoon, true);
        UpdateTarget(TutorialElementType.EventsButton);
        _stepState |= TutorialStepState.ShowingTip;
    }

    private void HideMessageTip()
    {
        _messageTipShowed = false;
        Screens.HideTip();
        _stepState &= ~TutorialStepState.ShowingTip;
        var action = _hideMessageAction;
        _hideMessageAction = null;
        action?.Invoke();
    }

    public override void Update(float deltaTime)
    {
        if (CurrentStepConfig != null || _messageTipShowed)
        {
            Pointer(Input.PrimaryDown, Input.PrimaryUp, Time.UnscaledTime);
            WatchTarget(Time.UnscaledDeltaTime);
        }
        base.Update(deltaTime);
        _stepIsJustStarted = false;
    }

    /// <summary>Tap detection on real time: a release at most <see cref="TAP_DELAY"/> after the press.</summary>
    public void Pointer(bool pressed, bool released, float realTime)
    {
        if (pressed) _tapStartTime = realTime;
        if (!released || realTime - _tapStartTime > TAP_DELAY) return;
        _tapStartTime = float.NegativeInfinity;
        var step = CurrentStepConfig;
        // a Tap step without a tip has no window, but a tap still ends it
        if (step != null && step.Trigger == TutorialTipTriggers.Tap && (Screens.TipWindowOpen || _tips.Count == 0)) OnTap();
        if (_messageTipShowed && Screens.TipWindowOpen) HideMessageTip();
    }

    private void OnTap()
    {
        if (_stepIsJustStarted) return;
        OnStepFinished();
    }

    /// <summary>A target that was missing is looked for again; a button step whose button never comes is passed.</summary>
    public void WatchTarget(float realDelta)
    {
        var step = CurrentStepConfig;
        if (step == null || Screens.Paused) return;
        if (!_targetMissing && step.Trigger == TutorialTipTriggers.PressedButton && step.Target != TutorialElementType.None
            && !Screens.GateUsable && !_stepIsJustStarted)
        {
            // the allowed button went away (destroyed, hidden, disabled, covered)
            _targetMissing = true;
            Screens.ClearGate();
            Screens.HideTarget();
        }
        if (!_targetMissing) return;
        _retryTimer += realDelta;
        _missingTime += realDelta;
        if (_retryTimer >= TARGET_RETRY || _windowsVersion != Screens.WindowsVersion)
        {
            _retryTimer = 0f;
            UpdateTarget(TutorialElementType.None);
            if (!_targetMissing) return;
        }
        if (step.Trigger == TutorialTipTriggers.PressedButton && _missingTime >= MISSING_BUTTON_PASS)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Tutorial step {0}: no {1}; the step is passed", step.ID, step.Target));
            OnStepFinished();
        }
    }

    /// <summary>A button passed the gate; the composition root forwards every such press.</summary>
    public virtual void OnButtonPressed(SceneObject? button)
    {
        var step = CurrentStepConfig;
        if (step == null) return;
        if (step.Trigger == TutorialTipTriggers.PressedButton) OnStepFinished();
        else if (step.Trigger == TutorialTipTriggers.FinishTask && step.Target != TutorialElementType.None)
            _stepState &= ~TutorialStepState.ShowingTarget;
    }

    protected virtual void OnGameAction(Enum e, object[] args)
    {
        if (e is MetaEvents.TutorialStepFinished) return;
        if (e is MetaEvents.RestartUIOpen && CurrentStepConfig is { } boss) _bossStepTutor = boss.ID;
        var step = CurrentStepConfig;
        if (step == null) return;
        args ??= [];
        switch (step.Trigger)
        {
            case TutorialTipTriggers.Action:
                if (!string.Equals(NameOf(e), step.TriggerParam, StringComparison.Ordinal)) return;
                if (args.Length > 0 && step.TriggerParam1.Length > 0
                    && !string.Equals(ArgText(args[^1]), step.TriggerParam1, StringComparison.Ordinal)) return;
                OnStepFinished();
                break;
            case TutorialTipTriggers.FinishTask:
                if (e is not GlobalEvents.QuestFinished) return;
                if (args.Length == 0 || (args.Length > 1 && string.Equals(ArgText(args[1]), step.TriggerParam1, StringComparison.Ordinal)))
                    OnStepFinished();
                break;
            case TutorialTipTriggers.CompletedTask:
                if (e is not GlobalEvents || args.Length < 2 || args[1] is not BaseQuestHandler quest) return;
                if (CompletesStep(step, quest)) OnStepFinished();
                break;
        }
    }

    private static bool CompletesStep(TutorialStep step, BaseQuestHandler quest)
    {
        TutorialCustomAction wanted;
        if (quest.Type == QuestType.Task)
        {
            if (step.TriggerParam1.Length > 0 && step.TriggerParam1 != quest.ID.ToString(CultureInfo.InvariantCulture)) return false;
            wanted = TutorialCustomAction.RunTask;
        }
        else if (quest.Type == QuestType.HiddenTask) wanted = TutorialCustomAction.RunHiddenTask;
        else return false;
        int i = step.Actions.IndexOf(wanted);
        if (i < 0) return false;
        var param = i < step.ActionParams.Count ? step.ActionParams[i] : string.Empty;
        return int.TryParse(param, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && id == quest.ID;
    }

    private static string NameOf(Enum e)
    {
        if (_eventNames.TryGetValue(e, out var name)) return name;
        name = e.ToString();
        _eventNames[e] = name;
        return name;
    }

    private static string ArgText(object? arg) => arg switch
    {
        null => string.Empty,
        Enum en => NameOf(en),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => arg.ToString() ?? string.Empty,
    };
}
