/*
 * Defines the fixed colours for the drawings and the HSL maths that derives their lighter and
 * darker steps. Each PaletteColor parses its hex text once and asks ArtPalette.ShiftLightness for
 * both steps, which goes through ToHsl, a clamped change of lightness and FromHsl. ArtPalette
 * builds its colours as static fields, groups some into arrays and gathers them in All, from which
 * AllSteps draws base, light and dark. Declaration order matters, because the arrays read fields
 * that must already be set.
 */
using Keepwright.Engine;

namespace Keepwright.Core.Art;

/// <summary>A named colour of the palette with its two steps: Light (+18 % lightness) and Dark (−22 %).</summary>
public sealed class PaletteColor
{
    public PaletteColor(string name, string hex)
    {
        // Nearly all callers are static fields of ArtPalette, so one bad hex text there makes the
        // whole class fail on first use, not just that colour.
        if (!Color.TryParseHex(hex, out var c)) throw new ArgumentException($"bad colour {hex}", nameof(hex));
        Name = name;
        Base = c;
        // Runs while ArtPalette's own static fields are still being filled, so ShiftLightness and
        // the methods it calls must not read any of them. The amounts are added to lightness, not
        // multiplied: 0.5 gives 0.68 and 0.28.
        Light = ArtPalette.ShiftLightness(c, 0.18f);
        Dark = ArtPalette.ShiftLightness(c, -0.22f);
    }

    public string Name { get; }
    public Color Base { get; }
    public Color Light { get; }
    public Color Dark { get; }

    /// <summary>
    /// Replaces the alpha of the base colour rather than scaling it.
    /// </summary>
    public Color WithAlpha(float a) => new(Base.R, Base.G, Base.B, a);
    public override string ToString() => Name;
}

/// <summary>Every colour the drawings use (plus alpha): flat, friendly and saturated, never neon.</summary>
public static class ArtPalette
{
    public static readonly PaletteColor Ink = new("Ink", "#2B2233");
    public static readonly PaletteColor Paper = new("Paper", "#F4E9D2");
    public static readonly PaletteColor GrassLight = new("GrassLight", "#8CC65A");
    public static readonly PaletteColor GrassDark = new("GrassDark", "#4E8F3A");
    public static readonly PaletteColor Soil = new("Soil", "#A5774B");
    public static readonly PaletteColor Stone = new("Stone", "#A3A2A8");
    public static readonly PaletteColor WoodLight = new("WoodLight", "#C98F55");
    public static readonly PaletteColor WoodDark = new("WoodDark", "#8A5533");
    public static readonly PaletteColor RoofRed = new("RoofRed", "#CC4B3C");
    public static readonly PaletteColor RoofBlue = new("RoofBlue", "#3F73C4");
    public static readonly PaletteColor RoofGreen = new("RoofGreen", "#3E9A5E");
    public static readonly PaletteColor RoofSlate = new("RoofSlate", "#5D6679");
    public static readonly PaletteColor Gold = new("Gold", "#F2AE2E");
    public static readonly PaletteColor PotionViolet = new("PotionViolet", "#9B4FD0");
    public static readonly PaletteColor GemCyan = new("GemCyan", "#3CC5E0");
    public static readonly PaletteColor EnergyYellow = new("EnergyYellow", "#FFE53B");
    public static readonly PaletteColor Bone = new("Bone", "#E6E1D6");
    public static readonly PaletteColor Skin1 = new("Skin1", "#F7D2B4");
    public static readonly PaletteColor Skin2 = new("Skin2", "#E3AE84");
    public static readonly PaletteColor Skin3 = new("Skin3", "#B97D55");
    public static readonly PaletteColor Skin4 = new("Skin4", "#7E5137");
    public static readonly PaletteColor ClothRed = new("ClothRed", "#C7423F");
    public static readonly PaletteColor ClothBlue = new("ClothBlue", "#3C6FB0");
    public static readonly PaletteColor ClothGreen = new("ClothGreen", "#4F9A48");
    public static readonly PaletteColor ClothPurple = new("ClothPurple", "#7E4DA8");
    public static readonly PaletteColor ClothOrange = new("ClothOrange", "#E08A34");
    public static readonly PaletteColor ClothTeal = new("ClothTeal", "#2F9C99");
    public static readonly PaletteColor Water = new("Water", "#4FA6DA");
    public static readonly PaletteColor Sky = new("Sky", "#A7D8F2");
    public static readonly PaletteColor Shadow = new("Shadow", "#4A4155");
    public static readonly PaletteColor Danger = new("Danger", "#E02D2D");
    public static readonly PaletteColor Success = new("Success", "#30AB54");

    /// <summary>Per act 1..10: the ground and the foliage tint (spring meadow ... royal gardens).</summary>
    public static readonly (PaletteColor Ground, PaletteColor Foliage)[] Acts =
    {
        (new("Act1Ground", "#9BD064"), new("Act1Foliage", "#4FA347")),
        (new("Act2Ground", "#C4CF62"), new("Act2Foliage", "#5E9A34")),
        (new("Act3Ground", "#C9A45C"), new("Act3Foliage", "#D0702E")),
        (new("Act4Ground", "#E4EEF3"), new("Act4Foliage", "#3F7A66")),
        (new("Act5Ground", "#E6C27D"), new("Act5Foliage", "#7EA046")),
        (new("Act6Ground", "#7E9A5A"), new("Act6Foliage", "#4D6E3B")),
        (new("Act7Ground", "#93B06A"), new("Act7Foliage", "#5C7F4B")),
        (new("Act8Ground", "#E9D9A6"), new("Act8Foliage", "#4C9F6A")),
        (new("Act9Ground", "#A6A29B"), new("Act9Foliage", "#4A7552")),
        (new("Act10Ground", "#8FCB6E"), new("Act10Foliage", "#3D8C4D")),
    };

