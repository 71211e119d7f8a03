/*
 * Tests a single building model: planning and paying for dwellers, step rewards, the buy hint, and
 * reading saved records. A purchase has two stages: ChangePriceUpdate plans a batch and its price
 * for the current money and mode, and OnPressDwellerButton pays that plan and moves the unrounded
 * price on for the next one. The helper Built sets up a producing building at a chosen point and
 * registers it, so that later wallet changes plan it again. Rewards and hints run on timers inside
 * Update, which the tests advance in fixed steps.
 */
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Storage;
using Keepwright.State;

namespace Keepwright.Tests.Economy;

/// <summary>
/// Kept in the shared collection because the tests listen to the static AppEventsProvider, which
/// classes running in parallel would disturb.
/// </summary>
[Collection(EngineStatics.NAME)]
public sealed class BuildingDwellerTests : EconomyFixture
{
    /// <summary>A built building of the fixture's Building1 (milestones 10, 25, 50, act cap 25), re-planned on Soft changes.</summary>
    private BuildingModel Built(int dwellers, int progress, float price, double money, IncreaseTypes mode = IncreaseTypes.X1)
    {
        // The game's mode and the mode passed to ChangePriceUpdate below must agree, since a plan
        // made later on a wallet change has no argument from the test.
        Game.IncreaseType = mode;
        var b = Producing();
        b.Dwellers = dwellers;
        b._dwellersProgress = progress;
        b._currentFloatPrice = price;
        b._dwellersMaxCap = 25;
        Soft.SetValue(money);
        // Registered after the money is set, so the first plan is the explicit call below, made
        // with every field in place.
        Replanned = b;
        b.ChangePriceUpdate(mode);
        Events.Clear();
        return b;
    }

    /// <summary>
    /// The price grows by 7 percent per dweller. A batch sums the floored prices, so three dwellers
    /// cost 100 + 107 + 114 = 321, while the next price goes on from the unrounded 114.49.
    /// </summary>
    [Theory]
    // prices 100, 107, 114.49: two for 207, then one step above the last bought
    [InlineData(IncreaseTypes.Max, 250d, 100f, 1, 0, 2, 207f, true, 43d, 114.490013f)]
    // the second at 107 is not affordable: the next price is 107, not 114.49
    [InlineData(IncreaseTypes.Max, 205d, 100f, 1, 0, 1, 100f, true, 105d, 107.000008f)]
    // room 3 with money for 10: the batch ends exactly at the step's end
    [InlineData(IncreaseTypes.Max, 10000d, 100f, 7, 7, 3, 321f, true, 9679d, 122.504318f)]
    // below the floored price: a batch of 1 that the press is refused
    [InlineData(IncreaseTypes.Max, 99d, 100f, 1, 0, 1, 100f, false, 99d, 100f)]
    [InlineData(IncreaseTypes.X1, 99d, 100f, 1, 0, 1, 100f, false, 99d, 100f)]
    // paid floored; the chain goes on from the unrounded value
    [InlineData(IncreaseTypes.X1, 100d, 14.999f, 1, 0, 1, 14f, true, 86d, 16.0489311f)]
    public void Planning_and_buying_a_batch(IncreaseTypes mode, double money, float price, int dwellers, int progress,
        int batch, float planned, bool bought, double moneyAfter, float nextPrice)
    {
        var b = Built(dwellers, progress, price, money, mode);
        // The plan is checked before the press, because buying makes a new one.
        Assert.Equal((batch, planned), (b.NewDwellers, b[BuildingParams.PriceUpgrade]));

        Assert.Equal(bought, b.OnPressDwellerButton());

        Assert.Equal((moneyAfter, nextPrice, bought ? dwellers + batch : dwellers), (Soft.CurrentValue, b._currentFloatPrice, b.Dwellers));
        // A refused press leaves money, price and dwellers alone and raises no event.
        if (!bought) Assert.Empty(Events);
    }

    [Fact]
    public void Each_floored_price_of_the_chain_is_paid()
    {
        var b = Built(1, 0, 14.999f, 100);
        b.OnPressDwellerButton();
        Assert.Equal(16f, b[BuildingParams.PriceUpgrade]);
        b.OnPressDwellerButton();
        // 14.999 is paid as 14 and the next price, 16.0489, as 16, so 100 - 14 - 16 = 70.
        Assert.Equal(70d, Soft.CurrentValue);
    }

