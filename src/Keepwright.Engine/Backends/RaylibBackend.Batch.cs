using System.Numerics;
using Raylib_cs;
using RlFont = Raylib_cs.Font;
using Keepwright.Engine.Ui;

namespace Keepwright.Engine.Backends;

// The frame's quads are queued and sent in batches of one texture each: a quad moves back to join the last
// batch of its texture when it overlaps nothing drawn in between. Quads that do not overlap can be drawn in
// either order with the same pixels, so the frame looks exactly as drawn in order, with far fewer draw calls
// (each a texture switch, which the GL pays for however small the quad). A clip, a radial fill or the frame's
// end sends what is queued.
public sealed partial class RaylibBackend
{
    private enum PrimKind : byte { Quad, Rect, Fill, Text }

    private struct Prim
    {
        public PrimKind Kind;
        public uint Texture;
        public Vector2 Min, Max;
        public int Data;
        public int Next;
    }

    private struct QuadData
    {
        public Texture2D Texture;
        public Rect Source;
        public Vector2 P0, P1, P2, P3;
        public Color Color;
    }

    private struct TextData
    {
        public RlFont Font;
        public string Text;
        public Vector2 Position;
        public float Ascent, Size, Rotation;
        public Color Color;
    }

    private struct Batch
    {
        public uint Texture;
        public Vector2 Min, Max;
        public int First, Last, Count;
    }

    // how far back a quad looks for its texture's batch, and how many quads of a batch it tests one by one
    private const int LOOK_BACK = 48;
    private const int TEST_EACH = 24;

    private Prim[] _prims = new Prim[1024];
    private int _primCount;
    private QuadData[] _quads = new QuadData[1024];
    private int _quadCount;
    private TextData[] _texts = new TextData[256];
    private int _textCount;
    private Batch[] _batches = new Batch[256];
    private int _batchCount;

    /// <summary>Off, every quad is sent as it comes, in drawing order (the benchmarks' comparison).</summary>
    internal bool Batches { get; set; } = true;

    /// <summary>Draw calls the last frame sent (texture runs after batching), for the benchmarks.</summary>
    internal int LastBatchCount { get; private set; }
    private int _batchesSent;

    public void FillRect(Rect rect, Color color)
    {
        int i = Add(ref _quads, ref _quadCount);
        _quads[i] = new QuadData { Source = rect, Color = color };
        Queue(PrimKind.Rect, Raylib.GetShapesTexture().Id, rect.Min, rect.Max, i);
    }

