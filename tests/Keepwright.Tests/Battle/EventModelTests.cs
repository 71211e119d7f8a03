/*
 * Checks the event model as a whole: the score climbing through its targets, the container
 * deciding at start what to do with an existing event, the end date across a clock change, and the
 * saved form. The rows decide most results: targets come from the reward caps of the global
 * balance, and dates come from an event row built around the current time. Saving runs
 * OnBeforeSerialize, which turns the buildings into strings, and loading goes through CopyFrom
 * into a freshly made model.
 */
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Tests.Battle;

[Collection(EngineStatics.NAME)]
public sealed class EventModelTests : EventFixture
{
    [Theory]
    // caps, score before, points added: level, levels raised in order, next target
    [InlineData(new[] { 100f, 300f, 600f }, 90d, 30d, 1, new[] { 1 }, 300f)]
    [InlineData(new[] { 100f, 300f, 600f }, 0d, 500d, 2, new[] { 1, 2 }, 600f)]
    [InlineData(new[] { 100f, 300f, 600f }, 0d, 100d, 0, new int[0], 100f)]
    [InlineData(new[] { 100f }, 0d, 1000d, 1, new[] { 1 }, 0f)]
    [InlineData(new float[0], 0d, 50d, 0, new int[0], 0f)]
    public void The_score_raises_one_level_for_every_target_it_passes(float[] caps, double before, double points, int level, int[] raised, float target)
    {
        GameBalance.Global.EventRewardCaps.Clear();
        // Cap ids count from 1, while the model's level starts at 0 and names the number of
        // targets passed.
        for (int i = 0; i < caps.Length; i++) GameBalance.Global.EventRewardCaps.Add(new EventRewardCap { EventID = ID, Id = i + 1, Value = caps[i] });
        var e = new EventModel(Row(Local(2024, 1, 1), Local(2030, 1, 1))) { CurrentValue = before };
        var levels = new List<int>();
        AppEventsProvider.Action += (ev, args) => { if (MetaEvents.EventLevelCompleted.Equals(ev)) levels.Add((int)args[0]); };

        // A target must be exceeded, not just met: 90 + 30 = 120 passes 100 and moves on to 300,
        // but exactly 100 stays at level 0. 500 passes 100 and 300 in one call and reports levels
        // 1 and 2 separately.
        e.IncreaseCurrentItem(points);
        // past the last cap the target is 0: a further addition must not loop or raise more
        e.IncreaseCurrentItem(0);

        Assert.Equal((level, target), (e.CurrentItemId, e.NeedValue));
        Assert.Equal(raised, levels);
        Assert.Equal(before + points, e.CurrentValue);
    }

    [Theory]
    // existing event: none, collected re-run, uncollected finished, running; the row's end ahead or passed
    [InlineData("new", true, 5, 0d)]
    [InlineData("collected", true, 5, 0d)]
    [InlineData("uncollected", true, 0, 777d)]
    [InlineData("new", false, 0, 0d)]
    public void The_container_start_creates_reruns_and_starts_events_by_the_clock(string existing, bool endAhead, int buildings, double score)
    {
        var now = SaveDates.Now;
        var row = Row(now.AddDays(-2), endAhead ? now.AddDays(5) : now.AddHours(-1));
        SetRow(row);
        // This stock tells a re-run from the other cases: a re-run leaves 0 of it, the others keep
        // 7.
        Game.AddCurrency(CurrencyTypes.Building1001_3, 7);
        if (existing != "new")
        {
            // The earlier run ended twenty days ago, and whether its awards were received decides
            // if the current row may replace it.
            var old = new EventModel(Row(now.AddDays(-30), now.AddDays(-20)))
            {
                Finished = true, Started = true, AwardsReceived = existing == "collected", CurrentValue = 777, CurrentItemId = 3,
            };
            Container.Events.Add(old);
        }

        Container.Start();

        // A re-run takes the place of the old event and an uncollected one blocks the new, so one
        // event remains in each case.
        var e = Assert.Single(Container.Events);
        Assert.Equal((buildings, score), (e.Buildings.Count, e.CurrentValue));
        // And binds before or: the event is finished if it is new with its end passed, or if it is
        // the old uncollected one.
        Assert.Equal(existing != "uncollected" && !endAhead || existing == "uncollected", e.Finished);
        // only a re-run empties the event currencies
        Assert.Equal(existing == "collected" ? 0d : 7d, Wallet(CurrencyTypes.Building1001_3));
        // An event that got its buildings also submits its score, which is 0 for a new run.
        if (buildings > 0) Assert.Contains("score 0", Links.Calls);
    }

