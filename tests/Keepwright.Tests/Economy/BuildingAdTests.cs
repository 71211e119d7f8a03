/*
 * Drives the building container's ad bubble with a scripted random generator and checks the draws,
 * the fake views, the ad calls and the timer. When the ad time has run down, the container draws a
 * source, then an index among the candidate buildings, and turns on that building's bubble; a
 * press asks for the ad. Each test starts the container and installs its script before the update
 * that draws, since draws.Asked records the ranges asked from then on. Time passes through Update
 * calls, so no test waits.
 */
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.State;
using Keepwright.State.Balance;
using static Keepwright.State.BuildingTypes;
using GameRandom = Keepwright.Core.Random;

namespace Keepwright.Tests.Economy;

/// <summary>
/// xUnit runs classes of one collection one after another, which these tests need because Script
/// replaces the static GameRandom.Generator.
/// </summary>
[Collection(EngineStatics.NAME)]
public sealed class BuildingAdTests : ContainerFixture
{
    // the fixture's BuildingBubble row
    private const float AD_TIME = 90;

    private ScriptedRandom Script(params int[] draws)
    {
        // The returned script is also the record: a test reads Asked to see how many draws were
        // made and over which ranges.
        var scripted = new ScriptedRandom(draws);
        GameRandom.Generator = scripted;
        return scripted;
    }

    private void StartWithAds()
    {
        Data.Flags |= MetaFlag.BuildingAdsIsOpened;
        Container.Start();
    }

    // built before the player has the building ads, so the timer is still full
    private void StartWithBuildings(params BuildingTypes[] types)
    {
        Container.Start();
        foreach (var t in types) Build(t);
        Data.Flags |= MetaFlag.BuildingAdsIsOpened;
    }

