/*
 * Checks the code-drawn art without a GPU, by painting each requested sprite into a PixelImage and
 * measuring its pixels. RequestedNames collects the names from the shipped assets, the
 * enumerations, the source text and the art lists; Paint looks each one up in GameArt, and
 * PaintAll does so in parallel. The results are kept in the static Painted dictionary, which the
 * pixel tests share and must treat as read-only. On top of that, tests compare hashes for
 * repeatability and duplicates, and colours for palette, outline and hue. Two further tests guard
 * the inputs: the offer names must really be found, and the project folders must hold no image or
 * sound files.
 */
using Keepwright.Screens;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.RegularExpressions;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Storage;
using Keepwright.Gui;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Tests.Core;

/// <summary>The art drawn in code, checked on its CPU images.</summary>
public class ArtTests
{
    private static readonly string Root = LocalizationTableTests.Root;

    /// <summary>Every atlas name the game asks for, gathered from where the game names them.</summary>
    public static IReadOnlyList<string> RequestedNames => _requested ??= GatherRequested();
    /// <summary>
    /// Cached because gathering reads several assets and every source file under src; the list is
    /// the same for the whole run.
    /// </summary>
    private static IReadOnlyList<string>? _requested;

    private static List<string> GatherRequested()
    {
        // The set drops names that several sources share, and ordinal sorting gives an order that
        // does not depend on culture or on the file system.
        var names = new SortedSet<string>(StringComparer.Ordinal);
        // the shipped catalogue
        var catalogue = FieldJson.FromJson<GameResources>(File.ReadAllText(Path.Combine(Root, "assets", "GameResources.json")));
        foreach (var list in new[] { catalogue.IconsData, catalogue.CharactersData, catalogue.BuildingsData, catalogue.SpritesData })
            foreach (var e in list) names.Add(e.Value);
        // the keys the game composes from its enumerations
        var pictureTokens = Enum.GetNames<Tokens>().Where(n => char.IsUpper(n[0]));
        // These keys mirror how names are composed at run time, so a new enumeration member
        // becomes a requested name at once and fails the coverage test until it is drawn.
        foreach (var k in Enum.GetNames<CurrencyTypes>().Concat(Enum.GetNames<BoostTypes>()).Concat(Enum.GetNames<TalentType>())
                     .Concat(Enum.GetNames<ItemGroupType>()).Concat(Enum.GetNames<MetaHudItem>()).Concat(pictureTokens))
            names.Add("icons/" + k);
        foreach (var k in Enum.GetNames<BuildingTypes>().Concat(Enum.GetNames<WorkerTypes>()).Concat(Enum.GetNames<UnitSkin>())
                     .Concat(Enum.GetNames<CurrencyTypes>()).Concat(BubbleTypeNames))
            names.Add("icons/Icon" + k);
        foreach (var k in Enum.GetNames<WorkerTypes>().Concat(Enum.GetNames<SpeakerType>()).Append("Peasant").Append(nameof(Tokens.Collector)))
            names.Add("characters/" + k);
        foreach (var k in Enum.GetNames<BuildingTypes>())
        {
            names.Add("buildings/" + k);
            names.Add($"buildings/{k}_ruined");
        }
        foreach (var k in pictureTokens.Concat(Enum.GetNames<CurrencyTypes>())) names.Add("sprites/" + k);
        // inline sprite tags in the localization table and in the code
        var tag = new Regex(@"<sprite name=""?([A-Za-z0-9_]+)""?>");
        var table = FieldJson.FromJson<LocalizationsContainer>(File.ReadAllText(Path.Combine(Root, "assets", "LocalizationsContainer.json")));
        // Translations may hold null entries, which are read as empty text and give no match.
        foreach (var m in table.Localization.SelectMany(l => l.Translations).SelectMany(t => tag.Matches(t ?? string.Empty)))
            names.Add(m.Groups[1].Value);
        // Scanning the source catches tags written as literals; the name X is skipped and so needs
        // no drawing.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Root, "src"), "*.cs", SearchOption.AllDirectories))
            foreach (Match m in tag.Matches(File.ReadAllText(file)))
                if (m.Groups[1].Value != "X") names.Add(m.Groups[1].Value);
        // the offer pictures the shipped design data names
        foreach (var image in ShippedOfferImages) names.Add(image);
        foreach (var n in GameArt.INLINE_NAMES) names.Add(n);
        foreach (var n in UiSprites.All) names.Add(n);
        foreach (var n in GameArt.ExtraNames) names.Add(n);
        return names.ToList();
    }

