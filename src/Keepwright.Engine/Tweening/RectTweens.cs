/*
 * Builds tweens that read and write a rectangle's anchored position through closures, tagged with
 * the rectangle and one shared property. Each is already attached to the Manual channel when
 * returned, and reads its start only once its delay has run out.
 */
using System.Numerics;
using Keepwright.Engine.Ui;

namespace Keepwright.Engine.Tweening;

/// <summary>Tweens of a rectangle's anchored position, with the rectangle as target.</summary>
public static class RectTweens
{
    public static Tween<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 end, float duration) =>
        Tween.Vector2(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration)
            .SetTarget(rect, TweenProperty.AnchoredPosition);

    /// <summary>
    /// Each step rereads the position and replaces X alone, so a Y tween can run alongside; the
    /// shared property tag does not tell the two apart.
    /// </summary>
    public static Tween<float> TweenAnchoredPositionX(this RectTransform rect, float end, float duration) =>
        Tween.Float(() => rect.AnchoredPosition.X, x => rect.AnchoredPosition = rect.AnchoredPosition with { X = x }, end, duration)
            .SetTarget(rect, TweenProperty.AnchoredPosition);

    public static Tween<float> TweenAnchoredPositionY(this RectTransform rect, float end, float duration) =>
        Tween.Float(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y }, end, duration)
            .SetTarget(rect, TweenProperty.AnchoredPosition);
}
