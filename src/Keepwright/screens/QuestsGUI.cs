using Keepwright.Gui;
using Keepwright.Progress;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>The quest panel of the town.</summary>
public class QuestsGUI : ScreenSpaceGUI, IQuestPanel
{
    /// <summary>Adds or redraws the cards of the active tasks, at most 3.</summary>
    public virtual void FillQuestList() { }

    /// <summary>Redraws the act label and the hidden-task progress.</summary>
    public virtual void FillQuestProgress() { }

    /// <summary>Fills the cards and the act progress, then opens.</summary>
    public override BaseGUI Open()
    {
        FillQuestList();
        FillQuestProgress();
        return base.Open();
    }

    /// <summary>Writes the episode label of the current act.</summary>
    public virtual void RedrawEpisode() { }

    /// <summary>Redraws the counts of the shown cards.</summary>
    public virtual void UpdateQuests() { }

    public virtual void DeleteFinishedQuestCard(BaseQuestHandler quest) { }

    /// <summary>Destroys every card (the act changed).</summary>
    public virtual void ClearQuestCards() { }

    void IQuestPanel.Open() => Open();
}
