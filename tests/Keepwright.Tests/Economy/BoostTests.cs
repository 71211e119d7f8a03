/*
 * Checks the boost container: how added boosts stack, how their values and times are combined,
 * when they leave, and how they are saved and restored. AddBoost stores or merges a boost and
 * raises BoostAdded; Update counts time down and takes out finished boosts, raising BoostRemoved
 * afterwards. Removal happens only in Update, so a boost can be expired or removed by hand and
 * still be in All. The constructor subscribes to both events, and the tests compare these records
 * with the contents of All.
 */
using Keepwright.State;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;

namespace Keepwright.Tests.Economy;

[Collection(EngineStatics.NAME)]
public sealed class BoostTests : EconomyFixture
{
    private readonly List<BuildingTypes> _added = new();
    private readonly List<string> _removed = new();

    public BoostTests()
    {
        Boosts.BoostAdded += _added.Add;
        // what a listener sees of All when it hears the removal
        Boosts.BoostRemoved += t => _removed.Add($"{t} {Boosts.All.Count}");
    }

    // the same boost added twice, `elapsed` seconds apart
    [Theory]
    [InlineData(BoostSource.Worker, BoostTypes.IncreaseIncomeValue, 0f, 0f, 1, 1, 1.5f, 0f)]
    [InlineData(BoostSource.Building, BoostTypes.IncreaseIncomeValue, 0f, 0f, 1, 1, 1.5f, 0f)]
    [InlineData(BoostSource.AdsIncomeValue, BoostTypes.IncreaseIncomeValue, 300f, 100f, 1, 2, 1.2f, 500f)]
    [InlineData(BoostSource.AdsEventIncomeValue, BoostTypes.IncreaseEventIncomeValue, 300f, 100f, 1, 2, 1.2f, 500f)]
    [InlineData(BoostSource.AdsBuildingDecreaseCd, BoostTypes.DecreaseIncomeCD, 120f, 0f, 2, 1, 1.2f, 120f)]
    [InlineData(BoostSource.AdsBuildingIncomeValue, BoostTypes.IncreaseIncomeValue, 120f, 0f, 2, 1, 1.2f, 120f)]
    [InlineData(BoostSource.None, BoostTypes.IncreaseIncomeValue, 0f, 0f, 0, 0, 0f, 0f)]
    [InlineData((BoostSource)7, BoostTypes.IncreaseIncomeValue, 0f, 0f, 0, 0, 0f, 0f)]
    public void Stacking_follows_the_source(BoostSource source, BoostTypes type, float time, float elapsed,
        int entries, int count, float value, float timeLeft)
    {
        // Worker and building boosts are replaced, so the second value of 1.5 wins. The two
        // general ad sources merge: the value stays 1.2, the count rises to 2 and the time adds
        // up, 300 - 100 + 300 = 500. Building ad boosts become separate entries. None and the
        // undefined source 7 store nothing, though both calls are still announced.
        Boosts.AddBoost(BuildingTypes.Building2, type, source, 1.2f, time);
        Boosts.Update(elapsed);
        Boosts.AddBoost(BuildingTypes.Building2, type, source, 1.5f, time);

        Assert.Equal([BuildingTypes.Building2, BuildingTypes.Building2], _added);
        Assert.Equal(entries, Boosts.All.Count);
        if (entries == 0) return;
        var first = Boosts.All[0];
        Assert.Equal((count, value, timeLeft), (first.Count, first.Value, first.Time));
    }

    [Fact]
    public void Two_speed_ups_of_one_building_both_divide_its_cycle()
    {
        Row(BuildingTypes.Building1).IncomeCD = 12;
        Boosts.AddBoost(BuildingTypes.Building1, BoostTypes.DecreaseIncomeCD, BoostSource.AdsBuildingDecreaseCd, 2, 120);
        Boosts.AddBoost(BuildingTypes.Building1, BoostTypes.DecreaseIncomeCD, BoostSource.AdsBuildingDecreaseCd, 3, 120);
        // The two boosts divide one after the other, 12 / 2 / 3 = 2; dividing by their sum would
        // give 2.4.
        Assert.Equal(2f, new BuildingModel(BuildingTypes.Building1, Links).IncomeCd);
    }

