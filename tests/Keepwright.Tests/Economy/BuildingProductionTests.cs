/*
 * Follows a building from purchase through its three construction phases into income cycles,
 * collection and time spent offline. A test creates a BuildingModel directly or through the
 * fixture's Producing helper, moves it on with Update or CalculateOffline, and compares its state,
 * timer and bag. A FakeBuildingView and the fixture's lists record calls and events in order, so
 * many assertions pin sequence as well as content. Balance rows are changed in place, before the
 * building computes its income and cycle from them.
 */
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.State;

namespace Keepwright.Tests.Economy;

[Collection(EngineStatics.NAME)]
public sealed class BuildingProductionTests : EconomyFixture
{
    /// <summary>
    /// A boost of 0 means that none is added; the guards in the test skip it.
    /// </summary>
    private const float NONE = 0;
    /// <summary>
    /// Negative because the guard lets a talent of 0 through as a real value.
    /// </summary>
    private const int NO_TALENT = -1;

    /// <summary>
    /// First row: 100 x 2 x 1.5 is 300, and 10 percent more gives 330. Second row: a cycle of 10
    /// halved by the speed boost is 5, less 10 percent 4.5. A cycle brought to 0, by a full talent
    /// or by the table itself, is held at MIN_INCOME_CD, and income loses its fraction, 33.9
    /// becoming 33.
    /// </summary>
    [Theory]
    [InlineData(100f, 10f, 2f, 1.5f, NONE, 10, NO_TALENT, 330f, 10f)]
    [InlineData(100f, 10f, NONE, NONE, 2f, NO_TALENT, 10, 100f, 4.5f)]
    [InlineData(100f, 10f, NONE, NONE, NONE, NO_TALENT, 100, 100f, BuildingModel.MIN_INCOME_CD)]
    [InlineData(100f, 10f, NONE, NONE, NONE, NO_TALENT, NO_TALENT, 100f, 10f)]
    [InlineData(33.9f, 7.5f, NONE, NONE, NONE, NO_TALENT, NO_TALENT, 33f, 7.5f)]
    [InlineData(100f, 0f, NONE, NONE, NONE, NO_TALENT, NO_TALENT, 100f, BuildingModel.MIN_INCOME_CD)]
    public void Income_and_cycle_take_boosts_and_talents(float income, float cycle, float ownBoost, float everyBoost,
        float speedBoost, int incomeTalent, int cycleTalent, float expectedIncome, float expectedCycle)
    {
        var row = Row(BuildingTypes.Building1);
        row.IncomeValue = income;
        row.IncomeCD = cycle;
        if (ownBoost > 0) Boosts.AddBoost(BuildingTypes.Building1, BoostTypes.IncreaseIncomeValue, BoostSource.Worker, ownBoost, 0);
        if (everyBoost > 0) Boosts.AddBoost(BuildingTypes.None, BoostTypes.IncreaseIncomeValue, BoostSource.AdsIncomeValue, everyBoost, 300);
        if (speedBoost > 0) Boosts.AddBoost(BuildingTypes.Building1, BoostTypes.DecreaseIncomeCD, BoostSource.AdsBuildingDecreaseCd, speedBoost, 300);
        // boosts of another building never count
        Boosts.AddBoost(BuildingTypes.Building2, BoostTypes.IncreaseIncomeValue, BoostSource.Worker, 7, 0);
        Boosts.AddBoost(BuildingTypes.Building2, BoostTypes.DecreaseIncomeCD, BoostSource.Worker, 7, 0);
        if (incomeTalent >= 0) Talents.Values[TalentType.IncreaseIncomeValue] = incomeTalent;
        if (cycleTalent >= 0) Talents.Values[TalentType.DecreaseIncomeCD] = cycleTalent;

        // With one dweller the income equals the row's value times the boosts. Both setters run
        // last because they compute from the boosts and talents present at that moment.
        var b = new BuildingModel(BuildingTypes.Building1, Links) { Dwellers = 1 };
        b.SetIncomeValue();
        b.SetIncomeCD();

        Assert.Equal((expectedIncome, expectedCycle), (b.IncomeValue, b.IncomeCd));
    }

