using System.Numerics;
using static Keepwright.Core.Art.ArtPalette;
using S = Keepwright.Core.Art.ShapePath;

namespace Keepwright.Core.Art;

/// <summary>
/// The pictures of the story screens: the act map's landscape with its winding road, the intro comic's three
/// frames and the two faces of the act card.
/// </summary>
public static class StoryArt
{
    public const string FAMILY = "story";
    public const string MAP = "story/MapLandscape";
    public const string COMIC1 = "story/Comic1";
    public const string COMIC2 = "story/Comic2";
    public const string COMIC3 = "story/Comic3";
    public const string CARD_FINISHED = "story/CardFinished";
    public const string CARD_NEW_EPISODE = "story/CardNewEpisode";
    public const string PLATE = "story/LocationPlate";

    public static readonly string[] Comics = { COMIC1, COMIC2, COMIC3 };

    /// <summary>Where the map's locations stand, as fractions of the landscape from its lower left, first act first.</summary>
    public static readonly Vector2[] MapPoints =
    {
        new(0.30f, 0.17f), new(0.70f, 0.31f), new(0.32f, 0.47f), new(0.68f, 0.62f), new(0.38f, 0.77f),
    };

    private const int MAP_W = 360, MAP_H = 780, COMIC_W = 480, COMIC_H = 300, CARD = 256;

    private static readonly Lazy<Dictionary<string, ArtEntry>> Entries = new(Build);

    public static IEnumerable<string> Names => Entries.Value.Keys;

    internal static ArtEntry? Get(string name) => Entries.Value.TryGetValue(name, out var e) ? e : null;

    private static Dictionary<string, ArtEntry> Build()
    {
        var d = new Dictionary<string, ArtEntry>(StringComparer.Ordinal);
        void Add(string name, int w, int h, Action<Pen> paint, float outline = ArtStyle.OUTLINE_BUILDING, Vector4 border = default) =>
            d[name] = new ArtEntry(name, FAMILY, w, h, img => paint(new Pen(img, img.Width / (float)w, Vector2.Zero, outline)), null, border);
        Add(MAP, MAP_W, MAP_H, Landscape);
        Add(COMIC1, COMIC_W, COMIC_H, PeacefulTown);
        Add(COMIC2, COMIC_W, COMIC_H, BossRaid);
        Add(COMIC3, COMIC_W, COMIC_H, Rebuild);
        Add(CARD_FINISHED, CARD, CARD, Trophy, ArtStyle.OUTLINE_ICON);
        Add(CARD_NEW_EPISODE, CARD, CARD, NewEpisode, ArtStyle.OUTLINE_ICON);
        Add(PLATE, 128, 56, p =>
        {
            p.Draw(S.Box(2, 2, 124, 52, 14), WoodLight);
            p.Flat(S.Box(10, 10, 108, 36, 10), Paper.Base);
        }, ArtStyle.OUTLINE_INLINE, new Vector4(24f));
        return d;
    }

    // fields in acts' colours from the meadow at the bottom to the snowy hills at the top, a river, woods, and a
    // dotted road that winds through every location
    private static void Landscape(Pen p)
    {
        const float w = MAP_W, h = MAP_H;
        p.Flat(S.Box(0, 0, w, h), Acts[0].Ground.Base);
        float[] bands = { 0.25f, 0.40f, 0.55f, 0.70f, 0.86f };
        for (int i = 0; i < bands.Length; i++)
        {
            var ground = Acts[Math.Min(i + 1, Acts.Length - 1)].Ground;
            float y = h * bands[i];
            p.Flat(S.Ellipse(i % 2 == 0 ? w * 0.2f : w * 0.8f, y, w * 0.95f, h * 0.09f).Union(S.Box(0, y, w, h - y)), ground.Base);
        }
        // the far mountains and the sky
        p.Flat(S.Box(0, h * 0.9f, w, h * 0.1f), Sky.Base);
        for (int i = 0; i < 4; i++)
            p.Draw(S.Poly(3, i * 100 - 30, h * 0.88f, i * 100 + 40, h * 0.97f, i * 100 + 110, h * 0.88f), Stone);
        // the river from the hills to the bottom edge
        var river = S.Capsule(w * 0.95f, h * 0.9f, w * 0.82f, h * 0.55f, 9).Union(S.Capsule(w * 0.82f, h * 0.55f, w * 0.92f, h * 0.3f, 10))
            .Union(S.Capsule(w * 0.92f, h * 0.3f, w * 0.86f, 0, 11));
        p.Soft(river, Water);
        // woods beside the road
        for (int i = 0; i < 22; i++)
        {
            float x = (i * 89 % 331) / 331f * w, y = 30 + (i * 137 % 643) / 643f * (h * 0.84f);
            if (NearRoad(x / w, y / h)) continue;
            var foliage = Acts[Math.Min((int)(y / h * 6), Acts.Length - 1)].Foliage;
            p.Draw(S.Box(x - 3, y - 14, 6, 16, 2), WoodDark);
            p.Draw(S.Circle(x, y + 6, 13), foliage);
        }
        // the road: light stones between the locations
        for (int i = 0; i + 1 < MapPoints.Length; i++)
        {
            var a = MapPoints[i] * new Vector2(w, h);
            var b = MapPoints[i + 1] * new Vector2(w, h);
            var bend = new Vector2((a.X + b.X) / 2 + (i % 2 == 0 ? 40 : -40), (a.Y + b.Y) / 2);
            for (int k = 1; k < 9; k++)
            {
                float t = k / 9f;
                var q = (1 - t) * (1 - t) * a + 2 * (1 - t) * t * bend + t * t * b;
                p.Draw(S.Ellipse(q.X, q.Y, 7, 4), Soil);
            }
        }
        // a clearing under each location
        foreach (var m in MapPoints) p.Soft(S.Ellipse(m.X * w, m.Y * h - 10, 42, 16), Soil, 0.7f);
    }

