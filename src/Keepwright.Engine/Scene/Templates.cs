using Keepwright.Engine.Platform;

namespace Keepwright.Engine.Scene;

/// <summary>
/// A builder of a fresh object tree whose root carries a component of <see cref="ComponentType"/>.
/// Copying runs the builder again; the template's own placement is the local placement the builder sets.
/// </summary>
public sealed class Template
{
    private readonly Func<Component> _build;
    private Component? _prototype;

    public string Name { get; }
    /// <summary>The exact type of the root component; lookups use it, never a base type.</summary>
    public Type ComponentType { get; }

    internal Template(string name, Type type, Func<Component> build)
    {
        Name = name;
        ComponentType = type;
        _build = build;
    }

    /// <summary>
    /// An inactive built instance that stands for the template where code reads its fields (predicates).
    /// It lives in no scene and its creation hooks never run; built once, on first use.
    /// </summary>
    public Component Prototype
    {
        get
        {
            if (_prototype != null && _prototype.SceneObject.IsAlive) return _prototype;
            var scope = SceneObject.DeferCreation();
            try
            {
                var c = BuildChecked();
                c.SceneObject.SetActive(false);
                MarkPrototype(c.SceneObject);
                c.SceneObject.Template = this;
                _prototype = c;
            }
            finally { scope.Discard(); }
            return _prototype;
        }
    }

    private static void MarkPrototype(SceneObject o)
    {
        o.IsPrototype = true;
        foreach (var child in o.Children) MarkPrototype(child);
    }

    private Component BuildChecked()
    {
        var c = _build() ?? throw new InvalidOperationException($"The template '{Name}' built nothing");
        if (c.GetType() != ComponentType)
            throw new InvalidOperationException($"The template '{Name}' built a {c.GetType().Name}, not a {ComponentType.Name}");
        if (c.SceneObject.Parent != null)
            throw new InvalidOperationException($"The template '{Name}' must build a root object");
        return c;
    }

    /// <summary>
    /// Builds a copy under <paramref name="parent"/> with the template's local placement. Without a parent
    /// the copy becomes a root of the active scene. An empty name gives "Name(Clone)". The creation hooks of
    /// the whole tree run last, once it is wired, parented, named and (de)activated.
    /// </summary>
    public Component Instantiate(SceneObject? parent, string? name = null, bool active = true)
    {
        var scope = SceneObject.DeferCreation();
        Component c;
        try
        {
            c = BuildChecked();
            var obj = c.SceneObject;
            obj.Template = this;
            obj.Name = string.IsNullOrEmpty(name) ? Name + "(Clone)" : name;
            if (parent != null) obj.SetParent(parent, false);
            else SceneRegistry.ActiveScene?.AddRootInternal(obj);
            obj.SetActive(active);
        }
        catch
        {
            scope.Discard();
            throw;
        }
        scope.Dispose();
        return c;
    }

    public override string ToString() => $"{Name} ({ComponentType.Name})";
}

/// <summary>
/// The template registry: builders keyed by the exact type of their root component. Several builders
/// of one type form a group, kept in registration order (one template per building or unit, for example).
/// </summary>
public static class Templates
{
    private static readonly Dictionary<Type, List<Template>> _byType = new();
    private static readonly List<Template> _all = new();

    public static IReadOnlyList<Template> All => _all;

    public static Template Register<T>(string name, Func<T> build) where T : Component
    {
        ArgumentNullException.ThrowIfNull(build);
        var t = new Template(name, typeof(T), build);
        if (!_byType.TryGetValue(typeof(T), out var list)) _byType[typeof(T)] = list = new List<Template>();
        list.Add(t);
        _all.Add(t);
        return t;
    }

    /// <summary>Every template of exactly type T, in registration order (empty when none).</summary>
    public static IReadOnlyList<Template> Of<T>() where T : Component => Of(typeof(T));
    public static IReadOnlyList<Template> Of(Type type) => _byType.TryGetValue(type, out var l) ? l : Array.Empty<Template>();

    /// <summary>The first template of exactly type T; with a predicate, the first whose prototype it accepts.</summary>
    public static Template? Find<T>(Func<T, bool>? predicate = null) where T : Component
    {
        var list = Of<T>();
        if (predicate == null) return list.Count > 0 ? list[0] : null;
        foreach (var t in list)
            if (predicate((T)t.Prototype)) return t;
        return null;
    }

    /// <summary>The template's stand-in component (see <see cref="Template.Prototype"/>), or null.</summary>
    public static T? Load<T>(Func<T, bool>? predicate = null) where T : Component => (T?)Find(predicate)?.Prototype;

    /// <summary>The stand-ins of every template of exactly type T, in registration order.</summary>
    public static List<T> LoadAll<T>() where T : Component
    {
        var list = new List<T>();
        foreach (var t in Of<T>()) list.Add((T)t.Prototype);
        return list;
    }

    /// <summary>A copy of the first template of type T (that the predicate accepts); null when there is none.</summary>
    public static T? Copy<T>(SceneObject? parent, string? name = null, bool active = true, Func<T, bool>? predicate = null) where T : Component =>
        (T?)Find(predicate)?.Instantiate(parent, name, active);

    /// <summary>
    /// Copies an object by running the template that built it. A null parent puts the copy beside the
    /// source. Null, or an object not built from a template, logs an error and yields null.
    /// </summary>
    public static SceneObject? Copy(SceneObject? source, SceneObject? parent, string? name = null, bool active = true)
    {
        if (source == null)
        {
            Log.Error("Cannot copy a null object");
            return null;
        }
        if (source.Template == null)
        {
            Log.Error($"Cannot copy '{source.Name}': it was not built from a template");
            return null;
        }
        var copy = source.Template.Instantiate(parent ?? source.Parent, name, active).SceneObject;
        if (parent == null && source.Parent == null && source.Scene != null && copy.Scene != source.Scene)
            source.Scene.AddRoot(copy);
        return copy;
    }

    /// <summary>Copies the source component's object and returns the copy's T (null when it has none).</summary>
    public static T? Copy<T>(T? source, SceneObject? parent, string? name = null, bool active = true) where T : Component
    {
        if (source == null)
        {
            Log.Error("Cannot copy a null object");
            return null;
        }
        return Copy(source.SceneObject, parent, name, active)?.GetComponent<T>();
    }

    public static void Reset()
    {
        _byType.Clear();
        _all.Clear();
    }
}
