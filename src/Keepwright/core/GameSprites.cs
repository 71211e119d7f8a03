using System.Numerics;
using Keepwright.Engine;
using Keepwright.Engine.Rendering;

namespace Keepwright.Core;

/// <summary>
/// The catalogue's pictures drawn in code. The inline text icons have real drawings (also under their bare
/// names, for sprite tags); a name without a drawing yet gets its family's placeholder: a flat tile in the
/// family's colour with the key's initials. Real art can replace an entry by defining the same name.
/// </summary>
public static class GameSprites
{
    public const int ICON_SIZE = 64;
    public const int PICTURE_SIZE = 128;

    /// <summary>The pictures that texts show inline as &lt;sprite name=X&gt;.</summary>
    public static readonly string[] INLINE_TAGS = { "Soft", "Hard", "Potion", "Stopwatch", "Arrow", "CardBuildings" };

    private static readonly Dictionary<string, Color> FamilyColors = new()
    {
        ["icons"] = new Color(0.30f, 0.55f, 0.85f),
        ["characters"] = new Color(0.80f, 0.45f, 0.35f),
        ["buildings"] = new Color(0.45f, 0.65f, 0.35f),
        ["sprites"] = new Color(0.60f, 0.45f, 0.75f),
    };

    /// <summary>Makes sure the atlas draws <paramref name="name"/> ("family/key"); true when it had to be added.</summary>
    public static bool Ensure(SpriteAtlas atlas, string name)
    {
        if (string.IsNullOrEmpty(name) || name == SpriteAtlas.PLACEHOLDER_NAME || atlas.Contains(name)) return false;
        var slash = name.IndexOf('/');
        var family = slash > 0 ? name[..slash] : string.Empty;
        var key = slash > 0 ? name[(slash + 1)..] : name;
        if (TryIconPainter(key, out var paint))
        {
            atlas.Define(name, ICON_SIZE, ICON_SIZE, paint);
            return true;
        }
        var size = family == "icons" ? ICON_SIZE : PICTURE_SIZE;
        var color = FamilyColors.TryGetValue(family, out var c) ? c : new Color(0.5f, 0.5f, 0.5f);
        atlas.Define(name, size, size, img => PaintTile(img, color, Initials(key)));
        return true;
    }

    /// <summary>Defines the inline tags under their bare names.</summary>
    public static void DefineInlineTags(SpriteAtlas atlas)
    {
        foreach (var tag in INLINE_TAGS)
        {
            if (!atlas.Contains(tag) && TryIconPainter(tag, out var paint)) atlas.Define(tag, ICON_SIZE, ICON_SIZE, paint);
        }
    }

    /// <summary>Up to two letters or digits: the capitals of the key (IconBoss3 gives IB3 cut to IB), else its first characters.</summary>
    internal static string Initials(string key)
    {
        var picked = new List<char>();
        for (var i = 0; i < key.Length && picked.Count < 2; i++)
        {
            var ch = key[i];
            if (char.IsUpper(ch) || (char.IsDigit(ch) && (i == 0 || !char.IsDigit(key[i - 1])))) picked.Add(ch);
        }
        if (picked.Count == 0)
            picked.AddRange(key.Where(char.IsLetterOrDigit).Take(2).Select(char.ToUpperInvariant));
        return new string(picked.ToArray()).ToUpperInvariant();
    }

    private static bool TryIconPainter(string key, out Action<PixelImage> paint)
    {
        paint = key switch
        {
            "Soft" => PaintCoin,
            "Hard" => PaintGem,
            "Potion" => PaintPotion,
            "Stopwatch" => PaintStopwatch,
            "Arrow" => PaintArrow,
            "CardBuildings" => PaintCard,
            _ => null!,
        };
        return paint != null;
    }

    private static void PaintCoin(PixelImage img)
    {
        var c = new Vector2(32, 32);
        img.FillCircle(c, 28, new Color(0.95f, 0.75f, 0.15f));
        img.StrokeCircle(c, 28, new Color(0.70f, 0.50f, 0.05f), 3);
        img.FillCircle(c, 16, new Color(1f, 0.85f, 0.35f));
    }

    private static void PaintGem(PixelImage img)
    {
        ReadOnlySpan<Vector2> gem = stackalloc Vector2[] { new(32, 4), new(60, 36), new(48, 56), new(16, 56), new(4, 36) };
        img.FillPolygon(gem, new Color(0.25f, 0.75f, 0.95f));
        img.StrokePolygon(gem, new Color(0.10f, 0.40f, 0.65f), 3);
        img.Line(new Vector2(4, 36), new Vector2(60, 36), new Color(0.60f, 0.90f, 1f), 2);
    }

