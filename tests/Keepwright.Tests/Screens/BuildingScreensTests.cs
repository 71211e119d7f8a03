using Keepwright.Authoring;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Gui;
using Keepwright.Screens;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.Gui;

namespace Keepwright.Tests.Screens;

/// <summary>The building and worker screens as the Meta scene builds them, over the real containers and the dialog layer.</summary>
public abstract class BuildingScreensFixture : DialogLayerFixture
{
    protected readonly EconomyLinks Links;
    protected readonly WorkerContainer Workers;
    /// <summary>
    /// Keeps the arguments beside each event, so a test can check which building an event named as
    /// well as how often it was raised.
    /// </summary>
    protected readonly List<(Enum Event, object[] Args)> Events = new();

    protected BuildingScreensFixture() : base(meta =>
    {
        BuildingListGUI.Build(meta);
        BuildingInfoGUI.Build(meta);
        WorkerListGUI.Build(meta);
        WorkerInfoGUI.Build(meta);
        StoreGUI.Build(meta);
        TargetFrame.Build(meta);
    })
    {
        // Made before any model, because Building and Worker pass these links to the model
        // constructors and the worker container is bound to them.
        Links = StandIn.Economy(Game);
        Workers = ModelManager.Add(new WorkerContainer(), false)!;
        Workers.Bind(Links);
        AppEventsProvider.Action += (e, args) => Events.Add((e, args));
    }

    /// <summary>
    /// These four look the panel up on each use and rely on the Build calls in the constructor;
    /// without them the lookup would have nothing to return.
    /// </summary>
    protected static BuildingListGUI List => GameGUI.Get<BuildingListGUI>()!;
    protected static BuildingInfoGUI Info => GameGUI.Get<BuildingInfoGUI>()!;
    protected static WorkerListGUI WorkerList => GameGUI.Get<WorkerListGUI>()!;
    protected static WorkerInfoGUI WorkerInfo => GameGUI.Get<WorkerInfoGUI>()!;

    private static readonly IBuildingView LiveView = StandIn.Make<IBuildingView>((name, _) => name == "get_IsAlive" ? true : StandIn.Default);

    /// <summary>A building in the container; with a view it stands in the current town.</summary>
    protected BuildingModel Building(BuildingTypes type, bool inTown = true)
    {
        // With inTown false the building gets neither the unlock nor a view, and the list then
        // draws it as locked.
        var building = new BuildingModel(type, Links) { IsUnlock = inTown };
        if (inTown) building.View = LiveView;
        Buildings.All.Add(building);
        return building;
    }

    protected WorkerModel Worker(WorkerTypes type, int cards = 0)
    {
        // The card count decides ownership in these tests: 1 or more stands for an owned worker, 0
        // for one not yet owned. IsNew is cleared for both.
        var worker = new WorkerModel(type, Links) { CurrentCardCount = cards, IsNew = false };
        Workers.All.Add(worker);
        return worker;
    }

    /// <summary>
    /// Toasts are counted through the info log by their localized text, so the count covers
    /// everything logged so far in the test.
    /// </summary>
    protected int Toasts(string token) => Log.Messages(LogLevel.Info).Count(m => m.Contains(Localization.Localized(token)));
}