    [Fact]
    public void An_end_date_is_compared_as_an_instant_across_a_daylight_saving_change()
    {
        // clocks go back at 03:00 local to 02:00: 02:30 comes twice
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 31),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 27));
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test", TimeSpan.Zero, "Test", "Test", "Test Summer", [rule]);
        Clock.SetZone(zone);
        // the end, 02:30 local, is read in standard time (02:30 UTC); at 01:45 UTC the wall clock already shows 02:45
        Clock.SetUtc(new DateTime(2024, 10, 27, 1, 45, 0, DateTimeKind.Utc));
        var e = new EventModel(Row(Local(2024, 10, 1), new DateTime(2024, 10, 27, 2, 30, 0))) { Links = Links };
        e.Start();
        // Comparing wall clock readings would put 02:45 after 02:30 and end the event 45 minutes
        // early.
        Assert.False(e.Finished);
        Clock.SetUtc(new DateTime(2024, 10, 27, 2, 31, 0, DateTimeKind.Utc));
        e.Started = true;
        e.Update(0.1f);
        Assert.True(e.Finished);
    }

    [Fact]
    public void The_saved_event_keeps_its_keys_and_buildings_and_reads_back_with_an_unreadable_building_left_out()
    {
        var e = RunningEvent();
        e.CurrentValue = 1234.5;
        // Two buildings are kept: the first with a running timer, the second waiting with a
        // courier's load still out.
        e.Buildings.RemoveRange(2, 3);
        e.Buildings[0].ProductionTimer = 2.5f;
        e.Buildings[1]._courierSpawned = 1;
        // The strings in _buildings are refreshed here; without this call they would not show the
        // changes made just above.
        e.OnBeforeSerialize();
        Assert.Equal(
            "{\"Type\":11,\"Level\":1,\"ProductionTimer\":2.5,\"_state\":0,\"_courierSpawned\":0,\"Income\":0,\"Outcome\":1,\"Upgrade\":50,\"Cd\":5}",
            e._buildings[0]);
        Assert.Equal(
            "{\"Type\":12,\"Level\":1,\"ProductionTimer\":0,\"_state\":1,\"_courierSpawned\":1,\"Income\":2,\"Outcome\":1,\"Upgrade\":50,\"Cd\":6}",
            e._buildings[1]);
        var json = FieldJson.ToJson(e);
        var saved = FieldJson.FromJson<EventModel>(json);
        // A damaged entry must cost no more than itself: the two good buildings are restored and
        // one error is logged.
        saved._buildings.Add("{not json");

        var restored = new EventModel(saved.EventData) { Links = Links };
        restored.CopyFrom(saved);

        restored.OnBeforeSerialize();
        // Writing the restored model again and comparing the strings covers the saved fields of
        // both buildings at once.
        Assert.Equal(e._buildings, restored._buildings);
        Assert.Equal([BuildingTypes.Building1001_1, BuildingTypes.Building1001_2], restored.Buildings.Select(b => b.Type));
        Assert.Equal((1234.5, e.StartDate, e.EndDate), (restored.CurrentValue, restored.StartDate, restored.EndDate));
        Assert.Single(Log.Messages(LogLevel.Error), m => m.Contains("could not be read"));
        // the pending courier's load is delivered by the fast-forward
        restored.FastForward();
        Assert.Equal(1d, Wallet(CurrencyTypes.Building1001_2));
    }
}
