namespace Keepwright.Core;

/// <summary>The kind of an effect object of a view.</summary>
public enum VfxTypes
{
    UnderConstruction = 0,
    AddWorker = 1,
    AddBuilding = 2,
    Decoration = 3,
    BubblePuff = 4,
    UpgradeSparkles = 5,
    UnitPuff = 6,
}
