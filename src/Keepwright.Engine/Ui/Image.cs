using System.Numerics;
using Keepwright.Engine.Rendering;

namespace Keepwright.Engine.Ui;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite in a rect: simple, nine-sliced by the sprite's borders, or filled. Without a sprite it is a flat
/// colour; an unknown sprite name gives the atlas's placeholder.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public bool PreserveAspect { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public float FillAmount { get => _fillAmount; set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    /// <summary>Sets the sprite by name from the shared atlas (unknown: the placeholder).</summary>
    public string? SpriteName
    {
        get => Sprite?.Name;
        set => Sprite = value == null ? null : SpriteAtlas.Shared.Get(value);
    }

    /// <summary>The rect the sprite fills: the whole rect, or the largest box of the sprite's aspect centred in it.</summary>
    public Rect DrawRect
    {
        get
        {
            var r = RectTransform.Rect;
            if (!PreserveAspect || Sprite == null || r.Width <= 0 || r.Height <= 0) return r;
            float aspect = Sprite.Width / (float)Sprite.Height;
            float w = r.Width, h = r.Height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
        }
    }

    protected internal override void Draw(in UiView view, float groupAlpha)
    {
        var color = DrawColor(groupAlpha);
        if (color.A <= 0f) return;
        Sprite?.Atlas?.Upload(view.Backend);
        var m = RectTransform.WorldMatrix;
        var rect = DrawRect;
        switch (Type)
        {
            case ImageType.Sliced when Sprite != null && Sprite.Border != Vector4.Zero:
                DrawSliced(view, m, rect, color);
                break;
            case ImageType.Filled:
                DrawFilled(view, m, rect, color);
                break;
            default:
                DrawPart(view, m, rect, new Rect(0, 0, 1, 1), color);
                break;
        }
    }

    private void DrawPart(in UiView view, in Matrix4x4 m, Rect local, Rect uv, Color color)
    {
        if (local.Width <= 0 || local.Height <= 0) return;
        Span<Vector2> q = stackalloc Vector2[4];
        Quad(view, m, local, q);
        // a part wholly outside the window is not submitted (world canvases of the town lie mostly off screen)
        if (!view.IsOnScreen(q)) return;
        if (Sprite != null) view.Backend.DrawSprite(Sprite, uv, q[0], q[1], q[2], q[3], color);
        else view.Backend.FillQuad(q[0], q[1], q[2], q[3], color);
    }

    private void DrawSliced(in UiView view, in Matrix4x4 m, Rect r, Color color)
    {
        var s = Sprite!;
        var b = s.Border; // left, bottom, right, top in sprite pixels = units
        float l = b.X, bo = b.Y, ri = b.Z, t = b.W;
        // borders wider than the rect shrink in proportion
        float kx = l + ri > r.Width && l + ri > 0 ? r.Width / (l + ri) : 1f;
        float ky = bo + t > r.Height && bo + t > 0 ? r.Height / (bo + t) : 1f;
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + l * kx, r.XMax - ri * kx, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + bo * ky, r.YMax - t * ky, r.YMax };
        Span<float> us = stackalloc float[] { 0, l / s.Width, 1 - ri / s.Width, 1 };
        Span<float> vs = stackalloc float[] { 0, bo / s.Height, 1 - t / s.Height, 1 };
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
                DrawPart(view, m, new Rect(xs[xi], ys[yi], xs[xi + 1] - xs[xi], ys[yi + 1] - ys[yi]),
                    new Rect(us[xi], vs[yi], us[xi + 1] - us[xi], vs[yi + 1] - vs[yi]), color);
    }

    private void DrawFilled(in UiView view, in Matrix4x4 m, Rect r, Color color)
    {
        float a = FillAmount;
        if (a <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                if (FillOrigin == 1) DrawPart(view, m, new Rect(r.XMax - r.Width * a, r.Y, r.Width * a, r.Height), new Rect(1 - a, 0, a, 1), color);
                else DrawPart(view, m, new Rect(r.X, r.Y, r.Width * a, r.Height), new Rect(0, 0, a, 1), color);
                break;
            case FillMethod.Vertical:
                if (FillOrigin == 1) DrawPart(view, m, new Rect(r.X, r.YMax - r.Height * a, r.Width, r.Height * a), new Rect(0, 1 - a, 1, a), color);
                else DrawPart(view, m, new Rect(r.X, r.Y, r.Width, r.Height * a), new Rect(0, 0, 1, a), color);
                break;
            default:
                DrawRadial(view, m, r, a, color);
                break;
        }
    }

    /// <summary>
    /// A fan from the centre of the unit square, cut by its edges; angles run in that square, so the
    /// covered share of any rect equals the amount. Points are uvs.
    /// </summary>
    internal static int RadialPolygon(float amount, int origin, bool clockwise, Span<Vector2> outline)
    {
        float start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = amount * 360f * (clockwise ? -1f : 1f);
        var c = new Vector2(0.5f, 0.5f);
        const float hw = 0.5f, hh = 0.5f;
        int n = 0;
        outline[n++] = Edge(start);
        // the rect's corners inside the sweep, in order
        float cornerBase = MathF.Atan2(hh, hw) * 180f / MathF.PI;
        Span<float> corners = stackalloc float[] { cornerBase, 180f - cornerBase, 180f + cornerBase, 360f - cornerBase };
        float total = MathF.Abs(sweep);
        Span<float> hits = stackalloc float[8];
        int h = 0;
        for (int turn = 0; turn < 2; turn++)
            foreach (var ca in corners)
            {
                float d = clockwise ? Norm(start - ca) : Norm(ca - start);
                d += turn * 360f;
                if (d > 0.001f && d < total - 0.001f && h < hits.Length) hits[h++] = d;
            }
        hits[..h].Sort();
        for (int i = 0; i < h; i++) outline[n++] = Edge(start + (clockwise ? -hits[i] : hits[i]));
        outline[n++] = Edge(start + sweep);
        return n;

        Vector2 Edge(float deg)
        {
            float rad = deg * MathF.PI / 180f;
            float cx = MathF.Cos(rad), sy = MathF.Sin(rad);
            float t = float.MaxValue;
            if (MathF.Abs(cx) > 1e-6f) t = MathF.Min(t, hw / MathF.Abs(cx));
            if (MathF.Abs(sy) > 1e-6f) t = MathF.Min(t, hh / MathF.Abs(sy));
            return new Vector2(c.X + cx * t, c.Y + sy * t);
        }

        static float Norm(float d)
        {
            d %= 360f;
            return d < 0 ? d + 360f : d;
        }
    }

    private void DrawRadial(in UiView view, in Matrix4x4 m, Rect r, float amount, Color color)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        Span<Vector2> outline = stackalloc Vector2[8];
        int n = RadialPolygon(amount, FillOrigin, FillClockwise, outline);
        int tris = n - 1;
        Span<Vector2> pts = stackalloc Vector2[tris * 3];
        Span<Vector2> uvs = stackalloc Vector2[tris * 3];
        for (int i = 0; i < tris; i++)
        {
            for (int k = 0; k < 3; k++)
            {
                var uv = k == 0 ? new Vector2(0.5f, 0.5f) : outline[i + k - 1];
                pts[i * 3 + k] = view.ToScreen(RectTransform.Apply(m, r.X + uv.X * r.Width, r.Y + uv.Y * r.Height));
                uvs[i * 3 + k] = uv;
            }
        }
        view.Backend.DrawTriangles(Sprite, pts, uvs, color);
    }
}