public class BuildingListTests : BuildingScreensFixture
{
    // models in the container, of which the first `opened` stand in the town; blanks made, rebuilds after two fills
    [Theory]
    [InlineData(11, 5, 0, 2)]
    [InlineData(10, 5, 0, 2)]
    [InlineData(9, 5, 1, 1)]
    [InlineData(5, 3, 5, 1)]
    public void BlanksFillTheGridOnceAndTheRebuildRunsOnlyWithoutThem(int models, int opened, int blanks, int rebuilds)
    {
        // The cart comes last, so only the case of 11 models contains it; that case must still end
        // with ten cards, like the case of 10.
        var types = Enumerable.Range(1, 10).Select(i => (BuildingTypes)i).Append(BuildingTypes.GypsyCart).ToArray();
        for (int i = 0; i < models; i++) Building(types[i], inTown: i < opened);
        List.FillBuildings();
        // Copied, because comparing the live list with itself after the second fill would prove
        // nothing.
        var firstBlanks = List.EmptyCards.ToList();
        List.FillBuildings();

        // Cards and blanks together make ten places: 9 cards leave 1 blank, 5 cards leave 5, and
        // 10 leave none.
        Assert.Equal(blanks, List.EmptyCards.Count);
        Assert.Equal(firstBlanks, List.EmptyCards);
        // Without blanks both fills rebuild, giving 2. With blanks only one of the two fills does.
        Assert.Equal(rebuilds, List.Rebuilds);
        // the cart is never carded nor counted
        Assert.Equal(Math.Min(models, 10), List.BuildingCards.Count);
        Assert.DoesNotContain(BuildingTypes.GypsyCart, List.BuildingCards.Keys);
        // The total reads 11 in every case, however many models the container holds.
        Assert.EndsWith($" {opened} / 11", List._label!.Text);
        Assert.All(List.EmptyCards, c => Assert.Equal("blank", c.Look));
        Assert.Equal(opened, List.BuildingCards.Values.Count(c => c.Look == "opened"));
    }

    [Theory]
    [InlineData(3, 10, "<color=#E02D2D>3</color>/10")]
    [InlineData(10, 10, "<color=#30AB54>10</color>/10")]
    [InlineData(12, 10, "<color=#30AB54>12</color>/10")]
    public void CardsAreRedWhileShortAndGreenOnceEnough(int current, int need, string text)
    {
        var farm = Building(BuildingTypes.Building1);
        farm.CurrentCardCount = current;
        // Reaching the need counts as enough: 10 of 10 is already green, and a surplus such as 12
        // stays green.
        farm.NeedCardCount = need;
        List.FillBuildings();
        Assert.Equal(text, List.BuildingCards[BuildingTypes.Building1]._cards!.Text);
    }

    [Fact]
    public void AnotherActsBuildingIsLockedAndReopensInItsPlaceAfterTheActChange()
    {
        // The Buffoon works in Building1, and one card makes it owned. Building5 gets no worker,
        // which gives the avatar check at the end its contrast.
        Worker(WorkerTypes.Buffoon, cards: 1);
        Building(BuildingTypes.Building1);
        var later = Building(BuildingTypes.Building5, inTown: false);
        List.FillBuildings();
        var card = List.BuildingCards[BuildingTypes.Building5];
        Assert.Equal("locked", card.Look);
        Assert.False(card._btnView!.Interactable);
        Assert.False(card.GetUpgradeButton()!.Interactable);
        Assert.Equal(Localization.Localized(nameof(Tokens.n_a)), card._cashPerSecond!.Text);
        // Remembered before the redraw, to show that opening the card does not move it within the
        // grid.
        int place = card.SceneObject.SiblingIndex;

        // the next act: the building stands in the town now, drawn opened where its card always was
        later.View = StandIn.Make<IBuildingView>((name, _) => name == "get_IsAlive" ? true : StandIn.Default);
        // Only the view was given to the model here; IsUnlock was not touched, so a live view is
        // enough for the opened look.
        List.FillBuildings();
        // The card object must be the same one, redrawn in place, as anything holding a reference
        // to it would otherwise point at a discarded card.
        Assert.Same(card, List.BuildingCards[BuildingTypes.Building5]);
        Assert.Equal(("opened", place), (card.Look, card.SceneObject.SiblingIndex));
        Assert.True(card._btnView!.Interactable && card.GetUpgradeButton()!.Interactable);
        // the owned worker's avatar is white, the unowned one's black
        Assert.Equal(1f, List.BuildingCards[BuildingTypes.Building1]._avatar!.Color.R);
        Assert.Equal(0f, card._avatar!.Color.R);
    }

