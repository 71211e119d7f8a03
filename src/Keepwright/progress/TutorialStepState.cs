namespace Keepwright.Progress;

/// <summary>What the current tutorial step is showing.</summary>
[Flags]
public enum TutorialStepState
{
    None = 0,
    ShowingTarget = 1,
    ShowingTip = 2,
}
