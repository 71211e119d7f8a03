/*
 * Arranges the child rects of a UI object in a column, a row or a grid. Groups register themselves
 * in a static list, and UpdateAll walks the active ones from the deepest up, so that a parent
 * reads sizes its inner groups have already settled. Each group collects its children, hashes what
 * it depends on and calls the subclass's Rebuild only when the hash or the dirty flag says so. A
 * Rebuild computes the content size, publishes it as PreferredSize, fits the group's own rect if
 * asked and then places the children.
 */
using System.Numerics;
using Keepwright.Engine.Scene;

namespace Keepwright.Engine.Ui;

public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>What a layout group reads of a child when it sizes it: something with a natural size.</summary>
public interface ILayoutSource
{
    Vector2 PreferredSize { get; }
}

/// <summary>A preferred size for the enclosing layout group (negative: none), or no place at all.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>
    /// Each axis counts on its own, and zero is a real size: only a negative value leaves the axis
    /// to the child's content.
    /// </summary>
    public float PreferredWidth { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;
    /// <summary>
    /// Has an effect only while this element is enabled.
    /// </summary>
    public bool IgnoreLayout { get; set; }
}

/// <summary>
/// Places the active children of its object. Runs when something it reads changed, once a frame
/// before drawing, or at once through <see cref="RebuildNow"/>.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutSource
{
    private static readonly List<LayoutGroup> _all = new();
    /// <summary>
    /// Refilled on each check and handed to Rebuild, so a subclass should not keep a reference to
    /// it.
    /// </summary>
    private readonly List<RectTransform> _children = new();
    private int _signature;
    /// <summary>
    /// Starts true so that the first check rebuilds whatever the signature happens to be.
    /// </summary>
    private bool _dirty = true;

    public static IReadOnlyList<LayoutGroup> All => _all;

    private Padding _padding;
    private Alignment _childAlignment = Alignment.TopLeft;
    private bool _controlWidth, _controlHeight, _fit;

    /// <summary>
    /// The signature does not cover the group's own settings, so their setters raise the dirty
    /// flag, even when the value is the same.
    /// </summary>
    public Padding Padding { get => _padding; set { _padding = value; _dirty = true; } }
    public Alignment ChildAlignment { get => _childAlignment; set { _childAlignment = value; _dirty = true; } }
    /// <summary>The group sets its children's width (across a vertical stack, or to their preferred width in a row).</summary>
    public bool ControlChildWidth { get => _controlWidth; set { _controlWidth = value; _dirty = true; } }
    /// <summary>
    /// In a column children get their preferred height; in a row they get the full content height.
    /// The grid ignores both control flags and uses its cell size.
    /// </summary>
    public bool ControlChildHeight { get => _controlHeight; set { _controlHeight = value; _dirty = true; } }
    /// <summary>The group's own rect grows or shrinks to its content along the stacking axis.</summary>
    public bool FitContent { get => _fit; set { _fit = value; _dirty = true; } }

    public RectTransform RectTransform => (RectTransform)SceneObject.Transform;
    /// <summary>The size the content needs, padding included (valid after a rebuild).</summary>
    public Vector2 PreferredSize { get; protected set; }

    protected internal override void OnCreated()
    {
        // Thrown before the group is registered, so a group without a rect does not enter the
        // list. The cast in RectTransform relies on this check.
        if (SceneObject.Transform is not Keepwright.Engine.Ui.RectTransform)
            throw new InvalidOperationException("A layout group needs an object made with a RectTransform");
        _all.Add(this);
    }

    protected internal override void OnDestroyed() => _all.Remove(this);

    public void MarkDirty() => _dirty = true;

    /// <summary>Lays out this group (inner groups first) at once, so positions can be read right away.</summary>
    public void RebuildNow()
    {
        // Force skips the signature check. This group is left out here because it must run last,
        // when the inner sizes it reads are up to date.
        foreach (var inner in SceneObject.GetComponentsInChildren<LayoutGroup>())
            if (inner != this) inner.RebuildIfNeeded(force: true, skipInner: true);
        RebuildIfNeeded(force: true, skipInner: true);
    }

    internal void RebuildIfNeeded(bool force, bool skipInner)
    {
        // Comes first because the signature hashes the collected children.
        CollectChildren();
        int sig = Signature();
        if (!force && !_dirty && sig == _signature) return;
        Rebuild(_children);
        // Hashed again because the rebuild moves children and may resize the group. Keeping the
        // earlier value would look like a change on the next frame and rebuild once more.
        _signature = Signature();
        _dirty = false;
    }

    /// <summary>Every active group, deepest first, rebuilt where something changed; the UI system runs it before drawing.</summary>
    public static void UpdateAll()
    {
        if (_all.Count == 0) return;
        var list = _scratch ??= new List<(int, LayoutGroup)>();
        list.Clear();
        // Working from a copy also means that a group created or destroyed during a rebuild does
        // not break the loop below.
        foreach (var g in _all)
            if (g.IsActiveAndEnabled) list.Add((Depth(g.SceneObject), g));
        // Descending by depth. Groups of equal depth come in no fixed order, as the sort is not
        // stable.
        list.Sort((a, b) => b.Item1.CompareTo(a.Item1));
        foreach (var (_, g) in list) g.RebuildIfNeeded(force: false, skipInner: true);
    }

    /// <summary>
    /// An initializer on a thread-static field would run for one thread only, so UpdateAll creates
    /// the list on first use.
    /// </summary>
    [ThreadStatic] private static List<(int, LayoutGroup)>? _scratch;

    private static int Depth(SceneObject o)
    {
        int d = 0;
        for (var p = o.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private void CollectChildren()
    {
        _children.Clear();
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            // Tests the child's own active flag rather than the hierarchy's, so RebuildNow can
            // also arrange a panel whose parent is hidden.
            if (!c.ActiveSelf || !c.IsAlive || c.Transform is not Keepwright.Engine.Ui.RectTransform rt) continue;
            var le = c.GetComponent<LayoutElement>();
            if (le != null && le.Enabled && le.IgnoreLayout) continue;
            _children.Add(rt);
        }
    }

    private int Signature()
    {
        var h = new HashCode();
        h.Add(RectTransform.Rect.Size);
        // Order counts, so swapping two children triggers a rebuild. Positions are included too: a
        // child moved by hand is put back on the next update.
        foreach (var c in _children)
        {
            h.Add(c);
            h.Add(c.SizeDelta);
            h.Add(c.AnchoredPosition);
            h.Add(PreferredOf(c));
        }
        return h.ToHashCode();
    }

    /// <summary>A child's preferred size: its layout element's, else its content's, else its current size.</summary>
    protected static Vector2 PreferredOf(RectTransform child)
    {
        var size = child.Rect.Size;
        var obj = child.SceneObject;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.IsDestroyed || !comp.Enabled) continue;
            // The first enabled source in component order wins. A group that does not fit its
            // content is passed over, because its rect is set from outside and the current size is
            // the right answer.
            if (comp is ILayoutSource src && comp is not LayoutGroup { FitContent: false })
            {
                size = src.PreferredSize;
                break;
            }
        }
        var le = obj.GetComponent<LayoutElement>();
        if (le != null && le.Enabled)
        {
            // Overrides one axis at a time: content of 80 by 20 with a PreferredWidth of 120 gives
            // 120 by 20.
            if (le.PreferredWidth >= 0) size.X = le.PreferredWidth;
            if (le.PreferredHeight >= 0) size.Y = le.PreferredHeight;
        }
        return size;
    }

    /// <summary>
    /// Implementations set PreferredSize, call Fit and only then place the children, since Fit can
    /// change the rect they are aligned in.
    /// </summary>
    protected abstract void Rebuild(List<RectTransform> children);

    /// <summary>Places a child's rect with its upper-left corner at (x, -y) from the group's upper-left corner.</summary>
    protected void Place(RectTransform child, float x, float y, float width, float height)
    {
        // Both anchors on the upper-left corner make SizeDelta the full size and keep the child's
        // place independent of the group's size.
        child.AnchorMin = new Vector2(0f, 1f);
        child.AnchorMax = new Vector2(0f, 1f);
        child.SizeDelta = new Vector2(width, height);
        var p = child.Pivot;
        // Converts the corner to the pivot's position, with y pointing up. For x 10, y 20, a size
        // of 100 by 40 and a centered pivot the result is (60, -40).
        child.AnchoredPosition = new Vector2(x + width * p.X, -y - height * (1f - p.Y));
    }

    /// <summary>Grows the group along an axis to hold its content (keeps the anchors).</summary>
    protected void Fit(Axis axis, float size)
    {
        if (FitContent) RectTransform.SetSizeWithCurrentAnchors(axis, size);
    }

    /// <summary>
    /// Third 0 is the start, 1 the middle, anything else the end: 30 free units give 0, 15 or 30.
    /// Negative space is allowed, so centered content that is 20 too long sticks out by 10 on each
    /// side.
    /// </summary>
    protected static float AlignOffset(float free, int third) => third switch
    {
        0 => 0f,
        1 => free * 0.5f,
        _ => free,
    };

    /// <summary>
    /// Empties the registry without destroying anything; groups still alive are no longer visited
    /// by UpdateAll.
    /// </summary>
    public static void ResetAll() => _all.Clear();
}

