/*
 * Tests the dialog layer, its panels and the gold window against the game's models, with ads,
 * offline time and the daily reward replaced by small doubles. The fixture's constructor resets
 * the static state, registers the models, loads the scenes and only then initialises GameGUI; a
 * derived class adds its own windows to the town scene through the constructor's delegate. A test
 * typically opens a panel through Layer, clicks a button found by name, then reads the models, the
 * doubles or Journal, where the layer's closed events are collected. Dispose resets the same
 * statics, so that one test does not see another's models or clock.
 */
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Progress;
using Keepwright.Screens;
using Keepwright.Services;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.State;

namespace Keepwright.Tests.Gui;

/// <summary>
/// The dialog layer as the town scene builds it, with its panels, over a registered game model and player
/// record, the design data made in code, a recording ads model and a recording daily reward.
/// </summary>
public abstract class DialogLayerFixture : GuiFixture
{
    /// <summary>
    /// Counts openings instead of showing a window, so a test can tell "not reached" (0) from
    /// "reached twice" (2).
    /// </summary>
    protected sealed class DailyReward : IDailyRewardsGUI
    {
        public int Opened;
        public void Open() => Opened++;
    }

    /// <summary>
    /// Stands between the game model and GameGUI: a lookup of the daily reward finds the recorder,
    /// while other lookups and the town root go through to the loaded scenes.
    /// </summary>
    private sealed class Screens(DailyReward daily) : IGameGUI
    {
        public Transform? MetaSceneUIRoot => GameGUI.MetaSceneUIRoot;
        public void UpdateLocalization() { }
        public void EmulateLoading(float time) { }
        /// <summary>
        /// The cast succeeds only when T is a type the recorder has, such as IDailyRewardsGUI;
        /// otherwise it gives null and the search falls through to GameGUI.
        /// </summary>
        public T? Find<T>() where T : class => daily as T ?? GameGUI.Find<T>();
    }

    /// <summary>
    /// Splits an ad into two steps. A press only stores the request and its callback; the test then
    /// either invokes Reward, which is a watched ad, or leaves it alone, which is a cancelled one.
    /// </summary>
    protected sealed class Ads : AdsModel
    {
        public readonly List<AdsTypes> Requests = new();
        /// <summary>
        /// Null until an ad has been requested; a later request replaces the earlier callback.
        /// </summary>
        public Action? Reward;
        public override void ShowAd(AdsTypes type, Action onRewarded)
        {
            Requests.Add(type);
            Reward = onRewarded;
        }
    }

    /// <summary>
    /// Reports whatever time away the test puts in Away, in seconds, and computes nothing itself.
    /// </summary>
    protected sealed class Loader : BaseModel, ILoaderModel
    {
        public float Away;
        public void CalculateOffline() { }
        public float OfflineTime => Away;
    }

    protected readonly DailyReward Daily = new();
    protected readonly GameModel Game;
    protected readonly GameData Data;
    protected readonly BoostContainer Boosts;
    protected readonly BuildingContainer Buildings;
    protected readonly Ads AdsModel;
    protected readonly Loader LoaderModel;
    protected readonly DialogWindowGUI Layer;
    /// <summary>
    /// One ordered list for everything a test wants to see in sequence. The fixture writes "closed
    /// event" into it, and derived tests add their own entries.
    /// </summary>
    protected readonly List<string> Journal = new();

