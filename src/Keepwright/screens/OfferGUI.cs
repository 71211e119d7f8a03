/*
 * Draws the store's offer cards and passes a press on them to the offer's model. Open stores the
 * model, hooks the buy button and calls Redraw, which fills texts, pictures and colours from the
 * model's OfferData. The pack card then stays as drawn, while the chest card refreshes its
 * cooldown, ads progress and button state in UpdateMe, using markers of what it last drew that
 * Redraw resets. The static Build methods assemble the nodes and fill the fields; the item lines
 * are copies of a template that the offer details window uses too.
 */
using System.Globalization;
using System.Numerics;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Engine.Rendering;

namespace Keepwright.Screens;

/// <summary>The base of the store's offer cards.</summary>
public class BaseOffer : BaseGUIBehaviour
{
    /// <summary>
    /// Null until Open has run, so the drawing and buying methods check it before they read the
    /// offer's data.
    /// </summary>
    public OfferModel? OfferModel { get; protected set; }

    public virtual void Open(OfferModel model) { }
    public virtual void Redraw() { }
    public virtual void Buy() { }
    /// <summary>The card's buy button, for the tutorial's pointer; none in the base.</summary>
    public virtual BaseButton? GetRectOfferButton() => null;

    /// <summary>The label's text, written only when it changes (the cooldown runs every frame).</summary>
    protected static void SetText(Label? label, string text)
    {
        // The ordinal comparison makes a repeated call with equal text leave the label untouched.
        if (label != null && !string.Equals(label.Text, text, StringComparison.Ordinal)) label.Text = text;
    }

    /// <summary>
    /// Forwards to the label overload through the button's own label; a null button, or one without
    /// a label, is skipped.
    /// </summary>
    protected static void SetText(BaseButton? button, string text)
    {
        if (button?._text != null) SetText(button._text, text);
    }

    /// <summary>The screen point at the middle of the button, where reward bubbles start.</summary>
    public static Vector2 ScreenPoint(BaseButton? button)
    {
        // Without a button, or with a transform that has no rectangle, the point falls back to
        // zero instead of failing.
        if (button?.SceneObject.Transform is not RectTransform rect) return Vector2.Zero;
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so half their sum is the centre: (100, 200) and
        // (300, 260) give (200, 230).
        return (corners[0] + corners[2]) * 0.5f;
    }

    /// <summary>A plain number: 2, 1.5.</summary>
    public static string Plain(double value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The offer picture: the catalogue's when it names one, else the drawn picture of that name; the
    /// atlas's placeholder for a name nothing draws.
    /// </summary>
    public static Sprite Picture(string name)
    {
        var sprite = GameResourcesTools.GetSprite(name);
        var atlas = GameResources.Atlas;
        // A placeholder means that the catalogue had no picture of its own, and just then is the
        // atlas tried. An empty name has nothing to look up and keeps what the catalogue returned.
        if (sprite != atlas.Placeholder || string.IsNullOrEmpty(name)) return sprite;
        // Define runs only for a name the atlas does not hold yet, so a picture that is already
        // there is not defined again. When Define reports false, the placeholder is returned.
        if (!atlas.Contains(name) && !GameArt.Define(atlas, name)) return sprite;
        return atlas.Get(name);
    }
}

/// <summary>A card of a currency, potion or energy pack.</summary>
public class OfferGUI : BaseOffer
{
    /// <summary>
    /// The sprite tag needs a rich-text label, which Build switches on for the price.
    /// </summary>
    public const string PRICE_FORMAT = "<sprite name=Hard> {0}";

    public Label? _label;
    public Label? _priceText;
    public Color _softColor = new(1f, 0.93f, 0.62f);
    public Color _potionColor = new(0.8f, 0.9f, 1f);
    public BaseButton? _btnBuy;
    public Image? _image;
    public Image? _cardBack;
    public SceneObject? _arrow;

