/*
 * Paints each small picture as a stack of simple shapes on the pen the caller passes in. Later
 * calls land on top of earlier ones, so the statement order inside a method is also its depth
 * order. Draw and Soft take a whole palette colour, while Flat and Line take a single shade of
 * one, such as Base, Light or Dark. Composite pictures reuse smaller ones through p.Sub, which
 * sets a glyph's box at an offset and scale inside the current box. The class keeps no state of
 * its own; IconArt chooses a glyph for a key and supplies the placement and colours.
 */
using Keepwright.Engine;
using static Keepwright.Core.Art.ArtPalette;
using S = Keepwright.Core.Art.ShapePath;

namespace Keepwright.Core.Art;

/// <summary>
/// The small pictures icons, inline sprites, signs and bubbles are made of, each in a 100 × 100 design box
/// (y up). A currency keeps one shape at every size because every size draws it from here.
/// </summary>
public static class Glyphs
{
    /// <summary>
    /// The single-shade form of Ink that Flat and Line need; Draw takes the palette colour Ink
    /// itself, as the doorway in Tent does.
    /// </summary>
    private static Color InkC => Ink.Base;

    /// <summary>
    /// Needs nothing but a pen, so IconArt can hand the method over directly as an Action of Pen.
    /// An extra parameter, even an optional one, would break those uses, because a method group
    /// conversion ignores default values.
    /// </summary>
    public static void Coin(Pen p)
    {
        p.Draw(S.Circle(50, 50, 42), Gold);
        p.Soft(S.Circle(50, 50, 30), Gold);
        // crown stamp
        p.Flat(S.Poly(1.5f, 32, 38, 68, 38, 72, 62, 60, 52, 50, 66, 40, 52, 28, 62), Gold.Dark);
        p.Flat(S.Box(33, 34, 34, 6, 2), Gold.Dark);
        // Turning about (36, 72), the ellipse's own centre, tilts the highlight without moving it.
        // The other tilted highlights follow the same pattern, so a moved ellipse needs its pivot
        // moved too.
        p.Flat(S.Ellipse(36, 72, 8, 4).Rotate(30, 36, 72), Gold.Light);
    }

    public static void Gem(Pen p)
    {
        p.Draw(S.Poly(2, 50, 8, 92, 58, 74, 84, 26, 84, 8, 58), GemCyan);
        // This light facet and the dark one after it share the edge from (38, 62) to (62, 62), and
        // the two slanted lines end on the same corners. Move those points together or the facets
        // come apart.
        p.Flat(S.Poly(0, 26, 84, 74, 84, 62, 62, 38, 62), GemCyan.Light);
        p.Flat(S.Poly(0, 50, 12, 62, 62, 38, 62), GemCyan.Dark);
        p.Line(14, 60, 86, 60, 3, InkC);
        p.Line(50, 14, 38, 62, 2.5f, InkC);
        p.Line(50, 14, 62, 62, 2.5f, InkC);
    }

    public static void Flask(Pen p, PaletteColor liquid)
    {
        p.Draw(S.Box(40, 62, 20, 24, 4), Paper);
        p.Draw(S.Box(36, 82, 28, 12, 4), WoodLight);
        // The bulb reaches up to y 72 and the neck starts at 62, so drawing the bulb after the
        // neck hides the neck's lower end.
        p.Draw(S.Circle(50, 40, 32), liquid);
        p.Flat(S.Ellipse(38, 50, 7, 11).Rotate(-25, 38, 50), liquid.Light);
        p.Flat(S.Circle(60, 30, 4), liquid.Light);
    }

    public static void Bolt(Pen p)
    {
        p.Draw(S.Poly(2, 58, 96, 22, 48, 46, 48, 36, 4, 80, 58, 54, 58, 70, 96), EnergyYellow);
        p.Flat(S.Poly(0, 56, 90, 30, 52, 40, 52), EnergyYellow.Light);
    }

    public static void Skull(Pen p)
    {
        p.Draw(S.Circle(50, 58, 34).Union(S.Box(32, 16, 36, 30, 8)), Bone);
        p.Flat(S.Ellipse(37, 56, 9, 10), InkC);
        p.Flat(S.Ellipse(63, 56, 9, 10), InkC);
        p.Flat(S.Poly(1, 50, 44, 44, 34, 56, 34), InkC);
        // Three teeth, at x 40, 50 and 60, centred on the skull's middle.
        for (int i = 0; i < 3; i++) p.Line(40 + i * 10, 18, 40 + i * 10, 28, 3, InkC);
    }

