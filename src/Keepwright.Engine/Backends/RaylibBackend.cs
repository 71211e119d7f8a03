using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Keepwright.Engine.Platform;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace Keepwright.Engine.Backends;

/// <summary>
/// The desktop window through Raylib. Every call happens on the thread that opened the window.
/// The frame is drawn straight to the window's back buffer; a screenshot draws the frame's content again into a
/// window-sized render texture (<see cref="DrawContent"/>) and reads that, so it keeps the frame's exact pixels.
/// </summary>
public sealed partial class RaylibBackend : IBackend
{
    private const int BACKGROUND_FPS = 10;

    private RenderTexture2D _target;
    private bool _targetValid;
    private readonly Dictionary<int, Texture2D> _textures = new();
    private int _nextTexture = 1;
    private readonly Stack<Rect> _clips = new();
    private int _fps = 60;
    private bool _background;
    private Color _clear;

    public Action? DrawContent { get; set; }

    /// <summary>For the window tests: the next frame's pixels are read from the back buffer before it is shown.</summary>
    internal bool ReadNextFrame { get; set; }
    /// <summary>RGBA8 rows, top first, of the frame read when <see cref="ReadNextFrame"/> was set.</summary>
    internal byte[]? LastFramePixels { get; private set; }

    public string Name => "raylib";
    public bool HasWindow { get; private set; }
    public bool CloseRequested { get; private set; }
    public bool IsFocused { get; private set; } = true;
    public bool IsMinimized { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    public static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return false;
        // the window library dies of a segmentation fault on a display that refuses it: knock first. Not through
        // Xlib: an Xlib call made before the window library starts its threads crashes it now and then.
        return X11Display.Accepts(display);
    }

    public void OpenWindow(int width, int height, string title)
    {
        if (!DisplayAvailable()) throw new NoDisplayException();
        Raylib.SetTraceLogLevel(Log.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new NoDisplayException();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(_fps);
        Rlgl.DisableBackfaceCulling();
        HasWindow = true;
        Width = Raylib.GetScreenWidth();
        Height = Raylib.GetScreenHeight();
        OnWindowOpened();
    }

    partial void OnWindowOpened();
    partial void OnWindowClosing();
    partial void PollInput();

    // made on the first screenshot and again when the window's size has changed since
    private void EnsureTarget()
    {
        if (_targetValid && _target.Texture.Width == Math.Max(1, Width) && _target.Texture.Height == Math.Max(1, Height)) return;
        if (_targetValid) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(Math.Max(1, Width), Math.Max(1, Height));
        _targetValid = true;
    }

    public void CloseWindow()
    {
        if (!HasWindow) return;
        OnWindowClosing();
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        if (_targetValid) Raylib.UnloadRenderTexture(_target);
        _targetValid = false;
        Raylib.CloseWindow();
        HasWindow = false;
    }

    public void PollEvents()
    {
        // raylib polls inside EndDrawing; here we read what it gathered
        CloseRequested = Raylib.WindowShouldClose();
        IsFocused = Raylib.IsWindowFocused();
        IsMinimized = Raylib.IsWindowMinimized();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w > 0 && h > 0 && (w != Width || h != Height))
        {
            Width = w;
            Height = h;
        }
        bool background = !IsFocused || IsMinimized;
        if (background != _background)
        {
            _background = background;
            Raylib.SetTargetFPS(background ? BACKGROUND_FPS : _fps);
        }
        PollInput();
    }

    public void SetTargetFps(int fps)
    {
        _fps = fps;
        if (!_background && HasWindow) Raylib.SetTargetFPS(fps);
    }

    public void BeginFrame(Color clear)
    {
        _clear = clear;
        Raylib.BeginDrawing();
        BeginContent(clear);
    }

    private void BeginContent(Color clear)
    {
        _clips.Clear();
        ClearQueue();
        Raylib.ClearBackground(ToRl(clear));
        // colours blend as usual, but the frame's own alpha only grows: a soft edge drawn over an opaque pixel
        // must not let the black behind the presented frame (or a viewer's backdrop behind a screenshot) show through
        Rlgl.SetBlendFactorsSeparate(GL_SRC_ALPHA, GL_ONE_MINUS_SRC_ALPHA, GL_ONE, GL_ONE_MINUS_SRC_ALPHA, GL_FUNC_ADD, GL_FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private const int GL_ONE = 1, GL_SRC_ALPHA = 0x0302, GL_ONE_MINUS_SRC_ALPHA = 0x0303, GL_FUNC_ADD = 0x8006;

    public void EndFrame()
    {
        EndContent();
        CountFrameBatches();
        if (ReadNextFrame)
        {
            ReadNextFrame = false;
            LastFramePixels = ReadImage(Raylib.LoadImageFromScreen());
        }
        Raylib.EndDrawing();
    }

    private void EndContent()
    {
        Flush();
        if (_clips.Count > 0)
        {
            _clips.Clear();
            Raylib.EndScissorMode();
        }
        Raylib.EndBlendMode();
    }

    /// <summary>The current content drawn into the render texture, as a screenshot takes it; false without a drawer.</summary>
    private bool DrawIntoTarget()
    {
        if (DrawContent == null || !HasWindow) return false;
        // what the window's frame has queued goes to the window, not into the shot
        Flush();
        EnsureTarget();
        Raylib.BeginTextureMode(_target);
        _inTarget = true;
        BeginContent(_clear);
        try { DrawContent(); }
        finally
        {
            EndContent();
            _inTarget = false;
            Raylib.EndTextureMode();
        }
        return true;
    }

    /// <summary>For the window tests: the current content drawn as a screenshot draws it, RGBA8 rows top first.</summary>
    internal byte[]? ReadTargetFrame()
    {
        if (!DrawIntoTarget()) return null;
        var img = Raylib.LoadImageFromTexture(_target.Texture);
        Raylib.ImageFlipVertical(ref img);
        return ReadImage(img);
    }

    private static unsafe byte[] ReadImage(RlImage img)
    {
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            return new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).ToArray();
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>For the benchmarks' reference: a frame of Raylib alone, begun, cleared and shown.</summary>
    internal void DrawBareFrame(Color clear)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRl(clear));
        Raylib.EndDrawing();
    }

