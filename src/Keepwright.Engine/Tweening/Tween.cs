using Keepwright.Engine.Platform;
using V2 = System.Numerics.Vector2;

namespace Keepwright.Engine.Tweening;

/// <summary>What a tween drives on its target, so that one kind can be stopped alone.</summary>
public enum TweenProperty { None, Position, AnchoredPosition, Scale, Rotation, Value, Color, Volume }

/// <summary>How a rotation tween turns: the shortest way round, or the full difference (0 to 360 is a whole turn).</summary>
public enum RotateMode { Shortest, Beyond360 }

/// <summary>
/// A running tween and its handle. A new tween goes on <see cref="TweenChannel.Manual"/> with the
/// scaled delta; it captures its start value when its delay has run out, and moves from the
/// channel's next update on.
/// </summary>
public abstract class Tween
{
    // a remaining time this short counts as used up (float steps of 1/60 s do not add up exactly)
    private const float EPSILON = 1e-5f;

    private float _duration;
    private float _delay;
    private float _elapsed;
    private bool _started;
    private bool _active = true;
    private bool _paused;
    private bool _finishing;
    private Ease _ease = Ease.Default;
    private Curve? _curve;
    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onComplete;

    internal byte Listed; // which channel lists hold this tween

    protected Tween(float duration)
    {
        _duration = MathF.Max(0f, float.IsNaN(duration) ? 0f : duration);
        Channel = TweenChannel.Manual;
        Channel.Attach(this);
    }

    public TweenChannel Channel { get; private set; }
    public bool IsUnscaled { get; private set; }
    public object? Target { get; private set; }
    public TweenProperty Property { get; private set; }

    /// <summary>True until the tween has completed or been killed.</summary>
    public bool IsActive => _active;
    public bool IsPlaying => _active && !_paused;
    /// <summary>The delay has run out and the start value was captured.</summary>
    public bool IsStarted => _started;
    public float Duration => _duration;
    public float Delay => _delay;
    /// <summary>Seconds moved since the start (the delay not counted).</summary>
    public float Elapsed => _elapsed;

    // ---- the factories ----

    public static Tween<float> Float(Func<float> getter, Action<float> setter, float end, float duration) =>
        new FloatTween(getter, setter, end, duration);

    /// <summary>Steps are rounded to the nearest integer, halves away from zero; the end is exact.</summary>
    public static Tween<int> Int(Func<int> getter, Action<int> setter, int end, float duration) =>
        new IntTween(getter, setter, end, duration);

    public static Tween<V2> Vector2(Func<V2> getter, Action<V2> setter, V2 end, float duration) =>
        new Vector2Tween(getter, setter, end, duration);

    public static Tween<Color> Color(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        new ColorTween(getter, setter, end, duration);

    /// <summary>An angle in degrees; <see cref="RotateMode.Shortest"/> turns at most half a turn.</summary>
    public static Tween<float> Angle(Func<float> getter, Action<float> setter, float end, float duration, RotateMode mode = RotateMode.Shortest) =>
        new AngleTween(getter, setter, end, duration, mode);

    // ---- settings (the fluent forms are in TweenSettings) ----

    internal void SetEaseCore(Ease ease)
    {
        _ease = ease;
        _curve = null;
    }

    internal void SetEaseCore(Curve? curve) => _curve = curve;

    internal void SetDelayCore(float seconds)
    {
        if (_started)
        {
            Log.Warning("A tween's delay was set after it had started; it is ignored");
            return;
        }
        _delay = MathF.Max(0f, seconds);
    }

    internal void SetUpdateCore(TweenChannel channel, bool unscaled)
    {
        IsUnscaled = unscaled;
        if (channel == Channel) return;
        Channel = channel;
        if (_active) channel.Attach(this);
    }

    internal void SetTargetCore(object? target, TweenProperty property)
    {
        Target = target;
        Property = property;
    }

    internal void OnStartCore(Action? a) => _onStart = a;
    internal void OnUpdateCore(Action? a) => _onUpdate = a;
    internal void OnCompleteCore(Action? a) => _onComplete = a;

    /// <summary>
    /// Makes this tween new again: settings and callbacks as on a fresh one, on <see cref="TweenChannel.Manual"/>.
    /// For an owner that keeps one tween for an animation it plays again and again, so a replay allocates nothing.
    /// </summary>
    protected void RestartCore(float duration)
    {
        _duration = MathF.Max(0f, float.IsNaN(duration) ? 0f : duration);
        _delay = _elapsed = 0f;
        _started = _paused = _finishing = false;
        _active = true;
        _ease = Ease.Default;
        _curve = null;
        _onStart = _onUpdate = _onComplete = null;
        IsUnscaled = false;
        Target = null;
        Property = TweenProperty.None;
        Channel = TweenChannel.Manual;
        // a tween still listed stays in its place; a dropped one joins the pending list
        Channel.Attach(this);
    }

    // ---- control ----

    /// <summary>Stops here: no final value, no completion.</summary>
    public void Kill()
    {
        _active = false;
        _onStart = _onUpdate = _onComplete = null;
    }

    /// <summary>Jumps to the end value and completes, once; nothing on a finished or killed tween.</summary>
    public void Complete()
    {
        if (!_active || _finishing) return;
        try
        {
            if (!Begin()) return;
            Finish();
        }
        catch (Exception e)
        {
            Tweens.Report(e);
            Kill();
        }
    }

    public void Pause() => _paused = true;
    public void Play() => _paused = false;

    // ---- the update ----

    /// <summary>Moves the tween by <paramref name="dt"/>; the channel catches what a callback throws.</summary>
    internal void Advance(float dt)
    {
        if (!_active || _paused) return;
        if (!_started)
        {
            if (_delay > 0f)
            {
                if (dt < _delay - EPSILON)
                {
                    _delay -= dt;
                    return;
                }
                dt = MathF.Max(0f, dt - _delay);
                _delay = 0f;
            }
            if (!Begin()) return;
            dt = MathF.Max(0f, dt);
        }
        _elapsed += dt;
        if (_elapsed >= _duration - EPSILON)
        {
            _elapsed = _duration;
            Finish();
            return;
        }
        float t = _elapsed / _duration;
        ApplyAt(_curve != null ? _curve.Evaluate(t) : Easing.Evaluate(_ease, t));
        _onUpdate?.Invoke();
    }

    // captures the start and runs OnStart; false when a callback killed the tween
    private bool Begin()
    {
        if (_started) return true;
        _started = true;
        _delay = 0f;
        Capture();
        _onStart?.Invoke();
        return _active;
    }

    private void Finish()
    {
        _finishing = true;
        ApplyEnd();
        _onUpdate?.Invoke();
        if (!_active) return;
        _active = false;
        var done = _onComplete;
        _onStart = _onUpdate = _onComplete = null;
        done?.Invoke();
    }

    protected abstract void Capture();
    protected abstract void ApplyAt(float eased);
    protected abstract void ApplyEnd();
}

/// <summary>A tween of a value read and written through a getter and a setter.</summary>
public abstract class Tween<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private T _end;
    private T _from;
    private bool _hasFrom;
    private bool _relative;

