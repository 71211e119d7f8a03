/*
 * Turns rich-text runs into positioned text pieces and sprites for a label. Build works in three
 * steps: it cuts the runs into atoms (a character, space, sprite or newline), BreakLines groups
 * the atoms into line ranges, and PlaceLines measures those ranges and fills Lines and Items. The
 * steps share the _atoms and _ranges lists, so their order matters. The results stay valid until
 * the next Build, which clears and refills the same lists.
 */
namespace Keepwright.Engine.Ui;

/// <summary>
/// The order carries meaning: PlaceLines takes the column as value % 3 and the row as value / 3, so
/// MiddleRight (5) gives column 2, row 1. Keep three per row when changing it.
/// </summary>
public enum Alignment
{
    TopLeft, TopCenter, TopRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    BottomLeft, BottomCenter, BottomRight,
}

/// <summary>A placed glyph run or inline sprite, in the box's space (y up).</summary>
public readonly record struct TextItem(RichRunKind Kind, string? Text, string? Sprite, float X, float Baseline,
    float Width, float Size, float Ascent, UiFont Font, Color? Color, int Line)
{
    /// <summary>The box of an inline sprite: the em box of its size, top at the line's ascent.</summary>
    public Rect SpriteRect => new(X, Baseline + Ascent - Size, Width, Size);
}

/// <summary>
/// Top is the line's upper edge, and the next line's Top lies Height below it. Width leaves out
/// trailing spaces.
/// </summary>
public readonly record struct TextLine(float Top, float Height, float Baseline, float X, float Width);

/// <summary>
/// Breaks rich-text runs into lines over an <see cref="IFontMetrics"/> and aligns them in a box. Breaks
/// fall on spaces and around inline sprites; a word longer than the line is broken between characters.
/// Reused by its owner so a rebuild allocates little.
/// </summary>
public sealed class TextLayout
{
    private const byte CHAR = 0, SPACE = 1, SPRITE = 2, NEWLINE = 3;

    /// <summary>
    /// The smallest unit a line can be broken into. Start and Length are positions in the source
    /// text, Run is an index into the runs, and a newline keeps an Advance of 0.
    /// </summary>
    private struct Atom
    {
        public byte Kind;
        public int Start, Length, Run;
        public float Advance, Size;
    }

    private readonly List<Atom> _atoms = new();
    private readonly List<(int Start, int End)> _ranges = new();

    public List<TextItem> Items { get; } = new();
    public List<TextLine> Lines { get; } = new();
    /// <summary>The widest line, trailing spaces excluded.</summary>
    public float Width { get; private set; }
    /// <summary>
    /// The sum of the line heights. It can exceed the box, as lines are not dropped to fit, and
    /// empty text still has the height of one line.
    /// </summary>
    public float Height { get; private set; }

    /// <param name="spriteAspect">width / height of a named sprite (1 when null).</param>
    public void Build(string text, List<RichRun> runs, UiFont font, float fontSize, float sizeScale, IFontMetrics metrics,
        Rect box, bool wrap, Alignment alignment, Func<string, float>? spriteAspect = null)
    {
        _atoms.Clear();
        _ranges.Clear();
        Items.Clear();
        Lines.Clear();
        float baseSize = fontSize * sizeScale;

        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            // A size tag replaces the font size but is still scaled: with font size 30 and scale
            // 1.5, a tag of 20 gives 30 and untagged text 45.
            float size = (run.Size ?? fontSize) * sizeScale;
            var f = run.Bold ? font.AsBold() : font;
            float boldExtra = f.SyntheticBold ? size * UiFont.BOLD_OFFSET : 0f;
            switch (run.Kind)
            {
                case RichRunKind.LineBreak:
                    _atoms.Add(new Atom { Kind = NEWLINE, Start = run.Start, Length = run.Length, Run = r, Size = size });
                    break;
                case RichRunKind.Sprite:
                    float aspect = spriteAspect?.Invoke(run.Sprite!) ?? 1f;
                    // The negated test catches NaN as well as zero and negatives, so a bad aspect
                    // falls back to a square instead of spoiling the line's width.
                    if (!(aspect > 0) || float.IsInfinity(aspect)) aspect = 1f;
                    _atoms.Add(new Atom { Kind = SPRITE, Start = run.Start, Length = run.Length, Run = r, Size = size, Advance = size * aspect });
                    break;
                default:
                    int end = run.Start + run.Length;
                    for (int i = run.Start; i < end;)
                    {
                        int cp = text[i];
                        int len = 1;
                        // A surrogate pair becomes one atom, so a line break cannot split it. The
                        // check against end keeps the look-ahead inside the run.
                        if (char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
                        {
                            cp = char.ConvertToUtf32(text[i], text[i + 1]);
                            len = 2;
                        }
                        bool space = cp == ' ' || cp == '\t';
                        _atoms.Add(new Atom
                        {
                            Kind = space ? SPACE : CHAR, Start = i, Length = len, Run = r, Size = size,
                            Advance = metrics.Advance(f, cp, size) + boldExtra,
                        });
                        i += len;
                    }
                    break;
            }
        }

        BreakLines(wrap, box.Width);
        PlaceLines(text, runs, font, baseSize, metrics, box, alignment);
    }

