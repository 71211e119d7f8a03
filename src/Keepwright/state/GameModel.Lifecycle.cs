using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Progress;
using Keepwright.Services;
using Keepwright.State.Balance;

namespace Keepwright.State;

/// <summary>The session: wiring, the post-load sequence, the daily reward and the tutorial start, leaving and returning.</summary>
public partial class GameModel
{
    /// <summary>Seconds away from which the return shows an emulated loading.</summary>
    public const float MIN_OFFLINE_TIME = 45.0f;

    /// <summary>Seconds of the message timer from which a reminder tip may be shown.</summary>
    public const int MAX_INACTION_TIME = 180;

    private const MetaFlag PAUSING_FLAGS = MetaFlag.Loading | MetaFlag.Background | MetaFlag.CalculatingOffline;

    private DateTime _wentBackgroundTime;
    private bool _tutorialStarted;
    private bool _runningInBackground;
    private bool _wired;

    private ILoadingGUI? _loadingUI;
    private IQuestsGUI? _questsUi;
    private ILoaderModel? _loader;
    private IGameServicesModel? _gameServices;
    private IWorkerContainer? _workerContainer;
    private IAdsModel? _ad;
    private IQuestModel? _questModel;
    private ITutorialModel? _tutorial;

    /// <summary>Root of the town scene; null when the scene was not there when the model was made.</summary>
    public Transform? ViewRoot { get; set; }

    /// <summary>Parent of the building and event-building views.</summary>
    public Transform? ViewBuildings { get; set; }

    /// <summary>Parent of the worker views.</summary>
    public Transform? ViewWorkers { get; set; }

    public IMapViewContainer? MapViewContainer { get; set; }

    public IWorkerViewContainer? WorkerViewContainer { get; set; }

    /// <summary>The screen registry; tests hand in their own.</summary>
    public IGameGUI Gui { get; set; } = GameGuiLink.Instance;

    public IMusicPlayer Music { get; set; } = SoundManagerLink.Instance;

    public IGameCamera Camera { get; set; } = GameCameraLink.Instance;

    /// <summary>The game has lost focus and not yet returned; a quit then needs no second save.</summary>
    public bool IsInBackground => _runningInBackground;

    /// <summary>When the game last lost focus (local time of the clock's zone).</summary>
    public DateTime WentBackgroundTime => _wentBackgroundTime;

    private IWorkerContainer? Workers => _workerContainer ??= FindModel<IWorkerContainer>();
    private ITutorialModel? Tutorial => _tutorial ??= FindModel<ITutorialModel>();
    private IQuestModel? Quests => _questModel ??= FindModel<IQuestModel>();

    /// <summary>Finds the town's views below the town scene's root; a view that is not there stays null.</summary>
    internal void FindViews(Transform? root)
    {
        ViewRoot = root;
        if (root == null) return;
        var obj = root.SceneObject;
        MapViewContainer = obj.GetComponentInChildren<IMapViewContainer>(includeInactive: true);
        ViewBuildings = obj.GetComponentInChildren<IBuildingViewContainer>(includeInactive: true)?.Transform;
        WorkerViewContainer = obj.GetComponentInChildren<IWorkerViewContainer>(includeInactive: true);
        ViewWorkers = WorkerViewContainer?.Transform;
    }

    // the scene manager records the roots; until it exists the town has no scene root
    private static Transform? MetaSceneRoot() => null;

    private void OnLanguageChanged(Language language)
    {
        Localization.ApplyLanguage(language);
        Gui.UpdateLocalization();
    }

    /// <summary>Caches the models and screens the session uses; the loader's first step of loading the save.</summary>
    public void SetModels()
    {
        _loader = FindModel<ILoaderModel>();
        _gameData = ModelManager.Get<GameData>() ?? _gameData;
        _events = FindModel<IEventContainer>();
        _buildingsContainer = FindModel<IBuildingContainer>();
        _workerContainer = FindModel<IWorkerContainer>();
        _talentContainer = FindModel<ITalentContainer>();
        _badgesModel = ModelManager.Get<BadgesModel>();
        _gameServices = FindModel<IGameServicesModel>();
        _ad = FindModel<IAdsModel>();
        _questModel = FindModel<IQuestModel>();
        _tutorial = FindModel<ITutorialModel>();

        var gui = Gui;
        _loadingUI = gui.Find<ILoadingGUI>();
        MetaHud = gui.Find<IMetaHud>() ?? MetaHud;
        EventHud = gui.Find<IEventHud>() ?? EventHud;
        _questsUi = gui.Find<IQuestsGUI>();
        EconomyLinks.GameModel = this;
        _wired = true;
    }

    public override void Start()
    {
        MapViewContainer?.FillMap(Data.CurrentAct);
        base.Start();
    }

    public override void Update(float deltaTime)
    {
        if ((Data.Flags & PAUSING_FLAGS) != 0) return;
        base.Update(deltaTime);
    }

