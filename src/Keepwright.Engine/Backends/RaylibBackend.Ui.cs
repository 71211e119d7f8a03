/*
 * Draws text and loose triangles, and measures fonts. DrawText finds the font's face, picks and if
 * need be loads the band for the size, and queues the string; Flush later draws it through
 * EmitText. DrawTriangles flushes the queue and draws at once. RaylibFontMetrics uses the same
 * Face and Band, so measuring and drawing agree on the font. Faces are cached by file name until
 * OnWindowClosing, and one that is missing or fails to load turns to raylib's default font.
 */
using System.Numerics;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Ui;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Keepwright.Engine.Backends;

/// <summary>Fonts: each face is loaded at a few pixel sizes with an explicit codepoint list; text draws from the band nearest above.</summary>
public sealed partial class RaylibBackend
{
    /// <summary>Pixel sizes each face is loaded at; the largest also serves the metrics.</summary>
    internal static readonly int[] FONT_BANDS = { 16, 32, 64, 128 };

    /// <summary>ASCII, Latin-1, Cyrillic with Ё/ё, general punctuation, №, arrows and a few signs the game writes.</summary>
    internal static readonly int[] CODEPOINTS = BuildCodepoints();

    private readonly Dictionary<string, FontFace> _faces = new();
    /// <summary>
    /// Codepoints already warned about, shared by all fonts, so text drawn every frame does not
    /// fill the log.
    /// </summary>
    private readonly HashSet<int> _missingReported = new();
    private RaylibFontMetrics? _fontMetrics;

    /// <summary>Where fonts are looked for first; null: the assets folder beside the program, then above the working folder.</summary>
    public static string? AssetsRoot { get; set; }

    public IFontMetrics FontMetrics => _fontMetrics ??= new RaylibFontMetrics(this);

    /// <summary>
    /// A font file's state: Loaded marks the bands already tried, and IsDefault overrides them all.
    /// The ratios are per pixel of font size and hold these defaults until the file's metrics are
    /// read.
    /// </summary>
    private sealed class FontFace
    {
        public readonly RlFont[] Bands = new RlFont[FONT_BANDS.Length];
        public readonly bool[] Loaded = new bool[FONT_BANDS.Length];
        public bool IsDefault;
        public float AscentRatio = 0.8f;
        public float LineRatio = 1.2f;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        // Both ends are included.
        void Range(int a, int b) { for (int c = a; c <= b; c++) list.Add(c); }
        Range(0x20, 0x7E);
        Range(0xA0, 0xFF);        // Latin-1, × included
        Range(0x400, 0x45F);      // Cyrillic with Ё and ё
        Range(0x2010, 0x2027);    // dashes, quotes, bullet, ellipsis
        Range(0x2030, 0x203A);
        list.Add(0x20BD);         // rouble sign
        list.Add(0x2116);         // №
        Range(0x2190, 0x2199);    // arrows
        list.Add(0x25B6);
        list.Add(0x25B8);         // ▸
        list.Add(0x25C0);
        list.Add(0x25C2);
        list.Add(0x2713);
        return list.ToArray();
    }

    /// <summary>
    /// Must stay below CODEPOINTS: static fields are initialised in textual order, and this one
    /// copies that array.
    /// </summary>
    private static readonly HashSet<int> CODEPOINT_SET = new(CODEPOINTS);

    /// <summary>
    /// The first existing file wins: AssetsRoot, then the program's assets folder, then an assets
    /// folder in the working folder and each of its parents up to the root. Null when none has it.
    /// </summary>
    internal static string? ResolveAsset(string relative)
    {
        var candidates = new List<string>();
        if (AssetsRoot != null) candidates.Add(Path.Combine(AssetsRoot, relative));
        candidates.Add(Path.Combine(AppContext.BaseDirectory, "assets", relative));
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            candidates.Add(Path.Combine(dir.FullName, "assets", relative));
        foreach (var c in candidates)
            if (File.Exists(c)) return c;
        return null;
    }

