using System.Numerics;
using Keepwright.Engine;
using Keepwright.Engine.Rendering;

namespace Keepwright.Core.Art;

/// <summary>A closed shape as a signed distance (negative inside) in design units, with its bounds.</summary>
public sealed class ShapePath
{
    private readonly Func<Vector2, float> _distance;

    public ShapePath(Func<Vector2, float> distance, Rect bounds)
    {
        _distance = distance;
        Bounds = bounds;
    }

    public Rect Bounds { get; }
    public float Distance(Vector2 p) => _distance(p);

    public static ShapePath Box(float x, float y, float w, float h, float radius = 0f)
    {
        var c = new Vector2(x + w / 2, y + h / 2);
        var half = new Vector2(w / 2, h / 2);
        float r = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        return new ShapePath(p =>
        {
            var q = Vector2.Abs(p - c) - half + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        }, new Rect(x, y, w, h));
    }

    public static ShapePath Circle(float cx, float cy, float r)
    {
        var c = new Vector2(cx, cy);
        return new ShapePath(p => Vector2.Distance(p, c) - r, new Rect(cx - r, cy - r, 2 * r, 2 * r));
    }

    public static ShapePath Ellipse(float cx, float cy, float rx, float ry)
    {
        var c = new Vector2(cx, cy);
        return new ShapePath(p =>
        {
            var d = p - c;
            float k0 = (d / new Vector2(rx, ry)).Length();
            float k1 = (d / new Vector2(rx * rx, ry * ry)).Length();
            return k1 > 0 ? k0 * (k0 - 1f) / k1 : -MathF.Min(rx, ry);
        }, new Rect(cx - rx, cy - ry, 2 * rx, 2 * ry));
    }

    /// <summary>A polygon from x, y pairs; <paramref name="round"/> rounds its corners (and grows it by that much).</summary>
    public static ShapePath Poly(float round, params float[] xy)
    {
        var v = new Vector2[xy.Length / 2];
        for (int i = 0; i < v.Length; i++) v[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return Poly(v, round);
    }

    public static ShapePath Poly(Vector2[] v, float round = 0f)
    {
        var min = v[0];
        var max = v[0];
        foreach (var p in v) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return new ShapePath(p => PolygonDistance(p, v) - round, Rect.FromMinMax(min - new Vector2(round), max + new Vector2(round)));
    }

    /// <summary>A thick line with round ends.</summary>
    public static ShapePath Capsule(float ax, float ay, float bx, float by, float r)
    {
        var a = new Vector2(ax, ay);
        var b = new Vector2(bx, by);
        return new ShapePath(p => Segment(p, a, b) - r, Rect.FromMinMax(Vector2.Min(a, b) - new Vector2(r), Vector2.Max(a, b) + new Vector2(r)));
    }

    /// <summary>A ring between two radii.</summary>
    public static ShapePath Ring(float cx, float cy, float r, float thickness)
    {
        var c = new Vector2(cx, cy);
        return new ShapePath(p => MathF.Abs(Vector2.Distance(p, c) - r) - thickness / 2, new Rect(cx - r - thickness, cy - r - thickness, 2 * (r + thickness), 2 * (r + thickness)));
    }

    /// <summary>A regular star with <paramref name="points"/> tips.</summary>
    public static ShapePath Star(float cx, float cy, float outer, float inner, int points, float round = 0f, float turn = 0f)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = MathF.PI / 2 + turn + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Poly(v, round);
    }

    public ShapePath Union(ShapePath other)
    {
        var a = this;
        return new ShapePath(p => MathF.Min(a.Distance(p), other.Distance(p)), Rect.FromMinMax(
            Vector2.Min(a.Bounds.Min, other.Bounds.Min), Vector2.Max(a.Bounds.Max, other.Bounds.Max)));
    }

    public ShapePath Subtract(ShapePath other)
    {
        var a = this;
        return new ShapePath(p => MathF.Max(a.Distance(p), -other.Distance(p)), a.Bounds);
    }

    public ShapePath Intersect(ShapePath other)
    {
        var a = this;
        return new ShapePath(p => MathF.Max(a.Distance(p), other.Distance(p)), a.Bounds);
    }

    /// <summary>The shape moved by (dx, dy).</summary>
    public ShapePath Move(float dx, float dy)
    {
        var a = this;
        var d = new Vector2(dx, dy);
        return new ShapePath(p => a.Distance(p - d), new Rect(Bounds.X + dx, Bounds.Y + dy, Bounds.Width, Bounds.Height));
    }

