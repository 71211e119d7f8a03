using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine.Scene;

namespace Keepwright.State;

/// <summary>The dweller buying mode, and the town switched off and on while a battle or an event has the screen.</summary>
public partial class GameModel
{
    // zero until the town is first switched off
    private Vector3 _metaCameraPosition;

    private IAdsModel? Ads => _ad ??= FindModel<IAdsModel>();

    /// <summary>The HUD's buying-mode button: every unlocked building re-plans its next purchase.</summary>
    public void ChangePriceUpdate(IncreaseTypes type)
    {
        IncreaseType = type;
        Buildings?.ChangeBuildingPriceUpdate(type);
    }

    /// <summary>Switches on the town scene, its UI root and the HUD.</summary>
    public void ActivateGameModelView() => SetTownViewsActive(true);

    public void DeactivateGameModelView() => SetTownViewsActive(false);

    private void SetTownViewsActive(bool active)
    {
        SetActive(ViewRoot?.SceneObject, active);
        SetActive(Gui.MetaSceneUIRoot?.SceneObject, active);
        SetActive(MetaHud?.SceneObject, active);
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj != null && obj.IsAlive) obj.SetActive(active);
    }

    /// <summary>The scrolling bound of that act number or event location id.</summary>
    public void SetCamPosition(int id)
    {
        var bound = GameSettings.Meta?.GetMaxCamPosition(id) ?? MetaSettings.NO_BOUND;
        MaxCameraPosition = new Vector3(bound.X, bound.Y, 0f);
    }
}
