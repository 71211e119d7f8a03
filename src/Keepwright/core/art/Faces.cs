/*
 * Decides how characters look and paints their heads. Of, Enemy and Boss turn a key or an act
 * number into a CharacterLook; Of and Enemy return null for an unknown key. Head paints a look:
 * six face kinds have painters of their own, and the rest are built up in one sequence of hair,
 * ears, face, features, hat and accessory. Portrait sets Head on shoulders and a backdrop, and
 * FigureArt uses the same looks and the same Head for its figures. Later calls cover earlier ones,
 * so the order of the calls is part of the drawing. Y grows upwards.
 */
using Keepwright.Engine;
using static Keepwright.Core.Art.ArtPalette;
using S = Keepwright.Core.Art.ShapePath;

namespace Keepwright.Core.Art;

/// <summary>
/// Head sends Bear, Wolf, Pig, Frog, Dragon and Knight to separate painters. A new kind without a
/// case there falls through to the shared head, with an ordinary face ellipse and eyes.
/// </summary>
public enum FaceKind { Human, Bear, Orc, Mummy, Dragon, Swamp, Frog, Ogre, Pig, Wolf, Scarecrow, Knight }
/// <summary>
/// HatOn paints these, and None has no case there. Hood and Scarf also need the cloth that Head
/// lays behind the face, and Head leaves out the top hair for Hood, Scarf, Bald and Helmet.
/// </summary>
public enum Hat { None, Jester, Tiara, Straw, Crown, Chef, TopHat, Scarf, Hood, Cap, IceCrown, Bald, Helmet, Bandana }
/// <summary>
/// Nothing in the head or portrait painters draws the tool; FigureArt paints it as a sprite of its
/// own and leaves that sprite out for None.
/// </summary>
public enum Tool { None, Balls, Wand, Pitchfork, Sceptre, RollingPin, Ledger, Honey, Axe, Orb, Flask, Hammer, Broom, Basket, Staff, Letter, Club }

/// <summary>How one character looks: face, colours, hat and what it carries; modifiers add an accessory and a colour band.</summary>
public sealed record CharacterLook(FaceKind Face, PaletteColor Skin, PaletteColor Cloth, PaletteColor Hair, Hat Hat, Tool Tool,
    bool Beard = false, PaletteColor? Band = null, int Accessory = 0, bool LongHair = false, bool Freckles = false);

/// <summary>Heads and portraits of the workers, speakers, bosses and enemies, in a 100 × 100 design box.</summary>
public static class Faces
{
    private static Color InkC => Ink.Base;

    /// <summary>
    /// Looks up a worker or speaker, with an optional modifier suffix on the key. "King_modifier2"
    /// becomes "King" with a teal band, accessory 2 and its red cloth shifted to orange;
    /// "King_modifier1" keeps the red cloth and gets a gold band and accessory 1.
    /// </summary>
    public static CharacterLook? Of(string key)
    {
        int modifier = key.EndsWith("_modifier1", StringComparison.Ordinal) ? 1 : key.EndsWith("_modifier2", StringComparison.Ordinal) ? 2 : 0;
        // Both suffixes are 10 characters long, which is what the slice cuts off. A suffix of
        // another length would need its own cut.
        var bare = modifier > 0 ? key[..^10] : key;
        var look = Base(bare);
        // An unknown name stays null even with a modifier, and a plain key returns the base look
        // unchanged.
        if (look == null || modifier == 0) return look;
        return look with { Band = modifier == 1 ? Gold : ClothTeal, Accessory = modifier, Cloth = modifier == 1 ? look.Cloth : Shifted(look.Cloth) };
    }

    /// <summary>
    /// Gives the second modifier a different cloth. Cloths without a pair here fall back to
    /// ClothRed, so the Buffoon's purple turns red; ClothRed itself is matched first and turns
    /// orange.
    /// </summary>
    private static PaletteColor Shifted(PaletteColor c) => c == ClothRed ? ClothOrange : c == ClothBlue ? ClothPurple : c == ClothGreen ? ClothTeal : ClothRed;

