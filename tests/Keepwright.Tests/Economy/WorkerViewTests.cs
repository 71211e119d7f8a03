/*
 * Checks the figures that stand for workers on the map, built as real scene objects: how a courier
 * turns as it walks, what parts each template carries, how ownership picks the look, and what a
 * tap does. Figure() builds a view, puts it into the scene and may bind a worker from Worker().
 * Tests then call the view and read its looks, angles and animation track. The last two go wider,
 * to the worker slot of a building and to the town placements, which are measured against the
 * packaged balance and the location layouts.
 */
using Keepwright.Tests.State;
using Keepwright.App;
using Keepwright.State;
using System.Numerics;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Animation;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Storage;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Screens;
using Keepwright.State.Balance;
using Direction = Keepwright.Gui.WorkerView.Direction;

namespace Keepwright.Tests.Economy;

/// <summary>The worker screen as a tap on a figure opens it.</summary>
public sealed class RecordingWorkerInfo : WorkerInfoGUI
{
    public readonly List<WorkerModel> Shown = new();

    /// <summary>
    /// Notes the worker and then opens the real screen, so a test sees which worker a tap chose
    /// while the normal opening still runs.
    /// </summary>
    public override BaseGUI Open(WorkerModel worker)
    {
        Shown.Add(worker);
        return base.Open(worker);
    }
}

[Collection(EngineStatics.NAME)]
public sealed class WorkerViewTests : ViewFixture
{
    /// <summary>
    /// The model is optional because the courier's turns depend on its heading and counter alone,
    /// so those tests bind none.
    /// </summary>
    private WorkerView Figure(WorkerTypes type, WorkerModel? model = null)
    {
        var view = WorkerView.Build(type);
        Scene.AddRoot(view.SceneObject);
        if (model != null) view.SetModel(model);
        return view;
    }

    /// <summary>
    /// Ownership is set through the card count: one card owns the worker, none leaves it locked.
    /// </summary>
    private static WorkerModel Worker(WorkerTypes type, bool owned) => new(type, StateFixture.Links) { CurrentCardCount = owned ? 1 : 0 };

    /// <summary>
    /// Left and right also carry a smaller vertical part, so the tests show that the sideways part
    /// decides. The vectors are not of unit length, and callers normalize them.
    /// </summary>
    private static Vector3 Heading(string leg) => leg switch
    {
        "left" => new Vector3(-3f, 1f, 0f),
        "right" => new Vector3(2f, -1f, 0f),
        "up" => new Vector3(0f, 1f, 0f),
        "down" => new Vector3(0f, -1f, 0f),
        _ => new Vector3(0f, 0f, 1f), // off the flat map
    };

    /// <summary>
    /// The direction field works as a counter of legs: None, Down, Right, Up, Left. From None the
    /// front look is shown, turned 180 for left and 0 otherwise. From Down, Right or Up the back
    /// look is shown, with the turns swapped: 0 for left and 180 otherwise. At Left the counter
    /// stops. A null for back means the call must leave the figure untouched.
    /// </summary>
    [Theory]
    [InlineData("left", Direction.None, false, 180f, Direction.Down)]
    [InlineData("right", Direction.None, false, 0f, Direction.Down)]
    [InlineData("up", Direction.None, false, 0f, Direction.Down)]
    [InlineData("left", Direction.Down, true, 0f, Direction.Right)]
    [InlineData("right", Direction.Down, true, 180f, Direction.Right)]
    [InlineData("down", Direction.Down, true, 180f, Direction.Right)]
    [InlineData("left", Direction.Right, true, 0f, Direction.Up)]
    [InlineData("right", Direction.Up, true, 180f, Direction.Left)]
    [InlineData("up", Direction.Up, true, 180f, Direction.Left)]
    // the fifth leg on, and a heading off the map, change nothing
    [InlineData("left", Direction.Left, null, 90f, Direction.Left)]
    [InlineData("right", Direction.Left, null, 90f, Direction.Left)]
    [InlineData("off", Direction.None, null, 90f, Direction.None)]
    [InlineData("off", Direction.Down, null, 90f, Direction.Down)]
    public void A_leg_turns_and_flips_the_courier_by_its_counter(string leg, Direction start, bool? back, float turn, Direction next)
    {
        var view = Figure(WorkerTypes.Courier);
        // a marker state that no row of the table produces
        view._direction = start;
        view.transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        view._unlockedAsset!.SetActive(true);
        view._unlockedAssetBack!.SetActive(true);

        view.UpdateViewDirection(Vector3.Normalize(Heading(leg)));

        // Both looks were switched on above, so (true, true) can only mean that the call did not
        // choose one.
        var shown = (view._unlockedAsset.ActiveSelf, view._unlockedAssetBack.ActiveSelf);
        Assert.Equal(back switch { null => (true, true), true => (false, true), false => (true, false) }, shown);
        Assert.Equal(new Vector3(0f, turn, 0f), view.transform.LocalEulerAngles);
        Assert.Equal(next, view._direction);
    }

