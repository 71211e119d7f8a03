/*
 * Keeps a pool of offer cards and shows those that belong to the current store. Open fills the
 * cards before it scrolls, because the scroll range is worked out from the sections that the fill
 * has just shown or hidden. FillOffers matches offers to cards through _offerItems, makes missing
 * ones from two hidden templates and ends in Recount, which switches the sections and sizes the
 * chest list; UpdateMe calls Recount again when an offer finishes. ScrollTo moves the content by a
 * tween, ScrollIntoView jumps and kills that tween.
 */
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>
/// The store: one card per unfinished offer, in sorting order, in its section (chests, currency, potion
/// and energy packs); the town's offers or, in event mode, the event's. Cards are made once and reused.
/// </summary>
public class StoreGUI : ScreenSpaceGUI, IStoreGUI
{
    public const int SORTING_ORDER = 10;
    /// <summary>Layout units of the chest list per shown chest card.</summary>
    public const float CHEST_HEIGHT = 605f;
    public const float FOCUS_DURATION = 1f;

    public OfferGUI? _offerTemplate;
    public GrandOfferGUI? _grandOfferTemplate;
    /// <summary>
    /// The soft, potion and energy containers are the inner card stacks of their sections, with the
    /// title under the parent node; _offersContainer is the chest list itself. Recount relies on
    /// this difference.
    /// </summary>
    public RectTransform? _softContainer;
    public RectTransform? _potionContainer;
    public RectTransform? _energyContainer;
    public RectTransform? _offersContainer;
    public RectTransform? _container;
    /// <summary>
    /// MakeCard adds cards and nothing here removes them: an unwanted card is switched off, so code
    /// that counts cards has to check ActiveSelf.
    /// </summary>
    public readonly List<BaseOffer> _offerItems = new();
    /// <summary>
    /// A caller sets a focus flag before opening; Open acts on it after the fill and the focus
    /// method clears it, so it serves one opening. With both set, the currency scroll starts last
    /// and kills the potion one.
    /// </summary>
    public bool _focusOnPotion;
    public bool _focusOnHard;
    public MetaHUD? _hud;
    public ScrollView? _scroll;
    public BaseButton? _btnClose;

    private readonly List<OfferModel> _sorted = new();
    private bool _eventItems;
    /// <summary>
    /// Kept so that a new scroll or a jump can kill the running one; otherwise both would write the
    /// content's position.
    /// </summary>
    private Tween? _focusTween;

    public IReadOnlyList<BaseOffer> Offers => _offerItems;
    public RectTransform? Container => _container;
    /// <summary>Which store the last fill showed.</summary>
    public bool EventItems => _eventItems;

    public override void Init()
    {
        _offerTemplate?.SceneObject.SetActive(false);
        _grandOfferTemplate?.SceneObject.SetActive(false);
        _hud = GameGUI.Get<MetaHUD>();
        base.Init();
    }

    /// <summary>Fills the cards, scrolls to a pending focus, marks itself the HUD's current screen and opens.</summary>
    public virtual BaseGUI Open(bool eventItems)
    {
        FillOffers(eventItems);
        if (_focusOnPotion) FocusOnPotion();
        if (_focusOnHard) FocusOnHard();
        (_hud ?? GameGUI.Get<MetaHUD>())?.SetCurrentScreen(this);
        return base.Open();
    }

    public override BaseGUI Open() => Open(false);

    public virtual void FillOffers(bool eventItems)
    {
        // Without a game model the fill stops before it touches anything, so the cards and
        // _eventItems stay as the last fill left them.
        if (ModelManager.Get<GameModel>() == null) return;
        _eventItems = eventItems;
        var container = ModelManager.Get<OfferContainer>();
        _sorted.Clear();
        if (container != null)
            foreach (var offer in container.All)
                if (!offer.Finished) _sorted.Add(offer);
        // a stable sort: equal orders keep the container's order
        for (int i = 1; i < _sorted.Count; i++)
        {
            // Held aside because the shift below overwrites its slot: orders 30, 10, 20 become 10,
            // 30, 20 after the first pass and 10, 20, 30 after the second.
            var item = _sorted[i];
            int j = i - 1;
            while (j >= 0 && _sorted[j].OfferData.SortingOrder > item.OfferData.SortingOrder)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = item;
        }
        for (int i = 0; i < _sorted.Count; i++)
        {
            var offer = _sorted[i];
            var card = FindCard(offer);
            // A new card is opened with its offer in MakeCard, so it needs no redraw; an existing
            // one is redrawn when its offer's ads count is not zero. An offer type without a
            // section gives null and is skipped.
            if (card == null)
            {
                card = MakeCard(offer);
                if (card == null) continue;
            }
            else if (offer.AdsCount != 0) card.Redraw();
            // Shown when both sides agree. In the event store a Building1001_5 offer gives true ==
            // true and a potion offer true == false; in the town's store the potion offer gives
            // false == false and is shown.
            bool shown = eventItems == (offer.Type == OfferTypes.Building1001_5);
            if (card.SceneObject.ActiveSelf != shown) card.SceneObject.SetActive(shown);
        }
        // a card whose offer finished is hidden, so a bought one-time chest leaves the list
        foreach (var card in _offerItems)
            if (card.OfferModel is { Finished: true } && card.SceneObject.ActiveSelf) card.SceneObject.SetActive(false);
        Recount();
    }

