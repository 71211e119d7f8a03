/*
 * Drives LocalRewardedAdService through MediationAdsWrapper with scripted ticks and button
 * presses, and compares the reported results, the panel calls and the final showing state.
 */
using Keepwright.Services;
using Keepwright.State;

namespace Keepwright.Tests.Services;

public class LocalRewardedAdServiceTests
{
    private sealed class RecordingPanel : IAdVideoPanel
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// The service's close callback, null until Show; invoking it acts as the button press.
        /// </summary>
        public Action? Close;
        public void Show(float duration, Action onClose)
        {
            Calls.Add($"show {duration}");
            Close = onClose;
        }
        public void SetRemaining(float seconds) { }
        public void Hide() => Calls.Add("hide");
    }

    // steps: a number ticks that many seconds, "close" presses the panel's close button
    public static TheoryData<AdsCheat, string[], bool, string[]> Runs => new()
    {
        { AdsCheat.Normal, ["4.9"], true, [] },
        { AdsCheat.Normal, ["4.9", "0.1", "close", "0"], true, ["watched", "canceled"] },
        { AdsCheat.Normal, ["2", "close", "0", "10"], true, ["canceled"] },
        { AdsCheat.Failing, ["0"], true, ["canceled"] },
        { AdsCheat.Off, ["10"], false, [] },
    };

    /// <summary>
    /// At 4.9 s nothing is reported; the 0.1 that completes 5 s gives "watched". A close shows as
    /// "canceled" only on the next tick, even one of 0 s. Closing at 2 s forfeits the reward, and
    /// ten more seconds add nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void TheVideoRewardsAtTheEndOfItsCountdownAndClosesOnItsButton(AdsCheat mode, string[] steps, bool available, string[] results)
    {
        var panel = new RecordingPanel();
        var service = new LocalRewardedAdService(panel, () => mode);
        var wrapper = new MediationAdsWrapper(service);
        var reported = new List<string>();
        wrapper.Start();

        Assert.Equal(available, wrapper.RewardVideoAvailable());
        if (available) wrapper.ShowRewardedVideo(r => reported.Add(r.ToString()));
        foreach (var step in steps)
        {
            if (step == "close") panel.Close?.Invoke();
            // nothing is reported from the button itself: the frame's tick delivers it
            else wrapper.Update(float.Parse(step, System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(results, reported);
        // A failing ad is canceled without the panel being hidden.
        Assert.Equal(results.Contains("canceled") && mode == AdsCheat.Normal, panel.Calls.Contains("hide"));
        // A normal ad counts as showing until it is closed.
        Assert.Equal(mode == AdsCheat.Normal && steps.Contains("close") || mode != AdsCheat.Normal, !service.IsShowing);
    }
}
