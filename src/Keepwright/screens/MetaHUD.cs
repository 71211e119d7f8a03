using Keepwright.Gui;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Engine;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Screens;
using Keepwright.Services;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>
/// The town HUD: currency counters, avatar and main menu, the "+" buttons, the buying-mode toggle, the
/// double-income button, the quest area, the offer icons, every badge of the town screens, the crowns
/// and the bottom menu. It opens once after loading and stays open; event mode swaps the town parts for
/// the event's.
/// </summary>
public partial class MetaHUD : ScreenSpaceGUI, IMetaHud
{
    public const int SORTING_ORDER = 20;
    private const string _dwellerHash = "<sprite name=Dweller> ";
    public const string INCREASE_MAX_TEXT = _dwellerHash + "MAX";
    public const string INCREASE_X1_TEXT = _dwellerHash + "x1";

    // authored on the HUD's object, in this order
    public Crown? CrownView;
    public EventCrown? EventCrownView;
    public SceneObject? _currenciesContainer;
    public SceneObject? _quests;
    public BaseButton? _btnIncreaseDwellers;
    public BaseButton? _btnAddGold;
    public BaseButton? _btnAddPotions;
    public BaseButton? _btnAddSkull;
    public BaseButton? _btnMainMenu;
    public BaseButton? _btnAvatar;
    public BaseButton? _btnIncomeCurrency;
    // _currencies: the counters' file
    public readonly List<MetaHUDButton> _bottomMenuButtons;
    public readonly List<MetaHUDButton> _eventBottomMenuButtons;
    public readonly List<BaseButton> _addCurrencyButtons = new();
    public OfferHudIconUI? offerHudIconTemplate;
    public Image? _avatar;

    // filled at run time
    public readonly Dictionary<MetaHudItem, SceneObject> _items = new();
    public readonly List<BadgeNotification> _badgeNotifications;
    public readonly List<OfferHudIconUI> _hudOffers;
    public MetaHUDButton? _currentBottomButton;
    public ScreenSpaceGUI? _currentScreen;
    public MetaHUDButton? _castleButton;
    public QuestsGUI? _questsGUI;
    public StoreGUI? _storeGui;
    public WorkerListGUI? _workerListGui;
    public BuildingListGUI? _buildingListGui;
    public EventsGUI? _eventsGUI;
    public EventHudUI? _eventHud;
    public GameModel? _gameModel;
    public GameData? _gameData;
    public EventContainer? _events;
    public AdsModel? _ads;

    private bool _eventMode;

    public MetaHUD()
    {
        _bottomMenuButtons = new List<MetaHUDButton>();
        _eventBottomMenuButtons = new List<MetaHUDButton>();
        _badgeNotifications = new List<BadgeNotification>();
        _hudOffers = new List<OfferHudIconUI>();
    }

    /// <summary>True from <see cref="ShowEventItems"/> to <see cref="HideEventItems"/>.</summary>
    public bool IsEventMode => _eventMode;
    public IReadOnlyList<OfferHudIconUI> HudOffers => _hudOffers;
    public IReadOnlyList<BadgeNotification> BadgeNotifications => _badgeNotifications;
    public ScreenSpaceGUI? CurrentScreen => _currentScreen;
    public MetaHUDButton? CurrentBottomButton => _currentBottomButton;

    // a HUD built in a test scene may run before the loader has cached the models
    private GameModel? Model => _gameModel ??= ModelManager.Get<GameModel>();
    private AdsModel? Ads => _ads ??= ModelManager.Get<AdsModel>();

    private bool HasFlag(MetaFlag flag) => Model?.HasFlag(flag) == true;
    // read through a property, so the build's constant does not make code unreachable
    private static bool EnableBottomButtons => DevFlags.ENABLE_BOTTOM_BUTTONS;
    private static bool ShowDevUi => DevFlags.SHOW_DEV_UI;
    private bool IncreaseDwellersShown => EnableBottomButtons || HasFlag(MetaFlag.IncreaseDwellersIsOpened);

