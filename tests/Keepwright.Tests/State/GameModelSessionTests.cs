/*
 * Checks how the game model behaves over a session: the steps after loading, leaving and
 * returning, the reminder tip, the daily reward, the tutorial, the count of played minutes and the
 * search for the town's views. A test usually sets Data first, then calls SetModels to wire the
 * model, and only then triggers the behaviour, because OnLoaded and the focus handler build on
 * that wiring. Neighbours are checked through the journal, while application events are collected
 * in a list of their own. Time comes from a settable clock and random draws from a script, so
 * limits can be tested exactly.
 */
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Progress;
using Keepwright.Screens;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Tests.State;

[Collection(EngineStatics.NAME)]
public class GameModelSessionTests : GameModelFixture
{
    private readonly FakeScreens _screens;
    /// <summary>
    /// Reports raised through the static event provider land here with their arguments, apart from
    /// the journal, because they do not pass through a fake neighbour.
    /// </summary>
    private readonly List<(Enum Event, object[] Args)> _events = new();

    public GameModelSessionTests()
    {
        _screens = new FakeScreens(J);
        Gui.Screens.Add(_screens);
        // The provider is static, so handlers left by an earlier test are removed before this test
        // adds its own; Dispose removes this one in turn.
        AppEventsProvider.Reset();
        AppEventsProvider.Action += (e, args) => _events.Add((e, args));
    }