    /// <summary>
    /// moreMeta runs while the town scene is being built, after the HUD and the dialog layer, so
    /// its windows are there when GameGUI.Init runs.
    /// </summary>
    protected DialogLayerFixture(Action<SceneObject>? moreMeta = null)
    {
        // The statics are cleared before anything is registered, because leftovers of an earlier
        // test would otherwise sit beside the models added below.
        AppEventsProvider.Reset();
        ModelManager.Reset();
        BalanceFixture.MakeCurrent();
        // The clock is fixed before the models are made and before the reward date is worked out,
        // so times do not depend on the machine.
        Clock.SetUtc(StateFixture.START_UTC);
        Game = ModelManager.Add(new GameModel(), false)!;
        Data = ModelManager.Add(new GameData(), false)!;
        Buildings = ModelManager.Add(new BuildingContainer(), false)!;
        Boosts = ModelManager.Add(new BoostContainer(), false)!;
        // Registered with the base AdsModel as type argument although the instance is the
        // recorder; the cast gets the recorder's own members back.
        AdsModel = (Ads)ModelManager.Add<AdsModel>(new Ads(), false)!;
        LoaderModel = ModelManager.Add(new Loader(), false)!;
        // Field initialisers run before the constructor body, so Daily already exists here.
        Game.Gui = new Screens(Daily);
        // a daily reward is due, so each hand-over reaches its window
        Data.Flags |= MetaFlag.DailyRewardIsOpened;
        Data.NextDailyRewardDate = SaveDates.Now.AddHours(-1);
        LoadScenes(meta: meta =>
        {
            AddWindow<FakeHud>(meta, 20);
            DialogWindowGUI.Build(meta);
            moreMeta?.Invoke(meta);
        });
        // Comes after the scenes are loaded, since it initialises the windows they registered; the
        // layer is fetched from the registry afterwards.
        GameGUI.Init();
        Layer = GameGUI.Get<DialogWindowGUI>()!;
        Layer.DialogWindowClosed += () => Journal.Add("closed event");
    }

    /// <summary>
    /// Undoes the constructor's static set-up first and leaves the base fixture's own clean-up for
    /// last.
    /// </summary>
    public override void Dispose()
    {
        AppEventsProvider.Reset();
        ModelManager.Reset();
        BalanceFixture.Reset();
        Clock.Reset();
        // an Esc a test pressed would close the next test's layer at its first update
        Input.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Fetches a panel without opening it or the layer; the null-forgiving mark means a missing
    /// panel shows up as a null reference in the test.
    /// </summary>
    protected T Panel<T>() where T : BaseDialog => Layer.GetDialogWindow<T>()!;

    /// <summary>
    /// Looks through inactive children too, so a button is found while its panel is hidden. Single
    /// makes the test fail if the name is missing or occurs twice under the panel.
    /// </summary>
    protected static BaseButton Button(BaseDialog panel, string name) =>
        panel.SceneObject.GetComponentsInChildren<BaseButton>(includeInactive: true).Single(b => b.SceneObject.Name == name);

    /// <summary>
    /// Puts a building with the given uncollected income straight into the unlocked list, without
    /// going through a purchase. The returned model is the one in the list, so a test can read the
    /// income back after a payout.
    /// </summary>
    protected BuildingModel Farm(double uncollected)
    {
        var farm = new BuildingModel(BuildingTypes.Building1, StateFixture.Links) { IncomeTotalValue = uncollected };
        Buildings.Unlocked.Add(farm);
        return farm;
    }

    /// <summary>
    /// Builds a quest with its progress already set. The goal is cut to a whole number, so a need
    /// of 2.5 would become 2; rewards are given both as parsed entries and as one comma-joined
    /// string.
    /// </summary>
    protected static BaseQuestHandler Quest(int id, float current, float need, params string[] rewards)
    {
        var data = new QuestData { ID = id, QuestType = QuestType.Task, ActionCount = (int)need, CustomReward = string.Join(",", rewards) };
        data.Rewards.AddRange(rewards.Select(r => new Reward(r)));
        return new BaseQuestHandler(data) { CurrentCount = current };
    }
}

public class DialogLayerTests : DialogLayerFixture
{
    // each opener: on a closed layer the other panels close, the backdrop darkens, its panel is current;
    // its dismiss button hides every panel, raises the event once and closes the layer
    [Theory]
    [InlineData("boost", "Close")]
    [InlineData("return", "Close")]
    [InlineData("boss", "No")]
    [InlineData("end", "Continue")]
    [InlineData("details", "Close")]
    [InlineData("confirm", "No")]
    public void AnOpenerShowsItsPanelAloneAndItsDismissClosesTheLayer(string which, string dismiss)
    {
        // Gives the return dialog 100 of earnings to show; the other cases do not depend on it.
        Farm(100);
        var stray = Panel<EndGameDialogWindow>();
        // In the "end" case the stray panel would be the very one under test, so nothing is opened
        // beforehand there.
        if (which == "end") stray = null;
        // Opened directly on the panel, not through the layer, so the layer itself is still closed
        // when the opener is called.
        stray?.Open();
        // Starts from opaque red, so the later check for black at 0.7 can only pass if the opener
        // set the colour.
        Layer._back!.Color = new Color(1f, 0f, 0f, 1f);

        BaseDialog? panel = which switch
        {
            "boost" => Layer.OpenDoubleSpeedDialogWindow(false),
            "return" => Layer.OpenReturnToGameDialogWindow(),
            "boss" => Layer.OpenStartBossDialogWindow(Quest(1, 0, 1)),
            "end" => Layer.OpenEndGameDialogWindow(),
            "details" => Layer.OpenQuestDetailsDialogWindow(Quest(1, 0, 1), null),
            _ => Layer.OpenConfirmPurchaseDialogWindow(new OfferData(OfferTypes.Soft, offerId: 1, price: 5), 100),
        };
        Settle();

        Assert.NotNull(panel);
        Assert.True(Layer.IsOpened);
        Assert.Same(panel, Layer.CurrentDialogWindow);
        // Compares the whole list of open panels, so a stray one left open fails the test as
        // surely as a missing one.
        Assert.Equal([panel], Layer.Dialogs.Where(d => d.IsOpened));
        Assert.Equal(new Color(0f, 0f, 0f, 0.7f), Layer._back.Color);
        Assert.True(Layer._back.SceneObject.ActiveInHierarchy && Layer._back.Enabled, "the backdrop is not shown");

        // The backdrop and the panel have been checked by now; from here on the way out is tested,
        // through the button named in the row.
        Button(panel!, dismiss).SimulateClick();
        Settle();

        Assert.False(Layer.IsOpened);
        Assert.DoesNotContain(Layer.Dialogs, d => d.IsOpened || d.SceneObject.ActiveSelf);
        // The exact list catches both a missing event and one raised twice.
        Assert.Equal(["closed event"], Journal);
        // Closing does not clear the current panel; it still names the last one shown.
        Assert.Same(panel, Layer.CurrentDialogWindow);
    }

