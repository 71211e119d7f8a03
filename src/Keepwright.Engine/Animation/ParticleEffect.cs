using System.Numerics;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Rendering;

namespace Keepwright.Engine.Animation;

public enum ParticleSpace { World, Local }

/// <summary><paramref name="Count"/> particles at once, <paramref name="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>How an effect emits and how its particles move and look.</summary>
public sealed record ParticleSettings
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; init; } = 1f;
    public bool Loop { get; init; }
    /// <summary>Particles per second over the cycle.</summary>
    public float Rate { get; init; }
    public IReadOnlyList<ParticleBurst> Bursts { get; init; } = Array.Empty<ParticleBurst>();
    public float LifetimeMin { get; init; } = 1f;
    public float LifetimeMax { get; init; } = 1f;
    /// <summary>World units per second.</summary>
    public float SpeedMin { get; init; } = 100f;
    public float SpeedMax { get; init; } = 100f;
    /// <summary>The middle of the emission cone in degrees (90 is up).</summary>
    public float Direction { get; init; } = 90f;
    /// <summary>The cone's width in degrees; 360 sprays all round.</summary>
    public float Spread { get; init; } = 360f;
    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector2 Gravity { get; init; }
    public float StartSize { get; init; } = 16f;
    public float EndSize { get; init; } = 16f;
    public Color StartColor { get; init; } = Color.White;
    public Color EndColor { get; init; } = Color.White;
    /// <summary>None draws plain squares.</summary>
    public Sprite? Sprite { get; init; }
    public int MaxParticles { get; init; } = 100;
    /// <summary>World: particles stay where they were born when the emitter moves. Local: they move with it.</summary>
    public ParticleSpace Space { get; init; } = ParticleSpace.World;
    public int Seed { get; init; } = 1;
}

public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Life01 => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// A particle emitter. It draws from its own seeded random source (reset by every <see cref="Play"/>,
/// so a play repeats exactly) and never from the game's. Deactivating its object clears its particles.
/// </summary>
public sealed class ParticleEffect : Drawable, IEngineAnimated, ICanvasDrawn
{
    private ParticleSettings _settings = new();
    private Particle[] _particles = new Particle[100];
    private bool[] _burstFired = Array.Empty<bool>();
    private int _count;
    private float _time;
    private float _owed;
    private uint _random;

    public ParticleSettings Settings
    {
        get => _settings;
        set
        {
            _settings = value ?? new ParticleSettings();
            int cap = Math.Max(0, _settings.MaxParticles);
            if (_particles.Length != cap)
            {
                Array.Resize(ref _particles, cap);
                _count = Math.Min(_count, cap);
            }
            _burstFired = new bool[_settings.Bursts.Count];
        }
    }

