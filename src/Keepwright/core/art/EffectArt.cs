/*
 * Holds the painters for the small effect sprites and the building scaffold, each stored as an
 * ArtEntry under its name. Build runs once, when the class is initialised, and fills the Entries
 * dictionary; All lists the names and Get returns an entry, or null for an unknown name. Nothing
 * is drawn at that point, because each entry keeps a delegate that paints once it is given an
 * image. The effects are laid out in a 100-unit box whatever their pixel size, while the scaffold
 * uses BuildingArt's canvas and ground line.
 */
using System.Numerics;
using static Keepwright.Core.Art.ArtPalette;
using S = Keepwright.Core.Art.ShapePath;

namespace Keepwright.Core.Art;

/// <summary>Sprites for the particle effects and the scaffold of a building under construction.</summary>
public static class EffectArt
{
    public const string DustPuff = "fx/DustPuff";
    public const string Spark = "fx/Spark";
    public const string Twinkle = "fx/Twinkle";
    public const string SmokeRing = "fx/SmokeRing";
    public const string CoinGlint = "fx/CoinGlint";
    /// <summary>The burst a tapped crown leaves.</summary>
    public const string CrownPuff = "fx/CrownPuff";
    public const string Scaffold = "fx/Scaffold";
    public static readonly string[] Confetti = { "fx/Confetti1", "fx/Confetti2", "fx/Confetti3", "fx/Confetti4" };

    /// <summary>
    /// Static fields initialise in textual order and Build reads Confetti, so this field has to
    /// stay below Confetti, and All has to stay below this field.
    /// </summary>
    private static readonly Dictionary<string, ArtEntry> Entries = Build();
    public static IReadOnlyList<string> All { get; } = Entries.Keys.ToArray();
    internal static ArtEntry? Get(string name) => Entries.TryGetValue(name, out var e) ? e : null;

    private static Dictionary<string, ArtEntry> Build()
    {
        var d = new Dictionary<string, ArtEntry>(StringComparer.Ordinal);
        // Storing through the indexer means a repeated name replaces the earlier entry instead of
        // throwing.
        void Add(string name, int size, Action<Pen> paint, float outline = ArtStyle.OUTLINE_INLINE) =>
            d[name] = new ArtEntry(name, "fx", size, size, img => paint(Pen.Fit(img, 100f, outline)));
        Add(DustPuff, 64, p =>
        {
            // a soft cloud of dust: no ink line, light lumps over a see-through body
            p.Soft(S.Circle(34, 40, 26).Union(S.Circle(64, 42, 26)).Union(S.Circle(48, 64, 24)), Soil, 0.55f);
            p.Soft(S.Circle(38, 48, 18).Union(S.Circle(60, 50, 18)).Union(S.Circle(48, 66, 16)), Bone);
            p.Soft(S.Circle(44, 62, 9), Paper);
        });
        Add(Spark, 48, p => { p.FlatOutlined(S.Star(50, 50, 46, 12, 4, 2), EnergyYellow.Base, 1.5f); p.Flat(S.Circle(50, 50, 9), EnergyYellow.Light); }, 1.5f);
        Add(Twinkle, 48, p => { p.Draw(S.Star(50, 50, 46, 10, 4, 2), Paper); p.Flat(S.Circle(50, 50, 8), EnergyYellow.Light); }, 1.5f);
        Add(SmokeRing, 64, p => p.Draw(S.Ring(50, 50, 34, 16), Stone));
        Add(CrownPuff, 96, p =>
        {
            // a golden burst with a soft cloud at its heart
            p.Soft(S.Circle(50, 50, 30).Union(S.Circle(30, 44, 18)).Union(S.Circle(70, 44, 18)).Union(S.Circle(50, 70, 18)), Bone, 0.7f);
            p.Draw(S.Star(50, 50, 46, 20, 8, 3), Gold);
            p.Flat(S.Circle(50, 50, 12), EnergyYellow.Light);
        }, 1.5f);
        Add(CoinGlint, 48, p => { p.Draw(S.Star(50, 50, 46, 8, 4, 2), Gold); p.Flat(S.Star(50, 50, 30, 6, 4, 1), Gold.Light); }, 1.5f);
        PaletteColor[] bits = { ClothRed, RoofBlue, EnergyYellow, GrassLight };
        for (int i = 0; i < Confetti.Length; i++)
        {
            // Both locals are new in each pass because the painter captures them and runs after
            // the loop has ended. A captured i would be 4 by then for all the pieces. The bits
            // array needs a colour for each name in Confetti.
            var c = bits[i];
            int k = i;
            Add(Confetti[i], 32, p =>
            {
                // Even pieces are boxes turned by k * 25, which gives 0 and 50; odd pieces are
                // circles.
                var shape = k % 2 == 0 ? S.Box(20, 34, 60, 32, 6).Rotate(k * 25, 50, 50) : S.Circle(50, 50, 26);
                // small bits stay flat: bands would be all edge at this size
                p.FlatOutlined(shape, c.Base, 1.5f);
                p.Flat(S.Circle(40, 58, 7), c.Light);
            }, 1.5f);
        }
        // Bypasses Add because this entry needs a pivot, halfway across and on the ground line.
        // The pen's scale follows the image width, so the drawing keeps its proportions at another
        // size.
        d[Scaffold] = new ArtEntry(Scaffold, "fx", BuildingArt.SIZE, BuildingArt.SIZE,
            img => PaintScaffold(new Pen(img, img.Width / (float)BuildingArt.SIZE, Vector2.Zero, ArtStyle.OUTLINE_BUILDING)),
            new Vector2(0.5f, BuildingArt.GROUND / BuildingArt.SIZE));
        return d;
    }

    private static void PaintScaffold(Pen p)
    {
        const float g = BuildingArt.GROUND;
        p.Shadow(220, g + 4, 170, 24);
        p.Draw(S.Box(90, g, 260, 120, 6), Stone);
        // The middle row starts 22 further right to stagger the joints: rows 0 and 2 begin at 104,
        // row 1 at 126. Its last stone starts at 310 and ends at 336, inside the wall's edge at
        // 350.
        for (int row = 0; row < 3; row++)
            for (float x = 104 + (row % 2) * 22; x < 320; x += 46) p.Flat(S.Box(x, g + 12 + row * 34, 26, 14, 5), Stone.Dark);
        foreach (float x in new[] { 70f, 160f, 280f, 370f }) p.Draw(S.Box(x - 7, g, 14, 260, 4), WoodLight);
        foreach (float y in new[] { 100f, 180f, 260f }) p.Draw(S.Box(50, g + y - 8, 340, 16, 4), WoodDark);
        // Each brace turns about the middle of its own foot, so the foot stays on the lowest plank
        // while the top leans.
        p.Draw(S.Box(70, g + 100, 14, 150, 4).Rotate(-32, 77, g + 100), WoodLight);
        p.Draw(S.Box(300, g + 100, 14, 150, 4).Rotate(32, 307, g + 100), WoodLight);
        p.Draw(S.Poly(3, 170, g + 260, 270, g + 260, 250, g + 200, 190, g + 200), ClothOrange);
        p.Draw(S.Box(196, g + 16, 56, 40, 5), WoodLight);
        Glyphs.Hammer(p.Sub(196, g + 50, 0.6f));
    }
}
