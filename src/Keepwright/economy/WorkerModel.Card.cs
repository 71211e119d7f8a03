using Keepwright.Core;
using Keepwright.State.Balance;

namespace Keepwright.Economy;

// The members the new-worker card reads; the worker's initialisation fills them from the design data.
public partial class WorkerModel
{
    public BuildingTypes BuildingType { get; set; }
    public BoostTypes BoostType { get; set; }
    /// <summary>The worker can fight in battles.</summary>
    public bool IsBattle { get; set; }
    /// <summary>Boost value at the current level.</summary>
    public float Boost { get; set; }
    public int Attack { get; set; }
    public int Health { get; set; }

    /// <summary>Gives the worker's permanent boost to its building and announces the worker; the new-worker card calls it.</summary>
    public virtual void ShowWorker()
    {
        ModelManager.Get<BoostContainer>()?.AddBoost(BuildingType, BoostType, BoostSource.Worker, Boost, 0f);
        AppEventsProvider.TriggerEvent(MetaEvents.WorkerAdded, Type);
    }
}
