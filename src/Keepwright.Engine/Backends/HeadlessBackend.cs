/*
 * Implements the backend in memory: drawing appends commands to DrawList, and textures are ids
 * with a recorded size and, when KeepsPixels is on, copies of their bytes. BeginFrame empties the
 * list and the clip stack, draw calls then add commands stamped with the current clip, and
 * EndFrame only counts, so the list stays readable until the next BeginFrame. The ways of making a
 * texture share one id counter, and the dictionaries are keyed by those ids. PollEvents hands over
 * to PollInput, which advances the scripted input.
 */
using System.Numerics;

namespace Keepwright.Engine.Backends;

public enum DrawKind { Clear, Rect, Quad, TexturedQuad, Text, Triangles }

/// <summary>One recorded draw call of the headless backend; a value, so a steady frame refills the list without allocating.</summary>
public readonly record struct DrawCommand(DrawKind Kind, Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, Color Color, Rect? Clip)
{
    public TextureId Texture { get; init; }
    /// <summary>
    /// In texture pixels with y down, unlike the corner points, which are window pixels with y up.
    /// </summary>
    public Rect Source { get; init; }
    public string? Text { get; init; }
    public string? Sprite { get; init; }
    public float FontSize { get; init; }
}

/// <summary>No window and no device: records draw calls so tests can read them.</summary>
public partial class HeadlessBackend : IBackend
{
    /// <summary>
    /// Each entry is already intersected with the ones beneath it, so the top alone is the
    /// effective clip.
    /// </summary>
    private readonly Stack<Rect> _clips = new();
    private readonly Dictionary<int, (int W, int H)> _textures = new();
    /// <summary>
    /// Holds level 0 only, and only for textures uploaded while KeepsPixels is on.
    /// </summary>
    private readonly Dictionary<int, byte[]> _pixels = new();
    private readonly HashSet<int> _mipmapped = new();
    private readonly Dictionary<int, (byte[] Chain, int Levels)> _chains = new();

    /// <summary>True when the texture was uploaded for trilinear sampling with mipmaps.</summary>
    public bool HasMipmaps(TextureId texture) => _mipmapped.Contains(texture.Value);
    /// <summary>
    /// Starts at 1 because id 0 means no texture, and only counts up, so a destroyed id is not
    /// handed out again.
    /// </summary>
    private int _nextTexture = 1;
    private string _clipboard = string.Empty;

    public HeadlessBackend(int width = 540, int height = 1170)
    {
        Width = width;
        Height = height;
    }

    public string Name => "headless";
    public bool HasWindow { get; private set; }
    public bool CloseRequested { get; set; }
    public bool IsFocused { get; set; } = true;
    public bool IsMinimized { get; set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int TargetFps { get; private set; } = 60;
    public int FramesDrawn { get; private set; }

    /// <summary>The draw list of the frame being drawn, or of the last one after EndFrame.</summary>
    public List<DrawCommand> DrawList { get; } = new();
    public Rect? CurrentClip => _clips.Count > 0 ? _clips.Peek() : null;

    public void OpenWindow(int width, int height, string title)
    {
        Width = width;
        Height = height;
        HasWindow = true;
    }

    public void CloseWindow() => HasWindow = false;

    public void Resize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public void PollEvents() => PollInput();
    partial void PollInput();

    public void SetTargetFps(int fps) => TargetFps = fps;

    /// <summary>
    /// Dropping leftover clips keeps an unmatched PushClip from reaching into the next frame. The
    /// clear is recorded as the first command, with its colour and no clip.
    /// </summary>
    public void BeginFrame(Color clear)
    {
        DrawList.Clear();
        _clips.Clear();
        DrawList.Add(new DrawCommand(DrawKind.Clear, default, default, default, default, clear, null));
    }

    public void EndFrame() => FramesDrawn++;

    public void FillRect(Rect rect, Color color) =>
        DrawList.Add(new DrawCommand(DrawKind.Rect, rect.Min, new(rect.XMax, rect.Y), rect.Max, new(rect.X, rect.YMax), color, CurrentClip));

    public void FillQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color color) =>
        DrawList.Add(new DrawCommand(DrawKind.Quad, p0, p1, p2, p3, color, CurrentClip));

    public void DrawTexturedQuad(TextureId texture, Rect source, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color tint) =>
        DrawList.Add(new DrawCommand(DrawKind.TexturedQuad, p0, p1, p2, p3, tint, CurrentClip) { Texture = texture, Source = source });

