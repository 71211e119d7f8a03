/*
 * Steps ten producing buildings and the boost container by one frame, and credits the same
 * buildings with 30 days of absence. Setup makes a small balance current first, because the rows
 * it walks to create the buildings come from there. The building list and the boost container are
 * filled once in Setup and then reused by each measured call.
 */
using BenchmarkDotNet.Attributes;
using Keepwright.Authoring;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Benchmarks;

/// <summary>A town's frame of buildings and boosts, which should allocate nothing, and a month's offline credit.</summary>
[MemoryDiagnoser]
public class EconomyBenchmarks
{
    private const float MONTH = 30 * 24 * 3600f;
    private readonly List<BuildingModel> _buildings = new();
    private BoostContainer _boosts = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        ModelManager.Reset();
        LogOnce.Reset();
        TownBalance().SetAsCurrent();
        var data = ModelManager.Add(new GameData(), false)!;
        data.Currencies.Add(new Currency(CurrencyTypes.Soft, 1e6));
        _boosts = ModelManager.Add(new BoostContainer(), false)!;
        // Type None ties the boost to no single building; 1e9 seconds is over 31 years, so it does
        // not run out while measured.
        _boosts.AddBoost(BuildingTypes.None, BoostTypes.IncreaseIncomeValue, BoostSource.AdsIncomeValue, 2, 1e9f);

        var links = StandIn.Economy(StandIn.Make<IGameModelLink>((_, _) => StandIn.Default));
        foreach (var row in GameBalance.Buildings.Values)
        {
            var b = new BuildingModel(row.Type, links) { IsUnlock = true, Dwellers = 12, State = BuildingState.Production, CollectorIsAssigned = true };
            b.Bind(links);
            b.SetIncomeValue();
            _boosts.AddBoost(row.Type, BoostTypes.IncreaseIncomeValue, BoostSource.Worker, 1.5f, 0);
            _buildings.Add(b);
        }
    }

    // ten town buildings with milestones, as the design data has them
    private static GameBalance TownBalance()
    {
        var b = new BuildingBalance();
        // Figures grow with the number: building 3 costs 150, upgrades for 30 and earns 6 in a
        // cycle of 6 seconds.
        for (int i = 1; i <= 10; i++)
            b.Values.Add(new BuildingBalanceValues
            {
                Type = (BuildingTypes)i, CurrencyIncome = CurrencyTypes.Soft, CurrencyPrice = CurrencyTypes.Soft,
                Price = 50 * i, PriceUpgrade = 10 * i, IncomeValue = 2 * i, IncomeCD = 3 + i, IncomeBoost = 1.5f,
            });
        // The cap increase is an integer division, so milestone 25 gives 12.
        foreach (int m in new[] { 10, 25, 50, 100, 200 })
            b.BuildingMilestonesValues.Add(new BuildingMilestonesValues { Milestone = m, DwellerIncreaseCap = m / 2, MilestoneIncomeK = 2, IncomeKPreview = 2, MilestonePriceK = 2 });
        return new GameBalance(new GlobalBalance(), b, new QuestBalance(), new WorkerBalance(), new TutorialBalance(), new ItemBalance(), new BattleBalance());
    }

    [Benchmark]
    public void TownFrame()
    {
        foreach (var b in _buildings) b.Update(1 / 60f);
        _boosts.Update(1 / 60f);
    }

    [Benchmark]
    public double MonthOffline()
    {
        double total = 0;
        foreach (var b in _buildings)
        {
            // Zeroed so the sum holds this call's credit alone; income left from an earlier
            // invocation would otherwise be counted again.
            b.IncomeTotalValue = 0;
            b.CalculateOffline(MONTH);
            total += b.IncomeTotalValue;
        }
        // Returning the sum keeps the JIT from discarding the work as unused.
        return total;
    }
}
