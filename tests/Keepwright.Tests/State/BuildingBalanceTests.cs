/*
 * Checks the building economy: dweller price, income per cycle, milestone lookups, level costs,
 * placements by act or event, and the event building curves. Most tests query the small table
 * built by Table(), whose numbers can be traced by hand; the others use BalanceFixture or add
 * their own rows. Income also depends on BalanceContext.CurrentAct, which must be set before the
 * query because it selects the placement row with the dweller cap. Dispose resets that shared
 * state after each case.
 */
using Keepwright.Economy;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Tests.State;

[Collection(EngineStatics.NAME)]
public sealed class BuildingBalanceTests : IDisposable
{
    public void Dispose() => BalanceFixture.Reset();

    // Building1: dweller price 10, income 2, level factor 1.5; milestones 10, 25 and 50
    private static BuildingBalance Table(int capAct1 = 20)
    {
        var b = new BuildingBalance();
        b.Values.Add(new BuildingBalanceValues { Type = BuildingTypes.Building1, PriceUpgrade = 10, IncomeValue = 2, IncomeBoost = 1.5f, Price = 40, IncomeCD = 6 });
        b.BuildingMilestonesValues.Add(new BuildingMilestonesValues { Milestone = 10, DwellerIncreaseCap = 100, MilestoneIncomeK = 2, IncomeKPreview = 20, MilestonePriceK = 2 });
        b.BuildingMilestonesValues.Add(new BuildingMilestonesValues { Milestone = 25, DwellerIncreaseCap = 250, MilestoneIncomeK = 4, IncomeKPreview = 40, MilestonePriceK = 3 });
        b.BuildingMilestonesValues.Add(new BuildingMilestonesValues { Milestone = 50, DwellerIncreaseCap = 500, MilestoneIncomeK = 8, IncomeKPreview = 80, MilestonePriceK = 5 });
        // The caps sit on either side of milestone 25: 20 in act 1 stops short of it, 30 in act 3
        // passes it. Act 2 has no row on purpose, to reach the fallback cap of 1.
        b.BuildingUnlock.Add(new BuildingActUnlocks { Act = 1, Type = BuildingTypes.Building1, DwellersCap = capAct1 });
        b.BuildingUnlock.Add(new BuildingActUnlocks { Act = 3, Type = BuildingTypes.Building1, DwellersCap = 30 });
        return b;
    }

    /// <summary>
    /// The long tails such as 107.0000076 are single-precision results compared exactly, so
    /// computing in double or reordering the factors can fail a case. An old price above 0 is only
    /// multiplied by 1.07; an old price of 0 starts from the table's base and applies the milestone
    /// factor.
    /// </summary>
    [Theory]
    [InlineData(BuildingTypes.Building1, 30, 100f, 107.0000076f)]   // old price × 1.07, no table read
    [InlineData(BuildingTypes.Building9, 30, 100f, 107.0000076f)]
    [InlineData(BuildingTypes.Building1, 30, 0f, 32.100002f)]       // 10 × 1.07 × 3 (last milestone reached: 25)
    [InlineData(BuildingTypes.Building1, 10, 0f, 21.400002f)]       // the milestone counts from its own count
    [InlineData(BuildingTypes.Building1, 9, 0f, 10.700001f)]        // below every milestone: factor 1
    [InlineData(BuildingTypes.Building1, 0, 0f, 10.700001f)]
    [InlineData(BuildingTypes.Building9, 30, 0f, 0f)]               // no row: base 0
    public void DwellerPrice(BuildingTypes type, int dwellers, float oldPrice, float expected)
        => Assert.Equal(expected, Table().GetPriceUpgrade(type, dwellers, oldPrice));

