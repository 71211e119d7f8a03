using static Keepwright.Core.Art.ArtPalette;
using S = Keepwright.Core.Art.ShapePath;

namespace Keepwright.Core.Art;

/// <summary>
/// The town's buildings, their ruins and the travelling cart, drawn in a design box of
/// <see cref="SIZE"/> × <see cref="SIZE"/> units with the ground line at <see cref="GROUND"/>.
/// </summary>
public static class BuildingArt
{
    public const int SIZE = 440;
    public const float GROUND = 44f;
    private const float MID = SIZE / 2f;

    public enum Roof { Gable, Hip, Battlements, Dome }
    public enum Wall { Planks, Plaster, Stone }

    /// <summary>What makes one building: its body, roof, towers and the sign of its trade.</summary>
    public sealed record Look(float Width, float Height, Wall Wall, PaletteColor WallColour, Roof Roof, PaletteColor RoofColour,
        float RoofHeight, int Towers, bool Chimney, Action<Pen> Sign, Action<Pen>? Extra = null);

    /// <summary>The ten act buildings grow in grandeur (a hut first, a keep last), then the event chain.</summary>
    public static Look? LookOf(string key) => key switch
    {
        "Building1" => new(230, 110, Wall.Planks, WoodLight, Roof.Gable, Gold, 100, 0, false, Glyphs.Wheat),
        "Building2" => new(250, 130, Wall.Plaster, Paper, Roof.Gable, RoofRed, 110, 0, true, Glyphs.Cake),
        "Building3" => new(240, 150, Wall.Planks, WoodDark, Roof.Gable, RoofSlate, 90, 0, false, Glyphs.Hammer, Windmill),
        "Building4" => new(280, 140, Wall.Stone, Stone, Roof.Hip, RoofGreen, 100, 0, true, g => Glyphs.Sword(g)),
        "Building5" => new(290, 160, Wall.Plaster, Paper, Roof.Gable, RoofBlue, 120, 1, true, g => Glyphs.Flask(g, RoofRed)),
        "Building6" => new(310, 160, Wall.Plaster, Bone, Roof.Hip, ClothOrange, 110, 0, false, Glyphs.Coin),
        "Building7" => new(260, 190, Wall.Stone, Stone, Roof.Dome, PotionViolet, 110, 1, false, g => Glyphs.Flask(g, GemCyan)),
        "Building8" => new(330, 170, Wall.Plaster, Paper, Roof.Hip, ClothTeal, 110, 2, true, Glyphs.Scroll),
        "Building9" => new(320, 190, Wall.Stone, Bone, Roof.Gable, ClothRed, 130, 2, false, g => Glyphs.Star(g, Glyphs.StarLook.Active)),
        "Building10" => new(340, 180, Wall.Stone, Stone, Roof.Battlements, RoofBlue, 0, 2, false, Glyphs.Crown, Keep),
        "Building1001_1" => new(280, 150, Wall.Planks, RoofRed, Roof.Gable, WoodDark, 120, 0, false, Glyphs.Wheat, BarnDoor),
        "Building1001_2" => new(260, 140, Wall.Plaster, Paper, Roof.Gable, RoofBlue, 110, 0, true, Glyphs.Cake, Oven),
        "Building1001_3" => new(250, 160, Wall.Stone, Stone, Roof.Gable, WoodLight, 90, 0, false, Glyphs.Mortar, Windmill),
        "Building1001_4" => new(250, 160, Wall.Plaster, Bone, Roof.Dome, PotionViolet, 120, 0, true, Glyphs.PonyFlask),
        "Building1001_5" => new(320, 170, Wall.Stone, Bone, Roof.Gable, Gold, 100, 0, false, Glyphs.Medal, Columns),
        _ => null,
    };

    /// <summary>True for a name this class draws: a building key, the cart, or either with "_ruined".</summary>
    public static bool Draws(string key)
    {
        var bare = key.EndsWith("_ruined", StringComparison.Ordinal) ? key[..^7] : key;
        return bare == "GypsyCart" || bare == "None" || LookOf(bare) != null;
    }

    public static void Paint(Pen pen, string key)
    {
        bool ruined = key.EndsWith("_ruined", StringComparison.Ordinal);
        var bare = ruined ? key[..^7] : key;
        if (bare == "None") { EmptyLot(pen, ruined); return; }
        if (bare == "GypsyCart") { if (ruined) CartRuin(pen); else Cart(pen); return; }
        var look = LookOf(bare) ?? throw new ArgumentException($"no building {key}");
        if (ruined) Ruin(pen, look, Seed(bare)); else Building(pen, look);
    }

    private static int Seed(string s)
    {
        int h = 17;
        foreach (char c in s) h = h * 31 + c;
        return h;
    }

