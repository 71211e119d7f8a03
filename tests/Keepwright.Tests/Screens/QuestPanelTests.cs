/*
 * Drives the quest panel and its cards on a small table of balance rows and compares what they
 * draw with short expected strings. Most panel tests call Save, then StartQuests, then the steps
 * under test: the statuses have to exist before the model that picks them up. Shown turns the
 * resulting panel into one line of text. Card tests skip the model and hand a handler straight to
 * a QuestCardGUI. The chest is a recorder, so collecting a reward leaves a line in a list.
 */
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Gui;
using Keepwright.Tests.State;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Progress;
using Keepwright.Screens;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.Gui;
using Time = Keepwright.Engine.Platform.Time;

namespace Keepwright.Tests.Screens;

/// <summary>The quest panel as the HUD builds it, on the real quest model, with a chest that records what it is asked to show.</summary>
public class QuestPanelTests : DialogLayerFixture
{
    /// <summary>
    /// Open does not call its base, so no chest appears and nothing is paid. An entry reads like
    /// "QuestChest 1230: Soft100,Potion20"; without a quest the ID before the colon is empty.
    /// </summary>
    public sealed class RecordingChest : ReceivingRewardsUI
    {
        public readonly List<string> Shown = new();
        public override void Open(List<Reward> rewards, ChestType chestType, BaseQuestHandler? quest) =>
            Shown.Add($"{chestType} {quest?.ID}: " + string.Join(",", rewards.Select(Describe)));
    }

    /// <summary>
    /// Anything but a building reward is written as a currency, which fits the two kinds used here:
    /// Building1x3 and Soft100.
    /// </summary>
    private static string Describe(Reward r) =>
        r.Type == RewardTypes.Building ? $"{r.BuildingType}x{r.Value}" : $"{r.CurrencyType}{r.Value}";

    private readonly List<string> _events = new();
    private QuestModel? _quests;

    public QuestPanelTests() : base(meta =>
    {
        QuestsGUI.Build(UiBuilder.Node("QuestArea", meta).Size(800f, 640f).Object);
        ReceivingRewardsUI.Build<RecordingChest>(meta);
    })
    {
        // The balance table is static, so its rows are replaced by a few known ones: tasks 101 to
        // 104, hidden task 190 and boss 199 in act 1, and task 201 alone in act 2.
        var rows = GameBalance.Quests.Data;
        rows.Clear();
        // the first task counts another building's production, so it can be completed alone
        for (int id = 101; id <= 104; id++) rows.Add(Row(id, QuestAction.ProductionCompleted, 2, id == 101 ? "Building2" : "Building1"));
        // The count of 2 is the second number in the panel's "P 0 / 2".
        rows.Add(Row(190, QuestAction.FinishQuest, 2, type: QuestType.HiddenTask));
        rows.Add(Row(199, QuestAction.DefeatBoss, 1));
        rows.Add(Row(201, QuestAction.ProductionCompleted, 2, "Building1", act: 2));
        AppEventsProvider.Action += (e, _) => { if (e is MetaEvents.OnPressQuestCollect) _events.Add(e.ToString()); };
    }

    private static QuestData Row(int id, QuestAction action, int count, string var1 = "", QuestType type = QuestType.Task, byte act = 1) =>
        new() { ID = id, QuestAction = action, ActionCount = count, Var1 = var1, QuestType = type, Act = act };

    private static QuestsGUI Panel => GameGUI.Get<QuestsGUI>()!;
    /// <summary>
    /// Built as the subclass but looked up under its base type, hence the cast.
    /// </summary>
    private static RecordingChest Chest => (RecordingChest)GameGUI.Get<ReceivingRewardsUI>()!;
    /// <summary>
    /// Needs StartQuests first; until then the model is null.
    /// </summary>
    private QuestModel Quests => _quests!;

