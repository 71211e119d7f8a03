/*
 * Follows the five buildings of an event through their production chain, online by Update and
 * offline by CalculateOffline, and through upgrades, income boosts and entering or leaving the
 * event map. Each building's output is a wallet currency that the next one may take as input, so
 * most tests set a stock, run one step and read the wallet. RunningEvent supplies an event that is
 * already started, and the recording links show the order of courier, HUD and toast calls.
 */
using Keepwright.Battle;
using Keepwright.Engine.Platform;
using Keepwright.State;

namespace Keepwright.Tests.Battle;

[Collection(EngineStatics.NAME)]
public sealed class EventBuildingTests : EventFixture
{
    /// <summary>
    /// S1 is the output of the first building and the input of the second, S2 the output of the
    /// second, and S5 that of the last, which also feeds the score.
    /// </summary>
    private static readonly CurrencyTypes S1 = CurrencyTypes.Building1001_1, S2 = CurrencyTypes.Building1001_2, S5 = CurrencyTypes.Building1001_5;

    [Theory]
    // HUD open, a courier path: the wallet after the first cycle's end, the courier sent, the load still out
    [InlineData(false, true, 1d, false, false)]
    [InlineData(true, true, 0d, true, true)]
    [InlineData(true, false, 1d, true, false)]
    public void The_first_building_never_waits_and_its_first_update_ends_a_cycle(bool hudOpen, bool path, double credited, bool sent, bool pending)
    {
        var e = RunningEvent();
        Links.EventHudIsOpened = hudOpen;
        Links.HasPath = path;
        var first = e.Buildings[0];

        // The timer of a fresh building is at 0, so even 0.01 s ends a cycle and refills the timer
        // to Cd.
        first.Update(0.01f);

        Assert.Equal(credited, Wallet(S1));
        // With the HUD open a courier is asked for even when there is no path; its refusal makes
        // the building credit the wallet at once. With the HUD closed no courier is asked for.
        Assert.Equal(sent, Links.Calls.Contains($"courier 0 {BuildingTypes.Building1001_1}"));
        Assert.Equal(pending ? 1 : 0, first._courierSpawned);
        Assert.Equal((EventBuildingModel.State.Production, first.Cd), (first.CurrentState, first.ProductionTimer));
        Assert.Equal(0d, Game.GetCurrency(CurrencyTypes.Soft));
    }

    [Theory]
    // stock of the input at the supplier's delivery: the consumer's state and the stock left
    [InlineData(0d, EventBuildingModel.State.Wait, 1d)]
    [InlineData(1d, EventBuildingModel.State.Production, 0d)]
    [InlineData(5d, EventBuildingModel.State.Production, 4d)]
    public void A_waiting_consumer_starts_when_its_supplier_delivers_enough_and_pays_its_input_first(double stock, EventBuildingModel.State state, double left)
    {
        var e = RunningEvent();
        Assert.All(e.Buildings.Skip(1), b => Assert.Equal(EventBuildingModel.State.Wait, b.CurrentState));
        e.InitViewsModels();
        Game.AddCurrency(S1, stock);

        // The HUD is closed, so the supplier's 1 goes straight to the wallet and the consumer then
        // needs 2. Stock 0 becomes 1 and it waits on; stock 1 becomes 2 and is used up; stock 5
        // becomes 6 and leaves 4.
        e.Buildings[0].Update(0.01f);

        var consumer = e.Buildings[1];
        Assert.Equal((state, left), (consumer.CurrentState, Wallet(S1)));
        Assert.Equal(state == EventBuildingModel.State.Production ? consumer.Cd : 0f, consumer.ProductionTimer);
    }

    [Theory]
    // stock of the input, cycles away: output credited, input left, time left in the cycle
    [InlineData(10d, 2.5, 2d, 6d, 3f)]
    [InlineData(3d, 2.5, 1d, 1d, 3f)]
    [InlineData(1d, 2.5, 0d, 1d, 3f)]
    public void Offline_credits_whole_cycles_as_far_as_the_input_lasts(double stock, double cycles, double output, double left, float timer)
    {
        var e = RunningEvent();
        var consumer = e.Buildings[1];
        consumer.ProductionTimer = consumer.Cd;
        Game.AddCurrency(S1, stock);

        // A cycle lasts 6 s and costs 2 of the input, so 15 s hold two whole cycles. A stock of 10
        // pays for both and leaves 6, a stock of 3 pays for one and leaves 1, and a stock of 1
        // pays for none. The timer ends at 3 s in each case, even when the input ran out.
        consumer.CalculateOffline((float)(cycles * consumer.Cd));

        Assert.Equal((output, left), (Wallet(S2), Wallet(S1)));
        Assert.Equal(timer, consumer.ProductionTimer, 3);
    }

