/*
 * Checks how world-space canvases and sprites share one camera view: their drawing order, hits
 * through the camera, cutting at the window edge and leaving out what is out of view. The tests
 * register a scene whose callback builds a camera and some objects, load it, run a frame and read
 * the backend's draw list. Half the view height is set to 1170 / 4 units, so the 1170 pixel window
 * shows two pixels per unit, with world (0, 0) at pixel (270, 585).
 */
using System.Numerics;
using Keepwright.Engine;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;

namespace Keepwright.Tests.Ui;

[Collection(EngineStatics.NAME)]
public class WorldCanvasTests : UiFixture
{
    [Fact]
    public void AWorldCanvasDrawsAmongSpritesBySortingOrderAndIsHitThroughTheCamera()
    {
        var low = DefineSprite("Low", Color.Red);
        var high = DefineSprite("High", Color.Blue);
        UiNode button = null!;
        int clicks = 0;
        SceneRegistry.Register("town", scene =>
        {
            var cam = new SceneObject("camera");
            cam.AddComponent<Camera2D>().OrthographicSize = 1170 / 4f; // two pixels per unit
            scene.AddRoot(cam);
            var a = new SceneObject("low");
            a.AddComponent<SpriteRenderer>().Sprite = low;
            scene.AddRoot(a);
            var b = new SceneObject("high");
            var hr = b.AddComponent<SpriteRenderer>();
            hr.Sprite = high;
            // The canvas has order 5, so it must come between this sprite at 10 and the other one,
            // which keeps its default order.
            hr.SortingOrder = 10;
            scene.AddRoot(b);
            var view = UiBuilder.Canvas("view", sortingOrder: 5, mode: RenderMode.World, scene: scene).Pivot(0.5f, 0.5f).Size(100, 50);
            view.Object.Transform.LocalPosition = new Vector3(40, 0, 0);
            button = view.AddChild("button").Stretch().Image(Color.Green).Button(() => clicks++);
        });
        SceneRegistry.LoadAdditive("town");
        Frame();

        // The clear command is left out so that the list holds only scene content.
        var drawn = Backend.DrawList.Where(d => d.Kind != Keepwright.Engine.Backends.DrawKind.Clear).ToList();
        // Sprites report a white tint because their colour is in the texture, while the canvas
        // image has no sprite and carries its green in the command.
        Assert.Equal(new Color?[] { Color.White, Color.Green, Color.White }, drawn.Select(d => (Color?)d.Color));
        Assert.Equal(new[] { "Low", null, "High" }, drawn.Select(d => d.Sprite));
        // world (40, 0) is 80 pixels right of the window centre; the 100 x 50 rect is 200 x 100 pixels
        var quad = drawn[1];
        // P0 is the lower-left corner, (250, 535), so the button covers 250 to 450 by 535 to 635.
        RectTransformTests.AssertPoint(new Vector2(270 + 80 - 100, 585 - 50), quad.P0);

        Backend.Click(new Vector2(270 + 80 + 90, 585 + 40));
        Frame(3);
        Assert.Equal(1, clicks);
        // Pixel x 460 is ten past the right edge, while the click above at (440, 625) was just
        // inside the upper-right corner.
        Assert.Empty(UiRaycaster.RaycastAll(new Vector2(270 + 80 + 110, 585)));
    }

