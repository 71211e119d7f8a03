/*
 * Sends scripted pointer frames at a building's nameplate and income bag, and checks whether they
 * end as a purchase, a collection or a camera drag. The constructor builds a scene with a camera
 * in it, Bound places a building there, and world positions are turned into screen points through
 * that camera. Tap feeds the canvases alone, while Frame also runs the camera input, which the
 * drag test needs to tell a slide from a tap.
 */
using Keepwright.Gui;
using Keepwright.App;
using System.Numerics;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.State;

namespace Keepwright.Tests.Economy;

/// <summary>Taps on the world canvases through the town camera, with a scripted pointer.</summary>
[Collection(EngineStatics.NAME)]
public sealed class TownTapTests : ViewFixture
{
    private readonly Camera2D _camera;

    public TownTapTests()
    {
        Screen.SetSize(540, 1170);
        Camera2D? camera = null;
        // The scene is built in a callback, so the camera is caught in a local variable and can be
        // used only once the load has run.
        SceneRegistry.Register("tap town", scene =>
        {
            var cam = new SceneObject("Camera");
            scene.AddRoot(cam);
            cam.Transform.LocalPosition = new Vector3(0f, 1344f, -10f);
            camera = cam.AddComponent<Camera2D>();
        });
        // Replaces the fixture's scene, so that Bound adds its views to the one that holds the
        // camera.
        Scene = SceneRegistry.LoadAdditive("tap town")!;
        SceneRegistry.ProcessPending();
        SceneRegistry.ActiveScene = Scene;
        _camera = camera!;
        // The camera and input keep static state; it is cleared before a test and again in
        // Dispose, so a drag cannot carry over.
        GameCamera.ResetForTests();
        GameInput.ResetForTests();
    }

    public override void Dispose()
    {
        GameCamera.ResetForTests();
        GameInput.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Press and release come as two frames at the same point, which leaves no movement that could
    /// count as a drag.
    /// </summary>
    private static void Tap(Vector2 at)
    {
        UiEventSystem.Process(new InputFrame { PointerPosition = at, PrimaryPressed = true, PrimaryHeld = true });
        UiEventSystem.Process(new InputFrame { PointerPosition = at, PrimaryReleased = true });
    }

    [Fact]
    public void A_tap_on_the_dweller_button_buys_and_one_on_the_bag_collects_from_the_pointer()
    {
        var (view, model) = Bound(unlocked: true, at: new Vector2(0f, 900f));
        Soft.SetValue(1000);
        // Sets the button to buy one at a time, so a single tap takes the dwellers from 1 to 2.
        model.ChangePriceUpdate(IncreaseTypes.X1);
        view.SetNameplateInteractable(true);
        Tap(_camera.WorldToScreen(view.GetDwellerButton()!.transform.Position));
        Assert.Equal(2, model.Dwellers);

        // Puts the building by hand into the state where 30 income waits to be collected.
        model.State = BuildingState.Wait;
        model.IncomeTotalValue = 30;
        view.ActivateBubble(true);
        // the bag pops in from nothing
        Keepwright.Engine.Animation.EngineAnimation.Update(0.5f);
        var bag = _camera.WorldToScreen(view.GetProductionButton()!.transform.Position);
        // The collecting code asks the game's interface for the pointer, not the event. The
        // position is therefore set here too, and must come back in the recorded bubbles call.
        Ui.PointerPosition = bag;
        Tap(bag);
        Assert.Equal(0d, model.IncomeTotalValue);
        Assert.Contains($"bubbles Soft 30 {bag.X} {bag.Y}", Ui.Calls);
    }

    [Fact]
    public void A_switched_off_nameplate_and_one_under_a_screen_panel_take_no_tap()
    {
        var (view, model) = Bound(unlocked: true, at: new Vector2(0f, 900f));
        Soft.SetValue(1000);
        view.SetNameplateInteractable(false);
        var at = _camera.WorldToScreen(view.GetDwellerButton()!.transform.Position);
        // The wallet could pay, so only the switched-off nameplate explains why the count stays at
        // 1.
        Tap(at);
        Assert.Equal(1, model.Dwellers);

        view.SetNameplateInteractable(true);
        int panelTaps = 0;
        var ui = UiBuilder.Canvas("HUD", 0, scene: Scene);
        // The stretched panel covers the whole screen and lies over the building. It must receive
        // the tap, and the nameplate, now switched on again, must not.
        ui.AddChild("Panel").Stretch().Image(Color.White).Button(() => panelTaps++);
        Tap(at);
        Assert.Equal((1, 1), (model.Dwellers, panelTaps));
    }

    // a frame as the game runs it: the pointer routed to the canvases right after the poll, then the camera drag
    private static void Frame(InputFrame frame)
    {
        Input.SetFrame(frame);
        UiEventSystem.Process(frame);
        GameInput.Update(1f / 60f);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(2f, true)]
    [InlineData(6f, false)]
    [InlineData(12f, false)]
    [InlineData(30f, false)]
    [InlineData(-12f, false)]
    [InlineData(-30f, false)]
    [InlineData(300f, false)]
    // a window that locks the camera leaves the slide a tap
    [InlineData(6f, true, false)]
    public void A_drag_that_starts_on_a_nameplate_moves_the_camera_and_is_no_tap(float pixels, bool tap, bool cameraDrag = true)
    {
        // The drag test alone needs the component that moves the camera; the tap tests work with
        // the bare camera.
        _camera.SceneObject.AddComponent<GameCamera>();
        GameCamera.SetCameraDrag(cameraDrag);
        var (view, model) = Bound(unlocked: true, at: new Vector2(0f, 900f));
        Soft.SetValue(1000);
        model.ChangePriceUpdate(IncreaseTypes.X1);
        view.SetNameplateInteractable(true);
        var from = _camera.WorldToScreen(view.GetDwellerButton()!.transform.Position);
        float start = _camera.Transform.Position.Y;

        Frame(new InputFrame { PointerPosition = from, PrimaryPressed = true, PrimaryHeld = true });
        // Screen height grows upward, so a positive distance is a finger moving down.
        var to = from - new Vector2(0f, pixels);
        // The slide is spread over five frames with the finger held; 30 pixels arrive as steps of
        // 6.
        for (int i = 1; i <= 5; i++) Frame(new InputFrame { PointerPosition = Vector2.Lerp(from, to, i / 5f), PrimaryHeld = true });
        Frame(new InputFrame { PointerPosition = to, PrimaryReleased = true });
        // One second without a press lets the camera finish its movement before it is measured.
        for (int i = 0; i < 60; i++) Frame(new InputFrame { PointerPosition = to });

        // A drag must leave the count at 1 even though the finger is lifted over the button it may
        // still touch.
        Assert.Equal(tap ? 2 : 1, model.Dwellers);
        float moved = _camera.Transform.Position.Y - start;
        // the pressed point of the map follows the finger: a finger moved down lifts the camera
        if (!tap) Assert.Equal(Math.Sign(pixels), Math.Sign(moved));
        // World units and pixels differ and the camera may glide on, so the range is wide: 30
        // pixels may move it by 15 to 90.
        if (!tap) Assert.InRange(MathF.Abs(moved), 0.5f * MathF.Abs(pixels), 3f * MathF.Abs(pixels));
        if (!cameraDrag) Assert.Equal(0f, moved);
    }
}
