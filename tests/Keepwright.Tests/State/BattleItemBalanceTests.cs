/*
 * Checks how item groups turn weighted rows into random rewards, and how a battle location yields
 * an enemy skin or a run of PVE points. The tests fill small tables in memory, call OnParsed where
 * the lookup needs prepared data, then query them. Results are steered through statics:
 * BalanceContext holds the current act and the random source, and GameRandom is seeded. That
 * shared state is why the class belongs to the EngineStatics collection, whose tests do not run in
 * parallel, and why Dispose resets it. ScriptedRandom replaces chance where the order of draws is
 * what matters.
 */
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.State.Balance;
using GameRandom = Keepwright.Core.Random;

namespace Keepwright.Tests.State;

[Collection(EngineStatics.NAME)]
public sealed class BattleItemBalanceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case starts again from seed 7
    /// instead of continuing the sequence an earlier case left behind.
    /// </summary>
    public BattleItemBalanceTests() => GameRandom.Seed(7);
    public void Dispose() => BalanceFixture.Reset();

    private static ItemSetupValues Item(int id, int weight) => new() { Id = id, Type = ItemType.Soft, ItemName = "Soft", Weight = weight };

    /// <summary>
    /// Item 2 exists but has weight 0, and no item has id 9; the empty-group cases rely on both.
    /// OnParsed comes last so that it sees both tables filled.
    /// </summary>
    private static ItemBalance Groups(params ItemRandomSetupValues[] rows)
    {
        var items = new ItemBalance();
        items.ItemSetup.AddRange([Item(1, 1), Item(2, 0), Item(3, 3)]);
        items.ItemRandomSetup.AddRange(rows);
        items.OnParsed();
        return items;
    }

    /// <summary>
    /// The default range 1 to 2 yields the amount 1, because Max is exclusive.
    /// </summary>
    private static ItemRandomSetupValues Row(byte act, ItemGroupType group, string ids, int min = 1, int max = 2)
        => new() { Act = act, GroupType = group, ItemsId = ids, Min = min, Max = max };

    [Theory]
    [InlineData(3, 0)]   // the group's first row serves act 2 only, and no row serves act 3
    [InlineData(2, 1)]
    public void TheGroupsFirstRowDecidesTheActRule(int currentAct, int expectedCount)
    {
        // In act 3 the result is empty even though the second row has Act 0, which fits all acts:
        // the first row alone is tested. In act 2 the count is 1, not 2, so the second row adds
        // nothing.
        BalanceContext.CurrentAct = () => currentAct;
        var items = Groups(Row(2, ItemGroupType.QuestGoldReward, "1"), Row(0, ItemGroupType.QuestGoldReward, "3"));
        Assert.Equal(expectedCount, items.GetRandomItems(ItemGroupType.QuestGoldReward).Count);
    }

    [Fact]
    public void AnAllActsFirstRowHidesLaterRowsOfTheGroup()
    {
        BalanceContext.CurrentAct = () => 5;
        var items = Groups(Row(0, ItemGroupType.QuestGoldReward, "1"), Row(5, ItemGroupType.QuestGoldReward, "3"));
        // A single draw could give id 1 by luck if both rows took part, so the draw is repeated.
        for (int i = 0; i < 20; i++)
            Assert.Equal(1, items.GetRandomItems(ItemGroupType.QuestGoldReward).Single().Key.Id);
        Assert.Empty(items.GetRandomItems(ItemGroupType.BattleRewards));
    }

    [Theory]
    [InlineData(5, 5, new[] { 5 })]
    [InlineData(5, 8, new[] { 5, 6, 7 })]   // Max is exclusive
    [InlineData(5, 3, new[] { 5 })]         // Max below Min gives Min
    public void AmountRange(int min, int max, int[] expected)
    {
        var items = Groups(Row(0, ItemGroupType.BestDealHard, "1;2;3", min, max));
        var seen = new SortedSet<int>();
        var picked = new HashSet<int>();
        // With weights 1 and 3, item 1 comes up in about a quarter of the draws, so 300 rounds
        // reach both items and each amount in these short ranges.
        for (int i = 0; i < 300; i++)
        {
            var (item, amount) = items.GetRandomItems(ItemGroupType.BestDealHard).Single();
            seen.Add(amount);
            picked.Add(item.Id);
        }
        Assert.Equal(expected, seen);
        Assert.Equal([1, 3], picked.Order());   // weight 0 is never drawn
    }

    [Fact]
    public void TheItemIsDrawnBeforeTheAmount()
    {
        var script = new ScriptedRandom(pick: 1, range: 6);
        BalanceContext.Random = script;
        // The candidates are items 1 and 3, so the scripted pick 1 is an index and means item 3.
        // Swapping the two draws would change what a seeded sequence gives.
        var items = Groups(Row(0, ItemGroupType.BestDealHard, "1;3", 5, 8));
        var (item, amount) = items.GetRandomItems(ItemGroupType.BestDealHard).Single();
        Assert.Equal((3, 6), (item.Id, amount));
        Assert.Equal(["pick 2", "range 5 8"], script.Calls);
    }

    [Theory]
    [InlineData("")]      // no item at all
    [InlineData("2")]     // only weight 0
    [InlineData("9")]     // an id that names no item is left out
    public void AGroupWithNothingToDrawGivesAnEmptyMapAndAnError(string ids)
    {
        var items = Groups(Row(0, ItemGroupType.ChestEpicPotions, ids));
        var errors = new List<string>();
        void OnLog(string m, string s, LogLevel l) { if (l == LogLevel.Error) errors.Add(m); }
        // Logged is a static event, so the handler is removed in the finally block; otherwise a
        // failed assertion would leave it attached for later tests.
        Log.Logged += OnLog;
        try
        {
            Assert.Empty(items.GetRandomItems(ItemGroupType.ChestEpicPotions));
        }
        finally
        {
            Log.Logged -= OnLog;
        }
        Assert.Single(errors, e => e.Contains("ChestEpicPotions"));
    }

    [Theory]
    [InlineData(7, UnitSkin.warg)]    // the first location at or after 7 is 10
    [InlineData(5, UnitSkin.wolf)]
    [InlineData(1, UnitSkin.wolf)]
    [InlineData(11, UnitSkin.none)]   // past the last row
    public void RandomEnemy(int location, UnitSkin expected)
    {
        var battle = new BattleBalance();
        battle.EnemiesId.Add(new EnemyIdValues { LocationId = 5, UnitSkins = "wolf" });
        battle.EnemiesId.Add(new EnemyIdValues { LocationId = 10, UnitSkins = "warg" });
        battle.OnParsed();
        Assert.Equal(expected, battle.GetRandomEnemy(location));
    }

    [Fact]
    public void RandomEnemyIsUniformOverTheLocationsSkins()
    {
        var battle = BalanceFixture.Battle();
        // Only the range value counts here: 2 is the index of boss_pig among the three skins of
        // location 5, the first location at or after 3.
        BalanceContext.Random = new ScriptedRandom(pick: 0, range: 2);
        Assert.Equal(UnitSkin.boss_pig, battle.GetRandomEnemy(3));   // location 5: wolf, warg, boss_pig
        var seen = new HashSet<UnitSkin>();
        // Drops the scripted source, which would otherwise return index 2 each time and leave only
        // one skin in the set.
        BalanceContext.Reset();
        for (int i = 0; i < 100; i++) seen.Add(battle.GetRandomEnemy(3));
        Assert.Equal(3, seen.Count);
    }

    [Theory]
    [InlineData(3, 5, new[] { 5, 3, 4 })]   // table order, bounds included
    [InlineData(5, 3, new int[0])]
    [InlineData(6, 9, new int[0])]
    public void PvePoints(int from, int to, int[] expected)
    {
        var battle = new BattleBalance();
        // Id 6 is stored as 2, so the table order is 1, 5, 3, 4, 2. The range 3 to 5 keeps 5, 3, 4
        // unsorted, and 6 to 9 matches nothing.
        foreach (var id in new[] { 1, 5, 3, 4, 6 })
            battle.PVE.Add(new PVEValues { Id = id == 6 ? 2 : id });
        Assert.Equal(expected, battle.GetPvePoints(from, to).Select(p => p.Id));
    }

    /// <summary>
    /// Gives fixed answers and records each call with its arguments. The answers are not checked
    /// against the bounds, so a test must choose values that fit its own list and range.
    /// </summary>
    private sealed class ScriptedRandom(int pick, int range) : IBalanceRandom
    {
        public readonly List<string> Calls = [];

        public int Range(int min, int max)
        {
            Calls.Add($"range {min} {max}");
            return range;
        }

        public int GetRandomItemIndex(IReadOnlyList<ItemSetupValues> items)
        {
            Calls.Add($"pick {items.Count}");
            return pick;
        }
    }
}
