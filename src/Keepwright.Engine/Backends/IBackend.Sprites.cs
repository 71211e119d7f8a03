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

    /// <summary>
    /// Uploads an RGBA8 image with its mip levels one after another (see <see cref="MipChain"/>), sampled trilinear
    /// when there is more than one level; nothing is generated.
    /// </summary>
    TextureId CreateTextureWithLevels(int width, int height, ReadOnlySpan<byte> chain, int levels);

    /// <summary>
    /// Draws once into a new texture of <paramref name="width"/> x <paramref name="height"/> pixels what
    /// <paramref name="draw"/> sends to this backend, in the texture's pixels (y up, as in a window), over a clear
    /// background; the texture is sampled bilinear, its rows top first like an uploaded image. For layers that do
    /// not change from frame to frame. An invalid id when it cannot be made.
    /// </summary>
    TextureId ComposeTexture(int width, int height, Action draw);

    /// <summary>Every level of a texture as the device holds it (level 0 first), for keeping; null when they cannot be read.</summary>
    byte[]? ReadMipChain(TextureId texture, out int levels);
}

/// <summary>Sizes of a full mip chain: each level half the one above (at least 1), down to 1x1.</summary>
public static class MipChain
{
    public static int LevelCount(int width, int height) => 1 + (int)Math.Log2(Math.Max(1, Math.Max(width, height)));

    public static int Bytes(int width, int height, int levels)
    {
        int total = 0;
        for (int i = 0; i < levels; i++)
        {
            total += width * height * 4;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return total;
    }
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
