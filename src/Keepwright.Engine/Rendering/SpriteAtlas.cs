using System.Diagnostics;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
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

    // Content: a digest of the pixels of a ready image (a painting from code is known by its code)
    private sealed record Entry(Sprite Sprite, Action<PixelImage> Paint, bool Fallback = false, string? Content = null);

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
    public Sprite Add(string name, PixelImage image, Vector2? pivot = null, float pixelsPerUnit = 1f, Vector4 border = default)
    {
        var sprite = Define(name, image.Width, image.Height, img => img.Draw(image, 0, 0), pivot, pixelsPerUnit, border);
        _entries[name] = _entries[name] with { Content = Convert.ToHexString(SHA256.HashData(image.ToRgba8())) };
        _pending[^1] = _entries[name];
        return sprite;
    }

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

    /// <summary>
    /// Where painted pages are kept between launches (null: nowhere). An upload whose sprites, sizes and painting
    /// code match a cached file takes the pages from it instead of painting; any other upload paints and writes one.
    /// </summary>
    public static string? CacheFolder { get; set; }

    /// <summary>How the last upload got its pixels, for the log and the tests.</summary>
    public int PagesFromCache { get; private set; }
    public int PagesPainted { get; private set; }

    /// <summary>Done when the cache file of the last upload is written (it is written beside the game, not in the frame).</summary>
    internal Task CacheWritten { get; private set; } = Task.CompletedTask;

    private sealed record Page(List<(Entry E, int X, int Y)> Items, int Width, int Height)
    {
        public bool Mipmaps { get; init; }
    }

    /// <summary>
    /// Below this many window pixels per reference pixel sprites are drawn much smaller than painted and every page
    /// gets mipmaps (trilinear); at about 1:1 pages are bilinear without them, but for sprites drawn small.
    /// </summary>
    public const float MIPMAP_BELOW_SCALE = 0.75f;

    /// <summary>Paints and uploads every sprite defined since the last upload. Cheap when nothing is pending.</summary>
    public void Upload(IBackend backend)
    {
        if (_uploadedTo != null && _uploadedTo != backend) ReleaseAll();
        if (_pending.Count == 0) return;
        _uploadedTo = backend;
        var batch = _pending.ToArray();
        _pending.Clear();
        // the window's size when the art is uploaded decides; a later resize keeps the pages as they are
        bool allMipmaps = Ui.Canvas.ScaleFactorFor(Platform.Screen.Width, Platform.Screen.Height) < MIPMAP_BELOW_SCALE;
        var pages = allMipmaps ? Layout(batch, true) : Layout(batch.Where(e => !e.Sprite.DrawnSmall).ToArray(), false)
            .Concat(Layout(batch.Where(e => e.Sprite.DrawnSmall).ToArray(), true)).ToList();
        PagesFromCache = PagesPainted = 0;
        if (!backend.KeepsPixels)
        {
            foreach (var p in pages) Place(p, backend.CreateTexture(p.Width, p.Height, Array.Empty<byte>(), p.Mipmaps));
            return;
        }

        var watch = Stopwatch.StartNew();
        var folder = CacheFolder;
        byte[]? key = folder != null ? Key(pages) : null;
        string? file = key != null ? AtlasCache.FileFor(folder!, key) : null;
        var reader = file != null ? AtlasCache.Reader.Open(file, key!, pages.Count) : null;
        AtlasCache.Writer? writer = null;
        var buffer = new byte[pages.Max(p => p.Mipmaps ? MipChain.Bytes(p.Width, p.Height, MipChain.LevelCount(p.Width, p.Height)) : p.Width * p.Height * 4)];
        var textures = new TextureId[pages.Count];
        for (int i = 0; i < pages.Count; i++)
        {
            var p = pages[i];
            var pixels = buffer.AsSpan(0, p.Width * p.Height * 4);
            int levels = 0;
            if (reader != null && !reader.TryRead(p.Width, p.Height, p.Mipmaps, buffer, out levels))
            {
                Log.Warning($"The art cache '{file}' is damaged: the art is painted again");
                reader.Dispose();
                reader = null;
                // the new file needs the pages already uploaded from the old one as well
                writer = AtlasCache.Writer.Open(file!, key!, pages.Count);
                for (int j = 0; j < i && writer != null; j++)
                {
                    var earlier = buffer.AsSpan(0, pages[j].Width * pages[j].Height * 4);
                    PaintPage(pages[j], earlier);
                    if (!Keep(writer, backend, pages[j], textures[j], earlier)) writer = null;
                }
            }
            if (reader != null)
            {
                PagesFromCache++;
                // a chain read back from the device is uploaded as it is; a lone top level gets its levels made
                textures[i] = levels > 1
                    ? backend.CreateTextureWithLevels(p.Width, p.Height, buffer, levels)
                    : backend.CreateTexture(p.Width, p.Height, pixels, p.Mipmaps);
            }
            else
            {
                if (i == 0 && file != null) writer = AtlasCache.Writer.Open(file, key!, pages.Count);
                PaintPage(p, pixels);
                PagesPainted++;
                textures[i] = backend.CreateTexture(p.Width, p.Height, pixels, p.Mipmaps);
                if (writer != null && !Keep(writer, backend, p, textures[i], pixels)) writer = null;
            }
            Place(p, textures[i]);
        }
        reader?.Dispose();
        if (PagesFromCache == pages.Count) Touch(file!);
        writer?.Commit();
        if (writer != null) CacheWritten = writer.Done;
        Log.Info(PagesFromCache == pages.Count
            ? $"Art: {batch.Length} sprites on {pages.Count} pages from the art cache in {watch.Elapsed.TotalMilliseconds:0} ms"
            : $"Art: {batch.Length} sprites painted on {pages.Count} pages in {watch.Elapsed.TotalMilliseconds:0} ms");
    }

    // a mipmapped page is kept with the levels the device made, so that a warm start uploads them instead of making them
    private static bool Keep(AtlasCache.Writer writer, IBackend backend, Page page, TextureId texture, ReadOnlySpan<byte> pixels)
    {
        int levels = 1;
        byte[]? chain = page.Mipmaps ? backend.ReadMipChain(texture, out levels) : null;
        // what a device hands back is kept only when its top is this page (its lower levels are checked on the worker)
        if (chain == null || levels != MipChain.LevelCount(page.Width, page.Height) || !chain.AsSpan(0, pixels.Length).SequenceEqual(pixels))
        {
            chain = pixels.ToArray();
            levels = 1;
        }
        return writer.Write(page.Width, page.Height, levels, chain);
    }

    // tallest first onto shelves, names breaking ties so that the same sprites always get the same places;
    // a sprite larger than a page gets a texture of its own; each page is as tall as its content
    private static List<Page> Layout(Entry[] batch, bool mipmaps)
    {
        Array.Sort(batch, (a, b) =>
        {
            int c = b.Sprite.Height.CompareTo(a.Sprite.Height);
            return c != 0 ? c : string.CompareOrdinal(a.Sprite.Name, b.Sprite.Name);
        });
        var pages = new List<Page>();
        var page = new List<(Entry E, int X, int Y)>();
        int x = 0, y = 0, shelf = 0, right = 0;
        foreach (var e in batch)
        {
            int w = e.Sprite.Width + PADDING, h = e.Sprite.Height + PADDING;
            if (w > PAGE_SIZE || h > PAGE_SIZE)
            {
                pages.Add(new Page(new() { (e, 0, 0) }, e.Sprite.Width, e.Sprite.Height) { Mipmaps = mipmaps });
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
                pages.Add(new Page(page, Align(right), Align(y)) { Mipmaps = mipmaps });
                page = new List<(Entry, int, int)>();
                x = y = shelf = right = 0;
            }
            page.Add((e, x, y));
            x += w;
            right = Math.Max(right, x);
            shelf = Math.Max(shelf, h);
        }
        if (page.Count > 0) pages.Add(new Page(page, Align(right), Align(y + shelf)) { Mipmaps = mipmaps });
        return pages;
    }

    // whole blocks of 64 keep every mip level of a page an exact half of the one above it
    private static int Align(int v) => Math.Min(PAGE_SIZE, (v + 63) & ~63);

    private void PaintPage(Page page, Span<byte> pixels)
    {
        pixels.Clear();
        // painting is pure CPU work on separate images, so the entries of a page paint side by side
        var images = new PixelImage[page.Items.Count];
        Parallel.For(0, images.Length, i => images[i] = Paint(page.Items[i].E));
        for (int i = 0; i < images.Length; i++) images[i].CopyRgba8(pixels, page.Width * 4, page.Items[i].X, page.Items[i].Y);
    }

    private void Place(Page page, TextureId tex)
    {
        _pages.Add(tex);
        foreach (var (e, x, y) in page.Items)
        {
            e.Sprite.TextureRect = new Rect(x, y, e.Sprite.Width, e.Sprite.Height);
            e.Sprite.Texture = tex;
        }
    }

    // what decides the pixels: the layout, every sprite's name and size, and the code that paints them
    // (a build of the same sources keeps its module ids, any change of code gives new ones)
    private static byte[] Key(List<Page> pages)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        void Add(string s) => hash.AppendData(Encoding.UTF8.GetBytes(s + "\n"));
        Add($"atlas 3 {PAGE_SIZE} {PADDING}");
        var modules = new SortedSet<string> { typeof(SpriteAtlas).Module.ModuleVersionId.ToString() };
        foreach (var p in pages)
        {
            Add($"page {p.Width} {p.Height} {p.Items.Count} {p.Mipmaps}");
            foreach (var (e, x, y) in p.Items)
            {
                modules.Add(e.Paint.Method.Module.ModuleVersionId.ToString());
                Add($"{e.Sprite.Name}|{e.Sprite.Width}|{e.Sprite.Height}|{x}|{y}|{e.Fallback}|{e.Content}");
            }
        }
        foreach (var m in modules) Add(m);
        return hash.GetHashAndReset();
    }

    private static void Touch(string file)
    {
        try { File.SetLastWriteTimeUtc(file, DateTime.UtcNow); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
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
