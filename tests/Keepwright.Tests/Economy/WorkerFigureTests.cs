/*
 * Follows worker figures from the real factory into a town scene: where they stand, which look
 * they wear and how couriers walk. The constructor loads the packaged balance, registers a
 * hand-made event location beside the game's templates, builds the town and rebinds the models to
 * factories that look into it. Act then switches the town to an act, while OpenEventMap and Walk
 * drive the couriers. The game state is static, so the same reset runs before and after each test.
 */
using Keepwright.App;
using Keepwright.State;
using System.Numerics;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Economy;
using Keepwright.Engine.Animation;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Storage;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State.Balance;
using Direction = Keepwright.Gui.WorkerView.Direction;
using EngineScene = Keepwright.Engine.Scene.Scene;

namespace Keepwright.Tests.Economy;

/// <summary>
/// Worker figures through the real factory, templates and town roots on the packaged design data; couriers on a
/// test event location whose paths 0 to 4 are laid out by hand.
/// </summary>
[Collection(EngineStatics.NAME)]
public sealed class WorkerFigureTests : WorkerFixture
{
    /// <summary>
    /// Also forms the template name Location100, under which FillMap has to find the hand-made map.
    /// </summary>
    private const int EVENT_ID = 100;
    private readonly EngineScene _scene = new("town");
    private readonly MapViewContainer _map;
    private readonly WorkerViewContainer _root;

    // the event map's paths: courier n starts at (n * 100, 0) and zigzags up the map, right, left, right, left, right
    private static Vector2[] PathOf(int n)
    {
        // Courier 2 starts at (200, 0), passes (500, 0), (400, 200), (600, 300) and (300, 400),
        // and ends at (500, 500).
        var start = new Vector2(n * 100f, 0f);
        return new[] { start, start + new Vector2(300f, 0f), start + new Vector2(200f, 200f), start + new Vector2(400f, 300f),
            start + new Vector2(100f, 400f), start + new Vector2(300f, 500f) };
    }

    private static LocationView EventLocation()
    {
        var root = new SceneObject("Location" + EVENT_ID);
        var location = root.AddComponent<LocationView>();
        location.Id = EVENT_ID;
        // Five paths are laid out while there are six couriers, so index 5 serves as the case
        // without a path.
        for (int n = 0; n < 5; n++)
        {
            var config = new NodesConfig { Id = n };
            var path = new SceneObject("Path" + n, parent: root);
            foreach (var p in PathOf(n))
            {
                var node = new SceneObject("Node", parent: path);
                // The root and path objects stay at the origin, so a node's local position is also
                // the point that the tests expect in world space.
                node.Transform.LocalPosition = new Vector3(p, 0f);
                config.Nodes.Add(node.AddComponent<Node>());
            }
            location.NodesConfigs.Add(config);
        }
        return location;
    }

    public WorkerFigureTests()
    {
        // Must come first: it clears the screen, the scene, the templates and the current balance,
        // which the lines below then set.
        ResetViewStatics();
        Screen.SetSize(540, 1170);
        SceneRegistry.ActiveScene = _scene;
        var packaged = FieldJson.FromJson<GameBalanceContainer>(
            File.ReadAllText(Path.Combine(Keepwright.Tests.Core.LocalizationTableTests.Root, "assets", "GameBalanceContainer.json")))!;
        // Puts the packaged balance in place of the fixture's small one before the town is built,
        // so that figures and placements use its rows.
        packaged.Balance.SetAsCurrent();
        // The hand-made location joins the game's own templates, so ordinary acts can still be
        // filled.
        TemplateRegistry.Init([.. GameTemplates.All, Templates.Register("Location" + EVENT_ID, EventLocation)]);

        var meta = new SceneObject("Meta");
        _scene.AddRoot(meta);
        GameScenes.BuildTown(meta);
        _map = meta.GetComponentInChildren<MapViewContainer>()!;
        _root = meta.GetComponentInChildren<WorkerViewContainer>()!;
        var buildings = meta.GetComponentInChildren<BuildingViewContainer>()!.transform;
        // Swaps in the real view factories. They get the roots through functions, so they look up
        // the map and containers when a view is needed.
        Rebind(talents: TalentModels, tutorial: Tutorial, events: EventsLink,
            views: new BuildingViewFactory(() => buildings, () => _map), workerViews: new WorkerViewFactory(() => _root, () => _map));
    }