/// <summary>Stacks its children from the top down.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    public float Spacing { get => _spacing; set { _spacing = value; MarkDirty(); } }

    protected override void Rebuild(List<RectTransform> children)
    {
        var size = RectTransform.Rect.Size;
        var pad = Padding;
        float contentWidth = size.X - pad.Horizontal;
        float total = 0f, widest = 0f;
        // Up to 256 sizes live on the stack; longer lists go to the heap so that they cannot
        // exhaust it.
        Span<Vector2> sizes = children.Count <= 256 ? stackalloc Vector2[children.Count] : new Vector2[children.Count];
        for (int i = 0; i < children.Count; i++)
        {
            var pref = PreferredOf(children[i]);
            var cur = children[i].Rect.Size;
            float w = ControlChildWidth ? contentWidth : cur.X;
            float h = ControlChildHeight ? pref.Y : cur.Y;
            sizes[i] = new Vector2(w, h);
            total += h;
            // A controlled child's w is just the group's own content width, so its preferred width
            // is used instead; otherwise PreferredSize would only echo the current width.
            widest = MathF.Max(widest, ControlChildWidth ? pref.X : w);
        }
        // There is one gap fewer than there are children. Heights 20, 30 and 50 with spacing 5 and
        // padding 10 above and below need 130. The check keeps an empty group from subtracting a
        // gap.
        if (children.Count > 1) total += Spacing * (children.Count - 1);
        PreferredSize = new Vector2(widest + pad.Horizontal, total + pad.Vertical);
        Fit(Axis.Vertical, total + pad.Vertical);

        // Read again because Fit may have changed the height. contentWidth still holds, as only
        // the vertical axis was fitted.
        size = RectTransform.Rect.Size;
        // Relies on the Alignment values running row by row in threes: value 5 means column 2, row
        // 1.
        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        float y = pad.Top + AlignOffset(size.Y - pad.Vertical - total, row);
        for (int i = 0; i < children.Count; i++)
        {
            float x = pad.Left + AlignOffset(contentWidth - sizes[i].X, col);
            Place(children[i], x, y, sizes[i].X, sizes[i].Y);
            y += sizes[i].Y + Spacing;
        }
    }
}

