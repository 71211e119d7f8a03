using Keepwright.Engine.Rendering;

namespace Keepwright.Core.Art;

/// <summary>The figures' rig, its skins and clips.</summary>
public static class FigureArt
{
    internal static ArtEntry? Get(string name) => null;
    public static IEnumerable<string> PartNames => Array.Empty<string>();

    /// <summary>Frames of each skin's clips for the contact sheet.</summary>
    public static IEnumerable<(string Name, string Family, Func<PixelImage> Paint)> SheetFrames() => Array.Empty<(string, string, Func<PixelImage>)>();
}
