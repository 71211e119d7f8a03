/*
 * Lets callers ask a building or worker type directly for its prices, income or stats, by passing
 * the question on to the sub-balances kept in static fields. CacheBalances copies these from
 * GameBalance, which calls it after setting or clearing its current balance. The forwarders reach
 * them through B and W, which throw InvalidOperationException while nothing is cached.
 */
using Keepwright.Core;

namespace Keepwright.State.Balance;

/// <summary>Forwarders from a building or worker type to its lookups in the current balance.</summary>
public static class GameBalanceExtensions
{
    private static BuildingBalance? _buildings;
    private static QuestBalance? _quest;
    private static WorkerBalance? _workers;

    /// <summary>Caches the current balance's sub-balances (null when none is current).</summary>
    public static void CacheBalances()
    {
        // These accessors read GameBalance's current reference, so that must change first. With
        // none current they give null, which drops the old sub-balances instead of leaving
        // forwarders on them.
        _buildings = GameBalance.Buildings;
        _workers = GameBalance.Workers;
        _quest = GameBalance.Quests;
    }

    internal static BuildingBalance? CachedBuildings => _buildings;
    internal static QuestBalance? CachedQuests => _quest;
    internal static WorkerBalance? CachedWorkers => _workers;

    /// <summary>
    /// Stops here with a clear message, where using the null from GameBalance.Buildings would end
    /// in a NullReferenceException.
    /// </summary>
    private static BuildingBalance B => _buildings ?? throw new InvalidOperationException("No design data is loaded");
    private static WorkerBalance W => _workers ?? throw new InvalidOperationException("No design data is loaded");

    public static float GetBuildingPrice(this BuildingTypes type) => B.GetPrice(type);
    /// <summary>
    /// A positive oldPrice is only multiplied by 1.07 and dwellers is ignored: 100 gives about 107.
    /// With 0 the price comes from the type's row and the milestones.
    /// </summary>
    public static float GetBuildingPriceUpgrade(this BuildingTypes type, int dwellers, float oldPrice) => B.GetPriceUpgrade(type, dwellers, oldPrice);
    public static float GetBuildingBaseIncomeValue(this BuildingTypes type) => B.GetBuildingBaseIncomeValue(type);
    public static float GetBuildingIncomeValue(this BuildingTypes type, int dwellers, int level) => B.GetIncomeValue(type, dwellers, level);
    public static float GetBuildingIncomeBoostValue(this BuildingTypes type, int level) => B.GetBuildingIncomeBoostValue(type, level);
    /// <summary>
    /// Throws BalanceRowMissingException for a type without a row, while the price and income
    /// forwarders fall back to 0 or 1.
    /// </summary>
    public static float GetBuildingIncomeCD(this BuildingTypes type) => B.GetIncomeCD(type);

    public static BuildingTypes GetWorkerBuilding(this WorkerTypes type) => W.GetWorkerBuilding(type);
    public static WorkerClasses GetWorkerClass(this WorkerTypes type) => W.GetWorkerClass(type);
    public static BoostTypes GetWorkerBoostType(this WorkerTypes type) => W.GetWorkerBoostType(type);
    public static bool GetWorkerModifierFlag(this WorkerTypes type) => W.GetWorkerModifierFlag(type);
    public static bool GetWorkerIsBattleFlag(this WorkerTypes type) => W.GetWorkerIsBattleFlag(type);
    public static byte GetWorkerStarsCap(this WorkerTypes type) => W.GetWorkerStarsCap(type);
    public static float GetWorkerBoostValue(this WorkerTypes type, int level) => W.GetWorkerBoostValue(type, level);
    public static int GetWorkerPriceUpgrade(this WorkerTypes type, int level) => W.GetPriceUpgrade(type, level);
    public static int GetWorkerAttack(this WorkerTypes type, int level) => W.GetAttack(type, level);
    public static int GetWorkerHealth(this WorkerTypes type, int level) => W.GetHealth(type, level);
}
