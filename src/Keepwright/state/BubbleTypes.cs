namespace Keepwright.State;

/// <summary>Kinds of resource bubbles; member names are also icon keys ("Icon" + name).</summary>
public enum BubbleTypes
{
    Soft = 0,
    Potion = 1,
    Hard = 2,
    WorkerCard = 3,
    BuildingCard = 4,
    Medal = 5,
    Energy = 6,
}