    public override void Open(OfferModel model)
    {
        // The model must be set before Redraw, which returns at once without one.
        OfferModel = model;
        _btnBuy?.SetListener(Buy);
        Redraw();
    }

    public override void Redraw()
    {
        if (OfferModel == null) return;
        var data = OfferModel.OfferData;
        SetText(_label, Localization.Localized(data.OfferName));
        if (_image != null) _image.Sprite = Picture(data.OfferImage);
        SetText(_priceText, string.Format(CultureInfo.InvariantCulture, PRICE_FORMAT, data.Price));
        // Soft and Building1001_5 packs share the soft colour; any other type, energy included,
        // gets the potion colour.
        if (_cardBack != null)
            _cardBack.Color = OfferModel.Type is OfferTypes.Soft or OfferTypes.Building1001_5 ? _softColor : _potionColor;
    }

    public override void Buy()
    {
        // Takes away the arrow that GetRectOfferButton may have shown, before the purchase starts.
        _arrow?.SetActive(false);
        OfferModel?.Buy(ScreenPoint(_btnBuy));
    }

    /// <summary>
    /// Asking for the button has a side effect: it also shows the card's arrow, which stays until
    /// Buy hides it.
    /// </summary>
    public override BaseButton? GetRectOfferButton()
    {
        _arrow?.SetActive(true);
        return _btnBuy;
    }

    public const float WIDTH = 1080f;
    public const float HEIGHT = 300f;

    /// <summary>The picture on the left, the name, and the price on the buy button.</summary>
    public static OfferGUI Build()
    {
        var node = UiBuilder.Node(nameof(OfferGUI)).Size(WIDTH, HEIGHT)
            .Image(Color.White, ScreenParts.Ui(UiSprites.PanelCard), ImageType.Sliced);
        var card = node.Object.AddComponent<OfferGUI>();
        card._cardBack = node.Object.GetComponent<Image>();
        card._image = node.AddChild("Picture").Anchor(0f, 0.5f).Pivot(0f, 0.5f).Position(30f, 0f).Size(250f, 250f)
            .Image(Color.White, configure: i => i.RaycastTarget = false).Object.GetComponent<Image>();
        card._label = ScreenParts.Text(node, "Name", new(0.27f, 0.1f), new(0.64f, 0.9f), 60f, ScreenParts.TITLE, 10f);
        card._btnBuy = ScreenParts.Button(node, "Buy", new(0.66f, 0.22f), new(0.97f, 0.78f), UiSprites.ButtonPrimary, 60f);
        // The price has no label of its own: it is the buy button's text, so writing one changes
        // the other.
        card._priceText = card._btnBuy._text;
        if (card._priceText != null) card._priceText.RichText = true;
        // The anchor 0.815 is the middle of the buy button's span, (0.66 + 0.97) / 2, and the
        // bottom pivot stands the arrow on the card's top edge. It starts hidden.
        card._arrow = node.AddChild("Arrow").Anchor(0.815f, 1f).Pivot(0.5f, 0f).Size(110f, 110f)
            .Image(Color.White, ScreenParts.Ui(UiSprites.TutorialArrow), configure: i => i.RaycastTarget = false).Object;
        card._arrow.SetActive(false);
        return card;
    }
}

/// <summary>A chest card: its contents, its price or ads, and its cooldown.</summary>
public class GrandOfferGUI : BaseOffer
{
    public Label? _offerName;
    public Label? _sliderText;
    public Label? _adsText;
    public Label? _canFindText;
    public Color _commonColor = new(0.78f, 0.92f, 0.7f);
    public Color _rareColor = new(0.7f, 0.83f, 1f);
    public Color _epicColor = new(0.88f, 0.76f, 1f);
    public BaseButton? _btnBuy;
    public Image? _chestImage;
    public Image? _back;
    public SceneObject? _itemTemplate;
    public Slider? _slider;
    public readonly List<SceneObject> _items = new();
    public readonly string _hardHash = "<sprite name=Hard>";

