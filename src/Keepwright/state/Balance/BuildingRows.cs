using Keepwright.Core;

namespace Keepwright.State.Balance;

/// <summary>Prices, income and cycle of one town building type.</summary>
public sealed class BuildingBalanceValues
{
    [SkipPreviousColumn] public BuildingTypes Type;
    public CurrencyTypes CurrencyIncome;
    public CurrencyTypes CurrencyPrice;
    public CurrencyTypes CurrencyUpgrade;
    public float Price;
    public float PriceUpgrade;
    public float IncomeValue;
    public float IncomeCD;
    public float IncomeBoost;
}

/// <summary>A dweller milestone, shared by every building; rows ascend by <see cref="Milestone"/>.</summary>
public sealed class BuildingMilestonesValues
{
    public int Milestone;
    public int DwellerIncreaseCap;
    public int MilestoneIncomeK;
    public int IncomeKPreview;
    public int MilestonePriceK;
}

/// <summary>Where a building stands in one act (or event), its dweller cap and collector terms.</summary>
public sealed class BuildingActUnlocks
{
    public int Act;
    public BuildingTypes Type;
    public int DwellersCap;
    public float PosX;
    public float PosY;
    public float Rotate;
    public float NameplatePosX;
    public float NameplatePosY;
    public float SilhouettePosX;
    public float SilhouettePosY;
    public float SilhouetteRotate;
    public float BubblePosX;
    public float BubblePosY;
    public float ProductionBubbleX;
    public float ProductionBubbleY;
    public float AutoCollectPrice;
    public byte AutoCollectLevel;
}

/// <summary>Cards and potions needed to upgrade a building from one level.</summary>
public sealed class BuildingLvlValues
{
    public int Level;
    public int Cards;
    public int PriceUpgrade;
}

/// <summary>One event building: its currencies, cycle and the parameters of its three level curves.</summary>
public sealed class EventBuildingValues
{
    [SkipPreviousColumn] public BuildingTypes Type;
    public int ActId;
    /// <summary>The input currency, consumed per cycle.</summary>
    public CurrencyTypes CurrencyIncome;
    /// <summary>The output currency, produced per cycle.</summary>
    public CurrencyTypes CurrencyOutcome;
    public CurrencyTypes CurrencyUpgrade;
    public float Income;
    public float Upgrade;
    public float Outcome;
    public float CD;
    public float IncomeK1;
    public float IncomeK2;
    public float IncomeBuildingK;
    public float OutcomeK1;
    public float OutcomeK2;
    public float OutcomeBuildingK;
    public float UpgradeK1;
    public float UpgradeK2;
    public float UpgradeBuildingK;
}