    private BaseOffer? FindCard(OfferModel offer)
    {
        foreach (var card in _offerItems)
            if (card.OfferModel == offer) return card;
        return null;
    }

    private BaseOffer? MakeCard(OfferModel offer)
    {
        // The offer's type picks both the template and the parent. This switch has to agree with
        // SectionOf: a type added here alone would get a card that Recount does not count, and its
        // section could stay hidden.
        BaseOffer? card = offer.Type switch
        {
            OfferTypes.Soft or OfferTypes.Building1001_5 => _offerTemplate.Copy(_softContainer, Name(offer)),
            OfferTypes.Potion => _offerTemplate.Copy(_potionContainer, Name(offer)),
            OfferTypes.Energy => _offerTemplate.Copy(_energyContainer, Name(offer)),
            OfferTypes.CommonChest or OfferTypes.RareChest or OfferTypes.EpicChest => _grandOfferTemplate.Copy(_offersContainer, Name(offer)),
            _ => null,
        };
        if (card == null) return null;
        card.Open(offer);
        _offerItems.Add(card);
        return card;
    }

    private static string Name(OfferModel offer) => "OfferID:" + offer.OfferData.OfferId;

    /// <summary>The section of a card's offer: 0 currency, 1 potion, 2 energy, 3 chests; -1 none.</summary>
    public static int SectionOf(OfferTypes type) => type switch
    {
        OfferTypes.Soft or OfferTypes.Building1001_5 => 0,
        OfferTypes.Potion => 1,
        OfferTypes.Energy => 2,
        OfferTypes.CommonChest or OfferTypes.RareChest or OfferTypes.EpicChest => 3,
        _ => -1,
    };

    // the sections shown by their counters, the chest list sized by its shown cards
    private void Recount()
    {
        int currency = 0, potion = 0, energy = 0, chests = 0;
        foreach (var card in _offerItems)
        {
            // Hidden cards remain in the list and are passed over, so a section whose cards are
            // all hidden counts zero and disappears.
            if (!card.SceneObject.ActiveSelf || card.OfferModel == null) continue;
            switch (SectionOf(card.OfferModel.Type))
            {
                case 0: currency++; break;
                case 1: potion++; break;
                case 2: energy++; break;
                case 3: chests++; break;
            }
        }
        ShowSection(_softContainer, currency > 0);
        ShowSection(_potionContainer, potion > 0);
        ShowSection(_energyContainer, energy > 0);
        if (_offersContainer != null)
        {
            if (_offersContainer.SceneObject.ActiveSelf != chests > 0) _offersContainer.SceneObject.SetActive(chests > 0);
            var size = _offersContainer.SizeDelta;
            // Three shown chests give 605 * 3 = 1815 units, none gives 0. Build sets the list's
            // spacing to CHEST_HEIGHT less the card's height, so one card with its gap takes 605;
            // change the two together.
            float height = CHEST_HEIGHT * chests;
            if (size.Y != height) _offersContainer.SizeDelta = new System.Numerics.Vector2(size.X, height);
        }
    }

    private static void ShowSection(RectTransform? container, bool shown)
    {
        // The parent is switched rather than the card stack, so that the title goes with its
        // cards. A missing container or parent is passed over.
        var section = container?.Parent?.SceneObject;
        if (section != null && section.ActiveSelf != shown) section.SetActive(shown);
    }

    public void SetFocusPotionsFlag() => _focusOnPotion = true;
    public void SetFocusHardFlag() => _focusOnHard = true;

    public void FocusOnPotion()
    {
        ScrollTo(ChestListHeight());
        _focusOnPotion = false;
    }

    public void FocusOnHard()
    {
        ScrollTo(ChestListHeight() + (_softContainer?.Rect.Height ?? 0f) / 2f);
        _focusOnHard = false;
    }