    public IReadOnlyList<SceneObject> Items => _items;

    public override void Open(OfferModel model)
    {
        _btnBuy?.SetListener(OnPressBuy);
        OfferModel = model;
        Redraw();
    }

    /// <summary>
    /// Rebuilds the whole card, item lines included. The button gets its price or watch text here
    /// even during a cooldown; the reset markers make the next UpdateMe put the remaining time
    /// back.
    /// </summary>
    public override void Redraw()
    {
        Free();
        _drawnSeconds = int.MinValue;
        // No count of watched ads equals -1, so DrawAdsProgress writes even when a newly opened
        // offer has the same count as the last one but another target.
        _drawnAds = -1;
        if (OfferModel == null) return;
        var data = OfferModel.OfferData;
        SetText(_canFindText, Localization.Localized(nameof(Tokens.can_find)));
        SetText(_offerName, Localization.Localized(data.OfferName));
        if (_chestImage != null) _chestImage.Sprite = Picture(data.OfferImage);
        _itemTemplate?.SetActive(false);
        // An offer that asks for ads shows the bar and the watch text, and its price is not drawn;
        // the other branch hides both ad parts, since the card may have shown an ads offer before.
        if (data.AdsCount > 0)
        {
            DrawAdsProgress();
            _slider?.SceneObject.SetActive(true);
            // The potion amount grows with the act: a Value3 of 5 in act 3 reads 15. Without game
            // data the act counts as 1.
            int act = ModelManager.Get<GameData>()?.CurrentAct ?? 1;
            var potions = string.Format(CultureInfo.InvariantCulture, "{0} <sprite name=Potion>", Plain((double)data.Value3 * act));
            SetText(_adsText, Localization.Localized(nameof(Tokens.ads_chest_text))
                .Replace("$1", Plain(data.AdsCount), StringComparison.Ordinal).Replace("$2", potions, StringComparison.Ordinal));
            _adsText?.SceneObject.SetActive(true);
            SetText(_btnBuy, Localization.Localized(nameof(Tokens.watch)));
        }
        else
        {
            _slider?.SceneObject.SetActive(false);
            _adsText?.SceneObject.SetActive(false);
            SetText(_btnBuy, PriceOrGet());
        }
        if (_back != null)
        {
            _back.Color = OfferModel.Type switch
            {
                OfferTypes.EpicChest => _epicColor,
                OfferTypes.RareChest => _rareColor,
                _ => _commonColor,
            };
        }
        foreach (var group in data.ItemGroupTypes)
        {
            var line = ItemLine(group, data);
            // A group without a line is passed over, so the card may show fewer lines than the
            // offer has groups.
            if (line == null || _itemTemplate == null) continue;
            var copy = _itemTemplate.Copy(_itemTemplate.Transform.Parent, null, true);
            if (copy == null) continue;
            var label = copy.GetComponentInChildren<Label>(includeInactive: true);
            if (label != null) label.Text = line;
            _items.Add(copy);
        }
    }

    // one line of what the chest can hold; other groups show none
    private static string? ItemLine(ItemGroupType group, OfferData data) => group switch
    {
        ItemGroupType.ChestCommonWorkerCards or ItemGroupType.ChestRareWorkerCards or ItemGroupType.ChestEpicWorkerCards =>
            "<sprite name=CardWorkers> " + Localization.Localized(nameof(Tokens.up_to_workers)).Replace("$1", Plain(data.Value), StringComparison.Ordinal),
        ItemGroupType.ChestCommonBuildingCards or ItemGroupType.ChestRareBuildingCards or ItemGroupType.ChestEpicBuildingCards =>
            "<sprite name=CardBuildings> " + Localization.Localized(nameof(Tokens.up_to_buildings)).Replace("$1", Plain(data.Value2), StringComparison.Ordinal),
        ItemGroupType.ChestCommonPotions or ItemGroupType.ChestRarePotions or ItemGroupType.ChestEpicPotions =>
            "<sprite name=Potion> " + Localization.Localized(nameof(Tokens.up_to_potions)).Replace("$1", Plain(data.Value1), StringComparison.Ordinal),
        _ => null,
    };

