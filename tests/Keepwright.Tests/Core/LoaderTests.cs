/*
 * Runs the app loader one frame at a time and checks when each state, model, screen and save takes
 * effect. Each test starts with Launch, which gets the stored keys the run begins with, then
 * advances with Frame, Frames or RunToFinished and reads the results from Loader, ModelManager,
 * Store and Logs. Nothing moves between those calls, so frame counts such as 9, 10 or 12 are exact
 * positions in the loading sequence. Adding or removing a loading step shifts them in several
 * tests at once.
 */
using Keepwright.App;
using System.Numerics;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Tweening;
using Keepwright.Gui;
using Keepwright.Services;
using Keepwright.State;

namespace Keepwright.Tests.Core;

public sealed class LoaderTests : LoaderFixture
{
    /// <summary>
    /// Index i holds what was seen after frame i + 1, so _trace[8] is the end of frame 9.
    /// </summary>
    private readonly List<(LoaderState State, float Progress)> _trace = new();

    private void TraceFrames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Frame();
            _trace.Add((Loader.State, Loader.Progress));
        }
    }

    [Fact]
    public void WithTheTermsAcceptedTheLoaderWalksEveryStateFrameByFrameWithItsWeightedBar()
    {
        Launch(Keys(TERMS, SETTINGS));
        // Frame 20 reaches Finished, and one more frame runs before the loading screen is checked
        // to be closed.
        TraceFrames(21);

        // frame 1 loads the other scenes, boots and runs the first of the nine component actions
        Assert.Equal((LoaderState.InitializingComponents, 0.05f + 0.15f / 9), _trace[0], Close);
        // All nine actions are done: 0.05 + 9 * 0.15 / 9 = 0.20.
        Assert.Equal((LoaderState.InitializingComponents, 0.20f), _trace[8], Close);
        // the terms and the services pass within the frame that leaves the components
        Assert.Equal((LoaderState.LoadingSave, 0.20f), _trace[9], Close);
        // From here a state is first seen with the old progress and gets its own share a frame
        // later: 0.20 to 0.40 here, 0.40 to 0.65 in Calculating.
        Assert.Equal((LoaderState.LoadingSave, 0.40f), _trace[10], Close);
        Assert.Equal((LoaderState.Calculating, 0.40f), _trace[11], Close);
        Assert.Equal((LoaderState.Calculating, 0.65f), _trace[12], Close);
        Assert.Equal((LoaderState.Finishing, 0.65f), _trace[13], Close);
        // Finishing spans frames 14 to 19 and adds only 0.03; Finished leaves the bar at 0.68.
        Assert.Equal((LoaderState.Finishing, 0.68f), _trace[18], Close);
        Assert.Equal((LoaderState.Finished, 0.68f), _trace[19], Close);
        Assert.False(GameGUI.Get<LoadingGUI>()!.IsOpened);

        var logged = Logs.Messages(LogLevel.Info).Where(m => m.StartsWith("Loader: ")).ToArray();
        // The log proves that states which pass within one frame, and so never show in _trace, are
        // still entered once each and in numeric order.
        Assert.Equal(Enumerable.Range(1, 8).Select(i => "Loader: " + (LoaderState)i), logged);
        Assert.Equal(new[] { "CreateModels" }, Loader.Ran);
    }

    /// <summary>
    /// States must match exactly and progress within 0.0001, since the bar is a sum of float
    /// fractions. No hash function is given, so this comparer suits equality asserts but not hashed
    /// collections.
    /// </summary>
    private static readonly IEqualityComparer<(LoaderState, float)> Close =
        EqualityComparer<(LoaderState, float)>.Create((a, b) => a.Item1 == b.Item1 && MathF.Abs(a.Item2 - b.Item2) < 1e-4f);

    [Fact]
    public void TheLoadingScreenShowsTheBarAndTheLoadingTextOfTheForcedLanguage()
    {
        Launch(Keys(TERMS, SETTINGS), () => LoaderModel.ForcedLanguage = Language.Ru);
        // Eleven frames stop at _trace[10] of the walk above, where the bar is at 0.40 and the
        // screen is still open.
        Frames(11);
        var loading = GameGUI.Get<LoadingGUI>()!;
        Assert.True(loading.IsOpened);
        Assert.Equal(0.40f, loading.Progress, 4);
        Assert.Equal("Загрузка...", loading.LoadingText);
        Assert.False(string.IsNullOrEmpty(loading.InfoText));
        Assert.Equal(Language.Ru, Loader.SystemLanguage);
        // forced for the run, stored nowhere
        Assert.Contains("\"_language\":1", Store.GetString(PlayerSettings.PREFS_KEY));
    }

    [Fact]
    public void WithoutTheTermsTheLoaderWaitsForTheAcceptButtonAndTheNextStartSkipsTheWelcome()
    {
        // Leaving out TERMS is what makes the loader stop at AcceptTerms, on the frame after the
        // nine component actions.
        Launch(Keys(SETTINGS));
        Frames(10);
        var welcome = GameGUI.Get<WelcomeUI>()!;
        Assert.Equal(LoaderState.AcceptTerms, Loader.State);
        Assert.True(welcome.IsOpened);
        // opened initialised, without the noise of a window opened before its screens were
        Assert.DoesNotContain(Logs.Messages(LogLevel.Warning), m => m.Contains("not initialized"));
        // Waiting longer changes nothing: only the button lets the loader go on.
        Frames(30);
        Assert.Equal(LoaderState.AcceptTerms, Loader.State);

        // a tap on the accept button through the pointer
        var center = welcome._btnAccept!.RectTransform!.WorldRect.Center;
        Backend.Click(new Vector2(center.X, center.Y));
        Frames(2);
        Assert.True(Store.HasKey(WelcomeUI.TERMS_KEY));
        Assert.Equal("", Store.Saved[WelcomeUI.TERMS_KEY]);
        RunToFinished();
        Assert.False(welcome.IsOpened);

        // The relaunch finds the terms key written by the tap, so frame 10 is already at
        // LoadingSave, as in a run launched with TERMS.
        Relaunch(TimeSpan.FromMinutes(1));
        Frames(10);
        Assert.Equal(LoaderState.LoadingSave, Loader.State);
        Assert.False(GameGUI.Get<WelcomeUI>()!.IsOpened);
    }

    [Fact]
    public void ServicesAlreadyUpDoNotHoldTheLoader()
    {
        Launch(Keys(TERMS, SETTINGS));
        Frames(9); // the nine component actions have run, the models are registered
        // The state must be set between frames 9 and 10: earlier the model is not registered yet,
        // later the loader has already passed its check.
        ModelManager.Get<GameServicesModel>()!._state = GameServicesModel.State.Done;
        Frame();
        Assert.Equal(LoaderState.LoadingSave, Loader.State);
    }

    [Fact]
    public void TheFullFrameStartsTheFrameAfterFinishedAndManualTweensWaitForIt()
    {
        Launch(Keys(TERMS, SETTINGS));
        float value = 0f;
        // The tween is created during loading and must not move value before the first full frame.
        Tween.Float(() => value, v => value = v, 1f, 10f);
        var counter = ModelManager.Add(new CountingModel(), false)!;
        RunToFinished();
        Assert.Equal(0f, value);
        Assert.Equal(0, counter.Updates);
        // Models are started while loading runs, but their updates begin only with the full frame.
        Assert.Equal(1, counter.Starts);
        Frame();
        Assert.Equal(1, counter.Updates);
        Assert.True(value > 0f);
    }

    private sealed class ThrowingScreen : BaseGUI
    {
        public override void UpdateMe(float deltaTime) => throw new InvalidOperationException("broken screen");
    }

    [Fact]
    public void AStepThrowingEveryFrameLeavesTheLaterStepsRunningAndIsLoggedOnce()
    {
        Launch(Keys(TERMS, SETTINGS));
        var counter = ModelManager.Add(new CountingModel(), false)!;
        RunToFinished();
        // Registered after loading, so the exception hits the full frame and not the loader.
        GameGUI.RegisterUpdatableGUI(new Engine.Scene.SceneObject("broken").AddComponent<ThrowingScreen>());
        // A short delay makes the save timer fire within the five frames below. The key is deleted
        // next, so finding it again proves that a save ran.
        GameSave.SaveDelay = 0.05f;
        Store.DeleteKey(GameSave.META_KEY_NEW);
        Frames(5);
        Assert.Equal(5, counter.Updates);
        Assert.True(Store.HasKey(GameSave.META_KEY_NEW)); // the save timer, last in the frame, still ran
        // Five frames throw five times, but only one error is logged.
        Assert.Single(Logs.Messages(LogLevel.Error), m => m.Contains("broken screen"));
    }

    [Fact]
    public void ASecondStartAfterLoadingDoesNothing()
    {
        Launch(Keys(TERMS, SETTINGS));
        RunToFinished();
        int models = ModelManager.All.Length;
        // Both ways into loading are tried again; a repeated boot would show up as extra models or
        // a second DevToolsModel.
        Loader.Start();
        MainApp.Instance!.OnScenesLoaded();
        Assert.Equal(LoaderState.Finished, Loader.State);
        Assert.Equal(models, ModelManager.All.Length);
        Assert.Single(ModelManager.All.OfType<DevToolsModel>());
    }

    [Fact]
    public void ModelsAreRegisteredInTheFixedOrderAfterTheDeveloperLogAndTheLoader()
    {
        Launch(Keys(TERMS, SETTINGS));
        Frames(9);
        var names = ModelManager.All.Select(m => m.GetType().Name).ToArray();
        // The names are runtime types, so the loader appears as TestLoader. The comparison covers
        // the whole list: a new model has to be added here at its registration position.
        Assert.Equal(new[]
        {
            "DevToolsModel", "TestLoader", "GameModel", "GameData", "BuildingContainer", "WorkerContainer", "BoostContainer",
            "OfferContainer", "TalentContainer", "TutorialModel", "QuestModel", "BadgesModel", "TimingsModel", "AnalyticsModel",
            "AdsModel", "MailboxContainer", "GameServicesModel", "EventContainer", "BattleModel", "IdleBattleModel",
        }, names);
    }

    [Fact]
    public void TheHubListenersAreTheBuildingListThenTheQuestsThenTheAnalytics()
    {
        Launch(Keys(TERMS, SETTINGS));
        RunToFinished();
        // The delegate is reached by its non-public field name, so renaming Action makes GetField
        // return null and breaks this test.
        var field = typeof(AppEventsProvider).GetField("Action", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!;
        var listeners = ((Delegate)field.GetValue(null)!).GetInvocationList().Select(d => d.Target!.GetType().Name);
        // An invocation list keeps subscription order. Only the first three are fixed, and as
        // Select is lazy, Target is not read for later listeners.
        Assert.Equal(new[] { "BuildingListGUI", "QuestModel", "AnalyticsModel" }, listeners.Take(3));
    }

    [Fact]
    public void AThrowingActionStillLeavesTheQueueLoadingFinishesAndNothingIsWrittenAtQuitEither()
    {
        Launch(Keys(TERMS, SETTINGS), loader: () => Loader = new TestLoader { Throw = "design" });
        RunToFinished();
        // The failed loader still reaches Finished, but saving stays off, so a half-loaded session
        // cannot overwrite stored progress.
        Assert.True(Loader.HasFailed);
        Assert.Equal(new[] { "Loading failed: progress of this session is not saved" }, Toasts());
        Assert.False(GameSave.CanSave);
        Frames(300); // past several autosave periods
        Host.Shutdown();
        Assert.False(Store.Saved.ContainsKey(GameSave.META_KEY_NEW));
        Assert.Single(Logs.Messages(LogLevel.Warning), m => m.Contains("progress is not saved"));
    }

    [Fact]
    public void AQuitBeforeFinishedOrInTheBackgroundWritesNothing()
    {
        Launch(Keys(TERMS, SETTINGS));
        Frames(12); // past the save step: saving is allowed, loading is not finished
        Assert.True(GameSave.CanSave);
        MainApp.Instance!.OnApplicationQuit();
        Assert.False(Store.Saved.ContainsKey(GameSave.META_KEY_NEW));

        RunToFinished();
        // Deleting and then saving clears the key from Saved as well, so a later hit can only come
        // from the quit.
        Store.DeleteKey(GameSave.META_KEY_NEW);
        Store.Save();
        Backend.IsFocused = false;
        // A frame has to pass for the app to notice the focus change before the quit.
        Frame();
        MainApp.Instance.OnApplicationQuit();
        Assert.False(Store.Saved.ContainsKey(GameSave.META_KEY_NEW));

        // The same quit call with focus restored does write, which shows that the background alone
        // blocked it.
        Backend.IsFocused = true;
        Frame();
        MainApp.Instance.OnApplicationQuit();
        Assert.True(Store.Saved.ContainsKey(GameSave.META_KEY_NEW));
    }
}