    public override void Dispose()
    {
        ResetViewStatics();
        base.Dispose();
    }

    private static void ResetViewStatics()
    {
        Templates.Reset();
        SceneRegistry.Reset();
        TemplateRegistry.Reset();
        GameTemplates.Reset();
        DestroyQueue.Reset();
        EngineAnimation.ResetForTests();
        UiSystem.ResetAll();
        BaseButton.ResetStatics();
        GameGUI.ResetForTests();
        MapViewContainer.ResetReports();
        Screen.Reset();
        Input.Reset();
        // The packaged balance was made current by the constructor, and would otherwise stay in
        // force for later tests.
        GameBalance.ResetCurrent();
    }

    /// <summary>
    /// The order matters: the map first, then the buildings, then the workers, because a worker may
    /// take over the figure inside its building's view. The flush carries out pending destruction,
    /// so replaced figures are gone before a test counts.
    /// </summary>
    private void Act(int act)
    {
        Data.CurrentAct = act;
        _map.FillMap(act);
        Buildings.InitView();
        Workers.InitView();
        DestroyQueue.Flush();
    }

    /// <summary>
    /// Finds the figures created while running: live children of the root that no placement entry
    /// refers to. Entries with a figure of their own are the pre-placed ones.
    /// </summary>
    private List<WorkerView> RunTimeFigures(WorkerTypes type) =>
        _root.SceneObject.Children.Select(c => c.GetComponent<WorkerView>()).Where(v => v is { IsAlive: true } && v.Type == type
            && _root._workersConfigs.All(c => c.WorkerView != v)).Select(v => v!).ToList();

    /// <summary>
    /// A locked figure gives (true, false), an owned one (false, true).
    /// </summary>
    private static (bool Locked, bool Owned) Looks(WorkerView v) => (v._lockedAsset!.ActiveSelf, v._unlockedAsset!.ActiveSelf);

