/*
 * Sells one currency pack through a two-button dialog. Build lays out the panel with three amount
 * boxes, all hidden, and the two-argument Open then stores the offer and its amount, wires the
 * buttons and shows the box that fits the offer's type. The stored offer is what OnPressBuy works
 * from, so that Open has to come before a purchase. OnPressBuy runs its checks first, takes the
 * payment next and grants last, so a refusal costs the player nothing.
 */
using System.Globalization;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Screens;

/// <summary>Confirms buying a currency pack of the store for its price in hard currency.</summary>
public class ConfirmPurchaseDialogWindow : DialogPanel
{
    public BaseButton? _btnNo;
    public BaseButton? _btnBuy;
    public SceneObject? _potionContainer;
    public SceneObject? _softContainer;
    public SceneObject? _eventCurrencyContainer;
    public Label? _softValue;
    public Label? _potionValue;
    public Label? _eventCurrencyValue;
    public OfferData? _offerData;
    /// <summary>
    /// The amount of currency granted, as handed to Open; the price is separate and comes from
    /// _offerData.Price.
    /// </summary>
    public float _value;

    public OfferData? OfferData => _offerData;
    public float Value => _value;
    public string PriceText { get; protected set; } = string.Empty;

    /// <summary>
    /// Stores the offer before the panel opens, because the buy button reads these fields when it
    /// is pressed, not the values passed here.
    /// </summary>
    public ConfirmPurchaseDialogWindow Open(OfferData offerData, float value)
    {
        _value = value;
        _offerData = offerData;
        _btnNo?.SetListener(OnPressNo);
        _btnBuy?.SetListener(OnPressBuy);
        // The sprite tag turns into a picture only because Build switches on rich text for this
        // label; a price of 50 gives "<sprite name=Hard> 50".
        PriceText = string.Format(CultureInfo.InvariantCulture, "<sprite name=Hard> {0}", offerData.Price);
        _btnBuy?.SetText(PriceText);
        // Potions are printed as the plain number, while the other two kinds go through the
        // rounded form.
        switch (offerData.Type)
        {
            case OfferTypes.Building1001_5:
                Show(_eventCurrencyContainer, _eventCurrencyValue, TimeAndValuesDrawer.GetRoundedValueStr(value));
                break;
            case OfferTypes.Potion:
                Show(_potionContainer, _potionValue, value.ToString(CultureInfo.InvariantCulture));
                break;
            case OfferTypes.Soft:
                Show(_softContainer, _softValue, TimeAndValuesDrawer.GetRoundedValueStr(value));
                break;
        }
        Open();
        return this;
    }

    /// <summary>
    /// Compares by reference and sets all three boxes each time, so the box of an earlier offer is
    /// switched off when the panel is used again.
    /// </summary>
    private void Show(SceneObject? container, Label? label, string text)
    {
        _potionContainer?.SetActive(container == _potionContainer);
        _softContainer?.SetActive(container == _softContainer);
        _eventCurrencyContainer?.SetActive(container == _eventCurrencyContainer);
        if (label != null) label.Text = text;
    }

    /// <summary>The offer types this dialog pays out.</summary>
    public static bool Pays(OfferTypes type) => type is OfferTypes.Soft or OfferTypes.Potion or OfferTypes.Building1001_5;

    public virtual void OnPressNo() => CloseLayer();