    /// <summary>
    /// Each entry pairs frame lengths with the state expected right after each frame, so the two
    /// arrays must have the same length.
    /// </summary>
    public static TheoryData<float[], BuildingState[]> PhaseFrames => new()
    {
        // exactly 2 s ends a 2 s phase; the 1 s phase ends only below 0
        { [2f, 2f, 1f, 0.01f], [BuildingState.FinishConstruction, BuildingState.FinishAddedEffects, BuildingState.FinishAddedEffects, BuildingState.Production] },
        // a long frame ends one phase only
        { [100f, 100f, 100f], [BuildingState.FinishConstruction, BuildingState.FinishAddedEffects, BuildingState.Production] },
    };

    // a building built in an earlier act, reset at the act change and bought again, plays every phase anew
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ruin_bought_again_plays_its_construction_phases_in_full(bool builtBefore)
    {
        var b = new BuildingModel(BuildingTypes.Building1, Links);
        Soft.SetValue(1000);
        if (builtBefore)
        {
            Assert.True(b.OnPressDwellerButton());
            // Three of these frames end the construction phases and the fourth ends an income
            // cycle; the fifth finds the building waiting and changes nothing.
            for (int i = 0; i < 5; i++) b.Update(100);
            Assert.Equal(BuildingState.Wait, b.State);
            // The reset must leave no phase timer behind, or the second construction below would
            // run short.
            b.DeactivateModel();
        }

        Assert.True(b.UnlockNewBuilding());
        var seen = new List<BuildingState>();
        // Within each pair the first frame stops just short of the phase's end and the second
        // passes it: 1.9 then 2.1 of 2 seconds, twice, and 0.9 then 1.1 of 1 second.
        foreach (var dt in new[] { 1.9f, 0.2f, 1.9f, 0.2f, 0.9f, 0.2f })
        {
            b.Update(dt);
            seen.Add(b.State);
        }

        Assert.Equal([BuildingState.UnderConstruction, BuildingState.FinishConstruction, BuildingState.FinishConstruction,
            BuildingState.FinishAddedEffects, BuildingState.FinishAddedEffects, BuildingState.Production], seen);
    }

    [Theory]
    [MemberData(nameof(PhaseFrames))]
    public void Construction_passes_three_phases_one_per_frame_at_least(float[] frames, BuildingState[] states)
    {
        var view = new FakeBuildingView();
        var b = new BuildingModel(BuildingTypes.Building1, Links) { View = view };
        // Exactly the price, so the purchase succeeds at the boundary and leaves 0.
        Soft.SetValue(50);

        Assert.True(b.OnPressDwellerButton());
        Assert.Equal((BuildingState.UnderConstruction, 0d, 1, true), (b.State, Soft.CurrentValue, b.Dwellers, b.IsUnlock));
        Assert.Equal(["AddDweller Building1 1", "OnPressBuildBuilding Building1"], Events);
        Assert.Equal(["scores NewBuilding"], Game.Calls);

        var seen = new List<BuildingState>();
        foreach (var dt in frames)
        {
            b.Update(dt);
            seen.Add(b.State);
        }
        // One more long frame ends the first income cycle, which accounts for the final "bubble
        // True" among the view calls.
        b.Update(100);

        Assert.Equal(states, seen);
        Assert.Equal(1, Events.Count(e => e == "BuildBuilding Building1"));
        Assert.Equal(["focus Building 100 200 True", "complete Building1"], Ui.Calls);
        Assert.False(b.IsNew);
        // The calls fall into groups by phase change: the purchase gives the first three, the end
        // of UnderConstruction the next five with the sorting order given back, and the end of the
        // added effects stops the last animation before the bubble appears.
        Assert.Equal(["start UnderConstruction", "order 60", "nameplate False",
            "stop UnderConstruction", "start AddBuilding", "return order", "nameplate False", "open",
            "stop AddBuilding", "bubble True"], view.Calls);
    }

