using Keepwright.Core;
using Keepwright.Economy;

namespace Keepwright.Screens;

/// <summary>An offer card of the store.</summary>
public class OfferGUI : BaseBehaviour
{
    public OfferModel? Offer { get; protected set; }

    public virtual void Show(OfferModel offer) => Offer = offer;

    public virtual void OnPressedBuy() { }
}

/// <summary>The store's large offer card.</summary>
public class GrandOfferGUI : OfferGUI { }

/// <summary>The store's best-deal card.</summary>
public class BestDealOfferGUI : OfferGUI { }
