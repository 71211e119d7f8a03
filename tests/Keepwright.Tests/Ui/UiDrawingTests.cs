/*
 * Builds small UI trees, runs a frame and reads the backend's draw list to check fills, alpha,
 * clipping, rich labels and canvas order. Boxes are placed in canvas units while draw commands are
 * in window pixels, so expected values are either ratios or multiplied by the canvas scale factor.
 * The auto-size test reads the label's layout directly and needs no frame. UiFixture supplies the
 * host, the helpers and the reset of statics.
 */
using System.Numerics;
using Keepwright.Engine;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Ui;

namespace Keepwright.Tests.Ui;

[Collection(EngineStatics.NAME)]
public class UiDrawingTests : UiFixture
{
    /// <summary>
    /// The last two rows go outside the range 0 to 1 and expect the amount to be clamped, 1.5 to 1
    /// and -0.2 to 0.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.5f, 0.5f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 0.25f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial360, 0, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, 2, 0.75f, 0.75f)]
    [InlineData(FillMethod.Radial360, 3, 1f, 1f)]
    [InlineData(FillMethod.Horizontal, 0, 1.5f, 1f)]
    [InlineData(FillMethod.Radial360, 1, -0.2f, 0f)]
    public void FillsCoverTheirShareOfTheQuadAndOfTheTexture(FillMethod method, int origin, float amount, float share)
    {
        var sprite = DefineSprite("Bar", Color.Green, 40, 20);
        var canvas = UiBuilder.Canvas("c");
        var bar = Box(canvas, "bar", 100, 100, 400, 200).Image(sprite: "Bar", configure: i =>
        {
            i.Type = ImageType.Filled;
            i.FillMethod = method;
            i.FillOrigin = origin;
            i.FillAmount = amount;
        });
        Frame();
        var full = bar.Rect.WorldRect;
        var fills = Backend.DrawList.Where(d => d.Sprite == "Bar").ToList();
        // Areas are summed because a radial fill can be sent in several pieces, and dividing by
        // the full rect cancels the canvas scale.
        Assert.Equal(share, fills.Sum(Area) / (full.Width * full.Height), 3);
        // A straight fill is one quad whose source is cut by the same share, so the picture is
        // cropped and not squeezed. A radial fill has no such single source rect, and an empty
        // fill has nothing to compare.
        if (method != FillMethod.Radial360 && share > 0)
        {
            var src = Assert.Single(fills).Source;
            float texShare = src.Width * src.Height / (sprite.TextureRect.Width * sprite.TextureRect.Height);
            Assert.Equal(share, texShare, 3);
        }
    }

    [Fact]
    public void NestedGroupAlphasMultiplyIntoTheDrawList()
    {
        var canvas = UiBuilder.Canvas("c");
        var outer = Box(canvas, "outer", 0, 0, 500, 500).CanvasGroup(0.5f);
        var inner = Box(outer, "inner", 0, 0, 100, 100).CanvasGroup(0.5f).Image(new Color(1, 0, 0, 0.8f));
        Box(inner, "label", 0, 0, 100, 100).Label("<color=#00FF0080>hi</color> there", 20, new Color(1, 1, 1, 0.5f));
        Frame();
        var quad = Assert.Single(Draws(DrawKind.Quad));
        // Both groups count, 0.5 * 0.5 = 0.25, on top of the image's own 0.8.
        Assert.Equal(0.8f * 0.25f, quad.Color.A, 3);
        var texts = Draws(DrawKind.Text);
        // The tag replaces the label's colour but its alpha multiplies the label's. Hex 80 is 128
        // / 255, slightly more than 0.5, so only two decimals are compared.
        Assert.Equal(0.5f * 0.5f * 0.25f, texts.Single(t => t.Text == "hi").Color.A, 2);
        Assert.Equal(0f, texts.Single(t => t.Text == "hi").Color.R, 3);
        Assert.Equal(0.5f * 0.25f, texts.Single(t => t.Text == " there").Color.A, 3);
    }

