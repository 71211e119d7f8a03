/*
 * Plays whole launches against an in-memory store to check which saved documents are loaded, which
 * are replaced by a new game, and how the time away is credited. The usual path is a first launch,
 * a save marked as played, and a relaunch after a chosen span; a callback that runs before the
 * scenes can swap in recording models or alter the stored document. The recording event and
 * adventure models collect the offline seconds they receive, so a test can tell one credit from
 * two. Other tests damage the document, make the store fail, move the clock or drop the focus in
 * the middle of loading.
 */
using Keepwright.App;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.Gui;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.State;

namespace Keepwright.Tests.Core;

/// <summary>The save document and the time away, through the whole loader.</summary>
public sealed class LoaderSaveTests : LoaderFixture
{
    /// <summary>
    /// Both casts need RecordingModels to have been passed to the current launch; with the ordinary
    /// models in place they throw.
    /// </summary>
    private RecordingEvents Events => (RecordingEvents)ModelManager.Get<EventContainer>()!;
    private RecordingAdventure Adventure => (RecordingAdventure)ModelManager.Get<IdleBattleModel>()!;

    // the recording event and adventure models take the real ones' places before the loader registers them
    private static void RecordingModels()
    {
        // Registered under the base type, which is the type the lookups ask for.
        ModelManager.Add<EventContainer>(new RecordingEvents(), false);
        ModelManager.Add<IdleBattleModel>(new RecordingAdventure(), false);
    }

    /// <summary>A first launch that is saved as a played game with three events: started, finished, not started.</summary>
    private void PlayedGame()
    {
        // The events are added once loading has finished, so this launch's loader credits them
        // nothing. They are plain models here; on the next launch the recording container turns
        // the saved ones into recording events.
        Launch(Keys(TERMS, SETTINGS), RecordingModels);
        RunToFinished();
        SaveAsPlayed(() =>
        {
            var events = ModelManager.Get<EventContainer>()!;
            events.Events.Add(new EventModel(new EventData(1)) { Started = true });
            events.Events.Add(new EventModel(new EventData(2)) { Started = true, Finished = true });
            events.Events.Add(new EventModel(new EventData(3)));
        });
    }

    /// <summary>
    /// The limit is three seconds inclusive: 3.0 is credited and 2.9 is not. A negative span counts
    /// as no time away.
    /// </summary>
    public static TheoryData<double, bool> Spans => new()
    {
        { 3.0, true },
        { 2.9, false },
        { 600.0, true },
        { -60.0, false }, // the clock was set back
    };

    [Theory, MemberData(nameof(Spans))]
    public void TheTimeAwayIsCreditedFromThreeSecondsAndTheRunningEventIsFastForwardedEitherWay(double seconds, bool credited)
    {
        PlayedGame();
        Relaunch(TimeSpan.FromSeconds(seconds), RecordingModels);
        RunToFinished();

        float offline = (float)seconds;
        Assert.Equal(credited ? offline : 0f, Loader.OfflineTime, 3);
        // A running event gets the absence less the three seconds its fast-forward covers: 600
        // gives 597. At exactly 3.0 it is still called once, with 0.
        Assert.Equal(credited ? new[] { offline - 3f } : Array.Empty<float>(), Events.ById(1).Offline.ToArray());
        // The adventure has no such fast-forward and gets the full span.
        Assert.Equal(credited ? new[] { offline } : Array.Empty<float>(), Adventure.Offline.ToArray());
        // a single-precision counter below 3 in steps of 0.02 runs 151 times
        Assert.Equal((151, 151), (Events.ById(1).FastForwards, Events.ById(1).Updates));
        // Event 2 is finished and event 3 never started, so neither may be fast-forwarded.
        Assert.Equal((0, 0), (Events.ById(2).FastForwards, Events.ById(3).FastForwards));
        Assert.Contains(Logs.Messages(LogLevel.Info), m => m.StartsWith("Offline time: "));
    }

