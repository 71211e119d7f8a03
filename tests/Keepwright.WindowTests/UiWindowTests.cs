/*
 * Draws one screen through the real engine and window backend, then checks it by reading pixel
 * colours from its screenshot. Build opens the window, lays out the nodes, runs a few frames,
 * saves the picture and tears the engine down, so the tests work only on the returned Sample: the
 * node rectangles and the loaded image. Node rectangles have y going up while image rows go down,
 * and At converts between them. The UI system, sprite atlas, screen and engine host are static
 * state, which is why Build resets them and the class belongs to the window collection.
 */
using System.Numerics;
using Keepwright.App;
using Keepwright.Engine;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using StbImageSharp;
using EngineColor = Keepwright.Engine.Color;

namespace Keepwright.WindowTests;

/// <summary>A sample screen of labels, a bar and a scrolled list drawn in a real window, read back from its screenshot.</summary>
[Collection(WindowCollection.NAME)]
public class UiWindowTests
{
    private static readonly EngineColor BACK = new(0.1f, 0.1f, 0.12f);
    private static readonly EngineColor COIN = new(1f, 0.85f, 0.1f);
    private static readonly EngineColor GEM = new(0.2f, 0.4f, 1f);
    private static readonly EngineColor TRACK = new(0.35f, 0.35f, 0.35f);
    private static readonly EngineColor FILL = new(0.1f, 0.8f, 0.2f);
    private static readonly EngineColor BADGE = new(0.9f, 0.1f, 0.6f);

    /// <summary>
    /// Each row moves red up and blue down by 0.035: row 5 is (0.475, 0.15, 0.725), and row 19, the
    /// last, is (0.965, 0.15, 0.235), still within range.
    /// </summary>
    private static EngineColor RowColor(int i) => new(0.3f + 0.035f * i, 0.15f, 0.9f - 0.035f * i);

    private sealed class Sample
    {
        public UiNode English = null!, Russian = null!, Marks = null!, Bar = null!, Viewport = null!, Badge = null!;
        public ScrollView Scroll = null!;
        public ImageResult Shot = null!;
        public int W, H;
        public Rect Pixels(UiNode n) => n.Rect.WorldRect;
    }

