using System.Runtime;
using Random = Keepwright.Core.Random;
using Keepwright.Core;
using Keepwright.Battle;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.Gui;
using Keepwright.Progress;
using Keepwright.Screens;
using Keepwright.Services;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.App;

/// <summary>
/// Brings the game from an empty registry to a running town: a fixed chain of states, most of which
/// queue actions that run one per frame while a weighted bar advances. Each action runs guarded; a
/// failed one still leaves the queue, and then saving stays off for the launch.
/// </summary>
public class LoaderModel : BaseModel, ILoaderModel
{
    public const float FAST_FORWARD_DURATION = 3.0f;
    public const float FAST_FORWARD_STEP = 0.02f;
    /// <summary>Shorter spans away are not credited.</summary>
    public const float MIN_OFFLINE_TIME = 3f;

    /// <summary>Set by the command line: the loading language of this run, stored nowhere.</summary>
    public static Language? ForcedLanguage { get; set; }

    /// <summary>The composition this loader completes; set by the composition root when it makes the loader.</summary>
    public GameContext? Context { get; internal set; }

    public LoaderState State { get; private set; } = LoaderState.None;
    /// <summary>The last span away of at least 3 seconds that was credited.</summary>
    public float OfflineTime { get; private set; }
    /// <summary>The loading bar's value, 0 to 1.</summary>
    public float Progress { get; private set; }

    private readonly Dictionary<LoaderState, float> _stateWeights;
    private List<(string Name, Action Run)> _loadingActions = new();
    private LoadingGUI? _loadingGui;
    private WelcomeUI? _welcomeUI;
    private MetaDevUI? _metaDevUI;
    private float _fastForwardTime = FAST_FORWARD_DURATION;
    private float _loadingActionWeight;
    private Language _systemLanguage;
    private bool _failed;
    private bool _saveUnreadable;
    // the moment up to which the time away is credited; null until the start-up credit
    private DateTime? _creditedUntil;

    public LoaderModel()
    {
        _stateWeights = new Dictionary<LoaderState, float>
        {
            [LoaderState.Started] = 0.05f,
            [LoaderState.InitializingComponents] = 0.15f,
            [LoaderState.InitializingGameServices] = 0.10f,
            [LoaderState.LoadingSave] = 0.20f,
            [LoaderState.Calculating] = 0.25f,
            [LoaderState.Finishing] = 0.03f,
        };
    }

    private static bool _termsIsAccepted => PreferenceStore.Current.HasKey(WelcomeUI.TERMS_KEY);

    /// <summary>The language used while loading.</summary>
    public Language SystemLanguage => _systemLanguage;
    /// <summary>True once an action of this launch has failed; saving is then off.</summary>
    public bool HasFailed => _failed;
    /// <summary>Actions still queued in the current state.</summary>
    public int QueuedActions => _loadingActions.Count;

    public override void Start() => StartLoading();

    private void StartLoading()
    {
        if (State != LoaderState.None) return;
        Progress = _stateWeights[LoaderState.Started];
        // nothing here may keep the loader in None for good: a failed step is logged and loading goes on
        if (!Guard("ChooseLanguage", () => _systemLanguage = ChooseLanguage())) _systemLanguage = Language.En;
        _loadingGui = GameGUI.GetBeforeInit<LoadingGUI>();
        if (_loadingGui != null)
        {
            Guard("LoadingGUI.Open", () => _loadingGui.Open(Progress));
            Guard("LoadingGUI.SetLoadingText", () => _loadingGui.SetLoadingText(LocalizationsContainer.Get("loading", _systemLanguage)));
        }
        _metaDevUI = GameGUI.GetBeforeInit<MetaDevUI>();
#if DEV_BUILD
        if (_metaDevUI != null && _loadingGui != null) _metaDevUI.UpdateParent(_loadingGui);
#endif
        State = LoaderState.Started;
        Log.Info($"Loader: {State}");
        OnLoadingStateCompleted();
    }

