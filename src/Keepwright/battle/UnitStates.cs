namespace Keepwright.Battle;

public enum UnitStates
{
    None = 0,
    Stay = 1,
    // no fight walks its units
    Move = 2,
    Prepare = 3,
    Attack = 4,
    Death = 5,
    Dash = 6,
}

/// <summary>The side a unit fights on.</summary>
public enum UnitTypes
{
    Player = 0,
    Enemy = 1,
}