    /// <summary>
    /// Must stay below the colours it lists; static fields are set in textual order, and an earlier
    /// array would hold nulls. The same goes for Cloths.
    /// </summary>
    public static readonly PaletteColor[] Skins = { Skin1, Skin2, Skin3, Skin4 };
    public static readonly PaletteColor[] Cloths = { ClothRed, ClothBlue, ClothGreen, ClothPurple, ClothOrange, ClothTeal };

    /// <summary>The ground and foliage of a location id: an act 1..10, anything else (an event) takes the spring meadow.</summary>
    public static (PaletteColor Ground, PaletteColor Foliage) ForLocation(int id) => id >= 1 && id <= Acts.Length ? Acts[id - 1] : Acts[0];

    /// <summary>
    /// Filled on the first read of All and kept. The named colours are listed there by hand, so a
    /// new field must be added to that list too, while a new act is picked up from Acts. The 32
    /// named colours and 20 act colours make 52, and AllSteps yields 156.
    /// </summary>
    private static PaletteColor[]? _all;
    /// <summary>Every named colour.</summary>
    public static IReadOnlyList<PaletteColor> All => _all ??= new[]
    {
        Ink, Paper, GrassLight, GrassDark, Soil, Stone, WoodLight, WoodDark, RoofRed, RoofBlue, RoofGreen, RoofSlate,
        Gold, PotionViolet, GemCyan, EnergyYellow, Bone, Skin1, Skin2, Skin3, Skin4, ClothRed, ClothBlue, ClothGreen,
        ClothPurple, ClothOrange, ClothTeal, Water, Sky, Shadow, Danger, Success,
    }.Concat(Acts.SelectMany(a => new[] { a.Ground, a.Foliage })).ToArray();

    /// <summary>Every colour a drawing may contain: each named colour and its two steps.</summary>
    public static IEnumerable<Color> AllSteps => All.SelectMany(c => new[] { c.Base, c.Light, c.Dark });

    /// <summary>The colour with its HSL lightness moved by <paramref name="amount"/> (−1..1), hue and saturation kept.</summary>
    public static Color ShiftLightness(Color c, float amount)
    {
        ToHsl(c, out float h, out float s, out float l);
        // The clamp keeps a step off pure black and white. Paper has lightness of about 0.89, so
        // its Light stops at 0.97 rather than 1.07; Ink, at about 0.17, has its Dark held at 0.04.
        return FromHsl(h, s, Math.Clamp(l + amount, 0.04f, 0.97f), c.A);
    }

    /// <summary>
    /// Expects channels in 0..1 and returns all three values in 0..1, with hue as a fraction of a
    /// full turn, not degrees. (1, 0.5, 0) gives h 1/12, s 1 and l 0.5.
    /// </summary>
    public static void ToHsl(Color c, out float h, out float s, out float l)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        l = (max + min) / 2f;
        float d = max - min;
        // A grey has no hue, and the divisions below would be by zero or nearly so. Lightness is
        // already set by now.
        if (d < 1e-6f) { h = 0; s = 0; return; }
        s = l > 0.5f ? d / (2f - max - min) : d / (max + min);
        // Exact comparison works because max is a copy of one channel. The added 6 keeps hue from
        // going negative when blue exceeds green: (1, 0, 0.5) gives 5.5, then 11/12.
        if (max == c.R) h = (c.G - c.B) / d + (c.G < c.B ? 6f : 0f);
        else if (max == c.G) h = (c.B - c.R) / d + 2f;
        else h = (c.R - c.G) / d + 4f;
        h /= 6f;
    }

    public static Color FromHsl(float h, float s, float l, float a = 1f)
    {
        if (s <= 0f) return new Color(l, l, l, a);
        // q becomes the largest channel and p the smallest, with l halfway between them. For h
        // 1/12, s 1 and l 0.5 they are 1 and 0, and the next line returns (1, 0.5, 0), undoing the
        // ToHsl example.
        float q = l < 0.5f ? l * (1f + s) : l + s - l * s, p = 2f * l - q;
        return new Color(Hue(p, q, h + 1f / 3f), Hue(p, q, h), Hue(p, q, h - 1f / 3f), a);
    }

    /// <summary>
    /// One channel's level at position t on the hue circle: it climbs from p to q over the first
    /// sixth, holds q up to a half, falls back by two thirds and stays at p for the rest.
    /// </summary>
    private static float Hue(float p, float q, float t)
    {
        // A hue in 0..1 shifted by a third lies between -1/3 and 4/3, so one wrap each way is
        // enough.
        if (t < 0f) t += 1f;
        if (t > 1f) t -= 1f;
        if (t < 1f / 6f) return p + (q - p) * 6f * t;
        if (t < 0.5f) return q;
        if (t < 2f / 3f) return p + (q - p) * (2f / 3f - t) * 6f;
        return p;
    }
}
