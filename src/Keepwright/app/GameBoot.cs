using Keepwright.App.Dev;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Storage;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Progress;
using Keepwright.Services;
using Keepwright.State;
using Random = Keepwright.Core.Random;

namespace Keepwright.App;

/// <summary>What a boot can be given in place of the defaults: the tests swap the loader, the store and the folder.</summary>
public sealed record GameOptions
{
    /// <summary>The player's data folder; null keeps the platform's.</summary>
    public string? DataDir { get; init; }

    /// <summary>The preference store; null opens the file store of the data folder on first use.</summary>
    public IPreferenceStore? Store { get; init; }

    /// <summary>Shifts "now" for the run, so offline time can be tried without waiting for it.</summary>
    public double ClockOffset { get; init; }

    public int? Seed { get; init; }

    /// <summary>The loading language of this run, stored nowhere.</summary>
    public Language? Language { get; init; }

    /// <summary>A scripted player consulted after each poll.</summary>
    public ScriptRunner? Script { get; init; }

    /// <summary>Makes the loader the driver starts; tests put a loader of their own in its place.</summary>
    public Func<LoaderModel>? CreateLoader { get; init; }

    /// <summary>Runs after the engine is up and before the game's templates and scenes are registered.</summary>
    public Action? BeforeScenes { get; init; }
}

/// <summary>
/// The one composition root: the save's parts, the engine host, the UI system, the templates and scenes,
/// and later, when the loader asks for them, the models in their fixed order and the links between the
/// layers. Program, the tests and the benchmarks all boot through <see cref="Compose"/>.
/// </summary>
public static class GameBoot
{
    public static GameContext Compose(IBackend backend, GameOptions options)
    {
        if (options.DataDir != null) Application.SetDataDir(options.DataDir);
        if (options.Store != null) PreferenceStore.Current = options.Store;
        // before the loader runs: nothing is loaded or saved without the save's parts
        SaveParts.Register();
        ApplyClockOffset(options.ClockOffset);
        var host = StartEngine(backend);
        if (backend.KeepsPixels) SpriteAtlas.CacheFolder = ArtCacheFolder();
        host.InputScript = options.Script;
        if (options.Seed.HasValue) Random.Seed(options.Seed.Value);
        if (options.Language != null) LoaderModel.ForcedLanguage = options.Language;

        var context = new GameContext(host, backend);
        GameSave.CannotSave = why => context.SaveNotice.Tell(CannotSaveText(why));
        // the closed launch's context must not outlive it in the save's static slot
        host.Closing += () => GameSave.CannotSave = null;
        var createLoader = options.CreateLoader ?? (() => new LoaderModel());
        MainApp.CreateLoader = () =>
        {
            var loader = createLoader();
            loader.Context = context;
            return loader;
        };
        options.BeforeScenes?.Invoke();
        GameTemplates.Register();
        GameScenes.Register();
        // the start scene is built now; the driver then brings in the others and takes over the frame
        GameScenes.LoadMain();
        host.GameUpdate = () => MainApp.Instance?.UpdateMe(Time.DeltaTime);
        return context;
    }

    /// <summary>The text that tells the player why progress cannot be saved.</summary>
    internal static string CannotSaveText(string why) => why switch
    {
        "read-only" => "save_failing_readonly",
        "full" => "save_failing_full",
        "not a file" => "save_failing_notafile",
        _ => "save_failing_error",
    };

    // the painted art is kept beside the saves: it is the player's machine's, rebuilt whenever the art changes
    private static string? ArtCacheFolder()
    {
        try { return Path.Combine(Application.PersistentDataPath, "cache"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning($"No art cache this run: {e.Message}");
            return null;
        }
    }

    /// <summary>The engine as the game runs it: the host on the backend, the screen size and the UI system.</summary>
    public static EngineHost StartEngine(IBackend backend)
    {
        var host = new EngineHost(backend);
        Screen.SetSize(backend.Width, backend.Height);
        UiSystem.Install(host);
        return host;
    }

    /// <summary>
    /// Registers the game models in their fixed order, which is also the order of start and update, hands
    /// the game model its screens, music and camera, and binds the economy to its links. A model that is
    /// already registered (a test's own) is kept.
    /// </summary>
    internal static void CreateModels(GameContext context)
    {
        var game = ModelManager.AddIfNotExists<GameModel>();
        game.Gui = new GameGuiLink();
        game.Music = new SoundManagerLink();
        game.Camera = new GameCameraLink();
        game.FindViews(GameScenesManager.GetRoot(SceneTypes.Meta));
        ModelManager.AddIfNotExists<GameData>();
        var buildings = ModelManager.AddIfNotExists<BuildingContainer>();
        var workers = ModelManager.AddIfNotExists<WorkerContainer>();
        var boosts = ModelManager.AddIfNotExists<BoostContainer>();
        var offers = ModelManager.AddIfNotExists<OfferContainer>();
        var talents = ModelManager.AddIfNotExists<TalentContainer>();
        var tutorial = ModelManager.AddIfNotExists<TutorialModel>();
        BaseButton.ButtonPressed += button => tutorial.OnButtonPressed(button.SceneObject);
        if (tutorial.Screens is NoTutorialScreens) tutorial.Screens = new TutorialScreensLink(buildings, offers);
        ModelManager.AddIfNotExists<QuestModel>();
        ModelManager.AddIfNotExists<BadgesModel>();
        ModelManager.AddIfNotExists<TimingsModel>();
        ModelManager.AddIfNotExists<AnalyticsModel>();
        var ads = ModelManager.AddIfNotExists<AdsModel>();
        ads.AdService ??= new LocalRewardedAdService(new AdVideoPanelLink());
        ads.AdWatch ??= new AdWatchPanelLink();
        ads.CrownHud ??= new CrownHudLink();
        ads.ConfirmWindow ??= new ConfirmWatchAdLink();
        ads.Bubbles ??= new ResourceBubblesLink();
        ads.Buildings ??= buildings;
        ModelManager.AddIfNotExists<MailboxContainer>();
        var services = ModelManager.AddIfNotExists<GameServicesModel>();
        var events = ModelManager.AddIfNotExists<EventContainer>();
        ads.IsEventActive ??= () => events.IsActive;
        ads.Events ??= events;
        events.Links ??= new EventScreensLink(() => ModelManager.Get<GameModel>(), workers, boosts, tutorial, services);
        var battle = ModelManager.AddIfNotExists<BattleModel>();
        battle.Screens ??= new BattleScreensLink();
        ModelManager.AddIfNotExists<IdleBattleModel>();

        var links = new EconomyLinks(
            gameModel: game,
            townUi: new TownUiLink(),
            viewFactory: new BuildingViewFactory(() => game.ViewBuildings, () => game.MapViewContainer as MapViewContainer),
            workerViews: new WorkerViewFactory(() => game.WorkerViewContainer as WorkerViewContainer, () => game.MapViewContainer as MapViewContainer),
            ads: new AdsLink(ads),
            talents: talents,
            tutorial: new TutorialLink(tutorial),
            events: new EventsLink(events));
        buildings.Bind(links);
        workers.Bind(links);
        offers.Bind(links);
        talents.Bind(links);
        context.Links = links;
    }

    /// <summary>Shifts "now" for the run, so offline time can be tried without waiting for it.</summary>
    public static void ApplyClockOffset(double seconds)
    {
        if (seconds == 0) return;
        Clock.SetOffset(TimeSpan.FromSeconds(seconds));
        Log.Warning($"The clock is shifted by {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} s for this run");
    }
}
