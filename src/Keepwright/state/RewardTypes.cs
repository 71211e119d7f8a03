namespace Keepwright.State;

/// <summary>The kind of a reward record.</summary>
public enum RewardTypes
{
    None = 0,
    Currency = 1,
    Worker = 2,
    Building = 3,
}
