/*
 * Shows a calendar of daily rewards and grants the one that is due. Build creates the cells in day
 * order and Init collects them into _rewards, so day N sits at index N - 1 throughout. Open paints
 * ticks and glow from the saved day and date, and UpdateMe then keeps the countdown and the button
 * text current. OnPressedContinue grants the reward, moves the saved date on and sets
 * _closeWindow, after which UpdateMe only counts down to closing. The nested DailyRewardItem is a
 * passive cell: it displays what it is told and decides nothing about dates.
 */
using System.Globalization;
using System.Numerics;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Screens;

/// <summary>
/// The daily-reward calendar: one cell per day, the days taken ticked and today's glowing once due. Continue takes
/// today's reward when its date has passed and closes two seconds later; before that it only closes.
/// </summary>
public class DailyRewardsGUI : ScreenSpaceGUI, IDailyRewardsGUI
{
    public const int SORTING_ORDER = 45;
    /// <summary>
    /// The number of cells built. The design data may hold more or fewer rows, so the loops over
    /// both stop at the shorter one.
    /// </summary>
    public const int DAYS = 31;
    public const float CLOSE_SECONDS = 2f;
    public const string TITLE = "daily_rewards_title";

    public RectTransform? _container;
    public Label? _nextRewardText;
    public BaseButton? _btnContinue;
    /// <summary>
    /// Indexed from zero while days count from one: day 1 is _rewards[0].
    /// </summary>
    public readonly List<DailyReward.DailyRewardItem> _rewards = new();
    /// <summary>
    /// True from the moment Continue has handled a due day until the next Open. It starts the
    /// closing delay and also blocks a second press.
    /// </summary>
    public bool _closeWindow;
    public float _closeTimer = CLOSE_SECONDS;
    public GameModel? _gameModel;
    public GameData? _gameData;

    /// <summary>
    /// The countdown and the delayed close both live in UpdateMe, hence the updatable flag; Build
    /// passes the same two settings.
    /// </summary>
    public DailyRewardsGUI()
    {
        _updatable = true;
        _cameraLock = true;
    }

    public IReadOnlyList<DailyReward.DailyRewardItem> Cells => _rewards;

    void IDailyRewardsGUI.Open() => Open();

    public override void Init()
    {
        if (IsNotInitialized)
        {
            _btnContinue?.SetListener(OnPressedContinue);
            // Cleared first so the list holds each cell once. The search includes inactive objects
            // because Build leaves the window inactive.
            _rewards.Clear();
            _rewards.AddRange(SceneObject.GetComponentsInChildren<DailyReward.DailyRewardItem>(includeInactive: true));
        }
        base.Init();
    }

    /// <summary>
    /// Resets the closing state first; a window closed by the delay would otherwise still have
    /// _closeWindow set and shut again on its first update.
    /// </summary>
    public override BaseGUI Open()
    {
        _gameModel = ModelManager.Get<GameModel>();
        _gameData = ModelManager.Get<GameData>();
        _closeTimer = CLOSE_SECONDS;
        _closeWindow = false;
        var rows = Rows;
        // Turns the one-based saved day into an index. Day 4 gives 3, so cells 0 to 2 are ticked
        // and cell 3 glows if its date has passed. Missing game data counts as day 1.
        int today = (_gameData?.DailyRewardDay ?? 1) - 1;
        bool due = IsDue;
        for (int i = 0; i < rows.Count && i < _rewards.Count; i++)
        {
            var cell = _rewards[i];
            // Show switches the glow off, so SetGlow has to come after it.
            cell.Show(rows[i].Day, rows[i].Reward, false);
            cell.SetMark(i < today);
            cell.SetGlow(i == today && due);
        }
        // Scrolls the calendar back to its top and leaves the horizontal position alone.
        if (_container != null) _container.AnchoredPosition = new Vector2(_container.AnchoredPosition.X, 0f);
        return base.Open();
    }

    /// <summary>
    /// An empty list when there is no global balance data, so callers can loop without a null
    /// check.
    /// </summary>
    private static IReadOnlyList<DailyRewardItem> Rows => GameBalance.Global?.DailyRewardItems ?? (IReadOnlyList<DailyRewardItem>)Array.Empty<DailyRewardItem>();

    /// <summary>Strictly after the next reward's date, measured in UTC so a clock change adds no day.</summary>
    private bool IsDue => _gameData != null && Clock.UtcNow > SaveDates.ToUtc(_gameData.NextDailyRewardDate);

    /// <summary>
    /// Falls below zero once the date has passed, and is 0 without game data; UpdateMe treats both
    /// as no time left to wait.
    /// </summary>
    private double SecondsLeft => _gameData == null ? 0d : (SaveDates.ToUtc(_gameData.NextDailyRewardDate) - Clock.UtcNow).TotalSeconds;

