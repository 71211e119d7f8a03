/*
 * Checks the ads model's rules: which show pays which action, how views add up to a daily cycle,
 * and when the double income button returns. The doubles at the top stand in for the video
 * wrapper, the toasts and the reward panel, and the screen tests reuse the wrapper. The fixture
 * builds the model over them on a fixed clock and journals the hub's ad events as text. A test
 * calls ShowAd, then answers that show by its index through Report, so results can come late,
 * twice or in an odd order.
 */
using Keepwright.Core;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Storage;
using Keepwright.Engine.Platform;
using Keepwright.Gui;
using Keepwright.Services;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.State;
using static Keepwright.State.AdWatchType;

namespace Keepwright.Tests.Services;

/// <summary>A wrapper whose shows are answered by the test: each show keeps its own callback.</summary>
public sealed class ScriptedWrapper : AdsWrapper
{
    public bool Available = true;
    public readonly List<Action<AdWatchType>> Shows = new();
    public override void ShowRewardedVideo(Action<AdWatchType> callback) => Shows.Add(callback);
    public override bool RewardVideoAvailable() => Available;

    /// <summary>
    /// The show number is the position in Shows, counted from 0 in the order of the
    /// ShowRewardedVideo calls. Each result calls that show's callback directly, so the model has
    /// reacted by the time this returns.
    /// </summary>
    public void Report(int show, params AdWatchType[] results)
    {
        foreach (var result in results) Shows[show](result);
    }
}

public sealed class RecordingToasts : IToastLayer
{
    public readonly List<string> Shown = new();
    public void Show(string text) => Shown.Add(text);
}

public sealed class RecordingRewardPanel : IAdWatchRewardPanel
{
    public readonly List<int> Opened = new();
    public void Open(int count) => Opened.Add(count);
}

/// <summary>The ads model over a scripted wrapper, on a fixed clock, with the hub's ad events journaled.</summary>
public abstract class AdsFixture : StateFixture
{
    protected readonly ScriptedWrapper Wrapper = new();
    protected readonly RecordingToasts Toasts = new();
    protected readonly RecordingRewardPanel Panel = new();
    protected readonly List<string> Hub = new();
    protected readonly GlobalBalance Global = new()
    {
        MaxRewardAdViewPerDay = 5, RewardValueAdViewPerDay = 50, DailyDelay = 60, DoubleIncomeTimer = 30, CrownPotionRewards = 5,
    };
    protected readonly AdsModel Ads;

    protected AdsFixture()
    {
        // The hub is static, so listeners left from an earlier test are dropped before the journal
        // and the model subscribe.
        AppEventsProvider.Reset();
        new GameBalance(Global, new(), new(), new(), new(), new(), new()).SetAsCurrent();
        AppEventsProvider.Action += Journal;
        Ads = ModelManager.Add(new AdsModel
        {
            CreateWrappers = () => [Wrapper],
            Toasts = Toasts,
            AdWatch = Panel,
            MetaHud = Hud,
        }, false)!;
        Ads.Start();
    }

    private void Journal(Enum e, object[] args)
    {
        // The pattern matches the enum type as well as the value, so an equal number from another
        // enum is not journaled. Arguments are joined by spaces, giving lines such as
        // "RewardVideoAd Crown watched".
        if (e is MetaEvents.RewardVideoAd or MetaEvents.RewardVideoAdAvailable or MetaEvents.RewardVideoAdStarted)
            Hub.Add($"{e} {string.Join(" ", args)}");
    }

    public override void Dispose()
    {
        AppEventsProvider.Action -= Journal;
        AppEventsProvider.Reset();
        GameBalance.ResetCurrent();
        base.Dispose();
    }
}

/// <summary>
/// Classes in one xUnit collection do not run in parallel; the hub and the current balance are
/// static and would otherwise mix between tests.
/// </summary>
[Collection(EngineStatics.NAME)]
public class AdsModelTests : AdsFixture
{
    private readonly List<string> _runs = new();
    /// <summary>
    /// The returned action adds its name when run, so _runs shows which request was paid and how
    /// often.
    /// </summary>
    private Action Run(string name) => () => _runs.Add(name);