    public static void Wheat(Pen p)
    {
        p.Line(50, 6, 50, 70, 5, WoodDark.Base);
        p.Draw(S.Capsule(50, 6, 50, 66, 3), Gold);
        for (int i = 0; i < 4; i++)
        {
            // Grain pairs sit at y 40, 53, 66 and 79, each turned about its own centre, with
            // opposite angles left and right. The single top grain at y 92 continues the step of
            // 13, so a change of spacing has to reach it as well.
            float y = 40 + i * 13;
            p.Draw(S.Ellipse(40, y, 8, 12).Rotate(35, 40, y), Gold);
            p.Draw(S.Ellipse(60, y, 8, 12).Rotate(-35, 60, y), Gold);
        }
        p.Draw(S.Ellipse(50, 92, 7, 9), Gold);
    }

    public static void Cake(Pen p)
    {
        p.Draw(S.Box(14, 14, 72, 38, 8), WoodLight);
        p.Draw(S.Box(14, 44, 72, 24, 8), Paper);
        // The zigzag swings between y 48 and 40, across the upper layer's lower edge at 44. Being
        // flat and in the layer's own colour, it turns that straight edge into icing that hangs
        // over the layer below.
        p.Flat(S.Poly(0, 18, 48, 30, 40, 42, 48, 54, 40, 66, 48, 78, 40, 84, 48, 84, 52, 18, 52), Paper.Base);
        p.Draw(S.Box(47, 66, 6, 16, 2), RoofRed);
        p.Draw(S.Ellipse(50, 88, 5, 7), EnergyYellow);
    }

    public static void Mortar(Pen p)
    {
        p.Draw(S.Capsule(52, 50, 84, 90, 7), WoodLight);
        p.Draw(S.Poly(6, 14, 56, 86, 56, 70, 18, 30, 18), Stone);
        p.Draw(S.Box(30, 10, 40, 10, 4), Stone);
        p.Flat(S.Box(18, 50, 64, 6, 3), Stone.Dark);
    }

    public static void PonyFlask(Pen p)
    {
        // The whole flask comes first and the head goes over its bulb, so a change to Flask shows
        // here too.
        Flask(p, PotionViolet);
        // a pony's head on the flask
        p.Draw(S.Poly(3, 38, 24, 44, 50, 60, 56, 70, 46, 64, 40, 56, 42, 52, 24), Paper);
        p.Flat(S.Poly(1, 44, 50, 40, 60, 50, 55), Paper.Dark);
        p.Flat(S.Circle(58, 48, 2.5f), InkC);
        p.Flat(S.Poly(1, 44, 50, 50, 58, 54, 50, 50, 44), RoofRed.Base);
    }

    public static void Medal(Pen p)
    {
        // The two ribbons mirror each other about x 50 (28 and 72, 44 and 56, 58 and 42). The disc
        // comes after them and covers their crossed lower ends.
        p.Draw(S.Poly(2, 28, 96, 44, 96, 58, 52, 44, 50), RoofBlue);
        p.Draw(S.Poly(2, 72, 96, 56, 96, 42, 52, 56, 50), RoofRed);
        p.Draw(S.Circle(50, 36, 28), Gold);
        p.Draw(S.Star(50, 36, 16, 7, 5, 1), Gold);
    }

    public static void Stopwatch(Pen p)
    {
        p.Draw(S.Box(42, 80, 16, 14, 3), RoofSlate);
        p.Draw(S.Capsule(74, 76, 80, 82, 5), RoofSlate);
        p.Draw(S.Circle(50, 44, 38), Paper);
        p.Flat(S.Ring(50, 44, 30, 3), Paper.Dark);
        p.Line(50, 44, 50, 68, 6, Danger.Base);
        p.Line(50, 44, 66, 44, 6, InkC);
        // The hub goes last because both hands start at its centre, (50, 44), and it covers their
        // joint.
        p.Flat(S.Circle(50, 44, 5), InkC);
    }