    public override void UpdateMe(float deltaTime)
    {
        // After a reward only the delay runs. Returning here keeps the texts as they were, since
        // the saved date has already moved on and the countdown would show the following day.
        if (_closeWindow)
        {
            // Closes on the first update at which the summed frame times reach CLOSE_SECONDS, so
            // slightly late rather than early.
            _closeTimer -= deltaTime;
            if (_closeTimer <= 0f) Close();
            return;
        }
        // Worked out anew on each update, so the button changes from continue to claim while the
        // window is open, without reopening it.
        double left = SecondsLeft;
        if (left > 0d)
        {
            _btnContinue?.SetText(Localization.Localized(Tokens.continue_text));
            if (_nextRewardText != null)
            {
                _nextRewardText.Text = Localization.Localized(Tokens.next_reward) + " " + TimeAndValuesDrawer.GetTimeStr((float)left, true);
                _nextRewardText.SceneObject.SetActive(true);
            }
        }
        else
        {
            // The claim text appears together with hiding the countdown, because there is no
            // waiting time left to show.
            _btnContinue?.SetText(Localization.Localized(Tokens.get_rewards));
            _nextRewardText?.SceneObject.SetActive(false);
        }
        base.UpdateMe(deltaTime);
    }

    // the cells' texts in the new language; the tick and the glow stay as they are
    public override void UpdateLocalization()
    {
        base.UpdateLocalization();
        // A closed window needs no repainting, because Open writes the cells' texts again.
        if (!IsOpened) return;
        var rows = Rows;
        for (int i = 0; i < rows.Count && i < _rewards.Count; i++)
        {
            // Remembered because Show clears the glow. The tick needs no such care, as Show does
            // not touch it.
            bool glow = _rewards[i].Glowing;
            _rewards[i].Show(rows[i].Day, rows[i].Reward, false);
            _rewards[i].SetGlow(glow);
        }
    }

    /// <summary>
    /// Handles a due day once per opening: finds the cell and the design row, grants the reward if
    /// both exist, then advances the date and starts the delayed close.
    /// </summary>
    public virtual void OnPressedContinue()
    {
        // the reward is taken already and the window is on its way out
        if (!IsOpened || _closeWindow) return;
        var data = _gameData ?? ModelManager.Get<GameData>();
        // Due is checked again at the press rather than taken from the button's text, which is
        // only as recent as the last update.
        if (data == null || !IsDue)
        {
            Close();
            return;
        }
        // The cell is found by position and the design row by its Day value. Day 3 uses
        // _rewards[2]; day 32 has no cell among 31, so it ends in the warning below.
        int day = data.DailyRewardDay;
        var cell = day >= 1 && day <= _rewards.Count ? _rewards[day - 1] : null;
        var row = Rows.FirstOrDefault(r => r.Day == day);
        if (cell == null || row == null)
        {
            // the calendar moves on, so a gap in the design data does not hold the player on one day
            Log.Warning($"DailyRewardsGUI: day {day} has no {(row == null ? "design row" : "cell")}; nothing is granted");
        }
        else
        {
            // Updates the cell by hand, since Open will not repaint the calendar before the window
            // closes; the reward then flies from this cell's position.
            cell.SetMark(true);
            cell.SetGlow(false);
            (_gameModel ?? ModelManager.Get<GameModel>())?.ReceiveReward(row.Reward, true, cell.RectTransform?.WorldPosition ?? Vector2.Zero);
        }
        data.IncreaseDailyRewardDate();
        // Set on both branches, granted or not; from here further presses return at the top of the
        // method.
        _closeWindow = true;
        ModelManager.Get<BadgesModel>()?.Update(BadgeNotificationType.DailyReward);
        (_gameModel ?? ModelManager.Get<GameModel>())?.StarTutorial();
    }

