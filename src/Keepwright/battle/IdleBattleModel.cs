using Keepwright.Core;
using Keepwright.Engine.Storage;
using Keepwright.State.Balance;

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

    /// <summary>
    /// Credits the whole energy periods in the time away (with the timer's running part), capped at the
    /// design data's cap; the timer keeps the remainder. Nothing while the adventure is locked.
    /// </summary>
    public virtual void CalculateOffline(float deltaTime)
    {
        if (!_isUnlock) return;
        var global = GameBalance.Global;
        if (global == null || global.EnergyTimer <= 0) return;
        float total = EnergyTimer + deltaTime;
        int n = (int)MathF.Floor(total / global.EnergyTimer);
        if (n < 1) return;
        CurrentValue = Math.Min(CurrentValue + (double)n * global.EnergyIncome, Math.Max(CurrentValue, global.EnergyCap));
        EnergyTimer = total - n * global.EnergyTimer;
    }

    /// <summary>Moves the energy pool into the wallet.</summary>
    public virtual void CollectValue() { }
}