    /// <summary>
    /// Values are added, 2 + 0.5 = 2.5. With no boosts, or with a sum of zero or less such as -1 +
    /// 0.5, the result is the neutral factor 1.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 1f)]
    [InlineData(new[] { 2f, 0.5f }, 2.5f)]
    [InlineData(new[] { -1f, 0.5f }, 1f)]
    [InlineData(new[] { -1f, 1f }, 1f)]
    public void Boost_value_is_the_sum_or_1(float[] values, float expected)
    {
        foreach (var v in values)
            Boosts.AddBoost(BuildingTypes.None, BoostTypes.IncreaseEventIncomeValue, BoostSource.AdsBuildingIncomeValue, v, 60);
        // another building, type or source never counts
        Boosts.AddBoost(BuildingTypes.Building1, BoostTypes.IncreaseEventIncomeValue, BoostSource.AdsBuildingIncomeValue, 5, 60);
        Boosts.AddBoost(BuildingTypes.None, BoostTypes.IncreaseIncomeValue, BoostSource.AdsBuildingIncomeValue, 5, 60);

        Assert.Equal(expected, Boosts.GetBoostValue(BuildingTypes.None, BoostTypes.IncreaseEventIncomeValue));
        Assert.Equal(expected, Boosts.GetBoostValue(BuildingTypes.None, BoostTypes.IncreaseEventIncomeValue, BoostSource.AdsBuildingIncomeValue));
        Assert.Equal(1f, Boosts.GetBoostValue(BuildingTypes.None, BoostTypes.IncreaseEventIncomeValue, BoostSource.AdsEventIncomeValue));
        // Times are added too, and a negative value does not stop its boost from being stored and
        // counted here.
        Assert.Equal(60f * values.Length, Boosts.GetBoostTime(BuildingTypes.None, BoostTypes.IncreaseEventIncomeValue));
    }

    [Fact]
    public void An_expired_boost_counts_until_the_next_pass_and_is_reported_after_it_left()
    {
        Boosts.AddBoost(BuildingTypes.None, BoostTypes.IncreaseIncomeValue, BoostSource.AdsIncomeValue, 2, 10);
        Boosts.AddBoost(BuildingTypes.Building3, BoostTypes.IncreaseIncomeValue, BoostSource.Worker, 1.5f, 0);

        // Updating the boosts through Foreach bypasses the container's own pass, so the time runs
        // out but nothing is removed and the value still counts.
        Boosts.Foreach(b => b.Update(60));
        Assert.Equal(2, Boosts.All.Count);
        Assert.Equal(2f, Boosts.GetBoostValue(BuildingTypes.None, BoostTypes.IncreaseIncomeValue));
        Assert.Empty(_removed);

        Boosts.Update(0.02f);
        Assert.Equal(BoostSource.Worker, Assert.Single(Boosts.All).Source);
        // The number of notifications is left open; what matters is that the listener already sees
        // the shorter list, so the text is "None 1" and not "None 2".
        Assert.NotEmpty(_removed);
        Assert.All(_removed, r => Assert.Equal("None 1", r));

        _removed.Clear();
        // A worker boost added with time 0 is not temporal, so no amount of elapsed time removes
        // it.
        Boosts.Update(1e7f);
        Assert.Single(Boosts.All);
        Assert.Empty(_removed);
    }

