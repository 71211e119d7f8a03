using Keepwright.State;

namespace Keepwright.Services;

/// <summary>A rewarded-video ad service, as the mediation wrapper drives it.</summary>
public interface IRewardedAdService
{
    void Init();

    bool IsRewardedVideoAvailable { get; }

    void ShowRewardedVideo();

    /// <summary>Delivers what happened since the last tick; the game's frame calls it.</summary>
    void Tick(float unscaledDeltaTime);

    event Action? Opened;
    /// <summary>The placement name.</summary>
    event Action<string>? Clicked;
    event Action? Closed;
    event Action<bool>? AvailabilityChanged;
    event Action? Started;
    event Action? Ended;
    /// <summary>The reward's name and amount.</summary>
    event Action<string, int>? Rewarded;
    /// <summary>The error's code and description.</summary>
    event Action<int, string>? ShowFailed;
}

/// <summary>
/// The simulated video: a panel counts down its seconds and has a close button. The end of the countdown
/// sends rewarded, the close sends closed, so a watched video sends both and an early close only closed.
/// </summary>
public sealed class LocalRewardedAdService(IAdVideoPanel? panel, Func<AdsCheat>? mode = null) : IRewardedAdService
{
    public const float DURATION = 5f;
    public const string REWARD_NAME = "video";
    public const int SHOW_FAILED = 509;

    private readonly Func<AdsCheat> _mode = mode ?? (() => Cheats.Ads);
    private bool _showing;
    private bool _failPending;
    private bool _closePressed;
    private bool _rewarded;
    private float _remaining;

    public bool IsShowing => _showing;
    public float Remaining => _remaining;

    public event Action? Opened;
    // the simulated video has nothing to click
    public event Action<string>? Clicked { add { } remove { } }
    public event Action? Closed;
    public event Action<bool>? AvailabilityChanged;
    public event Action? Started;
    public event Action? Ended;
    public event Action<string, int>? Rewarded;
    public event Action<int, string>? ShowFailed;

    public void Init() => AvailabilityChanged?.Invoke(IsRewardedVideoAvailable);

    public bool IsRewardedVideoAvailable => _mode() != AdsCheat.Off && panel != null && !_showing;

    public void ShowRewardedVideo()
    {
        if (_showing || _failPending) return;
        if (_mode() == AdsCheat.Failing || panel == null)
        {
            // reported on the next tick, so the caller has finished its own request first
            _failPending = true;
            return;
        }
        _showing = true;
        _rewarded = false;
        _closePressed = false;
        _remaining = DURATION;
        panel.Show(DURATION, () => _closePressed = true);
        Opened?.Invoke();
        Started?.Invoke();
    }

    public void Tick(float unscaledDeltaTime)
    {
        if (_failPending)
        {
            _failPending = false;
            ShowFailed?.Invoke(SHOW_FAILED, "The video could not be shown");
            return;
        }
        if (!_showing) return;
        if (!_rewarded)
        {
            _remaining = MathF.Max(0f, _remaining - unscaledDeltaTime);
            panel?.SetRemaining(_remaining);
            if (_remaining <= 0f && !_closePressed)
            {
                _rewarded = true;
                Ended?.Invoke();
                Rewarded?.Invoke(REWARD_NAME, 1);
            }
        }
        if (!_closePressed) return;
        _closePressed = false;
        _showing = false;
        panel?.Hide();
        Closed?.Invoke();
    }

    /// <summary>The panel's close button, for the developer script and the tests.</summary>
    public void PressClose()
    {
        if (_showing) _closePressed = true;
    }
}
