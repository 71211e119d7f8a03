/*
 * Pins how the static AppEventsProvider delivers events: order under nested raises, listeners that
 * join mid-raise, argument lists, listener failures and the recorded last event. Each test
 * subscribes lambdas to Action, raises through TriggerEvent and compares what the lambdas wrote
 * down with the expected sequence. The provider and ErrorGuard are static, so both are reset
 * around each test, and the class joins a named xUnit collection whose tests do not run in
 * parallel with one another.
 */
using Keepwright.Core;
using Keepwright.Engine.Platform;

namespace Keepwright.Tests.Core;

[Collection(EngineStatics.NAME)]
public class AppEventsProviderTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly List<string> _heard = new();

    public AppEventsProviderTests()
    {
        AppEventsProvider.Reset();
        ErrorGuard.Reset();
    }

    public void Dispose()
    {
        // The tests do not unsubscribe their lambdas, so this reset keeps them from hearing events
        // raised by later tests.
        AppEventsProvider.Reset();
        ErrorGuard.Reset();
        _log.Dispose();
    }

    [Fact]
    public void ANestedRaiseIsDeliveredCompletelyBeforeTheOuterGoesOn()
    {
        AppEventsProvider.Action += (e, _) =>
        {
            _heard.Add($"1:{e}");
            // The check on BuildBuilding ends the recursion: the nested QuestCompleted comes back
            // to this same listener and must not raise again.
            if (e.Equals(MetaEvents.BuildBuilding)) AppEventsProvider.TriggerEvent(GlobalEvents.QuestCompleted, 7);
        };
        AppEventsProvider.Action += (e, _) => _heard.Add($"2:{e}");

        AppEventsProvider.TriggerEvent(MetaEvents.BuildBuilding, 3);

        Assert.Equal(new[] { "1:BuildBuilding", "1:QuestCompleted", "2:QuestCompleted", "2:BuildBuilding" }, _heard);
        // The nested raise was the last to start, and the outer one does not put its own event
        // back when its delivery resumes.
        Assert.Equal(GlobalEvents.QuestCompleted, AppEventsProvider.LastEvent.Event);
        Assert.Equal(new object[] { 7 }, AppEventsProvider.LastEvent.List);
    }

    [Fact]
    public void AListenerAddedDuringARaiseHearsOnlyTheNextOne()
    {
        bool added = false;
        AppEventsProvider.Action += (e, _) =>
        {
            _heard.Add($"old:{e}");
            if (added) return;
            added = true;
            AppEventsProvider.Action += (e2, _) => _heard.Add($"new:{e2}");
        };

        AppEventsProvider.TriggerEvent(MetaEvents.PlayTime, 1, 1);
        AppEventsProvider.TriggerEvent(MetaEvents.Timer, 2, 1);

        Assert.Equal(new[] { "old:PlayTime", "old:Timer", "new:Timer" }, _heard);
    }

    [Fact]
    public void EqualNumbersOfTheTwoEnumerationsAreDifferentEvents()
    {
        var events = new List<Enum>();
        AppEventsProvider.Action += (e, _) => events.Add(e);

        AppEventsProvider.TriggerEvent(MetaEvents.PlayTime);
        AppEventsProvider.TriggerEvent(GlobalEvents.QuestFinished);

        Assert.Equal(new Enum[] { MetaEvents.PlayTime, GlobalEvents.QuestFinished }, events);
        // Enum equality compares the type as well as the number, so boxed members of the two
        // enumerations stay distinct.
        Assert.NotEqual(events[0], events[1]);
    }

    [Fact]
    public void ListenersNeverReceiveANullArgumentArray()
    {
        var lists = new List<object[]>();
        AppEventsProvider.Action += (_, l) => lists.Add(l);

        // A bare null binds to the argument array itself, not to one null element, so the provider
        // has to replace it with an empty array.
        AppEventsProvider.TriggerEvent(MetaEvents.DwellersCap, null);
        AppEventsProvider.TriggerEvent(MetaEvents.DwellersCap);
        AppEventsProvider.TriggerEvent(MetaEvents.DwellersCap, Array.Empty<object>());

        Assert.All(lists, l => Assert.Empty(l));
        Assert.NotNull(AppEventsProvider.LastEvent.List);
    }

    [Fact]
    public void AThrowingListenerBetweenTwoOthersIsLoggedOnceAndDeliveryGoesOn()
    {
        AppEventsProvider.Action += (_, _) => _heard.Add("a");
        AppEventsProvider.Action += (_, _) => throw new InvalidOperationException("listener broke");
        AppEventsProvider.Action += (_, _) => _heard.Add("c");

        AppEventsProvider.TriggerEvent(MetaEvents.AddDweller, 1, 1);
        AppEventsProvider.TriggerEvent(MetaEvents.AddDweller, 1, 1);

        Assert.Equal(new[] { "a", "c", "a", "c" }, _heard);
        // Both raises fail in the same way, yet a single error is expected, so the repeat goes
        // unlogged while the third listener is still reached.
        Assert.Contains("listener broke", Assert.Single(_log.Messages(LogLevel.Error)));
    }

    [Fact]
    public void RaisingWithoutListenersOnlySetsTheLastEvent()
    {
        AppEventsProvider.TriggerEvent(MetaEvents.QuestReceived, 12);
        Assert.Equal((MetaEvents.QuestReceived, 12), (AppEventsProvider.LastEvent.Event, AppEventsProvider.LastEvent.List![0]));
    }

    [Fact]
    public void TheEnumerationsHoldTheirMembersAndValues()
    {
        var meta = Enum.GetValues<MetaEvents>().Select(v => (int)v).ToArray();
        // GetValues sorts by value, so declaration order does not matter; 0 to 47 without the
        // three gaps leaves 45 members.
        Assert.Equal(Enumerable.Range(0, 48).Except(new[] { 5, 13, 40 }), meta);
        Assert.Equal(new[] { 0, 1, 2, 3 }, Enum.GetValues<GlobalEvents>().Select(v => (int)v));
        Assert.Equal((MetaEvents)8, Enum.Parse<MetaEvents>("Rate_us"));
        Assert.Equal((MetaEvents)46, Enum.Parse<MetaEvents>("EventLevelCompleted"));
    }
}