    /// <summary>
    /// Needs a model, which both callers have checked. A price of 80 gives the hard-currency sprite
    /// and 80; a price of 0 gives the localized "get" text.
    /// </summary>
    private string PriceOrGet()
    {
        var data = OfferModel!.OfferData;
        return data.Price > 0
            ? string.Format(CultureInfo.InvariantCulture, "{0} {1}", _hardHash, Plain(data.Price))
            : Localization.Localized(nameof(Tokens.get));
    }

    // what the last drawing showed, so that a frame within the same second writes and formats nothing
    private int _drawnSeconds = int.MinValue;
    private int _drawnAds = -1;

    /// <summary>
    /// Called from Redraw and on each frame of a timed ads offer; it returns early while the count
    /// is the one last drawn. Callers must have checked the model.
    /// </summary>
    private void DrawAdsProgress()
    {
        var data = OfferModel!.OfferData;
        if (_drawnAds == OfferModel.AdsCount) return;
        _drawnAds = OfferModel.AdsCount;
        SetText(_sliderText, string.Format(CultureInfo.InvariantCulture, "{0} / {1}", OfferModel.AdsCount, data.AdsCount));
        // The cast to float keeps the fraction: 2 of 5 ads fills the bar to 0.4. A target of 0 is
        // caught before the division.
        if (_slider != null) _slider.Value = data.AdsCount > 0 ? (float)OfferModel.AdsCount / data.AdsCount : 0f;
    }

    public override void UpdateMe(float deltaTime)
    {
        // An offer whose Timer is 0 has no cooldown to follow, so its text and button stay as
        // Redraw left them.
        if (OfferModel == null || OfferModel.OfferData.Timer == 0) return;
        var data = OfferModel.OfferData;
        if (OfferModel.Time > 0)
        {
            // Rounding up shows a started second as a whole one, 59.2 as 60, and never gives 0
            // while time remains: 0.3 becomes 1. That leaves 0 free to mark the ready state below.
            int seconds = (int)MathF.Ceiling(OfferModel.Time);
            if (seconds != _drawnSeconds)
            {
                _drawnSeconds = seconds;
                SetText(_btnBuy, TimeAndValuesDrawer.GetTimeStr(OfferModel.Time, false));
            }
            // The button is switched only when its state differs, not on every frame of the
            // cooldown.
            if (_btnBuy != null && _btnBuy.Interactable) _btnBuy.SetInteractable(false);
            if (data.AdsCount > 0) DrawAdsProgress();
        }
        else
        {
            if (data.AdsCount > 0) DrawAdsProgress();
            // A marker of 0 means that the ready text is already written. After a cooldown it
            // still holds 1 or more, and after Redraw int.MinValue, so both cases write the text
            // once.
            if (_drawnSeconds != 0)
            {
                _drawnSeconds = 0;
                SetText(_btnBuy, data.AdsCount > 0 ? Localization.Localized(nameof(Tokens.watch)) : PriceOrGet());
            }
            if (_btnBuy != null && !_btnBuy.Interactable) _btnBuy.SetInteractable(true);
        }
        base.UpdateMe(deltaTime);
    }

    /// <summary>
    /// Redraws after the purchase call whatever came of it, so a changed ads count shows at once
    /// and a cooldown that has begun appears with the next update.
    /// </summary>
    public virtual void OnPressBuy()
    {
        OfferModel?.Buy(ScreenPoint(_btnBuy));
        Redraw();
    }

    /// <summary>
    /// Destroys the copied lines and then forgets them. The template is not in the list, so it
    /// survives for the next Redraw.
    /// </summary>
    public void Free()
    {
        foreach (var item in _items) item.Destroy();
        _items.Clear();
    }

