using Keepwright.Core;
using Keepwright.State.Balance;

namespace Keepwright.Economy;

/// <summary>Every store and HUD offer.</summary>
[Serializable]
public class OfferContainer : BaseModel
{
    public List<OfferModel> All = new();

    public void Clear() => All.Clear();

    public void AddOffer(OfferModel model) => All.Add(model);

    /// <summary>Appends a fresh offer for every saved one, in order, each with its saved row.</summary>
    public void CopyFrom(OfferContainer source)
    {
        foreach (var saved in source.All)
        {
            if (saved == null) continue;
            var offer = new OfferModel(saved.OfferData ?? new OfferData(saved.Type, saved.Id));
            offer.CopyFrom(saved);
            All.Add(offer);
        }
    }
}
