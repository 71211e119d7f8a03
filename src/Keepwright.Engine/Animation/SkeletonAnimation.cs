using System.Numerics;
using Keepwright.Engine.Rendering;

namespace Keepwright.Engine.Animation;

/// <summary>
/// One play of a clip on a track. <see cref="Complete"/> fires at the end of a once play, and at every
/// loop end of a looped one; <see cref="Interrupted"/> when the play is replaced or cleared before its
/// end, after which it never completes.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(int track, SkeletonClip clip, bool loop)
    {
        TrackIndex = track;
        Clip = clip;
        Loop = loop;
    }

    public int TrackIndex { get; }
    public SkeletonClip Clip { get; }
    public string Animation => Clip.Name;
    public bool Loop { get; }
    /// <summary>Seconds since the play began.</summary>
    public float TrackTime { get; internal set; }
    public bool IsComplete { get; internal set; }
    public bool IsInterrupted { get; internal set; }
    /// <summary>Where in the clip the play stands.</summary>
    public float ClipTime => Clip.Length <= 0f ? 0f : Loop ? TrackTime % Clip.Length : MathF.Min(TrackTime, Clip.Length);

    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry>? Interrupted;

    internal void RaiseComplete() => EngineAnimation.Invoke(Complete, this);
    internal void RaiseInterrupted() => EngineAnimation.Invoke(Interrupted, this);
}

/// <summary>
/// Plays <see cref="SkeletonData"/> clips on tracks (higher tracks over lower ones) and draws the figure
/// at its transform, mirrored when the transform mirrors.
/// </summary>
public sealed class SkeletonAnimation : Drawable, IEngineAnimated, ICanvasDrawn
{
    private readonly List<TrackEntry?> _tracks = new();
    private SkeletonData? _data;
    private Sprite?[] _partSprites = Array.Empty<Sprite?>();
    private Color[] _partTints = Array.Empty<Color>();

    public SkeletonData? SkeletonData
    {
        get => _data;
        set
        {
            _data = value;
            Initialize();
        }
    }

    public bool IsReady => _data != null;
    public SkeletonSkin? Skin { get; private set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Tint over the whole figure (alpha fades it).</summary>
    public Color Color { get; set; } = Color.White;
    private SpriteAtlas? _atlas;

    /// <summary>The atlas the part and frame sprites come from; the shared one unless set.</summary>
    public SpriteAtlas? Atlas
    {
        get => _atlas;
        set
        {
            _atlas = value;
            ResolveParts(Skin);
        }
    }

    /// <summary>Clears every track (interrupting their plays) and puts on the default skin.</summary>
    public void Initialize()
    {
        ClearTracks();
        Skin = null;
        if (_data?.DefaultSkin != null) ApplySkin(_data.DefaultSkin);
        else ResolveParts(null);
    }

    public SkeletonSkin? FindSkin(string name) => _data?.FindSkin(name);

    /// <summary>False (and a warning once) when there is no such skin.</summary>
    public bool SetSkin(string name)
    {
        var skin = _data?.FindSkin(name);
        if (skin == null)
        {
            EngineAnimation.WarnOnce($"Skeleton '{_data?.Name}' has no skin '{name}'");
            return false;
        }
        ApplySkin(skin);
        return true;
    }

    private void ApplySkin(SkeletonSkin skin)
    {
        Skin = skin;
        ResolveParts(skin);
    }

    private void ResolveParts(SkeletonSkin? skin)
    {
        var parts = _data?.Parts ?? Array.Empty<SkeletonPart>();
        _partSprites = new Sprite?[parts.Count];
        _partTints = new Color[parts.Count];
        var atlas = Atlas ?? SpriteAtlas.Shared;
        for (int i = 0; i < parts.Count; i++)
        {
            string? sprite = null;
            skin?.Sprites.TryGetValue(parts[i].Name, out sprite);
            _partSprites[i] = sprite != null ? atlas.Get(sprite) : null;
            _partTints[i] = skin != null && skin.Tints.TryGetValue(parts[i].Name, out var t) ? t : Color.White;
        }
    }

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    /// <summary>Starts a clip on a track, replacing what played there; an unknown name warns once and changes nothing.</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        var clip = _data?.FindClip(name);
        if (clip == null || track < 0)
        {
            EngineAnimation.WarnOnce($"Skeleton '{_data?.Name}' has no animation '{name}'");
            return null;
        }
        while (_tracks.Count <= track) _tracks.Add(null);
        var old = _tracks[track];
        var entry = new TrackEntry(track, clip, loop);
        _tracks[track] = entry;
        Interrupt(old);
        return entry;
    }