    public void FillQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color color)
    {
        int i = Add(ref _quads, ref _quadCount);
        _quads[i] = new QuadData { P0 = p0, P1 = p1, P2 = p2, P3 = p3, Color = color };
        Queue(PrimKind.Fill, Rlgl.GetTextureIdDefault(), Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3)),
            Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3)), i);
    }

    public void DrawTexturedQuad(TextureId texture, Rect source, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color tint)
    {
        if (!_textures.TryGetValue(texture.Value, out var tex)) return;
        int i = Add(ref _quads, ref _quadCount);
        _quads[i] = new QuadData { Texture = tex, Source = source, P0 = p0, P1 = p1, P2 = p2, P3 = p3, Color = tint };
        Queue(PrimKind.Quad, tex.Id, Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3)),
            Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3)), i);
    }

    private void QueueText(UiFont font, in RlFont rl, string text, Vector2 baseline, float ascent, float pixelSize, float rotation, Color color)
    {
        int i = Add(ref _texts, ref _textCount);
        // raylib places glyphs from the top of the line, y down, turning clockwise
        _texts[i] = new TextData
        {
            Font = rl, Text = text, Position = new Vector2(baseline.X, FlipY(baseline.Y)),
            Ascent = ascent, Size = pixelSize, Rotation = rotation, Color = color,
        };
        float width = 0f;
        var metrics = FontMetrics;
        foreach (var r in text.EnumerateRunes()) width += metrics.Advance(font, r.Value, pixelSize);
        // glyphs reach past their advance and the line box: a wide margin keeps the bounds safe
        Vector2 min, max;
        if (rotation == 0f)
        {
            min = new Vector2(baseline.X - pixelSize, baseline.Y - 2f * pixelSize);
            max = new Vector2(baseline.X + width + pixelSize, baseline.Y + 2f * pixelSize);
        }
        else
        {
            float reach = width + 2f * pixelSize;
            min = baseline - new Vector2(reach);
            max = baseline + new Vector2(reach);
        }
        Queue(PrimKind.Text, rl.Texture.Id, min, max, i);
    }

    private static int Add<T>(ref T[] items, ref int count)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        return count++;
    }

    private void Queue(PrimKind kind, uint texture, Vector2 min, Vector2 max, int data)
    {
        // a pixel's worth of margin: quads that only touch are kept in order too
        min -= Vector2.One;
        max += Vector2.One;
        int p = Add(ref _prims, ref _primCount);
        _prims[p] = new Prim { Kind = kind, Texture = texture, Min = min, Max = max, Data = data, Next = -1 };
        if (!Batches)
        {
            Emit(_prims[p]);
            _batchesSent++;
            ClearQueue();
            return;
        }
        int stop = Math.Max(0, _batchCount - LOOK_BACK);
        for (int b = _batchCount - 1; b >= stop; b--)
        {
            ref var batch = ref _batches[b];
            if (batch.Texture == texture)
            {
                _prims[batch.Last].Next = p;
                batch.Last = p;
                batch.Count++;
                batch.Min = Vector2.Min(batch.Min, min);
                batch.Max = Vector2.Max(batch.Max, max);
                return;
            }
            if (Overlaps(batch, min, max)) break;
        }
        int n = Add(ref _batches, ref _batchCount);
        _batches[n] = new Batch { Texture = texture, Min = min, Max = max, First = p, Last = p, Count = 1 };
    }

    private bool Overlaps(in Batch batch, Vector2 min, Vector2 max)
    {
        if (!Intersect(batch.Min, batch.Max, min, max)) return false;
        if (batch.Count > TEST_EACH) return true;
        for (int i = batch.First; i >= 0; i = _prims[i].Next)
            if (Intersect(_prims[i].Min, _prims[i].Max, min, max)) return true;
        return false;
    }

    private static bool Intersect(Vector2 aMin, Vector2 aMax, Vector2 bMin, Vector2 bMax) =>
        aMin.X < bMax.X && bMin.X < aMax.X && aMin.Y < bMax.Y && bMin.Y < aMax.Y;

    /// <summary>Sends every queued quad, batch by batch, each in the order it was drawn.</summary>
    private void Flush()
    {
        for (int b = 0; b < _batchCount; b++)
            for (int i = _batches[b].First; i >= 0; i = _prims[i].Next)
                Emit(_prims[i]);
        _batchesSent += _batchCount;
        ClearQueue();
    }

    private void Emit(in Prim prim)
    {
        switch (prim.Kind)
        {
            case PrimKind.Quad:
            {
                ref var q = ref _quads[prim.Data];
                EmitTexturedQuad(q.Texture, q.Source, q.P0, q.P1, q.P2, q.P3, q.Color);
                break;
            }
            case PrimKind.Rect:
                EmitRect(_quads[prim.Data].Source, _quads[prim.Data].Color);
                break;
            case PrimKind.Fill:
            {
                ref var q = ref _quads[prim.Data];
                EmitFillQuad(q.P0, q.P1, q.P2, q.P3, q.Color);
                break;
            }
            case PrimKind.Text:
            {
                ref var t = ref _texts[prim.Data];
                EmitText(t.Font, t.Text, t.Position, t.Ascent, t.Size, t.Rotation, t.Color);
                break;
            }
        }
    }

    private void ClearQueue()
    {
        _primCount = 0;
        _quadCount = 0;
        // the texts' strings are let go with the frame
        Array.Clear(_texts, 0, _textCount);
        _textCount = 0;
        _batchCount = 0;
    }

    // called when the frame is shown
    private void CountFrameBatches()
    {
        LastBatchCount = _batchesSent;
        _batchesSent = 0;
    }
}