    [Fact]
    public void A_walk_of_six_legs_shows_front_then_back_and_keeps_the_fourth_look_after()
    {
        var view = Figure(WorkerTypes.Courier);
        view.SetRotation();
        // The first four legs move the counter from None to Left. The last one is a left turn,
        // which would give 0 if it were still applied, so the final 180 shows that later legs are
        // ignored.
        var legs = new[] { "right", "up", "left", "up", "right", "left" };
        var looks = new List<(bool Back, float Turn)>();
        foreach (var leg in legs)
        {
            view.UpdateViewDirection(Vector3.Normalize(Heading(leg)));
            // The two looks must differ, so the courier is never drawn twice or not at all.
            Assert.NotEqual(view._unlockedAsset!.ActiveSelf, view._unlockedAssetBack!.ActiveSelf);
            looks.Add((view._unlockedAssetBack.ActiveSelf, view.transform.LocalEulerAngles.Y));
        }
        Assert.Equal(new[] { (false, 0f), (true, 180f), (true, 0f), (true, 180f), (true, 180f), (true, 180f) }, looks);

        // Puts the counter and the angle back to the start, which lets a new walk show the front
        // again.
        view.SetRotation();
        Assert.Equal((Direction.None, Vector3.Zero), (view._direction, view.transform.LocalEulerAngles));
    }

