using Keepwright.Core;

namespace Keepwright.State.Balance;

/// <summary>One worker character: its building, boost, rarity, battle values and price.</summary>
public sealed class WorkerBalanceAllWorkers
{
    [SkipPreviousColumn] public WorkerTypes Type;
    public bool IsModifier;
    public BuildingTypes BuildingType;
    public BoostTypes BoostType;
    public WorkerClasses Class;
    public int Price;
    public int Attack;
    public int Health;
    public float Boost;
    public float BoostCoef;
    public BoostCoefTypes BoostCoefType;
    public byte StarsCap;
    public bool IsBattle;
}

/// <summary>Factors that apply from a worker level on; the first row at or below a level decides.</summary>
public sealed class WorkersMilestonesValues
{
    public int Milestone;
    public int MilestonePriceK;
    public int MilestoneBoostK;
    public int MilestoneAttackK;
    public int MilestoneHealthK;
}

/// <summary>The worker table and the formulas of boost, upgrade price and battle values.</summary>
public sealed class WorkerBalance : BaseBalance
{
    public const int MIN_LEVEL = 1;
    public const int MIN_CARD_COUNT = 25;
    public const int MIN_STARS_COUNT = 1;
    public const int MIN_WORKER_LEVEL_CAP = 20;
    public const int MAX_WORKER_CARD = 39;
    public const int WORKER_LEVEL_STEP = 20;
    public const int ATTACK_COEF = 10;
    public const int HEALTH_COEF = 100;

    public List<WorkerBalanceAllWorkers> AllWorkers = [];
    public List<WorkersMilestonesValues> WorkersMilestonesValues = [];

    [SkipTableValue] private readonly RowIndex<WorkerTypes, WorkerBalanceAllWorkers> _workers = new(r => r.Type);
    // a building's own worker: the first row of it that is not a modifier
    [SkipTableValue] private readonly RowIndex<BuildingTypes, WorkerBalanceAllWorkers> _ownWorkers = new(r => r.BuildingType, r => !r.IsModifier);

    /// <summary>Whether the worker type has a row; a saved worker without one is skipped.</summary>
    public bool HasWorker(WorkerTypes type) => Row(type) != null;

    public BuildingTypes GetWorkerBuilding(WorkerTypes type) => Row(type)?.BuildingType ?? BuildingTypes.None;

    public WorkerClasses GetWorkerClass(WorkerTypes type) => Row(type)?.Class ?? WorkerClasses.None;

    public BoostTypes GetWorkerBoostType(WorkerTypes type) => Row(type)?.BoostType ?? BoostTypes.None;

    public bool GetWorkerModifierFlag(WorkerTypes type) => Row(type)?.IsModifier ?? false;

    public bool GetWorkerIsBattleFlag(WorkerTypes type) => Row(type)?.IsBattle ?? false;

    public byte GetWorkerStarsCap(WorkerTypes type) => Row(type)?.StarsCap ?? 1;

    /// <summary>The boost at a level; above level 1 the whole level counts. A type without a row is a fault of the design data.</summary>
    public float GetWorkerBoostValue(WorkerTypes type, int level)
    {
        var row = Row(type) ?? throw new BalanceRowMissingException(nameof(GetWorkerBoostValue), type.ToString());
        if (level == 1) return row.Boost;
        switch (row.BoostCoefType)
        {
            case BoostCoefTypes.additional:
            {
                float grown = row.BoostCoef * level;
                float v = row.Boost + grown;
                return (float)Math.Round((double)v, 2, MidpointRounding.ToEven);
            }
            case BoostCoefTypes.multiplication:
            {
                float grown = row.BoostCoef * level;
                return row.Boost * grown;
            }
            default:
                return 1f;
        }
    }

    public int GetPriceUpgrade(WorkerTypes type, int level)
    {
        var row = Row(type);
        if (row == null) return 0;
        return row.Price * level * (Milestone(level)?.MilestonePriceK ?? 1);
    }

    public int GetAttack(WorkerTypes type, int level)
        => (Row(type)?.Attack ?? 0) + (Milestone(level)?.MilestoneAttackK ?? 1) * ATTACK_COEF * level;

    public int GetHealth(WorkerTypes type, int level)
        => (Row(type)?.Health ?? 0) + (Milestone(level)?.MilestoneHealthK ?? 1) * HEALTH_COEF * level;

    /// <summary>The worker whose own building this is (the first row of it that is not a modifier), or None.</summary>
    public WorkerTypes GetBuildingWorker(BuildingTypes type)
        => type == BuildingTypes.None ? WorkerTypes.None : _ownWorkers.Find(AllWorkers, type)?.Type ?? WorkerTypes.None;

    private WorkerBalanceAllWorkers? Row(WorkerTypes type) => _workers.Find(AllWorkers, type);

    // the first row at or below the level, in table order
    private WorkersMilestonesValues? Milestone(int level)
    {
        foreach (var m in WorkersMilestonesValues)
            if (m.Milestone <= level) return m;
        return null;
    }
}
