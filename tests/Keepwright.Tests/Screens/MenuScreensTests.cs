/*
 * Runs the daily rewards calendar, the mail box with its message window, and the leaderboard as
 * their builders make them, each in its own class. Each constructor builds the windows through the
 * base fixture; the calendar and mail classes then add their data, while a leaderboard test
 * registers the services itself when it wants them. Tests press the windows' own handlers and
 * compare cells, wallet, badges and dates. Closing can take time, so `Frame` or `Settle` is called
 * where a test depends on the close having finished.
 */
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Gui;
using Keepwright.Screens;
using Keepwright.Services;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.Gui;
using Keepwright.Tests.Services;
using Keepwright.Tests.State;

namespace Keepwright.Tests.Screens;

/// <summary>The daily rewards calendar as the town scene builds it, over the fixture's design rows (odd days Soft, even days Hard).</summary>
public class DailyRewardsScreenTests : DialogLayerFixture
{
    public DailyRewardsScreenTests() : base(meta => DailyRewardsGUI.Build(meta))
    {
        // The rows make rewards predictable from the day: an odd day pays a hundred times its
        // number in Soft, an even day its number in Hard. Day 31 thus gives 3100 and day 4 gives
        // 4.
        Data.Flags |= MetaFlag.TutorialFinished;
        Rows.Clear();
        for (int day = 1; day <= DailyRewardsGUI.DAYS; day++)
            Rows.Add(new DailyRewardItem { Day = day, Reward = new Reward(day % 2 == 0 ? $"Hard_{day}" : $"Soft_{day * 100}") });
    }

    private static List<DailyRewardItem> Rows => GameBalance.Global.DailyRewardItems;
    private static DailyRewardsGUI Screen => GameGUI.Get<DailyRewardsGUI>()!;
    /// <summary>
    /// Adds both currencies so one number can be compared whichever kind the day pays. Tests
    /// compare it directly with the gain, which relies on the wallet starting at zero.
    /// </summary>
    private double Wallet => Game.GetCurrency(CurrencyTypes.Soft) + Game.GetCurrency(CurrencyTypes.Hard);

    /// <summary>
    /// Advances the fixture and then the windows by the same time; the delayed close of the
    /// calendar is tested through this pair.
    /// </summary>
    private void Frame(float seconds)
    {
        Step(seconds);
        GameGUI.UpdateMe(seconds);
    }

    [Theory]
    // day, seconds until the date (negative: passed), presses, then: wallet gained, day after, glowing cell, ticked cells
    [InlineData(1, -3600, 1, 100d, 2, 0, 0)]
    [InlineData(31, -60, 1, 3100d, 1, 30, 30)]      // the last day wraps to the first
    [InlineData(4, -1, 2, 4d, 5, 3, 3)]             // a second press during the close wait is ignored
    [InlineData(3, 3601, 1, 0d, 3, -1, 2)]          // before the date: nothing is taken
    [InlineData(2, 0, 1, 0d, 2, -1, 1)]             // at the date exactly: not yet later than it
    public void ContinueTakesTodaysRewardOnlyOnceItsDateHasPassed(int day, int secondsLeft, int presses, double gained, int dayAfter, int glowing, int ticked)
    {
        // Each case is set before the window opens. For day 4 with the date one second past, cell
        // index 3 glows, indexes 0 to 2 are ticked, and two presses pay 4 once and move to day 5.
        Data.DailyRewardDay = (byte)day;
        Data.NextDailyRewardDate = SaveDates.Now.AddSeconds(secondsLeft);
        Screen.Open();
        // `FindIndex` gives -1 when no cell glows, which is what a date still ahead must show.
        Assert.Equal(glowing, Screen.Cells.ToList().FindIndex(c => c.Glowing));
        // Compares the indexes and not just their count, so the ticks must run from the first day
        // without a gap.
        Assert.Equal(Enumerable.Range(0, ticked), Screen.Cells.Select((c, i) => (c, i)).Where(p => p.c.Marked).Select(p => p.i));

        for (int i = 0; i < presses; i++) Screen.OnPressedContinue();
        Assert.Equal((gained, dayAfter), (Wallet, (int)Data.DailyRewardDay));
        // No gain means the press came too early: the window closes at once instead of waiting,
        // and day and date are kept so the reward is not lost.
        if (gained == 0)
        {
            // only closes, and the date stays
            Assert.True(Screen.IsClosed);
            Assert.Equal(secondsLeft, (int)Math.Round((Data.NextDailyRewardDate - SaveDates.Now).TotalSeconds));
            return;
        }
        Assert.True(Screen.Cells[day - 1].Marked);
        Assert.False(Screen.Cells[day - 1].Glowing);
        // The next date is counted from the moment of taking, not from the old date, so a player
        // who comes late does not find another reward already due.
        Assert.Equal(SaveDates.Now.AddMinutes(GameBalance.Global.DailyDelay), Data.NextDailyRewardDate);
        // The window stays open for a moment after the reward is taken: still open at 1.9 seconds,
        // closed by 2.1.
        Frame(1.9f);
        Assert.True(Screen.IsOpened);
        Frame(0.2f);
        Assert.True(Screen.IsClosed);
    }

