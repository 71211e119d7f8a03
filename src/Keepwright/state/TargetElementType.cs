namespace Keepwright.State;

/// <summary>What the tutorial focus frame is asked to frame.</summary>
public enum TargetElementType
{
    Building = 0,
    Worker = 1,
    Nameplate = 2,
    BuildingBubble = 3,
    QuestCard = 4,
    AdventureButton = 5,
    ConfirmAdventure = 6,
    GlobalLocation = 7,
    BattleUnits = 8,
}
