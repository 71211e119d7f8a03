using BenchmarkDotNet.Attributes;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Benchmarks;

/// <summary>
/// An entered event's frame of five producing buildings, which should allocate nothing once running, and
/// the offline credit of a month against a minute (the same few steps whatever the time).
/// </summary>
[MemoryDiagnoser]
public class EventBenchmarks
{
    private const int ID = 101;
    private const float MONTH = 30 * 24 * 3600f;
    private EventContainer _events = null!;
    private EventModel _event = null!;
    private GameModel _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        ModelManager.Reset();
        LogOnce.Reset();
        EventBalance().SetAsCurrent();
        ModelManager.Add(new GameData(), false);
        _game = ModelManager.Add(new GameModel(), false)!;
        _events = ModelManager.Add(new EventContainer(), false)!;
        var now = SaveDates.Now;
        var row = new EventData(ID, SaveDates.Format(now.AddDays(-1)), SaveDates.Format(now.AddYears(1)), -1);
        _event = new EventModel(row) { Started = true };
        _event.Start();
        _events.Events.Add(_event);
        // a stock that keeps every building of the chain producing through the run
        for (var c = CurrencyTypes.Building1001_1; c <= CurrencyTypes.Building1001_5; c++) _game.AddCurrency(c, 1e12);
        foreach (var b in _event.Buildings) b.FastForward();
        for (int i = 0; i < 600; i++) _events.Update(1 / 60f);
    }

    // the chain of five buildings, each taking what the one before makes
    private static GameBalance EventBalance()
    {
        var g = new GlobalBalance();
        for (int i = 1; i <= 10; i++) g.EventRewardCaps.Add(new EventRewardCap { EventID = ID, Id = i, Value = 1e15f * i });
        var b = new BuildingBalance();
        for (int i = 1; i <= 5; i++)
        {
            var type = Enum.Parse<BuildingTypes>($"Building1001_{i}");
            b.EventBuildings.Add(new EventBuildingValues
            {
                Type = type, ActId = ID, CurrencyIncome = i == 1 ? CurrencyTypes.None : (CurrencyTypes)(4 + i),
                CurrencyOutcome = (CurrencyTypes)(5 + i), CurrencyUpgrade = CurrencyTypes.Building1001_5,
                Income = i == 1 ? 0 : 4, Outcome = 2, Upgrade = 10, CD = 0.5f * i,
                IncomeK1 = 1.25f, IncomeK2 = 1, IncomeBuildingK = 1, OutcomeK1 = 1.25f, OutcomeK2 = 1, OutcomeBuildingK = 1,
                UpgradeK1 = 1.5f, UpgradeK2 = 5, UpgradeBuildingK = 1,
            });
            b.BuildingUnlock.Add(new BuildingActUnlocks { Act = ID, Type = type, PosX = 0, PosY = 400 * i });
        }
        return new GameBalance(g, b, new QuestBalance(), new WorkerBalance(), new TutorialBalance(), new ItemBalance(), new BattleBalance());
    }

    [Benchmark]
    public void EventFrame() => _events.Update(1 / 60f);

    [Benchmark]
    public void MinuteOffline() => _event.CalculateOffline(60f);

    [Benchmark]
    public void MonthOffline() => _event.CalculateOffline(MONTH);
}
