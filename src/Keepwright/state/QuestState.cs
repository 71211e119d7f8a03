namespace Keepwright.State;

/// <summary>Where a quest stands.</summary>
public enum QuestState
{
    None = 0,
    InProgress = 1,
    Completed = 2,
    Finished = 3,
}
