using Keepwright.Core;
using Keepwright.Engine.Storage;
using Keepwright.State;

namespace Keepwright.Battle;

/// <summary>The unit-team battle; its battle team is saved as the list of its workers' types.</summary>
[Serializable]
public class BattleModel : BaseModel
{
    [SerializeField] internal List<WorkerTypes> _workers = new();

    /// <summary>The battle team as saved, in team order.</summary>
    public IReadOnlyList<WorkerTypes> Workers => _workers;

    /// <summary>The battle team, one unit per worker of the team.</summary>
    [NonSerialized] public List<UnitModel> Units = new();

    /// <summary>
    /// Rebuilds the team from the saved worker types, in order: a type becomes a unit only when the
    /// worker container has a worker of it, so a saved type the player no longer owns is dropped.
    /// </summary>
    public virtual void CopyFrom(BattleModel source)
    {
        _workers.Clear();
        Units.Clear();
        if (source._workers == null) return;
        var workers = OwnedWorkers();
        foreach (var type in source._workers)
        {
            var worker = workers.FirstOrDefault(w => w != null && w.Type == type);
            if (worker == null) continue;
            _workers.Add(type);
            Units.Add(new UnitModel(worker.Type));
        }
    }

    /// <summary>Switches the town off and shows the battle scene.</summary>
    public virtual void Open() { }

    /// <summary>Switches the town back on.</summary>
    public virtual void Close() { }

    /// <summary>Takes the next battle point's rewards.</summary>
    public virtual void GoToNextStep() { }

    private static IReadOnlyList<IWorkerInfo> OwnedWorkers() =>
        ModelManager.Find<IWorkerContainer>()?.AllWorkers ?? Array.Empty<IWorkerInfo>();
}
