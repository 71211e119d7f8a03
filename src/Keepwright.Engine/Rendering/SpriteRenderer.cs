using System.Numerics;
using Keepwright.Engine.Backends;

namespace Keepwright.Engine.Rendering;

/// <summary>
/// Draws a sprite at its object's transform: placed around the sprite's pivot, turned, scaled and mirrored
/// (a turn of 180 about y) as the world matrix says, tinted by <see cref="Color"/>.
/// </summary>
public sealed class SpriteRenderer : Drawable, IHasAlpha
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>The four corners in world space, counter-clockwise from the sprite's lower left.</summary>
    public (Vector3, Vector3, Vector3, Vector3)? WorldCorners()
    {
        if (Sprite == null) return null;
        var b = Sprite.LocalBounds;
        var m = Transform.WorldMatrix;
        return (Vector3.Transform(new Vector3(b.X, b.Y, 0), m), Vector3.Transform(new Vector3(b.XMax, b.Y, 0), m),
                Vector3.Transform(new Vector3(b.XMax, b.YMax, 0), m), Vector3.Transform(new Vector3(b.X, b.YMax, 0), m));
    }

    protected internal override void Draw(WorldView view)
    {
        var sprite = Sprite;
        if (sprite == null || Color.A <= 0f) return;
        if (!sprite.Texture.IsValid) sprite.Atlas?.Upload(view.Backend);
        DrawQuad(view, sprite, Transform.WorldMatrix, sprite.LocalBounds, Color);
    }

    /// <summary>The whole sprite over <paramref name="local"/> placed by <paramref name="world"/>; nothing when it is out of the window.</summary>
    internal static void DrawQuad(WorldView view, Sprite sprite, in Matrix4x4 world, Rect local, Color color)
    {
        var p0 = view.ToScreen(world, new Vector2(local.X, local.Y));
        var p1 = view.ToScreen(world, new Vector2(local.XMax, local.Y));
        var p2 = view.ToScreen(world, new Vector2(local.XMax, local.YMax));
        var p3 = view.ToScreen(world, new Vector2(local.X, local.YMax));
        if (!view.IsVisible(p0, p1, p2, p3)) return;
        if (ClipToWindow(view.Backend.Width, view.Backend.Height, ref p0, ref p1, ref p2, ref p3, out var uv))
            view.Backend.DrawSprite(sprite, uv, p0, p1, p2, p3, color);
        else view.Backend.DrawSprite(sprite, SpriteUv.Full, p0, p1, p2, p3, color);
    }

    /// <summary>
    /// A square-on quad larger than the window (a location's ground) cut to the window, with the part of the
    /// sprite that shows there: the rasterizer would skip the rest, but only after setting it up.
    /// </summary>
    internal static bool ClipToWindow(float width, float height, ref Vector2 p0, ref Vector2 p1, ref Vector2 p2, ref Vector2 p3, out Rect uv)
    {
        uv = SpriteUv.Full;
        if (p0.Y != p1.Y || p2.Y != p3.Y || p0.X != p3.X || p1.X != p2.X) return false;
        float w = p1.X - p0.X, h = p3.Y - p0.Y;
        if (MathF.Abs(w) <= width && MathF.Abs(h) <= height) return false;
        float x0 = Math.Clamp(p0.X, 0f, width), x1 = Math.Clamp(p1.X, 0f, width);
        float y0 = Math.Clamp(p0.Y, 0f, height), y1 = Math.Clamp(p3.Y, 0f, height);
        float u0 = (x0 - p0.X) / w, u1 = (x1 - p0.X) / w;
        float v0 = (y0 - p0.Y) / h, v1 = (y1 - p0.Y) / h;
        uv = new Rect(u0, v0, u1 - u0, v1 - v0);
        p0 = new Vector2(x0, y0);
        p1 = new Vector2(x1, y0);
        p2 = new Vector2(x1, y1);
        p3 = new Vector2(x0, y1);
        return true;
    }
}
