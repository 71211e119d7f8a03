using Keepwright.Core;

namespace Keepwright.State.Balance;

/// <summary>
/// Tables of the town and event buildings and the formulas for every price, income and cycle. All
/// arithmetic is single precision, in the order written: prices and incomes must match to the last bit.
/// </summary>
[TableSheetName("Constants")]
public sealed class BuildingBalance : BaseBalance
{
    /// <summary>Each dweller bought raises the next dweller's price by this factor.</summary>
    public const float PRICE_COEF = 1.07f;
    public const int MIN_BUILDING_LEVEL = 1;
    public const int MAX_BUILDING_CARD = 11;

    public List<BuildingBalanceValues> Values = [];
    public List<BuildingMilestonesValues> BuildingMilestonesValues = [];
    public List<BuildingActUnlocks> BuildingUnlock = [];
    public List<BuildingLvlValues> BuildingLvlValues = [];
    public List<EventBuildingValues> EventBuildings = [];

    // the building models ask these every cycle; the indexes are no sheet of their own
    [SkipTableValue] private readonly RowIndex<BuildingTypes, BuildingBalanceValues> _values = new(r => r.Type);
    [SkipTableValue] private readonly RowIndex<BuildingTypes, EventBuildingValues> _eventBuildings = new(r => r.Type);
    [SkipTableValue] private readonly RowIndex<int, BuildingLvlValues> _levels = new(r => r.Level);
    [SkipTableValue] private readonly RowIndex<(BuildingTypes, int), BuildingActUnlocks> _unlocks = new(r => (r.Type, r.Act));

    /// <summary>Whether the town building type has a row; a saved building without one is skipped.</summary>
    public bool HasValues(BuildingTypes type) => Row(type) != null;

    /// <summary>Whether the event building type has a row; a saved building without one is skipped.</summary>
    public bool HasEventBuilding(BuildingTypes type) => EventRow(type) != null;

    public float GetPrice(BuildingTypes type) => Row(type)?.Price ?? 0f;

    /// <summary>The next dweller's price: the old price × 1.07, or from scratch with the milestone factor.</summary>
    public float GetPriceUpgrade(BuildingTypes type, int dwellers, float oldPrice)
    {
        if (oldPrice > 0) return oldPrice * PRICE_COEF;
        var row = Row(type);
        float basePrice = row != null ? row.PriceUpgrade * PRICE_COEF : 0f;
        int k = 1;
        foreach (var m in BuildingMilestonesValues)
            if (m.Milestone <= dwellers) k = m.MilestonePriceK;
        return basePrice * k;
    }

    /// <summary>Income of one cycle before boosts and talents, unrounded; 1 without a row.</summary>
    public float GetIncomeValue(BuildingTypes type, int dwellers, int level)
    {
        int d = dwellers == 0 ? 1 : dwellers;
        var row = Row(type);
        if (row == null) return 1f;

        int act = BalanceContext.CurrentAct();
        int cap = _unlocks.Find(BuildingUnlock, (type, act))?.DwellersCap ?? 1;

        // A milestone above the act's dweller cap never counts.
        int k = 1;
        foreach (var m in BuildingMilestonesValues)
            if (m.Milestone <= d && m.Milestone <= cap) k = m.MilestoneIncomeK;

        float perDwellers = row.IncomeValue * d;
        float income = k * perDwellers;
        if (level >= 2)
        {
            float levelFactor = row.IncomeBoost * (level - 1);
            income *= levelFactor;
        }
        return income;
    }

    public float GetBuildingBaseIncomeValue(BuildingTypes type) => Row(type)?.IncomeValue ?? 0f;

    public int GetIncomeMilestonePreview(int dwellers)
    {
        int k = 1;
        foreach (var m in BuildingMilestonesValues)
            if (m.Milestone <= dwellers) k = m.IncomeKPreview;
        return k;
    }

    /// <summary>The level factor for display: 1 at level 1, IncomeBoost × (level − 1) above.</summary>
    public float GetBuildingIncomeBoostValue(BuildingTypes type, int level)
    {
        if (level == 1) return 1f;
        var row = Row(type);
        return row != null ? row.IncomeBoost * (level - 1) : 0f;
    }

    /// <summary>Cycle length in seconds; a type without a row is a fault of the design data.</summary>
    public float GetIncomeCD(BuildingTypes type)
        => (Row(type) ?? throw new BalanceRowMissingException(nameof(GetIncomeCD), type.ToString())).IncomeCD;

