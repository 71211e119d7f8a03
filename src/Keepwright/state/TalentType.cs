/*
 * Gives each talent a written-out number, so adding or moving an entry leaves the others' values
 * alone; None is the enum's default.
 */
namespace Keepwright.State;

/// <summary>The talents bought with skulls.</summary>
public enum TalentType
{
    None = 0,
    BattleSlot = 1,
    IdlePotions = 2,
    Attack = 3,
    Health = 4,
    IdlePotionsChance = 5,
    CriticalAttackChance = 6,
    DamageReduction = 7,
    IncreaseIncomeValue = 8,
    DecreaseIncomeCD = 9,
    ChanceOfExtraIncome = 10,
    DiscountPrice = 11,
    BossFightPower = 12,
    BossFightRewards = 13,
    DecreaseWorkerUpgrades = 14,
}
