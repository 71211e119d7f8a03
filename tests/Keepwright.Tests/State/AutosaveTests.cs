/*
 * Checks when GameSave writes its document to the store, when it holds back, and what stays stored
 * after a failure. A typical test fills a small state, calls OpenSaving, notes Store.WriteCount
 * and then moves time by hand, judging writes by the difference from that count. Time has two
 * parts here: the test clock, which dates the document, and the seconds passed to GameSave.Update,
 * which run the autosave countdown. Frame moves both together, while a test that calls
 * Clock.Advance or Update alone moves just one.
 */
using Keepwright.Engine.Platform;
using Keepwright.State;

namespace Keepwright.Tests.State;

/// <summary>
/// GameSave and the current preference store are static, and xUnit runs classes of one collection
/// one after another, so two of them cannot change that state at the same time.
/// </summary>
[Collection(EngineStatics.NAME)]
public class AutosaveTests : SaveFixture
{
    private void Frame(float seconds)
    {
        Clock.Advance(TimeSpan.FromSeconds(seconds));
        GameSave.Update(seconds);
    }

    [Fact]
    public void ALongFrameGivesOneSaveAndTheDelayStartsOver()
    {
        FillSmallState();
        OpenSaving();
        int before = Store.WriteCount;

        Frame(3.5f);

        Assert.Equal(before + 1, Store.WriteCount);
        Assert.Equal(GameSave.SAVE_DELAY, GameSave.SaveDelay);
        // The 0.5 s by which the first frame overshot is not carried over: with it, 2.9 s more
        // would make 3.4 s and save already. Counted from a full delay, the save comes only with
        // the next 0.2 s, at 3.1 s.
        Frame(2.9f);
        Assert.Equal(before + 1, Store.WriteCount);
        Frame(0.2f);
        Assert.Equal(before + 2, Store.WriteCount);
    }

    // frames of a steady rate can leave the countdown a hair above 0, which must not read as a stopped autosave
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    public void SteadyFramesKeepSavingEveryThreeSeconds(float frame)
    {
        FillSmallState();
        OpenSaving();
        int before = Store.WriteCount;
        // Thirty seconds of frames, for example 1800 at 1/60 s. The clock stands still, so the
        // countdown has to run on the passed seconds alone.
        for (int i = 0; i < (int)(30f / frame); i++) GameSave.Update(frame);
        // Ten saves fit exactly, but rounding can push each one a frame late: at 0.1 s a save
        // every 31 frames gives 9 in 300.
        Assert.InRange(Store.WriteCount - before, 9, 10);
    }

    [Fact]
    public void ADelayOfZeroStopsTheAutosave()
    {
        OpenSaving();
        int before = Store.WriteCount;
        GameSave.SaveDelay = 0;
        Frame(10);
        Assert.Equal(before, Store.WriteCount);
        Assert.Equal(0, GameSave.SaveDelay);
    }

    /// <summary>
    /// OpenSaving is left out on purpose, and the autosave, a direct Save and a foreground quit
    /// must each leave the store untouched.
    /// </summary>
    [Fact]
    public void NothingIsWrittenBeforeTheLoadStep()
    {
        FillSmallState();
        Frame(3.5f);
        Assert.False(GameSave.Save());
        Assert.False(GameSave.OnApplicationQuit(isInBackground: false));
        Assert.Equal(0, Store.WriteCount);
        Assert.False(Store.HasKey(GameSave.META_KEY_NEW));
    }

    [Fact]
    public void FocusLossWritesOnceAndAQuitFromTheBackgroundWritesNothingMore()
    {
        FillSmallState();
        OpenSaving();
        int before = Store.WriteCount;

        Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(GameSave.Save());
        Clock.Advance(TimeSpan.FromHours(2));
        // A quit from the background relies on the save made at focus loss. The stored time is
        // still that of the Save, not two hours later, which shows the document was not rebuilt.
        Assert.False(GameSave.OnApplicationQuit(isInBackground: true));
        Assert.Equal(before + 1, Store.WriteCount);
        Assert.Contains("\"_timeStr\":\"03/07/2024 17:05:10\"", Store.Saved[GameSave.META_KEY_NEW]);

        Assert.True(GameSave.OnApplicationQuit(isInBackground: false));
        Assert.Equal(before + 2, Store.WriteCount);
    }

    [Fact]
    public void AFailedWriteKeepsTheStoredDocumentAndTheNextAutosaveTriesAgain()
    {
        FillSmallState();
        OpenSaving();
        Assert.True(GameSave.Save());
        var good = Store.Saved[GameSave.META_KEY_NEW];

        Store.FailWrites = true;
        Record.Timer = 999;
        Frame(3.5f);
        Frame(3.5f);
        Assert.Equal(good, Store.Saved[GameSave.META_KEY_NEW]);
        // Two autosaves came due while writes failed, yet the error is logged once, so a full disk
        // does not flood the log.
        Assert.Single(Log.Messages(LogLevel.Error), m => m.Contains("could not be stored"));

        Store.FailWrites = false;
        Frame(3.5f);
        Assert.Contains("\"Timer\":999", Store.Saved[GameSave.META_KEY_NEW]);
    }

