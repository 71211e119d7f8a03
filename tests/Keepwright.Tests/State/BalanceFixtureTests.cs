/*
 * Builds the fixture once while listening to the log, then checks references between its tables,
 * such as placements, unlockers and item groups, through the current balance. A failure here
 * points to the fixture's data before other tests fail for less obvious reasons.
 */
using Keepwright.Core;
using Keepwright.State;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.State.Balance;

namespace Keepwright.Tests.State;

/// <summary>The fixture stands in for the authored data in other tests, so it must hold what the game relies on.</summary>
[Collection(EngineStatics.NAME)]
public sealed class BalanceFixtureTests : IDisposable
{
    /// <summary>
    /// xUnit calls this after each test, failed ones included, so the static balance does not
    /// outlive it.
    /// </summary>
    public void Dispose() => BalanceFixture.Reset();

    [Fact]
    public void TheFixtureIsCompleteAndConsistent()
    {
        var problems = new List<string>();
        void OnLog(string m, string s, LogLevel l) { if (l >= LogLevel.Warning) problems.Add(m); }
        // Subscribed before the build, so that warnings logged while the tables are parsed are
        // caught too.
        Log.Logged += OnLog;
        try
        {
            BalanceFixture.MakeCurrent();
        }
        finally
        {
            // The event is static; a handler left on it would go on collecting messages from other
            // tests.
            Log.Logged -= OnLog;
        }
        Assert.Empty(problems);

        var g = GameBalance.Global;
        var b = GameBalance.Buildings;
        for (int act = 1; act <= BalanceFixture.ACTS; act++)
        {
            Assert.NotNull(g.GetActData(act));
            Assert.NotEmpty(b.GetBuildingByAct((byte)act));
            Assert.Contains(GameBalance.Quests.Data, q => q.Act == act && q.QuestAction == QuestAction.DefeatBoss);
        }
        Assert.NotNull(g.GetAdsConfigs(AdsConfigTypes.BuildingBubble));
        Assert.All(b.BuildingUnlock, u => Assert.True(b.HasValues(u.Type) || b.HasEventBuilding(u.Type), u.Type.ToString()));
        Assert.All(BalanceFixture.EventBuildingTypes, t => Assert.True(b.HasEventBuilding(t)));
        // Skip(1) drops None, which has to be the lowest enum value for this.
        Assert.All(Enum.GetValues<WorkerTypes>().Skip(1), w => Assert.True(GameBalance.Workers.HasWorker(w), w.ToString()));
        Assert.All(g.Offers.SelectMany(o => o.ItemGroupTypes), grp => Assert.NotEmpty(GameBalance.Items.GetRandomItems(grp)));
        Assert.All(Enum.GetValues<ItemGroupType>(), grp => Assert.NotEmpty(GameBalance.Items.GetRandomItems(grp)));
        var ids = GameBalance.Quests.Data.Select(q => q.ID).ToHashSet();
        // A quest waiting for an id that does not exist could not be unlocked.
        Assert.All(GameBalance.Quests.Data.SelectMany(q => q.Unlockers), id => Assert.Contains(id, ids));
        Assert.All(g.Talents, t => Assert.True(t.UnlockType == TalentType.None || g.Talents.Any(o => o.Type == t.UnlockType)));
        Assert.NotEqual(-1, g.GetEventTutorialStep(BalanceFixture.EVENT_ID));
        Assert.All(GameBalance.Tutorial.Steps, s => Assert.False(s.IsEmpty()));
    }
}
