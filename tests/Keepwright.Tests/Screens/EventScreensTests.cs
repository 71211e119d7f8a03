/*
 * Drives the event tile, HUD, reward track and introduction through their press handlers and
 * update calls, then reads the outcome from their texts, the wallet and the logged toasts. The
 * constructor builds the windows first and registers a counting event container after them. Most
 * tests then call `Event`, which puts one event into both the balance rows and that container,
 * with dates relative to the current save time. The two small subclasses record a call in place of
 * the real action, so a test can tell which way a press went.
 */
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Screens;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.Battle;
using Keepwright.Tests.Gui;
using Keepwright.Tests.State;

namespace Keepwright.Tests.Screens;

/// <summary>
/// Takes the place of the leaderboard window: it notes which board was asked for and returns itself
/// without calling the base, so no score loading is involved and the window stays unopened.
/// </summary>
public sealed class RecordingScores : ScoresUI
{
    public readonly List<ScoresType> Boards = new();
    public override BaseGUI Open(ScoresType scoresType)
    {
        Boards.Add(scoresType);
        return this;
    }
}

/// <summary>
/// Counts requests to enter the event instead of carrying them out; the tile test reads a count
/// above zero as "enter".
/// </summary>
public sealed class EnteringEvents : EventContainer
{
    public int Entered;
    public override void OpenEvent() => Entered++;
}

/// <summary>The events tile, the event HUD, the reward track and the introduction, built by their builders, on the code-made event.</summary>
public class EventScreensTests : DialogLayerFixture
{
    private readonly EnteringEvents _events;
    private readonly FakeEventLinks _links = new();

    public EventScreensTests() : base(meta =>
    {
        EventsGUI.Build(meta);
        EventHudUI.Build(meta);
        EventRewardsUI.Build(meta);
        EventTutorUI.Build(meta);
        AddWindow<RecordingScores>(meta, 40);
    })
    {
        // The type argument is the base class, so the cast is needed to get the counter back; a
        // failed cast throws here rather than leaving a null for the tests to meet later.
        _events = ModelManager.Add<EventContainer>(new EnteringEvents { Links = _links }, false) as EnteringEvents ?? throw new InvalidOperationException();
    }

    private static EventRewardsUI Track => GameGUI.Get<EventRewardsUI>()!;
    private static EventHudUI EventHud => GameGUI.Get<EventHudUI>()!;

    /// <summary>The fixture's event from <paramref name="startHours"/> to <paramref name="endHours"/> about now, added to the container.</summary>
    private EventModel Event(double startHours, double endHours, bool finished = false, bool collected = false, int level = 0)
    {
        // One reading of the time serves both dates, so the span between them is exact. The
        // balance rows are cleared first, leaving this event's row as the sole one, while the
        // container is only added to. `level` is the highest open step: with 2, steps 1 and 2 can
        // be collected and 3 and 4 are locked.
        var now = SaveDates.Now;
        var row = new EventData(BalanceFixture.EVENT_ID, SaveDates.Format(now.AddHours(startHours)), SaveDates.Format(now.AddHours(endHours)), tutorialStep: 500);
        GameBalance.Global.Events.Clear();
        GameBalance.Global.Events.Add(row);
        var e = new EventModel(row) { Links = _links, Finished = finished, AwardsReceived = collected, CurrentItemId = level };
        _events.Events.Add(e);
        return e;
    }

    /// <summary>
    /// Toasts are read from the info log; the slice drops the seven characters of the "Toast: "
    /// prefix, leaving the text the player would see.
    /// </summary>
    private string[] Toasts() => Log.Messages(LogLevel.Info).Where(m => m.StartsWith("Toast: ", StringComparison.Ordinal)).Select(m => m[7..]).ToArray();

    private static EventGameUI Tile()
    {
        var tile = EventGameUI.Build(UiBuilder.Node("Tile").Object);
        tile.Init();
        return tile;
    }

    /// <summary>
    /// The dates and the two marks are varied separately because the tile answers to both. In the
    /// fourth case the end has passed but `finished` is unset: the countdown already says coming
    /// soon, yet the press still enters the event.
    /// </summary>
    public static TheoryData<string, double, double, bool, bool, string, string> Tiles => new()
    {
        // (case, start, end in hours from now, finished, collected, countdown start, press)
        { "not started", 2, 48, false, false, "event_started 2h", "toast closed" },
        { "finished, not collected", -48, -1, true, false, "event_has_ended_collect_rewards", "track" },
        { "collected", -48, -1, true, true, "coming_soon", "toast coming_soon" },
        { "past its end, not marked", -48, -1, false, false, "coming_soon", "enter" },
        { "running", -1, 3, false, false, "time_left 3h", "enter" },
    };

