using System.Numerics;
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
        SceneRegistry.Register("tap town", scene =>
        {
            var cam = new SceneObject("Camera");
            scene.AddRoot(cam);
            cam.Transform.LocalPosition = new Vector3(0f, 1344f, -10f);
            camera = cam.AddComponent<Camera2D>();
        });
        Scene = SceneRegistry.LoadAdditive("tap town")!;
        SceneRegistry.ProcessPending();
        SceneRegistry.ActiveScene = Scene;
        _camera = camera!;
    }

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
        model.ChangePriceUpdate(IncreaseTypes.X1);
        view.SetNameplateInteractable(true);
        Tap(_camera.WorldToScreen(view._nameplate!.Transform.Position));
        Assert.Equal(2, model.Dwellers);

        model.State = BuildingState.Wait;
        model.IncomeTotalValue = 30;
        view.ActivateBubble(true);
        // the bag pops in from nothing
        Keepwright.Engine.Animation.EngineAnimation.Update(0.5f);
        var bag = _camera.WorldToScreen(view._btnBubble!.transform.Position);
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
        var at = _camera.WorldToScreen(view._nameplate!.Transform.Position);
        Tap(at);
        Assert.Equal(1, model.Dwellers);

        view.SetNameplateInteractable(true);
        int panelTaps = 0;
        var ui = UiBuilder.Canvas("HUD", 0, scene: Scene);
        ui.AddChild("Panel").Stretch().Image(Color.White).Button(() => panelTaps++);
        Tap(at);
        Assert.Equal((1, 1), (model.Dwellers, panelTaps));
    }
}
