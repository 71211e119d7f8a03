using System.Numerics;
using Keepwright.Engine.Tweening;

namespace Keepwright.Engine.Animation;

/// <summary>A part of a code-made puppet: where its pivot sits in the figure and the order it is drawn in.</summary>
public sealed record SkeletonPart(string Name, Vector2 Position, int DrawOrder = 0);

/// <summary>How a clip moves one part: curves over seconds, added to (offset, rotation) or multiplying (scale) the rest.</summary>
public sealed class PartMotion
{
    public Curve? Rotation { get; init; }
    public Curve? OffsetX { get; init; }
    public Curve? OffsetY { get; init; }
    public Curve? Scale { get; init; }
}

/// <summary>
/// A named clip: either a frame sequence of atlas sprites at a rate, or keyframes for the puppet's parts.
/// Its length is data the game reads.
/// </summary>
public sealed class SkeletonClip
{
    public SkeletonClip(string name, float length)
    {
        Name = name;
        Length = MathF.Max(0f, length);
    }

    public string Name { get; }
    /// <summary>Seconds.</summary>
    public float Length { get; }
    /// <summary>Sprite names shown one after another (a frame clip); empty for a puppet clip.</summary>
    public IReadOnlyList<string> Frames { get; init; } = Array.Empty<string>();
    /// <summary>Frames per second of a frame clip.</summary>
    public float FrameRate { get; init; } = 12f;
    public IReadOnlyDictionary<string, PartMotion> Parts { get; init; } = new Dictionary<string, PartMotion>();

    /// <summary>A frame clip whose length is the frames at the rate.</summary>
    public static SkeletonClip FromFrames(string name, float frameRate, params string[] frames) =>
        new(name, frames.Length / MathF.Max(frameRate, 1e-3f)) { Frames = frames, FrameRate = frameRate };

    internal int FrameAt(float time)
    {
        if (Frames.Count == 0) return -1;
        return Math.Clamp((int)MathF.Floor(time * FrameRate + 1e-4f), 0, Frames.Count - 1);
    }
}

/// <summary>A look of a figure: the sprite and tint of each part (and of the whole figure for frame clips).</summary>
public sealed class SkeletonSkin
{
    public SkeletonSkin(string name) { Name = name; }

    public string Name { get; }
    public Dictionary<string, string> Sprites { get; } = new();
    public Dictionary<string, Color> Tints { get; } = new();
    /// <summary>Laid over every part and frame.</summary>
    public Color Tint { get; set; } = Color.White;

    public SkeletonSkin Part(string part, string sprite, Color? tint = null)
    {
        Sprites[part] = sprite;
        if (tint.HasValue) Tints[part] = tint.Value;
        return this;
    }
}

/// <summary>A figure's parts, clips by name and skins by name.</summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, SkeletonClip> _clips = new();
    private readonly Dictionary<string, SkeletonSkin> _skins = new();
    private readonly List<SkeletonPart> _parts = new();

    public SkeletonData(string name) { Name = name; }

    public string Name { get; }
    public IReadOnlyList<SkeletonPart> Parts => _parts;
    public IReadOnlyCollection<SkeletonClip> Clips => _clips.Values;
    public IReadOnlyCollection<SkeletonSkin> Skins => _skins.Values;
    /// <summary>The skin a fresh figure wears: the first added.</summary>
    public SkeletonSkin? DefaultSkin { get; private set; }

    public SkeletonData AddPart(SkeletonPart part)
    {
        _parts.Add(part);
        _parts.Sort((a, b) => a.DrawOrder.CompareTo(b.DrawOrder));
        return this;
    }

    public SkeletonData AddClip(SkeletonClip clip)
    {
        _clips[clip.Name] = clip;
        return this;
    }

    public SkeletonData AddSkin(SkeletonSkin skin)
    {
        _skins[skin.Name] = skin;
        DefaultSkin ??= skin;
        return this;
    }

    public bool HasAnimation(string? name) => name != null && _clips.ContainsKey(name);
    public SkeletonClip? FindClip(string? name) => name != null && _clips.TryGetValue(name, out var c) ? c : null;
    /// <summary>The clip's length in seconds; 0 for an unknown clip.</summary>
    public float GetClipLength(string? name) => FindClip(name)?.Length ?? 0f;
    public SkeletonSkin? FindSkin(string? name) => name != null && _skins.TryGetValue(name, out var s) ? s : null;
}
