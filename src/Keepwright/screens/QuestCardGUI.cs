/*
 * Shows a single quest as a card with two looks, a running one with a progress bar and a finished
 * one with a collect button. Init must come first: it binds the quest, wires the buttons and ends
 * in Redraw, which compares count, goal, state and act with what was last drawn and returns early
 * when they match. Otherwise Redraw fills the text, has DrawProgress pick numbers and icon by the
 * kind of goal, and switches the containers. Collect hands a copy of the rewards to the chest
 * window and announces the press. Build makes the node tree and fills the fields the other methods
 * use.
 */
using System.Globalization;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;
using Time = Keepwright.Engine.Platform.Time;

namespace Keepwright.Screens;

/// <summary>One task of the quest panel: its text, count, bar and icon, and a collect button once it is Completed.</summary>
public class QuestCardGUI : BaseGUIBehaviour
{
    public const float WIDTH = 800f, HEIGHT = QuestsGUI.CARD_HEIGHT;
    /// <summary>The quest whose reward is topped up so that the first building can be upgraded right after it.</summary>
    public const int FIRST_UPGRADE_QUEST = 1230;

    /// <summary>
    /// Holds the bar and its text; Redraw keeps it active only while the quest is InProgress, and
    /// the completed container takes its place in any other state.
    /// </summary>
    public SceneObject? _containerActiveQuest;
    public SceneObject? _containerCompletedQuest;
    public Label? _description;
    public Label? _progressInfo;
    public Slider? _progressSlider;
    public BaseButton? _btnCollect;
    public BaseButton? _btnQuestDetails;
    public Image? _iconQuest;
    public Image? _arrow;
    /// <summary>
    /// Null until Init; until then Redraw and Relocalize return at once, and Collect only announces
    /// the press.
    /// </summary>
    public BaseQuestHandler? _quest;

    // what the card shows, so that a redraw after an event that changed nothing here builds no text
    private (float Count, float Need, QuestState State, int Act) _drawn = (float.NaN, float.NaN, QuestState.None, -1);
    /// <summary>
    /// Frame of the last press that went on to the chest; Collect compares it with the current
    /// frame to drop a second press in the same one.
    /// </summary>
    private int _collectFrame = -1;

    public BaseQuestHandler? Quest => _quest;
    /// <summary>The icon key last drawn (empty before a goal with an icon).</summary>
    public string IconKey { get; private set; } = string.Empty;
    /// <summary>The Completed look with its collect button is shown.</summary>
    public bool CompletedLook => _containerCompletedQuest?.ActiveSelf == true;
    public BaseButton? CompleteButton => _btnCollect;

    /// <summary>
    /// Can be called again to show another quest on the same card, so it first undoes what Redraw
    /// only ever switches one way: the battle caption of a boss quest and the arrow of a completed
    /// one.
    /// </summary>
    public void Init(BaseQuestHandler quest)
    {
        _btnQuestDetails?.SetListener(OnPressedQuestDetails);
        _btnCollect?.SetListener(Collect);
        _btnCollect?.SetText(Localization.Localized(Tokens.get_richer));
        _quest = quest;
        if (_progressSlider != null) _progressSlider.Value = 0f;
        _arrow?.SceneObject.SetActive(false);
        // NaN equals nothing, itself included, so the comparison in Redraw is sure to fail and the
        // new quest is drawn even if its numbers match those of the previous one.
        _drawn = (float.NaN, float.NaN, QuestState.None, -1);
        Redraw();
        SceneObject.SetActive(true);
    }

    /// <summary>Not the per-frame update: a plain redraw.</summary>
    public void UpdateMe() => Redraw();

    /// <summary>A new language: the texts again.</summary>
    public void Relocalize()
    {
        if (_quest == null) return;
        // A boss quest that is past InProgress keeps its battle caption in the new language;
        // others get the usual collect caption.
        _btnCollect?.SetText(Localization.Localized(_quest.ActionType == QuestAction.DefeatBoss && _quest.State != QuestState.InProgress
            ? Tokens.to_battle : Tokens.get_richer));
        // The language is not part of the drawn key, so without this reset Redraw would see no
        // change and leave the old texts.
        _drawn = (float.NaN, float.NaN, QuestState.None, -1);
        Redraw();
    }

