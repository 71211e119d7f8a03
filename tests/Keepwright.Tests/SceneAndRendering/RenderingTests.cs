/*
 * Runs the engine on a HeadlessBackend and reads the recorded draw commands to check which sprites
 * are drawn, in what order and at which pixels; PixelImage's painting is tested separately. A
 * renderer test calls LoadWorld for a scene with a root and a camera, hangs sprites under the root
 * with Add, runs frames on the host and then looks at Sprites(). The engine keeps scenes, time,
 * input and tweens in statics, so Reset runs before and after each renderer test. With the default
 * camera size one world unit is one pixel and the world origin lies at (200, 400).
 */
using System.Numerics;
using Keepwright.Engine;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;
using EngineScene = Keepwright.Engine.Scene.Scene;

namespace Keepwright.Tests.SceneAndRendering;

[Collection(EngineStatics.NAME)]
public class WorldRendererTests : IDisposable
{
    private readonly HeadlessBackend _backend = new(400, 800);
    private readonly EngineHost _host;
    private readonly SpriteAtlas _atlas = new();

    public WorldRendererTests()
    {
        Reset();
        _host = new EngineHost(_backend);
        // Screen and the backend are given their sizes separately, and the expected pixels count
        // on the two agreeing.
        Screen.SetSize(400, 800);
        // A pivot of (0, 0) makes an object's position the sprite's lower-left corner, from which
        // the expected coordinates below are worked out.
        foreach (var name in new[] { "ground", "house", "figure", "cloud" })
            _atlas.Define(name, 40, 20, img => img.FillRect(new Rect(0, 0, 40, 20), Color.White), pivot: new Vector2(0, 0));
    }

    public void Dispose() => Reset();

    private static void Reset()
    {
        SceneRegistry.Reset();
        DestroyQueue.Reset();
        Screen.Reset();
        Time.Reset();
        Input.Reset();
        TweenChannel.ResetForTests();
        EngineHost.ResetForTests();
    }

