using System.Numerics;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;

namespace Keepwright.Engine.Ui;

public enum RenderMode { ScreenSpace, World }

/// <summary>
/// The root of a drawn UI tree. A screen-space root canvas spans the window: its world space is the
/// window's pixels (origin lower left) and its rect is (W/s) x (H/s) units with
/// s = min(W / 1242, H / 2688). A world canvas is placed by its transform in world units and drawn by
/// the world renderer among the sprites, by sorting order.
/// </summary>
public sealed class Canvas : Drawable
{
    public const float REFERENCE_WIDTH = 1242f;
    public const float REFERENCE_HEIGHT = 2688f;

    private static readonly List<Canvas> _all = new();
    private static int _nextSerial;

    /// <summary>Every live canvas, in creation order.</summary>
    public static IReadOnlyList<Canvas> All => _all;

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpace;
    /// <summary>A nested canvas draws in its parent's order unless this is set.</summary>
    public bool OverrideSorting { get; set; }
    internal int Serial { get; private set; }

    public RectTransform RectTransform => (RectTransform)SceneObject.Transform;

    /// <summary>The nearest canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas => SceneObject.Parent?.GetComponentInParent<Canvas>();
    public bool IsRoot => ParentCanvas == null;
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.ParentCanvas; p != null; p = p.ParentCanvas) c = p;
            return c;
        }
    }

    /// <summary>True when this canvas is drawn as a unit of its own (root, or nested with <see cref="OverrideSorting"/>).</summary>
    public bool DrawsSeparately => IsRoot || OverrideSorting;

    /// <summary>The sorting order this canvas is drawn with (a nested one without override takes its parent's).</summary>
    public int EffectiveSortingOrder
    {
        get
        {
            var c = this;
            while (!c.DrawsSeparately) c = c.ParentCanvas!;
            return c.SortingOrder;
        }
    }

    public RenderMode EffectiveRenderMode => RootCanvas.RenderMode;

    public static float ScaleFactorFor(int width, int height) =>
        MathF.Max(1e-4f, MathF.Min(width / REFERENCE_WIDTH, height / REFERENCE_HEIGHT));

    public float ScaleFactor { get; private set; } = 1f;

    protected internal override void OnCreated()
    {
        if (SceneObject.Transform is not Keepwright.Engine.Ui.RectTransform)
            throw new InvalidOperationException("A canvas needs an object made with a RectTransform");
        Serial = _nextSerial++;
        _all.Add(this);
        FitToScreen(Platform.Screen.Width, Platform.Screen.Height);
    }

    protected internal override void OnDestroyed() => _all.Remove(this);

    /// <summary>The world pass: only world canvases drawn as units of their own draw here.</summary>
    protected internal override void Draw(WorldView view)
    {
        if (EffectiveRenderMode != RenderMode.World || !DrawsSeparately) return;
        UiSystem.PrepareForWorld(view.Backend.Width, view.Backend.Height);
        UiRenderer.DrawCanvas(this, UiView.Through(view.Backend, view.Camera));
    }

    /// <summary>Sizes a screen-space root canvas to a window of the given pixels; others are left alone.</summary>
    public void FitToScreen(int width, int height)
    {
        if (RenderMode != RenderMode.ScreenSpace || !IsRoot) return;
        float s = ScaleFactorFor(width, height);
        ScaleFactor = s;
        var rt = RectTransform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(width / s, height / s);
        var scale = new Vector3(s, s, 1f);
        if (rt.LocalScale != scale) rt.LocalScale = scale;
        if (rt.LocalEulerAngles != Vector3.Zero) rt.LocalEulerAngles = Vector3.Zero;
    }

    /// <summary>Sizes every screen-space root canvas to the window.</summary>
    public static void FitAllToScreen(int width, int height)
    {
        foreach (var c in _all)
            if (c.RenderMode == RenderMode.ScreenSpace && c.IsRoot) c.FitToScreen(width, height);
    }

    /// <summary>Canvases drawn as units, by sorting order and then hierarchy order.</summary>
    internal static void CollectDrawn(List<Canvas> into, RenderMode mode)
    {
        into.Clear();
        foreach (var c in _all)
            if (c.IsActiveAndEnabled && c.DrawsSeparately && c.EffectiveRenderMode == mode) into.Add(c);
        into.Sort(CompareForDrawing);
    }

    internal static int CompareForDrawing(Canvas a, Canvas b)
    {
        int s = a.SortingOrder.CompareTo(b.SortingOrder);
        if (s != 0) return s;
        return HierarchyOrder.Compare(a.SceneObject, b.SceneObject, a.Serial, b.Serial);
    }

    public static void ResetAll()
    {
        _all.Clear();
        _nextSerial = 0;
    }
}

/// <summary>Pre-order position of objects in their trees; objects in different trees fall back to a creation serial.</summary>
internal static class HierarchyOrder
{
    [ThreadStatic] private static List<int>? _a, _b;

    public static int Compare(SceneObject x, SceneObject y, int serialX, int serialY)
    {
        if (x == y) return 0;
        var pa = _a ??= new List<int>();
        var pb = _b ??= new List<int>();
        var ra = Path(x, pa);
        var rb = Path(y, pb);
        if (ra != rb)
        {
            if (ra.Scene != null && ra.Scene == rb.Scene) return ra.SiblingIndex.CompareTo(rb.SiblingIndex);
            return serialX.CompareTo(serialY);
        }
        int n = Math.Min(pa.Count, pb.Count);
        for (int i = 0; i < n; i++)
            if (pa[i] != pb[i]) return pa[i].CompareTo(pb[i]);
        return pa.Count.CompareTo(pb.Count); // an ancestor comes first
    }

    // sibling indices from the root down; returns the root
    private static SceneObject Path(SceneObject o, List<int> path)
    {
        path.Clear();
        var root = o;
        while (root.Parent != null)
        {
            path.Add(root.SiblingIndex);
            root = root.Parent;
        }
        path.Reverse();
        return root;
    }
}
