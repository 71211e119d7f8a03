using Keepwright.Core;

namespace Keepwright.Battle;

/// <summary>The owner of a battle: decides which point is fought next and moves on after a win.</summary>
public class BaseBattleModel : BaseModel
{
    public bool IsUnlock { get; protected set; }

    public virtual void Unlock() { }

    /// <summary>Id of the battle point fought next.</summary>
    public virtual int GetId() => 0;

    /// <summary>Moves on to the next point after a won battle.</summary>
    public virtual void IncreaseId() { }

    // a binary form kept for the owners' sake; nothing reads or writes it
    public virtual List<byte> Serialize() => new();

    public virtual void Deserialize(byte[] bytes, ref int pointer) { }
}
