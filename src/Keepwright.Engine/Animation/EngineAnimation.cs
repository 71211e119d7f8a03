using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;

namespace Keepwright.Engine.Animation;

/// <summary>A component the engine advances once a frame with the scaled delta while it is active and enabled.</summary>
internal interface IEngineAnimated
{
    /// <summary>Moves by <paramref name="deltaTime"/> scaled seconds.</summary>
    void Advance(float deltaTime);
}

/// <summary>The base of engine-advanced components that draw nothing themselves.</summary>
public abstract class AnimatedComponent : Component, IEngineAnimated
{
    protected internal override void OnCreated() => EngineAnimation.Register(this);
    protected internal override void OnDestroyed() => EngineAnimation.Unregister(this);

    protected internal abstract void Advance(float deltaTime);
    void IEngineAnimated.Advance(float deltaTime) => Advance(deltaTime);
}

/// <summary>
/// Advances animators, particle effects and skeleton clips in frame step 3, after the real-time tweens
/// and before the game; never in the background. What one throws is logged once and the rest go on.
/// </summary>
public static class EngineAnimation
{
    private static readonly List<Component> _items = new();
    private static readonly HashSet<Component> _members = new(ReferenceEqualityComparer.Instance);
    private static readonly HashSet<string> _reported = new();
    private static bool _dirty;

    public static int Count => _items.Count;

    internal static void Register(Component c)
    {
        if (c is IEngineAnimated && _members.Add(c)) _items.Add(c);
    }

    internal static void Unregister(Component c)
    {
        if (_members.Remove(c)) _dirty = true;
    }

    public static void Update(float deltaTime)
    {
        int n = _items.Count; // added during the update move from the next one
        for (int i = 0; i < n; i++)
        {
            var c = _items[i];
            if (!c.IsActiveAndEnabled || !_members.Contains(c)) continue;
            try { ((IEngineAnimated)c).Advance(deltaTime); }
            catch (Exception e) { Report(e); }
        }
        if (_dirty)
        {
            _items.RemoveAll(c => !_members.Contains(c));
            _dirty = false;
        }
    }

    /// <summary>Logs a failure once per kind and message.</summary>
    internal static void Report(Exception e)
    {
        if (_reported.Add($"{e.GetType().FullName}|{e.Message}")) Log.Exception(e);
    }

    /// <summary>Runs a callback; what it throws is logged once.</summary>
    internal static void Invoke(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Report(e); }
    }

    internal static void Invoke<T>(Action<T>? callback, T arg)
    {
        if (callback == null) return;
        try { callback(arg); }
        catch (Exception e) { Report(e); }
    }

    /// <summary>A warning that is logged once per text (unknown states and clips).</summary>
    internal static void WarnOnce(string message)
    {
        if (_reported.Add("warn|" + message)) Log.Warning(message);
    }

    /// <summary>Forgets every registered item: the game that made them has closed.</summary>
    public static void Release()
    {
        _items.Clear();
        _members.Clear();
        _dirty = false;
    }

    public static void ResetForTests()
    {
        _items.Clear();
        _members.Clear();
        _reported.Clear();
        _dirty = false;
    }
}
