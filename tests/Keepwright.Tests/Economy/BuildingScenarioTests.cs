using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.State;
using Keepwright.State.Balance;
using static Keepwright.State.BuildingTypes;
using GameRandom = Keepwright.Core.Random;

namespace Keepwright.Tests.Economy;

/// <summary>Ten minutes of the town, frame by frame through the model registry, against sums made by hand.</summary>
[Collection(EngineStatics.NAME)]
public sealed class BuildingScenarioTests : ContainerFixture
{
    [Fact]
    public void Ten_minutes_across_the_change_to_act_3_end_as_computed_by_hand()
    {
        void Set(BuildingTypes t, float price, float dwellerPrice, float income, float cycle)
        {
            var row = Row(t);
            (row.Price, row.PriceUpgrade, row.IncomeValue, row.IncomeCD, row.IncomeBoost) = (price, dwellerPrice, income, cycle, 2);
        }
        Set(Building5, 100, 100, 10, 10);
        Set(Building6, 200, 100, 20, 20);
        Set(Building8, 100, 100, 5, 5);
        Set(GypsyCart, 0, 0, 3, 30);
        var level1 = GameBalance.Buildings.BuildingLvlValues.First(r => r.Level == 1);
        (level1.Cards, level1.PriceUpgrade) = (2, 50);
        Soft.SetValue(2000);
        Potion.SetValue(100);
        Data.CurrentAct = 2;
        Ads.Watch = true;
        // as the game model: a change of the Soft amount re-plans the act's dwellers
        Currency.CurrencyChanged += type =>
        {
            if (type == CurrencyTypes.Soft) Container.ChangeBuildingPriceUpdate(Game.IncreaseType);
        };
        // the ad picks: Building5 with the income ad, Building6 with the speed-up, then the cart
        var draws = new ScriptedRandom(1, 0, 0, 0, 1, 1);
        GameRandom.Generator = draws;
        ModelManager.Start();
        Assert.Equal([Building5, Building6, Building7], UnlockedTypes);

        var plan = new Dictionary<int, Action>
        {
            [0] = () =>
            {
                Container.AddBuildingCard(Building5, 2);
                Assert.True(In(Building5).OnPressDwellerButton());
                Assert.True(In(Building5).SetCollector(In(Building5).AutoCollectPrice));
            },
            [10] = () =>
            {
                Assert.True(In(Building5).OnPressDwellerButton());
                Assert.True(In(Building5).OnPressDwellerButton());
            },
            [20] = () => Assert.True(In(Building5).Upgrade()),
            [30] = () => Assert.True(In(Building6).OnPressDwellerButton()),
            [60] = () => In(Building6).OnPressBubble(),
            [100] = () => Data.Flags |= MetaFlag.BuildingAdsIsOpened,
            [190] = () => Views.View(Building5).AdPress!(),
            [400] = () =>
            {
                In(Building5).OnPressBubble();
                Data.CurrentAct = 3;
                Container.InitView();
                Assert.True(In(Building8).OnPressDwellerButton());
            },
            [420] = () =>
            {
                In(Building8).OnPressBubble();
                Assert.True(In(Building8).OnPressDwellerButton());
            },
            [440] = () => In(GypsyCart).OnPressedProductionBubble(),
            [480] = () => In(GypsyCart).OnPressedProductionBubble(),
            [485] = () => In(GypsyCart).OnPressedProductionBubble(),
        };
        for (int t = 0; t < 600; t++)
        {
            if (plan.TryGetValue(t, out var act)) act();
            ModelManager.Update(1);
        }

        // Building5: bought 100, collector 500, dwellers 107 + 114, level 50 potions. Its collector gathers
        // at frames 16, 26, ...: 30 once, 60 x 17 after the level, 120 x 12 under the ad boost (frames
        // 191 to 310), 60 x 9 more: 3030, collected before the act change. Building6: bought 200, one bag
        // of 20 collected; the second waits and is lost at the reset. Building8: bought 100, a bag of 5,
        // a dweller of 107, then a bag of 10 waiting. The cart: 3 potions at 440 and at 480; at 485 it produces.
        Assert.Equal((3827d, 56d), (Soft.CurrentValue, Potion.CurrentValue));
        var expected = new Dictionary<BuildingTypes, (BuildingState, bool, bool, int, int, int, double)>
        {
            [Building5] = (BuildingState.Destroyed, false, false, 0, 2, 0, 0),
            [Building6] = (BuildingState.Destroyed, false, false, 0, 1, 0, 0),
            [Building8] = (BuildingState.Wait, true, false, 2, 1, 0, 10),
            [GypsyCart] = (BuildingState.Wait, true, false, 0, 1, 0, 6),
        };
        foreach (var b in Container.All)
        {
            var row = expected.TryGetValue(b.Type, out var e) ? e : (BuildingState.Destroyed, false, false, 0, 1, 0, 0d);
            Assert.Equal((b.Type, row), (b.Type, (b.State, b.IsUnlock, b.CollectorIsAssigned, b.Dwellers, b.Level, b.CurrentCardCount, b.IncomeTotalValue)));
        }
        Assert.Equal([Building8, Building9, Building10, GypsyCart], UnlockedTypes);
        Assert.Equal(["BuildingIncomeIncrease Building5 60 120 AdsBuildingIncomeValue"], Ads.Calls);
        Assert.Empty(Boosts.All);
        Assert.Equal([(0, 2), (0, 2), (0, 2), (0, 1), (0, 2), (0, 2)], draws.Asked);
        Assert.True(Views.CartView!.AdBubbleIsActive);
        Assert.Equal(90f, Container.TimeToNextAdBuilding);
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }
}