    // a composed texture's rows are stored top first, so while composing y goes up the render texture as it is
    private float FlipY(float y) => _composing ? y : Height - y;

    private bool _composing, _inTarget;

    public TextureId ComposeTexture(int width, int height, Action draw)
    {
        if (!HasWindow || _composing || width <= 0 || height <= 0) return default;
        Flush();
        var clips = _clips.ToArray();
        if (clips.Length > 0) Raylib.EndScissorMode();
        _clips.Clear();
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GL_SRC_ALPHA, GL_ONE_MINUS_SRC_ALPHA, GL_ONE, GL_ONE_MINUS_SRC_ALPHA, GL_FUNC_ADD, GL_FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        _composing = true;
        try
        {
            draw();
            Flush();
        }
        finally
        {
            _composing = false;
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            // back to what was being drawn: a screenshot's target, and the frame's blending and clips
            if (_inTarget) Raylib.BeginTextureMode(_target);
            Rlgl.SetBlendFactorsSeparate(GL_SRC_ALPHA, GL_ONE_MINUS_SRC_ALPHA, GL_ONE, GL_ONE_MINUS_SRC_ALPHA, GL_FUNC_ADD, GL_FUNC_ADD);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            for (int i = clips.Length - 1; i >= 0; i--) _clips.Push(clips[i]);
            if (clips.Length > 0) ApplyClip(clips[0]);
        }
        // the frame buffer and its depth buffer go; the colour texture stays as the layer's
        Rlgl.UnloadFramebuffer(target.Id);
        var tex = target.Texture;
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        var id = _nextTexture++;
        _textures[id] = tex;
        return new TextureId(id);
    }

    private void EmitRect(Rect rect, Color color) =>
        Raylib.DrawRectangleRec(new Rectangle(rect.X, _composing ? rect.Y : FlipY(rect.YMax), rect.Width, rect.Height), ToRl(color));

    // the same two triangles as a quad of the blank texture, so fills join the sprites' batches
    private void EmitFillQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color color)
    {
        var c = ToRl(color);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(p0); Vertex(p1); Vertex(p2); Vertex(p3);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void EmitTexturedQuad(Texture2D tex, Rect source, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color tint)
    {
        float u0 = source.X / tex.Width, u1 = source.XMax / tex.Width;
        float v0 = source.Y / tex.Height, v1 = source.YMax / tex.Height;
        var c = ToRl(tint);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // p0 lower left, p1 lower right, p2 upper right, p3 upper left; v grows downwards in the image
        Rlgl.TexCoord2f(u0, v0); Vertex(p3);
        Rlgl.TexCoord2f(u0, v1); Vertex(p0);
        Rlgl.TexCoord2f(u1, v1); Vertex(p1);
        Rlgl.TexCoord2f(u1, v0); Vertex(p2);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Vertex(Vector2 p) => Rlgl.Vertex2f(p.X, FlipY(p.Y));

    public unsafe TextureId CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool mipmaps = true)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("pixel buffer too small", nameof(rgba));
        Texture2D tex;
        fixed (byte* p = rgba)
        {
            var img = new RlImage { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        // mipmaps keep sprites smooth where they are drawn much smaller than painted; at about 1:1 plain bilinear
        // is as sharp, and cheaper to sample and to make
        if (mipmaps) Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        var id = _nextTexture++;
        _textures[id] = tex;
        return new TextureId(id);
    }

    public void DestroyTexture(TextureId texture)
    {
        // what is queued may still sample it
        Flush();
        if (_textures.Remove(texture.Value, out var tex)) Raylib.UnloadTexture(tex);
    }

    public void PushClip(Rect rect)
    {
        // raylib's scissor does not nest, so the stack keeps the intersection
        var clip = _clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect;
        _clips.Push(clip);
        ApplyClip(clip);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        Flush();
        Rlgl.DrawRenderBatchActive();
        if (_clips.Count > 0) ApplyClip(_clips.Peek());
        else Raylib.EndScissorMode();
    }

    private void ApplyClip(Rect clip)
    {
        Flush();
        Rlgl.DrawRenderBatchActive();
        // inside texture mode the scissor is in the render texture's y-up space
        Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(FlipY(clip.YMax)),
            (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
    }

    public bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!DrawIntoTarget()) return false;
            var img = Raylib.LoadImageFromTexture(_target.Texture);
            Raylib.ImageFlipVertical(ref img);
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (!ok) Log.Error($"Could not write the screenshot '{full}'");
            return ok;
        }
        catch (Exception e)
        {
            Log.Error($"Could not write the screenshot '{path}': {e.Message}");
            return false;
        }
    }

    public string GetClipboard() => HasWindow ? Raylib.GetClipboardText_() ?? string.Empty : string.Empty;
    public void SetClipboard(string text)
    {
        if (HasWindow) Raylib.SetClipboardText(text);
    }

    public void Dispose() => CloseWindow();

    internal static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