    [Fact]
    public void AnUpgradeEventRedrawsItsCardAndAWrongArgumentChangesNothing()
    {
        var farm = Building(BuildingTypes.Building1);
        List.FillBuildings();
        var level = List.BuildingCards[BuildingTypes.Building1]._level!;
        // The model changes first without an event, so the label still reading 1 below proves that
        // none of the three bad events caused a redraw.
        farm.Level = 4;
        // Three arguments that must be ignored: a plain int where a BuildingTypes is expected, no
        // argument at all, and a building that has no card in the list.
        AppEventsProvider.TriggerEvent(MetaEvents.BuildingUpgrade, 1, 4);
        AppEventsProvider.TriggerEvent(MetaEvents.BuildingUpgrade);
        AppEventsProvider.TriggerEvent(MetaEvents.BuildingUpgrade, BuildingTypes.Building7, 4);
        Assert.EndsWith(": 1", level.Text);
        AppEventsProvider.TriggerEvent(MetaEvents.BuildingUpgrade, BuildingTypes.Building1, 4);
        Assert.EndsWith(": 4", level.Text);
    }

    // income 2 per 4 s cycle: 0.5 a second; a cycle of 0 earns nothing a second and reaches no NaN
    [Theory]
    [InlineData(2f, 4f, 0.5f)]
    [InlineData(1f, 3f, 0.33f)]
    [InlineData(5f, 0f, 0f)]
    [InlineData(0.125f, 1f, 0.12f)]
    public void IncomePerSecondIsRoundedToCentsTiesToEven(float income, float cd, float expected) =>
        Assert.Equal(expected, BuildingCardGUI.IncomePerSecond(income, cd));
}

public class BuildingDetailTests : BuildingScreensFixture
{
    [Fact]
    public void TheFocusFrameKeepsTheDetailClosed()
    {
        var farm = Building(BuildingTypes.Building1);
        // While the focus frame is open, Info.Open must return without opening the detail.
        GameGUI.Get<TargetFrame>()!.Open();
        Info.Open(farm);
        Assert.False(Info.IsOpened);
    }

    // the row multiplier at level 1 is 1 and at level 2 1.5 (the fixture's IncomeBoost × 1): an owned income worker
    // of boost 1.1 multiplies both; an unowned one adds nothing and shows a blank slot
    [Theory]
    [InlineData(1, 1.1f, true)]
    [InlineData(0, 1f, false)]
    public void OwnedIncomeWorkersMultiplyTheLineAndUnownedOnesShowBlank(int cards, float factor, bool shown)
    {
        var farm = Building(BuildingTypes.Building1);
        // The Buffoon belongs to Building1 and boosts income by 1.1, which the tuple check below
        // confirms before the text is judged.
        var worker = Worker(WorkerTypes.Buffoon, cards);
        Info.Open(farm);
        Assert.Equal((BuildingTypes.Building1, BoostTypes.IncreaseIncomeValue, 1.1f), (worker.BuildingType, worker.BoostType, worker.Boost));
        // Owned, the factor turns 1 and 1.5 into 1.1 and about 1.65; unowned, they stay as they
        // are. The invariant culture keeps a decimal comma out of the expected text.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "x{0} <sprite name=Arrow> x{1}", 1f * factor, 1.5f * factor),
            Info._boost!.Text);
        // Only one worker was added, so the second slot is blank in both cases, while the first
        // opens only for an owned worker.
        Assert.Equal(shown, Info.WorkerSlots[0].IsOpenedLook);
        Assert.False(Info.WorkerSlots[1].IsOpenedLook);
    }

    [Fact]
    public void MultipliersOfNoValueReadXOneAndEachCloseOfTheUpgradeDialogRedrawsOnce()
    {
        // a row whose level boost is 0: above level 1 both multipliers come out 0 and read x1
        GameBalance.Buildings!.Values.Find(v => v.Type == BuildingTypes.Building1)!.IncomeBoost = 0f;
        var farm = Building(BuildingTypes.Building1);
        // Level 2 is needed here: at level 1 the multiplier is 1 whatever the boost is, and the
        // zero case would not be reached.
        farm.Level = 2;
        Info.Open(farm);
        Assert.Equal("x1 <sprite name=Arrow> x1", Info._boost!.Text);
        // Taken after opening, so that drawing done by Open itself is not counted.
        int before = Info.Redraws;
        Info.OnPressedUpgrade();
        Assert.True(Panel<UpgradeBuildingDialogWindow>().IsOpened);
        Panel<UpgradeBuildingDialogWindow>().OnPressNo();
        // An extra close after the first No. The dialog is opened and dismissed twice, and the
        // total must still grow by exactly two.
        Layer.Close();
        Info.OnPressedUpgrade();
        Panel<UpgradeBuildingDialogWindow>().OnPressNo();
        Assert.Equal(before + 2, Info.Redraws);
        Assert.StartsWith("<color=#EFC55D>", Info._level!.Text);
        // The line shows the current level and the next one, here 2 and 3.
        Assert.Contains("<color=#FFFFFF>2 <sprite name=Arrow> 3 </color>", Info._level.Text);
    }
}