    [Theory]
    // the button and the countdown: the time left with its zero parts, or the get-rewards text at the date
    [InlineData(3601, "continue_text", true)]
    [InlineData(0, "get_rewards", false)]
    [InlineData(-5, "get_rewards", false)]
    public void TheButtonAndTheCountdownFollowTheTimeLeft(int secondsLeft, string button, bool countdown)
    {
        Data.NextDailyRewardDate = SaveDates.Now.AddSeconds(secondsLeft);
        Screen.Open();
        Frame(0.01f);
        Assert.Equal(button, Screen._btnContinue!._text!.Text);
        Assert.Equal(countdown, Screen._nextRewardText!.SceneObject.ActiveSelf);
        if (countdown)
        {
            // 3601 seconds is one hour, no minutes and one second, so the zero minutes must
            // appear. The line after proves that the flag changes the text for this value;
            // otherwise this comparison would say nothing about it.
            Assert.Equal("next_reward " + TimeAndValuesDrawer.GetTimeStr(3601f, true), Screen._nextRewardText.Text);
            Assert.NotEqual(TimeAndValuesDrawer.GetTimeStr(3601f, true), TimeAndValuesDrawer.GetTimeStr(3601f, false));
        }
    }

    [Fact]
    public void AtTheDateTheRewardComesAnInstantLater()
    {
        // The window opens exactly at the date, when nothing may be taken yet, and one millisecond
        // later the press pays. The date is therefore judged at the press and not remembered from
        // the opening.
        Data.NextDailyRewardDate = SaveDates.Now;
        Screen.Open();
        Clock.Advance(TimeSpan.FromMilliseconds(1));
        Screen.OnPressedContinue();
        Assert.Equal((100d, 2), (Wallet, (int)Data.DailyRewardDay));
    }

    /// <summary>
    /// The amount is the number after the last underscore, also when the name has one of its own,
    /// as in "worker_Princess_5". An amount of 1 hides the label, so its text is compared only when
    /// shown.
    /// </summary>
    [Theory]
    [InlineData("Soft_1", false, "")]
    [InlineData("Soft_3", true, "x3")]
    [InlineData("worker_Princess_5", true, "x5")]
    public void ACellShowsTheAmountOnlyAboveOne(string reward, bool shown, string text)
    {
        var cell = Screen.Cells[0];
        cell.Show(7, new Reward(reward), false);
        Assert.Equal("day 7", cell._day!.Text);
        Assert.Equal(shown, cell._value!.SceneObject.ActiveSelf);
        if (shown) Assert.Equal(text, cell._value.Text);
        Assert.False(cell._notificationBundle!.ActiveSelf);
    }

    /// <summary>
    /// A gap in the design rows must not block the calendar: the day still moves from 5 to 6 with
    /// nothing paid, and a single warning names the missing day.
    /// </summary>
    [Fact]
    public void ADayWithoutARowGrantsNothingAndStillMovesOn()
    {
        Rows.RemoveAll(r => r.Day == 5);
        Data.DailyRewardDay = 5;
        Data.NextDailyRewardDate = SaveDates.Now.AddHours(-1);
        Screen.Open();
        Screen.OnPressedContinue();
        Assert.Equal((0d, 6), (Wallet, (int)Data.DailyRewardDay));
        Assert.Single(Log.Messages(LogLevel.Warning), w => w.Contains("day 5"));
    }