    /// <summary>
    /// Reads only the metrics, so it works without a window; glyphs are loaded later by Band. The
    /// face is cached before the file is looked for, so a missing font is logged once and not
    /// searched for on each draw.
    /// </summary>
    private FontFace Face(UiFont font)
    {
        if (_faces.TryGetValue(font.File, out var face)) return face;
        face = new FontFace();
        _faces[font.File] = face;
        var path = ResolveAsset(font.File);
        if (path == null)
        {
            Log.Error($"Font '{font.File}' not found: the default font is used");
            face.IsDefault = true;
            return face;
        }
        // Unreadable metrics do not rule the font out: after an exception, or with an em of zero
        // or less, the ratios stay at 0.8 and 1.2 and the file is still used for glyphs.
        try
        {
            var (ascent, descent, gap) = ReadVerticalMetrics(File.ReadAllBytes(path));
            // The descent is normally negative, so this adds the two. Ascent 1600, descent -400
            // and gap 200 give an em of 2000, an ascent ratio of 0.8 and a line ratio of 1.1.
            float em = ascent - descent;
            if (em > 0)
            {
                face.AscentRatio = ascent / em;
                face.LineRatio = (em + gap) / em;
            }
        }
        catch (Exception e)
        {
            Log.Warning($"Font '{path}': could not read its metrics ({e.Message})");
        }
        face.Bands[0] = default;
        _facePaths[font.File] = path;
        return face;
    }

    private readonly Dictionary<string, string> _facePaths = new();

    /// <summary>
    /// Loads a band on first use, which needs the window's GL context; without a window the answer
    /// is the default font and nothing is marked as loaded. One band that fails turns the whole
    /// face to the default font, for every size.
    /// </summary>
    private RlFont Band(UiFont font, FontFace face, int band)
    {
        if (face.IsDefault || !HasWindow) return Raylib.GetFontDefault();
        if (face.Loaded[band]) return face.Bands[band];
        face.Loaded[band] = true;
        var f = Raylib.LoadFontEx(_facePaths[font.File], FONT_BANDS[band], CODEPOINTS, CODEPOINTS.Length);
        if (!Raylib.IsFontValid(f))
        {
            Log.Error($"Font '{font.File}' could not be loaded at {FONT_BANDS[band]} px: the default font is used");
            face.IsDefault = true;
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        face.Bands[band] = f;
        return f;
    }

    /// <summary>
    /// Picks the smallest band not below the size, so glyphs are scaled down rather than up: 20
    /// uses 32, and 32 uses 32 itself. Above 128 the largest band is stretched.
    /// </summary>
    private static int BandFor(float pixelSize)
    {
        for (int i = 0; i < FONT_BANDS.Length; i++)
            if (FONT_BANDS[i] >= pixelSize) return i;
        return FONT_BANDS.Length - 1;
    }

    public void DrawText(UiFont font, string text, Vector2 baseline, float pixelSize, float rotation, Color color)
    {
        if (!HasWindow || string.IsNullOrEmpty(text) || pixelSize <= 0.5f) return;
        // Control characters below 0x20 are left out of the warning.
        foreach (var r in text.EnumerateRunes())
            if (!CODEPOINT_SET.Contains(r.Value) && r.Value >= 0x20 && _missingReported.Add(r.Value))
                Log.Warning($"The character U+{r.Value:X4} is not in the loaded font set: it shows as '?'");
        var face = Face(font);
        var rl = Band(font, face, BandFor(pixelSize));
        // Band may just have turned the face to the default font, so IsDefault is read only after
        // that call.
        float ascent = face.IsDefault ? pixelSize * 0.8f : pixelSize * face.AscentRatio;
        QueueText(font, rl, text, baseline, ascent, pixelSize, rotation, color);
    }

    /// <summary>
    /// The origin lies one ascent below the top of the line, which puts the baseline's start at pos
    /// and makes the text turn about it. The angle is negated because raylib turns clockwise.
    /// Spacing is 0, so the width matches the sum of the advances.
    /// </summary>
    private static void EmitText(in RlFont rl, string text, Vector2 pos, float ascent, float pixelSize, float rotation, Color color) =>
        Raylib.DrawTextPro(rl, text, pos, new Vector2(0, ascent), -rotation, pixelSize, 0f, ToRl(color));

    /// <summary>
    /// Takes three points per triangle and ignores a remainder: 7 points draw 2 triangles. With a
    /// usable texture, uvs needs an entry for each point drawn; without one, uvs is not read and
    /// the tint fills the shape.
    /// </summary>
    public void DrawTriangles(Sprite? sprite, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint)
    {
        // rare (radial fills): drawn in place, after everything queued before it
        Flush();
        var c = ToRl(tint);
        bool textured = sprite != null && sprite.Texture.IsValid && _textures.ContainsKey(sprite.Texture.Value);
        Texture2D tex = textured ? _textures[sprite!.Texture.Value] : default;
        if (textured) Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 2 < points.Length; i += 3)
        {
            // counter-clockwise in y up turns clockwise after the flip; culling is off, so either works
            for (int k = 0; k < 3; k++)
            {
                if (textured)
                {
                    // A rectangle of no size carries a single point through the sprite's mapping;
                    // dividing by the texture's size then gives the 0 to 1 range the GL samples
                    // in.
                    var src = SpriteUv.ToTexture(sprite!, new Rect(uvs[i + k].X, uvs[i + k].Y, 0, 0));
                    // rlgl gives each vertex the coordinate set last, so this has to come before
                    // Vertex.
                    Rlgl.TexCoord2f(src.X / tex.Width, src.Y / tex.Height);
                }
                Vertex(points[i + k]);
            }
        }
        Rlgl.End();
        if (textured) Rlgl.SetTexture(0);
    }

