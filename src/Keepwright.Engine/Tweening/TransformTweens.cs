/*
 * Builds tweens for a transform's position, scale and rotation, and for the alpha of anything that
 * has one. Each method wraps the property in a getter and setter, then tags the tween with its
 * target and a TweenProperty. The start value is read when the tween begins, not when it is
 * created.
 */
using System.Numerics;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;

namespace Keepwright.Engine.Tweening;

/// <summary>Tweens over a transform's local placement, each with the transform as target.</summary>
public static class TransformTweens
{
    /// <summary>
    /// Z is reread on every step, so a depth changed during the tween is kept.
    /// </summary>
    public static Tween<Vector2> TweenPosition(this Transform t, Vector2 end, float duration) =>
        Tween.Vector2(() => new Vector2(t.LocalPosition.X, t.LocalPosition.Y),
                v => t.LocalPosition = new Vector3(v.X, v.Y, t.LocalPosition.Z), end, duration)
            .SetTarget(t, TweenProperty.Position);

    /// <summary>
    /// Writes back the current Y and Z with the new X, so it can run beside a Y tween.
    /// </summary>
    public static Tween<float> TweenPositionX(this Transform t, float end, float duration) =>
        Tween.Float(() => t.LocalPosition.X, x => t.LocalPosition = t.LocalPosition with { X = x }, end, duration)
            .SetTarget(t, TweenProperty.Position);

    public static Tween<float> TweenPositionY(this Transform t, float end, float duration) =>
        Tween.Float(() => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y }, end, duration)
            .SetTarget(t, TweenProperty.Position);

    /// <summary>A uniform scale on all three axes (the start is read from x).</summary>
    public static Tween<float> TweenScale(this Transform t, float end, float duration) =>
        Tween.Float(() => t.LocalScale.X, s => t.LocalScale = new Vector3(s), end, duration)
            .SetTarget(t, TweenProperty.Scale);

    /// <summary>The turn about z in degrees.</summary>
    public static Tween<float> TweenRotation(this Transform t, float endDegrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        Tween.Angle(() => t.LocalEulerAngles.Z, z => t.LocalEulerAngles = t.LocalEulerAngles with { Z = z }, endDegrees, duration, mode)
            .SetTarget(t, TweenProperty.Rotation);

    /// <summary>
    /// Tagged Color, as TweenProperty has no entry for alpha, so the tag alone does not set it
    /// apart from a colour tween.
    /// </summary>
    public static Tween<float> TweenAlpha(this IHasAlpha target, float end, float duration) =>
        Tween.Float(() => target.Alpha, a => target.Alpha = a, end, duration)
            .SetTarget(target, TweenProperty.Color);
}
