namespace Keepwright.Engine.Platform;

/// <summary>"Now" for the game. Tests set it; the game never reads DateTime.Now itself.</summary>
public static class Clock
{
    private static Func<DateTime>? _utcOverride;
    private static TimeZoneInfo _zone = TimeZoneInfo.Local;

    public static DateTime UtcNow => _utcOverride?.Invoke() ?? DateTime.UtcNow;
    public static DateTime Now => TimeZoneInfo.ConvertTimeFromUtc(UtcNow, _zone);
    public static TimeZoneInfo Zone => _zone;

    /// <summary>Fixes the clock at a UTC instant (tests).</summary>
    public static void SetUtc(DateTime utc)
    {
        var fixedUtc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        _utcOverride = () => fixedUtc;
    }
    public static void Advance(TimeSpan span)
    {
        var now = UtcNow + span;
        SetUtc(now);
    }
    public static void SetZone(TimeZoneInfo zone) => _zone = zone;
    public static void Reset()
    {
        _utcOverride = null;
        _zone = TimeZoneInfo.Local;
    }
}
