
namespace Keepwright.State;

/// <summary>One talent, as the badges see it.</summary>
public interface ITalentModel
{
    TalentType Type { get; }

    /// <summary>What the talent adds at its level; nothing unless the talent says.</summary>
    int Value => 0;

    bool CanUpgrade();
}

/// <summary>The talent container: every talent of the game.</summary>
public interface ITalentContainer
{
    IEnumerable<ITalentModel> Talents { get; }

    void Clear();

    void AddTalent(TalentType type);
}
