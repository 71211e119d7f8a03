/*
 * Checks who wins the fights that CurveCheck runs from the packaged design data. The tests share
 * one lazy list of results, so the fights run once, and an exception from that run is kept and
 * thrown again to whoever reads the list next.
 */
using Keepwright.Authoring;
using Keepwright.Core;
using Keepwright.Tests.Core;

namespace Keepwright.Tests.Battle;

/// <summary>The packaged battle points fought headless by the shipped battle workers: the pace of the first boss.</summary>
[Collection(EngineStatics.NAME)]
public class ShippedBattleBalanceTests
{
    private static readonly Lazy<List<FightResult>> Fights = new(() =>
    {
        try
        {
            return CurveCheck.Battles(Keepwright.Authoring.Program.FindRepositoryRoot(AppContext.BaseDirectory)!)
                ?? throw new InvalidOperationException("the packaged design data does not load");
        }
        finally
        {
            // The settings are static, so they are reset even when the run throws, or later tests
            // would start with what it left behind.
            GameSettings.Reset();
        }
    });

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1, 4, false)]
    [InlineData(5, 4, true)]
    public void TheFirstBossBeatsANewTeamAndFallsToALevelledOne(int level, int point, bool won)
    {
        var fight = Fights.Value.Single(f => f.Level == level && f.Point == point);
        var report = HeadlessFight.Format(Fights.Value);
        Assert.True(fight.Finished, report);
        Assert.Equal("Dragon, Bear, Executioner", fight.Team);
        Assert.True(fight.Won == won, report);
        // the loser has no hit point left, the winner some
        Assert.Equal(won, fight.TeamHp > 0);
        Assert.Equal(won, fight.EnemiesHp == 0);
    }

    [Fact]
    public void EveryPointEndsAtEveryLevelAndAStrongerTeamNeverLosesWhatAWeakerWon()
    {
        var report = HeadlessFight.Format(Fights.Value);
        Assert.All(Fights.Value, f => Assert.True(f.Finished, report));
        Assert.Equal(15 * CurveCheck.BattleLevels.Length, Fights.Value.Count);
        foreach (var point in Fights.Value.GroupBy(f => f.Point))
        {
            var byLevel = point.OrderBy(f => f.Level).Select(f => f.Won).ToList();
            // Losses before the first win are skipped, and from there on only wins may follow:
            // lost, lost, won, won passes, while won, lost fails. A point lost at every level
            // passes too.
            Assert.True(byLevel.SkipWhile(w => !w).All(w => w), report);
        }
    }
}
