/*
 * Builds one large town in static fields and measures it two ways: a frame of the five containers,
 * and the offline credit for a short and a long absence. Build works in order: the balance, the
 * containers registered in ModelManager, their links, then talents, offers, buildings, boosts,
 * workers and couriers. Later steps read what earlier ones put in place, such as the balance rows
 * and the boosts. Both benchmark classes call Build in their own setup, so neither depends on the
 * other having run.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Keepwright.Authoring;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Benchmarks;

/// <summary>
/// A late-game town: act 5, ten buildings with collectors and 400 dwellers, the cart, every worker owned
/// at level 60, six couriers walking, 40 boosts, every talent and every offer; the other seams inert.
/// </summary>
internal static class LateTown
{
    /// <summary>
    /// These stay null until Build has run, and each Build replaces them with a new town.
    /// </summary>
    public static BuildingContainer Buildings = null!;
    public static WorkerContainer Workers = null!;
    public static BoostContainer Boosts = null!;
    public static OfferContainer Offers = null!;
    public static TalentContainer Talents = null!;

    public static void Build()
    {
        Log.ConsoleEnabled = false;
        ModelManager.Reset();
        LogOnce.Reset();
        // Must come before the content, since the loops below read their rows from
        // GameBalance.Global and GameBalance.Buildings.
        Balance().SetAsCurrent();

        var data = ModelManager.Add(new GameData { CurrentAct = 5 }, false)!;
        data.Currencies.Add(new Currency(CurrencyTypes.Soft, 1e9));
        data.Currencies.Add(new Currency(CurrencyTypes.Potion, 1e9));
        Buildings = ModelManager.Add(new BuildingContainer(), false)!;
        Workers = ModelManager.Add(new WorkerContainer(), false)!;
        Boosts = ModelManager.Add(new BoostContainer(), false)!;
        Offers = ModelManager.Add(new OfferContainer(), false)!;
        Talents = ModelManager.Add(new TalentContainer(), false)!;
        // the game model of a town on its own: every call answers its default, as the benchmark always had it
        var links = StandIn.Economy(StandIn.Make<IGameModelLink>((_, _) => StandIn.Default), workerViews: new Figures());
        // Bound before anything is added, so the containers already have their links when talents,
        // buildings and couriers arrive.
        Buildings.Bind(links);
        Workers.Bind(links);
        Offers.Bind(links);
        Talents.Bind(links);

        foreach (var row in GameBalance.Global.Talents)
        {
            Talents.AddTalent(row.Type);
            // AddTalent takes only a type, so the level is copied into the last entry; this relies
            // on a new talent being appended at the end.
            Talents.All[^1].CopyFrom(new TalentModel { Type = row.Type, CurrentLevel = 3 });
        }
        // An offer with 1e30 seconds left does not expire in a run: a float that large does not
        // even change when 1/60 is taken off.
        foreach (var row in GameBalance.Global.Offers) Offers.AddOffer(new OfferModel(row, links) { Time = 1e30f });

        foreach (var row in GameBalance.Buildings.Values)
        {
            var b = new BuildingModel(row.Type, links) { IsUnlock = true, Dwellers = 400, State = BuildingState.Production, CollectorIsAssigned = true, IsNew = false };
            Buildings.AddBuildingModel(b);
            // The building is put into the unlocked list by hand, beside the call that adds the
            // model; IsUnlock is likewise set directly, with no purchase played through.
            Buildings.Unlocked.Add(b);
        }
        // 40 boosts: a worker's and an ad's for each building, and 20 for every building
        foreach (var row in GameBalance.Buildings.Values)
        {
            // The cart gets no boosts of its own, which keeps the count at 10 × 2 + 20 = 40.
            if (row.Type == BuildingTypes.GypsyCart) continue;
            Boosts.AddBoost(row.Type, BoostTypes.IncreaseIncomeValue, BoostSource.Worker, 1.5f, 0);
            Boosts.AddBoost(row.Type, BoostTypes.DecreaseIncomeCD, BoostSource.AdsBuildingDecreaseCd, 1.2f, 1e30f);
        }
        for (int i = 0; i < 20; i++)
            Boosts.AddBoost(BuildingTypes.None, BoostTypes.IncreaseIncomeValue, BoostSource.AdsBuildingIncomeValue, 1.01f, 1e30f);
        foreach (var b in Buildings.All)
        {
            // Worked out once all the boosts are in place, so that income and cycle time can take
            // them into account.
            b.SetIncomeValue();
            b.SetIncomeCD();
        }

        // Start comes before the loop, so the levels copied in below are not overwritten by it.
        Workers.Start();
        foreach (var w in Workers.All)
        {
            w.CopyFrom(new WorkerModel { Type = w.Type, Level = 60, LevelCap = 100, Stars = 5, CurrentCardCount = 10 });
            // Follows the copy, so the view model is set up from the level 60 state and not from
            // the starting one.
            w.InitViewModel();
        }
        for (int id = 0; id < WorkerContainer.COURIER_COUNT; id++) Workers.SpawnCourier(id, BuildingTypes.Building1001_1);
    }

    /// <summary>
    /// Makes the design data in code, so the benchmark does not depend on packaged files. Rows
    /// follow simple formulas: the tenth building costs 500, upgrades for 100 and earns 20 in a
    /// cycle of 13 seconds.
    /// </summary>
    private static GameBalance Balance()
    {
        var b = new BuildingBalance();
        for (int i = 1; i <= 10; i++)
            b.Values.Add(new BuildingBalanceValues
            {
                Type = (BuildingTypes)i, CurrencyIncome = CurrencyTypes.Soft, CurrencyPrice = CurrencyTypes.Soft,
                Price = 50 * i, PriceUpgrade = 10 * i, IncomeValue = 2 * i, IncomeCD = 3 + i, IncomeBoost = 1.5f,
            });
        // The cart pays in potions, the second currency that Build puts into the game data.
        b.Values.Add(new BuildingBalanceValues { Type = BuildingTypes.GypsyCart, CurrencyIncome = CurrencyTypes.Potion, IncomeValue = 5, IncomeCD = 60 });
        foreach (int m in new[] { 10, 25, 50, 100, 200 })
            b.BuildingMilestonesValues.Add(new BuildingMilestonesValues { Milestone = m, DwellerIncreaseCap = m / 2, MilestoneIncomeK = 2, IncomeKPreview = 2, MilestonePriceK = 2 });
        for (int level = 1; level <= 10; level++) b.BuildingLvlValues.Add(new BuildingLvlValues { Level = level, PriceUpgrade = 100 * level, Cards = 5 * level });

        var w = new WorkerBalance();
        foreach (var type in Enum.GetValues<WorkerTypes>())
        {
            if (type == WorkerTypes.None) continue;
            int n = (int)type;
            // The enum number spreads workers over buildings 1 to 10: number 9 goes to building
            // 10, number 10 back to building 1. Couriers get neither a building nor a boost.
            w.AllWorkers.Add(new WorkerBalanceAllWorkers
            {
                Type = type, BuildingType = type == WorkerTypes.Courier ? BuildingTypes.None : (BuildingTypes)(1 + n % 10),
                BoostType = type == WorkerTypes.Courier ? BoostTypes.None : BoostTypes.IncreaseIncomeValue,
                Class = WorkerClasses.Rare, Price = 10 + n, Attack = n, Health = 10 * n, Boost = 1.1f, BoostCoef = 0.05f,
                BoostCoefType = BoostCoefTypes.additional, StarsCap = 5, IsModifier = type.ToString().Contains("_modifier"),
            });
        }
        w.WorkersMilestonesValues.Add(new WorkersMilestonesValues { Milestone = 20, MilestonePriceK = 2, MilestoneBoostK = 1, MilestoneAttackK = 2, MilestoneHealthK = 2 });

        var g = new GlobalBalance();
        foreach (var type in Enum.GetValues<TalentType>())
            if (type != TalentType.None) g.Talents.Add(new TalentsConfig { Type = type, MaxLevel = 10, Value = 2, Price = 5 });
        // Ids count up from 1 in enum order, one offer for each type, so no two offers share an
        // id.
        int id = 1;
        foreach (var type in Enum.GetValues<OfferTypes>())
            g.Offers.Add(new OfferData(type, offerId: id++, price: 10, value: 60, timer: 3600, repeatable: true));
        return new GameBalance(g, b, new QuestBalance(), w, new TutorialBalance(), new ItemBalance(), new BattleBalance());
    }

    // figures that hold a position and nothing else; paths long enough never to end in a run
    private sealed class Figures : IWorkerViewFactory
    {
        public float CourierSpeed => 1f;
        public WorkerPlacement? GetWorkingConfig(WorkerTypes type) => new(new Vector2(10, 20), 0, null);
        /// <summary>
        /// A new figure for each call, so no two workers share a position.
        /// </summary>
        public IWorkerView? CreateWorkerView(WorkerTypes type) => new Figure();
        public void Destroy(IWorkerView view) { }
        /// <summary>
        /// A closed square with sides of 100,000 units: one round is 400,000 units, about 111 hours
        /// at one unit a second. The id is ignored, so couriers all get the same path.
        /// </summary>
        public IReadOnlyList<Vector3>? GetMapNodes(int id) =>
            [new(0, 0, 0), new(1e5f, 0, 0), new(1e5f, 1e5f, 0), new(0, 1e5f, 0), new(0, 0, 0)];
    }

    private sealed class Figure : IWorkerView
    {
        public bool IsAlive => true;
        public bool IsActive { get; private set; }
        /// <summary>
        /// World and local position are one value, as a figure has no parent to offset it; writing
        /// either moves both.
        /// </summary>
        public Vector3 WorldPosition { get => LocalPosition; set => LocalPosition = value; }
        public Vector3 LocalPosition { get; set; }
        public void SetModel(WorkerModel model) { }
        public void Init() { }
        public void Init(Vector3 position, float rotation) => LocalPosition = position;
        public void Unlock() { }
        public void SetActive(bool active) => IsActive = active;
        public void SetRotation() { }
        public void UpdateViewDirection(Vector3 direction) { }
        public void StartRunAnimation() { }
        public void UpdateMe(float deltaTime) { }
    }
}

/// <summary>One frame of the five economy containers in registration order; it should allocate nothing.</summary>
[MemoryDiagnoser]
public class EconomyFrameBenchmark
{
    /// <summary>
    /// Runs once before the measured calls, so each frame carries on from the state the last one
    /// left.
    /// </summary>
    [GlobalSetup]
    public void Setup() => LateTown.Build();

    [Benchmark]
    public void Frame()
    {
        // Buildings go before boosts, so a boost that runs out in this frame was still there for
        // the buildings' update.
        LateTown.Buildings.Update(1 / 60f);
        LateTown.Workers.Update(1 / 60f);
        LateTown.Boosts.Update(1 / 60f);
        LateTown.Offers.Update(1 / 60f);
        LateTown.Talents.Update(1 / 60f);
    }
}

/// <summary>The offline credit of a minute and of 30 days side by side: closed form, so neither dearer.</summary>
[MemoryDiagnoser]
public class EconomyOfflineBenchmark
{
    [GlobalSetup]
    public void Setup() => LateTown.Build();

    /// <summary>
    /// The call is given only a duration, so it relies on Build having registered the town
    /// beforehand.
    /// </summary>
    [Benchmark(Baseline = true)]
    public bool Minute() => EconomyStartup.CreditOffline(60);

    /// <summary>
    /// 2,592,000 seconds, 43,200 times the baseline's minute, so a cost that grew with the time
    /// away would show at once in the ratio.
    /// </summary>
    [Benchmark]
    public bool ThirtyDays() => EconomyStartup.CreditOffline(30 * 24 * 3600.0);
}
