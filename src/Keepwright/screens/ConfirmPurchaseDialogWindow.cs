using System.Globalization;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Gui;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Screens;

/// <summary>Buying an amount of a currency with hard currency, for an offer's price.</summary>
public class ConfirmPurchaseDialogWindow : BaseDialog
{
    public OfferData? OfferData { get; protected set; }
    public float Value { get; protected set; }
    public string PriceText { get; protected set; } = string.Empty;
    protected DialogWindowGUI? _layer;

    public virtual void Show(OfferData offerData, float value, DialogWindowGUI? layer)
    {
        OfferData = offerData;
        Value = value;
        _layer = layer;
        PriceText = string.Format(CultureInfo.InvariantCulture, "<sprite name=Hard> {0}", offerData.Price);
    }

    /// <summary>The offer types this dialog pays out.</summary>
    public static bool Pays(OfferTypes type) => type is OfferTypes.Soft or OfferTypes.Potion or OfferTypes.Building1001_5;

    /// <summary>
    /// Charges the price, then pays the amount, when the hard currency is there. An offer type the dialog
    /// does not pay charges nothing, so the player never pays for what he does not get.
    /// </summary>
    public virtual void OnPressedBuy()
    {
        var offer = OfferData;
        var game = ModelManager.Get<GameModel>();
        if (offer == null || game == null) return;
        if (!Pays(offer.Type))
        {
            Log.Warning($"ConfirmPurchaseDialogWindow: offer {offer.OfferId} of type {offer.Type} is not paid here; nothing is charged");
            CloseLayer();
            return;
        }
        if (!game.TryPay(CurrencyTypes.Hard, offer.Price))
        {
            MessageContainer.ShowToast(Localization.Localized("hard_not_enough"));
            return;
        }
        switch (offer.Type)
        {
            case OfferTypes.Soft:
                game.AddCurrency(CurrencyTypes.Soft, Value);
                break;
            case OfferTypes.Potion:
                game.AddCurrency(CurrencyTypes.Potion, Value);
                break;
            case OfferTypes.Building1001_5:
                game.AddCurrency(CurrencyTypes.Building1001_5, Value);
                ModelManager.Get<EventContainer>()?.GetCurrentEventModel()?.IncreaseCurrentItem(Value);
                break;
        }
        CloseLayer();
    }

    public virtual void OnPressedCancel() => CloseLayer();

    private void CloseLayer()
    {
        if (_layer != null) _layer.Close();
        else Close();
    }
}