    /// <summary>
    /// A bag of 99 is overwritten by the cycle's income without a collector and added to with one:
    /// 2 against 99 + 2 = 101. The timer passes the 4 second cycle by 0.5; the waiting building
    /// keeps that 4.5, while the collector's building restarts at 0 without carrying the half
    /// second over. The cart also overwrites its bag, but its timer returns to 0 and its view gets
    /// no call.
    /// </summary>
    [Theory]
    [InlineData(BuildingTypes.Building1, false, 2d, BuildingState.Wait, 4.5f, "bubble True")]
    [InlineData(BuildingTypes.Building1, true, 101d, BuildingState.Production, 0f, "bubble True")]
    [InlineData(BuildingTypes.GypsyCart, false, 44d, BuildingState.Wait, 0f, null)]
    public void A_cycle_end_replaces_or_adds_income(BuildingTypes type, bool collector, double income, BuildingState state, float timer, string? viewCall)
    {
        var view = new FakeBuildingView();
        var b = Producing(type, collector, view);
        b._isActiveView = false;
        b.IncomeTotalValue = 99;
        // Half a second before the end, so the 0.25 frame must leave the bag alone and the 0.75
        // frame must complete the cycle.
        b._productionTimer = b.IncomeCd - 0.5f;

        b.Update(0.25f);
        Assert.Equal(99d, b.IncomeTotalValue);
        b.Update(0.75f);

        Assert.Equal((income, state, timer), (b.IncomeTotalValue, b.State, b._productionTimer));
        Assert.Equal(viewCall == null ? [] : [viewCall], view.Calls);
    }

    [Theory]
    [InlineData(false, 0d)]
    [InlineData(true, 1.5d)]
    public void Collecting_pays_the_bag_and_restarts_only_without_a_collector(bool collector, double timer)
    {
        var view = new FakeBuildingView();
        var b = Producing(collector: collector, view: view);
        b.State = collector ? BuildingState.Production : BuildingState.Wait;
        b._productionTimer = 1.5f;
        // More than an int can hold: the wallet must receive the full 3e9, while the count handed
        // to the bubble effect is capped at int.MaxValue.
        b.IncomeTotalValue = 3e9;

        b.OnPressBubble();

        // A waiting building starts a fresh cycle from 0. One with a collector was producing all
        // along, so its reading of 1.5 survives the collection.
        Assert.Equal((BuildingState.Production, timer, 0d), (b.State, (double)b._productionTimer, b.IncomeTotalValue));
        Assert.Equal(3e9, Soft.CurrentValue);
        Assert.Equal([$"bubbles Soft {int.MaxValue} 7 9"], Ui.Calls);
        Assert.Equal(["bubble False", "start BubblePuff"], view.Calls);
        Assert.Equal(["ProductionCompleted Building1"], Events);
    }

    // Building1 runs cycles of 4 s at 2 a cycle
    [Theory]
    [InlineData(true, BuildingState.Production, 0f, 0d, 22f, 10d, 2f, BuildingState.Production)]
    [InlineData(true, BuildingState.Production, 2.4f, 0d, 22f, 10d, 0f, BuildingState.Production)]
    [InlineData(false, BuildingState.Production, 0f, 0d, 22f, 2d, 4f, BuildingState.Wait)]
    // a waiting bag is kept; a whole cycle away fills its bar, less than one keeps the reading
    [InlineData(false, BuildingState.Wait, 4.5f, 7d, 2f, 7d, 4.5f, BuildingState.Wait)]
    [InlineData(false, BuildingState.Wait, 4.5f, 7d, 22f, 7d, 4f, BuildingState.Wait)]
    [InlineData(false, BuildingState.Wait, 2f, 7d, 4f, 7d, 4f, BuildingState.Wait)] // filled under a speed boost now gone
    [InlineData(false, BuildingState.Production, 1f, 0d, 2f, 0d, 3f, BuildingState.Production)]
    [InlineData(true, BuildingState.Production, 1f, 5d, 2f, 5d, 3f, BuildingState.Production)]
    // 30 days at 7 s a cycle: 370285 cycles and 5 s over
    [InlineData(true, BuildingState.Production, 0f, 0d, 2592000f, 740570d, 5f, BuildingState.Production, 7f)]
    public void Offline_time_is_credited_in_closed_form(bool collector, BuildingState state, float timer, double bag,
        float offline, double expectedBag, float expectedTimer, BuildingState expectedState, float cycle = 4f)
    {
        // The cycle goes into the row before the building is made, so that the model's own cycle
        // follows it.
        Row(BuildingTypes.Building1).IncomeCD = cycle;
        var view = new FakeBuildingView();
        var b = Producing(collector: collector, view: view);
        b.State = state;
        b._productionTimer = timer;
        b.IncomeTotalValue = bag;

        // With a collector, 22 seconds hold five whole cycles of 4, so 10 goes into the bag and 2
        // seconds into the timer. The cycles are counted from the time away alone: starting at 2.4
        // the bag still gains 10, and as 2.4 + 2 passes the cycle the timer is expected at 0.
        // Without a collector one cycle fills the bag with 2 and the timer stops at the full 4.
        b.CalculateOffline(offline);

        Assert.Equal((expectedBag, expectedTimer, expectedState), (b.IncomeTotalValue, b._productionTimer, b.State));
        // The fraction is not cut at 1: a kept reading of 4.5 in a cycle of 4 gives 1.125.
        if (expectedState == BuildingState.Wait) Assert.Equal(expectedTimer / cycle, b.ProductionTimerValue);
        // The bubble call comes first and depends on a bag that is not empty; "open" and "update"
        // follow in each case.
        Assert.Equal(expectedBag > 0 ? ["bubble True", "open", "update"] : ["open", "update"], view.Calls);
    }