    /// <summary>
    /// The match is exact and case-sensitive. FigureArt.Build reads the look of each worker type
    /// except None without a null check, so a worker added to that enum needs a row here too.
    /// </summary>
    private static CharacterLook? Base(string key) => key switch
    {
        "Buffoon" => new(FaceKind.Human, Skin1, ClothPurple, Soil, Hat.Jester, Tool.Balls),
        "Princess" => new(FaceKind.Human, Skin1, ClothPurple, Gold, Hat.Tiara, Tool.Wand, LongHair: true),
        "Peasant" => new(FaceKind.Human, Skin2, ClothGreen, Soil, Hat.Straw, Tool.Pitchfork),
        "King" => new(FaceKind.Human, Skin1, ClothRed, Bone, Hat.Crown, Tool.Sceptre, Beard: true),
        "Baker" => new(FaceKind.Human, Skin2, Paper, WoodDark, Hat.Chef, Tool.RollingPin),
        "Collector" => new(FaceKind.Human, Skin3, ClothBlue, Ink, Hat.TopHat, Tool.Ledger),
        "Bear" => new(FaceKind.Bear, Soil, ClothRed, Soil, Hat.None, Tool.Honey),
        "Gaarra" => new(FaceKind.Orc, GrassDark, WoodDark, Ink, Hat.Bandana, Tool.Axe),
        "Gipsy" => new(FaceKind.Human, Skin3, ClothRed, Ink, Hat.Scarf, Tool.Orb, LongHair: true),
        "Alhimio" => new(FaceKind.Human, Skin2, ClothPurple, Stone, Hat.Hood, Tool.Flask, Beard: true),
        "Mummy" => new(FaceKind.Mummy, Bone, Bone, Bone, Hat.None, Tool.None),
        "Blacksmith" => new(FaceKind.Human, Skin3, WoodDark, Ink, Hat.Bald, Tool.Hammer, Beard: true),
        "Freckles" => new(FaceKind.Human, Skin1, ClothTeal, ClothOrange, Hat.Cap, Tool.Basket, Freckles: true),
        "Executioner" => new(FaceKind.Human, Skin2, Shadow, Ink, Hat.Hood, Tool.Axe),
        "OldHag" => new(FaceKind.Human, Skin2, ClothGreen, Stone, Hat.Scarf, Tool.Broom, LongHair: true),
        "Louise" => new(FaceKind.Human, Skin4, ClothBlue, WoodDark, Hat.None, Tool.Basket, LongHair: true),
        "IceKing" => new(FaceKind.Human, Sky, ClothBlue, Paper, Hat.IceCrown, Tool.Staff, Beard: true),
        "Dragon" => new(FaceKind.Dragon, RoofGreen, RoofGreen, Gold, Hat.None, Tool.None),
        "SwampHorror" => new(FaceKind.Swamp, Act6Foliage(), WoodDark, GrassDark, Hat.None, Tool.Club),
        "Courier" => new(FaceKind.Human, Skin2, ClothBlue, Soil, Hat.Cap, Tool.Letter),
        "Frog" => new(FaceKind.Frog, GrassLight, ClothGreen, GrassDark, Hat.Crown, Tool.None),
        "McKoochtheEater" => new(FaceKind.Ogre, Soil, WoodDark, Ink, Hat.None, Tool.Club),
        _ => null,
    };

    /// <summary>
    /// The index counts from zero, so 5 is the sixth act, the same act for which Boss returns this
    /// character.
    /// </summary>
    private static PaletteColor Act6Foliage() => Acts[5].Foliage;