    private static void Building(Pen p, Look l)
    {
        float x0 = MID - l.Width / 2, top = GROUND + l.Height;
        p.Shadow(MID, GROUND + 4, l.Width * 0.62f, 26);
        if (l.Towers > 0)
        {
            Tower(p, x0 - 18, l, l.Towers == 2 || l.Roof != Roof.Dome);
            if (l.Towers == 2) Tower(p, x0 + l.Width - 52, l, true);
        }
        if (l.Chimney) p.Draw(S.Box(x0 + l.Width * 0.7f, top + l.RoofHeight * 0.3f, 28, l.RoofHeight * 0.6f, 3), Stone);
        WallBody(p, S.Box(x0, GROUND, l.Width, l.Height, 6), l, x0);
        RoofOn(p, l, x0, top);
        // windows and door
        int windows = Math.Max(2, (int)(l.Width / 90));
        float step = l.Width / (windows + 1);
        for (int i = 1; i <= windows; i++)
        {
            float wx = x0 + step * i;
            if (MathF.Abs(wx - MID) < 44) continue;
            Window(p, wx, GROUND + l.Height * 0.55f);
            if (l.Height > 150) Window(p, wx, GROUND + l.Height * 0.2f + 6);
        }
        p.Draw(S.Box(MID - 26, GROUND, 52, 74, 4).Union(S.Circle(MID, GROUND + 74, 26)), WoodDark);
        p.Flat(S.Circle(MID + 14, GROUND + 40, 4), Gold.Base);
        l.Extra?.Invoke(p);
        // the trade sign hangs from a bracket on the right
        float sx = x0 + l.Width - 6, sy = GROUND + l.Height * 0.62f;
        p.Draw(S.Box(sx - 6, sy + 34, 58, 9, 3), WoodDark);
        p.Line(sx + 24, sy + 34, sx + 24, sy + 20, 4);
        p.Line(sx + 44, sy + 34, sx + 44, sy + 20, 4);
        p.Draw(S.Circle(sx + 34, sy, 26), Paper);
        l.Sign(p.Sub(sx + 14, sy - 20, 0.4f));
    }

    private static void WallBody(Pen p, S body, Look l, float x0)
    {
        p.Draw(body, l.WallColour);
        var c = l.WallColour.Dark;
        switch (l.Wall)
        {
            case Wall.Planks:
                for (float x = x0 + 30; x < x0 + l.Width - 10; x += 30) p.Flat(S.Box(x, GROUND + 8, 3, l.Height - 14), c);
                break;
            case Wall.Stone:
                for (int row = 0; row * 30 < l.Height - 20; row++)
                    for (float x = x0 + 18 + (row % 2) * 24; x < x0 + l.Width - 30; x += 48)
                        p.Flat(S.Box(x, GROUND + 12 + row * 30, 26, 14, 5), c);
                break;
            default:
                p.Flat(S.Box(x0 + 6, GROUND + l.Height - 14, l.Width - 12, 8, 3), WoodDark.Base);
                p.Flat(S.Box(x0 + 16, GROUND + 10, 8, l.Height - 24, 3), WoodDark.Base);
                p.Flat(S.Box(x0 + l.Width - 24, GROUND + 10, 8, l.Height - 24, 3), WoodDark.Base);
                break;
        }
    }

    private static void RoofOn(Pen p, Look l, float x0, float top)
    {
        float over = 22;
        switch (l.Roof)
        {
            case Roof.Gable:
                p.Draw(S.Poly(6, x0 - over, top - 6, x0 + l.Width + over, top - 6, MID, top + l.RoofHeight), l.RoofColour);
                for (int i = 1; i < 4; i++)
                {
                    float y = top + l.RoofHeight * i / 4f - 6;
                    float half = (l.Width / 2 + over) * (1 - i / 4f);
                    p.Line(MID - half + 10, y, MID + half - 10, y, 3, l.RoofColour.Dark);
                }
                p.Draw(S.Circle(MID, top + l.RoofHeight * 0.42f, 16), WoodLight);
                p.Flat(S.Circle(MID, top + l.RoofHeight * 0.42f, 9), Sky.Base);
                break;
            case Roof.Hip:
                p.Draw(S.Poly(6, x0 - over, top - 6, x0 + l.Width + over, top - 6, x0 + l.Width - 40, top + l.RoofHeight,
                    x0 + 40, top + l.RoofHeight), l.RoofColour);
                for (float x = x0 + 10; x < x0 + l.Width; x += 34) p.Line(x, top + 2, x + (MID - x) * 0.2f, top + l.RoofHeight - 8, 3, l.RoofColour.Dark);
                break;
            case Roof.Dome:
                p.Draw(S.Ellipse(MID, top, l.Width / 2 + 8, l.RoofHeight).Intersect(S.Box(x0 - 20, top - 8, l.Width + 40, l.RoofHeight + 20)), l.RoofColour);
                p.Draw(S.Box(MID - 6, top + l.RoofHeight - 6, 12, 34, 4), Gold);
                p.Draw(S.Circle(MID, top + l.RoofHeight + 30, 10), Gold);
                p.Draw(S.Box(x0 - 14, top - 12, l.Width + 28, 16, 6), l.WallColour);
                break;
            case Roof.Battlements:
                for (int i = 0; i < 7; i++)
                    p.Draw(S.Box(x0 + 4 + i * (l.Width - 36) / 6f, top - 8, 28, 36, 3), l.WallColour);
                p.Draw(S.Box(x0 - 8, top - 16, l.Width + 16, 18, 5), l.WallColour);
                break;
        }
    }

