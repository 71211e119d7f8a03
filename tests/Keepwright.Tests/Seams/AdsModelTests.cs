/*
 * Checks that AdsModel pays one reward for one watched ad. VideoAds only counts the videos shown,
 * and the test plays the platform's part by calling OnAdFinished itself.
 */
using Keepwright.State;
using Keepwright.Services;
using Keepwright.Tests.State;

namespace Keepwright.Tests.Seams;

[Collection(EngineStatics.NAME)]
public class AdsModelTests : StateFixture
{
    private sealed class VideoAds : AdsModel
    {
        public bool Available = true;
        public int Shown;
        public override bool IsRewardedVideoAvailable => Available;
        protected override void ShowVideo(AdsTypes type) => Shown++;
    }

    [Fact]
    public void AnAdRefusedWhileOneRunsCannotTakeOverItsReward()
    {
        var ads = new VideoAds();
        var paid = new List<string>();
        ads.ShowAd(AdsTypes.Crown, () => paid.Add("crown"));
        // Crown has not finished, so this request is refused: Shown stays 1 and the placement
        // stays Crown.
        ads.ShowAd(AdsTypes.AdsChest, () => paid.Add("chest"));
        Assert.Equal(1, ads.Shown);
        Assert.Equal(AdsTypes.Crown, ads.Placement);

        ads.OnAdFinished(AdWatchType.Watched);
        // The reward went with the first report, so a repeated one pays nothing.
        ads.OnAdFinished(AdWatchType.Watched);
        Assert.Equal(new[] { "crown" }, paid);
    }

    [Fact]
    public void ACancelledOrRefusedAdPaysNothingEvenWhenAFinishIsReportedLate()
    {
        var ads = new VideoAds();
        var paid = 0;
        ads.ShowAd(AdsTypes.Crown, () => paid++);
        ads.OnAdFinished(AdWatchType.Closed);
        Assert.False(ads.IsAdInProgress);
        Assert.Equal(0, paid);

        ads.Available = false;
        // Adds 10, not 1, so a wrong payout would tell which ad it came from.
        ads.ShowAd(AdsTypes.AdsChest, () => paid += 10);
        ads.OnAdFinished(AdWatchType.Watched);
        Assert.Equal(0, paid);
    }
}
