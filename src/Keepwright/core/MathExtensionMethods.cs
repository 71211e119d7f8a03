namespace Keepwright.Core;

public static class MathExtensionMethods
{
    /// <summary>The tolerance the game passes to <see cref="EqualTo"/>.</summary>
    public const float PRECISION = 1e-6f;

    /// <summary>Strictly closer than precision; false when either is not a number.</summary>
    public static bool EqualTo(this float a, float b, float precision) => Math.Abs(a - b) < precision;

    public static float Abs(this float a) => a < 0 ? -a : a;

    public static float Clamp(this float value, float min, float max)
    {
        if (value > max) return max;
        if (value < min) return min;
        return value;
    }
}