    public override void Dispose()
    {
        AppEventsProvider.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Writing the first-session key makes the next load count as a later session; without it the
    /// model treats the player as new.
    /// </summary>
    private void MarkLaterSession() => Store.SetString(GameSave.FIRST_SESSION, "yep");

    [Fact]
    public void PostLoadSequenceRunsItsStepsInOrder()
    {
        MarkLaterSession();
        // The flags mix one that must survive loading with three that must be cleared: a load in
        // progress and the two marks of a boss fight.
        Data.Flags = MetaFlag.TutorialFinished | MetaFlag.Loading | MetaFlag.BossFightStarted | MetaFlag.BossFightFinished;
        Data.CurrentSession = 4;
        Data.Scores = 7;
        // The buying mode is a choice for one session, so loading has to bring it back to X1.
        Game.IncreaseType = IncreaseTypes.Max;
        Game.SetModels();
        J.Clear();

        Game.OnLoaded();

        // The filter also names the tutorial, the crown and the camera, which do not appear: the
        // return dialog takes the tutorial's place, and a first activation neither switches crowns
        // nor moves the camera.
        Assert.Equal("hud open|music Meta True 0|worker views|return dialog|score 7 PlayerRating|building views on"
            + "|store False|worker list|building list", Journal("hud", "music", "worker", "return", "score", "building", "store",
                "tutorial", "crown", "camera"));
        Assert.Equal(5, Data.CurrentSession);
        Assert.Equal(IncreaseTypes.X1, Game.IncreaseType);
        Assert.Equal(MetaFlag.TutorialFinished, Data.Flags);
        Assert.True(Game.IsActive);
    }

    [Theory]
    [InlineData(false, true, "tutorial 0")]
    [InlineData(false, false, "tutorial 0")]
    [InlineData(true, false, "tutorial 0")]
    [InlineData(true, true, "return dialog")]
    public void OnlyALaterSessionAfterTheTutorialOpensTheReturnDialog(bool laterSession, bool tutorialFinished, string expected)
    {
        // The two conditions are set independently, so the four cases cover each combination and
        // only the last one, with both true, leads to the dialog.
        if (laterSession) MarkLaterSession();
        if (tutorialFinished) Data.Flags |= MetaFlag.TutorialFinished;
        Game.SetModels();

        Game.OnLoaded();

        Assert.Equal(expected, Journal("tutorial", "return"));
    }

    [Fact]
    public void WithoutTheDialogScreenTheReturnGoesOnToTheDailyReward()
    {
        // With no dialog to open, waiting for its close would halt the sequence. The model moves
        // on to the daily reward, which is not available here, and so ends at the tutorial.
        Gui.Screens.Clear();
        MarkLaterSession();
        Data.Flags |= MetaFlag.TutorialFinished;
        Game.SetModels();

        Game.OnLoaded();

        Assert.Equal("tutorial 0", Journal("tutorial", "return"));
    }

    [Fact]
    public void AStepThatThrowsLeavesTheLaterStepsAndClearsLoading()
    {
        // Taking the fake HUD out of the GUI keeps a lookup from returning it in place of the one
        // that throws when opened.
        Gui.Hud = null;
        Game.MetaHud = new ThrowingHud();
        Data.Flags = MetaFlag.Loading;
        Game.SetModels();

        Game.OnLoaded();

        // The building list is one of the last steps, so finding it shows that the failure did not
        // stop the sequence. Just one error is expected, and the loading flag must be gone, since
        // the model stays paused while it is set.
        Assert.Contains("building list", J);
        Assert.False(Game.HasFlag(MetaFlag.Loading));
        Assert.Equal(1, Log.Count(LogLevel.Error));
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(12, "score 12 PlayerRating")]
    public void TheRatingIsSubmittedAsStoredOrComputedFromTheTown(int scores, string expected)
    {
        // A stored score is submitted as it stands, here 12. With 0 stored, the rating is worked
        // out from the town instead.
        Data.Scores = scores;
        Game.SetModels();

        Game.OnLoaded();

        // act 1 with nothing built rates 0: nothing is submitted
        Assert.Equal(expected, Journal("score"));
    }

    // seconds away (negative: the clock was set back), whether the emulated loading shows
    [Theory]
    [InlineData(44.9, false)]
    [InlineData(45.0, true)]
    [InlineData(60.0, true)]
    [InlineData(-30.0, false)]
    public void TheReturnCreditsTheTimeAwayOnceAndEmulatesLoadingFrom45Seconds(double away, bool emulated)
    {
        Data.Flags |= MetaFlag.TutorialFinished;
        Game.SetModels();

        Game.OnApplicationFocusChanged(false);
        Assert.True(Game.IsInBackground);
        // The clock moves only between loss and return, so the difference is exactly the time
        // away. At 44.9 seconds no loading is shown, at 45.0 it is; with the clock set back by 30
        // seconds the offline step still runs, but without the loading.
        Clock.SetUtc(START_UTC.AddSeconds(away));
        Game.OnApplicationFocusChanged(true);
        // The second gain has no loss before it and must change nothing, otherwise the same
        // absence would be credited twice.
        Game.OnApplicationFocusChanged(true);

        Assert.Equal(emulated ? "emulate 1|offline" : "offline", Journal("emulate", "offline"));
        Assert.False(Game.IsInBackground);
        // The recorded time stays that of the loss, not of the return.
        Assert.Equal(START_UTC, SaveDates.ToUtc(Game.WentBackgroundTime));
    }

    [Fact]
    public void LeavingTheGameGrantsQueuedMilestoneRewardsBeforeItSaves()
    {
        Data.Flags |= MetaFlag.TutorialFinished;
        Game.SetModels();
        J.Clear();

        // A loss of focus alone must trigger the flush; no return follows in this test, just as
        // when the player closes the game.
        Game.OnApplicationFocusChanged(false);

        // the background save may be the last one of the run: nothing queued may be lost
        Assert.Equal("flush rewards", Journal("flush"));
    }

    [Theory]
    [InlineData(false, "offline")]
    [InlineData(true, "")]
    public void ASecondLossWithTheLoadingScreenClosedCountsAsAReturn(bool loadingOpen, string expected)
    {
        Data.Flags |= MetaFlag.TutorialFinished;
        Game.SetModels();
        // The loading screen decides how a second loss is read. Closed, it is treated as the
        // missing return: offline time is credited and the background state ends. Open, the model
        // stays in the background and credits nothing.
        Gui.Loading.IsOpened = loadingOpen;

        Game.OnApplicationFocusChanged(false);
        Game.OnApplicationFocusChanged(false);

        Assert.Equal(expected, Journal("offline"));
        Assert.Equal(loadingOpen, Game.IsInBackground);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void FocusIsIgnoredBeforeWiringAndBeforeTheTutorialIsFinished(bool wired, bool tutorialFinished)
    {
        // Each case leaves out one of the two conditions, so either one alone must be enough to
        // ignore focus.
        if (tutorialFinished) Data.Flags |= MetaFlag.TutorialFinished;
        if (wired) Game.SetModels();
        GameSave.LoadIntoModels(() => { }, resetSave: true);
        // The count is taken after loading, so only writes caused by the focus changes can raise
        // it.
        int writes = Store.WriteCount;

        Game.OnApplicationFocusChanged(false);
        // Five minutes is far beyond the 45 seconds that would bring up the emulated loading, so
        // an empty journal cannot be put down to a short absence.
        Clock.SetUtc(START_UTC.AddMinutes(5));
        Game.OnApplicationFocusChanged(true);

        Assert.False(Game.IsInBackground);
        Assert.Equal("", Journal("offline", "emulate"));
        Assert.Equal(writes, Store.WriteCount);
    }

    [Fact]
    public void ALossWritesTheDocumentOnce()
    {
        Data.Flags |= MetaFlag.TutorialFinished;
        Game.SetModels();
        GameSave.LoadIntoModels(() => { }, resetSave: true);
        int writes = Store.WriteCount;
        // The open loading screen keeps the second loss from being read as a return, so the model
        // meets two losses in a row and must write for the first one only.
        Gui.Loading.IsOpened = true;

        Game.OnApplicationFocusChanged(false);
        Clock.SetUtc(START_UTC.AddSeconds(10));
        Game.OnApplicationFocusChanged(false);

        Assert.Equal(writes + 1, Store.WriteCount);
        Assert.True(Store.Saved.ContainsKey(GameSave.META_KEY_NEW));
    }

    [Theory]
    [InlineData(true, "emulate 1")]
    [InlineData(false, "")]
    public void EmulatedLoadingOnlyWhenTheLoadingScreenIsClosed(bool closed, string expected)
    {
        // An open loading screen already covers the view, so the request is dropped instead of
        // being shown twice.
        Gui.Loading.IsOpened = !closed;
        Game.EmulateLoading();
        Assert.Equal(expected, Journal("emulate"));
    }

    // act, event running, scripted draw, energy, message timer, what is shown
    [Theory]
    [InlineData(2, false, 0, 10, 500f, "tutorial 0|quest list")]
    [InlineData(3, false, 0, 5, 179.9f, "tutorial 0|quest list")]
    [InlineData(3, false, 0, 5, 180f, "tip Battle|quest list")]
    [InlineData(3, false, 0, 4, 180f, "tutorial 0|quest list")]
    [InlineData(3, true, 2, 0, 180f, "tip Event|quest list")]
    [InlineData(3, true, 1, 5, 180f, "tip Battle|quest list")]
    [InlineData(3, true, 1, 0, 180f, "tutorial 0|quest list")]
    public void TheReminderTipDecision(int act, bool eventRuns, int draw, int energy, float messageTimer, string expected)
    {
        // A tip needs act 3 or later and a message timer of at least 180: 179.9 is too early. The
        // battle tip also needs 5 energy, so 4 falls through to the tutorial. While an event runs,
        // a draw of 2 shows the event tip even with no energy, whereas a draw of 1 chooses the
        // battle tip and its energy rule applies. The quest list is filled whichever way it goes.
        Data.CurrentAct = act;
        Data.MessageTimer = messageTimer;
        Data.Currencies.Add(new Currency(CurrencyTypes.Energy, energy));
        if (eventRuns) Events.Current = new EventModel(new EventData(1));
        Game.SetModels();
        // The generator is static, so the old one is put back in a finally block; otherwise a
        // failure would leave the script in place for later tests.
        var generator = Keepwright.Core.Random.Generator;
        Keepwright.Core.Random.Generator = new ScriptedRandom(draw);
        try
        {
            Game.OpenDailyReward();
        }
        finally
        {
            Keepwright.Core.Random.Generator = generator;
        }

        Assert.Equal(expected, Journal("tutorial", "tip", "quest"));
        bool tipShown = expected.StartsWith("tip");
        // Showing a tip restarts the timer at 0, which spaces the tips out. When none is shown the
        // timer keeps its value.
        Assert.Equal(tipShown ? 0f : messageTimer, Data.MessageTimer);
        if (!tipShown) return;
        // the tip's close starts the tutorial
        Tutorial.TipAction!();
        Assert.EndsWith("tutorial 0", Journal("tutorial", "tip", "quest"));
    }

    // due, unlocked, what comes
    [Theory]
    [InlineData(true, true, "daily reward")]
    [InlineData(true, false, "tutorial 0")]
    [InlineData(false, true, "tutorial 0")]
    public void TheDailyRewardOpensWhenDueAndUnlocked(bool due, bool unlocked, string expected)
    {
        // The date lies one second before or after the present, close to the limit on both sides.
        Data.NextDailyRewardDate = SaveDates.Now.AddSeconds(due ? -1 : 1);
        if (unlocked) Data.Flags |= MetaFlag.DailyRewardIsOpened;
        Game.SetModels();

        Game.OpenDailyReward();

        Assert.Equal(expected, Journal("daily", "tutorial"));
    }

    /// <summary>
    /// The second call must do nothing, so a single entry is expected. It carries the stored step
    /// 42, which shows that the tutorial resumes and does not start from 0.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void TheTutorialStartsOncePerLaunchAndFromAct3OpensTheEvents(int act, bool eventsOpened)
    {
        Data.CurrentAct = act;
        Data.TutorialStep = 42;
        Game.SetModels();

        Game.StarTutorial();
        Game.StarTutorial();

        Assert.Equal("tutorial 42", Journal("tutorial"));
        Assert.Equal(eventsOpened, Game.HasFlag(MetaFlag.EventsIsOpened));
    }

    // timer before, the next day report already due, last minute, rated, events raised, rate window
    [Theory]
    [InlineData(58, false, 5, false, "Timer 59 3", false)]
    [InlineData(59, false, 5, false, "Timer 60 3", false)]
    [InlineData(60, false, 5, false, "", false)]
    [InlineData(60, true, 5, false, "Timer24 2 61 3", true)]
    [InlineData(60, true, 4, false, "Timer24 2 61 3", false)]
    [InlineData(60, true, 5, true, "Timer24 2 61 3", false)]
    public void PlayedMinutes(int timer, bool dayDue, int lastMinute, bool rated, string raised, bool rateWindow)
    {
        // The call adds one minute first, and the rest is decided on the new value. 58 becomes 59
        // and is reported with session 3. 60 becomes 61, beyond the minutes reported one by one,
        // so only a due day report is raised.
        Data.Timer = timer;
        Data.CurrentSession = 3;
        // Two and a half days back is reported as 2, since only whole days count.
        Data.FirstSessionDailyTimer = SaveDates.Now.AddDays(-2.5);
        Data.NextDailyTimer = SaveDates.Now.AddMinutes(dayDue ? -1 : 1);
        if (rated) Store.SetString(GameModel.IS_APP_RATED_KEY, "");
        var before = Data.NextDailyTimer;

        Game.IncreaseTimerValue(lastMinute);

        Assert.Equal(timer + 1, Data.Timer);
        Assert.Equal(raised, string.Join("|", _events.Select(e => $"{e.Event} {string.Join(" ", e.Args)}")));
        // The rating window opens only together with a day report, when the last minute is 5 and
        // the app has not been rated.
        Assert.Equal(rateWindow, Game.HasFlag(MetaFlag.ShowRateWindow));
        // The next report date moves in two cases: when the timer reaches exactly 60, and when a
        // day report has just been raised. Otherwise it must stay as it was.
        bool moved = timer + 1 == 60 || raised.StartsWith("Timer24");
        Assert.Equal(moved ? SaveDates.Now.AddMinutes(Global.DailyDelay) : before, Data.NextDailyTimer);
    }

    // the whole days count elapsed time: 47.5 hours across the spring change is one day, 48.5 across the autumn one two
    [Theory]
    [InlineData("2024-03-30T12:00:00", "2024-04-01T12:30:00", 1)]
    [InlineData("2024-10-26T12:00:00", "2024-10-28T11:30:00", 2)]
    public void TheDayReportCountsWholeDaysAcrossADaylightSavingChange(string first, string now, int days)
    {
        // In spring, 12:00 on 30 March is 11:00 UTC and 12:30 on 1 April is 10:30 UTC, which is
        // 47.5 hours or one whole day. In autumn the two moments are 10:00 and 10:30 UTC two days
        // apart, 48.5 hours. Subtracting local times would swap the two answers.
        var zone = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");
        Clock.SetZone(zone);
        var local = DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        Clock.SetUtc(TimeZoneInfo.ConvertTimeToUtc(local, zone));
        // Starting at 61 keeps the minute report out, so the day report is the only event that can
        // come.
        Data.Timer = 61;
        Data.FirstSessionDailyTimer = DateTime.Parse(first, System.Globalization.CultureInfo.InvariantCulture);
        Data.NextDailyTimer = local.AddMinutes(-1);

        Game.IncreaseTimerValue(1);

        var (e, args) = Assert.Single(_events);
        Assert.Equal(MetaEvents.Timer24, e);
        Assert.Equal(days, args[0]);
    }

    [Fact]
    public void ALanguageChangeAppliesTheLanguageThenRelocalizesTheScreens()
    {
        var before = Localization.CurrentLanguage;
        try
        {
            // The language is raised through the options screen's event, not set on the model, so
            // this also covers the subscription. The language is static and is restored in the
            // finally block.
            OptionsGUI.RaiseLanguageChanged(Language.En);
            Assert.Equal(Language.En, Localization.CurrentLanguage);
            Assert.Contains("localize", J);
        }
        finally
        {
            Localization.ApplyLanguage(before);
        }
    }

    [Fact]
    public void TheTownViewsAreFoundBelowTheSceneRoot()
    {
        var root = new SceneObject("Meta");
        var map = new SceneObject("Map", parent: root).AddComponent(new MapView());
        var buildings = new SceneObject("Buildings", parent: root).AddComponent(new BuildingViews());
        // The workers sit two levels down, below the buildings, and their object is switched off.
        // The search therefore has to go deeper than direct children and include inactive objects.
        var workers = new SceneObject("Workers", parent: buildings.SceneObject).AddComponent(new WorkerViews());
        workers.SceneObject.SetActive(false);

        Game.FindViews(root.Transform);

        Assert.Same(root.Transform, Game.ViewRoot);
        Assert.Same(map, Game.MapViewContainer);
        Assert.Same(buildings.Transform, Game.ViewBuildings);
        Assert.Same(workers, Game.WorkerViewContainer);
        Assert.Same(workers.Transform, Game.ViewWorkers);

        // A null root is accepted and clears the stored root instead of throwing.
        Game.FindViews(null);
        Assert.Null(Game.ViewRoot);
    }

    [Theory]
    [InlineData(MetaFlag.None, 1)]
    [InlineData(MetaFlag.Loading, 0)]
    [InlineData(MetaFlag.Background, 0)]
    [InlineData(MetaFlag.CalculatingOffline, 0)]
    [InlineData(MetaFlag.TutorialFinished, 1)]
    public void TheModelPausesWhileLoadingInTheBackgroundOrCalculating(MetaFlag flags, int updates)
    {
        // A component that counts its updates shows whether the model passes the frame on.
        // Loading, background and offline calculation each stop it alone; a finished tutorial does
        // not.
        var counter = Game.AddComponent(new CountingComponent());
        Data.Flags = flags;
        Game.Update(0.1f);
        Assert.Equal(updates, counter.Updates);
    }

    [Fact]
    public void StartFillsTheMapOfTheCurrentAct()
    {
        Data.CurrentAct = 2;
        // SetModels is not called in this test, so filling the map does not depend on the wiring.
        Game.Start();
        Assert.Equal("map 2", Journal("map"));
    }

    private sealed class CountingComponent : BaseComponent
    {
        public int Updates;
        public override void Update(float deltaTime) => Updates++;
    }

    private sealed class MapView : Component, IMapViewContainer
    {
        public void FillMap(int id) { }
    }

    private sealed class BuildingViews : Component, IBuildingViewContainer;

    private sealed class WorkerViews : Component, IWorkerViewContainer;

    /// <summary>
    /// Only Open throws; the other members do nothing, so the HUD can be wired normally and fails
    /// at just the step under test.
    /// </summary>
    private sealed class ThrowingHud : IMetaHud
    {
        public void RedrawCurrency(CurrencyTypes type, bool animated) { }
        public void RedrawBadgeNotification(BadgeNotificationType type, int count) { }
        public bool IsOpened => false;
        public void Open() => throw new InvalidOperationException("broken HUD");
        public void RedrawEpisode() { }
        public void HideItems(params MetaHudItem[] items) { }
        public void ShowItems(params MetaHudItem[] items) { }
        public void LockItems() { }
        public void UnlockItems() { }
        public void HideEventItems() { }
        public void UnlockHudBottomButton(MetaHudItem button) { }
        public void ShowDoubleIncomeButton() { }
        public SceneObject SceneObject { get; } = new("HUD");
    }
}
