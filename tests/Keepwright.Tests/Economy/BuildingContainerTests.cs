/*
 * Checks how the building container keeps its two lists in step with the current act, the saved
 * data, the views and the boosts. All holds a model for each building type, while Unlocked is
 * rebuilt from the act's unlock rows by Start and InitView, with the cart added at the end from
 * act 3. Most tests start the container, change the act, wallet, balance rows or location, call
 * the matching container method, and then compare model state with the calls recorded by the fake
 * views and the fake game. Models produce through Update whether or not they have a view, so state
 * and view calls are checked separately.
 */
using System.Text.Json;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.State;
using Keepwright.State.Balance;
using static Keepwright.State.BuildingTypes;

namespace Keepwright.Tests.Economy;

[Collection(EngineStatics.NAME)]
public sealed class BuildingContainerTests : ContainerFixture
{
    [Fact]
    public void An_act_change_turns_the_old_act_into_ruins_and_binds_the_new_act()
    {
        // act 2 shares Building4 with act 1; its row comes after act 2's own
        GameBalance.Buildings.BuildingUnlock.Add(new BuildingActUnlocks
        {
            Act = 2, Type = Building4, DwellersCap = 50, PosX = 900, PosY = 950, Rotate = 15, AutoCollectPrice = 700, AutoCollectLevel = 3,
        });
        Container.Start();
        Assert.Equal([Building1, Building2, Building3, Building4], UnlockedTypes);

        var shared = Build(Building4, dwellers: 3);
        var first = Build(Building1);
        // One full cycle leaves uncollected income in the building, so the reset below has
        // something to clear.
        Container.Update(first.IncomeCd);
        Assert.True(first.SetCollector(100));
        // the tenth dweller fills the first step: its rewards are queued
        for (int i = 1; i < 10; i++) Assert.True(first.OnPressDwellerButton());
        Assert.Equal(2, first._receivedItems.Count);
        first.Level = 3;
        first.CurrentCardCount = 5;
        var oldViews = Views.Created.Select(c => c.View).ToList();
        // Cleared so that the calls compared below come from the act change alone.
        Game.Calls.Clear();

        Data.CurrentAct = 2;
        Container.InitView();

        Assert.Equal([Building5, Building6, Building7, Building4], UnlockedTypes);
        // Covers a building left behind, one shared by both acts and one that was never bought:
        // each ends as an empty ruin.
        foreach (var b in new[] { first, shared, In(Building2) })
        {
            Assert.Equal((0, false, false, 0d, 0f, 0f, BuildingState.Destroyed),
                (b.Dwellers, b.IsUnlock, b.CollectorIsAssigned, b.IncomeTotalValue, b._currentFloatPrice, b.ProductionTimerValue, b.State));
        }
        // Level and cards belong to the player and outlast the act; dwellers, price, income and
        // collector do not.
        Assert.Equal((3, 5, false), (first.Level, first.CurrentCardCount, first.IsNew));
        Assert.Null(first.View);
        Assert.All(oldViews, v => Assert.False(v.IsAlive));
        // One destroy for each of the four views of act 1, including that of Building4, which gets
        // a new one.
        Assert.Equal(4, Views.Calls.Count(c => c.StartsWith("destroy ")));
        // The two queued rewards are paid out during the change, potions before cards; otherwise
        // the player would lose them with the reset.
        Assert.Equal(["item DwellerCapPotions False 0 0", "item DwellerCapCards False 0 0"], Game.Calls);

        // the shared type starts over under act 2's row, in a fresh view
        Assert.True(shared.View is FakeBuildingView { IsAlive: true });
        Assert.Equal((700f, 3, 50), (shared.AutoCollectPrice, shared.AutoCollectLevel, shared._dwellersMaxCap));
        // The view is placed by the new row: PosX 900, PosY 950, Rotate 15.
        Assert.Contains("init 900 950 15 0 0 0 0 0 0 0 0", Views.View(Building4).Calls);
        Assert.Equal(0, Log.Count(LogLevel.Error));

        // a ruin bought again in the new act builds again and produces
        Build(Building4);
    }

