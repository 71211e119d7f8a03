/*
 * Shows one offer in a window opened from outside with its model. Open(OfferModel) stores the
 * offer, draws name, picture, timer and item lines, and then opens the window; UpdateMe keeps the
 * timer current. Buying hands the offer the button's screen point and closes the window, and Close
 * raises the OfferClosed event. The item lines belong to the window and are replaced at the next
 * drawing, not at closing.
 */
using System.Globalization;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State.Balance;

namespace Keepwright.Screens;

/// <summary>The details of the offer of a HUD icon: its name, picture, time left and what it gives.</summary>
public class OfferHudDetailsUI : ScreenSpaceGUI
{
    public const int SORTING_ORDER = 35;

    public Label? _name;
    public Image? _image;
    public Label? _timer;
    public SceneObject? _itemTemplate;
    public BaseButton? _btnBuy;
    public readonly List<SceneObject> _items = new();

    /// <summary>
    /// Stays set after the window closes, so a non-null offer does not mean that the window is
    /// open.
    /// </summary>
    public OfferModel? Offer { get; protected set; }
    public IReadOnlyList<SceneObject> Items => _items;
    public string TimerText => _timer?.Text ?? string.Empty;

    /// <summary>
    /// Open through this overload to show an offer: the parameterless Open it ends with does not
    /// draw the content again. The timer marker is reset first, so DrawTimer writes for the new
    /// offer even if the seconds match the last one.
    /// </summary>
    public virtual BaseGUI Open(OfferModel offer)
    {
        Offer = offer;
        _drawnSeconds = int.MinValue;
        _btnBuy?.SetListener(OnPressedBuy);
        Redraw();
        return Open();
    }

    private void Redraw()
    {
        // Comes before the null check, so that lines of an earlier offer do not linger.
        FreeItems();
        if (Offer == null) return;
        var data = Offer.OfferData;
        if (_name != null) _name.Text = Localization.Localized(data.OfferName);
        if (_image != null) _image.Sprite = BaseOffer.Picture(data.OfferImage);
        DrawTimer();
        _itemTemplate?.SetActive(false);
        if (_itemTemplate == null) return;
        foreach (var group in data.ItemGroupTypes)
        {
            // the lines are drawn anew at each opening with the game's random source
            var draw = GameBalance.Items?.GetRandomItems(group);
            // A group that yields no draw adds no line.
            if (draw == null) continue;
            foreach (var (item, value) in draw)
            {
                var copy = _itemTemplate.Copy(_itemTemplate.Transform.Parent, null, true);
                var label = copy?.GetComponentInChildren<Label>(includeInactive: true);
                if (label != null) label.Text = string.Format(CultureInfo.InvariantCulture, "<sprite name={0}> {1}", item.Type, value);
                if (copy != null) _items.Add(copy);
                // One line per group: the loop stops after the first drawn pair, so a draw of
                // three items shows just its first.
                break;
            }
        }
    }

    private int _drawnSeconds = int.MinValue;

    private void DrawTimer()
    {
        if (_timer == null || Offer == null) return;
        // Rounds up, so 89.5 seconds counts as 90 and the text is written again once 89 is
        // reached. Frames within the same second return before any text is built.
        int seconds = (int)MathF.Ceiling(Offer.Duration);
        if (seconds == _drawnSeconds) return;
        _drawnSeconds = seconds;
        var text = Localization.Localized(nameof(Tokens.time_left)) + " " + TimeAndValuesDrawer.GetTimeStr(Offer.Duration, true);
        if (!string.Equals(_timer.Text, text, StringComparison.Ordinal)) _timer.Text = text;
    }

    public override void UpdateMe(float deltaTime)
    {
        DrawTimer();
        base.UpdateMe(deltaTime);
    }

    /// <summary>The offer is bought from the buy button's screen point, then the details close.</summary>
    public virtual void OnPressedBuy()
    {
        // Because Offer outlives the window, the IsOpened check is what stops a second press after
        // closing from buying again.
        if (!IsOpened || Offer == null) return;
        // Buying comes before closing, so the button's position is read while the window is still
        // open.
        Offer.Buy(BaseOffer.ScreenPoint(_btnBuy));
        Close();
    }

    /// <summary>Whichever button closed it, the tutorial hears that the offer was closed.</summary>
    public override void Close()
    {
        // A call on a closed window ends here, so one opening raises OfferClosed once at most.
        if (!IsOpened) return;
        base.Close();
        AppEventsProvider.TriggerEvent(MetaEvents.OfferClosed);
    }

    /// <summary>
    /// Run by Redraw alone; the template is not in the list and stays for further copies.
    /// </summary>
    private void FreeItems()
    {
        foreach (var item in _items) item.Destroy();
        _items.Clear();
    }

    public static OfferHudDetailsUI Build(SceneObject? parent = null)
    {
        var window = WindowBuilder<OfferHudDetailsUI>.Create(nameof(OfferHudDetailsUI), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: true, aboveWindowOpened: true, metaHUDWindow: true, cameraLock: true, updatable: true)
            .Backdrop()
            .PlacePanel(p => p.Anchors(new(0.06f, 0.28f), new(0.94f, 0.72f)).Offsets(default, default))
            .Scale()
            .CloseButton()
            .Content((panel, w) =>
            {
                ScreenParts.Framed(panel);
                w._name = ScreenParts.Text(panel, "Name", new(0f, 0.86f), new(0.85f, 0.97f), 76f, ScreenParts.TITLE, 40f, wrap: false);
                w._image = panel.AddChild("Picture").Anchor(0.27f, 0.55f).Size(420f, 420f)
                    .Image(Color.White, configure: i => i.RaycastTarget = false).Object.GetComponent<Image>();
                w._timer = ScreenParts.Text(panel, "Timer", new(0f, 0.76f), new(1f, 0.86f), 54f, ScreenParts.TEXT, 40f, wrap: false);
                var items = panel.AddChild("Items").Anchors(new(0.52f, 0.32f), new(0.96f, 0.74f)).Offsets(default, default)
                    .VerticalLayout(10f, controlWidth: true);
                // Lines are copied under the template's parent, so placing it in the layout node
                // is what stacks them beside the picture.
                w._itemTemplate = OfferItemLine.Template(items.Object);
                w._btnBuy = ScreenParts.Button(panel, "Buy", new(0.3f, 0.06f), new(0.7f, 0.22f), UiSprites.ButtonPrimary, 64f);
                DialogTexts.Localized(w._btnBuy, nameof(Tokens.get));
            })
            .Build();
        // The finished window starts inactive and waits for Open.
        window.SceneObject.SetActive(false);
        return window;
    }
}
