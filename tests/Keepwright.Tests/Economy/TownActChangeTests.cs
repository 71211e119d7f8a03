/*
 * Launches the headless game and moves its town through the acts, checking that building views,
 * the cart and the camera bound follow. LaunchOn must finish first, because the balance, the map
 * and the building container are read from the running game. AssertAct then compares the scene
 * with the current act's design rows, and DragToTheTop tries the camera against its bound.
 * Warnings and errors are counted before and after, so a change of act that merely logs a problem
 * fails too.
 */
using Keepwright.App;
using Keepwright.Gui;
using System.Numerics;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.Core;

namespace Keepwright.Tests.Economy;

/// <summary>
/// The town through the act changes 1 → 2 → 3 in the headless game, on the packaged data and on the test
/// design data (which always has the cart).
/// </summary>
public sealed class TownActChangeTests : LoaderFixture
{
    private MapViewContainer Map => (MapViewContainer)Game.MapViewContainer!;
    private BuildingContainer Buildings => ModelManager.Get<BuildingContainer>()!;

    /// <summary>
    /// Packaged data goes through a real LoaderModel; null leaves the choice of loader to Launch.
    /// Loading is driven by frames and given up after 400, so a stuck loader fails the assert
    /// instead of hanging the run.
    /// </summary>
    private void LaunchOn(bool packaged)
    {
        Launch(Keys(TERMS, SETTINGS), loader: packaged ? () => new LoaderModel() : null);
        for (int i = 0; i < 400 && ModelManager.Get<LoaderModel>()?.State != LoaderState.Finished; i++) Frame();
        Assert.Equal(LoaderState.Finished, ModelManager.Get<LoaderModel>()?.State);
    }

    /// <summary>
    /// Buildings without a live view are dropped, so comparing the count with the expected list
    /// reveals a missing one.
    /// </summary>
    private List<BuildingView> LiveViews() => Buildings.Unlocked.Select(b => b.LiveView).OfType<BuildingView>().ToList();

    /// <summary>
    /// Reads the current balance, so it has a meaning only after LaunchOn has loaded one.
    /// </summary>
    private static bool HasCart => GameBalance.Buildings!.HasValues(BuildingTypes.GypsyCart);

    /// <summary>
    /// A running total of the log. Tests take it as a baseline and compare, so messages from the
    /// launch itself do not count against them.
    /// </summary>
    private int Problems() => Logs.Messages(LogLevel.Error).Count() + Logs.Messages(LogLevel.Warning).Count();

    // the act's rows bound in row order, each view live at its row's place under the building root; the cart last from act 3
    private void AssertAct(int act)
    {
        Assert.Equal(act, Record.CurrentAct);
        Assert.Equal(act, Map.CurrentLocation!.Id);
        var rows = GameBalance.Buildings!.BuildingUnlock.Where(r => r.Act == act && r.Type != BuildingTypes.GypsyCart).ToList();
        var expected = rows.Select(r => r.Type).ToList();
        // The cart is left out of the row query above and appended here, which makes its place in
        // the unlocked list part of the check.
        if (act >= BuildingContainer.GYPSY_CART_ACT && HasCart) expected.Add(BuildingTypes.GypsyCart);
        Assert.Equal(expected, Buildings.Unlocked.Select(b => b.Type));
        Assert.Equal(expected.Count, LiveViews().Count);
        foreach (var row in rows)
        {
            var view = (BuildingView)Buildings.GetBuildingModel(row.Type)!.LiveView!;
            Assert.Same(Game.ViewBuildings, view.transform.Parent);
            Assert.Equal(new Vector2(row.PosX, row.PosY), new Vector2(view.transform.Position.X, view.transform.Position.Y));
        }
        // Counts the views in the scene rather than through the models, so a view left over from
        // the previous act is found. The cart is not included, as its view hangs under the
        // location instead.
        int alive = Game.ViewBuildings!.SceneObject.Children.Count(c => c.IsAlive && c.GetComponent<BuildingView>() != null);
        Assert.Equal(rows.Count, alive);

        var cart = Buildings.GetBuildingModel(BuildingTypes.GypsyCart);
        Assert.Equal(act >= BuildingContainer.GYPSY_CART_ACT && HasCart, cart != null);
        if (cart != null)
        {
            var view = Map.GetBuildingView(BuildingTypes.GypsyCart)!;
            // The cart uses the view that comes with the location; a second one built for it would
            // fail here.
            Assert.Same(view, cart.LiveView);
            Assert.True(view.SceneObject.IsChildOf(Map.CurrentLocation.SceneObject));
            Assert.True(view.ProductionBubbleObject!.ActiveSelf);
        }
        Assert.Equal(GameSettings.Meta!.GetMaxCamPosition(act).Y, Game.MaxCameraPosition.Y);
    }

