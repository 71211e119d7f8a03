using System.Numerics;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;

namespace Keepwright.Engine.Rendering;

/// <summary>
/// Sprites made in code. Each entry is painted once onto a <see cref="PixelImage"/> and packed with the
/// others into pages that the backend uploads as textures (a headless backend only measures them).
/// An unknown name yields the placeholder, a magenta and white checker, with one warning per name.
/// </summary>
public sealed class SpriteAtlas
{
    public const int PAGE_SIZE = 2048;
    private const int PADDING = 4; // room for the smaller mip levels
    public const string PLACEHOLDER_NAME = "Placeholder";

    private sealed record Entry(Sprite Sprite, Action<PixelImage> Paint, bool Fallback = false);

    private readonly Dictionary<string, Entry> _entries = new();
    private readonly List<Entry> _pending = new();
    private readonly HashSet<string> _warned = new();
    private readonly List<TextureId> _pages = new();
    private IBackend? _uploadedTo;

    private static SpriteAtlas? _shared;
    /// <summary>The game's atlas: the one rich text and the resource catalogue look names up in.</summary>
    public static SpriteAtlas Shared => _shared ??= new SpriteAtlas();
    public static void ResetShared() => _shared = null;

    public Sprite Placeholder { get; }
    public IEnumerable<string> Names => _entries.Keys;
    public int Count => _entries.Count;
    public int PendingCount => _pending.Count;
    public IReadOnlyList<TextureId> Pages => _pages;

    public SpriteAtlas()
    {
        Placeholder = new Sprite(PLACEHOLDER_NAME, 32, 32) { IsPlaceholder = true, Atlas = this };
        var entry = new Entry(Placeholder, PaintChecker);
        _pending.Add(entry);
    }

    /// <summary>
    /// Adds (or replaces) a sprite painted by <paramref name="paint"/> on an image of the given size;
    /// the painting happens at the next upload.
    /// </summary>
    public Sprite Define(string name, int width, int height, Action<PixelImage> paint, Vector2? pivot = null,
        float pixelsPerUnit = 1f, Vector4 border = default) => Define(name, width, height, paint, false, pivot, pixelsPerUnit, border);

    /// <summary>
    /// As <see cref="Define(string, int, int, Action{PixelImage}, Vector2?, float, Vector4)"/>; a <paramref name="fallback"/>
    /// entry stands in for a drawing that does not exist yet, and the atlas records it as such.
    /// </summary>
    public Sprite Define(string name, int width, int height, Action<PixelImage> paint, bool fallback, Vector2? pivot = null,
        float pixelsPerUnit = 1f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(paint);
        var sprite = new Sprite(name, width, height, pivot, pixelsPerUnit) { Border = border, Atlas = this };
        var entry = new Entry(sprite, paint, fallback);
        if (_entries.TryGetValue(name, out var old)) _pending.Remove(old);
        _entries[name] = entry;
        _pending.Add(entry);
        _warned.Remove(name);
        return sprite;
    }

    /// <summary>Adds a ready image as a sprite.</summary>
    public Sprite Add(string name, PixelImage image, Vector2? pivot = null, float pixelsPerUnit = 1f, Vector4 border = default) =>
        Define(name, image.Width, image.Height, img => img.Draw(image, 0, 0), pivot, pixelsPerUnit, border);

    public bool Contains(string? name) => name != null && _entries.ContainsKey(name);

    /// <summary>True when the entry of that name was defined as a stand-in (see <see cref="Define(string, int, int, Action{PixelImage}, bool, Vector2?, float, Vector4)"/>).</summary>
    public bool IsFallback(string? name) => name != null && _entries.TryGetValue(name, out var e) && e.Fallback;

    /// <summary>The names defined as stand-ins.</summary>
    public IEnumerable<string> FallbackNames => _entries.Where(e => e.Value.Fallback).Select(e => e.Key);

    /// <summary>Paints the entry of that name onto a fresh image (no upload); null for an unknown name.</summary>
    public PixelImage? PaintImage(string? name) =>
        name != null && _entries.TryGetValue(name, out var e) ? Paint(e) : null;

    public bool TryGet(string? name, out Sprite sprite)
    {
        if (name != null && _entries.TryGetValue(name, out var e))
        {
            sprite = e.Sprite;
            return true;
        }
        sprite = Placeholder;
        return false;
    }

