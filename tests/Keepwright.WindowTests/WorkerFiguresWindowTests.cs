/*
 * Builds the town scene by hand around real balance data, drives the building and worker models
 * frame by frame, and checks the figures by sampling screenshots. The one test first walks through
 * acts 1 to 3, refilling the map and views for each, then clears the town views and fills an event
 * map made by EventLocation. FigureRect turns a worker's world position into a screen rectangle,
 * and Probe measures how much of it is dark or differs from the ground. Models must be added,
 * bound to their links and started in that order before any frame runs, and the static registries
 * are reset on both sides of the test.
 */
using Keepwright.Authoring;
using Keepwright.App;
using System.Numerics;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Animation;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;
using Keepwright.State.Balance;
using StbImageSharp;

namespace Keepwright.WindowTests;

/// <summary>
/// Worker figures in a real window on the packaged data: acts 1 to 3 with owned figures idling at their
/// buildings and placements and locked figures, softly tinted, waiting in town; then an event map with the five event
/// building views and two couriers mid-walk, one seen from the front and one from the back.
/// </summary>
[Collection(WindowCollection.NAME)]
public class WorkerFiguresWindowTests
{
    private const int W = 540, H = 1170;
    private const float FRAME = 1f / 60f;
    private const int EVENT_ID = 100;

    private sealed class ShownEventBuilding : EventBuildingModel;

    private static void ResetStatics()
    {
        WindowStatics.ResetAll();
    }

    /// <summary>
    /// Takes screen coordinates with y counted from the bottom and flips them to image rows. Points
    /// outside the window are clamped to its edge, so y = -5 reads the bottom row, 1169, instead of
    /// failing.
    /// </summary>
    private static (byte R, byte G, byte B) At(ImageResult shot, float x, float y) =>
        GameProcess.Pixel(shot, Math.Clamp((int)x, 0, W - 1), Math.Clamp(H - 1 - (int)y, 0, H - 1));