    [Fact]
    public void A_stale_max_plan_is_not_the_base_of_the_next_price()
    {
        var b = Built(1, 0, 100, 250, IncreaseTypes.Max);
        Soft.SetValue(50);
        // With 50 the plan falls back to a batch of one and the price remembered from the larger
        // batch is cleared to 0.
        Assert.Equal((1, 0f), (b.NewDwellers, b._increaseFloatPrice));
        Soft.SetValue(100);
        b.OnPressDwellerButton();
        // 100 * 1.07, one step from the price just paid; a leftover from the plan for two would
        // have led to 114.49.
        Assert.Equal(107.000008f, b._currentFloatPrice);
    }

    [Fact]
    public void A_listener_that_adds_money_and_re_plans_does_not_change_the_price_paid()
    {
        var b = Built(1, 0, 100, 250, IncreaseTypes.Max);
        AppEventsProvider.Action += (e, _) =>
        {
            // The added money changes Soft in the middle of the purchase and so triggers a new
            // plan before the press has finished.
            if ((MetaEvents)e == MetaEvents.AddDweller) Game.AddCurrency(CurrencyTypes.Soft, 10000);
        };

        b.OnPressDwellerButton();

        // The batch of two is still paid at 207: 250 - 207 + 10000 = 10043.
        Assert.Equal((3, 10043d, 114.490013f), (b.Dwellers, Soft.CurrentValue, b._currentFloatPrice));
        Assert.Equal(["AddDweller Building1 2", "CollectDwellers"], Events);
    }

    [Fact]
    public void The_first_price_of_a_building_takes_the_milestone_price_factor()
    {
        // The record carries no current price, so CopyFrom has to work one out from the dwellers
        // and the balance; the unrounded value is kept and the floored one is shown.
        var saved = new BuildingModel { Type = BuildingTypes.Building1, IsUnlock = true, Dwellers = 30, State = BuildingState.Production };
        var b = new BuildingModel(BuildingTypes.Building1, Links);
        b.CopyFrom(saved);
        Assert.Equal((32.1000023f, 32f), (b._currentFloatPrice, b[BuildingParams.PriceUpgrade]));
    }

    [Theory]
    // step bar at progress 0 reads 1 / cap; a preview below a full bar is lifted by 0.05
    [InlineData(1, 0, 0.1f, 0.25f)]
    [InlineData(9, 9, 0.9f, 1f)]
    [InlineData(12, 2, 2f / 15, 3f / 15 + 0.05f)]
    public void Bars_of_the_step(int dwellers, int progress, float bar, float preview)
    {
        // The bar divides by the length of the step, 10 at first and 25 - 10 = 15 for the second.
        // At progress 0 it counts as 1, so one more dweller previews 2 / 10 + 0.05 = 0.25; a full
        // preview is not lifted.
        var b = Built(dwellers, progress, 100, 0);
        Assert.Equal((bar, preview), (b.DwellerProgressValue, b.DwellerProgressIncreaseValue));
    }

    [Fact]
    public void A_filled_step_shows_its_multiplier_and_grants_potions_then_cards()
    {
        var view = new FakeBuildingView();
        var b = Built(9, 9, 100, 1000);
        b.View = view;
        b.OnPressDwellerButton();
        // The filled step is announced before the dweller that filled it.
        Assert.Equal(["DwellersCap", "AddDweller Building1 1", "CollectDwellers"], Events);
        Assert.Equal(0, b._dwellersProgress);
        view.Calls.Clear();

        var seen = new List<string>();
        // Sixteen frames of 0.25 s cover 4 seconds. Both call lists are emptied each frame, so
        // every entry carries the time at which it happened.
        for (int frame = 1; frame <= 16; frame++)
        {
            b.Update(0.25f);
            float t = frame * 0.25f;
            seen.AddRange(view.Calls.Where(c => c.StartsWith("effect")).Select(c => $"{t} {c}"));
            seen.AddRange(Game.Calls.Select(c => $"{t} {c}"));
            view.Calls.Clear();
            Game.Calls.Clear();
        }
        Assert.Equal(["0.5 effect x2", "2 item DwellerCapPotions True 20 40", "3 item DwellerCapCards True 20 40"], seen);
    }

