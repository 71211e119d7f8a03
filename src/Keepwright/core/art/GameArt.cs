using System.Diagnostics;
using System.Numerics;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;

namespace Keepwright.Core.Art;

/// <summary>One drawing the game can ask for: its atlas name, family, size in pixels and painter.</summary>
public sealed record ArtEntry(string Name, string Family, int Width, int Height, Action<PixelImage> Paint,
    Vector2? Pivot = null, Vector4 Border = default);

/// <summary>
/// Every sprite the game names, drawn in code in one style: "buildings/", "icons/", "characters/" and
/// "sprites/" keys of the catalogue, the inline sprites by bare name, the UI kit, effects, location props
/// and figure parts.
/// </summary>
public static class GameArt
{
    public const string INLINE_FAMILY = "inline";

    /// <summary>The pictures texts show inline as &lt;sprite name=X&gt;.</summary>
    public static readonly string[] INLINE_NAMES =
    {
        "Soft", "Hard", "Potion", "Energy", "Skull", "Stopwatch", "Arrow", "CardBuildings", "CardWorkers", "Dweller",
        "DwellerDark", "Spica", "Cake", "Mortar", "PonyPotion", "Medal", "Attack", "Health", "Lock", "Star",
    };

    public static string FamilyOf(string name)
    {
        int slash = name.IndexOf('/');
        return slash > 0 ? name[..slash] : INLINE_FAMILY;
    }

    /// <summary>The drawing of that atlas name, when the game has one.</summary>
    public static bool TryGet(string name, out ArtEntry entry)
    {
        entry = null!;
        if (string.IsNullOrEmpty(name)) return false;
        int slash = name.IndexOf('/');
        if (slash < 0)
        {
            if (Array.IndexOf(INLINE_NAMES, name) < 0 || IconArt.Inline(name) is not { } inline) return false;
            entry = Design(name, INLINE_FAMILY, ArtStyle.INLINE, ArtStyle.OUTLINE_INLINE, inline);
            return true;
        }
        var family = name[..slash];
        var key = name[(slash + 1)..];
        ArtEntry? found = family switch
        {
            "icons" => IconArt.Icon(key) is { } icon ? Design(name, family, ArtStyle.ICON, ArtStyle.OUTLINE_ICON, icon) : null,
            "characters" => Character(name, key),
            "sprites" => IconArt.Picture(key) is { } pic ? Design(name, family, ArtStyle.PORTRAIT, ArtStyle.OUTLINE_BUILDING, pic) : null,
            "buildings" => BuildingArt.Draws(key) ? Building(name, key) : null,
            _ => MoreArt.TryGet(name, family, key),
        };
        if (found == null) return false;
        entry = found;
        return true;
    }

    private static ArtEntry Design(string name, string family, int size, float outline, Action<Pen> paint) =>
        new(name, family, size, size, img => paint(Pen.Fit(img, 100f, outline)));

    private static ArtEntry? Character(string name, string key)
    {
        if (key == "None") return Design(name, "characters", ArtStyle.PORTRAIT, ArtStyle.OUTLINE_FIGURE, IconArt.Empty);
        if (key == "UpgradeWorker")
            return Design(name, "characters", ArtStyle.PORTRAIT, ArtStyle.OUTLINE_FIGURE, p =>
            {
                Faces.Portrait(p, Faces.Of("Peasant")!, Art.ArtPalette.Gold);
                Glyphs.ArrowUp(p.Sub(62, 0, 0.38f), Art.ArtPalette.Success);
            });
        if (Faces.Of(key) is not { } look) return null;
        return Design(name, "characters", ArtStyle.PORTRAIT, ArtStyle.OUTLINE_FIGURE, p => Faces.Portrait(p, look, IconArt.Backdrop(key)));
    }

    private static ArtEntry Building(string name, string key) =>
        new(name, "buildings", BuildingArt.SIZE, BuildingArt.SIZE,
            img => BuildingArt.Paint(new Pen(img, img.Width / (float)BuildingArt.SIZE, Vector2.Zero, ArtStyle.OUTLINE_BUILDING), key),
            new Vector2(0.5f, BuildingArt.GROUND / BuildingArt.SIZE));

    /// <summary>Puts a drawing in the atlas under its name; false when the game has no drawing of that name.</summary>
    public static bool Define(SpriteAtlas atlas, string name)
    {
        if (!TryGet(name, out var e)) return false;
        var sprite = atlas.Define(e.Name, e.Width, e.Height, e.Paint, e.Pivot, 1f, e.Border);
        // icons, the pictures of text lines and sparks are drawn at a fraction of their pixels in any window
        sprite.DrawnSmall = e.Family == "icons" || Array.IndexOf(INLINE_NAMES, e.Name) >= 0 || e.Name.StartsWith("fx/", StringComparison.Ordinal);
        return true;
    }

    /// <summary>The names drawn apart from the catalogue's keys: inline sprites, UI kit, effects, location props, figure parts, offer pictures.</summary>
    public static IEnumerable<string> ExtraNames => INLINE_NAMES.Concat(MoreArt.Names);

    private static double _lastMilliseconds;
    /// <summary>How long the last <see cref="Prepare"/> took.</summary>
    public static double LastMilliseconds => _lastMilliseconds;

    /// <summary>
    /// The loader's step: defines every extra drawing in the shared atlas (the catalogue adds its keys when it
    /// resolves) and logs the time; painting itself happens at the atlas's upload.
    /// </summary>
    public static void Prepare(SpriteAtlas? atlas = null)
    {
        var watch = Stopwatch.StartNew();
        atlas ??= SpriteAtlas.Shared;
        foreach (var name in ExtraNames)
            if (!atlas.Contains(name)) Define(atlas, name);
        _lastMilliseconds = watch.Elapsed.TotalMilliseconds;
        Log.Info($"Art defined: {atlas.Count} sprites in {_lastMilliseconds:0} ms");
    }
}