    /// <summary>
    /// Opens the town once loading has finished. Each step is guarded: a step that throws is logged and
    /// the later ones still run, so the Loading flag is always cleared and the town never stays frozen.
    /// </summary>
    public void OnLoaded()
    {
        var data = Data;
        Step("session", () => data.CurrentSession++);
        Step("buying mode", () => IncreaseType = IncreaseTypes.X1);
        Step("boss flags", () =>
        {
            ClearFlag(MetaFlag.BossFightStarted);
            ClearFlag(MetaFlag.BossFightFinished);
        });
        Step("HUD", () => MetaHud?.Open());
        Step("music", () => Music.PlayMusic(MusicTypes.Meta, true, 0f));
        Step("worker views", () => Workers?.InitView());
        Step("return", () =>
        {
            if (!GameSave.IsFirstSession && HasFlag(MetaFlag.TutorialFinished)) OpenReturnDialog();
            else StarTutorial();
        });
        Step("rating", () =>
        {
            if (data.Scores != 0) _gameServices?.SubmitScore(data.Scores, ScoresType.PlayerRating);
            else UpdateMetaScores();
        });
        Step("town", () => ActivateGameModel(false));
        Step("lists", () =>
        {
            Gui.Find<IStoreGUI>()?.FillOffers(false);
            Gui.Find<IWorkerListGUI>()?.FillWorkers();
            Gui.Find<IBuildingListGUI>()?.FillBuildings();
        });
        Step("badges", () => Badges?.UpdateBadgeCounts(BadgeNotificationType.None));
        ClearFlag(MetaFlag.Loading);
    }

    private static void Step(string name, Action step)
    {
        try { step(); }
        catch (Exception e) when (e is not OutOfMemoryException) { ErrorGuard.Report($"GameModel.OnLoaded: {name}", e); }
    }

    // without the dialog screen the chain goes on at once, so the daily reward and the tutorial still come
    private void OpenReturnDialog()
    {
        var dialog = Gui.Find<IDialogWindowGUI>();
        if (dialog != null) dialog.OpenReturnToGameDialogWindow();
        else OpenDailyReward();
    }

    /// <summary>After the return dialog: the daily reward when it is due and unlocked, else the reminder-tip decision.</summary>
    public void OpenDailyReward()
    {
        if (Clock.UtcNow > SaveDates.ToUtc(Data.NextDailyRewardDate) && HasFlag(MetaFlag.DailyRewardIsOpened))
        {
            var window = Gui.Find<IDailyRewardsGUI>();
            if (window != null)
            {
                window.Open();
                return;
            }
        }
        ShowReminderTip();
    }

    private void ShowReminderTip()
    {
        var data = Data;
        if (data.CurrentAct >= 3)
        {
            MessageType? tip = null;
            if (Events?.GetCurrentEventModel() != null && Keepwright.Core.Random.Range(1, 3) == 2)
                tip = MessageType.Event;
            else if (GameBalance.Global is { } global && EnoughCurrency(CurrencyTypes.Energy, global.EnergyPrice))
                tip = MessageType.Battle;

            var tutorial = Tutorial;
            if (tip != null && data.MessageTimer >= MAX_INACTION_TIME && tutorial != null)
            {
                tutorial.ShowMessageTip(tip.Value, StarTutorial);
                data.SetMessageTimer(0f);
                _questsUi?.FillQuestList();
                return;
            }
        }
        StarTutorial();
        _questsUi?.FillQuestList();
    }

    /// <summary>Starts the tutorial at the saved step, once per launch; from act 3 on the events are opened first.</summary>
    public void StarTutorial()
    {
        if (_tutorialStarted) return;
        _tutorialStarted = true;
        var data = Data;
        if (data.CurrentAct > 2) SetFlag(MetaFlag.EventsIsOpened);
        Tutorial?.Start(data.TutorialStep);
    }

    /// <summary>
    /// The window lost (false) or regained (true) focus. A loss marks the background and writes the
    /// document; the return credits the time away once, through the loader's offline calculation.
    /// </summary>
    public void OnApplicationFocusChanged(bool active)
    {
        if (!_wired || !HasFlag(MetaFlag.TutorialFinished)) return;
        if (!active)
        {
            if (!_runningInBackground)
            {
                _runningInBackground = true;
                _wentBackgroundTime = SaveDates.Now;
                GameSave.Save();
                return;
            }
            if (_loadingUI?.IsOpened == true) return;
        }
        else if (!_runningInBackground) return;
        ReturnFromBackground();
    }

    private void ReturnFromBackground()
    {
        _runningInBackground = false;
        // through UTC: a clock set back gives 0, so no emulated loading
        if (SaveDates.SecondsBetween(_wentBackgroundTime, SaveDates.Now) >= MIN_OFFLINE_TIME) EmulateLoading();
        _loader?.CalculateOffline();
    }

    /// <summary>A one-second emulated load on the loading screen, unless it is open.</summary>
    public void EmulateLoading()
    {
        _loadingUI ??= Gui.Find<ILoadingGUI>();
        if (_loadingUI?.IsOpened == true) return;
        Gui.EmulateLoading(1.0f);
    }
}
