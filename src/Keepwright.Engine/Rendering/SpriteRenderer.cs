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
        var b = sprite.LocalBounds;
        var m = Transform.WorldMatrix;
        var p0 = view.ToScreen(m, new Vector2(b.X, b.Y));
        var p1 = view.ToScreen(m, new Vector2(b.XMax, b.Y));
        var p2 = view.ToScreen(m, new Vector2(b.XMax, b.YMax));
        var p3 = view.ToScreen(m, new Vector2(b.X, b.YMax));
        if (!view.IsVisible(p0, p1, p2, p3)) return;
        view.Backend.DrawSprite(sprite, SpriteUv.Full, p0, p1, p2, p3, Color);
    }
}
