using Keepwright.Core;
using GameRandom = Keepwright.Core.Random;

namespace Keepwright.State.Balance;

/// <summary>The draws of the design data's random lookups.</summary>
public interface IBalanceRandom
{
    /// <summary>min inclusive, max exclusive.</summary>
    int Range(int min, int max);

    /// <summary>The index of a row picked by weight.</summary>
    int GetRandomItemIndex(IReadOnlyList<ItemSetupValues> items);
}

/// <summary>
/// What the design data reads from outside the tree: the player's current act (by default the registered
/// player record's, 0 while there is none) and the random source. Tests set both.
/// </summary>
public static class BalanceContext
{
    public static Func<int> CurrentAct { get; set; } = PlayerAct;

    public static IBalanceRandom Random { get; set; } = GameRandomSource.Instance;

    /// <summary>Back to the defaults: the player record's act and the game's random source.</summary>
    public static void Reset()
    {
        CurrentAct = PlayerAct;
        Random = GameRandomSource.Instance;
    }

    private static int PlayerAct() => ModelManager.Get<GameData>()?.CurrentAct ?? 0;

    private sealed class GameRandomSource : IBalanceRandom
    {
        public static readonly GameRandomSource Instance = new();

        public int Range(int min, int max) => GameRandom.Range(min, max);

        public int GetRandomItemIndex(IReadOnlyList<ItemSetupValues> items) => GameRandom.GetRandomItemIndex<IWeighted>(items);
    }
}