    /// <summary>
    /// Reads tokens of a three-digit id, a state letter and an optional count: 190R1 is the hidden
    /// task, running, with 1 counted. C is Completed, F Finished, any other letter InProgress. The
    /// statuses belong to act 1 and have to be in Data before StartQuests.
    /// </summary>
    private void Save(string saved)
    {
        foreach (var token in saved.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int id = int.Parse(token[..3]);
            var state = token[3] switch { 'C' => QuestState.Completed, 'F' => QuestState.Finished, _ => QuestState.InProgress };
            var type = id == 190 ? QuestType.HiddenTask : QuestType.Task;
            float count = token.Length > 4 ? float.Parse(token[4..]) : 0f;
            Data.QuestsStatuses.Add(new QuestStatus(type, id, 1, state) { CurrentCount = count });
        }
    }

    private void StartQuests()
    {
        _quests = ModelManager.Add(new QuestModel(), false)!;
        _quests.Start();
    }

    /// <summary>
    /// Throws when the quest is not active, so a step on a task that never started fails at once.
    /// </summary>
    private BaseQuestHandler Quest(int id) => Quests.ActiveQuests.First(q => q.ID == id);

    private void Run(string script)
    {
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            switch (step)
            {
                case "fill": Panel.FillQuestList(); break;
                case "complete101":
                    // Task 101 needs two productions of Building2; the other tasks count Building1
                    // and stay where they are.
                    Quests.OnAction(MetaEvents.ProductionCompleted, [BuildingTypes.Building2]);
                    Quests.OnAction(MetaEvents.ProductionCompleted, [BuildingTypes.Building2]);
                    break;
                // Goes to the handler directly, with no refill of the panel: the finished task's
                // card goes, but task 104 gets the free place at the next fill step.
                case "finish101": Quest(101).Finish(); break;
                // a finished task counts toward the act's hidden task through the hub
                case "hidden": Quests.OnAction(GlobalEvents.QuestFinished, [QuestType.Task, 101]); break;
                case "act2":
                    // The act is set before the old quests are cleared and the new ones started,
                    // and the panel is filled last, so it draws the new act's tasks.
                    Data.CurrentAct = 2;
                    Quests.ClearPreviewActQuests();
                    Quests.RunTasksWithoutLockers();
                    Panel.FillQuestList();
                    Panel.FillQuestProgress();
                    break;
                // A misspelt step fails the test; skipped silently, it could let a case pass
                // without its action.
                default: throw new ArgumentException(step);
            }
    }

    // each card as ID, R (running) or C (Completed) and > for the arrow; then the act's group; then the episode line
    private static string Shown()
    {
        var p = Panel;
        var cards = string.Join(" ", p.QuestCards.Select(c => $"{c.Quest!.ID}{(c.CompletedLook ? "C" : "R")}{(c._arrow!.SceneObject.ActiveSelf ? ">" : "")}"));
        bool progress = p._questProgressContainer!.ActiveSelf, boss = p._questBossFightContainer!.ActiveSelf;
        // Just one of the two groups may show. Both or neither gives a question mark, which no
        // expected line contains.
        var group = (progress, boss) switch { (true, false) => "P " + p._progressText!.Text, (false, true) => "B", _ => "?" };
        return $"{cards} | {group} | {p._episodeText!.Text}";
    }

    /// <summary>
    /// Counts the cards in the scene, not in the panel's list, so a card dropped from the list but
    /// left visible is found.
    /// </summary>
    private static int LiveCards() =>
        Panel.SceneObject.GetComponentsInChildren<QuestCardGUI>(includeInactive: false).Count(c => c.IsAlive);