    /// <summary>
    /// An opener closes other panels only on a closed layer. With the layer already open, both
    /// panels stay, and dismissing either one, here the first, closes both with a single event.
    /// </summary>
    [Fact]
    public void ASecondOpenerKeepsTheFirstPanelAndBecomesCurrent()
    {
        var boss = Layer.OpenStartBossDialogWindow(Quest(1, 0, 1))!;
        var details = Layer.OpenQuestDetailsDialogWindow(Quest(2, 0, 1), null)!;

        Assert.True(boss.IsOpened && details.IsOpened);
        Assert.Same(details, Layer.CurrentDialogWindow);

        Button(boss, "No").SimulateClick();
        Assert.False(boss.IsOpened || details.IsOpened || Layer.IsOpened);
        Assert.Equal(["closed event"], Journal);
    }

    /// <summary>
    /// The time container is the probe: it becomes active when an update sees a running boost, so
    /// its state tells whether the panel was updated.
    /// </summary>
    [Fact]
    public void AnOpenedPanelIsUpdatedOnlyWhileOpen()
    {
        var boost = Layer.OpenDoubleSpeedDialogWindow(false)!;
        Settle();
        // Added after the panel was opened, so only a later update of the panel can bring it onto
        // the screen.
        Boosts.AddBoost(BuildingTypes.None, BoostTypes.IncreaseIncomeValue, BoostSource.AdsIncomeValue, 2, 300);
        Boosts.Update(0f);
        GameGUI.UpdateMe(0.1f);
        Assert.True(boost._addTimeContainer!.ActiveSelf);

        Layer.Close();
        Assert.True(boost._addTimeContainer.ActiveSelf, "after close");
        Assert.DoesNotContain(Layer, GameGUI.UpdatableGuis);
        // With no boost left, an update would hide the container again. That it stays active
        // proves the closed panel was not updated.
        Boosts.All.Clear();
        GameGUI.UpdateMe(0.1f);
        Assert.True(boost._addTimeContainer.ActiveSelf);
    }
}

public class IncomeBoostDialogTests : DialogLayerFixture
{
    /// <summary>
    /// Gives the live row of the design data, so a test that changes its duration or value changes
    /// what the dialog reads. The event and town boosts differ in both source and type.
    /// </summary>
    private static BoostConfigs Config(bool isEvent) => GameBalance.Global.GetBoostConfigs(
        isEvent ? BoostSource.AdsEventIncomeValue : BoostSource.AdsIncomeValue,
        isEvent ? BoostTypes.IncreaseEventIncomeValue : BoostTypes.IncreaseIncomeValue)!;

