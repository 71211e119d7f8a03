using Keepwright.Gui;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>The daily-reward calendar; its continue button grants the day's reward and starts the tutorial.</summary>
public class DailyRewardsGUI : ScreenSpaceGUI, IDailyRewardsGUI
{
    void IDailyRewardsGUI.Open() => Open();

    public virtual void OnPressedContinue() { }
}