    /// <summary>
    /// Income is dwellers × 2 × milestone factor × level factor. The cap limits only the milestone
    /// lookup, not the dwellers multiplied: 30 in act 1 gives 30 × 2 × 2 = 120, not 80. The level
    /// factor is 1.5 × (level − 1), so level 3 gives 3 and not 1.5² = 2.25.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1, 2f)]      // 0 dwellers counts as 1
    [InlineData(1, 1, 1, 2f)]
    [InlineData(1, 30, 1, 120f)]   // cap 20: the milestone 25 never counts, factor 2
    [InlineData(1, 5, 2, 15f)]     // level 2: × 1.5
    [InlineData(1, 5, 3, 30f)]     // level 3: × 3
    [InlineData(1, 5, 0, 10f)]     // below level 2 the level changes nothing
    [InlineData(3, 30, 1, 240f)]   // cap 30: milestone 25, factor 4
    [InlineData(2, 30, 1, 60f)]    // no placement in act 2: cap 1, factor 1
    public void IncomePerCycle(int act, int dwellers, int level, float expected)
    {
        BalanceContext.CurrentAct = () => act;
        Assert.Equal(expected, Table().GetIncomeValue(BuildingTypes.Building1, dwellers, level));
    }

    /// <summary>
    /// The result is a flat 1: neither the 30 dwellers nor level 4 multiplies it.
    /// </summary>
    [Fact]
    public void IncomeWithoutARowIsOne()
    {
        BalanceContext.CurrentAct = () => 1;
        Assert.Equal(1f, Table().GetIncomeValue(BuildingTypes.Building7, 30, 4));
    }

    /// <summary>
    /// The comparison is strict: at 10 dwellers the row for 10 no longer qualifies, so the row for
    /// 25 supplies 250.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(9, 100)]
    [InlineData(10, 250)]   // the first milestone above the count
    [InlineData(49, 500)]
    [InlineData(50, 1)]     // past the last milestone
    public void IncreaseCap(int dwellers, int expected) => Assert.Equal(expected, Table().GetIncreaseCap(dwellers));

    /// <summary>
    /// Unlike the increase cap, this lookup takes the last row whose milestone is at or below the
    /// count, so 10 dwellers already give 20. Below the first milestone the answer is 1.
    /// </summary>
    [Theory]
    [InlineData(9, 1)]
    [InlineData(10, 20)]
    [InlineData(30, 40)]    // the last milestone reached
    [InlineData(500, 80)]
    public void IncomeMilestonePreview(int dwellers, int expected)
        => Assert.Equal(expected, Table().GetIncomeMilestonePreview(dwellers));

    /// <summary>
    /// Level 1 gives 1 even for a type with no row, so the missing row shows only at higher levels,
    /// where the factor becomes 0.
    /// </summary>
    [Theory]
    [InlineData(BuildingTypes.Building1, 1, 1f)]
    [InlineData(BuildingTypes.Building1, 3, 3f)]
    [InlineData(BuildingTypes.Building9, 1, 1f)]
    [InlineData(BuildingTypes.Building9, 3, 0f)]
    public void IncomeBoostForDisplay(BuildingTypes type, int level, float expected)
        => Assert.Equal(expected, Table().GetBuildingIncomeBoostValue(type, level));

    [Fact]
    public void UnsortedMilestonesTakeTheLastRowReached()
    {
        var b = Table();
        // Both lookups follow list order and do not sort, so the order of rows is part of the
        // data. In ascending order the same calls would give a price factor of 3 and a cap of 250.
        b.BuildingMilestonesValues.Reverse();   // 50, 25, 10
        Assert.Equal(10.700001f * 2, b.GetPriceUpgrade(BuildingTypes.Building1, 30, 0)); // rows 25 then 10 qualify: 10 is last
        Assert.Equal(500, b.GetIncreaseCap(10));                                            // first row above 10 is now 50
    }

    [Fact]
    public void LevelTableAndTheLastLevel()
    {
        var b = new BuildingBalance();
        b.BuildingLvlValues.Add(new BuildingLvlValues { Level = 1, Cards = 2, PriceUpgrade = 20 });
        b.BuildingLvlValues.Add(new BuildingLvlValues { Level = 2, Cards = 4, PriceUpgrade = 40 });
        Assert.Equal((4, 40), (b.GetBuildingCardsUpgrade(2), b.GetBuildingPriceUpgrade(2)));
        // A row carries the cost of leaving its level. Level 3 has no row, so its costs are 0 and
        // it counts as the last level, one above the highest row.
        Assert.Equal((0, 0), (b.GetBuildingCardsUpgrade(3), b.GetBuildingPriceUpgrade(3)));
        Assert.False(b.IsMaxBuildingLevel(2));
        Assert.True(b.IsMaxBuildingLevel(3));
    }