    public static void Arrow(Pen p, PaletteColor colour)
    {
        p.Draw(S.Poly(3, 10, 38, 52, 38, 52, 18, 92, 50, 52, 82, 52, 62, 10, 62), colour);
    }

    public static void ArrowUp(Pen p, PaletteColor colour) =>
        p.Draw(S.Poly(3, 38, 8, 62, 8, 62, 50, 82, 50, 50, 92, 18, 50, 38, 50), colour);

    /// <summary>
    /// The points of ArrowUp with each y replaced by 100 - y, so its tip at (50, 92) becomes (50,
    /// 8). Reshape both together to keep them a pair.
    /// </summary>
    public static void ArrowDown(Pen p, PaletteColor colour) =>
        p.Draw(S.Poly(3, 38, 92, 62, 92, 62, 50, 82, 50, 50, 8, 18, 50, 38, 50), colour);

    /// <summary>
    /// The tilted back card tells the kinds apart by colour, and the upright front card carries the
    /// picture. The dweller is placed at x 18 with scale 0.6, so its box spans 18 to 78, the exact
    /// width of the front card.
    /// </summary>
    public static void Card(Pen p, bool buildings)
    {
        p.Draw(S.Box(22, 8, 60, 82, 10).Rotate(-8, 52, 48), buildings ? RoofBlue : ClothPurple);
        p.Draw(S.Box(18, 10, 60, 82, 10), Paper);
        if (buildings)
        {
            p.Draw(S.Box(32, 28, 32, 26, 3), WoodLight);
            p.Draw(S.Poly(2, 26, 52, 48, 74, 70, 52), RoofRed);
            p.Flat(S.Box(43, 28, 10, 14, 2), WoodDark.Base);
        }
        else Dweller(p.Sub(18, 14, 0.6f), ClothGreen);
    }

    public static void Dweller(Pen p, PaletteColor cloth)
    {
        p.Draw(S.Box(20, 6, 60, 48, 22), cloth);
        p.Draw(S.Circle(50, 70, 22), Skin2);
        p.Flat(S.Circle(43, 72, 3), InkC);
        p.Flat(S.Circle(57, 72, 3), InkC);
    }

    public static void DwellerDark(Pen p)
    {
        // The silhouette is a setting on the caller's own pen, so it is saved here and put back
        // once the two shadow shapes are down. Without that, whatever the caller paints next with
        // this pen would inherit the shadow colour.
        var keep = p.Silhouette;
        p.Silhouette = Shadow.Base;
        p.Draw(S.Box(20, 6, 60, 48, 22), Shadow);
        p.Draw(S.Circle(50, 70, 22), Shadow);
        p.Silhouette = keep;
        p.Flat(S.Ring(50, 70, 21, 3), Ink.Base);
        // A border made by cutting a smaller box out of the body's box. The inner one is inset by
        // 3 on each side (20 to 23, 80 to 77, 6 to 9, 54 to 51) and its corner value drops by 3 as
        // well, from 22 to 19.
        p.Flat(S.Box(20, 6, 60, 48, 22).Subtract(S.Box(23, 9, 54, 42, 19)), Ink.Base);
    }

    public enum StarLook { Active, Inactive, Sad, Smile }

    public static void Star(Pen p, StarLook look)
    {
        var colour = look == StarLook.Inactive ? Stone : Gold;
        p.Draw(S.Star(50, 48, 46, 20, 5, 4), colour);
        if (look == StarLook.Sad || look == StarLook.Smile)
        {
            p.Flat(S.Circle(41, 52, 4), InkC);
            p.Flat(S.Circle(59, 52, 4), InkC);
            // Each mouth is a slice of a ring. For Smile the box keeps y 30 to 44 of a ring
            // centred at 44, its lower half, which curves up at the ends; for Sad it keeps y 32 to
            // 44 of a ring centred at 30, an upper part, which curves down.
            var mouth = look == StarLook.Smile
                ? S.Ring(50, 44, 9, 3.5f).Intersect(S.Box(38, 30, 24, 14))
                : S.Ring(50, 30, 9, 3.5f).Intersect(S.Box(38, 32, 24, 12));
            p.Flat(mouth, InkC);
        }
        if (look == StarLook.Inactive) p.Flat(S.Star(50, 48, 28, 12, 5, 2), Stone.Dark);
    }

