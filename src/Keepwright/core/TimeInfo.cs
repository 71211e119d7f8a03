namespace Keepwright.Core;

/// <summary>A number of seconds split into days, hours, minutes and seconds (rounded up to whole seconds).</summary>
public struct TimeInfo
{
    private const int SECONDS_PER_DAY = 86400;
    private const int SECONDS_PER_HOUR = 3600;
    private const int SECONDS_PER_MINUTE = 60;

    public int Days { get; }
    public int Hours { get; }
    public int Minutes { get; set; }
    public int Seconds { get; set; }

    public TimeInfo(float seconds)
    {
        var s = ToInt(MathF.Ceiling(seconds));
        Days = s / SECONDS_PER_DAY;
        Hours = s / SECONDS_PER_HOUR - 24 * Days;
        Minutes = s / SECONDS_PER_MINUTE - 60 * (s / SECONDS_PER_HOUR);
        Seconds = s % SECONDS_PER_MINUTE;
    }

    // the cast saturates rather than wrapping, and a NaN counts as no time
    private static int ToInt(float value)
    {
        if (float.IsNaN(value)) return 0;
        if (value >= int.MaxValue) return int.MaxValue;
        if (value <= int.MinValue) return int.MinValue;
        return (int)value;
    }

    public override readonly string ToString() => $"{Days}d {Hours}h {Minutes}m {Seconds}s";
}
