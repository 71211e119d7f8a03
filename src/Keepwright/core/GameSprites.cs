using System.Numerics;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Rendering;

namespace Keepwright.Core;

/// <summary>
/// The catalogue's pictures drawn in code (<see cref="GameArt"/>), the inline text icons also under their bare
/// names for sprite tags. A name the art does not know gets its family's stand-in, a flat tile in the family's
/// colour with the key's initials, which the atlas records as a fallback. Real art can replace an entry by
/// defining the same name.
/// </summary>
public static class GameSprites
{
    public const int ICON_SIZE = 64;
    public const int PICTURE_SIZE = 128;

    /// <summary>The pictures that texts show inline as &lt;sprite name=X&gt;.</summary>
    /// <summary>The inline pictures the catalogue also lists as icons; <see cref="GameArt.INLINE_NAMES"/> holds them all.</summary>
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
        if (GameArt.Define(atlas, name)) return true;
        var slash = name.IndexOf('/');
        var family = slash > 0 ? name[..slash] : string.Empty;
        var key = slash > 0 ? name[(slash + 1)..] : name;
        var size = family == "icons" ? ICON_SIZE : PICTURE_SIZE;
        var color = FamilyColors.TryGetValue(family, out var c) ? c : new Color(0.5f, 0.5f, 0.5f);
        atlas.Define(name, size, size, img => PaintTile(img, color, Initials(key)), fallback: true);
        return true;
    }

    /// <summary>Defines the inline tags under their bare names.</summary>
    public static void DefineInlineTags(SpriteAtlas atlas)
    {
        foreach (var tag in GameArt.INLINE_NAMES)
            if (!atlas.Contains(tag)) GameArt.Define(atlas, tag);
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
        ['_'] = "000000000000111", ['/'] = "001001010100100", ['.'] = "000000000000010", ['-'] = "000000111000000",
    };

    /// <summary>Text in capitals with its upper-left corner at (x, top), each font pixel <paramref name="cell"/> wide.</summary>
    public static void DrawAt(PixelImage img, string text, int x, int top, int cell, Color color)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(text[i]), out var rows)) continue;
            for (var row = 0; row < 5; row++)
            for (var col = 0; col < 3; col++)
            {
                if (rows[row * 3 + col] != '1') continue;
                img.FillRect(new Rect(x + (i * 4 + col) * cell, top - (row + 1) * cell, cell, cell), color);
            }
        }
    }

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
