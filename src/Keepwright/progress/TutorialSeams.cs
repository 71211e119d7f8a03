using Keepwright.State.Balance;

namespace Keepwright.Progress;

/// <summary>How a target was found on screen.</summary>
public enum TargetResolution
{
    /// <summary>The step points at nothing, or the row leaves the pointer and the gate as they were.</summary>
    Unchanged = 0,
    Resolved = 1,
    /// <summary>The element is not there (yet): the gate is cleared and the arrow hidden until it is.</summary>
    Missing = 2,
}

/// <summary>
/// What the tutorial needs of the screens: its window, the pointer and gate, and the screens its actions open.
/// The app answers it; headless runs get <see cref="NoTutorialScreens"/>.
/// </summary>
public interface ITutorialScreens
{
    /// <summary>The loading screen exists and is not closed.</summary>
    bool LoadingWindowOpen { get; }
    /// <summary>The tutorial window is open (a tip or a pointer is showing).</summary>
    bool TipWindowOpen { get; }
    /// <summary>Changes whenever a window opens or closes; a missing target is looked for again then.</summary>
    int WindowsVersion { get; }
    /// <summary>The new-quest cards are up: the pointer and the gate wait under them, and no waiting time counts.</summary>
    bool Paused { get; }
    /// <summary>A button gate is set and the allowed button could be pressed now.</summary>
    bool GateUsable { get; }

    /// <summary>Shows the tip; <paramref name="tapHint"/> when a tap is what it waits for.</summary>
    void ShowTip(string token, TutorialTipPosisions position, SpeakerType speaker, bool tapHint);
    void HideTip();
    void HideTarget();
    void ClearGate();

    /// <summary>Points at <paramref name="type"/> for <paramref name="step"/> (none: the reminder tip); sets the gate when the step waits for a press.</summary>
    TargetResolution ShowTarget(TutorialElementType type, TutorialStep? step);

    /// <summary>Runs a custom action that needs a screen; false when the screen is not there.</summary>
    bool RunScreenAction(TutorialCustomAction action, string param);

    void SetDevInfo(string text);
}

/// <summary>No window, no screens: tips and pointers go nowhere, screen actions report their screen missing.</summary>
public sealed class NoTutorialScreens : ITutorialScreens
{
    public static readonly NoTutorialScreens Instance = new();
    public bool LoadingWindowOpen => false;
    public bool TipWindowOpen => false;
    public int WindowsVersion => 0;
    public bool Paused => false;
    public bool GateUsable => false;
    public void ShowTip(string token, TutorialTipPosisions position, SpeakerType speaker, bool tapHint) { }
    public void HideTip() { }
    public void HideTarget() { }
    public void ClearGate() { }
    public TargetResolution ShowTarget(TutorialElementType type, TutorialStep? step) =>
        type == TutorialElementType.None ? TargetResolution.Unchanged : TargetResolution.Missing;
    public bool RunScreenAction(TutorialCustomAction action, string param) => false;
    public void SetDevInfo(string text) { }
}