    [Fact]
    public void The_sums_count_the_acts_bought_buildings_as_the_callers_expect()
    {
        Row(Building1).IncomeValue = 10;
        Row(Building1).IncomeCD = 5;
        Row(Building2).IncomeValue = 30;
        Row(Building2).IncomeCD = 10;
        var one = Producing(Building1);
        var two = Producing(Building2);
        var ruin = new BuildingModel(Building3, Links) { IncomeTotalValue = 100 };
        var cart = Producing(GypsyCart);
        var elsewhere = Producing(Building5);
        one.IncomeTotalValue = 10.9;
        two.IncomeTotalValue = 0;
        cart.IncomeTotalValue = 5.5;
        elsewhere.IncomeTotalValue = 1000;
        // The lists are filled by hand, without Start, so Building5 can stand in All while being
        // absent from the act's list.
        Container.All.AddRange([one, two, ruin, cart, elsewhere]);
        Container.Unlocked.AddRange([one, two, ruin, cart]);

        // Building1 gives 10 / 5 = 2 per second and Building2 gives 30 / 10 = 3, so 60 seconds
        // bring 120 + 180 = 300. The ruin, the cart and Building5 add nothing.
        Assert.Equal(300f, Container.GetIncomeQuantity(60));
        // Despite its name the method sums uncollected income, not dwellers. It adds first and
        // drops the fraction afterwards: 10.9 + 0 + 5.5 = 16.4 gives 16, where cutting each part
        // would give 15. The ruin's 100 is left out.
        Assert.Equal(16, Container.GetAllDwellers());
        // the shown total counts the cart, which the multipliers below skip
        Assert.Equal(116.4, Container.GetTotalIncomeValues(), 9);

        // The factor reaches the ruin as well, 100 * 3 = 300, but neither the cart nor the
        // building outside the act.
        Container.IncreaseTotalIncomeValues(3);
        Assert.Equal((32.7, 0d, 300d, 5.5, 1000d),
            (Math.Round(one.IncomeTotalValue, 9), two.IncomeTotalValue, ruin.IncomeTotalValue, cart.IncomeTotalValue, elsewhere.IncomeTotalValue));

        // huge bags stay in the int range
        one.IncomeTotalValue = 1e12;
        Assert.Equal(int.MaxValue, Container.GetAllDwellers());
    }

    [Fact]
    public void Boost_changes_re_evaluate_the_act_or_the_first_building_of_the_type()
    {
        Container.Start();
        // The rows change after Start, so a building shows the new numbers only once it has been
        // evaluated again; that makes visible whom a call reaches.
        foreach (var row in GameBalance.Buildings.Values)
        {
            row.IncomeValue *= 10;
            row.IncomeCD *= 2;
        }
        float[] Incomes() => Container.All.Take(7).Select(b => b.IncomeValue).ToArray();

        // also outside the act
        Container.OnBoostRemoved(Building6);
        // Building6 alone moves, from 12 to 120; the others keep the income of the old rows.
        Assert.Equal([2f, 4, 6, 8, 10, 120, 14], Incomes());
        Assert.Equal(18f, In(Building6).IncomeCd);

        // None stands for the whole act, so Building1 to Building4 are evaluated again while
        // Building5 and Building7 keep their old values.
        Container.OnBoostRemoved(None);
        Assert.Equal([20f, 40, 60, 80, 10, 120, 14], Incomes());
        Assert.Equal((8f, 8f), (In(Building1).IncomeCd, In(Building5).IncomeCd));

        // subscribed at the start: the boost container's own events reach the buildings
        Boosts.AddBoost(Building3, BoostTypes.IncreaseIncomeValue, BoostSource.Worker, 2, 0);
        Boosts.AddBoost(None, BoostTypes.DecreaseIncomeCD, BoostSource.AdsIncomeValue, 2, 5);
        // Building3 doubles from 60 to 120. The cycle boost for None halves Building1 from 8 to 4
        // seconds and leaves Building5, outside the act, at 8.
        Assert.Equal([20f, 40, 120, 80, 10, 120, 14], Incomes());
        Assert.Equal((4f, 8f), (In(Building1).IncomeCd, In(Building5).IncomeCd));
        Boosts.Update(5);
        Assert.Equal(8f, In(Building1).IncomeCd);
    }