    /// <summary>
    /// Returns the renderer rather than the object, so callers reach the object through
    /// SceneObject. An unknown sprite name is allowed and gives the atlas placeholder.
    /// </summary>
    private SpriteRenderer Add(SceneObject parent, string sprite, int order, float x = 0, float y = 0)
    {
        var obj = new SceneObject(sprite, parent: parent);
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = _atlas.Get(sprite);
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// The root is assigned inside the scene builder, so it is handed back only after the load and
    /// one frame have run. That frame counts as frame 1, which a test that looks at Time.FrameCount
    /// depends on.
    /// </summary>
    private SceneObject LoadWorld(float cameraSize = 400f)
    {
        SceneObject root = null!;
        SceneRegistry.Register("world", s =>
        {
            root = new SceneObject("root");
            s.AddRoot(root);
            var cam = new SceneObject("camera");
            cam.Transform.LocalPosition = new Vector3(0, 0, -10);
            cam.AddComponent<Camera2D>().OrthographicSize = cameraSize;
            s.AddRoot(cam);
        });
        SceneRegistry.LoadAdditive("world");
        _host.RunFrame(0.01f);
        return root;
    }

    /// <summary>
    /// The counts in the tests rely on the list holding the last frame's commands alone.
    /// </summary>
    private List<DrawCommand> Sprites() => _backend.DrawList.Where(c => c.Kind == DrawKind.TexturedQuad).ToList();

    [Fact]
    public void AComposedLayerDrawsItsPiecesOnceIntoATextureThenThatOneQuadUntilTheScaleChanges()
    {
        var root = LoadWorld();
        var layer = new SceneObject("layer", parent: root).AddComponent<ComposedLayer>();
        layer.Area = new Rect(-100, -50, 200, 100);
        layer.Add(new LayerPiece(_atlas.Get("ground"), new Vector2(-100, -50), new Vector2(5, 5), false));
        layer.Add(new LayerPiece(_atlas.Get("figure"), new Vector2(10, 0), new Vector2(2, 1), true));
        // Two frames, so that a layer composed afresh in each would show up as two entries in
        // Composed.
        _host.RunFrame(0.01f);
        _host.RunFrame(0.01f);

        var (id, pieces) = Assert.Single(_backend.Composed);
        Assert.Equal((200, 100), _backend.TextureSize(new TextureId(id)));
        Assert.Equal(["ground", "figure"], pieces.Select(c => c.Sprite));
        // texture pixels from the area's lower left; the mirrored figure runs leftwards from its place
        Assert.Equal((new Vector2(0, 0), new Vector2(200, 100)), (pieces[0].P0, pieces[0].P2));
        // The place (10, 0) is (110, 50) from the area's corner at (-100, -50); the width 40 * 2 =
        // 80 runs left to x 30 and the height 20 runs up to y 70.
        Assert.Equal((new Vector2(110, 50), new Vector2(30, 70)), (pieces[1].P0, pieces[1].P2));
        var drawn = Assert.Single(Sprites());
        Assert.Equal(id, drawn.Texture.Value);
        Assert.Equal((new Vector2(100, 350), new Vector2(300, 450)), (drawn.P0, drawn.P2));

        // twice the pixels per unit: composed again at the new size, the old texture let go
        _backend.Resize(800, 1600);
        Screen.SetSize(800, 1600);
        _host.RunFrame(0.01f);
        Assert.Equal(2, _backend.Composed.Count);
        Assert.Null(_backend.TextureSize(new TextureId(id)));
        var second = _backend.Composed.Keys.Max();
        Assert.Equal((400, 200), _backend.TextureSize(new TextureId(second)));

        // The composed texture belongs to the layer, so destroying the object must release it as
        // well.
        SceneObject.Destroy(layer.SceneObject);
        _host.RunFrame(0.01f);
        Assert.Null(_backend.TextureSize(new TextureId(second)));
        Assert.Empty(Sprites());
    }

    [Fact]
    public void SpritesDrawBySortingOrderThenHierarchyOrderSkippingInactiveAndDestroyed()
    {
        var root = LoadWorld();
        Add(root, "cloud", 10);
        var house = Add(root, "house", 0);
        // Same order as its parent house, so the hierarchy decides: the parent is drawn before its
        // child.
        Add(house.SceneObject, "figure", 0);
        Add(root, "ground", -5);
        var hidden = Add(root, "house", -1);
        // Order -1 would put it between ground and house if inactive objects were drawn.
        hidden.SceneObject.SetActive(false);
        var gone = Add(root, "figure", 20);
        var off = Add(root, "cloud", 30);
        off.Enabled = false;
        SceneObject.Destroy(gone.SceneObject);
        Add(root, "missing sprite", 40);

        _host.RunFrame(0.01f);
        Assert.Equal(new[] { "ground", "house", "figure", "cloud", SpriteAtlas.PLACEHOLDER_NAME }, Sprites().Select(c => c.Sprite));
        Assert.All(Sprites(), c => Assert.True(c.Texture.IsValid));   // the atlas uploaded on first use
    }

    [Fact]
    public void SpritesArePlacedThroughTheCameraAndMirroredByTheTransform()
    {
        var root = LoadWorld(cameraSize: 400f);                        // 1 world unit = 1 pixel on an 800 px tall window
        var plain = Add(root, "house", 0, x: 10, y: 20);
        var mirrored = Add(root, "figure", 1, x: 10, y: 20);
        // The 180 degree turn makes the width 40 * 2 = 80 run left from x 210 to 130, while the
        // height 20 * 2 = 40 still runs up from 420 to 460.
        mirrored.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        mirrored.Transform.LocalScale = new Vector3(2, 2, 1);

        _host.RunFrame(0.01f);
        var (a, b) = (Sprites()[0], Sprites()[1]);
        Assert.Equal(new Vector2(210, 420), a.P0);                     // pivot at the lower left, window centre (200, 400)
        Assert.Equal(new Vector2(250, 440), a.P2);
        Assert.Equal(new Vector2(210, 420), b.P0);
        Assert.Equal(new Vector2(130, 420), b.P1);                     // the sprite's right edge now lies to the left
        Assert.Equal(new Vector2(130, 460), b.P2);

        // a disabled camera gives way to the next one; moving the camera moves everything the other way
        var spare = new SceneObject("spare camera").AddComponent<Camera2D>();
        spare.OrthographicSize = 400f;
        SceneRegistry.LoadedScenes[0].AddRoot(spare.SceneObject);
        Camera2D.Main!.Enabled = false;
        Assert.Same(spare, Camera2D.Main);
        Camera2D.Main!.SetPosition(new Vector2(100, 0));
        _host.RunFrame(0.01f);
        // The house's x is 200 + 10 - 100 = 110 now that the camera stands at x 100.
        Assert.Equal(new Vector2(110, 420), Sprites()[0].P0);
        // off-screen sprites are not sent to the backend
        plain.Transform.LocalPosition = new Vector3(5000, 0, 0);
        _host.RunFrame(0.01f);
        // The one left is the mirrored figure, at world x -70 to 10 and so inside the view of -100
        // to 300.
        Assert.Single(Sprites());
    }

    [Fact]
    public void DestroyingKillsTheTweensOfTheSubtreeAndUnlinksAtTheEndOfTheFrame()
    {
        var root = LoadWorld();
        var parent = Add(root, "house", 0);
        var child = Add(parent.SceneObject, "figure", 0);
        var other = Add(root, "cloud", 0);
        // Ten seconds at 0.01 a frame: none of these tweens can finish by itself during the test.
        child.TweenAlpha(0f, 10f);
        child.Transform.TweenPositionX(100f, 10f);
        other.TweenAlpha(0f, 10f);
        _host.GameUpdate = () =>
        {
            // LoadWorld used frame 1 and the next two are 2 and 3, so this fires in the third
            // frame run below.
            if (Time.FrameCount == 4) SceneObject.Destroy(parent.SceneObject);
        };
        _host.RunFrame(0.01f);
        _host.RunFrame(0.01f);
        Assert.True(Tweens.IsTweening(child));
        Assert.Equal(2, root.ChildCount);

        _host.RunFrame(0.01f);
        Assert.False(Tweens.IsTweening(child));
        Assert.False(Tweens.IsTweening(child.Transform));
        Assert.True(Tweens.IsTweening(other));
        Assert.Equal(1, root.ChildCount);                               // unlinked at the end of that frame
        Assert.Equal(new[] { "cloud" }, Sprites().Select(c => c.Sprite)); // and not drawn in it
    }
}

/// <summary>
/// Works on local images only, with y counted upwards from the bottom row.
/// </summary>
public class PixelImageTests
{
    private static readonly Color Red = new(1, 0, 0);

