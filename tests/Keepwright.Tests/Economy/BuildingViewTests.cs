/*
 * Checks a BuildingView through what the player would see: label texts, active objects, sorting
 * orders, animator states, particle effects and button clicks. All tests but one take a view and
 * its model from the inherited Bound helper; the remaining one attaches a bare view to an empty
 * scene object. A test then changes the model or calls the view, and reads the view's components.
 * Model changes made after binding reach the screen only through Init or UpdateMe, so one of them
 * has to run before such a change is asserted.
 */
using Keepwright.Gui;
using System.Numerics;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Animation;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.State;

namespace Keepwright.Tests.Economy;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests advance the static
/// EngineAnimation clock, so a class running beside them could move their animations.
/// </summary>
[Collection(EngineStatics.NAME)]
public sealed class BuildingViewTests : ViewFixture
{
    /// <summary>
    /// Takes the first effect entry of the type; First throws if the view has none, so a missing
    /// effect fails the test at the lookup.
    /// </summary>
    private static ParticleEffect Effect(BuildingView view, VfxTypes type) =>
        view.Vfx.First(v => v.Type == type).GetComponent<ParticleEffect>()!;

    /// <summary>
    /// Covers a free ruin, a priced ruin and a built building that still has a price. The last
    /// shows that being built outweighs the price: its build label holds the plain build text.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(950.7f, false)]
    [InlineData(950.7f, true)]
    public void The_nameplate_shows_the_ruin_price_or_the_built_labels(float price, bool built)
    {
        var (view, model) = Bound();
        model[BuildingParams.Price] = price;
        model.IsUnlock = built;
        // Init draws the labels here, as no UpdateMe follows, so the price and the unlock flag
        // must be set before it. The zero vectors are fine because no position is asserted.
        view.Init(Vector4.Zero, Vector4.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);

        string build = Localization.Localized(Tokens.build);
        // A price of 950.7 must read the same as 950 does after formatting, so the label may not
        // show the fraction or round up to 951.
        string expected = built || price == 0 ? build : "<sprite name=Soft> " + TimeAndValuesDrawer.GetRoundedValueStr(950f);
        Assert.Equal(expected, view.BuildLabel!.Text);
        // The build label and the two labels for buying dwellers exclude each other: a ruin shows
        // the first, a built one the other two.
        Assert.Equal((!built, built, built), (view.BuildLabel.SceneObject.ActiveSelf, view.DwellerPriceLabel!.SceneObject.ActiveSelf,
            view.BatchLabel!.SceneObject.ActiveSelf));
        Assert.Equal(built, view.UnlockedGroup!.ActiveSelf);
        var sprite = view.BuildingObject!.GetComponent<SpriteRenderer>()!.Sprite!;
        Assert.Equal(built, !sprite.Name.Contains("ruined"));
    }

    [Fact]
    public void A_second_show_of_the_bag_plays_nothing_and_a_hide_while_hidden_still_puffs()
    {
        var (view, _) = Bound(unlocked: true);
        var puff = Effect(view, VfxTypes.BubblePuff);
        // placing the view hides the empty bag, which puffs already
        Assert.True(puff.IsPlaying);
        Assert.False(view.BubbleIsActive);
        // Stopped by hand so that the next IsPlaying can only come from the hide below, which is
        // made while the bag is already hidden.
        puff.Stop();

        view.ActivateBubble(false);
        Assert.True(puff.IsPlaying);

        view.ActivateBubble(true);
        // Moves the clock between the two shows. If the second show restarted anything, the state
        // time and the puff time would be back at 0 instead of 0.1.
        EngineAnimation.Update(0.1f);
        view.ActivateBubble(true);
        Assert.Equal(("btnBagBubble", 0.1f), (view.BagAnimator!.CurrentState, view.BagAnimator.StateTime));
        Assert.Equal(0.1f, puff.Time, 4);
        Assert.True(view.BagGroup!.ActiveSelf);
    }

    /// <summary>
    /// The button mirrors about the centre: an unturned silhouette puts it at x -55, a half turn at
    /// x 55.
    /// </summary>
    [Theory]
    [InlineData(0f, -55f)]
    [InlineData(180f, 55f)]
    public void The_set_collector_button_sits_on_the_side_the_silhouette_faces(float angle, float x)
    {
        var (view, _) = Bound(silhouetteAngle: angle);
        Assert.Equal(new Vector2(x, 0f), view.GetCollectButton()!.RectTransform!.AnchoredPosition);
        Assert.Equal(angle, view.WorkerView!.transform.LocalEulerAngles.Y);
    }

