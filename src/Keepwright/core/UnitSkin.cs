namespace Keepwright.Core;

/// <summary>Enemy skins; the data names them in lower case.</summary>
public enum UnitSkin
{
    none = 0,
    scarecrow = 1,
    brown_pig = 2,
    dark_pig = 3,
    boss_pig = 4,
    wolf = 5,
    warg = 6,
    white_wolf = 7,
    shadow_wolf = 8,
    brown_bear = 9,
    black_bear = 10,
    cannibal = 11,
    dreadnought = 12,
    juggernaut = 13,
    ogre = 14,
}