    /// <summary>
    /// A call through the base type takes the same path as a press on the button, redraw included.
    /// </summary>
    public override void Buy() => OnPressBuy();

    public const float WIDTH = 1080f;
    public const float HEIGHT = 600f;

    /// <summary>The name over the chest picture, the item lines beside it, the ads bar and the buy button.</summary>
    public static GrandOfferGUI Build()
    {
        var node = UiBuilder.Node(nameof(GrandOfferGUI)).Size(WIDTH, HEIGHT)
            .Image(Color.White, ScreenParts.Ui(UiSprites.PanelCard), ImageType.Sliced);
        var card = node.Object.AddComponent<GrandOfferGUI>();
        card._back = node.Object.GetComponent<Image>();
        card._offerName = ScreenParts.Text(node, "Name", new(0f, 0.84f), new(1f, 0.98f), 70f, ScreenParts.TITLE, 30f, wrap: false);
        card._chestImage = node.AddChild("Chest").Anchor(0f, 0.5f).Pivot(0f, 0.5f).Position(30f, 20f).Size(380f, 380f)
            .Image(Color.White, configure: i => i.RaycastTarget = false).Object.GetComponent<Image>();
        card._canFindText = ScreenParts.Text(node, "CanFind", new(0.4f, 0.7f), new(1f, 0.82f), 48f, ScreenParts.TEXT, 20f, wrap: false);
        var items = node.AddChild("Items").Anchors(new(0.4f, 0.34f), new(0.98f, 0.7f)).Offsets(default, default)
            .VerticalLayout(6f, controlWidth: true);
        // The template sits inside the vertical layout, and Redraw copies it under the same
        // parent, so the layout stacks the lines.
        card._itemTemplate = OfferItemLine.Template(items.Object);
        var slider = node.AddChild("Slider").Anchors(new(0.05f, 0.2f), new(0.6f, 0.28f)).Offsets(default, default)
            .Slider(0f, new Color(0.35f, 0.75f, 0.3f), new Color(0f, 0f, 0f, 0.25f));
        card._slider = slider.Object.GetComponent<Slider>();
        card._sliderText = ScreenParts.Text(slider, "Value", new(0f, 0f), new(1f, 1f), 40f, Color.White, 0f, wrap: false);
        card._adsText = ScreenParts.Text(node, "Ads", new(0.03f, 0.02f), new(0.62f, 0.19f), 40f, ScreenParts.TEXT, 10f, rich: true);
        card._btnBuy = ScreenParts.Button(node, "Buy", new(0.64f, 0.04f), new(0.97f, 0.3f), UiSprites.ButtonPrimary, 60f);
        // The price text carries a sprite tag, which a plain label would show as letters.
        if (card._btnBuy._text != null) card._btnBuy._text.RichText = true;
        return card;
    }
}

/// <summary>One line of what an offer gives, copied from its template per line.</summary>
public sealed class OfferItemLine : BaseBehaviour
{
    public const float HEIGHT = 70f;

    public Label? _text;

    public static OfferItemLine Build()
    {
        // Width 0 is a start value: the layouts that hold these lines are built with controlWidth
        // and set it.
        var node = UiBuilder.Node(nameof(OfferItemLine)).Size(0f, HEIGHT);
        var line = node.Object.AddComponent<OfferItemLine>();
        line._text = ScreenParts.Text(node, "Text", new(0f, 0f), new(1f, 1f), 46f, ScreenParts.TEXT, 10f, wrap: false, rich: true);
        return line;
    }

    /// <summary>A hidden line under the parent, made by the registered builder so that it can be copied.</summary>
    public static SceneObject Template(SceneObject parent)
    {
        // Looks for a registered template first, so Build is registered on the first request and
        // later requests from either window reuse it.
        var template = Templates.Find<OfferItemLine>() ?? Templates.Register(nameof(OfferItemLine), Build);
        return template.Instantiate(parent, "ItemTemplate", false).SceneObject;
    }
}
