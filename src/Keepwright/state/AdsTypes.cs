namespace Keepwright.State;

/// <summary>The ad placements; the member name is what analytics reports.</summary>
public enum AdsTypes
{
    GlobalDoubleSpeed = 0,
    GlobalEventDoubleSpeed = 1,
    Crown = 2,
    BuildingSpeedUp = 3,
    BuildingIncomeIncrease = 4,
    QuestReward = 5,
    BossSkull = 6,
    ReturnToGame = 7,
    AdsChest = 8,
    IncreaseEventBuildingLevel = 9,
    /// <summary>No request is pending.</summary>
    None = 10,
    EventCrown = 11,
    AdMapChest_Hard = 12,
    AdMapChest_Skip = 13,
    AdMapChest_Potions = 14,
    Battle = 15,
    DoubleSoftButton = 16,
}
