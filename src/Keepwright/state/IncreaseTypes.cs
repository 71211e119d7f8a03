namespace Keepwright.State;

/// <summary>How many dwellers one purchase buys.</summary>
public enum IncreaseTypes : byte
{
    /// <summary>one dweller</summary>
    X1 = 1,
    /// <summary>as many as the wallet affords</summary>
    Max = 2,
}
