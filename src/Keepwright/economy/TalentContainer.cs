using Keepwright.Core;

namespace Keepwright.Economy;

/// <summary>Every talent of the game.</summary>
[Serializable]
public class TalentContainer : BaseModel
{
    public List<TalentModel> All = new();

    public void Clear() => All.Clear();

    /// <summary>Appends the model unchanged.</summary>
    public void AddTalentModel(TalentModel model) => All.Add(model);

    /// <summary>Appends a fresh talent for every saved one, in order.</summary>
    public void CopyFrom(TalentContainer source)
    {
        foreach (var saved in source.All)
        {
            if (saved == null) continue;
            var talent = new TalentModel(saved.Type);
            talent.CopyFrom(saved);
            All.Add(talent);
        }
    }
}
