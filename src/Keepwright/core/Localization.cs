using System.Globalization;
using System.Text;

namespace Keepwright.Core;

/// <summary>
/// Every user text goes through here: by string key (lower-cased) or by an enumeration member whose
/// name is the key, with "##" markers filled by the values in order. A missing text gives the key.
/// </summary>
public static class Localization
{
    public const string VALUE_CHAR = "##";

    private static Dictionary<string, string> _dictionary = new();

    /// <summary>The language applied last; Ru until a language is applied.</summary>
    public static Language CurrentLanguage { get; set; } = Language.Ru;

    public static string Localized(string token, params object?[] values)
    {
        var key = token.ToLowerInvariant();
        if (!_dictionary.TryGetValue(key, out var text) || string.IsNullOrEmpty(text))
            text = token;
        return values is { Length: > 0 } ? ReplaceValues(text, values) : text;
    }

    /// <summary>The member's exact name is the key, so Boss_ is looked up as boss_.</summary>
    public static string Localized<T>(T token, params object?[] values) where T : struct, Enum =>
        Localized(token.ToString(), values);

    public static void ApplyLanguage(Language language)
    {
        CurrentLanguage = language;
        _dictionary = LocalizationsContainer.GetDictionary(language);
    }

    /// <summary>Each value replaces the leftmost "##" of the text as it stands; spare values are ignored.</summary>
    public static string ReplaceValues(string localized, params object?[] values)
    {
        if (values is not { Length: > 0 } || !localized.Contains(VALUE_CHAR, StringComparison.Ordinal)) return localized;
        var text = new StringBuilder(localized);
        foreach (var value in values)
        {
            var at = IndexOf(text, VALUE_CHAR);
            if (at < 0) break;
            text.Remove(at, VALUE_CHAR.Length);
            text.Insert(at, Convert.ToString(value, CultureInfo.CurrentCulture) ?? string.Empty);
        }
        return text.ToString();
    }

    private static int IndexOf(StringBuilder text, string marker)
    {
        for (var i = 0; i + marker.Length <= text.Length; i++)
        {
            var j = 0;
            while (j < marker.Length && text[i + j] == marker[j]) j++;
            if (j == marker.Length) return i;
        }
        return -1;
    }

    internal static void Reset()
    {
        _dictionary = new Dictionary<string, string>();
        CurrentLanguage = Language.Ru;
    }
}