    /// <summary>
    /// CloseWindow calls this before raylib closes the window, while the GL context can still free
    /// the fonts. The default font belongs to raylib and is not unloaded here. With the tables
    /// cleared, a window opened later loads its faces afresh.
    /// </summary>
    partial void OnWindowClosing()
    {
        foreach (var face in _faces.Values)
            for (int i = 0; i < face.Bands.Length; i++)
                if (face.Loaded[i] && !face.IsDefault && face.Bands[i].Texture.Id != 0) Raylib.UnloadFont(face.Bands[i]);
        _faces.Clear();
        _facePaths.Clear();
    }

    /// <summary>Ascender, descender and line gap of the 'hhea' table, in font units.</summary>
    internal static (float Ascent, float Descent, float Gap) ReadVerticalMetrics(byte[] ttf)
    {
        // Font files store numbers high byte first. S16 keeps the sign: the bytes FE 70 read as
        // -400.
        static int U16(byte[] b, int o) => (b[o] << 8) | b[o + 1];
        static short S16(byte[] b, int o) => (short)((b[o] << 8) | b[o + 1]);
        static int U32(byte[] b, int o) => (b[o] << 24) | (b[o + 1] << 16) | (b[o + 2] << 8) | b[o + 3];
        int tables = U16(ttf, 4);
        for (int i = 0; i < tables; i++)
        {
            // The table directory starts at byte 12 with 16 bytes a record: the tag comes first
            // and the table's offset at byte 8. A truncated file fails on an array index, which
            // Face catches like the exception below.
            int rec = 12 + i * 16;
            if (ttf[rec] == 'h' && ttf[rec + 1] == 'h' && ttf[rec + 2] == 'e' && ttf[rec + 3] == 'a')
            {
                int off = U32(ttf, rec + 8);
                return (S16(ttf, off + 4), S16(ttf, off + 6), S16(ttf, off + 8));
            }
        }
        throw new InvalidDataException("no hhea table");
    }

    /// <summary>Advances as raylib lays glyphs out (advance, else the glyph's width), scaled linearly.</summary>
    private sealed class RaylibFontMetrics : IFontMetrics
    {
        private readonly RaylibBackend _backend;
        /// <summary>
        /// Advance per pixel of font size, by file and codepoint, so one measurement serves every
        /// size.
        /// </summary>
        private readonly Dictionary<(string, int), float> _advances = new();

        public RaylibFontMetrics(RaylibBackend backend) => _backend = backend;

        public float Advance(UiFont font, int codepoint, float size)
        {
            if (!_advances.TryGetValue((font.File, codepoint), out var perPixel))
            {
                var face = _backend.Face(font);
                // A guess of half the size, returned without caching, so the real advance is
                // measured once there is a window.
                if (!_backend.HasWindow) return size * 0.5f;
                int band = FONT_BANDS.Length - 1;
                var rl = _backend.Band(font, face, band);
                // The default font has its own base size, so its advances are divided by that and
                // not by the band's.
                float bandSize = face.IsDefault ? rl.BaseSize : FONT_BANDS[band];
                int idx = Raylib.GetGlyphIndex(rl, codepoint);
                var info = Raylib.GetGlyphInfo(rl, codepoint);
                float adv = info.AdvanceX;
                if (adv == 0)
                    unsafe { adv = rl.Recs[idx].Width; }
                // An advance of 64 in the 128 band is stored as 0.5, so at size 20 the glyph takes
                // 10 pixels.
                perPixel = bandSize > 0 ? adv / bandSize : 0.5f;
                _advances[(font.File, codepoint)] = perPixel;
            }
            return perPixel * size;
        }

        public float Ascent(UiFont font, float size) => size * _backend.Face(font).AscentRatio;
        public float LineHeight(UiFont font, float size) => size * _backend.Face(font).LineRatio;
    }
}
