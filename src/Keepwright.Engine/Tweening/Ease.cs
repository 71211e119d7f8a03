/*
 * Maps a tween's elapsed fraction to the eased fraction that its value is blended by.
 * Tween.Advance calls Easing.Evaluate on each step before the last, unless the tween has a Curve,
 * and passes the result on unclamped. The last step bypasses it and sets the end value.
 */
namespace Keepwright.Engine.Tweening;

/// <summary>Easing functions over the elapsed fraction 0..1.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InOutSine,
    OutBack,
    InElastic,
    OutElastic,
    /// <summary>What a tween uses unless told otherwise.</summary>
    Default = OutQuad,
}

public static class Easing
{
    private const float BACK = 1.70158f;
    /// <summary>
    /// Multiplied by 10t, this gives one full swing for each 0.3 of t.
    /// </summary>
    private const float ELASTIC = 2f * MathF.PI / 3f;

    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // Both halves give 0.5 at t = 0.5, so the motion has no jump there.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Sq(-2f * t + 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Cube(1f - t);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f;
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            // Passes the end before settling: t = 0.5 already gives about 1.088.
            case Ease.OutBack: return 1f + (BACK + 1f) * Cube(t - 1f) + BACK * Sq(t - 1f);
            case Ease.InElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ELASTIC);
            case Ease.OutElastic:
                // Without this pair the formula would end near 1.0005 at t = 1.
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ELASTIC) + 1f;
            default: return t;
        }
    }

    private static float Sq(float x) => x * x;
    private static float Cube(float x) => x * x * x;
}