    /// <summary>
    /// The returned nodes are read after the window has closed; only their rectangles and layouts
    /// are used from then on.
    /// </summary>
    private static Sample Build(int w, int h, string png)
    {
        var s = new Sample { W = w, H = h };
        var backend = new RaylibBackend();
        try
        {
            backend.OpenWindow(w, h, "ui test");
            UiSystem.ResetAll();
            SpriteAtlas.ResetShared();
            var host = GameBoot.StartEngine(backend);
            host.ClearColor = BACK;
            // The labels below name these sprites in their text, so both are defined before any
            // label is built.
            SpriteAtlas.Shared.Define("Coin", 40, 40, img => img.FillRect(new Rect(0, 0, 40, 40), COIN));
            SpriteAtlas.Shared.Define("Gem", 40, 40, img => img.FillRect(new Rect(0, 0, 40, 40), GEM));

            var canvas = UiBuilder.Canvas("sample");
            // A strip hung from the canvas top: y is the distance down to its upper edge, and the
            // width of -100 against stretched anchors leaves 50 units free on each side.
            UiNode Top(string name, float y, float height) =>
                canvas.AddChild(name).Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, -y).Size(-100, height);
            s.English = Top("english", 100, 140).Label("<sprite name=Coin> 1 500 gold", 110, EngineColor.White, Alignment.MiddleLeft);
            s.Russian = Top("russian", 260, 140).Label("<sprite name=Gem> Жёлтый щит 1 500", 110, EngineColor.White, Alignment.MiddleLeft);
            // Same sprite, word lengths and number as the Russian line, so the two pictures differ
            // mainly where real letters replace question marks.
            s.Marks = Top("marks", 420, 140).Label("<sprite name=Gem> ?????? ??? 1 500", 110, EngineColor.White, Alignment.MiddleLeft);
            s.Bar = Top("bar", 620, 100).Image(TRACK);
            s.Bar.AddChild("fill").Stretch().Image(FILL, configure: i =>
            {
                // Half filled, so a point at a quarter of the width shows FILL and one at three
                // quarters shows the track behind it.
                i.Type = ImageType.Filled;
                i.FillMethod = FillMethod.Horizontal;
                i.FillAmount = 0.5f;
            });
            var list = Top("list", 900, 1000).ScrollView(content =>
            {
                for (int i = 0; i < 20; i++) content.AddChild($"row{i}").Size(0, 200).Image(RowColor(i));
            }).Get(out s.Scroll);
            s.Viewport = UiBuilder.Wrap(list.Object.Find("Viewport")!);
            s.Scroll.Content!.SceneObject.GetComponent<VerticalLayoutGroup>()!.RebuildNow();
            // Twenty rows of 200 make 4000 units in a list 1000 high; moving the content up by
            // 1000 puts rows 0 to 4 above the viewport, where they must be clipped.
            s.Scroll.Content.AnchoredPosition = new Vector2(0, 5 * 200); // row 5 at the top
            s.Badge = canvas.AddChild("badge").Anchor(1, 1).Pivot(1, 1).Size(120, 120).Image(BADGE);

            for (int i = 0; i < 3; i++) host.RunFrame(1f / 60f);
            Assert.True(backend.SaveScreenshot(png));
        }
        finally
        {
            // Runs on failure too, so a broken build leaves no window or shared state for the next
            // test.
            backend.Dispose();
            UiSystem.ResetAll();
            SpriteAtlas.ResetShared();
            Screen.Reset();
            EngineHost.ResetForTests();
        }
        s.Shot = GameProcess.LoadPng(png);
        return s;
    }

    /// <summary>
    /// Flips y for the image: with H = 1170, y = 1165 reads image row 4. Clamping keeps a point on
    /// or past the edge inside the picture.
    /// </summary>
    private static (byte R, byte G, byte B) At(Sample s, float x, float y) =>
        GameProcess.Pixel(s.Shot, Math.Clamp((int)x, 0, s.W - 1), Math.Clamp(s.H - 1 - (int)y, 0, s.H - 1));

    /// <summary>
    /// Each channel may be off by up to 23 of 255.
    /// </summary>
    private static void Is(Sample s, string what, Vector2 p, EngineColor c)
    {
        var px = At(s, p.X, p.Y);
        Assert.True(Math.Abs(px.R - c.R8) < 24 && Math.Abs(px.G - c.G8) < 24 && Math.Abs(px.B - c.B8) < 24,
            $"{what} at {p}: expected {c.R8},{c.G8},{c.B8}, got {px.R},{px.G},{px.B}");
    }

    /// <summary>
    /// The layout gives the sprite's place in the label's own space, so it is transformed to world
    /// space before a pixel is read. First throws if the label laid out no sprite.
    /// </summary>
    private static Vector2 SpriteCentre(UiNode labelNode)
    {
        var label = labelNode.Object.GetComponent<Label>()!;
        var item = label.Layout.Items.First(i => i.Kind == RichRunKind.Sprite);
        var c = item.SpriteRect.Center;
        var world = labelNode.Rect.TransformPoint(new Vector3(c, 0));
        return new Vector2(world.X, world.Y);
    }

    [Fact]
    public void SampleScreenShowsLabelsSpritesTheBarAndTheScrolledList()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        var s = Build(540, 1170, Path.Combine(dir, "ui.png"));

        var bar = s.Pixels(s.Bar);
        Is(s, "the fill at a quarter of the bar", new(bar.X + bar.Width * 0.25f, bar.Center.Y), FILL);
        Is(s, "the track at three quarters", new(bar.X + bar.Width * 0.75f, bar.Center.Y), TRACK);

        Is(s, "the coin inside the English line", SpriteCentre(s.English), COIN);
        Is(s, "the gem inside the Russian line", SpriteCentre(s.Russian), GEM);
        Assert.True(s.Pixels(s.English).Contains(SpriteCentre(s.English)));

        var view = s.Pixels(s.Viewport);
        Is(s, "row 5 at the top of the viewport", new(view.Center.X, view.YMax - 5), RowColor(5));
        // Row 4 would show here if the viewport did not clip.
        Is(s, "nothing above the viewport", new(view.Center.X, view.YMax + 3), BACK);
        Is(s, "nothing below the viewport", new(view.Center.X, view.YMin - 3), BACK);

        // Cyrillic was loaded: the Russian text is not drawn as question marks
        var ru = s.Pixels(s.Russian);
        var marks = s.Pixels(s.Marks);
        int differing = 0, inked = 0;
        for (int y = 0; y < (int)ru.Height; y++)
            for (int x = 0; x < (int)ru.Width; x++)
            {
                var a = At(s, ru.X + x, ru.Y + y);
                var b = At(s, marks.X + x, marks.Y + y);
                // The summed channel difference must pass 60, so faint differences do not count.
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60) differing++;
                // Counts the white letters only: the gem's red and the background are both below
                // 128. Without this count a blank Russian label would also differ from the
                // question marks and pass.
                if (a.R > 128 && a.G > 128 && a.B > 128) inked++;
            }
        Assert.True(inked > 200, $"the Russian label drew {inked} light pixels");
        Assert.True(differing > 200, $"only {differing} pixels differ from a label of question marks");

        Is(s, "the badge in the upper-right corner", new(s.W - 5, s.H - 5), BADGE);
    }

    [Fact]
    public void AtASecondWindowSizeTheCornerBadgeStaysInItsCorner()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        var s = Build(900, 700, Path.Combine(dir, "ui-wide.png"));
        Is(s, "the badge in the upper-right corner", new(s.W - 5, s.H - 5), BADGE);
        var badge = s.Pixels(s.Badge);
        // The badge's edges must meet the window's edges to one decimal place, which ties the
        // canvas's world units to window pixels at this size.
        Assert.Equal(s.W, badge.XMax, 1);
        Assert.Equal(s.H, badge.YMax, 1);
        // Just outside the badge at the same height, so a badge stretched wider would fail here.
        Is(s, "left of the badge", new(badge.XMin - 4, s.H - 5), BACK);
        var bar = s.Pixels(s.Bar);
        Is(s, "the fill at a quarter of the bar", new(bar.X + bar.Width * 0.25f, bar.Center.Y), FILL);
    }
}