    // the figure's body and head in screen pixels: the middle of the rig, clear of its shadow
    private static Rect FigureRect(Camera2D camera, WorkerView v)
    {
        // The box is 60 world units wide and 110 high, starting 40 above the figure's position.
        // Min and Max keep the rectangle ordered whichever way the camera maps the two corners.
        var p = v.transform.Position;
        var a = camera.WorldToScreen(new Vector2(p.X - 30f, p.Y + 40f));
        var b = camera.WorldToScreen(new Vector2(p.X + 30f, p.Y + 150f));
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>
    /// Returns the shares of the rectangle that are nearly black and that stand out from the
    /// ground. A pixel counts once: dark is tested first, and only the rest are compared by the
    /// summed difference of the three channels. Differences of 20, 30 and 20 add up to 70 and still
    /// pass as ground, while 40, 30 and 30 make 100 and count as coloured. A rectangle without
    /// pixels gives (0, 0) rather than a division by zero.
    /// </summary>
    private static (float Dark, float Coloured) Probe(ImageResult shot, Rect r, Color ground)
    {
        int dark = 0, coloured = 0, all = 0;
        for (int y = (int)r.YMin; y < (int)r.YMax; y++)
            for (int x = (int)r.XMin; x < (int)r.XMax; x++)
            {
                var (R, G, B) = At(shot, x, y);
                all++;
                if (R < 60 && G < 60 && B < 60) dark++;
                else if (Math.Abs(R - ground.R8) + Math.Abs(G - ground.G8) + Math.Abs(B - ground.B8) > 90) coloured++;
            }
        return all == 0 ? (0, 0) : ((float)dark / all, (float)coloured / all);
    }

    /// <summary>
    /// Builds the event map's location in code, as the factory of a registered template. The two
    /// paths have Ids 0 and 1, and each climbs in a zigzag, so every leg turns to the other side.
    /// Path 0 has its nodes at heights 700, 850, 1200 and 1600, and path 1 runs the same course 700
    /// higher.
    /// </summary>
    private static LocationView EventLocation()
    {
        var root = new SceneObject("Location" + EVENT_ID);
        var location = root.AddComponent<LocationView>();
        location.Id = EVENT_ID;
        location.GroundColor = ArtPalette.ForLocation(1).Ground.Base;
        for (int n = 0; n < 2; n++)
        {
            var config = new NodesConfig { Id = n };
            var path = new SceneObject("Path" + n, parent: root);
            float y = 700f + n * 700f;
            foreach (var p in new[] { new Vector2(-420f, y), new Vector2(380f, y + 150f), new Vector2(-380f, y + 500f), new Vector2(300f, y + 900f) })
            {
                var node = new SceneObject("Node", parent: path);
                node.Transform.LocalPosition = new Vector3(p, 0f);
                config.Nodes.Add(node.AddComponent<Node>());
            }
            location.NodesConfigs.Add(config);
        }
        return location;
    }

    [Fact]
    public void OwnedFiguresIdleLockedOnesWaitAndCouriersWalkBesideTheEventBuildings()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        ResetStatics();
        var backend = new RaylibBackend();
        try
        {
            backend.OpenWindow(W, H, "worker figures");
            var host = GameBoot.StartEngine(backend);
            Assert.True(GameBalanceContainer.Init(), GameBalanceContainer.LoadError);
            GameResources.Init();
            GameArt.Prepare();
            var data = ModelManager.Add(new GameData(), false)!;
            data.Currencies.Add(new Currency(CurrencyTypes.Soft, 0));
            ModelManager.Add(new BoostContainer(), false);
            var buildings = ModelManager.Add(new BuildingContainer(), false)!;
            var workers = ModelManager.Add(new WorkerContainer(), false)!;

            // Both are filled by the scene callback below, so nothing may use them until
            // ProcessPending has returned.
            Camera2D camera = null!;
            SceneObject root = null!;
            SceneRegistry.Register(GameScenesManager.META_SCENE, scene =>
            {
                root = new SceneObject("Meta");
                scene.AddRoot(root);
                GameScenes.BuildTown(root);
                var cam = new SceneObject("Camera", parent: root);
                cam.Transform.LocalPosition = new Vector3(0f, LocationLayout.VIEW_HALF_HEIGHT, -10f);
                camera = cam.AddComponent<Camera2D>();
                // Half the visible width is this size times the window's aspect, so dividing by W
                // / H keeps the width that a 1242 by 2688 screen would show. For 540 by 1170 the
                // factor is about 1.001; a wider window would see less height, not more width.
                camera.OrthographicSize = LocationLayout.VIEW_HALF_HEIGHT * (1242f / 2688f) / ((float)W / H);
            });
            SceneRegistry.LoadAdditive(GameScenesManager.META_SCENE);
            SceneRegistry.ProcessPending();
            // The event location is registered along with the game's own templates because
            // FillMap(EVENT_ID) needs it later.
            TemplateRegistry.Init([.. GameTemplates.All, Templates.Register("Location" + EVENT_ID, EventLocation)]);
            var map = root.GetComponentInChildren<MapViewContainer>()!;
            var container = root.GetComponentInChildren<WorkerViewContainer>()!;
            var buildingsRoot = root.GetComponentInChildren<BuildingViewContainer>()!.transform;
            var links = StandIn.Economy(StandIn.Make<IGameModelLink>((_, _) => StandIn.Default),
                views: new BuildingViewFactory(() => buildingsRoot, () => map),
                workerViews: new WorkerViewFactory(() => container, () => map));
            buildings.Bind(links);
            workers.Bind(links);

            // The models are updated before the host's frame, so the picture drawn shows the state
            // of the same step.
            void Frames(int n)
            {
                for (int i = 0; i < n; i++)
                {
                    buildings.Update(FRAME);
                    workers.Update(FRAME);
                    host.RunFrame(FRAME);
                }
            }

            data.CurrentAct = 1;
            map.FillMap(1);
            buildings.Start();
            foreach (var b in buildings.All) { b.IsUnlock = true; b.Dwellers = 5; b.IsNew = false; }
            workers.Start();
            // every worker owned but the dragon, which waits pre-placed as a silhouette
            foreach (var w in workers.All)
                if (w.Type != WorkerTypes.Dragon) w.CurrentCardCount = 1;

            foreach (int act in new[] { 1, 2, 3 })
            {
                data.CurrentAct = act;
                map.FillMap(act);
                buildings.InitView();
                // the act change left ruins; a figure stands only at a bought building
                foreach (var b in buildings.Unlocked) { b.IsUnlock = true; b.Dwellers = 5; }
                workers.InitView();
                Frames(30);
                string png = Path.Combine(dir, $"figures-act{act}.png");
                Assert.True(backend.SaveScreenshot(png));
                var shot = GameProcess.LoadPng(png);
                var ground = map.CurrentLocation!.GroundColor;

                var owned = workers.All.Where(w => w.IsUnlock && w.LiveView is WorkerView { IsActive: true }).Select(w => (WorkerView)w.LiveView!).ToList();
                // Both kinds of place must occur: figures standing directly under the town's
                // container and figures parented elsewhere, at a building.
                Assert.Contains(owned, v => v.SceneObject.Parent == container.SceneObject);
                Assert.Contains(owned, v => v.SceneObject.Parent != container.SceneObject);
                int probed = 0;
                foreach (var v in owned)
                {
                    Assert.True(v.SceneObject.ActiveInHierarchy && v._unlockedAsset!.ActiveSelf, $"act {act}: {v.Type}");
                    Assert.Equal(FigureArt.IDLE, v._animation!.GetCurrent(0)?.Animation);
                    // a figure above or below the window has no pixels to probe
                    var body = FigureRect(camera, v);
                    // The whole body has to fit between the bottom and top edges; otherwise At
                    // would clamp rows and count edge pixels over and over.
                    if (body.YMin < 0 || body.YMax > H) continue;
                    var (dark, coloured) = Probe(shot, body, ground);
                    Assert.True(coloured > 0.12f && dark < 0.2f, $"act {act}: {v.Type} owned shows {coloured:0.00} colour, {dark:0.00} dark");
                    probed++;
                }
                // Without this lower bound, an act whose figures all fall outside the window would
                // pass with nothing probed.
                Assert.True(probed >= 3, $"act {act}: only {probed} owned figures in the window");
                var locked = container.GetWorkingConfig(WorkerTypes.Dragon)!.WorkerView!;
                Assert.True(locked._lockedAsset!.ActiveSelf);
                var silhouette = Probe(shot, FigureRect(camera, locked), ground);
                // a worker still to be hired: a soft tinted figure, not a black shape
                Assert.True(silhouette.Coloured > 0.08f && silhouette.Dark < 0.2f, $"act {act}: the locked figure shows {silhouette.Coloured:0.00} colour, {silhouette.Dark:0.00} dark");
            }

            // the event map: the five buildings up the map, two couriers sent and caught mid-walk
            workers.DestroyView();
            foreach (var b in buildings.Unlocked) b.DestroyView();
            // the event map shows no town: its waiting figures go with the town's views
            foreach (var c in container._workersConfigs) c.WorkerView?.SetActive(false);
            map.FillMap(EVENT_ID);
            // One place for each entry of EventTypes, climbing the map and alternating left and
            // right. The loop indexes this array by type, so another event type needs another spot
            // here.
            var spots = new[] { new Vector2(-230f, 420f), new Vector2(250f, 860f), new Vector2(-240f, 1350f), new Vector2(250f, 1800f), new Vector2(-200f, 2250f) };
            var views = new List<BuildingEventView>();
            for (int i = 0; i < BuildingEventView.EventTypes.Length; i++)
            {
                var type = BuildingEventView.EventTypes[i];
                // The values grow with i so that the buildings differ: the third one, i = 2, has
                // level 3, outcome 3, upgrade price 150 and a timer at 6 of 10.
                var model = new ShownEventBuilding { Type = type, Level = 1 + i, Income = 2, Outcome = 1 + i, Upgrade = 50 * (i + 1), Cd = 10, ProductionTimer = 4 + i };
                // The first building keeps its default income currency. The others take
                // consecutive enum values, Building1001_1 for i = 1 and the next value for i = 2,
                // which relies on those members being numbered without gaps.
                if (i > 0) model.CurrencyIncome = (CurrencyTypes)((int)CurrencyTypes.Building1001_1 + i - 1);
                var view = TemplateRegistry.CopyTemplate<BuildingEventView>(t => t.Type == type, buildingsRoot, string.Empty, true)!;
                // Even entries stand on the left and get an offset of +200, odd ones stand on the
                // right and get -200, so both offsets point towards the middle of the map.
                view.SetModel(model).Init(new Vector4(spots[i], 0f, 0f), new Vector4(i % 2 == 0 ? 200f : -200f, 0f, 0f, i % 2 == 0 ? 180f : 0f),
                    new Vector2(0f, -90f), new Vector2(0f, 330f));
                view.SetNameplateInteractable(i % 2 == 0);
                views.Add(view);
            }
            workers.SpawnCourier(0, BuildingTypes.Building1001_1);
            // Courier 0 gets a head start of 40 frames, so it can be on its second leg while
            // courier 1 is still on its first.
            Frames(40);
            workers.SpawnCourier(1, BuildingTypes.Building1001_2);
            // Steps one frame at a time until courier 0 changes to Direction.Right. The limit of
            // 600 frames, ten seconds of game time, keeps a courier that never turns from hanging
            // the test; the checks on the front and back assets then decide.
            for (int i = 0; i < 600 && ((WorkerView)workers.Couriers[0].LiveView!)._direction != WorkerView.Direction.Right; i++) Frames(1);
            // Twenty more frames take the couriers past the moment of the turn before the shot.
            Frames(20);
            string eventPng = Path.Combine(dir, "figures-event.png");
            Assert.True(backend.SaveScreenshot(eventPng));
            var eventShot = GameProcess.LoadPng(eventPng);
            var back = (WorkerView)workers.Couriers[0].LiveView!;
            var front = (WorkerView)workers.Couriers[1].LiveView!;
            Assert.True(back.IsActive && back._unlockedAssetBack!.ActiveSelf, "courier 0 walks its second leg from the back");
            Assert.True(front.IsActive && front._unlockedAsset!.ActiveSelf, "courier 1 walks its first leg from the front");
            var evGround = map.CurrentLocation!.GroundColor;
            // The threshold is higher than the 0.12 asked of idle figures, and it is measured
            // against the event map's own ground colour.
            foreach (var c in new[] { back, front })
                Assert.True(Probe(eventShot, FigureRect(camera, c), evGround).Coloured > 0.2f, $"courier at {c.WorldPosition}");
            Assert.All(views, v => Assert.True(v.IsAlive && v._outcomeResourceValue!.Text.Length > 0));
        }
        finally
        {
            backend.CloseWindow();
            ResetStatics();
        }
    }
}
