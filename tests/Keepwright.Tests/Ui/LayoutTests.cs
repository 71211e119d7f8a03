/*
 * Builds small trees of rectangles under layout groups, runs the layout and compares the resulting
 * rectangles with hand-worked ones. Group puts its pivot at the origin, so world coordinates start
 * at the group's lower left corner with y pointing up, and the first child lies at the top.
 * RebuildNow lays out one group at once, while the static UpdateAll picks up changes the way a
 * frame does. Layout state is static, so it is reset around each test.
 */
using System.Numerics;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;

namespace Keepwright.Tests.Ui;

[Collection(EngineStatics.NAME)]
public class LayoutTests : IDisposable
{
    public LayoutTests() => LayoutGroup.ResetAll();
    public void Dispose() => LayoutGroup.ResetAll();

    private static SceneObject Group(float w, float h)
    {
        var rt = new RectTransform { Pivot = Vector2.Zero, SizeDelta = new Vector2(w, h) };
        return new SceneObject("group", rt);
    }

    /// <summary>
    /// Parents the item before setting its active state; the order of these calls is the order of
    /// the children and so of the layout.
    /// </summary>
    private static RectTransform Item(SceneObject parent, float w, float h, bool active = true)
    {
        var rt = new RectTransform { SizeDelta = new Vector2(w, h) };
        var o = new SceneObject("item", rt, parent);
        o.SetActive(active);
        return rt;
    }

    [Fact]
    public void VerticalStackHonoursPaddingSpacingAndSkipsInactiveChildren()
    {
        var g = Group(300, 1000);
        var v = g.AddComponent<VerticalLayoutGroup>();
        v.Padding = new Padding(10, 10, 20, 20);
        v.Spacing = 5;
        v.ControlChildWidth = true;
        var a = Item(g, 50, 100);
        var hidden = Item(g, 50, 50, active: false);
        var b = Item(g, 50, 200);
        var ignored = Item(g, 50, 70);
        ignored.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        v.RebuildNow();
        // Width is 300 less 10 on each side. From the top, 1000 - 20 - 100 = 880 for a, and 880 -
        // 5 - 200 = 675 for b, with no gap left for the hidden or the ignored child.
        RectTransformTests.AssertRect(new Rect(10, 880, 280, 100), a.WorldRect);
        RectTransformTests.AssertRect(new Rect(10, 675, 280, 200), b.WorldRect);
        Assert.Equal(new Vector2(50, 70), ignored.SizeDelta);
        // Uses the children's own width of 50, not the 280 they are stretched to: 50 + 20 wide and
        // 20 + 100 + 5 + 200 + 20 high.
        Assert.Equal(new Vector2(70, 345), v.PreferredSize);

        hidden.SceneObject.SetActive(true);
        v.RebuildNow();
        // The shown child takes its 50 and one more spacing of 5, which moves b down by 55.
        RectTransformTests.AssertRect(new Rect(10, 620, 280, 200), b.WorldRect);
    }

    [Fact]
    public void ControlledHeightsTakeLayoutElementsAndFitContentGrowsTheGroup()
    {
        var g = Group(300, 10);
        var v = g.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 10;
        v.ControlChildHeight = true;
        v.FitContent = true;
        var a = Item(g, 100, 999);
        a.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 40;
        var b = Item(g, 100, 60);
        v.RebuildNow();
        // The layout element's 40 overrides the item's own 999, while b has none and keeps 60, so
        // the group grows from 10 to 40 + 10 + 60.
        Assert.Equal(110f, g.Transform is RectTransform rt ? rt.Rect.Height : 0f, 3);
        Assert.Equal(40f, a.Rect.Height);
        RectTransformTests.AssertRect(new Rect(0, 0, 100, 60), b.WorldRect);
    }

    [Fact]
    public void GridOfThreeColumnsWithSevenChildrenHasThreeRows()
    {
        var g = Group(400, 10);
        var grid = g.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 20);
        grid.ConstraintCount = 3;
        grid.Padding = Padding.All(5);
        grid.FitContent = true;
        var items = Enumerable.Range(0, 7).Select(_ => Item(g, 1, 1)).ToList();
        grid.RebuildNow();
        Assert.Equal((3, 3), grid.GridSize(7));
        // Seven items in threes make rows of 3, 3 and 1. The height is 200, so the first row lies
        // at y = 145 and the seventh item sits alone at the bottom left.
        float height = 5 + 3 * 50 + 2 * 20 + 5;
        Assert.Equal(height, ((RectTransform)g.Transform).Rect.Height, 3);
        RectTransformTests.AssertRect(new Rect(5, height - 5 - 50, 100, 50), items[0].WorldRect);
        RectTransformTests.AssertRect(new Rect(5 + 2 * 110, height - 5 - 50, 100, 50), items[2].WorldRect);
        RectTransformTests.AssertRect(new Rect(5, 5, 100, 50), items[6].WorldRect);
    }

    /// <summary>
    /// The free side is rounded up: 7 children in 2 rows need 4 columns. Fewer children than the
    /// fixed count shrink the grid to what is used, and no children give 0 by 0.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 3, 7, 3, 3)]
    [InlineData(GridConstraint.FixedColumnCount, 3, 2, 2, 1)]
    [InlineData(GridConstraint.FixedRowCount, 2, 7, 4, 2)]
    [InlineData(GridConstraint.FixedColumnCount, 4, 0, 0, 0)]
    public void GridSizes(GridConstraint constraint, int count, int children, int cols, int rows)
    {
        var grid = Group(10, 10).AddComponent<GridLayoutGroup>();
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        Assert.Equal((cols, rows), grid.GridSize(children));
    }

    [Fact]
    public void NestedGroupsLayOutInnerFirstAndTheFrameUpdateFollowsChanges()
    {
        var g = Group(300, 500);
        var outer = g.AddComponent<VerticalLayoutGroup>();
        outer.ControlChildHeight = true;
        var innerObj = new SceneObject("inner", new RectTransform { SizeDelta = new Vector2(300, 0) }, g);
        var inner = innerObj.AddComponent<VerticalLayoutGroup>();
        inner.FitContent = true;
        Item(innerObj, 10, 30);
        Item(innerObj, 10, 30);
        var after = Item(g, 10, 20);
        // The inner group starts with height 0 and must grow to 60 before the outer one places
        // what follows; otherwise the last item would lie at 480 instead of 420.
        outer.RebuildNow();
        RectTransformTests.AssertRect(new Rect(0, 500 - 60 - 20, 10, 20), after.WorldRect);

        Item(innerObj, 10, 40);
        // No group is rebuilt by hand here. The update has to notice the new child, grow the inner
        // group to 100 and then move the last item down to 380.
        LayoutGroup.UpdateAll();
        RectTransformTests.AssertRect(new Rect(0, 500 - 100 - 20, 10, 20), after.WorldRect);
    }
}
