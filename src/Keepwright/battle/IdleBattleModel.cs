using Keepwright.Core;
using Keepwright.Engine.Storage;

namespace Keepwright.Battle;

/// <summary>The adventure: the location fought next and the energy pool.</summary>
[Serializable]
public class IdleBattleModel : BaseModel
{
    public int CurrentId;
    /// <summary>The collectable energy pool.</summary>
    public double CurrentValue;
    /// <summary>Seconds toward the next energy tick.</summary>
    public float EnergyTimer;
    [SerializeField] internal bool _isUnlock;

    public bool IsUnlock => _isUnlock;

    public void CopyFrom(IdleBattleModel source)
    {
        _isUnlock = source._isUnlock;
        CurrentId = source.CurrentId;
        CurrentValue = source.CurrentValue;
        EnergyTimer = source.EnergyTimer;
    }
}
