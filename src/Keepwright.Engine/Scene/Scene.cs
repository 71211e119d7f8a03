namespace Keepwright.Engine.Scene;

/// <summary>A named scene with ordered root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    public string Name { get; }
    public IReadOnlyList<SceneObject> RootObjects => _roots;
    /// <summary>True once its builder has run (see <see cref="SceneRegistry"/>).</summary>
    public bool IsLoaded { get; internal set; }

    public Scene(string name) { Name = name; }

    /// <summary>Makes the object a root of this scene, keeping its world placement.</summary>
    public void AddRoot(SceneObject obj)
    {
        if (obj.Parent != null) obj.SetParent(null, true);
        if (obj.Scene != null && obj.Scene != this) obj.Scene.RemoveRoot(obj);
        AddRootInternal(obj);
    }

    internal void AddRootInternal(SceneObject obj)
    {
        if (obj._scene == this && _roots.Contains(obj)) return;
        _roots.Add(obj);
        obj._scene = this;
    }

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!_roots.Remove(obj)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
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
