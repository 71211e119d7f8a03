using BenchmarkDotNet.Attributes;
using Keepwright.Core;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Benchmarks;

/// <summary>
/// What the quests cost the hub: an event routed to the act's three running tasks and its hidden task's
/// neighbours, and an event no quest counts (most hub events), which should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class QuestBenchmarks
{
    private QuestModel _quests = null!;
    private readonly Enum _routed = MetaEvents.ProductionCompleted;
    private readonly Enum _unrouted = MetaEvents.RewardVideoAd;
    private readonly object[] _routedArgs = [BuildingTypes.Building1];
    private readonly object[] _unroutedArgs = [];

    [GlobalSetup]
    public void Setup()
    {
        ModelManager.Reset();
        AppEventsProvider.Reset();
        ModelManager.Add(new GameData(), false);
        var rows = new List<QuestData>();
        // goals out of reach, so that every call counts
        for (int i = 0; i < 12; i++)
            rows.Add(new QuestData
            {
                ID = 101 + i, Act = 1, QuestType = QuestType.Task, QuestAction = QuestAction.ProductionCompleted,
                ActionCount = int.MaxValue, Var1 = i % 2 == 0 ? "Building1" : "Building2",
            });
        rows.Add(new QuestData { ID = 190, Act = 1, QuestType = QuestType.HiddenTask, QuestAction = QuestAction.FinishQuest, ActionCount = 12 });
        new GameBalance(new(), new(), new QuestBalance { Data = rows }, new(), new(), new(), new()).SetAsCurrent();
        _quests = ModelManager.Add(new QuestModel(), false)!;
        _quests.Start();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AppEventsProvider.Reset();
        ModelManager.Reset();
        GameBalance.ResetCurrent();
    }

    [Benchmark]
    public void RoutedEventWithTheActsTasksRunning() => _quests.OnAction(_routed, _routedArgs);

    [Benchmark]
    public void EventNoQuestCounts() => _quests.OnAction(_unrouted, _unroutedArgs);
}
