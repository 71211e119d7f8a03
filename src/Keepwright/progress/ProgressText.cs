using System.Globalization;
using Keepwright.Engine.Platform;

namespace Keepwright.Progress;

/// <summary>
/// Numbers written as texts in the quest and tutorial rows. They are read the same way whatever the
/// player's culture; a text that is no number is logged and gives nothing.
/// </summary>
public static class ProgressText
{
    public static bool TryReadInt(string? text, string what, out int value)
    {
        if (int.TryParse((text ?? string.Empty).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        Log.Warning($"{what}: \"{text}\" is not a whole number");
        value = 0;
        return false;
    }

    /// <summary>The decimal number of the text, or 0 when it is none.</summary>
    public static float ReadFloatOrZero(string? text, string what)
    {
        if (float.TryParse((text ?? string.Empty).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            && float.IsFinite(value))
            return value;
        Log.Warning($"{what}: \"{text}\" is not a number; 0 is used");
        return 0f;
    }
}
