/*
 * Drives the ad confirmation window and the reward panel through real clicks and counted frames.
 * The constructor sets the balance, builds both screens with a focus frame, then links the reward
 * panel to an ads model whose only wrapper is scripted. A test opens a window, clicks it, and lets
 * the wrapper report how the ad ended. The checks read the wallet, because a payment has to arrive
 * exactly once and only after a watched result.
 */
using Keepwright.Core;
using Keepwright.Gui;
using Keepwright.Screens;
using Keepwright.Services;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.Gui;
using static Keepwright.State.AdWatchType;

namespace Keepwright.Tests.Services;

/// <summary>The confirmation window and the reward panel as the town builds them, over the ads model and a scripted wrapper.</summary>
public class AdScreensTests : WidgetFixture
{
    private readonly ScriptedWrapper _wrapper = new();
    private readonly AdsModel _ads;
    private readonly ConfirmWatchAd _confirm;
    private readonly AdWatchRewardUI _reward;

    public AdScreensTests()
    {
        // Five views fill the reward panel, which then pays 50 Hard. The Crown offer's 20 potions
        // match CrownPotionRewards 5 times the act 4 set below.
        new GameBalance(new GlobalBalance
        {
            MaxRewardAdViewPerDay = 5, RewardValueAdViewPerDay = 50, DailyDelay = 60, CrownPotionRewards = 5,
        }, new(), new(), new(), new(), new(), new()).SetAsCurrent();
        LoadScenes(meta: root =>
        {
            ConfirmWatchAd.Build(root);
            AdWatchRewardUI.Build(root);
            TargetFrame.Build(root);
        });
        _ads = ModelManager.Add(new AdsModel { CreateWrappers = () => [_wrapper], Toasts = new RecordingToasts() }, false)!;
        GameGUI.Init();
        _confirm = GameGUI.Get<ConfirmWatchAd>()!;
        _reward = GameGUI.Get<AdWatchRewardUI>()!;
        _ads.AdWatch = _reward;
        _ads.Start();
        Data.CurrentAct = 4;
    }

    public override void Dispose()
    {
        GameBalance.ResetCurrent();
        base.Dispose();
    }

    private double Wallet(CurrencyTypes type) => Game.GetCurrencyObj(type).CurrentValue;

    /// <summary>
    /// Columns are type, param, value, shown line, currency and amount paid. Crown passes a param
    /// of 0 and still shows 20, so its amount comes from the balance; the chest rows pay their
    /// param.
    /// </summary>
    public static TheoryData<AdsTypes, float, float, string, CurrencyTypes, double> Offers => new()
    {
        { AdsTypes.Crown, 0f, 0f, "<sprite name=Potion> 20", CurrencyTypes.Potion, 20 },
        { AdsTypes.EventCrown, 7f, 0f, "<sprite name=Medal> 7", CurrencyTypes.Building1001_5, 7 },
        { AdsTypes.AdMapChest_Hard, 15f, 0f, "<sprite name=Hard> 15", CurrencyTypes.Hard, 15 },
        { AdsTypes.AdMapChest_Skip, 1200f, 0f, "<sprite name=Soft> 1200", CurrencyTypes.Soft, 1200 },
        { AdsTypes.AdMapChest_Potions, 9f, 0f, "<sprite name=Potion> 9", CurrencyTypes.Potion, 9 },
        // the building boosts pay through the boost container; here only their line
        { AdsTypes.BuildingSpeedUp, 60f, 30f, "<sprite name=Stopwatch> 60 <sprite name=Arrow> <sprite name=Stopwatch> 30", CurrencyTypes.None, 0 },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void AnOfferShowsItsRewardAndPaysItOnlyAfterAWatchedAd(AdsTypes type, float param, float value, string line, CurrencyTypes currency, double paid)
    {
        _confirm.Open(type, null, param, value, null);
        Assert.Equal(line, _confirm._text1!.Text);
        Assert.Equal("watch", _confirm._btnOk!.Text);

        _confirm._btnOk.SimulateClick();
        Assert.False(_confirm.IsOpened);
        Assert.Equal(0, currency == CurrencyTypes.None ? 0 : Wallet(currency));
        // Both results go to the same show, as when a video is watched and then closed; the second
        // must not pay again.
        _wrapper.Report(0, watched, canceled);
        if (currency != CurrencyTypes.None) Assert.Equal(paid, Wallet(currency));
    }

    [Fact]
    public void AnOfferOpenedDuringTheAdDoesNotChangeWhatTheAdPays()
    {
        _confirm.Open(AdsTypes.Crown, null, 0f, 0f, null);
        _confirm._btnOk!.SimulateClick();
        // The window now holds a Hard offer of 15 while the Crown ad still runs. The result must
        // pay what was confirmed, 20 potions, and no Hard.
        _confirm.Open(AdsTypes.AdMapChest_Hard, null, 15f, 0f, null);
        _wrapper.Report(0, watched);
        Assert.Equal((20d, 0d), (Wallet(CurrencyTypes.Potion), Wallet(CurrencyTypes.Hard)));
    }

    [Fact]
    public void AnIncompletePanelHidesItselfAfterItsDelay()
    {
        _reward.Open(3);
        Assert.Equal(0.6f, _reward._slider!.Value, 3);
        Assert.False(_reward._btnReceive!.SceneObject.ActiveSelf);
        // Still open after 212 frames and closed by 265, so the panel's delay and closing
        // animation must end between these two counts.
        Frames(42 + 170);
        Assert.True(_reward.IsOpened);
        Frames(10 + 43);
        Assert.False(_reward.IsOpened);
        Assert.Equal(0, Wallet(CurrencyTypes.Hard));
    }

    [Fact]
    public void ACompletedPanelWaitsAndPaysOnceWhateverIsPressed()
    {
        _reward.Open(5);
        Assert.True(_reward._btnReceive!.SceneObject.ActiveSelf);
        Frames(600);
        Assert.True(_reward.IsOpened);
        _reward._btnReceive.SimulateClick();
        Frames(10);
        // Hide and a second receive arrive while the panel may still be closing; the 50 is paid by
        // the first press alone.
        _reward._btnHide!.SimulateClick();
        _reward._btnReceive.SimulateClick();
        Frames(60);
        Assert.Equal(50, Wallet(CurrencyTypes.Hard));
        Assert.False(_reward.IsOpened);
    }

    [Theory]
    [InlineData(true, 3, 0)]
    [InlineData(true, 5, 50)]
    [InlineData(false, 5, 50)]
    public void ASuppressedOrReplacedCompletedPanelStillPaysOnce(bool focusFrame, int second, double hard)
    {
        if (focusFrame) GameGUI.Get<TargetFrame>()!.Open();
        else _reward.Open(5);
        // With the focus frame open the panel stays shut, and a count of 5 pays 50 at once while 3
        // pays nothing. Without it, the second Open replaces a full panel and pays that one's 50
        // first.
        _reward.Open(second);
        Assert.Equal(!focusFrame, _reward.IsOpened);
        Assert.Equal(hard, Wallet(CurrencyTypes.Hard));
        Frames(2000);
        _reward.Hide();
        Frames(60);
        // In the replaced case Hide pays the second panel too, 50 + 50 = 100; a suppressed panel
        // has nothing left to pay.
        Assert.Equal(focusFrame ? hard : 100, Wallet(CurrencyTypes.Hard));
    }
}