    [Fact]
    public void Town_figures_stand_at_their_placements_pre_placed_spots_and_buildings_and_act_changes_keep_one_each()
    {
        Data.CurrentAct = 1;
        _map.FillMap(1);
        Buildings.Start();
        Workers.Start();
        Act(1);

        var collector = Workers.GetWorkerModel(WorkerTypes.Collector)!;
        var placement = _root.GetWorkingConfig(WorkerTypes.Collector)!;
        // This worker has a placement but no figure waiting there, so nothing is shown until its
        // first card.
        Assert.Null(placement.WorkerView);
        Assert.Null(collector.LiveView);
        // The first card makes the worker owned and creates its figure at the placement, in the
        // unlocked look from the start.
        collector.AddCard(1);
        var made = Assert.IsType<WorkerView>(collector.LiveView);
        Assert.Equal((new Vector3(placement.Position, 0f), placement.Rotation), (made.transform.LocalPosition, made.transform.LocalEulerAngles.Y));
        Assert.Same(_root.SceneObject, made.SceneObject.Parent);
        Assert.Equal((false, true), Looks(made));
        // The drawing order follows from the height of the spot, so figures at different heights
        // overlap correctly.
        Assert.Equal(WorkerViewContainer.TownOrder(placement.Position.Y), made.SortingOrder);

        var dragon = Workers.GetWorkerModel(WorkerTypes.Dragon)!;
        var waiting = _root.GetWorkingConfig(WorkerTypes.Dragon)!.WorkerView!;
        // Here a figure already stands at the placement. The model binds to it, and the card
        // changes its look instead of creating another.
        Assert.Same(waiting, dragon.LiveView);
        Assert.Equal((true, false), Looks(waiting));
        dragon.AddCard(1);
        Assert.Equal((false, true), Looks(waiting));

        // a worker without a placement takes its building's figure in its locked look
        var homeWorker = Workers.All.First(w => !w.IsModifier && w.BuildingType != BuildingTypes.None && Buildings.GetBuildingModel(w.BuildingType) != null);
        var building = (BuildingView)Buildings.GetBuildingModel(homeWorker.BuildingType)!.LiveView!;
        // Checked from both sides, worker to figure and figure to worker, since either link could
        // be missing alone.
        Assert.Same(building.WorkerView, homeWorker.LiveView);
        Assert.Same(homeWorker, building.WorkerView!.Model);
        Assert.Equal((true, false), Looks(building.WorkerView));

        // Remembered to show that act changes keep these very figures instead of building equal
        // ones.
        var prePlaced = _root._workersConfigs.Where(c => c.WorkerView != null).Select(c => c.WorkerView!).ToList();
        Act(2);
        Act(3);
        // Two act changes call InitView again; a figure created anew each time would be counted
        // here as a second or third.
        Assert.Single(RunTimeFigures(WorkerTypes.Collector));
        // The remaining placements without a figure belong to workers that got no card, so none
        // may appear for them.
        Assert.Empty(_root._workersConfigs.Where(c => c.WorkerView == null && c.Type != WorkerTypes.Collector).SelectMany(c => RunTimeFigures(c.Type)));
        Assert.Equal(prePlaced, _root._workersConfigs.Where(c => c.WorkerView != null).Select(c => c.WorkerView!));
        Assert.All(prePlaced, v => Assert.True(v.IsAlive));
        Assert.Equal(6, RunTimeFigures(WorkerTypes.Courier).Count);
    }

    /// <summary>
    /// The workers start first, so their courier figures exist when the map with the paths is
    /// filled.
    /// </summary>
    private void OpenEventMap()
    {
        Workers.Start();
        _map.FillMap(EVENT_ID);
    }

    private WorkerView Courier(int n) => (WorkerView)Workers.Couriers[n].LiveView!;

    /// <summary>
    /// Advances in steps of 0.05 seconds, as a single large step would not resemble the frames of a
    /// game.
    /// </summary>
    private void Walk(float seconds)
    {
        for (float t = 0; t < seconds; t += 0.05f) Workers.Update(0.05f);
    }

    [Fact]
    public void A_courier_walks_its_path_leg_by_leg_and_hides_and_delivers_once_on_arrival()
    {
        OpenEventMap();
        // Before a courier is sent out its figure already exists but stays hidden.
        Assert.All(Workers.Couriers, c => Assert.False(((WorkerView)c.LiveView!).IsActive));
        Assert.All(Workers.Couriers, c => Assert.Equal(WorkerViewContainer.COURIER_ORDER, ((WorkerView)c.LiveView!).SortingOrder));

        // The first argument picks the courier and its path; the second is the building credited
        // on arrival.
        Workers.SpawnCourier(2, BuildingTypes.Building1001_3);
        var courier = Courier(2);
        var path = PathOf(2);
        Assert.True(courier.IsActive);
        // The figure jumps to the start of its path at once, before any update has run.
        Assert.Equal(new Vector3(path[0], 0f), courier.WorldPosition);
        Assert.Equal((true, false, 0f), (courier._unlockedAsset!.ActiveSelf, courier._unlockedAssetBack!.ActiveSelf, courier.transform.LocalEulerAngles.Y));
        Assert.Equal(FigureArt.RUN, courier._animation!.GetCurrent(0)?.Animation);

        // legs: right (front), then left, right, left (back); the fifth keeps the fourth's look
        var seen = new List<(Direction, bool, float)>();
        var last = courier._direction;
        // The limit of 400 steps, 20 seconds of walking, ends the loop if the courier never
        // arrives; the checks below then fail.
        for (int i = 0; i < 400 && Workers.Couriers[2].IsMoving; i++)
        {
            Workers.Update(0.05f);
            // Records a look only when the direction changes, plus the one after the first update,
            // so a leg of many steps gives one entry.
            if (courier._direction == last && seen.Count > 0) continue;
            last = courier._direction;
            seen.Add((courier._direction, courier._unlockedAssetBack.ActiveSelf, courier.transform.LocalEulerAngles.Y));
        }
        // Five legs give four entries. Leg one runs level to the right and shows the front; the
        // next three climb and show the back, turned by 180 degrees only when heading right. Leg
        // five also heads right, but adds no entry.
        Assert.Equal(new[] { (Direction.Down, false, 0f), (Direction.Right, true, 0f), (Direction.Up, true, 180f), (Direction.Left, true, 0f) }, seen);
        Assert.False(Workers.Couriers[2].IsMoving);
        Assert.False(courier.IsActive);
        // A list with one element also proves that arrival was not credited twice.
        Assert.Equal(new[] { BuildingTypes.Building1001_3 }, EventsLink.Credited);
        // The courier may stop short of the last node by up to one step, so the tolerance is its
        // speed times 0.05, plus one unit.
        Assert.True(Vector3.Distance(courier.WorldPosition, new Vector3(path[^1], 0f)) < Workers.Couriers[2].Movement.Speed * 0.05f + 1f);
    }

