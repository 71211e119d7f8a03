using Keepwright.Gui;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Services;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>
/// The town HUD: currency counters, avatar and main menu, the "+" buttons, the buying-mode toggle, the
/// double-income button, the quest area, the offer icons, every badge of the town screens, the crowns
/// and the bottom menu. It opens once after loading and stays open; event mode swaps the town parts for
/// the event's. This part holds its references, its set-up, opening and closing, and the badges; each
/// other behaviour lives in a file named for it.
/// </summary>
public partial class MetaHUD : ScreenSpaceGUI, IMetaHud, ICrownHud
{
    public const int SORTING_ORDER = 20;
    private const string _dwellerHash = "<sprite name=Dweller> ";
    public const string INCREASE_MAX_TEXT = _dwellerHash + "MAX";
    public const string INCREASE_X1_TEXT = _dwellerHash + "x1";

    // authored on the HUD's object, in this order
    public Crown? CrownView;
    public EventCrown? EventCrownView;
    ICrownView? ICrownHud.CrownView => CrownView;
    IEventCrownView? ICrownHud.EventCrownView => EventCrownView;
    public SceneObject? _currenciesContainer;
    public SceneObject? _quests;
    public SceneObject? _rightColumn;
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

    public MetaHUD()
    {
        _bottomMenuButtons = new List<MetaHUDButton>();
        _eventBottomMenuButtons = new List<MetaHUDButton>();
        _badgeNotifications = new List<BadgeNotification>();
        _hudOffers = new List<OfferHudIconUI>();
    }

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
}