    [Theory]
    // event income boost running at the start (seconds left, value; none): output of 600 s of 5 s cycles
    [InlineData(300f, 2f, 180d)]
    [InlineData(float.PositiveInfinity, 2f, 240d)]
    [InlineData(900f, 2f, 240d)]
    [InlineData(0f, 0f, 120d)]
    public void Offline_time_is_split_where_an_event_income_boost_ended(float left, float value, double output)
    {
        var e = RunningEvent();
        // With the consumers gone nothing spends S1, so the wallet shows the whole output.
        e.Buildings.RemoveRange(1, 4);
        e.Buildings[0].ProductionTimer = e.Buildings[0].Cd;
        var boosts = value > 0f ? new[] { (left, value) } : [];

        // 600 s are 120 cycles of 5 s. A factor of 2 for the first 300 s gives 60 * 2 + 60 = 180;
        // a boost that outlasts the absence gives 240, and no boost 120.
        Container.CalculateOffline(600f, boosts);

        Assert.Equal(output, Wallet(S1));
        // the values follow the boosts as they stand now
        Assert.Equal(1f, e.Buildings[0].Outcome);
    }

    [Fact]
    public void The_score_building_offline_raises_the_score_without_a_submission()
    {
        var e = RunningEvent();
        var last = e.Buildings[4];
        last.ProductionTimer = last.Cd;
        Game.AddCurrency(CurrencyTypes.Building1001_4, 100);
        // Starting the event may have left a score call in the list, so it is emptied before the
        // offline run.
        Links.Calls.Clear();

        last.CalculateOffline(last.Cd * 3);

        Assert.Equal((3d, 3d), (Wallet(S5), e.CurrentValue));
        Assert.DoesNotContain(Links.Calls, c => c.StartsWith("score"));
    }

    [Fact]
    public void A_cycle_of_zero_produces_nothing_and_says_so_once()
    {
        var e = RunningEvent();
        var first = e.Buildings[0];
        first.Cd = 0f;
        first.Update(1f);
        first.Update(1f);
        // The offline path meets the same zero cycle, and still the log holds a single error for
        // all three calls.
        first.CalculateOffline(600f);
        Assert.Equal(0d, Wallet(S1));
        Assert.Single(Log.Messages(LogLevel.Error), m => m.Contains("cycle of 0"));
    }

    [Theory]
    // soft in the wallet: level, soft left, the next price, a toast
    [InlineData(1000d, 2, 950d, 110f, false)]
    [InlineData(50d, 2, 0d, 110f, false)]
    [InlineData(49d, 1, 49d, 50f, true)]
    public void An_upgrade_is_paid_first_at_the_old_levels_price(double soft, int level, double left, float next, bool toast)
    {
        var e = RunningEvent();
        e.InitViewsModels();
        var b = e.Buildings[2];
        Game.AddCurrency(CurrencyTypes.Soft, soft);

        // Level 1 costs 50 and level 2 costs 110. Taking the price after raising the level would
        // charge 110, so 1000 must leave 950, and exactly 50 is enough.
        b.OnPressUpgrade();

        Assert.Equal((level, left, next), (b.Level, Wallet(CurrencyTypes.Soft), b.Upgrade));
        Assert.Equal(toast, Links.Calls.Contains("toast medal_not_enough"));
        Assert.Equal(!toast, Links.Views[2].Calls.Contains("animate"));
    }

    [Fact]
    public void An_event_income_boost_changes_every_building_and_its_end_restores_them()
    {
        var e = RunningEvent();
        // A second event shows that the change reaches the buildings of both, not just those of
        // the one first made.
        var other = RunningEvent();
        var before = e.Buildings.Select(b => b.Outcome).ToArray();

        Links.EventIncomeFactor = 2f;
        // The factor is a plain property of the fake, so the change is announced by raising the
        // event after setting it; the other order would announce the old value.
        Links.RaiseBoostsChanged();
        Assert.Equal(before.Select(o => 2 * o), e.Buildings.Select(b => b.Outcome));
        Assert.Equal(before.Select(o => 2 * o), other.Buildings.Select(b => b.Outcome));

        Links.EventIncomeFactor = 1f;
        Links.RaiseBoostsChanged();
        Assert.Equal(before, e.Buildings.Select(b => b.Outcome));
    }

    [Fact]
    public void Entering_and_leaving_switch_the_town_and_the_event_map_in_order()
    {
        var e = RunningEvent();
        // RunningEvent marks the event as entered; clearing the mark makes this a first entry,
        // which starts the tutorial step 500 of the fixture's row.
        e.Started = false;
        Links.Calls.Clear();

        Container.OpenEvent();
        Assert.Equal(
            ["tutorial 500", $"event items {ID}", $"event hud {ID}", "couriers on", "town figures False"], Links.Calls);
        Assert.True(Container.IsActive && e.Started);
        Assert.Equal(5, Links.Views.Count);

        // a second entry while on the map does nothing
        Container.OpenEvent();
        // The list was not emptied after the first entry, so five calls mean that the second added
        // none.
        Assert.Equal(5, Links.Calls.Count);

        // collected inside the map: leaving still hides its views and restores the town
        e.AwardsReceived = true;
        Links.Calls.Clear();
        Container.StopEvent();
        Assert.Equal(["event hud closed", "couriers off", "town figures True", "quests"], Links.Calls);
        Assert.All(Links.Views, v => Assert.False(v.Shown));
        Assert.False(Container.IsActive);

        // no current event any more
        Links.Calls.Clear();
        // With its awards received the event is no longer current, so the press ends in a toast
        // and the map stays closed.
        Container.OpenEvent();
        Assert.Equal(["toast coming_soon"], Links.Calls);
        Assert.False(Container.IsActive);
    }
}
