/*
 * Tests the notification overlay, which queues cards for finished buildings, new quests and new
 * workers and shows them one at a time. Short scripts of queueing, updates and taps check the
 * order of the cards, the delay before the continue button and the moment the overlay closes.
 * Other tests fill a single card directly and compare its label, text and sprite. The fixture
 * loads the scene, then initialises the GUI, and only then can the overlay be fetched. One list of
 * trace letters is shared by the event handlers and the script runner.
 */
using Keepwright.Tests.State;
using Keepwright.App;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Gui;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Tests.Gui;

/// <summary>
/// Replaces ShowWorker without calling the base, so a test can count the calls and the model's own
/// effect does not run. With Shown left null the call does nothing.
/// </summary>
public sealed class RecordingWorker : WorkerModel
{
    public Action? Shown;
    public RecordingWorker(WorkerTypes type) : base(type, StateFixture.Links) { }
    public override void ShowWorker() => Shown?.Invoke();
}

/// <summary>
/// Fixes the building count at one, which makes the quest card look for a single building; passing
/// null covers the case where that building cannot be found.
/// </summary>
public sealed class OneBuildingDwellerQuest(QuestData data, BuildingModel? building) : AddDwellerQuestHandler(data)
{
    public override int BuildingCount => 1;
    public override BuildingModel? GetBuildingModel() => building;
}

/// <summary>The overlay with its three cards, as the town scene holds it; the cards' delays run on hand-stepped updates.</summary>
public class NotificationTests : GuiFixture
{
    private readonly NotificationUI _overlay;
    private readonly List<string> _trace = new();

    /// <summary>
    /// The scene must be built before Init, and the overlay can be fetched only after it. The
    /// handlers write "R" with the quest id and "X" into the trace, so their order in the text is
    /// the order in which the events fired.
    /// </summary>
    public NotificationTests()
    {
        LoadScenes(meta: meta =>
        {
            AddWindow<FakeHud>(meta, 20);
            NotificationUI.Build(meta);
        });
        GameGUI.Init();
        _overlay = GameGUI.Get<NotificationUI>()!;
        AppEventsProvider.Action += (e, args) =>
        {
            if (Equals(e, MetaEvents.QuestReceived)) _trace.Add("R" + args[0]);
        };
        _overlay.Closed += () => _trace.Add("X");
    }