    /// <summary>
    /// The first row meets all four conditions and each later row breaks exactly one of them, so a
    /// condition dropped from the view fails its own row.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1, true, true)]
    [InlineData(false, false, 1, true, false)]
    [InlineData(true, true, 1, true, false)]
    [InlineData(true, false, 0, true, false)]
    [InlineData(true, false, 1, false, false)]
    public void The_set_collector_button_shows_by_its_four_conditions(bool unlocked, bool collector, int level, bool opened, bool shown)
    {
        // Every row starts from an unlocked view and then overwrites the model, so UpdateMe has to
        // pick up the new values itself.
        var (view, model) = Bound(unlocked: true);
        model.IsUnlock = unlocked;
        model.CollectorIsAssigned = collector;
        model.AutoCollectLevel = level;
        // The flag is only ever set here, so the row with opened false relies on a fresh player
        // record that lacks it.
        if (opened) Data.Flags |= MetaFlag.CollectorIsOpened;
        view.UpdateMe(0f);
        Assert.Equal(shown, view.GetCollectButton()!.SceneObject.ActiveSelf);
        // The marker depends on fewer things than the button: neither the level nor the opened
        // flag hides it.
        Assert.Equal(unlocked && collector, view.CollectorMarker!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Boost_colour_sorting_and_the_hint_follow_their_calls()
    {
        var (view, _) = Bound(unlocked: true, at: new Vector2(0f, 800f));
        var bar = view.ProductionBar!;
        view.ActiveBoostView();
        Assert.Equal((true, view.BoostBarColor), (view.AdIsActive, bar.Color));
        view.DeactivateBoostView();
        Assert.Equal((false, view.BarColor), (view.AdIsActive, bar.Color));

        var sprite = view.BuildingObject!.GetComponent<SpriteRenderer>()!;
        // Remembers the orders the view got from its place on the map, as ReturnSortingOrder must
        // bring back all three and not some default.
        var before = (sprite.SortingOrder, view.UiCanvas!.SortingOrder, view.WorkerRenderer!.SortingOrder);
        Assert.Equal(before.Item1 + 1, before.Item3);
        view.SetOrderSorting(MapViewContainer.OrderBuildingLayer);
        // The raised layer is 60; the worker keeps its lead of one over the building sprite, hence
        // 61.
        Assert.Equal((60, 60, 61), (sprite.SortingOrder, view.UiCanvas.SortingOrder, view.WorkerRenderer.SortingOrder));
        view.ReturnSortingOrder();
        Assert.Equal(before, (sprite.SortingOrder, view.UiCanvas.SortingOrder, view.WorkerRenderer.SortingOrder));

        // The hint must not start on an inactive object; the same call works once the object is
        // active again.
        view.SceneObject.SetActive(false);
        view.StartDwellerAnimator();
        Assert.False(view.DwellerAnimator!.IsPlaying);
        view.SceneObject.SetActive(true);
        view.StartDwellerAnimator();
        Assert.Equal("btnDwellers", view.DwellerAnimator.CurrentState);
    }

    [Fact]
    public void Lower_buildings_draw_in_front_and_below_every_interface()
    {
        // A smaller Y is lower on the map and so nearer the player: 600 has to draw over 2400.
        var (high, _) = Bound(at: new Vector2(0f, 2400f));
        var (low, _) = Bound(BuildingTypes.Building2, at: new Vector2(0f, 600f));
        int Order(BuildingView v) => v.BuildingObject!.GetComponent<SpriteRenderer>()!.SortingOrder;
        Assert.True(Order(low) > Order(high));
        Assert.True(low.UiCanvas!.SortingOrder > high.UiCanvas!.SortingOrder);
        // Pairs the extremes: the worker of the front building against the canvas of the back one.
        // If these are in order, no figure of either building covers the other's interface.
        Assert.True(low.WorkerRenderer!.SortingOrder < high.UiCanvas.SortingOrder);
        // Leaves the raised layer above the normal orders, so a building lifted to it covers its
        // neighbours.
        Assert.True(low.UiCanvas.SortingOrder < MapViewContainer.OrderBuildingLayer);
    }

    [Fact]
    public void A_view_without_arrows_or_ad_button_ignores_them_but_records_the_ad_bubble()
    {
        // a view whose builder made neither
        var view = new SceneObject("BareBuildingView").AddComponent<BuildingView>();
        view.ActivateBubbleArrow(true);
        view.ActivateNameplateArrow(true);
        view.ActivateCollectArrow(true);
        // The arrows stay false without their objects, but the ad bubble's state is kept even with
        // no button to show it.
        view.ActivateAdBubble(() => { });
        Assert.Equal((false, false, true), (view.BubbleArrowIsActive, view.NameplateArrowIsActive, view.AdBubbleIsActive));
        view.DeactivateAdBubble();
        Assert.False(view.AdBubbleIsActive);
    }

    [Fact]
    public void The_effects_play_and_stop_by_type_and_the_scaffold_shows_while_building()
    {
        var (view, _) = Bound();
        var dust = Effect(view, VfxTypes.UnderConstruction);
        // The scaffold is found as the first child of the dust effect's object, so another child
        // placed before it would break this test.
        var scaffold = dust.SceneObject.Children[0].GetComponent<SpriteRenderer>()!;
        Assert.Equal((false, false), (dust.IsPlaying, scaffold.Enabled));
        view.StartVfx(VfxTypes.UnderConstruction);
        Assert.Equal((true, true), (dust.IsPlaying, scaffold.Enabled));
        view.StopVfx(VfxTypes.UnderConstruction);
        Assert.Equal((false, false), (dust.IsPlaying, scaffold.Enabled));
        view.StartVfx(VfxTypes.AddWorker);
        // The cap animator and the sparkles are asserted after both calls, so a failure there can
        // come from either one.
        view.ShowUpgradeEffect("x3");
        Assert.Equal(("x3", true, "DwellerCap"), (view.UpgradeEffectLabel!.Text, view.DwellerCapAnimator!.Enabled, view.DwellerCapAnimator.CurrentState));
        Assert.True(Effect(view, VfxTypes.UpgradeSparkles).IsPlaying);
    }

    [Fact]
    public void A_purchase_shows_the_new_count_batch_and_price_and_steady_frames_allocate_nothing()
    {
        var (view, model) = Bound(unlocked: true);
        Soft.SetValue(1_000_000);
        model._currentFloatPrice = 1000f;
        // Set only after the wallet is filled, so that filling it re-plans nothing. From here on a
        // Soft change, such as the payment below, updates the model's next price.
        Replanned = model;
        model.ChangePriceUpdate(IncreaseTypes.X1);
        view.UpdateMe(0.016f);
        float price = model[BuildingParams.PriceUpgrade];
        Assert.True(model.OnPressDwellerButton());
        view.UpdateMe(0.016f);
        Assert.Equal("2", view.DwellerCountLabel!.Text);
        Assert.Equal("+1<sprite name=DwellerDark> ", view.BatchLabel!.Text);
        Assert.Equal("<sprite name=Soft> " + TimeAndValuesDrawer.GetRoundedValueStr(model[BuildingParams.PriceUpgrade]), view.DwellerPriceLabel!.Text);
        Assert.NotEqual(price, model[BuildingParams.PriceUpgrade]);

        // Ten frames run unmeasured, to let the purchase's label changes and first-time work
        // settle. The counter covers the current thread only, so other threads don't disturb the
        // zero.
        for (int i = 0; i < 10; i++) view.UpdateMe(0.016f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) view.UpdateMe(0.016f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_buttons_reach_the_bound_model()
    {
        var (view, model) = Bound();
        model[BuildingParams.Price] = 10;
        Soft.SetValue(100);
        view.SetNameplateInteractable(true);
        // On a ruin the dweller button buys the building itself: 100 Soft less the price of 10
        // leaves 90.
        view.GetDwellerButton()!.SimulateClick();
        Assert.True(model.IsUnlock);
        Assert.Equal(90d, Soft.CurrentValue);

        // The waiting bag is set by hand instead of running the production time; collecting its 40
        // takes the wallet from 90 to 130.
        model.State = BuildingState.Wait;
        model.IncomeTotalValue = 40;
        view.GetProductionButton()!.SimulateClick();
        Assert.Equal(130d, Soft.CurrentValue);
    }

    [Theory]
    [InlineData(BuildingTypes.Building3, true)]
    [InlineData(BuildingTypes.Building4, true)]
    [InlineData(BuildingTypes.Building2, false)]
    public void AChimneySmokesWhileItsBuildingProducesAndStopsWhileItsBagWaits(BuildingTypes type, bool chimney)
    {
        var (view, model) = Bound(type, unlocked: true);
        var smoke = view.SceneObject.Find("WorkSmoke")?.GetComponent<ParticleEffect>();
        Assert.Equal(chimney, smoke != null);
        // A building without a chimney has no smoke object, and its row ends with the null check
        // above.
        if (smoke == null) return;
        view.UpdateMe(0.02f);
        Assert.True(smoke.IsPlaying);
        // Changing the state does not touch the smoke by itself; the view compares at the next
        // UpdateMe, so each change is followed by one.
        model.State = BuildingState.Wait;
        view.UpdateMe(0.02f);
        Assert.False(smoke.IsPlaying);
        model.State = BuildingState.Production;
        view.UpdateMe(0.02f);
        Assert.True(smoke.IsPlaying);
    }
}
