/*
 * Checks what the game model grants, counts and wipes: single rewards, drawn items, offers, the
 * step to the next act, the rating, a new game and switching the town off and on. The constructor
 * builds a small balance whose item groups yield fixed amounts, so a test can name the exact
 * result of a draw. Most tests then call one method of Game and compare two views of the outcome,
 * the journal for calls and their order, and Wallet for the stored amounts. The class shares an
 * xUnit collection with the other users of the static engine state, which keeps them from running
 * in parallel.
 */
using System.Numerics;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Tests.State;

/// <summary>Rewards, drawn items, the next act, the rating, the new game and the town switch.</summary>
[Collection(EngineStatics.NAME)]
public class GameModelRewardsTests : GameModelFixture
{
    /// <summary>
    /// The four groups cover the outcomes of a draw: SOFT gives item 1 five times, CARDS gives item
    /// 4 three times, ZERO draws item 1 with amount 0, and EMPTY gets no row in the constructor, so
    /// nothing can be drawn from it.
    /// </summary>
    private const ItemGroupType SOFT = ItemGroupType.ChestCommonPotions;
    private const ItemGroupType EMPTY = ItemGroupType.ChestRarePotions;
    private const ItemGroupType CARDS = ItemGroupType.ChestCommonWorkerCards;
    private const ItemGroupType ZERO = ItemGroupType.ChestEpicPotions;

    private readonly FakeScreens _screens;
    private readonly BuildingBalance _buildingBalance = new();
    private readonly ItemBalance _items = new();

    /// <summary>
    /// The screens object joins the GUI before SetModels runs, and the balance is current by then
    /// too, so the model is wired against both. Clearing the journal afterwards drops what the
    /// wiring recorded.
    /// </summary>
    public GameModelRewardsTests()
    {
        _screens = new FakeScreens(J);
        Gui.Screens.Add(_screens);
        Global.ActsData.AddRange([
            new ActData { Act = 1, CurrencyType = CurrencyTypes.Soft, CurrencyValue = 50 },
            new ActData { Act = 2, CurrencyType = CurrencyTypes.Soft, CurrencyValue = 100 },
        ]);
        // Each score is ten times the one before, so each kind of progress lands in its own
        // decimal digit and a wrong total shows which kind was miscounted.
        Global.Scores.AddRange([
            new ScoreValues { Type = ScoreType.ActFinished, Score = 1 },
            new ScoreValues { Type = ScoreType.QuestFinished, Score = 10 },
            new ScoreValues { Type = ScoreType.NewBuilding, Score = 100 },
            new ScoreValues { Type = ScoreType.BuildingUpgraded, Score = 1000 },
            new ScoreValues { Type = ScoreType.NewCharacter, Score = 10000 },
            new ScoreValues { Type = ScoreType.CharacterUpgraded, Score = 100000 },
        ]);
        // Items 1 to 5 can be granted. Items 6 to 9 are the ones a draw must ignore: energy, the
        // none type, and two worker cards whose names, "Nobody" and the number "5", must not be
        // taken for a worker.
        _items.ItemSetup.AddRange([
            Item(1, ItemType.Soft, "Soft"), Item(2, ItemType.Potion, "Potion"), Item(3, ItemType.Hard, "Hard"),
            Item(4, ItemType.WorkerCard, "baker"), Item(5, ItemType.BuildingCard, "BUILDING3"), Item(6, ItemType.Energy, "Energy"),
            Item(7, ItemType.None, "None"), Item(8, ItemType.WorkerCard, "Nobody"), Item(9, ItemType.WorkerCard, "5"),
        ]);
        // The balance holds the same table objects as the fields, so rows a test adds to them
        // later are seen by the model without building the balance again.
        new GameBalance(Global, _buildingBalance, new(), new(), new(), _items, new()).SetAsCurrent();
        SetGroup(SOFT, 1, 5);
        SetGroup(CARDS, 4, 3);
        SetGroup(ZERO, 1, 0);
        Game.SetModels();
        J.Clear();
    }