    // long drags of the finger down the screen lift the camera toward the act's top, never to its bound
    private void DragToTheTop()
    {
        GameCamera.SetCameraDrag(true);
        GameCamera.FocusOnRectComplete();
        var camera = GameCamera.Transform!;
        float bound = Game.MaxCameraPosition.Y;
        // Repeats the drag because one stroke may not reach the top of a tall act. The long wait
        // after each stroke lets the camera come to rest.
        for (int i = 0; i < 4; i++)
        {
            Backend.Drag(new Vector2(270f, 1000f), new Vector2(270f, 150f), steps: 10);
            Frames(12);
            GameCamera.SetCameraDrag(true);
            Frames(120);
        }
        // The lower limit is 200 below the bound, but no more than 1800, so very tall acts need
        // not be climbed entirely: a bound of 1500 asks for 1300, one of 3000 for 1800.
        Assert.InRange(camera.Position.Y, Math.Min(bound, 2000f) - 200f, bound - 0.01f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Acts_one_to_three_replace_the_views_bring_the_cart_and_bound_the_camera(bool packaged)
    {
        LaunchOn(packaged);
        Frames(30);
        AssertAct(1);
        DragToTheTop();
        int problems = Problems();

        foreach (int act in new[] { 2, 3 })
        {
            // Collected before the act changes, because afterwards LiveView leads to the new views
            // and the old ones could no longer be checked.
            var old = LiveViews();
            var oldLocation = Map.CurrentLocation!;
            Game.IncreaseAct();
            Assert.All(old, v => Assert.False(v.IsAlive));
            Assert.False(oldLocation.IsAlive);
            // Checked at once and again after 60 frames: the change must be complete when
            // IncreaseAct returns, and later frames must not undo it.
            AssertAct(act);
            Frames(60);
            AssertAct(act);
            DragToTheTop();
        }
        Assert.Equal(problems, Problems());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_another_map_the_cart_is_bound_again_and_its_dead_view_is_left_alone(bool packaged)
    {
        LaunchOn(packaged);
        // Two steps from act 1 reach act 3, where the cart appears.
        Game.IncreaseAct();
        Game.IncreaseAct();
        Frames(30);
        var cart = Buildings.GetBuildingModel(BuildingTypes.GypsyCart);
        // design data without a cart row has no cart to bind
        Assert.Equal(HasCart, cart != null);
        if (cart == null) return;
        var first = (BuildingView)cart.LiveView!;
        int problems = Problems();

        // the town is left for another map while the cart keeps producing
        Buildings.DeactivateViews();
        // Filling the map replaces the location and with it the cart's view, while the cart's
        // model lives on and must let go of the dead view.
        Map.FillMap(1);
        Assert.False(first.IsAlive);
        Assert.Null(cart.LiveView);
        // Read from the dead view on purpose: if production still wrote to it, the fill would
        // differ 120 frames later.
        float fill = first.ProductionBar!.FillAmount;
        Frames(120);
        Assert.Equal(fill, first.ProductionBar.FillAmount);

        Map.FillMap(3);
        // Binding happens here, after the map has its new location; before that there is no new
        // cart view to bind.
        Buildings.ActivateViews();
        var again = Map.GetBuildingView(BuildingTypes.GypsyCart)!;
        Assert.NotSame(first, again);
        Assert.Same(again, cart.LiveView);
        Assert.True(again.ProductionBubbleObject!.ActiveSelf);
        Frames(30);
        // The bar may stand at zero if production has already finished and the cart waits for
        // collection, so either sign of life will do.
        Assert.True(again.ProductionBar!.FillAmount > 0f || cart.State == BuildingState.Wait);
        Assert.All(Buildings.Unlocked.Where(b => b.Type != BuildingTypes.GypsyCart), b => Assert.True(b.LiveView!.IsAlive));
        Assert.Equal(problems, Problems());
    }
}
