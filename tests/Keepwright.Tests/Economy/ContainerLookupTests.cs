/*
 * Runs one scenario per named change to the worker, talent, offer, boost or wallet list. The
 * switch turns the name into four parts: a setup, a lookup, the change and the answer expected
 * after it. The test body runs them in a fixed order, with the lookup both before and after the
 * change. The early lookup is the point of the test: an index built at that moment from the old
 * list would give a stale answer at the second one.
 */
using Keepwright.Tests.State;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.Core;
using Xunit;

namespace Keepwright.Tests.Economy;

/// <summary>The containers' keyed lookups follow their lists: a model added, removed or taken over is seen at the next lookup.</summary>
[Collection(EngineStatics.NAME)]
public class ContainerLookupTests : WorkerFixture
{
    /// <summary>
    /// Each name must match a switch arm letter for letter; an unknown one throws instead of
    /// passing with nothing tested.
    /// </summary>
    [Theory]
    [InlineData("worker added")]
    [InlineData("workers cleared")]
    [InlineData("workers taken over")]
    [InlineData("talent added")]
    [InlineData("offer added, by id")]
    [InlineData("offer added, by type")]
    [InlineData("offer removed")]
    [InlineData("offer given another type by its row at start")]
    [InlineData("boost added")]
    [InlineData("boosts removed")]
    [InlineData("wallet taken over")]
    public void A_lookup_made_before_a_change_answers_for_the_list_after_it(string change)
    {
        var game = ModelManager.Get<GameModel>()!;
        var rows = GameBalance.Global.Offers;
        // Serves the row where a saved offer has the dragon row's id but the type Soft. Looking up
        // Dragon finds nothing until Offers.Start sets the type from the balance row, after which
        // it must answer with that row's id.
        var dragonRow = GameBalance.Global.GetOfferDataByType(OfferTypes.Dragon)!;
        Action none = () => { };
        (Action setup, Func<object?> lookup, Action apply, object? expected) c = change switch
        {
            "worker added" => (none, () => Workers.GetWorkerModel(WorkerTypes.King)?.Type, () => Workers.AddWorker(WorkerTypes.King), WorkerTypes.King),
            "workers cleared" => (() => Workers.AddWorker(WorkerTypes.King), () => Workers.GetWorkerModel(WorkerTypes.King)?.Type, () => Workers.Clear(), null),
            "workers taken over" => (() => Workers.AddWorker(WorkerTypes.King), () => Workers.GetWorkerModel(WorkerTypes.Bear)?.Type,
                () => Workers.All = [new WorkerModel(WorkerTypes.Bear, Links)], WorkerTypes.Bear),
            "talent added" => (none, () => TalentModels.GetTalent(TalentType.Attack)?.Type, () => TalentModels.AddTalent(TalentType.Attack), TalentType.Attack),
            "offer added, by id" => (none, () => Offers.GetOfferModel(77)?.Id, () => Offers.AddOffer(Offer(OfferTypes.Soft, 77)), 77),
            "offer added, by type" => (() => Offers.AddOffer(Offer(OfferTypes.Hard, 78)), () => Offers.GetOfferModel(OfferTypes.Soft)?.Id,
                () => Offers.AddOffer(Offer(OfferTypes.Soft, 77)), 77),
            "offer removed" => (() => Offers.AddOffer(Offer(OfferTypes.Hard, 78)), () => Offers.GetOfferModel(78)?.Id, () => Offers.RemoveOffer(78), null),
            // every row's offer is there as saved, so the start adds none; the dragon's record has an old type
            "offer given another type by its row at start" => (
                () => rows.ForEach(r => Offers.AddOffer(Offer(r == dragonRow ? OfferTypes.Soft : r.Type, r.OfferId))),
                () => Offers.GetOfferModel(OfferTypes.Dragon)?.Id, () => Offers.Start(), dragonRow.OfferId),
            "boost added" => (none, () => Boosts.GetBoost(BuildingTypes.Building1, BoostTypes.IncreaseIncomeValue, BoostSource.Building)?.Value,
                () => Boosts.AddBoost(BuildingTypes.Building1, BoostTypes.IncreaseIncomeValue, BoostSource.Building, 3f, 0f), 3f),
            "boosts removed" => (() => Boosts.AddBoost(BuildingTypes.Building2, BoostTypes.IncreaseIncomeValue, BoostSource.Building, 2f, 0f),
                () => Boosts.GetBoost(BuildingTypes.Building2, BoostTypes.IncreaseIncomeValue, BoostSource.Building)?.Value,
                () => Boosts.RemoveBoosts(BuildingTypes.Building2, BoostTypes.IncreaseIncomeValue, BoostSource.Building), null),
            "wallet taken over" => (none, () => game.GetCurrencyObj(CurrencyTypes.Skull).CurrentValue,
                () => Data.CopyFrom(new GameData { Currencies = [new Currency(CurrencyTypes.Skull, 5)] }), 5d),
            _ => throw new ArgumentOutOfRangeException(nameof(change)),
        };
        c.setup();

        var before = c.lookup();
        // Requires the first answer to differ from the expected one; otherwise a row could pass
        // although its change had no effect on the lookup.
        Assert.False(Equals(c.expected, before), $"{change}: already {before}");
        c.apply();
        var after = c.lookup();
        // Equals compares boxed values, type included, so the expected value must have the
        // lookup's own type: 5d for the wallet and 3f for the boost, as an int 5 would not equal a
        // double 5.
        Assert.True(Equals(c.expected, after), $"{change}: {after ?? "null"}, not {c.expected ?? "null"}");
    }

    /// <summary>
    /// Only the type and the id matter to the lookups; the rest of the offer data keeps its
    /// defaults.
    /// </summary>
    private static OfferModel Offer(OfferTypes type, int id) => new(new OfferData(type, offerId: id), StateFixture.Links);
}
