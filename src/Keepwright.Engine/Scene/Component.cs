namespace Keepwright.Engine.Scene;

/// <summary>A piece of behaviour or data attached to a <see cref="SceneObject"/>.</summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to; set once by <see cref="SceneObject.AddComponent{T}()"/>.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OnEnabledChanged();
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && SceneObject.ActiveInHierarchy;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !IsDestroyed && SceneObject.IsAlive;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Runs once when the component is attached, so it can register itself.</summary>
    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabledChanged() { }
    /// <summary>Runs when the active-in-hierarchy state of the object changes.</summary>
    protected internal virtual void OnActiveChanged(bool activeInHierarchy) { }
    protected internal virtual void OnDestroyed() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public override string ToString() => $"{SceneObject?.Name}:{GetType().Name}";
}
