/*
 * Checks how the start scene requests the remaining scenes, records their roots and boots the app
 * once the last one is loaded. Scenes are registered as builders, requested with LoadAdditive and
 * only built by ProcessPending, so a test can look at the state between two steps. The app, the
 * scene manager, the registry and the models are static; Reset clears them around each test and
 * installs a factory for IdleLoader. The loaders collected in _loaders show how often the app
 * booted.
 */
using Keepwright.App;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using EngineScene = Keepwright.Engine.Scene.Scene;

namespace Keepwright.Tests.Core;

/// <summary>A loader that does nothing when started, so the boot can be watched on its own.</summary>
public sealed class IdleLoader : LoaderModel
{
    public int Starts;
    public override void Start() => Starts++;
}

[Collection(EngineStatics.NAME)]
public sealed class SceneManagerTests : IDisposable
{
    private readonly LogCapture _log = new();
    /// <summary>
    /// Each loader the factory made, in order; one entry means one boot.
    /// </summary>
    private readonly List<IdleLoader> _loaders = new();
    // the developer tools keep their file in the data folder
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "kw-scenes-" + Guid.NewGuid().ToString("N"));

    public SceneManagerTests()
    {
        Reset();
        Application.SetDataDir(_dataDir);
    }

    public void Dispose()
    {
        Reset();
        Application.SetDataDir(null);
        // The folder may not exist, and the DirectoryNotFoundException this raises is an
        // IOException, so it is swallowed here.
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
        _log.Dispose();
    }

    private void Reset()
    {
        // The developer tools are stopped while ModelManager can still find them; after its reset
        // further down the lookup would have nothing to return.
        ModelManager.Get<DevToolsModel>()?.Stop();
        MainApp.ResetForTests();
        GameScenesManager.ResetForTests();
        SceneRegistry.Reset();
        ModelManager.Reset();
        Application.Reset();
        // Assigned after the app's own reset, so that the reset cannot replace the test factory.
        MainApp.CreateLoader = () =>
        {
            var l = new IdleLoader();
            _loaders.Add(l);
            return l;
        };
    }

    private static void Plain(string name) => SceneRegistry.Register(name, s => s.AddRoot(new SceneObject(name + " root")));

    /// <summary>
    /// MainApp is added before GameScenesManager, so the app component already exists when the
    /// manager is created on the same object.
    /// </summary>
    private static void StartScene() => SceneRegistry.Register(GameScenesManager.MAIN_SCENE, s =>
    {
        var root = new SceneObject("Main");
        s.AddRoot(root);
        root.AddComponent<MainApp>();
        root.AddComponent<GameScenesManager>();
    });

    /// <summary>
    /// Processes the queue once. Requests made while the scene is being built stay open for a later
    /// ProcessPending, which the waiting checks rely on.
    /// </summary>
    private static void Load(string name)
    {
        SceneRegistry.LoadAdditive(name);
        SceneRegistry.ProcessPending();
    }

    [Fact]
    public void WithEveryOtherSceneLoadedTheStartSceneBootsAtOnce()
    {
        Plain(GameScenesManager.META_SCENE);
        Plain(GameScenesManager.BATTLE_SCENE);
        Load(GameScenesManager.META_SCENE);
        Load(GameScenesManager.BATTLE_SCENE);
        StartScene();
        // Load is not used here because the counter has to be attached between the request and its
        // processing.
        SceneRegistry.LoadAdditive(GameScenesManager.MAIN_SCENE);
        int notifications = 0;
        SceneRegistry.SceneLoaded += _ => notifications++;
        SceneRegistry.ProcessPending();
        Assert.True(MainApp.Instance!.IsStarted);
        Assert.False(GameScenesManager.IsWaitingForScenes);
        Assert.Equal(1, _loaders.Single().Starts);
        // The developer tools are registered ahead of the loader.
        Assert.Equal(new[] { "DevToolsModel", "IdleLoader" }, ModelManager.All.Select(m => m.GetType().Name));
        // the boot came from the creation hook; the one notification is the start scene's own
        Assert.Equal(1, notifications);
    }

    [Fact]
    public void TheOtherScenesAreRequestedOnceAndTheBootFollowsTheLastWithTheRootsRecorded()
    {
        Plain(GameScenesManager.META_SCENE);
        Plain(GameScenesManager.BATTLE_SCENE);
        StartScene();
        // After this call only the start scene is in place: its own root is recorded, the other
        // two are requested and the boot is held back. The next ProcessPending loads both and
        // releases it.
        Load(GameScenesManager.MAIN_SCENE);
        Assert.True(GameScenesManager.IsWaitingForScenes);
        Assert.False(MainApp.Instance!.IsStarted);
        Assert.Equal("Main", GameScenesManager.GetRoot(SceneTypes.Main)!.SceneObject.Name);
        SceneRegistry.ProcessPending();
        Assert.True(MainApp.Instance.IsStarted);
        Assert.Equal("Meta scene root", GameScenesManager.GetRoot(SceneTypes.Meta)!.SceneObject.Name);
        Assert.Equal("Battle scene root", GameScenesManager.GetRoot(SceneTypes.Battle)!.SceneObject.Name);
        // Three loaded scenes mean that neither of the others was requested twice.
        Assert.Equal(3, SceneRegistry.LoadedScenes.Count);
    }

    [Theory]
    [InlineData(SceneTypes.None)]
    [InlineData(SceneTypes.Main)]
    [InlineData(SceneTypes.Meta)]
    [InlineData(SceneTypes.Battle)]
    public void NoRootBeforeAnySceneHasReported(SceneTypes type) => Assert.Null(GameScenesManager.GetRoot(type));

    [Fact]
    public void ASceneOfAnotherNameRecordsNoRootAndTheFirstRootOfATypeStays()
    {
        var other = new EngineScene("Other scene");
        other.AddRoot(new SceneObject("other"));
        GameScenesManager.OnSceneLoaded(other);
        foreach (var type in Enum.GetValues<SceneTypes>()) Assert.Null(GameScenesManager.GetRoot(type));

        // The object starts inactive to show that recording a root also activates it. The second
        // SetRoot for the same type is ignored.
        var first = new SceneObject("first");
        first.SetActive(false);
        GameScenesManager.SetRoot(SceneTypes.Meta, first.Transform);
        GameScenesManager.SetRoot(SceneTypes.Meta, new SceneObject("second").Transform);
        Assert.Same(first.Transform, GameScenesManager.GetRoot(SceneTypes.Meta));
        Assert.True(first.ActiveSelf);
    }

    [Fact]
    public void ASecondBootDoesNothing()
    {
        Plain(GameScenesManager.META_SCENE);
        Plain(GameScenesManager.BATTLE_SCENE);
        StartScene();
        Load(GameScenesManager.MAIN_SCENE);
        SceneRegistry.ProcessPending();
        // Repeats the call that boots the app. The models stay at two, the developer tools and the
        // loader, and the factory is not asked again.
        MainApp.Instance!.OnScenesLoaded();
        Assert.Single(_loaders);
        Assert.Equal(2, ModelManager.All.Length);
    }

    [Fact]
    public void ASceneWithoutABuilderIsReportedOnceAndNeverRequested()
    {
        // The battle scene is left unregistered, so the set can never be complete and the app
        // keeps waiting.
        Plain(GameScenesManager.META_SCENE);
        StartScene();
        Load(GameScenesManager.MAIN_SCENE);
        SceneRegistry.ProcessPending();
        // A further check meets the same missing scene, yet the log must still hold a single error
        // for it.
        GameScenesManager.CheckLoadedScenes();
        Assert.Single(_log.Messages(LogLevel.Error), m => m.Contains(GameScenesManager.BATTLE_SCENE));
        Assert.False(MainApp.Instance!.IsStarted);
        Assert.True(GameScenesManager.IsWaitingForScenes);
    }
}