    private static void PaintPotion(PixelImage img)
    {
        img.FillCircle(new Vector2(32, 24), 20, new Color(0.75f, 0.25f, 0.80f));
        img.FillRect(new Rect(26, 38, 12, 16), new Color(0.85f, 0.85f, 0.90f), 2);
        img.FillRect(new Rect(23, 52, 18, 6), new Color(0.55f, 0.35f, 0.20f), 2);
        img.FillCircle(new Vector2(25, 28), 5, new Color(0.95f, 0.70f, 1f));
    }

    private static void PaintStopwatch(PixelImage img)
    {
        var c = new Vector2(32, 28);
        img.FillCircle(c, 24, new Color(0.95f, 0.95f, 0.95f));
        img.StrokeCircle(c, 24, new Color(0.25f, 0.30f, 0.35f), 4);
        img.FillRect(new Rect(27, 52, 10, 8), new Color(0.25f, 0.30f, 0.35f), 2);
        img.Line(c, new Vector2(32, 44), new Color(0.85f, 0.20f, 0.20f), 3);
        img.Line(c, new Vector2(44, 28), new Color(0.25f, 0.30f, 0.35f), 3);
    }

    private static void PaintArrow(PixelImage img)
    {
        ReadOnlySpan<Vector2> arrow = stackalloc Vector2[] { new(6, 24), new(36, 24), new(36, 10), new(60, 32), new(36, 54), new(36, 40), new(6, 40) };
        img.FillPolygon(arrow, new Color(0.35f, 0.80f, 0.30f));
        img.StrokePolygon(arrow, new Color(0.15f, 0.50f, 0.15f), 2);
    }

    private static void PaintCard(PixelImage img)
    {
        img.FillRect(new Rect(12, 4, 40, 56), new Color(0.95f, 0.90f, 0.75f), 6);
        img.StrokeRect(new Rect(12, 4, 40, 56), new Color(0.55f, 0.40f, 0.20f), 3, 6);
        ReadOnlySpan<Vector2> roof = stackalloc Vector2[] { new(20, 34), new(32, 48), new(44, 34) };
        img.FillPolygon(roof, new Color(0.80f, 0.30f, 0.25f));
        img.FillRect(new Rect(23, 14, 18, 20), new Color(0.60f, 0.45f, 0.30f));
    }

    private static void PaintTile(PixelImage img, Color color, string initials)
    {
        var r = new Rect(2, 2, img.Width - 4, img.Height - 4);
        img.FillRect(r, color, img.Width / 8f);
        img.StrokeRect(r, new Color(color.R * 0.6f, color.G * 0.6f, color.B * 0.6f), 2, img.Width / 8f);
        PixelFont.Draw(img, initials, Color.White);
    }
}

/// <summary>A 3x5 block font for the placeholder tiles' initials.</summary>
internal static class PixelFont
{
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['A'] = "010101111101101", ['B'] = "110101110101110", ['C'] = "011100100100011", ['D'] = "110101101101110",
        ['E'] = "111100110100111", ['F'] = "111100110100100", ['G'] = "011100101101011", ['H'] = "101101111101101",
        ['I'] = "111010010010111", ['J'] = "001001001101010", ['K'] = "101101110101101", ['L'] = "100100100100111",
        ['M'] = "101111111101101", ['N'] = "110101101101101", ['O'] = "010101101101010", ['P'] = "110101110100100",
        ['Q'] = "010101101110011", ['R'] = "110101110101101", ['S'] = "011100010001110", ['T'] = "111010010010010",
        ['U'] = "101101101101111", ['V'] = "101101101101010", ['W'] = "101101111111101", ['X'] = "101101010101101",
        ['Y'] = "101101010010010", ['Z'] = "111001010100111", ['0'] = "111101101101111", ['1'] = "010110010010111",
        ['2'] = "110001010100111", ['3'] = "110001010001110", ['4'] = "101101111001001", ['5'] = "111100110001110",
        ['6'] = "011100111101111", ['7'] = "111001010010010", ['8'] = "111101111101111", ['9'] = "111101111001110",
    };

    public static void Draw(PixelImage img, string text, Color color)
    {
        if (text.Length == 0) return;
        var cell = Math.Max(1, img.Width / (4 * text.Length + 4));
        var width = (4 * text.Length - 1) * cell;
        var x0 = (img.Width - width) / 2;
        var top = (img.Height + 5 * cell) / 2;
        for (var i = 0; i < text.Length; i++)
        {
            if (!Glyphs.TryGetValue(text[i], out var rows)) continue;
            for (var row = 0; row < 5; row++)
            for (var col = 0; col < 3; col++)
            {
                if (rows[row * 3 + col] != '1') continue;
                img.FillRect(new Rect(x0 + (i * 4 + col) * cell, top - (row + 1) * cell, cell, cell), color);
            }
        }
    }
}