    private static Language ChooseLanguage()
    {
        var language = PlayerSettings.Instance.Language;
#if FORCE_RU_LOCALIZATION
        language = Language.Ru;
#endif
#if FORCE_EN_LOCALIZATION
        language = Language.En;
#endif
        return ForcedLanguage ?? language;
    }

    /// <summary>One step: waits in None, AcceptTerms, InitializingGameServices and Finished; else one action, or the move on.</summary>
    public override void Update(float deltaTime)
    {
        switch (State)
        {
            case LoaderState.None:
            case LoaderState.AcceptTerms:
            case LoaderState.InitializingGameServices:
            case LoaderState.Finished:
                return;
        }
        if (_loadingActions.Count == 0)
        {
            OnLoadingStateCompleted();
            return;
        }
        var queue = _loadingActions;
        var (name, run) = queue[0];
        if (!Guard(name, run)) Fail(name);
        if (queue.Count > 0 && ReferenceEquals(queue, _loadingActions)) queue.RemoveAt(0);
        Progress += _loadingActionWeight;
        if (_loadingGui != null)
        {
            Guard("LoadingGUI.UpdateProgress", () => _loadingGui.UpdateProgress(Progress));
            ShowTip();
        }
    }

    // an empty list of tips shows none
    private void ShowTip()
    {
        var tips = GameBalance.Global?.LoaderText;
        if (tips == null || tips.Count == 0) return;
        var tip = Random.RandomValue(tips);
        if (tip == null) return;
        Guard("LoadingGUI.SetInfoText", () => _loadingGui!.SetInfoText(LocalizationsContainer.Get(tip.Key, _systemLanguage)));
    }

    /// <summary>Moves to the next state and runs its entry step; the completion callback of the terms and the services.</summary>
    public void OnLoadingStateCompleted()
    {
        if (State >= LoaderState.Finished) return;
        State++;
        Log.Info($"Loader: {State}");
        if (_metaDevUI != null) _metaDevUI.OtherInfo = State.ToString();
        EnterState(State);
        if (State == LoaderState.Finished) return;
        // read anew: an entry step may have moved on by itself
        _loadingActionWeight = _stateWeights.TryGetValue(State, out var weight)
            ? (_loadingActions.Count > 0 ? weight / _loadingActions.Count : weight)
            : 0f;
    }

    private void EnterState(LoaderState state)
    {
        switch (state)
        {
            case LoaderState.InitializingComponents:
                Queue(
                    ("GameBalanceContainer.Init", LoadDesignData),
                    ("TemplateRegistry.Init", () => TemplateRegistry.Init(GameTemplates.All)),
                    ("GameResources.Init", InitResources),
                    ("GameSettings.Init", GameSettings.Init),
                    ("GameCamera.Init", GameCamera.Init),
                    ("GameInput.Init", GameInput.Init),
                    ("Localization.ApplyLanguage", () => Localization.ApplyLanguage(_systemLanguage)),
                    ("SoundManager.Init", () => SoundManager.Instance?.Init()),
                    ("CreateModels", CreateModels));
                break;
            case LoaderState.AcceptTerms:
                EnterAcceptTerms();
                break;
            case LoaderState.InitializingGameServices:
                EnterGameServices();
                break;
            case LoaderState.LoadingSave:
                Guard("AnalyticsModel.InitGameVersion", () => ModelManager.Get<AnalyticsModel>()?.InitGameVersion());
                Queue(("LoadSave", LoadSave));
                break;
            case LoaderState.Calculating:
                Queue(("CalculateOffline", CalculateStartupOffline));
                break;
            case LoaderState.Finishing:
                Queue(
                    ("GameGUI.Init", GameGUI.Init),
                    ("GameSave.Save", () => GameSave.Save()),
                    ("GameInput.Start", GameInput.Start),
                    ("ModelManager.Start", ModelManager.Start),
                    ("FastForward", FastForward));
                break;
            case LoaderState.Finished:
                EnterFinished();
                break;
        }
    }