    /// <summary>
    /// Adds the boost as the given number of watched ads would, then lets time pass. Two ads of 60
    /// s and 30 s spent leave one boost with 90 s; zero ads add nothing.
    /// </summary>
    private void Watch(bool isEvent, int ads, float spent)
    {
        var config = Config(isEvent);
        var source = isEvent ? BoostSource.AdsEventIncomeValue : BoostSource.AdsIncomeValue;
        var type = isEvent ? BoostTypes.IncreaseEventIncomeValue : BoostTypes.IncreaseIncomeValue;
        for (int i = 0; i < ads; i++) Boosts.AddBoost(BuildingTypes.None, type, source, config.BoostValue, config.BoostDuration);
        Boosts.Update(spent);
    }

    // town: two ads of 60 s with 90 s left fill 90 / 120; event: 60 s with a coefficient of 2 offers 120 s
    // and fills against one duration; idle, the offer is written in minutes below an hour, else in hours
    [Theory]
    [InlineData(false, 60, 1, 2, 30f, 0.75f, 60f)]
    [InlineData(true, 60, 2, 1, -30f, 1f, 120f)]
    [InlineData(false, 3600, 1, 0, 0f, -1f, 3600f)]
    [InlineData(false, 1800, 1, 0, 0f, -1f, 1800f)]
    [InlineData(true, 7200, 3, 0, 0f, -1f, 7200f)]
    public void TheOfferAndTheRunningBoostAreDrawn(bool isEvent, int duration, int coef, int ads, float spent, float fill, float offered)
    {
        // In the event rows the coefficient counts only while a boost runs: 60 s times 2 offers
        // 120 s, yet the idle row of 7200 s with a coefficient of 3 still offers 7200 s.
        var config = Config(isEvent);
        config.BoostDuration = duration;
        config.BoostIncreaseCoef = coef;
        config.BoostValue = 1.5f;
        // the event boost runs 90 s: one ad of 60 s and 30 s more
        if (isEvent && ads > 0)
        {
            Watch(true, 1, 0);
            // Time is set by hand, so the row's spent value is not read in this branch. 90 s
            // against one duration of 60 s is 1.5, which the slider caps at 1.
            Boosts.GetBoost(BuildingTypes.None, BoostTypes.IncreaseEventIncomeValue, BoostSource.AdsEventIncomeValue)!.Time = 90;
        }
        else Watch(isEvent, ads, spent);

        var dialog = Layer.OpenDoubleSpeedDialogWindow(isEvent)!;

        bool running = ads > 0;
        Assert.Equal((running, !running), (dialog._addTimeContainer!.ActiveSelf, dialog._infoContainer!.ActiveSelf));
        // Idle rows carry a fill of -1, which is never compared, because the slider matters only
        // while a boost runs.
        if (running)
        {
            Assert.Equal(fill, dialog._slider!.Value, 4);
            Assert.Equal(TimeAndValuesDrawer.GetTimeStr(90f, true), dialog._time_text!.Text);
        }
        Assert.Equal(offered, dialog._time);
        // The limit is strict: 1800 s reads as 30 minutes, while 3600 s already reads as 1 hour.
        var d = offered < 3600 ? $"{offered / 60} {Localization.Localized(Tokens.minutes_text)}" : $"{offered / 3600} {Localization.Localized(Tokens.hours_text)}";
        Assert.Equal($"<sprite name={(isEvent ? "Medal" : "Soft")}> x1.5 {Localization.Localized(Tokens.for_text)} {d}", dialog._boost!.Text);
        Assert.Equal(Localization.Localized("add_time") + " " + d, dialog._btnOk!.Text);
    }