    public static void Information(Pen p)
    {
        p.Draw(S.Circle(50, 50, 42), RoofBlue);
        p.Flat(S.Circle(50, 72, 7), Paper.Base);
        p.Flat(S.Box(43, 22, 14, 38, 5), Paper.Base);
    }

    public static void Lock(Pen p, PaletteColor body)
    {
        // The dark arch and its two legs go under the lighter shackle. The legs run from y 44 to
        // 62 and the body's top is at 58, so the body, drawn later, covers their lower ends.
        p.Flat(S.Ring(50, 60, 20, 9).Intersect(S.Box(20, 60, 60, 40)), InkC);
        p.Flat(S.Box(26, 44, 10, 18), InkC);
        p.Flat(S.Box(64, 44, 10, 18), InkC);
        p.Draw(S.Ring(50, 60, 20, 6).Intersect(S.Box(20, 58, 60, 40)), Stone);
        p.Draw(S.Box(18, 8, 64, 50, 10), body);
        p.Flat(S.Circle(50, 38, 7), InkC);
        p.Flat(S.Box(47, 18, 6, 20, 3), InkC);
    }

    public static void House(Pen p, PaletteColor roof)
    {
        p.Draw(S.Box(22, 10, 56, 46, 4), Paper);
        p.Draw(S.Poly(4, 10, 52, 50, 90, 90, 52), roof);
        p.Draw(S.Box(42, 10, 16, 26, 3), WoodDark);
        p.Draw(S.Box(62, 30, 12, 12, 2), Sky);
    }

    public static void Castle(Pen p)
    {
        p.Draw(S.Box(14, 8, 72, 50, 3), Stone);
        p.Draw(S.Box(10, 8, 22, 70, 3), Stone);
        p.Draw(S.Box(68, 8, 22, 70, 3), Stone);
        p.Draw(S.Poly(3, 8, 76, 21, 96, 34, 76), RoofBlue);
        p.Draw(S.Poly(3, 66, 76, 79, 96, 92, 76), RoofBlue);
        // Battlements at x 34, 42, 50 and 58, between the towers. They start at y 56, 2 below the
        // top of the wall at 58, so no gap opens under them.
        for (int i = 0; i < 4; i++) p.Draw(S.Box(34 + i * 8, 56, 6, 8, 1), Stone);
        p.Draw(S.Box(40, 8, 20, 28, 10), WoodDark);
    }

    public static void Flag(Pen p, PaletteColor cloth, bool checkered = false)
    {
        p.Draw(S.Box(18, 6, 8, 88, 3), WoodDark);
        p.Draw(S.Poly(3, 26, 90, 84, 78, 26, 54), cloth);
        // Fills the cells of a 3 by 2 grid whose column and row add up to an even number: (0, 0),
        // (1, 1) and (2, 0). Cells step by 14 and 12 but measure 12 by 10, which leaves 2 units of
        // cloth between neighbours.
        if (checkered)
            for (int i = 0; i < 3; i++)
                for (int j = 0; j < 2; j++)
                    if ((i + j) % 2 == 0) p.Flat(S.Box(30 + i * 14, 62 + j * 12, 12, 10), Ink.Base);
    }

    public static void Check(Pen p) => p.Draw(S.Poly(3, 8, 52, 22, 66, 40, 48, 80, 90, 94, 76, 40, 20), Success);

    /// <summary>
    /// The colour defaults to null and is resolved here because a palette colour is not a
    /// compile-time constant, which C# requires of a default value. The strokes are united first,
    /// so Draw handles one shape instead of laying one bar over the other.
    /// </summary>
    public static void Cross(Pen p, PaletteColor? c = null) => p.Draw(S.Capsule(22, 22, 78, 78, 9).Union(S.Capsule(22, 78, 78, 22, 9)), c ?? Danger);

    public static void Plus(Pen p, PaletteColor c) => p.Draw(S.Box(40, 12, 20, 76, 6).Union(S.Box(12, 40, 76, 20, 6)), c);

    public static void Crown(Pen p)
    {
        p.Draw(S.Poly(3, 12, 24, 88, 24, 94, 76, 70, 52, 50, 86, 30, 52, 6, 76), Gold);
        p.Draw(S.Box(12, 14, 76, 16, 4), Gold);
        p.Flat(S.Circle(50, 22, 5), Danger.Base);
        p.Flat(S.Circle(30, 22, 4), GemCyan.Base);
        p.Flat(S.Circle(70, 22, 4), GemCyan.Base);
    }

