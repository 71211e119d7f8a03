/*
 * Checks how a RectTransform turns its anchors, pivot, size delta and anchored position into a
 * world rect, and how a Canvas fits its root to a window. The rect tests build a small tree from
 * an unparented root and its descendants, set properties and read the results back with no frame
 * run in between. The canvas tests touch static Canvas and Screen state, so they reset it before
 * and after themselves. The two tolerant assert helpers are internal because other test classes
 * call them as well.
 */
using System.Numerics;
using Keepwright.Engine;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;

namespace Keepwright.Tests.Ui;

public class RectTransformTests
{
    /// <summary>
    /// The zero pivot puts the lower-left corner on the world origin, so a child's expected world
    /// rect can be read as plain coordinates inside a 1000 x 500 box. The SceneObject is built only
    /// for its effect on rt: Child needs parent.SceneObject to hang the next node.
    /// </summary>
    private static RectTransform Root(float w = 1000, float h = 500)
    {
        var rt = new RectTransform { Pivot = Vector2.Zero, SizeDelta = new Vector2(w, h) };
        _ = new SceneObject("root", rt);
        return rt;
    }

    private static RectTransform Child(RectTransform parent, string name = "child")
    {
        var rt = new RectTransform();
        _ = new SceneObject(name, rt, parent.SceneObject);
        return rt;
    }

    /// <summary>
    /// Size is the anchor span plus sizeDelta, and the pivot lands on the anchor point plus
    /// anchoredPosition. In the fourth row the span is 1000 x 500, so the size is 980 x 460, and a
    /// centred pivot at (500, 250) gives a corner at (10, 20). In the last row the pivot is the
    /// upper-left corner at (250, 250), so the rect starts 100 lower, at y 150.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> world rect in a 1000 x 500 parent
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), Vector2.Zero, new Rect(450, 225, 100, 50) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 50), new(10, 20), new Rect(10, 20, 100, 50) },
        { Vector2.One, Vector2.One, Vector2.One, new(100, 50), new(-10, -20), new Rect(890, 430, 100, 50) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-20, -40), Vector2.Zero, new Rect(10, 20, 980, 460) },
        { Vector2.Zero, new(1, 0), new(0.5f, 0f), new(0, 80), new(0, 5), new Rect(0, 5, 1000, 80) },
        { new(0.25f, 0.5f), new(0.75f, 0.5f), new(0f, 1f), new(0, 100), Vector2.Zero, new Rect(250, 150, 500, 100) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotSizeAndPositionGiveTheWorldRect(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 size, Vector2 pos, Rect expected)
    {
        var c = Child(Root());
        c.AnchorMin = aMin;
        c.AnchorMax = aMax;
        c.Pivot = pivot;
        c.SizeDelta = size;
        c.AnchoredPosition = pos;
        AssertRect(expected, c.WorldRect);
        // the local rect is relative to the pivot
        Assert.Equal(-pivot * expected.Size, c.Rect.Min);
        // The world position is that of the pivot, not of the lower-left corner: the third row has
        // its corner at x 890 and its pivot at 890 + 100 = 990.
        var p = c.WorldPosition;
        Assert.Equal(expected.X + expected.Width * pivot.X, p.X, 3);
        Assert.Equal(expected.Y + expected.Height * pivot.Y, p.Y, 3);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 0.7f)]
    [InlineData(1f, 1f)]
    public void WritingOffsetsMovesSizeAndPositionAndReadsBack(float px, float py)
    {
        var c = Child(Root());
        c.Pivot = new Vector2(px, py);
        c.AnchorMin = Vector2.Zero;
        c.AnchorMax = Vector2.One;
        // Offsets are distances from the anchor corners, so the anchors are set first. The size
        // delta becomes max minus min, (-30 - 10, -40 - 20) = (-40, -60), whatever the pivot is.
        c.OffsetMin = new Vector2(10, 20);
        c.OffsetMax = new Vector2(-30, -40);
        AssertPoint(new Vector2(10, 20), c.OffsetMin);
        AssertPoint(new Vector2(-30, -40), c.OffsetMax);
        AssertPoint(new Vector2(-40, -60), c.SizeDelta);
        AssertRect(new Rect(10, 20, 960, 440), c.WorldRect);
        // Only the anchored position depends on the pivot. With a pivot of (0.5, 0.5) it is (-10,
        // -10), and -10 + 40 * 0.5 gives back the 10 of OffsetMin.
        AssertPoint(c.AnchoredPosition - c.SizeDelta * c.Pivot, c.OffsetMin);
    }

    [Fact]
    public void StretchedChildrenFollowAResizedParentDownTheTree()
    {
        var root = Root();
        var panel = Child(root, "panel");
        panel.Stretch();
        var inner = Child(panel, "inner");
        inner.Stretch();
        inner.OffsetMin = new Vector2(5, 5);
        inner.OffsetMax = new Vector2(-5, -5);
        AssertRect(new Rect(5, 5, 990, 490), inner.WorldRect);

        // Only the root is written here, yet both descendants must give new rects on the next
        // read. A world rect kept from the reads above would fail, also two levels down.
        root.SizeDelta = new Vector2(600, 300);
        AssertRect(new Rect(0, 0, 600, 300), panel.WorldRect);
        AssertRect(new Rect(5, 5, 590, 290), inner.WorldRect);

        root.AnchoredPosition = new Vector2(100, 0);
        AssertRect(new Rect(105, 5, 590, 290), inner.WorldRect);
    }

    [Fact]
    public void SizeWithCurrentAnchorsAndLocalPositionWrites()
    {
        var c = Child(Root());
        c.AnchorMin = new Vector2(0, 0);
        c.AnchorMax = new Vector2(0.5f, 1);
        // The size asked for is the final one, so the anchor span is taken off to get the size
        // delta. The span is 500 x 500 here, which gives 300 - 500 = -200 and 100 - 500 = -400.
        c.SetSizeWithCurrentAnchors(Axis.Horizontal, 300);
        c.SetSizeWithCurrentAnchors(Axis.Vertical, 100);
        Assert.Equal(new Vector2(300, 100), c.Rect.Size);
        Assert.Equal(new Vector2(-200, -400), c.SizeDelta);

        // writing the world position moves the anchored position
        c.WorldPosition = new Vector2(10, 10);
        Assert.Equal(new Vector2(10, 10), c.WorldPosition);
        // The parent is neither scaled nor turned, so five anchored units are five world units.
        c.AnchoredPosition += new Vector2(5, 0);
        Assert.Equal(15f, c.WorldPosition.X, 3);
    }

    [Fact]
    public void RotatedAndScaledCornersTurnAboutThePivot()
    {
        var c = Child(Root());
        c.AnchorMin = c.AnchorMax = Vector2.Zero;
        c.Pivot = Vector2.Zero;
        c.SizeDelta = new Vector2(100, 50);
        c.AnchoredPosition = new Vector2(200, 200);
        c.Rotation = 90;
        c.LocalScale = new Vector3(2, 2, 1);
        // Corners start at the lower left and go by the lower right to the upper right, in the
        // rect's own frame. The lower right (100, 0) is scaled to (200, 0), turned to (0, 200) and
        // moved to (200, 400).
        var corners = c.GetWorldCorners();
        AssertPoint(new Vector2(200, 200), corners[0]);
        AssertPoint(new Vector2(200, 400), corners[1]);
        AssertPoint(new Vector2(100, 400), corners[2]);
        Assert.True(c.ContainsWorldPoint(new Vector2(150, 300)));
        // This point lies inside the scaled rect before it is turned, 200 to 400 by 200 to 300, so
        // it would be a hit if the rotation were ignored.
        Assert.False(c.ContainsWorldPoint(new Vector2(250, 210)));
    }

    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    internal static void AssertPoint(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}

