using Keepwright.Gui;
using Keepwright.Progress;

namespace Keepwright.Screens;

/// <summary>The act map, opened for the boss quest the player travels to.</summary>
public class GlobalMapUI : ScreenSpaceGUI
{
    public BaseQuestHandler? Quest { get; protected set; }

    public virtual BaseGUI Open(BaseQuestHandler? quest)
    {
        Quest = quest;
        return Open();
    }
}