    public void ClearTrack(int track)
    {
        if (track < 0 || track >= _tracks.Count) return;
        var old = _tracks[track];
        _tracks[track] = null;
        Interrupt(old);
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++) ClearTrack(i);
    }

    private static void Interrupt(TrackEntry? entry)
    {
        if (entry == null || entry.IsComplete) return;
        entry.IsInterrupted = true;
        entry.RaiseInterrupted();
    }

    protected internal override void OnCreated() => EngineAnimation.Register(this);
    protected internal override void OnDestroyed() => EngineAnimation.Unregister(this);

    void IEngineAnimated.Advance(float deltaTime)
    {
        float dt = deltaTime * TimeScale;
        for (int i = 0; i < _tracks.Count; i++)
        {
            var e = _tracks[i];
            if (e == null || e.IsInterrupted || (e.IsComplete && !e.Loop)) continue;
            float before = e.TrackTime;
            e.TrackTime += dt;
            float length = e.Clip.Length;
            if (!e.Loop)
            {
                if (e.TrackTime < length && length > 0f) continue;
                e.IsComplete = true;
                e.RaiseComplete();
                continue;
            }
            // every loop end crossed in this step, counted in closed form
            int ends = length > 0f ? (int)MathF.Floor(e.TrackTime / length) - (int)MathF.Floor(before / length) : 1;
            for (int k = 0; k < ends && _tracks[i] == e; k++) e.RaiseComplete();
        }
    }

    // ---- drawing ----

    /// <summary>The figure as quads in world space, parts in draw order.</summary>
    internal void ForEachQuad<TSink>(ref TSink sink) where TSink : IQuadSink, allows ref struct
    {
        if (_data == null) return;
        var world = Transform.WorldMatrix;
        var skinTint = (Skin?.Tint ?? Color.White) * Color;
        if (skinTint.A <= 0f) return;

        // a frame clip on the highest track that has one shows its frame at the figure's place
        for (int i = _tracks.Count - 1; i >= 0; i--)
        {
            var e = _tracks[i];
            if (e == null || e.Clip.Frames.Count == 0) continue;
            var sprite = (Atlas ?? SpriteAtlas.Shared).Get(e.Clip.Frames[e.Clip.FrameAt(e.ClipTime)]);
            EmitSprite(ref sink, sprite, world, skinTint);
            return;
        }

        var parts = _data.Parts;
        for (int p = 0; p < parts.Count; p++)
        {
            var sprite = p < _partSprites.Length ? _partSprites[p] : null;
            if (sprite == null) continue;
            var part = parts[p];
            float rot = 0f, scale = 1f;
            var offset = Vector2.Zero;
            for (int i = 0; i < _tracks.Count; i++)
            {
                var e = _tracks[i];
                if (e == null || !e.Clip.Parts.TryGetValue(part.Name, out var m)) continue;
                float t = e.ClipTime;
                if (m.Rotation != null) rot = m.Rotation.Evaluate(t);
                if (m.OffsetX != null) offset.X = m.OffsetX.Evaluate(t);
                if (m.OffsetY != null) offset.Y = m.OffsetY.Evaluate(t);
                if (m.Scale != null) scale = m.Scale.Evaluate(t);
            }
            var local = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationZ(rot * MathF.PI / 180f)
                * Matrix4x4.CreateTranslation(new Vector3(part.Position + offset, 0f));
            EmitSprite(ref sink, sprite, local * world, _partTints[p] * skinTint);
        }
    }

    private static void EmitSprite<TSink>(ref TSink sink, Sprite sprite, in Matrix4x4 m, Color tint) where TSink : IQuadSink, allows ref struct
    {
        var b = sprite.LocalBounds;
        sink.Quad(sprite, Vector3.Transform(new Vector3(b.X, b.Y, 0), m), Vector3.Transform(new Vector3(b.XMax, b.Y, 0), m),
            Vector3.Transform(new Vector3(b.XMax, b.YMax, 0), m), Vector3.Transform(new Vector3(b.X, b.YMax, 0), m), tint);
    }

    protected internal override void Draw(WorldView view)
    {
        if (ParticleEffect.CanvasOf(SceneObject) != null) return; // under a canvas the UI draws it
        var sink = new WorldQuadSink(view);
        ForEachQuad(ref sink);
    }

    void ICanvasDrawn.DrawInCanvas(in Ui.UiView view, float alpha)
    {
        var sink = new CanvasQuadSink(view, alpha);
        ForEachQuad(ref sink);
    }

    /// <summary>The world corners (min, max) of what the figure draws this frame, or null when it draws nothing.</summary>
    public (Vector2 Min, Vector2 Max)? WorldBounds()
    {
        var sink = new BoundsSink { Min = new Vector2(float.MaxValue), Max = new Vector2(float.MinValue) };
        ForEachQuad(ref sink);
        return sink.Min.X <= sink.Max.X ? (sink.Min, sink.Max) : null;
    }

    private struct BoundsSink : IQuadSink
    {
        public Vector2 Min, Max;

        public void Quad(Sprite? sprite, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color tint)
        {
            foreach (var p in (ReadOnlySpan<Vector3>)[p0, p1, p2, p3])
            {
                Min = Vector2.Min(Min, new Vector2(p.X, p.Y));
                Max = Vector2.Max(Max, new Vector2(p.X, p.Y));
            }
        }
    }
}