    private void Queue(params (string Name, Action Run)[] actions) => _loadingActions = new List<(string, Action)>(actions);

    // the catalogue, then every drawing the game names beyond it, so the log shows the art's cost at start
    private static void InitResources()
    {
        GameResources.Init();
        Keepwright.Core.Art.GameArt.Prepare();
    }

    protected virtual void LoadDesignData()
    {
        if (!GameBalanceContainer.Init())
            throw new InvalidOperationException(GameBalanceContainer.LoadError ?? "the design data could not be loaded");
    }

    /// <summary>Registers the game models in their fixed order, which is also the order of start and update.</summary>
    protected virtual void CreateModels() =>
        GameBoot.CreateModels(Context ?? throw new InvalidOperationException("The loader has no game context: boot through GameBoot.Compose"));

    private void EnterAcceptTerms()
    {
        if (_termsIsAccepted)
        {
            OnLoadingStateCompleted();
            return;
        }
        _welcomeUI = GameGUI.GetBeforeInit<WelcomeUI>();
        if (_welcomeUI == null)
        {
            // without the screen nobody could ever accept: go on rather than wait for good
            Log.Warning("No terms screen: loading goes on without it");
            OnLoadingStateCompleted();
            return;
        }
        if (!Guard("WelcomeUI.Open", () => _welcomeUI.Open(OnLoadingStateCompleted)) && State == LoaderState.AcceptTerms)
            OnLoadingStateCompleted();
    }

    private void EnterGameServices()
    {
        var services = ModelManager.AddIfNotExists<GameServicesModel>();
        // a model that left its initial state by itself will never call back
        if (services._state != GameServicesModel.State.WaitingForInit)
        {
            OnLoadingStateCompleted();
            return;
        }
        services._onInitialized = OnLoadingStateCompleted;
        bool ok = Guard("GameServicesModel.ChangeStateTo", () => services.ChangeStateTo(GameServicesModel.State.InitializingServicesRuntime));
        if (!ok && State == LoaderState.InitializingGameServices)
        {
            services._onInitialized = null;
            OnLoadingStateCompleted();
        }
    }

    private void LoadSave()
    {
        var gameModel = ModelManager.Get<GameModel>() ?? throw new InvalidOperationException("GameModel is not registered");
        gameModel.SetModels();
        gameModel.SetFlag(MetaFlag.Loading);
        Guard("MetaHUD.InitModels", () => GameGUI.Get<MetaHUD>()?.InitModels());
        if (!GameSave.LoadIntoModels(gameModel.Reset)) _failed = true;
        _saveUnreadable = GameSave.KeptAside;
    }

    /// <summary>
    /// The offline credit on the return from the background: the time since the game went there, or since
    /// the start-up credit when that came later. Before the start-up credit nothing: it measures from the
    /// loaded document's time, which covers this absence too.
    /// </summary>
    public void CalculateOffline()
    {
        if (_creditedUntil is not { } credited) return;
        var gameModel = ModelManager.Get<GameModel>();
        if (gameModel == null) return;
        var origin = gameModel.WentBackgroundTime;
        if (SaveDates.SecondsBetween(origin, credited) > 0) origin = credited;
        Credit(origin, atStartup: false);
    }

    /// <summary>The document is loaded into the models but its time away not yet credited: nothing may be saved.</summary>
    public bool HoldsUncreditedDocument => _creditedUntil == null && State >= LoaderState.LoadingSave && State < LoaderState.Finished;

    /// <summary>The start-up credit: the time since the loaded document was saved.</summary>
    private void CalculateStartupOffline()
    {
        _creditedUntil = SaveDates.Now;
        var loaded = GameSave.LastLoaded;
        if (loaded == null)
        {
            _fastForwardTime = 0f;
            return;
        }
        if (loaded.Time is not { } saved) return;
        Credit(GameSave.AwayFrom(saved), atStartup: true);
    }