    public void Redraw()
    {
        var quest = _quest;
        if (quest == null) return;
        var state = quest.State;
        // The act is part of the key because the arrow depends on it; with no GameData it counts
        // as 0, which shows no arrow.
        int act = ModelManager.Get<GameData>()?.CurrentAct ?? 0;
        var key = (Count(quest), quest.NeedCount, state, act);
        if (key == _drawn) return;
        _drawn = key;

        // The key is stored before drawing, so anything new that the card displays must also be
        // added to the key, or its changes will go unnoticed.
        if (_description != null) _description.Text = quest.GetLocalizedDescription();
        DrawProgress(quest, state);

        if (state == QuestState.InProgress)
        {
            _containerActiveQuest?.SetActive(true);
            _containerCompletedQuest?.SetActive(false);
            _arrow?.SceneObject.SetActive(false);
            return;
        }
        // States other than InProgress all get the completed look, but Collect opens the chest for
        // Completed alone.
        _containerActiveQuest?.SetActive(false);
        _containerCompletedQuest?.SetActive(true);
        if (quest.ActionType == QuestAction.DefeatBoss) _btnCollect?.SetText(Localization.Localized(Tokens.to_battle));
        if (act == 1) _arrow?.SceneObject.SetActive(true);
    }

    // the text, bar and icon of the quest's goal; a goal without a row, or a handler of another class, leaves them
    private void DrawProgress(BaseQuestHandler quest, QuestState state)
    {
        float count = Count(quest);
        float need = quest.NeedCount;
        // A boss quest has no case here, so its progress text and icon stay as they were and the
        // bar keeps the 0 that Init gave it.
        switch (quest.ActionType)
        {
            case QuestAction.ProductionCompleted:
                Show(Plain(count, need), count, need, state, "IconSoft");
                break;
            case QuestAction.CollectCurrency:
            case QuestAction.CurrencySpent:
                if (quest is not CurrencyQuestHandler currency) return;
                // Currency amounts go through the rounding formatter, unlike the plain numbers of
                // the other goals; the bar still uses the unrounded values.
                Show(TimeAndValuesDrawer.GetRoundedValueStr(count) + "/" + TimeAndValuesDrawer.GetRoundedValueStr(need),
                    count, need, state, "Icon" + currency.CurrencyType);
                break;
            case QuestAction.BuildBuilding:
                if (quest is not BuildBuildingQuestHandler build) return;
                Show(Plain(count, need), count, need, state, "Icon" + build.BuildingType);
                break;
            case QuestAction.AddDweller:
                if (quest is not AddDwellerQuestHandler dweller) return;
                // With one building the card counts towards NeedCount under that building's icon.
                // Otherwise it counts towards the number of buildings under the house icon: a
                // BuildingCount of 3 and a count of 2 read "2/3".
                if (dweller.BuildingCount == 1)
                    Show(Plain(count, need), count, need, state, "Icon" + dweller.GetBuildingType());
                else
                    Show(Plain(count, dweller.BuildingCount), count, dweller.BuildingCount, state, "Icon" + nameof(Tokens.House));
                break;
            case QuestAction.SetCollector:
                if (quest is not SetCollectorQuestHandler) return;
                Show(Plain(count, need), count, need, state, "IconCollector");
                break;
            case QuestAction.UpgradeWorker:
                if (quest is not WorkerUpgradeQuestHandler worker) return;
                // A goal above 1 gets the general upgrade icon, while a goal of 1 shows the icon
                // of the worker type in question; building upgrades below follow the same rule.
                Show(Plain(count, need), count, need, state, need > 1f ? "IconUpgradeWorkers" : "Icon" + worker.WorkerType);
                break;
            case QuestAction.UpgradeBuilding:
                if (quest is not BuildingUpgradeQuestHandler upgrade) return;
                Show(Plain(count, need), count, need, state, need > 1f ? "IconUpgradeBuildings" : "Icon" + upgrade.BuildingType);
                break;
            case QuestAction.CollectBuildingCard:
            case QuestAction.GetDwellersCap:
                Show(Plain(count, need), count, need, state, "IconHouse");
                break;
            case QuestAction.CollectWorkerCard:
                Show(Plain(count, need), count, need, state, "IconCards");
                break;
            case QuestAction.CollectDwellers:
                Show(Plain(count, need), count, need, state, "Icon" + nameof(Tokens.House));
                break;
            case QuestAction.WinBattle:
                Show(Plain(count, need), count, need, state, "IconBattle");
                break;
        }
    }