    /// <summary>
    /// Columns are the script name, the expected hub lines, the actions run, the views counted and
    /// the toasts shown. A result that arrives once its show is settled is journaled with placement
    /// None.
    /// </summary>
    public static TheoryData<string, string[], string[], int, int> Scripts => new()
    {
        { "reward then close", ["RewardVideoAdAvailable Crown True", "RewardVideoAdStarted Crown True", "RewardVideoAd Crown watched", "RewardVideoAd None canceled"], ["a"], 1, 0 },
        { "close then reward", ["RewardVideoAdAvailable Crown True", "RewardVideoAdStarted Crown True", "RewardVideoAd Crown canceled", "RewardVideoAd None watched"], ["a"], 1, 0 },
        { "fail", ["RewardVideoAdAvailable Crown True", "RewardVideoAdStarted Crown True", "RewardVideoAd Crown canceled"], [], 0, 0 },
        { "unavailable", ["RewardVideoAdAvailable Crown False"], [], 0, 1 },
        // the running boss ad pays the boss action; the battle request stores nothing
        { "request during an ad", ["RewardVideoAdAvailable BossSkull True", "RewardVideoAdStarted BossSkull True", "RewardVideoAd BossSkull watched"], ["a"], 1, 1 },
        { "late result of an older show", ["RewardVideoAdAvailable Crown True", "RewardVideoAdStarted Crown True", "RewardVideoAd Crown canceled",
            "RewardVideoAdAvailable Crown True", "RewardVideoAdStarted Crown True", "RewardVideoAd None watched", "RewardVideoAd Crown watched"], ["b"], 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void EachShowPaysItsOwnActionOnceOrNever(string script, string[] hub, string[] runs, int views, int toasts)
    {
        switch (script)
        {
            case "reward then close":
                Ads.ShowAd(AdsTypes.Crown, Run("a"));
                Wrapper.Report(0, watched, canceled);
                break;
            case "close then reward":
                Ads.ShowAd(AdsTypes.Crown, Run("a"));
                // A reward that comes after the close still pays, as no newer show has begun. The
                // second watched pays nothing but is journaled, so the expected list gets one more
                // line below.
                Wrapper.Report(0, canceled, watched, watched);
                hub = [.. hub, "RewardVideoAd None watched"];
                break;
            case "fail":
                Ads.ShowAd(AdsTypes.Crown, Run("a"));
                Wrapper.Report(0, canceled);
                break;
            case "unavailable":
                Wrapper.Available = false;
                Ads.ShowAd(AdsTypes.Crown, Run("a"));
                // A refused request must not keep its action, or a later ad could pay it.
                Assert.Null(Ads.AdEvent);
                break;
            case "request during an ad":
                Ads.ShowAd(AdsTypes.BossSkull, Run("a"));
                Ads.ShowAd(AdsTypes.Battle, Run("b"));
                // The battle request is turned away with a toast before it reaches the wrapper, so
                // only the boss show exists to be answered.
                Assert.Single(Wrapper.Shows);
                Wrapper.Report(0, watched);
                break;
            case "late result of an older show":
                Ads.ShowAd(AdsTypes.Crown, Run("a"));
                Wrapper.Report(0, canceled);
                Ads.ShowAd(AdsTypes.Crown, Run("b"));
                // Show 0 was canceled and show 1 has started, so this late reward belongs to
                // neither a open show nor a payable one. It must not run "a" or settle "b"; the
                // next line pays "b".
                Wrapper.Report(0, watched);
                Wrapper.Report(1, watched);
                break;
        }
        Assert.Equal(hub, Hub);
        Assert.Equal(runs, _runs);
        Assert.Equal((views, toasts), (Ads.ViewsCounted, Toasts.Shown.Count));
        // Whatever the script, the model has to end idle, or the next request would be refused as
        // if an ad were running.
        Assert.False(Ads.IsAdInProgress);
        Assert.Equal(AdsTypes.None, Ads.Placement);
    }

    /// <summary>
    /// Each view is a new show, answered by the last index and finished before the next ShowAd,
    /// since a request during a running ad is refused.
    /// </summary>
    private void Watch(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Ads.ShowAd(AdsTypes.Crown, () => { });
            Wrapper.Report(Wrapper.Shows.Count - 1, watched, canceled);
        }
    }

    [Fact]
    public void ACycleOfFiveViewsEndsInADailyPauseAndStartsAgainAtOne()
    {
        Watch(5);
        Assert.Equal([1, 2, 3, 4, 5], Panel.Opened);
        // The fifth view sets the counter back to 0 and starts a pause of DailyDelay, 60 minutes
        // from now.
        Assert.Equal((0, Clock.Now.AddMinutes(60)), (Data.AdRewardCounter, Data.NextAdRewardDate));

        // Views inside the pause do not open the panel or count toward the next cycle: two at once
        // and one at minute 59 leave it at five openings. Minute 60 itself is already outside the
        // pause.
        Watch(2);
        Clock.SetUtc(START_UTC.AddMinutes(59));
        Watch();
        Assert.Equal(5, Panel.Opened.Count);

        Clock.SetUtc(START_UTC.AddMinutes(60));
        Watch();
        Assert.Equal([1, 2, 3, 4, 5, 1], Panel.Opened);
    }

    [Fact]
    public void TheCyclePositionSurvivesASaveAndALoad()
    {
        Watch(3);
        var saved = FieldJson.ToJson(Data);
        // Data is blanked before loading, so the position can come only from the saved text. Three
        // views before and two after then complete one cycle of five.
        Data.CopyFrom(new GameData());
        Data.CopyFrom(FieldJson.FromJson<GameData>(saved)!);
        Watch(2);
        Assert.Equal([1, 2, 3, 4, 5], Panel.Opened);
        Assert.Equal(1, Ads.CyclesCompleted);
    }

    [Fact]
    public void APauseSetWhileTheClockRanAheadLastsNoLongerThanTheDailyDelay()
    {
        Data.NextAdRewardDate = Clock.Now.AddDays(30);
        // The view finds a pause 30 days ahead, cuts it to 60 minutes from now and opens nothing.
        // At minute 61 the cycle starts at 1.
        Watch();
        Assert.Empty(Panel.Opened);
        Assert.Equal(Clock.Now.AddMinutes(60), Data.NextAdRewardDate);

        Clock.SetUtc(START_UTC.AddMinutes(61));
        Watch();
        Assert.Equal([1], Panel.Opened);
    }

    // each step: seconds of frame time, and whether the town is active
    public static TheoryData<bool, (float Seconds, bool Active)[], int> DoubleIncome => new()
    {
        { true, [(29f, true), (0.5f, true), (0.6f, true), (60f, true)], 1 },
        // a battle or an event pauses the timer
        { true, [(20f, true), (100f, false), (9f, true)], 0 },
        { true, [(20f, true), (100f, false), (11f, true)], 1 },
        { false, [(100f, true)], 0 },
    };

    /// <summary>
    /// The timer is 30 seconds of active time. In the first row 29 + 0.5 is 29.5, still short; 0.6
    /// more makes 30.1 and shows the button, and the last 60 do not show it again. With the 100
    /// inactive seconds left out, 20 + 9 gives 29 and no button, while 20 + 11 gives 31 and one.
    /// </summary>
    [Theory]
    [MemberData(nameof(DoubleIncome))]
    public void TheDoubleIncomeButtonComesBackAfterItsActiveTownTimeOnce(bool armed, (float Seconds, bool Active)[] steps, int shown)
    {
        Game.SetFlag(MetaFlag.AdsIsUnlocked);
        if (armed) Ads.StartDoubleIncomeTimer();
        foreach (var (seconds, active) in steps)
        {
            // The state is switched before Update, so the step's seconds count under the right
            // one.
            if (active) Game.ActivateGameModel(false);
            else Game.DeactivateGameModel();
            Ads.Update(seconds);
        }
        Assert.Equal(shown, Hud.Calls.Count(c => c == "double income button"));
    }

    [Fact]
    public void TheEventCrownIsShownEvenWhenNoneIsSpawned()
    {
        var view = new SceneObject("EventCrown").AddComponent<EventCrown>();
        // The view starts hidden, so its being active at the end can only come from
        // ShowEventCrown.
        view.SceneObject.SetActive(false);
        Ads.EventCrown!.View = view;
        Ads.ShowEventCrown(true);
        Assert.True(view.SceneObject.ActiveSelf);
    }
}