public class UpgradeDialogTests : BuildingScreensFixture
{
    // cards and potions held against a need of 10 cards and a price of 10 potions at level 1; hard prices per card
    // and per potion; Hard held; then: price, the missing line's parts, the OK text, and after OK: level, Hard, potions
    [Theory]
    [InlineData(8, 10d, 10, 4, 100d, 20, "cards", "<sprite name=Potion> 10 <sprite name=Hard> 20", 2, 80d, 0d)]
    [InlineData(7, 7.5d, 10, 4, 100d, 40, "cards & potions", "<sprite name=Hard> 40", 2, 60d, 0d)]
    [InlineData(10, 9.8d, 10, 4, 0d, 0, "potions", "<sprite name=Hard> 0", 2, 0d, 0d)]
    [InlineData(10, 10d, 10, 4, 0d, 0, "", "upgrade 10 <sprite name=Potion>", 2, 0d, 0d)]
    // Hard exactly the price buys; one less goes to the store at its Hard, closes the list, spends nothing
    [InlineData(8, 10d, 10, 4, 20d, 20, "cards", "<sprite name=Potion> 10 <sprite name=Hard> 20", 2, 0d, 0d)]
    [InlineData(8, 10d, 10, 4, 19d, 20, "cards", "<sprite name=Potion> 10 <sprite name=Hard> 20", 1, 19d, 10d)]
    public void TheShortfallIsPricedInHardAndOkPaysOrSendsToTheStore(int cards, double potions, int cardPrice, int potionPrice, double hard,
        int price, string parts, string okText, int level, double hardAfter, double potionsAfter)
    {
        // Each shortfall is priced on its own and added up: with 7 cards and 7.5 potions, 3 x 10 +
        // 2.5 x 4 = 40. With 9.8 potions the missing 0.2 x 4 = 0.8 comes out as 0, so a fraction
        // of a Hard is dropped, not rounded up.
        GameBalance.Global.HardPriceBuildingCard = cardPrice;
        GameBalance.Global.HardPricePotion = potionPrice;
        var farm = Building(BuildingTypes.Building1);
        farm.NeedCardCount = 10;
        farm.PriceUpgrade = 10;
        farm.CurrentCardCount = cards;
        Game.AddCurrency(CurrencyTypes.Potion, potions);
        Game.AddCurrency(CurrencyTypes.Hard, hard);
        // Opened first so that the trip to the store has a list to close; the last assertions tell
        // the two outcomes apart by it.
        List.Open();
        var dialog = Layer.OpenUpgradeBuildingDialogWindow(farm)!;

        Assert.Equal(price, dialog.Price);
        var missing = dialog._missingCard!;
        // The line about missing goods is shown only when something is missing, even if its price
        // comes out as 0, as with 9.8 potions.
        Assert.Equal(parts.Length > 0, missing.SceneObject.ActiveSelf);
        if (parts.Length > 0)
        {
            Assert.Equal(parts.Contains("cards"), missing.Text.Contains("CardBuildings"));
            Assert.Equal(parts.Contains("potions"), missing.Text.Contains("<sprite name=Potion>"));
            Assert.Equal(parts.Contains('&'), missing.Text.Contains(" & "));
            Assert.EndsWith(" ?", missing.Text);
        }
        // The word "upgrade" in the test data is a placeholder for the localized text; rows
        // without it are compared as they stand.
        Assert.Equal(okText.Replace("upgrade", Localization.Localized(nameof(Tokens.upgrade))), dialog._btnOk!.Text);

        dialog.OnPressOk();
        // A level still at 1 after OK means the purchase was refused, which in these rows happens
        // only when Hard is one short.
        bool sentToStore = level == 1;
        // Success uses up the potions held and takes only the price in Hard. A refusal leaves
        // level, Hard and potions as they were.
        Assert.Equal((level, hardAfter, potionsAfter), (farm.Level, Game.GetCurrency(CurrencyTypes.Hard), Game.GetCurrency(CurrencyTypes.Potion)));
        Assert.False(Layer.IsOpened);
        Assert.Equal(sentToStore, GameGUI.Get<StoreGUI>()!.IsOpened);
        Assert.Equal(!sentToStore, List.IsOpened);
        // One event for a level gained and none for a refusal: level 2 gives 1, level 1 gives 0.
        Assert.Equal(level - 1, Events.Count(e => e.Event is MetaEvents.BuildingUpgrade));
    }

