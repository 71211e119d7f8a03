using System.Numerics;
using Keepwright.Engine.Scene;

namespace Keepwright.Engine.Ui;

public enum Axis { Horizontal = 0, Vertical = 1 }

/// <summary>
/// A rectangle placed by anchors inside its parent's rectangle (y up). Its local origin is the pivot;
/// <see cref="Rect"/> is relative to it. Without a rectangle parent the parent rectangle is an empty
/// one at the origin, so the pivot sits at <see cref="AnchoredPosition"/>.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private float _z;

    // cache of the rect and of the pivot point in the parent's space
    private bool _rectDirty = true;
    private RectTransform? _cachedParent;
    private int _cachedParentVersion = -1;
    private Rect _rect;
    private Vector2 _pivotPoint;

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; Changed(); } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; Changed(); } } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; Changed(); } } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; Changed(); } } }
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; Changed(); } } }

    /// <summary>Lower-left corner relative to the anchors' lower-left point.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var delta = value - OffsetMin;
            _sizeDelta -= delta;
            _anchoredPosition += delta * (Vector2.One - _pivot);
            Changed();
        }
    }

    /// <summary>Upper-right corner relative to the anchors' upper-right point.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var delta = value - OffsetMax;
            _sizeDelta += delta;
            _anchoredPosition += delta * _pivot;
            Changed();
        }
    }

    /// <summary>The pivot's place in the parent's space; writing it moves <see cref="AnchoredPosition"/>.</summary>
    public override Vector3 LocalPosition
    {
        get
        {
            RefreshRect();
            return new Vector3(_pivotPoint, _z);
        }
        set
        {
            RefreshRect();
            _anchoredPosition += new Vector2(value.X, value.Y) - _pivotPoint;
            _z = value.Z;
            Changed();
        }
    }

    public float Rotation
    {
        get => LocalEulerAngles.Z;
        set => LocalEulerAngles = LocalEulerAngles with { Z = value };
    }

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            RefreshRect();
            return _rect;
        }
    }

    public Vector2 Size => Rect.Size;

    public override Matrix4x4 LocalMatrix
    {
        get
        {
            RefreshRect();
            var e = LocalEulerAngles;
            return Matrix4x4.CreateScale(LocalScale)
                * Matrix4x4.CreateRotationZ(e.Z * MathF.PI / 180f)
                * Matrix4x4.CreateRotationX(e.X * MathF.PI / 180f)
                * Matrix4x4.CreateRotationY(e.Y * MathF.PI / 180f)
                * Matrix4x4.CreateTranslation(_pivotPoint.X, _pivotPoint.Y, _z);
        }
    }

    public RectTransform? ParentRect => SceneObject?.Parent?.Transform as RectTransform;

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect?.Rect.Size ?? Vector2.Zero;
        int i = (int)axis;
        var sd = _sizeDelta;
        float span = (axis == Axis.Horizontal ? parentSize.X * (_anchorMax.X - _anchorMin.X) : parentSize.Y * (_anchorMax.Y - _anchorMin.Y));
        if (i == 0) sd.X = size - span; else sd.Y = size - span;
        SizeDelta = sd;
    }

    /// <summary>Anchors (0,0)-(1,1) with zero offsets: the rect fills its parent.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        Changed();
    }

    /// <summary>World corners counter-clockwise from the lower left.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = WorldMatrix;
        corners[0] = Apply(m, r.XMin, r.YMin);
        corners[1] = Apply(m, r.XMax, r.YMin);
        corners[2] = Apply(m, r.XMax, r.YMax);
        corners[3] = Apply(m, r.XMin, r.YMax);
    }

    public Vector2[] GetWorldCorners()
    {
        var c = new Vector2[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>The axis-aligned bounds of the world corners.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>The world position of the pivot as a 2D point.</summary>
    public Vector2 WorldPosition
    {
        get
        {
            var t = WorldMatrix.Translation;
            return new Vector2(t.X, t.Y);
        }
        set
        {
            var p = Position;
            Position = new Vector3(value, p.Z);
        }
    }

    /// <summary>A world point into this rect's local space (relative to the pivot); false when the matrix is singular.</summary>
    public bool WorldToLocal(Vector2 world, out Vector2 local)
    {
        local = default;
        if (!Matrix4x4.Invert(WorldMatrix, out var inv)) return false;
        var v = Vector3.Transform(new Vector3(world, 0f), inv);
        local = new Vector2(v.X, v.Y);
        return true;
    }

    /// <summary>True when the world point lies inside the (rotated, scaled) rect.</summary>
    public bool ContainsWorldPoint(Vector2 world) => WorldToLocal(world, out var local) && Rect.Contains(local);

    internal static Vector2 Apply(in Matrix4x4 m, float x, float y) =>
        new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);

    private void Changed()
    {
        _rectDirty = true;
        MarkDirty();
    }

    private void RefreshRect()
    {
        var parent = ParentRect;
        int pv = parent?.Version ?? 0;
        if (!_rectDirty && parent == _cachedParent && pv == _cachedParentVersion) return;
        var pr = parent?.Rect ?? default;
        var size = pr.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        _rect = new Rect(-size.X * _pivot.X, -size.Y * _pivot.Y, size.X, size.Y);
        var anchor = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        var newPoint = pr.Min + pr.Size * anchor + _anchoredPosition;
        bool wasDirty = _rectDirty;
        _rectDirty = false;
        _cachedParent = parent;
        _cachedParentVersion = pv;
        // a parent resize moves or resizes this rect without touching its own values: let children know
        if (!wasDirty) MarkDirty();
        _pivotPoint = newPoint;
    }
}