    /// <summary>The shape turned by <paramref name="degrees"/> (counter-clockwise) about (cx, cy).</summary>
    public ShapePath Rotate(float degrees, float cx, float cy)
    {
        var a = this;
        float rad = degrees * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        var c = new Vector2(cx, cy);
        var b = Bounds;
        float reach = 0f;
        foreach (var corner in new[] { b.Min, b.Max, new Vector2(b.X, b.YMax), new Vector2(b.XMax, b.Y) })
            reach = MathF.Max(reach, Vector2.Distance(corner, c));
        return new ShapePath(p =>
        {
            var q = p - c;
            return a.Distance(c + new Vector2(q.X * cos + q.Y * sin, -q.X * sin + q.Y * cos));
        }, new Rect(cx - reach, cy - reach, 2 * reach, 2 * reach));
    }

    /// <summary>The shape mirrored about the vertical line x = <paramref name="axis"/>.</summary>
    public ShapePath MirrorX(float axis)
    {
        var a = this;
        var b = Bounds;
        return new ShapePath(p => a.Distance(new Vector2(2 * axis - p.X, p.Y)), new Rect(2 * axis - b.XMax, b.Y, b.Width, b.Height));
    }

    internal static float Segment(Vector2 p, Vector2 a, Vector2 b) => PixelImage.Segment(p, a, b);

    private static float PolygonDistance(Vector2 p, Vector2[] v) => PixelImage.Polygon(p, v);
}

/// <summary>The outline widths and sizes of the one style, in reference units.</summary>
public static class ArtStyle
{
    public const float OUTLINE_BUILDING = 4f;
    public const float OUTLINE_FIGURE = 4f;
    public const float OUTLINE_ICON = 3f;
    public const float OUTLINE_INLINE = 2f;

    public const int ICON = 128;
    public const int MENU_ICON = 160;
    public const int INLINE = 64;
    public const int PORTRAIT = 256;
    public const int BUILDING = 420;

    /// <summary>How far in from the edge the highlight and shade bands reach, as a part of the shape's smaller side.</summary>
    public const float BAND = 0.16f;
    /// <summary>Pixels over which band edges fade.</summary>
    public const float FEATHER = 1.6f;
    /// <summary>The ink alpha of the soft shadow under standing things.</summary>
    public const float SHADOW_ALPHA = 0.25f;
}

/// <summary>
/// Draws shapes onto an image in the one style: base fill, a highlight band (Light step) toward the upper
/// left and a shade band (Dark step) toward the lower right with feathered edges, then an ink outline.
/// Coordinates are design units mapped onto the image by a scale and an origin; y up.
/// </summary>
public sealed class Pen
{
    private static readonly Vector2 UpLeft = Vector2.Normalize(new Vector2(-1f, 1.2f));

    public Pen(PixelImage image, float scale = 1f, Vector2 origin = default, float outline = ArtStyle.OUTLINE_ICON)
    {
        Image = image;
        Scale = scale;
        Origin = origin;
        Outline = outline;
    }

    /// <summary>A pen whose design box (<paramref name="designWidth"/> wide) fills the image's width.</summary>
    public static Pen Fit(PixelImage image, float designWidth, float outline) => new(image, image.Width / designWidth, Vector2.Zero, outline);

    public PixelImage Image { get; }
    /// <summary>Pixels per design unit.</summary>
    public float Scale { get; }
    public Vector2 Origin { get; }
    /// <summary>Ink outline width in pixels.</summary>
    public float Outline { get; set; }
    /// <summary>When set every drawing turns to this flat colour (silhouettes).</summary>
    public Color? Silhouette { get; set; }

    /// <summary>A pen drawing into the same image through a further offset and scale (design units of this pen).</summary>
    public Pen Sub(float x, float y, float scale) => new(Image, Scale * scale, Origin + new Vector2(x, y) * Scale, Outline) { Silhouette = Silhouette };

    /// <summary>Degrees every shape is turned about the design point (50, 50) before it is drawn.</summary>
    public float Turn { get; init; }

    /// <summary>The same pen turning its shapes by <paramref name="degrees"/> about (50, 50).</summary>
    public Pen Turned(float degrees) => new(Image, Scale, Origin, Outline) { Silhouette = Silhouette, Turn = Turn + degrees };