    private static ItemSetupValues Item(int id, ItemType type, string name) => new() { Id = id, Type = type, ItemName = name, Weight = 1 };

    /// <summary>
    /// Replaces the group's row instead of adding a second one, so a draw has just one row to
    /// choose. Min and Max are equal, which takes chance out of the amount, and OnParsed must run
    /// against the item table before the row is used, because the row itself only carries the item
    /// id as text.
    /// </summary>
    private void SetGroup(ItemGroupType group, int itemId, int amount)
    {
        _items.ItemRandomSetup.RemoveAll(r => r.GroupType == group);
        var row = new ItemRandomSetupValues { GroupType = group, ItemsId = itemId.ToString(), Min = amount, Max = amount };
        row.OnParsed(_items.ItemSetup);
        _items.ItemRandomSetup.Add(row);
    }

    /// <summary>
    /// Lists currencies in their stored order and gives an empty text for an empty wallet, so "" in
    /// a test case means that no currency entry was created, which differs from "Soft=0".
    /// </summary>
    private string Wallet() => string.Join(" ", Data.Currencies.Select(c => $"{c.Type}={c.CurrentValue}"));

    /// <summary>
    /// Card counts lose their fraction, so 2.9 grants 2 cards. Energy is credited without bubbles,
    /// and cards given as a plain reward fly no bubbles either, even with the animation on. The
    /// last four rows grant nothing: an empty reward, the none type, an unknown worker, and a soft
    /// item whose name matches no currency.
    /// </summary>
    public static TheoryData<Reward, bool, string, string> RewardCases => new()
    {
        // a zero amount still goes through the wallet, so its notifications are raised
        { new Reward("Soft_0"), true, "currency Soft True", "Soft=0" },
        { new Reward("Energy_5"), true, "currency Energy True", "Energy=5" },
        { new Reward("Soft_10"), true, "currency Soft True|bubbles Soft 10", "Soft=10" },
        { new Reward("Soft_10"), false, "currency Soft True", "Soft=10" },
        { new Reward("Potion_2"), true, "currency Potion True|bubbles Potion 2", "Potion=2" },
        { new Reward("Hard_3"), true, "currency Hard True|bubbles Hard 3", "Hard=3" },
        { new Reward(ItemType.BuildingCard, 2.9f, "Building2"), true, "building cards Building2 2", "" },
        { new Reward(ItemType.WorkerCard, 2.9f, "Baker"), true, "worker cards Baker 2", "" },
        { new Reward(), true, "", "" },
        { new Reward("None_3"), true, "", "" },
        { new Reward(ItemType.WorkerCard, 2f, "Nobody"), true, "", "" },
        { new Reward(ItemType.Soft, 2f, "Nothing"), true, "", "" },
    };

    [Theory]
    [MemberData(nameof(RewardCases))]
    public void ReceiveReward(Reward reward, bool playAnim, string journal, string wallet)
    {
        Game.ReceiveReward(reward, playAnim, new Vector2(10, 20));
        Assert.Equal(journal, Journal("currency", "bubbles", "building cards", "worker cards"));
        Assert.Equal(wallet, Wallet());
    }

    /// <summary>
    /// The two currencies appear in the wallet in the order of the rewards, so the text comparison
    /// covers order as well as amounts.
    /// </summary>
    [Fact]
    public void ReceiveRewardsGrantsEachInOrder()
    {
        Game.ReceiveRewards([new Reward("Soft_1"), new Reward("Hard_2")], false, Vector2.Zero);
        Assert.Equal("Soft=1 Hard=2", Wallet());
    }

