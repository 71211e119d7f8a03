/*
 * Runs TimingsModel frame by frame on a simulated clock and checks its minute announcements, its
 * message timer and the first-session marker. The constructor resets the static services, swaps in
 * an in-memory preference store and records PlayTime events; Dispose resets the services again so
 * that later tests start clean. A test prepares the store and time scale, calls Start, and then
 * moves time with Frame or Time.AddRealtime.
 */
using Keepwright.App;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.State;
using Keepwright.Tests.State;

namespace Keepwright.Tests.Core;

[Collection(EngineStatics.NAME)]
public sealed class TimingsModelTests : StateFixture
{
    private readonly MemoryPreferenceStore _store = new();
    private readonly List<string> _playTime = new();
    private readonly TimingsModel _timings = new();

    public TimingsModelTests()
    {
        Time.Reset();
        AppEventsProvider.Reset();
        GameSettings.Reset();
        Assets.SetRoot(Path.Combine(LocalizationTableTests.Root, "assets"));
        PreferenceStore.Current = _store;
        Data.CurrentSession = 7;
        AppEventsProvider.Action += (e, args) =>
        {
            // Joins the event's arguments, so minute 3 in session 7 is recorded as "3 7".
            if (e is MetaEvents.PlayTime) _playTime.Add(string.Join(" ", args));
        };
    }

    public override void Dispose()
    {
        base.Dispose();
        Time.Reset();
        AppEventsProvider.Reset();
        GameSettings.Reset();
        Assets.Reset();
        PreferenceStore.Reset();
    }

    // one frame as the driver runs it: time first, then the model with the (capped) scaled delta
    private void Frame(float unscaledDelta)
    {
        Time.Advance(unscaledDelta);
        _timings.Update(Time.DeltaTime);
    }

    [Fact]
    public void ARunOf61MinutesAnnouncesEachMinuteUpTo60Once()
    {
        _timings.Start();
        // These are 3660 frames of one second; the 61st minute is completed but must not be
        // announced.
        for (int i = 0; i < 61 * 60; i++) Frame(1f);
        Assert.Equal(Enumerable.Range(1, 60).Select(m => $"{m} 7"), _playTime);
        Assert.Equal(60, Data.Timer);
        Assert.Equal(60, Log.Messages(LogLevel.Info).Count(m => m.StartsWith("Playing ")));
        Assert.Contains("Playing 60 minutes", Log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// Only the minute reached at the end of a frame is announced: 150 seconds are two whole
    /// minutes, so one frame yields 2 and never 1. 3700 seconds land on 61, and the second such
    /// frame adds nothing.
    /// </summary>
    [Theory]
    [InlineData(150f, 1, "2")]           // a long gap skips the minutes between
    [InlineData(30f, 3, "1")]
    [InlineData(59.5f, 1, "")]
    [InlineData(3700f, 2, "61")]         // can land above 60, then counting ends
    [InlineData(20f, 9, "1|2|3")]
    public void MinutesFollowTheUnscaledDelta(float delta, int frames, string announced)
    {
        // At half speed a count based on scaled time would fall short of the expected minutes.
        Time.TimeScale = 0.5f;
        _timings.Start();
        for (int i = 0; i < frames; i++) Frame(delta);
        var minutes = announced.Length == 0 ? Array.Empty<string>() : announced.Split('|');
        Assert.Equal(minutes.Select(m => $"{m} 7"), _playTime);
        // Timer counts announcements, not minutes: after the 150-second frame it is 1 although
        // minute 2 was announced.
        Assert.Equal(minutes.Length, Data.Timer);
        // the message timer takes the model's delta: half speed, capped
        Assert.Equal(frames * MathF.Min(delta * 0.5f, Time.MAX_DELTA), Data.MessageTimer, 3);
    }

    [Fact]
    public void AFirstSessionWritesTheMarkerOnceItHasLastedItsMinimum()
    {
        int minimum = GameSettings.Meta!.MinFirstSessionDuration;
        Assert.True(minimum > 0);
        _timings.Start();
        // Realtime moves on without a frame and stops one second short, so the 0.1-second frame
        // cannot reach the minimum.
        Time.AddRealtime(minimum - 1);
        Frame(0.1f);
        Assert.False(_store.HasKey(GameSave.FIRST_SESSION));

        Time.AddRealtime(2);
        Frame(0.1f);
        Assert.Equal("yep", _store.Saved[GameSave.FIRST_SESSION]);
        int writes = _store.WriteCount;
        // With the marker deleted, a second write would bring it back, so its absence after
        // another full minimum shows that the delay fires once.
        _store.DeleteKey(GameSave.FIRST_SESSION);
        Time.AddRealtime(minimum);
        Frame(0.1f);
        Assert.False(_store.HasKey(GameSave.FIRST_SESSION));
        Assert.Equal(writes, _store.WriteCount);
    }

    [Fact]
    public void WithTheMarkerPresentNoDelayIsArmed()
    {
        _store.SetString(GameSave.FIRST_SESSION, "yep");
        _timings.Start();
        // Start has already seen the marker. Deleting it now makes a wrongly armed delay visible,
        // since that would write it again.
        _store.DeleteKey(GameSave.FIRST_SESSION);
        Time.AddRealtime(GameSettings.Meta!.MinFirstSessionDuration + 10);
        Frame(0.1f);
        Assert.False(_store.HasKey(GameSave.FIRST_SESSION));
    }
}