    [Fact]
    public void TheAutosaveWritesOffTheFrameAFailureIsToldOnTheFramesThreadAndAQuitWaitsForTheWrite()
    {
        FillSmallState();
        OpenSaving();
        var store = new Keepwright.Tests.Storage.GatedStore { FailFirst = 1, Key = GameSave.META_KEY_NEW };
        Keepwright.Engine.Storage.PreferenceStore.Current = store;
        var told = new List<(string Why, int Thread)>();
        GameSave.CannotSave = why => told.Add((why, Environment.CurrentManagedThreadId));

        Frame(3.5f);
        // Waits until the write has entered the store, so the next check sees a write that is
        // under way and not one yet to begin.
        store.Entered.Wait(TestContext.Current.CancellationToken);
        Assert.Empty(told);
        store.Release();
        store.WaitForWrites();
        // Too short to start another save; this frame only picks up the finished write's failure
        // and passes it to CannotSave on the calling thread.
        Frame(0.1f);
        Assert.Equal(("full", Environment.CurrentManagedThreadId), Assert.Single(told));
        Assert.Single(Log.Messages(LogLevel.Error), m => m.Contains("could not be stored"));

        Record.Timer = 999;
        Frame(3.5f);
        store.Held = false;
        store.Release();
        // The quit returns false because it writes nothing itself, but it must not return before
        // the running write has put 999 in the store.
        Assert.False(GameSave.OnApplicationQuit(isInBackground: true));
        Assert.Contains("\"Timer\":999", Assert.Single(store.Written));
        Assert.False(store.IsDirty);
        Assert.Single(told);
    }

    [Fact]
    public void ADocumentThatCannotBeBuiltLeavesTheStoredOne()
    {
        FillSmallState();
        OpenSaving();
        Assert.True(GameSave.Save());
        var good = Store.Saved[GameSave.META_KEY_NEW];

        // A null building makes building the document fail, which happens before anything is
        // handed to the store, so both the readable and the saved value stay as they were.
        Events.Events[0].Buildings.Add(null!);
        Clock.Advance(TimeSpan.FromSeconds(5));
        Assert.False(GameSave.Save());

        Assert.Equal(good, Store.GetString(GameSave.META_KEY_NEW));
        Assert.Equal(good, Store.Saved[GameSave.META_KEY_NEW]);
        Assert.Contains(Log.Messages(LogLevel.Error), m => m.Contains("could not be built"));
    }

    [Fact]
    public void TheFirstSessionMarker()
    {
        Assert.True(GameSave.IsFirstSession);
        // The stored marker means the first session is over: setting it makes IsFirstSession
        // false, and clearing it makes it true again.
        GameSave.SetFirstSessionFlag();
        Assert.False(GameSave.IsFirstSession);
        Assert.Equal("yep", Store.Saved[GameSave.FIRST_SESSION]);
        GameSave.ClearFirstSessionFlag();
        Assert.True(GameSave.IsFirstSession);
    }

    [Fact]
    public void SharingWritesTheStoredTextAndPutsItsPathOnTheClipboard()
    {
        Store.SetString(GameSave.META_KEY_NEW, "{\"_dataStr\":\"{}\"}");
        var path = GameSave.ShareSaveTo(Path.Combine(Dir, "tmp"), "{RESET_SAVE}");
        Assert.Equal(Path.Combine(Dir, "tmp", "save.json"), path);
        Assert.Equal("{\"_dataStr\":\"{}\"}", File.ReadAllText(path!));
        // The doubled braces are interpolation escapes, so the clipboard holds the given heading,
        // a line break and the path.
        Assert.Equal($"{{RESET_SAVE}}\n{path}", Application.GetClipboard());
    }

    [Fact]
    public void WithoutABattleOrAdventureModelTheirPartsAreEmpty()
    {
        FillSmallState();
        Keepwright.Core.ModelManager.Remove(BattleModel);
        Keepwright.Core.ModelManager.Remove(Idle);
        OpenSaving();
        Assert.True(GameSave.Save());
        var json = Store.Saved[GameSave.META_KEY_NEW];
        Assert.Contains("\"_battleStr\":\"\",\"_idleBattleStr\":\"\"", json);
        Assert.True(LaunchWith(json));
        // An empty part loads as an absent model and is not reported as a problem.
        Assert.Empty(GameSave.LastLoaded!.Problems);
        Assert.Null(GameSave.LastLoaded.Part<Keepwright.Battle.BattleModel>());
    }
}