    /// <summary>The enemy skins and the act bosses.</summary>
    public static CharacterLook? Enemy(string key) => key switch
    {
        "scarecrow" => new(FaceKind.Scarecrow, Paper, ClothOrange, Gold, Hat.Straw, Tool.None),
        "brown_pig" => new(FaceKind.Pig, Skin2, WoodDark, Soil, Hat.None, Tool.None),
        "dark_pig" => new(FaceKind.Pig, Skin4, Shadow, Ink, Hat.None, Tool.None),
        "boss_pig" => new(FaceKind.Pig, Skin3, ClothRed, Ink, Hat.Crown, Tool.None),
        "wolf" => new(FaceKind.Wolf, Stone, Stone, Stone, Hat.None, Tool.None),
        "warg" => new(FaceKind.Wolf, Soil, Soil, WoodDark, Hat.None, Tool.None),
        "white_wolf" => new(FaceKind.Wolf, Paper, Paper, Bone, Hat.None, Tool.None),
        "shadow_wolf" => new(FaceKind.Wolf, Shadow, Shadow, Ink, Hat.None, Tool.None),
        "brown_bear" => new(FaceKind.Bear, Soil, Soil, Soil, Hat.None, Tool.None),
        "black_bear" => new(FaceKind.Bear, Shadow, Shadow, Ink, Hat.None, Tool.None),
        "cannibal" => new(FaceKind.Human, Skin4, ClothOrange, Ink, Hat.Bandana, Tool.Club),
        "dreadnought" => new(FaceKind.Knight, Stone, RoofSlate, Ink, Hat.Helmet, Tool.None),
        "juggernaut" => new(FaceKind.Knight, RoofSlate, Shadow, Ink, Hat.Helmet, Tool.None, Band: Danger),
        "ogre" => new(FaceKind.Ogre, GrassDark, WoodDark, Ink, Hat.None, Tool.Club),
        _ => null,
    };

    /// <summary>The boss of an act 1..10.</summary>
    public static CharacterLook Boss(int act) => ((((act - 1) % 10) + 10) % 10) switch
    {
        0 => Enemy("scarecrow")!,
        1 => Enemy("boss_pig")!,
        2 => Enemy("warg")!,
        3 => Enemy("white_wolf")! with { Hat = Hat.IceCrown },
        4 => Enemy("cannibal")! with { Hat = Hat.Crown },
        5 => Base("SwampHorror")!,
        6 => Enemy("black_bear")! with { Hat = Hat.Helmet },
        7 => Enemy("dreadnought")!,
        8 => Enemy("ogre")! with { Hat = Hat.Crown },
        _ => Base("Dragon")! with { Hat = Hat.Crown },
    };

    /// <summary>A head-and-shoulders portrait on a round backdrop.</summary>
    public static void Portrait(Pen p, CharacterLook look, PaletteColor backdrop)
    {
        p.Draw(S.Circle(50, 50, 47), backdrop);
        // The intersection trims the shoulders to the backdrop disc. The box corner at (16, 0)
        // lies about 60 from the centre, well outside the radius of 47.
        p.Draw(S.Box(16, 0, 68, 30, 18).Intersect(S.Circle(50, 50, 47)), look.Cloth);
        // Painted before the head and kept low: the band ends at y 26, while the lowest point of a
        // beard, 8 in the head's box, lands at 20 + 8 * 0.8 = 26.4.
        if (look.Band is { } band) p.Soft(S.Box(16, 18, 68, 8).Intersect(S.Circle(50, 50, 47)), band);
        // Shrinks the head's 100-unit box to 80 units, from 10 to 90 across and 20 to 100 up, so
        // the face centre (50, 50) lands at (50, 60).
        Head(p.Sub(10, 20, 0.8f), look);
        if (look.Accessory == 2) Glyphs.Medal(p.Sub(22, 2, 0.2f));
    }

