using Keepwright.Engine.Tweening;

namespace Keepwright.Engine.Animation;

/// <summary>
/// A clip of an animator state: curves over the normalized time 0..1, relative to the rest pose
/// (scale and alpha multiply it, offset and rotation add to it). A missing curve leaves that part alone.
/// </summary>
public sealed class AnimatorClip
{
    public AnimatorClip(float length, bool loop = false)
    {
        Length = MathF.Max(0f, length);
        Loop = loop;
    }

    /// <summary>Seconds.</summary>
    public float Length { get; }
    public bool Loop { get; }
    public Curve? Scale { get; init; }
    public Curve? OffsetX { get; init; }
    public Curve? OffsetY { get; init; }
    /// <summary>Degrees about z.</summary>
    public Curve? Rotation { get; init; }
    public Curve? Alpha { get; init; }

    /// <summary>Swells to <paramref name="peak"/> times the size at the middle and back, over and over.</summary>
    public static AnimatorClip Pulse(float length = 0.6f, float peak = 1.1f, bool loop = true) => new(length, loop)
    {
        Scale = new Curve(new Keyframe(0f, 1f), new Keyframe(0.5f, peak), new Keyframe(1f, 1f)),
    };

    /// <summary>Appears from nothing, overshoots, settles at full size.</summary>
    public static AnimatorClip Pop(float length = 0.3f, float overshoot = 1.2f) => new(length)
    {
        Scale = new Curve(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(0.6f, overshoot), new Keyframe(1f, 1f)),
    };

    public static AnimatorClip Fade(float length = 0.3f, float from = 1f, float to = 0f) => new(length)
    {
        Alpha = Curve.Linear(0f, from, 1f, to),
    };

    /// <summary>Rises by <paramref name="height"/> units while fading out.</summary>
    public static AnimatorClip Rise(float length = 0.6f, float height = 40f) => new(length)
    {
        OffsetY = new Curve(new Keyframe(0f, 0f, height * 2f, height * 2f), new Keyframe(1f, height)),
        Alpha = new Curve(new Keyframe(0f, 1f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f)),
    };
}