    /// <summary>Emitting: from <see cref="Play"/> until the cycle ends (never while looping) or <see cref="Stop"/>.</summary>
    public bool IsPlaying { get; private set; }
    /// <summary>Emitting or with particles still alive.</summary>
    public bool IsEmittingOrLive => IsPlaying || _count > 0;
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);
    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => _time;

    /// <summary>Restarts the emission from the start of its cycle, with the seed's sequence.</summary>
    public void Play()
    {
        IsPlaying = true;
        _time = 0f;
        _owed = 0f;
        Array.Clear(_burstFired);
        _random = (uint)_settings.Seed * 2654435761u ^ 0x9E3779B9u;
        if (_random == 0) _random = 1;
    }

    /// <summary>Emission stops; the live particles finish their lives.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    protected internal override void OnCreated() => EngineAnimation.Register(this);
    protected internal override void OnDestroyed() => EngineAnimation.Unregister(this);

    protected internal override void OnActiveChanged(bool activeInHierarchy)
    {
        if (activeInHierarchy) return;
        Clear();
        IsPlaying = false;
    }

    void IEngineAnimated.Advance(float dt)
    {
        var s = _settings;
        // age and move what lives; the dead are swapped out
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += s.Gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (IsPlaying) Emit(dt);
    }

    private void Emit(float dt)
    {
        var s = _settings;
        float duration = MathF.Max(s.Duration, 1e-4f);
        float left = dt;
        while (true)
        {
            float step = MathF.Min(left, duration - _time);
            _time += step;
            left -= step;
            for (int i = 0; i < s.Bursts.Count; i++)
            {
                if (_burstFired[i] || s.Bursts[i].Time > _time) continue;
                _burstFired[i] = true;
                for (int k = 0; k < s.Bursts[i].Count; k++) Spawn();
            }
            _owed += s.Rate * step;
            while (_owed >= 1f)
            {
                _owed -= 1f;
                Spawn();
            }
            if (_time < duration) return;
            if (!s.Loop)
            {
                IsPlaying = false;
                return;
            }
            _time = 0f;
            Array.Clear(_burstFired);
            if (left <= 0f) return;
        }
    }

    private void Spawn()
    {
        if (_count >= _particles.Length) return;
        var s = _settings;
        float angle = (s.Direction + (Next() - 0.5f) * s.Spread) * MathF.PI / 180f;
        float speed = s.SpeedMin + (s.SpeedMax - s.SpeedMin) * Next();
        var origin = s.Space == ParticleSpace.World ? new Vector2(Transform.Position.X, Transform.Position.Y) : Vector2.Zero;
        _particles[_count++] = new Particle
        {
            Position = origin,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Age = 0f,
            Lifetime = MathF.Max(1e-3f, s.LifetimeMin + (s.LifetimeMax - s.LifetimeMin) * Next()),
        };
    }

    // xorshift32: 0..1
    private float Next()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    /// <summary>Each live particle as a square around its place, in world units, sized by the object's scale.</summary>
    internal void ForEachQuad<TSink>(ref TSink sink) where TSink : IQuadSink, allows ref struct
    {
        var s = _settings;
        var world = Transform.WorldMatrix;
        // sizes follow the hierarchy's scale, so an effect under a scaled canvas keeps its proportions
        float scale = MathF.Sqrt(world.M11 * world.M11 + world.M12 * world.M12);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float t = p.Life01;
            float half = (s.StartSize + (s.EndSize - s.StartSize) * t) * 0.5f * scale;
            var color = Color.Lerp(s.StartColor, s.EndColor, t);
            if (half <= 0f || color.A <= 0f) continue;
            var c = s.Space == ParticleSpace.World ? new Vector3(p.Position, 0f) : Vector3.Transform(new Vector3(p.Position, 0f), world);
            sink.Quad(s.Sprite, new Vector3(c.X - half, c.Y - half, 0), new Vector3(c.X + half, c.Y - half, 0),
                new Vector3(c.X + half, c.Y + half, 0), new Vector3(c.X - half, c.Y + half, 0), color);
        }
    }

    protected internal override void Draw(WorldView view)
    {
        if (_count == 0 || CanvasOf(SceneObject) != null) return; // under a canvas the UI draws it
        var sink = new WorldQuadSink(view);
        ForEachQuad(ref sink);
    }

    void ICanvasDrawn.DrawInCanvas(in Ui.UiView view, float alpha)
    {
        if (_count == 0) return;
        var sink = new CanvasQuadSink(view, alpha);
        ForEachQuad(ref sink);
    }

    internal static Ui.Canvas? CanvasOf(Scene.SceneObject obj) => obj.GetComponentInParent<Ui.Canvas>();
}

/// <summary>Drawn by the canvas it sits under, in hierarchy order, with the canvas groups' alpha.</summary>
internal interface ICanvasDrawn
{
    void DrawInCanvas(in Ui.UiView view, float alpha);
}

/// <summary>Receives world-space quads (corners counter-clockwise from the lower left).</summary>
internal interface IQuadSink
{
    void Quad(Sprite? sprite, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color tint);
}

internal readonly struct WorldQuadSink(WorldView view) : IQuadSink
{
    public void Quad(Sprite? sprite, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color tint)
    {
        Vector2 a = view.ToScreen(p0), b = view.ToScreen(p1), c = view.ToScreen(p2), d = view.ToScreen(p3);
        if (view.IsVisible(a, b, c, d)) Emit(view.Backend, sprite, a, b, c, d, tint);
    }

    internal static void Emit(IBackend backend, Sprite? sprite, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color tint)
    {
        if (sprite == null)
        {
            backend.FillQuad(a, b, c, d, tint);
            return;
        }
        if (!sprite.Texture.IsValid) sprite.Atlas?.Upload(backend);
        backend.DrawSprite(sprite, SpriteUv.Full, a, b, c, d, tint);
    }
}

internal readonly struct CanvasQuadSink(Ui.UiView view, float alpha) : IQuadSink
{
    public void Quad(Sprite? sprite, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color tint)
    {
        if (tint.A * alpha <= 0f) return;
        WorldQuadSink.Emit(view.Backend, sprite, view.ToScreen(new Vector2(p0.X, p0.Y)), view.ToScreen(new Vector2(p1.X, p1.Y)),
            view.ToScreen(new Vector2(p2.X, p2.Y)), view.ToScreen(new Vector2(p3.X, p3.Y)), tint.MultiplyAlpha(alpha));
    }
}
