namespace Keepwright.State;

// Leaving and returning to the game: losing focus marks the background and saves; the return credits
// the time away once, through the loader's offline calculation, after an emulated loading when it was long.
public partial class GameModel
{
    /// <summary>Seconds away from which the return shows an emulated loading.</summary>
    public const float MIN_OFFLINE_TIME = 45.0f;

    private DateTime _wentBackgroundTime;
    private bool _runningInBackground;

    /// <summary>The game has lost focus and not yet returned; a quit then needs no second save.</summary>
    public bool IsInBackground => _runningInBackground;

    /// <summary>When the game last lost focus (local time of the clock's zone).</summary>
    public DateTime WentBackgroundTime => _wentBackgroundTime;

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
                // the loaded document stays as stored until its time away is credited
                if (_loader?.HoldsUncreditedDocument != true) GameSave.SaveInBackground();
                return;
            }
            if (_loadingUI?.IsOpened == true) return;
        }
        else if (!_runningInBackground) return;
        ReturnFromBackground();
    }

    /// <summary>Queued milestone rewards are granted before a save that may be the last one of the run.</summary>
    public void FlushPendingRewards()
    {
        Buildings?.FlushPendingRewards();
        // a paid-for offer still in its chest would be lost with the run
        Gui.Find<IReceivingRewardsUI>()?.PayPending();
    }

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
