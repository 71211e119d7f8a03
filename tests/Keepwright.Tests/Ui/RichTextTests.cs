/*
 * Checks the two steps that text goes through: RichText.Parse cuts a string into styled runs,
 * sprites and line breaks, and TextLayout.Build places those runs in lines inside a box. Helpers
 * flatten the runs and the lines into short strings, so that a case fits in one row of data. The
 * layout tests use metrics with a fixed advance, which lets widths and positions be worked out by
 * hand.
 */
using System.Globalization;
using Keepwright.Engine;
using Keepwright.Engine.Ui;

namespace Keepwright.Tests.Ui;

public class RichTextTests
{
    // runs as "text{style}" joined by '|': [X] a sprite, / a line break
    internal static string Describe(string text, List<RichRun> runs) => string.Join("|", runs.Select(r => r.Kind switch
    {
        RichRunKind.Sprite => $"[{r.Sprite}]",
        RichRunKind.LineBreak => "/",
        _ => text.Substring(r.Start, r.Length) + Style(r),
    }));

    /// <summary>
    /// Parts come in a fixed order, colour, bold, size, so the expected strings must follow it.
    /// Alpha is added only when it is not 255, and an unstyled run gets no braces at all.
    /// </summary>
    private static string Style(RichRun r)
    {
        var parts = new List<string>();
        if (r.Color is { } c) parts.Add(c.A8 == 255 ? $"#{c.R8:X2}{c.G8:X2}{c.B8:X2}" : $"#{c.R8:X2}{c.G8:X2}{c.B8:X2}{c.A8:X2}");
        if (r.Bold) parts.Add("b");
        // The invariant culture keeps the decimal point the same on machines with other regional
        // settings.
        if (r.Size is { } s) parts.Add("s" + s.ToString(CultureInfo.InvariantCulture));
        return parts.Count == 0 ? "" : "{" + string.Join(",", parts) + "}";
    }

    /// <summary>
    /// Styles nest: closing the inner colour brings back the outer one, and closing bold leaves a
    /// colour opened inside it in force. A closing tag with nothing open disappears but still
    /// splits the text, as in x|y. A tag that is unknown or has a bad value stays as text, and a
    /// carriage return with a line feed counts as one break.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("<color=#E02D2D>5</color> / 10", "5{#E02D2D}| / 10")]
    [InlineData("<color=#FF0000>a<color=#00FF00>b</color>c</color>d", "a{#FF0000}|b{#00FF00}|c{#FF0000}|d")]
    [InlineData("x <color=#FF0000>runs on", "x |runs on{#FF0000}")]
    [InlineData("<color=#11223344>t", "t{#11223344}")]
    [InlineData("<color=\"#FF0000\">q</color>", "q{#FF0000}")]
    [InlineData("<foo>x</foo>", "<foo>x</foo>")]
    [InlineData("<color=#12>x", "<color=#12>x")]
    [InlineData("<color=red>x", "<color=red>x")]
    [InlineData("a < b", "a < b")]
    [InlineData("<", "<")]
    [InlineData("x <<b>y</b>", "x <|y{b}")]
    [InlineData("x</color>y</b></size>", "x|y")]
    [InlineData("<sprite name=Dweller> 1 500", "[Dweller]| 1 500")]
    [InlineData("<sprite name=\"Gem\">!", "[Gem]|!")]
    [InlineData("<sprite name=>", "<sprite name=>")]
    [InlineData("<sprite>", "<sprite>")]
    [InlineData("<b>bold</b> no", "bold{b}| no")]
    [InlineData("<b><color=#0000FF>both</b> blue</color>", "both{#0000FF,b}| blue{#0000FF}")]
    [InlineData("<size=40>big</size>", "big{s40}")]
    [InlineData("<size=0>x", "<size=0>x")]
    [InlineData("<size=abc>x", "<size=abc>x")]
    [InlineData("a\nb\r\nc", "a|/|b|/|c")]
    [InlineData("", "")]
    public void ParsesTagsAndShowsEverythingElseAsText(string text, string expected) =>
        Assert.Equal(expected, Describe(text, RichText.Parse(text)));

    [Fact]
    public void PlainLabelsShowTagsAsTheyStandButStillBreakLines()
    {
        const string text = "<b>x</b>\ny";
        Assert.Equal("<b>x</b>|/|y", Describe(text, RichText.Parse(text, rich: false)));
    }

    [Fact]
    public void InlineSpriteKeepsTheStyleAroundIt()
    {
        var runs = RichText.Parse("<color=#E02D2D><sprite name=Coin></color>");
        // A single run also proves that the colour tags leave no empty text runs beside the
        // sprite.
        var sprite = Assert.Single(runs);
        Assert.Equal(RichRunKind.Sprite, sprite.Kind);
        // Describe prints only a sprite's name, so its colour has to be checked on the run itself.
        Assert.Equal(Color.FromBytes(0xE0, 0x2D, 0x2D), sprite.Color);
    }
}

public class TextLayoutTests
{
    private const float SIZE = 10f; // fixed advance: 5 units a character, line height 10

