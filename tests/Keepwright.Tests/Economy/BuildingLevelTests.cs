/*
 * Covers raising a building's level and buying it a collector, each as an all-or-nothing purchase.
 * Tests write prices and card counts straight into the static balance rows, take a building from
 * the fixture's Producing helper, then compare the building, the wallet, and the calls and events
 * recorded by the fixture. Because the rows and talents are read when the building recalculates
 * its price, a test has to set them before calling SetPriceUpgrade. Refused purchases are checked
 * for leaving state and money as they were.
 */
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Tests.Economy;

[Collection(EngineStatics.NAME)]
public sealed class BuildingLevelTests : EconomyFixture
{
    /// <summary>
    /// Marks a wallet with no Potion entry at all, which differs from an entry holding 0; it serves
    /// both as input and as expected result.
    /// </summary>
    private const int NO_ENTRY = -1;
    /// <summary>
    /// Below zero because 0 is a real talent value, tested as a discount that changes nothing.
    /// </summary>
    private const int NO_TALENT = -1;

    /// <summary>
    /// Returns the table's own row, so assigning to it changes what the model reads. A level
    /// without a row makes First throw.
    /// </summary>
    private BuildingLvlValues LevelRow(int level) => GameBalance.Buildings.BuildingLvlValues.First(r => r.Level == level);

    [Theory]
    // cards held, potions (or no Potion entry), level price, discount, level: upgraded?, cards and potions left
    [InlineData(7, 100, 100, NO_TALENT, 1, true, 2, 0)]
    [InlineData(7, 150, 100, NO_TALENT, 1, true, 2, 50)]
    [InlineData(7, 80, 100, NO_TALENT, 1, false, 7, 80)]
    [InlineData(3, 500, 100, NO_TALENT, 1, false, 3, 500)]
    [InlineData(7, 284, 333, 15, 1, true, 2, 0)]
    [InlineData(7, 283, 333, 15, 1, false, 7, 283)]
    [InlineData(7, NO_ENTRY, 100, NO_TALENT, 1, false, 7, NO_ENTRY)]
    [InlineData(5, 0, 0, NO_TALENT, 1, true, 0, 0)]
    // the last level of the table has no row: no free level beyond it
    [InlineData(99, 9999, 100, NO_TALENT, 11, false, 99, 9999)]
    public void Upgrade_pays_cards_and_potions_or_changes_nothing(int cards, int potions, int price, int discount,
        int level, bool upgraded, int cardsLeft, int potionsLeft)
    {
        LevelRow(1).Cards = 5;
        LevelRow(1).PriceUpgrade = price;
        // The discount is cut to a whole number before it is subtracted: 333 * 15 / 100 is 49, so
        // the price is 284. That is why 284 potions suffice in the table above and 283 do not.
        if (discount != NO_TALENT) Talents.Values[TalentType.DiscountPrice] = discount;
        if (potions != NO_ENTRY) Data.Currencies.Add(new Currency(CurrencyTypes.Potion, potions));
        var b = Producing();
        b.Level = level;
        // Card need and price depend on the level, so both are set again after Level is assigned.
        b.NeedCardCount = GameBalance.Buildings.GetBuildingCardsUpgrade(level);
        b.CurrentCardCount = cards;
        b.SetPriceUpgrade();
        b.SetIncomeValue();
        float incomeBefore = b.IncomeValue;

        // CanUpgrade is asked first because a successful Upgrade spends the cards and potions that
        // it looks at.
        Assert.Equal(upgraded, b.CanUpgrade());
        Assert.Equal(upgraded, b.Upgrade());

        Assert.Equal(cardsLeft, b.CurrentCardCount);
        // A refused upgrade must not create a Potion entry: a new one holding 0 would differ from
        // NO_ENTRY.
        var entry = Data.Currencies.FirstOrDefault(c => c.Type == CurrencyTypes.Potion);
        Assert.Equal(potionsLeft, entry?.CurrentValue ?? NO_ENTRY);
        if (!upgraded)
        {
            Assert.Equal((level, incomeBefore), (b.Level, b.IncomeValue));
            Assert.Empty(Game.Calls);
            Assert.DoesNotContain(Events, e => e.StartsWith("BuildingUpgrade"));
            return;
        }
        // the new level's row and income count at once: 2 per dweller x 1.5 at level 2
        Assert.Equal((2, 4, 40 - 40 * Math.Max(discount, 0) / 100, 3f), (b.Level, b.NeedCardCount, b.PriceUpgrade, b.IncomeValue));
        Assert.Equal(["scores BuildingUpgraded"], Game.Calls);
        Assert.Contains("BuildingUpgrade Building1 2", Events);
    }