    private float ChestListHeight() => _offersContainer?.Rect.Height ?? 0f;

    /// <summary>The content's anchored Y moves to the target over a second, within the scroll range.</summary>
    public void ScrollTo(float y)
    {
        if (_container == null) return;
        // With a range of 900, a request for 1815 ends at 900 and a negative one at 0. When the
        // content fits the viewport the range is 0, and so is the target.
        float range = MaxScroll();
        float target = Math.Clamp(y, 0f, range);
        _focusTween?.Kill();
        _focusTween = _container.TweenAnchoredPositionY(target, FOCUS_DURATION).SetUpdate(TweenChannel.Manual);
    }

    /// <summary>How far the content can scroll: its height past the viewport's.</summary>
    public float MaxScroll()
    {
        if (_container == null) return 0f;
        // Content of 2400 units in a viewport of 1500 can scroll by 900. Without a scroll view the
        // viewport counts as 0 and the range is the whole content height.
        float viewport = _scroll?.Viewport.Rect.Height ?? 0f;
        return MathF.Max(0f, ContentHeight() - viewport);
    }

    // the content's height from its shown children, so a fill that just changed a section counts at once
    private float ContentHeight()
    {
        if (_container == null) return 0f;
        float total = 0f;
        int shown = 0;
        foreach (var child in _container.SceneObject.Children)
        {
            if (!child.ActiveSelf || child.Transform is not RectTransform rect) continue;
            // The chest list carries its height in SizeDelta, as Recount wrote it. The other
            // sections are fitted to their content by the layout, which may not have run yet, so
            // their heights are added up from their children.
            total += child == _offersContainer?.SceneObject ? rect.SizeDelta.Y : SectionHeight(rect);
            shown++;
        }
        var group = _container.SceneObject.GetComponent<VerticalLayoutGroup>();
        if (group != null && shown > 1) total += group.Spacing * (shown - 1);
        if (group != null) total += group.Padding.Vertical;
        return total;
    }

    /// <summary>
    /// Adds up what the layout would give a section. A title of 110, a gap of 10 and two shown
    /// cards of height h with 20 between them make 2h + 140. A child with its own vertical layout,
    /// such as the card stack, counts by its shown cards, other children by their SizeDelta.
    /// </summary>
    private static float SectionHeight(RectTransform section)
    {
        float total = 0f;
        foreach (var child in section.SceneObject.Children)
        {
            if (!child.ActiveSelf || child.Transform is not RectTransform rect) continue;
            if (child.GetComponent<VerticalLayoutGroup>() is { } inner)
            {
                int n = 0;
                foreach (var card in child.Children)
                    if (card.ActiveSelf && card.Transform is RectTransform r) { total += r.SizeDelta.Y; n++; }
                if (n > 1) total += inner.Spacing * (n - 1);
            }
            else total += rect.SizeDelta.Y;
        }
        var group = section.SceneObject.GetComponent<VerticalLayoutGroup>();
        int count = section.SceneObject.Children.Count(c => c.ActiveSelf);
        if (group != null && count > 1) total += group.Spacing * (count - 1);
        return total;
    }

    public override void UpdateMe(float deltaTime)
    {
        // Collects whether a card was hidden, so that Recount runs once after the loop, however
        // many offers finished in this frame.
        bool finished = false;
        for (int i = 0; i < _offerItems.Count; i++)
        {
            var card = _offerItems[i];
            card.UpdateMe(deltaTime);
            // an offer that finished while the store is open leaves the list in the next frame
            if (card.OfferModel is { Finished: true } && card.SceneObject.ActiveSelf)
            {
                card.SceneObject.SetActive(false);
                finished = true;
            }
        }
        if (finished) Recount();
        base.UpdateMe(deltaTime);
    }

    /// <summary>Every card is redrawn in the new language, not only those with ads watched.</summary>
    public override void UpdateLocalization()
    {
        base.UpdateLocalization();
        foreach (var card in _offerItems) card.Redraw();
    }

    public const float SECTION_SPACING = 30f;
    public const float CARD_SPACING = 20f;

