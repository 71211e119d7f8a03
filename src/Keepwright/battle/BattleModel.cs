using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Storage;

namespace Keepwright.Battle;

/// <summary>The unit-team battle; its battle team is saved as the list of its workers' types.</summary>
[Serializable]
public class BattleModel : BaseModel
{
    [SerializeField] internal List<WorkerTypes> _workers = new();

    /// <summary>The battle team as saved, in team order.</summary>
    public IReadOnlyList<WorkerTypes> Workers => _workers;

    public void CopyFrom(BattleModel source)
    {
        _workers.Clear();
        if (source._workers != null) _workers.AddRange(source._workers);
    }
}