/// <summary>Lines its children up from the left.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    private float _spacing;
    public float Spacing { get => _spacing; set { _spacing = value; MarkDirty(); } }

    protected override void Rebuild(List<RectTransform> children)
    {
        var size = RectTransform.Rect.Size;
        var pad = Padding;
        float contentHeight = size.Y - pad.Vertical;
        float total = 0f, tallest = 0f;
        Span<Vector2> sizes = children.Count <= 256 ? stackalloc Vector2[children.Count] : new Vector2[children.Count];
        for (int i = 0; i < children.Count; i++)
        {
            var pref = PreferredOf(children[i]);
            var cur = children[i].Rect.Size;
            float w = ControlChildWidth ? pref.X : cur.X;
            float h = ControlChildHeight ? contentHeight : cur.Y;
            sizes[i] = new Vector2(w, h);
            total += w;
            // As in the column, a controlled child reports its preferred height, not the height
            // the group gives it.
            tallest = MathF.Max(tallest, ControlChildHeight ? pref.Y : h);
        }
        if (children.Count > 1) total += Spacing * (children.Count - 1);
        PreferredSize = new Vector2(total + pad.Horizontal, tallest + pad.Vertical);
        Fit(Axis.Horizontal, total + pad.Horizontal);

        // The fitted width is needed for the free space; contentHeight is unchanged by a
        // horizontal fit.
        size = RectTransform.Rect.Size;
        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        float x = pad.Left + AlignOffset(size.X - pad.Horizontal - total, col);
        for (int i = 0; i < children.Count; i++)
        {
            // Each child is aligned across the row by its own height, while the x offset above is
            // shared by the whole row.
            float y = pad.Top + AlignOffset(contentHeight - sizes[i].Y, row);
            Place(children[i], x, y, sizes[i].X, sizes[i].Y);
            x += sizes[i].X + Spacing;
        }
    }
}

