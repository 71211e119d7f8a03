/*
 * Measures, lays out and draws a piece of text inside its rect. Setting the text or its style only
 * stores the value and raises a version number; the work waits until Layout, CurrentFontSize,
 * PreferredSize or Draw needs a result. Those paths parse the text into runs if needed, then
 * rebuild a TextLayout when the size they depend on, the metrics or the version differs from the
 * last build. Drawing and measuring keep separate layouts, so a layout group can ask for the
 * preferred size without disturbing the text to be drawn.
 */
using System.Numerics;
using Keepwright.Engine.Rendering;

namespace Keepwright.Engine.Ui;

/// <summary>
/// Text in a rect: rich text (on by default), alignment, word wrap, and an auto size that shrinks the
/// font down to <see cref="MinFontSize"/> until the text fits. Sizes are in UI units.
/// </summary>
public sealed class Label : Graphic, ILayoutSource
{
    /// <summary>How text measures; the UI system sets it from the backend.</summary>
    public static IFontMetrics Metrics { get; set; } = FixedAdvanceFontMetrics.Instance;

    private string _text = string.Empty;
    private UiFont _font = UiFont.Regular;
    private float _fontSize = 36f, _minFontSize = 10f;
    private Alignment _alignment = Alignment.TopLeft;
    private bool _wrap = true, _autoSize, _rich = true;

    private readonly List<RichRun> _runs = new();
    private readonly TextLayout _layout = new();
    private readonly TextLayout _measure = new();
    private bool _parsed;
    /// <summary>
    /// The inputs of the last build of _layout; a mismatch in one of them triggers the next build.
    /// </summary>
    private (Vector2 Size, IFontMetrics? Metrics, int Version) _laidOut;
    private (float Width, IFontMetrics? Metrics, int Version) _measured;
    private Vector2 _preferred;
    /// <summary>
    /// Starts at 1 while the cached keys start at 0, so the first read builds even for a rect of
    /// zero size.
    /// </summary>
    private int _version = 1;
    private float _currentSize;

    public Label() => RaycastTarget = false;

