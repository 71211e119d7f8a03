using System.Globalization;
using Keepwright.Core;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>
/// The HUD of a running timed event, shown over the event map in the town HUD's top-bar place: the event's
/// medal with its level, its name, the score bar toward the next level's target, and the gems; under it the
/// event's goods with their names and stocks.
/// </summary>
public class EventHudUI : ScreenSpaceGUI, IEventHud
{
    public const int SORTING_ORDER = MetaHUD.SORTING_ORDER + 1;
    public static readonly Color SCORE_FILL = Color.FromBytes(0xF2, 0xAE, 0x2E);

    /// <summary>Its own hard-currency counter, redrawn without animation.</summary>
    public MetaHUDCurrency? _hardCurrency;
    public BaseButton? _btnOpenEventRewardsUI;
    public BaseButton? _scores;
    public Label? _season;
    public Label? _currentCrown;
    public Label? _progressText;
    public Label? _finishedText;
    public Image? _slider;
    /// <summary>The running look (the score bar) and the finished look (its notice).</summary>
    public SceneObject? _activeContainer;
    public SceneObject? _inActiveContainer;
    /// <summary>The score block the store over the map hides.</summary>
    public SceneObject? _progressUi;

    private GameModel? _game;
    private Battle.EventModel? _eventModel;
    // what the labels were last written from, so a steady frame writes nothing
    private double _shownScore = double.NaN;
    private float _shownTarget = float.NaN;
    private int _shownLevel = -1;
    private double _shownHard = double.NaN;
    private int _shownLook = -1;

    public EventHudUI()
    {
        _metaHUDWindow = false;
        _addToOpenedStack = false;
        _aboveWindowOpened = false;
        _updatable = true;
    }

    /// <summary>The event's goods in chain order, each with its name and stock under the top bar.</summary>
    public static readonly CurrencyTypes[] GOODS =
    {
        CurrencyTypes.Building1001_1, CurrencyTypes.Building1001_2, CurrencyTypes.Building1001_3, CurrencyTypes.Building1001_4,
        CurrencyTypes.Building1001_5,
    };
    public readonly Label?[] _goodsNames = new Label?[GOODS.Length];
    public readonly Label?[] _goodsValues = new Label?[GOODS.Length];
    private readonly double[] _shownGoods = new double[GOODS.Length];

    /// <summary>The localization key of an event good's name (the currency's own name is its building's).</summary>
    public static string GoodsKey(CurrencyTypes type) => "currency_" + type.ToString().ToLowerInvariant();

    /// <summary>The event whose map is shown; couriers walk only while this HUD is open.</summary>
    public Battle.EventModel? Model => _eventModel;

    public bool ShowsFinished => _inActiveContainer?.ActiveSelf ?? false;
    public float BarValue => _slider?.FillAmount ?? 0f;
    public string ProgressText => _progressText?.Text ?? string.Empty;

    /// <summary>"score / target", both rounded; past the last target the score alone.</summary>
    public static string ProgressString(double score, float target) => target <= 0f
        ? TimeAndValuesDrawer.GetRoundedValueStr(score)
        : TimeAndValuesDrawer.GetRoundedValueStr(score) + " / " + TimeAndValuesDrawer.GetRoundedValueStr(target);

    public override void Init()
    {
        if (IsNotInitialized)
        {
            _btnOpenEventRewardsUI?.SetListener(() => GameGUI.Get<EventRewardsUI>()?.Open());
            _scores?.SetListener(OnPressedScores);
            // the store over the map hid the score; closed by its own button it brings it back too
            if (GameGUI.Find<StoreGUI>() is { } store) store.Closed += () => { if (IsOpened) ShowEventButton(); };
        }
        base.Init();
    }

    public SceneObject? _goods;
    public SceneObject? _buttons;

    /// <summary>Shows the score progress and the scores button.</summary>
    public virtual void ShowEventButton() => SetEventButtons(true);

    /// <summary>Hides the score progress and the scores button.</summary>
    public virtual void HideEventButton() => SetEventButtons(false);

    private void SetEventButtons(bool shown)
    {
        _progressUi?.SetActive(shown);
        _scores?.SceneObject.SetActive(shown);
    }