    /// <summary>The sprite of that name, or the placeholder (warning once per missing name).</summary>
    public Sprite Get(string? name)
    {
        if (TryGet(name, out var sprite)) return sprite;
        if (_warned.Add(name ?? string.Empty)) Log.Warning($"Sprite '{name}' is missing: the placeholder is shown");
        return sprite;
    }

    /// <summary>Paints and uploads every sprite defined since the last upload. Cheap when nothing is pending.</summary>
    public void Upload(IBackend backend)
    {
        if (_uploadedTo != null && _uploadedTo != backend) ReleaseAll();
        if (_pending.Count == 0) return;
        _uploadedTo = backend;
        var batch = _pending.ToArray();
        _pending.Clear();
        // tallest first onto shelves; a sprite larger than a page gets a texture of its own
        Array.Sort(batch, (a, b) => b.Sprite.Height.CompareTo(a.Sprite.Height));
        var page = new List<(Entry E, int X, int Y)>();
        int x = 0, y = 0, shelf = 0;
        foreach (var e in batch)
        {
            int w = e.Sprite.Width + PADDING, h = e.Sprite.Height + PADDING;
            if (w > PAGE_SIZE || h > PAGE_SIZE)
            {
                Flush(backend, new List<(Entry, int, int)> { (e, 0, 0) }, e.Sprite.Width, e.Sprite.Height);
                continue;
            }
            if (x + w > PAGE_SIZE)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            if (y + h > PAGE_SIZE)
            {
                Flush(backend, page, PAGE_SIZE, PAGE_SIZE);
                page = new List<(Entry, int, int)>();
                x = y = shelf = 0;
            }
            page.Add((e, x, y));
            x += w;
            shelf = Math.Max(shelf, h);
        }
        if (page.Count > 0) Flush(backend, page, PAGE_SIZE, Math.Min(PAGE_SIZE, NextPow2(y + shelf)));
    }

    private void Flush(IBackend backend, List<(Entry E, int X, int Y)> items, int width, int height)
    {
        byte[] pixels = backend.KeepsPixels ? new byte[width * height * 4] : Array.Empty<byte>();
        if (backend.KeepsPixels)
        {
            // painting is pure CPU work on separate images, so the entries of a page paint side by side
            var images = new PixelImage[items.Count];
            Parallel.For(0, items.Count, i => images[i] = Paint(items[i].E));
            for (int i = 0; i < items.Count; i++) images[i].CopyRgba8(pixels, width * 4, items[i].X, items[i].Y);
        }
        foreach (var (e, x, y) in items) e.Sprite.TextureRect = new Rect(x, y, e.Sprite.Width, e.Sprite.Height);
        var tex = backend.CreateTexture(width, height, pixels);
        _pages.Add(tex);
        foreach (var (e, _, _) in items) e.Sprite.Texture = tex;
    }

    private PixelImage Paint(Entry e)
    {
        var img = new PixelImage(e.Sprite.Width, e.Sprite.Height);
        try { e.Paint(img); }
        catch (Exception ex)
        {
            Log.Error($"Sprite '{e.Sprite.Name}' could not be painted ({ex.Message}): the placeholder pattern is shown");
            PaintChecker(img);
        }
        return img;
    }

    private static int NextPow2(int v)
    {
        int p = 1;
        while (p < v) p <<= 1;
        return p;
    }

    /// <summary>Drops the uploaded textures; everything is painted and uploaded again on the next upload.</summary>
    public void ReleaseAll()
    {
        if (_uploadedTo != null)
            foreach (var t in _pages) _uploadedTo.DestroyTexture(t);
        _pages.Clear();
        _uploadedTo = null;
        _pending.Clear();
        _pending.Add(new Entry(Placeholder, PaintChecker));
        foreach (var e in _entries.Values)
        {
            e.Sprite.Texture = default;
            _pending.Add(e);
        }
        Placeholder.Texture = default;
    }

    public static readonly Color CHECKER_A = new(1f, 0f, 1f);
    public static readonly Color CHECKER_B = Color.White;

    private static void PaintChecker(PixelImage img)
    {
        const int cell = 8;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
                img.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? CHECKER_A : CHECKER_B);
    }
}
