using System.Numerics;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;

namespace Keepwright.Engine.Ui;

/// <summary>Maps a canvas's world space to window pixels: identity for screen space, the camera for world canvases.</summary>
public readonly struct UiView
{
    public IBackend Backend { get; }
    /// <summary>Window pixels per world unit.</summary>
    public float Scale { get; }
    public Vector2 Offset { get; }

    public UiView(IBackend backend, float scale = 1f, Vector2 offset = default)
    {
        Backend = backend;
        Scale = scale;
        Offset = offset;
    }

    public static UiView Through(IBackend backend, Camera2D camera)
    {
        float k = camera.PixelsPerUnit;
        var c = camera.Position;
        var offset = new Vector2(camera.ViewportWidth * 0.5f - c.X * k, camera.ViewportHeight * 0.5f - c.Y * k);
        return new UiView(backend, k, offset);
    }

    public Vector2 ToScreen(Vector2 world) => world * Scale + Offset;
    public Vector2 ToWorld(Vector2 screen) => Scale != 0 ? (screen - Offset) / Scale : screen;
    public Rect ToScreen(Rect world) => Rect.FromMinMax(ToScreen(world.Min), ToScreen(world.Max));

    /// <summary>False when the quad (window pixels) lies wholly outside the window: it would not touch a pixel.</summary>
    public bool IsOnScreen(ReadOnlySpan<Vector2> quad)
    {
        var min = Vector2.Min(Vector2.Min(quad[0], quad[1]), Vector2.Min(quad[2], quad[3]));
        var max = Vector2.Max(Vector2.Max(quad[0], quad[1]), Vector2.Max(quad[2], quad[3]));
        return max.X >= 0 && max.Y >= 0 && min.X <= Backend.Width && min.Y <= Backend.Height;
    }
}

/// <summary>Something a canvas draws in its rect and the raycaster can hit.</summary>
public abstract class Graphic : Component, IHasAlpha
{
    private Color _color = Color.White;

    public Color Color { get => _color; set => _color = value; }
    public float Alpha { get => _color.A; set => _color = _color.WithAlpha(value); }
    public virtual bool RaycastTarget { get; set; } = true;
    /// <summary>A tint a control lays over the colour (a pressed or disabled button).</summary>
    public Color StateTint { get; set; } = Color.White;

    public RectTransform RectTransform => (RectTransform)SceneObject.Transform;

    protected internal override void OnCreated()
    {
        if (SceneObject.Transform is not Keepwright.Engine.Ui.RectTransform)
            throw new InvalidOperationException($"{GetType().Name} needs an object made with a RectTransform");
    }

    /// <summary>Draws with the canvas groups' alpha above it.</summary>
    protected internal abstract void Draw(in UiView view, float groupAlpha);

    /// <summary>True when the world point is over this graphic (the rotated, scaled rect).</summary>
    public virtual bool Hit(Vector2 world) => RectTransform.ContainsWorldPoint(world);

    /// <summary>The colour a draw uses: own colour, state tint and group alpha.</summary>
    protected Color DrawColor(float groupAlpha)
    {
        var c = _color * StateTint;
        return c.WithAlpha(c.A * groupAlpha);
    }

    /// <summary>Local rect corners through the world matrix and the view, counter-clockwise from the lower left.</summary>
    protected static void Quad(in UiView view, in Matrix4x4 m, Rect local, Span<Vector2> into)
    {
        into[0] = view.ToScreen(RectTransform.Apply(m, local.XMin, local.YMin));
        into[1] = view.ToScreen(RectTransform.Apply(m, local.XMax, local.YMin));
        into[2] = view.ToScreen(RectTransform.Apply(m, local.XMax, local.YMax));
        into[3] = view.ToScreen(RectTransform.Apply(m, local.XMin, local.YMax));
    }
}

/// <summary>Clips its object's children to its rect, in drawing and in hits. Masks nest.</summary>
public sealed class Mask : Component
{
    /// <summary>False: the mask's own graphic clips but is not drawn.</summary>
    public bool ShowMaskGraphic { get; set; } = true;

    /// <summary>The clip in world space: the bounds of the rect.</summary>
    public Rect WorldClip => ((RectTransform)SceneObject.Transform).WorldRect;
}