    private static void Tower(Pen p, float x, Look l, bool pointed)
    {
        float h = l.Height + 80;
        p.Draw(S.Box(x, GROUND, 70, h, 5), l.WallColour);
        Window(p, x + 35, GROUND + h - 56);
        if (pointed) p.Draw(S.Poly(5, x - 14, GROUND + h - 4, x + 84, GROUND + h - 4, x + 35, GROUND + h + 96), l.RoofColour);
        else p.Draw(S.Ellipse(x + 35, GROUND + h, 44, 50).Intersect(S.Box(x - 20, GROUND + h - 4, 110, 60)), l.RoofColour);
        p.Draw(S.Box(x + 32, GROUND + h + (pointed ? 90 : 44), 5, 40, 2), WoodDark);
        p.Draw(S.Poly(2, x + 37, GROUND + h + (pointed ? 128 : 82), x + 70, GROUND + h + (pointed ? 118 : 72), x + 37, GROUND + h + (pointed ? 106 : 60)), ClothRed);
    }

    private static void Window(Pen p, float cx, float y)
    {
        p.Draw(S.Box(cx - 20, y, 40, 46, 6), WoodDark);
        p.Soft(S.Box(cx - 13, y + 7, 26, 32, 4), Sky);
        p.Flat(S.Box(cx - 2, y + 7, 4, 32), WoodDark.Base);
    }

    private static void Windmill(Pen p)
    {
        float cx = MID - 50, cy = GROUND + 230;
        for (int i = 0; i < 4; i++)
            p.Draw(S.Box(cx - 14, cy + 10, 28, 120, 4).Rotate(45 + i * 90, cx, cy), Paper);
        p.Draw(S.Circle(cx, cy, 16), WoodDark);
    }

    private static void Keep(Pen p)
    {
        p.Draw(S.Box(MID - 60, GROUND + 170, 120, 120, 5), Stone);
        for (int i = 0; i < 4; i++) p.Draw(S.Box(MID - 60 + i * 34, GROUND + 282, 24, 28, 3), Stone);
        Window(p, MID, GROUND + 210);
        p.Draw(S.Box(MID - 3, GROUND + 308, 6, 60, 2), WoodDark);
        p.Draw(S.Poly(2, MID + 3, GROUND + 366, MID + 54, GROUND + 350, MID + 3, GROUND + 334), Gold);
    }

    private static void BarnDoor(Pen p)
    {
        p.Draw(S.Box(MID - 42, GROUND, 84, 96, 4), Paper);
        p.Line(MID - 38, GROUND + 4, MID + 38, GROUND + 92, 6, WoodDark.Base);
        p.Line(MID + 38, GROUND + 4, MID - 38, GROUND + 92, 6, WoodDark.Base);
    }

    private static void Oven(Pen p)
    {
        p.Draw(S.Box(MID - 150, GROUND, 50, 60, 20), Stone);
        p.Flat(S.Box(MID - 136, GROUND + 8, 22, 26, 10), ClothOrange.Base);
    }

    private static void Columns(Pen p)
    {
        for (int i = 0; i < 4; i++)
        {
            float x = MID - 130 + i * 80 + (i >= 2 ? 20 : -20);
            if (MathF.Abs(x - MID) < 40) continue;
            p.Draw(S.Box(x - 12, GROUND, 24, 160, 3), Bone);
        }
    }

    private static void EmptyLot(Pen p, bool ruined)
    {
        p.Shadow(MID, GROUND + 4, 170, 24);
        p.Draw(S.Ellipse(MID, GROUND + 20, 160, 40), ruined ? Stone : Soil);
        for (int i = 0; i < 5; i++) p.Draw(S.Box(MID - 140 + i * 60, GROUND + 30, 10, 40, 3), WoodLight);
    }

