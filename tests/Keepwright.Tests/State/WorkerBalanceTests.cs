/*
 * Checks the figures a WorkerBalance works out for one worker: boost, upgrade price, attack and
 * health. Table builds a balance in memory with a single Baker row plus the milestone rows a test
 * asks for, and the tests compare its answers at given levels with values worked by hand.
 * Milestones are added in the order given, because the lookup depends on that order.
 */
using Keepwright.Core;
using Keepwright.State;
using Keepwright.Economy;
using Keepwright.State.Balance;

namespace Keepwright.Tests.State;

public sealed class WorkerBalanceTests
{
    /// <summary>
    /// Each milestone row gets three different factors taken from the milestone, so a result shows
    /// which row was used: 20 gives 2, 3 and 4, and 40 gives 4, 5 and 6.
    /// </summary>
    private static WorkerBalance Table(BoostCoefTypes coefType, float boost, float coef, params int[] milestonesInOrder)
    {
        var w = new WorkerBalance();
        w.AllWorkers.Add(new WorkerBalanceAllWorkers
        {
            Type = WorkerTypes.Baker, Price = 10, Attack = 7, Health = 70, Boost = boost, BoostCoef = coef, BoostCoefType = coefType, StarsCap = 4,
        });
        foreach (var m in milestonesInOrder)
            w.WorkersMilestonesValues.Add(new WorkersMilestonesValues { Milestone = m, MilestonePriceK = m / 10, MilestoneAttackK = m / 10 + 1, MilestoneHealthK = m / 10 + 2 });
        return w;
    }

    /// <summary>
    /// Level 1 returns the boost alone, even for an unknown rule. From level 2 the coefficient is
    /// multiplied by the whole level: additional at level 3 gives 1 + 0.1 × 3 = 1.3.
    /// </summary>
    [Theory]
    [InlineData(BoostCoefTypes.multiplication, 2f, 0.5f, 1, 2f)]
    [InlineData(BoostCoefTypes.multiplication, 2f, 0.5f, 2, 2f)]    // 2 × (0.5 × 2): the whole level counts
    [InlineData(BoostCoefTypes.multiplication, 2f, 0.5f, 3, 3f)]
    [InlineData(BoostCoefTypes.additional, 1f, 0.1f, 1, 1f)]
    [InlineData(BoostCoefTypes.additional, 1f, 0.1f, 2, 1.2f)]
    [InlineData(BoostCoefTypes.additional, 1f, 0.1f, 3, 1.3f)]
    [InlineData(BoostCoefTypes.additional, 1f, 0.0625f, 2, 1.12f)]  // 1.125: the half goes to the even neighbour
    [InlineData((BoostCoefTypes)5, 3f, 0.5f, 1, 3f)]
    [InlineData((BoostCoefTypes)5, 3f, 0.5f, 2, 1f)]                // an unknown growth rule gives exactly 1
    public void BoostValue(BoostCoefTypes coefType, float boost, float coef, int level, float expected)
        => Assert.Equal(expected, Table(coefType, boost, coef).GetWorkerBoostValue(WorkerTypes.Baker, level));

    [Theory]
    [InlineData(new[] { 20, 40 }, 45, 2)]   // the first row at or below the level decides: 20
    [InlineData(new[] { 40, 20 }, 45, 4)]   // the rows in the other order: 40
    [InlineData(new[] { 40, 20 }, 25, 2)]
    [InlineData(new[] { 40, 20 }, 19, 0)]   // below every milestone: factor 1 for the price, 10 and 100 per level
    public void PriceAttackAndHealthByMilestone(int[] milestones, int level, int k)
    {
        var w = Table(BoostCoefTypes.additional, 1, 0, milestones);
        // Zero stands for no milestone reached, where the factors fall back to 1.
        int priceK = k == 0 ? 1 : k, attackK = k == 0 ? 1 : k + 1, healthK = k == 0 ? 1 : k + 2;
        Assert.Equal(10 * level * priceK, w.GetPriceUpgrade(WorkerTypes.Baker, level));
        // With factor row 20 at level 45 this is 7 + 3 × 10 × 45 = 1357.
        Assert.Equal(7 + attackK * 10 * level, w.GetAttack(WorkerTypes.Baker, level));
        Assert.Equal(70 + healthK * 100 * level, w.GetHealth(WorkerTypes.Baker, level));
    }

    [Fact]
    public void LevelOneWithoutMilestones()
    {
        var w = Table(BoostCoefTypes.additional, 1, 0);
        Assert.Equal((17, 170, 10), (w.GetAttack(WorkerTypes.Baker, 1), w.GetHealth(WorkerTypes.Baker, 1), w.GetPriceUpgrade(WorkerTypes.Baker, 1)));
    }
}
