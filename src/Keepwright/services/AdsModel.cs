using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Services;

/// <summary>
/// The one entry point for rewarded videos: a request shows a video through the first wrapper and its
/// action runs once the video was watched to the end. Each counted view advances the ad-view cycle.
/// The model also owns the double-income timer and drives the three tap bonuses.
/// </summary>
public class AdsModel : BaseModel, IAdsModel
{
    /// <summary>The action of the running (or last) show; run and cleared by its first watched result.</summary>
    public Action? AdEvent;
    private List<AdsWrapper> _adsWrappers = new();
    private AdsTypes _adType = AdsTypes.None;
    private bool _adPressed;
    private float _doubleIncomeDelay;
    private CrownModel? _crown;
    private EventCrownModel? _eventCrown;
    private AdChestModel? _adChest;
    private GameData? _gameData;
    private GameModel? _gameModel;
    private IAdWatchRewardPanel? _adWatch;
    private IMetaHud? _metaHUD;
    private IToastLayer? _toasts;

    // every show has a number; a result carries the number of the show it answers
    private int _show;
    private bool _showPaid;

    /// <summary>The service behind the one wrapper; the composition root hands in the simulated video.</summary>
    public IRewardedAdService? AdService { get; set; }

    /// <summary>Makes the wrappers at start; tests put scripted ones in.</summary>
    public Func<IEnumerable<AdsWrapper>>? CreateWrappers { get; set; }

    /// <summary>The player is inside a timed event's map.</summary>
    public Func<bool>? IsEventActive { get; set; }

    /// <summary>The HUD's crowns, the offer window and the bubbles of the tap bonuses; null ones are looked up.</summary>
    public ICrownHud? CrownHud { get; set; }
    public IConfirmWatchAd? ConfirmWindow { get; set; }
    public IResourceBubblesContainer? Bubbles { get; set; }
    public IBuildingContainer? Buildings { get; set; }
    public IEventContainer? Events { get; set; }

    public IAdWatchRewardPanel? AdWatch { get => _adWatch; set => _adWatch = value; }
    public IMetaHud? MetaHud { get => _metaHUD; set => _metaHUD = value; }
    public IToastLayer? Toasts { get => _toasts; set => _toasts = value; }

    public bool IsAdInProgress => _adPressed;
    public AdsTypes Placement => _adType;
    public float DoubleIncomeDelay => _doubleIncomeDelay;
    public IReadOnlyList<AdsWrapper> Wrappers => _adsWrappers;

    /// <summary>Shows started, shows whose action ran, and views counted toward the cycle, in this run.</summary>
    public int ShowsStarted => _show;
    public int ShowsPaid { get; private set; }
    public int ViewsCounted { get; private set; }
    /// <summary>Cycles completed in this run (their panel pays the reward).</summary>
    public int CyclesCompleted { get; private set; }

    public CrownModel? Crown => _crown;
    public EventCrownModel? EventCrown => _eventCrown;
    public AdChestModel? AdChest => _adChest;

    public override void Start()
    {
        _adsWrappers = CreateWrappers != null
            ? new List<AdsWrapper>(CreateWrappers())
            : new List<AdsWrapper> { new MediationAdsWrapper(AdService ?? new LocalRewardedAdService(null)) };
        foreach (var wrapper in _adsWrappers) wrapper.Start();

        _gameModel = ModelManager.Get<GameModel>();
        _gameData = ModelManager.Get<GameData>();
        _metaHUD ??= _gameModel?.MetaHud;

        var hud = CrownHud ?? _metaHUD as ICrownHud;
        _crown = new CrownModel { Hud = hud, Confirm = ConfirmWindow, Bubbles = Bubbles, Buildings = Buildings };
        _crown.Start();
        _eventCrown = new EventCrownModel { Hud = hud, Confirm = ConfirmWindow, Events = Events };
        _eventCrown.Start();
        _adChest = new AdChestModel { Confirm = ConfirmWindow, Buildings = Buildings };
        _adChest.Start();
        base.Start();
    }

    public override void Update(float deltaTime)
    {
        // the simulated video counts real seconds and reports inside this frame
        foreach (var wrapper in _adsWrappers) wrapper.Update(Time.UnscaledDeltaTime);

        bool townActive = _gameModel != null && _gameModel.IsActive;
        if (townActive && _gameModel!.HasFlag(MetaFlag.CrownIsOpened)) _crown?.Update(deltaTime);
        if (townActive && _gameData != null && _gameData.CurrentAct > 2) _adChest?.Update(deltaTime);
        if (IsEventActive != null && IsEventActive()) _eventCrown?.Update(deltaTime);
        if (townActive && _gameModel!.HasFlag(MetaFlag.AdsIsUnlocked)) UpdateDoubleIncome(deltaTime);
        base.Update(deltaTime);
    }