    public TextureId CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool mipmaps = true)
    {
        var id = _nextTexture++;
        if (mipmaps) _mipmapped.Add(id);
        _textures[id] = (width, height);
        if (KeepsPixels)
        {
            // A span can't be stored, so the bytes are copied. The slice throws when rgba holds
            // fewer than width * height * 4 bytes.
            _pixels[id] = rgba[..(width * height * 4)].ToArray();
            if (mipmaps)
            {
                _chains[id] = BoxMips(width, height, rgba);
                MipmapsGenerated++;
            }
        }
        return new TextureId(id);
    }

    /// <summary>What each composed texture was drawn of, by texture id; the texture itself keeps no pixels.</summary>
    public Dictionary<int, List<DrawCommand>> Composed { get; } = new();

    /// <summary>
    /// Borrows DrawList for the drawing: the frame's commands so far are copied aside, draw records
    /// into the emptied list, and the result is kept in Composed. The finally block puts the frame
    /// back even when draw throws, and the exception still reaches the caller. Because the frame is
    /// restored each time, draw may itself compose another texture.
    /// </summary>
    public TextureId ComposeTexture(int width, int height, Action draw)
    {
        var id = _nextTexture++;
        _textures[id] = (width, height);
        var frame = DrawList.ToList();
        DrawList.Clear();
        try { draw(); }
        finally
        {
            Composed[id] = DrawList.ToList();
            DrawList.Clear();
            DrawList.AddRange(frame);
        }
        return new TextureId(id);
    }

    public TextureId CreateTextureWithLevels(int width, int height, ReadOnlySpan<byte> chain, int levels)
    {
        var id = _nextTexture++;
        if (levels > 1) _mipmapped.Add(id);
        _textures[id] = (width, height);
        if (KeepsPixels)
        {
            _pixels[id] = chain[..(width * height * 4)].ToArray();
            // MipChain.Bytes gives the length of the levels together, so anything after them in
            // the span is left out and a shorter span throws.
            _chains[id] = (chain[..MipChain.Bytes(width, height, levels)].ToArray(), levels);
        }
        return new TextureId(id);
    }

    /// <summary>
    /// Returns copies, so a caller may change the bytes without touching the stored ones. A texture
    /// without a chain gives its level 0 as a single level, or null when no pixels were kept.
    /// </summary>
    public byte[]? ReadMipChain(TextureId texture, out int levels)
    {
        if (_chains.TryGetValue(texture.Value, out var c))
        {
            levels = c.Levels;
            var chain = c.Chain.ToArray();
            var (w, h) = _textures[texture.Value];
            // The level count stays the full one while the unfinished tail is zeroed. A 4x4 chain
            // has 64 + 16 + 4 = 84 bytes; with one level done, bytes 64 to 83 are cleared.
            if (LevelsReadBackDone < levels) chain.AsSpan(MipChain.Bytes(w, h, LevelsReadBackDone)).Clear();
            return chain;
        }
        levels = 1;
        return _pixels.TryGetValue(texture.Value, out var p) ? p.ToArray() : null;
    }

    /// <summary>How many levels <see cref="ReadMipChain"/> hands back done, the rest empty, as a device still making them.</summary>
    public int LevelsReadBackDone { get; set; } = int.MaxValue;

    /// <summary>How many uploads had their mip levels made here rather than handed in.</summary>
    public int MipmapsGenerated { get; private set; }

    // a plain 2x2 average stands in for the device's own filter
    private static (byte[] Chain, int Levels) BoxMips(int width, int height, ReadOnlySpan<byte> level0)
    {
        // A 5x3 image gets three levels, 5x3, 2x1 and 1x1, which take 60 + 8 + 4 = 72 bytes.
        int levels = MipChain.LevelCount(width, height);
        var chain = new byte[MipChain.Bytes(width, height, levels)];
        level0[..(width * height * 4)].CopyTo(chain);
        int src = 0, w = width, h = height;
        for (int l = 1; l < levels; l++)
        {
            // Levels lie back to back, so the next one starts right after the w * h * 4 bytes of
            // the current one.
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2), dst = src + w * h * 4;
            for (int y = 0; y < nh; y++)
                for (int x = 0; x < nw; x++)
                    for (int c = 0; c < 4; c++)
                    {
                        // The clamp matters once a side is down to 1: the second column or row is
                        // then the first again, counted twice. With an odd side above 1 the last
                        // column or row is not read, so width 5 uses columns 0 to 3.
                        int x1 = Math.Min(w - 1, 2 * x + 1), y1 = Math.Min(h - 1, 2 * y + 1);
                        int sum = chain[src + (2 * y * w + 2 * x) * 4 + c] + chain[src + (2 * y * w + x1) * 4 + c]
                            + chain[src + (y1 * w + 2 * x) * 4 + c] + chain[src + (y1 * w + x1) * 4 + c];
                        // Adding 2 rounds to nearest with halves up: a sum of 6 gives 2. The
                        // largest sum, 1020, gives 255, so the cast can't overflow.
                        // MipChain.Agrees compares against the same average.
                        chain[dst + (y * nw + x) * 4 + c] = (byte)((sum + 2) / 4);
                    }
            src = dst;
            w = nw;
            h = nh;
        }
        return (chain, levels);
    }

    /// <summary>
    /// Afterwards the size and pixel lookups give null for this id; an unknown id is ignored.
    /// </summary>
    public void DestroyTexture(TextureId texture)
    {
        _textures.Remove(texture.Value);
        _pixels.Remove(texture.Value);
        _chains.Remove(texture.Value);
    }

    /// <summary>The uploaded RGBA8 rows (top first) when <see cref="KeepsPixels"/> is on.</summary>
    public byte[]? TexturePixels(TextureId texture) => _pixels.GetValueOrDefault(texture.Value);
    public (int W, int H)? TextureSize(TextureId texture) => _textures.TryGetValue(texture.Value, out var s) ? s : null;

    /// <summary>
    /// Storing the intersection means a nested clip can only narrow the area, and popping it brings
    /// back the outer one unchanged.
    /// </summary>
    public void PushClip(Rect rect) => _clips.Push(_clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect);
    public void PopClip()
    {
        if (_clips.Count > 0) _clips.Pop();
    }

    public bool SaveScreenshot(string path) => false;
    public Action? DrawContent { get; set; }
    public string GetClipboard() => _clipboard;
    public void SetClipboard(string text) => _clipboard = text;
    /// <summary>
    /// Only the window flag changes; recorded commands and textures stay readable.
    /// </summary>
    public void Dispose() => HasWindow = false;
}
