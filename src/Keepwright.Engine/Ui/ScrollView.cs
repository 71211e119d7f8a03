using System.Numerics;
using Keepwright.Engine.Scene;

namespace Keepwright.Engine.Ui;

/// <summary>
/// Scrolls its <see cref="Content"/> inside its <see cref="Viewport"/> (which carries the mask): drag with
/// inertia and the wheel, clamped to the content's bounds. A position set by code stands until the next drag.
/// </summary>
public sealed class ScrollView : Component, IPointerHandler
{
    /// <summary>A press that moves farther than this (UI units) becomes a drag and cancels the click.</summary>
    public const float DRAG_THRESHOLD = 10f;

    private static readonly List<ScrollView> _all = new();
    private RectTransform? _viewport;

    public RectTransform? Content { get; set; }
    public RectTransform Viewport { get => _viewport ?? (RectTransform)SceneObject.Transform; set => _viewport = value; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    public bool Inertia { get; set; } = true;
    /// <summary>The part of the velocity left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Units a wheel step moves.</summary>
    public float ScrollSensitivity { get; set; } = 120f;
    /// <summary>Units a second.</summary>
    public Vector2 Velocity { get; set; }
    public bool IsDragging { get; private set; }

    /// <summary>Raised whenever a drag, the wheel or inertia moves the content.</summary>
    public event Action<Vector2>? Scrolled;

    protected internal override void OnCreated() => _all.Add(this);
    protected internal override void OnDestroyed() => _all.Remove(this);

    public void StopMovement() => Velocity = Vector2.Zero;

    void IPointerHandler.OnPointerDown() => StopMovement();
    void IPointerHandler.OnPointerUp(bool over) { }
    void IPointerHandler.OnPointerCancel() { }

    /// <summary>Window pixels per content unit, for turning pointer motion into content motion.</summary>
    public float PixelsPerUnit
    {
        get
        {
            var parent = Content?.SceneObject.Parent?.Transform ?? SceneObject.Transform;
            var m = parent.WorldMatrix;
            float k = new Vector2(m.M11, m.M12).Length();
            return k > 1e-6f ? k : 1f;
        }
    }

    internal void BeginDrag()
    {
        IsDragging = true;
        StopMovement();
    }

    internal void Drag(Vector2 screenDelta, float dt)
    {
        if (Content == null) return;
        var delta = Mask(screenDelta / PixelsPerUnit);
        var before = Content.AnchoredPosition;
        Content.AnchoredPosition = before + delta;
        Clamp();
        var moved = Content.AnchoredPosition - before;
        if (dt > 0) Velocity = Vector2.Lerp(Velocity, moved / dt, 0.5f);
        if (moved != Vector2.Zero) Scrolled?.Invoke(NormalizedPosition);
    }

    internal void EndDrag()
    {
        IsDragging = false;
        if (!Inertia) StopMovement();
    }

    internal void Wheel(float steps)
    {
        if (Content == null || steps == 0) return;
        StopMovement();
        var before = Content.AnchoredPosition;
        // turning the wheel away shows what lies above (or to the left)
        var d = Vertical ? new Vector2(0, -steps * ScrollSensitivity) : new Vector2(steps * ScrollSensitivity, 0);
        Content.AnchoredPosition = before + Mask(d);
        Clamp();
        if (Content.AnchoredPosition != before) Scrolled?.Invoke(NormalizedPosition);
    }

    private Vector2 Mask(Vector2 d) => new(Horizontal ? d.X : 0f, Vertical ? d.Y : 0f);

    /// <summary>Inertia; the engine update runs it with the real delta.</summary>
    internal void Tick(float dt)
    {
        if (IsDragging || Content == null || Velocity == Vector2.Zero || dt <= 0) return;
        if (!Inertia)
        {
            StopMovement();
            return;
        }
        var before = Content.AnchoredPosition;
        Content.AnchoredPosition = before + Mask(Velocity * dt);
        var clamped = Clamp();
        var v = Velocity * MathF.Pow(DecelerationRate, dt);
        if (clamped.X) v.X = 0;
        if (clamped.Y) v.Y = 0;
        if (v.Length() < 1f) v = Vector2.Zero;
        Velocity = v;
        if (Content.AnchoredPosition != before) Scrolled?.Invoke(NormalizedPosition);
    }

    public static void UpdateAll(float unscaledDelta)
    {
        for (int i = 0; i < _all.Count; i++)
            if (_all[i].IsActiveAndEnabled) _all[i].Tick(unscaledDelta);
    }

    // content and viewport bounds in the content's parent space
    private (Rect View, Rect Content) Bounds()
    {
        var content = Content!;
        var view = Viewport.WorldRect;
        var c = content.WorldRect;
        float k = PixelsPerUnit;
        return (new Rect(view.X / k, view.Y / k, view.Width / k, view.Height / k), new Rect(c.X / k, c.Y / k, c.Width / k, c.Height / k));
    }

    /// <summary>Keeps the content over the viewport along the scrolling axes; true per axis that was pushed back.</summary>
    private (bool X, bool Y) Clamp()
    {
        var (v, c) = Bounds();
        var offset = Vector2.Zero;
        if (Horizontal) offset.X = AxisOffset(v.XMin, v.XMax, c.XMin, c.XMax, alignMin: true);
        if (Vertical) offset.Y = AxisOffset(v.YMin, v.YMax, c.YMin, c.YMax, alignMin: false);
        if (offset != Vector2.Zero) Content!.AnchoredPosition += offset;
        return (MathF.Abs(offset.X) > 1e-4f, MathF.Abs(offset.Y) > 1e-4f);
    }

    private static float AxisOffset(float vMin, float vMax, float cMin, float cMax, bool alignMin)
    {
        if (cMax - cMin <= vMax - vMin)
            return alignMin ? vMin - cMin : vMax - cMax; // short content rests at the start (left, top)
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0f;
    }

    /// <summary>0..1 per axis: x 0 at the left end, y 1 at the top.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            var (v, c) = Bounds();
            float fx = c.Width - v.Width, fy = c.Height - v.Height;
            return new Vector2(fx > 0 ? Math.Clamp((v.XMin - c.XMin) / fx, 0, 1) : 0f, fy > 0 ? Math.Clamp((v.YMin - c.YMin) / fy, 0, 1) : 1f);
        }
        set
        {
            if (Content == null) return;
            var (v, c) = Bounds();
            float fx = c.Width - v.Width, fy = c.Height - v.Height;
            var delta = Vector2.Zero;
            if (fx > 0) delta.X = (c.XMin - (v.XMin - Math.Clamp(value.X, 0, 1) * fx));
            if (fy > 0) delta.Y = (c.YMin - (v.YMin - Math.Clamp(value.Y, 0, 1) * fy));
            Content.AnchoredPosition -= delta;
            StopMovement();
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    public static void ResetAll() => _all.Clear();
}
