using Keepwright.Gui;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>The store: the town's offers or, in event mode, the event's.</summary>
public class StoreGUI : ScreenSpaceGUI, IStoreGUI
{
    /// <summary>Fills the offer cards, marks itself the HUD's current screen and opens.</summary>
    public virtual BaseGUI Open(bool eventItems)
    {
        FillOffers(eventItems);
        GameGUI.Get<MetaHUD>()?.SetCurrentScreen(this);
        return base.Open();
    }

    public override BaseGUI Open() => Open(false);

    public virtual void FillOffers(bool eventItems) { }

    /// <summary>The next opening scrolls to the potions.</summary>
    public virtual void SetFocusPotionsFlag() { }
}
