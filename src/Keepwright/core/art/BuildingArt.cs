/*
 * Paints a town building, its ruin, an empty lot or the cart from a string key. Paint strips a
 * "_ruined" ending, sends "None" and "GypsyCart" to their own painters, and otherwise looks the
 * key up in LookOf and passes the Look to Building or Ruin. Both of those derive their geometry
 * from the Look and call its Extra with a flag for whole or broken. Shapes go down back to front,
 * so moving a call changes what covers what. SmokePoint and WorkPoint repeat numbers from the
 * painting methods and have to change with them.
 */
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
    /// <summary>
    /// Horizontal centre of the box, 220. Walls are laid out half a width to each side of it, and
    /// SmokePoint measures its x from it.
    /// </summary>
    private const float MID = SIZE / 2f;

    /// <summary>
    /// Battlements take no notice of RoofHeight, and a ruin with them gets fallen blocks and a cone
    /// in place of a slid roof slab.
    /// </summary>
    public enum Roof { Gable, Hip, Battlements, Dome }
    public enum Wall { Planks, Plaster, Stone }

    /// <summary>
    /// What makes one building: its body, roof, towers, the sign of its trade and the piece that gives the type its
    /// outline (drawn whole, or broken when the building is a ruin).
    /// </summary>
    public sealed record Look(float Width, float Height, Wall Wall, PaletteColor WallColour, Roof Roof, PaletteColor RoofColour,
        float RoofHeight, int Towers, bool Chimney, Action<Pen> Sign, Action<Pen, bool>? Extra = null);

    /// <summary>The ten act buildings grow in grandeur (a farm first, a palace last), then the event chain.</summary>
    public static Look? LookOf(string key) => key switch
    {
        "Building1" => new(220, 110, Wall.Planks, WoodLight, Roof.Gable, Gold, 100, 0, true, Glyphs.Wheat, Silo),
        "Building2" => new(150, 190, Wall.Plaster, Paper, Roof.Gable, RoofRed, 80, 0, false, Glyphs.Mortar, MillSails),
        "Building3" => new(250, 130, Wall.Plaster, Bone, Roof.Gable, RoofRed, 100, 0, true, Glyphs.Cake, BakeOven),
        "Building4" => new(250, 130, Wall.Stone, Stone, Roof.Hip, RoofSlate, 90, 0, false, g => Glyphs.Sword(g), Smithy),
        "Building5" => new(290, 160, Wall.Plaster, Paper, Roof.Gable, RoofBlue, 120, 1, true, g => Glyphs.Flask(g, RoofRed), Inn),
        "Building6" => new(290, 140, Wall.Plaster, Bone, Roof.Hip, ClothOrange, 100, 0, true, Glyphs.Coin, Stalls),
        "Building7" => new(240, 150, Wall.Planks, WoodLight, Roof.Gable, RoofGreen, 100, 0, true, Glyphs.Hammer, WaterWheel),
        "Building8" => new(330, 170, Wall.Plaster, Paper, Roof.Hip, ClothTeal, 110, 2, true, Glyphs.Scroll, Banners),
        "Building9" => new(250, 150, Wall.Stone, Bone, Roof.Gable, ClothRed, 110, 0, false, g => Glyphs.Star(g, Glyphs.StarLook.Active), Steeple),
        "Building10" => new(340, 180, Wall.Stone, Stone, Roof.Battlements, RoofBlue, 0, 2, false, Glyphs.Crown, Keep),
        "Building1001_1" => new(280, 150, Wall.Planks, RoofRed, Roof.Gable, WoodDark, 120, 0, false, Glyphs.Wheat, BarnDoor),
        "Building1001_2" => new(260, 140, Wall.Plaster, Paper, Roof.Gable, RoofBlue, 110, 0, true, Glyphs.Cake, Oven),
        "Building1001_3" => new(250, 160, Wall.Stone, Stone, Roof.Gable, WoodLight, 90, 0, false, Glyphs.Mortar, Windmill),
        "Building1001_4" => new(250, 160, Wall.Plaster, Bone, Roof.Dome, PotionViolet, 120, 0, true, Glyphs.PonyFlask),
        "Building1001_5" => new(320, 170, Wall.Stone, Bone, Roof.Gable, Gold, 100, 0, false, Glyphs.Medal, Columns),
        _ => null,
    };

    /// <summary>
    /// Where smoke leaves the building, from its sprite's pivot (the middle of its foot): the top of its chimney, or
    /// of the smithy's forge stack; null for a building without one.
    /// </summary>
    public static System.Numerics.Vector2? SmokePoint(string key)
    {
        // Top centre of the cap that Smithy puts on its stack: the stack starts 46 right of the
        // middle and is 52 wide, so its centre is at 72; the cap starts 50 + 290 above the ground
        // and is 16 high, which gives 356.
        if (key == "Building4") return new(72f, 50f + 290f + 16f);
        // An unknown key has no Look, so the pattern fails and null comes back. A "_ruined" key
        // ends here too, because the ending is not stripped and LookOf does not know the full
        // name.
        if (LookOf(key) is not { Chimney: true } l) return null;
        // Follows the chimney box in Building, which starts at 0.7 of the width, is 28 wide and
        // ends 0.3 + 0.6 of the roof height above the wall. For Building1 this is 220 × 0.2 + 14 =
        // 58 across and 110 + 90 = 200 up.
        return new(l.Width * 0.2f + 14f, l.Height + l.RoofHeight * 0.9f);
    }

    /// <summary>
    /// Where a building without smoke shows its work, from the same pivot: the mill's sail hub, the temple's bell,
    /// the keep's flag; null for the others.
    /// </summary>
    public static System.Numerics.Vector2? WorkPoint(string key) => key switch
    {
        "Building2" => new(0f, 232f),
        "Building9" => new(0f, 196f),
        "Building10" => new(30f, 350f),
        _ => null,
    };

    /// <summary>True for a name this class draws: a building key, the cart, or either with "_ruined".</summary>
    public static bool Draws(string key)
    {
        // The 7 is the length of "_ruined". Paint cuts the key the same way, and the two must
        // agree so that a name accepted here does not throw there.
        var bare = key.EndsWith("_ruined", StringComparison.Ordinal) ? key[..^7] : key;
        return bare == "GypsyCart" || bare == "None" || LookOf(bare) != null;
    }

    /// <summary>
    /// Entry point for a key with or without the ending. A key that Draws refuses ends in an
    /// ArgumentException that names the full key, ending included.
    /// </summary>
    public static void Paint(Pen pen, string key)
    {
        bool ruined = key.EndsWith("_ruined", StringComparison.Ordinal);
        var bare = ruined ? key[..^7] : key;
        if (bare == "None") { EmptyLot(pen, ruined); return; }
        if (bare == "GypsyCart") { if (ruined) CartRuin(pen); else Cart(pen); return; }
        var look = LookOf(bare) ?? throw new ArgumentException($"no building {key}");
        // The seed comes from the bare key, so a building breaks the same way each time it is
        // painted, while two types normally break differently.
        if (ruined) Ruin(pen, look, Seed(bare)); else Building(pen, look);
    }

    /// <summary>
    /// A hash of its own, because string.GetHashCode in .NET differs from one process to the next
    /// and would reshape the ruins at each start. "A" gives 17 × 31 + 65 = 592. Longer keys
    /// overflow int and wrap under C#'s default unchecked arithmetic, and System.Random accepts a
    /// negative seed.
    /// </summary>
    private static int Seed(string s)
    {
        int h = 17;
        foreach (char c in s) h = h * 31 + c;
        return h;
    }

    /// <summary>
    /// Works from the back forward: towers and chimney first so that wall and roof hide their inner
    /// edges, then windows and door, then the type's own piece, and the sign last so that nothing
    /// covers it.
    /// </summary>
    private static void Building(Pen p, Look l)
    {
        // For Building1 the left wall edge is 220 - 110 = 110 and the wall top is 44 + 110 = 154.
        float x0 = MID - l.Width / 2, top = GROUND + l.Height;
        p.Shadow(MID, GROUND + 4, l.Width * 0.62f, 26);
        if (l.Towers > 0)
        {
            Tower(p, x0 - 18, l, l.Towers == 2 || l.Roof != Roof.Dome);
            // A tower is 70 wide, so starting 52 inside the right edge makes it stick out 18, the
            // same as the left one.
            if (l.Towers == 2) Tower(p, x0 + l.Width - 52, l, true);
        }
        // The foot starts above the wall top and is hidden by the roof, which is drawn afterwards.
        // SmokePoint depends on these proportions.
        if (l.Chimney) p.Draw(S.Box(x0 + l.Width * 0.7f, top + l.RoofHeight * 0.3f, 28, l.RoofHeight * 0.6f, 3), Stone);
        WallBody(p, S.Box(x0, GROUND, l.Width, l.Height, 6), l, x0);
        RoofOn(p, l, x0, top);
        // windows and door
        int windows = Math.Max(2, (int)(l.Width / 90));
        // Splits the wall into equal gaps. A width of 290 gives 3 windows 72.5 apart: the middle
        // one falls on the centre line and is skipped below, leaving one on each side.
        float step = l.Width / (windows + 1);
        for (int i = 1; i <= windows; i++)
        {
            float wx = x0 + step * i;
            // Keeps the column of door and sign free. With two windows each stands a sixth of the
            // width from the middle, so they appear from a width of 264 upwards.
            if (MathF.Abs(wx - MID) < 44) continue;
            Window(p, wx, GROUND + l.Height * 0.55f);
            // A lower row needs a wall tall enough to keep the two apart. At 160 the lower window
            // spans 38 to 84 above the ground and the upper one starts at 88.
            if (l.Height > 150) Window(p, wx, GROUND + l.Height * 0.2f + 6);
        }
        // The arch is a circle with the door's half width as radius, centred on the top edge of
        // the box, so the door is 52 wide and 74 + 26 = 100 high.
        p.Draw(S.Box(MID - 26, GROUND, 52, 74, 4).Union(S.Circle(MID, GROUND + 74, 26)), WoodDark);
        p.Flat(S.Circle(MID + 14, GROUND + 40, 4), Gold.Base);
        // Runs after wall, roof and door, so the piece may cover them; Steeple relies on that and
        // draws its own door again.
        l.Extra?.Invoke(p, false);
        // the trade sign hangs over the door, where no figure beside the building covers it
        float sy = GROUND + 128;
        // The bracket goes down before the disc, which covers its middle. The disc reaches from
        // 103 to 153 above the ground and so clears the door's arch at 100.
        p.Draw(S.Box(MID - 36, sy + 22, 72, 8, 3), WoodDark);
        p.Draw(S.Circle(MID, sy, 25), Paper);
        // At a scale of 0.38 a 100-unit square becomes 38 wide, and stepping back 19 on both axes
        // centres it on the disc.
        l.Sign(p.Sub(MID - 19, sy - 19, 0.38f));
    }

    /// <summary>
    /// Paints the body and then the marks of its material. The marks are computed from x0 and the
    /// Look, not from the body, so the box passed in has to match them.
    /// </summary>
    private static void WallBody(Pen p, S body, Look l, float x0)
    {
        p.Draw(body, l.WallColour);
        var c = l.WallColour.Dark;
        switch (l.Wall)
        {
            case Wall.Planks:
                // One seam per 30 units, stopping 10 short of the right edge. On Building1 they
                // run from 140 to 290, six in number.
                for (float x = x0 + 30; x < x0 + l.Width - 10; x += 30) p.Flat(S.Box(x, GROUND + 8, 3, l.Height - 14), c);
                break;
            case Wall.Stone:
                // Odd rows move by 24, half the 48 pitch, which gives the staggered bond. A wall
                // 130 high gets rows 0 to 3, and the stop 30 before the right edge keeps a 26-wide
                // stone inside the wall.
                for (int row = 0; row * 30 < l.Height - 20; row++)
                    for (float x = x0 + 18 + (row % 2) * 24; x < x0 + l.Width - 30; x += 48)
                        p.Flat(S.Box(x, GROUND + 12 + row * 30, 26, 14, 5), c);
                break;
            // Plaster: a beam under the eaves and a post near each side.
            default:
                p.Flat(S.Box(x0 + 6, GROUND + l.Height - 14, l.Width - 12, 8, 3), WoodDark.Base);
                p.Flat(S.Box(x0 + 16, GROUND + 10, 8, l.Height - 24, 3), WoodDark.Base);
                p.Flat(S.Box(x0 + l.Width - 24, GROUND + 10, 8, l.Height - 24, 3), WoodDark.Base);
                break;
        }
    }

    /// <summary>
    /// Starts Gable and Hip 6 below the wall top and 22 past each side, so that the eaves overlap
    /// the wall painted before them.
    /// </summary>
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
                    // The triangle's half width shrinks in step with height. At i = 2 on a
                    // 220-wide building it is (110 + 22) × 0.5 = 66, and the line stops 10 short
                    // of that at both ends.
                    float half = (l.Width / 2 + over) * (1 - i / 4f);
                    p.Line(MID - half + 10, y, MID + half - 10, y, 3, l.RoofColour.Dark);
                }
                p.Draw(S.Circle(MID, top + l.RoofHeight * 0.6f, 14), WoodLight);
                p.Flat(S.Circle(MID, top + l.RoofHeight * 0.6f, 8), Sky.Base);
                break;
            case Roof.Hip:
                p.Draw(S.Poly(6, x0 - over, top - 6, x0 + l.Width + over, top - 6, x0 + l.Width - 40, top + l.RoofHeight,
                    x0 + 40, top + l.RoofHeight), l.RoofColour);
                // The top of each line leans a fifth of the way towards the middle, following the
                // slope of the two hips.
                for (float x = x0 + 10; x < x0 + l.Width; x += 34) p.Line(x, top + 2, x + (MID - x) * 0.2f, top + l.RoofHeight - 8, 3, l.RoofColour.Dark);
                break;
            case Roof.Dome:
                // The ellipse is centred on the wall top and the box keeps what lies above top -
                // 8, leaving a half dome. The band drawn last hides the cut.
                p.Draw(S.Ellipse(MID, top, l.Width / 2 + 8, l.RoofHeight).Intersect(S.Box(x0 - 20, top - 8, l.Width + 40, l.RoofHeight + 20)), l.RoofColour);
                p.Draw(S.Box(MID - 6, top + l.RoofHeight - 6, 12, 34, 4), Gold);
                p.Draw(S.Circle(MID, top + l.RoofHeight + 30, 10), Gold);
                p.Draw(S.Box(x0 - 14, top - 12, l.Width + 28, 16, 6), l.WallColour);
                break;
            case Roof.Battlements:
                // Seven blocks, 28 wide, spread so that the first starts 4 inside the left edge
                // and the last ends 4 inside the right one. The band after them covers their feet.
                for (int i = 0; i < 7; i++)
                    p.Draw(S.Box(x0 + 4 + i * (l.Width - 36) / 6f, top - 8, 28, 36, 3), l.WallColour);
                p.Draw(S.Box(x0 - 8, top - 16, l.Width + 16, 18, 5), l.WallColour);
                break;
        }
    }

    /// <summary>
    /// Stands 80 above the walls whatever their height, which puts the bottom of its window 24
    /// above the wall top. The cone, or the cut ellipse when not pointed, decides how high pole and
    /// flag are set.
    /// </summary>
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

    /// <summary>
    /// Takes the middle of the bottom edge, not a corner. The frame is 40 × 46, with the pane and
    /// then the bar laid over it.
    /// </summary>
    private static void Window(Pen p, float cx, float y)
    {
        p.Draw(S.Box(cx - 20, y, 40, 46, 6), WoodDark);
        p.Soft(S.Box(cx - 13, y + 7, 26, 32, 4), Sky);
        p.Flat(S.Box(cx - 2, y + 7, 4, 32), WoodDark.Base);
    }

    // the pieces that give each type its outline; a ruin shows them broken
    private static void Silo(Pen p, bool ruined)
    {
        // The x is fixed rather than taken from the Look, and fits the 220-wide farm: the silo
        // spans 34 to 100 and the wall begins at 110. A wider wall would run into it.
        float x = 34, h = ruined ? 120 : 220;
        var body = ruined ? S.Box(x, GROUND, 66, h, 6).Intersect(S.Poly(0, x - 4, GROUND - 4, x + 72, GROUND - 4, x + 72, GROUND + h - 40, x + 40, GROUND + h, x + 20, GROUND + h - 24, x - 4, GROUND + h - 8))
            : S.Box(x, GROUND, 66, h, 6);
        p.Draw(body, Stone);
        // Clipping to the body stops the hoops at the broken edge. The whole silo gets four, at
        // 40, 86, 132 and 178 above the ground.
        for (float y = GROUND + 40; y < GROUND + h - 30; y += 46) p.Flat(S.Box(x + 4, y, 58, 6, 3).Intersect(body), RoofSlate.Base);
        if (!ruined) p.Draw(S.Ellipse(x + 33, GROUND + h, 40, 34).Intersect(S.Box(x - 10, GROUND + h - 4, 90, 50)), RoofRed);
        p.Draw(S.Ellipse(MID + 118, GROUND + 24, 30, 24), Gold);
        p.Line(MID + 100, GROUND + 18, MID + 136, GROUND + 30, 3, Gold.Dark);
    }

    /// <summary>
    /// Builds each sail upright above the hub and turns it about the hub, to 40, 130, 220 and 310
    /// degrees. Cloth, bars and spar need the same turn and centre or they come apart. WorkPoint
    /// repeats the hub height of 232.
    /// </summary>
    private static void MillSails(Pen p, bool ruined)
    {
        float cx = MID, cy = GROUND + 232;
        for (int i = 0; i < 4; i++)
        {
            // A ruin keeps the single sail at 130 degrees; another lies on the ground, drawn
            // below.
            if (ruined && i != 1) continue;
            float turn = 40 + i * 90;
            p.Draw(S.Box(cx - 22, cy + 14, 44, 150, 4).Rotate(turn, cx, cy), Paper);
            for (int k = 1; k < 4; k++) p.Flat(S.Box(cx - 20, cy + 14 + k * 36, 40, 5).Rotate(turn, cx, cy), WoodDark.Base);
            p.Flat(S.Box(cx - 3, cy + 14, 6, 150).Rotate(turn, cx, cy), WoodDark.Base);
        }
        if (ruined)
        {
            // a sail fallen to the ground beside the tower
            p.Draw(S.Box(MID + 70, GROUND - 4, 150, 40, 4).Rotate(8, MID + 70, GROUND), Paper);
            p.Flat(S.Box(MID + 70, GROUND + 14, 150, 5).Rotate(8, MID + 70, GROUND), WoodDark.Base);
        }
        // Last, to cover the place where the sails meet.
        p.Draw(S.Circle(cx, cy, 18), WoodDark);
    }

    private static void BakeOven(Pen p, bool ruined)
    {
        var dome = S.Ellipse(70, GROUND, 60, 86).Intersect(S.Box(0, GROUND - 4, 140, 100));
        // The bite is taken out before painting, so the bricks, which are clipped to the dome,
        // break off with it.
        if (ruined) dome = dome.Subtract(S.Circle(96, GROUND + 86, 34));
        p.Draw(dome, Soil);
        for (int i = 0; i < 3; i++) p.Flat(S.Box(22 + i * 30, GROUND + 50 - (i % 2) * 14, 20, 8, 3).Intersect(dome), Soil.Dark);
        p.Draw(S.Box(44, GROUND, 52, 34, 14), Shadow);
        if (!ruined) p.Soft(S.Box(50, GROUND, 40, 20, 10), ClothOrange);
    }

    private static void Smithy(Pen p, bool ruined)
    {
        // the tall forge chimney with its glow, and the open lean-to with the anvil
        float ch = ruined ? 150 : 290;
        // The top is at 60 + 290 = 350 above the ground when whole, inside the cap that runs from
        // 340 to 356. SmokePoint has these numbers written out, so a change here has to be made
        // there as well.
        var stack = S.Box(MID + 46, GROUND + 60, 52, ch, 4);
        if (ruined) stack = stack.Intersect(S.Poly(0, MID + 40, GROUND, MID + 104, GROUND, MID + 104, GROUND + ch + 20, MID + 70, GROUND + ch - 30, MID + 40, GROUND + ch + 10));
        p.Draw(stack, RoofSlate);
        for (float y = GROUND + 90; y < GROUND + 50 + ch; y += 34) p.Flat(S.Box(MID + 52, y, 40, 5, 2).Intersect(stack), RoofSlate.Dark);
        if (!ruined) p.Draw(S.Box(MID + 40, GROUND + 50 + ch, 64, 16, 4), RoofSlate);
        float lx = 14;
        if (!ruined) p.Draw(S.Poly(3, lx - 6, GROUND + 110, MID - 120, GROUND + 128, MID - 120, GROUND + 110, lx - 6, GROUND + 92), RoofSlate);
        else p.Draw(S.Poly(3, lx, GROUND + 4, MID - 130, GROUND + 70, MID - 122, GROUND + 60, lx + 6, GROUND - 4), RoofSlate);
        p.Draw(S.Box(lx + 4, GROUND, 10, ruined ? 60 : 96, 3), WoodDark);
        // the anvil
        p.Draw(S.Poly(3, lx + 28, GROUND + 40, lx + 88, GROUND + 40, lx + 78, GROUND + 28, lx + 64, GROUND + 28, lx + 64, GROUND + 8,
            lx + 76, GROUND, lx + 40, GROUND, lx + 50, GROUND + 8, lx + 50, GROUND + 28), Shadow);
        if (!ruined) p.Soft(S.Circle(lx + 34, GROUND + 58, 10), ClothOrange);
    }

    private static void Inn(Pen p, bool ruined)
    {
        // timber framing on the upper storey and barrels by the door
        if (!ruined)
            for (int i = 0; i < 3; i++)
            {
                float x = MID - 130 + i * 96;
                // Leaves out the cross that would run behind door and sign. The three start at 90,
                // 186 and 282; the middle one is 4 from the centre and is skipped.
                if (MathF.Abs(x + 30 - MID) < 50) continue;
                p.Line(x, GROUND + 96, x + 58, GROUND + 150, 5, WoodDark.Base);
                p.Line(x + 58, GROUND + 96, x, GROUND + 150, 5, WoodDark.Base);
            }
        p.Draw(S.Box(MID + 40, GROUND, 44, 56, 12), WoodLight);
        p.Flat(S.Box(MID + 40, GROUND + 16, 44, 5), WoodDark.Base);
        p.Flat(S.Box(MID + 40, GROUND + 38, 44, 5), WoodDark.Base);
        if (ruined) p.Draw(S.Ellipse(MID + 120, GROUND + 18, 34, 24).Rotate(20, MID + 120, GROUND + 18), WoodLight);
        else p.Draw(S.Box(MID + 88, GROUND, 40, 50, 12), WoodLight);
    }

    private static void Stalls(Pen p, bool ruined)
    {
        // a market stall on each side, awnings in stripes and crates of goods
        for (int side = 0; side < 2; side++)
        {
            // The stalls span 6 to 116 and 318 to 428, clear of the door.
            float x = side == 0 ? 6 : MID + 98;
            float w = 110;
            p.Draw(S.Box(x + 6, GROUND, 10, ruined ? 70 : 100, 3), WoodDark);
            p.Draw(S.Box(x + w - 16, GROUND, 10, ruined ? 40 : 100, 3), WoodDark);
            p.Draw(S.Box(x, GROUND, w, 40, 4), WoodLight);
            p.Draw(S.Circle(x + 30, GROUND + 46, 12), side == 0 ? RoofRed : Gold);
            p.Draw(S.Circle(x + 56, GROUND + 46, 12), side == 0 ? Gold : GrassLight);
            var awning = ruined
                ? S.Poly(2, x - 4, GROUND + 76, x + 70, GROUND + 68, x + 52, GROUND + 50, x + 30, GROUND + 62, x - 4, GROUND + 50)
                : S.Poly(3, x - 8, GROUND + 100, x + w + 8, GROUND + 100, x + w - 6, GROUND + 132, x + 6, GROUND + 132);
            p.Draw(awning, Paper);
            // Colours strips 0, 2 and 4 and leaves the cloth bare between them. The clip is the
            // awning raised by 3, so a strip starts just above the lower hem and follows the tear
            // in a ruin.
            for (int i = 0; i < 6; i += 2) p.Soft(S.Box(x - 8 + i * 21, GROUND + 40, 21, 100).Intersect(awning.Move(0, 3)), side == 0 ? ClothOrange : ClothBlue);
        }
    }

    /// <summary>
    /// Turns eight paddles and spokes about the hub in steps of 45 degrees. In the log pile the
    /// third log is moved back 45 and up 28, which sets it at 115, between and above those at 100
    /// and 130.
    /// </summary>
    private static void WaterWheel(Pen p, bool ruined)
    {
        float cx = 56, cy = GROUND + 70;
        p.Soft(S.Box(0, GROUND - 10, 120, 18, 8), Water);
        var ring = S.Ring(cx, cy, 64, 12);
        if (ruined) ring = ring.Subtract(S.Box(cx - 10, cy, 90, 90));
        p.Draw(ring, WoodDark);
        for (int i = 0; i < 8; i++)
        {
            // Drops 0, 3 and 6, so five of the eight paddles are left on the broken wheel.
            if (ruined && i % 3 == 0) continue;
            p.Draw(S.Box(cx - 8, cy + 52, 16, 26, 3).Rotate(i * 45, cx, cy), WoodLight);
            p.Flat(S.Box(cx - 3, cy, 6, 56).Rotate(i * 45, cx, cy), WoodDark.Base);
        }
        p.Draw(S.Circle(cx, cy, 12), Stone);
        // the log pile under the sign
        for (int i = 0; i < 3; i++)
            p.Draw(S.Circle(MID + 100 + i * 30 - (i == 2 ? 45 : 0), GROUND + 18 + (i == 2 ? 28 : 0), 17), Soil);
    }

    private static void Banners(Pen p, bool ruined)
    {
        float[] xs = { MID - 52, MID + 52 };
        var cloth = new[] { ClothPurple, ClothRed };
        for (int i = 0; i < xs.Length; i++)
        {
            // In a ruin the first banner is cut to 60 and the second has length 0 and is skipped;
            // a cloth heap on the ground is added below.
            float x = xs[i], top = GROUND + 166, len = ruined ? (i == 0 ? 60 : 0) : 110;
            if (len <= 0) continue;
            p.Draw(S.Poly(2, x - 16, top, x + 16, top, x + 16, top - len, x, top - len + 16, x - 16, top - len), cloth[i]);
            p.Flat(S.Box(x - 14, top - 22, 28, 5), Gold.Base);
        }
        if (ruined) p.Draw(S.Poly(2, MID + 30, GROUND - 2, MID + 120, GROUND - 2, MID + 110, GROUND + 14, MID + 40, GROUND + 20), ClothTeal);
    }

    /// <summary>
    /// Covers the middle of the front, including the door already painted there, and so draws a
    /// door of its own. A ruin returns before belfry, roof and cross. WorkPoint's 196 lies within
    /// the hanging bell, which spans 180 to 210.
    /// </summary>
    private static void Steeple(Pen p, bool ruined)
    {
        float w = 86, h = ruined ? 170 : 250, x = MID - w / 2;
        var tower = S.Box(x, GROUND, w, h, 4);
        if (ruined) tower = tower.Intersect(S.Poly(0, x - 4, GROUND - 4, x + w + 4, GROUND - 4, x + w + 4, GROUND + h - 30, x + 50, GROUND + h, x + 20, GROUND + h - 44, x - 4, GROUND + h - 20));
        p.Draw(tower, Bone);
        // Rows start at 94, above the door arch that ends at 88. For the whole tower the loop runs
        // to row 6, at 298, past the top at 250, so the clip is what ends the pattern.
        for (int row = 0; row * 34 < h - 30; row++)
            p.Flat(S.Box(x + 8 + (row % 2) * 20, GROUND + 94 + row * 34, 28, 12, 4).Intersect(tower.Move(0, -4)), Bone.Dark);
        p.Draw(S.Box(MID - 24, GROUND, 48, 64, 4).Union(S.Circle(MID, GROUND + 64, 24)), WoodDark);
        if (ruined)
        {
            // the bell lies in the rubble
            p.Draw(S.Poly(6, MID + 60, GROUND - 2, MID + 124, GROUND - 2, MID + 108, GROUND + 44, MID + 76, GROUND + 44), Gold);
            return;
        }
        p.Draw(S.Box(MID - 18, GROUND + 178, 36, 52, 16), Shadow);
        p.Draw(S.Poly(5, MID - 14, GROUND + 180, MID + 14, GROUND + 180, MID + 8, GROUND + 210, MID - 8, GROUND + 210), Gold);
        p.Draw(S.Poly(5, x - 10, GROUND + h - 4, x + w + 10, GROUND + h - 4, MID, GROUND + h + 110), ClothRed);
        p.Draw(S.Box(MID - 4, GROUND + h + 100, 8, 40, 2).Union(S.Box(MID - 16, GROUND + h + 118, 32, 8, 2)), Gold);
    }

    private static void Windmill(Pen p, bool ruined)
    {
        // The sails turn about this hub, to 45, 135, 225 and 315 degrees; a ruin keeps the one at
        // 225.
        float cx = MID - 50, cy = GROUND + 230;
        for (int i = 0; i < 4; i++)
            if (!ruined || i == 2) p.Draw(S.Box(cx - 14, cy + 10, 28, 120, 4).Rotate(45 + i * 90, cx, cy), Paper);
        p.Draw(S.Circle(cx, cy, 16), WoodDark);
    }

    private static void Keep(Pen p, bool ruined)
    {
        if (ruined)
        {
            p.Draw(S.Box(MID - 60, GROUND + 40, 120, 150, 5).Intersect(S.Poly(0, MID - 64, GROUND, MID + 64, GROUND, MID + 64, GROUND + 160,
                MID + 20, GROUND + 190, MID - 20, GROUND + 150, MID - 64, GROUND + 176)), Stone);
            return;
        }
        // Starts 10 below the 180-high wall top, so the upper block overlaps the battlements and
        // seems to rise behind nothing. WorkPoint's (30, 350) lies within the flag drawn last.
        p.Draw(S.Box(MID - 60, GROUND + 170, 120, 120, 5), Stone);
        for (int i = 0; i < 4; i++) p.Draw(S.Box(MID - 60 + i * 34, GROUND + 282, 24, 28, 3), Stone);
        Window(p, MID, GROUND + 210);
        p.Draw(S.Box(MID - 3, GROUND + 308, 6, 60, 2), WoodDark);
        p.Draw(S.Poly(2, MID + 3, GROUND + 366, MID + 54, GROUND + 350, MID + 3, GROUND + 334), Gold);
    }

    private static void BarnDoor(Pen p, bool ruined)
    {
        // Laid over the ordinary door as a wider, paler one. A ruin has it at 60 high with a
        // single brace.
        p.Draw(S.Box(MID - 42, GROUND, 84, ruined ? 60 : 96, 4), Paper);
        p.Line(MID - 38, GROUND + 4, MID + 38, GROUND + (ruined ? 56 : 92), 6, WoodDark.Base);
        if (!ruined) p.Line(MID + 38, GROUND + 4, MID - 38, GROUND + 92, 6, WoodDark.Base);
    }

    private static void Oven(Pen p, bool ruined)
    {
        p.Draw(S.Box(MID - 150, GROUND, 50, ruined ? 40 : 60, 20), Stone);
        if (!ruined) p.Flat(S.Box(MID - 136, GROUND + 8, 22, 26, 10), ClothOrange.Base);
    }

    private static void Columns(Pen p, bool ruined)
    {
        for (int i = 0; i < 4; i++)
        {
            // The extra 20 outwards parts the two pairs: 70 and 150 on the left, 270 and 350 on
            // the right, which leaves the middle to the door. In a ruin the heights climb from 50
            // to 140 in steps of 30.
            float x = MID - 130 + i * 80 + (i >= 2 ? 20 : -20);
            if (MathF.Abs(x - MID) < 40) continue;
            p.Draw(S.Box(x - 12, GROUND, 24, ruined ? 50 + i * 30 : 160, 3), Bone);
        }
    }

    /// <summary>
    /// Drawn for the key "None". A ruined lot differs just in the colour of its mound; the five
    /// pegs stand from 80 to 320.
    /// </summary>
    private static void EmptyLot(Pen p, bool ruined)
    {
        p.Shadow(MID, GROUND + 4, 170, 24);
        p.Draw(S.Ellipse(MID, GROUND + 20, 160, 40), ruined ? Stone : Soil);
        for (int i = 0; i < 5; i++) p.Draw(S.Box(MID - 140 + i * 60, GROUND + 30, 10, 40, 3), WoodLight);
    }

    /// <summary>
    /// The same building fallen in: its walls in their own colour broken off at a jagged line, the roof slid down
    /// beside them, its towers as stumps, the piece that names the type broken, and scaffolding against it.
    /// </summary>
    private static void Ruin(Pen p, Look l, int seed)
    {
        float x0 = MID - l.Width / 2;
        // One generator serves the whole ruin, and the order of draws is part of the result: two
        // for each stump, eight for the wall, two for each piece of rubble. Adding or moving a
        // draw reshapes what follows it.
        var rng = new System.Random(seed);
        p.Shadow(MID, GROUND + 4, l.Width * 0.62f, 26);
        if (l.Towers > 0)
        {
            Stump(p, x0 - 18, 70, l.Height + 20, l.WallColour, rng);
            if (l.Towers == 2) Stump(p, x0 + l.Width - 52, 70, l.Height - 10, l.WallColour, rng);
        }
        // The outline goes along the ground from left to right, so the broken edge has to come
        // back from right to left; counting upwards would make the polygon cross itself.
        var pts = new List<float> { x0, GROUND, x0 + l.Width, GROUND };
        int teeth = 7;
        for (int i = teeth; i >= 0; i--)
        {
            float x = x0 + l.Width * i / teeth;
            // Leaves 45 to 90 percent of the wall at each point, which for a height of 110 is 49.5
            // to 99.
            float h = l.Height * (0.45f + 0.45f * (float)rng.NextDouble());
            pts.Add(x); pts.Add(GROUND + h);
        }
        var wall = S.Poly(4, pts.ToArray());
        p.Draw(wall, l.WallColour);
        var c = l.WallColour.Dark;
        // The marks are clipped to the wall lowered by 8, so they end below the jagged edge.
        // Plaster loses its timber frame here and shows bare stones instead.
        if (l.Wall == Wall.Planks)
            for (float x = x0 + 30; x < x0 + l.Width - 10; x += 30) p.Flat(S.Box(x, GROUND + 8, 3, l.Height).Intersect(wall.Move(0, -8)), c);
        else
            for (int row = 0; row < 5; row++)
                for (float x = x0 + 16 + (row % 2) * 22; x < x0 + l.Width - 30; x += 46)
                    p.Flat(S.Box(x, GROUND + 12 + row * 28, 24, 12, 4).Intersect(wall.Move(0, -8)), l.Wall == Wall.Stone ? c : Stone.Base);
        // the empty window holes and door
        p.Draw(S.Box(MID - 26, GROUND, 52, 60, 4).Union(S.Circle(MID, GROUND + 60, 26)), Shadow);
        // Needs a wall wide enough to hold the hole beside the door; the 150-wide mill goes
        // without.
        if (l.Width > 200) p.Draw(S.Box(x0 + 24, GROUND + l.Height * 0.3f, 34, 36, 5), Shadow);
        // the roof slid down against the wall, in its own colour
        if (l.Roof == Roof.Battlements)
        {
            // Each block turns about its own middle, by -10, 4 and 18 degrees.
            for (int i = 0; i < 3; i++) p.Draw(S.Box(x0 + 20 + i * 44, GROUND - 4, 30, 34, 3).Rotate(-10 + i * 14, x0 + 35 + i * 44, GROUND + 10), l.WallColour);
            // a tower's cone fallen on its side
            p.Draw(S.Poly(5, x0 + 150, GROUND - 2, x0 + 150, GROUND + 90, x0 + 250, GROUND + 30), l.RoofColour);
        }
        else
        {
            // The minimums keep a narrow building's slab large enough to read: for Building2, 150
            // × 0.8 = 120 becomes 140 and 76 becomes 80.
            float rw = MathF.Max(140, l.Width * 0.8f), rh = MathF.Max(80, l.RoofHeight * 0.95f);
            var slab = S.Poly(5, 0, 0, rw, 0, rw * 0.55f, rh).Subtract(S.Circle(rw * 0.7f, rh * 0.5f, rh * 0.32f));
            // The slab is built at the origin and turned there before it is moved. Moving first
            // would swing it around the corner of the box.
            p.Draw(slab.Rotate(12, 0, 0).Move(x0 + l.Width * 0.3f, GROUND - 2), l.RoofColour);
        }
        l.Extra?.Invoke(p, true);
        // scaffolding of poles and planks at one side
        float sx = x0 + l.Width - 70;
        // The poles reach 40 and 20 above the unbroken wall height, and the right one ends flush
        // with the wall's right edge.
        p.Draw(S.Box(sx, GROUND, 8, l.Height + 40, 2), WoodLight);
        p.Draw(S.Box(sx + 62, GROUND, 8, l.Height + 20, 2), WoodLight);
        p.Draw(S.Box(sx - 10, GROUND + l.Height * 0.5f, 90, 10, 3), WoodLight);
        p.Draw(S.Box(sx - 6, GROUND + l.Height + 4, 80, 10, 3), WoodLight);
        p.Line(sx + 6, GROUND + 8, sx + 64, GROUND + l.Height * 0.5f - 4, 4, WoodDark.Base);
        // rubble in front, of the walls and the roof
        for (int i = 0; i < 8; i++)
        {
            // Scatters the pieces up to 20 past both walls, with sizes from 10 to 24.
            float rx = x0 - 20 + (float)rng.NextDouble() * (l.Width + 40);
            float r = 10 + (float)rng.NextDouble() * 14;
            p.Draw(S.Poly(3, rx - r, GROUND - 6, rx + r, GROUND - 6, rx + r * 0.6f, GROUND + r, rx - r * 0.5f, GROUND + r * 1.2f), i % 2 == 0 ? l.RoofColour : l.WallColour);
        }
    }

    private static void Stump(Pen p, float x, float w, float h, PaletteColor colour, System.Random rng)
    {
        // The left side keeps 70 to 100 percent of the height and the right 50 to 80. The notch
        // sits at 0.8 of their mean: sides of 200 and 100 give 120.
        float a = h * (0.7f + 0.3f * (float)rng.NextDouble()), b = h * (0.5f + 0.3f * (float)rng.NextDouble());
        p.Draw(S.Poly(3, x, GROUND, x + w, GROUND, x + w, GROUND + b, x + w * 0.5f, GROUND + (a + b) * 0.4f, x, GROUND + a), colour);
    }

    /// <summary>
    /// Shaft and body come first, then canopy and bottles, and the wheels last because they stand
    /// in front of the body.
    /// </summary>
    private static void Cart(Pen p)
    {
        p.Shadow(MID, GROUND + 4, 170, 24);
        p.Draw(S.Box(MID - 200, GROUND + 70, 80, 10, 4).Rotate(-10, MID - 130, GROUND + 75), WoodDark);
        p.Draw(S.Box(MID - 130, GROUND + 50, 260, 80, 8), WoodLight);
        for (float x = MID - 100; x < MID + 130; x += 50) p.Flat(S.Box(x, GROUND + 58, 3, 64), WoodLight.Dark);
        // the striped canopy
        var canopy = S.Ellipse(MID, GROUND + 126, 140, 150).Intersect(S.Box(MID - 150, GROUND + 126, 300, 160));
        p.Draw(canopy, Paper);
        // Seven strips of 40 fill the canopy's 280, with the even ones red. The clip is lowered by
        // 5 so that a pale rim stays along the top.
        for (int i = 0; i < 7; i++)
            if (i % 2 == 0) p.Soft(S.Box(MID - 140 + i * 40, GROUND + 126, 40, 160).Intersect(canopy.Move(0, -5)), ClothRed);
        p.Draw(S.Box(MID - 150, GROUND + 118, 300, 16, 6), ClothPurple);
        // bottles hanging in front
        for (int i = 0; i < 3; i++)
        {
            // The strings hang at 165, 220 and 275, centred on the cart. A flask scaled by 0.5 has
            // its middle 25 to the right of its origin, hence the + 25.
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
        // A bar runs right across the wheel, so four of them, 45 degrees apart, give eight spokes.
        for (int i = 0; i < 4; i++) p.Flat(S.Box(cx - 3, cy - 34, 6, 68).Rotate(i * 45, cx, cy), WoodDark.Base);
        p.Draw(S.Circle(cx, cy, 10), Stone);
    }

    private static void CartRuin(Pen p)
    {
        p.Shadow(MID, GROUND + 4, 170, 24);
        p.Draw(S.Box(MID - 130, GROUND + 20, 260, 60, 8).Rotate(-8, MID, GROUND + 40), WoodDark);
        // Cutting away what lies more than 10 above the hub leaves the lower part of a wheel, as
        // if broken.
        p.Draw(S.Ring(MID + 110, GROUND + 30, 38, 12).Subtract(S.Box(MID + 60, GROUND + 40, 100, 60)), WoodDark);
        p.Draw(S.Poly(4, MID - 120, GROUND + 80, MID + 40, GROUND + 84, MID - 40, GROUND + 150), Stone);
    }
}