/// <summary>
/// xUnit does not run the tests of one collection in parallel, which keeps classes that share these
/// statics from disturbing one another.
/// </summary>
[Collection(EngineStatics.NAME)]
public class CanvasScalingTests : IDisposable
{
    public CanvasScalingTests()
    {
        Canvas.ResetAll();
        Screen.Reset();
    }

    public void Dispose()
    {
        Canvas.ResetAll();
        Screen.Reset();
    }

    /// <summary>
    /// The scale has to be the smaller of the two window-to-reference ratios, or one side of the
    /// root would fall below the reference. For 1280 x 1024 the height decides: 1024 / 2688 is
    /// about 0.381, and the root becomes 3360 x 2688 units.
    /// </summary>
    [Theory]
    [InlineData(540, 1170)]
    [InlineData(1280, 1024)]
    [InlineData(1242, 2688)]
    [InlineData(2484, 2688)]
    public void TheRootIsAtLeastTheReferenceAndCornersSitOnTheWindowCorners(int w, int h)
    {
        var root = new SceneObject("canvas", new RectTransform());
        var canvas = root.AddComponent<Canvas>();
        canvas.FitToScreen(w, h);
        var size = canvas.RectTransform.Rect.Size;
        Assert.True(size.X >= Canvas.REFERENCE_WIDTH - 0.01f && size.Y >= Canvas.REFERENCE_HEIGHT - 0.01f, $"{size}");
        Assert.True(MathF.Abs(size.X - 1242) < 0.01f || MathF.Abs(size.Y - 2688) < 0.01f, "one side is exactly the reference");
        // Rect is measured in canvas units but WorldRect in window pixels, so the same root spans
        // exactly the window here.
        RectTransformTests.AssertRect(new Rect(0, 0, w, h), canvas.RectTransform.WorldRect);

        var badge = new RectTransform { AnchorMin = Vector2.One, AnchorMax = Vector2.One, Pivot = Vector2.One, SizeDelta = new Vector2(100, 100) };
        _ = new SceneObject("badge", badge, root);
        var lowerLeft = new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, SizeDelta = new Vector2(100, 100) };
        _ = new SceneObject("ll", lowerLeft, root);
        // A child of 100 units covers 100 * s pixels, which is why the expected rects below are
        // scaled.
        float s = Canvas.ScaleFactorFor(w, h);
        RectTransformTests.AssertRect(new Rect(w - 100 * s, h - 100 * s, 100 * s, 100 * s), badge.WorldRect);
        RectTransformTests.AssertRect(new Rect(0, 0, 100 * s, 100 * s), lowerLeft.WorldRect);
    }
}
