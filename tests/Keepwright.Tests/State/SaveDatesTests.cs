/*
 * Checks SaveDates, which turns local clock times into UTC, measures the seconds between them and
 * parses saved date text. The constructor gives Clock a made-up zone with summer time, so results
 * do not depend on the machine's zone, and Dispose undoes it after each test.
 */
using Keepwright.Engine.Platform;
using Keepwright.State;

namespace Keepwright.Tests.State;

[Collection(EngineStatics.NAME)]
public class SaveDatesTests : IDisposable
{
    // +1 standard, +2 summer; clocks go forward at 02:00 on the last Sunday of March (31 March 2024)
    // and back at 03:00 on the last Sunday of October (27 October 2024)
    internal static readonly TimeZoneInfo Summer = TimeZoneInfo.CreateCustomTimeZone("Test/Summer",
        TimeSpan.FromHours(1), "Test Summer", "Test Standard", "Test Daylight",
        [
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date,
                TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
        ]);

    public SaveDatesTests() => Clock.SetZone(Summer);
    public void Dispose() => Clock.Reset();

    /// <summary>
    /// The parsed value has an unspecified Kind, so its offset can only come from the zone set on
    /// Clock.
    /// </summary>
    private static DateTime L(string text) => DateTime.ParseExact(text, "yyyy-MM-dd HH:mm", null);

    /// <summary>
    /// In spring 01:30 at +1 is 00:30 UTC and 03:30 at +2 is 01:30 UTC, one hour apart. In autumn
    /// the offsets swap, giving 23:30 and 02:30, three hours. The set-back clock would give -3600,
    /// which is raised to 0.
    /// </summary>
    [Theory]
    [InlineData("2024-03-31 01:30", "2024-03-31 03:30", 3600)]     // spring forward: one real hour
    [InlineData("2024-10-27 01:30", "2024-10-27 03:30", 10800)]    // fall back: three real hours
    [InlineData("2024-06-01 12:00", "2024-06-01 11:00", 0)]        // the clock was set back
    [InlineData("2024-06-01 12:00", "2024-06-02 12:00", 86400)]
    public void SecondsBetweenIsMeasuredInUtcAndNeverNegative(string earlier, string later, double seconds)
        => Assert.Equal(seconds, SaveDates.SecondsBetween(L(earlier), L(later)));

    [Theory]
    [InlineData("2024-03-31 02:30", "2024-03-31 01:30")]   // in the gap: read as 03:30 summer time
    [InlineData("2024-10-27 02:30", "2024-10-27 01:30")]   // ambiguous: the standard offset
    [InlineData("2024-01-15 08:00", "2024-01-15 07:00")]
    [InlineData("2024-07-15 08:00", "2024-07-15 06:00")]
    public void ToUtcResolvesGapsAndAmbiguousTimes(string local, string utc)
    {
        var result = SaveDates.ToUtc(L(local));
        // DateTime equality ignores Kind, so it needs a check of its own.
        Assert.Equal(DateTimeKind.Utc, result.Kind);
        Assert.Equal(L(utc), DateTime.SpecifyKind(result, DateTimeKind.Unspecified));
    }

    [Fact]
    public void ToUtcNeverThrowsAtTheCalendarsEnds()
    {
        // Taking the one hour offset from the minimum would leave the DateTime range, so the
        // result stays at the minimum. At the maximum the subtraction fits.
        Assert.Equal(DateTime.MinValue.Ticks, SaveDates.ToUtc(DateTime.MinValue).Ticks);
        Assert.Equal(DateTime.MaxValue.AddHours(-1).Ticks, SaveDates.ToUtc(DateTime.MaxValue).Ticks);
    }

    [Theory]
    [InlineData("03/07/2024 17:05:09", true)]
    [InlineData("3/7/2024 17:05:09", false)]
    [InlineData("07.03.2024 17:05:09", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void TryParseIsExact(string? text, bool ok)
    {
        // Month and day need two digits each, month first, with slashes. Null and empty text
        // return false without an exception.
        Assert.Equal(ok, SaveDates.TryParse(text, out var date));
        if (ok) Assert.Equal(new DateTime(2024, 3, 7, 17, 5, 9), date);
    }
}