    [Fact]
    public void Start_appends_missing_types_and_ignores_the_saved_act_list()
    {
        var saved = new BuildingContainer();
        saved.All.Add(new BuildingModel(Building2, Links)
        {
            IsUnlock = true, State = BuildingState.Wait, Dwellers = 5, Level = 2, CurrentCardCount = 3, IncomeTotalValue = 12.5, IsNew = false,
            _dwellersProgress = 4, _productionTimer = 1.25f, _currentFloatPrice = 33.5f,
        });
        // Building9 is saved in the act list alone, with 7 dwellers; it comes back as an untouched
        // ruin, which shows that the list is not read.
        saved.Unlocked.Add(new BuildingModel(Building9, Links) { IsUnlock = true, Dwellers = 7 });
        string json = FieldJson.ToJson(saved);
        using (var doc = JsonDocument.Parse(json))
            Assert.Equal(["All", "Unlocked"], doc.RootElement.EnumerateObject().Select(p => p.Name));

        Container.CopyFrom(FieldJson.FromJson<BuildingContainer>(json));

        Assert.Equal(FieldJson.ToJson(saved.All[0]), FieldJson.ToJson(Container.All.Single()));
        Assert.Empty(Container.Unlocked);
        Container.Start();
        // Restored models keep their place in front and the missing types follow in the order of
        // the balance table, while the act list below follows the unlock rows instead.
        Assert.Equal([Building2, .. GameBalance.Buildings.Values.Select(v => v.Type).Where(t => t != Building2)], Container.All.Select(b => b.Type));
        Assert.Equal([Building1, Building2, Building3, Building4], UnlockedTypes);
        Assert.Equal((0, false), (In(Building9).Dwellers, In(Building9).IsUnlock));
        Assert.Equal(0, Log.Count(LogLevel.Error));

        // what the container writes back reads the same again
        string again = FieldJson.ToJson(Container);
        var reread = Bound(new BuildingContainer());
        // The comparison goes through JSON text, so it covers the private fields that are saved as
        // well.
        reread.CopyFrom(FieldJson.FromJson<BuildingContainer>(again));
        Assert.Equal(Container.All.Select(b => FieldJson.ToJson(b)), reread.All.Select(b => FieldJson.ToJson(b)));
    }

    [Fact]
    public void The_cart_joins_from_act_3_last_and_pays_one_cycle_of_potions_per_tap()
    {
        Container.Start();
        Assert.DoesNotContain(GypsyCart, UnlockedTypes);
        Data.CurrentAct = 2;
        Container.InitView();
        Assert.DoesNotContain(GypsyCart, UnlockedTypes);

        Data.CurrentAct = 3;
        Container.InitView();

        Assert.Equal([Building8, Building9, Building10, GypsyCart], UnlockedTypes);
        var cart = Container.Unlocked[^1];
        var view = Views.CartView!;
        Assert.Same(view, cart.View);
        Assert.Equal((BuildingState.Production, true), (cart.State, cart.IsUnlock));
        Assert.Equal(["model GypsyCart", "production on"], view.Calls);
        Assert.Same(cart, Container.GetBuildingModel(GypsyCart));

        // A tap during production pays nothing; the cycle has to end first.
        cart.OnPressedProductionBubble();
        Assert.Equal(0d, Potion.CurrentValue);
        Container.Update(cart.IncomeCd);
        Assert.Equal((BuildingState.Wait, 44d), (cart.State, cart.IncomeTotalValue));

        cart.OnPressedProductionBubble();
        // The first tap pays 22 and starts the next cycle, so this second one finds the cart
        // producing and pays nothing more.
        cart.OnPressedProductionBubble();

        Assert.Equal((22d, BuildingState.Production), (Potion.CurrentValue, cart.State));
        Assert.Equal(["bubbles Potion 22 7 9"], Ui.Calls.Where(c => c.StartsWith("bubbles")));
        // left out of the income rate and the dweller planning, counted in the uncollected sums (the return dialog's total)
        Assert.Equal((0f, 44d, 44), (Container.GetIncomeQuantity(60), Container.GetTotalIncomeValues(), Container.GetAllDwellers()));
        // Prices are planned again with an empty wallet, yet the cart's view gets no nameplate
        // call, as the cart sells no dwellers.
        Soft.SetValue(0);
        Container.ChangeBuildingPriceUpdate(IncreaseTypes.X1);
        Assert.DoesNotContain(view.Calls, c => c.StartsWith("nameplate"));
    }

