using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Gui;
using Keepwright.Progress;
using Keepwright.Services;
using Keepwright.State.Balance;

namespace Keepwright.State;

// What the loader and the driver need of the game model's session: the wiring, the new game, the
// post-load sequence and leaving and returning to the game.
public partial class GameModel
{
    /// <summary>From this many seconds away the return shows an emulated loading.</summary>
    public const float MIN_OFFLINE_TIME = 45f;

    private LoaderModel? _loader;
    private bool _modelsSet;
    private bool _tutorialStarted;
    private bool _runningInBackground;
    private DateTime _wentBackgroundTime;

    /// <summary>The town is shown and running; false until the post-load sequence.</summary>
    public bool IsActive { get; private set; }

    /// <summary>The game lost focus and has not returned yet.</summary>
    public bool IsInBackground => _runningInBackground;

    /// <summary>When the game last lost focus (local time).</summary>
    public DateTime WentBackgroundTime => _wentBackgroundTime;

    /// <summary>Caches the other models; the first step of loading the save.</summary>
    public virtual void SetModels()
    {
        _loader = ModelManager.Get<LoaderModel>();
        _gameData = ModelManager.Get<GameData>();
        _badgesModel = ModelManager.Get<BadgesModel>();
        _modelsSet = true;
    }

    /// <summary>
    /// A new game: every flag cleared, the calendar restarted, the wallet and the containers emptied and
    /// refilled from the design data. The stored keys are the save's business (the terms acceptance and
    /// the player's settings survive).
    /// </summary>
    public virtual void Reset()
    {
        var data = Data;
        // one change of every flag set now; with none set it is announced as None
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

        var buildings = ModelManager.Get<BuildingContainer>();
        var offers = ModelManager.Get<OfferContainer>();
        var talents = ModelManager.Get<TalentContainer>();
        buildings?.Clear();
        ModelManager.Get<WorkerContainer>()?.Clear();
        ModelManager.Get<BoostContainer>()?.Clear();
        offers?.Clear();
        talents?.Clear();
        ModelManager.Get<MailboxContainer>()?.Clear();
        ModelManager.Get<Battle.EventContainer>()?.Clear();

        var global = GameBalance.Global;
        if (global?.GetActData(1) is { } act) data.Currencies.Add(new Currency(act.CurrencyType, act.CurrencyValue));
        if (GameBalance.Buildings is { } rows && buildings != null)
            foreach (var row in rows.Values) buildings.All.Add(new BuildingModel(row.Type));
        if (global != null)
        {
            if (offers != null) foreach (var row in global.Offers) offers.AddOffer(new OfferModel(row));
            if (talents != null) foreach (var row in global.Talents) talents.AddTalentModel(new TalentModel(row.Type));
        }
    }

    /// <summary>The post-load sequence, once per launch after the loader closed the loading screen.</summary>
    public virtual void OnLoaded()
    {
        var data = Data;
        data.CurrentSession++;
        IncreaseType = IncreaseTypes.X1;
        ClearFlag(MetaFlag.BossFightStarted);
        ClearFlag(MetaFlag.BossFightFinished);
        var hud = GameGUI.Get<MetaHUD>();
        if (hud != null && !hud.IsOpened) hud.Open();
        SoundManager.Instance?.PlayMusic(GameResources.GetAudioClip(MusicTypes.Meta), true, 0f);
        StarTutorial();
        if (data.Scores != 0) ModelManager.Get<GameServicesModel>()?.SubmitScore(data.Scores, ScoresType.PlayerRating);
        ActivateGameModel(false);
        Badges?.UpdateBadgeCounts(BadgeNotificationType.None);
        ClearFlag(MetaFlag.Loading);
    }

    /// <summary>Starts the tutorial at the saved step, once per launch.</summary>
    public virtual void StarTutorial()
    {
        if (_tutorialStarted) return;
        _tutorialStarted = true;
        var data = Data;
        if (data.CurrentAct > 2 && !data.HasFlag(MetaFlag.EventsIsOpened)) SetFlag(MetaFlag.EventsIsOpened);
        ModelManager.Get<TutorialModel>()?.Start(data.TutorialStep);
    }

    public virtual void ActivateGameModel(bool loadMetaViews)
    {
        IsActive = true;
        if (loadMetaViews)
        {
            var ads = ModelManager.Get<AdsModel>();
            ads?.ShowCrown(true);
            ads?.ShowEventCrown(false);
        }
    }

    public virtual void DeactivateGameModel() => IsActive = false;

    /// <summary>
    /// Leaving and returning. Nothing before the models are wired, nor before the tutorial is finished.
    /// A second loss while the loading screen is closed counts as a return.
    /// </summary>
    public virtual void OnApplicationFocusChanged(bool active)
    {
        if (!_modelsSet || _gameData == null || !_gameData.HasFlag(MetaFlag.TutorialFinished)) return;
        if (!active)
        {
            if (!_runningInBackground)
            {
                _runningInBackground = true;
                _wentBackgroundTime = SaveDates.Now;
                return;
            }
            if (GameGUI.Get<LoadingGUI>()?.IsOpened == true) return;
        }
        else if (!_runningInBackground) return;

        _runningInBackground = false;
        if (SaveDates.SecondsBetween(_wentBackgroundTime, SaveDates.Now) >= MIN_OFFLINE_TIME) EmulateLoading();
        (_loader ?? ModelManager.Get<LoaderModel>())?.CalculateOffline();
    }

    /// <summary>Covers the recalculation with a short emulated loading, unless the loading screen is open.</summary>
    public virtual void EmulateLoading()
    {
        var loading = GameGUI.Get<LoadingGUI>();
        if (loading == null || loading.IsOpened) return;
        GameGUI.EmulateLoading(1f);
    }
}
