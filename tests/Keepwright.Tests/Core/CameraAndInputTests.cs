using Keepwright.Gui;
using Keepwright.App;
using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Storage;
using Keepwright.Engine.Tweening;
using Keepwright.State;
using Keepwright.Tests.State;

namespace Keepwright.Tests.Core;

[Collection(EngineStatics.NAME)]
public sealed class CameraAndInputTests : StateFixture
{
    private const float DT = 0.1f; // a glide factor of 0.4
    private readonly SceneObject _object = new("town camera");
    private readonly Camera2D _camera;

    public CameraAndInputTests()
    {
        Reset();
        // the reference window with the authored size: one world unit per pixel
        Screen.SetSize(1242, 2688);
        _camera = _object.AddComponent<Camera2D>();
        _camera.OrthographicSize = 1344f;
        _object.AddComponent<GameCamera>();
        Game.MaxCameraPosition = new Vector3(0, 3000, 0);
    }

    public override void Dispose()
    {
        base.Dispose();
        Reset();
    }

    private static void Reset()
    {
        GameCamera.ResetForTests();
        GameInput.ResetForTests();
        GameSettings.Reset();
        Assets.Reset();
        Screen.Reset();
        Input.Reset();
        TweenChannel.ResetForTests();
    }

    private void Ready(float cameraY)
    {
        GameCamera.Init();
        GameCamera.SetPosition(new Vector3(0, cameraY, -10));
        GameInput.Start();
    }

    private static float Y => GameCamera.Transform!.Position.Y;

    private static void Frame(string step)
    {
        // "p800" pressed at y 800, "h600" held at y 600, "u" released, "-" nothing
        var frame = step[0] switch
        {
            'p' => new InputFrame { PrimaryPressed = true, PrimaryHeld = true, PointerPosition = new Vector2(600, float.Parse(step[1..])) },
            'h' => new InputFrame { PrimaryHeld = true, PointerPosition = new Vector2(600, float.Parse(step[1..])) },
            'u' => new InputFrame { PrimaryReleased = true },
            _ => InputFrame.None,
        };
        Input.SetFrame(frame);
        GameInput.Update(DT);
    }