    /// <summary>
    /// A case holds the saved statuses, the script and the line Shown must return. With 190R1 and
    /// the step hidden, the count goes from 1 to 2 of 2, so the boss group B replaces P 1 / 2.
    /// </summary>
    [Theory]
    // four running tasks: three cards; the fourth gets one at the first fill after one of them has finished
    [InlineData("101R 102R 103R 104R", "", "101R 102R 103R | P 0 / 2 | episode 1")]
    [InlineData("101R 102R 103R 104R", "complete101", "101C> 102R 103R | P 0 / 2 | episode 1")]
    [InlineData("101R 102R 103R 104R", "complete101 finish101", "102R 103R | P 0 / 2 | episode 1")]
    [InlineData("101R 102R 103R 104R", "complete101 finish101 fill", "102R 103R 104R | P 0 / 2 | episode 1")]
    // a task Completed when it starts shows the Completed look at once; the model starts the next two
    [InlineData("101C", "", "101C> 102R 103R | P 0 / 2 | episode 1")]
    // the hidden task's count, then the boss group, which stays once the hidden task is finished
    [InlineData("101R 102R 103R 190R1", "", "101R 102R 103R | P 1 / 2 | episode 1")]
    [InlineData("101R 102R 103R 190R1", "hidden", "101R 102R 103R | B | episode 1")]
    // the act changes: the cards go, the new act's come; an act without a hidden task leaves the group as it was
    [InlineData("101R 102R 103R", "act2", "201R | P 0 / 2 | episode 2")]
    [InlineData("101R 102R 103R 190R1", "hidden act2", "201R | B | episode 2")]
    public void ThePanelFollowsTheActsTasks(string saved, string script, string expected)
    {
        Save(saved);
        StartQuests();
        Run(script);
        // The expected lines use the plain word episode, while the panel shows the localized one,
        // so it is swapped in before comparing.
        Assert.Equal(expected.Replace("episode", Localization.Localized(Tokens.episode)), Shown());
        Assert.Equal(Panel.QuestCards.Count, LiveCards());
        Assert.Equal(Panel.QuestCards.Count, Panel._cardCount);
    }

    [Fact]
    public void BeforeItsFirstOpeningThePanelMakesNoCards()
    {
        // No model is started here: a saved task alone must not make a card, and the fill has to
        // cope with that.
        Save("101R");
        Panel.FillQuestList();
        Assert.Empty(Panel.QuestCards);
        Assert.Equal(0, LiveCards());
    }

    [Fact]
    public void TheBossButtonOpensTheTripWithTheActsBossOrNone()
    {
        Save("101R 102R 103R");
        StartQuests();
        // Boss quest 199 is started by hand. Act 2 has no boss row, so the second StartBossFight
        // must clear the boss kept from the first.
        var boss = Quests.RunQuest(QuestType.Task, 199, true)!;
        Panel.StartBossFight();
        Assert.Same(boss, Panel._currentRestartQuest);
        Data.CurrentAct = 2;
        Panel.StartBossFight();
        Assert.Null(Panel._currentRestartQuest);
        Assert.Same(Panel._btnRestart, GameGUI.GetTutorialElement(TutorialElementType.AdventureButton)?.SceneObject.GetComponent<BaseButton>());
    }

    [Fact]
    public void TheTutorialsQuestCardIsThePanelsFirstCardAndOnlyItsCollectButtonWorks()
    {
        var link = new App.TutorialScreensLink(Buildings, new OfferContainer());
        var step = new TutorialStep { ID = 6, Trigger = TutorialTipTriggers.PressedButton, Target = TutorialElementType.QuestCard };
        // Static, so it is cleared at both ends of the test; a button left here would still be the
        // allowed one in a later test.
        BaseButton.AllowedTutorialButton = null;
        // With no card on the panel there is nothing to point at, so the link reports Missing;
        // once the model has brought the cards, the same call resolves.
        Assert.Equal(TargetResolution.Missing, link.ShowTarget(TutorialElementType.QuestCard, step));
        Save("101C 102R 103R");
        StartQuests();
        Assert.Equal(TargetResolution.Resolved, link.ShowTarget(TutorialElementType.QuestCard, step));
        Assert.Same(Panel.QuestCards[0].CompleteButton, BaseButton.AllowedTutorialButton);
        BaseButton.AllowedTutorialButton = null;
    }

    // a card on its own: the text, bar and icon each goal draws
    private QuestCardGUI Card(QuestAction action, string var1, string var2, int count, float current, QuestState state, bool plainHandler = false)
    {
        // Adding the number of statuses keeps the ids apart when a test makes several cards, and
        // 500 keeps them clear of the balance rows.
        int id = 500 + Data.QuestsStatuses.Count;
        var row = new QuestData { ID = id, QuestAction = action, ActionCount = count, Var1 = var1, Var2 = var2, QuestType = QuestType.Task, Act = 1 };
        var status = new QuestStatus(QuestType.Task, id, 1, state) { CurrentCount = current };
        Data.QuestsStatuses.Add(status);
        // plainHandler puts the base class in place of the one ActionToHandler gives for the
        // action.
        var handler = (plainHandler ? new BaseQuestHandler(row) : QuestModel.ActionToHandler[action](row)).SetStatus(status);
        var card = QuestCardGUI.Build();
        card.Init(handler);
        return card;
    }

