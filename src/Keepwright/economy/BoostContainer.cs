using Keepwright.Core;

namespace Keepwright.Economy;

/// <summary>Every active boost, in order of addition.</summary>
[Serializable]
public class BoostContainer : BaseModel
{
    public List<BoostModel> All = new();

    public void Clear() => All.Clear();

    /// <summary>Appends a fresh boost for every saved one, in order, with the saved count and kind of time.</summary>
    public void CopyFrom(BoostContainer source)
    {
        foreach (var saved in source.All)
        {
            if (saved == null) continue;
            var boost = new BoostModel(saved.BuildingType, saved.Type, saved.Source, saved.Value, saved.Time);
            boost.CopyFrom(saved);
            All.Add(boost);
        }
    }
}
