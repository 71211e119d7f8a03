namespace Keepwright.State;

/// <summary>What a boost changes.</summary>
public enum BoostTypes : byte
{
    None = 0,
    IncreaseIncomeValue = 1,
    DecreaseIncomeCD = 2,
    AutoCollect = 3,
    ChanceOfExtraIncome = 4,
    DiscountPrice = 5,
    BossFightPower = 6,
    IncreaseEventIncomeValue = 7,
    IncreaseEventBuildingLevel = 8,
}

/// <summary>Where a boost comes from; decides its stacking rule.</summary>
public enum BoostSource
{
    None = 0,
    Building = 1,
    Worker = 2,
    AdsIncomeValue = 3,
    AdsBuildingIncomeValue = 4,
    AdsBuildingDecreaseCd = 5,
    AdsEventIncomeValue = 6,
}
