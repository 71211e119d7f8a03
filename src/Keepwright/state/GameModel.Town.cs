using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine.Scene;

namespace Keepwright.State;

/// <summary>
/// The town scene: its views, the town switched off and on while a battle or an event has the screen,
/// and the camera's scrolling bound.
/// </summary>
public partial class GameModel
{
    // zero until the town is first switched off
    private Vector3 _metaCameraPosition;

    /// <summary>Root of the town scene; null when the scene was not there when the model was made.</summary>
    public Transform? ViewRoot { get; set; }

    /// <summary>Parent of the building and event-building views.</summary>
    public Transform? ViewBuildings { get; set; }

    /// <summary>Parent of the worker views.</summary>
    public Transform? ViewWorkers { get; set; }

    public IMapViewContainer? MapViewContainer { get; set; }

    public IWorkerViewContainer? WorkerViewContainer { get; set; }

    /// <summary>The town is shown and running; false until the post-load sequence and while a battle or an event replaces it.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Finds the town's views below the town scene's root; a view that is not there stays null.</summary>
    internal void FindViews(Transform? root)
    {
        ViewRoot = root;
        if (root == null) return;
        var obj = root.SceneObject;
        MapViewContainer = obj.GetComponentInChildren<IMapViewContainer>(includeInactive: true);
        ViewBuildings = obj.GetComponentInChildren<IBuildingViewContainer>(includeInactive: true)?.Transform;
        WorkerViewContainer = obj.GetComponentInChildren<IWorkerViewContainer>(includeInactive: true);
        ViewWorkers = WorkerViewContainer?.Transform;
    }

    public virtual void ActivateGameModel(bool loadMetaViews)
    {
        IsActive = true;
        Buildings?.ActivateViews();
        if (loadMetaViews)
        {
            Ads?.ShowCrown(true);
            Ads?.ShowEventCrown(false);
        }
        if (_metaCameraPosition != Vector3.Zero) Camera.SetPosition(_metaCameraPosition);
        SetCamPosition(Data.CurrentAct);
    }

    public virtual void DeactivateGameModel()
    {
        IsActive = false;
        Buildings?.DeactivateViews();
        _metaCameraPosition = Camera.Position;
        Ads?.ShowCrown(false);
        Ads?.ShowEventCrown(true);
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

    /// <summary>The upper bound of the camera's vertical scrolling in the current act or event map (z = 0).</summary>
    public Vector3 MaxCameraPosition { get; set; } = new(MetaSettings.NO_BOUND.X, MetaSettings.NO_BOUND.Y, 0f);

    /// <summary>The scrolling bound of that act number or event location id.</summary>
    public void SetCamPosition(int id)
    {
        var bound = GameSettings.Meta?.GetMaxCamPosition(id) ?? MetaSettings.NO_BOUND;
        MaxCameraPosition = new Vector3(bound.X, bound.Y, 0f);
    }
}