    public virtual void Open(Battle.EventModel model)
    {
        if (IsNotInitialized) Init();
        _game = ModelManager.Get<GameModel>();
        _eventModel = model;
        if (_season != null) _season.Text = Localization.Localized("season" + model.Id.ToString(CultureInfo.InvariantCulture));
        if (_finishedText != null) _finishedText.Text = Localization.Localized("season_finished");
        SetLook(model.Finished);
        for (int i = 0; i < GOODS.Length; i++)
            if (_goodsNames[i] is { } name) name.Text = Localization.Localized(GoodsKey(GOODS[i]));
        _shownScore = double.NaN;
        _shownHard = double.NaN;
        Array.Fill(_shownGoods, double.NaN);
        RedrawCurrency(model.CurrentValue, model.NeedValue, model.CurrentItemId);
        if (!IsOpened) Open();
        ShowEventButton();
    }

    /// <summary>The gems, the bar at score / target, the level and the "score / target" text.</summary>
    public virtual void RedrawCurrency(double currentValue, float maxValue, int itemId)
    {
        _game ??= ModelManager.Get<GameModel>();
        if (_hardCurrency != null && _game != null)
        {
            double hard = _game.GetCurrency(CurrencyTypes.Hard);
            if (hard != _shownHard)
            {
                _shownHard = hard;
                _hardCurrency.Redraw(hard);
            }
        }
        if (itemId != _shownLevel)
        {
            _shownLevel = itemId;
            if (_currentCrown != null) _currentCrown.Text = itemId.ToString(CultureInfo.InvariantCulture);
        }
        // the score is whole on the bar; a fraction more changes nothing shown
        double score = Math.Floor(currentValue);
        if (score != _shownScore || maxValue != _shownTarget)
        {
            _shownScore = score;
            _shownTarget = maxValue;
            // past the last target the bar stays full with the score alone
            if (_slider != null) _slider.FillAmount = maxValue <= 0f ? 1f : Math.Clamp((float)(currentValue / maxValue), 0f, 1f);
            if (_progressText != null) _progressText.Text = ProgressString(score, maxValue);
        }
        if (_game == null) return;
        for (int i = 0; i < GOODS.Length; i++)
        {
            double stock = Math.Floor(_game.GetCurrency(GOODS[i]));
            if (stock == _shownGoods[i]) continue;
            _shownGoods[i] = stock;
            if (_goodsValues[i] is { } value) value.Text = TimeAndValuesDrawer.GetRoundedValueStr(stock);
        }
    }

    /// <summary>From the event shown; nothing before one was shown.</summary>
    public virtual void RedrawCurrency()
    {
        var model = _eventModel;
        if (model == null) return;
        RedrawCurrency(model.CurrentValue, model.NeedValue, model.CurrentItemId);
    }

    public override void UpdateMe(float deltaTime)
    {
        if (IsOpened && _eventModel is { } model)
        {
            SetLook(model.EndDate != default && SaveDates.SecondsBetween(SaveDates.Now, model.EndDate) <= 0);
            RedrawCurrency();
        }
        base.UpdateMe(deltaTime);
    }

    private void SetLook(bool finished)
    {
        int look = finished ? 1 : 0;
        if (look == _shownLook) return;
        _shownLook = look;
        _activeContainer?.SetActive(!finished);
        _inActiveContainer?.SetActive(finished);
    }

    /// <summary>The event's board while this HUD is open, else the players' board.</summary>
    public virtual void OnPressedScores() =>
        GameGUI.Get<ScoresUI>()?.Open(IsOpened ? ScoresType.EventRating : ScoresType.PlayerRating);

    public override void UpdateLocalization()
    {
        base.UpdateLocalization();
        if (_eventModel is { } model)
        {
            if (_season != null) _season.Text = Localization.Localized("season" + model.Id.ToString(CultureInfo.InvariantCulture));
            if (_finishedText != null) _finishedText.Text = Localization.Localized("season_finished");
            for (int i = 0; i < GOODS.Length; i++)
                if (_goodsNames[i] is { } name) name.Text = Localization.Localized(GoodsKey(GOODS[i]));
        }
    }

