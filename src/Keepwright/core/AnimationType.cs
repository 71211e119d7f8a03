namespace Keepwright.Core;

/// <summary>The member's name is the name of the skeletal animation it plays.</summary>
#pragma warning disable CA1707, IDE1006 // the names are animation names
public enum AnimationType
{
    None = 0,
    idle = 1,
    walk = 2,
    run = 3,
    battle_idle = 4,
    battle_run = 5,
    battle_attack = 6,
    battle_attack2 = 7,
    battle_boss_attack = 8,
}
#pragma warning restore CA1707, IDE1006

#pragma warning disable IDE1006
public enum EnemySize
{
    small = 0,
    medium = 1,
    large = 2,
}
#pragma warning restore IDE1006