    /// <summary>
    /// The box has its lower-left corner at the origin and y grows upwards, so by default the first
    /// line has its top at 100. The last argument gives a sprite's width over its height: at size
    /// 10, Wide takes 20 units and other sprites 10.
    /// </summary>
    private static TextLayout Lay(string text, float width, bool wrap = true, Alignment align = Alignment.TopLeft, float height = 100f)
    {
        var layout = new TextLayout();
        layout.Build(text, RichText.Parse(text), UiFont.Regular, SIZE, 1f, FixedAdvanceFontMetrics.Instance,
            new Rect(0, 0, width, height), wrap, align, name => name == "Wide" ? 2f : 1f);
        return layout;
    }

    /// <summary>
    /// Walks the lines rather than the items, so a line without items still shows, as in x//y.
    /// </summary>
    private static string Lines(TextLayout l) => string.Join("/", l.Lines.Select((_, i) =>
        string.Concat(l.Items.Where(it => it.Line == i).Select(it => it.Kind == RichRunKind.Sprite ? $"[{it.Sprite}]" : it.Text))));

    /// <summary>
    /// A line may fill the width exactly: ab plus a square sprite is 10 + 10 = 20 and stays
    /// together at width 20, but not at 15. The space at a break is dropped from the output. A
    /// change of colour is no place to break, so ab and cd in the last row count as one word.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 40f, "aaa bbb/ccc")]
    [InlineData("aaa bbb ccc", 1000f, "aaa bbb ccc")]
    [InlineData("abcdefghij", 20f, "abcd/efgh/ij")]
    [InlineData("ab cdefghij", 20f, "ab/cdef/ghij")]
    [InlineData("ab<sprite name=X>cd", 20f, "ab[X]/cd")]
    [InlineData("ab<sprite name=X>cd", 15f, "ab/[X]/cd")]
    [InlineData("a <sprite name=Wide>", 20f, "a/[Wide]")]
    [InlineData("one\ntwo", 1000f, "one/two")]
    [InlineData("x\n\ny", 1000f, "x//y")]
    [InlineData("<color=#FF0000>ab</color>cd ef", 20f, "abcd/ef")]
    public void BreaksOnSpacesAroundSpritesAndInsideLongWords(string text, float width, string expected) =>
        Assert.Equal(expected, Lines(Lay(text, width)));

    [Fact]
    public void WithoutWrapALineRunsPastTheBox()
    {
        var l = Lay("aaa bbb ccc", 20f, wrap: false);
        Assert.Single(l.Lines);
        // Eleven characters of 5 units each, spaces included.
        Assert.Equal(55f, l.Width);
    }

    /// <summary>
    /// The visible text is 10 wide and 10 high in a 100 x 50 box. Centring gives x = (100 - 10) / 2
    /// = 45 and a line top at 25 + 5 = 30, while the bottom alignment has its top at 10.
    /// </summary>
    [Theory]
    [InlineData(Alignment.TopLeft, 0f, 50f)]
    [InlineData(Alignment.TopCenter, 45f, 50f)]
    [InlineData(Alignment.TopRight, 90f, 50f)]
    [InlineData(Alignment.MiddleCenter, 45f, 30f)]
    [InlineData(Alignment.BottomRight, 90f, 10f)]
    public void AlignsLinesInTheBox(Alignment align, float x, float lineTop)
    {
        var l = Lay("ab ", 100f, align: align, height: 50f); // the trailing space takes no width
        Assert.Equal(x, l.Lines[0].X, 3);
        Assert.Equal(lineTop, l.Lines[0].Top, 3);
        Assert.Equal(lineTop - SIZE * FixedAdvanceFontMetrics.ASCENT, l.Items[0].Baseline, 3);
    }

    [Fact]
    public void SpriteSitsInTheLineBoxWithItsAspect()
    {
        var l = Lay("<sprite name=Wide> 1 500", 1000f);
        var sprite = l.Items[0];
        Assert.Equal(RichRunKind.Sprite, sprite.Kind);
        // The sprite is as high as the line, 10, and twice as wide. The line hangs from the top of
        // a box 100 high, hence y 90, and the text that follows starts at 20.
        Assert.Equal(new Rect(0, 90, 20, 10), sprite.SpriteRect);
        Assert.Equal(20f, l.Items[1].X);
    }

    [Fact]
    public void SizeTagsAndBoldChangeAdvancesAndLineHeight()
    {
        var l = Lay("a<size=20>b</size>\n<b>cc</b>", 1000f);
        Assert.Equal(20f, l.Lines[0].Height);
        Assert.Equal(5f + 10f, l.Lines[0].Width);
        // Bold widens each glyph by a share of the font size, so two glyphs carry the extra twice.
        Assert.Equal(2 * (5f + SIZE * UiFont.BOLD_OFFSET), l.Lines[1].Width, 3);
        Assert.True(l.Items[^1].Font.SyntheticBold);
        // The largest size in a line sets its height, so the total is 20 + 10.
        Assert.Equal(30f, l.Height);
    }
}
