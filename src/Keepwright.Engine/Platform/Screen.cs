namespace Keepwright.Engine.Platform;

/// <summary>The window's size in pixels; the safe area is the whole window on the desktop.</summary>
public static class Screen
{
    public static int Width { get; private set; } = 540;
    public static int Height { get; private set; } = 1170;
    public static Rect SafeArea => new(0, 0, Width, Height);
    public static event Action? Resized;

    public static void SetSize(int width, int height)
    {
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke();
    }

    public static void Reset()
    {
        Width = 540;
        Height = 1170;
        Resized = null;
    }
}