    protected Tween(Func<T> getter, Action<T> setter, T end, float duration) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
    }

    public T StartValue { get; private set; }
    public T EndValue { get; private set; }

    /// <summary>Starts from this value instead of the one read when the tween starts.</summary>
    public Tween<T> From(T value)
    {
        if (IsStarted) Log.Warning("A tween's start value was set after it had started; it is ignored");
        _from = value;
        _hasFrom = true;
        return this;
    }

    /// <summary>Plays this tween again towards <paramref name="end"/>, as a new one with the same getter and setter.</summary>
    public Tween<T> Restart(T end, float duration)
    {
        RestartCore(duration);
        _end = end;
        _from = default;
        _hasFrom = _relative = false;
        return this;
    }

    /// <summary>The end becomes start + end.</summary>
    public Tween<T> Relative()
    {
        if (IsStarted) Log.Warning("A tween was made relative after it had started; it is ignored");
        _relative = true;
        return this;
    }

    protected sealed override void Capture()
    {
        StartValue = _hasFrom ? _from : _getter();
        EndValue = _relative ? Add(StartValue, _end) : _end;
        Resolve();
    }

    protected sealed override void ApplyAt(float eased) => _setter(Lerp(StartValue, Path, eased));
    protected sealed override void ApplyEnd() => _setter(EndValue);

    /// <summary>Where the motion heads; the end value unless a kind goes another way (angles).</summary>
    protected virtual T Path => EndValue;
    protected virtual void Resolve() { }

    protected abstract T Lerp(T a, T b, float t);
    protected abstract T Add(T a, T b);
}

internal sealed class FloatTween(Func<float> g, Action<float> s, float end, float d) : Tween<float>(g, s, end, d)
{
    protected override float Lerp(float a, float b, float t) => a + (b - a) * t;
    protected override float Add(float a, float b) => a + b;
}

internal sealed class IntTween(Func<int> g, Action<int> s, int end, float d) : Tween<int>(g, s, end, d)
{
    protected override int Lerp(int a, int b, float t) => (int)Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero);
    protected override int Add(int a, int b) => a + b;
}

internal sealed class Vector2Tween(Func<V2> g, Action<V2> s, V2 end, float d) : Tween<V2>(g, s, end, d)
{
    protected override V2 Lerp(V2 a, V2 b, float t) => a + (b - a) * t;
    protected override V2 Add(V2 a, V2 b) => a + b;
}

internal sealed class ColorTween(Func<Color> g, Action<Color> s, Color end, float d) : Tween<Color>(g, s, end, d)
{
    protected override Color Lerp(Color a, Color b, float t) => Engine.Color.Lerp(a, b, t);
    protected override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
}

internal sealed class AngleTween(Func<float> g, Action<float> s, float end, float d, RotateMode mode) : Tween<float>(g, s, end, d)
{
    private float _path;

    protected override float Path => _path;

    protected override void Resolve()
    {
        float delta = EndValue - StartValue;
        if (mode == RotateMode.Shortest)
        {
            delta %= 360f;
            if (delta > 180f) delta -= 360f;
            else if (delta < -180f) delta += 360f;
        }
        _path = StartValue + delta;
    }

    protected override float Lerp(float a, float b, float t) => a + (b - a) * t;
    protected override float Add(float a, float b) => a + b;
}
