using static Keepwright.Core.Art.ArtPalette;
using S = Keepwright.Core.Art.ShapePath;

namespace Keepwright.Core.Art;

/// <summary>
/// The pictures of the store and HUD offers ("offers/{Key}", the names the design data gives them), each on
/// a rayed tile in a 100 × 100 design box, drawn at portrait size so a store card stays sharp.
/// </summary>
internal static class OfferArt
{
    public const string FAMILY = "offers";

    /// <summary>Every offer picture the game draws.</summary>
    public static readonly string[] All =
    {
        "offers/CommonChest", "offers/RareChest", "offers/EpicChest", "offers/Coins", "offers/Potions",
        "offers/Energy", "offers/Gems", "offers/BestDeal", "offers/Dragon", "offers/Medals",
    };

    public static ArtEntry? Get(string name, string key) =>
        Paint(key) is { } paint
            ? new ArtEntry(name, FAMILY, ArtStyle.PORTRAIT, ArtStyle.PORTRAIT, img => paint(Pen.Fit(img, 100f, ArtStyle.OUTLINE_ICON)))
            : null;

    private static Action<Pen>? Paint(string key) => key switch
    {
        "CommonChest" => p => { Tile(p, GrassLight); ChestWithLoot(p, WoodLight, 1); },
        "RareChest" => p => { Tile(p, Sky); ChestWithLoot(p, RoofBlue, 2); },
        "EpicChest" => p => { Tile(p, ClothPurple); ChestWithLoot(p, PotionViolet, 3); },
        "Coins" => p => { Tile(p, ClothOrange); Coins(p); },
        "Potions" => p => { Tile(p, Sky); Potions(p); },
        "Energy" => p => { Tile(p, RoofBlue); Energy(p); },
        "Gems" => p => { Tile(p, ClothTeal); Gems(p); },
        "BestDeal" => p => { Tile(p, Gold); BestDeal(p); },
        "Dragon" => p => { Tile(p, RoofGreen); Dragon(p); },
        "Medals" => p => { Tile(p, ClothRed); Medals(p); },
        _ => null,
    };

    /// <summary>The rounded tile every offer sits on, with soft rays from its middle.</summary>
    private static void Tile(Pen p, PaletteColor backdrop)
    {
        p.Draw(S.Box(3, 3, 94, 94, 16), backdrop);
        p.Flat(S.Star(50, 54, 90, 9, 12).Intersect(S.Box(9, 9, 82, 82, 11)), backdrop.Light);
    }

    // a chest with its grade told by the stars over it; the better the chest, the more spills from it
    private static void ChestWithLoot(Pen p, PaletteColor body, int grade)
    {
        bool open = grade > 1;
        Glyphs.Chest(p.Sub(12, 6, 0.76f), body, open);
        if (grade >= 2) Glyphs.Card(p.Sub(36, 50, 0.3f), false);
        if (grade >= 3)
        {
            Glyphs.Gem(p.Sub(18, 52, 0.24f));
            Glyphs.Flask(p.Sub(60, 50, 0.26f), GemCyan);
        }
        float left = 50 - (grade - 1) * 12;
        for (int i = 0; i < grade; i++)
            p.Draw(S.Star(left + i * 24, 86, 8, 3.6f, 5, 0.8f), EnergyYellow);
    }

    // the event's medals: one large in front of two smaller ones
    private static void Medals(Pen p)
    {
        Glyphs.Medal(p.Sub(8, 30, 0.4f));
        Glyphs.Medal(p.Sub(52, 30, 0.4f));
        Glyphs.Medal(p.Sub(22, 8, 0.56f));
    }

    private static void Coins(Pen p)
    {
        // a heap: stacks at the back, loose coins in front
        Stack(p, 18, 16, 5);
        Stack(p, 58, 16, 7);
        Glyphs.CoinSack(p.Sub(26, 10, 0.5f));
        Glyphs.Coin(p.Sub(8, 8, 0.3f));
        Glyphs.Coin(p.Sub(64, 6, 0.32f));
        Glyphs.Coin(p.Sub(40, 4, 0.26f));
    }

    private static void Stack(Pen p, float x, float y, int count)
    {
        for (int i = 0; i < count; i++)
            p.Draw(S.Ellipse(x + 12, y + i * 7, 12, 5), Gold);
        Glyphs.Coin(p.Sub(x, y + count * 7 - 8, 0.24f));
    }

    private static void Potions(Pen p)
    {
        Glyphs.Flask(p.Sub(4, 14, 0.46f), PotionViolet);
        Glyphs.Flask(p.Sub(50, 14, 0.46f), PotionViolet);
        Glyphs.Flask(p.Sub(20, 22, 0.62f), PotionViolet);
        Sparkle(p, 80, 78, 6);
        Sparkle(p, 18, 80, 4);
    }

    private static void Energy(Pen p)
    {
        p.Draw(S.Circle(50, 50, 34), Shadow);
        Glyphs.Bolt(p.Sub(14, 12, 0.72f));
        Glyphs.Bolt(p.Sub(6, 58, 0.26f).Turned(-20));
        Glyphs.Bolt(p.Sub(70, 60, 0.24f).Turned(20));
        Sparkle(p, 80, 24, 5);
    }

    private static void Gems(Pen p)
    {
        Glyphs.Gem(p.Sub(6, 10, 0.44f));
        Glyphs.Gem(p.Sub(52, 12, 0.42f));
        Glyphs.Gem(p.Sub(22, 22, 0.58f));
        Sparkle(p, 78, 78, 6);
        Sparkle(p, 20, 72, 4);
    }

    private static void BestDeal(Pen p)
    {
        // what the deal holds, under a ribbon that marks the price cut
        Glyphs.Flask(p.Sub(8, 18, 0.5f), PotionViolet);
        Glyphs.Gem(p.Sub(44, 20, 0.5f));
        p.Draw(S.Poly(2, 8, 70, 92, 70, 86, 80, 92, 90, 8, 90, 14, 80), Danger);
        p.Flat(S.Box(18, 78, 64, 4, 2), Danger.Light);
        Glyphs.Tag(p.Sub(60, 56, 0.36f));
    }

    private static void Dragon(Pen p)
    {
        Faces.Head(p.Sub(18, 30, 0.64f), Faces.Of("Dragon")!);
        Glyphs.Flask(p.Sub(2, 4, 0.36f), PotionViolet);
        Glyphs.Gem(p.Sub(62, 4, 0.36f));
    }

    private static void Sparkle(Pen p, float x, float y, float r) => p.Draw(S.Star(x, y, r, r * 0.35f, 4), Paper);
}
