/*
 * Formats amounts and durations along two separate paths. An amount under the limit prints
 * plainly; a larger one goes through GetRounded, which picks divider and suffix, and then Shorten,
 * which trims the digits and joins the two. A duration is split by TimeInfo, and GetTimeStr builds
 * its text part by part. The unit texts are shared static state that GetTimeStr refreshes through
 * UpdateTokens before reading; the amount path skips that step because its suffix letters are
 * fixed.
 */
using System.Globalization;
using System.Text;

namespace Keepwright.Core;

/// <summary>
/// The one way amounts and durations reach the screen: amounts from 10000 up are shortened with the
/// suffixes K to E, durations are up to three number-and-unit parts with localized units.
/// </summary>
public static class TimeAndValuesDrawer
{
    public const char COMA = ',';
    public const char DOT = '.';
    public const char ZERO = '0';

    private const float PLAIN_LIMIT = 10000f;
    private const string PLAIN_FORMAT = "G7";
    private const string SHORT_FORMAT = "n2";

    /// <summary>
    /// Largest first, so the first divider that fits is the biggest one. Each index pairs with the
    /// same index in _suffixes (1,000,000 and M are both index 4), so the two arrays must change
    /// together.
    /// </summary>
    private static readonly ulong[] _dividers =
    {
        1_000_000_000_000_000_000UL,
        1_000_000_000_000_000UL,
        1_000_000_000_000UL,
        1_000_000_000UL,
        1_000_000UL,
        1_000UL,
    };

    private static readonly string _localizedE = "E";
    private static readonly string _localizedD = "D";
    private static readonly string _localizedC = "C";
    private static readonly string _localizedB = "B";
    private static readonly string _localizedM = "M";
    private static readonly string _localizedK = "K";

    /// <summary>
    /// Must stay below the letters it reads: static fields are set in textual order, and above them
    /// it would hold nulls.
    /// </summary>
    private static string[] _suffixes = { _localizedE, _localizedD, _localizedC, _localizedB, _localizedM, _localizedK };

    private static string _localizedDD = "d";
    private static string _localizedHH = "h";
    private static string _localizedMM = "m";
    private static string _localizedSS = "s";

    private static Language _lastLang = Language.None;

    /// <summary>
    /// Starts as null on each thread, so GetTimeStr creates it on demand; an initialiser here would
    /// run for one thread only.
    /// </summary>
    [ThreadStatic] private static StringBuilder? _builder;

    // ---- amounts ----

    public static string GetRoundedValueStr(float value)
    {
        // Negative amounts end here too, whatever their size.
        if (value < PLAIN_LIMIT) return value.ToString(PLAIN_FORMAT, CultureInfo.CurrentCulture);
        var (shortened, suffix) = GetRounded(value);
        // NaN passes the limit check above, counts as 0 in ToUInt64 and so gets no suffix.
        if (suffix.Length == 0) return value.ToString(PLAIN_FORMAT, CultureInfo.CurrentCulture);
        // Where the decimal separator is a dot, 12500 becomes 12.5 with K, then "12.50", and ends
        // as "12.5K".
        return Shorten(shortened.ToString(SHORT_FORMAT, CultureInfo.CurrentCulture), suffix);
    }

    /// <summary>Accumulated amounts (wallet, income, scores) run the same steps in double precision.</summary>
    public static string GetRoundedValueStr(double value)
    {
        if (value < PLAIN_LIMIT) return value.ToString(PLAIN_FORMAT, CultureInfo.CurrentCulture);
        var (shortened, suffix) = GetRounded(value);
        if (suffix.Length == 0) return value.ToString(PLAIN_FORMAT, CultureInfo.CurrentCulture);
        return Shorten(shortened.ToString(SHORT_FORMAT, CultureInfo.CurrentCulture), suffix);
    }

    /// <summary>The divider is chosen on the truncated integer; the value is divided in single precision.</summary>
    public static (float Value, string Suffix) GetRounded(float value)
    {
        var n = ToUInt64(value);
        for (var i = 0; i < _dividers.Length; i++)
        {
            if (n >= _dividers[i]) return (value / _dividers[i], _suffixes[i]);
        }
        // Below 1,000 no divider fits and the value comes back unchanged; 1,500 called directly
        // does give 1.5 and K, although GetRoundedValueStr prints it plainly.
        return (value, string.Empty);
    }

