/*
 * Checks the game's static random source: integer ranges, weighted picks, the unit-range value and
 * picks from plain collections. The generator is shared static state, so the constructor seeds it
 * before each test and Dispose seeds it again from the clock. Tests that need exact draws replace
 * it with Scripted, whose queued numbers make each pick predictable; the others run on the seeded
 * generator. LogCapture counts the warnings a call leaves behind.
 */
using Keepwright.Engine.Platform;
using GameRandom = Keepwright.Core.Random;
using SystemRandom = System.Random;

namespace Keepwright.Tests.Core;

[Collection(EngineStatics.NAME)]
public class RandomTests : IDisposable
{
    private readonly LogCapture _log = new();

    public RandomTests() => GameRandom.Seed(1234);

    public void Dispose()
    {
        GameRandom.Seed(Environment.TickCount);
        _log.Dispose();
    }

    /// <summary>Returns the scripted values in turn, clamped into the asked range.</summary>
    private sealed class Scripted : SystemRandom
    {
        /// <summary>
        /// Holds one entry per expected draw; Dequeue throws on an empty queue, so a pick that
        /// draws more often than scripted fails the test.
        /// </summary>
        private readonly Queue<int> _values;
        public Scripted(params int[] values) => _values = new Queue<int>(values);
        public override int Next(int minValue, int maxValue) => Math.Clamp(_values.Dequeue(), minValue, maxValue - 1);
    }

    private sealed record Row(int Weight) : Keepwright.Core.IWeighted;

    /// <summary>
    /// The upper bound is exclusive, so 1 to 2 can only give 1. Equal bounds return the minimum
    /// silently, while reversed bounds return the minimum and warn on each call, 20 warnings for 20
    /// calls.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 1, 0)]
    [InlineData(5, 5, 5, 0)]
    [InlineData(3, 1, 3, 1)]
    public void IntRange(int min, int max, int expected, int warnings)
    {
        for (int i = 0; i < 20; i++) Assert.Equal(expected, GameRandom.Range(min, max));
        Assert.Equal(warnings * 20, _log.Count(LogLevel.Warning));
    }

    /// <summary>
    /// Weights 0, 3, 1 have running sums 0, 3, 4, and the first sum above the draw wins: draws 0 to
    /// 2 give index 1, draw 3 gives index 2. With no weight at all the first row is returned, and a
    /// negative weight is passed over.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 3, 1 }, new[] { 0, 1, 2, 3 }, new[] { 1, 1, 1, 2 })]
    [InlineData(new[] { 1, 1 }, new[] { 0, 1 }, new[] { 0, 1 })]
    [InlineData(new[] { 0, 0 }, new[] { 0 }, new[] { 0 })]
    [InlineData(new[] { -2, 1 }, new[] { 0 }, new[] { 1 })]
    public void WeightedPickWalksTheRunningSum(int[] weights, int[] draws, int[] expected)
    {
        var rows = weights.Select(w => new Row(w)).ToArray();
        GameRandom.Generator = new Scripted(draws);
        var picked = draws.Select(_ => GameRandom.GetRandomItemIndex(rows)).ToArray();
        Assert.Equal(expected, picked);

        // The first run used up the queue, so a fresh one is needed to repeat the first draw
        // through the list overload.
        GameRandom.Generator = new Scripted(draws);
        Assert.Same(rows[expected[0]], GameRandom.GetRandomItem(rows.ToList()));
    }

    [Fact]
    public void WeightedPickOfNothing()
    {
        Assert.Equal(-1, GameRandom.GetRandomItemIndex(Array.Empty<Row>()));
        Assert.Null(GameRandom.GetRandomItem(new List<Row>()));
    }

    [Fact]
    public void ZeroWeightIsNeverPickedWithARealGenerator()
    {
        var rows = new[] { new Row(0), new Row(3), new Row(1) };
        var counts = new int[3];
        // The weights 3 and 1 make 3000 of 4000 picks the expected count for index 1; the band of
        // 300 either way is far wider than normal scatter.
        for (int i = 0; i < 4000; i++) counts[GameRandom.GetRandomItemIndex(rows)]++;
        Assert.Equal(0, counts[0]);
        Assert.InRange(counts[1], 2700, 3300);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(int.MaxValue - 1, 1f)] // rounds up to 2^31 in single precision
    [InlineData(1 << 30, 0.5f)]
    public void ValueIsScaledIntoTheUnitRange(int draw, float expected)
    {
        // The draw 1 << 30 is half of 2^31, hence 0.5.
        GameRandom.Generator = new Scripted(draw);
        Assert.Equal(expected, GameRandom.value);
    }

    [Fact]
    public void ValueAndPicksStayInRange()
    {
        for (int i = 0; i < 1000; i++) Assert.InRange(GameRandom.value, 0f, 1f);
        // The casts select the overload. Null input gives null for a reference type, and an empty
        // list gives the type's default, 0 for int.
        Assert.Null(GameRandom.RandomValue<string>((IList<string>?)null));
        Assert.Null(GameRandom.RandomValue<string>((IEnumerable<string>?)null));
        Assert.Equal(0, GameRandom.RandomValue(new List<int>()));
        Assert.Equal("x", GameRandom.RandomValue(new[] { "x" }));
        Assert.Equal(7, GameRandom.RandomValue(Enumerable.Repeat(7, 3)));
    }
}