    [Fact]
    public void A_huge_offline_time_is_one_step_with_the_timer_inside_the_cycle()
    {
        var b = Producing(collector: true);
        // Close to the largest float, so stepping cycle by cycle would not end in practical time
        // and the credit has to come from a division. The expected sum is worked out in double, as
        // the bag is.
        float offline = 3e38f;
        b.CalculateOffline(offline);
        Assert.Equal(Math.Floor((double)offline / 4) * 2, b.IncomeTotalValue);
        Assert.InRange(b._productionTimer, 0f, 4f);
        // InRange accepts both of its ends, so this line is what rules out a timer equal to the
        // whole cycle.
        Assert.True(b._productionTimer < 4f);
    }

    [Fact]
    public void Offline_credit_skips_ruins_and_the_cart_only_fills_its_timer()
    {
        // A new model that was never bought is in the Destroyed state, and time away must give it
        // neither timer nor income.
        var ruin = new BuildingModel(BuildingTypes.Building2, Links) { View = new FakeBuildingView() };
        ruin.CalculateOffline(1000);
        Assert.Equal((BuildingState.Destroyed, 0f, 0d), (ruin.State, ruin._productionTimer, ruin.IncomeTotalValue));

        var cart = Producing(BuildingTypes.GypsyCart);
        cart.State = BuildingState.Wait;
        cart.CalculateOffline(3);
        Assert.Equal((BuildingState.Wait, 3f), (cart.State, cart._productionTimer));
        // The cart's timer stops at one full cycle however long the absence, and its bag stays
        // empty: the cart completes its cycle later, in Update.
        cart.CalculateOffline(1000);
        Assert.Equal((BuildingState.Wait, cart.IncomeCd, 0d), (cart.State, cart._productionTimer, cart.IncomeTotalValue));
        Assert.Empty(((FakeBuildingView)cart.View!).Calls);
    }

    // what the player may do while the building is being built: its completion is still announced once,
    // and a tap on the empty bag neither ends the phases early nor counts as a production
    [Theory]
    [InlineData(BuildingState.UnderConstruction, "bag")]
    [InlineData(BuildingState.FinishConstruction, "bag")]
    [InlineData(BuildingState.FinishAddedEffects, "bag")]
    [InlineData(BuildingState.FinishConstruction, "dweller")]
    [InlineData(BuildingState.FinishAddedEffects, "dweller")]
    [InlineData(BuildingState.UnderConstruction, "dweller")]
    [InlineData(BuildingState.FinishConstruction, "collector,bag")]
    [InlineData(BuildingState.UnderConstruction, "offline")]
    public void What_the_player_does_during_construction_leaves_one_completion(BuildingState phase, string actions)
    {
        var b = new BuildingModel(BuildingTypes.Building1, Links) { View = new FakeBuildingView() };
        Soft.SetValue(1000);
        Assert.True(b.OnPressDwellerButton());
        while (b.State != phase) b.Update(1.1f);

        foreach (var action in actions.Split(','))
        {
            switch (action)
            {
                case "bag": b.OnPressBubble(); break;
                case "dweller": b.OnPressDwellerButton(); break;
                case "collector": b.SetCollector(0); break;
                case "offline": b.CalculateOffline(0.5f); break;
            }
        }
        // Frames of 1.1 seconds need at most five steps from the purchase to Production. The limit
        // of 10 makes a stuck building fail the assertion below instead of hanging, and stopping
        // at Production keeps an income cycle from ending.
        for (int i = 0; i < 10 && b.State != BuildingState.Production; i++) b.Update(1.1f);

        Assert.Equal(BuildingState.Production, b.State);
        Assert.Equal(1, Events.Count(e => e == "BuildBuilding Building1"));
        Assert.Equal(1, Ui.Calls.Count(c => c == "complete Building1"));
        Assert.False(b.IsNew);
        // The bag was empty during construction, so tapping it must not be reported as a completed
        // production.
        Assert.DoesNotContain("ProductionCompleted Building1", Events);
    }