    /// <summary>
    /// The reward hangs on the callback alone: the press leaves the boost list empty, and running
    /// the callback adds one boost with the configured value 2 and 300 s.
    /// </summary>
    [Fact]
    public void OnlyAWatchedAdAddsTheBoostAndTheDialogStays()
    {
        var dialog = Layer.OpenDoubleSpeedDialogWindow(false)!;
        Button(dialog, "Ok").SimulateClick();
        Assert.Equal([AdsTypes.GlobalDoubleSpeed], AdsModel.Requests);
        // cancelled: the ad model never runs the reward
        Assert.Empty(Boosts.All);
        Assert.True(dialog._infoContainer!.ActiveSelf);

        AdsModel.Reward!();
        var boost = Assert.Single(Boosts.All);
        Assert.Equal((BoostSource.AdsIncomeValue, 2f, 300f), (boost.Source, boost.Value, boost.Time));
        Assert.True(Layer.IsOpened && dialog.IsOpened && dialog._addTimeContainer!.ActiveSelf);
    }

    // the labels are written only when what they show changes; a language change is such a change
    [Fact]
    public void ALanguageChangeWhileOpenRewritesTheOffer()
    {
        // The language is static and would outlive the test, so it is put back in the finally
        // block even when an assertion fails.
        var before = Localization.CurrentLanguage;
        try
        {
            var dialog = Layer.OpenDoubleSpeedDialogWindow(false)!;
            // This first update brings the labels up to date, so the language change is the only
            // thing left that can replace the "stale" texts.
            dialog.UpdateMe(0.1f);
            dialog._boost!.Text = "stale";
            dialog._btnOk!.SetText("stale");
            // Switches to whichever of the two languages is not current, so there is a real change
            // whatever the starting language is.
            Localization.CurrentLanguage = before == Language.Ru ? Language.En : Language.Ru;
            dialog.UpdateMe(0.1f);
            Assert.NotEqual("stale", dialog._boost.Text);
            Assert.NotEqual("stale", dialog._btnOk.Text);
        }
        finally { Localization.CurrentLanguage = before; }
    }

    // bad design data: nothing to sell, said once, and the dialog still opens and closes
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutItsConfigRowTheAdIsNotOffered(bool isEvent)
    {
        GameBalance.Global.BoostConfigs.Remove(Config(isEvent));
        var dialog = Layer.OpenDoubleSpeedDialogWindow(isEvent)!;
        // Two more updates after the opening give the warning a chance to repeat; the check below
        // allows exactly one.
        GameGUI.UpdateMe(0.1f);
        GameGUI.UpdateMe(0.1f);

        Assert.True(dialog._infoContainer!.ActiveSelf);
        Assert.False(dialog._btnOk!.Interactable);
        Assert.Single(Log.Messages(LogLevel.Warning), m => m.Contains("no boost config"));
    }