    /// <summary>
    /// Requests a rewarded video for the placement. The action is kept only when a video starts: a request
    /// refused while one runs, or for want of a video, stores nothing and toasts.
    /// </summary>
    public virtual void ShowAd(AdsTypes type, Action action)
    {
        if (_adPressed)
        {
            Toast();
            return;
        }
        _adType = type;
        if (!RewardVideoAvailable())
        {
            _adType = AdsTypes.None;
            Toast();
            return;
        }
        AdEvent = action;
        _adPressed = true;
        ShowRewardedVideo();
    }

    public void StartDoubleIncomeTimer() => _doubleIncomeDelay = GameBalance.Global?.DoubleIncomeTimer ?? 0;

    /// <summary>The town shown or replaced: the crown follows it while one flies, and so does the map's chest.</summary>
    public void ShowCrown(bool flag)
    {
        _crown?.ActivateView(flag);
        _adChest?.ActivateView(flag);
    }

    /// <summary>Whatever its spawn state.</summary>
    public void ShowEventCrown(bool flag) => _eventCrown?.View?.SetActive(flag);

    public void HideAdChest() => _adChest?.HideChest();

    protected bool RewardVideoAvailable()
    {
        bool available = _adsWrappers.Count > 0 && _adsWrappers[0].RewardVideoAvailable();
        AppEventsProvider.TriggerEvent(MetaEvents.RewardVideoAdAvailable, _adType, available);
        return available;
    }

    protected void ShowRewardedVideo()
    {
        int show = ++_show;
        _showPaid = false;
        var placement = _adType;
        _adsWrappers[0].ShowRewardedVideo(result => OnShowResult(show, result));
        AppEventsProvider.TriggerEvent(MetaEvents.RewardVideoAdStarted, placement, true);
    }

    private void OnShowResult(int show, AdWatchType result)
    {
        if (show == _show)
        {
            AdsModelOnRewardedVideoShowed(result);
            return;
        }
        // a late report of an older show: seen, never paid
        AppEventsProvider.TriggerEvent(MetaEvents.RewardVideoAd, AdsTypes.None, result);
    }

    /// <summary>
    /// A result of the running show. The first ends the show; the first watched counts one view and runs
    /// the action once, also after a canceled that came first. Later results are only reported.
    /// </summary>
    protected void AdsModelOnRewardedVideoShowed(AdWatchType result)
    {
        AppEventsProvider.TriggerEvent(MetaEvents.RewardVideoAd, _adType, result);
        _adPressed = false;
        _adType = AdsTypes.None;
        if (result != AdWatchType.watched || _showPaid) return;
        _showPaid = true;
        ShowsPaid++;
        IncreaseAdViews();
        var action = AdEvent;
        AdEvent = null;
        action?.Invoke();
    }

    /// <summary>Counts a watched video toward the cycle and shows its place; none during the pause after a completed cycle.</summary>
    protected void IncreaseAdViews()
    {
        var data = _gameData ?? ModelManager.Get<GameData>();
        var global = GameBalance.Global;
        if (data == null || global == null) return;
        if (data.AdRewardCounter > global.MaxRewardAdViewPerDay) return;
        var now = SaveDates.Now;
        // a date set while the clock ran ahead would pause the counting for as long as it ran ahead
        var latest = now.AddMinutes(global.DailyDelay);
        if (SaveDates.ToUtc(data.NextAdRewardDate) > SaveDates.ToUtc(latest)) data.NextAdRewardDate = latest;
        if (SaveDates.ToUtc(now) < SaveDates.ToUtc(data.NextAdRewardDate)) return;
        int position = data.AdRewardCounter + 1;
        data.IncreaseAdRewardDate();
        ViewsCounted++;
        if (position >= global.MaxRewardAdViewPerDay) CyclesCompleted++;
        _adWatch?.Open(position);
    }

    /// <summary>Counts active town time down and offers the double-income button once when it runs out.</summary>
    protected void UpdateDoubleIncome(float deltaTime)
    {
        if (_doubleIncomeDelay <= 0f) return;
        _doubleIncomeDelay -= deltaTime;
        if (_doubleIncomeDelay <= 0f) (_metaHUD ?? _gameModel?.MetaHud)?.ShowDoubleIncomeButton();
    }

    private void Toast()
    {
        var text = Localization.Localized(nameof(Tokens.ads_ended));
        var toasts = _toasts ?? _gameModel?.Gui.Find<IToastLayer>();
        if (toasts != null) toasts.Show(text);
        else Log.Info($"Toast: {text}");
    }
}
