using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.State.Balance;

namespace Keepwright.State;

// What the loader and the driver call of the game model's session: the wiring, the new game, the
// post-load sequence, the town switch and leaving and returning to the game.
public partial class GameModel
{
    /// <summary>Seconds away from which the return shows an emulated loading.</summary>
    public const float MIN_OFFLINE_TIME = 45.0f;

    private DateTime _wentBackgroundTime;
    private bool _tutorialStarted;
    private bool _runningInBackground;
    private bool _modelsSet;
    private ILoaderModel? _loader;

    /// <summary>The town is shown and running; false until the post-load sequence and while a battle or an event replaces it.</summary>
    public bool IsActive { get; private set; }

    /// <summary>The game has lost focus and not yet returned; a quit then needs no second save.</summary>
    public bool IsInBackground => _runningInBackground;

    /// <summary>When the game last lost focus (local time of the clock's zone).</summary>
    public DateTime WentBackgroundTime => _wentBackgroundTime;

    /// <summary>Caches the models and screens the session uses; the loader's first step of loading the save.</summary>
    public virtual void SetModels()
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
        _modelsSet = true;
    }

    /// <summary>
    /// A new game: the stored keys go (the terms acceptance, the player's settings and the earlier binary
    /// save stay), every flag is cleared at once, the record's dates and counters restart, the wallet
    /// holds act 1's currency, and every building, offer and talent of the design data is created anew.
    /// The session count, the tutorial step, the played minutes, the rating, the message timer and the
    /// next day report keep their values.
    /// </summary>
    public virtual void Reset()
    {
        GameSave.ClearSave();

        var data = Data;
        // one notification with every flag that was set (None when there was none)
        ClearFlag(data.Flags);

        var now = SaveDates.Now;
        data.FirstSessionDailyTimer = now;
        data.CurrentAct = 1;
        data.NextDailyRewardDate = now;
        data.DailyRewardDay = 1;
        data.NextAdRewardDate = now;
        data.AdRewardCounter = 0;

        data.Currencies.Clear();
        data.QuestsStatuses.Clear();

        var buildings = Buildings;
        var offers = FindModel<IOfferContainer>();
        var talents = _talentContainer ??= FindModel<ITalentContainer>();
        buildings?.Clear();
        Workers?.Clear();
        FindModel<IBoostContainer>()?.Clear();
        offers?.Clear();
        talents?.Clear();
        ModelManager.Get<MailboxContainer>()?.Clear();
        // the event container's own Clear keeps the timed events
        Events?.Clear();

        var global = GameBalance.Global;
        var act = global?.GetActData(1);
        if (act != null) data.Currencies.Add(new Currency(act.CurrencyType, act.CurrencyValue));
        else Log.Error("GameModel.Reset: the design data has no row for act 1; the wallet starts empty");

        if (GameBalance.Buildings is { } buildingBalance)
        {
            foreach (var row in buildingBalance.Values) buildings?.AddBuilding(row.Type);
        }
        if (global == null) return;
        foreach (var row in global.Offers) offers?.AddOffer(row);
        foreach (var row in global.Talents) talents?.AddTalent(row.Type);
    }

    /// <summary>
    /// Opens the town once loading has finished. Each step is guarded: a step that throws is logged and
    /// the later ones still run, so the Loading flag is always cleared and the town never stays frozen.
    /// </summary>
    public virtual void OnLoaded()
    {
        var data = Data;
        Step("session", () => data.CurrentSession++);
        Step("buying mode", () => IncreaseType = IncreaseTypes.X1);
        Step("boss flags", () =>
        {
            ClearFlag(MetaFlag.BossFightStarted);
            ClearFlag(MetaFlag.BossFightFinished);
        });
        Step("HUD", () =>
        {
            if (MetaHud is { IsOpened: false } hud) hud.Open();
        });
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

    /// <summary>Starts the tutorial at the saved step, once per launch; from act 3 on the events are opened first.</summary>
    public virtual void StarTutorial()
    {
        if (_tutorialStarted) return;
        _tutorialStarted = true;
        var data = Data;
        if (data.CurrentAct > 2) SetFlag(MetaFlag.EventsIsOpened);
        Tutorial?.Start(data.TutorialStep);
    }

    public virtual void ActivateGameModel(bool loadMetaViews)
    {
        IsActive = true;
        Buildings?.ActivateViews();
        if (loadMetaViews)
        {
            Ads?.ShowCrown(true);
            Ads?.ShowEventCrown(false);
        }
        if (_metaCameraPosition != Vector3.Zero) Camera.SetPosition(_metaCameraPosition);
        SetCamPosition(Data.CurrentAct);
    }

    public virtual void DeactivateGameModel()
    {
        IsActive = false;
        Buildings?.DeactivateViews();
        _metaCameraPosition = Camera.Position;
        Ads?.ShowCrown(false);
        Ads?.ShowEventCrown(true);
    }

    /// <summary>
    /// The window lost (false) or regained (true) focus. A loss marks the background and writes the
    /// document; the return credits the time away once, through the loader's offline calculation.
    /// </summary>
    public virtual void OnApplicationFocusChanged(bool active)
    {
        if (!_modelsSet || !HasFlag(MetaFlag.TutorialFinished)) return;
        if (!active)
        {
            if (!_runningInBackground)
            {
                _runningInBackground = true;
                _wentBackgroundTime = SaveDates.Now;
                FlushPendingRewards();
                GameSave.Save();
                return;
            }
            if (_loadingUI?.IsOpened == true) return;
        }
        else if (!_runningInBackground) return;
        ReturnFromBackground();
    }

    /// <summary>Queued milestone rewards are granted before a save that may be the last one of the run.</summary>
    public void FlushPendingRewards() => Buildings?.FlushPendingRewards();

    private void ReturnFromBackground()
    {
        _runningInBackground = false;
        // through UTC: a clock set back gives 0, so no emulated loading
        if (SaveDates.SecondsBetween(_wentBackgroundTime, SaveDates.Now) >= MIN_OFFLINE_TIME) EmulateLoading();
        _loader?.CalculateOffline();
    }

    /// <summary>A one-second emulated load on the loading screen, unless it is open.</summary>
    public virtual void EmulateLoading()
    {
        _loadingUI ??= Gui.Find<ILoadingGUI>();
        if (_loadingUI?.IsOpened == true) return;
        Gui.EmulateLoading(1.0f);
    }
}