public enum GridConstraint { FixedColumnCount, FixedRowCount }

/// <summary>Cells of one size, row by row, with a fixed number of columns or rows.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100f, 100f);
    private Vector2 _spacing;
    private GridConstraint _constraint;
    private int _count = 1;

    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; MarkDirty(); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; MarkDirty(); } }
    public GridConstraint Constraint { get => _constraint; set { _constraint = value; MarkDirty(); } }
    /// <summary>
    /// At least 1, because GridSize divides by it.
    /// </summary>
    public int ConstraintCount { get => _count; set { _count = Math.Max(1, value); MarkDirty(); } }

    /// <summary>Columns and rows used by a number of children (cells fill row by row).</summary>
    public (int Columns, int Rows) GridSize(int children)
    {
        // Without this, zero children under a fixed row count would give zero columns and a
        // division by zero below.
        if (children <= 0) return (0, 0);
        int cols = Constraint == GridConstraint.FixedColumnCount
            ? ConstraintCount
            : (children + ConstraintCount - 1) / ConstraintCount;
        // Both divisions round up. Seven children in 2 fixed rows take 4 columns; three children
        // with 5 fixed columns use only 3. A fixed row count is an upper limit: five children with
        // 4 rows take 2 columns and fill 3 rows.
        return (Math.Min(cols, children), (children + cols - 1) / cols);
    }

    protected override void Rebuild(List<RectTransform> children)
    {
        var pad = Padding;
        var (usedCols, usedRows) = GridSize(children.Count);
        int cols = Math.Max(1, usedCols);
        // Three columns of 100 with spacing 10 take 320.
        float w = usedCols > 0 ? usedCols * CellSize.X + (usedCols - 1) * Spacing.X : 0f;
        float h = usedRows > 0 ? usedRows * CellSize.Y + (usedRows - 1) * Spacing.Y : 0f;
        PreferredSize = new Vector2(w + pad.Horizontal, h + pad.Vertical);
        // Only the axis that grows with the number of children is fitted.
        if (Constraint == GridConstraint.FixedColumnCount) Fit(Axis.Vertical, h + pad.Vertical);
        else Fit(Axis.Horizontal, w + pad.Horizontal);

        var size = RectTransform.Rect.Size;
        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        // The block is aligned as a whole, so a short last row starts at the block's left edge.
        float x0 = pad.Left + AlignOffset(size.X - pad.Horizontal - w, col);
        float y0 = pad.Top + AlignOffset(size.Y - pad.Vertical - h, row);
        for (int i = 0; i < children.Count; i++)
        {
            // With 4 columns, child 5 lands in column 1 of row 1, both counted from zero.
            int c = i % cols, r = i / cols;
            Place(children[i], x0 + c * (CellSize.X + Spacing.X), y0 + r * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }
}
