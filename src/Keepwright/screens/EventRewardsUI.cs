using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>The reward track of the current event.</summary>
public class EventRewardsUI : ScreenSpaceGUI
{
    public virtual void Redraw() { }
}
