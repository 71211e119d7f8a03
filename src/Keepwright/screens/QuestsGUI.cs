using Keepwright.Gui;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>The quest panel of the town.</summary>
public class QuestsGUI : ScreenSpaceGUI, IQuestsGUI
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
}
