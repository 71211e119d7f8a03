using Keepwright.Core;

namespace Keepwright.Economy;

/// <summary>
/// A container of economy models. Bound once by the composition root, it binds every model it holds and
/// every model it takes in later; a saved snapshot's container is never bound.
/// </summary>
public abstract class EconomyContainer<TModel> : BaseModel, IEconomyBound where TModel : class, IEconomyBound
{
    private EconomyLinks? _links;

    internal EconomyLinks Links => _links ?? throw EconomyLinks.Unbound(this);

    protected abstract IEnumerable<TModel?> Models { get; }

    public void Bind(EconomyLinks links)
    {
        _links = links;
        foreach (var model in Models) model?.Bind(links);
    }

    protected TModel Adopt(TModel model)
    {
        if (_links != null) model.Bind(_links);
        return model;
    }
}
