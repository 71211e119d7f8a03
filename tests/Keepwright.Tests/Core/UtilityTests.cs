/*
 * Covers small helpers on lists, floats, rectangles, types, scene objects and transforms; the
 * tests do not depend on one another. Two things are shared: the game's static random generator,
 * which the constructor seeds and Dispose reseeds, and a log capture that lets the random-draw
 * test count warnings. The class joins the EngineStatics collection because these are global.
 */
using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using GameRandom = Keepwright.Core.Random;

namespace Keepwright.Tests.Core;

[Collection(EngineStatics.NAME)]
public class UtilityTests : IDisposable
{
    private readonly LogCapture _log = new();

    /// <summary>
    /// xUnit creates a new instance for each test case, so the draws of every case start from the
    /// same seed and are repeatable.
    /// </summary>
    public UtilityTests() => GameRandom.Seed(99);

    public void Dispose()
    {
        // A time-based seed keeps later tests from continuing the fixed sequence.
        GameRandom.Seed(Environment.TickCount);
        _log.Dispose();
    }

    /// <summary>
    /// Distinct means distinct by value: { 4, 4, 4, 5 } can give only 4 and 5, so asking for 3
    /// returns two elements and one warning. A negative count gives an empty list without a
    /// warning.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, 0, 0, 0)]
    [InlineData(new[] { 1, 2, 3 }, 2, 2, 0)]
    [InlineData(new[] { 1, 2, 3 }, 1, 1, 0)]
    [InlineData(new[] { 4, 4, 4, 5 }, 3, 2, 1)] // only two distinct values: stops with what it has
    [InlineData(new[] { 7, 7 }, 1, 1, 0)]
    [InlineData(new[] { 1, 2 }, -1, 0, 0)]
    public void GetRandomDrawsDistinctElements(int[] items, int count, int expectedCount, int warnings)
    {
        // A single draw could pass by luck, so it is repeated; the expected number of warnings is
        // scaled by the same 20.
        for (int run = 0; run < 20; run++)
        {
            var picked = items.ToList().GetRandom(count);
            Assert.Equal(expectedCount, picked.Count);
            Assert.Equal(picked.Count, picked.Distinct().Count());
            Assert.All(picked, p => Assert.Contains(p, items));
        }
        Assert.Equal(warnings * 20, _log.Count(LogLevel.Warning));
    }