    // item id, amount, what is granted and flown, the wallet
    [Theory]
    [InlineData(1, 5, "currency Soft True|bubbles Soft 5", "Soft=5")]
    [InlineData(2, 4, "currency Potion True|bubbles Potion 4", "Potion=4")]
    [InlineData(3, 2, "currency Hard True|bubbles Hard 2", "Hard=2")]
    [InlineData(4, 3, "worker cards Baker 3|bubbles WorkerCard 3 Baker", "")]
    [InlineData(5, 1, "building cards Building3 1|bubbles BuildingCard 1 Building3", "")]
    [InlineData(6, 7, "", "")]
    [InlineData(7, 7, "", "")]
    [InlineData(8, 7, "", "")]
    [InlineData(9, 7, "", "")]
    [InlineData(1, 0, "currency Soft True", "Soft=0")]
    public void ReceiveItemGrantsTheDrawByItsType(int itemId, int amount, string journal, string wallet)
    {
        // The SOFT group is pointed at the item under test; the group's name plays no part in what
        // is granted. Unlike a plain reward, drawn cards do fly bubbles, and drawn energy is not
        // credited at all.
        SetGroup(SOFT, itemId, amount);
        Game.ReceiveItem(SOFT, true, Vector2.One);
        Assert.Equal(journal, Journal("currency", "bubbles", "building cards", "worker cards"));
        Assert.Equal(wallet, Wallet());
    }

    [Fact]
    public void AnEmptyDrawEndsTheItemListButTheOfferSkipsIt()
    {
        // EMPTY stands between two groups that would yield something. The five soft coins before
        // it are kept, and the cards after it are never reached, so the order of the groups
        // decides what is received.
        Game.ReceiveItems([SOFT, EMPTY, CARDS], false, Vector2.Zero);
        Assert.Equal("Soft=5", Wallet());
        Assert.DoesNotContain("worker cards Baker 3", J);

        J.Clear();
        // The same gap does not stop an offer: EMPTY and ZERO are both left out and the draw goes
        // on to CARDS, which leaves two rewards, soft currency and the baker's three cards.
        Game.ReceiveOffer(new OfferData(OfferTypes.Soft, 1, itemGroupTypes: [SOFT, EMPTY, ZERO, CARDS]));

        // nothing is granted until the chest's continue
        Assert.Equal("chest QuestChest 2 none", Journal("chest", "currency", "worker cards"));
        Assert.Equal([RewardTypes.Currency, RewardTypes.Worker], _screens.Chest!.Select(r => r.Type));
        Assert.Equal(WorkerTypes.Baker, _screens.Chest![1].WorkerType);
        Assert.Equal(3f, _screens.Chest![1].Value);
    }

    [Fact]
    public void TheChestOpensEvenWhenNoGroupYieldsAReward()
    {
        Game.ReceiveOffer(new OfferData(OfferTypes.Soft, 1, itemGroupTypes: [EMPTY, ZERO]));
        Assert.Equal("chest QuestChest 0 none", Journal("chest"));
    }

    [Fact]
    public void WithoutTheChestScreenAPaidOfferIsGrantedAtOnce()
    {
        // With no screen left for the GUI to find, there is no continue button to grant the
        // rewards later, so the offer must credit them directly or the purchase would be lost.
        Gui.Screens.Clear();
        Game.ReceiveOffer(new OfferData(OfferTypes.Soft, 1, itemGroupTypes: [SOFT]));
        Assert.Equal("Soft=5", Wallet());
    }

    [Fact]
    public void AddWorkerItemToListAppendsTheDrawnCards()
    {
        var list = new List<Reward>();
        Game.AddWorkerItemToList(CARDS, list);
        // The empty group must add nothing, not even a placeholder, which is why the list is
        // expected to hold a single entry after two calls.
        Game.AddWorkerItemToList(EMPTY, list);
        var reward = Assert.Single(list);
        Assert.Equal((RewardTypes.Worker, WorkerTypes.Baker, 3f), (reward.Type, reward.WorkerType, reward.Value));
    }

