using Keepwright.Economy;
using Keepwright.State;
using Keepwright.State.Balance;
using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Random = Keepwright.Core.Random;

namespace Keepwright.Gui;

/// <summary>
/// The town map: shows one location at a time (the current act's, or an event's while its map is open)
/// and answers the lookups into it.
/// </summary>
public class MapViewContainer : BaseBehaviour, State.IMapViewContainer
{
    /// <summary>The sorting order of a building's sprite and interface while it is under construction.</summary>
    public static int OrderBuildingLayer => 60;

    public LocationView? _currentLocation;

    private static readonly HashSet<int> _reportedIds = new();

    /// <summary>The location now shown, or null (none yet, or the last id had no template).</summary>
    public LocationView? CurrentLocation => _currentLocation is { IsAlive: true } l ? l : null;

    /// <summary>Replaces the shown location by a fresh copy of the id's template (also when that id is shown).</summary>
    public void FillMap(int id)
    {
        if (_currentLocation != null && _currentLocation.SceneObject.IsAlive) _currentLocation.SceneObject.Destroy();
        _currentLocation = TemplateRegistry.CopyTemplate<LocationView>(t => t.Id == id, transform, string.Empty, true);
        if (_currentLocation == null)
        {
            if (_reportedIds.Add(id)) Log.Error($"Map: there is no location of id {id}; the map shows none");
            return;
        }
        if (EngineHost.Current is { } host) host.ClearColor = _currentLocation.GroundColor;
    }

    /// <summary>World units the HUD covers at the top of the view: the top bar and a margin.</summary>
    public const float COVERED_TOP = 210f + 30f;
    /// <summary>World units the HUD covers at the bottom: the menu's tallest (centre) button and a margin.</summary>
    public const float COVERED_BOTTOM = 16f + 320f + 30f;
    /// <summary>World units down to the quest panel's last card: the top bar, the act band, three cards and a margin.</summary>
    public const float QUESTS_COVERED_TOP = 210f + 200f + 3f * 150f + 2f * 12f + 30f;

    /// <summary>The quest cards' right edge, in world units from the view's centre line.</summary>
    public const float QUESTS_RIGHT = 200f;

    /// <summary>
    /// The act's start view: the camera moves as little as shows the plate of the act's first unbought
    /// ruin between the HUD's bars, and the next ruin's plate too where both fit (the first wins); a plate
    /// under the quest cards is shown below them. With every building bought it stays.
    /// </summary>
    public void ShowStartView(int act)
    {
        var rows = GameBalance.Buildings?.BuildingUnlock;
        if (rows == null) return;
        var buildings = ModelManager.Get<BuildingContainer>();
        Rect? first = null, next = null;
        foreach (var row in rows)
        {
            if (row.Act != act || row.Type == BuildingTypes.GypsyCart) continue;
            if (buildings?.GetBuildingModel(row.Type)?.IsUnlock == true) continue;
            Rect? plate = null;
            foreach (var e in LocationLayout.Elements(act))
                if (e.Kind == "nameplate" && e.Type == row.Type) { plate = e.Area; break; }
            if (plate == null) break;
            if (first == null) first = plate;
            else { next = plate; break; }
        }
        if (first is not { } shown) return;
        if (next is { } above) GameCamera.ShowClear(above, CoveredTop(above), COVERED_BOTTOM);
        GameCamera.ShowClear(shown, CoveredTop(shown), COVERED_BOTTOM);
    }

    // the quest cards stand over the town's left part below the top bar
    private static float CoveredTop(Rect plate) => plate.XMin < QUESTS_RIGHT ? QUESTS_COVERED_TOP : COVERED_TOP;

    /// <summary>The nodes (not a copy) of the shown location's first path of that courier number; null without one.</summary>
    public List<Node>? GetMapNodes(int id)
    {
        var location = CurrentLocation;
        if (location == null) return null;
        foreach (var config in location.NodesConfigs)
            if (config != null && config.Id == id) return config.Nodes;
        return null;
    }

    /// <summary>A random ad chest point of the shown location; (0, 0) without one.</summary>
    public Vector2 GetAdChestPosition()
    {
        var location = CurrentLocation;
        if (location == null) return Vector2.Zero;
        return Random.RandomValue(location.AdChestPoints);
    }

    /// <summary>The shown location's first building view of the type (the cart's), or null.</summary>
    public BuildingView? GetBuildingView(BuildingTypes type)
    {
        var location = CurrentLocation;
        if (location == null) return null;
        foreach (var view in location.BuildingViews)
            if (view != null && view.Type == type) return view;
        return null;
    }

    internal static void ResetReports() => _reportedIds.Clear();
}

/// <summary>The parent of the building views (the game model's building root).</summary>
public class BuildingViewContainer : BaseBehaviour, State.IBuildingViewContainer
{
}

/// <summary>The parent of the worker figures placed in the town (the game model's worker root), at the world origin.</summary>
public partial class WorkerViewContainer : BaseBehaviour, State.IWorkerViewContainer
{
}

/// <summary>A roof over a building; nothing places it yet.</summary>
public class RoofView : BaseView
{
    public void SetPosition(Vector3 pos) => transform.Position = pos;
}

/// <summary>The building views the economy makes and finds: copies of the type templates and the location's own.</summary>
public sealed class BuildingViewFactory : IBuildingViewFactory
{
    private readonly Func<Transform?> _buildingsRoot;
    private readonly Func<MapViewContainer?> _map;

    public BuildingViewFactory(Func<Transform?> buildingsRoot, Func<MapViewContainer?> map)
    {
        _buildingsRoot = buildingsRoot;
        _map = map;
    }

    public BuildingView? CreateBuildingView(BuildingTypes type) =>
        TemplateRegistry.CopyTemplate<BuildingView>(t => t.Type == type, _buildingsRoot(), string.Empty, true);

    public BuildingView? GetLocationView(BuildingTypes type) => _map()?.GetBuildingView(type);

    public void Destroy(BuildingView view)
    {
        if (view != null && view.SceneObject.IsAlive) view.SceneObject.Destroy();
    }

    IBuildingView? IBuildingViewFactory.CreateBuildingView(BuildingTypes type) => CreateBuildingView(type);
    IBuildingView? IBuildingViewFactory.GetLocationView(BuildingTypes type) => GetLocationView(type);

    void IBuildingViewFactory.Destroy(IBuildingView view)
    {
        if (view is BuildingView real) Destroy(real);
    }
}
