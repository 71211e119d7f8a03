using Keepwright.Engine.Platform;

namespace Keepwright.Core;

/// <summary>Base of every game model: ordered components and a table of float parameters.</summary>
public class BaseModel
{
    private readonly List<BaseComponent> _components = new();
    // keyed by the boxed enum value, so equal numbers of two enumerations stay apart
    private readonly Dictionary<Enum, float> _params = new();

    public virtual void Start()
    {
        foreach (var c in _components) c.Start();
    }

    /// <summary>By index, re-reading the count, so a component added during the walk runs in it too.</summary>
    public virtual void Update(float deltaTime)
    {
        for (int i = 0; i < _components.Count; i++) _components[i].Update(deltaTime);
    }

    public float this[Enum param]
    {
        get
        {
            if (_params.TryGetValue(param, out var v)) return v;
            CreateNewParam(param, 0f, true);
            return 0f;
        }
        set
        {
            if (_params.ContainsKey(param)) _params[param] = value;
            else CreateNewParam(param, value, true);
        }
    }

    public void CreateNewParam(Enum param, float value, bool logWarning)
    {
        bool exists = _params.ContainsKey(param);
        _params[param] = value;
        if (!logWarning) return;
        Log.Warning(exists
            ? $"{GetType().Name} already has {param} param"
            : $"{GetType().Name} has no {param} param (created now)");
    }

    public void CreateNewParams((Enum, float)[] newParams)
    {
        foreach (var (param, value) in newParams) CreateNewParam(param, value, false);
    }

    public T AddComponent<T>(T component) where T : BaseComponent
    {
        _components.Add(component);
        return component;
    }

    /// <summary>Creates a T whose one constructor argument is this model.</summary>
    public T AddComponent<T>() where T : BaseComponent
        => AddComponent((T)Activator.CreateInstance(typeof(T), this)!);

    public void AddComponents(BaseComponent[] components)
    {
        foreach (var c in components) AddComponent(c);
    }

    public void StartComponents()
    {
        for (int i = 0; i < _components.Count; i++) _components[i].Start();
    }

    public bool RemoveComponent<T>(T component) where T : BaseComponent => _components.Remove(component);

    /// <summary>The first component that is a T or a subclass of T.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>The first component whose own type is exactly T.</summary>
    public T? Get<T>() where T : BaseComponent
    {
        foreach (var c in _components)
            if (c.GetType() == typeof(T)) return (T)c;
        return null;
    }
}

/// <summary>A model paired with its scene view.</summary>
public class ModelWithView<T> : BaseModel where T : class
{
    /// <summary>Null until the model creates or binds its view.</summary>
    public T? View { get; set; }
}