    /// <summary>Caches the models and follows the meta flags; the loader calls it before <see cref="Init"/>.</summary>
    public virtual void InitModels()
    {
        _events = ModelManager.Get<EventContainer>();
        _ads = ModelManager.Get<AdsModel>();
        _gameData = ModelManager.Get<GameData>();
        if (_gameModel != null) _gameModel.FlagChanged -= OnMetaFlagChanged;
        _gameModel = ModelManager.Get<GameModel>();
        if (_gameModel == null) return;
        _gameModel.FlagChanged -= OnMetaFlagChanged;
        _gameModel.FlagChanged += OnMetaFlagChanged;
        _gameModel.MetaHud = this;
    }

    public override void Init()
    {
        if (IsNotInitialized)
        {
            _questsGUI = GameGUI.Get<QuestsGUI>();
            _storeGui = GameGUI.Get<StoreGUI>();
            _workerListGui = GameGUI.Get<WorkerListGUI>();
            _buildingListGui = GameGUI.Get<BuildingListGUI>();
            _eventsGUI = GameGUI.Get<EventsGUI>();
            _eventHud = GameGUI.Get<EventHudUI>();

            _btnIncreaseDwellers?.SetListener(OnPressedIncreaseSpeed);
            _btnMainMenu?.SetListener(() => GameGUI.Get<MainMenuUI>()?.Open());
            _btnAvatar?.SetListener(() => GameGUI.Get<InformationGUI>()?.Open());
            _btnIncomeCurrency?.SetListener(OnPressedDoubleIncome);

            // every badge of the town screens, not only the HUD's own
            var uiRoot = GameGUI.MetaSceneUIRoot?.SceneObject ?? SceneObject;
            _badgeNotifications.Clear();
            _badgeNotifications.AddRange(uiRoot.GetComponentsInChildren<BadgeNotification>(includeInactive: true));

            offerHudIconTemplate?.SceneObject.SetActive(false);

            InitDevButton(_btnAddGold, Cheats.AddSoft);
            InitDevButton(_btnAddPotions, Cheats.AddPotion);
            InitDevButton(_btnAddSkull, Cheats.AddTalents);

            foreach (var counter in _currencies)
                counter?.SceneObject.SetActive(counter.CurrencyType != CurrencyTypes.Energy && counter.EventId == 0);

            foreach (var button in _addCurrencyButtons) button?.SetListener(OnPressAddCurrency);
            foreach (var button in _bottomMenuButtons) button?.SetListener(() => OnPressBottomMenuButton(button));
            foreach (var button in _eventBottomMenuButtons) button?.SetListener(() => OnPressBottomMenuButton(button));

            _items.Clear();
            if (_btnIncreaseDwellers != null) _items[MetaHudItem.IncreaseSpeedButton] = _btnIncreaseDwellers.SceneObject;
            if (_quests != null) _items[MetaHudItem.Quests] = _quests;
            SetBubbleTargets();
        }
        base.Init();
    }

    /// <summary>
    /// Points the bubbles at the counters and the menu: cards at their lists, medals at the first event
    /// counter of the event score, or at the castle while there is none.
    /// </summary>
    public void SetBubbleTargets()
    {
        var bubbles = GameGUI.Get<ResourceBubblesContainer>();
        if (bubbles == null) return;
        bubbles.SetTarget(BubbleTypes.Soft, CounterRect(CurrencyTypes.Soft));
        bubbles.SetTarget(BubbleTypes.Potion, CounterRect(CurrencyTypes.Potion));
        bubbles.SetTarget(BubbleTypes.Hard, CounterRect(CurrencyTypes.Hard));
        bubbles.SetTarget(BubbleTypes.Energy, CounterRect(CurrencyTypes.Energy));
        bubbles.SetTarget(BubbleTypes.WorkerCard, FindBottomButton(MetaHudItem.WorkerListButton)?.RectTransform);
        bubbles.SetTarget(BubbleTypes.BuildingCard, FindBottomButton(MetaHudItem.BuildingListButton)?.RectTransform);
        var medal = _currencies.Find(c => c.EventId != 0 && c.CurrencyType == CurrencyTypes.Building1001_5)?.RectTransform
            ?? FindBottomButton(MetaHudItem.BuildingModeButton)?.RectTransform;
        bubbles.SetTarget(BubbleTypes.Medal, medal);
    }