    /// <summary>
    /// With a divisor of zero a positive part counts as full and zero as empty. Otherwise the
    /// quotient is clamped to 0..1: -5 / 10 gives 0, and 30 / 10 gives 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-5f, 10f, 0f)]
    [InlineData(30f, 10f, 1f)]
    public void ASliderIsClampedAndADivisorOfZeroGivesNoNaN(float part, float whole, float fill) =>
        Assert.Equal(fill, DoubleSpeedDialogWindow.Ratio(part, whole));
}

public class WelcomeBackDialogTests : DialogLayerFixture
{
    /// <summary>
    /// 3 h of 4 h fill 0.75 of the slider; 10 h would be 2.5 and stop at 1, while the text still
    /// shows the full ten hours.
    /// </summary>
    [Theory]
    [InlineData(3 * 3600f, 0.75f)]
    [InlineData(10 * 3600f, 1f)]
    public void TheTimeAwayIsShownOnAFourHourScale(float away, float fill)
    {
        LoaderModel.Away = away;
        Farm(500);
        var dialog = Layer.OpenReturnToGameDialogWindow()!;
        Assert.Equal(fill, dialog._slider!.Value, 4);
        Assert.Equal(Localization.Localized("offline_time") + " " + TimeAndValuesDrawer.GetTimeStr(away, false), dialog._currentTime!.Text);
        Assert.Equal(TimeAndValuesDrawer.GetRoundedValueStr(500d), dialog._incomeGoldText!.Text);
    }

    // every press raises the event; the price exactly in the wallet triples, one less says so and stays
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void HardTriplesTheEarningsForItsPrice(int short_, bool pays)
    {
        var farm = Farm(100);
        // One assignment sets both the design price and the local copy, so the wallet below holds
        // exactly 40 or, with short_ at -1, 39.
        int price = GameBalance.Global.X3IncomeValuePrice = 40;
        Game.AddCurrency(CurrencyTypes.Hard, price + short_);
        var presses = 0;
        AppEventsProvider.Action += (e, _) => { if (Equals(e, MetaEvents.ReturnGameBuyHardOnPressed)) presses++; };
        var dialog = Layer.OpenReturnToGameDialogWindow()!;

        Button(dialog, "Hard").SimulateClick();

        Assert.Equal(1, presses);
        // 100 becomes 300 when paid. When refused, the farm keeps its 100 and the wallet its 39,
        // the dialog stays open and the daily reward is not reached.
        Assert.Equal(pays ? 300d : 100d, farm.IncomeTotalValue);
        Assert.Equal(pays ? 0d : price - 1, Game.GetCurrency(CurrencyTypes.Hard));
        Assert.Equal(!pays, Layer.IsOpened);
        Assert.Equal(pays ? 1 : 0, Daily.Opened);
        Assert.Equal(pays ? 0 : 1, Log.Messages(LogLevel.Info).Count(m => m.Contains(Localization.Localized(Tokens.hard_not_enough))));
    }

    /// <summary>
    /// The press alone changes neither the earnings nor the daily reward. The callback does the
    /// whole step at once: 100 becomes 200, the layer closes and the daily reward opens.
    /// </summary>
    [Fact]
    public void ACancelledAdLeavesTheDialogAndAWatchedOneDoubles()
    {
        var farm = Farm(100);
        var dialog = Layer.OpenReturnToGameDialogWindow()!;
        Button(dialog, "Ads").SimulateClick();
        Assert.Equal([AdsTypes.GlobalDoubleSpeed], AdsModel.Requests);
        Assert.True(Layer.IsOpened);
        Assert.Equal((100d, 0), (farm.IncomeTotalValue, Daily.Opened));

        AdsModel.Reward!();
        Assert.Equal((200d, 1, false), (farm.IncomeTotalValue, Daily.Opened, Layer.IsOpened));
    }