    [Fact]
    public void PlacementsByActAreNewListsInTableOrder()
    {
        var b = BalanceFixture.Buildings();
        var act1 = b.GetBuildingByAct(1);
        Assert.Equal([BuildingTypes.Building1, BuildingTypes.Building2, BuildingTypes.Building3, BuildingTypes.Building4, BuildingTypes.GypsyCart],
            act1.Select(u => u.Type));
        // Callers may reorder or trim the list they receive without touching the table, but its
        // entries are the table's own objects, so editing one changes the balance for everybody.
        Assert.NotSame(act1, b.GetBuildingByAct(1));
        Assert.Same(act1[0], b.GetBuildingByAct(1)[0]);
        Assert.Equal(BalanceFixture.EventBuildingTypes, b.GetBuildingByEvent(BalanceFixture.EVENT_ID).Select(u => u.Type));
        Assert.Empty(b.GetBuildingByAct(9));
    }

    /// <summary>
    /// The curve starts at B × BK, and each level multiplies by K1 and adds K2: 10, then 10 × 2 + 5
    /// = 25, then 25 × 2 + 5 = 55. Rounding happens once, at the end: in the last case 8.125 gives
    /// 8, while rounding at each level would give 1, 2, 4, 7.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 2f, 5f, 1, 10)]
    [InlineData(10f, 1f, 2f, 5f, 2, 25)]
    [InlineData(10f, 1f, 2f, 5f, 3, 55)]
    [InlineData(5f, 2f, 2f, 5f, 3, 55)]       // B × BK is what counts
    [InlineData(12.5f, 1f, 2f, 0f, 1, 12)]    // halves to even
    [InlineData(13.5f, 1f, 2f, 0f, 1, 14)]
    [InlineData(-2.5f, 1f, 2f, 0f, 1, -2)]
    [InlineData(10f, 1f, 1f, 5f, 1, 10)]      // K1 = 1: the curve's limit, (level − 1) × K2 + B × BK
    [InlineData(10f, 1f, 1f, 5f, 3, 20)]
    [InlineData(1f, 1f, 1.5f, 1f, 4, 8)]      // v(n + 1) = 1.5 × v(n) + 1 from 1: 1, 2.5, 4.75, 8.125
    public void EventCurve(float b, float bk, float k1, float k2, int level, int expected)
    {
        var table = new BuildingBalance();
        table.EventBuildings.Add(new EventBuildingValues
        {
            Type = BuildingTypes.Building1001_2,
            Income = b, IncomeBuildingK = bk, IncomeK1 = k1, IncomeK2 = k2,
            Outcome = b * 2, OutcomeBuildingK = bk, OutcomeK1 = k1, OutcomeK2 = k2 * 2,
            Upgrade = b * 3, UpgradeBuildingK = bk, UpgradeK1 = k1, UpgradeK2 = k2 * 3,
        });
        Assert.Equal(expected, table.GetEventBuildingIncomeValue(BuildingTypes.Building1001_2, level));
        // each curve reads its own parameters: doubling B and K2 doubles the unrounded value
        Assert.Equal(Math.Round(2.0 * Unrounded(b, bk, k1, k2, level), MidpointRounding.ToEven), table.GetEventBuildingOutcomeValue(BuildingTypes.Building1001_2, level));
        // Scaling comes before rounding, so the results are not plain multiples of the rounded
        // income: 12.5 gives income 12, but outcome 25 and upgrade price 38 (37.5 to even).
        Assert.Equal(Math.Round(3.0 * Unrounded(b, bk, k1, k2, level), MidpointRounding.ToEven), table.GetEventBuildingPriceUpgrade(BuildingTypes.Building1001_2, level));
    }

    /// <summary>
    /// Closed form of the curve, for comparison with the table's result. It divides by K1 − 1, so
    /// K1 = 1 needs its own branch. For B = 10, BK = 1, K1 = 2, K2 = 5 at level 3 it gives (4 − 1)
    /// × 5 / 1 + 4 × 10 = 55.
    /// </summary>
    private static double Unrounded(float b, float bk, float k1, float k2, int level)
        => k1 == 1f ? (level - 1) * k2 + b * bk : (Math.Pow(k1, level - 1) - 1) * k2 / (k1 - 1) + Math.Pow(k1, level - 1) * b * bk;
}
