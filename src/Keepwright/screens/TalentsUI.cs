using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>The talents screen.</summary>
public class TalentsUI : ScreenSpaceGUI
{
    public virtual void OnPressedGet() { }
}
