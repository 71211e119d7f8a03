using Keepwright.Core;
using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>The battle result screen.</summary>
public class BattleFinishGUI : ScreenSpaceGUI
{
    /// <summary>The battle location the result belongs to.</summary>
    public int LocationId { get; set; }
    public bool Won { get; set; }

    /// <summary>Reports the location and the result (1 won, 0 lost).</summary>
    public virtual void OnPressedContinue() =>
        AppEventsProvider.TriggerEvent(MetaEvents.BattleLocation, LocationId, Won ? 1 : 0);
}