    private void Credit(DateTime origin, bool atStartup)
    {
        var now = SaveDates.Now;
        _creditedUntil = now;
        float offline = (float)SaveDates.SecondsBetween(origin, now);
        Log.Info($"Offline time: {offline}");
        if (offline < MIN_OFFLINE_TIME) return;
        OfflineTime = offline;
        // the event income boosts as they ran before the credit counts them down
        var eventBoosts = EventIncomeBoosts();
        // buildings, then boosts, then offers
        Guard("EconomyStartup.CreditOffline", () => EconomyStartup.CreditOffline(OfflineTime));
        // at start-up the fast-forward makes up the last 3 seconds; on a return nothing follows
        float eventTime = atStartup ? offline - FAST_FORWARD_DURATION : offline;
        if (ModelManager.Get<EventContainer>() is { } events)
            Guard("EventContainer.CalculateOffline", () => events.CalculateOffline(eventTime, eventBoosts));
        if (ModelManager.Get<IdleBattleModel>() is { } idle) Guard("IdleBattleModel.CalculateOffline", () => idle.CalculateOffline(OfflineTime));
    }

    /// <summary>(seconds left, value) of every event income boost; a permanent one never ends.</summary>
    private static List<(float Left, float Value)> EventIncomeBoosts()
    {
        var result = new List<(float, float)>();
        if (ModelManager.Get<BoostContainer>() is not { } boosts) return result;
        foreach (var b in boosts.All)
            if (b != null && b.BuildingType == BuildingTypes.None && b.Type == BoostTypes.IncreaseEventIncomeValue)
                result.Add((b.IsTemporal ? b.Time : float.PositiveInfinity, b.Value));
        return result;
    }

    /// <summary>Steps the started, unfinished events by 0.02 s until the counter reaches the fast-forward time.</summary>
    private void FastForward()
    {
        if (MathF.Abs(_fastForwardTime) < 0.000001f) return;
        var events = ModelManager.Get<EventContainer>();
        if (events == null) return;
        float time = 0f;
        while (time < _fastForwardTime)
        {
            foreach (var e in events.Events.ToArray())
            {
                if (e == null || !e.Started || e.Finished) continue;
                e.FastForward();
                e.Update(FAST_FORWARD_STEP);
            }
            time += FAST_FORWARD_STEP;
        }
    }

    private void EnterFinished()
    {
        if (_loadingGui != null) Guard("LoadingGUI.Close", _loadingGui.Close);
        if (!Guard("GameModel.OnLoaded", () => ModelManager.Get<GameModel>()?.OnLoaded())) Fail("GameModel.OnLoaded");
        // the player hears of every copy the game had to set aside or mend
        var notice = Context?.SaveNotice;
        if (notice != null) Guard("SaveNotice", () =>
        {
            if (GameSave.NewTownKeptAs is { } kept) notice.Tell("save_new_town", Path.GetFileName(kept));
            else if (_saveUnreadable) notice.Tell("save_unreadable");
            if (GameSave.Repaired) notice.Tell("save_repaired");
            if ((PreferenceStore.Current as PreferenceStoreBase)?.OpenProblem != null) notice.Tell("save_moved_aside");
        });
        if (_failed) MessageContainer.ShowToast(Localization.Localized("save_disabled"));
        // the start leaves its garbage behind (painted art, parsed data, page buffers): one full collection
        // before the town's first frame, so the game does not carry it, nor pay for it later in a frame
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        Log.Info($"Managed heap after start: {GC.GetTotalMemory(false) / (1024.0 * 1024.0):0.0} MiB");
    }

    private void Fail(string action)
    {
        if (!_failed) Log.Warning($"Loading step {action} failed: progress is not saved in this launch");
        _failed = true;
        GameSave.FailStartup($"the loading step {action} failed");
    }

    private static bool Guard(string site, Action action) => ErrorGuard.Run("Loader: " + site, action);
}