    public static DailyRewardsGUI Build(SceneObject? parent = null)
    {
        var builder = WindowBuilder<DailyRewardsGUI>.Create(nameof(DailyRewardsGUI), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: true, aboveWindowOpened: true, metaHUDWindow: true, cameraLock: true, updatable: true)
            .Backdrop()
            .PlacePanel(p => p.Anchors(new(0.03f, 0.08f), new(0.97f, 0.92f)).Offsets(default, default))
            .Scale()
            .Content((panel, w) =>
            {
                ScreenParts.Framed(panel);
                // Receives the localisation key, not a finished title.
                DialogTexts.Localized(ScreenParts.Text(panel, "Title", new(0f, 0.925f), new(1f, 0.985f), 80f, ScreenParts.TITLE, 60f, wrap: false), TITLE);
                var scroll = panel.AddChild("Scroll").Anchors(new(0f, 0.15f), new(1f, 0.92f)).Offsets(new(36f, 0f), new(-36f, 0f))
                    .ScrollView().Object.GetComponent<ScrollView>()!;
                // Five columns put the 31 cells into seven rows, the last holding a single day. A
                // full row is 5 x 206 + 4 x 14 = 1086 units wide, which matters when a cell's size
                // or the spacing changes.
                var grid = UiBuilder.Wrap(scroll.Content!.SceneObject).AddChild("Days").Size(0f, 0f)
                    .Grid(new(DailyReward.DailyRewardItem.WIDTH, DailyReward.DailyRewardItem.HEIGHT), 5, new(14f, 12f),
                        new Padding(0f, 0f, 10f, 20f), fitContent: true, childAlignment: Alignment.TopCenter);
                // The scroll's content, kept so that Open can move it back to the top.
                w._container = scroll.Content;
                // The order matters: Init collects the cells as they stand under the grid, and
                // index N - 1 must be day N.
                for (int day = 1; day <= DAYS; day++) DailyReward.DailyRewardItem.Build(grid.Object, day);
                w._nextRewardText = ScreenParts.Text(panel, "NextReward", new(0f, 0.095f), new(1f, 0.145f), 52f, ScreenParts.TEXT, 60f, wrap: false);
                w._btnContinue = ScreenParts.Button(panel, "Continue", new(0.25f, 0.02f), new(0.75f, 0.09f), UiSprites.ButtonPrimary, 60f);
            });
        var window = builder.Build();
        // Continue is the calendar's only way out, so a tap on the backdrop and Esc press it
        var back = window.SceneObject.GetComponentInChildren<WindowBack>(includeInactive: true);
        if (back != null && window._btnContinue != null) back._closeWindowButton = window._btnContinue;
        window.SceneObject.SetActive(false);
        return window;
    }
}

/// <summary>The daily calendar's pieces.</summary>
public static class DailyReward
{
    /// <summary>One day of the calendar: its number, the reward's icon on a back tinted by kind, its amount, the tick and the glow.</summary>
    public class DailyRewardItem : BaseGUIBehaviour
    {
        /// <summary>
        /// The card is inset by GLOW_RIM on each side, so a cell of 206 by 230 holds a card of 186
        /// by 210.
        /// </summary>
        public const float WIDTH = 206f, HEIGHT = 230f, GLOW_RIM = 10f;

        public Label? _day, _value;
        public Image? _itemImage, _itemBack;
        public SceneObject? _mark;
        public SceneObject? _notificationBundle;
        public SceneObject? _cardGlow;
        /// <summary>
        /// The first two colours tint currency rewards and the other four tint workers by class.
        /// </summary>
        public Color _potionColor = ArtPalette.PotionViolet.Light;
        public Color _hardColor = ArtPalette.GemCyan.Light;
        public Color _commonColor = ArtPalette.GrassLight.Base;
        public Color _rareColor = ArtPalette.RoofBlue.Light;
        public Color _epicColor = ArtPalette.PotionViolet.Base;
        public Color _legendaryColor = ArtPalette.Gold.Base;

        /// <summary>
        /// Read from the object's own active state, so there is no second flag to keep in step; a
        /// missing object counts as not marked.
        /// </summary>
        public bool Marked => _mark?.ActiveSelf == true;
        public bool Glowing => _cardGlow?.ActiveSelf == true;

        /// <summary>
        /// Paints the day, amount, icon and tint, and always ends with the glow off. The tick is
        /// left to SetMark, so a repaint does not lose it.
        /// </summary>
        public void Show(int day, Reward reward, bool isNew)
        {
            if (_day != null) _day.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", Localization.Localized(Tokens.day), day);
            if (_value != null)
            {
                // A single item shows no amount: 1 hides the label, 5 shows "x5".
                bool shown = reward.Value > 1f;
                if (shown) _value.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", reward.Value);
                _value.SceneObject.SetActive(shown);
            }
            _notificationBundle?.SetActive(isNew);
            SetGlow(false);
            switch (reward.Type)
            {
                case RewardTypes.Worker:
                    // A class outside these four gives null rather than a colour, and the back
                    // then keeps the tint it has.
                    var back = reward.WorkerType.GetWorkerClass() switch
                    {
                        WorkerClasses.Common => _commonColor,
                        WorkerClasses.Rare => _rareColor,
                        WorkerClasses.Epic => _epicColor,
                        WorkerClasses.Legendary => _legendaryColor,
                        _ => (Color?)null,
                    };
                    if (back is { } c && _itemBack != null) _itemBack.Color = c;
                    // The icon is looked up by name, "Icon" followed by the worker type's name, so
                    // renaming an enum member also changes the sprite that is asked for.
                    if (_itemImage != null) _itemImage.Sprite = GameResourcesTools.GetIconSprite("Icon" + reward.WorkerType);
                    break;
                case RewardTypes.Currency:
                    if (_itemBack != null)
                    {
                        // Only these two currencies have a tint of their own; others keep the
                        // colour already on the back, which is the bone tone when the cell is new.
                        if (reward.CurrencyType == CurrencyTypes.Hard) _itemBack.Color = _hardColor;
                        else if (reward.CurrencyType == CurrencyTypes.Potion) _itemBack.Color = _potionColor;
                    }
                    if (_itemImage != null) _itemImage.Sprite = GameResourcesTools.GetIconSprite("Icon" + reward.CurrencyType);
                    break;
            }
        }

