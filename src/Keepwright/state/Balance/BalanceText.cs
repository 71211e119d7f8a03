using System.Collections.Concurrent;
using System.Globalization;

namespace Keepwright.State.Balance;

/// <summary>
/// Reads the small texts of authored design data: member names by name only (case ignored, never a
/// number or a comma list), numbers in the invariant culture whatever the machine's format.
/// </summary>
internal static class BalanceText
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, object>> _names = new();

    public static bool TryParseName<T>(string? text, out T value) where T : struct, Enum
    {
        var map = _names.GetOrAdd(typeof(T), static t =>
        {
            var d = new Dictionary<string, object>(StringComparer.OrdinalIgnoreCase);
            foreach (var name in Enum.GetNames(t))
                d.TryAdd(name, Enum.Parse(t, name));
            return d;
        });
        if (text != null && map.TryGetValue(text, out var boxed))
        {
            value = (T)boxed;
            return true;
        }
        value = default;
        return false;
    }

    /// <summary>The member of that name, or the member 0 when the text names none.</summary>
    public static T ParseNameOrNone<T>(string? text) where T : struct, Enum
        => TryParseName<T>(text, out var v) ? v : default;

    /// <summary>A whole number, 0 when the text is not one.</summary>
    public static int ReadInt(string? text)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>A decimal number with a full stop, 0 when the text is not one.</summary>
    public static float ReadFloat(string? text)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;
}