    public static (double Value, string Suffix) GetRounded(double value)
    {
        var n = ToUInt64(value);
        for (var i = 0; i < _dividers.Length; i++)
        {
            if (n >= _dividers[i]) return (value / _dividers[i], _suffixes[i]);
        }
        return (value, string.Empty);
    }

    // drops trailing zeros and then a bare decimal separator: "1,000.00" -> "1,000", "1,50" -> "1,5"
    private static string Shorten(string text, string suffix)
    {
        // Relies on the two decimals of SHORT_FORMAT: the separator stops the loop. Without
        // decimals "10" would shrink to "1".
        var end = text.Length;
        while (end > 0 && text[end - 1] == ZERO) end--;
        if (end > 0 && (text[end - 1] == COMA || text[end - 1] == DOT))
        {
            end--;
        }
        else
        {
            // Covers cultures whose separator is neither comma nor dot. After "12.5" the text ends
            // in a digit and nothing is cut.
            var separator = CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator;
            if (separator.Length > 0 && end >= separator.Length
                && string.CompareOrdinal(text, end - separator.Length, separator, 0, separator.Length) == 0)
                end -= separator.Length;
        }
        return string.Concat(text.AsSpan(0, end), suffix);
    }

    // truncation that saturates: 2^64 and more (and infinity) give the largest value, NaN and negatives 0
    private static ulong ToUInt64(double value)
    {
        if (!(value > 0)) return 0;
        // Has to come before the cast, which has no defined result for a value outside the range
        // of ulong.
        if (value >= 18446744073709551616.0) return ulong.MaxValue;
        return (ulong)value;
    }

    // ---- durations ----

    public static TimeInfo GetTimeInfo(float timeInSeconds) => new(timeInSeconds);

    public static string GetTimeStr(float timeInSeconds, bool printZeros) => GetTimeStr(new TimeInfo(timeInSeconds), printZeros);

    public static string GetTimeStr(TimeInfo time, bool printZeros)
    {
        UpdateTokens();
        var text = _builder ??= new StringBuilder(32);
        text.Clear();
        int d = time.Days, h = time.Hours, m = time.Minutes, s = time.Seconds;
        // Counts the day and hour parts only; when both are there, minutes are the third and last
        // part.
        var c = 0;

        if (d != 0)
        {
            AppendPart(text, d, _localizedDD);
            c = 1;
        }
        if (h != 0 || (d > 0 && printZeros))
        {
            AppendPart(text, h, _localizedHH);
            c++;
        }
        if (m != 0 || (d + h > 0 && printZeros))
        {
            AppendPart(text, m, _localizedMM);
            // 90061 seconds stops here as "1d 1h 1m", dropping the last second. 86707 without
            // printZeros has no hour part, so it goes on to "1d 5m 7s".
            if (c == 2) return text.ToString();
        }
        // The length test turns zero time into "0s" instead of an empty text. 3600 gives "1h", or
        // "1h 0m 0s" with printZeros.
        if (s != 0 || (printZeros && d + h + m > 0) || text.Length == 0)
            AppendPart(text, s, _localizedSS);
        return text.ToString();
    }

    private static void AppendPart(StringBuilder text, int number, string unit)
    {
        if (text.Length > 0) text.Append(' ');
        // The longest int, -2147483648, takes 11 characters, so the number always fits.
        Span<char> digits = stackalloc char[12];
        number.TryFormat(digits, out var written, default, CultureInfo.InvariantCulture);
        text.Append(digits[..written]).Append(unit);
    }

    /// <summary>Reloads the unit texts when the language changed since they were loaded.</summary>
    public static void UpdateTokens()
    {
        var language = Localization.CurrentLanguage;
        if (language == _lastLang) return;
        _lastLang = language;
        _localizedDD = Localization.Localized(Tokens.dd);
        _localizedHH = Localization.Localized(Tokens.hh);
        _localizedMM = Localization.Localized(Tokens.mm);
        _localizedSS = Localization.Localized(Tokens.ss);
        _suffixes = new[] { _localizedE, _localizedD, _localizedC, _localizedB, _localizedM, _localizedK, string.Empty };
    }

    internal static void Reset()
    {
        // Makes the next GetTimeStr load the units again, unless the current language is None, in
        // which case the defaults below stay in use.
        _lastLang = Language.None;
        _localizedDD = "d";
        _localizedHH = "h";
        _localizedMM = "m";
        _localizedSS = "s";
    }
}
