/*
 * Starts a new game, steps frames until the loader finishes, then compares the player record and
 * the building container with the loaded balance tables. Expected values are read from those
 * tables, so retuned design data passes as long as the first dweller stays affordable.
 */
using Keepwright.App;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.State.Balance;
using Keepwright.Tests.Core;

namespace Keepwright.Tests.Authoring;

/// <summary>A new game on the headless host with the shipped design data.</summary>
public class NewGameOnShippedDataTests : LoaderFixture
{
    [Fact]
    public void ANewGameHoldsActOnesAmountEveryBuildingAndAnAffordableFirstRuin()
    {
        Launch(Keys(SETTINGS, TERMS), loader: () => new LoaderModel());
        // The limit of 600 frames turns a stuck loader into a failed state check instead of an
        // endless loop.
        for (int i = 0; i < 600 && ModelManager.Get<LoaderModel>()?.State != LoaderState.Finished; i++) Frame();
        Assert.Equal(LoaderState.Finished, ModelManager.Get<LoaderModel>()!.State);

        var act = GameBalance.Global.GetActData(1)!;
        Assert.Equal(1, Record.CurrentAct);
        Assert.Equal(act.CurrencyValue, Record.Currencies.First(c => c.Type == act.CurrencyType).CurrentValue);
        var container = ModelManager.Get<BuildingContainer>()!;
        Assert.Equal(GameBalance.Buildings.Values.Select(v => v.Type), container.All.Select(b => b.Type));
        var first = container.Unlocked[0];
        Assert.Equal(GameBalance.Buildings.BuildingUnlock.First(r => r.Act == 1).Type, first.Type);
        Assert.False(first.IsUnlock);
        Assert.True(first.CanBuyDweller());
        Assert.True(first.OnPressDwellerButton());
    }
}