    public override void Dispose()
    {
        // The handler was added to a static event, so without the reset it would outlive this test
        // and keep writing into its trace.
        AppEventsProvider.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The goal defaults to 5, which is why most card rows below read "/ 5"; callers override only
    /// the fields their case depends on.
    /// </summary>
    private static QuestData Row(int id, QuestAction action = QuestAction.BuildBuilding, int count = 5, string var2 = "", string name = "",
        string var1 = "") =>
        new() { ID = id, QuestAction = action, ActionCount = count, Var1 = var1, Var2 = var2, CustomName = name, QuestType = QuestType.Task, Act = 1 };

    /// <summary>
    /// Gives one bracketed entry: the card letter with the building's enum number or the quest id,
    /// then "c" if the continue button can be seen. "[B1]" is building 1 still in its delay,
    /// "[B1c]" the same card ready for a tap, and "[-]" no card.
    /// </summary>
    private string Visible()
    {
        string subject = _overlay._currentWidget switch
        {
            NotificationsNewBuilding b => "B" + (int)b._buildings[b._currentBuilding].Type,
            NotificationsNewQuest q => "Q" + q._quest!.ID,
            NotificationsNewWorker => "W",
            _ => "-",
        };
        return "[" + subject + (_overlay._btnContinue!.SceneObject.ActiveInHierarchy ? "c" : "") + "]";
    }

    // b1/b2 finish a building, q1/q2 queue a quest, w a worker; u is a frame of 1.1 s, c a tap on continue
    // (a tap on a hidden button is "!"), ? looks. R is a quest announced, S a worker's boost given (never by
    // its card: the worker had it when gained), X the overlay closed.
    [Theory]
    [InlineData("b1 b2 u c u c u", "[B1c] [B2] [B2c] [-] X[-]")]
    [InlineData("q1 q2 u c u c u", "[Q1c] [Q2] [Q2c] [-] R1R2X[-]")]
    [InlineData("q1 u w ? u c ? u c u", "[Q1c] [Q1] [Q1c] [W] [W] [Wc] [-] R1X[-]")]
    [InlineData("q1 u c q2 ? u c u", "[Q1c] [-] [Q2] [Q2c] [-] R1R2X[-]")]
    [InlineData("q1 u c u q2 ? u c u", "[Q1c] [-] R1X[-] [Q2] [Q2c] [-] R2X[-]")]
    [InlineData("b1 c c ? u c", "! ! [B1] [B1c] [-]")]
    [InlineData("b1 q1 b2 u c u c u c u", "[B1c] [Q1] [Q1c] [B2] [B2c] [-] R1X[-]")]
    public void Cards(string script, string expected)
    {
        // Cards keep the order in which they were queued, whatever their kind: b1 q1 b2 shows B1,
        // Q1, B2. Quests are announced only as the overlay closes, so q1 q2 ends in "R1R2X". The
        // tap on the last card leaves "[-]" and the closing waits for the next update: q2 queued
        // before that update joins the same run, while q2 queued after it opens the overlay afresh
        // and gives a separate "R2X".
        var worker = new RecordingWorker(WorkerTypes.Buffoon) { Shown = () => _trace.Add("S") };
        var steps = new List<string>();
        foreach (var step in script.Split(' '))
        {
            // Cleared at each step, so an entry holds only the events its own step caused. The
            // queueing steps use continue and leave no entry; a "?" matches no case and falls
            // through to the look at the end.
            _trace.Clear();
            switch (step)
            {
                case "b1": _overlay.OpenBuildingComplete(new BuildingModel { Type = BuildingTypes.Building1 }); continue;
                case "b2": _overlay.OpenBuildingComplete(new BuildingModel { Type = BuildingTypes.Building2 }); continue;
                case "q1": _overlay.OpenNewQuest(new BuildBuildingQuestHandler(Row(1))); continue;
                case "q2": _overlay.OpenNewQuest(new BuildBuildingQuestHandler(Row(2))); continue;
                case "w": _overlay.OpenNewWorker(worker); continue;
                // The step of 1.1 s is long enough to bring up the continue button, as "[B2]"
                // turning into "[B2c]" shows.
                case "u": GameGUI.UpdateMe(1.1f); break;
                case "c":
                    // The tap is recorded but not sent, as a player could not press a hidden
                    // button. For "b1 c c ? u c" both early taps give "!" and the card is still
                    // there afterwards.
                    if (!_overlay._btnContinue!.SceneObject.ActiveInHierarchy)
                    {
                        steps.Add("!");
                        continue;
                    }
                    _overlay._btnContinue.SimulateClick();
                    break;
            }
            // The trace goes in front of the view, so "R1X[-]" reads as quest 1 announced, overlay
            // closed, nothing shown.
            steps.Add(string.Concat(_trace) + Visible());
        }
        Assert.Equal(expected, string.Join(" ", steps));
        // A script may end on the tap, before the update that closes the overlay; the emptied
        // queues can be expected only after closing.
        if (_overlay.IsOpened) return;
        // once closed every card's queue is empty and back at its start
        var building = _overlay._widgets.OfType<NotificationsNewBuilding>().Single();
        var quest = _overlay._widgets.OfType<NotificationsNewQuest>().Single();
        var workers = _overlay._widgets.OfType<NotificationsNewWorker>().Single();
        // Each pair is the current index and the queue length. Both must return to zero, or the
        // next opening would start past the first card.
        Assert.Equal((0, 0), (building._currentBuilding, building._buildings.Count));
        Assert.Equal((0, 0), (quest._currentQuest, quest._quests.Count));
        Assert.Equal((0, 0), (workers._currentWorker, workers._workers.Count));
        Assert.Empty(_overlay._widgetsStack);
        Assert.Empty(_overlay._widgetsExecuteStack);
    }

    [Fact]
    public void The_building_card_shows_its_building_and_the_continue_text()
    {
        _overlay.OpenBuildingComplete(new BuildingModel { Type = BuildingTypes.Building2 });
        var card = _overlay._widgets.OfType<NotificationsNewBuilding>().Single();
        Assert.True(_overlay.IsOpened && card.IsOpened);
        Assert.Equal(Localization.Localized(Tokens.new_building), card.Label!.Text);
        Assert.Equal(Localization.Localized("desc_Building2"), card.Description!.Text);
        Assert.Equal(Localization.Localized("Building2"), card._buildingName!.Text);
        Assert.Equal("buildings/Building2", card.Image!.Sprite!.Name);
        Assert.Equal(Localization.Localized(Tokens.continue_text), _overlay._btnContinue!.Text);
        // Label, description and sprite lookups must all succeed without an error in the log.
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// The two colours mark the progress number: red while the quest runs, green once its status is
    /// completed.
    /// </summary>
    private const string RED = "<color=#E02D2D>";
    private const string GREEN = "<color=#30AB54>";

    /// <summary>
    /// Each row holds the case name, which Quest turns into a handler, then the expected label,
    /// description and sprite name.
    /// </summary>
    public static TheoryData<string, string, string, string> QuestRows()
    {
        string R(float v) => TimeAndValuesDrawer.GetRoundedValueStr(v);
        // The colour follows the status and not the numbers: "production done" is green at 3 of 5,
        // while "dwellers one" stays red at 7 of 5. That 7 is the building's own dweller count,
        // used in place of the 3 set on the quest; without a building the card falls back to 3 and
        // the general picture. The currency goal is read from Var2, so 25000 replaces the 5, and
        // the unreadable "lots" becomes 0. The boss row is 0 of 1 whatever the counts.
        var data = new TheoryData<string, string, string, string>
        {
            { "production", Localization.Localized("production_complete_Building3"), RED + "3</color> / 5", "sprites/Soft" },
            { "production done", Localization.Localized("production_complete_Building3"), GREEN + "3</color> / 5", "sprites/Soft" },
            { "currency", Localization.Localized("collect_currency_Potion"), RED + R(1500f) + "</color> / " + R(25000f), "sprites/Potion" },
            { "currency bad goal", Localization.Localized("collect_currency_Potion"), RED + R(1500f) + "</color> / " + R(0f), "sprites/Potion" },
            { "build", Localization.Localized("build_Building3"), RED + "3</color> / 5", "buildings/Building3" },
            { "dwellers several", Localization.Localized("quest_AddDweller"), RED + "3</color> / 5", "sprites/Add_dwellers_image" },
            { "dwellers one", Localization.Localized("quest_AddDweller"), RED + "7</color> / 5", "buildings/Building4" },
            { "dwellers one missing", Localization.Localized("quest_AddDweller"), RED + "3</color> / 5", "sprites/Add_dwellers_image" },
            { "boss", Localization.Localized(Tokens.defeat_boss_quest), RED + "0</color> / 1", "sprites/Boss_1" },
            { "collector", Localization.Localized("my_collector_quest"), RED + " 3</color> / 5", "characters/Collector" },
            { "worker", Localization.Localized("quest_UpgradeWorker"), RED + "3</color> / 5", "characters/Buffoon" },
            { "upgrade", Localization.Localized("quest_UpgradeBuilding"), RED + "3</color> / 5", "buildings/Building3" },
            { "building cards", Localization.Localized("quest_CollectBuildingCard"), RED + " 3</color> / 5", "icons/IconHouse" },
            { "worker cards", Localization.Localized("quest_CollectWorkerCard"), RED + " 3</color> / 5", "icons/IconCards" },
            { "unhandled", "before", "before", "icons/IconKing" },
            { "wrong handler", "before", "before", "icons/IconKing" },
        };
        return data;
    }

    // every card reads a quest that runs, with its status attached
    private static BaseQuestHandler Handler(string row) =>
        Quest(row).SetStatus(new QuestStatus(QuestType.Task, 1, 1, QuestState.InProgress));

    /// <summary>
    /// Maps a case name to a quest. A name not listed falls into the last arm, which serves "wrong
    /// handler": the action says build, but the object is only the base class, so the card cannot
    /// read a building from it.
    /// </summary>
    private static BaseQuestHandler Quest(string row) => row switch
    {
        "production" or "production done" => new ProductionCompletedQuestHandler(Row(1, QuestAction.ProductionCompleted, var1: "Building3")),
        "currency" => new CollectCurrencyQuestHandler(Row(1, QuestAction.CollectCurrency, 5, "25000", var1: "Potion")),
        "currency bad goal" => new CollectCurrencyQuestHandler(Row(1, QuestAction.CollectCurrency, 5, "lots", var1: "Potion")),
        "build" => new BuildBuildingQuestHandler(Row(1, var1: "Building3")),
        "dwellers several" => new AddDwellerQuestHandler(Row(1, QuestAction.AddDweller)),
        "dwellers one" => new OneBuildingDwellerQuest(Row(1, QuestAction.AddDweller), new BuildingModel { Type = BuildingTypes.Building4, Dwellers = 7 }),
        "dwellers one missing" => new OneBuildingDwellerQuest(Row(1, QuestAction.AddDweller), null),
        "boss" => new BaseQuestHandler(Row(1, QuestAction.DefeatBoss)),
        "collector" => new SetCollectorQuestHandler(Row(1, QuestAction.SetCollector, name: "my_collector_quest")),
        "worker" => new WorkerUpgradeQuestHandler(Row(1, QuestAction.UpgradeWorker, var1: "Buffoon")),
        "upgrade" => new BuildingUpgradeQuestHandler(Row(1, QuestAction.UpgradeBuilding, var1: "Building3")),
        "building cards" => new BaseQuestHandler(Row(1, QuestAction.CollectBuildingCard)),
        "worker cards" => new BaseQuestHandler(Row(1, QuestAction.CollectWorkerCard)),
        "unhandled" => new BaseQuestHandler(Row(1, QuestAction.FinishQuest)),
        _ => new BaseQuestHandler(Row(1, QuestAction.BuildBuilding)), // a build goal without its handler class
    };

    [Theory]
    [MemberData(nameof(QuestRows))]
    public void Quest_card_rows(string row, string label, string description, string sprite)
    {
        var card = _overlay._widgets.OfType<NotificationsNewQuest>().Single();
        // Marks all three fields beforehand, so a row that expects "before" and IconKing proves
        // that the card left them alone, and any other row proves that they were written.
        card.Label!.Text = "before";
        card.Description!.Text = "before";
        card.Image!.Sprite = GameResourcesTools.GetIconSprite("IconKing");
        var quest = Handler(row);
        // The prefix covers both currency rows, whose larger count exercises the rounding; the
        // others use 3, below the goal of 5.
        quest.CurrentCount = row.StartsWith("currency") ? 1500f : 3f;
        if (row.EndsWith("done")) quest.Status!.State = QuestState.Completed;
        card.Fill(quest);
        Assert.Equal((label, description, sprite), (card.Label.Text, card.Description.Text, card.Image.Sprite!.Name));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_worker_card_shows_the_battle_rows_only_for_a_fighter(bool battle)
    {
        var worker = new RecordingWorker(WorkerTypes.Buffoon)
        {
            IsBattle = battle, BoostType = BoostTypes.IncreaseIncomeValue, Boost = 1.5f, Attack = 120, Health = 3400,
        };
        _overlay.OpenNewWorker(worker);
        var card = _overlay._widgets.OfType<NotificationsNewWorker>().Single();
        Assert.Equal(Localization.Localized("Buffoon"), card.Label!.Text);
        Assert.Equal(Localization.Localized("desc_Buffoon"), card.Description!.Text);
        Assert.Equal("characters/Buffoon", card.Image!.Sprite!.Name);
        Assert.Equal("icons/IncreaseIncomeValue", card._boostImage!.Sprite!.Name);
        Assert.Equal(Localization.Localized("desc_IncreaseIncomeValue"), card._boostText!.Text);
        Assert.Equal("x1.5", card._boostValue!.Text);
        // Visibility is checked through the hierarchy, so it does not matter whether the card
        // switches off the text itself or a parent that holds the row.
        Assert.Equal(battle, card._attackText!.SceneObject.ActiveInHierarchy);
        Assert.Equal(battle, card._healthValue!.SceneObject.ActiveInHierarchy);
        // For a worker who does not fight the rows are hidden, so their texts are left unchecked.
        if (!battle) return;
        Assert.Equal(Localization.Localized(Tokens.increase_attack), card._attackText.Text);
        Assert.Equal(TimeAndValuesDrawer.GetRoundedValueStr(3400f), card._healthValue.Text);
    }

    [Fact]
    public void The_building_complete_link_reaches_the_cards()
    {
        // Goes through the link the town code uses instead of calling the overlay, which proves
        // that the link finds the same overlay instance.
        new TownUiLink().OpenBuildingComplete(new BuildingModel { Type = BuildingTypes.Building1 });
        Assert.True(_overlay.IsOpened);
        Assert.True(BaseButton.GetAllowedTutorialButton() == null);
    }
}

public class BareNotificationTests : GuiFixture
{
    [Fact]
    public void Without_a_card_kind_nothing_is_queued_and_the_worker_is_not_given_its_boost_twice()
    {
        // Adds the overlay alone and not through Build, so it has no cards to find.
        LoadScenes(meta: meta => AddWindow<NotificationUI>(meta, 40));
        GameGUI.Init();
        var bare = GameGUI.Get<NotificationUI>()!;
        int shown = 0;
        bare.OpenBuildingComplete(new BuildingModel { Type = BuildingTypes.Building1 });
        bare.OpenNewWorker(new RecordingWorker(WorkerTypes.Buffoon) { Shown = () => shown++ });
        // With no current card, closing must neither throw nor leave anything queued.
        bare.Close(); // a tap with no card does nothing
        Assert.False(bare.IsOpened);
        Assert.Empty(bare._widgetsStack);
        Assert.Equal(0, shown);
        // One error for each of the two failed openings, and at least one of them must name the
        // missing building card type. The worker's callback stays at zero, so a missing card does
        // not lead to ShowWorker.
        Assert.Equal(2, Log.Count(LogLevel.Error));
        Assert.Contains(Log.Messages(LogLevel.Error), m => m.Contains(nameof(NotificationsNewBuilding)));
    }
}