    [Fact]
    public void IncreaseActRunsItsStepsInOrderAndImposesTheStartAmount()
    {
        // A starting balance of 500 tells setting from adding: act 2 carries 100, and the wallet
        // must end at 100, not 600.
        Data.Currencies.Add(new Currency(CurrencyTypes.Soft, 500));
        // Counts the event for received currency. It must stay at 0 although the journal shows the
        // currency redrawn, because an imposed amount is not income.
        int received = 0;
        Currency.CurrencyReceived += (_, _) => received++;

        Game.IncreaseAct();

        Assert.Equal(2, Data.CurrentAct);
        // The filter leaves out unrelated entries but keeps the order across neighbours: the boss
        // step comes first, the map is filled before the views, and the old act's quests are
        // cleared before new ones run and the quest screens are redrawn.
        Assert.Equal("boss step|currency Soft True|map 2|building views|worker views|hud episode|quests clear|quests run"
            + "|quest list|quest progress", Journal("boss", "currency", "map", "building", "worker", "hud", "quest"));
        Assert.Equal("Soft=100", Wallet());
        Assert.Equal(0, received);
    }

    [Fact]
    public void AMissingActRowIsLoggedAndImposesNothing()
    {
        // The table ends at act 2, so moving on to act 3 finds no row. The wallet keeps its 500,
        // an error naming the act is logged, and the later steps still run up to the quest
        // progress.
        Data.CurrentAct = 2;
        Data.Currencies.Add(new Currency(CurrencyTypes.Soft, 500));
        Game.IncreaseAct();
        Assert.Equal("Soft=500", Wallet());
        Assert.Contains(Log.Messages(LogLevel.Error), m => m.Contains("act 3"));
        Assert.Contains("quest progress", J);
    }

    [Fact]
    public void TheRatingSumsThePointsOfTheTownsProgress()
    {
        // Act 4 counts as three finished acts. Only the three finished tasks score, not the
        // completed one or the hidden one.
        Data.CurrentAct = 4;
        for (int i = 0; i < 3; i++) Data.QuestsStatuses.Add(new QuestStatus { Type = QuestType.Task, State = QuestState.Finished });
        Data.QuestsStatuses.Add(new QuestStatus { Type = QuestType.Task, State = QuestState.Completed });
        Data.QuestsStatuses.Add(new QuestStatus { Type = QuestType.HiddenTask, State = QuestState.Finished });
        // A building at level 3 earns 100 for being built and 1000 for each of its two upgrades.
        // The second building, left at its defaults, adds nothing, and the worker at level 2
        // brings 10000 plus one upgrade.
        Buildings.All.Add(new BuildingModel(BuildingTypes.Building1, Links) { IsNew = false, Level = 3 });
        Buildings.All.Add(new BuildingModel(BuildingTypes.Building2, Links));
        Workers.All.Add(new WorkerModel(WorkerTypes.Baker, Links) { IsNew = false, Level = 2 });

        Game.UpdateMetaScores();

        // The parts are 3 + 30 + 100 + 2000 + 10000 + 100000, which makes 112133.
        Assert.Equal($"score {3 * 1 + 3 * 10 + 100 + 2 * 1000 + 10000 + 100000} PlayerRating", Journal("score"));
        // Recomputing submits the rating but leaves the stored score alone.
        Assert.Equal(0, Data.Scores);
    }

    [Fact]
    public void SendMetaScoresAddsThePointsAndLightsTheScoresBadge()
    {
        // A finished quest is worth 10 points here, so 5 becomes 15. A start above zero shows that
        // the points are added to what is stored.
        Data.Scores = 5;
        Game.SendMetaScores(ScoreType.QuestFinished);
        Assert.Equal(15, Data.Scores);
        Assert.Equal(1, Game.GetBadgeCount(BadgeNotificationType.Scores));
        Assert.Contains("badge Scores 1", J);

        Game.SetBadgeScoresFlag(false);
        Assert.Equal(0, Game.GetBadgeCount(BadgeNotificationType.Scores));
    }