    [Fact]
    public void AClockSetBackAtTheEndOfSummerTimeAddsNoDay()
    {
        // The zone is changed before the date is written, because the stored date is a wall-clock
        // time whose meaning depends on it.
        Clock.SetZone(SaveDatesTests.Summer);
        try
        {
            // 02:30 on the night the clocks go back is read at the standard offset: 01:30 UTC. At 00:45 UTC the wall
            // clock reads 02:45 summer time, past 02:30, yet the date has not come
            Data.NextDailyRewardDate = new DateTime(2024, 10, 27, 2, 30, 0);
            Clock.SetUtc(new DateTime(2024, 10, 27, 0, 45, 0, DateTimeKind.Utc));
            Screen.Open();
            Assert.False(Screen.Cells[0].Glowing);
            Screen.OnPressedContinue();
            Assert.Equal((0d, 1), (Wallet, (int)Data.DailyRewardDay));
        }
        finally
        {
            // Runs even when an assertion throws, so the changed zone and time do not outlast this
            // test.
            Clock.Reset();
        }
    }
}

/// <summary>The mail box and its message window as the town scene builds them, over a mail box of three entries.</summary>
public class MailScreensTests : DialogLayerFixture
{
    private readonly MailboxContainer _mail;
    private readonly BadgesModel _badges;

    public MailScreensTests() : base(meta =>
    {
        MailBoxUI.Build(meta);
        MailMessageUI.Build(meta);
    })
    {
        // Three kinds of entry: one with two rewards, one already received, and one with no
        // reward. The badges are started only after the box is filled, and the count of 2 checked
        // later leaves out the received entry.
        _mail = ModelManager.Add(new MailboxContainer(), false)!;
        _mail.All.Add(new MailBoxModel(new MailBoxMessage(1, "a_label", "a_desc", "a_short", "Soft_500,Hard_10").OnParsed()));
        _mail.All.Add(new MailBoxModel(new MailBoxMessage(2, "b_label", "b_desc", "b_short", "Potion_5").OnParsed()) { Received = 1 });
        _mail.All.Add(new MailBoxModel(new MailBoxMessage(3, "c_label", "c_desc", "c_short", "").OnParsed()));
        _badges = ModelManager.Add(new BadgesModel(), false)!;
        _badges.Start();
    }

    private static MailBoxUI Box => GameGUI.Get<MailBoxUI>()!;
    private static MailMessageUI Message => GameGUI.Get<MailMessageUI>()!;
    private int Badge => _badges.GetCount(BadgeNotificationType.MailBox);

    /// <summary>
    /// Skips rows whose scene object was destroyed, then gives each as label, description and read
    /// state in one string.
    /// </summary>
    private string[] Rows() => Box.Items.Where(r => r.IsAlive).Select(r => $"{r._label!.Text} {r._description!.Text} {(r.UnreadShown ? "new" : "read")}").ToArray();

    [Fact]
    public void TheListShowsTheEntriesNotReceivedNumberedAmongThemselves()
    {
        Box.Open();
        // The received second entry is missing from both the numbering and the total, so the third
        // message reads "2/2" and not "3/3".
        Assert.Equal(["a_label 1/2 a_short new", "c_label 2/2 c_short new"], Rows());
        Assert.Equal("mailbox_empty", Box._mailboxEmptyText!.Text);
        Assert.Equal("read", Box.Items[0]._btnRead!._text!.Text);
    }