    /// <summary>
    /// The confirmation text holds the value before and after the boost: the speed source halves
    /// the cycle, 6 / 2 = 3, and the income source doubles the income, 6 * 2 = 12.
    /// </summary>
    public static TheoryData<int, string> Sources => new()
    {
        // Building3: 6 per cycle of 6 s; both boost rows have the value 2
        { 0, "BuildingSpeedUp Building3 6 3 AdsBuildingDecreaseCd" },
        { 1, "BuildingIncomeIncrease Building3 6 12 AdsBuildingIncomeValue" },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void The_source_is_drawn_then_the_building_and_a_press_opens_the_confirmation(int sourceDraw, string confirmation)
    {
        StartWithBuildings(Building1, Building2, Building3);
        // Index 2 of the three built candidates is Building3; the upper end of an asked range is
        // exclusive.
        var draws = Script(sourceDraw, 2);

        // 89 of the 90 seconds pass without a draw, and the next second completes the time.
        Container.Update(AD_TIME - 1);
        Assert.Empty(draws.Asked);
        Container.Update(1);

        // the ruin Building4 is no candidate
        Assert.Equal([(0, 2), (0, 3)], draws.Asked);
        var view = Views.View(Building3);
        Assert.True(view.AdBubbleIsActive);
        // Showing the bubble refills the timer at once, but it starts to run down only after the
        // press below.
        Assert.Equal(AD_TIME, Container.TimeToNextAdBuilding);

        // a shown bubble holds the timer
        Container.Update(1000);
        Assert.Equal((2, AD_TIME), (draws.Asked.Count, Container.TimeToNextAdBuilding));

        view.AdPress!();

        Assert.Equal([confirmation], Ads.Calls);
        Assert.False(view.AdBubbleIsActive);
        Assert.Equal("ad off", view.Calls[^1]);
        Container.Update(1);
        // With the bubble gone the countdown goes on from the full 90, so one second leaves 89.
        Assert.Equal(AD_TIME - 1, Container.TimeToNextAdBuilding);
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_watched_ad_colours_the_view_and_the_building_is_no_candidate_also_after_a_restart()
    {
        StartWithBuildings(Building1, Building2, Building3);
        Ads.Watch = true;
        // Source 1 is the income boost and index 2 is Building3, whose income then doubles from 6
        // to 12.
        Script(1, 2, 0, 0);
        Container.Update(AD_TIME);
        var view = Views.View(Building3);
        view.AdPress!();

        Assert.True(view.AdIsActive);
        Assert.Equal(12f, In(Building3).IncomeValue);

        // saved and started again: the fresh view is coloured while the boost runs
        var restarted = Bound(new BuildingContainer());
        // The saved data must be in place before Start, which gives the buildings their views and
        // so needs to know them.
        restarted.CopyFrom(FieldJson.FromJson<BuildingContainer>(FieldJson.ToJson(Container)));
        ModelManager.Add(restarted, true);
        restarted.Start();
        var fresh = Views.View(Building3);
        Assert.NotSame(view, fresh);
        Assert.True(fresh.AdIsActive);

        var draws = Script(0, 1);
        restarted.Update(AD_TIME);
        // The second range shrinks from 3 to 2 because the boosted Building3 is left out; index 1
        // is then Building2.
        Assert.Equal([(0, 2), (0, 2)], draws.Asked);
        Assert.True(Views.View(Building2).AdBubbleIsActive);
        Assert.False(fresh.AdBubbleIsActive);
    }

    [Fact]
    public void A_boost_that_runs_out_while_another_runs_keeps_the_colour()
    {
        Container.Start();
        var b = Build(Building1);
        var view = Views.View(Building1);
        // The two boosts last 10 and 20 seconds, so after the first update one has ended and the
        // other has 10 seconds left.
        Boosts.AddBoost(Building1, BoostTypes.DecreaseIncomeCD, BoostSource.AdsBuildingDecreaseCd, 2, 10);
        Boosts.AddBoost(Building1, BoostTypes.IncreaseIncomeValue, BoostSource.AdsBuildingIncomeValue, 2, 20);

        Boosts.Update(10);
        Assert.True(view.AdIsActive);
        Boosts.Update(10);
        Assert.False(view.AdIsActive);
        // Both values are back at the unboosted 2 per cycle of 4 s.
        Assert.Equal((2f, 4f), (b.IncomeValue, b.IncomeCd));
    }

    [Fact]
    public void Without_a_candidate_the_timer_starts_again()
    {
        // Nothing is built here, so the source is drawn, no building draw follows, and the timer
        // is refilled instead of trying again on the next frame.
        StartWithAds();
        var draws = Script(1);

        Container.Update(AD_TIME);

        Assert.Equal([(0, 2)], draws.Asked);
        Assert.Equal(AD_TIME, Container.TimeToNextAdBuilding);
        Assert.All(Views.Created, c => Assert.DoesNotContain("ad on", c.View.Calls));
    }

    [Fact]
    public void Without_the_flag_nothing_runs()
    {
        Container.Start();
        Build(Building1);
        var draws = Script();
        // Three full ad times pass, yet the timer does not move while the flag is missing.
        Container.Update(AD_TIME * 3);
        Assert.Empty(draws.Asked);
        Assert.Equal(AD_TIME, Container.TimeToNextAdBuilding);
    }

    [Fact]
    public void A_dead_cart_view_is_never_picked_nor_holds_the_timer()
    {
        Data.CurrentAct = 3;
        StartWithAds();
        var cart = In(GypsyCart);
        var old = Views.CartView!;
        Script(0, 0);
        Container.Update(AD_TIME);
        Assert.True(old.AdBubbleIsActive);

        // The location is replaced without InitView or ActivateViews, so the cart still refers to
        // the dead view during the next update.
        Views.ReplaceLocation();
        var draws = Script(0);
        Container.Update(AD_TIME);

        // the dead view's bubble holds nothing, and a building without a live view is no candidate
        Assert.Equal([(0, 2)], draws.Asked);
        Assert.DoesNotContain(old.Calls, c => c.StartsWith("DEAD"));
        Assert.DoesNotContain("ad on", Views.CartView!.Calls);
        // it produces on without a view
        Assert.Equal(BuildingState.Wait, cart.State);
    }

    /// <summary>
    /// Each row gives the damage done to the balance, the number of errors expected over the whole
    /// run, and the ad placement the presses still reach, or null where no bubble appears.
    /// </summary>
    public static TheoryData<string, int, string?> MissingRows => new()
    {
        { "bubble", 1, null },
        { "speed", 1, "BuildingIncomeIncrease" },
        { "income", 1, "BuildingSpeedUp" },
        { "both", 2, null },
        { "zero", 1, "BuildingIncomeIncrease" },
        { "cycle", 1, "BuildingSpeedUp" },
    };

    [Theory]
    [MemberData(nameof(MissingRows))]
    public void Missing_design_data_is_one_error_and_frames_run_without_a_bubble(string missing, int errors, string? placement)
    {
        // The tables are damaged before the start, so the container meets the gap from its first
        // frame on.
        var g = GameBalance.Global;
        switch (missing)
        {
            case "bubble": g.AdsConfigs.RemoveAll(r => r.Type == AdsConfigTypes.BuildingBubble); break;
            case "speed": g.BoostConfigs.RemoveAll(r => r.BoostSource == BoostSource.AdsBuildingDecreaseCd); break;
            case "income": g.BoostConfigs.RemoveAll(r => r.BoostSource == BoostSource.AdsBuildingIncomeValue); break;
            case "both": g.BoostConfigs.RemoveAll(r => r.BoostSource is BoostSource.AdsBuildingDecreaseCd or BoostSource.AdsBuildingIncomeValue); break;
            // A boost value of 0 counts like a missing row: the speed source drops out and the
            // income source is offered.
            case "zero": g.BoostConfigs.First(r => r.BoostSource == BoostSource.AdsBuildingDecreaseCd).BoostValue = 0; break;
            // Building4 is not even built in this test; its zero cycle costs one error, and
            // Building1 still gets its bubble.
            case "cycle": Row(Building4).IncomeCD = 0; break;
        }
        StartWithBuildings(Building1);
        Script();

        // Five full ad times, each with a press, show that the error is not repeated per frame or
        // per period. AdPress may be null where no bubble was shown.
        for (int i = 0; i < 5; i++)
        {
            Container.Update(AD_TIME);
            Views.View(Building1).AdPress?.Invoke();
        }

        Assert.Equal(errors, Log.Count(LogLevel.Error));
        if (placement == null) Assert.Empty(Ads.Calls);
        else Assert.All(Ads.Calls, c => Assert.StartsWith(placement + " ", c));
        Assert.Equal(placement == null ? 0 : 5, Ads.Calls.Count);
    }

    [Fact]
    public void A_press_that_finds_no_boost_row_hides_the_bubble()
    {
        StartWithBuildings(Building1);
        Script(1, 0);
        Container.Update(AD_TIME);
        // The rows vanish after the bubble is up, so the press itself has to cope: it logs one
        // error, asks for no ad and still hides the bubble, which would otherwise hold the timer.
        GameBalance.Global.BoostConfigs.Clear();

        var view = Views.View(Building1);
        view.AdPress!();

        Assert.Empty(Ads.Calls);
        Assert.False(view.AdBubbleIsActive);
        Assert.Equal(1, Log.Count(LogLevel.Error));
    }
}