    private static IReadOnlyList<string> ShippedOfferImages
    {
        get
        {
            using var balance = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "assets", "GameBalanceContainer.json")));
            // OfferImages is lazy and walks the parsed document, so the list must be complete
            // before the using disposes of it.
            return OfferImages(balance.RootElement).ToList();
        }
    }

    /// <summary>
    /// Walks the whole JSON tree, so an OfferImage is found at whatever depth it sits; scalars end
    /// the recursion.
    /// </summary>
    private static IEnumerable<string> OfferImages(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Array)
            foreach (var item in e.EnumerateArray())
                foreach (var image in OfferImages(item)) yield return image;
        if (e.ValueKind != JsonValueKind.Object) yield break;
        foreach (var prop in e.EnumerateObject())
        {
            // A non-string OfferImage falls to the else branch and is searched like any other
            // value, while an empty string is passed over as no picture.
            if (prop.Name == nameof(OfferData.OfferImage) && prop.Value.ValueKind == JsonValueKind.String)
            {
                if (prop.Value.GetString() is { Length: > 0 } image) yield return image;
            }
            else
                foreach (var image in OfferImages(prop.Value)) yield return image;
        }
    }

    [Fact]
    public void TheShippedOffersNameTheirOwnPictures()
    {
        // the coverage above reads these from the design data; an empty read would let it pass on nothing
        var images = ShippedOfferImages;
        // The lower bound catches a renamed field or a moved file, since Assert.All passes on an
        // empty list.
        Assert.True(images.Count >= 9, string.Join(", ", images));
        Assert.All(images, n => Assert.True(GameArt.TryGet(n, out var e) && e.Family == "offers", n));
    }

    /// <summary>The picture kinds of the resource bubbles (no enumeration of them exists yet).</summary>
    private static readonly string[] BubbleTypeNames = { "Soft", "Potion", "Hard", "WorkerCard", "BuildingCard", "Medal", "Energy" };

    /// <summary>
    /// Fails with the sprite's name when there is no drawing, so a pixel test cannot quietly skip a
    /// missing one. The entry itself dictates the image size.
    /// </summary>
    private static PixelImage Paint(string name)
    {
        Assert.True(GameArt.TryGet(name, out var entry), $"no drawing of '{name}'");
        var img = new PixelImage(entry.Width, entry.Height);
        entry.Paint(img);
        return img;
    }

    private static Dictionary<string, PixelImage> PaintAll()
    {
        // Taking the array first fills the name cache on this thread, before the parallel work
        // starts.
        var names = RequestedNames.ToArray();
        var images = new PixelImage[names.Length];
        // Each iteration writes its own slot, so no lock is needed; the drawing code must however
        // tolerate several sprites being painted at once.
        Parallel.For(0, names.Length, i => images[i] = Paint(names[i]));
        return names.Select((n, i) => (n, images[i])).ToDictionary(p => p.n, p => p.Item2);
    }

    private static Dictionary<string, PixelImage>? _painted;
    /// <summary>
    /// Static because xUnit builds a new test class instance per test; without it each pixel test
    /// would repaint the whole set.
    /// </summary>
    private static Dictionary<string, PixelImage> Painted => _painted ??= PaintAll();

    [Fact]
    public void EveryRequestedNameIsDrawnAndNoneFallsBack()
    {
        var atlas = new SpriteAtlas();
        var missing = RequestedNames.Where(n => !GameArt.TryGet(n, out _)).ToList();
        Assert.Empty(missing);
        // Runs the same names through the atlas path as well, since a name known to GameArt could
        // still be recorded as a fallback there.
        foreach (var name in RequestedNames) GameSprites.Ensure(atlas, name);
        Assert.Empty(atlas.FallbackNames);
        Assert.True(GameSprites.Ensure(atlas, "icons/NoSuchThing"));
        Assert.True(atlas.IsFallback("icons/NoSuchThing")); // an unknown key still gets its family tile, recorded as a fallback
    }

    [Fact]
    public void DrawingTwiceGivesIdenticalPixelsPerFamily()
    {
        // Calls PaintAll directly, because Painted would hand back the cached images and compare
        // them with themselves.
        var second = PaintAll();
        // Both sides list the family's names in the same order, which matters because the hash
        // depends on the sequence of images.
        foreach (var family in RequestedNames.GroupBy(GameArt.FamilyOf))
            Assert.True(Hash(family.Select(n => Painted[n])) == Hash(family.Select(n => second[n])), family.Key);
    }

    private static string Hash(IEnumerable<PixelImage> images)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // Only the pixel bytes are hashed, not the width or height.
        foreach (var img in images) sha.AppendData(img.ToRgba8());
        return Convert.ToHexString(sha.GetHashAndReset());
    }

    [Fact]
    public void EverySpriteHasOpaquePixelsAndMoreThanOneColour()
    {
        foreach (var (name, img) in Painted)
        {
            var opaque = Pixels(img).Where(c => c.A > 0.99f).ToList();
            // Requires more than a fiftieth of the area: a 64 by 64 sprite has 4096 pixels, 4096 /
            // 50 is 81, so at least 82 must be opaque.
            Assert.True(opaque.Count > img.Width * img.Height / 50, $"{name} is nearly empty");
            // Colours are compared after rounding to coarse steps, so tiny shading differences do
            // not count; at least three distinct steps are needed.
            Assert.True(opaque.Select(Quantize).Distinct().Count() > 2, $"{name} is one flat colour");
        }
    }

    [Fact]
    public void OpaqueInteriorsUseThePalette()
    {
        var steps = ArtPalette.AllSteps.ToArray();
        var bad = new List<string>();
        foreach (var (name, img) in Painted)
        {
            int inside = 0, near = 0;
            // Edge pixels are left out because they may be blended with the transparent
            // surroundings and match no palette step.
            foreach (var (x, y) in Interior(img))
            {
                inside++;
                var c = img.GetPixel(x, y);
                if (steps.Any(s => Distance(s, c) < 0.1f)) near++;
            }
            // One pixel in ten may miss the palette: with 200 interior pixels, 180 near ones pass
            // and 179 are reported. A sprite without interior pixels is passed over.
            if (inside > 0 && near < inside * 0.9) bad.Add($"{name}: {near * 100 / inside} %");
        }
        Assert.Empty(bad);
    }

    [Fact]
    public void BuildingsFiguresAndIconsHaveAnInkOutline()
    {
        var ink = ArtPalette.Ink.Base;
        var bad = new List<string>();
        foreach (var (name, img) in Painted.Where(p => GameArt.FamilyOf(p.Key) is "buildings" or "icons" or "characters" or "offers" or GameArt.INLINE_FAMILY))
        {
            int edge = 0, inky = 0;
            // The outermost ring is not examined, which keeps all four neighbour reads inside the
            // image.
            for (int y = 1; y < img.Height - 1; y++)
                for (int x = 1; x < img.Width - 1; x++)
                {
                    var c = img.GetPixel(x, y);
                    if (c.A < 0.99f) continue;
                    // A neighbour counts as outside below half alpha, so a pixel beside a mostly
                    // opaque blended one is not treated as edge.
                    bool onEdge = img.GetPixel(x - 1, y).A < 0.5f || img.GetPixel(x + 1, y).A < 0.5f
                        || img.GetPixel(x, y - 1).A < 0.5f || img.GetPixel(x, y + 1).A < 0.5f;
                    if (!onEdge) continue;
                    edge++;
                    if (Distance(c, ink) < 0.2f) inky++;
                }
            // Six edge pixels in ten must be close to ink, which leaves room for parts drawn
            // without a dark rim.
            if (edge > 0 && inky < edge * 0.6) bad.Add($"{name}: {inky * 100 / edge} %");
        }
        Assert.Empty(bad);
    }

    [Fact]
    public void NoTwoSpritesOfAFamilyAreIdentical()
    {
        // the None members are the same neutral empty tile by design; figure parts repeat where skins share clothes
        var groups = Painted.Where(p => !p.Key.EndsWith("None", StringComparison.Ordinal) && !p.Key.EndsWith("none", StringComparison.Ordinal)
                && GameArt.FamilyOf(p.Key) != "figures")
            .GroupBy(p => (GameArt.FamilyOf(p.Key), Hash(new[] { p.Value })))
            .Where(g => g.Count() > 1)
            .Select(g => string.Join(" = ", g.Select(p => p.Key)));
        Assert.Empty(groups);
    }

    [Fact]
    public void TheCurrencyIconsDifferInDominantHue()
    {
        var hues = new[] { "Soft", "Hard", "Potion", "Energy", "Skull" }
            .Select(k => (k, Hue: DominantHue(Painted["icons/" + k]))).ToList();
        // Compares each pair once. The grey result -1 counts as a bucket too, so two greyish icons
        // would also fail.
        for (int i = 0; i < hues.Count; i++)
            for (int j = i + 1; j < hues.Count; j++)
                Assert.True(hues[i].Hue != hues[j].Hue, $"{hues[i].k} and {hues[j].k} share hue bucket {hues[i].Hue}");
    }

    // the most common of 24 hue buckets among saturated opaque pixels; -1 for a grey-ish picture
    private static int DominantHue(PixelImage img)
    {
        // Slots 0 to 23 hold hues and slot 24 collects pixels too grey, too dark or too light to
        // have a clear hue.
        var buckets = new int[25];
        foreach (var c in Pixels(img).Where(c => c.A > 0.99f))
        {
            ArtPalette.ToHsl(c, out float h, out float s, out float l);
            // A hue of 0.5 lands in bucket 12; the modulo wraps a hue of exactly 1 back to bucket
            // 0, as both ends are red.
            buckets[s < 0.25f || l < 0.15f || l > 0.92f ? 24 : (int)(h * 24) % 24]++;
        }
        // IndexOf returns the first maximum, so a tie goes to the lower bucket and grey wins only
        // when it is strictly the most common.
        int best = Array.IndexOf(buckets, buckets.Max());
        return best == 24 ? -1 : best;
    }

    [Fact]
    public void NoImageOrSoundFileIsInTheRepository()
    {
        string[] extensions = { ".png", ".jpg", ".jpeg", ".gif", ".bmp", ".tga", ".wav", ".ogg", ".mp3" };
        // Folders that do not exist are dropped first, because EnumerateFiles would throw on them.
        // Build output under bin and obj is ignored, and extensions are lowered so that .PNG is
        // caught too.
        var found = new[] { "src", "assets", "data", "tools" }
            .Select(d => Path.Combine(Root, d)).Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFiles(d, "*", SearchOption.AllDirectories))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .Where(f => extensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
            .ToList();
        Assert.Empty(found);
    }

    private static IEnumerable<Color> Pixels(PixelImage img)
    {
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++) yield return img.GetPixel(x, y);
    }

    // opaque pixels whose neighbours are all opaque too
    private static IEnumerable<(int, int)> Interior(PixelImage img)
    {
        // Starting one pixel in keeps the neighbour reads in range, so border pixels never count
        // as interior.
        for (int y = 1; y < img.Height - 1; y++)
            for (int x = 1; x < img.Width - 1; x++)
            {
                if (img.GetPixel(x, y).A < 0.99f) continue;
                if (img.GetPixel(x - 1, y).A < 0.99f || img.GetPixel(x + 1, y).A < 0.99f
                    || img.GetPixel(x, y - 1).A < 0.99f || img.GetPixel(x, y + 1).A < 0.99f) continue;
                yield return (x, y);
            }
    }

    /// <summary>
    /// The largest difference of any one channel, not a sum; alpha is ignored, so callers filter on
    /// it beforehand.
    /// </summary>
    private static float Distance(Color a, Color b) =>
        MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));

    /// <summary>
    /// Packs each channel into four bits: 0.5 gives 7, and 15 is reached only by a full 1.
    /// </summary>
    private static int Quantize(Color c) => ((int)(c.R * 15) << 8) | ((int)(c.G * 15) << 4) | (int)(c.B * 15);
}
