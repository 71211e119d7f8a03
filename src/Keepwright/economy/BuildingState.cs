namespace Keepwright.Economy;

/// <summary>Life-cycle state of a town building.</summary>
public enum BuildingState
{
    /// <summary>A ruin, or a restored building that has not been given a state yet.</summary>
    Destroyed = 0,
    UnderConstruction = 1,
    FinishConstruction = 2,
    FinishAddedEffects = 3,
    Wait = 4,
    Production = 5,
}
