/*
 * Plays the packaged economy through CurveCheck and holds the resulting times against pacing
 * limits for acts and events. The act tests share one lazily made run and pick their act from it
 * with Act; the short-run test and the event test make runs of their own. CurveCheck.Format turns
 * a curve into text that is passed as the assertion message, so a failed limit prints the curve
 * that broke it. The collection attribute keeps this class from running in parallel with others of
 * the same collection.
 */
using Keepwright.State;
using Keepwright.Authoring;
using Keepwright.Economy;
using Keepwright.Tests.Core;

namespace Keepwright.Tests.Authoring;

/// <summary>The shipped economy played by the curve check's attentive player: the pace of each act.</summary>
[Collection(EngineStatics.NAME)]
public class CurveCheckTests
{
    /// <summary>
    /// The run happens on first access and its list is then shared, so tests must only read it.
    /// Lazy also keeps an exception from the factory, so data that fails to load fails each reader
    /// in the same way.
    /// </summary>
    private static readonly Lazy<List<ActCurve>> Curves = new(() =>
        CurveCheck.Run(Keepwright.Authoring.Program.FindRepositoryRoot(AppContext.BaseDirectory)!)
        ?? throw new InvalidOperationException("the packaged design data does not load"));

    /// <summary>
    /// Single throws when an act is missing or listed twice.
    /// </summary>
    private static ActCurve Act(int act) => Curves.Value.Single(c => c.Act == act);

    [Fact]
    public void TheFirstActOpensAtOnceAndEachBuildingFollowsWithinAQuarterOfAnHour()
    {
        var act = Act(1);
        var report = CurveCheck.Format([act]);
        Assert.True(act.Fault == null && act.Errors.Count == 0, report);
        Assert.True(act.AllBought, report);
        Assert.True(act.FirstTime <= 5, report);
        // Times are in seconds: a gap may reach 900, and the last purchase must fall between 1800
        // and 5400. The first gap is skipped because FirstTime already bounds the opening.
        Assert.All(act.Gaps.Skip(1), gap => Assert.True(gap <= 15 * 60, report));
        Assert.InRange(act.AllBoughtTime!.Value, 30 * 60, 90 * 60);
        // income keeps the wallet growing through the first hour
        Assert.True(act.Wallet[15 * 60] < act.Wallet[30 * 60] && act.Wallet[30 * 60] < act.Wallet[3600], report);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void TheLaterActsCompleteWithinThreeHoursAndTakeLongerThanTheFirst(int number)
    {
        var act = Act(number);
        var report = CurveCheck.Format([act]);
        Assert.True(act.Fault == null && act.Errors.Count == 0, report);
        Assert.True(act.AllBought && act.AllBoughtTime <= CurveCheck.SECONDS, report);
        Assert.True(act.FirstTime <= 5, report);
        // Compares with the act just before, 3 with 2 and 2 with 1, which is why the theory starts
        // at 2.
        Assert.True(act.AllBoughtTime > Act(number - 1).AllBoughtTime, report);
    }

    // the quest road: the attentive player works each task (collectors, levels, rewards) through the act
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EveryTaskOfTheActCompletesOnTheQuestRoadAndTheFinishCounterFollows(int number)
    {
        var act = Act(number);
        var report = CurveCheck.Format([act]);
        Assert.True(act.Fault == null && act.Errors.Count == 0, report);
        Assert.InRange(act.Quests.Count, 10, 12);
        Assert.True(act.QuestsDone, report);
        // Value throws on a task without a time, so QuestsDone is asserted first to fail with the
        // report instead.
        double last = act.Quests.Max(q => q.Time!.Value);
        Assert.True(last <= CurveCheck.SECONDS, report);
        // the last task is paid within a step of completing, and its finish completes the counter
        Assert.InRange(act.HiddenTime!.Value, last, last + 1);
        Assert.True(act.BossTime <= act.HiddenTime, report);
    }

    [Fact]
    public void AnActTooShortForItsTasksReportsTheTasksThatNeverComplete()
    {
        var root = Keepwright.Authoring.Program.FindRepositoryRoot(AppContext.BaseDirectory)!;
        // Sixty seconds suffice for task 101 but not for 111, so a single run shows both a
        // finished and an unfinished task.
        var curves = CurveCheck.Run(root, seconds: 60)!;
        var act = curves.Single(c => c.Act == 1);
        var report = CurveCheck.Format([act]);

        Assert.False(act.QuestsDone, report);
        Assert.Null(act.HiddenTime);
        Assert.InRange(act.Quests.Single(q => q.Id == 101).Time!.Value, 0, 5);
        Assert.Contains("111 BuildBuilding Building5 never;", report);
        Assert.Contains("finish counter never", report);
        Assert.Contains("QUESTS:", report);
    }

    [Fact]
    public void EveryActIsPlayedWithItsRowsAndReported()
    {
        var curves = Curves.Value;
        Assert.Equal(new[] { 1, 2, 3 }, curves.Select(c => c.Act));
        Assert.All(curves, c => Assert.Equal(5, c.Buildings.Count));
        Assert.DoesNotContain(BuildingTypes.GypsyCart, curves.SelectMany(c => c.Buildings));
        var text = CurveCheck.Format(curves);
        Assert.Contains("Act 1: starts with 30 Soft", text);
        Assert.Contains("wallet: 15m00s", text);
        Assert.Contains("quest road: 101 BuildBuilding Building1 ", text);
        // Pins the sixth task by position, so inserting or reordering tasks ahead of it in the
        // design data breaks this line.
        Assert.Equal(1230, Act(1).Quests[5].Id);
    }

    [Fact]
    public void TheEventReachesItsFirstLevelNearTenMinutesAndItsFifthWithinThreeHours()
    {
        var events = CurveCheck.Events(Keepwright.Authoring.Program.FindRepositoryRoot(AppContext.BaseDirectory)!)!;
        var e = Assert.Single(events);
        var report = CurveCheck.Format(events);
        Assert.True(e.Fault == null && e.Errors.Count == 0, report);
        Assert.Equal(5, e.Buildings);
        // A level that is never reached becomes double.MaxValue and falls outside the range of 300
        // to 900 seconds.
        Assert.InRange(e.TimeTo(1) ?? double.MaxValue, 5 * 60, 15 * 60);
        Assert.True(e.TimeTo(5) <= CurveCheck.SECONDS, report);
        // every level after the one before, and the score never falls
        Assert.Equal(e.Levels.Keys.Order(), e.Levels.OrderBy(l => l.Value).Select(l => l.Key));
        // Comparing the scores with their own sorted copy accepts equal neighbours and fails on
        // any drop.
        Assert.Equal(e.Score.Values.Order(), e.Score.Values);
        Assert.Contains("Event 101: 5 buildings; level 1 at ", report);
    }
}