    [Fact]
    public void AtTheLastLevelOkSpendsNothingAndSaysSo()
    {
        var farm = Building(BuildingTypes.Building1);
        farm.Level = 11;
        // Plenty of Hard, so the level cap is the only thing that can stop the upgrade.
        Game.AddCurrency(CurrencyTypes.Hard, 1000);
        Layer.OpenUpgradeBuildingDialogWindow(farm)!.OnPressOk();
        Assert.Equal((11, 1000d), (farm.Level, Game.GetCurrency(CurrencyTypes.Hard)));
        Assert.Equal(1, Toasts("max_level"));
        Assert.False(Layer.IsOpened);
        // Even a price of 0 must not lift the building past its last level.
        Assert.False(farm.UpgradeForHard(0));
    }
}

public class CollectorDialogTests : BuildingScreensFixture
{
    /// <summary>
    /// Sets the collector's demands explicitly instead of relying on the balance row, so the
    /// amounts in the tests below stay fixed.
    /// </summary>
    private BuildingModel Farm()
    {
        var farm = Building(BuildingTypes.Building1);
        farm.AutoCollectLevel = 1;
        farm.AutoCollectPrice = 500;
        return farm;
    }

    // the farm asks for Collector level 1 at 500 coins
    [Theory]
    [InlineData(1, 500d, true, 0d, 1, 0, false)]
    [InlineData(1, 499d, false, 499d, 0, 1, false)]
    [InlineData(0, 5000d, false, 5000d, 0, 0, true)]
    public void TheHireNeedsTheLevelAndTheCoins(int collectorCards, double soft, bool hired, double softAfter, int events, int toasts, bool detail)
    {
        var farm = Farm();
        var collector = Worker(WorkerTypes.Collector, collectorCards);
        // Puts the collector below the required level 1, so the third row fails on level although
        // its 5000 coins would pay ten times over.
        if (collectorCards == 0) collector.Level = 0;
        Game.AddCurrency(CurrencyTypes.Soft, soft);
        var dialog = Layer.OpenSetCollectorDialogWindow(farm)!;
        Assert.Equal(1, dialog._level);
        // The button names the price when the collector's level suffices, and otherwise offers the
        // upgrade that is needed first.
        Assert.Equal(collectorCards > 0 ? "<sprite name=Soft> 500" : Localization.Localized(nameof(Tokens.upgrade)), dialog._btnBuyCollector!.Text);

        // One handler has three outcomes: hire and pay, warn about coins, or lead to the worker's
        // detail.
        dialog.OnPressBuyCollector();
        Assert.Equal((hired, softAfter), (farm.CollectorIsAssigned, Game.GetCurrency(CurrencyTypes.Soft)));
        Assert.Equal(events, Events.Count(e => e.Event is MetaEvents.SetCollector && e.Args[0] is BuildingTypes.Building1));
        Assert.Equal(toasts, Toasts(nameof(Tokens.soft_not_enough)));
        // The dialog stays open only when coins are short. A hire closes it, and so does the move
        // to the worker's detail.
        Assert.Equal(toasts == 1, Layer.IsOpened);
        Assert.Equal(detail, WorkerInfo.IsOpened);
    }

