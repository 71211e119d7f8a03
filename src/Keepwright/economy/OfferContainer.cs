using Keepwright.Core;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Economy;

/// <summary>Every store and HUD offer, one per offer row.</summary>
[Serializable]
public class OfferContainer : EconomyContainer<OfferModel>, IModelsContainer, IOfferContainer
{
    protected override IEnumerable<OfferModel?> Models => All;

    public List<OfferModel> All = new();

    private readonly RowIndex<OfferTypes, OfferModel> _byType = new(o => o.Type);
    private readonly RowIndex<int, OfferModel> _byId = new(o => o.Id);

    /// <summary>Every row's offer takes the current row (a missing one is added) and is initialised; offers whose row is gone stay as saved.</summary>
    public override void Start()
    {
        var global = GameBalance.Global;
        if (global == null) return;
        foreach (var row in global.Offers)
        {
            var offer = GetOfferModel(row.OfferId);
            if (offer == null) All.Add(new OfferModel(row, Links));
            else
            {
                offer.SetOfferData(row);
                // the row may give the offer another type
                _byType.Invalidate();
                offer.Init();
            }
        }
    }

    public override void Update(float deltaTime)
    {
        for (int i = 0; i < All.Count; i++) All[i].Update(deltaTime);
    }

    public void Clear() => All.Clear();

    public void AddOffer(OfferModel model) => All.Add(Adopt(model));
    void IOfferContainer.AddOffer(OfferData row) => AddOffer(new OfferModel(row, Links));

    public OfferModel? GetOfferModel(OfferTypes type) => _byType.Find(All, type);

    public OfferModel? GetOfferModel(int id) => _byId.Find(All, id);

    public bool GetOfferFinished(int id) => GetOfferModel(id)?.Finished ?? false;

    public void RemoveOffer(int id)
    {
        var offer = GetOfferModel(id);
        if (offer != null) All.Remove(offer);
    }

    /// <summary>The Store badge: once the store was opened, the common and rare chests out of their cooldown and not finished.</summary>
    public int GetPossibleActionsCount()
    {
        var data = ModelManager.Get<GameData>();
        if (data == null || !data.HasFlag(MetaFlag.StoreIsOpened)) return 0;
        int count = 0;
        foreach (var o in All)
            if (o.Type is OfferTypes.CommonChest or OfferTypes.RareChest && o.Time <= 0 && !o.Finished) count++;
        return count;
    }

    public void Foreach(Action<OfferModel> action)
    {
        foreach (var o in All) action(o);
    }

    /// <summary>Appends a fresh offer for every saved one, in order, each with its saved row and state.</summary>
    public void CopyFrom(OfferContainer source)
    {
        foreach (var saved in source.All)
        {
            if (saved == null) continue;
            var offer = new OfferModel(saved.OfferData ?? new OfferData(saved.Type, saved.Id), Links);
            offer.CopyFrom(saved);
            All.Add(offer);
        }
    }
}
