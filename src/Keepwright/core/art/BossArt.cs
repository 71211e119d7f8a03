using System.Numerics;
using static Keepwright.Core.Art.ArtPalette;
using S = Keepwright.Core.Art.ShapePath;

namespace Keepwright.Core.Art;

/// <summary>The boss screen's own pictures: the arena behind the fight, the tapping hand and the puff of a beaten skull.</summary>
public static class BossArt
{
    public const string ARENA = "boss/Arena";
    public const string TAP_HINT = "boss/TapHint";
    public const string SKULL_PUFF = "boss/SkullPuff";

    private static readonly Lazy<Dictionary<string, ArtEntry>> Entries = new(Build);
    public static IEnumerable<string> Names => Entries.Value.Keys;
    internal static ArtEntry? Get(string name) => Entries.Value.TryGetValue(name, out var e) ? e : null;

    private static Dictionary<string, ArtEntry> Build()
    {
        var d = new Dictionary<string, ArtEntry>(StringComparer.Ordinal);
        void Add(string name, int w, int h, Action<Pen, float, float> paint, float outline = ArtStyle.OUTLINE_ICON) =>
            d[name] = new ArtEntry(name, "boss", w, h, img => paint(new Pen(img, img.Width / (float)w, Vector2.Zero, outline), w, h));
        Add(ARENA, 540, 1170, PaintArena, ArtStyle.OUTLINE_BUILDING);
        Add(TAP_HINT, 128, 128, (p, w, h) =>
        {
            // two ripples where the finger lands, the hand reaching up from below
            p.Flat(S.Ring(50, 86, 30, 5), new Engine.Color(1f, 1f, 1f, 0.55f));
            p.Flat(S.Ring(50, 86, 18, 5), new Engine.Color(1f, 1f, 1f, 0.8f));
            p.Draw(S.Capsule(52, 80, 52, 44, 10), Skin2);
            p.Draw(S.Box(40, 8, 48, 52, 16), Skin2);
            p.Draw(S.Capsule(68, 50, 68, 38, 8), Skin2);
            p.Draw(S.Capsule(82, 46, 82, 30, 7), Skin2);
            p.Draw(S.Box(42, 0, 44, 14, 4), ClothBlue);
        });
        Add(SKULL_PUFF, 128, 128, (p, w, h) =>
        {
            // a grey-violet cloud with a bone-white burst: the skull is broken
            p.Soft(S.Circle(44, 56, 32).Union(S.Circle(84, 60, 30)).Union(S.Circle(64, 88, 28)).Union(S.Circle(62, 36, 26)), PotionViolet, 0.5f);
            p.Soft(S.Circle(50, 60, 22).Union(S.Circle(78, 62, 20)).Union(S.Circle(64, 80, 18)), Bone, 0.85f);
            p.Draw(S.Star(64, 64, 60, 26, 8, 3), EnergyYellow, 0.8f);
            p.Flat(S.Circle(64, 64, 12), Paper.Light);
        }, ArtStyle.OUTLINE_INLINE);
        return d;
    }

    // a dusk sky over a ruined courtyard: broken walls, two torches, cracked flagstones where the fight is
    private static void PaintArena(Pen p, float w, float h)
    {
        p.Flat(S.Box(0, 0, w, h), ClothPurple.Dark);
        p.Flat(S.Box(0, h * 0.55f, w, h * 0.45f), ClothPurple.Base);
        p.Flat(S.Box(0, h * 0.8f, w, h * 0.2f), Sky.Dark);
        p.Flat(S.Circle(w * 0.78f, h * 0.86f, 40), Bone.Light);
        p.Flat(S.Circle(w * 0.74f, h * 0.87f, 36), Sky.Dark);
        // far hills and the broken keep
        p.Draw(S.Ellipse(w * 0.15f, h * 0.56f, w * 0.45f, h * 0.07f), RoofSlate);
        p.Draw(S.Ellipse(w * 0.9f, h * 0.57f, w * 0.4f, h * 0.08f), RoofSlate);
        p.Draw(S.Poly(2, w * 0.34f, h * 0.55f, w * 0.34f, h * 0.72f, w * 0.4f, h * 0.7f, w * 0.44f, h * 0.76f, w * 0.5f, h * 0.69f, w * 0.56f, h * 0.73f, w * 0.62f, h * 0.66f, w * 0.66f, h * 0.55f), Stone);
        for (int i = 0; i < 4; i++) p.Flat(S.Box(w * (0.38f + i * 0.06f), h * 0.6f, 10, 22, 3), Ink.Base);
        // the courtyard's walls on both sides
        foreach (float x in new[] { 0f, w * 0.78f })
        {
            p.Draw(S.Box(x, h * 0.3f, w * 0.22f, h * 0.25f, 4), Stone);
            for (int row = 0; row < 5; row++)
                for (float bx = x + 8 + (row % 2) * 20; bx < x + w * 0.22f - 24; bx += 40)
                    p.Flat(S.Box(bx, h * 0.31f + row * 54 + 8, 30, 14, 4), Stone.Dark);
        }
        // the trodden ground and its flagstones, darker towards the front
        p.Flat(S.Box(0, 0, w, h * 0.34f), Soil.Dark);
        p.Flat(S.Box(0, h * 0.22f, w, h * 0.12f), Soil.Base);
        for (int row = 0; row < 6; row++)
            for (int i = 0; i < 5; i++)
            {
                float y = h * 0.3f - row * 62f, x = (i + (row % 2) * 0.5f) * w / 4.5f - 20f;
                p.Draw(S.Box(x, y - 44, w / 4.5f - 16, 44, 8), Stone, 0.55f + row * 0.05f);
            }
        // torches with their light
        foreach (float x in new[] { w * 0.12f, w * 0.88f })
        {
            p.Soft(S.Circle(x, h * 0.62f, 36), ClothOrange, 0.25f);
            p.Draw(S.Box(x - 6, h * 0.5f, 12, 60, 3), WoodDark);
            p.Draw(S.Poly(4, x - 14, h * 0.6f, x + 14, h * 0.6f, x, h * 0.6f + 44), ClothOrange);
            p.Flat(S.Poly(3, x - 6, h * 0.6f + 4, x + 6, h * 0.6f + 4, x, h * 0.6f + 26), EnergyYellow.Light);
        }
    }
}
