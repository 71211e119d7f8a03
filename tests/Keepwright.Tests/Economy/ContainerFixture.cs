using Keepwright.Economy;
using Keepwright.State;
using Keepwright.State.Balance;
using GameRandom = Keepwright.Core.Random;
using SystemRandom = System.Random;

namespace Keepwright.Tests.Economy;

/// <summary>
/// The economy fixture with the balance following the player record's act (1 to start), a rich Soft
/// wallet and a Potion entry, and helpers that buy and build a ruin through the container's frames.
/// </summary>
public class ContainerFixture : EconomyFixture
{
    protected ContainerFixture()
    {
        BalanceContext.CurrentAct = () => Data.CurrentAct;
        Soft.SetValue(1_000_000);
        Data.Currencies.Add(new Currency(CurrencyTypes.Potion, 0));
    }

    public override void Dispose()
    {
        GameRandom.Seed(Environment.TickCount);
        base.Dispose();
    }

    protected Currency Potion => Data.Currencies.First(c => c.Type == CurrencyTypes.Potion);

    protected BuildingModel In(BuildingTypes type) => Container.All.First(b => b.Type == type);

    protected BuildingTypes[] UnlockedTypes => Container.Unlocked.Select(b => b.Type).ToArray();

    /// <summary>Buys the ruin and runs the container until the building produces.</summary>
    protected BuildingModel Build(BuildingTypes type, int dwellers = 1)
    {
        var b = In(type);
        Assert.True(b.OnPressDwellerButton());
        foreach (var dt in new[] { 2f, 2f, 1.01f }) Container.Update(dt);
        Assert.Equal(BuildingState.Production, b.State);
        for (int i = 1; i < dwellers; i++) Assert.True(b.OnPressDwellerButton());
        return b;
    }

    /// <summary>Returns the scripted draws in turn and records every range asked.</summary>
    protected sealed class ScriptedRandom(params int[] values) : SystemRandom
    {
        private readonly Queue<int> _values = new(values);
        public readonly List<(int Min, int Max)> Asked = new();

        public override int Next(int minValue, int maxValue)
        {
            Asked.Add((minValue, maxValue));
            return Math.Clamp(_values.Count > 0 ? _values.Dequeue() : 0, minValue, maxValue - 1);
        }
    }
}
