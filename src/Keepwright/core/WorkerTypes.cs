/*
 * Gives the worker characters and their rarities fixed one-byte numbers, with 0 as None in both
 * enums, so an unset field reads as None.
 */
namespace Keepwright.Core;

/// <summary>The worker characters; member names are also text, sprite and reward keys.</summary>
public enum WorkerTypes : byte
{
    None = 0,
    Buffoon = 1,
    Princess = 2,
    Peasant = 3,
    King = 4,
    Baker = 5,
    Collector = 6,
    Bear = 7,
    Gaarra = 8,
    Gipsy = 9,
    Alhimio = 10,
    Mummy = 11,
    /// <summary>
    /// Modifier numbers do not follow their base: Peasant is 3 but its modifiers are 12 and 13, so
    /// arithmetic cannot link them.
    /// </summary>
    Peasant_modifier1 = 12,
    Peasant_modifier2 = 13,
    Baker_modifier1 = 14,
    Baker_modifier2 = 15,
    Blacksmith = 16,
    Blacksmith_modifier1 = 17,
    Blacksmith_modifier2 = 18,
    Alhimio_modifier1 = 19,
    Alhimio_modifier2 = 20,
    Freckles = 21,
    Freckles_modifier1 = 22,
    Freckles_modifier2 = 23,
    Executioner = 24,
    OldHag = 25,
    Louise = 26,
    Louise_modifier1 = 27,
    Louise_modifier2 = 28,
    IceKing = 29,
    Dragon = 30,
    SwampHorror = 31,
    Courier = 32,
}

/// <summary>Rarity of a worker.</summary>
public enum WorkerClasses : byte
{
    /// <summary>
    /// Numbers rise with rarity, so values compare in order.
    /// </summary>
    None = 0,
    Common = 1,
    Rare = 2,
    Epic = 3,
    Legendary = 4,
}
