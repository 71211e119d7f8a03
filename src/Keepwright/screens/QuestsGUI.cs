using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>The quest panel of the town.</summary>
public class QuestsGUI : ScreenSpaceGUI
{
    /// <summary>Writes the episode label of the current act.</summary>
    public virtual void RedrawEpisode() { }
}