    [Fact]
    public void ARefusedHireRaisesNothing()
    {
        var farm = Farm();
        // Level and coins would both allow the hire; the collector already being assigned is what
        // makes it fail. Neither coins nor events may show a trace of the attempt.
        farm.CollectorIsAssigned = true;
        Worker(WorkerTypes.Collector, 1);
        Game.AddCurrency(CurrencyTypes.Soft, 1000);
        Layer.OpenSetCollectorDialogWindow(farm)!.OnPressBuyCollector();
        Assert.Equal(1000d, Game.GetCurrency(CurrencyTypes.Soft));
        Assert.DoesNotContain(Events, e => e.Event is MetaEvents.SetCollector);
    }

    [Fact]
    public void WithoutACollectorWorkerAPressWarnsOnceAndOpensNothing()
    {
        // No Collector is added to the container, unlike in the other tests, so the dialog has a
        // farm but no worker to hire.
        var farm = Farm();
        Game.AddCurrency(CurrencyTypes.Soft, 1000);
        var dialog = Layer.OpenSetCollectorDialogWindow(farm)!;
        dialog.OnPressBuyCollector();
        Assert.False(WorkerInfo.IsOpened);
        Assert.False(farm.CollectorIsAssigned);
        // Exactly one warning may appear over opening the dialog and pressing the button together.
        Assert.Single(Log.Messages(LogLevel.Warning), m => m.Contains("no Collector worker"));
    }
}

public class WorkerScreensTests : BuildingScreensFixture
{
    // entries of the container (types repeat past the 32 there are): blanks made at the first fill
    [Theory]
    [InlineData(31, 7)]
    [InlineData(37, 1)]
    [InlineData(38, 0)]
    [InlineData(40, 0)]
    public void TheWorkerListMakesBlanksUpTo38Once(int workers, int blanks)
    {
        var types = Enum.GetValues<WorkerTypes>().Where(t => t != WorkerTypes.None).ToArray();
        // Every second worker gets a card, so the owned count is half the number rounded down: 31
        // workers give 15. Past the last type the index wraps and types repeat.
        for (int i = 0; i < workers; i++) Worker(types[i % types.Length], cards: i % 2);
        WorkerList.FillWorkers();
        // Copied for the same reason as in the building list: the second fill must keep these very
        // blanks.
        var first = WorkerList.EmptyCards.ToList();
        WorkerList.FillWorkers();
        // Blanks are counted against entries, not cards: 37 entries leave 1 blank although
        // repeated types bring them down to 32 cards.
        Assert.Equal(blanks, WorkerList.EmptyCards.Count);
        Assert.Equal(first, WorkerList.EmptyCards);
        // Cards are keyed by type, so a repeated type adds no second card.
        Assert.Equal(Math.Min(workers, types.Length), WorkerList.WorkerCards.Count);
        Assert.Equal(blanks > 0 ? 1 : 2, WorkerList.Rebuilds);
        // the header counts owned workers only
        Assert.EndsWith($" {workers / 2} / 39", WorkerList._label!.Text);
    }

    [Fact]
    public void AtTheLevelCapTheTextsSayMaxAttackWithABlankAndHealthWithout()
    {
        var w = Worker(WorkerTypes.Buffoon, 30);
        // Guards the premise, as the attack and health texts checked below are about a battle
        // worker.
        Assert.True(w.IsBattle);
        w.Level = 20;
        // Level and cap must be equal for the texts to switch from a next value to the max mark.
        w.LevelCap = 20;
        WorkerInfo.Open(w);
        string max = "(" + Localization.Localized(nameof(Tokens.max)) + ")";
        Assert.EndsWith(max, WorkerInfo._boost!.Text);
        Assert.Equal(TimeAndValuesDrawer.GetRoundedValueStr((float)w.Attack) + " " + max, WorkerInfo._attack!.Text);
        Assert.Equal(TimeAndValuesDrawer.GetRoundedValueStr((float)w.Health) + max, WorkerInfo._health!.Text);
        Assert.EndsWith("<color=#FFFFFF>20 " + max + " </color>", WorkerInfo._workerLevel!.Text);
    }

