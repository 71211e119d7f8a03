using Keepwright.Core;
using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>The comic shown once; it is destroyed when closed.</summary>
public class ComicsUI : ScreenSpaceGUI
{
    public override void Close()
    {
        AppEventsProvider.TriggerEvent(MetaEvents.ComicsClosed);
        base.Close();
        GameGUI.Destroy<ComicsUI>();
    }
}
