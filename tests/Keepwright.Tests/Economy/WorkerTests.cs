/*
 * Checks the rules of workers through the model and its container: a first grant against later
 * cards, upgrades paid with potions, stars paid with cards, boost totals, offline time, and which
 * figure a worker is bound to. Many tests start from Baker(), which adds a worker not yet owned,
 * then set cards, level or money directly before the call under test. Results are read from the
 * model, the wallet and the call lists of the fakes. Ownership matters throughout: a single card
 * is enough to own a worker, and boosts and placed figures depend on it.
 */
using System.Numerics;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.Core;
using Keepwright.Engine.Platform;
using Xunit;

namespace Keepwright.Tests.Economy;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps tests that touch the
/// same static state, such as GameBalance, from overlapping.
/// </summary>
[Collection(EngineStatics.NAME)]
public class WorkerTests : WorkerFixture
{
    /// <summary>
    /// The worker is added without cards, so it is not owned yet. Its placement carries no ready
    /// figure (the null), so placing it has to go through the factory and shows up in Figures.Made.
    /// </summary>
    private WorkerModel Baker()
    {
        Workers.AddWorker(WorkerTypes.Baker);
        Figures.Placements[WorkerTypes.Baker] = new WorkerPlacement(new Vector2(3, 4), 90, null);
        return Workers.GetWorkerModel(WorkerTypes.Baker)!;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_first_grant_owns_the_worker_with_figure_notice_and_boost_before_any_card_is_continued(int cards)
    {
        // Nothing is owned before this grant, so 1 card and 3 cards must give the same outcome: a
        // new worker, not a card count.
        var baker = Baker();
        Workers.AddWorkerCard(WorkerTypes.Baker, cards);

        Assert.True(baker.IsUnlock);
        Assert.True(baker.IsNew);
        Assert.Single(Figures.Made);
        Assert.Same(Figures.Made[0], baker.View);
        Assert.Contains("init 3 4 90", Figures.Made[0].Calls);
        Assert.Equal(["new worker Baker"], Ui.Calls);
        Assert.Single(Game.Calls, "scores NewCharacter");
        Assert.DoesNotContain(Events, e => e.StartsWith("WorkerCardCollected"));
        Assert.Equal(1, Badges.GetCount(BadgeNotificationType.Workers));
        // a quit while the card is up must not lose the boost: it is given with the worker
        var boost = Assert.Single(Boosts.All);
        Assert.Equal((baker.BuildingType, BoostTypes.IncreaseIncomeValue, BoostSource.Worker, baker.Boost, 0f),
            (boost.BuildingType, boost.Type, boost.Source, boost.Value, boost.Time));
        Assert.Single(Events, "WorkerAdded Baker");

        // a second grant is only cards: no second boost or event
        baker.IsNew = false;
        // IsNew was cleared as if the player had seen the worker. The counts below stay at one
        // because the worker is already owned.
        Workers.AddWorkerCard(WorkerTypes.Baker, 1);
        Assert.Single(Boosts.All);
        Assert.Single(Events, "WorkerAdded Baker");
    }

    // a worker without a spot of its own stands at its building's figure, shown only once the building is bought
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_worker_at_its_buildings_figure_is_hidden_beside_a_ruin(bool bought)
    {
        Workers.AddWorker(WorkerTypes.Baker);
        var baker = Workers.GetWorkerModel(WorkerTypes.Baker)!;
        var building = new BuildingModel(baker.BuildingType, Links) { IsUnlock = bought };
        var figure = new FakeWorkerView();
        // No placement is registered for the type here, so the building's own figure is the one to
        // bind. It is bound in both cases, and only its active state follows the purchase.
        building.View = new FakeBuildingView { WorkerView = figure };
        Buildings.All.Add(building);
        Buildings.Unlocked.Add(building);

        baker.InitViewModel();

        Assert.Same(figure, baker.View);
        Assert.Equal(bought, figure.IsActive);
    }

    [Fact]
    public void Cards_to_an_owned_worker_count_as_cards_and_to_a_missing_type_only_recount_the_badge()
    {
        var baker = Baker();
        // Two cards make the baker owned before the grant, so the 4 are added (2 + 4 = 6) and
        // neither the new-worker notice nor a figure appears.
        baker.CurrentCardCount = 2;
        baker.IsNew = false;
        Workers.AddWorkerCard(WorkerTypes.Baker, 4);
        Assert.Equal(6, baker.CurrentCardCount);
        Assert.Contains("WorkerCardCollected 4", Events);
        Assert.Empty(Ui.Calls);
        Assert.Empty(Figures.Made);

        // the badge is stale until a grant recounts it, even one for a worker that is not there
        baker.IsNew = true;
        // Setting IsNew by hand does not touch the badge, which still shows the earlier count of
        // 0.
        Assert.Equal(0, Badges.GetCount(BadgeNotificationType.Workers));
        // No Dragon was added to the container. The grant creates none, but its recount picks up
        // the baker's flag.
        Workers.AddWorkerCard(WorkerTypes.Dragon, 1);
        Assert.Equal(1, Badges.GetCount(BadgeNotificationType.Workers));
        Assert.Single(Workers.All);
    }

    [Fact]
    public void A_level_1_worker_whose_star_took_every_card_stays_owned()
    {
        var baker = Baker();
        // The first star takes 25 cards and leaves 0 at level 1. Neither cards nor level then show
        // ownership, so the second star has to.
        baker.CurrentCardCount = 25;
        Assert.True(baker.IncreaseStar());
        Assert.Equal((0, 2, 1), (baker.CurrentCardCount, baker.Stars, baker.Level));
        Assert.True(baker.IsUnlock);
        Assert.Equal(1, Workers.GetUnlockWorkersCount());
    }

    [Fact]
    public void Upgrade_at_the_cap_toasts_and_changes_nothing()
    {
        var baker = Baker();
        // The cap is 20 with the first star. Plenty of potions follow, so the refusal can come
        // only from the level.
        baker.Level = baker.LevelCap;
        Wallet(CurrencyTypes.Potion, 1e9);
        Assert.False(baker.CanUpgrade());
        Assert.False(baker.Upgrade());
        Assert.Equal(["toast max_level"], Ui.Calls);
        Assert.Equal(1e9, Wallet(CurrencyTypes.Potion, 1e9).CurrentValue);
        Assert.Equal(20, baker.Level);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Upgrade_short_of_potions_opens_the_store_at_its_potions_and_spends_nothing(bool hasEntry)
    {
        var baker = Baker();
        // One potion short is the nearest failing amount. The other case has no potion entry at
        // all and must end the same way, as if the player had none.
        if (hasEntry) Wallet(CurrencyTypes.Potion, baker.PriceUpgrade - 1);
        Assert.False(baker.Upgrade());
        Assert.Equal(["close workers", "store potions"], Ui.Calls);
        Assert.Equal(1, baker.Level);
        if (hasEntry) Assert.Equal(baker.PriceUpgrade - 1, Data.Currencies.First(c => c.Type == CurrencyTypes.Potion).CurrentValue);
    }

    [Fact]
    public void Upgrade_with_the_potions_spends_them_and_replaces_the_worker_boost()
    {
        var baker = Baker();
        baker.CurrentCardCount = 1;
        // Gives the level 1 boost first, so the single boost found after the upgrade proves that
        // the old one was replaced and not joined by a second.
        baker.ShowWorker();
        // Read before the upgrade, because the upgrade moves PriceUpgrade on to the price of level
        // 2.
        int price = baker.PriceUpgrade;
        var potions = Wallet(CurrencyTypes.Potion, price);

        Assert.True(baker.CanUpgrade());
        Assert.True(baker.Upgrade());
        Assert.Equal(0, potions.CurrentValue);
        Assert.Equal(2, baker.Level);
        var boost = Assert.Single(Boosts.All);
        Assert.Equal(GameBalance.Workers.GetWorkerBoostValue(WorkerTypes.Baker, 2), boost.Value);
        Assert.Equal(GameBalance.Workers.GetPriceUpgrade(WorkerTypes.Baker, 2), baker.PriceUpgrade);
        Assert.Equal(GameBalance.Workers.GetAttack(WorkerTypes.Baker, 2), baker.Attack);
        Assert.Contains("scores CharacterUpgraded", Game.Calls);
        Assert.Contains("WorkerUpgraded Baker 2", Events);
    }

    /// <summary>
    /// With a talent value of 10, a price of 250 loses 25 and becomes 225. For 7 the discount would
    /// be 0.7, less than one potion, and the price stays 7.
    /// </summary>
    [Theory]
    [InlineData(250, 225)]
    [InlineData(7, 7)]
    public void The_worker_upgrades_talent_takes_whole_percents_off(int price, int discounted)
    {
        WorkerRow(WorkerTypes.Baker).Price = price;
        GameBalance.Global.Talents.First(t => t.Type == TalentType.DecreaseWorkerUpgrades).Value = 10;
        var baker = Baker();
        Assert.Equal(price, baker.PriceUpgrade);
        Talent(TalentType.DecreaseWorkerUpgrades, 1);
        // The price is a stored value, so it is computed again here once the talent is in place.
        baker.SetPriceUpgrade();
        Assert.Equal(discounted, baker.PriceUpgrade);
    }

    /// <summary>
    /// The first star takes 25 cards, so 30 leaves 5. With 10 the call still succeeds and the count
    /// stops at 0 instead of going negative: IncreaseStar itself does not refuse for too few cards.
    /// The next star then needs 50 and the level cap goes from 20 to 40.
    /// </summary>
    [Theory]
    [InlineData(30, 5)]
    [InlineData(10, 0)]
    public void A_star_spends_the_needed_cards_and_raises_the_cap(int cards, int left)
    {
        var baker = Baker();
        baker.CurrentCardCount = cards;
        Assert.True(baker.IncreaseStar());
        Assert.Equal((left, 50, 40, 2), (baker.CurrentCardCount, baker.NeedCardCount, baker.LevelCap, baker.Stars));
        Assert.Contains("redraw worker", Ui.Calls);
    }

    [Fact]
    public void No_star_past_the_stars_cap()
    {
        var baker = Baker();
        // Stars is set directly, without going through IncreaseStar, so LevelCap keeps its
        // starting 20 and the last check shows that the refused call left it alone.
        baker.Stars = baker.StarsCap;
        baker.CurrentCardCount = 500;
        Assert.False(baker.IncreaseStar());
        Assert.Equal((5, 500, 20), (baker.Stars, baker.CurrentCardCount, baker.LevelCap));
    }

    /// <summary>
    /// Each row holds the owned workers' boosts, the talent level (null for no talent) and the
    /// expected power. Without a booster the power is 1 whatever the talent. With one of 1.5, level
    /// 0 adds 1 and gives 2.5, and level 1 adds 2 and gives 3.5.
    /// </summary>
    public static TheoryData<float[], int?, float> BossPowers => new()
    {
        { [], null, 1f },
        { [], 0, 1f },
        { [], 2, 1f },
        { [1.5f], null, 1.5f },
        { [1.5f], 0, 2.5f },
        { [1.5f], 1, 3.5f },
    };

    [Theory]
    [MemberData(nameof(BossPowers))]
    public void Boss_fight_power(float[] boosts, int? talentLevel, float expected)
    {
        // a not-owned booster never counts
        WorkerRow(WorkerTypes.King).BoostType = BoostTypes.BossFightPower;
        Workers.AddWorker(WorkerTypes.King);
        var types = new[] { WorkerTypes.Baker, WorkerTypes.Princess };
        for (int i = 0; i < boosts.Length; i++)
        {
            var row = WorkerRow(types[i]);
            row.BoostType = BoostTypes.BossFightPower;
            row.Boost = boosts[i];
            Workers.AddWorker(types[i]);
            Workers.GetWorkerModel(types[i])!.CurrentCardCount = 1;
        }
        if (talentLevel is int level) Talent(TalentType.BossFightPower, level);
        Assert.Equal(expected, Workers.GetWorkerBoostValue(BoostTypes.BossFightPower), 5);
    }

    [Fact]
    public void A_new_upgradable_worker_counts_once_for_the_badge()
    {
        var baker = Baker();
        baker.CurrentCardCount = 1;
        Wallet(CurrencyTypes.Potion, 1e6);
        // Both reasons for a badge hold at once, and the count must still be 1, not 2.
        Assert.True(baker.IsNew && baker.CanUpgrade());
        Assert.Equal(1, Workers.GetPossibleActionsCount());
    }

    [Fact]
    public void Start_adds_every_row_drops_None_and_makes_six_hidden_couriers()
    {
        Workers.All.Add(new WorkerModel { Type = WorkerTypes.None });
        Workers.Start();
        // Compares the order too: the workers follow the balance rows, and the None entry added
        // above is gone.
        Assert.Equal(GameBalance.Workers.AllWorkers.Select(r => r.Type), Workers.All.Select(w => w.Type));
        Assert.Equal(6, Workers.Couriers.Count);
        // The factory hands figures out active, so an inactive one was hidden by Start.
        Assert.All(Workers.Couriers, c => Assert.False(((FakeWorkerView)c.View!).IsActive));
        Workers.Clear();
        Assert.Empty(Workers.All);
        // Clear empties the workers but leaves the couriers in place.
        Assert.Equal(6, Workers.Couriers.Count);
    }

    [Fact]
    public void Offline_time_of_the_workers()
    {
        Baker();
        // With no worker owned the time is still 120, not 0. Two owned workers below double it to
        // 240.
        Assert.Equal(60 * 2, Workers.GetWorkerOfflineTime());
        Workers.AddWorker(WorkerTypes.King);
        foreach (var w in Workers.All) w.CurrentCardCount = 1;
        Assert.Equal(2 * 60 * 2, Workers.GetWorkerOfflineTime());
    }

    [Fact]
    public void A_saved_worker_whose_row_is_gone_is_kept_as_saved_and_takes_no_part()
    {
        // The row goes before the save is copied in, so Start meets a worker that the balance does
        // not know.
        GameBalance.Workers.AllWorkers.RemoveAll(r => r.Type == WorkerTypes.Baker);
        var saved = new WorkerModel { Type = WorkerTypes.Baker, Level = 7, CurrentCardCount = 3, PriceUpgrade = 99 };
        Workers.CopyFrom(new WorkerContainer { All = { saved } });
        Workers.Start();
        var baker = Workers.GetWorkerModel(WorkerTypes.Baker)!;
        Wallet(CurrencyTypes.Potion, 1e9);
        Assert.Equal((7, 99), (baker.Level, baker.PriceUpgrade));
        Assert.False(baker.CanUpgrade());
        Assert.False(baker.Upgrade());
        Assert.False(baker.IncreaseStar());
        baker.ShowWorker();
        Assert.Empty(Boosts.All);
        // Several calls above run into the missing row, yet a single error is logged for it.
        Assert.Single(Log.Messages(LogLevel.Error), e => e.Contains("Worker Baker"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Placement_pre_placed_and_building_figures(bool building)
    {
        var baker = Baker();
        baker.CurrentCardCount = 1;
        var figure = new FakeWorkerView();
        if (building)
        {
            // Baker() registered a placement of its own. It is removed so that the building's
            // figure is the one left to bind.
            Figures.Placements.Clear();
            var b = Producing(baker.BuildingType, view: new FakeBuildingView { WorkerView = figure });
            Buildings.Unlocked.Add(b);
        }
        else Figures.Placements[WorkerTypes.Baker] = new WorkerPlacement(Vector2.Zero, 0, figure);

        Workers.InitView();
        Assert.Same(figure, baker.View);
        Assert.Same(baker, figure.Model);
        Assert.Contains(building ? "unlock" : "init", figure.Calls);
        Assert.True(figure.IsActive);
        Assert.Empty(Figures.Made);

        // bound, not owned: a new placement lets it go without destroying it
        Workers.DestroyView();
        Assert.Null(baker.View);
        Assert.True(figure.IsAlive);
    }

    [Fact]
    public void A_placed_worker_not_owned_gets_no_figure_and_a_made_figure_is_replaced_at_the_next_placement()
    {
        // Three placements run here: the first, without a card, makes nothing, the second makes a
        // figure, and the third makes another and destroys the one before it.
        var baker = Baker();
        Workers.InitView();
        Assert.Null(baker.View);
        baker.CurrentCardCount = 1;
        Workers.InitView();
        Workers.InitView();
        Assert.Equal(2, Figures.Made.Count);
        Assert.Equal([Figures.Made[0]], Figures.Destroyed);
        Assert.Same(Figures.Made[1], baker.View);
    }

    [Fact]
    public void A_dead_figure_is_dropped()
    {
        var baker = Baker();
        baker.CurrentCardCount = 1;
        Workers.InitView();
        var figure = (FakeWorkerView)baker.View!;
        // The figure dies without the container being told, as nothing calls Destroy. Update has
        // to notice and let go before calling it, or the record would hold a "DEAD" entry.
        figure.IsAlive = false;
        Workers.Update(0.1f);
        Assert.Null(baker.View);
        Assert.DoesNotContain(figure.Calls, c => c.StartsWith("DEAD"));
    }
}