    [Fact]
    public void Every_worker_but_None_has_one_figure_template_of_its_type()
    {
        // The registry is filled first because both the listing and the copying below read from
        // it.
        TemplateRegistry.Init(GameTemplates.All);
        var all = TemplateRegistry.LoadAllTemplates<WorkerView>();
        // Compares as a sequence, so a missing type, a second template for one type or a different
        // order fails.
        Assert.Equal(Enum.GetValues<WorkerTypes>().Where(t => t != WorkerTypes.None), all.Select(t => t.Type));
        foreach (var type in all.Select(t => t.Type))
        {
            var copy = TemplateRegistry.CopyTemplate<WorkerView>(t => t.Type == type, null, string.Empty, true)!;
            Assert.Equal(type, copy.Type);
            bool courier = type == WorkerTypes.Courier;
            // Skins are found by name: the worker type for the normal look, and the type with a
            // suffix for the locked one. Renaming a type therefore needs the matching skin as
            // well.
            Assert.Equal(type.ToString(), copy._unlockedAsset!.GetComponent<SkeletonAnimation>()!.Skin!.Name);
            Assert.Same(copy._animation, copy._unlockedAsset.GetComponent<SkeletonAnimation>());
            // The courier has no action animation, which is why a tap on it leaves its idle
            // running.
            Assert.Equal(!courier, copy._animation!.SkeletonData!.HasAnimation(FigureArt.ACTION));
            Assert.True(copy._animation.SkeletonData.HasAnimation(FigureArt.IDLE) && copy._animation.SkeletonData.HasAnimation(FigureArt.RUN));
            // a courier walks: front and back looks, no tap area; any other figure waits locked with its tap area
            Assert.Equal(courier, copy._unlockedAssetBack != null);
            Assert.Equal(courier, copy._lockedAsset == null);
            Assert.Equal(courier, copy._btnWorker == null);
            if (courier)
            {
                Assert.Equal(FigureArt.COURIER_BACK, copy._unlockedAssetBack!.GetComponent<SkeletonAnimation>()!.Skin!.Name);
                Assert.True(copy._unlockedAsset.ActiveSelf);
                continue;
            }
            Assert.Equal(type + FigureArt.LOCKED_SUFFIX, copy._lockedAsset!.GetComponent<SkeletonAnimation>()!.Skin!.Name);
            // A fresh copy starts in the locked look, whatever its later owner has. Unlock or Init
            // sets the look by ownership once a worker is bound.
            Assert.Equal((false, true), (copy._lockedAsset.ActiveSelf, copy._unlockedAsset.ActiveSelf));
            // the tap area covers the figure from its feet to above its head
            var area = copy._btnWorker!.RectTransform!.WorldRect;
            Assert.True(area.Contains(new Vector2(0f, 2f)) && area.Contains(new Vector2(0f, 165f)) && area.Width >= 120f, area.ToString());
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_figure_shows_its_look_by_ownership_and_is_placed_only_when_owned(bool owned, bool placed)
    {
        var view = Figure(WorkerTypes.Peasant, Worker(WorkerTypes.Peasant, owned));
        view.Unlock();
        Assert.Equal((!owned, owned), (view._lockedAsset!.ActiveSelf, view._unlockedAsset!.ActiveSelf));

        // This form of Init places only an owned worker. Otherwise the position, angle, animation,
        // effect and tap listener stay as they were built.
        view.Init(new Vector3(120f, 340f, 0f), 180f);
        Assert.Equal(placed ? new Vector3(120f, 340f, 0f) : Vector3.Zero, view.transform.LocalPosition);
        Assert.Equal(placed ? 180f : 0f, view.transform.LocalEulerAngles.Y);
        Assert.Equal(placed ? FigureArt.IDLE : null, view._animation!.GetCurrent(0)?.Animation);
        Assert.Equal(placed, view._workerVfx[0].GetComponent<ParticleEffect>()!.IsPlaying);
        Assert.Equal(placed, view._btnWorker!.Listener != null);
    }

    [Fact]
    public void A_pre_placed_figure_turns_from_locked_to_owned_when_bound_again()
    {
        var worker = Worker(WorkerTypes.Dragon, owned: false);
        var view = Figure(WorkerTypes.Dragon, worker);
        // Init without a position serves a figure already standing in the scene. Unlike the form
        // with a position, it attaches the tap listener to a locked worker too, so that a tap can
        // answer.
        view.Init();
        Assert.Equal((true, false), (view._lockedAsset!.ActiveSelf, view._unlockedAsset!.ActiveSelf));
        Assert.NotNull(view._btnWorker!.Listener);

        // The view reads ownership from the model at each Init, so changing the card count is not
        // enough: the second call is what swaps the look.
        worker.CurrentCardCount = 1;
        view.Init();
        Assert.Equal((false, true), (view._lockedAsset.ActiveSelf, view._unlockedAsset.ActiveSelf));
        Assert.Equal(FigureArt.IDLE, view._animation!.GetCurrent(0)?.Animation);
    }

    /// <summary>
    /// Sets up the canvas, the recording screen and the game GUI for a tap to work with. It has to
    /// run before the tap, and the returned screen holds the workers that were shown.
    /// </summary>
    private RecordingWorkerInfo WorkerScreen()
    {
        var root = UiBuilder.Canvas("UI", 0, scene: Scene).Object;
        var screen = WindowBuilder<RecordingWorkerInfo>.Create("WorkerInfo", 30, root).Build();
        root.AddComponent<GameGUI>();
        return screen;
    }

    [Theory]
    [InlineData(WorkerTypes.Peasant, true)]
    [InlineData(WorkerTypes.Courier, false)]
    public void A_tap_on_an_owned_figure_opens_its_worker_and_plays_the_action_it_has(WorkerTypes type, bool acts)
    {
        var screen = WorkerScreen();
        var worker = Worker(type, owned: true);
        var view = Figure(type, worker);
        view.Init(Vector3.Zero, 0f);
        // Kept so that the courier case can check by reference that the very same track entry is
        // still playing, not another idle started in its place.
        var idle = view._animation!.GetCurrent(0);

        view.OnPressedWorker();

        Assert.Same(worker, Assert.Single(screen.Shown));
        if (!acts)
        {
            Assert.Same(idle, view._animation.GetCurrent(0));
            return;
        }
        Assert.Equal(FigureArt.ACTION, view._animation.GetCurrent(0)!.Animation);
        // At 0.9 of its length the action still plays. Another 0.2 brings the total to 1.1, past
        // the end, and the looping idle must have taken over.
        EngineAnimation.Update(FigureArt.ACTION_LENGTH * 0.9f);
        Assert.Equal(FigureArt.ACTION, view._animation.GetCurrent(0)!.Animation);
        EngineAnimation.Update(FigureArt.ACTION_LENGTH * 0.2f);
        var after = view._animation.GetCurrent(0)!;
        Assert.Equal((FigureArt.IDLE, true), (after.Animation, after.Loop));
    }

    /// <summary>
    /// The courier has no locked look, so a tap on one not owned stays silent. The Dragon has one
    /// and toasts the text stored under "Dragon_not_found".
    /// </summary>
    [Theory]
    [InlineData(WorkerTypes.Dragon, true)]
    [InlineData(WorkerTypes.Courier, false)]
    public void A_tap_on_a_figure_not_owned_toasts_only_when_it_has_a_locked_look(WorkerTypes type, bool toasts)
    {
        var screen = WorkerScreen();
        var view = Figure(type, Worker(type, owned: false));
        view.OnPressedWorker();

        Assert.Empty(screen.Shown);
        // The toast is read from the info log by its prefix, so unrelated messages do not disturb
        // the comparison.
        var toasts_ = Log.Messages(LogLevel.Info).Where(m => m.StartsWith("Toast: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(toasts ? new[] { "Toast: " + Localization.Localized(type + "_not_found") } : Array.Empty<string>(), toasts_);
    }

    [Fact]
    public void A_building_figure_shows_the_building_own_worker_and_an_empty_slot_without_one()
    {
        var owner = BuildingView.WorkerOf(BuildingTypes.Building1);
        Assert.NotEqual(WorkerTypes.None, owner);
        Assert.False(GameBalance.Workers.AllWorkers.First(r => r.Type == owner).IsModifier);

        var (view, _) = Bound(BuildingTypes.Building1, unlocked: true);
        Assert.Equal(owner, view.WorkerView!.Type);
        Assert.True(view.WorkerView.SceneObject.ActiveSelf && view.WorkerButton!.SceneObject.ActiveSelf);
        // The slot starts locked because no owned worker is bound to it yet. The owned one bound
        // further down switches the look.
        Assert.Equal(owner + FigureArt.LOCKED_SUFFIX, view.WorkerView._lockedAsset!.GetComponent<SkeletonAnimation>()!.Skin!.Name);
        // drawn one above its building
        Assert.Equal(view.BuildingObject!.GetComponent<Engine.Rendering.SpriteRenderer>()!.SortingOrder + 1, view.WorkerView.SortingOrder);

        view.WorkerView.SetModel(Worker(owner, owned: true)).Unlock();
        Assert.True(view.WorkerView._unlockedAsset!.ActiveSelf);

        var (empty, _) = Bound(BuildingTypes.Building1001_1, unlocked: true);
        Assert.Equal(WorkerTypes.None, empty.WorkerView!.Type);
        // A building without a worker still has the slot object. Both the figure and its button
        // must be off, as either one being active fails the check.
        Assert.False(empty.WorkerView.SceneObject.ActiveSelf || empty.WorkerButton!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The comparisons are strict, so areas that merely touch do not overlap: one ending at X 10
    /// and another starting at X 10 are clear of each other.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void The_town_placements_stand_clear_of_every_act_and_belong_to_workers_without_a_building()
    {
        var root = Keepwright.Tests.Core.LocalizationTableTests.Root;
        var packaged = FieldJson.FromJson<GameBalanceContainer>(File.ReadAllText(Path.Combine(root, "assets", "GameBalanceContainer.json")))!;
        // The packaged balance is made current before anything is read, because this test compares
        // placements with the shipped worker rows and not with test data.
        packaged.Balance.SetAsCurrent();
        var workers = GameBalance.Workers;

        var container = WorkerViewContainer.Build(null);
        var placed = container._workersConfigs.Select(c => c.Type).ToList();
        Assert.Equal(placed.Distinct(), placed);
        var homeless = workers.AllWorkers.Where(r => !r.IsModifier && r.BuildingType == BuildingTypes.None && r.Type != WorkerTypes.Courier)
            .Select(r => r.Type);
        // The first argument is the larger set, so this asks that every worker without a building
        // has a placement. The loop below checks the other direction: a placed worker has no
        // building and is no modifier.
        Assert.Subset(placed.ToHashSet(), homeless.ToHashSet());
        foreach (var type in placed)
        {
            Assert.Equal(BuildingTypes.None, workers.GetWorkerBuilding(type));
            Assert.False(workers.GetWorkerModifierFlag(type));
        }
        // Covers both kinds of placement: a few figures stand in the scene from the start, while
        // at least one entry has no figure and leaves it to be made later.
        Assert.InRange(container._workersConfigs.Count(c => c.WorkerView != null), 2, 3);
        Assert.Contains(container._workersConfigs, c => c.WorkerView == null);

        // the event maps hide the town's figures: only the acts' own locations must leave them room
        var eventIds = GameBalance.Global.Events.Select(e => e.EventID).ToHashSet();
        var acts = GameBalance.Buildings.BuildingUnlock.Select(r => r.Act).Distinct().Where(a => !eventIds.Contains(a)).ToList();
        foreach (var config in container._workersConfigs)
        {
            // The tap area is centred on the position across and starts 10 below it: a placement
            // at Y 300 covers from 290 upward. Moving a placement or enlarging the tap size can
            // therefore cause an overlap.
            var area = new Rect(config.Position.X - WorkerView.TAP_WIDTH / 2f, config.Position.Y - 10f, WorkerView.TAP_WIDTH, WorkerView.TAP_HEIGHT);
            Assert.True(LocationLayout.Band.Contains(config.Position), $"{config.Type} off the town strip");
            foreach (var act in acts)
            {
                // An act without a layout has nothing to keep clear and is skipped.
                if (LocationLayout.Of(act) is not { } layout) continue;
                foreach (var clear in LocationLayout.KeepClear(layout))
                    Assert.False(Overlap(area, clear), $"{config.Type} at {config.Position} overlaps {clear} in act {act}");
            }
            if (config.WorkerView is { } figure)
            {
                // A ready figure must repeat its entry's type and position, since the two are held
                // separately and could drift apart.
                Assert.Equal((config.Type, new Vector3(config.Position, 0f)), (figure.Type, figure.transform.LocalPosition));
                Assert.Same(container.SceneObject, figure.SceneObject.Parent);
                Assert.Equal((true, false), (figure._lockedAsset!.ActiveSelf, figure._unlockedAsset!.ActiveSelf));
                Assert.Equal(WorkerViewContainer.TownOrder(config.Position.Y), figure.SortingOrder);
            }
            Assert.Same(config, container.GetWorkingConfig(config.Type));
        }
        // The courier was left out of the homeless workers above: it walks the map and has no
        // fixed spot.
        Assert.Null(container.GetWorkingConfig(WorkerTypes.Courier));
    }
}
