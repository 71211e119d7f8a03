namespace Keepwright.Engine.Platform;

/// <summary>"Now" for the game. Tests set it; the game never reads DateTime.Now itself.</summary>
public static class Clock
{
    private static Func<DateTime>? _utcOverride;
    private static TimeZoneInfo _zone = TimeZoneInfo.Local;
    private static TimeSpan _offset;

    /// <summary>The system's (or the fixed) instant, shifted by <see cref="Offset"/>.</summary>
    public static DateTime UtcNow => (_utcOverride?.Invoke() ?? DateTime.UtcNow) + _offset;
    public static DateTime Now => TimeZoneInfo.ConvertTimeFromUtc(UtcNow, _zone);
    public static TimeZoneInfo Zone => _zone;

    /// <summary>A shift of "now" for the whole run (the command line's testing option).</summary>
    public static TimeSpan Offset => _offset;

    /// <summary>Fixes the clock at a UTC instant (tests); the instant is what <see cref="UtcNow"/> then reads.</summary>
    public static void SetUtc(DateTime utc)
    {
        var fixedUtc = DateTime.SpecifyKind(utc, DateTimeKind.Utc) - _offset;
        _utcOverride = () => fixedUtc;
    }
    public static void Advance(TimeSpan span)
    {
        var now = UtcNow + span;
        SetUtc(now);
    }
    public static void SetOffset(TimeSpan offset) => _offset = offset;
    public static void SetZone(TimeZoneInfo zone) => _zone = zone;
    public static void Reset()
    {
        _utcOverride = null;
        _zone = TimeZoneInfo.Local;
        _offset = TimeSpan.Zero;
    }
}
