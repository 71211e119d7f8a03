using Keepwright.Engine.Platform;
using SystemRandom = System.Random;

namespace Keepwright.Core;

/// <summary>The one random source of the game logic.</summary>
public static class Random
{
    // 2^-31: a draw below 2^31 - 1 scaled into [0, 1]
    private const float SCALE = 4.656613E-10f;

    private static SystemRandom _systemRandom = new((int)(DateTime.UtcNow.Ticks & 0x7fffffff));

    /// <summary>Restarts the sequence from a fixed seed (the command line's --seed, tests).</summary>
    public static void Seed(int seed) => _systemRandom = new SystemRandom(seed);

    /// <summary>Replaces the generator, so tests can script the draws.</summary>
    internal static SystemRandom Generator
    {
        get => _systemRandom;
        set => _systemRandom = value;
    }

    /// <summary>A float in [0, 1].</summary>
    public static float value => _systemRandom.Next(0, int.MaxValue) * SCALE;

    /// <summary>min inclusive, max exclusive; min when both are equal.</summary>
    public static int Range(int min, int max)
    {
        if (min == max) return min;
        if (min > max)
        {
            Log.Warning($"Random.Range: min {min} is above max {max}");
            return min;
        }
        return _systemRandom.Next(min, max);
    }

    public static float Range(float min, float max) => min + (max - min) * value;

    public static T? RandomValue<T>(IList<T>? list)
    {
        if (list == null || list.Count == 0) return default;
        return list[Range(0, list.Count)];
    }

    public static T? RandomValue<T>(IEnumerable<T>? sequence) => sequence == null ? default : RandomValue<T>(new List<T>(sequence));

    /// <summary>The index of an item picked by weight; -1 when there are none.</summary>
    public static int GetRandomItemIndex<T>(IEnumerable<T> items) where T : IWeighted
    {
        var array = items as T[] ?? items.ToArray();
        return PickIndex(array);
    }

    public static T? GetRandomItem<T>(IEnumerable<T> items) where T : IWeighted
    {
        var array = items as T[] ?? items.ToArray();
        int index = PickIndex(array);
        return index < 0 ? default : array[index];
    }

    private static int PickIndex<T>(T[] array) where T : IWeighted
    {
        if (array.Length == 0) return -1;
        int total = 0;
        for (int i = 0; i < array.Length; i++) total += WeightOf(array[i]);
        int r = Range(0, total);
        int sum = 0;
        for (int i = 0; i < array.Length; i++)
        {
            int w = WeightOf(array[i]);
            if (r - sum < w) return i;
            sum += w;
        }
        return 0;
    }

    // a negative weight would make the total negative; it counts as no share at all
    private static int WeightOf<T>(T item) where T : IWeighted => item == null ? 0 : Math.Max(0, item.Weight);
}
