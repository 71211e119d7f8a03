using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>The adventure and event panels, one of the HUD's main screens.</summary>
public class EventsGUI : ScreenSpaceGUI
{
    /// <summary>Marks itself the HUD's current screen and opens.</summary>
    public override BaseGUI Open()
    {
        GameGUI.Get<MetaHUD>()?.SetCurrentScreen(this);
        return base.Open();
    }
}
