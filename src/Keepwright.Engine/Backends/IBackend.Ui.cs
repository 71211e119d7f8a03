using System.Numerics;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Ui;

namespace Keepwright.Engine.Backends;

public partial interface IBackend
{
    /// <summary>How the backend's fonts measure; linear in the size, so any unit works.</summary>
    IFontMetrics FontMetrics { get; }

    /// <summary>
    /// Draws one line of glyphs. <paramref name="baseline"/> is the left end of the baseline in window
    /// pixels (y up), <paramref name="rotation"/> turns the line counter-clockwise in degrees.
    /// </summary>
    void DrawText(UiFont font, string text, Vector2 baseline, float pixelSize, float rotation, Color color);

    /// <summary>
    /// Draws triangles (every three points one) of a sprite, or of a flat colour when
    /// <paramref name="sprite"/> is null. <paramref name="uvs"/> are fractions of the sprite, y up.
    /// </summary>
    void DrawTriangles(Sprite? sprite, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint);
}
