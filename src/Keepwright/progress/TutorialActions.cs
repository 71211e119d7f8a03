using Keepwright.State.Balance;

namespace Keepwright.Progress;

/// <summary>Runs the custom actions of the tutorial's steps.</summary>
public class TutorialActions
{
    public virtual void Process(TutorialCustomAction action, string param) { }
}