    /// <summary>
    /// The second number is not always the row's count: collecting currency takes it from Var2,
    /// giving 250/1500 with a count of 1, and a dweller goal that names no building gives 0/0 with
    /// an empty bar.
    /// </summary>
    [Theory]
    [InlineData(QuestAction.ProductionCompleted, "Building1", "", 5, 3f, "3/5", "IconSoft", 0.6f)]
    [InlineData(QuestAction.CollectCurrency, "Soft", "1500", 1, 250f, "250/1500", "IconSoft", 250f / 1500f)]
    // a spent-currency card shows its currency's icon, like a collect-currency card
    [InlineData(QuestAction.CurrencySpent, "Potion", "", 40, 10f, "10/40", "IconPotion", 0.25f)]
    [InlineData(QuestAction.BuildBuilding, "Building3", "", 1, 0f, "0/1", "IconBuilding3", 0f)]
    // dwellers in one building count toward the goal; in several, the buildings that reached it
    [InlineData(QuestAction.AddDweller, "Building1", "5", 5, 2f, "2/5", "IconBuilding1", 0.4f)]
    [InlineData(QuestAction.AddDweller, "Building1,Building2", "5", 2, 1f, "1/2", "IconHouse", 0.5f)]
    [InlineData(QuestAction.AddDweller, "", "5", 1, 0f, "0/0", "IconHouse", 0f)]
    [InlineData(QuestAction.SetCollector, "Building1", "", 1, 0f, "0/1", "IconCollector", 0f)]
    [InlineData(QuestAction.UpgradeWorker, "Baker", "9", 1, 0f, "0/1", "IconBaker", 0f)]
    [InlineData(QuestAction.UpgradeWorker, "", "9", 3, 1f, "1/3", "IconUpgradeWorkers", 1f / 3f)]
    [InlineData(QuestAction.UpgradeBuilding, "Building1", "9", 1, 0f, "0/1", "IconBuilding1", 0f)]
    [InlineData(QuestAction.UpgradeBuilding, "", "9", 2, 1f, "1/2", "IconUpgradeBuildings", 0.5f)]
    [InlineData(QuestAction.CollectBuildingCard, "", "", 4, 1f, "1/4", "IconHouse", 0.25f)]
    [InlineData(QuestAction.GetDwellersCap, "", "", 2, 1f, "1/2", "IconHouse", 0.5f)]
    [InlineData(QuestAction.CollectWorkerCard, "", "", 4, 2f, "2/4", "IconCards", 0.5f)]
    [InlineData(QuestAction.CollectDwellers, "", "", 10, 5f, "5/10", "IconHouse", 0.5f)]
    [InlineData(QuestAction.WinBattle, "", "", 4, 1f, "1/4", "IconBattle", 0.25f)]
    [InlineData(QuestAction.FinishQuest, "", "", 4, 1f, "", "", 0f)]
    public void EachGoalDrawsItsCountAndIcon(QuestAction action, string var1, string var2, int count, float current,
        string text, string icon, float bar)
    {
        Farm(0);
        Buildings.Unlocked.Add(new BuildingModel(BuildingTypes.Building2, StateFixture.Links));
        var card = Card(action, var1, var2, count, current, QuestState.InProgress);
        Assert.Equal((text, icon), (card._progressInfo!.Text, card.IconKey));
        // Compared to three decimals, since shares such as 1/3 are not exact.
        Assert.Equal(bar, card._progressSlider!.Value, 3);
        Assert.False(card.CompletedLook);
    }

    [Fact]
    public void AHandlerOfAnotherClassLeavesTheCardAsItWas()
    {
        // The handler has the right action but not the class made for it, so the card draws no
        // goal and keeps its empty text and icon.
        var card = Card(QuestAction.BuildBuilding, "Building3", "", 1, 0f, QuestState.InProgress, plainHandler: true);
        Assert.Equal(("", ""), (card._progressInfo!.Text, card.IconKey));
    }

