using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;

namespace Keepwright.Engine.Tweening;

/// <summary>Operations over all tweens: kill by target, and the hook that kills the tweens of destroyed objects.</summary>
public static class Tweens
{
    private static readonly HashSet<string> _reported = new();
    private static SceneObject? _destroyRoot;

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object? target)
    {
        if (target == null) return 0;
        return KillWhere(target, static (t, o) => ReferenceEquals(t.Target, o));
    }

    /// <summary>Kills the tweens of <paramref name="target"/> that drive <paramref name="property"/> only.</summary>
    public static int Kill(object? target, TweenProperty property)
    {
        if (target == null) return 0;
        if (property == TweenProperty.None) return Kill(target);
        return KillWhere((target, property), static (t, s) => ReferenceEquals(t.Target, s.target) && t.Property == s.property);
    }

    /// <summary>True while some active tween has this target.</summary>
    public static bool IsTweening(object? target)
    {
        if (target == null) return false;
        var list = new List<Tween>();
        TweenChannel.RealTime.CollectActive(list);
        TweenChannel.Manual.CollectActive(list);
        return list.Exists(t => ReferenceEquals(t.Target, target));
    }

    private static int KillWhere<TState>(TState state, Func<Tween, TState, bool> match) =>
        TweenChannel.RealTime.KillWhere(state, match) + TweenChannel.Manual.KillWhere(state, match);

    // runs for the destroyed object and then for each object below it: one scan at the top is enough
    internal static void OnDestroying(SceneObject obj)
    {
        if (_destroyRoot != null && _destroyRoot.IsAlive && obj != _destroyRoot && obj.IsChildOf(_destroyRoot)) return;
        _destroyRoot = obj;
        KillWhere(obj, static (t, root) => OwnerOf(t.Target) is { } o && o.IsChildOf(root));
    }

    private static SceneObject? OwnerOf(object? target) => target switch
    {
        SceneObject o => o,
        Component c => c.SceneObject,
        Transform t => t.SceneObject,
        _ => null,
    };

    /// <summary>Logs a failure of a tween once per kind and message.</summary>
    internal static void Report(Exception e)
    {
        if (_reported.Add($"{e.GetType().FullName}|{e.Message}")) Log.Exception(e);
    }

    internal static void ResetReports()
    {
        _reported.Clear();
        _destroyRoot = null;
    }
}
