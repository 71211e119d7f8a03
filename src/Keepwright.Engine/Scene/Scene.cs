namespace Keepwright.Engine.Scene;

/// <summary>A named scene with ordered root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    public string Name { get; }
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    public Scene(string name) { Name = name; }

    public void AddRoot(SceneObject obj)
    {
        if (obj.Parent != null) obj.SetParent(null, true);
        if (obj.Scene != null && obj.Scene != this) obj.Scene.RemoveRoot(obj);
        if (_roots.Contains(obj)) return;
        _roots.Add(obj);
        obj._scene = this;
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);
    internal int IndexOfRoot(SceneObject obj) => _roots.IndexOf(obj);

    /// <summary>Every T in the scene, in pre-order over the roots.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    public override string ToString() => Name;
}
