/*
 * Steps the reward chest through its states with taps and simulated seconds, and checks what it
 * shows, pays and closes on the way. Play reads a short script and either taps or lets Run advance
 * the manual tween channel, so no real time is waited for. Payment is read from the game's wallet,
 * the end of a quest or act from the shared events, and a recording battle counts its closings.
 * The last tests also draw smaller parts directly under the chest's scene object: reward cells,
 * reward rows and worker cards.
 */
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Engine.Tweening;
using Keepwright.Gui;
using Keepwright.Progress;
using Keepwright.Screens;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.Gui;
using ChestState = Keepwright.Screens.ReceivingRewardsUI.State;

namespace Keepwright.Tests.Screens;

/// <summary>The reward chest as the Meta scene builds it, stepped on the manual tween channel.</summary>
public class RewardChestTests : DialogLayerFixture
{
    /// <summary>
    /// Close does not call its base, so closings can be counted without a battle having been
    /// started.
    /// </summary>
    private sealed class RecordingBattle : BattleModel
    {
        public int Closed;
        public override void Close() => Closed++;
    }

    /// <summary>
    /// Takes in whatever is raised, in order; a test clears the list before the part it checks and
    /// filters it afterwards.
    /// </summary>
    private readonly List<(Enum Event, object[] Args)> _events = new();

    public RewardChestTests() : base(meta => ReceivingRewardsUI.Build(meta))
    {
        AppEventsProvider.Action += (e, args) => _events.Add((e, args));
    }

    private static ReceivingRewardsUI Chest => GameGUI.Get<ReceivingRewardsUI>()!;

    private static void Run(float seconds)
    {
        // Advances in steps of 0.05 seconds. The margin of 1e-4 absorbs float error in the sum, so
        // 0.3 takes 6 steps and not a seventh; a time between steps is rounded up, 0.12 to 0.15.
        for (float t = 0f; t < seconds - 1e-4f; t += 0.05f) TweenChannel.Manual.Update(0.05f, 0.05f);
    }

    // "Soft_100,building_Building2_2": one reward per text; any other text is a reward of kind None
    private static List<Reward> Rewards(string list) =>
        list.Length == 0 ? new() : list.Split(',').Select(s => new Reward(s)).ToList();