    // cards held and needed, stars and cap: the cards line, the bar, the star button's icon and the star dialog's add button
    [Theory]
    [InlineData(30, 50, 1, 3, "<color=#E02D2D> 30 </color> / 50", 0.6f, "PlusSquare", true)]
    [InlineData(30, 50, 3, 3, "30 (cards)", 1f, "Information", false)]
    [InlineData(60, 50, 1, 3, "<color=#FFFFFF> 60 </color> / 50", 1f, "PlusSquare", true)]
    public void TheCardsLineAndTheStarRowFollowTheStars(int cards, int need, int stars, int cap, string line, float bar, string icon, bool add)
    {
        var w = Worker(WorkerTypes.Baker, cards);
        w.NeedCardCount = need;
        w.Stars = stars;
        // Set after construction to vary the cap independently of the worker's balance data.
        SetStarsCap(w, (byte)cap);
        WorkerInfo.Open(w);
        // Only "cards)" with its bracket is replaced by the localized word; rows that show a need
        // contain no such text and pass unchanged.
        Assert.Equal(line.Replace("cards)", Localization.Localized("cards") + ")"), WorkerInfo._experienceText!.Text);
        // 30 of 50 gives 0.6, and 60 of 50 is held at 1. At the star cap the bar is full whatever
        // the cards are.
        Assert.Equal(bar, WorkerInfo._experienceBar!.Value, 3);
        Assert.Same(GameResourcesTools.GetIconSprite(icon), WorkerInfo._btnIncreaseStar!.Sprite);
        var dialog = Layer.OpenAddWorkerStarDialogWindow(w)!;
        Assert.Equal(add, dialog._btnAddStar!.SceneObject.ActiveSelf);
        // The dialog shows as many star images as the cap allows, not as many as the worker has
        // earned.
        Assert.Equal(cap, dialog._stars.Count(s => s.SceneObject.ActiveSelf));
    }

    // 10 cards missing at 5 Hard a card: 50; more cards than needed cost nothing and stay with the worker
    [Theory]
    [InlineData(15, 50d, true, 0d, 0)]
    [InlineData(15, 49d, false, 49d, 15)]
    [InlineData(32, 0d, true, 0d, 7)]
    public void TheStarPaysTheMissingCardsInHard(int cards, double hard, bool added, double hardAfter, int cardsAfter)
    {
        GameBalance.Global.HardPriceWorkerCard = 5;
        var w = Worker(WorkerTypes.Baker, cards);
        Game.AddCurrency(CurrencyTypes.Hard, hard);
        WorkerInfo.Open(w);
        var dialog = Layer.OpenAddWorkerStarDialogWindow(w)!;
        // A new Baker needs 25 cards for the next star: 15 held leaves 10 x 5 = 50, and 32 held is
        // clamped to a price of 0.
        Assert.Equal(Math.Max(0, 25 - cards) * 5, dialog.Price);
        Assert.Equal(cards < 25, dialog._missingCardText!.SceneObject.ActiveSelf);
        dialog.OnPressedAddStar();
        // Adding the star uses up 25 cards, so 32 leaves 7 and 15 leaves 0. A refusal takes
        // neither cards nor Hard.
        Assert.Equal((added ? 2 : 1, hardAfter, cardsAfter), (w.Stars, Game.GetCurrency(CurrencyTypes.Hard), w.CurrentCardCount));
        Assert.Equal(added ? 0 : 1, Toasts(nameof(Tokens.hard_not_enough)));
        // Unlike the upgrade dialog, this one stays open after a success as well as after a
        // refusal.
        Assert.True(dialog.IsOpened);
    }