    [Fact]
    public void Pending_rewards_are_granted_at_once_by_a_flush()
    {
        var view = new FakeBuildingView();
        var b = Built(9, 9, 100, 1000);
        b.View = view;
        b.OnPressDwellerButton();
        // Two seconds are enough for the effect and the potions, which leaves the cards as the
        // only pending reward.
        b.Update(2);
        Game.Calls.Clear();

        b.FlushPendingRewards();
        // Ten more seconds would grant the cards a second time if the flush had left them in the
        // queue.
        for (int i = 0; i < 10; i++) b.Update(1);

        Assert.Equal(["item DwellerCapCards False 0 0"], Game.Calls);
        Assert.Single(view.Calls, c => c.StartsWith("effect"));
    }

    [Fact]
    public void A_step_filled_above_the_acts_cap_pays_nothing()
    {
        var view = new FakeBuildingView();
        // Progress 24 plus one fills the 25 dwellers between the milestones 25 and 50, but the
        // building then has 30 dwellers, above the act cap of 25.
        var b = Built(29, 24, 100, 1000);
        b.View = view;
        b.OnPressDwellerButton();
        for (int i = 0; i < 10; i++) b.Update(1);

        // The step still starts over, so progress returns to 0 although no reward is due.
        Assert.Equal((30, 0), (b.Dwellers, b._dwellersProgress));
        Assert.DoesNotContain("DwellersCap", Events);
        Assert.Empty(Game.Calls);
        Assert.DoesNotContain(view.Calls, c => c.StartsWith("effect"));
    }

    [Theory]
    [InlineData(49d, false)]
    [InlineData(50d, true)]
    public void Buying_the_ruin_needs_its_price(double money, bool bought)
    {
        var b = new BuildingModel(BuildingTypes.Building1, Links);
        Soft.SetValue(money);
        Assert.Equal(bought, b.OnPressDwellerButton());
        // The ruin costs 50. Buying it unlocks it and starts construction; with 49 nothing
        // changes.
        Assert.Equal((money - (bought ? 50 : 0), bought, bought ? BuildingState.UnderConstruction : BuildingState.Destroyed),
            (Soft.CurrentValue, b.IsUnlock, b.State));
        // no purchase while under construction, however rich
        Soft.SetValue(1e6);
        if (bought) Assert.False(b.OnPressDwellerButton());
    }

    [Fact]
    public void Without_a_wallet_entry_nothing_can_be_bought()
    {
        // The wallet has no entry at all here, which has to read as not affordable rather than
        // throw.
        Data.Currencies.Clear();
        var b = new BuildingModel(BuildingTypes.Building1, Links);
        Assert.False(b.CanBuyDweller());
        Assert.False(b.OnPressDwellerButton());
    }

    [Fact]
    public void The_hint_comes_10_s_after_a_press_then_every_2_s_while_the_player_could_buy()
    {
        Data.Flags |= MetaFlag.TutorialFinished;
        var view = new FakeBuildingView();
        var b = Built(1, 0, 10, 1000);
        b.View = view;
        b._isActiveView = false;
        b.Update(0.5f);
        // Before the first press the hint comes on the very first update; the wait of 10 s starts
        // with a press.
        Assert.Equal(["hint"], view.Calls);

        b.OnPressDwellerButton();
        view.Calls.Clear();
        var hints = new List<float>();
        void Run(float seconds, ref float t)
        {
            for (int i = 0; i < seconds * 2; i++)
            {
                // Removing the call while testing for it counts each hint once and leaves the list
                // ready for the next step.
                b.Update(0.5f);
                t += 0.5f;
                if (view.Calls.Remove("hint")) hints.Add(t);
            }
        }
        float time = 0;
        Run(15, ref time);
        // The wait stands still while the game is inactive: one second has passed since the hint
        // at 14, the 5 seconds do not count, and one more second brings the hint at 21.
        Game.IsActive = false;
        Run(5, ref time);
        Game.IsActive = true;
        Run(1, ref time);

        Assert.Equal([10f, 12f, 14f, 21f], hints);
    }