    [Theory, MemberData(nameof(Tiles))]
    public void TheTileCountsDownAndAnswersItsPressByTheEventsDates(string name, double start, double end, bool finished, bool collected, string text, string press)
    {
        var e = Event(start, end, finished, collected);
        var tile = Tile();
        tile.Open(e);
        tile.UpdateMe(0.1f);
        var words = text.Split(' ');
        // A single word is a localization key on its own. Two words are a key and a duration, so
        // "time_left 3h" expects the localized key, a space, and then a 3 somewhere in the text;
        // the unit letter is cut off and not compared.
        string expected = words.Length == 1 ? Localization.Localized(words[0]) : Localization.Localized(words[0]) + " ";
        Assert.StartsWith(expected, tile.TimerText);
        if (words.Length > 1) Assert.Contains(words[1][..^1], tile.TimerText);

        tile.OnPressedOpen();
        // Checked in order: an entered event wins over an opened track, and that over a toast. The
        // list pattern matches exactly one toast, so none or several count as "nothing" and fail
        // the case.
        string did = _events.Entered > 0 ? "enter" : Track.IsOpened ? "track" : Toasts() is [var toast] ? "toast " + toast : "nothing";
        string wanted = press.StartsWith("toast ", StringComparison.Ordinal) ? "toast " + Localization.Localized(press[6..]) : press;
        Assert.True(wanted == did, $"{name}: {did}");
    }

    /// <summary>
    /// The first press is on a tile that was never given an event. The screen is then opened twice
    /// on one event, with both marks set in between: it must still hold the same object, and only
    /// the countdown text changes to coming soon.
    /// </summary>
    [Fact]
    public void WithoutAnEventTheTileTogglesComingSoonAndTheScreenKeepsTheLastEvent()
    {
        Tile().OnPressedOpen();
        Assert.Equal([Localization.Localized(Tokens.coming_soon)], Toasts());

        var screen = GameGUI.Get<EventsGUI>()!;
        var e = Event(-1, 3);
        screen.Open();
        Assert.Same(e, screen._eventGameUI!.CurrentEvent);
        screen.Close();
        Settle();
        e.Finished = e.AwardsReceived = true;
        screen.Open();
        Assert.Same(e, screen._eventGameUI.CurrentEvent);
        screen.UpdateMe(0.1f);
        Assert.Equal(Localization.Localized(Tokens.coming_soon), screen._eventGameUI.TimerText);
    }

    /// <summary>
    /// 120 of 300 fills the bar to 0.4. A target of 0 stands for being past the last step: the bar
    /// is full and the text drops the target, so nothing is divided by zero.
    /// </summary>
    [Theory]
    [InlineData(120.0, 300f, 0.4f, "120 / 300")]
    [InlineData(120.0, 0f, 1f, "120")]
    public void TheHudBarIsScoreOverTargetAndPastTheLastTargetFullWithTheScoreAlone(double score, float target, float bar, string text)
    {
        EventHud.Open(Event(-1, 3));
        EventHud.RedrawCurrency(score, target, 2);
        Assert.Equal((bar, text, "2"), (EventHud.BarValue, EventHud.ProgressText, EventHud._currentCrown!.Text));
    }

    [Fact]
    public void TheHudTurnsFinishedWhenTheEndPassesWhileOpenAndItsBoardFollowsWhetherItIsOpen()
    {
        // Redrawing before an event was given must not throw. Trimming zeros lets the progress
        // text be either empty or "0".
        EventHud.RedrawCurrency();
        Assert.Equal(string.Empty, EventHud.ProgressText.Trim('0'));
        var e = Event(-1, 1);
        EventHud.Open(e);
        EventHud.UpdateMe(0.1f);
        Assert.False(EventHud.ShowsFinished);
        e.CurrentValue = 50;
        EventHud.RedrawCurrency();
        Assert.StartsWith("50 / ", EventHud.ProgressText);
        // The event ends one hour from now, so 1.01 hours carries the clock about 36 seconds past
        // the end while the HUD is open; the next update has to notice it.
        Clock.Advance(TimeSpan.FromHours(1.01));
        EventHud.UpdateMe(0.1f);
        Assert.True(EventHud.ShowsFinished);

        var scores = GameGUI.Get<RecordingScores>()!;
        // The same button is pressed open and then closed. With no settling in between, the board
        // must switch from the event's to the player's as soon as `Close` is called.
        EventHud.OnPressedScores();
        EventHud.Close();
        EventHud.OnPressedScores();
        Assert.Equal([ScoresType.EventRating, ScoresType.PlayerRating], scores.Boards);
    }

    /// <summary>
    /// `Single` throws if the id is missing or appears twice, so each lookup also checks that the
    /// ids are unique.
    /// </summary>
    private EventItemUI Cell(int id) => Track._rewards.Single(c => c.Id == id);

    /// <summary>
    /// Sums up the visible cells as "id:ordinary/extra", where `false` asks for the ordinary reward
    /// and `true` for the extra one. Hidden cells are left out, which is how a shortened track
    /// shows up in the string.
    /// </summary>
    private string Looks() => string.Join(" ", Track._rewards.Where(c => c.SceneObject.ActiveSelf).Select(c => $"{c.Id}:{c.State(false)}/{c.State(true)}"));