    /// <summary>The dweller count over which the progress bar runs while the next milestone is ahead.</summary>
    public int GetIncreaseCap(int dwellers)
        => BuildingMilestonesValues.Find(m => m.Milestone > dwellers)?.DwellerIncreaseCap ?? 1;

    public List<BuildingActUnlocks> GetBuildingByAct(byte act) => BuildingUnlock.FindAll(u => u.Act == act);

    public List<BuildingActUnlocks> GetBuildingByEvent(byte eventId) => BuildingUnlock.FindAll(u => u.Act == eventId);

    public int GetBuildingPriceUpgrade(int level) => LevelRow(level)?.PriceUpgrade ?? 0;

    public int GetBuildingCardsUpgrade(int level) => LevelRow(level)?.Cards ?? 0;

    /// <summary>True when the level table has no row for the level: a building there cannot be upgraded.</summary>
    public bool IsMaxBuildingLevel(int level) => LevelRow(level) == null;

    public CurrencyTypes GetBuildingCurrencyPrice(BuildingTypes type) => Row(type)?.CurrencyPrice ?? CurrencyTypes.None;

    public CurrencyTypes GetBuildingCurrencyIncome(BuildingTypes type) => Row(type)?.CurrencyIncome ?? CurrencyTypes.None;

    public CurrencyTypes GetBuildingCurrencyUpgrade(BuildingTypes type) => Row(type)?.CurrencyUpgrade ?? CurrencyTypes.None;

    public int GetEventBuildingIncomeValue(BuildingTypes type, int level)
    {
        var r = EventRowOrThrow(type, nameof(GetEventBuildingIncomeValue));
        return EventCurve(r.Income, r.IncomeK1, r.IncomeK2, r.IncomeBuildingK, level);
    }

    public int GetEventBuildingOutcomeValue(BuildingTypes type, int level)
    {
        var r = EventRowOrThrow(type, nameof(GetEventBuildingOutcomeValue));
        return EventCurve(r.Outcome, r.OutcomeK1, r.OutcomeK2, r.OutcomeBuildingK, level);
    }

    public int GetEventBuildingPriceUpgrade(BuildingTypes type, int level)
    {
        var r = EventRowOrThrow(type, nameof(GetEventBuildingPriceUpgrade));
        return EventCurve(r.Upgrade, r.UpgradeK1, r.UpgradeK2, r.UpgradeBuildingK, level);
    }

    public float GetEventBuildingCd(BuildingTypes type) => EventRow(type)?.CD ?? 0f;

    public CurrencyTypes GetEventBuildingCurrencyIncome(BuildingTypes type) => EventRow(type)?.CurrencyIncome ?? CurrencyTypes.None;

    public CurrencyTypes GetEventBuildingCurrencyOutcome(BuildingTypes type) => EventRow(type)?.CurrencyOutcome ?? CurrencyTypes.None;

    public CurrencyTypes GetEventBuildingCurrencyUpgrade(BuildingTypes type) => EventRow(type)?.CurrencyUpgrade ?? CurrencyTypes.None;

    /// <summary>
    /// v(1) = B × BK and v(n + 1) = K1 × v(n) + K2, in closed form, rounded half to even. K1 = 1 would
    /// divide by zero: there the curve's own limit, (level − 1) × K2 + B × BK, is used.
    /// </summary>
    internal static int EventCurve(float b, float k1, float k2, float bk, int level)
    {
        float start = b * bk;
        float v;
        if (k1 == 1f)
        {
            float steps = (level - 1) * k2;
            v = steps + start;
        }
        else
        {
            float p = MathF.Pow(k1, level - 1);
            float growth = (p - 1) * k2;
            float scaled = growth * (1 / (k1 - 1));
            float tail = p * start;
            v = scaled + tail;
        }
        return (int)Math.Round((double)v, MidpointRounding.ToEven);
    }

    private BuildingBalanceValues? Row(BuildingTypes type) => _values.Find(Values, type);

    private EventBuildingValues? EventRow(BuildingTypes type) => _eventBuildings.Find(EventBuildings, type);

    private EventBuildingValues EventRowOrThrow(BuildingTypes type, string lookup)
        => EventRow(type) ?? throw new BalanceRowMissingException(lookup, type.ToString());

    private BuildingLvlValues? LevelRow(int level) => _levels.Find(BuildingLvlValues, level);
}