    [Fact]
    public void Leaving_the_map_mid_walk_delivers_at_once_and_coming_back_shows_only_walkers()
    {
        OpenEventMap();
        Workers.SpawnCourier(0, BuildingTypes.Building1001_1);
        Workers.SpawnCourier(4, BuildingTypes.Building1001_5);
        Walk(0.2f);
        Assert.True(Courier(0).IsActive && Courier(4).IsActive);

        // The two couriers are still on their way after a fifth of a second. Leaving credits both
        // buildings at once, in courier order, so no delivery is lost with the map.
        Workers.DeactivateCouriers();
        Assert.Equal(new[] { BuildingTypes.Building1001_1, BuildingTypes.Building1001_5 }, EventsLink.Credited);
        Assert.All(Workers.Couriers, c => Assert.False(((WorkerView)c.LiveView!).IsActive));

        // The walks ended with the delivery, so coming back must not bring the figures into view
        // again.
        Workers.ActivateCouriers();
        Assert.All(Workers.Couriers, c => Assert.False(((WorkerView)c.LiveView!).IsActive));

        Workers.SpawnCourier(1, BuildingTypes.Building1001_2);
        // Hides a figure whose courier is still moving. ActivateCouriers must show it again and
        // leave the five idle ones hidden, so it goes by the movement and not by the last
        // visibility.
        Courier(1).SetActive(false);
        Workers.ActivateCouriers();
        Assert.Equal(new[] { false, true, false, false, false, false }, Workers.Couriers.Select(c => ((WorkerView)c.LiveView!).IsActive));
    }

    [Fact]
    public void The_factory_copies_a_path_once_per_location_and_answers_null_without_one()
    {
        var factory = (WorkerViewFactory)Links.WorkerViews;
        // No map has been filled yet, so there is no location to take a path from.
        Assert.Null(factory.GetMapNodes(0));
        _map.FillMap(EVENT_ID);
        var nodes = factory.GetMapNodes(3)!;
        Assert.Equal(PathOf(3).Select(p => new Vector3(p, 0f)), nodes);
        // The second request returns the same array, so callers share it and must not change its
        // points.
        Assert.Same(nodes, factory.GetMapNodes(3));
        Assert.Null(factory.GetMapNodes(5));
        // Filling the same id builds a new location. The copied path must be dropped with the old
        // one, so it cannot be kept by id alone.
        _map.FillMap(EVENT_ID);
        Assert.NotSame(nodes, factory.GetMapNodes(3));
        Assert.True(factory.CourierSpeed > 0f);
        Assert.Null(factory.CreateWorkerView(WorkerTypes.None));
    }
}