    /// <summary>
    /// Reading alone keeps the badge at 2 and both rows in the list; only receiving lowers them to
    /// 1. Message 1 pays 500 Soft and 10 Hard, hence 510.
    /// </summary>
    [Theory]
    // message, receive: the cells shown, the wallet gained, the badge, the rows left
    [InlineData(1, false, 2, 0d, 2, 2)]
    [InlineData(1, true, 2, 510d, 1, 1)]
    [InlineData(3, true, 0, 0d, 1, 1)]     // no rewards: receiving only marks it
    public void OpeningMarksTheMessageReadAndReceivingPaysItOnce(int id, bool receive, int cells, double gained, int badge, int rowsLeft)
    {
        Assert.Equal(2, Badge);
        Box.Open();
        var row = Box.Items.First(r => r.Message!.Id == id);
        row._btnRead!.OnClick();
        Assert.True(Message.IsOpened);
        Assert.Equal(cells, Message.RewardCells.Count);
        // The letter follows from the id: 1 gives "a" and 3 gives "c", matching the labels set in
        // the constructor.
        Assert.Equal(($"{(char)('a' + id - 1)}_label", $"{(char)('a' + id - 1)}_desc"), (Message._label!.Text, Message._description!.Text));
        // The row is looked up again by id, so the check holds whether the list was updated in
        // place or rebuilt.
        Assert.False(Box.Items.First(r => r.Message!.Id == id).UnreadShown);
        if (receive)
        {
            Message.OnPressedReceive();
            // a second press during the close animation finds it received
            Message.OnPressedReceive();
        }
        else Message.Close();
        // Lets the close finish before the wallet, badge and rows are counted; the mail box
        // underneath must still be open afterwards.
        Settle();
        double wallet = Game.GetCurrency(CurrencyTypes.Soft) + Game.GetCurrency(CurrencyTypes.Hard);
        Assert.Equal((gained, badge, rowsLeft), (wallet, Badge, Box.Items.Count(r => r.IsAlive)));
        Assert.True(Message.IsClosed);
        Assert.True(Box.IsOpened);
    }

    [Fact]
    public void ReopeningAMessageStacksNoCellsAndAnEmptyBoxShowsOnlyItsText()
    {
        var first = _mail.All[0];
        Message.Open(first);
        Message.Open(first);
        Assert.Equal(2, Message.RewardCells.Count);
        // Counts live, active objects under the template's parent. Two cells for two rewards means
        // the second opening replaced the first one's cells and the template itself stays hidden.
        Assert.Equal(2, Message._rewardTemplate!.SceneObject.Parent!.Children.Count(c => c.IsAlive && c.ActiveSelf));
        foreach (var entry in _mail.All) entry.SetReceivedMark();
        Box.Open();
        Assert.Empty(Box.Items);
        Assert.True(Box._mailboxEmptyText!.SceneObject.ActiveInHierarchy);
    }
}

/// <summary>The leaderboard window as the town scene builds it, over a scripted game-services kit.</summary>
public class ScoresScreenTests : DialogLayerFixture
{
    private readonly ScriptedKit _kit = new();

    public ScoresScreenTests() : base(meta => ScoresUI.Build(meta)) { }

    private static ScoresUI Screen => GameGUI.Get<ScoresUI>()!;

    /// <summary>
    /// Called by a test only after the kit is scripted; a test that leaves it out runs the window
    /// without game services.
    /// </summary>
    private void Services() => ModelManager.Add(new GameServicesModel(_kit), false);

    /// <summary>
    /// Scores fall by one per rank from `first`, so rank 1 has 999 by default. The player's score
    /// in the tests uses the same formula and agrees with the board.
    /// </summary>
    private static ScoreRecord[] Board(int count, long first = 1000) =>
        Enumerable.Range(1, count).Select(r => ScriptedKit.Score(r, first - r)).ToArray();

    private static string[] Ranks() => Screen.Rows.Select(r => r._rank!.Text).ToArray();

