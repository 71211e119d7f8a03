using System.Numerics;

namespace Keepwright.Engine.Backends;

/// <summary>A texture uploaded to the backend; 0 is none.</summary>
public readonly record struct TextureId(int Value)
{
    public bool IsValid => Value > 0;
}

/// <summary>
/// Everything the engine needs from the platform. Coordinates are window pixels with the origin at
/// the lower left (y up); only the Raylib backend flips y. Other engine parts add their members in
/// partial declarations of their own (IBackend.*.cs).
/// </summary>
public partial interface IBackend : IDisposable
{
    string Name { get; }
    bool HasWindow { get; }

    /// <summary>Opens the window; throws <see cref="NoDisplayException"/> when there is no display.</summary>
    void OpenWindow(int width, int height, string title);
    void CloseWindow();

    /// <summary>Reads window state and input for this frame.</summary>
    void PollEvents();
    bool CloseRequested { get; }
    bool IsFocused { get; }
    bool IsMinimized { get; }
    int Width { get; }
    int Height { get; }
    void SetTargetFps(int fps);

    void BeginFrame(Color clear);
    void EndFrame();

    void FillRect(Rect rect, Color color);
    /// <summary>A filled quad; corners counter-clockwise from the lower left.</summary>
    void FillQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color color);
    /// <summary>A textured quad. <paramref name="source"/> is in texture pixels, y down from the top row.</summary>
    void DrawTexturedQuad(TextureId texture, Rect source, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color tint);
    /// <summary>
    /// Uploads an RGBA8 image whose first row is the top row: with <paramref name="mipmaps"/> sampled trilinear
    /// (for drawing much smaller than its pixels), else bilinear.
    /// </summary>
    TextureId CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool mipmaps = true);
    void DestroyTexture(TextureId texture);

    /// <summary>Clips drawing to the intersection of every pushed rectangle.</summary>
    void PushClip(Rect rect);
    void PopClip();

    /// <summary>
    /// Writes the current frame as a PNG; false when it could not. A backend that draws straight to the window
    /// draws <see cref="DrawContent"/> again into an image for it, with the clear colour of the last frame.
    /// </summary>
    bool SaveScreenshot(string path);

    /// <summary>Draws the frame's content (everything between BeginFrame and EndFrame); the host sets it.</summary>
    Action? DrawContent { get; set; }

    string GetClipboard();
    void SetClipboard(string text);
}

public sealed class NoDisplayException : Exception
{
    public const string MESSAGE = "Keepwright needs a display (X11). Under a headless machine run it through xvfb-run.";
    public NoDisplayException() : base(MESSAGE) { }
}
