namespace Keepwright.Core;

/// <summary>A piece of model behaviour, driven by its owning model.</summary>
public class BaseComponent
{
    /// <summary>Exists for subclasses; the owning model updates its components whatever its value.</summary>
    public bool Enabled { get; set; } = true;

    public virtual void Start() { }
    public virtual void Update(float deltaTime) { }
}

public class BaseComponent<T> : BaseComponent where T : BaseModel
{
    public T Model { get; }

    public BaseComponent(T model)
    {
        Model = model;
        Enabled = true;
    }
}
