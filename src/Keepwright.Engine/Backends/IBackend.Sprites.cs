using System.Numerics;
using Keepwright.Engine.Rendering;

namespace Keepwright.Engine.Backends;

public partial interface IBackend
{
    /// <summary>
    /// Draws a part of a sprite onto a quad (corners counter-clockwise from the lower left, window pixels).
    /// <paramref name="uv"/> is the part in fractions of the sprite, y up: (0, 0, 1, 1) is all of it.
    /// </summary>
    void DrawSprite(Sprite sprite, Rect uv, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color tint);

    /// <summary>False when uploaded images are only measured (headless): atlases then skip painting.</summary>
    bool KeepsPixels { get; }
}

/// <summary>Maps a fraction of a sprite (y up) to texture pixels (y down).</summary>
public static class SpriteUv
{
    public static readonly Rect Full = new(0, 0, 1, 1);

    public static Rect ToTexture(Sprite sprite, Rect uv)
    {
        var r = sprite.TextureRect;
        float x = r.X + uv.X * r.Width;
        float w = uv.Width * r.Width;
        float yTop = r.Y + (1f - uv.YMax) * r.Height;
        return new Rect(x, yTop, w, uv.Height * r.Height);
    }
}