    [Fact]
    public void TheTrackLocksStepsAboveTheLevelAndPaysEachRewardOnceInEitherOrder()
    {
        var e = Event(-1, 3, level: 2);
        Track.Open();
        Assert.Equal("1:collect/collect 2:collect/collect 3:locked/locked 4:locked/locked", Looks());
        double potions = Game.GetCurrency(CurrencyTypes.Potion);

        // Step 1 is paid extra first, step 2 ordinary only, and both rewards of step 1 are pressed
        // twice. The five presses must raise potions by 30 in total, so a repeat that paid again
        // would show in the sum.
        Cell(1).OnPressedReward(true);
        Cell(1).OnPressedReward(true);
        Cell(1).OnPressedReward(false);
        Cell(1).OnPressedReward(false);
        Cell(2).OnPressedReward(false);
        Assert.Equal(potions + 10 + 20, Game.GetCurrency(CurrencyTypes.Potion));
        Assert.True(e.EventItems[0].RewardReceived && e.EventItems[0].ExtraRewardReceived && e.EventItems[1].RewardReceived);
        Assert.False(e.EventItems[1].ExtraRewardReceived);
        Assert.Empty(Toasts());

        // Step 3 is above level 2: the press only toasts, and the reward stays unmarked so it can
        // still be collected later.
        Cell(3).OnPressedReward(false);
        Assert.Equal([Localization.Localized(Tokens.closed)], Toasts());
        Assert.False(e.EventItems[2].RewardReceived);

        // reopened: the same cells, redrawn with the marks
        var cells = Track._rewards.ToArray();
        Track.Close();
        Settle();
        Track.Open();
        Assert.Equal(cells, Track._rewards);
        Assert.Equal("1:received/received 2:received/collect 3:locked/locked 4:locked/locked", Looks());
        Assert.True(Cell(1)._mark!.ActiveSelf && !Cell(1)._getContainer!.ActiveSelf);
    }

    /// <summary>
    /// Level 4 would allow step 4 to be collected, so its cell refuses only because the step has
    /// left the event. The cell is fetched before the redraw, since the test presses it after it
    /// was hidden.
    /// </summary>
    [Fact]
    public void AShorterTrackHidesTheCellsOfTheStepsThatLeftAndTheyPayNothing()
    {
        var e = Event(-1, 3, level: 4);
        Track.Open();
        var last = Cell(4);
        e.EventItems.RemoveAll(i => i.Id > 2);
        Track.Redraw();
        Assert.Equal("1:collect/collect 2:collect/collect", Looks());
        double potions = Game.GetCurrency(CurrencyTypes.Potion);
        last.OnPressedReward(false);
        Assert.Equal(potions, Game.GetCurrency(CurrencyTypes.Potion));
    }

    /// <summary>
    /// Only the close button on an opened track marks a finished event's awards as received.
    /// Closing all windows leaves the event alone, and so does closing the track of a running
    /// event.
    /// </summary>
    [Theory]
    [InlineData("running", false, "button", false)]
    [InlineData("finished", true, "button", true)]
    [InlineData("replaced", true, "close all", false)]
    [InlineData("before open", true, "none", false)]
    public void OnlyTheTracksOwnCloseEndsAFinishedEvent(string name, bool finished, string how, bool ended)
    {
        var e = Event(-48, finished ? -1 : 3, finished);
        if (how != "none") Track.Open();
        // "none" also lands in the else branch: the close button is clicked on a track that was
        // never opened, which must not end the event even though it is finished.
        if (how == "close all") Track.CloseOpenedWindows();
        else Track._bntClose!.SimulateClick();
        Assert.True(ended == e.AwardsReceived, name);
        Assert.False(Track.IsOpened);
    }

    [Fact]
    public void TheTrackWithoutAnEventToastsAndStaysClosed()
    {
        Track.Open();
        Assert.False(Track.IsOpened);
        Assert.Equal([Localization.Localized(Tokens.coming_soon)], Toasts());
    }

    /// <summary>
    /// The handler counts only the introduction's close event, so one click must raise it exactly
    /// once. The allowed tutorial button is static and would outlast the window, hence the check
    /// that it is null afterwards.
    /// </summary>
    [Fact]
    public void TheIntroductionsContinueClosesItRaisesItsCloseAndLeavesNoGate()
    {
        int closed = 0;
        AppEventsProvider.Action += (ev, _) => { if (MetaEvents.EventTutorClosed.Equals(ev)) closed++; };
        var intro = GameGUI.Get<EventTutorUI>()!;
        intro.Open(BalanceFixture.EVENT_ID);
        Assert.Equal(Localization.Localized("tutorial"), intro._label!.Text);
        intro._btnContinue!.SimulateClick();
        Assert.False(intro.IsOpened);
        Assert.Equal(1, closed);
        Assert.Null(BaseButton.AllowedTutorialButton);
    }
}