    /// <summary>
    /// The event's top bar: a medal frame with the level under it at the left, the event's name over the score
    /// bar in the middle, the gems at the right. Only the bar's own parts catch the pointer, so the map below
    /// stays draggable.
    /// </summary>
    public static EventHudUI Build(SceneObject? parent = null)
    {
        var hud = WindowBuilder<EventHudUI>.Create(nameof(EventHudUI), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: false, aboveWindowOpened: false, metaHUDWindow: false, cameraLock: false, updatable: true)
            .Content((panel, hud) =>
            {
                var bar = panel.AddChild("TopBar").Anchors(new(0f, 1f), new(1f, 1f)).Pivot(0.5f, 1f).Size(0f, MetaHUD.TOP_BAR_HEIGHT)
                    .Image(MetaHUD.BAR_COLOR, configure: i => i.RaycastTarget = false);

                var medal = bar.AddChild("Medal").Anchor(0f, 0.5f).Pivot(0f, 0.5f).Position(20f, 0f).Size(170f, 170f)
                    .Image(MetaHUD.ROUND_BUTTON_COLOR, configure: i => i.RaycastTarget = false);
                medal.AddChild("Icon").Anchors(new(0.12f, 0.3f), new(0.88f, 0.95f)).Size(0f, 0f).Image(Color.White, configure: i =>
                {
                    i.Sprite = GameResourcesTools.GetIconSprite(CurrencyTypes.Building1001_5);
                    i.PreserveAspect = true;
                    i.RaycastTarget = false;
                });
                hud._currentCrown = medal.AddChild("Level").Anchors(new(0f, 0f), new(1f, 0.3f)).Size(0f, 0f)
                    .Label(string.Empty, 40f, MetaHUD.MENU_TEXT_COLOR, Alignment.MiddleCenter, l => l.WordWrap = false)
                    .Object.GetComponent<Label>();

                var middle = bar.AddChild("Middle").Stretch().Offsets(new(215f, 18f), new(-330f - 2f * BUTTON_SIZE - 30f, -14f));
                hud._season = middle.AddChild("Title").Anchors(new(0f, 0.55f), new(1f, 1f)).Size(0f, 0f)
                    .Label(string.Empty, 50f, Color.White, Alignment.MiddleLeft, l =>
                    {
                        l.WordWrap = false;
                        l.AutoSize = true;
                        l.MinFontSize = 28f;
                    }).Object.GetComponent<Label>();
                var progress = middle.AddChild("Progress").Anchors(new(0f, 0f), new(1f, 0.5f)).Size(0f, 0f);
                hud._progressUi = progress.Object;
                var score = progress.AddChild("Score").Stretch().Image(HudWidgets.COUNTER_BACK, configure: i => i.RaycastTarget = false);
                hud._activeContainer = score.Object;
                hud._slider = score.AddChild("Fill").Stretch(6f).Image(SCORE_FILL, configure: i =>
                {
                    i.Type = ImageType.Filled;
                    i.FillMethod = FillMethod.Horizontal;
                    i.FillAmount = 0f;
                    i.RaycastTarget = false;
                }).Object.GetComponent<Image>();
                score.AddChild("Icon").Anchor(0f, 0.5f).Pivot(0f, 0.5f).Position(4f, 0f).Size(84f, 84f).Image(Color.White, configure: i =>
                {
                    i.Sprite = GameResourcesTools.GetIconSprite(CurrencyTypes.Building1001_5);
                    i.PreserveAspect = true;
                    i.RaycastTarget = false;
                });
                hud._progressText = score.AddChild("Value").Stretch().Offsets(new(92f, 0f), new(-8f, 0f))
                    .Label("0", 44f, Color.White, Alignment.MiddleCenter, l =>
                    {
                        l.WordWrap = false;
                        l.AutoSize = true;
                        l.MinFontSize = 24f;
                    }).Object.GetComponent<Label>();
                var finished = progress.AddChild("Finished").Stretch().Image(FINISHED_BACK, configure: i => i.RaycastTarget = false).Active(false);
                hud._inActiveContainer = finished.Object;
                hud._finishedText = finished.AddChild("Text").Stretch().Offsets(new(12f, 0f), new(-12f, 0f))
                    .Label(string.Empty, 44f, Color.White, Alignment.MiddleCenter, l =>
                    {
                        l.WordWrap = false;
                        l.AutoSize = true;
                        l.MinFontSize = 24f;
                    }).Object.GetComponent<Label>();

                // the track and the board, in the bar beside the gems, clear of the store over the map
                var buttons = bar.AddChild("Buttons").Anchor(1f, 0.5f).Pivot(1f, 0.5f).Position(-320f, 0f).Size(2f * BUTTON_SIZE + 20f, BUTTON_SIZE)
                    .HorizontalLayout(20f, controlWidth: false, controlHeight: false, childAlignment: Alignment.MiddleRight);
                hud._buttons = buttons.Object;
                hud._btnOpenEventRewardsUI = RoundButton(buttons, "TrackButton", "EventCrown");
                HudWidgets.Badge(hud._btnOpenEventRewardsUI.SceneObject, BadgeNotificationType.EventRewards);
                hud._scores = RoundButton(buttons, "ScoresButton", null);

                var goods = panel.AddChild("Goods").Anchors(new(0f, 1f), new(1f, 1f)).Pivot(0.5f, 1f)
                    .Position(0f, -MetaHUD.TOP_BAR_HEIGHT - 12f).Size(-40f, GOODS_HEIGHT)
                    .HorizontalLayout(10f, controlWidth: false, controlHeight: false, childAlignment: Alignment.MiddleCenter);
                for (int i = 0; i < GOODS.Length; i++) BuildGood(goods, hud, i);
                hud._goods = goods.Object;

                var right = bar.AddChild("Gems").Anchor(1f, 0.5f).Pivot(1f, 0.5f).Position(-20f, 0f).Size(280f, 96f);
                hud._hardCurrency = HudWidgets.Counter(right.Object, CurrencyTypes.Hard, out _, width: 280f, height: 96f);
            })
            .Build();
        hud.SceneObject.SetActive(false);
        return hud;
    }

