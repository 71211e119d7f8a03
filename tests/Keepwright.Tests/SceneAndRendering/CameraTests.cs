/*
 * Checks Camera2D's conversion between screen pixels and world units in both directions, its
 * visible area and SetPosition, for several window shapes; Dispose resets the static Screen size
 * that each case sets.
 */
using System.Numerics;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;

namespace Keepwright.Tests.SceneAndRendering;

[Collection(EngineStatics.NAME)]
public class CameraTests : IDisposable
{
    public void Dispose() => Screen.Reset();

    [Theory]
    // window, orthographic size, camera position, screen point, expected world point
    [InlineData(540, 1170, 1344f, 0f, 0f, 270f, 585f, 0f, 0f)]             // the centre is the camera
    [InlineData(540, 1170, 1344f, 0f, 500f, 0f, 0f, -620.3077f, -844f)]     // the lower-left corner
    [InlineData(1080, 1920, 1000f, 100f, 0f, 1080f, 1920f, 662.5f, 1000f)]  // 9:16, the upper-right corner
    [InlineData(800, 400, 100f, -50f, 20f, 600f, 100f, 50f, -30f)]          // a wide window
    public void ScreenToWorldAndBack(int w, int h, float size, float cx, float cy, float sx, float sy, float wx, float wy)
    {
        Screen.SetSize(w, h);
        var obj = new SceneObject("camera");
        obj.Transform.LocalPosition = new Vector3(cx, cy, -10);
        var cam = obj.AddComponent<Camera2D>();
        cam.OrthographicSize = size;

        // The orthographic size is half the visible height, so one world unit covers h / (2 *
        // size) pixels: in the 800 by 400 case that is 2, and screen x 600 gives (600 - 400) / 2 -
        // 50 = 50.
        var world = cam.ScreenToWorld(new Vector2(sx, sy));
        Assert.Equal(wx, world.X, 2);
        Assert.Equal(wy, world.Y, 2);
        // The z of 5 must have no effect on the screen point.
        var back = cam.WorldToScreen(new Vector3(world, 5));
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        Assert.Equal(2 * size, cam.VisibleWorld.Height, 2);
        Assert.Equal(2 * size * w / h, cam.VisibleWorld.Width, 2);

        cam.SetPosition(new Vector2(1, 2));
        Assert.Equal(new Vector3(1, 2, -10), obj.Transform.Position);     // z is kept
    }
}
