/*
 * Builds scenes from sprites painted in code, runs them through a real backend and engine host
 * inside the test process, and compares the resulting pixels. One test checks known places against
 * known colours, one compares two ways of reading a frame, and one compares a composed layer with
 * its loose pieces. Each follows the same path: open the window, create the host, register and
 * load a scene, run frames, read pixels. The scene registry and the engine host keep static state,
 * so every run ends by disposing the backend and resetting both.
 */
using System.Numerics;
using Keepwright.Engine;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using EngineColor = Keepwright.Engine.Color;

namespace Keepwright.WindowTests;

/// <summary>Draws a small scene of code-made sprites in a real window and reads the screenshot back.</summary>
[Collection(WindowCollection.NAME)]
public class SceneDrawingTests
{
    /// <summary>
    /// With a camera at the origin and half the height as its orthographic size, the window shows x
    /// from -200 to 200 and y from -300 to 300.
    /// </summary>
    private const int W = 400, H = 600;

    [Fact]
    public void SpritesAppearInSortingOrderAtTheirPlacesMirroredAndWithThePlaceholder()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        var png = Path.Combine(dir, "scene.png");
        // Clears scenes registered earlier in this process, so that the name "test" means the one
        // registered below.
        SceneRegistry.Reset();
        var atlas = new SpriteAtlas();
        var green = new EngineColor(0.1f, 0.7f, 0.2f);
        var red = new EngineColor(0.9f, 0.1f, 0.1f);
        var blue = new EngineColor(0.1f, 0.2f, 0.9f);
        var yellow = new EngineColor(1f, 0.9f, 0.1f);
        // Covers -200 to 200 both ways when centred, which leaves the strips above and below it in
        // the clear colour.
        atlas.Define("under", 400, 400, img => img.FillRect(new Rect(0, 0, 400, 400), EngineColor.White));
        atlas.Define("ground", 300, 200, img => img.FillRect(new Rect(0, 0, 300, 200), green, radius: 20));
        // The walls fill the lower 70 units and the roof narrows to a point at 100. Centred at
        // (-50, 0), the house reaches from y -50 to 50 and its roof begins at y 20.
        atlas.Define("house", 100, 100, img =>
        {
            img.FillRect(new Rect(0, 0, 100, 70), red);
            img.FillPolygon(new Vector2[] { new(0, 70), new(100, 70), new(50, 100) }, red);
        });
        // The two halves differ in colour so that mirroring can be seen. The pivot at the lower
        // left corner is the line it turns about, so mirroring moves the figure as well as
        // flipping it.
        atlas.Define("figure", 60, 40, img =>
        {
            img.FillRect(new Rect(0, 0, 30, 40), yellow);
            img.FillRect(new Rect(30, 0, 30, 40), blue);
        }, pivot: Vector2.Zero);

        var backend = new RaylibBackend();
        try
        {
            backend.OpenWindow(W, H, "scene test");
            var host = new EngineHost(backend) { ClearColor = EngineColor.Black };
            SceneRegistry.Register("test", scene =>
            {
                var cam = new SceneObject("camera");
                cam.Transform.LocalPosition = new Vector3(0, 0, -10);
                cam.AddComponent<Camera2D>().OrthographicSize = H / 2f;      // one unit per pixel
                scene.AddRoot(cam);
                var world = new SceneObject("world");
                scene.AddRoot(world);
                Put(world, atlas.Get("ground"), 0, 0, 0);
                Put(world, atlas.Get("house"), 5, -50, 0);
                var figure = Put(world, atlas.Get("figure"), 10, 100, -200);
                // A half turn about the y axis flips the sprite around its pivot at x 100: instead
                // of 100 to 160 it now covers 40 to 100.
                figure.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
                // The atlas has no sprite of this name, and what it hands back must still be
                // drawable.
                Put(world, atlas.Get("no such sprite"), 1, -150, -200);
                Put(world, atlas.Get("under"), -10, 0, 0);                // last in the tree, drawn first
            });
            SceneRegistry.LoadAdditive("test");
            for (int i = 0; i < 3; i++) host.RunFrame(1f / 60f);
            // The screenshot has to be saved while the window is open, as the backend is disposed
            // just below.
            Assert.True(backend.SaveScreenshot(png));
        }
        finally
        {
            // Runs after a failed assertion too, so that no window or registered scene is left for
            // the next test.
            backend.Dispose();
            SceneRegistry.Reset();
            EngineHost.ResetForTests();
        }