    /// <summary>A head in a 100-unit box: the face centred near (50, 50).</summary>
    public static void Head(Pen p, CharacterLook l)
    {
        // These kinds paint the whole head themselves and return, so the hair, beard, freckle and
        // accessory steps below do not run for them.
        switch (l.Face)
        {
            case FaceKind.Bear: Animal(p, l, round: true); return;
            case FaceKind.Wolf: Wolf(p, l); return;
            case FaceKind.Pig: Pig(p, l); return;
            case FaceKind.Frog: Frog(p, l); return;
            case FaceKind.Dragon: Dragon(p, l); return;
            case FaceKind.Knight: Knight(p, l); return;
        }
        // Long hair goes down first so that the face covers its middle and only the sides and ends
        // show.
        if (l.LongHair) p.Draw(S.Box(20, 18, 60, 56, 20), l.Hair);
        // This is the back half of a hood or scarf, laid behind the face; HatOn adds the front
        // half later. The scarf is ClothRed here and there, whatever the character's cloth, so the
        // two halves match.
        if (l.Hat == Hat.Hood || l.Hat == Hat.Scarf) p.Draw(S.Circle(50, 54, 38).Union(S.Box(14, 14, 72, 40, 16)), l.Hat == Hat.Hood ? l.Cloth : ClothRed);
        // ears, face
        var faceShape = l.Face == FaceKind.Ogre ? S.Ellipse(50, 48, 38, 34) : S.Ellipse(50, 50, 30, 33);
        // Ears come before the face, which hides their inner part: an ear spans 12 to 26 and a
        // human face starts at 20. An ogre's face starts at 12 and covers nearly the whole round
        // ear, leaving the pointed tips at 2 and 98 to show.
        if (l.Face is FaceKind.Human or FaceKind.Orc or FaceKind.Ogre)
        {
            p.Draw(S.Ellipse(19, 50, 7, 9), l.Skin);
            p.Draw(S.Ellipse(81, 50, 7, 9), l.Skin);
            if (l.Face != FaceKind.Human)
            {
                p.Draw(S.Poly(2, 14, 56, 2, 72, 22, 62), l.Skin);
                p.Draw(S.Poly(2, 86, 56, 98, 72, 78, 62), l.Skin);
            }
        }
        p.Draw(faceShape, l.Skin);
        // Five bandage strips, 11 apart. Odd strips rise by 8 from left to right and even ones by
        // 4, so the wrapping looks uneven.
        if (l.Face == FaceKind.Mummy)
            for (int i = 0; i < 5; i++) p.Line(24, 28 + i * 11, 76, 32 + i * 11 + (i % 2) * 4, 3, Bone.Dark);
        // A stitched seam serves as the mouth, with five stitches at x 34, 42, 50, 58 and 66. The
        // curved mouth further down leaves this face out for that reason.
        if (l.Face == FaceKind.Scarecrow)
        {
            p.Line(30, 34, 70, 34, 3, InkC);
            for (int i = 0; i < 5; i++) p.Line(34 + i * 8, 30, 34 + i * 8, 38, 2.5f, InkC);
        }
        // hair on top (humans without a covering hat)
        if (l.Face == FaceKind.Human && l.Hat is Hat.None or Hat.Tiara or Hat.Crown or Hat.Cap or Hat.IceCrown or Hat.Straw or Hat.Chef or Hat.TopHat or Hat.Jester or Hat.Bandana)
            p.Draw(S.Ellipse(50, 72, 30, 14).Union(S.Circle(28, 66, 9)).Union(S.Circle(72, 66, 9)), l.Hair);
        // The subtracted ellipse leaves a gap around (50, 40) where the skin shows through. A
        // bearded human gets no separate mouth line.
        if (l.Beard) p.Draw(S.Ellipse(50, 28, 26, 20).Subtract(S.Ellipse(50, 40, 14, 8)), l.Hair);
        Eyes(p, l);
        // mouth
        if (l.Face == FaceKind.Ogre || l.Face == FaceKind.Swamp)
        {
            // A dark open mouth first, then two teeth over it with their points at y 26, facing
            // down.
            p.Flat(S.Ellipse(50, 30, 18, 7), InkC);
            p.Flat(S.Poly(0, 38, 34, 42, 26, 46, 34), Paper.Base);
            p.Flat(S.Poly(0, 54, 34, 58, 26, 62, 34), Paper.Base);
        }
        else if (l.Face == FaceKind.Orc)
        {
            // A straight mouth with two tusks whose tips reach y 42, facing up, unlike the ogre's
            // teeth.
            p.Flat(S.Box(38, 30, 24, 5, 2), InkC);
            p.Flat(S.Poly(1, 38, 30, 36, 42, 42, 32), Bone.Base);
            p.Flat(S.Poly(1, 62, 30, 64, 42, 58, 32), Bone.Base);
        }
        else if (!l.Beard && l.Face != FaceKind.Scarecrow)
            p.Flat(S.Ring(50, 38, 9, 3).Intersect(S.Box(36, 26, 28, 11)), InkC);
        if (l.Face == FaceKind.Human) p.Flat(S.Ellipse(50, 44, 4, 3.5f), l.Skin.Dark);
        if (l.Freckles)
            foreach (var (x, y) in new[] { (34f, 42f), (38f, 40f), (62f, 42f), (66f, 40f), (36f, 45f), (64f, 45f) }) p.Flat(S.Circle(x, y, 1.6f), l.Skin.Dark);
        // Eyes returns at once for this face, so its eyes are painted here instead, on two lumps
        // centred at y 82, about level with the top of the face at 83.
        if (l.Face == FaceKind.Swamp)
        {
            p.Draw(S.Circle(34, 82, 10), l.Skin);
            p.Draw(S.Circle(66, 82, 10), l.Skin);
            p.Flat(S.Circle(34, 83, 5), EnergyYellow.Base);
            p.Flat(S.Circle(66, 83, 5), EnergyYellow.Base);
            p.Flat(S.Circle(34, 83, 2), InkC);
            p.Flat(S.Circle(66, 83, 2), InkC);
            p.Draw(S.Capsule(22, 40, 20, 22, 3), l.Skin);
        }
        // The hat follows the face and hair so that its brim covers the hairline, and the
        // accessories follow the hat so that it does not hide them.
        HatOn(p, l);
        // Accessory 1 is a pair of glasses. The rings are centred at 38 and 62, level with the
        // eyes at 39 and 61, and the short line bridges them.
        if (l.Accessory == 1) { p.Draw(S.Ring(38, 54, 8, 3), Ink); p.Draw(S.Ring(62, 54, 8, 3), Ink); p.Line(46, 55, 54, 55, 3); }
        // Accessory 2 is a teal plume at the side of the hat; Portrait and the figure's body add a
        // medal for the same value.
        if (l.Accessory == 2) p.Draw(S.Ellipse(84, 84, 6, 16).Rotate(-30, 84, 84), ClothTeal);
    }

