using System.Numerics;

namespace Keepwright.Engine.Rendering;

/// <summary>
/// An RGBA image on the CPU with a small drawing API for sprites made in code. Coordinates are pixels,
/// y up, (0, 0) the lower-left corner of the lower-left pixel; every shape is anti-aliased and blended
/// over what is already there.
/// </summary>
public sealed class PixelImage
{
    private readonly float[] _px; // straight alpha, rows bottom-up

    public int Width { get; }
    public int Height { get; }

    public PixelImage(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "an image needs a positive size");
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return new Color(_px[i], _px[i + 1], _px[i + 2], _px[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = Index(x, y);
        _px[i] = c.R; _px[i + 1] = c.G; _px[i + 2] = c.B; _px[i + 3] = c.A;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x));
        return (y * Width + x) * 4;
    }

    public void Clear(Color c)
    {
        for (int i = 0; i < _px.Length; i += 4)
        {
            _px[i] = c.R; _px[i + 1] = c.G; _px[i + 2] = c.B; _px[i + 3] = c.A;
        }
    }

    // ---- shapes -------------------------------------------------------------------------------

    public void FillRect(Rect r, Color c, float radius = 0f) => Fill(r, p => RoundedBox(p, r, radius), _ => c);

    public void StrokeRect(Rect r, Color c, float thickness, float radius = 0f) =>
        Fill(r, p => Inner(RoundedBox(p, r, radius), thickness), _ => c);

    /// <summary>A rectangle whose colour runs from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public void FillVerticalGradient(Rect r, Color top, Color bottom, float radius = 0f) =>
        Fill(r, p => RoundedBox(p, r, radius), p => Color.Lerp(bottom, top, Math.Clamp((p.Y - r.Y) / r.Height, 0f, 1f)));

    public void FillCircle(Vector2 center, float radius, Color c) =>
        Fill(Around(center, radius, radius), p => Vector2.Distance(p, center) - radius, _ => c);

    public void StrokeCircle(Vector2 center, float radius, Color c, float thickness) =>
        Fill(Around(center, radius, radius), p => Inner(Vector2.Distance(p, center) - radius, thickness), _ => c);

    public void FillEllipse(Vector2 center, float rx, float ry, Color c) =>
        Fill(Around(center, rx, ry), p => Ellipse(p - center, rx, ry), _ => c);

    public void StrokeEllipse(Vector2 center, float rx, float ry, Color c, float thickness) =>
        Fill(Around(center, rx, ry), p => Inner(Ellipse(p - center, rx, ry), thickness), _ => c);

    /// <summary>A filled polygon (any winding; self-crossing ones fill by the even-odd rule).</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color c)
    {
        if (points.Length < 3) return;
        var pts = points.ToArray();
        Fill(Bounds(pts, 0f), p => Polygon(p, pts), _ => c);
    }

    public void StrokePolygon(ReadOnlySpan<Vector2> points, Color c, float thickness)
    {
        if (points.Length < 2) return;
        var pts = points.ToArray();
        Fill(Bounds(pts, thickness), p =>
        {
            float d = float.MaxValue;
            for (int i = 0; i < pts.Length; i++) d = MathF.Min(d, Segment(p, pts[i], pts[(i + 1) % pts.Length]));
            return d - thickness * 0.5f;
        }, _ => c);
    }

    /// <summary>A line with round caps.</summary>
    public void Line(Vector2 a, Vector2 b, Color c, float thickness)
    {
        float h = thickness * 0.5f;
        var r = Rect.FromMinMax(Vector2.Min(a, b) - new Vector2(h), Vector2.Max(a, b) + new Vector2(h));
        Fill(r, p => Segment(p, a, b) - h, _ => c);
    }

    /// <summary>
    /// Simple shading of what is drawn: in the area, colours move toward white (positive amount) or black
    /// (negative), from <paramref name="bottom"/> at the lower edge to <paramref name="top"/> at the upper one.
    /// Alpha is kept, so the shading stays inside the shapes.
    /// </summary>
    public void ShadeVertical(Rect area, float top, float bottom)
    {
        ClipToImage(area, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y < y1; y++)
        {
            float t = Math.Clamp((y + 0.5f - area.Y) / area.Height, 0f, 1f);
            float k = bottom + (top - bottom) * t;
            float target = k > 0 ? 1f : 0f, amount = MathF.Min(MathF.Abs(k), 1f);
            for (int x = x0; x < x1; x++)
            {
                int i = (y * Width + x) * 4;
                for (int ch = 0; ch < 3; ch++) _px[i + ch] += (target - _px[i + ch]) * amount;
            }
        }
    }

    /// <summary>Copies another image over this one with its lower-left corner at (x, y).</summary>
    public void Draw(PixelImage src, int x, int y)
    {
        for (int sy = 0; sy < src.Height; sy++)
        {
            int dy = y + sy;
            if ((uint)dy >= (uint)Height) continue;
            for (int sx = 0; sx < src.Width; sx++)
            {
                int dx = x + sx;
                if ((uint)dx >= (uint)Width) continue;
                Blend((dy * Width + dx) * 4, src.GetPixel(sx, sy), 1f);
            }
        }
    }

    // ---- output -------------------------------------------------------------------------------

    /// <summary>
    /// RGBA8 rows top first, as textures take them. Fully transparent pixels take the colour of an
    /// opaque neighbour, so filtering at the edges does not darken them.
    /// </summary>
    public void CopyRgba8(Span<byte> dest, int destStride, int destX, int destY)
    {
        for (int y = 0; y < Height; y++)
        {
            int row = destY + (Height - 1 - y);
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                int o = row * destStride + (destX + x) * 4;
                float r = _px[i], g = _px[i + 1], b = _px[i + 2], a = _px[i + 3];
                if (a <= 0f) (r, g, b) = NeighbourColour(x, y);
                dest[o] = ToByte(r); dest[o + 1] = ToByte(g); dest[o + 2] = ToByte(b); dest[o + 3] = ToByte(a);
            }
        }
    }

    public byte[] ToRgba8()
    {
        var bytes = new byte[Width * Height * 4];
        CopyRgba8(bytes, Width * 4, 0, 0);
        return bytes;
    }

    private (float, float, float) NeighbourColour(int x, int y)
    {
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if ((uint)nx >= (uint)Width || (uint)ny >= (uint)Height) continue;
                int i = (ny * Width + nx) * 4;
                if (_px[i + 3] > 0f) return (_px[i], _px[i + 1], _px[i + 2]);
            }
        return (0f, 0f, 0f);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // ---- machinery ----------------------------------------------------------------------------

    private void Fill(Rect bounds, Func<Vector2, float> distance, Func<Vector2, Color> colour)
    {
        // one pixel of margin for the anti-aliased edge
        var grown = new Rect(bounds.X - 1, bounds.Y - 1, bounds.Width + 2, bounds.Height + 2);
        ClipToImage(grown, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float cover = Math.Clamp(0.5f - distance(p), 0f, 1f);
                if (cover <= 0f) continue;
                Blend((y * Width + x) * 4, colour(p), cover);
            }
    }

    /// <summary>Blends a colour over one pixel with the given coverage 0..1; pixels outside the image are skipped.</summary>
    public void BlendPixel(int x, int y, Color c, float cover)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        Blend((y * Width + x) * 4, c, Math.Clamp(cover, 0f, 1f));
    }

    private void Blend(int i, Color c, float cover)
    {
        float sa = c.A * cover;
        if (sa <= 0f) return;
        float da = _px[i + 3];
        float oa = sa + da * (1f - sa);
        float kd = da * (1f - sa) / oa, ks = sa / oa;
        _px[i] = c.R * ks + _px[i] * kd;
        _px[i + 1] = c.G * ks + _px[i + 1] * kd;
        _px[i + 2] = c.B * ks + _px[i + 2] * kd;
        _px[i + 3] = oa;
    }

    private void ClipToImage(Rect r, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Max(0, (int)MathF.Floor(r.X));
        y0 = Math.Max(0, (int)MathF.Floor(r.Y));
        x1 = Math.Min(Width, (int)MathF.Ceiling(r.XMax));
        y1 = Math.Min(Height, (int)MathF.Ceiling(r.YMax));
    }

    private static Rect Around(Vector2 c, float rx, float ry) => new(c.X - rx, c.Y - ry, rx * 2, ry * 2);

    private static Rect Bounds(Vector2[] pts, float grow)
    {
        var min = pts[0];
        var max = pts[0];
        foreach (var p in pts)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.FromMinMax(min - new Vector2(grow), max + new Vector2(grow));
    }

    // an outline of the given thickness on the inner side of a shape's edge
    private static float Inner(float d, float thickness) => MathF.Abs(d + thickness * 0.5f) - thickness * 0.5f;

    private static float RoundedBox(Vector2 p, Rect r, float radius)
    {
        var half = r.Size * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p - r.Center) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Ellipse(Vector2 p, float rx, float ry)
    {
        if (rx <= 0 || ry <= 0) return float.MaxValue;
        float k0 = (p / new Vector2(rx, ry)).Length();
        float k1 = (p / new Vector2(rx * rx, ry * ry)).Length();
        return k1 > 0 ? k0 * (k0 - 1f) / k1 : -MathF.Min(rx, ry);
    }

    /// <summary>Distance from a point to a line segment.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Signed distance to a closed polygon: negative inside.</summary>
    public static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            d = MathF.Min(d, Segment(p, v[j], v[i]));
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y)
                && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return inside ? -d : d;
    }
}
