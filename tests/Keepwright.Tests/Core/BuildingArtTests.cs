using Keepwright.Core.Art;
using Keepwright.Engine.Rendering;

namespace Keepwright.Tests.Core;

/// <summary>
/// The town's buildings told apart on the map: every act building and every ruin differs from the others in
/// colours or outline, and each ruin keeps its building's wall and roof colours and about its width.
/// </summary>
public class BuildingArtTests
{
    private static readonly string[] Types = Enumerable.Range(1, 10).Select(i => "Building" + i).ToArray();

    private static PixelImage Paint(string name)
    {
        Assert.True(GameArt.TryGet("buildings/" + name, out var e), name);
        // drawn near the size the map shows them
        var img = new PixelImage(e.Width / 2, e.Height / 2);
        e.Paint(img);
        return img;
    }

    // a coarse colour histogram of the opaque pixels, normalised
    private static float[] Histogram(PixelImage img)
    {
        var h = new float[64];
        int n = 0;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var c = img.GetPixel(x, y);
                if (c.A < 0.5f) continue;
                h[(c.R8 >> 6) * 16 + (c.G8 >> 6) * 4 + (c.B8 >> 6)]++;
                n++;
            }
        for (int i = 0; i < h.Length; i++) h[i] /= Math.Max(1, n);
        return h;
    }

    // the share of pixels covered by one image and not the other
    private static float Outline(PixelImage a, PixelImage b)
    {
        int differ = 0, any = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                bool pa = a.GetPixel(x, y).A >= 0.5f, pb = b.GetPixel(x, y).A >= 0.5f;
                if (pa || pb) any++;
                if (pa != pb) differ++;
            }
        return (float)differ / Math.Max(1, any);
    }

    // the share of opaque pixels in any step of the colour
    private static float Share(PixelImage img, PaletteColor colour)
    {
        int n = 0, near = 0;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var c = img.GetPixel(x, y);
                if (c.A < 0.99f) continue;
                n++;
                foreach (var step in new[] { colour.Base, colour.Light, colour.Dark })
                    if (MathF.Abs(c.R - step.R) + MathF.Abs(c.G - step.G) + MathF.Abs(c.B - step.B) < 0.12f) { near++; break; }
            }
        return (float)near / Math.Max(1, n);
    }

    private static float Width(PixelImage img)
    {
        int min = img.Width, max = -1;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
                if (img.GetPixel(x, y).A >= 0.5f) { min = Math.Min(min, x); max = Math.Max(max, x); }
        return max - min + 1;
    }

    private static float Distance(float[] a, float[] b)
    {
        float d = 0;
        for (int i = 0; i < a.Length; i++) d += MathF.Abs(a[i] - b[i]);
        return d / 2;
    }

    [Fact]
    public void EveryTypeAndEveryRuinDiffersFromTheOthersAndEachRuinKeepsItsBuildingsColoursAndWidth()
    {
        var built = Types.ToDictionary(t => t, Paint);
        var ruins = Types.ToDictionary(t => t, t => Paint(t + "_ruined"));
        var hb = built.ToDictionary(p => p.Key, p => Histogram(p.Value));
        var hr = ruins.ToDictionary(p => p.Key, p => Histogram(p.Value));
        var bad = new List<string>();
        foreach (var a in Types)
            foreach (var b in Types.Where(b => string.CompareOrdinal(a, b) < 0))
            {
                // a type differs from another in its colours or in its outline
                if (Distance(hb[a], hb[b]) < 0.15f && Outline(built[a], built[b]) < 0.25f) bad.Add($"{a} ~ {b}");
                if (Distance(hr[a], hr[b]) < 0.15f && Outline(ruins[a], ruins[b]) < 0.25f) bad.Add($"{a} ruin ~ {b} ruin");
            }
        foreach (var t in Types)
        {
            // a ruin is the same building fallen in: its wall and roof colours, about its width
            var look = BuildingArt.LookOf(t)!;
            float wall = Share(ruins[t], look.WallColour), roof = Share(ruins[t], look.RoofColour);
            if (wall < 0.08f || roof < 0.03f) bad.Add($"{t} ruin shows {wall:0.00} of its wall colour, {roof:0.00} of its roof colour");
            float wb = Width(built[t]), wr = Width(ruins[t]);
            if (MathF.Abs(wr - wb) > 0.3f * wb) bad.Add($"{t} ruin is {wr} wide, the building {wb}");
        }
        Assert.Empty(bad);
    }
}