    private static void Ruin(Pen p, Look l, int seed)
    {
        float x0 = MID - l.Width / 2;
        var rng = new System.Random(seed);
        p.Shadow(MID, GROUND + 4, l.Width * 0.62f, 26);
        // the walls broken off at a jagged line
        var pts = new List<float> { x0, GROUND, x0 + l.Width, GROUND };
        int teeth = 7;
        for (int i = teeth; i >= 0; i--)
        {
            float x = x0 + l.Width * i / teeth;
            float h = l.Height * (0.35f + 0.45f * (float)rng.NextDouble());
            pts.Add(x); pts.Add(GROUND + h);
        }
        var wall = S.Poly(4, pts.ToArray());
        p.Draw(wall, Stone);
        for (int row = 0; row < 4; row++)
            for (float x = x0 + 16 + (row % 2) * 22; x < x0 + l.Width - 30; x += 46)
                p.Flat(S.Box(x, GROUND + 12 + row * 26, 24, 12, 4).Intersect(wall.Move(0, -6)), Stone.Dark);
        // a dark gap where the door was and broken beams
        p.Draw(S.Box(MID - 26, GROUND, 52, 60, 4).Union(S.Circle(MID, GROUND + 60, 26)), Shadow);
        p.Draw(S.Box(x0 + 20, GROUND + l.Height * 0.5f, l.Width * 0.45f, 14, 4).Rotate(-14, x0 + 20, GROUND + l.Height * 0.5f), WoodDark);
        p.Draw(S.Box(MID + 10, GROUND + l.Height * 0.4f, l.Width * 0.4f, 12, 4).Rotate(20, MID + 10, GROUND + l.Height * 0.4f), WoodDark);
        // rubble in front
        for (int i = 0; i < 9; i++)
        {
            float rx = x0 - 20 + (float)rng.NextDouble() * (l.Width + 40);
            float r = 10 + (float)rng.NextDouble() * 16;
            p.Draw(S.Poly(3, rx - r, GROUND - 6, rx + r, GROUND - 6, rx + r * 0.6f, GROUND + r, rx - r * 0.5f, GROUND + r * 1.2f), i % 3 == 0 ? RoofSlate : Stone);
        }
    }

    private static void Cart(Pen p)
    {
        p.Shadow(MID, GROUND + 4, 170, 24);
        p.Draw(S.Box(MID - 200, GROUND + 70, 80, 10, 4).Rotate(-10, MID - 130, GROUND + 75), WoodDark);
        p.Draw(S.Box(MID - 130, GROUND + 50, 260, 80, 8), WoodLight);
        for (float x = MID - 100; x < MID + 130; x += 50) p.Flat(S.Box(x, GROUND + 58, 3, 64), WoodLight.Dark);
        // the striped canopy
        var canopy = S.Ellipse(MID, GROUND + 126, 140, 150).Intersect(S.Box(MID - 150, GROUND + 126, 300, 160));
        p.Draw(canopy, Paper);
        for (int i = 0; i < 7; i++)
            if (i % 2 == 0) p.Soft(S.Box(MID - 140 + i * 40, GROUND + 126, 40, 160).Intersect(canopy.Move(0, -5)), ClothRed);
        p.Draw(S.Box(MID - 150, GROUND + 118, 300, 16, 6), ClothPurple);
        // bottles hanging in front
        for (int i = 0; i < 3; i++)
        {
            float bx = MID - 80 + i * 55;
            p.Line(bx + 25, GROUND + 126, bx + 25, GROUND + 108, 3);
            Glyphs.Flask(p.Sub(bx, GROUND + 70, 0.5f), i == 1 ? GemCyan : PotionViolet);
        }
        Wheel(p, MID - 80, GROUND + 40);
        Wheel(p, MID + 80, GROUND + 40);
    }

    private static void Wheel(Pen p, float cx, float cy)
    {
        p.Draw(S.Ring(cx, cy, 38, 12), WoodDark);
        for (int i = 0; i < 4; i++) p.Flat(S.Box(cx - 3, cy - 34, 6, 68).Rotate(i * 45, cx, cy), WoodDark.Base);
        p.Draw(S.Circle(cx, cy, 10), Stone);
    }

    private static void CartRuin(Pen p)
    {
        p.Shadow(MID, GROUND + 4, 170, 24);
        p.Draw(S.Box(MID - 130, GROUND + 20, 260, 60, 8).Rotate(-8, MID, GROUND + 40), WoodDark);
        p.Draw(S.Ring(MID + 110, GROUND + 30, 38, 12).Subtract(S.Box(MID + 60, GROUND + 40, 100, 60)), WoodDark);
        p.Draw(S.Poly(4, MID - 120, GROUND + 80, MID + 40, GROUND + 84, MID - 40, GROUND + 150), Stone);
    }
}