    private RectTransform? CounterRect(CurrencyTypes type) => _currencies.Find(c => c.EventId == 0 && c.CurrencyType == type)?.RectTransform;

    private static void InitDevButton(BaseButton? button, Action cheat)
    {
        if (button == null) return;
        if (ShowDevUi)
        {
            button.SetListener(cheat);
            button.SceneObject.SetActive(true);
        }
        else
        {
            button.SetListener(null);
            button.SceneObject.SetActive(false);
        }
    }

    void IMetaHud.Open() => Open();

    public override BaseGUI Open()
    {
        _btnIncreaseDwellers?.SceneObject.SetActive(IncreaseDwellersShown);
        OpenBottomMenu();
        SetCastleButtonImage(true);
        _currenciesContainer?.SetActive(true);
        RedrawCurrency(true);
        RedrawIncreaseButton();
        var model = Model;
        foreach (var badge in _badgeNotifications)
        {
            if (badge == null || !badge.IsAlive) continue;
            if (model != null) badge.Redraw(model);
            else badge.Redraw(0);
        }
        return base.Open();
    }

    public override void Close()
    {
        _currenciesContainer?.SetActive(false);
        base.Close();
    }

    /// <summary>The offer timers, then the base update.</summary>
    public override void UpdateMe(float deltaTime)
    {
        for (int i = 0; i < _hudOffers.Count; i++) _hudOffers[i].Redraw();
        base.UpdateMe(deltaTime);
    }

    /// <summary>A new act: the episode label, then every counter counts to its balance.</summary>
    public virtual void RedrawEpisode()
    {
        _questsGUI?.RedrawEpisode();
        RedrawCurrency(true);
    }

    /// <summary>Every badge of the kind under the town's UI root shows the count; 0 hides them.</summary>
    public void RedrawBadgeNotification(BadgeNotificationType type, int count)
    {
        foreach (var badge in _badgeNotifications)
            if (badge != null && badge.IsAlive && badge.Type == type) badge.Redraw(count);
    }

    public void ShowDoubleIncomeButton() => _btnIncomeCurrency?.SceneObject.SetActive(true);
    public void HideDoubleIncomeButton() => _btnIncomeCurrency?.SceneObject.SetActive(false);

    // ---- HUD items ----