    [Fact]
    public void A_cart_view_that_died_with_its_location_is_never_called_and_is_bound_again()
    {
        Data.CurrentAct = 3;
        Container.Start();
        var cart = In(GypsyCart);
        var old = Views.CartView!;

        // The old view dies while the cart still refers to it. The fake records a call on a dead
        // view with the prefix DEAD, which is how the checks below would notice one.
        Views.ReplaceLocation();
        Container.DeactivateViews();
        Container.Update(cart.IncomeCd);
        Container.ActivateViews();

        Assert.DoesNotContain(old.Calls, c => c.StartsWith("DEAD"));
        // ActivateViews is the step that binds the cart to the new location's view.
        Assert.Same(Views.CartView, cart.View);
        Assert.Equal(["model GypsyCart", "production on", "production on"], Views.CartView!.Calls);

        // an act change destroys only live views
        Views.ReplaceLocation();
        Container.InitView();
        Assert.DoesNotContain("DEAD destroy", Views.Calls);
        Assert.Equal(BuildingState.Production, cart.State);
    }

    [Fact]
    public void A_type_without_a_template_and_an_act_without_a_cart_view_still_produce()
    {
        Views.NoTemplate.Add(Building9);
        Views.ReplaceLocation(withCart: false);
        Data.CurrentAct = 3;
        Container.Start();

        Assert.Equal([Building8, Building9, Building10, GypsyCart], UnlockedTypes);
        // One error for the missing template and one for the missing cart view; neither building
        // is dropped from the act.
        Assert.Equal(2, Log.Count(LogLevel.Error));
        Assert.Null(In(Building9).View);
        var b = Build(Building9);
        Container.Update(b.IncomeCd);
        Assert.Equal(BuildingState.Wait, b.State);
        var cart = In(GypsyCart);
        Container.Update(cart.IncomeCd);
        cart.OnPressedProductionBubble();
        Assert.Equal(22d, Potion.CurrentValue);

        // frozen buildings (no row of their own) are left out of the act and of the badge
        GameBalance.Buildings.Values.RemoveAll(v => v.Type == Building10);
        var frozen = new BuildingModel(Building10, Links) { IsUnlock = true };
        // Replaced in place, because InitView takes its models from All.
        Container.All[Container.All.IndexOf(In(Building10))] = frozen;
        Container.InitView();
        Assert.Equal([Building8, Building9, GypsyCart], UnlockedTypes);
        Assert.Equal(0, Container.GetPossibleActionsCount());
    }

    [Fact]
    public void Views_follow_the_town_and_the_dweller_buttons_follow_the_wallet()
    {
        Container.Start();
        var view = Views.View(Building1);
        Assert.Contains("nameplate True", view.Calls);
        var b = Build(Building1);

        Container.DeactivateViews();
        view.Calls.Clear();
        // The cycle ends while the views are off: the income is booked, but the view gets no
        // update call.
        Container.Update(b.IncomeCd);
        Assert.Equal((BuildingState.Wait, 2d), (b.State, b.IncomeTotalValue));
        Assert.DoesNotContain("update", view.Calls);
        Assert.False(view.Active);
        Container.ActivateViews();
        Container.Update(0.1f);
        Assert.True(view.Active);
        Assert.Contains("update", view.Calls);

        view.Calls.Clear();
        Soft.SetValue(0);
        Container.ChangeBuildingPriceUpdate(IncreaseTypes.X1);
        // Exactly one call is expected: the empty wallet turns the dweller button off.
        Assert.Equal(["nameplate False"], view.Calls);

        // The first argument is for the bubble's arrow and the second for the nameplate's; null
        // leaves that arrow as it is.
        Container.SetFirstBuildingArrows(true, null);
        Container.SetFirstBuildingArrows(null, false);
        Assert.Equal(["nameplate False", "bubble arrow True", "nameplate arrow False"], view.Calls);
    }
}