    [Fact]
    public void MasksClipTheirContentAndNestAsIntersections()
    {
        var canvas = UiBuilder.Canvas("c");
        var outer = Box(canvas, "outer", 0, 0, 400, 400).Image(Color.Blue).Mask();
        var inner = Box(outer, "inner", 200, 200, 400, 400).Image(Color.Red).Mask(showGraphic: false);
        Box(inner, "leaf", 0, 0, 50, 50).Image(Color.Green);
        Frame();
        var quads = Draws(DrawKind.Quad);
        Assert.Equal(2, quads.Count); // the hidden mask graphic is not drawn
        // A mask clips its children but not its own graphic.
        Assert.Null(quads[0].Clip);
        var leaf = quads[1];
        float s = Canvas.ScaleFactorFor(540, 1170);
        // Inner runs from 200 to 600 and outer ends at 400, so the shared part is 200 to 400 on
        // both axes. The clip is in pixels, hence the factor s.
        RectTransformTests.AssertRect(new Rect(200 * s, 200 * s, 200 * s, 200 * s), leaf.Clip!.Value);
    }

    [Fact]
    public void LabelsDrawInlineSpritesUntintedAndBoldTwice()
    {
        DefineSprite("Coin", Color.Blue);
        var canvas = UiBuilder.Canvas("c");
        Box(canvas, "l", 0, 0, 1000, 100).Label("<sprite name=Coin> <b>1 500</b>", 40, Color.Red, Alignment.MiddleLeft);
        Frame();
        var sprite = Assert.Single(Backend.DrawList, d => d.Sprite == "Coin");
        // The label is red, so white shows that its colour was not passed on to the sprite.
        Assert.Equal(Color.White, sprite.Color);
        Assert.Equal(2, Draws(DrawKind.Text).Count(t => t.Text == "1 500"));
    }

    [Fact]
    public void AutoSizeShrinksUntilTheTextFitsAndStopsAtTheMinimum()
    {
        var canvas = UiBuilder.Canvas("c");
        Label fits = null!, floor = null!;
        Box(canvas, "a", 0, 0, 100, 40).Label("abcdefghij", 40, configure: l => { l.AutoSize = true; l.MinFontSize = 5; l.WordWrap = false; }).Get(out fits);
        Box(canvas, "b", 0, 0, 100, 40).Label(new string('x', 100), 40, configure: l => { l.AutoSize = true; l.MinFontSize = 12; l.WordWrap = false; }).Get(out floor);
        // ten glyphs of half the size each in 100 units: 20 at most
        Assert.InRange(fits.CurrentFontSize, 19.8f, 20.01f);
        // A hundred glyphs would need size 2 to fit in 100 units, so the minimum wins and the text
        // is left to overflow.
        Assert.Equal(12f, floor.CurrentFontSize, 3);
        Assert.True(fits.Layout.Width <= 100.01f);
    }

    [Fact]
    public void ScreenCanvasesDrawBySortingOrderThenHierarchy()
    {
        var top = UiBuilder.Canvas("top", sortingOrder: 5);
        Box(top, "t", 0, 0, 10, 10).Image(Color.Red);
        var bottom = UiBuilder.Canvas("bottom", sortingOrder: 1);
        Box(bottom, "b", 0, 0, 10, 10).Image(Color.Green);
        // A nested canvas with its own sorting order leaves its parent's place in the sequence:
        // its blue box comes after the separate top canvas, while its later sibling b2 still draws
        // with the parent.
        var over = Box(bottom, "over", 0, 0, 10, 10).Canvas(9);
        Box(over, "o", 0, 0, 10, 10).Image(Color.Blue);
        Box(bottom, "b2", 0, 0, 10, 10).Image(Color.White);
        Frame();
        Assert.Equal(new[] { Color.Green, Color.White, Color.Red, Color.Blue }, Draws(DrawKind.Quad).Select(q => q.Color));
    }
}