    [Fact]
    public void GetRandomOfTheWholeListIsTheListAndMoreThrows()
    {
        var one = new List<string> { "a" };
        // Asking for as many elements as the list holds returns the list itself, not a copy, so a
        // caller that changes the result changes the source too.
        Assert.Same(one, one.GetRandom(1));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => one.GetRandom(2));
        // The exception can append the parameter name to its message, so only the start is
        // compared.
        Assert.StartsWith("count must be <= list.count", e.Message);
    }

    /// <summary>
    /// The difference has to be below the tolerance: 5e-7 counts as equal while 1e-6 no longer
    /// does. NaN fails the comparison and so equals nothing.
    /// </summary>
    [Theory]
    [InlineData(5e-7f, true)]
    [InlineData(2e-6f, false)]
    [InlineData(1e-6f, false)]
    [InlineData(float.NaN, false)]
    public void EqualToIsStrict(float b, bool expected)
        => Assert.Equal(expected, 0f.EqualTo(b, MathExtensionMethods.PRECISION));

    [Theory]
    [InlineData(5f, 0f, 1f, 1f)]
    [InlineData(-5f, 0f, 1f, 0f)]
    [InlineData(0.5f, 0f, 1f, 0.5f)]
    public void Clamp(float value, float min, float max, float expected) => Assert.Equal(expected, value.Clamp(min, max));

    /// <summary>
    /// An edge counts when both anchors lie on it: a minimum and maximum y of 0 give Down even
    /// though x stretches from 0 to 1. Anchors that touch no edge give None.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, Directions.Down)]
    [InlineData(0f, 0.5f, 0f, 0.5f, Directions.Left)]
    [InlineData(1f, 0.5f, 1f, 0.5f, Directions.Right)]
    [InlineData(0.5f, 1f, 0.5f, 1f, Directions.Up)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, Directions.None)]
    public void HideDirectionFollowsTheAnchors(float minX, float minY, float maxX, float maxY, Directions expected)
    {
        var rect = new RectPlacement(new Vector2(minX, minY), new Vector2(maxX, maxY), Vector2.Zero, Vector2.One);
        Assert.Equal(expected, rect.GetHideDirection());
    }

    /// <summary>
    /// Size is 200 by 80 and the offset from the anchor is (-30, -10). Left gives -(200 + 30) =
    /// -230 and Up gives 80 + 10 = 90, so the offset adds its absolute distance whichever way it
    /// points.
    /// </summary>
    [Theory]
    [InlineData(Directions.Left, -230f, 0f)]
    [InlineData(Directions.Up, 0f, 90f)]
    [InlineData(Directions.None, 0f, 0f)] // centre-anchored: stays None, no movement
    public void OutOffScreenDeltaIsSizePlusDistanceFromTheAnchor(Directions direction, float x, float y)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var rect = new RectPlacement(centre, centre, new Vector2(-30, -10), new Vector2(200, 80));
        Assert.Equal(new Vector2(x, y), rect.GetOutOffScreenDelta(direction));
    }

    [Fact]
    public void ScreenEdgeHelpersReadARectTransform()
    {
        var rt = new RectTransform { AnchorMin = new Vector2(0, 0.5f), AnchorMax = new Vector2(0, 0.5f) };
        _ = new SceneObject("panel", rt);
        rt.SizeDelta = new Vector2(200, 80);
        rt.AnchoredPosition = new Vector2(-30, 0);

        Assert.Equal(Directions.Left, rt.GetHideDirection());
        // None asks the helper to derive the direction from the anchors, here Left, which gives
        // -(200 + 30) = -230.
        Assert.Equal(new Vector2(-230, 0), rt.GetOutOffScreenDelta(Directions.None));
    }

    [Fact]
    public void LastValueOfAnEmptyListIsTheDefault()
    {
        Assert.Null(new List<string>().LastValue());
        Assert.Equal(0, new List<int>().LastValue());
        Assert.Equal(3, new[] { 1, 2, 3 }.LastValue());
    }

    /// <summary>
    /// NotConst is true but a static readonly field, so it must not appear among the constants.
    /// </summary>
    private class Flags { public const bool A = true; public const bool B = false; public static readonly bool NotConst = true; }
    /// <summary>
    /// N is a constant but not a bool, so it is left out as well; C is declared here, while A and B
    /// are inherited.
    /// </summary>
    private sealed class MoreFlags : Flags { public const bool C = true; public const int N = 1; }

    /// <summary>
    /// Both sides are sorted because reflection promises no order for the members it returns.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "C", "A" })]
    [InlineData(false, new[] { "B" })]
    public void BoolConstantsIncludeInheritedOnesOnly(bool value, string[] expected)
        => Assert.Equal(expected.OrderBy(s => s), UsefulExtensionMethods.GetBoolConstants(typeof(MoreFlags), value).OrderBy(s => s));

    [Fact]
    public void IsNullCoversDestroyedObjects()
    {
        var obj = new SceneObject("o");
        var c = obj.AddComponent(new Marker());
        Assert.False(obj.IsNull());
        Assert.False(c.IsNull());
        Assert.False(new Marker().IsNull());
        Assert.False("".IsNull());
        Assert.True(((object?)null).IsNull());
        // Destroy alone makes IsNull true for the object and its component, although the C#
        // references are still set. A component that was never attached counts as alive.
        SceneObject.Destroy(obj);
        Assert.True(obj.IsNull());
        Assert.True(c.IsNull());
        // Clears the static queue so that the destroyed object does not linger into another test.
        DestroyQueue.Reset();
        Assert.True(((string?)null).IsNullOrEmpty());
        Assert.True("".IsNullOrEmpty());
        Assert.False(" ".IsNullOrEmpty());
    }

    private sealed class Marker : Component { }

    [Fact]
    public void PlaceInRectKeepsTheWorldPlacement()
    {
        var home = new SceneObject("home");
        var target = new SceneObject("target");
        target.Transform.LocalPosition = new Vector3(100, 50, 0);
        var item = new SceneObject("item", parent: home);
        item.Transform.LocalPosition = new Vector3(10, 0, 0);

        item.Transform.PlaceInRect(target.Transform, moveBack: false);
        Assert.Same(target, item.Parent);
        // The item stood at world (10, 0, 0) and the target stands at (100, 50, 0), so the local
        // position becomes (10 - 100, 0 - 50) and the item does not move on screen.
        Assert.Equal(new Vector3(-90, -50, 0), item.Transform.LocalPosition);

        // With moveBack the item ends under the parent it had before the call, so it stays under
        // target rather than moving to home.
        item.Transform.PlaceInRect(home.Transform, moveBack: true);
        Assert.Same(target, item.Parent);
        Assert.Equal(new Vector3(10, 0, 0), item.Transform.Position);
    }
}
