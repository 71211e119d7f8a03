namespace Keepwright.Core;

/// <summary>The quest events, raised on the same hub as <see cref="MetaEvents"/>.</summary>
public enum GlobalEvents
{
    /// <summary>quest type (QuestType), the quest handler object</summary>
    QuestCompleted = 0,
    /// <summary>quest type (QuestType), quest id (int)</summary>
    QuestFinished = 1,
    /// <summary>never raised</summary>
    WindowOpened = 2,
    /// <summary>never raised</summary>
    AdWatched = 3,
}
