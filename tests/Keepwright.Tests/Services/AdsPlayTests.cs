/*
 * Plays rewarded ads through the whole launched game instead of a lone model. One test goes from a
 * building's bubble through the offer window and the video to the boost; the other starts the ad
 * by buying an offer. Step moves the clock and the frames together, and Tap presses a button at
 * its point on the screen. The waiting loops have limits, and the assertions after them tell a
 * finished wait from one that ran out.
 */
using Keepwright.App;
using Keepwright.App.Dev;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Gui;
using Keepwright.Screens;
using Keepwright.Services;
using Keepwright.State;
using Keepwright.Tests.Core;

namespace Keepwright.Tests.Services;

/// <summary>The whole game on the headless host and the packaged data: a building's ad bubble played to its boost.</summary>
public class AdsPlayTests : LoaderFixture
{
    private const float FRAME = 0.1f;

    /// <summary>
    /// The clock moves before the frame, by the same 0.1 seconds, so code that reads the date and
    /// code that adds up frame time agree. Ten steps make one second.
    /// </summary>
    private void Step(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(FRAME));
            Host.RunFrame(FRAME);
        }
    }

    private void Tap(string target)
    {
        var button = ScriptTargets.Resolve(target, out var error);
        Assert.True(button != null, error);
        // Tap clicks through the backend at a point on the screen, so a button with no point to
        // tap fails here with the reason and the list of open windows. The two steps after the
        // click let the game react.
        Assert.True(ScriptTargets.TryTapPoint(button!, out var point, out var why), $"{target} {why}; open: {string.Join(",", ScreenSpaceGUI.AllOpened.Select(g => g.GetType().Name))}");
        Backend.Click(point);
        Step(2);
    }

    [Fact]
    public void ABuildingAdBubbleOpensTheOfferAndAWatchedVideoPaysItsBoost()
    {
        Launch(Keys(TERMS, SETTINGS), loader: () => new LoaderModel());
        // Only frames run while loading, up to 600 of them, and the clock is not advanced.
        for (int i = 0; i < 600 && ModelManager.Get<LoaderModel>()?.State != LoaderState.Finished; i++) Host.RunFrame(FRAME);
        Assert.True(PassIntro(), "the intro comic or the act card stays");
        Game.SetFlag(MetaFlag.BuildingAdsIsOpened);
        var buildings = ModelManager.Get<BuildingContainer>()!;
        // the act's first building, paid from the starting coins
        Assert.True(buildings.All[0].UnlockNewBuilding());
        BuildingModel? offered = null;
        // The bubble appears after some play time; 2000 steps allow 200 game seconds for it.
        for (int i = 0; i < 2000 && offered == null; i++)
        {
            Step();
            offered = buildings.All.Find(b => b.LiveView is BuildingView { AdBubbleIsActive: true });
        }
        Assert.NotNull(offered);
        // the bubble's pop-in, then the new building's card
        Step(20);
        // the new building's and the new quests' cards, each continued once it can be tapped
        for (int i = 0; i < 600 && ScriptTargets.FindGui("NotificationUI")?.IsOpened == true; i++)
        {
            var next = ScriptTargets.Resolve("notification.continue", out _);
            // A card that cannot be tapped yet is tried again on the next step, up to 600 times.
            if (next != null && ScriptTargets.TryTapPoint(next, out var point, out _)) Backend.Click(point);
            Step();
        }
        // The loop also ends at its limit, so the cards are checked again; a missing
        // NotificationUI counts as closed.
        Assert.False(ScriptTargets.FindGui("NotificationUI")?.IsOpened == true, "the cards were never all continued");

        // the tutorial's first button (the nameplate), pressed as a new player would, lifts its gate
        BaseButton.AllowedTutorialButton?.SimulateClick();
        Step(2);
        // the bubble's own press: its place on the screen depends on the camera, the rest is taps
        ScriptTargets.Resolve($"building.{offered!.Type}.ad", out _)!.SimulateClick();
        Step(2);
        var confirm = GameGUI.Get<ConfirmWatchAd>()!;
        Assert.True(confirm.IsOpened);
        // The bubble may offer either boost, so both are accepted here and in the boost check at
        // the end.
        Assert.Contains(confirm.Type, new[] { AdsTypes.BuildingSpeedUp, AdsTypes.BuildingIncomeIncrease });

        Tap("ad.ok");
        var ads = ModelManager.Get<AdsModel>()!;
        Assert.True(ads.IsAdInProgress);
        Assert.True(GameGUI.Get<AdVideoUI>()!.IsOpened);
        // Sixty steps are six seconds of video, after which the close button has to be tappable.
        Step(60);
        Tap("video.close");

        Assert.False(ads.IsAdInProgress);
        Assert.Equal((1, 1), (ads.ShowsPaid, ads.ViewsCounted));
        Assert.Contains(ModelManager.Get<BoostContainer>()!.All, b => b.Source is BoostSource.AdsBuildingDecreaseCd or BoostSource.AdsBuildingIncomeValue);
        Assert.True(GameGUI.Get<AdWatchRewardUI>()!.IsOpened);
        // Messages about rewarded ads are allowed at Info level only, so a warning or an error
        // fails the test even when the boost was paid.
        Assert.DoesNotContain(Logs.Entries, e => e.Message.Contains("rewarded ad", StringComparison.OrdinalIgnoreCase) && e.Level != LogLevel.Info);
    }

    [Fact]
    public void AnAdPaidOfferReachesTheAdsModelAndItsWatchedVideoPaysTheOffer()
    {
        Launch(Keys(TERMS, SETTINGS), loader: () => new LoaderModel());
        for (int i = 0; i < 600 && ModelManager.Get<LoaderModel>()?.State != LoaderState.Finished; i++) Host.RunFrame(FRAME);
        // Picks an offer priced in ads that has no wait left and is not finished, so that Buy can
        // start a video at once.
        var offer = ModelManager.Get<OfferContainer>()!.All.Find(o => o.OfferData.AdsCount > 0 && o.Time <= 0 && !o.Finished);
        Assert.NotNull(offer);
        var events = new List<string>();
        AppEventsProvider.Action += (e, args) => { if (e is MetaEvents.RewardVideoAdStarted) events.Add($"{args[0]}"); };

        // Buy returns true when the ad has started; ShowsPaid is checked only after the video is
        // closed.
        Assert.True(offer!.Buy(default));
        var ads = ModelManager.Get<AdsModel>()!;
        Assert.Equal((true, AdsTypes.AdsChest), (ads.IsAdInProgress, ads.Placement));
        Step(60);
        Tap("video.close");
        Assert.Equal(["AdsChest"], events);
        Assert.Equal(1, ads.ShowsPaid);
        // The listener above is a lambda held by no variable, so it cannot be unsubscribed by
        // itself; the hub is reset instead.
        AppEventsProvider.Reset();
    }
}
