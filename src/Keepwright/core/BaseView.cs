namespace Keepwright.Core;

/// <summary>Base of every world view.</summary>
public abstract class BaseView : BaseBehaviour
{
}

/// <summary>A view bound to its model; the view does not own it.</summary>
public abstract class ViewWithModel<T> : BaseView where T : class
{
    /// <summary>Set by <see cref="SetModel"/> before the view is used.</summary>
    public T Model { get; protected set; } = null!;

    public virtual BaseView SetModel(T model)
    {
        Model = model;
        return this;
    }
}
