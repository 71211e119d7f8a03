using Keepwright.Core;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Economy;

/// <summary>Every talent of the game, one per talent row; the economy reads their values through it.</summary>
[Serializable]
public class TalentContainer : EconomyContainer<TalentModel>, IModelsContainer, ITalentContainer, ITalentLookup
{
    protected override IEnumerable<TalentModel?> Models => All;

    public List<TalentModel> All = new();

    private readonly RowIndex<TalentType, TalentModel> _byType = new(t => t.Type);

    IEnumerable<ITalentModel> ITalentContainer.Talents => All;

    /// <summary>Every row's talent re-reads the design data at its level; a missing one is added. Talents whose row is gone stay.</summary>
    public override void Start()
    {
        var global = GameBalance.Global;
        if (global == null) return;
        foreach (var row in global.Talents)
        {
            var talent = GetTalent(row.Type);
            if (talent != null) talent.Init();
            else AddTalent(row.Type);
        }
    }

    /// <summary>Talents change only when bought.</summary>
    public override void Update(float deltaTime) { }

    public void Clear() => All.Clear();

    public void AddTalent(TalentType type) => All.Add(new TalentModel(type, Links));

    /// <summary>Appends the model unchanged.</summary>
    public void AddTalentModel(TalentModel model) => All.Add(Adopt(model));

    /// <summary>The first talent of the type, or null.</summary>
    public TalentModel? GetTalent(TalentType type) => _byType.Find(All, type);

    public int? GetTalentValue(TalentType type) => GetTalent(type)?.Value;

    /// <summary>Appends a fresh talent for every saved one, in order, at its saved level.</summary>
    public void CopyFrom(TalentContainer source)
    {
        foreach (var saved in source.All)
        {
            if (saved == null) continue;
            var talent = new TalentModel(saved.Type, Links);
            talent.CopyFrom(saved);
            All.Add(talent);
        }
    }
}
