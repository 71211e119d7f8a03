using Keepwright.Core;
using Keepwright.Engine.Storage;
using Keepwright.State;

namespace Keepwright.Battle;

/// <summary>One building of an event's production chain; saved as a JSON text of its own inside its event.</summary>
[Serializable]
public class EventBuildingModel : BaseModel
{
    public enum State
    {
        Production = 0,
        Wait = 1,
    }

    public BuildingTypes Type;
    public int Level = 1;
    /// <summary>Seconds left of the running cycle.</summary>
    public float ProductionTimer;
    [SerializeField] internal State _state;
    [SerializeField] internal byte _courierSpawned;
    public float Income;
    public float Outcome;
    public float Upgrade;
    public float Cd;

    /// <summary>The input currency; none for the first building of the chain.</summary>
    public CurrencyTypes CurrencyIncome { get; set; }

    public float ProductionProgress => Cd > 0f ? 1f - ProductionTimer / Cd : 0f;

    /// <summary>Raised every frame while it produces, and when production starts or it is upgraded.</summary>
    public event Action? BuildingParamChanged;

    protected void RaiseBuildingParamChanged() => BuildingParamChanged?.Invoke();

    /// <summary>The design-data outcome of its type and level, under the event income boosts.</summary>
    public virtual void SetOutcome() { }

    /// <summary>Makes, binds and places the building's view.</summary>
    public virtual void InitViewModel() { }

    public virtual void StartProduction() { }
    public virtual void SetNameplateInteractable(bool flag) { }
    public virtual void OnPressUpgrade() { }

    /// <summary>At the end of a cycle: sends the courier while the event map is shown, else credits at once.</summary>
    public virtual void SpawnCourier() { }

    /// <summary>Credits one production cycle.</summary>
    public virtual void AddIncomeCurrency() { }

    /// <summary>Credits the time away in whole production cycles.</summary>
    public virtual void CalculateOffline(float offlineTime) { }
}
