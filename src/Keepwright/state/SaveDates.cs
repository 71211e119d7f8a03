using System.Globalization;
using Keepwright.Engine.Platform;

namespace Keepwright.State;

/// <summary>
/// Saved dates: local wall-clock times written as invariant text without a zone. Comparisons and
/// durations go through UTC so that a daylight-saving change adds or removes nothing.
/// </summary>
public static class SaveDates
{
    public const string FORMAT = "MM/dd/yyyy HH:mm:ss";

    /// <summary>The local time of the clock's zone now.</summary>
    public static DateTime Now => Clock.Now;

    public static string Format(DateTime local) => local.ToString(FORMAT, CultureInfo.InvariantCulture);

    /// <summary>Reads exactly <see cref="FORMAT"/>; the result is a local time of unspecified kind.</summary>
    public static bool TryParse(string? text, out DateTime local)
    {
        if (!string.IsNullOrEmpty(text)
            && DateTime.TryParseExact(text, FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out local))
            return true;
        local = default;
        return false;
    }

    /// <summary>
    /// The UTC instant of a local time of the clock's zone. An ambiguous time (clocks set back) takes the
    /// standard offset; a time inside a spring-forward gap is moved forward by the gap. Never throws: a
    /// time beyond the calendar's ends is clamped to it.
    /// </summary>
    public static DateTime ToUtc(DateTime local)
    {
        if (local.Kind == DateTimeKind.Utc) return local;
        var zone = Clock.Zone;
        var t = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        TimeSpan offset;
        try
        {
            // the zone's own answer for an ambiguous time is its standard offset
            offset = zone.IsInvalidTime(t) ? OffsetBeforeGap(zone, t) : zone.GetUtcOffset(t);
        }
        catch (ArgumentException)
        {
            offset = zone.BaseUtcOffset;
        }
        long ticks = t.Ticks - offset.Ticks;
        ticks = Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
        return new DateTime(ticks, DateTimeKind.Utc);
    }

    /// <summary>Seconds from <paramref name="earlier"/> to <paramref name="later"/> measured in UTC; never below 0.</summary>
    public static double SecondsBetween(DateTime earlier, DateTime later)
    {
        double s = (ToUtc(later) - ToUtc(earlier)).TotalSeconds;
        return s > 0 ? s : 0;
    }

    /// <summary>True once the present moment has reached the local time <paramref name="due"/>.</summary>
    public static bool HasCome(DateTime due) => Clock.UtcNow >= ToUtc(due);

    // the offset in force just before the gap: reading the skipped time with it lands as far past the
    // gap's end as the time was past its start
    private static TimeSpan OffsetBeforeGap(TimeZoneInfo zone, DateTime t)
    {
        for (int minutes = 15; minutes <= 3 * 24 * 60; minutes += 15)
        {
            if (t.Ticks - TimeSpan.TicksPerMinute * minutes < DateTime.MinValue.Ticks) break;
            var probe = t.AddMinutes(-minutes);
            if (!zone.IsInvalidTime(probe) && !zone.IsAmbiguousTime(probe)) return zone.GetUtcOffset(probe);
        }
        return zone.BaseUtcOffset;
    }
}
