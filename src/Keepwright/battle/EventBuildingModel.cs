using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Storage;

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
}