    private static bool NearRoad(float x, float y)
    {
        foreach (var m in MapPoints)
            if (Vector2.Distance(new Vector2(x, y * 2.2f), new Vector2(m.X, m.Y * 2.2f)) < 0.2f) return true;
        return Math.Abs(y - 0.47f) < 0.3f && Math.Abs(x - 0.5f) < 0.18f;
    }

    private static void Panel(Pen p, PaletteColor sky, PaletteColor ground)
    {
        p.Flat(S.Box(0, 0, COMIC_W, COMIC_H), sky.Base);
        p.Flat(S.Box(0, 0, COMIC_W, COMIC_H * 0.38f), ground.Base);
    }

    private static void Border(Pen p) =>
        p.FlatOutlined(S.Box(0, 0, COMIC_W, COMIC_H).Subtract(S.Box(12, 12, COMIC_W - 24, COMIC_H - 24, 6)), Paper.Base, 4f);

    // the town in its best days: a keep, houses, the sun and the king
    private static void PeacefulTown(Pen p)
    {
        Panel(p, Sky, GrassLight);
        p.Flat(S.Circle(410, 240, 30), EnergyYellow.Base);
        Glyphs.Castle(p.Sub(170, 90, 1.6f));
        Glyphs.House(p.Sub(40, 80, 1f), RoofRed);
        Glyphs.House(p.Sub(340, 75, 1f), RoofBlue);
        Faces.Head(p.Sub(70, 20, 0.9f), Faces.Of("King")!);
        Border(p);
    }

    // dark skies: the boss breaks in and the town lies in ruins
    private static void BossRaid(Pen p)
    {
        Panel(p, RoofSlate, Soil);
        for (int i = 0; i < 4; i++) p.Flat(S.Star(60 + i * 110, 250 - i % 2 * 30, 22, 8, 5, 0, i * 17), ClothOrange.Base);
        p.Draw(S.Box(60, 60, 90, 50, 4).Union(S.Poly(2, 60, 110, 90, 140, 120, 110)), Stone);
        p.Draw(S.Box(320, 60, 110, 36, 4), Stone);
        p.Line(330, 96, 360, 130, 8, WoodDark.Base);
        Faces.Head(p.Sub(170, 60, 1.5f), Faces.Enemy("boss_pig")!);
        Border(p);
    }

    // the king's hammer: the town will be built again
    private static void Rebuild(Pen p)
    {
        Panel(p, Sky, GrassLight);
        Glyphs.Castle(p.Sub(290, 80, 1.3f));
        p.Draw(S.Box(300, 80, 10, 130, 2), WoodLight);
        p.Draw(S.Box(420, 80, 10, 130, 2), WoodLight);
        Faces.Head(p.Sub(50, 40, 1.3f), Faces.Of("King")!);
        Glyphs.Hammer(p.Sub(190, 90, 1.1f));
        Border(p);
    }

    // the card's face of an act just finished: a gold cup under a ribbon of stars
    private static void Trophy(Pen p)
    {
        p.Soft(S.Circle(128, 132, 110), EnergyYellow, 0.5f);
        Glyphs.Trophy(p.Sub(38, 40, 1.8f), Gold);
        for (int i = 0; i < 3; i++) p.Draw(S.Star(68 + i * 60, 226 - (i == 1 ? 10 : 0), 20, 9, 5), EnergyYellow);
    }

    // the card's face of a new episode: the unrolled map with its flag
    private static void NewEpisode(Pen p)
    {
        p.Soft(S.Circle(128, 128, 112), Sky, 0.6f);
        Glyphs.MapSheet(p.Sub(28, 28, 2f));
        Glyphs.Flag(p.Sub(140, 110, 1f), Success);
    }
}