    [Fact]
    public void ResetStartsANewGame()
    {
        // Fills the store with keys of both kinds, those that must survive a new game and those
        // that must go, so the comparison below catches a key that is wrongly kept as well as one
        // wrongly deleted.
        foreach (var key in new[] { "meta_new", "meta", "TermsIsAccepted", "PlayerSettings", "HAS_FIRST_SESSION", "IsAppRated", "IsAppRatedShowed" })
            Store.SetString(key, "x");
        // Building2 stands before Building1, and offer 7 before offer 3, so the checks below fail
        // if the rebuilt lists are sorted instead of following the tables.
        _buildingBalance.Values.AddRange([new() { Type = BuildingTypes.Building2 }, new() { Type = BuildingTypes.Building1 }]);
        Global.Offers.AddRange([new OfferData(OfferTypes.Soft, 7), new OfferData(OfferTypes.Potion, 3)]);
        Global.Talents.AddRange([new TalentsConfig { Type = TalentType.Attack }, new TalentsConfig { Type = TalentType.Health }]);
        Data.Flags = MetaFlag.TutorialFinished | MetaFlag.Loading | MetaFlag.StoreIsOpened;
        (Data.CurrentSession, Data.TutorialStep, Data.Timer, Data.Scores, Data.MessageTimer) = (3, 12, 70, 99, 33f);
        // Gives values that differ from the ones a new game writes, so a field that the reset
        // skips cannot pass by chance.
        var nextDay = Data.NextDailyTimer = new DateTime(2030, 1, 1);
        (Data.CurrentAct, Data.DailyRewardDay, Data.AdRewardCounter) = (4, 9, 2);
        Data.Currencies.Add(new Currency(CurrencyTypes.Hard, 5));
        Data.QuestsStatuses.Add(new QuestStatus());
        Buildings.All.Add(new BuildingModel(BuildingTypes.Building9, Links));
        Mail.All.Add(new MailBoxModel(Message(1)));
        var raised = new List<(MetaFlag, bool)>();
        Game.FlagChanged += (f, set) => raised.Add((f, set));

        Game.Reset();

        // The settings, the accepted terms and "meta" stay; "meta_new" and the keys for first
        // session and app rating are gone. The sort is ordinal, which puts capitals before "meta".
        Assert.Equal(["PlayerSettings", "TermsIsAccepted", "meta"], Store.Saved.Keys.Order(StringComparer.Ordinal));
        // The flags are cleared in one go: a single event carries all three together, not one
        // event per flag.
        Assert.Equal([(MetaFlag.TutorialFinished | MetaFlag.Loading | MetaFlag.StoreIsOpened, false)], raised);
        Assert.Equal(MetaFlag.None, Data.Flags);
        // The old hard currency is dropped and the wallet is filled from the row of act 1.
        Assert.Equal("Soft=50", Wallet());
        Assert.Empty(Data.QuestsStatuses);
        Assert.Equal([BuildingTypes.Building2, BuildingTypes.Building1], Buildings.All.Select(b => b.Type));
        Assert.Equal([7, 3], Offers.All.Select(o => o.Id));
        Assert.Equal([TalentType.Attack, TalentType.Health], Talents.Added);
        Assert.Empty(Mail.All);
        Assert.Equal(1, Events.Clears);
        Assert.Contains("boosts clear", J);
        Assert.Contains("workers clear", J);
        // The daily reward day starts again at 1, not 0, while the ad counter starts at 0.
        Assert.Equal((1, (byte)1, (byte)0), (Data.CurrentAct, Data.DailyRewardDay, Data.AdRewardCounter));
        Assert.Equal(SaveDates.Now, Data.FirstSessionDailyTimer);
        Assert.Equal(SaveDates.Now, Data.NextDailyRewardDate);
        Assert.Equal(SaveDates.Now, Data.NextAdRewardDate);
        // These six values belong to the player's history across games and must come through a new
        // game unchanged: session, tutorial step, played time, scores, message timer and the next
        // daily timer.
        Assert.Equal((3, 12, 70, 99, 33f, nextDay),
            (Data.CurrentSession, Data.TutorialStep, Data.Timer, Data.Scores, Data.MessageTimer, Data.NextDailyTimer));
    }

