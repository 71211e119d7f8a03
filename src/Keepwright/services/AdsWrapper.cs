using Keepwright.Engine.Platform;
using Keepwright.State;

namespace Keepwright.Services;

/// <summary>What the ads model asks of an ad network.</summary>
public abstract class AdsWrapper
{
    public virtual void Start() { }
    public virtual void Init() { }
    public abstract void ShowRewardedVideo(Action<AdWatchType> callback);
    public abstract bool RewardVideoAvailable();

    /// <summary>Lets the network report inside the game's frame.</summary>
    public virtual void Update(float unscaledDeltaTime) { }
}

/// <summary>Drives the rewarded-video service: rewarded reports watched, closed and a failed show canceled.</summary>
public sealed class MediationAdsWrapper(IRewardedAdService service) : AdsWrapper
{
    // the callback of the last show; not cleared, so a closed after a rewarded reports again
    private Action<AdWatchType>? _rewardedEvent;

    public IRewardedAdService Service => service;

    public override void Start()
    {
        service.Opened += () => Log.Info("Rewarded video opened");
        service.Clicked += placement => Log.Info($"Rewarded video clicked: {placement}");
        service.Closed += OnClosed;
        service.AvailabilityChanged += available => Log.Info($"Rewarded video availability changed: {available}");
        service.Started += () => Log.Info("Rewarded video started");
        service.Ended += () => Log.Info("Rewarded video ended");
        service.Rewarded += OnRewarded;
        service.ShowFailed += OnShowFailed;
        service.Init();
    }

    public override void ShowRewardedVideo(Action<AdWatchType> callback)
    {
        _rewardedEvent = callback;
        service.ShowRewardedVideo();
    }

    public override bool RewardVideoAvailable() => service.IsRewardedVideoAvailable;

    public override void Update(float unscaledDeltaTime) => service.Tick(unscaledDeltaTime);

    private void OnRewarded(string name, int amount)
    {
        Log.Info($"Rewarded video rewarded: {name} {amount}");
        _rewardedEvent?.Invoke(AdWatchType.watched);
    }

    private void OnClosed()
    {
        Log.Info("Rewarded video closed");
        _rewardedEvent?.Invoke(AdWatchType.canceled);
    }

    private void OnShowFailed(int code, string description)
    {
        Log.Info($"Rewarded video show failed: {code} {description}");
        _rewardedEvent?.Invoke(AdWatchType.canceled);
    }
}