    // the saved status carries the count
    private static float Count(BaseQuestHandler quest) => quest.Status?.CurrentCount ?? quest.CurrentCount;

    /// <summary>
    /// The divisor is passed apart from the quest because it is not always NeedCount. A count of 3
    /// with a divisor of 4 sets the bar to 0.75; a divisor of 0 is never divided by.
    /// </summary>
    private void Show(string text, float count, float divisor, QuestState state, string icon)
    {
        if (_progressInfo != null) _progressInfo.Text = text;
        // a goal of nothing shows an empty bar while it runs and a full one once it is reached
        if (_progressSlider != null)
            _progressSlider.Value = divisor != 0f ? count / divisor : state == QuestState.Completed ? 1f : 0f;
        IconKey = icon;
        if (_iconQuest != null) _iconQuest.Sprite = GameResourcesTools.GetIconSprite(icon);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every device: 2.5 of 10 reads
    /// "2.5/10".
    /// </summary>
    private static string Plain(float count, float divisor) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/", count) + string.Format(CultureInfo.InvariantCulture, "{0}", divisor);

    /// <summary>
    /// Opens the quest's chest while it is Completed (once per frame, so a double tap opens one), topping the
    /// first-upgrade quest's rewards up to what the first building lacks; the press is always announced.
    /// </summary>
    public void Collect()
    {
        var quest = _quest;
        // A later frame's press is accepted again for as long as the quest stays Completed, since
        // nothing here changes its state.
        if (quest != null && quest.ActionType != QuestAction.DefeatBoss && quest.State == QuestState.Completed
            && _collectFrame != Time.FrameCount)
        {
            _collectFrame = Time.FrameCount;
            var rewards = new List<Reward>(quest.Rewards);
            // Runs before the chest opens, so the added cards and potions are in the list the
            // chest receives.
            if (quest.ID == FIRST_UPGRADE_QUEST) TopUpFirstUpgrade(rewards);
            var chest = GameGUI.Get<ReceivingRewardsUI>();
            if (chest != null) chest.Open(rewards, ChestType.QuestChest, quest);
            else Log.Warning($"QuestCardGUI: there is no reward chest for quest {quest.ID}");
        }
        // Outside the condition on purpose of order: for a boss quest, or a second press in one
        // frame, this event is all that a press does.
        AppEventsProvider.TriggerEvent(MetaEvents.OnPressQuestCollect);
    }

    // the design row stays as it is: the chest gets its own list
    private static void TopUpFirstUpgrade(List<Reward> rewards)
    {
        var building = ModelManager.Get<BuildingContainer>()?.GetBuildingModel(BuildingTypes.Building1);
        if (building == null) return;
        // With 10 cards needed and 7 held, 3 are missing and a building reward ending in "_3" is
        // added; with enough cards nothing is.
        int missing = building.NeedCardCount - building.CurrentCardCount;
        if (missing > 0) rewards.Add(new Reward($"{Reward.BUILDING_PREFIX}{BuildingTypes.Building1}_{missing}"));
        var game = ModelManager.Get<GameModel>();
        // Leaves the potions alone if the player can already pay for the upgrade; cards added
        // above stay in the list either way.
        if (game == null || game.EnoughCurrency(CurrencyTypes.Potion, building.PriceUpgrade)) return;
        int i = rewards.FindIndex(r => r.Type == RewardTypes.Currency && r.CurrencyType == CurrencyTypes.Potion);
        // The first potion reward is replaced by one worth the full upgrade price, not by the
        // difference: a reward of 20 with a price of 50 becomes 50. A list without a potion reward
        // gets none.
        if (i >= 0) rewards[i] = new Reward(string.Format(CultureInfo.InvariantCulture, "{0}_{1}", CurrencyTypes.Potion, building.PriceUpgrade));
    }

    public void OnPressedQuestDetails() { }

    public static QuestCardGUI Build()
    {
        // The anchors stretch the card across its parent, so only the height is fixed here, and
        // the layout element reports the same height to a parent layout.
        var root = UiBuilder.Node("QuestCard", null).Anchors(new(0f, 1f), new(1f, 1f)).Pivot(0.5f, 1f).Size(0f, HEIGHT)
            .LayoutElement(preferredHeight: HEIGHT)
            .Image(Color.White, ScreenParts.Ui(UiSprites.PanelCard), ImageType.Sliced).Button();
        var card = root.Object.AddComponent<QuestCardGUI>();
        card._btnQuestDetails = ScreenParts.Wrap(root, null);
        // The whole card is a button, and this keeps a press on its body silent.
        card._btnQuestDetails._soundType = SoundTypes.None;

        var iconBack = root.AddChild("IconBack").Anchor(0f, 0.5f).Pivot(0f, 0.5f).Position(16f, 0f).Size(120f, 120f);
        // The icon is not a raycast target, so a press on it reaches the card's button beneath.
        card._iconQuest = iconBack.AddChild("Icon").Stretch()
            .Image(Color.White, configure: i => { i.PreserveAspect = true; i.RaycastTarget = false; }).Object.GetComponent<Image>();

        card._description = root.AddChild("Description").Anchors(new(0f, 0.42f), new(1f, 1f)).Offsets(new(152f, 0f), new(-16f, -4f))
            .Label(string.Empty, 40f, ScreenParts.TEXT, Alignment.MiddleLeft, l => { l.WordWrap = true; l.AutoSize = true; l.MinFontSize = TownLayout.MIN_LEGIBLE; })
            .Object.GetComponent<Label>();

        var active = root.AddChild("Active").Anchors(new(0f, 0f), new(1f, 0.42f)).Offsets(new(152f, 12f), new(-16f, -2f));
        card._containerActiveQuest = active.Object;
        var track = active.AddChild("Bar").Stretch().Image(Color.White, ScreenParts.Ui(UiSprites.BarTrack), ImageType.Sliced,
            i => i.RaycastTarget = false);
        card._progressSlider = track.AddChild("Slider").Stretch(6f)
            .Slider(0f, Color.White, null, SliderDirection.LeftToRight, ScreenParts.Ui(UiSprites.BarFill)).Object.GetComponent<Slider>();
        card._progressInfo = track.AddChild("Text").Stretch()
            .Label(string.Empty, 36f, Color.White, Alignment.MiddleCenter, l => { l.WordWrap = false; l.AutoSize = true; l.MinFontSize = TownLayout.MIN_LEGIBLE; })
            .Object.GetComponent<Label>();

        // Reaches up to 0.5 of the height where the active container ends at 0.42; the two
        // overlap, which is why Redraw shows one at a time.
        var completed = root.AddChild("Completed").Anchors(new(0f, 0f), new(1f, 0.5f)).Offsets(new(152f, 10f), new(-16f, -4f));
        card._containerCompletedQuest = completed.Object;
        card._btnCollect = ScreenParts.Button(completed, "Collect", new(0.45f, 0f), new(1f, 1f), UiSprites.ButtonPrimary, 40f);
        // A child of the collect button, so it disappears with the completed container; its
        // right-hand pivot puts it just outside the button's left edge.
        card._arrow = UiBuilder.Node("Arrow", card._btnCollect.SceneObject).Anchor(0f, 0.5f).Pivot(1f, 0.5f).Position(-10f, 0f).Size(90f, 100f)
            .Rotation(90f)
            .Image(Color.White, ScreenParts.Ui(UiSprites.TutorialArrow), configure: i => { i.PreserveAspect = true; i.RaycastTarget = false; })
            .Object.GetComponent<Image>();
        // A fresh card starts with the running look, until Init draws the real state.
        completed.Object.SetActive(false);
        return card;
    }
}
