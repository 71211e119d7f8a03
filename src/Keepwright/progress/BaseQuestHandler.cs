using Keepwright.State;
using Keepwright.Core;
using Keepwright.State.Balance;

namespace Keepwright.Progress;

/// <summary>Base of the quest handlers: one quest row, its saved status and its progress.</summary>
public class BaseQuestHandler
{
    public QuestData Data { get; }
    public QuestStatus Status { get; }

    public BaseQuestHandler(QuestData data, QuestStatus? status = null)
    {
        Data = data;
        Status = status ?? new QuestStatus { Type = data.QuestType, ID = data.ID, Act = data.Act };
    }

    public QuestAction ActionType => Data.QuestAction;
    public int ID => Data.ID;
    public bool IsCompleted => Status.State == QuestState.Completed;

    public virtual float CurrentCount
    {
        get => Status.CurrentCount;
        set => Status.CurrentCount = value;
    }

    /// <summary>Collecting a currency needs the amount of the row's second value; every other goal its count.</summary>
    public virtual float NeedCount => ActionType == QuestAction.CollectCurrency
        ? ProgressText.ReadFloatOrZero(Data.Var2, $"Quest {ID}")
        : Data.ActionCount;

    /// <summary>The row's own name key, or "quest_" with the goal's name.</summary>
    public string DescriptionKey => string.IsNullOrEmpty(Data.CustomName) ? $"quest_{ActionType}" : Data.CustomName;

    public virtual string GetLocalizedDescription() => Localization.Localized(DescriptionKey);
}