    public static void Sword(Pen p)
    {
        p.Draw(S.Poly(2, 46, 30, 54, 30, 54, 84, 50, 96, 46, 84), Stone);
        p.Draw(S.Box(30, 24, 40, 9, 4), Gold);
        p.Draw(S.Box(45, 6, 10, 20, 4), WoodDark);
        p.Draw(S.Circle(50, 6, 6), Gold);
    }

    public static void Swords(Pen p)
    {
        // Both use the same scale with opposite turns, and the second sword lies over the first
        // where they cross.
        Sword(p.Sub(-6, 16, 0.85f).Turned(-35));
        Sword(p.Sub(22, -10, 0.85f).Turned(35));
    }

    public static void Heart(Pen p)
    {
        // Two circles make the lobes and a triangle the point. They are joined before drawing so
        // the heart is handled as one shape.
        p.Draw(S.Circle(34, 62, 22).Union(S.Circle(66, 62, 22)).Union(S.Poly(0, 14, 56, 86, 56, 50, 12)), Danger);
        p.Flat(S.Ellipse(30, 68, 6, 9).Rotate(30, 30, 68), Danger.Light);
    }

    public static void Shield(Pen p, PaletteColor c)
    {
        p.Draw(S.Poly(4, 14, 86, 86, 86, 86, 50, 50, 8, 14, 50), c);
        p.Flat(S.Box(46, 20, 8, 60, 3), Paper.Base);
        p.Flat(S.Box(24, 54, 52, 8, 3), Paper.Base);
    }

    public static void Chest(Pen p, PaletteColor body, bool open)
    {
        p.Shadow(50, 12, 42, 7);
        p.Draw(S.Box(12, 12, 76, 46, 6), body);
        p.Flat(S.Box(12, 34, 76, 6), Gold.Base);
        if (open)
        {
            p.Draw(S.Box(16, 56, 68, 10, 3), Gold);
            p.Draw(S.Star(36, 72, 9, 4, 4), EnergyYellow);
            p.Draw(S.Star(64, 76, 7, 3, 4), EnergyYellow);
            // The raised lid is turned about its own lower-left corner, (14, 64), like a hinge,
            // and then lifted by 4.
            p.Draw(S.Box(14, 64, 72, 30, 8).Rotate(-12, 14, 64).Move(0, 4), body);
        }
        else
        {
            p.Draw(S.Box(12, 52, 76, 30, 12), body);
            p.Flat(S.Box(12, 56, 76, 6), Gold.Base);
        }
        // The clasp covers y 28 to 46 and crosses the gold band at 34 to 40, so it has to follow
        // the band. Both lid states share it.
        p.Draw(S.Box(42, 28, 16, 18, 4), Gold);
        p.Flat(S.Circle(50, 38, 3), Ink.Base);
    }

    public static void Hammer(Pen p)
    {
        // Handle and head turn by the same angle about the same point, (50, 40), which keeps them
        // square to each other. Change both calls together.
        p.Draw(S.Box(44, 6, 12, 64, 4).Rotate(-30, 50, 40), WoodLight);
        p.Draw(S.Box(26, 60, 48, 24, 5).Rotate(-30, 50, 40), Stone);
    }

    public static void Scroll(Pen p)
    {
        p.Draw(S.Box(20, 16, 60, 70, 4), Paper);
        p.Draw(S.Capsule(14, 86, 86, 86, 8), Paper);
        p.Draw(S.Capsule(14, 16, 86, 16, 8), Paper);
        // Text lines at y 34, 46, 58 and 70; the odd ones stop at x 58 instead of 70 for an uneven
        // right edge.
        for (int i = 0; i < 4; i++) p.Line(30, 34 + i * 12, 70 - (i % 2) * 12, 34 + i * 12, 4, Ink.Light);
    }

