using Keepwright.Core;
using Keepwright.State;

namespace Keepwright.Services;

/// <summary>How a shown video ended.</summary>
public enum AdWatchType
{
    Watched = 0,
    Closed = 1,
    Failed = 2,
}

/// <summary>Rewarded ads and what they pay. Until the simulated video lands no video is available.</summary>
public class AdsModel : BaseModel, IAdsModel
{
    private Action? _onRewarded;
    private AdsTypes _placement = AdsTypes.None;

    public bool IsAdInProgress { get; private set; }
    public AdsTypes Placement => _placement;

    public virtual bool IsRewardedVideoAvailable => false;

    /// <summary>
    /// Starts a rewarded video. The reward action is kept only when a video really starts, so an ad
    /// that is refused cannot pay the reward of the one already running.
    /// </summary>
    public virtual void ShowAd(AdsTypes type, Action onRewarded)
    {
        if (IsAdInProgress || !IsRewardedVideoAvailable)
        {
            var text = Localization.Localized("ads_ended");
            var toasts = ModelManager.Get<GameModel>()?.Gui.Find<IToastLayer>();
            if (toasts != null) toasts.Show(text);
            else Keepwright.Engine.Platform.Log.Info($"Toast: {text}");
            return;
        }
        _onRewarded = onRewarded;
        _placement = type;
        IsAdInProgress = true;
        ShowVideo(type);
    }

    protected virtual void ShowVideo(AdsTypes type) { }

    /// <summary>The video has ended; a watched one counts and pays once, a cancelled one keeps the action.</summary>
    public virtual void OnAdFinished(AdWatchType result)
    {
        // a late or repeated report with no video running must not pay a kept action
        if (!IsAdInProgress) return;
        IsAdInProgress = false;
        if (result != AdWatchType.Watched) return;
        IncreaseAdViews();
        var reward = _onRewarded;
        _onRewarded = null;
        reward?.Invoke();
    }

    public virtual void IncreaseAdViews() { }
    public virtual void ShowCrown(bool flag) { }
    public virtual void ShowEventCrown(bool flag) { }
    public virtual void StartDoubleIncomeTimer() { }
    public virtual void UpdateDoubleIncome(float deltaTime) { }
}