    /// <summary>
    /// Paints eyes, highlights and cheeks for the kinds that use the shared head. It runs before
    /// HatOn, so a low brim can overlap the result.
    /// </summary>
    private static void Eyes(Pen p, CharacterLook l)
    {
        if (l.Face == FaceKind.Swamp) return;
        float y = l.Face == FaceKind.Ogre ? 56 : 54;
        // A hood in Shadow cloth is treated as a mask: a dark band with two pale dots replaces the
        // eyes and cheeks. HatOn tests for the same cloth, so the two checks belong together.
        if (l.Hat == Hat.Hood && l.Cloth == Shadow)
        {
            p.Flat(S.Box(26, 46, 48, 18, 8), InkC);
            p.Flat(S.Circle(40, 55, 4), Paper.Base);
            p.Flat(S.Circle(60, 55, 4), Paper.Base);
            return;
        }
        p.Flat(S.Ellipse(39, y, 4.5f, 5.5f), InkC);
        p.Flat(S.Ellipse(61, y, 4.5f, 5.5f), InkC);
        // Both highlights shift the same way, 1.5 right and 2 up, so the light seems to come from
        // one side. Mirroring them would break that.
        p.Flat(S.Circle(40.5f, y + 2, 1.6f), Paper.Base);
        p.Flat(S.Circle(62.5f, y + 2, 1.6f), Paper.Base);
        // Cheeks are left off the bandaged and cloth faces. Elsewhere they are half transparent,
        // so the skin colour still shows through.
        if (l.Face != FaceKind.Mummy && l.Face != FaceKind.Scarecrow)
        {
            p.Flat(S.Ellipse(30, 44, 5, 3), ClothRed.Light.WithAlpha(0.5f));
            p.Flat(S.Ellipse(70, 44, 5, 3), ClothRed.Light.WithAlpha(0.5f));
        }
    }