    public static void Store(Pen p)
    {
        p.Draw(S.Box(16, 8, 68, 52, 4), Paper);
        for (int i = 0; i < 4; i++)
            p.Draw(S.Box(10 + i * 20, 56, 20, 30, 8).Intersect(S.Box(10 + i * 20, 56, 20, 30)), i % 2 == 0 ? RoofRed : Paper);
        p.Draw(S.Box(40, 8, 20, 30, 3), WoodDark);
        p.Draw(S.Box(62, 24, 16, 16, 2), Sky);
    }

    public static void Tent(Pen p)
    {
        p.Draw(S.Poly(3, 6, 10, 94, 10, 50, 86), ClothPurple);
        p.Flat(S.Poly(0, 50, 86, 38, 10, 50, 10), ClothPurple.Light);
        p.Draw(S.Poly(2, 36, 10, 64, 10, 50, 44), Ink);
        p.Draw(S.Poly(2, 48, 84, 48, 98, 64, 92), EnergyYellow);
    }

    public static void Play(Pen p)
    {
        p.Draw(S.Box(8, 16, 84, 68, 14), Success);
        p.Flat(S.Poly(3, 40, 32, 40, 68, 68, 50), Paper.Base);
    }

    public static void Chevrons(Pen p, PaletteColor c)
    {
        p.Draw(S.Poly(3, 10, 16, 34, 16, 60, 50, 34, 84, 10, 84, 36, 50), c);
        // The first chevron shifted right by 34, point for point.
        p.Draw(S.Poly(3, 44, 16, 68, 16, 94, 50, 68, 84, 44, 84, 70, 50), c);
    }

    public static void Clover(Pen p)
    {
        p.Draw(S.Capsule(50, 44, 58, 8, 4), GrassDark);
        var leaf = S.Circle(38, 62, 16).Union(S.Circle(62, 62, 16)).Union(S.Circle(50, 78, 16)).Union(S.Circle(50, 50, 14));
        p.Draw(leaf, GrassLight);
    }

    public static void Tag(Pen p)
    {
        // The hole is cut out of the shape instead of being painted on, so whatever lies behind
        // the tag shows through it.
        p.Draw(S.Poly(6, 14, 60, 50, 96, 90, 96, 90, 56, 54, 20).Subtract(S.Circle(76, 82, 6)), Danger);
        p.Flat(S.Ring(44, 64, 6, 4), Paper.Base);
        p.Flat(S.Ring(64, 44, 6, 4), Paper.Base);
        p.Line(40, 42, 68, 70, 4, Paper.Base);
    }

    public static void Magnet(Pen p)
    {
        // The legs continue the arch: each is 18 wide, the ring's width, and centred 26 from x 50,
        // the ring's radius (15 to 33 on the left). Changing the ring means moving the legs and
        // the stone tips with it.
        p.Draw(S.Ring(50, 54, 26, 18).Intersect(S.Box(10, 54, 80, 50)).Union(S.Box(15, 22, 18, 32)).Union(S.Box(67, 22, 18, 32)), Danger);
        p.Draw(S.Box(15, 12, 18, 14, 2), Stone);
        p.Draw(S.Box(67, 12, 18, 14, 2), Stone);
    }

    public static void Moon(Pen p)
    {
        p.Draw(S.Circle(46, 50, 36).Subtract(S.Circle(64, 62, 30)), EnergyYellow);
        p.Draw(S.Star(76, 30, 10, 4, 4), EnergyYellow);
    }

    public static void Dice(Pen p)
    {
        p.Draw(S.Box(16, 16, 68, 68, 14).Rotate(10, 50, 50), Paper);
        // Body and pips turn by the same 10 degrees about the box centre, so the pips stay in
        // place on the face.
        foreach (var (x, y) in new[] { (34f, 66f), (50f, 50f), (66f, 34f), (66f, 66f), (34f, 34f) })
            p.Flat(S.Circle(x, y, 6).Rotate(10, 50, 50), Ink.Base);
    }

    public static void MapSheet(Pen p)
    {
        p.Draw(S.Poly(3, 8, 18, 36, 8, 64, 18, 92, 8, 92, 82, 64, 92, 36, 82, 8, 92), Paper);
        p.Line(36, 10, 36, 82, 3, Paper.Dark);
        p.Line(64, 18, 64, 90, 3, Paper.Dark);
        p.Line(18, 30, 30, 48, 4, Danger.Base);
        p.Line(30, 48, 52, 42, 4, Danger.Base);
        p.Cross2(70, 62, 8);
    }

