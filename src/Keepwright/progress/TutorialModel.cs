using Keepwright.Core;
using Keepwright.Gui;
using Keepwright.State;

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

    public bool IsStarted { get; private set; }

    /// <summary>Starts the tutorial at that step (the first for 0); subscribes once, however often it is called.</summary>
    public virtual void Start(int stepId)
    {
        IsStarted = true;
        if (_subscribed) return;
        _subscribed = true;
        BaseButton.ButtonPressed += OnButtonPressed;
        AppEventsProvider.Action += OnAction;
    }

    public virtual void StartStep(int stepId, bool isSoftTutor) { }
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