    [Fact]
    public void AGoalOfNothingShowsAFullBarOnceCompleted()
    {
        // This goal draws 0/0 with the bar at 0 while it runs. Completion has to fill the bar, as
        // dividing by a goal of zero cannot.
        var card = Card(QuestAction.AddDweller, "", "5", 1, 0f, QuestState.Completed);
        Assert.Equal(1f, card._progressSlider!.Value);
        Assert.True(card.CompletedLook);
    }

    /// <summary>
    /// Builds the quest under the ID that QuestCardGUI names for the first upgrade, with its own
    /// rewards. The status goes into Data under that ID and is not handed to the handler, unlike in
    /// Card.
    /// </summary>
    private BaseQuestHandler FirstUpgradeQuest(QuestState state, params string[] rewards)
    {
        var row = new QuestData { ID = QuestCardGUI.FIRST_UPGRADE_QUEST, QuestAction = QuestAction.ProductionCompleted, ActionCount = 1, Var1 = "Building1", QuestType = QuestType.Task, Act = 1 };
        row.Rewards.AddRange(rewards.Select(r => new Reward(r)));
        Data.QuestsStatuses.Add(new QuestStatus(QuestType.Task, row.ID, 1, state));
        return QuestModel.ActionToHandler[row.QuestAction](row);
    }

    [Theory]
    // three cards short: they are added; the potion reward rises to the upgrade's price only when the wallet lacks it
    [InlineData(2, 0d, "QuestChest 1230: Soft100,Potion20,Building1x3")]
    [InlineData(2, 20d, "QuestChest 1230: Soft100,Potion5,Building1x3")]
    [InlineData(5, 0d, "QuestChest 1230: Soft100,Potion20")]
    public void TheFirstUpgradeQuestTopsItsChestUpAndKeepsItsRow(int cards, double potions, string shown)
    {
        // With 2 of 5 cards the chest gains Building1x3, and with 5 no building reward at all. An
        // empty wallet lifts the potion reward from 5 to the price of 20; a wallet holding 20
        // leaves it at 5.
        var farm = Farm(0);
        farm.NeedCardCount = 5;
        farm.CurrentCardCount = cards;
        farm.PriceUpgrade = 20;
        Game.AddCurrency(CurrencyTypes.Potion, potions);
        var quest = FirstUpgradeQuest(QuestState.Completed, "Soft_100", "Potion_5");
        var card = QuestCardGUI.Build();
        card.Init(quest);

        card.Collect();
        // Moves on to another frame, so the next press is not dropped as a double press.
        Time.Advance(0.02f);
        card.Collect();

        Assert.Equal([shown, shown], Chest.Shown);
        // The quest still holds Potion 5 although the chests showed more: the top-up must not be
        // written into the quest's own rewards, or the second chest would start from the raised
        // ones.
        Assert.Equal("Soft100,Potion5", string.Join(",", quest.Rewards.Select(Describe)));
        Assert.Equal(2, _events.Count);
    }

    [Theory]
    // a double press in one frame opens one chest; a running task and the boss quest open none; each press is announced
    [InlineData(QuestAction.ProductionCompleted, QuestState.Completed, 1)]
    [InlineData(QuestAction.ProductionCompleted, QuestState.InProgress, 0)]
    [InlineData(QuestAction.DefeatBoss, QuestState.Completed, 0)]
    public void CollectOpensOneChestForACompletedTask(QuestAction action, QuestState state, int chests)
    {
        var row = new QuestData { ID = 300, QuestAction = action, ActionCount = 1, Var1 = "Building1", QuestType = QuestType.Task, Act = 1 };
        row.Rewards.Add(new Reward("Soft_100"));
        Data.QuestsStatuses.Add(new QuestStatus(QuestType.Task, 300, 1, state));
        var card = QuestCardGUI.Build();
        card.Init(QuestModel.ActionToHandler[action](row));

        // No time passes between the two calls, so they fall in one frame: the second is announced
        // as well but opens nothing.
        card.Collect();
        card.Collect();

        Assert.Equal(chests, Chest.Shown.Count);
        Assert.Equal(2, _events.Count);
    }
}