    /// <summary>
    /// Equal text leaves the version alone, so writing the same string every frame costs no
    /// relayout. Only this setter and RichText clear _parsed, since the runs depend on nothing
    /// else.
    /// </summary>
    public string Text { get => _text; set { value ??= string.Empty; if (_text != value) { _text = value; _parsed = false; Touch(); } } }
    public UiFont Font { get => _font; set { if (_font != value) { _font = value ?? UiFont.Regular; Touch(); } } }
    public float FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = MathF.Max(0f, value); Touch(); } } }
    public float MinFontSize { get => _minFontSize; set { if (_minFontSize != value) { _minFontSize = MathF.Max(0f, value); Touch(); } } }
    public Alignment Alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; Touch(); } } }
    public bool WordWrap { get => _wrap; set { if (_wrap != value) { _wrap = value; Touch(); } } }
    public bool AutoSize { get => _autoSize; set { if (_autoSize != value) { _autoSize = value; Touch(); } } }
    /// <summary>Off: tags show as they stand.</summary>
    public bool RichText { get => _rich; set { if (_rich != value) { _rich = value; _parsed = false; Touch(); } } }
    /// <summary>The atlas inline sprites come from (null: the shared one).</summary>
    public SpriteAtlas? Atlas { get; set; }

    private void Touch() => _version++;

    /// <summary>The laid-out text for the current rect (rebuilt when something changed).</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return _layout;
        }
    }

    /// <summary>The font size used after auto size.</summary>
    public float CurrentFontSize
    {
        get
        {
            EnsureLayout();
            return _currentSize;
        }
    }

    /// <summary>Unwrapped width; height at the current width when wrapping.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            Parse();
            float width = RectTransform.Rect.Width;
            // Only the width is part of this key, because the rect's height has no influence on
            // the measured size.
            if (_measured.Width != width || _measured.Metrics != Metrics || _measured.Version != _version)
            {
                var aspect = SpriteAspect;
                // The first pass is unwrapped in a practically endless width and gives the natural
                // width. It uses the full font size, so auto size does not affect the preferred
                // size.
                _measure.Build(_text, _runs, _font, _fontSize, 1f, Metrics, new Rect(0, 0, float.MaxValue / 4, 0), false, Alignment.TopLeft, aspect);
                float w = _measure.Width, h = _measure.Height;
                if (_wrap)
                {
                    _measure.Build(_text, _runs, _font, _fontSize, 1f, Metrics, new Rect(0, 0, width, 0), true, Alignment.TopLeft, aspect);
                    h = _measure.Height;
                }
                _preferred = new Vector2(w, h);
                _measured = (width, Metrics, _version);
            }
            return _preferred;
        }
    }

    private Func<string, float>? _aspect;
    private SpriteAtlas? _aspectAtlas;

    // made once per atlas, so a relayout (a counting label) allocates nothing for it
    private Func<string, float> SpriteAspect
    {
        get
        {
            var atlas = Atlas ?? SpriteAtlas.Shared;
            // The delegate captures one atlas, so it is remade when Atlas or the shared atlas has
            // changed.
            if (_aspect == null || _aspectAtlas != atlas)
            {
                _aspectAtlas = atlas;
                _aspect = name =>
                {
                    var s = atlas.Get(name);
                    // The cast keeps the division in floating point: 48 by 32 gives 1.5.
                    return s.Width / (float)s.Height;
                };
            }
            return _aspect;
        }
    }

    private void Parse()
    {
        if (_parsed) return;
        // The full name is needed because the RichText property hides the class of the same name
        // here.
        Keepwright.Engine.Ui.RichText.Parse(_text, _runs, _rich);
        _parsed = true;
    }

    private void EnsureLayout()
    {
        Parse();
        var rect = RectTransform.Rect;
        if (_laidOut.Size == rect.Size && _laidOut.Metrics == Metrics && _laidOut.Version == _version) return;
        var aspect = SpriteAspect;
        float size = _fontSize;
        _layout.Build(_text, _runs, _font, _fontSize, 1f, Metrics, rect, _wrap, _alignment, aspect);
        // Auto size only shrinks: text that fits at the full font size keeps it, and a minimum at
        // or above the font size turns the search off.
        if (_autoSize && !Fits(rect) && _fontSize > _minFontSize && _fontSize > 0)
        {
            // the largest size that fits, to a tenth of a unit; the minimum when nothing fits
            float lo = MathF.Min(_minFontSize, _fontSize), hi = _fontSize;
            // Halves the range until it is at most 0.1 wide. With sizes 10 to 36 the first try is
            // 23, a scale of about 0.64, and nine tries narrow the range to about 0.05. lo is
            // either the minimum or a size that fitted.
            while (hi - lo > 0.1f)
            {
                float mid = (lo + hi) * 0.5f;
                _layout.Build(_text, _runs, _font, _fontSize, mid / _fontSize, Metrics, rect, _wrap, _alignment, aspect);
                if (Fits(rect)) lo = mid; else hi = mid;
            }
            size = lo;
            // The last try may have been a size that did not fit, so the layout is built once more
            // at the chosen size.
            _layout.Build(_text, _runs, _font, _fontSize, size / _fontSize, Metrics, rect, _wrap, _alignment, aspect);
        }
        _currentSize = size;
        _laidOut = (rect.Size, Metrics, _version);
    }

    /// <summary>
    /// Judges whatever _layout holds, so it must follow a Build. The 0.01 slack keeps float
    /// rounding from rejecting text that just fits.
    /// </summary>
    private bool Fits(Rect rect) => _layout.Height <= rect.Height + 0.01f && _layout.Width <= rect.Width + 0.01f;

    protected internal override void Draw(in UiView view, float groupAlpha)
    {
        if (_text.Length == 0) return;
        var own = DrawColor(groupAlpha);
        if (own.A <= 0f) return;
        EnsureLayout();
        var m = RectTransform.WorldMatrix;
        // the world scale along the text's up direction sizes the glyphs
        var up = new Vector2(m.M21, m.M22);
        var right = new Vector2(m.M11, m.M12);
        // An up vector of length 2 and a view scale of 1.5 give 3, so an item of size 20 is drawn
        // at 60 pixels.
        float scale = up.Length() * view.Scale;
        float rotation = MathF.Atan2(right.Y, right.X) * 180f / MathF.PI;
        // Normalizing a zero vector would give NaN, so a label scaled to nothing falls back to the
        // x axis.
        var dir = right.LengthSquared() > 0 ? Vector2.Normalize(right) : Vector2.UnitX;
        var atlas = Atlas ?? SpriteAtlas.Shared;
        Span<Vector2> q = stackalloc Vector2[4];
        foreach (var item in _layout.Items)
        {
            if (item.Kind == RichRunKind.Sprite)
            {
                var sprite = atlas.Get(item.Sprite);
                atlas.Upload(view.Backend);
                var r = item.SpriteRect;
                Quad(view, m, r, q);
                // inline sprites are not tinted; they fade with the label
                view.Backend.DrawSprite(sprite, new Rect(0, 0, 1, 1), q[0], q[1], q[2], q[3], Color.White.WithAlpha(own.A));
                continue;
            }
            // Each item carries its own X, so skipping a blank one does not shift the others.
            if (item.Text == null || string.IsNullOrWhiteSpace(item.Text)) continue;
            // A color tag replaces the label's color but still fades with it: tag alpha 0.5 and
            // label alpha 0.5 give 0.25.
            Color c = item.Color is { } tag ? tag.WithAlpha(tag.A * own.A) : own;
            var origin = view.ToScreen(RectTransform.Apply(m, item.X, item.Baseline));
            float px = item.Size * scale;
            view.Backend.DrawText(item.Font, item.Text, origin, px, rotation, c);
            // Bold is imitated by a second copy shifted along the text direction, by at least one
            // pixel so that it shows at small sizes.
            if (item.Font.SyntheticBold)
                view.Backend.DrawText(item.Font, item.Text, origin + dir * MathF.Max(1f, px * UiFont.BOLD_OFFSET), px, rotation, c);
        }
    }
}
