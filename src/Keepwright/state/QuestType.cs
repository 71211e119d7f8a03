namespace Keepwright.State;

/// <summary>Kind of quest.</summary>
public enum QuestType
{
    None = 0,
    Task = 1,
    HiddenTask = 2,
    Daily = 3,
}
