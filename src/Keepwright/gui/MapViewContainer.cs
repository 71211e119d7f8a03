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

    /// <summary>The quest cards' right edge, in world units from the view's centre line at the reference width.</summary>
    public const float QUESTS_RIGHT = 200f;

    // the quest panel from its act band to its last card, from the view's top and its left edge; the top bar
    // is see-through, so only the panel and the bottom menu's bar hide a plate that lies wholly behind them
    private const float QUESTS_TOP = 210f + 20f, QUESTS_BOTTOM = QUESTS_COVERED_TOP - 30f;
    private const float QUESTS_WIDTH = 800f;
    private const float MENU_BAR = 280f;

    /// <summary>
    /// The act's start view: the camera moves as little as shows the plates of the act's first two unbought
    /// ruins between the HUD's bars and below the quest cards, at a height where every other ruin's plate is
    /// wholly in view, or wholly out of it or behind the cards or the menu, and every bought one (the cart's
    /// bar too) wholly in view or out of it, where the camera's range has one. Where both cannot be clear the
    /// first wins. With every building bought it stays.
    /// </summary>
    public void ShowStartView(int act)
    {
        var rows = GameBalance.Buildings?.BuildingUnlock;
        if (rows == null) return;
        var buildings = ModelManager.Get<BuildingContainer>();
        var elements = LocationLayout.Elements(act);
        Rect? first = null, next = null;
        List<Rect> others = new(), bought = new();
        foreach (var e in elements)
        {
            if (e.Kind != "nameplate") continue;
            // a ruin shows its plate alone; a bought building its bars too
            if (e.Type == BuildingTypes.GypsyCart || buildings?.GetBuildingModel(e.Type)?.IsUnlock == true) bought.Add(e.Area);
            else if (first == null) first = LocationLayout.PlateOf(e.Area);
            else if (next == null) next = LocationLayout.PlateOf(e.Area);
            else others.Add(LocationLayout.PlateOf(e.Area));
        }
        if (first is not { } shown) return;
        var camera = GameCamera.ViewCamera;
        if (camera != null && camera.IsAlive && GameCamera.Transform is { } t)
        {
            float max = MathF.Min(GameInput.MAX_TARGET, GameSettings.Meta?.GetMaxCamPosition(act).Y ?? float.PositiveInfinity);
            var cover = new Cover(camera.OrthographicSize, camera.OrthographicSize * camera.Aspect);
            if (cover.StartHeight(shown, next, others, bought, t.Position.Y, GameInput.MIN_TARGET, max) is { } y)
            {
                GameCamera.SetPosition(t.Position with { Y = y });
                return;
            }
        }
        if (next is { } above) GameCamera.ShowClear(above, CoveredTop(above), COVERED_BOTTOM);
        GameCamera.ShowClear(shown, CoveredTop(shown), COVERED_BOTTOM);
    }

    // the quest cards stand over the town's left part below the top bar
    private static float CoveredTop(Rect plate) => plate.XMin < QUESTS_RIGHT ? QUESTS_COVERED_TOP : COVERED_TOP;

    /// <summary>What the HUD covers of a view of that half height and half width, in world units.</summary>
    internal readonly record struct Cover(float HalfHeight, float HalfWidth)
    {
        // the panel keeps to the window's left edge, so a wider window moves it off the town
        private float QuestsRight => QUESTS_RIGHT + GameCamera.DefaultResolution.X / 2f - HalfWidth;
        private float QuestsLeft => QuestsRight - QUESTS_WIDTH;

        /// <summary>The plate lies between the bars with their margins, and below the cards where they stand over it.</summary>
        public bool Clear(Rect plate, float y)
        {
            float top = plate.XMin < QuestsRight ? QUESTS_COVERED_TOP : COVERED_TOP;
            return plate.YMin >= y - HalfHeight + COVERED_BOTTOM && plate.YMax <= y + HalfHeight - top;
        }

        /// <summary>The plate lies wholly above or below the view.</summary>
        public bool Out(Rect plate, float y) => plate.YMax <= y - HalfHeight || plate.YMin >= y + HalfHeight;

        /// <summary>Nothing of the plate shows: it lies wholly out of the view, behind the menu's bar or behind the quest panel.</summary>
        public bool Hidden(Rect plate, float y)
        {
            float bottom = y - HalfHeight, top = y + HalfHeight;
            if (plate.YMax <= bottom + MENU_BAR || plate.YMin >= top) return true;
            return plate.XMin >= QuestsLeft && plate.XMax <= QuestsRight
                && plate.YMin >= top - QUESTS_BOTTOM && plate.YMax <= top - QUESTS_TOP;
        }

        /// <summary>
        /// The height nearest to from, in whole units of [min, max), that shows first and next clear with no
        /// other plate half covered; else both clear, else first clear with none half covered, else first clear;
        /// null where not even that exists. The bought plates, whose buttons the player works, count as covered
        /// behind the HUD too.
        /// </summary>
        public float? StartHeight(Rect first, Rect? next, IReadOnlyList<Rect> others, IReadOnlyList<Rect> bought, float from, float min, float max)
        {
            float? best = null;
            int bestRank = int.MaxValue;
            for (float y = MathF.Ceiling(min); y < max; y++)
            {
                if (!Clear(first, y)) continue;
                bool both = next is not { } n || Clear(n, y);
                bool whole = true;
                foreach (var o in others)
                    if (!Clear(o, y) && !Hidden(o, y)) { whole = false; break; }
                foreach (var o in bought)
                    if (!Clear(o, y) && !Out(o, y)) { whole = false; break; }
                if (!both && next is { } n2 && !Hidden(n2, y)) whole = false;
                int rank = (both ? 0 : 2) + (whole ? 0 : 1);
                if (rank < bestRank || (rank == bestRank && MathF.Abs(y - from) < MathF.Abs(best!.Value - from)))
                {
                    best = y;
                    bestRank = rank;
                }
            }
            return best;
        }
    }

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