    /// <summary>
    /// Builds a new colour with the same red, green and blue and the given alpha in place of the
    /// old one.
    /// </summary>
    private static Color WithAlpha(this Color c, float a) => new(c.R, c.G, c.B, a);

    /// <summary>
    /// Paints the hat in the coordinates of the 100-unit head box. The shared head, Animal, Wolf
    /// and Pig call it; Frog, Dragon and Knight do not, so a new hat does not appear on those
    /// three.
    /// </summary>
    private static void HatOn(Pen p, CharacterLook l)
    {
        switch (l.Hat)
        {
            case Hat.Jester:
                p.Draw(S.Poly(4, 22, 70, 78, 70, 96, 92, 60, 84, 50, 98, 40, 84, 4, 92), ClothRed);
                p.Soft(S.Poly(0, 50, 98, 40, 84, 60, 84), ClothPurple);
                p.Draw(S.Circle(6, 90, 6), Gold); p.Draw(S.Circle(94, 90, 6), Gold); p.Draw(S.Circle(50, 96, 6), Gold);
                // The gold band comes last to cover the lower edges of the cap and of its purple
                // middle.
                p.Draw(S.Box(20, 66, 60, 10, 5), Gold);
                break;
            case Hat.Tiara:
                p.Draw(S.Poly(2, 30, 76, 70, 76, 66, 90, 58, 82, 50, 94, 42, 82, 34, 90), Gold);
                p.Flat(S.Circle(50, 84, 3), GemCyan.Base);
                break;
            case Hat.Crown:
                // The offset and scale centre the crown: 26 to 74 across has its middle at 50.
                // Frog and Dragon use smaller crowns centred the same way.
                Glyphs.Crown(p.Sub(26, 68, 0.48f));
                break;
            case Hat.IceCrown:
                p.Draw(S.Poly(2, 24, 74, 76, 74, 80, 98, 66, 86, 58, 100, 50, 88, 42, 100, 34, 86, 20, 98), GemCyan);
                break;
            case Hat.Straw:
                p.Draw(S.Ellipse(50, 74, 46, 9), Gold);
                p.Draw(S.Box(28, 74, 44, 20, 10), Gold);
                p.Flat(S.Box(28, 76, 44, 6), RoofRed.Base);
                break;
            case Hat.Chef:
                p.Draw(S.Box(30, 70, 40, 14, 4), Paper);
                p.Draw(S.Circle(36, 90, 12).Union(S.Circle(50, 94, 13)).Union(S.Circle(64, 90, 12)), Paper);
                break;
            case Hat.TopHat:
                p.Draw(S.Ellipse(50, 76, 40, 7), Shadow);
                p.Draw(S.Box(30, 76, 40, 24, 3), Shadow);
                p.Flat(S.Box(30, 78, 40, 6), ClothRed.Base);
                break;
            case Hat.Cap:
                // Clipping at y 72 gives the dome a straight lower edge for the peak to sit
                // against.
                p.Draw(S.Ellipse(50, 74, 30, 14).Intersect(S.Box(18, 72, 64, 20)), l.Cloth);
                p.Draw(S.Box(46, 70, 40, 7, 3), l.Cloth.Dark == l.Cloth.Base ? l.Cloth : l.Cloth);
                break;
            case Hat.Hood:
                // The ring frames the face from the front, and the box removes the part below y 30
                // so that the chin stays free.
                p.Draw(S.Ring(50, 52, 35, 8).Intersect(S.Box(0, 30, 100, 70)), l.Cloth);
                // Only a hood in another cloth gets the pointed tip; the masked one stays round.
                if (l.Cloth != Shadow) p.Draw(S.Poly(3, 30, 84, 70, 84, 50, 100), l.Cloth);
                break;
            case Hat.Scarf:
                p.Draw(S.Ellipse(50, 74, 34, 14), ClothRed);
                p.Flat(S.Circle(40, 76, 2.5f), Paper.Base); p.Flat(S.Circle(58, 78, 2.5f), Paper.Base);
                p.Draw(S.Ring(18, 36, 5, 2.5f), Gold); p.Draw(S.Ring(82, 36, 5, 2.5f), Gold);
                break;
            case Hat.Bandana:
                p.Draw(S.Box(20, 68, 60, 12, 5), ClothRed);
                p.Draw(S.Poly(2, 78, 72, 94, 80, 92, 64), ClothRed);
                break;
            case Hat.Bald:
                p.Flat(S.Ellipse(40, 74, 7, 4), l.Skin.Light);
                break;
            case Hat.Helmet:
                // The box cuts the ellipse at y 60 to make an open dome, and the darker strip then
                // runs up its middle.
                p.Draw(S.Ellipse(50, 64, 34, 28).Intersect(S.Box(10, 60, 80, 40)), Stone);
                p.Draw(S.Box(46, 64, 8, 32, 3), RoofSlate);
                break;
        }
    }

