using System.Numerics;
using Keepwright.Engine.Scene;
using Keepwright.State;

namespace Keepwright.Battle;

// What the battle needs of the screens above it; the composition root hands in the real ones.

/// <summary>The battle HUD: the two sides' sums.</summary>
public interface IBattleHud
{
    void Open();
    void Close();
    SceneObject? SceneObject { get; }
}

/// <summary>The window in which the player picks the team and presses Fight.</summary>
public interface IBattleTeamWindow
{
    void Open(IReadOnlyList<UnitModel> players, IReadOnlyList<UnitModel> enemies);

    /// <summary>Redraws the team slots.</summary>
    void DrawPlayerUnits();

    /// <summary>Clears the in-team mark of the worker's card.</summary>
    void RemoveMarkOnUnitCard(IWorkerInfo worker);

    /// <summary>The battle closed while the window was still up.</summary>
    void Close();
}

/// <summary>The window that shows how a fight ended.</summary>
public interface IBattleResultWindow
{
    void Open(BaseBattleModel owner, bool isWin, IReadOnlyList<UnitModel> enemies, List<Reward> rewards);

    /// <summary>The battle closed while the window was still up.</summary>
    void Close();
}

/// <summary>The screens, scene roots and camera a battle moves between.</summary>
public interface IBattleScreens
{
    IBattleHud? Hud { get; }
    IBattleTeamWindow? TeamWindow { get; }
    IBattleResultWindow? ResultWindow { get; }

    /// <summary>Root of the battle scene, where the unit views stand.</summary>
    Transform? BattleSceneRoot { get; }
    Transform? BattleSceneUIRoot { get; }
    Transform? MetaSceneUIRoot { get; }

    /// <summary>The toast layer and the reward chest screen, which follow the player into the battle.</summary>
    SceneObject? ToastLayer { get; }
    SceneObject? ChestScreen { get; }

    void ShowToast(string key);

    bool EventsScreenIsOpen { get; }
    void OpenEventsScreen();

    void SetCameraPosition(Vector3 position);
}