    [Fact]
    public void ANewGameIsNotFastForwardedAndKeepsTheTermsAndTheSettings()
    {
        // The extra IsAppRated key is there to be dropped: it is absent from the list of keys
        // expected after the new game.
        Launch(Keys(TERMS, SETTINGS, ("IsAppRated", "")), () =>
        {
            RecordingModels();
            // Added before the loader runs, hence at index 0; it is started, so a wrongly applied
            // fast-forward would show in its counter.
            ModelManager.Get<EventContainer>()!.Events.Add(new RecordingEvent { Started = true });
        });
        RunToFinished();
        Assert.Equal(0, Events.At(0).FastForwards);
        Assert.Equal(0f, Loader.OfflineTime);
        // Sorted ordinally so that the comparison does not depend on the store's own order; the
        // first-session key is left out of it.
        Assert.Equal(new[] { GameSave.LATEST_SEEN_KEY, PlayerSettings.PREFS_KEY, WelcomeUI.TERMS_KEY, GameSave.META_KEY_NEW },
            Store.Saved.Keys.Where(k => k != GameSave.FIRST_SESSION).OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal(SETTINGS.Item2, Store.Saved[PlayerSettings.PREFS_KEY]);
        Assert.False(Record.HasFlag(MetaFlag.Loading));
    }

    /// <summary>
    /// The first value merely labels the case in the test output; the second picks the key that
    /// holds a document, or null for none.
    /// </summary>
    public static TheoryData<string, string?> NewGameDocuments => new()
    {
        { "no save", null },
        { "older save only", GameSave.META_KEY },
        { "tutorial not finished", GameSave.META_KEY_NEW },
    };

    [Theory, MemberData(nameof(NewGameDocuments))]
    public void WithoutAPlayedDocumentTheLoaderStartsANewGame(string _, string? key)
    {
        var stored = new List<(string, string)> { TERMS, SETTINGS };
        if (key == GameSave.META_KEY) stored.Add((GameSave.META_KEY, "not a save of this version"));
        if (key == GameSave.META_KEY_NEW)
        {
            Launch(Keys(TERMS, SETTINGS));
            RunToFinished();
            // Act 3 marks the saved document: finding act 1 after the relaunch shows that it was
            // not loaded.
            Record.CurrentAct = 3; // saved without the tutorial finished
            Assert.True(GameSave.Save());
            Relaunch(TimeSpan.FromMinutes(5));
        }
        else Launch(Keys(stored.ToArray()));
        RunToFinished();

        Assert.Null(GameSave.LastLoaded);
        Assert.Equal(1, Record.CurrentAct);
        Assert.Equal(GameBalance.Buildings.Values.Count, ModelManager.Get<BuildingContainer>()!.All.Count);
        Assert.True(Store.Saved.ContainsKey(GameSave.META_KEY_NEW));
        Assert.True(Store.Saved.ContainsKey(WelcomeUI.TERMS_KEY));
    }

    [Fact]
    public void APlayedDocumentIsLoadedAndMissingBattleAndAdventurePartsStayFresh()
    {
        Launch(Keys(TERMS, SETTINGS));
        RunToFinished();
        // Act 2 marks this document in the same way, but here the tutorial flag is set, so it has
        // to come back.
        SaveAsPlayed(() => Record.CurrentAct = 2);
        // The callback runs after Launch has created the new store and before the loader reads it,
        // so editing the store here changes what gets loaded.
        Relaunch(TimeSpan.FromMinutes(1), () =>
        {
            // the document without its battle and adventure parts
            var doc = System.Text.Json.Nodes.JsonNode.Parse(Store.GetString(GameSave.META_KEY_NEW))!.AsObject();
            // Remove returns false for an absent key, so this also fails if the parts are ever
            // stored under other names.
            Assert.True(doc.Remove("_battleStr") && doc.Remove("_idleBattleStr"));
            Store.SetString(GameSave.META_KEY_NEW, doc.ToJsonString());
            // The id 7 is a marker: it survives only if the absent part leaves the registered
            // model untouched.
            ModelManager.Add(new IdleBattleModel { CurrentId = 7 }, false);
        });
        RunToFinished();
        Assert.NotNull(GameSave.LastLoaded);
        Assert.Equal(2, Record.CurrentAct);
        Assert.Equal(7, ModelManager.Get<IdleBattleModel>()!.CurrentId);
        Assert.Empty(ModelManager.Get<BattleModel>()!.Workers);
    }

    [Fact]
    public void AnUnreadableDocumentEndsInANewGameAndTheNoticeAfterFinished()
    {
        Launch(Keys(TERMS, SETTINGS, (GameSave.META_KEY_NEW, "{ this is not a save")));
        RunToFinished();
        Assert.Equal(1, Record.CurrentAct);
        // The bad text is set aside in a file in the data folder, and saving stays possible for
        // the new town.
        Assert.Single(Directory.GetFiles(Dir, "meta_new.corrupt-*.json"));
        Assert.Contains("could not be read", Notice());
        Assert.True(GameSave.CanSave);
    }

    /// <summary>A store whose first read of one key throws, as a value the file could not decode would.</summary>
    private sealed class ThrowingStore(IPreferenceStore inner, string key) : IPreferenceStore
    {
        /// <summary>
        /// Makes the failure a single one: later reads of the key go through to the inner store.
        /// </summary>
        private bool _thrown;
        public bool HasKey(string k) => inner.HasKey(k);
        public string GetString(string k, string defaultValue = "")
        {
            if (k == key && !_thrown)
            {
                _thrown = true;
                throw new InvalidOperationException("Cannot transcode invalid UTF-8 JSON text to UTF-16 string.");
            }
            return inner.GetString(k, defaultValue);
        }
        public void SetString(string k, string value) => inner.SetString(k, value);
        public void DeleteKey(string k) => inner.DeleteKey(k);
        public void DeleteAll() => inner.DeleteAll();
        public bool Save() => inner.Save();
    }

    [Fact]
    public void AThrowingReadAtTheLoadersStartIsLoggedAndLoadingGoesOn()
    {
        // The store is wrapped before the scenes exist, so the loader's first read of the settings
        // meets the exception. RunToFinished throws if loading does not get past it.
        Launch(Keys(TERMS, SETTINGS), () => PreferenceStore.Current = new ThrowingStore(PreferenceStore.Current, PlayerSettings.PREFS_KEY));
        RunToFinished();
        Assert.Contains(Logs.Messages(LogLevel.Error), e => e.Contains("ChooseLanguage"));
    }

    [Fact]
    public void AClockTurnedBackADayAndForwardAgainCreditsOnlyTheRealTimeAway()
    {
        // The second save is made with the clock a day behind. At the last launch the plain
        // difference to that save would be about 25 hours, but only the hour since the first save
        // has really passed, hence the range around 3600 seconds.
        PlayedGame();
        Relaunch(TimeSpan.FromDays(-1), RecordingModels);
        RunToFinished();
        Assert.Equal(0f, Loader.OfflineTime);
        Frames(300);
        Assert.True(GameSave.Save());

        // the clock is right again an hour after the first save
        Relaunch(TimeSpan.FromDays(1) + TimeSpan.FromHours(1) - TimeSpan.FromSeconds(5), RecordingModels);
        RunToFinished();
        Assert.InRange(Loader.OfflineTime, 3590f, 3610f);
    }

    public static TheoryData<string, string> Notices => new()
    {
        { "unreadable", "The saved town could not be read, so a new town was started" },
        { "repaired", "they were repaired" },
        { "full", "Progress cannot be saved: the disk is full" },
    };

    [Theory, MemberData(nameof(Notices))]
    public void ThePlayerIsToldOnceWhenTheTownWasReplacedRepairedOrCannotBeSaved(string what, string notice)
    {
        PlayedGame();
        var document = Store.Saved[GameSave.META_KEY_NEW];
        // Half a document is no longer valid JSON.
        if (what == "unreadable") document = document[..(document.Length / 2)];
        if (what == "repaired")
        {
            var node = System.Text.Json.Nodes.JsonNode.Parse(document)!;
            // The data part is a JSON text stored as a string inside the document, so it is parsed
            // a second time and has to be written back as a string. The document stays readable;
            // just one currency turns negative.
            var data = System.Text.Json.Nodes.JsonNode.Parse(node["_dataStr"]!.GetValue<string>())!;
            data["Currencies"]![0]!["CurrentValue"] = -5;
            node["_dataStr"] = data.ToJsonString();
            document = node.ToJsonString();
        }
        Relaunch(TimeSpan.FromMinutes(1), () => Store.SetString(GameSave.META_KEY_NEW, document));
        RunToFinished();
        if (what == "full")
        {
            // Set after loading has finished, so that the autosaves fail and not the launch. Each
            // of the three updates goes past the save delay and so makes a separate attempt, yet
            // the notice may appear once.
            Store.FailWrites = true;
            for (int i = 0; i < 3; i++) GameSave.Update(GameSave.SAVE_DELAY + 0.1f);
        }

        // one panel, the notice told once in it, and nothing of it on the toast layer
        var told = Notice();
        // Notices are paragraphs separated by an empty line; Single fails both when the text is
        // missing and when it occurs twice.
        Assert.Single(told.Split("\n\n"), t => t.Contains(notice));
        // The notice ends with the name of the file that keeps the unreadable document, and there
        // must be exactly one such file.
        if (what == "unreadable") Assert.EndsWith(Path.GetFileName(Assert.Single(Directory.GetFiles(Dir, "meta_new.corrupt-*.json"))), told);
        Assert.Equal(what == "full" ? 1 : 0, told.Split("\n\n").Count(t => t.StartsWith("Progress cannot be saved")));
        Assert.Empty(Toasts());
        // the close button closes it while the tutorial holds another button, and leaves that button held;
        // the next failing autosave does not open it again
        var held = GameGUI.Get<Keepwright.Screens.MetaHUD>()!._btnIncreaseDwellers!;
        BaseButton.AllowedTutorialButton = held;
        GameGUI.Get<Keepwright.Screens.SaveNoticeUI>()!._btnClose!.SimulateClick();
        Assert.Same(held, BaseButton.AllowedTutorialButton);
        // The allowed button is static and would otherwise block other buttons in what follows.
        BaseButton.AllowedTutorialButton = null;
        Assert.Equal(string.Empty, Notice());
        if (what == "full") GameSave.Update(GameSave.SAVE_DELAY + 0.1f);
        Assert.Equal(string.Empty, Notice());
    }

    [Fact]
    public void AReturnInANewGameRunCreditsTheWholeTimeAwayOnce()
    {
        Launch(Keys(TERMS, SETTINGS), RecordingModels);
        RunToFinished();
        Game.SetFlag(MetaFlag.TutorialFinished);
        // the balance's own event row is already there: the recording event comes after it
        var events = ModelManager.Get<EventContainer>()!;
        events.Events.Add(new RecordingEvent { Started = true });
        // Its index is kept because the recording container finds events by position or id, and
        // this one was given no id.
        var recording = events.Events.Count - 1;

        // away twice without coming back in between, then back: one absence
        Backend.IsFocused = false;
        Frame();
        // Calls the handler directly, since the backend has already reported the loss; the absence
        // must still count from the first one.
        MainApp.Instance!.OnApplicationFocus(false);
        Clock.Advance(TimeSpan.FromSeconds(100));
        Backend.IsFocused = true;
        Frame();

        Assert.Equal(100f, Loader.OfflineTime, 3);
        // The event gets all 100 seconds, without the three taken off at a launch, because a
        // return to a running game does no fast-forward.
        Assert.Equal(new[] { 100f }, Events.At(recording).Offline);
        Assert.Equal(new[] { 100f }, Adventure.Offline);
        Assert.Equal(0, Events.At(recording).FastForwards);
        Assert.False(Game.IsInBackground);
    }

    // the loader's state at the focus loss; whether the loss writes the document
    [Theory]
    [InlineData(LoaderState.InitializingComponents, false)]
    [InlineData(LoaderState.LoadingSave, false)]
    [InlineData(LoaderState.Calculating, false)] // loaded, not yet credited
    [InlineData(LoaderState.Finishing, true)]
    [InlineData(LoaderState.Finished, true)]
    public void AnAbsenceDuringLoadingIsCreditedOnceAndNoUncreditedDocumentIsSaved(LoaderState state, bool lossWrites)
    {
        PlayedGame();
        Relaunch(TimeSpan.FromSeconds(600), RecordingModels);
        Frame();
        // Stops at the first frame that ends in the wanted state. The assert below catches a state
        // that was passed over or never reached.
        for (int i = 0; i < 200 && Loader.State != state; i++) Frame();
        Assert.Equal(state, Loader.State);
        int writes = Store.WriteCount;

        // The focus handlers are called directly, with no frame run between loss and return, so
        // the loader stays in the state under test.
        MainApp.Instance!.OnApplicationFocus(false);
        bool wrote = Store.WriteCount > writes;

        Clock.Advance(TimeSpan.FromSeconds(100));
        MainApp.Instance!.OnApplicationFocus(true);
        if (Loader.State != LoaderState.Finished) RunToFinished();

        Assert.Equal(lossWrites, wrote);
        // 600 seconds before the launch plus 100 during it. The sum is compared because the two
        // may arrive as one credit or as two.
        Assert.Equal(700f, Adventure.Offline.Sum(), 1);
        // the document written at the end of loading carries the credited town
        Assert.True(GameSave.Save());
        Relaunch(TimeSpan.FromSeconds(10), RecordingModels);
        RunToFinished();
        // Had a document from before the credit been saved, the earlier absence would come back
        // here; a single credit of 10 shows it does not.
        Assert.Equal(new[] { 10f }, Adventure.Offline.Select(t => MathF.Round(t, 1)));
    }

    [Fact]
    public void ADaylightSavingChangeWhileAwayAddsAndRemovesNothing()
    {
        // The zone is one hour ahead of UTC and moves from 02:00 to 03:00 local time. Saving at
        // 00:30 UTC is 01:30 local; an hour later it is 03:30 local, so a difference of local
        // times would give two hours instead of 3600 seconds.
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test", TimeSpan.FromHours(1), "Test", "Test", "Test",
            new[]
            {
                TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(new DateTime(2000, 1, 1), new DateTime(2099, 12, 31), TimeSpan.FromHours(1),
                    TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 10),
                    TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 27)),
            });
        PlayedGame();
        // saved half an hour before the clocks go forward, back an hour of real time later
        Clock.SetZone(zone);
        Clock.SetUtc(new DateTime(2024, 3, 10, 0, 30, 0, DateTimeKind.Utc));
        // Saves again, as the document from PlayedGame was written before the zone and the time
        // were set.
        Assert.True(GameSave.Save());
        Relaunch(TimeSpan.FromHours(1), () =>
        {
            // Relaunch resets the statics, which puts the clock back to UTC, so the zone has to be
            // set once more before the loader runs.
            Clock.SetZone(zone);
            RecordingModels();
        });
        RunToFinished();
        Assert.Equal(3600f, Loader.OfflineTime, 1);
    }
}
