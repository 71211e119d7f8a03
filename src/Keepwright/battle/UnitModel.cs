using Keepwright.State;
using Keepwright.Core;

namespace Keepwright.Battle;

/// <summary>One fighter of a battle team, made from a worker.</summary>
public class UnitModel : BaseModel
{
    public WorkerTypes WorkerType;
    public float Health;

    public bool IsDead { get; private set; }

    public UnitModel() { }

    public UnitModel(WorkerTypes workerType) => WorkerType = workerType;

    /// <summary>Takes the hit; a unit whose health is used up dies unless the battle test switch is on.</summary>
    public virtual void SetHit(float damage)
    {
        Health -= damage;
        if (Health <= 0f && !DevFlags.BATTLE_TEST) IsDead = true;
    }
}