    /// <summary>The store between the HUD's bars: a scroll view of the chest list and the three pack sections.</summary>
    public static StoreGUI Build(SceneObject? parent = null)
    {
        var builder = WindowBuilder<StoreGUI>.Create(nameof(StoreGUI), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: false, aboveWindowOpened: false, metaHUDWindow: true, cameraLock: true, updatable: true)
            .PlacePanel(p => p.Stretch().Offsets(new(0f, MetaHUD.BOTTOM_BAR_HEIGHT), new(0f, -MetaHUD.TOP_BAR_HEIGHT)))
            .Slide(Directions.Down)
            .CloseButton()
            .Content((panel, w) =>
            {
                ScreenParts.Framed(panel);
                var scroll = panel.AddChild("Scroll").Stretch(30f)
                    .ScrollView(content => { }, spacing: SECTION_SPACING, padding: new Padding(0f, 0f, 10f, 40f));
                w._scroll = scroll.Object.GetComponent<ScrollView>();
                // The sections are added to the scroll view's own content, which exists once
                // ScrollView has run. The order in which they are added is their order in the
                // list: chests, currency, potions, energy.
                w._container = w._scroll!.Content;
                var content = UiBuilder.Wrap(w._container!.SceneObject);
                var chests = content.AddChild("Chests").Size(0f, 0f).VerticalLayout(CHEST_HEIGHT - GrandOfferGUI.HEIGHT, childAlignment: Alignment.TopCenter, controlWidth: false);
                w._offersContainer = chests.Rect;
                w._softContainer = Section(content, "Currency", "soft");
                w._potionContainer = Section(content, "Potions", "potions");
                w._energyContainer = Section(content, "Energy", "energy");
                // the templates sit outside the content, hidden
                w._grandOfferTemplate = (GrandOfferGUI)(Templates.Find<GrandOfferGUI>() ?? Templates.Register(nameof(GrandOfferGUI), GrandOfferGUI.Build))
                    .Instantiate(panel.Object, "GrandOfferTemplate", false);
                w._offerTemplate = (OfferGUI)(Templates.Find<OfferGUI>() ?? Templates.Register(nameof(OfferGUI), OfferGUI.Build))
                    .Instantiate(panel.Object, "OfferTemplate", false);
            });
        var window = builder.Build();
        window._btnClose = builder.CloseButtonComponent;
        window.SceneObject.SetActive(false);
        return window;
    }

    /// <summary>Moves the content at once so that the whole card lies inside the viewport.</summary>
    public void ScrollIntoView(BaseOffer card)
    {
        if (_container == null || _scroll == null || card.SceneObject.Transform is not RectTransform rect) return;
        // a store opened in this frame has not laid its sections out yet
        _container.SceneObject.GetComponent<LayoutGroup>()?.RebuildNow();
        Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        Span<System.Numerics.Vector2> v = stackalloc System.Numerics.Vector2[4];
        rect.GetWorldCorners(c);
        _scroll.Viewport.GetWorldCorners(v);
        float viewHeight = _scroll.Viewport.Rect.Height;
        if (viewHeight <= 0f) return;
        // corners run lower left, lower right, upper right, upper left
        float scale = (v[2].Y - v[0].Y) / viewHeight;
        if (scale <= 0f) return;
        // The overhang in world units divided by the scale is a shift in layout units. At a scale
        // of 0.5, a card reaching 40 above the viewport gives -80, which lowers the content, and
        // one reaching 40 below gives 80, which raises it. The top is tested first, so a card that
        // sticks out on both sides is aligned by its top.
        float shift = 0f;
        if (c[2].Y > v[2].Y) shift = -(c[2].Y - v[2].Y) / scale;
        else if (c[0].Y < v[0].Y) shift = (v[0].Y - c[0].Y) / scale;
        if (shift == 0f) return;
        // The focus tween and the scroll view's own motion are stopped before the position is
        // written, since either could carry the content away again.
        _focusTween?.Kill();
        _scroll.StopMovement();
        var p = _container.AnchoredPosition;
        _container.AnchoredPosition = new System.Numerics.Vector2(p.X, Math.Clamp(p.Y + shift, 0f, MaxScroll()));
    }

    // a section: its title over a stack of pack cards
    private static RectTransform Section(UiNode content, string name, string title)
    {
        var section = content.AddChild(name).Size(0f, 0f).VerticalLayout(10f, controlWidth: true, fitContent: true);
        var header = section.AddChild("Title").Size(0f, 110f);
        ScreenParts.Text(header, "Text", new(0f, 0f), new(1f, 1f), 72f, ScreenParts.TITLE, 20f, wrap: false);
        DialogTexts.Localized(header.Object.GetComponentInChildren<Label>()!, title);
        var cards = section.AddChild("Cards").Size(0f, 0f).VerticalLayout(CARD_SPACING, controlWidth: false, fitContent: true,
            childAlignment: Alignment.TopCenter);
        // The card stack is returned, not the section, so that MakeCard puts its copies below the
        // title.
        return cards.Rect;
    }
}