    /// <summary>A small red cross mark (the spot on a map).</summary>
    public static void Cross2(this Pen p, float x, float y, float r)
    {
        // Only the arms scale with r; the stroke stays 5 wide. MapSheet passes 8 for a small mark,
        // and the defeated skull icon passes 30, which crosses the glyph from 20 to 80.
        p.Line(x - r, y - r, x + r, y + r, 5, Danger.Base);
        p.Line(x - r, y + r, x + r, y - r, 5, Danger.Base);
    }

    public static void Pin(Pen p)
    {
        p.Draw(S.Circle(50, 62, 30).Union(S.Poly(0, 24, 52, 76, 52, 50, 6)), Danger);
        p.Flat(S.Circle(50, 62, 12), Paper.Base);
    }

    public static void Trophy(Pen p, PaletteColor metal)
    {
        // The handles go first so that the cup, drawn later, covers their inner sides.
        p.Draw(S.Ring(22, 66, 12, 6).Union(S.Ring(78, 66, 12, 6)), metal);
        p.Draw(S.Box(28, 8, 44, 10, 3), WoodDark);
        p.Draw(S.Box(44, 16, 12, 24, 3), metal);
        p.Draw(S.Poly(6, 22, 90, 78, 90, 70, 56, 50, 40, 30, 56), metal);
        // A cup equal to Gold gets a yellow star; on other metals the star is Paper.
        p.Draw(S.Star(50, 68, 10, 4, 5), metal == Gold ? EnergyYellow : Paper);
    }

    public static void Restart(Pen p)
    {
        // The wedge removed from the ring leaves the gap where the arrowhead of the next call
        // sits. Move the two together.
        p.Draw(S.Ring(50, 50, 30, 14).Subtract(S.Poly(0, 50, 50, 100, 60, 100, 100)), RoofBlue);
        p.Draw(S.Poly(3, 64, 70, 96, 84, 84, 52), RoofBlue);
    }

    public static void Nameplate(Pen p, bool active)
    {
        // When inactive, plate and inset both turn to Stone, so the state shows by the loss of
        // colour alone.
        p.Draw(S.Box(6, 28, 88, 44, 14), active ? WoodLight : Stone);
        p.Soft(S.Box(14, 36, 72, 28, 8), active ? Paper : Stone);
        p.Flat(S.Circle(14, 50, 3), Ink.Base);
        p.Flat(S.Circle(86, 50, 3), Ink.Base);
    }

    public static void CoinSack(Pen p)
    {
        p.Draw(S.Ellipse(50, 38, 36, 32).Union(S.Poly(2, 36, 66, 64, 66, 70, 86, 30, 86)), WoodLight);
        p.Draw(S.Box(32, 64, 36, 8, 4), RoofRed);
        // At scale 0.4 the coin's centre lands on x 30 + 0.4 × 50 = 50, the middle of the sack.
        Coin(p.Sub(30, 16, 0.4f));
    }

    public static void Backpack(Pen p)
    {
        p.Draw(S.Box(18, 10, 64, 74, 16), Soil);
        p.Draw(S.Box(26, 16, 48, 32, 10), WoodLight);
        p.Flat(S.Box(44, 40, 12, 12, 3), Gold.Base);
    }

    /// <summary>A face for a boss or creature icon.</summary>
    public static void Horns(Pen p, PaletteColor c)
    {
        p.Draw(S.Poly(3, 20, 70, 8, 98, 34, 80), Bone);
        p.Draw(S.Poly(3, 80, 70, 92, 98, 66, 80), Bone);
        // The head comes after the horns to cover their bases. Horns, eyes and teeth are mirrored
        // pairs about x 50, so edit both sides.
        p.Draw(S.Circle(50, 52, 36), c);
        p.Flat(S.Poly(1, 30, 60, 46, 54, 32, 50), Ink.Base);
        p.Flat(S.Poly(1, 70, 60, 54, 54, 68, 50), Ink.Base);
        p.Flat(S.Box(34, 30, 32, 8, 4), Ink.Base);
        p.Flat(S.Poly(0, 38, 38, 42, 30, 46, 38), Paper.Base);
        p.Flat(S.Poly(0, 54, 38, 58, 30, 62, 38), Paper.Base);
    }

}
