using Keepwright.Core;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Progress;

/// <summary>The quests of each act; the second listener of the event hub.</summary>
public class QuestModel : BaseModel, IQuestModel
{
    private bool _subscribed;

    public override void Start()
    {
        if (!_subscribed)
        {
            AppEventsProvider.Action += OnAction;
            _subscribed = true;
        }
        base.Start();
    }

    protected virtual void OnAction(Enum e, object[] args) { }

    public virtual void RunTasksWithoutLockers() { }
    public virtual void ClearPreviewActQuests() { }
    public virtual void RunQuest(QuestData data, bool activate) { }

    public virtual void OnQuestCompleted(BaseQuestHandler quest) =>
        AppEventsProvider.TriggerEvent(GlobalEvents.QuestCompleted, quest.Data.QuestType, quest);

    /// <summary>Starts the quest's tutorial step, when its row names one above 0.</summary>
    public virtual void OnQuestFinished(BaseQuestHandler quest)
    {
        var text = quest.Data.TutorialId;
        if (string.IsNullOrEmpty(text)) return;
        if (ProgressText.TryReadInt(text, $"Quest {quest.ID} tutorial", out var stepId) && stepId > 0)
            ModelManager.Get<TutorialModel>()?.StartStep(stepId, false);
    }
}
