namespace Keepwright.Engine.Scene;

/// <summary>
/// A node of a scene tree: a name, an own active flag, ordered children, a transform and typed
/// components. Destroying deactivates at once and unlinks at the end of the frame.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    /// <summary>Runs when an object is destroyed, before it is unlinked: the tween library kills its tweens here.</summary>
    public static event Action<SceneObject>? Destroying;

    public string Name { get; set; }
    public Transform Transform { get; }
    public SceneObject? Parent { get; private set; }
    /// <summary>The scene whose root list holds this object or its top ancestor.</summary>
    public Scene? Scene => Parent != null ? Parent.Scene : _scene;
    internal Scene? _scene;

    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public int ChildCount => _children.Count;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && IsAlive;
    public bool IsAlive { get; private set; } = true;
    public bool IsDestroyPending { get; internal set; }

    /// <summary>The template that built this object (copies run it again); null for hand-made objects.</summary>
    public Template? Template { get; internal set; }
    /// <summary>True for the inactive stand-in of a template that predicates read; it never lives in a scene.</summary>
    public bool IsPrototype { get; internal set; }

    // while a template or scene builder runs, creation hooks wait until the whole tree is wired
    private static int _deferDepth;
    private static readonly List<Component> _deferred = new();

    public SceneObject(string name = "SceneObject", Transform? transform = null, SceneObject? parent = null)
    {
        Name = name;
        Transform = transform ?? new Transform();
        Transform.SceneObject = this;
        if (parent != null) SetParent(parent, false);
    }

    public SceneObject this[int index] => _children[index];

    public int SiblingIndex
    {
        get => Parent?._children.IndexOf(this) ?? _scene?.IndexOfRoot(this) ?? 0;
        set
        {
            if (Parent == null)
            {
                _scene?.MoveRoot(this, value);
                return;
            }
            var list = Parent._children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    private void RefreshActive()
    {
        bool parentActive = Parent == null || Parent.ActiveInHierarchy;
        bool now = _activeSelf && parentActive && IsAlive;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        for (int i = 0; i < _components.Count; i++) _components[i].OnActiveChanged(now);
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshActive();
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        if (parent == this || parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot become a child of its own descendant");
        var world = Transform.WorldMatrix;
        var oldScene = Scene;
        if (Parent != null) Parent._children.Remove(this);
        else _scene?.RemoveRoot(this);
        Parent = parent;
        _scene = null;
        if (parent != null) parent._children.Add(this);
        else oldScene?.AddRootInternal(this); // taken out of its parent, it stays in the scene as a root
        if (worldPositionStays) Transform.SetFromWorld(world, parent?.Transform);
        else Transform.ParentChanged();
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.SceneObject != null && component.SceneObject != this)
            throw new InvalidOperationException("A component belongs to one object");
        if (component.SceneObject == this) return component;
        component.SceneObject = this;
        _components.Add(component);
        if (_deferDepth > 0) _deferred.Add(component);
        else RunCreated(component);
        return component;
    }

    private static void RunCreated(Component c)
    {
        try { c.OnCreated(); }
        catch (Exception e) { Platform.Log.Exception(e); }
    }

    /// <summary>
    /// Holds back the creation hooks of components added until the returned scope ends, so a builder
    /// can wire a whole tree first. Scopes nest; the outermost one runs the hooks in the order the
    /// components were added (or drops them with <see cref="CreationScope.Discard"/>).
    /// </summary>
    public static CreationScope DeferCreation()
    {
        _deferDepth++;
        return new CreationScope(_deferred.Count);
    }

    public struct CreationScope : IDisposable
    {
        private readonly int _start;
        private bool _done;
        internal CreationScope(int start) { _start = start; _done = false; }

        /// <summary>Ends the scope without running the hooks of its components (template prototypes).</summary>
        public void Discard()
        {
            if (_done) return;
            _done = true;
            _deferDepth--;
            _deferred.RemoveRange(_start, _deferred.Count - _start);
        }

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            _deferDepth--;
            if (_deferDepth > 0) return;
            // hooks may build more objects: those run at once, outside any scope
            var batch = _deferred.GetRange(_start, _deferred.Count - _start);
            _deferred.RemoveRange(_start, _deferred.Count - _start);
            foreach (var c in batch)
                if (!c.IsDestroyed) RunCreated(c);
        }
    }

    /// <summary>The first component that is a T (or a subclass of it).</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Every T on this object only.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first T on this object or below it, in pre-order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!IsAlive || (!includeInactive && !ActiveInHierarchy)) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every T on this object and its subtree, in pre-order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!IsAlive || (!includeInactive && !ActiveInHierarchy)) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in _children) child.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public SceneObject? Find(string name)
    {
        foreach (var c in _children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>True for the ancestor itself and for every object below it.</summary>
    public bool IsChildOf(SceneObject ancestor)
    {
        for (var p = this; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>Deactivates now and unlinks at the end of the frame (or after <paramref name="delay"/> seconds).</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || !obj.IsAlive) return;
        if (delay > 0f)
        {
            DestroyQueue.Schedule(obj, delay);
            return;
        }
        obj.MarkDestroyed();
        DestroyQueue.Unlink(obj);
    }

    public static void Destroy(Component? component, float delay = 0f)
    {
        if (component == null || component.IsDestroyed) return;
        if (delay > 0f)
        {
            DestroyQueue.Schedule(component, delay);
            return;
        }
        component.IsDestroyed = true;
        try { component.OnDestroyed(); }
        catch (Exception e) { Platform.Log.Exception(e); }
        DestroyQueue.Unlink(component);
    }

    internal void MarkDestroyed()
    {
        if (!IsAlive) return;
        try { Destroying?.Invoke(this); }
        catch (Exception e) { Platform.Log.Exception(e); }
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDestroyed();
        bool wasActive = _activeInHierarchy;
        IsAlive = false;
        _activeInHierarchy = false;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            try
            {
                if (wasActive) c.OnActiveChanged(false);
                c.OnDestroyed();
            }
            catch (Exception e) { Platform.Log.Exception(e); }
        }
    }

    internal void UnlinkNow()
    {
        if (Parent != null) Parent._children.Remove(this);
        else _scene?.RemoveRoot(this);
        Parent = null;
        _scene = null;
    }

    internal void RemoveComponentNow(Component c) => _components.Remove(c);

    /// <summary>Null or destroyed.</summary>
    public static bool IsNullOrDestroyed(SceneObject? obj) => obj == null || !obj.IsAlive;
    public static bool IsNullOrDestroyed(Component? c) => c == null || !c.IsAlive;

    public override string ToString() => Name;
}