    // the chain after loading goes on exactly once, however the layer is closed
    [Theory]
    [InlineData("close")]
    [InlineData("ad")]
    [InlineData("hard")]
    [InlineData("esc")]
    [InlineData("backdrop")]
    [InlineData("other panel")]
    public void TheDailyRewardComesOnceOnEveryWayOut(string how)
    {
        Farm(100);
        // Enough hard currency that the "hard" way out is not refused; the other ways do not spend
        // it.
        Game.AddCurrency(CurrencyTypes.Hard, 1000);
        var dialog = Layer.OpenReturnToGameDialogWindow()!;
        Settle();
        switch (how)
        {
            case "close": Button(dialog, "Close").SimulateClick(); break;
            case "ad": Button(dialog, "Ads").SimulateClick(); AdsModel.Reward!(); break;
            case "hard": Button(dialog, "Hard").SimulateClick(); break;
            case "esc":
                // The key press is only input state; the layer reacts to it in the following
                // update.
                Input.SetFrame(new InputFrame { KeysPressed = [Key.Escape] });
                GameGUI.UpdateMe(0.1f);
                break;
            case "backdrop": Layer.WindowBack!.OnClick(); break;
            default:
                // Opens a second panel over the first and leaves through that one, so the return
                // dialog is closed without any of its own buttons being used.
                var boost = Layer.OpenDoubleSpeedDialogWindow(false)!;
                Button(boost, "Close").SimulateClick();
                break;
        }
        Settle();
        // Closes an already closed layer, then opens and closes it with another panel. A
        // continuation left behind by the return dialog would open the daily reward a second time
        // here.
        Layer.Close();
        Layer.OpenDoubleSpeedDialogWindow(false);
        Layer.Close();

        Assert.False(Layer.IsOpened);
        Assert.Equal(1, Daily.Opened);
        // One event for the way out and one for the boost panel's close; the close of the already
        // closed layer adds none.
        Assert.Equal(2, Journal.Count);
    }
}

public class BossTripAndQuestDetailsTests : DialogLayerFixture
{
    /// <summary>
    /// Notes the quest it was asked to open and returns itself without calling the base, so no real
    /// map opens in these tests.
    /// </summary>
    public sealed class RecordingMap : GlobalMapUI
    {
        /// <summary>
        /// Static because the scene builder creates the window by type, before the test has an
        /// instance to hand the list to. Entries are dropped while it is null.
        /// </summary>
        public static List<string>? Journal;
        public override BaseGUI Open(BaseQuestHandler? quest)
        {
            Journal?.Add($"map {quest?.ID}");
            return this;
        }
    }

    /// <summary>
    /// The base constructor builds the scenes first, and the journal is attached only after that,
    /// so an opening during set-up would not be recorded.
    /// </summary>
    public BossTripAndQuestDetailsTests() : base(meta => AddWindow<RecordingMap>(meta, 30)) => RecordingMap.Journal = Journal;

    public override void Dispose()
    {
        // Detached here so the static field does not keep pointing at a finished test's list.
        RecordingMap.Journal = null;
        base.Dispose();
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(5, false)]
    public void TheArrowShowsInTheFirstActOnly(int act, bool arrow)
    {
        Data.CurrentAct = act;
        var dialog = Layer.OpenStartBossDialogWindow(Quest(9, 0, 1))!;
        Assert.Equal(arrow, dialog._arrow!.ActiveSelf);
    }

    /// <summary>
    /// The journal fixes the order of the three steps: the map opens first, the event follows, and
    /// the layer closes last.
    /// </summary>
    [Fact]
    public void YesOpensTheMapThenRaisesTheEventThenCloses()
    {
        AppEventsProvider.Action += (e, _) => { if (Equals(e, MetaEvents.OnPressedAdventureConfirm)) Journal.Add("confirm"); };
        var dialog = Layer.OpenStartBossDialogWindow(Quest(9, 0, 1))!;
        // Opens the same panel again with another quest; the click below then passes on quest 12,
        // not the 9 that the first call was given.
        Layer.OpenStartBossDialogWindow(Quest(12, 0, 1));
        // the tutorial points at the buttons it waits for
        Assert.Same(Button(dialog, "Ok").SceneObject, GameGUI.GetTutorialElement(TutorialElementType.ConfirmAdventure)!.SceneObject);
        Assert.Same(Button(Panel<ConfirmPurchaseDialogWindow>(), "Buy").SceneObject, GameGUI.GetTutorialElement(TutorialElementType.ConfirmOfferButton)!.SceneObject);
        Button(dialog, "Ok").SimulateClick();
        // the quest is the class's: the last opening's
        Assert.Equal(["map 12", "confirm", "closed event"], Journal);
    }

