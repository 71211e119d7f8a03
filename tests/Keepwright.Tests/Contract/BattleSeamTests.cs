/*
 * Checks the currency an event yields over a span of time, including the cases without an event or
 * with a cycle of zero.
 */
using Keepwright.State;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.State.Balance;
using Keepwright.Tests.State;

namespace Keepwright.Tests.Contract;

[Collection(EngineStatics.NAME)]
public class BattleSeamTests : StateFixture
{
    public static TheoryData<bool, float, float, float> Currencies => new()
    {
        // has an event, cycle, outcome, expected for 30 seconds
        { false, 10, 4, 0 },
        { true, 0, 4, 0 },
        { true, 10, 4, 12 },
    };

    [Theory]
    [MemberData(nameof(Currencies))]
    public void EventCurrencyIsZeroWithoutAnEventOrACycle(bool hasEvent, float cd, float outcome, float expected)
    {
        var events = new EventContainer();
        if (hasEvent)
        {
            var e = new EventModel(new EventData(1001));
            // This building would yield 3000 in 30 seconds, yet 12 is expected: only
            // Building1001_5 counts, with 30 / 10 * 4. A cycle of 0 must give 0 and not a division
            // by zero.
            e.Buildings.Add(new EventBuildingModel { Type = BuildingTypes.Building1001_4, Cd = 1, Outcome = 100 });
            e.Buildings.Add(new EventBuildingModel { Type = BuildingTypes.Building1001_5, Cd = cd, Outcome = outcome });
            events.Events.Add(e);
        }
        Assert.Equal(expected, events.GetEventCurrency(30), 4);
    }
}