    /// <summary>
    /// Builds the bear's head from the back forwards: ears, skull, muzzle, then nose and eyes.
    /// HatOn comes last, which lets the act boss wear a helmet.
    /// </summary>
    private static void Animal(Pen p, CharacterLook l, bool round)
    {
        p.Draw(S.Circle(24, 76, 12), l.Skin);
        p.Draw(S.Circle(76, 76, 12), l.Skin);
        p.Flat(S.Circle(24, 76, 6), l.Skin.Dark);
        p.Flat(S.Circle(76, 76, 6), l.Skin.Dark);
        p.Draw(S.Ellipse(50, 50, 36, 32), l.Skin);
        p.Draw(S.Ellipse(50, 38, 16, 12), Bone);
        p.Flat(S.Ellipse(50, 44, 6, 4), InkC);
        p.Flat(S.Circle(38, 58, 4.5f), InkC);
        p.Flat(S.Circle(62, 58, 4.5f), InkC);
        p.Line(50, 40, 50, 32, 2.5f);
        HatOn(p, l);
    }

    /// <summary>
    /// The ears go first so that the angular skull covers their bases, and the pale muzzle goes
    /// over the skull before the nose is set at its lower end.
    /// </summary>
    private static void Wolf(Pen p, CharacterLook l)
    {
        p.Draw(S.Poly(3, 22, 60, 18, 96, 42, 74), l.Skin);
        p.Draw(S.Poly(3, 78, 60, 82, 96, 58, 74), l.Skin);
        p.Draw(S.Poly(6, 16, 56, 50, 82, 84, 56, 60, 16, 40, 16), l.Skin);
        p.Draw(S.Poly(4, 36, 36, 64, 36, 50, 12), l.Skin.Light == l.Skin.Base ? Bone : l.Face == FaceKind.Wolf ? Bone : l.Skin);
        p.Flat(S.Ellipse(50, 18, 6, 4), InkC);
        p.Flat(S.Poly(1, 32, 58, 44, 54, 42, 50), EnergyYellow.Base);
        p.Flat(S.Poly(1, 68, 58, 56, 54, 58, 50), EnergyYellow.Base);
        HatOn(p, l);
    }