        var img = GameProcess.LoadPng(png);
        Assert.Equal((W, H), (img.Width, img.Height));
        // world (x, y) -> window pixel (200 + x, 300 + y), y up; the screenshot rows run from the top
        (byte R, byte G, byte B) At(float x, float y) => GameProcess.Pixel(img, (int)(200 + x), H - 1 - (int)(300 + y));
        void Is(string what, float x, float y, EngineColor c)
        {
            var p = At(x, y);
            // Each channel may be off by up to 23 of 255, far less than the distance between the
            // colours used here.
            Assert.True(Math.Abs(p.R - c.R8) < 24 && Math.Abs(p.G - c.G8) < 24 && Math.Abs(p.B - c.B8) < 24,
                $"{what} at ({x}, {y}): expected {c.R8},{c.G8},{c.B8}, got {p.R},{p.G},{p.B}");
        }

        Is("the ground over the low sprite", 100, 60, green);
        Is("the low sprite outside the ground", 170, 170, EngineColor.White);
        // This point is pixel (1, 199) of the ground. It lies about 27 from the centre of the
        // corner's arc at (20, 180), beyond the radius of 20, so the white sprite below shows.
        Is("the ground's rounded corner shows what is under it", -149, 99, EngineColor.White);
        Is("nothing drawn", 0, 250, EngineColor.Black);
        Is("the house over the ground", -50, 0, red);
        Is("the house's roof", -50, 40, red);
        // At this height, 95 of 100 within the house, the roof is only about 17 wide around its
        // middle, and the point is 5 from the house's left side.
        Is("beside the roof", -95, 45, green);
        // the figure spans x 40..100 after mirroring: its blue right half now lies on the left
        Is("mirrored figure, left half", 55, -180, blue);
        Is("mirrored figure, right half", 85, -180, yellow);
        Is("left of the mirrored figure", 30, -180, EngineColor.White);
        // the placeholder checker, 32 px with 8 px cells, centred at (-150, -200)
        Is("placeholder cell", -150 - 12, -200 - 12, new EngineColor(1, 0, 1));
        // The checker starts at -166, so an offset of -12 is 4 px in, the first cell, and -4 is 12
        // px in, the second.
        Is("placeholder cell beside it", -150 - 4, -200 - 12, EngineColor.White);
    }

    [Fact]
    public void TheDirectFrameHasThePixelsOfTheScreenshotFrameAndTheScreenshotStaysOpaque()
    {
        GameProcess.RequireDisplay();
        SceneRegistry.Reset();
        var atlas = new SpriteAtlas();
        // soft edges, translucent fills, a turned and a shrunken sprite: every way a pixel gets blended
        atlas.Define("glow", 200, 200, img => img.FillCircle(new Vector2(100, 100), 90, new EngineColor(1f, 0.9f, 0.3f, 0.5f)));
        atlas.Define("card", 160, 100, img => img.FillRect(new Rect(0, 0, 160, 100), new EngineColor(0.2f, 0.5f, 0.9f, 0.8f), radius: 30));
        atlas.Define("ring", 300, 300, img => img.StrokeCircle(new Vector2(150, 150), 120, new EngineColor(0.9f, 0.2f, 0.3f), 6));
        var backend = new RaylibBackend();
        try
        {
            backend.OpenWindow(W, H, "direct frame test");
            // More blue than red in the background, which the ring check at the end relies on.
            var host = new EngineHost(backend) { ClearColor = new EngineColor(0.3f, 0.35f, 0.4f) };
            SceneRegistry.Register("test", scene =>
            {
                var cam = new SceneObject("camera");
                cam.Transform.LocalPosition = new Vector3(0, 0, -10);
                cam.AddComponent<Camera2D>().OrthographicSize = H / 2f;
                scene.AddRoot(cam);
                var world = new SceneObject("world");
                scene.AddRoot(world);
                Put(world, atlas.Get("glow"), 0, -40, 60);
                Put(world, atlas.Get("card"), 1, 30, 20).Transform.LocalEulerAngles = new Vector3(0, 0, 27);
                // The radius of 120 shrinks to 120 * 0.37 = 44.4 px, and the thin stroke has to be
                // filtered down with it.
                Put(world, atlas.Get("ring"), 2, 0, -150).Transform.LocalScale = new Vector3(0.37f, 0.37f, 1);
                // The same sprite as the first, tinted through its renderer with a translucent
                // colour, so that two alphas are multiplied.
                Put(world, atlas.Get("glow"), 3, 60, -120).GetComponent<SpriteRenderer>()!.Color = new EngineColor(0.4f, 1f, 0.6f, 0.6f);
            });
            SceneRegistry.LoadAdditive("test");
            for (int i = 0; i < 3; i++) host.RunFrame(1f / 60f);
            // The request must be set before the frame it is meant for. That frame advances time
            // by 0 and no other runs before the second read, so both reads show the same moment of
            // the scene.
            backend.ReadNextFrame = true;
            host.RunFrame(0f);
            var direct = backend.LastFramePixels!;
            var shot = backend.ReadTargetFrame()!;

            Assert.Equal(W * H * 4, direct.Length);
            Assert.Equal(direct.Length, shot.Length);
            int differing = 0, translucent = 0, worst = 0;
            for (int i = 0; i < shot.Length; i += 4)
            {
                // The largest difference of the three colour channels. Alpha is left out here and
                // is checked for the screenshot alone.
                int d = Math.Max(Math.Abs(direct[i] - shot[i]), Math.Max(Math.Abs(direct[i + 1] - shot[i + 1]), Math.Abs(direct[i + 2] - shot[i + 2])));
                if (d > 0) differing++;
                worst = Math.Max(worst, d);
                if (shot[i + 3] != 255) translucent++;
            }
            // No tolerance is allowed: a single channel off by 1 fails.
            Assert.True(differing == 0, $"{differing} pixels differ, by up to {worst}");
            Assert.Equal(0, translucent);
            // the scene was really drawn: the ring's stroke at its left edge, shrunk to about 44 px across
            int ringLeft = ((H / 2 + 150) * W + (W / 2 - 44)) * 4;
            // The clear colour has more blue than red and the ring more red than blue, so this
            // holds only where the stroke covers the background. The pixel is at row 450 and
            // column 156, which is world (-44, -150).
            Assert.True(shot[ringLeft] > shot[ringLeft + 2], "the ring is not where it was put");
        }
        finally
        {
            backend.Dispose();
            SceneRegistry.Reset();
            EngineHost.ResetForTests();
        }
    }

    // a layer composed once draws what its pieces drew one by one; the camera moves it by fractions of a pixel
    [Fact]
    public void AComposedLayerDrawsWhatItsPiecesDrawOneByOne()
    {
        GameProcess.RequireDisplay();
        var area = new Rect(-150, -250, 300, 500);

        // Draws the same pieces in a window of its own, either as one composed layer or as
        // separate sprites, and returns the frame as four bytes per pixel.
        byte[] Frame(bool composed)
        {
            // each window's backend uploads its own atlas
            var atlas = new SpriteAtlas();
            atlas.Define("field", 300, 500, img => img.FillRect(new Rect(0, 0, 300, 500), new EngineColor(0.3f, 0.6f, 0.25f)));
            atlas.Define("step", 120, 120, img =>
            {
                img.FillCircle(new Vector2(60, 60), 56, new EngineColor(0.45f, 0.3f, 0.15f));
                img.FillCircle(new Vector2(60, 60), 40, new EngineColor(0.8f, 0.7f, 0.5f, 0.7f));
            });
            atlas.Define("flag", 60, 40, img =>
            {
                img.FillRect(new Rect(0, 0, 30, 40), new EngineColor(1f, 0.9f, 0.1f));
                img.FillRect(new Rect(30, 0, 30, 40), new EngineColor(0.1f, 0.2f, 0.9f, 0.6f));
            });
            // The array order is the drawing order. The steps are 36 apart but 112 across, so
            // their translucent discs overlap and a wrong order would change the colours. Each odd
            // step is mirrored, and the flag is both stretched and mirrored.
            LayerPiece[] pieces =
            [
                new(atlas.Get("field"), Vector2.Zero, Vector2.One, false),
                .. Enumerable.Range(0, 12).Select(i => new LayerPiece(atlas.Get("step"), new Vector2(30f * MathF.Sin(i * 0.7f), -200 + 36 * i), Vector2.One, i % 2 == 1)),
                new(atlas.Get("flag"), new Vector2(-80, 120), new Vector2(1.5f, 1f), true),
            ];
            SceneRegistry.Reset();
            var backend = new RaylibBackend();
            try
            {
                backend.OpenWindow(W, H, "layer test");
                var host = new EngineHost(backend) { ClearColor = EngineColor.Black };
                SceneRegistry.Register("test", scene =>
                {
                    var cam = new SceneObject("camera");
                    // The offset puts every edge between two pixels, where the layer and the loose
                    // sprites are most likely to differ.
                    cam.Transform.LocalPosition = new Vector3(0.37f, -0.21f, -10);
                    cam.AddComponent<Camera2D>().OrthographicSize = H / 2f;
                    scene.AddRoot(cam);
                    var world = new SceneObject("world");
                    scene.AddRoot(world);
                    // The layer takes the place of the loose sprites: the early return keeps them
                    // from being added as well.
                    if (composed)
                    {
                        var layer = new SceneObject("layer", parent: world).AddComponent<ComposedLayer>();
                        layer.Area = area;
                        foreach (var p in pieces) layer.Add(p);
                        return;
                    }
                    for (int i = 0; i < pieces.Length; i++)
                    {
                        // The index becomes the sorting order, which gives the sprites the order
                        // the layer gets from its Add calls.
                        var obj = Put(world, pieces[i].Sprite, i, pieces[i].Position.X, pieces[i].Position.Y);
                        obj.Transform.LocalScale = new Vector3(pieces[i].Scale, 1f);
                        if (pieces[i].Mirror) obj.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
                    }
                });
                SceneRegistry.LoadAdditive("test");
                for (int i = 0; i < 3; i++) host.RunFrame(1f / 60f);
                backend.ReadNextFrame = true;
                host.RunFrame(0f);
                return backend.LastFramePixels!;
            }
            finally
            {
                // The second call opens another window, so the first one's backend and static
                // state must be gone by then.
                backend.Dispose();
                SceneRegistry.Reset();
                EngineHost.ResetForTests();
            }
        }

        var pieceByPiece = Frame(composed: false);
        var layered = Frame(composed: true);
        // A pixel counts as off when a channel differs by more than 8. Fewer than 1 in 100 may be
        // off, which is under 2400 of the 240000 pixels.
        int off = 0, worst = 0;
        for (int i = 0; i < layered.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(layered[i] - pieceByPiece[i]), Math.Max(Math.Abs(layered[i + 1] - pieceByPiece[i + 1]), Math.Abs(layered[i + 2] - pieceByPiece[i + 2])));
            worst = Math.Max(worst, d);
            if (d > 8) off++;
        }
        // only edges differ, where a fraction of a pixel rounds one way or the other
        Assert.True(off < layered.Length / 4 / 100, $"{off} pixels differ by more than 8 (the worst by {worst})");
        // and the layer is where its pieces were: the field's colour in the middle, black beside it
        int Px(int x, int yTop) => (yTop * W + x) * 4;
        // World x -120 is inside the field, and the steps reach no further left than -86, so the
        // bare field shows: red about 77 and green about 153. Without this check two equally empty
        // frames would pass as equal.
        Assert.True(layered[Px(W / 2 - 120, H / 2)] < 110 && layered[Px(W / 2 - 120, H / 2) + 1] > 120, "the field in the middle");
        // Column 10 is world x -190, left of the field's edge at -150.
        Assert.True(layered[Px(10, H / 2) + 1] < 10, "black beside the field");
    }

    /// <summary>
    /// Places the sprite's pivot at (x, y) relative to the parent and returns the object, so that
    /// callers can turn, scale or tint it. What covers what is decided by the order argument, as z
    /// is 0 for every sprite.
    /// </summary>
    private static SceneObject Put(SceneObject parent, Sprite sprite, int order, float x, float y)
    {
        var obj = new SceneObject(sprite.Name, parent: parent);
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return obj;
    }
}