    /// <summary>
    /// Fills _ranges with half-open atom ranges, one per line. breakEnd is where the line would end
    /// at the latest break point and breakNext where the following line would start; they differ by
    /// one at a space, which is thereby dropped. With advances of 2 and a width of 10, "ab cde"
    /// overflows at "e": the first line is "ab", and "cd" is carried over with x = 4.
    /// </summary>
    private void BreakLines(bool wrap, float maxWidth)
    {
        // Absorbs rounding in the summed advances, so text that exactly fills the box does not
        // wrap.
        const float EPS = 1e-3f;
        int lineStart = 0, breakEnd = -1, breakNext = -1;
        float x = 0f;
        for (int i = 0; i < _atoms.Count; i++)
        {
            var a = _atoms[i];
            if (a.Kind == NEWLINE)
            {
                _ranges.Add((lineStart, i));
                lineStart = i + 1;
                x = 0f;
                breakEnd = breakNext = -1;
                continue;
            }
            // Spaces are not tested against the width, so they may hang past the edge instead of
            // starting a new line.
            if (a.Kind == SPACE)
            {
                x += a.Advance;
                breakEnd = i;
                breakNext = i + 1;
                continue;
            }
            // Allows a break before a sprite. When breakNext is already i, a space or sprite just
            // before has set the break, and overwriting it would keep that space on the line.
            if (a.Kind == SPRITE && i > lineStart && breakNext != i)
            {
                breakEnd = i;
                breakNext = i;
            }
            // Requiring i > lineStart leaves at least one atom on a line, even in a box narrower
            // than a character.
            if (wrap && i > lineStart && x + a.Advance > maxWidth + EPS)
            {
                // A space that opens the line is no use as a break point, since it would leave an
                // empty line.
                if (breakEnd > lineStart && breakNext > lineStart)
                {
                    _ranges.Add((lineStart, breakEnd));
                    lineStart = breakNext;
                    x = 0f;
                    for (int k = lineStart; k < i; k++) x += _atoms[k].Advance;
                }
                else
                {
                    _ranges.Add((lineStart, i)); // no break point: split the word
                    lineStart = i;
                    x = 0f;
                }
                // The old break points lie at or before the new line's start and must not be used
                // again.
                breakEnd = breakNext = -1;
            }
            x += a.Advance;
            if (a.Kind == SPRITE)
            {
                breakEnd = i + 1;
                breakNext = i + 1;
            }
        }
        // Closes the last line, even when it is empty: empty text gives one line, and a final
        // newline adds a blank one.
        _ranges.Add((lineStart, _atoms.Count));
    }

    private void PlaceLines(string text, List<RichRun> runs, UiFont font, float baseSize, IFontMetrics metrics, Rect box, Alignment alignment)
    {
        // measure lines first: heights decide the vertical placement
        float total = 0f, widest = 0f;
        var heights = new (float Height, float Ascent, float Width)[_ranges.Count];
        for (int l = 0; l < _ranges.Count; l++)
        {
            var (s, e) = _ranges[l];
            float lh = 0f, asc = 0f, w = 0f, trimmed = 0f;
            bool any = false;
            for (int i = s; i < e; i++)
            {
                var a = _atoms[i];
                var f = runs[a.Run].Bold ? font.AsBold() : font;
                lh = MathF.Max(lh, metrics.LineHeight(f, a.Size));
                asc = MathF.Max(asc, metrics.Ascent(f, a.Size));
                any = true;
                w += a.Advance;
                // Width up to the last atom that is not a space: "ab" and two spaces at 5 each
                // give w = 20 but trimmed = 10, so trailing spaces do not shift centred or
                // right-aligned lines.
                if (a.Kind != SPACE) trimmed = w;
            }
            // A blank line has no atoms to measure, so the regular font at the base size gives its
            // height.
            if (!any)
            {
                lh = metrics.LineHeight(font, baseSize);
                asc = metrics.Ascent(font, baseSize);
            }
            heights[l] = (lh, asc, trimmed);
            total += lh;
            widest = MathF.Max(widest, trimmed);
        }
        Width = widest;
        Height = total;

        int col = (int)alignment % 3, row = (int)alignment / 3;
        // Finds the top of the first line. In a box from 0 to 100 with a total of 60, the rows
        // start at 100, 80 and 60. Text taller than the box spills out below, on both sides or
        // above.
        float top = row switch
        {
            0 => box.YMax,
            1 => box.YMax - (box.Height - total) * 0.5f,
            _ => box.YMin + total,
        };

        for (int l = 0; l < _ranges.Count; l++)
        {
            var (s, e) = _ranges[l];
            var (lh, asc, w) = heights[l];
            float x0 = col switch
            {
                0 => box.XMin,
                1 => box.XMin + (box.Width - w) * 0.5f,
                _ => box.XMax - w,
            };
            // Pieces of different sizes share this baseline, set by the tallest ascent in the
            // line.
            float baseline = top - asc;
            Lines.Add(new TextLine(top, lh, baseline, x0, w));
            float x = x0;
            int i = s;
            while (i < e)
            {
                var a = _atoms[i];
                var run = runs[a.Run];
                var f = run.Bold ? font.AsBold() : font;
                if (a.Kind == SPRITE)
                {
                    Items.Add(new TextItem(RichRunKind.Sprite, null, run.Sprite, x, baseline, a.Advance, a.Size,
                        metrics.Ascent(f, a.Size), f, run.Color, l));
                    x += a.Advance;
                    i++;
                    continue;
                }
                int j = i;
                float width = 0f;
                // Joins neighbouring atoms of one run into a single item. They share a style and
                // are adjacent in the source, so one Substring covers them.
                while (j < e && _atoms[j].Run == a.Run && _atoms[j].Kind != SPRITE)
                {
                    width += _atoms[j].Advance;
                    j++;
                }
                var last = _atoms[j - 1];
                // The piece and its width keep any spaces, so the next item starts in the right
                // place.
                string piece = text.Substring(a.Start, last.Start + last.Length - a.Start);
                Items.Add(new TextItem(RichRunKind.Text, piece, null, x, baseline, width, a.Size,
                    metrics.Ascent(f, a.Size), f, run.Color, l));
                x += width;
                i = j;
            }
            top -= lh;
        }
    }
}