        public void SetMark(bool mark) => _mark?.SetActive(mark);

        public void SetGlow(bool flag) => _cardGlow?.SetActive(flag);

        /// <summary>
        /// Later children lie over earlier ones, so the order of the blocks below is part of the
        /// look: glow, card, its contents, tick, then the dot. The images take no raycasts, leaving
        /// touches to the scroll around them.
        /// </summary>
        public static DailyRewardItem Build(SceneObject parent, int day)
        {
            var root = UiBuilder.Node("Day" + day, parent).Anchor(0.5f, 0.5f).Pivot(0.5f, 0.5f).Size(WIDTH, HEIGHT);
            var item = root.Object.AddComponent<DailyRewardItem>();
            // the glow lies behind the card and shows as a bright rim around it, inside the cell
            item._cardGlow = root.AddChild("Glow").Stretch()
                .Image(ArtPalette.EnergyYellow.Base, ScreenParts.Ui(UiSprites.PanelCard), ImageType.Sliced, i => i.RaycastTarget = false).Object;
            item._cardGlow.SetActive(false);
            var card = root.AddChild("Card").Stretch(GLOW_RIM)
                .Image(Color.White, ScreenParts.Ui(UiSprites.PanelCard), ImageType.Sliced, i => i.RaycastTarget = false);
            // Kept on one line with automatic sizing, since the word for "day" differs in length
            // between languages.
            item._day = card.AddChild("Day").Anchors(new(0f, 0.8f), new(1f, 0.98f)).Offsets(new(6f, 0f), new(-6f, 0f))
                .Label(string.Empty, 38f, ScreenParts.TITLE, Alignment.MiddleCenter, l => { l.WordWrap = false; l.AutoSize = true; })
                .Object.GetComponent<Label>();
            item._itemBack = card.AddChild("Back").Anchors(new(0.12f, 0.22f), new(0.88f, 0.8f)).Offsets(default, default)
                .Image(ArtPalette.Bone.Base, ScreenParts.Ui(UiSprites.PanelCard), ImageType.Sliced, i => i.RaycastTarget = false)
                .Object.GetComponent<Image>();
            // Starts without a sprite; Show supplies it.
            item._itemImage = card.AddChild("Icon").Anchors(new(0.18f, 0.26f), new(0.82f, 0.76f)).Offsets(default, default)
                .Image(Color.White, configure: i => { i.PreserveAspect = true; i.RaycastTarget = false; }).Object.GetComponent<Image>();
            item._value = card.AddChild("Value").Anchors(new(0f, 0.02f), new(1f, 0.22f)).Offsets(new(6f, 0f), new(-6f, 0f))
                .Label(string.Empty, 40f, ScreenParts.TITLE, Alignment.MiddleCenter, l => { l.WordWrap = false; l.AutoSize = true; })
                .Object.GetComponent<Label>();
            // a taken day is dimmed under a large tick
            var mark = card.AddChild("Mark").Stretch(6f).Image(ArtPalette.Ink.WithAlpha(0.55f), ScreenParts.Ui(UiSprites.PanelCard), ImageType.Sliced, i => i.RaycastTarget = false);
            mark.AddChild("Tick").Anchors(new(0.15f, 0.2f), new(0.85f, 0.8f)).Offsets(default, default)
                .Image(Color.White, configure: i => { i.Sprite = GameResourcesTools.GetIconSprite("MarkImage"); i.PreserveAspect = true; i.RaycastTarget = false; });
            item._mark = mark.Object;
            item._mark.SetActive(false);
            // Anchored and pivoted at the top right corner, then moved by 6 units each way, so the
            // dot overhangs the card slightly.
            item._notificationBundle = card.AddChild("New").Anchor(1f, 1f).Pivot(1f, 1f).Position(6f, 6f).Size(48f, 48f)
                .Image(Color.White, ScreenParts.Ui(UiSprites.BadgeDot), configure: i => i.RaycastTarget = false).Object;
            item._notificationBundle.SetActive(false);
            return item;
        }
    }
}