    /// <summary>
    /// The snout has the same colour as the head and has to be a shape of its own, drawn after the
    /// head and before the nostrils.
    /// </summary>
    private static void Pig(Pen p, CharacterLook l)
    {
        p.Draw(S.Poly(3, 18, 66, 20, 92, 40, 76), l.Skin);
        p.Draw(S.Poly(3, 82, 66, 80, 92, 60, 76), l.Skin);
        p.Draw(S.Ellipse(50, 50, 38, 34), l.Skin);
        p.Draw(S.Ellipse(50, 38, 16, 11), l.Skin);
        p.Flat(S.Ellipse(44, 38, 3, 4), l.Skin.Dark);
        p.Flat(S.Ellipse(56, 38, 3, 4), l.Skin.Dark);
        p.Flat(S.Circle(36, 58, 4.5f), InkC);
        p.Flat(S.Circle(64, 58, 4.5f), InkC);
        HatOn(p, l);
    }

    private static void Frog(Pen p, CharacterLook l)
    {
        p.Draw(S.Ellipse(50, 42, 40, 28), l.Skin);
        p.Draw(S.Circle(30, 66, 14), l.Skin);
        p.Draw(S.Circle(70, 66, 14), l.Skin);
        p.Flat(S.Circle(30, 66, 8), Paper.Base);
        p.Flat(S.Circle(70, 66, 8), Paper.Base);
        p.Flat(S.Circle(31, 65, 4), InkC);
        p.Flat(S.Circle(71, 65, 4), InkC);
        // The box keeps only the part of the ring below y 42, which leaves a wide upturned smile.
        p.Flat(S.Ring(50, 44, 22, 3).Intersect(S.Box(20, 20, 60, 22)), InkC);
        // The crown is painted without looking at the Hat value, so changing the look's hat alters
        // nothing here.
        Glyphs.Crown(p.Sub(34, 76, 0.32f));
    }

    private static void Dragon(Pen p, CharacterLook l)
    {
        p.Draw(S.Poly(3, 26, 70, 10, 98, 40, 80), Bone);
        p.Draw(S.Poly(3, 74, 70, 90, 98, 60, 80), Bone);
        p.Draw(S.Ellipse(50, 54, 34, 30), l.Skin);
        // The snout overlaps the lower part of the skull, so it has to follow the skull and
        // precede the mouth and nostrils.
        p.Draw(S.Box(22, 14, 56, 34, 14), l.Skin);
        p.Flat(S.Box(26, 30, 48, 4, 2), InkC);
        p.Flat(S.Circle(38, 40, 3), InkC);
        p.Flat(S.Circle(62, 40, 3), InkC);
        p.Flat(S.Poly(1, 28, 62, 44, 58, 42, 52, 30, 56), EnergyYellow.Base);
        p.Flat(S.Poly(1, 72, 62, 56, 58, 58, 52, 70, 56), EnergyYellow.Base);
        p.Flat(S.Ellipse(40, 62, 2, 4), InkC);
        p.Flat(S.Ellipse(60, 62, 2, 4), InkC);
        // The plain dragon has no hat; only the look that Boss builds for the tenth act asks for
        // the crown.
        if (l.Hat == Hat.Crown) Glyphs.Crown(p.Sub(32, 76, 0.36f));
    }

    /// <summary>
    /// Paints a closed helmet in the look's Skin colour, with a visor slit, a centre line and three
    /// holes at x 36, 50 and 64. The Hat value is not read.
    /// </summary>
    private static void Knight(Pen p, CharacterLook l)
    {
        p.Draw(S.Box(18, 14, 64, 76, 28), l.Skin);
        p.Flat(S.Box(26, 50, 48, 8, 3), InkC);
        p.Line(50, 20, 50, 46, 4, InkC);
        for (int i = 0; i < 3; i++) p.Flat(S.Circle(36 + i * 14, 30, 2.5f), InkC);
        // The band colour serves as the plume here: the juggernaut's is Danger, and the
        // dreadnought, which has no band, falls back to red.
        p.Draw(S.Poly(3, 46, 88, 54, 88, 60, 100, 40, 100), l.Band ?? ClothRed);
    }
}