    private static void Frames(string steps)
    {
        foreach (var s in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Frame(s);
    }

    // the reference area fits inside the window, as the interface does: one scale for world and interface
    [Theory]
    [InlineData(1242, 2688, 1f)]
    [InlineData(900, 1600, 1f)]        // wider: the reference height, more ground at the sides
    [InlineData(1280, 1024, 1f)]
    [InlineData(400, 900, 1.0398f)]    // narrower: the reference width, more height
    public void TheViewFitsTheReferenceArea(int width, int height, float ratio)
    {
        Screen.SetSize(width, height);
        GameCamera.Init();
        Assert.Equal(1344f * ratio, _camera.OrthographicSize, 0.5f);
        float pixelsPerUnit = height / (2f * _camera.OrthographicSize);
        Assert.Equal(MathF.Min(width / 1242f, height / 2688f), pixelsPerUnit, 3);
        Assert.True(GameCamera.CameraDrag);
    }

    [Fact]
    public void AResizeFitsFromTheAuthoredSizeEveryTime()
    {
        GameCamera.Init();
        Screen.SetSize(400, 900);
        float once = _camera.OrthographicSize;
        Screen.SetSize(1000, 1000);
        Screen.SetSize(400, 900);
        Assert.Equal(once, _camera.OrthographicSize, 3);
        Assert.Equal(1344f * 1.0398f, once, 0.5f);
    }

    // the plate of the first ruin is moved clear of the bars by as little as it takes, the bottom first
    [Theory]
    [InlineData(1344f, 900f, 100f, 1344f)]   // already clear: the camera stays
    [InlineData(1344f, 100f, 100f, 100f + 1344f - 366f)] // under the bottom menu: the camera goes down
    [InlineData(1344f, 2600f, 100f, 2700f - 1344f + 240f)] // under the top bar: up
    public void ShowClearMovesTheCameraAsLittleAsShowsTheArea(float start, float y, float h, float expected)
    {
        Screen.SetSize(1242, 2688);
        GameCamera.Init();
        GameCamera.SetPosition(new Vector3(0, start, -10));
        GameCamera.ShowClear(new Keepwright.Engine.Rect(-100f, y, 200f, h), 240f, 366f);
        Assert.Equal(expected, GameCamera.Transform!.Position.Y, 2);
    }

    [Fact]
    public void InitActivatesTheCameraAtTheStartPosition()
    {
        Assets.SetRoot(Path.Combine(LocalizationTableTests.Root, "assets"));
        _object.SetActive(false);
        GameCamera.Init();
        Assert.True(_object.ActiveSelf);
        Assert.Equal(GameSettings.Meta!.StartCameraPosition, _object.Transform.Position);
        Assert.Same(_object.Transform, GameCamera.Target);
        Assert.Same(_camera, GameCamera.ViewCamera);
    }

    // camera at 500; a pointer moving up by d pixels aims at 500 - d
    [Theory]
    [InlineData("p1000", 500f, 0f)]                  // the press frame never moves
    [InlineData("p1000 h800", 580f, 700f)]
    [InlineData("p2200 h200", 1100f, 2000f)]         // 2500 clamps to 2000
    [InlineData("p100 h750", 260f, -100f)]           // -150 clamps to -100
    [InlineData("p1000 h1500", 500f, 0f)]            // a target at 0 is no target
    [InlineData("p1000 h1499.95", 500f, 0.05f)]      // nor one within 0.1 of it
    [InlineData("p1000 h800 u - -", 674.08f, 700f)]  // after the release it keeps gliding
    [InlineData("p1000 h800 u - p900", 656.8f, 700f)]   // a new press stops the frame's glide
    public void TheDragAimsKeepingThePressedPointUnderTheFinger(string steps, float cameraY, float target)
    {
        Ready(500f);
        Frames(steps);
        Assert.Equal(cameraY, Y, 2);
        Assert.Equal(target, GameInput.TargetPosition, 2);
    }

    [Theory]
    [InlineData(1000f, DT, 900f)]     // 900 + 1100 x 0.4 would pass the bound: no step
    [InlineData(944f, DT, 900f)]      // nor one that reaches it
    [InlineData(1000f, 0.01f, 944f)]  // a smaller step below the bound is taken
    public void AGlideStepAtOrAboveTheBoundIsNotTaken(float bound, float dt, float cameraY)
    {
        Game.MaxCameraPosition = new Vector3(0, bound, 0);
        Ready(900f);
        Frame("p1000");
        Input.SetFrame(new InputFrame { PrimaryHeld = true, PointerPosition = new Vector2(600, -100) });
        GameInput.Update(dt);
        Assert.Equal(2000f, GameInput.TargetPosition);
        Assert.Equal(cameraY, Y, 2);
    }

    [Fact]
    public void WithoutAGameModelNothingBoundsTheCamera()
    {
        ModelManager.Reset();
        Ready(1900f);
        Frames("p1000 h900 - - - - - - - - - - - - - - - -");
        Assert.Equal(2000f, Y, 0);
    }

    [Fact]
    public void FocusClearsTheTargetEveryFrameAndDraggingResumesFromTheNextPress()
    {
        Ready(500f);
        Frames("p1000 h800");
        GameCamera.FocusOnRect(500f, 10f, null);
        Frames("h700 -");
        Assert.Equal(580f, Y, 2);
        Assert.Equal(0f, GameInput.TargetPosition);
        Frames("u");
        GameCamera.FocusOnRectComplete();
        Frames("- -");
        Assert.Equal(580f, Y, 2);
        Frames("p1000 h900");
        Assert.Equal(580f + 100f * 0.4f, Y, 2);
    }

    [Fact]
    public void LockingTheDragStopsTheGlideAtOnce()
    {
        Ready(500f);
        Frames("p1000 h800 u");
        float y = Y;
        ICameraDrag.Current.SetCameraDrag(false); // a window that locks the camera opens
        Assert.False(GameCamera.CameraDrag);
        Frames("- p1000 h500 u -");
        Assert.Equal(y, Y);
        ICameraDrag.Current.SetCameraDrag(true);
        Frames("- -");
        Assert.Equal(y, Y); // the old target is gone
    }

    [Fact]
    public void FocusOnRectReachesItsHeightOnTheManualChannelAndCallsBackOnce()
    {
        Ready(500f);
        int calls = 0;
        GameCamera.FocusOnRect(1200f, 0.5f, () => calls++);
        Assert.True(GameCamera.CameraFocus);
        TweenChannel.RealTime.Update(1f, 1f);
        Assert.Equal(500f, Y);
        TweenChannel.Manual.Update(0.25f, 0.25f);
        Assert.InRange(Y, 500.1f, 1199.9f);
        TweenChannel.Manual.Update(0.25f, 0.25f);
        TweenChannel.Manual.Update(0.25f, 0.25f);
        Assert.Equal(1200f, Y);
        Assert.Equal(1, calls);
        Assert.True(GameCamera.CameraFocus); // until the frame closes
        Assert.Equal(new Vector3(0, 1200, -10), _object.Transform.Position);
    }

    [Fact]
    public void TheDirectionIsThePointerInPixelsFromTheLowerLeft()
    {
        Input.SetFrame(new InputFrame { PointerPosition = new Vector2(12, 34) });
        Assert.Equal(new Vector2(12, 34), GameInput.GetDirection());
    }
}