    /// <summary>The styled shape: bands and outline.</summary>
    public void Draw(ShapePath path, PaletteColor colour, float alpha = 1f) => Render(path, colour, alpha, true, Outline);

    /// <summary>Bands, no outline (details inside an outlined shape).</summary>
    public void Soft(ShapePath path, PaletteColor colour, float alpha = 1f) => Render(path, colour, alpha, true, 0f);

    /// <summary>One flat step of a palette colour (marks, lines, eyes).</summary>
    public void Flat(ShapePath path, Color colour) => Fill(path, colour, 0f, colour);

    /// <summary>A flat colour with an ink outline of the given width (pixels).</summary>
    public void FlatOutlined(ShapePath path, Color colour, float outline) => Fill(path, colour, outline, ArtPalette.Ink.Base);

    /// <summary>An ink line of the given width in design units.</summary>
    public void Line(float ax, float ay, float bx, float by, float width, Color? colour = null) =>
        Flat(ShapePath.Capsule(ax, ay, bx, by, width / 2), colour ?? ArtPalette.Ink.Base);

    /// <summary>The soft ink shadow ellipse under standing things.</summary>
    public void Shadow(float cx, float cy, float rx, float ry) =>
        Flat(ShapePath.Ellipse(cx, cy, rx, ry), ArtPalette.Ink.WithAlpha(ArtStyle.SHADOW_ALPHA));

    private void Render(ShapePath path, PaletteColor colour, float alpha, bool bands, float outline)
    {
        if (Silhouette is { } s)
        {
            Fill(path, s, 0f, s);
            return;
        }
        if (Turn != 0f) path = path.Rotate(Turn, 50f, 50f);
        var b = path.Bounds;
        float minSide = MathF.Min(b.Width, b.Height) * Scale;
        float band = Math.Clamp(minSide * ArtStyle.BAND, 1.5f, 18f) / Scale; // design units
        var hlOffset = UpLeft * band;
        Color baseC = colour.Base, light = colour.Light, dark = colour.Dark, ink = ArtPalette.Ink.Base;
        float f = ArtStyle.FEATHER;
        Raster(path, outline, (p, d) =>
        {
            var c = baseC;
            if (bands)
            {
                float hl = Smooth(-f, f, path.Distance(p + hlOffset) * Scale);
                float sh = Smooth(-f, f, path.Distance(p - hlOffset) * Scale);
                if (hl > 0f) c = Color.Lerp(c, light, hl);
                if (sh > 0f) c = Color.Lerp(c, dark, sh);
            }
            if (outline > 0f)
            {
                float k = Math.Clamp(d + outline + 0.5f, 0f, 1f);
                if (k > 0f) c = Color.Lerp(c, ink, k);
            }
            return new Color(c.R, c.G, c.B, alpha);
        });
    }

    private void Fill(ShapePath path, Color colour, float outline, Color ink)
    {
        if (Turn != 0f) path = path.Rotate(Turn, 50f, 50f);
        if (Silhouette is { } s) { colour = s; outline = 0f; }
        Raster(path, outline, (_, d) =>
        {
            if (outline <= 0f) return colour;
            float k = Math.Clamp(d + outline + 0.5f, 0f, 1f);
            var c = Color.Lerp(colour, ink, k);
            return new Color(c.R, c.G, c.B, colour.A);
        });
    }

    // d is the distance to the edge in pixels (negative inside)
    private void Raster(ShapePath path, float outline, Func<Vector2, float, Color> shade)
    {
        var b = path.Bounds;
        int x0 = Math.Max(0, (int)MathF.Floor(Origin.X + b.X * Scale) - 2);
        int y0 = Math.Max(0, (int)MathF.Floor(Origin.Y + b.Y * Scale) - 2);
        int x1 = Math.Min(Image.Width, (int)MathF.Ceiling(Origin.X + b.XMax * Scale) + 2);
        int y1 = Math.Min(Image.Height, (int)MathF.Ceiling(Origin.Y + b.YMax * Scale) + 2);
        float inv = 1f / Scale;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2((x + 0.5f - Origin.X) * inv, (y + 0.5f - Origin.Y) * inv);
                float d = path.Distance(p) * Scale;
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover <= 0f) continue;
                var c = shade(p, d);
                Image.BlendPixel(x, y, c, cover);
            }
    }

    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