    [Fact]
    public void TheDetailsShowProgressAndTheRewardsLine()
    {
        // 7 of 10 gives both the text and the 0.7 fill, and the quest's ID picks the two
        // description keys. A reward's last part is its count, and two spaces follow each piece,
        // the last one included.
        var dialog = Layer.OpenQuestDetailsDialogWindow(Quest(7, 7, 10, "Soft_500", "building_Building2_3", "worker_Baker_2"), null)!;
        Assert.Equal("7 / 10", dialog._sliderText!.Text);
        Assert.Equal(0.7f, dialog._slider!.Value, 4);
        Assert.Equal("<sprite name=Soft> x500  <sprite name=CardBuildings> x3  <sprite name=CardWorkers> x2  ", dialog._rewards!.Text);
        Assert.Equal(Localization.Localized("quest_desc_7"), dialog._description!.Text);
        Assert.Equal(Localization.Localized("quest_long_desc_7"), dialog._longDescription!.Text);
    }
}

public class GoldReceivedTests : DialogLayerFixture
{
    /// <summary>
    /// Replaces the income calculation with a number chosen by the test and ignores the seconds.
    /// The number is static and outlives a test, so it has to be set before the window is opened.
    /// </summary>
    public sealed class Gold : GoldReceivedWindow
    {
        public static double Income;
        protected override double GetIncomeQuantity(float seconds) => Income;
    }

    private sealed class Bubbles : IResourceBubblesContainer
    {
        public readonly List<float> Shown = new();
        public void Show(BubbleTypes type, float count, System.Numerics.Vector2 pos) => Shown.Add(count);
        public void Show(BubbleTypes type, float count, System.Numerics.Vector2 pos, WorkerTypes workerType) { }
        public void Show(BubbleTypes type, float count, System.Numerics.Vector2 pos, BuildingTypes buildingType) { }
    }

    /// <summary>
    /// Adds the Gold variant to the town scene through the fixture's delegate, so it is registered
    /// and initialised like the other windows.
    /// </summary>
    public GoldReceivedTests() : base(meta => GoldReceivedWindow.Build<Gold>(meta)) { }

    private Gold Window => GameGUI.Get<Gold>()!;

    // no income: a thousand per act; an income is shown rounded and paid exactly
    [Theory]
    [InlineData(4, 0d, 4000d)]
    [InlineData(1, 12345.6, 12345.6)]
    public void ContinuePaysTheShownAmountOnce(int act, double income, double paid)
    {
        Data.CurrentAct = act;
        Gold.Income = income;
        Window.Open();
        // The label shows the rounded form, while the wallet check below expects the unrounded
        // 12345.6.
        Assert.Equal("<sprite name=Soft> " + TimeAndValuesDrawer.GetRoundedValueStr(paid), Window._incomeValue!.Text);
        Assert.Equal(Localization.Localized("gold_received_title"), Window._title!.Text);

        Window._btnContinue!.SimulateClick();
        // The second click comes before Settle, so the window has had no time to finish closing;
        // the amount must still be paid only once.
        Window._btnContinue.SimulateClick();
        Settle();

        Assert.Equal(paid, Game.GetCurrency(CurrencyTypes.Soft));
        Assert.False(Window.IsOpened);
    }

    [Fact]
    public void CloseAndTheBackdropPayNothing()
    {
        // An income above zero, so a payment made by mistake would show in the wallet.
        Gold.Income = 500;
        Window.Open();
        Window._btnClose!.SimulateClick();
        Window.Open();
        Window.WindowBack!.OnClick();
        Assert.Equal(0d, Game.GetCurrency(CurrencyTypes.Soft));
        Assert.False(Window.IsOpened);
    }
}