    public const float GOODS_HEIGHT = 116f;
    public const float BUTTON_SIZE = 140f;
    public static readonly Color FINISHED_BACK = new(0.55f, 0.18f, 0.16f, 0.85f);

    // without an icon name the board's trophy
    private static BaseButton RoundButton(UiNode row, string name, string? icon)
    {
        var node = row.AddChild(name).Size(BUTTON_SIZE, BUTTON_SIZE).Image(MetaHUD.ROUND_BUTTON_COLOR).Button();
        node.AddChild("Icon").Stretch(18f).Image(Color.White, configure: i =>
        {
            i.Sprite = icon != null ? GameResourcesTools.GetIconSprite(icon) : GameResourcesTools.GetSprite("Trophy_1");
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        return ScreenParts.Wrap(node, null);
    }
    public const float GOOD_WIDTH = 232f;

    // a pill of one good: its name across the top, its icon beside its stock below; the name has the pill's
    // whole width so that it keeps to the legible floor
    private static void BuildGood(UiNode row, EventHudUI hud, int i)
    {
        var type = GOODS[i];
        var pill = row.AddChild("Good" + type).Size(GOOD_WIDTH, GOODS_HEIGHT).Image(HudWidgets.COUNTER_BACK, configure: img => img.RaycastTarget = false);
        pill.AddChild("Icon").Anchor(0f, 0.27f).Pivot(0f, 0.5f).Position(6f, 0f).Size(GOOD_ICON, GOOD_ICON)
            .Image(Color.White, configure: img =>
            {
                img.Sprite = GameResourcesTools.GetIconSprite(type);
                img.PreserveAspect = true;
                img.RaycastTarget = false;
            });
        hud._goodsNames[i] = pill.AddChild("Name").Anchors(new(0f, 0.52f), new(1f, 1f)).Offsets(new(12f, 0f), new(-6f, -2f))
            .Label(string.Empty, 36f, GOODS_NAME_COLOR, Alignment.MiddleCenter, l =>
            {
                l.WordWrap = false;
                l.AutoSize = true;
                l.MinFontSize = TownLayout.MIN_LEGIBLE;
            }).Object.GetComponent<Label>();
        hud._goodsValues[i] = pill.AddChild("Value").Anchors(new(0f, 0f), new(1f, 0.55f)).Offsets(new(GOOD_ICON + 10f, 4f), new(-6f, 0f))
            .Label("0", 46f, Color.White, Alignment.MiddleLeft, l =>
            {
                l.WordWrap = false;
                l.AutoSize = true;
                l.MinFontSize = TownLayout.MIN_LEGIBLE;
            }).Object.GetComponent<Label>();
    }

    private const float GOOD_ICON = 58f;

    private static readonly Color GOODS_NAME_COLOR = new(0.98f, 0.90f, 0.70f);
}
