using Keepwright.Engine.Backends;
using Keepwright.Engine.Scene;

namespace Keepwright.Engine.Rendering;

/// <summary>
/// Draws the active world objects of every loaded scene through the main camera: every active, enabled
/// <see cref="Drawable"/> by sorting order, ties in hierarchy order (scenes in load order, pre-order within).
/// The host runs it as the world pass, before the UI.
/// </summary>
public static class WorldRenderer
{
    public const int PASS_ORDER = 100;

    private static readonly List<(Drawable D, int Index)> _items = new();
    private static readonly Comparison<(Drawable D, int Index)> _order = (a, b) =>
    {
        int c = a.D.SortingOrder.CompareTo(b.D.SortingOrder);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    };

    /// <summary>The drawables of this frame in drawing order (tests and tools).</summary>
    public static List<Drawable> Collect()
    {
        Gather();
        var list = new List<Drawable>(_items.Count);
        foreach (var (d, _) in _items) list.Add(d);
        _items.Clear();
        return list;
    }

    public static void Draw(IBackend backend)
    {
        var camera = Camera2D.Main;
        if (camera == null) return;
        var view = new WorldView(backend, camera);
        Gather();
        try
        {
            foreach (var (d, _) in _items) d.Draw(view);
        }
        finally { _items.Clear(); }
    }

    private static void Gather()
    {
        _items.Clear();
        var scenes = SceneRegistry.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (int i = 0; i < roots.Count; i++) Walk(roots[i]);
        }
        _items.Sort(_order);
    }

    private static void Walk(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Drawable d && d.Enabled && !d.IsDestroyed) _items.Add((d, _items.Count));
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i]);
    }
}
