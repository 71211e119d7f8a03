using Keepwright.Gui;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>The list of the player's workers.</summary>
public class WorkerListGUI : ScreenSpaceGUI, IWorkerListGUI
{
    /// <summary>Fills the list, marks itself the HUD's current screen and opens.</summary>
    public override BaseGUI Open()
    {
        FillWorkers();
        GameGUI.Get<MetaHUD>()?.SetCurrentScreen(this);
        return base.Open();
    }

    public virtual void FillWorkers() { }
}