    /// <summary>
    /// IsUnlock outweighs the saved state: a locked building becomes a ruin, and an unlocked one
    /// saved as a ruin or with an undefined state such as 42 goes on producing. Waiting lasts only
    /// without a collector, since a collector needs no tap.
    /// </summary>
    [Theory]
    [InlineData(BuildingState.Production, true, false, BuildingState.Production)]
    [InlineData(BuildingState.Wait, true, false, BuildingState.Wait)]
    [InlineData(BuildingState.Wait, true, true, BuildingState.Production)]
    [InlineData(BuildingState.Destroyed, true, false, BuildingState.Production)]
    [InlineData((BuildingState)42, true, false, BuildingState.Production)]
    [InlineData(BuildingState.UnderConstruction, true, false, BuildingState.UnderConstruction)]
    [InlineData(BuildingState.Production, false, false, BuildingState.Destroyed)]
    public void A_restored_building_takes_back_a_state_it_can_go_on_from(BuildingState saved, bool unlocked, bool collector, BuildingState restored)
    {
        var source = new BuildingModel { Type = BuildingTypes.Building2, State = saved, IsUnlock = unlocked, CollectorIsAssigned = collector, Dwellers = 4 };
        var b = new BuildingModel(BuildingTypes.Building2, Links);
        b.CopyFrom(source);
        Assert.Equal(restored, b.State);
    }

    [Fact]
    public void The_saved_record_keeps_its_keys_and_order_and_reads_back()
    {
        var b = Built(3, 2, 107.0000076f, 0);
        b.IncomeTotalValue = 12.5;
        b._productionTimer = 1.5f;
        b.CurrentCardCount = 4;

        string json = FieldJson.ToJson(b);
        // The text pins the keys and their order. 107.0000076f is written as 107.00001, the
        // shorter form that still reads back as the same float.
        const string expected = """{"Type":1,"State":5,"IsUnlock":true,"CollectorIsAssigned":false,"AdBuildingActivated":false,"Dwellers":3,"Level":1,"CurrentCardCount":4,"IncomeTotalValue":12.5,"IsNew":false,"_dwellersProgress":2,"_productionTimer":1.5,"_currentFloatPrice":107.00001}""";
        Assert.Equal(expected, json);

        var restored = new BuildingModel(BuildingTypes.Building1, Links);
        restored.CopyFrom(FieldJson.FromJson<BuildingModel>(json));
        Assert.Equal(json, FieldJson.ToJson(restored));
        // IncomeValue is not part of the record; it is worked out again on restore, 2 per dweller
        // times 3.
        Assert.Equal(6f, restored.IncomeValue);
    }

    [Fact]
    public void A_legacy_record_is_read_only_when_it_lies_whole_within_the_data()
    {
        // The extra byte in front puts the record at offset 1, so the test would notice a reader
        // that ignores the pointer.
        var bytes = new byte[1 + BuildingModel.LEGACY_RECORD_SIZE];
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write((byte)0);
        w.Write((byte)BuildingTypes.Building2);
        // After the type byte come eleven values of four bytes each, 45 bytes in all. The flags
        // are stored as int 0 or 1, and the income as a float although the model holds a double.
        foreach (var v in new object[] { 7, 3, 1.25f, 1, 40.5f, 99.5f, 1, 2, 5, 0, 0f })
            if (v is int i) w.Write(i); else w.Write((float)v);

        int pointer = 1;
        var b = new BuildingModel(bytes, ref pointer, Links);
        Assert.Equal(bytes.Length, pointer);
        Assert.Equal((BuildingTypes.Building2, 7, 3, 1.25f, true, 40.5f, 99.5d, true, 2, 5, false),
            (b.Type, b.Dwellers, b._dwellersProgress, b._productionTimer, b.IsUnlock, b._currentFloatPrice, b.IncomeTotalValue,
             b.CollectorIsAssigned, b.Level, b.CurrentCardCount, b.IsNew));
        Assert.True(b.IsInitialised);

        // Starting one byte later leaves the record one byte short. Deserialize then returns
        // false, and both the pointer and the model stay untouched.
        pointer = 2;
        var cut = new BuildingModel();
        Assert.False(cut.Deserialize(bytes, ref pointer));
        Assert.Equal((2, BuildingTypes.None), (pointer, cut.Type));
    }
}
