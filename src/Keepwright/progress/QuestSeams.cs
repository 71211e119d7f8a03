using Keepwright.State;

namespace Keepwright.Progress;

// What the quest model needs of the screens. The quest panel, the notification overlay and the rate
// window implement these; the model finds them in the screen registry at start.

/// <summary>The quest panel of the town.</summary>
public interface IQuestPanel : IQuestsGUI
{
    void Open();

    /// <summary>Redraws the counts of the shown cards.</summary>
    void UpdateQuests();

    void DeleteFinishedQuestCard(BaseQuestHandler quest);

    /// <summary>Destroys every card (the act changed).</summary>
    void ClearQuestCards();
}

/// <summary>The new-quest card; it raises the quest's received event when dismissed.</summary>
public interface INewQuestNotifier
{
    void OpenNewQuest(BaseQuestHandler quest);
}

public interface IRateWindow
{
    void Open();
}
