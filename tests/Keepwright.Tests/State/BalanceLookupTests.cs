/*
 * Checks how the balance tables answer lookups by key in three situations: no row, two rows with
 * the same key, and a table changed after it was first read. The theories take their cases as
 * delegates that read the static current balance, so each test body first makes a balance current
 * and only then runs the delegate. Misses use an empty balance and changes use the full fixture,
 * while the remaining tests query tables directly without making them current.
 */
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Tests.State;

/// <summary>Keyed lookups: what a miss gives, and that the first of two rows with one key decides.</summary>
[Collection(EngineStatics.NAME)]
public sealed class BalanceLookupTests : IDisposable
{
    public void Dispose() => BalanceFixture.Reset();

    /// <summary>
    /// Each case holds a name for the failure message, the lookup and the expected result. The
    /// results are compared as boxed objects, so the type has to match as well as the number: 0f
    /// for a float lookup, 0 for an int and (byte)1 for the stars cap. Neutral does not always mean
    /// zero: factors and caps fall back to 1, a talent's level value to the level itself (3 at
    /// level 3), and attack and health to 30 and 300 at level 3.
    /// </summary>
    public static TheoryData<string, Func<object?>, object?> Misses => new()
    {
        { "GetActData", static () => GameBalance.Global.GetActData(1), null },
        { "GetOfferDataById", static () => GameBalance.Global.GetOfferDataById(1), null },
        { "GetOfferDataByType", static () => GameBalance.Global.GetOfferDataByType(OfferTypes.Hard), null },
        { "GetBoostConfigs", static () => GameBalance.Global.GetBoostConfigs(BoostSource.AdsIncomeValue, BoostTypes.IncreaseIncomeValue), null },
        { "GetAdsConfigs", static () => GameBalance.Global.GetAdsConfigs(AdsConfigTypes.BuildingBubble), null },
        { "GetMaxTalentLevel", static () => GameBalance.Global.GetMaxTalentLevel(TalentType.Attack), 1 },
        { "GetTalentPriceUpgrade", static () => GameBalance.Global.GetTalentPriceUpgrade(TalentType.Attack, 2), 0 },
        { "GetTalentUnlockType", static () => GameBalance.Global.GetTalentUnlockType(TalentType.Attack), TalentType.None },
        { "GetTalentUnlockLevel", static () => GameBalance.Global.GetTalentUnlockLevel(TalentType.Attack), 0 },
        { "GetTalentValue", static () => GameBalance.Global.GetTalentValue(TalentType.Attack), 1 },
        { "GetTalentLevelValue", static () => GameBalance.Global.GetTalentLevelValue(TalentType.Attack, 3), 3 },
        { "GetScoresByType", static () => GameBalance.Global.GetScoresByType(ScoreType.ActFinished), 0 },
        { "GetEventTutorialStep", static () => GameBalance.Global.GetEventTutorialStep(7), -1 },
        { "GetMaxEventRewardValue", static () => GameBalance.Global.GetMaxEventRewardValue(7, 1), 0f },
        { "GetPrice", static () => GameBalance.Buildings.GetPrice(BuildingTypes.Building1), 0f },
        { "GetBuildingBaseIncomeValue", static () => GameBalance.Buildings.GetBuildingBaseIncomeValue(BuildingTypes.Building1), 0f },
        { "GetIncomeMilestonePreview", static () => GameBalance.Buildings.GetIncomeMilestonePreview(10), 1 },
        { "GetIncreaseCap", static () => GameBalance.Buildings.GetIncreaseCap(10), 1 },
        { "GetBuildingPriceUpgrade", static () => GameBalance.Buildings.GetBuildingPriceUpgrade(1), 0 },
        { "GetBuildingCardsUpgrade", static () => GameBalance.Buildings.GetBuildingCardsUpgrade(1), 0 },
        { "GetBuildingCurrencyPrice", static () => GameBalance.Buildings.GetBuildingCurrencyPrice(BuildingTypes.Building1), CurrencyTypes.None },
        { "GetBuildingCurrencyIncome", static () => GameBalance.Buildings.GetBuildingCurrencyIncome(BuildingTypes.Building1), CurrencyTypes.None },
        { "GetBuildingCurrencyUpgrade", static () => GameBalance.Buildings.GetBuildingCurrencyUpgrade(BuildingTypes.Building1), CurrencyTypes.None },
        { "GetEventBuildingCd", static () => GameBalance.Buildings.GetEventBuildingCd(BuildingTypes.Building1001_1), 0f },
        { "GetEventBuildingCurrencyIncome", static () => GameBalance.Buildings.GetEventBuildingCurrencyIncome(BuildingTypes.Building1001_1), CurrencyTypes.None },
        { "GetEventBuildingCurrencyOutcome", static () => GameBalance.Buildings.GetEventBuildingCurrencyOutcome(BuildingTypes.Building1001_1), CurrencyTypes.None },
        { "GetEventBuildingCurrencyUpgrade", static () => GameBalance.Buildings.GetEventBuildingCurrencyUpgrade(BuildingTypes.Building1001_1), CurrencyTypes.None },
        { "HasValues", static () => GameBalance.Buildings.HasValues(BuildingTypes.Building1), false },
        { "HasEventBuilding", static () => GameBalance.Buildings.HasEventBuilding(BuildingTypes.Building1001_1), false },
        { "GetWorkerBuilding", static () => GameBalance.Workers.GetWorkerBuilding(WorkerTypes.Baker), BuildingTypes.None },
        { "GetWorkerClass", static () => GameBalance.Workers.GetWorkerClass(WorkerTypes.Baker), WorkerClasses.None },
        { "GetWorkerBoostType", static () => GameBalance.Workers.GetWorkerBoostType(WorkerTypes.Baker), BoostTypes.None },
        { "GetWorkerModifierFlag", static () => GameBalance.Workers.GetWorkerModifierFlag(WorkerTypes.Baker), false },
        { "GetWorkerIsBattleFlag", static () => GameBalance.Workers.GetWorkerIsBattleFlag(WorkerTypes.Baker), false },
        { "GetWorkerStarsCap", static () => GameBalance.Workers.GetWorkerStarsCap(WorkerTypes.Baker), (byte)1 },
        { "GetPriceUpgrade (worker)", static () => GameBalance.Workers.GetPriceUpgrade(WorkerTypes.Baker, 3), 0 },
        { "GetAttack", static () => GameBalance.Workers.GetAttack(WorkerTypes.Baker, 3), 30 },
        { "GetHealth", static () => GameBalance.Workers.GetHealth(WorkerTypes.Baker, 3), 300 },
        { "HasWorker", static () => GameBalance.Workers.HasWorker(WorkerTypes.Baker), false },
        { "GetPveConfig", static () => GameBalance.Battle.GetPveConfig(1), null },
        { "GetRandomEnemy", static () => GameBalance.Battle.GetRandomEnemy(1), UnitSkin.none },
        { "QuestBalance.Get", static () => GameBalance.Quests.Get(1), null },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void AMissGivesTheNeutralResult(string lookup, Func<object?> call, object? expected)
    {
        // The tables of a new balance have no rows, so each key misses. The delegates read the
        // current balance when called, which is why it must be set before the call.
        new GameBalance().SetAsCurrent();
        // Uses Equals with a message of its own, so that a failure names the lookup. The message
        // is built even when the check passes, so the lookup runs twice and must give the same
        // result again.
        Assert.True(Equals(expected, call()), $"{lookup} gave {call()}, not {expected}");
    }

    /// <summary>
    /// These lookups have no fallback value and throw instead. The last item is the key as the
    /// exception reports it, which is the name of the enum member.
    /// </summary>
    public static TheoryData<string, Action, string> Throwing => new()
    {
        { "GetIncomeCD", static () => GameBalance.Buildings.GetIncomeCD(BuildingTypes.Building3), "Building3" },
        { "GetEventBuildingIncomeValue", static () => GameBalance.Buildings.GetEventBuildingIncomeValue(BuildingTypes.Building1001_2, 1), "Building1001_2" },
        { "GetEventBuildingOutcomeValue", static () => GameBalance.Buildings.GetEventBuildingOutcomeValue(BuildingTypes.Building1001_3, 1), "Building1001_3" },
        { "GetEventBuildingPriceUpgrade", static () => GameBalance.Buildings.GetEventBuildingPriceUpgrade(BuildingTypes.Building1001_4, 1), "Building1001_4" },
        { "GetWorkerBoostValue", static () => GameBalance.Workers.GetWorkerBoostValue(WorkerTypes.King, 2), "King" },
    };

    [Theory]
    [MemberData(nameof(Throwing))]
    public void LookupsWithoutANeutralResultNameTheLookupAndTheKey(string lookup, Action call, string key)
    {
        new GameBalance().SetAsCurrent();
        // Assert.Throws accepts exactly this exception type, so a general failure such as a null
        // reference does not pass as a reported missing row.
        var e = Assert.Throws<BalanceRowMissingException>(call);
        Assert.Equal((lookup, key), (e.Lookup, e.Key));
        // The message is checked apart from the properties, because a log may show nothing but the
        // message.
        Assert.Contains(lookup, e.Message);
        Assert.Contains(key, e.Message);
    }

    [Fact]
    public void TheFirstOfTwoRowsWithOneKeyDecides()
    {
        // The two rows of each pair differ in the columns read below, so the result shows which
        // row was used. The tables are filled and read directly, without OnParsed or a current
        // balance.
        var g = new GlobalBalance();
        g.ActsData.Add(new ActData { Act = 2, Name = "first" });
        g.ActsData.Add(new ActData { Act = 2, Name = "second" });
        g.Talents.Add(new TalentsConfig { Type = TalentType.Attack, MaxLevel = 3, Value = 4, Price = 7 });
        g.Talents.Add(new TalentsConfig { Type = TalentType.Attack, MaxLevel = 9, Value = 9, Price = 9 });
        g.Offers.Add(new OfferData(OfferTypes.Hard, offerId: 5, price: 1));
        g.Offers.Add(new OfferData(OfferTypes.Hard, offerId: 5, price: 2));
        var b = new BuildingBalance();
        b.Values.Add(new BuildingBalanceValues { Type = BuildingTypes.Building2, Price = 1, IncomeCD = 1 });
        b.Values.Add(new BuildingBalanceValues { Type = BuildingTypes.Building2, Price = 2, IncomeCD = 2 });
        var w = new WorkerBalance();
        w.AllWorkers.Add(new WorkerBalanceAllWorkers { Type = WorkerTypes.King, StarsCap = 3 });
        w.AllWorkers.Add(new WorkerBalanceAllWorkers { Type = WorkerTypes.King, StarsCap = 6 });

        Assert.Equal("first", g.GetActData(2)!.Name);
        // The second talent row would give 9 for all three values. At level 1 the upgrade price is
        // the plain Price of the row, 7.
        Assert.Equal((3, 4, 7), (g.GetMaxTalentLevel(TalentType.Attack), g.GetTalentValue(TalentType.Attack), g.GetTalentPriceUpgrade(TalentType.Attack, 1)));
        // Both offers share the id as well as the type, so one pair serves both this lookup and
        // the one by type.
        Assert.Equal(1f, g.GetOfferDataById(5)!.Price);
        Assert.Equal(1f, g.GetOfferDataByType(OfferTypes.Hard)!.Price);
        Assert.Equal((1f, 1f), (b.GetPrice(BuildingTypes.Building2), b.GetIncomeCD(BuildingTypes.Building2)));
        Assert.Equal(3, w.GetWorkerStarsCap(WorkerTypes.King));
    }

    /// <summary>
    /// Each case reads a key, changes the table and states what the same read must give afterwards.
    /// Between them they replace, remove, insert, add and clear rows and swap the whole list, since
    /// a lookup that remembers earlier results could notice some of these changes and miss others.
    /// The offer is inserted at the front because the first row decides; at the end it would not
    /// show. The id 4242 is not used in the fixture, so those reads give null at first.
    /// </summary>
    public static TheoryData<string, Func<object?>, Action, object?> Changed => new()
    {
        { "GetPrice, the row set in place", static () => GameBalance.Buildings.GetPrice(BuildingTypes.Building1),
            static () => { var v = GameBalance.Buildings.Values; v[v.FindIndex(r => r.Type == BuildingTypes.Building1)] = new() { Type = BuildingTypes.Building1, Price = 777 }; }, 777f },
        { "HasWorker, the row removed", static () => GameBalance.Workers.HasWorker(WorkerTypes.Baker),
            static () => GameBalance.Workers.AllWorkers.RemoveAll(r => r.Type == WorkerTypes.Baker), false },
        { "GetOfferDataByType, a row inserted ahead", static () => GameBalance.Global.GetOfferDataByType(OfferTypes.Dragon)?.OfferId,
            static () => GameBalance.Global.Offers.Insert(0, new OfferData(OfferTypes.Dragon, offerId: 999)), 999 },
        // as many rows as before: a count would not tell
        { "GetTalentValue, removed and added again", static () => GameBalance.Global.GetTalentValue(TalentType.Health),
            static () => { GameBalance.Global.Talents.RemoveAll(r => r.Type == TalentType.Health); GameBalance.Global.Talents.Add(new() { Type = TalentType.Health, Value = 42 }); }, 42 },
        { "GetScoresByType, the table cleared", static () => GameBalance.Global.GetScoresByType(ScoreType.ActFinished),
            static () => GameBalance.Global.Scores.Clear(), 0 },
        { "GetPveConfig, a row added", static () => GameBalance.Battle.GetPveConfig(4242)?.CustomName,
            static () => GameBalance.Battle.PVE.Add(new PVEValues { Id = 4242, CustomName = "added" }), "added" },
        { "QuestBalance.Get, the list replaced", static () => GameBalance.Quests.Get(4242)?.CustomName,
            static () => GameBalance.Quests.Data = [new QuestData { ID = 4242, CustomName = "replaced" }], "replaced" },
    };

    [Theory]
    [MemberData(nameof(Changed))]
    public void ATableChangedAfterItsFirstLookupIsSeen(string lookup, Func<object?> call, Action change, object? expected)
    {
        // Built anew for each case, so that a change made by one does not reach the next.
        BalanceFixture.MakeCurrent();
        // This first read matters for more than its value: it gives the lookup the chance to store
        // something that the change then makes out of date.
        var before = call();
        // Without this check a case would pass even if the change had no effect, because the
        // expected value was there from the start.
        Assert.False(Equals(expected, before), $"{lookup} already gave {before}");
        change();
        // Reads through the same delegate as before, with no reset or new parse in between, so the
        // lookup has to notice the change by itself.
        Assert.True(Equals(expected, call()), $"{lookup} gave {call()}, not {expected}");
    }

    [Fact]
    public void TalentLookups()
    {
        var g = BalanceFixture.Global();
        // The fixture's talents stop at level 5, so level 10 also shows that a level above the
        // maximum still gets a price, here the same as for level 1.
        Assert.Equal(g.GetTalentPriceUpgrade(TalentType.Health, 1), g.GetTalentPriceUpgrade(TalentType.Health, 10));
        Assert.Equal(6, g.GetTalentLevelValue(TalentType.Health, 3));   // 3 × value 2
        // Follows from the fixture's rule that a talent is unlocked by the type one enum value
        // lower, so it also depends on Attack standing directly before Health.
        Assert.Equal(TalentType.Attack, g.GetTalentUnlockType(TalentType.Health));
        Assert.Equal(1, g.GetTalentUnlockLevel(TalentType.Health));
    }

    [Fact]
    public void RewardCapIsTheFirstStepAfterTheGivenOne()
    {
        var g = new GlobalBalance();
        for (int step = 1; step <= 4; step++)
            g.EventRewardCaps.Add(new EventRewardCap { EventID = 100, Id = step, Value = 10 * step });
        // A second event with a single step shows that events are kept apart and that steps need
        // not be consecutive.
        g.EventRewardCaps.Add(new EventRewardCap { EventID = 200, Id = 3, Value = 999 });
        // The given step itself does not count: after step 2 comes step 3 with 30, and after 0
        // comes step 1 with 10. Step 4 is the last, so nothing follows and the result is 0.
        Assert.Equal(30f, g.GetMaxEventRewardValue(100, 2));
        Assert.Equal(10f, g.GetMaxEventRewardValue(100, 0));
        Assert.Equal(0f, g.GetMaxEventRewardValue(100, 4));
        // Step 2 does not exist for event 200, so the search goes on to step 3. It also has to
        // pass over steps 2 to 4 of event 100, which stand earlier in the list.
        Assert.Equal(999f, g.GetMaxEventRewardValue(200, 1));
    }
}
