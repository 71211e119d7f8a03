namespace Keepwright.State;

/// <summary>Every building of the game; member names are also sprite, reward and tutorial keys.</summary>
public enum BuildingTypes : byte
{
    /// <summary>No building; for boosts: every building.</summary>
    None = 0,
    Building1 = 1,
    Building2 = 2,
    Building3 = 3,
    Building4 = 4,
    Building5 = 5,
    Building6 = 6,
    Building7 = 7,
    Building8 = 8,
    Building9 = 9,
    Building10 = 10,
    Building1001_1 = 11,
    Building1001_2 = 12,
    Building1001_3 = 13,
    Building1001_4 = 14,
    Building1001_5 = 15,
    GypsyCart = 16,
}