    /// <summary>
    /// A short board is filled up to 19 rows, so 5 scores leave 14 blanks and 18 leave one. With 20
    /// scores there are 20 rows and no blanks; rank 25 is not among them, so nothing is
    /// highlighted.
    /// </summary>
    [Theory]
    // scores loaded, the player's rank: the rows in all, the blank ones, the highlighted row's place
    [InlineData(5, 3, 19, 14, 2)]
    [InlineData(19, 7, 19, 0, 6)]
    [InlineData(18, 1, 19, 1, 0)]
    [InlineData(20, 25, 20, 0, -1)]
    public void TheListHoldsTheTopScoresWithThePlayersRowHighlightedAndBlanksBelowAShortOne(int count, int rank, int rows, int blanks, int highlighted)
    {
        _kit.Top = Board(count);
        _kit.User = ScriptedKit.Score(rank, 1000 - rank);
        Services();
        Screen.Open(ScoresType.PlayerRating);
        Assert.Equal(rows, Screen.Rows.Count);
        Assert.Equal(blanks, Screen.Rows.Count(r => r._rank!.Text == "n_a" && r._user!.Text == "n_a" && r._score!.Text == "n_a"));
        Assert.Equal(highlighted, Screen.Rows.ToList().FindIndex(r => r.Highlighted));
        if (highlighted >= 0) Assert.Equal("you", Screen.Rows[highlighted]._user!.Text);
        Assert.Equal(Enumerable.Range(1, count).Select(r => r.ToString()), Ranks().Take(count));
        // The player's own row is separate from the list and is shown even when the rank lies
        // outside it.
        var player = Screen._userScore!;
        Assert.True(player.SceneObject.ActiveSelf);
        Assert.Equal((rank.ToString(), "you"), (player._rank!.Text, player._user!.Text));
        Assert.False(Screen._unavailableText!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AFailedLoadShowsTheZeroBoardAndSaysSo()
    {
        // Without a user score the load counts as failed. The list then has twenty ranked rows
        // with no name and a score of 0, none highlighted, together with the unavailable text.
        _kit.User = null;
        Services();
        Screen.Open(ScoresType.PlayerRating);
        Assert.Equal(("0", "0"), (Screen._userScore!._rank!.Text, Screen._userScore._score!.Text));
        Assert.Equal(Enumerable.Range(1, 20).Select(r => r.ToString()), Ranks());
        Assert.All(Screen.Rows, r => Assert.Equal(("", "0", false), (r._user!.Text, r._score!.Text, r.Highlighted)));
        Assert.Equal("scores_unavailable", Screen._unavailableText!.Text);
        Assert.True(Screen._unavailableText.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Differs from a failed load: with no services registered there are no rows at all and the
    /// player's row is hidden, leaving only the unavailable text.
    /// </summary>
    [Fact]
    public void WithoutTheServicesTheWindowStaysEmptyAndSaysSo()
    {
        Screen.Open(ScoresType.PlayerRating);
        Assert.Empty(Screen.Rows);
        Assert.False(Screen._userScore!.SceneObject.ActiveSelf);
        Assert.True(Screen._unavailableText!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AScoreOfMillionsIsRoundedAndAnAnswerAfterTheCloseIsDropped()
    {
        _kit.Top = [ScriptedKit.Score(1, 2_345_678)];
        _kit.User = _kit.Top[0];
        Services();
        Screen.Open(ScoresType.PlayerRating);
        Assert.Equal("2.35M", Screen.Rows[0]._score!.Text);

        // From here the kit holds its answers back in `Pending`. The window is closed before they
        // are delivered, and they must not fill the list of a closed window; the rows of the first
        // opening must be gone as well.
        _kit.Defer = true;
        Screen.Close();
        Settle();
        Screen.Open(ScoresType.PlayerRating);
        Screen.Close();
        // Iterates over a copy, so an answer that changes the pending list cannot break the loop.
        foreach (var answer in _kit.Pending.ToList()) answer();
        Assert.Empty(Screen.Rows);
    }

    [Theory]
    [InlineData(ScoresType.PlayerRating, 0)]
    [InlineData(ScoresType.EventRating, 1)]
    public void OnlyThePlayersBoardClearsThePlayersBadge(ScoresType type, int badgeAfter)
    {
        Services();
        // Sets the badge to one before opening: the player's board brings it to 0, while the
        // event's board leaves it at 1.
        Game.SetBadgeScoresFlag(true);
        Screen.Open(type);
        Assert.Equal(badgeAfter, Game.GetPossibleScoreCount());
        Assert.Equal(type, Screen.ScoresType);
    }
}
