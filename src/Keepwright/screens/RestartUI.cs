using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>The boss fight of an act.</summary>
public class RestartUI : ScreenSpaceGUI
{
    public virtual void OnPressedContinue() { }
}
