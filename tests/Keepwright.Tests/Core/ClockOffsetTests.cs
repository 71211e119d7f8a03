/*
 * Plays the headless game to a save, relaunches it after a gap with the clock shifted by two
 * hours, and checks the offline time credited. A second test drives the clock directly.
 */
using Keepwright.App;
using Keepwright.Engine.Platform;
using Keepwright.State;

namespace Keepwright.Tests.Core;

/// <summary>The command line's clock shift, on a relaunch of the headless game.</summary>
public class ClockOffsetTests : LoaderFixture
{
    [Theory]
    [InlineData(0)]
    [InlineData(95)]
    public void ALaunchShiftedBy7200SecondsCreditsTheShiftPlusTheGap(int gapSeconds)
    {
        Launch(Keys(TERMS, SETTINGS));
        RunToFinished();
        GameSave.SetFirstSessionFlag();
        SaveAsPlayed();

        Relaunch(TimeSpan.FromSeconds(gapSeconds), () => GameBoot.ApplyClockOffset(7200));
        RunToFinished();

        Assert.Equal(TimeSpan.FromSeconds(7200), Clock.Offset);
        // Shift and gap add up: with a gap of 95 the credit must lie from 7295 to 7296 s.
        Assert.InRange(Loader.OfflineTime, 7200f + gapSeconds, 7200f + gapSeconds + 1f);
        Assert.Single(Logs.Messages(LogLevel.Warning), m => m.StartsWith("The clock is shifted by 7200 s"));
    }

    [Fact]
    public void AFixedClockReadsTheInstantItWasSetToWhateverTheShift()
    {
        // The shift is set first, so the fixed instant has to win over it.
        Clock.SetOffset(TimeSpan.FromHours(2));
        Clock.SetUtc(START_UTC);
        Assert.Equal(START_UTC, Clock.UtcNow);
        Clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(START_UTC.AddSeconds(30), Clock.UtcNow);
        Clock.Reset();
        Assert.Equal(TimeSpan.Zero, Clock.Offset);
    }
}