    /// <summary>
    /// Charges the price, then grants the pack, and closes. Nothing is charged for a type the dialog does
    /// not pay, nor for an event pack with no event to score it; too little hard currency says so and stays.
    /// </summary>
    public virtual void OnPressBuy()
    {
        var offer = _offerData;
        var game = ModelManager.Get<GameModel>();
        if (offer == null || game == null) return;
        // Has to precede the payment: the grant switch below has no branch for other types, so the
        // price would be taken and nothing given.
        if (!Pays(offer.Type))
        {
            Log.Warning($"ConfirmPurchaseDialogWindow: offer {offer.OfferId} of type {offer.Type} is not paid here; nothing is charged");
            CloseLayer();
            return;
        }
        // Looked up before paying and kept for the grant, which is why the grant can use it
        // without another null check.
        EventModel? currentEvent = null;
        if (offer.Type == OfferTypes.Building1001_5)
        {
            currentEvent = ModelManager.Get<EventContainer>()?.GetCurrentEventModel();
            if (currentEvent == null)
            {
                Log.Warning($"ConfirmPurchaseDialogWindow: offer {offer.OfferId} scores an event, and none is running; nothing is charged");
                CloseLayer();
                return;
            }
        }
        // The last gate. When it returns false nothing has been granted, and the dialog stays open
        // behind the toast.
        if (!game.TryPay(CurrencyTypes.Hard, offer.Price))
        {
            MessageContainer.ShowToast(Localization.Localized(Tokens.hard_not_enough));
            return;
        }
        switch (offer.Type)
        {
            case OfferTypes.Soft:
                game.AddCurrency(CurrencyTypes.Soft, _value);
                break;
            case OfferTypes.Potion:
                game.AddCurrency(CurrencyTypes.Potion, _value);
                break;
            // An event pack counts twice: a value of 20 adds 20 to the currency and also moves the
            // running event's current item on by 20.
            case OfferTypes.Building1001_5:
                game.AddCurrency(CurrencyTypes.Building1001_5, _value);
                currentEvent!.IncreaseCurrentItem(_value);
                break;
        }
        CloseLayer();
    }

    public static ConfirmPurchaseDialogWindow Build(UiNode layer, DialogWindowGUI? window = null)
    {
        var node = layer.AddChild(nameof(ConfirmPurchaseDialogWindow)).Anchors(new(0.06f, 0.36f), new(0.94f, 0.64f)).Offsets(default, default);
        ScreenParts.Framed(node);
        var panel = node.Object.AddComponent<ConfirmPurchaseDialogWindow>();
        panel._parentWindow = window;
        DialogTexts.Localized(ScreenParts.Text(node, "Title", new(0f, 0.76f), new(1f, 0.95f), 72f, ScreenParts.TITLE, 60f, wrap: false), "confirm_purchase_title");
        // The second argument names both the box and its picture, so it must be a sprite name the
        // label can draw; the event currency uses "Medal".
        panel._softContainer = Amount(node, "Soft", out panel._softValue);
        panel._potionContainer = Amount(node, "Potion", out panel._potionValue);
        panel._eventCurrencyContainer = Amount(node, "Medal", out panel._eventCurrencyValue);
        panel._btnNo = ScreenParts.Button(node, "No", new(0.08f, 0.08f), new(0.46f, 0.3f), UiSprites.ButtonSecondary, 56f);
        DialogTexts.Localized(panel._btnNo, "no");
        panel._btnBuy = ScreenParts.Button(node, "Buy", new(0.54f, 0.08f), new(0.92f, 0.3f), UiSprites.ButtonPrimary, 56f);
        if (panel._btnBuy._text != null) panel._btnBuy._text.RichText = true;
        panel._btnBuy.SceneObject.AddComponent<TutorialElement>()._type = TutorialElementType.ConfirmOfferButton;
        return panel;
    }

    // the amount box of one pack kind: its currency's picture and the amount
    private static SceneObject Amount(UiNode panel, string sprite, out Label? value)
    {
        // The three boxes share these anchors and lie on top of one another, so no more than one
        // may be active at a time.
        var box = panel.AddChild(sprite + "Amount").Anchors(new(0.15f, 0.38f), new(0.85f, 0.72f)).Offsets(default, default);
        ScreenParts.Text(box, "Icon", new(0f, 0f), new(0.3f, 1f), 110f, margin: 0f, wrap: false, rich: true).Text = $"<sprite name={sprite}>";
        value = ScreenParts.Text(box, "Value", new(0.3f, 0f), new(1f, 1f), 96f, ScreenParts.TITLE, 10f, wrap: false);
        box.Object.SetActive(false);
        return box.Object;
    }
}
