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

    // a device's filter and its rounding stay this close to a plain 2x2 average
    private const int EXACT_HALF_TOLERANCE = 3;

    /// <summary>
    /// False when a chain's lower levels were not made from its top: where a level is an exact half of the one above,
    /// each of its pixels must be within a step or two of the 2x2 average of the four above it; an odd size (filtered
    /// as the device likes) must at least not be left empty under a level with something in it.
    /// </summary>
    public static bool Agrees(int width, int height, int levels, ReadOnlySpan<byte> chain)
    {
        int src = 0, w = width, h = height;
        for (int l = 1; l < levels; l++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2), dst = src + w * h * 4;
            var above = chain.Slice(src, w * h * 4);
            var level = chain.Slice(dst, nw * nh * 4);
            if (w % 2 == 0 && h % 2 == 0)
            {
                for (int y = 0; y < nh; y++)
                {
                    var r0 = above.Slice(2 * y * w * 4, w * 4);
                    var r1 = above.Slice((2 * y + 1) * w * 4, w * 4);
                    var row = level.Slice(y * nw * 4, nw * 4);
                    for (int i = 0; i < row.Length; i++)
                    {
                        int s = (i >> 2) * 8 + (i & 3);
                        int average = (r0[s] + r0[s + 4] + r1[s] + r1[s + 4] + 2) >> 2;
                        if (Math.Abs(row[i] - average) > EXACT_HALF_TOLERANCE) return false;
                    }
                }
            }
            else if (above.ContainsAnyExcept((byte)0) && !level.ContainsAnyExcept((byte)0)) return false;
            src = dst;
            w = nw;
            h = nh;
        }
        return true;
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
