namespace Keepwright.State;

/// <summary>The chest of the reward chest screen; the member name also keys the chest pictures.</summary>
public enum ChestType
{
    QuestChest = 0,
    BossChest = 1,
    FightChest = 2,
}