    [Fact]
    public void An_ad_boost_extended_after_it_expired_and_before_the_pass_stays()
    {
        Boosts.AddBoost(BuildingTypes.None, BoostTypes.IncreaseIncomeValue, BoostSource.AdsIncomeValue, 2, 10);
        Boosts.Foreach(b => b.Update(60));
        // The overrun is not forgotten: 10 - 60 = -50, and the extension brings it to 250. The
        // pass of one second then leaves 249.
        Boosts.AddBoost(BuildingTypes.None, BoostTypes.IncreaseIncomeValue, BoostSource.AdsIncomeValue, 2, 300);

        Boosts.Update(1);
        var boost = Assert.Single(Boosts.All);
        Assert.Equal((2, 249f), (boost.Count, boost.Time));
        Assert.Empty(_removed);

        // and it still expires later
        Boosts.Update(249);
        // Reaching zero and leaving All may fall in different passes, so a pass of zero seconds
        // follows before the check.
        Boosts.Update(0);
        Assert.Empty(Boosts.All);
    }

    [Fact]
    public void A_boost_removed_by_hand_leaves_at_the_pass()
    {
        Boosts.AddBoost(BuildingTypes.Building1, BoostTypes.IncreaseIncomeValue, BoostSource.AdsBuildingIncomeValue, 2, 100);
        // This only marks the boost; it remains in All until the next Update, which also raises
        // the event.
        Boosts.RemoveBoost(Boosts.All[0]);
        Assert.Single(Boosts.All);
        Boosts.Update(1);
        Assert.Empty(Boosts.All);
        Assert.Equal(["Building1 0"], _removed);
    }

    /// <summary>
    /// A boost is refused when its value is zero, NaN or infinite, or its time is NaN; for income
    /// value, a negative value is refused too.
    /// </summary>
    [Theory]
    [InlineData(BoostTypes.IncreaseIncomeValue, 0f, 0f)]
    [InlineData(BoostTypes.IncreaseIncomeValue, -2f, 0f)]
    [InlineData(BoostTypes.DecreaseIncomeCD, 0f, 60f)]
    [InlineData(BoostTypes.IncreaseEventIncomeValue, float.NaN, 60f)]
    [InlineData(BoostTypes.DecreaseIncomeCD, float.PositiveInfinity, 0f)]
    [InlineData(BoostTypes.IncreaseIncomeValue, 2f, float.NaN)]
    public void An_unusable_boost_is_refused_logged_once_and_still_announced(BoostTypes type, float value, float time)
    {
        // A valid boost of the same kind comes first. Worker boosts replace each other, so a bad
        // one that slipped through would show as a changed value or time.
        Boosts.AddBoost(BuildingTypes.Building1, type, BoostSource.Worker, 1.5f, time == 0 ? 0 : 30);
        var before = Boosts.All.Select(b => (b.Value, b.Time)).ToList();

        Boosts.AddBoost(BuildingTypes.Building1, type, BoostSource.Worker, value, time);
        Boosts.AddBoost(BuildingTypes.Building1, type, BoostSource.Worker, value, time);

        Assert.Equal(before, Boosts.All.Select(b => (b.Value, b.Time)));
        // One valid and two refused calls make three announcements, while the repeated refusal
        // adds no second error.
        Assert.Equal(3, _added.Count);
        Assert.Equal(1, Log.Count(LogLevel.Error));

        // nor does such a boost come back from a save
        var saved = new BoostContainer();
        // Writing to All directly skips the check in AddBoost, so CopyFrom has to reject the boost
        // by itself.
        saved.All.Add(new BoostModel(BuildingTypes.Building2, type, BoostSource.Worker, value, time));
        var restored = new BoostContainer();
        restored.CopyFrom(saved);
        Assert.Empty(restored.All);
    }

    [Fact]
    public void A_building_ad_boost_colours_only_a_live_view_of_its_building()
    {
        var live = new FakeBuildingView();
        var dead = new FakeBuildingView { IsAlive = false };
        Container.Unlocked.Add(new BuildingModel(BuildingTypes.Building1, Links) { View = live });
        Container.Unlocked.Add(new BuildingModel(BuildingTypes.Building2, Links) { View = dead });

        Boosts.AddBoost(BuildingTypes.Building1, BoostTypes.IncreaseIncomeValue, BoostSource.AdsBuildingIncomeValue, 2, 10);
        // This source is not tied to a building ad, so it must not colour the view even though it
        // names the same building.
        Boosts.AddBoost(BuildingTypes.Building1, BoostTypes.IncreaseIncomeValue, BoostSource.AdsIncomeValue, 2, 10);
        Boosts.AddBoost(BuildingTypes.Building2, BoostTypes.DecreaseIncomeCD, BoostSource.AdsBuildingDecreaseCd, 2, 10);
        // Building3 has no entry in Unlocked, so this also covers adding and expiring a boost when
        // there is no model to colour.
        Boosts.AddBoost(BuildingTypes.Building3, BoostTypes.DecreaseIncomeCD, BoostSource.AdsBuildingDecreaseCd, 2, 10);
        Boosts.Update(10);

        Assert.Equal(["boost on", "boost off"], live.Calls);
        Assert.Empty(dead.Calls);
    }

