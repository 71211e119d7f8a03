using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Gui;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>The battle result screen.</summary>
public class BattleFinishGUI : ScreenSpaceGUI, IBattleResultWindow
{
    /// <summary>The battle location the result belongs to.</summary>
    public int LocationId { get; set; }
    public bool Won { get; set; }

    /// <summary>Takes the result; until the window is drawn, a loss closes the battle at once.</summary>
    public virtual void Open(BaseBattleModel owner, bool isWin, IReadOnlyList<UnitModel> enemies, List<Reward> rewards)
    {
        LocationId = owner.GetId();
        Won = isWin;
        if (!isWin) ModelManager.Get<BattleModel>()?.Close();
    }

    /// <summary>Reports the location and the result (1 won, 0 lost).</summary>
    public virtual void OnPressedContinue() =>
        AppEventsProvider.TriggerEvent(MetaEvents.BattleLocation, LocationId, Won ? 1 : 0);
}