    [Fact]
    public void A_building_under_construction_completes_offline_once_and_is_then_credited()
    {
        var view = new FakeBuildingView();
        var b = new BuildingModel(BuildingTypes.Building1, Links) { View = view };
        Soft.SetValue(50);
        b.OnPressDwellerButton();
        b.Update(0.5f);
        // Drops the calls made by the purchase, leaving those of the offline step and the frames
        // after it.
        view.Calls.Clear();

        // Half a second into the first phase, the absence runs the remaining phases to their end
        // and then credits one bag of 2. The ten frames that follow must neither announce the
        // building again nor add a view call.
        b.CalculateOffline(22);
        for (int i = 0; i < 10; i++) b.Update(1);

        Assert.Equal((BuildingState.Wait, 2d, false), (b.State, b.IncomeTotalValue, b.IsNew));
        Assert.Equal(1, Events.Count(e => e == "BuildBuilding Building1"));
        Assert.Equal(1, Ui.Calls.Count(c => c == "complete Building1"));
        Assert.Equal(["stop UnderConstruction", "start AddBuilding", "return order", "nameplate False", "open",
            "stop AddBuilding", "bubble True", "open", "update"], view.Calls);
    }

    [Fact]
    public void A_dead_view_gets_no_call_and_the_rules_still_run()
    {
        var view = new FakeBuildingView { IsAlive = false };
        var b = new BuildingModel(BuildingTypes.Building1, Links) { View = view };
        b._isActiveView = true;
        Data.Flags |= MetaFlag.TutorialFinished;
        Soft.SetValue(1000);
        // With a 4 second cycle the twelve frames below are enough: six for the phases, as the
        // last one ends only past its full second, then four for the first bag.
        Row(BuildingTypes.Building1).IncomeCD = 4;

        b.OnPressDwellerButton();
        for (int i = 0; i < 12; i++) b.Update(1);
        b.OnPressBubble();
        b.OnPressDwellerButton();
        // The tap has restarted production and the second dweller is bought, so these 100 seconds
        // end another cycle and leave the building in Wait.
        b.CalculateOffline(100);
        b.SetNameplateInteractable(true);
        Boosts.AddBoost(BuildingTypes.Building1, BoostTypes.IncreaseIncomeValue, BoostSource.AdsBuildingIncomeValue, 2, 1);
        Container.Unlocked.Add(b);
        Boosts.Update(2);

        Assert.Empty(view.Calls);
        Assert.Equal((BuildingState.Wait, 2), (b.State, b.Dwellers));
        Assert.Contains("ProductionCompleted Building1", Events);
    }

    [Fact]
    public void A_type_without_design_data_is_kept_as_saved_and_takes_no_part()
    {
        // The row is removed before the constructor runs, so the model finds no design data and
        // stays uninitialised.
        GameBalance_RemoveRow(BuildingTypes.Building3);
        var saved = new BuildingModel { Type = BuildingTypes.Building3, State = BuildingState.Wait, IsUnlock = true, Dwellers = 12, IncomeTotalValue = 40, _productionTimer = 3 };
        // Taken before any step, this text is the reference: copying, time away and a long frame
        // must leave the saved fields exactly as they were.
        string json = Keepwright.Engine.Storage.FieldJson.ToJson(saved);

        var b = new BuildingModel(BuildingTypes.Building3, Links);
        b.CopyFrom(saved);
        b.CalculateOffline(1000);
        b.Update(1000);
        // Ample money, so the refused purchase below comes from the missing data and not from the
        // price.
        Soft.SetValue(1e9);

        Assert.False(b.IsInitialised);
        Assert.False(b.OnPressDwellerButton());
        Assert.Equal(json, Keepwright.Engine.Storage.FieldJson.ToJson(b));
        Assert.Equal(1, Log.Count(LogLevel.Error));
    }

    private static void GameBalance_RemoveRow(BuildingTypes type)
        => Keepwright.State.Balance.GameBalance.Buildings.Values.RemoveAll(v => v.Type == type);
}
