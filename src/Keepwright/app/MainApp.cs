using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Tweening;
using Keepwright.Gui;
using Keepwright.State;

namespace Keepwright.App;

/// <summary>
/// The application driver: boots once every scene is in, then owns the frame. While the loader runs
/// it is the only thing updated; afterwards the frame runs its five steps, each guarded so that one
/// failing step cannot cut the others short.
/// </summary>
public sealed class MainApp : BaseBehaviour
{
    public static MainApp? Instance { get; private set; }

    /// <summary>Makes the loader the boot starts (tests put a loader of their own in its place).</summary>
    public static Func<LoaderModel> CreateLoader { get; set; } = () => new LoaderModel();

    private bool _started;
    private LoaderModel? _loader;
    private bool _hasFocus = true;

    public bool IsStarted => _started;
    public LoaderModel? Loader => _loader;

    protected override void OnCreated()
    {
        Instance = this;
        Application.FocusChanged += OnApplicationFocus;
        Application.QuitRequested += OnApplicationQuit;
    }

    protected override void OnDestroyed()
    {
        if (Instance != this) return;
        Unsubscribe();
        Instance = null;
    }

    private void Unsubscribe()
    {
        Application.FocusChanged -= OnApplicationFocus;
        Application.QuitRequested -= OnApplicationQuit;
    }

    /// <summary>The one-time boot: the developer log, the frame rate, the loader.</summary>
    public void OnScenesLoaded()
    {
        if (_started) return;
        ErrorGuard.Run("MainApp: DevToolsModel", () =>
        {
            var devTools = new DevToolsModel();
            if (ModelManager.Add(devTools, false) != null) devTools.Start();
        });
        Time.TargetFrameRate = 60;
        // the desktop has no screen sleep to switch off
        SceneObject.SetActive(true);
        _loader = CreateLoader();
        if (ModelManager.Add(_loader, false) == null) _loader = ModelManager.Get<LoaderModel>() ?? _loader;
        _started = true;
        ErrorGuard.Run("MainApp: LoaderModel.Start", _loader.Start);
    }

    /// <summary>The frame, called by the host with the frame's scaled delta.</summary>
    public override void UpdateMe(float deltaTime)
    {
        if (!_started || _loader == null) return;
        // panels follow the safe area from the loading screen on
        ErrorGuard.Run("MainApp: SafeArea.RefreshAll", SafeArea.RefreshAll);
        if (_loader.State != LoaderState.Finished)
        {
            ErrorGuard.Run("MainApp: LoaderModel.Update", deltaTime, _loader.Update);
            return;
        }
        ErrorGuard.Run("MainApp: tweens", deltaTime, d => TweenChannel.Manual.Update(d, Time.UnscaledDeltaTime));
        ErrorGuard.Run("MainApp: GameGUI.UpdateMe", deltaTime, GameGUI.UpdateMe);
        ErrorGuard.Run("MainApp: GameInput.Update", deltaTime, GameInput.Update);
        ErrorGuard.Run("MainApp: ModelManager.Update", deltaTime, ModelManager.Update);
        ErrorGuard.Run("MainApp: DevKeys.Update", DevKeys.Update);
        ErrorGuard.Run("MainApp: GameSave.Update", deltaTime, GameSave.Update);
    }

    /// <summary>Forwards a real change of focus to the game model, so that one absence is credited once.</summary>
    public void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus == _hasFocus) return;
        _hasFocus = hasFocus;
        var gameModel = ModelManager.Get<GameModel>();
        if (gameModel == null) return;
        ErrorGuard.Run("MainApp: GameModel.OnApplicationFocusChanged", hasFocus, gameModel.OnApplicationFocusChanged);
    }

    /// <summary>
    /// Saves at quit, but only once loading has finished (before that the models do not hold the save
    /// yet) and not from the background, where the document was written when the game left.
    /// </summary>
    public void OnApplicationQuit()
    {
        if (_loader?.State != LoaderState.Finished) return;
        bool inBackground = !_hasFocus || (ModelManager.Get<GameModel>()?.IsInBackground ?? false);
        if (!inBackground) ErrorGuard.Run("MainApp: GameModel.FlushPendingRewards", () => ModelManager.Get<GameModel>()?.FlushPendingRewards());
        ErrorGuard.Run("MainApp: GameSave.OnApplicationQuit", () => GameSave.OnApplicationQuit(inBackground));
    }

    public static void ResetForTests()
    {
        Instance?.Unsubscribe();
        Instance = null;
        CreateLoader = () => new LoaderModel();
    }
}