    [Fact]
    public void RepeatedRedrawsKeepExactlyTheCapsStarImagesAndACloseDestroysThem()
    {
        var w = Worker(WorkerTypes.Baker, 100);
        // Enough cards and potions for three upgrades in a row, from level 1 to the 4 checked
        // below.
        Game.AddCurrency(CurrencyTypes.Potion, 1000);
        WorkerInfo.Open(w);
        for (int i = 0; i < 3; i++)
        {
            WorkerInfo.UpgradeWorker();
            // Redrawn again on top of the upgrade, so star images that were added without removing
            // the old ones would pile up and break the count.
            WorkerInfo.Redraw();
        }
        Assert.Equal(4, w.Level);
        Assert.Equal(w.StarsCap, WorkerInfo.Stars.Count);
        // The plus button shares the container with the stars, so children with a BaseButton are
        // left out of the count.
        Assert.Equal(w.StarsCap, WorkerInfo._starContainer!.SceneObject.Children.Count(c => c.ActiveSelf && c.GetComponent<BaseButton>() == null));
        // The button has to remain behind the last star, even after the stars were drawn again.
        Assert.Same(WorkerInfo._btnIncreaseStar!.SceneObject, WorkerInfo._starContainer.SceneObject.Children[^1]);
        // Copied before closing, because Close empties the list and the images could no longer be
        // checked.
        var images = WorkerInfo.Stars.ToList();
        WorkerInfo.Close();
        Assert.Empty(WorkerInfo.Stars);
        Assert.All(images, i => Assert.False(i.SceneObject.IsAlive));
    }

    [Fact]
    public void ThePromptsContinueShowsAfterOneSecondAndClosesOnlyThePanel()
    {
        var prompt = Layer.OpenUpgradeWorkerTutorDialogWindow()!;
        var button = prompt._btnContinue!;
        // The steps add up to 0.75 and then exactly 1, all values a float holds without error, so
        // the button must appear on reaching one second, not only after passing it.
        Layer.UpdateMe(0.5f);
        Layer.UpdateMe(0.25f);
        Assert.False(button.SceneObject.ActiveSelf);
        Layer.UpdateMe(0.25f);
        Assert.True(button.SceneObject.ActiveSelf);
        prompt.OnContinue();
        Assert.False(prompt.IsOpened);
        // Continue closes the prompt alone; the layer that carries it stays open.
        Assert.True(Layer.IsOpened);
        Assert.Single(Events, e => e.Event is MetaEvents.UpdateWorkerDialogWindowClosed);
    }

    [Fact]
    public void TheTutorialFindsItsCardsInTheRealLists()
    {
        Building(BuildingTypes.Building1);
        Worker(WorkerTypes.Collector, 1);
        // Both lists are opened first, because the link can only resolve cards that have been
        // drawn.
        List.Open();
        WorkerList.Open();
        var link = new Keepwright.App.TutorialScreensLink(Buildings, new OfferContainer());
        // TriggerParam1 names the target by its enum name. The same step is reused below with
        // other names to reach the worker list.
        var step = new TutorialStep { ID = 20, Trigger = TutorialTipTriggers.PressedButton, TriggerParam1 = "Building1" };
        Assert.Equal(Keepwright.Progress.TargetResolution.Resolved, link.ShowTarget(TutorialElementType.UpgradeBuildingButton, step));
        // Resolving a target also makes its button the one the tutorial allows, held in a static
        // member of BaseButton.
        Assert.Same(List.BuildingCards[BuildingTypes.Building1].GetUpgradeButton(), BaseButton.AllowedTutorialButton);
        step.TriggerParam1 = "Collector";
        Assert.Equal(Keepwright.Progress.TargetResolution.Resolved, link.ShowTarget(TutorialElementType.WorkerCard, step));
        Assert.Same(WorkerList.WorkerCards[WorkerTypes.Collector], BaseButton.AllowedTutorialButton);
        // a worker the list has no card of is not there (yet)
        step.TriggerParam1 = "Dragon";
        Assert.Equal(Keepwright.Progress.TargetResolution.Missing, link.ShowTarget(TutorialElementType.WorkerCard, step));
    }

    /// <summary>
    /// Writes the property by reflection, which also reaches a setter that is not public. Using
    /// nameof lets the compiler catch a rename, but a property left without any setter would only
    /// fail when the test runs.
    /// </summary>
    private static void SetStarsCap(WorkerModel w, byte cap) =>
        typeof(WorkerModel).GetProperty(nameof(WorkerModel.StarsCap))!.SetValue(w, cap);
}