    [Fact]
    public void The_saved_record_keeps_its_keys_order_and_count()
    {
        Boosts.AddBoost(BuildingTypes.None, BoostTypes.IncreaseIncomeValue, BoostSource.AdsIncomeValue, 2, 300);
        Boosts.AddBoost(BuildingTypes.None, BoostTypes.IncreaseIncomeValue, BoostSource.AdsIncomeValue, 2, 300);
        Boosts.AddBoost(BuildingTypes.Building4, BoostTypes.DecreaseIncomeCD, BoostSource.Worker, 1.25f, 0);

        string json = FieldJson.ToJson(Boosts);
        // Enums are written as numbers and the temporal flag as 1 or 0. The two ad boosts have
        // merged into one entry with time 600 and count 2. Existing saves depend on these names,
        // so renaming a field, even the private one, would change the format.
        Assert.Equal("""{"All":[{"BuildingType":0,"Type":1,"Source":3,"Time":600,"Value":2,"Count":2,"_isTemporal":1},"""
            + """{"BuildingType":4,"Type":2,"Source":2,"Time":0,"Value":1.25,"Count":1,"_isTemporal":0}]}""", json);

        var restored = new BoostContainer();
        restored.CopyFrom(FieldJson.FromJson<BoostContainer>(json));
        Assert.Equal(json, FieldJson.ToJson(restored));
        // restored boosts count down in their new container
        restored.Update(600);
        restored.Update(0);
        // Only the worker boost is left, which shows that its non-temporal flag survived the round
        // trip.
        Assert.Single(restored.All);
    }

    [Fact]
    public void A_legacy_record_is_read_only_when_it_lies_whole_within_the_data()
    {
        // Two leading bytes make the record start away from zero, so a reader that ignored the
        // pointer would fail.
        var bytes = new byte[2 + BoostModel.LEGACY_RECORD_SIZE];
        bytes[2] = (byte)BoostTypes.DecreaseIncomeCD;
        bytes[3] = (byte)BuildingTypes.Building5;
        bytes[4] = (byte)BoostSource.AdsBuildingDecreaseCd;
        // After three single bytes come three four-byte values at offsets 5, 9 and 13: the time,
        // the value and an integer.
        BitConverter.GetBytes(45.5f).CopyTo(bytes, 5);
        BitConverter.GetBytes(2f).CopyTo(bytes, 9);
        BitConverter.GetBytes(1).CopyTo(bytes, 13);

        int pointer = 2;
        var boost = new BoostModel(bytes, ref pointer);
        Assert.Equal(bytes.Length, pointer);
        // The integer 1 at the end is not a count: Count stays 0 for a boost read from this
        // format.
        Assert.Equal((BoostTypes.DecreaseIncomeCD, BuildingTypes.Building5, BoostSource.AdsBuildingDecreaseCd, 45.5f, 2f, 0, true),
            (boost.Type, boost.BuildingType, boost.Source, boost.Time, boost.Value, boost.Count, boost.IsTemporal));

        // Starting one byte later leaves the record one byte short. Nothing is read, the pointer
        // does not move and the boost keeps its defaults.
        pointer = 3;
        var cut = new BoostModel(bytes, ref pointer);
        Assert.Equal((3, BoostTypes.None, 0f), (pointer, cut.Type, cut.Value));
    }
}