    /// <summary>Hides the given items (none given: all of them) and the offer icons.</summary>
    public virtual void HideItems(params MetaHudItem[] items)
    {
        foreach (var key in Keys(items))
            if (_items.TryGetValue(key, out var obj)) obj.SetActive(false);
        foreach (var icon in _hudOffers) icon.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Brings back what <see cref="HideItems"/> hid. The buying-mode toggle comes back only once it is
    /// unlocked, and nothing comes back in event mode: leaving it does that.
    /// </summary>
    public virtual void ShowItems(params MetaHudItem[] items)
    {
        if (_eventMode) return;
        foreach (var key in Keys(items))
        {
            if (!_items.TryGetValue(key, out var obj)) continue;
            obj.SetActive(key != MetaHudItem.IncreaseSpeedButton || IncreaseDwellersShown);
        }
        foreach (var icon in _hudOffers) icon.SceneObject.SetActive(true);
    }

    private IEnumerable<MetaHudItem> Keys(MetaHudItem[]? items) =>
        items == null || items.Length == 0 ? _items.Keys.ToArray() : items;

    // ---- event mode ----

    /// <summary>Shows only the counters of event <paramref name="id"/> and swaps the town parts for the event menu.</summary>
    public void ShowEventItems(int id)
    {
        foreach (var counter in _currencies) counter?.SceneObject.SetActive(counter.EventId == id);
        SetTownPartsActive(false);
        HideItems();
        _eventMode = true;
        foreach (var button in _bottomMenuButtons) button.SceneObject.SetActive(false);
        foreach (var button in _eventBottomMenuButtons) button.SceneObject.SetActive(true);
    }

    /// <summary>Back to the town: the town counters (Energy's too), the town parts and the town menu.</summary>
    public void HideEventItems()
    {
        _eventMode = false;
        foreach (var counter in _currencies) counter?.SceneObject.SetActive(counter.EventId == 0);
        SetTownPartsActive(true);
        ShowItems();
        foreach (var button in _bottomMenuButtons) button.SceneObject.SetActive(true);
        foreach (var button in _eventBottomMenuButtons) button.SceneObject.SetActive(false);
    }

    private void SetTownPartsActive(bool active)
    {
        _currenciesContainer?.SetActive(active);
        _avatar?.SceneObject.SetActive(active);
        _questsGUI?.SceneObject.SetActive(active);
        _btnMainMenu?.SceneObject.SetActive(active);
    }

    // ---- offer icons ----

    /// <summary>A new icon beside the template, bound to the offer.</summary>
    public void AddHudOffer(OfferModel model)
    {
        if (offerHudIconTemplate == null) return;
        var icon = offerHudIconTemplate.Copy(offerHudIconTemplate.transform.Parent, null, true);
        if (icon == null) return;
        icon.Open(model);
        _hudOffers.Add(icon);
    }

    /// <summary>The offer's icon leaves the list, inactive; it stays in the scene.</summary>
    public void RemoveHudOffer(OfferModel model)
    {
        int i = _hudOffers.FindIndex(icon => icon.OfferModel == model);
        if (i < 0) return;
        _hudOffers[i].SceneObject.SetActive(false);
        _hudOffers.RemoveAt(i);
    }

    // ---- buying mode, double income, "+" ----

    public void RedrawIncreaseButton()
    {
        if (_btnIncreaseDwellers == null || Model == null) return;
        switch (Model.IncreaseType)
        {
            case IncreaseTypes.Max:
                _btnIncreaseDwellers.Text = INCREASE_MAX_TEXT;
                break;
            case IncreaseTypes.X1:
                _btnIncreaseDwellers.Text = INCREASE_X1_TEXT;
                break;
        }
    }

    public void OnPressedIncreaseSpeed()
    {
        var model = ModelManager.Get<GameModel>();
        if (model == null || _btnIncreaseDwellers == null) return;
        switch (model.IncreaseType)
        {
            case IncreaseTypes.Max:
                model.ChangePriceUpdate(IncreaseTypes.X1);
                _btnIncreaseDwellers.Text = INCREASE_X1_TEXT;
                break;
            case IncreaseTypes.X1:
                model.ChangePriceUpdate(IncreaseTypes.Max);
                _btnIncreaseDwellers.Text = INCREASE_MAX_TEXT;
                break;
        }
    }

    private void OnPressedDoubleIncome() => Ads?.ShowAd(AdsTypes.DoubleSoftButton, AdComponentOnAdEvent);

    /// <summary>The double-income ad has paid out.</summary>
    public void AdComponentOnAdEvent() => GameGUI.Get<GoldReceivedWindow>()?.Open();

    /// <summary>Every "+": the store with its town offers once it is unlocked, else a toast.</summary>
    public void OnPressAddCurrency()
    {
        if (HasFlag(MetaFlag.StoreIsOpened))
        {
            _currentScreen?.Close();
            _storeGui?.Open(false);
            return;
        }
        ShowToast(Localization.Localized(Tokens.store_is_locked));
    }

    private static void ShowToast(string text) => MessageContainer.ShowToast(text);

    /// <summary>The castle text follows the language like the other labels.</summary>
    public override void UpdateLocalization()
    {
        base.UpdateLocalization();
        if (_castleButton != null && CastleButtonToken is { } token) _castleButton.Text = Localization.Localized(token);
    }

    // ---- the screen ----

    public static readonly Color BAR_COLOR = new(0.10f, 0.09f, 0.12f, 0.55f);
    public static readonly Color MENU_COLOR = new(0.22f, 0.16f, 0.12f, 0.94f);
    public static readonly Color MENU_BUTTON_COLOR = new(0.95f, 0.88f, 0.72f);
    public static readonly Color MENU_TEXT_COLOR = new(0.28f, 0.18f, 0.10f);
    public static readonly Color ROUND_BUTTON_COLOR = new(0.96f, 0.80f, 0.36f);
    public static readonly Color TOGGLE_COLOR = new(0.26f, 0.50f, 0.82f);
    public const float TOP_BAR_HEIGHT = 210f;
    public const float BOTTOM_BAR_HEIGHT = 280f;

    /// <summary>The town menu, left to right; the castle is centred and larger.</summary>
    public static readonly (MetaHudItem Item, string Token, BadgeNotificationType Badge)[] TOWN_MENU =
    {
        (MetaHudItem.StoreButton, "store", BadgeNotificationType.Store),
        (MetaHudItem.WorkerListButton, "characters", BadgeNotificationType.Workers),
        (MetaHudItem.BuildingModeButton, string.Empty, BadgeNotificationType.None),
        (MetaHudItem.BuildingListButton, "buildings", BadgeNotificationType.Buildings),
        (MetaHudItem.EventsButton, "events", BadgeNotificationType.Events),
    };

    public static readonly (MetaHudItem Item, string Token)[] EVENT_MENU =
    {
        (MetaHudItem.EventStoreButton, "store"),
        (MetaHudItem.ReturnToCastleButton, "castle"),
        (MetaHudItem.AdsButton, "ads"),
    };

    /// <summary>
    /// The HUD over the town's UI root: the top bar with the avatar, the counters and the main menu; the
    /// quest area and the right column (buying mode, double income, offer icons); the crowns; the town
    /// and event menus at the bottom. The developer buttons exist only in a developer build.
    /// </summary>
    public static MetaHUD Build(SceneObject? parent = null, bool devButtons = DevFlags.DEV_BUILD)
    {
        return WindowBuilder<MetaHUD>.Create(nameof(MetaHUD), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: false, aboveWindowOpened: false, metaHUDWindow: false, cameraLock: false, updatable: true)
            .Content((panel, hud) =>
            {
                BuildTopBar(panel, hud, devButtons);
                BuildUnderBar(panel, hud);
                BuildCrowns(panel, hud);
                BuildMenus(panel, hud);
            })
            .Build();
    }

    private static void BuildTopBar(UiNode panel, MetaHUD hud, bool devButtons)
    {
        var bar = panel.AddChild("TopBar").Anchors(new(0f, 1f), new(1f, 1f)).Pivot(0.5f, 1f).Size(0f, TOP_BAR_HEIGHT)
            .Image(BAR_COLOR, configure: i => i.RaycastTarget = false);

        // the avatar's image is the frame with the picture in it, so hiding it hides the whole avatar
        var avatar = bar.AddChild("Avatar").Anchor(0f, 0.5f).Pivot(0f, 0.5f).Position(20f, 0f).Size(170f, 170f)
            .Image(ROUND_BUTTON_COLOR).Button();
        avatar.AddChild("Picture").Stretch(12f).Image(Color.White, configure: i =>
        {
            i.Sprite = GameResourcesTools.GetIconSprite("IconKing");
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        hud._avatar = avatar.Object.GetComponent<Image>();
        hud._btnAvatar = MakeButton<ScreenSpaceButton>(avatar, null);

        var currencies = bar.AddChild("Currencies").Stretch().Offsets(new(205f, 0f), new(-205f, 0f))
            .HorizontalLayout(14f, controlHeight: false, childAlignment: Alignment.MiddleCenter);
        hud._currenciesContainer = currencies.Object;
        foreach (var type in new[] { CurrencyTypes.Soft, CurrencyTypes.Potion, CurrencyTypes.Hard })
        {
            hud._currencies.Add(HudWidgets.Counter(currencies.Object, type, out var plus, withPlus: true, width: 262f, height: 96f));
            if (plus != null) hud._addCurrencyButtons.Add(plus);
        }
        hud._currencies.Add(HudWidgets.Counter(currencies.Object, CurrencyTypes.Energy, out _, width: 262f, height: 96f));
        // event counters go here; it stays shown in event mode, when the town bar is hidden
        bar.AddChild("EventCurrencies").Stretch().Offsets(new(205f, 0f), new(-205f, 0f))
            .HorizontalLayout(14f, controlHeight: false, childAlignment: Alignment.MiddleCenter);

        var menu = bar.AddChild("MainMenu").Anchor(1f, 0.5f).Pivot(1f, 0.5f).Position(-20f, 0f).Size(170f, 170f)
            .Image(ROUND_BUTTON_COLOR).Button();
        for (int i = 0; i < 3; i++)
            menu.AddChild("Line" + i).Anchor(0.5f, 0.5f).Size(100f, 16f).Position(0f, (i - 1) * 34f)
                .Image(MENU_TEXT_COLOR, configure: img => img.RaycastTarget = false);
        hud._btnMainMenu = MakeButton<ScreenSpaceButton>(menu, null);
        HudWidgets.Badge(menu.Object, BadgeNotificationType.MainMenu, 64f);

        if (!devButtons) return;
        var dev = panel.AddChild("DevButtons").Anchor(0f, 1f).Pivot(0f, 1f).Position(20f, -TOP_BAR_HEIGHT - 660f).Size(500f, 80f)
            .HorizontalLayout(12f, controlHeight: true);
        hud._btnAddGold = DevButton(dev, "+Soft");
        hud._btnAddPotions = DevButton(dev, "+Potion");
        hud._btnAddSkull = DevButton(dev, "+Skull");
    }

    private static BaseButton DevButton(UiNode row, string text)
    {
        var node = row.AddChild("Dev" + text).Size(150f, 80f).Image(new Color(0.5f, 0.2f, 0.6f)).Button();
        var label = node.AddChild("Text").Stretch().Label(text, 30f, Color.White).Object.GetComponent<Label>();
        return MakeButton<ScreenSpaceButton>(node, label);
    }

    private static void BuildUnderBar(UiNode panel, MetaHUD hud)
    {
        // filled by the quest panel
        hud._quests = panel.AddChild("Quests").Anchor(0f, 1f).Pivot(0f, 1f).Position(20f, -TOP_BAR_HEIGHT - 20f).Size(800f, 640f).Object;

        var column = panel.AddChild("RightColumn").Anchor(1f, 1f).Pivot(1f, 1f).Position(-20f, -TOP_BAR_HEIGHT - 20f).Size(230f, 1500f)
            .VerticalLayout(20f, controlWidth: false, childAlignment: Alignment.TopCenter);

        var toggle = column.AddChild("IncreaseDwellers").Size(220f, 110f).Image(TOGGLE_COLOR).Button();
        var toggleText = toggle.AddChild("Text").Stretch(6f).Label(INCREASE_X1_TEXT, 46f, Color.White, Alignment.MiddleCenter, l =>
        {
            l.RichText = true;
            l.WordWrap = false;
        }).Object.GetComponent<Label>();
        hud._btnIncreaseDwellers = MakeButton<ScreenSpaceButton>(toggle, toggleText);

        var income = column.AddChild("DoubleIncome").Size(200f, 160f).Image(ROUND_BUTTON_COLOR).Button();
        income.AddChild("Icon").Anchors(new(0.1f, 0.3f), new(0.9f, 0.95f)).Size(0f, 0f).Image(Color.White, configure: i =>
        {
            i.Sprite = GameResourcesTools.GetIconSprite(MetaHudItem.DoubleSoftButton);
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        income.AddChild("Text").Anchors(new(0f, 0f), new(1f, 0.32f)).Size(0f, 0f).Label("x2", 44f, MENU_TEXT_COLOR);
        hud._btnIncomeCurrency = MakeButton<ScreenSpaceButton>(income, null);
        income.Object.SetActive(false); // until the ads model offers it

        var offers = column.AddChild("Offers").Size(200f, 900f).VerticalLayout(16f, controlWidth: false, childAlignment: Alignment.TopCenter);
        var template = Templates.Find<OfferHudIconUI>() ?? Templates.Register(nameof(OfferHudIconUI), OfferHudIconUI.Build);
        hud.offerHudIconTemplate = (OfferHudIconUI)template.Instantiate(offers.Object, "OfferHudIconTemplate", true);
    }

    // the crown models show and move them
    private static void BuildCrowns(UiNode panel, MetaHUD hud)
    {
        var crown = panel.AddChild("Crown").Anchor(0.5f, 0.62f).Size(180f, 150f).Image(Color.White, configure: i =>
        {
            i.Sprite = GameResourcesTools.GetIconSprite(MetaHudItem.Crown);
            i.PreserveAspect = true;
        }).Button();
        hud.CrownView = crown.Object.AddComponent<Crown>();
        crown.Object.SetActive(false);
        var eventCrown = panel.AddChild("EventCrown").Anchor(0.5f, 0.62f).Size(180f, 150f).Image(Color.White, configure: i =>
        {
            i.Sprite = GameResourcesTools.GetIconSprite(MetaHudItem.Crown);
            i.PreserveAspect = true;
        }).Button();
        hud.EventCrownView = eventCrown.Object.AddComponent<EventCrown>();
        eventCrown.Object.SetActive(false);
    }

    private static void BuildMenus(UiNode panel, MetaHUD hud)
    {
        var bar = panel.AddChild("BottomBar").Anchors(new(0f, 0f), new(1f, 0f)).Pivot(0.5f, 0f).Size(0f, BOTTOM_BAR_HEIGHT)
            .Image(MENU_COLOR, configure: i => i.RaycastTarget = false);
        for (int i = 0; i < TOWN_MENU.Length; i++)
        {
            var (item, token, badge) = TOWN_MENU[i];
            bool castle = item == MetaHudItem.BuildingModeButton;
            var button = MenuButton(bar, item, token, (i + 0.5f) / TOWN_MENU.Length, castle ? 270f : 216f, castle ? 320f : 250f);
            if (badge != BadgeNotificationType.None) HudWidgets.Badge(button.SceneObject, badge, 64f);
            // drawn first, so that its neighbours' badges overlap it
            if (castle) button.SceneObject.SiblingIndex = 0;
            hud._bottomMenuButtons.Add(button);
        }
        for (int i = 0; i < EVENT_MENU.Length; i++)
        {
            var (item, token) = EVENT_MENU[i];
            var button = MenuButton(bar, item, token, (i + 0.5f) / EVENT_MENU.Length, 240f, 250f);
            button.UnlockButton(); // the event menu keeps this look
            button.SceneObject.SetActive(false);
            hud._eventBottomMenuButtons.Add(button);
        }
    }

    private static MetaHUDButton MenuButton(UiNode bar, MetaHudItem item, string token, float x, float width, float height)
    {
        var node = bar.AddChild(item.ToString()).Anchor(x, 0f).Pivot(0.5f, 0f).Position(0f, 16f).Size(width, height)
            .Image(MENU_BUTTON_COLOR).Button();
        var icon = node.AddChild("Icon").Anchors(new(0.1f, 0.27f), new(0.9f, 0.96f)).Size(0f, 0f).Image(Color.White, configure: i =>
        {
            i.Sprite = GameResourcesTools.GetIconSprite(item);
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        }).Object.GetComponent<Image>();
        var text = node.AddChild("Text").Anchors(new(0.02f, 0.02f), new(0.98f, 0.27f)).Size(0f, 0f)
            .Label(token, 40f, MENU_TEXT_COLOR, Alignment.MiddleCenter, l =>
            {
                l.WordWrap = false;
                l.AutoSize = true;
                l.MinFontSize = 22f;
            }).Object.GetComponent<Label>();
        var button = MakeButton<MetaHUDButton>(node, text);
        button._image = icon;
        button._metaHudItem = item;
        button._localizationToken = token;
        return button;
    }

    private static T MakeButton<T>(UiNode node, Label? text) where T : BaseButton, new()
    {
        var button = node.Object.AddComponent<T>();
        button._button = node.Object.GetComponent<Button>();
        button._image = node.Object.GetComponent<Image>();
        button._text = text;
        return button;
    }
}