    // a 20-unit sprite scaled 50 times is 2000 pixels square: centred 200 pixels right of the window's centre it
    // spans x -530..1470 and y -415..1585, and only the part over the 540 x 1170 window is sent
    [Theory]
    [InlineData(false, 0f, 540f, 0.265f, 0.535f)]
    [InlineData(true, 540f, 0f, 0.465f, 0.735f)]
    public void ASpriteLargerThanTheWindowIsCutToItWithTheMatchingPartOfTheSprite(bool mirror, float x0, float x1, float u0, float u1)
    {
        // The visible share across is (0 + 530) / 2000 = 0.265 to (540 + 530) / 2000 = 0.535.
        // Upwards it starts at 415 / 2000 = 0.2075 and is 1170 / 2000 = 0.585 high.
        var sprite = DefineSprite("Ground", Color.Red);
        SceneRegistry.Register("town", scene =>
        {
            var cam = new SceneObject("camera");
            cam.AddComponent<Camera2D>().OrthographicSize = 1170 / 4f;
            scene.AddRoot(cam);
            var ground = new SceneObject("ground");
            ground.AddComponent<SpriteRenderer>().Sprite = sprite;
            ground.Transform.LocalPosition = new Vector3(100, 0, 0);
            ground.Transform.LocalScale = new Vector3(50, 50, 1);
            // Half a turn about the vertical axis swaps left and right. The visible share becomes
            // 1 - 0.535 = 0.465 to 1 - 0.265 = 0.735, and P0 moves to the right edge, since
            // corners follow the sprite and not the screen.
            if (mirror) ground.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
            scene.AddRoot(ground);
        });
        SceneRegistry.LoadAdditive("town");
        Frame();

        var quad = Assert.Single(Draws(Keepwright.Engine.Backends.DrawKind.TexturedQuad));
        RectTransformTests.AssertPoint(new Vector2(x0, 0), quad.P0);
        RectTransformTests.AssertPoint(new Vector2(x1, 1170), quad.P2);
        // The shares above are relative to the sprite, so they are mapped to its place in the
        // texture before being compared with the quad's source.
        var expected = Keepwright.Engine.Backends.SpriteUv.ToTexture(sprite, new Rect(u0, 0.2075f, u1 - u0, 0.585f));
        Assert.Equal(expected.X, quad.Source.X, 3);
        Assert.Equal(expected.Y, quad.Source.Y, 3);
        Assert.Equal(expected.Width, quad.Source.Width, 3);
        Assert.Equal(expected.Height, quad.Source.Height, 3);
    }

    // two pixels per unit: the 540 x 1170 window sees x -135..135 and y -292.5..292.5; the sprite is 20 units
    [Theory]
    [InlineData(124f, 0f, true)]    // just inside
    [InlineData(135f, 0f, true)]    // across the right edge
    [InlineData(146f, 0f, false)]   // just outside
    [InlineData(-146f, 0f, false)]
    [InlineData(0f, 282f, true)]
    [InlineData(0f, 303f, false)]
    public void WhatLiesWhollyOutsideTheViewIsNotSubmittedAndAPartlyVisibleCanvasDrawsItsVisibleImages(float x, float y, bool spriteDrawn)
    {
        // The sprite reaches 10 units to each side of its centre. At x 146 its left edge is at
        // 136, just past the view's 135, and at y 303 its lower edge is at 293, just past 292.5.
        var sprite = DefineSprite("Probe", Color.Red);
        SceneRegistry.Register("town", scene =>
        {
            var cam = new SceneObject("camera");
            cam.AddComponent<Camera2D>().OrthographicSize = 1170 / 4f;
            scene.AddRoot(cam);
            var probe = new SceneObject("probe");
            probe.AddComponent<SpriteRenderer>().Sprite = sprite;
            probe.Transform.LocalPosition = new Vector3(x, y, 0);
            scene.AddRoot(probe);
            // a 100 x 50 canvas centred on the right edge: one image inside the view, one beyond it
            var view = UiBuilder.Canvas("view", mode: RenderMode.World, scene: scene).Pivot(0.5f, 0.5f).Size(100, 50);
            // The canvas spans x 85 to 185, so the green image covers 85 to 130 and is in view,
            // while the blue one starts at 140, past the edge.
            view.Object.Transform.LocalPosition = new Vector3(135, -100, 0);
            Box(view, "in view", 0, 0, 45, 50).Image(Color.Green);
            Box(view, "beyond", 55, 0, 45, 50).Image(Color.Blue);
        });
        SceneRegistry.LoadAdditive("town");
        Frame();

        var drawn = Backend.DrawList.Where(d => d.Kind != Keepwright.Engine.Backends.DrawKind.Clear).ToList();
        Assert.Equal(spriteDrawn, drawn.Any(d => d.Sprite == "Probe"));
        Assert.Contains(drawn, d => d.Color == Color.Green);
        // Images are left out one by one: the canvas itself is partly visible, and still the blue
        // image must not be sent.
        Assert.DoesNotContain(drawn, d => d.Color == Color.Blue);
    }
}
