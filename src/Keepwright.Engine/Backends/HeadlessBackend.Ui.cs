/*
 * Turns text and triangle draws into DrawList commands instead of pixels. Text is measured through
 * FontMetrics and stored as a rotated box, while each triangle becomes its own command with the
 * texture region that SpriteUv works out. Both record the clip in force at the time of the call.
 */
using System.Numerics;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Ui;

namespace Keepwright.Engine.Backends;

public partial class HeadlessBackend
{
    public IFontMetrics FontMetrics => FixedAdvanceFontMetrics.Instance;

    /// <summary>Records the line's em box (P0 lower left, counter-clockwise), its text and pixel size.</summary>
    public void DrawText(UiFont font, string text, Vector2 baseline, float pixelSize, float rotation, Color color)
    {
        float width = 0f;
        foreach (var r in text.EnumerateRunes()) width += FontMetrics.Advance(font, r.Value, pixelSize);
        float a = rotation * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var up = new Vector2(-dir.Y, dir.X);
        float ascent = FontMetrics.Ascent(font, pixelSize);
        // The box reaches below the baseline by what the ascent leaves of the size: at size 20
        // with ascent 15, p0 lies 5 pixels under it, against the rotated up direction.
        var p0 = baseline - up * (pixelSize - ascent);
        var p1 = p0 + dir * width;
        DrawList.Add(new DrawCommand(DrawKind.Text, p0, p1, p1 + up * pixelSize, p0 + up * pixelSize, color, CurrentClip)
        {
            Text = text,
            FontSize = pixelSize,
        });
    }

    /// <summary>Records one command a triangle (P3 repeats P2), with the texture region its uvs span.</summary>
    public void DrawTriangles(Sprite? sprite, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint)
    {
        // One or two leftover points are dropped, so 7 points record two triangles.
        for (int i = 0; i + 2 < points.Length; i += 3)
        {
            // The uvs are read even without a sprite, so they must cover the same indices as the
            // points.
            var min = Vector2.Min(Vector2.Min(uvs[i], uvs[i + 1]), uvs[i + 2]);
            var max = Vector2.Max(Vector2.Max(uvs[i], uvs[i + 1]), uvs[i + 2]);
            DrawList.Add(new DrawCommand(DrawKind.Triangles, points[i], points[i + 1], points[i + 2], points[i + 2], tint, CurrentClip)
            {
                Texture = sprite?.Texture ?? default,
                Source = sprite != null ? SpriteUv.ToTexture(sprite, Rect.FromMinMax(min, max)) : default,
                Sprite = sprite?.Name,
            });
        }
    }
}
