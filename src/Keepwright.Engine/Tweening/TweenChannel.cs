using Keepwright.Engine.Scene;

namespace Keepwright.Engine.Tweening;

/// <summary>
/// A list of tweens advanced together. <see cref="RealTime"/> is moved by the host every frame with
/// the unscaled delta (also while the loader holds the frame); <see cref="Manual"/> by the game's
/// driver with (scaled, unscaled) delta. Neither moves in the background.
/// </summary>
public sealed class TweenChannel
{
    public static TweenChannel RealTime { get; } = new("real time", 1);
    public static TweenChannel Manual { get; } = new("manual", 2);

    private readonly List<Tween> _tweens = new(256);
    private readonly List<Tween> _pending = new(64);
    private readonly byte _bit;
    private bool _updating;

    public string Name { get; }

    private TweenChannel(string name, byte bit)
    {
        Name = name;
        _bit = bit;
    }

    static TweenChannel() => SceneObject.Destroying += Tweens.OnDestroying;

    /// <summary>Tweens on this channel that are still active.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (Holds(t)) n++;
            foreach (var t in _pending) if (Holds(t)) n++;
            return n;
        }
    }

    private bool Holds(Tween t) => t.IsActive && t.Channel == this;

    // a tween joins the pending list and moves from the next update on
    internal void Attach(Tween t)
    {
        if ((t.Listed & _bit) != 0) return;
        t.Listed |= _bit;
        _pending.Add(t);
    }

    /// <summary>Advances every tween by the scaled delta, or the unscaled one when it was set so.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (_updating) return;
        _updating = true;
        try
        {
            if (_pending.Count > 0)
            {
                _tweens.AddRange(_pending);
                _pending.Clear();
            }
            int n = _tweens.Count;
            for (int i = 0; i < n; i++)
            {
                var t = _tweens[i];
                if (!Holds(t)) continue;
                try { t.Advance(t.IsUnscaled ? unscaledDeltaTime : deltaTime); }
                catch (Exception e)
                {
                    Tweens.Report(e);
                    t.Kill();
                }
            }
            Compact(_tweens);
        }
        finally { _updating = false; }
    }

    private void Compact(List<Tween> list)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var t = list[r];
            if (Holds(t)) list[w++] = t;
            else t.Listed &= (byte)~_bit;
        }
        list.RemoveRange(w, list.Count - w);
    }

    internal void CollectActive(List<Tween> into)
    {
        foreach (var t in _tweens) if (Holds(t)) into.Add(t);
        foreach (var t in _pending) if (Holds(t)) into.Add(t);
    }

    // visits every active tween without copying
    internal int KillWhere<TState>(TState state, Func<Tween, TState, bool> match)
    {
        int killed = 0;
        killed += KillIn(_tweens, state, match);
        killed += KillIn(_pending, state, match);
        return killed;
    }

    private int KillIn<TState>(List<Tween> list, TState state, Func<Tween, TState, bool> match)
    {
        int killed = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!Holds(t) || !match(t, state)) continue;
            t.Kill();
            killed++;
        }
        return killed;
    }

    private void Clear()
    {
        foreach (var t in _tweens) { t.Listed = 0; t.Kill(); }
        foreach (var t in _pending) { t.Listed = 0; t.Kill(); }
        _tweens.Clear();
        _pending.Clear();
        _updating = false;
    }

    /// <summary>Kills and forgets every tween of both channels.</summary>
    public static void ResetForTests()
    {
        RealTime.Clear();
        Manual.Clear();
        Tweens.ResetReports();
    }

    public override string ToString() => Name;
}