    [Fact]
    public void ResetWithNoFlagSetRaisesNoneAndWithoutAnAct1RowLeavesTheWalletEmpty()
    {
        Global.ActsData.Clear();
        var raised = new List<(MetaFlag, bool)>();
        Game.FlagChanged += (f, set) => raised.Add((f, set));

        Game.Reset();

        // The event is raised even when there was nothing to clear, with an empty mask, so
        // listeners hear of each reset.
        Assert.Equal([(MetaFlag.None, false)], raised);
        Assert.Empty(Data.Currencies);
        Assert.Contains(Log.Messages(LogLevel.Error), m => m.Contains("act 1"));
    }

    [Fact]
    public void TheBuyingModeReachesTheBuildings()
    {
        Game.ChangePriceUpdate(IncreaseTypes.Max);
        Assert.Equal(IncreaseTypes.Max, Game.IncreaseType);
        Assert.Equal("price Max", Journal("price"));
    }

    [Fact]
    public void TheTownOffAndOnAgainPutsTheCameraBack()
    {
        // On the first activation there is no earlier departure, so only the building views come
        // on: no camera move and no change to the crowns.
        Game.ActivateGameModel(false);
        Assert.Equal("building views on", Journal("building", "crown", "event", "camera"));

        J.Clear();
        // Leaving must remember this position. The camera is then moved to 5, 5, 5, as another
        // scene would do, and the return has to restore 0, 300.
        Cam.Position = new Vector3(0, 300, -10);
        Game.DeactivateGameModel();
        Assert.False(Game.IsActive);
        Cam.Position = new Vector3(5, 5, 5);
        Game.ActivateGameModel(false);

        Assert.True(Game.IsActive);
        Assert.Equal("building views off|crown False|event crown True|building views on|camera 0 300",
            Journal("building", "crown", "event", "camera"));

        J.Clear();
        // The town is already active here, so neither views nor camera are touched, yet the
        // argument still swaps the two crowns.
        Game.ActivateGameModel(true);
        Assert.Equal("crown True|event crown False", Journal("crown", "event"));
    }

    [Fact]
    public void TheTownViewsAreSwitchedOffAndOn()
    {
        // Three separate roots have to be switched together: the town's scene, its part of the
        // user interface and the HUD. A view left on would stay visible over another scene.
        var root = new SceneObject("Meta");
        var ui = new SceneObject("MetaUI");
        Game.ViewRoot = root.Transform;
        Gui.MetaSceneUIRoot = ui.Transform;

        Game.DeactivateGameModelView();
        Assert.Equal((false, false, false), (root.ActiveSelf, ui.ActiveSelf, Hud.SceneObject.ActiveSelf));

        Game.ActivateGameModelView();
        Assert.Equal((true, true, true), (root.ActiveSelf, ui.ActiveSelf, Hud.SceneObject.ActiveSelf));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(100)]
    public void TheCameraBoundIsTheSettingsBoundOfTheActOrEvent(int id)
    {
        // Works out the expected bound from the same settings the model uses and falls back to
        // NO_BOUND when none are loaded, so the test holds either way. The bound has two
        // coordinates, and the model sets Z to 0.
        var bound = GameSettings.Meta?.GetMaxCamPosition(id) ?? MetaSettings.NO_BOUND;
        Game.SetCamPosition(id);
        Assert.Equal(new Vector3(bound.X, bound.Y, 0f), Game.MaxCameraPosition);
    }
}
