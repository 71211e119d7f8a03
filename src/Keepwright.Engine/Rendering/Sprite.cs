using System.Numerics;
using Keepwright.Engine.Backends;

namespace Keepwright.Engine.Rendering;

/// <summary>
/// A named region of an image. <see cref="Pivot"/> is a fraction of the size from the lower left;
/// <see cref="PixelsPerUnit"/> turns pixels into world units (1: one reference pixel per unit).
/// </summary>
public sealed class Sprite
{
    public string Name { get; }
    /// <summary>Size in pixels.</summary>
    public int Width { get; }
    public int Height { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Nine-slice borders in pixels (left, bottom, right, top); zero when the sprite does not stretch.</summary>
    public Vector4 Border { get; init; }

    /// <summary>The texture holding the pixels; invalid until the atlas has uploaded it.</summary>
    public TextureId Texture { get; internal set; }
    /// <summary>The region within <see cref="Texture"/> in texture pixels, y down from the top row.</summary>
    public Rect TextureRect { get; internal set; }
    /// <summary>The atlas that makes this sprite (uploads on demand), or null for a sprite over a given texture.</summary>
    public SpriteAtlas? Atlas { get; internal set; }
    public bool IsPlaceholder { get; internal set; }

    /// <summary>
    /// Drawn much smaller than its pixels even in a window at the reference size (an icon in a line of text,
    /// a spark): its page keeps mipmaps. Set before the atlas uploads it.
    /// </summary>
    public bool DrawnSmall { get; set; }

    public Sprite(string name, int width, int height, Vector2? pivot = null, float pixelsPerUnit = 1f)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a sprite needs a positive size");
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        Name = name;
        Width = width;
        Height = height;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>A sprite over a region of an uploaded texture.</summary>
    public Sprite(string name, TextureId texture, Rect textureRect, Vector2? pivot = null, float pixelsPerUnit = 1f)
        : this(name, (int)textureRect.Width, (int)textureRect.Height, pivot, pixelsPerUnit)
    {
        Texture = texture;
        TextureRect = textureRect;
    }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>The local rectangle of the sprite around its pivot, in world units.</summary>
    public Rect LocalBounds
    {
        get
        {
            var s = WorldSize;
            return new Rect(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    public override string ToString() => Name;
}