    [Theory]
    // shape, x, y, expected alpha (0 clear, 1 covered)
    [InlineData("roundrect", 20, 10, 1f)]
    [InlineData("roundrect", 0, 0, 0f)]      // the corner is cut by the radius
    [InlineData("roundrect", 8, 0, 1f)]      // but the edge beside it is not
    [InlineData("stroke", 20, 10, 0f)]       // an outline is hollow
    [InlineData("stroke", 20, 0, 1f)]
    [InlineData("circle", 20, 10, 1f)]
    [InlineData("circle", 20, 19, 0f)]
    [InlineData("ellipse", 3, 10, 1f)]
    [InlineData("ellipse", 20, 17, 0f)]
    [InlineData("polygon", 20, 2, 1f)]       // a triangle pointing up
    [InlineData("polygon", 2, 18, 0f)]
    [InlineData("line", 20, 10, 1f)]
    [InlineData("line", 20, 14, 0f)]
    public void ShapesCoverTheirPixels(string shape, int x, int y, float alpha)
    {
        var img = new PixelImage(40, 20);
        switch (shape)
        {
            // The corner circle's centre is (6, 6); the nearest point of pixel (0, 0) is about
            // 7.07 away, beyond the radius of 6.
            case "roundrect": img.FillRect(new Rect(0, 0, 40, 20), Red, radius: 6); break;
            case "stroke": img.StrokeRect(new Rect(0, 0, 40, 20), Red, thickness: 3, radius: 4); break;
            case "circle": img.FillCircle(new Vector2(20, 10), 8, Red); break;
            case "ellipse": img.FillEllipse(new Vector2(20, 10), 18, 6, Red); break;
            // At height y the triangle spans x from y to 40 - y, so pixel (2, 18) lies outside the
            // 18 to 22 covered there.
            case "polygon": img.FillPolygon(new Vector2[] { new(0, 0), new(40, 0), new(20, 20) }, Red); break;
            case "line": img.Line(new Vector2(2, 10), new Vector2(38, 10), Red, 4); break;
        }
        Assert.Equal(alpha, img.GetPixel(x, y).A, 2);
    }

    [Fact]
    public void GradientsShadingAndOutputRows()
    {
        var img = new PixelImage(4, 10);
        img.FillVerticalGradient(new Rect(0, 0, 4, 10), top: Color.White, bottom: Color.Black);
        Assert.True(img.GetPixel(1, 0).R < 0.1f);
        Assert.True(img.GetPixel(1, 9).R > 0.9f);

        var shaded = new PixelImage(4, 4);
        shaded.FillRect(new Rect(0, 0, 4, 2), new Color(0.5f, 0.5f, 0.5f));
        shaded.ShadeVertical(new Rect(0, 0, 4, 4), top: 0f, bottom: -0.5f);
        Assert.True(shaded.GetPixel(0, 0).R < 0.4f);                    // darker at the bottom
        Assert.Equal(0f, shaded.GetPixel(0, 3).A);                       // nothing drawn where it was clear

        // a half-covered pixel over a clear one keeps its own colour, not a darkened one
        var edge = new PixelImage(2, 1);
        edge.SetPixel(0, 0, new Color(1, 0, 0, 0.5f));
        var rgba = edge.ToRgba8();
        // An alpha of 0.5 rounds to 128. The clear pixel takes its neighbour's red at zero alpha,
        // so texture filtering across the edge blends no black in.
        Assert.Equal(new byte[] { 255, 0, 0, 128, 255, 0, 0, 0 }, rgba);

        // rows go out top first
        var tall = new PixelImage(1, 2);
        tall.SetPixel(0, 1, Color.White);
        // Byte 3 is the alpha of the first pixel written, which is the one at y 1.
        Assert.Equal(255, tall.ToRgba8()[3]);
    }
}