    /// <summary>
    /// Integer division rounds the discount down: 7 at 99 percent loses 6 and costs 1, while 100
    /// percent makes the price 0.
    /// </summary>
    [Theory]
    [InlineData(333, 15, 284)]
    [InlineData(333, 0, 333)]
    [InlineData(7, 99, 1)]
    [InlineData(100, 100, 0)]
    public void The_discount_talent_takes_whole_percent(int price, int discount, int expected)
    {
        LevelRow(1).PriceUpgrade = price;
        Talents.Values[TalentType.DiscountPrice] = discount;
        var b = Producing();
        b.SetPriceUpgrade();
        Assert.Equal(expected, b.PriceUpgrade);
    }

    [Fact]
    public void A_card_counts_toward_the_level_and_refreshes_the_buildings_badge()
    {
        // Plenty of potions, so the cards alone decide whether the badge counts the building.
        Data.Currencies.Add(new Currency(CurrencyTypes.Potion, 1000));
        Data.Flags |= MetaFlag.BuildingsIsOpened;
        ModelManager.Add(new GameModel(), false);
        var badges = ModelManager.Add(new BadgesModel(), false)!;
        badges.Start();
        Container.All.Add(Producing());
        Assert.Equal(0, badges.GetCount(BadgeNotificationType.Buildings));

        Container.AddBuildingCard(BuildingTypes.Building1, 2);
        // Building7 was not added to the container, so its cards must produce no second event.
        Container.AddBuildingCard(BuildingTypes.Building7, 2);

        Assert.Equal(2, Container.All[0].CurrentCardCount);
        Assert.Equal(["BuildingCardCollected 2"], Events);
        Assert.Equal(1, badges.GetCount(BadgeNotificationType.Buildings));
    }

    [Fact]
    public void A_collector_bought_while_waiting_produces_at_once_and_the_bag_grows_per_cycle()
    {
        Soft.SetValue(1000);
        var view = new FakeBuildingView();
        var b = Producing(view: view);
        // One full cycle without a collector fills the bag with 2 and stops production until it is
        // collected.
        b.Update(b.IncomeCd);
        Assert.Equal((BuildingState.Wait, 2d), (b.State, b.IncomeTotalValue));

        Assert.True(b.SetCollector(600));

        Assert.Equal((BuildingState.Production, true, 400d), (b.State, b.CollectorIsAssigned, Soft.CurrentValue));
        Assert.Contains("collect arrow False", view.Calls);
        // Buying the collector keeps the waiting 2; the three cycles below then raise the bag to
        // 4, 6 and 8. Being away for 5.5 cycles adds five whole ones, 10 more.
        Assert.Equal(2d, b.IncomeTotalValue);
        for (int cycle = 1; cycle <= 3; cycle++)
        {
            b.Update(b.IncomeCd);
            Assert.Equal(2d + 2 * cycle, b.IncomeTotalValue);
            Assert.Equal(BuildingState.Production, b.State);
        }
        // offline, every whole cycle counts
        b.CalculateOffline(b.IncomeCd * 5.5f);
        Assert.Equal(8d + 10, b.IncomeTotalValue);
    }

    /// <summary>
    /// One reason to refuse per row: one coin short, a collector already there, a building not
    /// unlocked, and prices of NaN and -1. NaN needs its own check because each ordered comparison
    /// with it is false, so a plain "less than" test on the money would let it pass.
    /// </summary>
    [Theory]
    [InlineData(true, false, 599, 600)]
    [InlineData(true, true, 5000, 600)]
    [InlineData(false, false, 5000, 600)]
    [InlineData(true, false, 5000, float.NaN)]
    [InlineData(true, false, 5000, -1)]
    public void A_collector_is_refused_without_the_money_or_when_one_is_there(bool unlocked, bool assigned, double soft, float price)
    {
        Soft.SetValue(soft);
        var view = new FakeBuildingView();
        var b = Producing(view: view);
        b.IsUnlock = unlocked;
        b.CollectorIsAssigned = assigned;
        // Wait is the state an accepted purchase would turn into Production, so finding it
        // unchanged shows that nothing was started.
        b.State = BuildingState.Wait;

        Assert.False(b.SetCollector(price));

        Assert.Equal((BuildingState.Wait, assigned, soft), (b.State, b.CollectorIsAssigned, Soft.CurrentValue));
        Assert.Empty(view.Calls);
    }

    [Fact]
    public void A_collector_bought_during_construction_lets_the_phases_finish()
    {
        Soft.SetValue(5000);
        var b = new BuildingModel(BuildingTypes.Building1, Links) { View = new FakeBuildingView() };
        Assert.True(b.OnPressDwellerButton());

        // The purchase succeeds but must not jump to Production: the phases of 2, 2 and 1 seconds
        // still run, and the three frames below end one each.
        Assert.True(b.SetCollector(600));
        Assert.Equal(BuildingState.UnderConstruction, b.State);
        foreach (var dt in new[] { 2f, 2f, 1.5f }) b.Update(dt);
        Assert.Equal(BuildingState.Production, b.State);
        Assert.Contains("BuildBuilding Building1", Events);
    }
}
