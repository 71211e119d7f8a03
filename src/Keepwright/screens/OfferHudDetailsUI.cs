using Keepwright.Economy;
using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>The details of the offer of a HUD icon.</summary>
public class OfferHudDetailsUI : ScreenSpaceGUI
{
    public OfferModel? Offer { get; protected set; }

    public virtual BaseGUI Open(OfferModel offer)
    {
        Offer = offer;
        return Open();
    }

    public virtual void OnPressedBuy() { }
}
