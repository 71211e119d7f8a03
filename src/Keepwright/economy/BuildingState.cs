namespace Keepwright.Economy;

/// <summary>Life-cycle state of a town building.</summary>
public enum BuildingState
{
    /// <summary>A ruin, or a restored building that has not been given a state yet.</summary>
    Destroyed = 0,
    /// <summary>Bought; the construction effect runs (2 s).</summary>
    UnderConstruction = 1,
    /// <summary>Built; the completion effect runs (2 s).</summary>
    FinishConstruction = 2,
    /// <summary>The last effect phase (1 s).</summary>
    FinishAddedEffects = 3,
    /// <summary>A cycle's income waits to be collected.</summary>
    Wait = 4,
    /// <summary>The production timer runs.</summary>
    Production = 5,
}

/// <summary>Keys of a building's parameter table.</summary>
public enum BuildingParams
{
    /// <summary>Income of one cycle, a whole number.</summary>
    IncomeValue = 1,
    /// <summary>Cycle length in seconds, not rounded.</summary>
    IncomeCd = 2,
    /// <summary>Price of buying the ruin.</summary>
    Price = 3,
    /// <summary>Price of the next dweller batch, a whole number (not the level price).</summary>
    PriceUpgrade = 4,
}
