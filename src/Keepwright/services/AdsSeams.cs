using Keepwright.State;

namespace Keepwright.Services;

// What the ads model needs of the screens; the composition root hands in the real windows.

/// <summary>The window that offers a reward for watching an ad: the crowns' and the map chest's offers.</summary>
public interface IConfirmWatchAd
{
    void Open(AdsTypes type, float param);
}

/// <summary>The panel that shows a counted view's place in the ad-view cycle.</summary>
public interface IAdWatchRewardPanel
{
    void Open(int count);
}

/// <summary>The full-window panel of the simulated video.</summary>
public interface IAdVideoPanel
{
    /// <summary>Shows the panel; <paramref name="onClose"/> runs when its close button is pressed.</summary>
    void Show(float duration, Action onClose);

    /// <summary>Seconds of the countdown left (0 once it has ended).</summary>
    void SetRemaining(float seconds);

    void Hide();
}