    // "t" taps, a number runs that many seconds
    private static void Play(string script)
    {
        // In "2 t 1.2 t" the shake runs out in two seconds, the first tap opens the chest and the
        // second comes while the cards fly. The invariant culture keeps the point a decimal sign
        // on any machine.
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (step == "t") Chest.OnPressedTap();
            else Run(float.Parse(step, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Cards count once they are active under the container; until the final layout the expected
    /// number is 0.
    /// </summary>
    private int LaidOut => Chest._cardContainer!.SceneObject.Children.Count(c => c.ActiveSelf);

    [Theory]
    // an empty list opens the chest, then waits in PlayingRewards for a tap
    [InlineData("", "2 t 3", ChestState.PlayingRewards, 0)]
    [InlineData("", "2 t 3 t", (ChestState)7, 0)]
    // a tap during the shake only ends it; the chest then waits for a second tap
    [InlineData("Soft_100", "0.3 t", ChestState.OnTap, 0)]
    [InlineData("Soft_100", "0.3 t 5", ChestState.OnTap, 0)]
    // a tap while cards fly lays them all out; a further tap does nothing
    [InlineData("Soft_100,Soft_200,Hard_5", "2 t 1.2 t", (ChestState)7, 3)]
    [InlineData("Soft_100,Soft_200,Hard_5", "2 t 1.2 t t", (ChestState)7, 3)]
    // untouched, the third card's return brings the layout
    [InlineData("Soft_100,Soft_200,Hard_5", "2 t 7.5", (ChestState)7, 3)]
    // a reward of kind None stops the cards there, and the sequence waits for a tap
    [InlineData("Soft_100,nothing,Hard_5", "2 t 8", ChestState.PlayingRewards, 0)]
    [InlineData("Soft_100,nothing,Hard_5", "2 t 8 t", (ChestState)7, 1)]
    public void TheStepsFollowTheClockAndTheTaps(string rewards, string script, ChestState expected, int laidOut)
    {
        Chest.Open(Rewards(rewards), ChestType.QuestChest, null);
        // Whatever the list holds, even nothing, the chest starts by shaking.
        Assert.Equal(ChestState.ShakingChest, Chest.CurrentState);
        Play(script);
        Assert.Equal(expected, Chest.CurrentState);
        Assert.Equal(laidOut, LaidOut);
        // State 7 is the one in which Continue shows; in the other states reached here the button
        // must stay hidden.
        Assert.Equal((int)expected == 7, Chest._btnContinue!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void CardsComeOutInListOrder()
    {
        Chest.Open(Rewards("Soft_100,building_Building2_2,Hard_1500"), ChestType.QuestChest, null);
        Play("2 t 7.5");
        // Reads the cards in scene order: the first amount as 100, the building card as x2 and
        // 1500 in its rounded form.
        var values = Chest._cardContainer!.SceneObject.Children.Select(c => c.GetComponent<RewardCard>()!._value!.Text).ToArray();
        Assert.Equal(["100", "x2", TimeAndValuesDrawer.GetRoundedValueStr(1500)], values);
    }

    /// <summary>
    /// The handler is not given a status; one is entered in Data under the same ID, 17, before the
    /// handler is made.
    /// </summary>
    private BaseQuestHandler Quest(QuestAction action, QuestState state)
    {
        var row = new QuestData { ID = 17, QuestAction = action, ActionCount = 1, QuestType = QuestType.Task, Act = 1 };
        Data.QuestsStatuses.Add(new QuestStatus(QuestType.Task, 17, 1, state));
        return new BaseQuestHandler(row);
    }

    [Theory]
    // chest, quest action (None: no quest), quest state, Soft paid, quest state after, events raised, battle closed
    [InlineData(ChestType.QuestChest, QuestAction.None, QuestState.None, 300d, QuestState.None, "", 0)]
    [InlineData(ChestType.QuestChest, QuestAction.BuildBuilding, QuestState.Completed, 300d, QuestState.Finished, "QuestFinished Task 17", 0)]
    [InlineData(ChestType.BossChest, QuestAction.DefeatBoss, QuestState.Completed, 300d, QuestState.Finished, "ActFinished", 0)]
    [InlineData(ChestType.FightChest, QuestAction.None, QuestState.None, 300d, QuestState.None, "", 1)]
    // a quest already taken pays nothing and finishes nothing again
    [InlineData(ChestType.QuestChest, QuestAction.BuildBuilding, QuestState.Finished, 0d, QuestState.Finished, "", 0)]
    public void ContinuePaysOnceAndWindsUpWhatLedToTheChest(ChestType chest, QuestAction action, QuestState state,
        double soft, QuestState after, string events, int battleClosed)
    {
        // The type argument registers the recorder as BattleModel, so that code asking for the
        // battle gets this one.
        var battle = (RecordingBattle)ModelManager.Add<BattleModel>(new RecordingBattle(), false)!;
        var quest = action == QuestAction.None ? null : Quest(action, state);
        var rewards = Rewards("Soft_100,Soft_200");
        Chest.Open(rewards, chest, quest);
        rewards.Add(new Reward("Soft_5000")); // the caller's list changing later changes nothing
        // Drops what the opening raised, so the list covers the play and the Continue.
        _events.Clear();

        Play("2 t 8");
        Chest.OnPressedContinue();
        // The second press must change nothing: 100 and 200 stay 300, and the quest is finished
        // once.
        Chest.OnPressedContinue();
        Settle();

        Assert.Equal(soft, Game.GetCurrency(CurrencyTypes.Soft));
        Assert.Equal(after, quest?.State ?? QuestState.None);
        // Other events may be raised too, so just the two endings are kept. A task's reads
        // "QuestFinished Task 17"; the boss chest raises ActFinished in its place.
        var raised = _events.Where(e => e.Event is GlobalEvents.QuestFinished or MetaEvents.ActFinished)
            .Select(e => string.Join(" ", new object[] { e.Event }.Concat(e.Args)));
        Assert.Equal(events, string.Join("|", raised));
        Assert.Equal(battleClosed, battle.Closed);
        Assert.False(Chest.IsOpened);
        // Holds for the quest already taken as well, which paid 0: the flag means that the chest
        // is settled, not that currency was given.
        Assert.True(Chest.IsPaid);
    }

    [Fact]
    public void AWorkerWithoutItsModelGetsNoCardButIsStillPaidAndTheDrawingGoesOn()
    {
        Chest.Open([new Reward(WorkerTypes.Baker, 2), new Reward("Soft_100")], ChestType.QuestChest, null);
        // Two rewards but one card: this test adds no model for the Baker, so there is nothing to
        // draw for him, and the sequence must go on to the currency.
        Assert.Single(Chest.RewardCards);
        Play("2 t 8 t");
        Chest.OnPressedContinue();
        Assert.Equal(100d, Game.GetCurrency(CurrencyTypes.Soft));
    }

    // another window closing the stack must not leave every later chest waiting for a Continue that never comes
    [Fact]
    public void AChestClosedBeforeItsContinueIsPaidAndTheNextChestShows()
    {
        Chest.Open(Rewards("Soft_100"), ChestType.QuestChest, null);
        Chest.Close();
        var quest = Quest(QuestAction.BuildBuilding, QuestState.Completed);
        Chest.Open(Rewards("Hard_7"), ChestType.QuestChest, quest);
        // Read after the next Open: by then at the latest the closed chest's 100 is paid, and the
        // new chest shows instead of waiting behind it.
        Assert.Equal(100d, Game.GetCurrency(CurrencyTypes.Soft));
        Assert.True(Chest.IsOpened);
        Play("2 t 8");
        Chest.OnPressedContinue();
        Assert.Equal((7d, QuestState.Finished), (Game.GetCurrency(CurrencyTypes.Hard), quest.State));
    }

    // a window opened above the chest closes it: a fight chest is paid then and its battle closed, not left on the field
    [Theory]
    [InlineData(ChestType.FightChest, 1)]
    [InlineData(ChestType.QuestChest, 0)]
    public void AChestClosedByAWindowAboveItIsSettledAtOnce(ChestType type, int battleClosed)
    {
        var battle = (RecordingBattle)ModelManager.Add<BattleModel>(new RecordingBattle(), false)!;
        Chest.Open(Rewards("Soft_100"), type, null);
        // The chest has been tapped open but not continued when the other window comes.
        Play("2 t");
        Layer.Open();
        Settle();
        Assert.False(Chest.IsOpened);
        // Read before any further Open, so the closing itself must have paid. The battle is closed
        // for the fight chest but left alone for the quest chest.
        Assert.Equal((100d, battleClosed), (Game.GetCurrency(CurrencyTypes.Soft), battle.Closed));
        // nothing is paid again at the next opening
        Chest.Open(Rewards("Hard_7"), ChestType.QuestChest, null);
        Assert.Equal(100d, Game.GetCurrency(CurrencyTypes.Soft));
    }

    [Fact]
    public void ASecondChestWaitsForTheFirstContinueAndTheSameQuestIsShownOnce()
    {
        var quest = Quest(QuestAction.BuildBuilding, QuestState.Completed);
        Chest.Open(Rewards("Soft_100"), ChestType.QuestChest, quest);
        // A repeat for the same quest is dropped, while the chest without a quest below waits its
        // turn. Two Continues are therefore enough, and Soft ends at 100, not 200.
        Chest.Open(Rewards("Soft_100"), ChestType.QuestChest, quest);
        Chest.Open(Rewards("Hard_7"), ChestType.QuestChest, null);
        Assert.Equal("100", Chest.RewardCards[0].GetComponent<RewardCard>()!._value!.Text);

        Play("2 t 8");
        Chest.OnPressedContinue();
        // Continue keeps the window open while a chest is waiting; the next one starts again from
        // the shake, with its own cards.
        Assert.True(Chest.IsOpened);
        Assert.Equal(ChestState.ShakingChest, Chest.CurrentState);
        Assert.Equal("7", Chest.RewardCards[0].GetComponent<RewardCard>()!._value!.Text);
        Play("2 t 8");
        Chest.OnPressedContinue();

        Assert.Equal(100d, Game.GetCurrency(CurrencyTypes.Soft));
        Assert.Equal(7d, Game.GetCurrency(CurrencyTypes.Hard));
        Assert.False(Chest.IsOpened);
    }

    [Theory]
    [InlineData(RestartRewardType.BuildingCard, 2f, "Building", "x2")]
    [InlineData(RestartRewardType.Currency, 1500f, "Currency", "x1500")]
    [InlineData(RestartRewardType.WorkerCard, 3f, "Worker", "x3")]
    public void ACellShowsOnlyItsKindWithThePlainAmount(RestartRewardType type, float value, string shown, string text)
    {
        var cell = RestartRewardUI.Build(Chest.SceneObject);
        // Drawn as a currency first, so the building and worker cases also have to hide what this
        // call showed.
        cell.Show(RestartRewardType.Currency, 7f, CurrencyTypes.Soft, WorkerTypes.None, BuildingTypes.None);
        cell.Show(type, value, CurrencyTypes.Hard, WorkerTypes.Baker, BuildingTypes.Building2);
        cell.Show((RestartRewardType)9, 99f, CurrencyTypes.Potion, WorkerTypes.None, BuildingTypes.None); // changes nothing

        var active = new[] { cell._currencyContainer!, cell._workerContainer!, cell._buildingContainer! }.Where(c => c.ActiveSelf).ToList();
        Assert.Equal(shown, Assert.Single(active).Name);
        var label = shown switch { "Currency" => cell._currencyValue, "Worker" => cell._workerCardValue, _ => cell._buildingCardValue };
        // The amount is written in full after an x, 1500 as x1500, unlike the rounded form on the
        // chest's cards.
        Assert.Equal(text, label!.Text);
    }

    [Fact]
    public void ARowTakesItsCellsInOrderShowsItsWonLookAndFreesThem()
    {
        var row = RestartRowReward.Build(Chest.SceneObject);
        var cells = Enumerable.Range(0, 3).Select(_ => RestartRewardUI.Build(Chest.SceneObject)).ToList();
        var skull = GameResourcesTools.GetIconSprite("IconSkull");
        var defeated = GameResourcesTools.GetIconSprite("IconSkullDefeated");

        // Redraw takes the cells over: they were made under the chest and must end up as the
        // container's children, in the given order.
        row.Redraw(cells, skull);
        Assert.Equal(cells.Select(c => c.SceneObject), row._rewardsContainer!.SceneObject.Children);
        Assert.True(row._deactiveContainer!.ActiveSelf);
        Assert.False(row._pufVfx!.ActiveSelf);
        Assert.Same(skull, row._skullImage!.Sprite);

        row.ActivateRow(defeated);
        Assert.False(row._deactiveContainer.ActiveSelf);
        Assert.True(row._pufVfx.ActiveSelf);
        Assert.Same(defeated, row._skullImage.Sprite);

        row.Free();
        Assert.Empty(row.Rewards);
        // A freed cell may be gone already or still be marked for destruction, so either passes;
        // the row's own list is empty at once.
        Assert.All(cells, c => Assert.True(!c.SceneObject.IsAlive || c.SceneObject.IsDestroyPending));
    }

    [Fact]
    public void AWorkerCardIsClosedUntilOwnedAndItsFirstDrawingTakesTheNewMark()
    {
        var card = WorkerCardGUI.Build(Chest.SceneObject);
        var worker = new Keepwright.Economy.WorkerModel { Type = WorkerTypes.Baker };

        // With false, a worker without cards is drawn closed; with true, the same worker gets the
        // opened look.
        card.Show(worker, false);
        Assert.False(card.IsOpenedLook);
        Assert.True(worker.IsNew); // the closed look consumes nothing

        // a card just received shows the opened look, without the new label while not owned
        card.Show(worker, true);
        Assert.True(card.IsOpenedLook);
        Assert.False(card._newLabel!.ActiveSelf);
        Assert.False(worker.IsNew);

        worker.CurrentCardCount = 1;
        // Set again, because the opened drawing above used the mark up.
        worker.IsNew = true;
        card.Show(worker, true);
        Assert.True(card._newLabel.ActiveSelf);
        Assert.True(card._badgeNotification!.ActiveSelf); // the new mark
        Assert.False(worker.IsNew);
        // The drawing before this one consumed the mark, so the label and the badge are gone the
        // second time.
        card.Show(worker, false);
        Assert.False(card._newLabel.ActiveSelf);
        Assert.False(card._badgeNotification.ActiveSelf);
        Assert.StartsWith("<color=#EFC55D>", card._level!.Text);

        card.ShowEmptyCard();
        Assert.False(card.IsOpenedLook);
        card.SimulateClick(); // a blank card's tap does nothing
    }

    /// <summary>
    /// Buy does not call its base, so taps are counted and nothing is bought.
    /// </summary>
    private sealed class RecordingStoreCard(WorkerTypes worker, WorkerClasses workerClass) : Keepwright.Economy.OfferWorkerCardModel(worker, workerClass)
    {
        public int Bought;
        public override void Buy() => Bought++;
    }

    [Fact]
    public void AStoreCardShowsTheWorkerForSaleWithoutTheOwnedLinesAndItsTapBuys()
    {
        var card = WorkerCardGUI.Build(Chest.SceneObject);
        var owned = new Keepwright.Economy.WorkerModel { Type = WorkerTypes.Baker, CurrentCardCount = 1, IsNew = true };
        // Drawing an owned, new worker first switches on the lines, the label and the badge that
        // the store look then has to hide.
        card.Show(owned, true);
        var sale = new RecordingStoreCard(WorkerTypes.Gipsy, WorkerClasses.Epic);

        card.ShowStoreCardInfo(sale);
        Assert.True(card.IsOpenedLook);
        Assert.All(new[] { card._name!.SceneObject, card._starsText!.SceneObject, card._level!.SceneObject, card._boostIcon!.SceneObject,
            card._newLabel!, card._badgeNotification! }, o => Assert.False(o.ActiveSelf, o.Name));
        // The class line carries the worker's name here, since the name line is hidden.
        Assert.Equal(Keepwright.Core.Localization.Localized(nameof(WorkerTypes.Gipsy)), card._classText!.Text);
        Assert.Same(GameResourcesTools.GetCharacterSprite(WorkerTypes.Gipsy), card._avatar!.Sprite);
        Assert.Equal(card._colorEpic, card._classBackground!.Color);
        card.SimulateClick();
        card.SimulateClick();
        Assert.Equal(2, sale.Bought);

        // the same card drawing a worker again shows its lines and taps through to the worker, not the offer
        card.Show(owned, false);
        Assert.True(card._name.SceneObject.ActiveSelf && card._level.SceneObject.ActiveSelf);
        // The offer has to be let go, or a tap on the redrawn card would still buy; the count
        // stays at 2.
        Assert.Null(card.StoreCard);
        card.SimulateClick();
        Assert.Equal(2, sale.Bought);
    }

    [Theory]
    // a chest of no quest is paid by the save before a quit or the background, then its Continue only closes
    [InlineData(false, 300d, QuestState.None)]
    // a quest's chest is not: its quest stays Completed and is offered again
    [InlineData(true, 0d, QuestState.Completed)]
    public void ASaveBeforeContinuePaysAnOfferChestOnceAndLeavesAQuestChest(bool ofQuest, double paidAtSave, QuestState questAfterSave)
    {
        var quest = ofQuest ? Quest(QuestAction.BuildBuilding, QuestState.Completed) : null;
        Chest.Open(Rewards("Soft_100,Soft_200"), ChestType.QuestChest, quest);
        Chest.Open(Rewards("Hard_4"), ChestType.QuestChest, null); // waits behind it
        // Two saves in a row must pay no more than one. The waiting chest has no quest, so it is
        // paid too, although it has not been shown yet.
        Game.FlushPendingRewards();
        Game.FlushPendingRewards();
        Assert.Equal(paidAtSave, Game.GetCurrency(CurrencyTypes.Soft));
        Assert.Equal(4d, Game.GetCurrency(CurrencyTypes.Hard));
        Assert.Equal(questAfterSave, quest?.State ?? QuestState.None);

        Play("2 t 8");
        Chest.OnPressedContinue();
        Play("2 t 8");
        Chest.OnPressedContinue();
        // Both cases end alike: the chest without a quest was paid by the save and Continue adds
        // nothing, while the quest's chest gets its 100 and 200 from Continue.
        Assert.Equal(300d, Game.GetCurrency(CurrencyTypes.Soft));
        Assert.Equal(4d, Game.GetCurrency(CurrencyTypes.Hard));
        Assert.False(Chest.IsOpened);
    }
}
