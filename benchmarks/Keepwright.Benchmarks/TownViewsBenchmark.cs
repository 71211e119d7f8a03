/*
 * Measures two parts of a steady town frame on a headless backend: updating eleven building views
 * and drawing the world. Setup clears the shared registries, makes a scene with a camera active,
 * installs a balance and game data, and then builds the models and views on top of them. The view
 * list and the backend are filled once there and reused by both benchmarks, so neither can run
 * before it. Setup ends with one call of each, which keeps first-time work out of the figures.
 */
using Keepwright.Authoring;
using Keepwright.Gui;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.State;
using Keepwright.State.Balance;
using EngineScene = Keepwright.Engine.Scene.Scene;

namespace Keepwright.Benchmarks;

/// <summary>The redraw of ten building views and the cart, and the town's draw list: a steady frame allocates nothing.</summary>
[MemoryDiagnoser]
public class TownViewsBenchmark
{
    private readonly List<BuildingView> _views = new();
    private readonly HeadlessBackend _backend = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        // These registries are static, so without the resets whatever an earlier setup in the same
        // process registered would still be there.
        ModelManager.Reset();
        LogOnce.Reset();
        SceneRegistry.Reset();
        _backend.OpenWindow(540, 1170, "town");
        // Repeats the size given to the window; the two calls take it separately, so change both
        // together.
        Screen.SetSize(540, 1170);
        var scene = new EngineScene("town");
        SceneRegistry.ActiveScene = scene;
        var root = new SceneObject("Meta");
        scene.AddRoot(root);
        var camera = new SceneObject("Camera", parent: root);
        camera.Transform.LocalPosition = new Vector3(0f, 1344f, -10f);
        camera.AddComponent<Camera2D>();

        Balance().SetAsCurrent();
        var data = ModelManager.Add(new GameData(), false)!;
        data.Currencies.Add(new Currency(CurrencyTypes.Soft, 1e6));
        var links = StandIn.Economy(StandIn.Make<IGameModelLink>((_, _) => StandIn.Default));
        // Casts 1 to 10 straight to building types, the same range that Balance() fills with rows,
        // so keep both loops in step. Odd indices stand at x = -250 and even ones at 250, each 300
        // units above the last: i = 3 goes to (-250, 900), i = 10 to (250, 3000).
        for (int i = 1; i <= 10; i++)
        {
            var type = (BuildingTypes)i;
            var model = new BuildingModel(type, links) { IsUnlock = true, Dwellers = 12, State = BuildingState.Production, IncomeTotalValue = 1234 };
            model.Bind(links);
            var view = BuildingView.Build(type);
            view.SceneObject.SetParent(root, false);
            model.View = view;
            float y = 300f * i;
            view.SetModel(model).Init(new Vector4(i % 2 == 0 ? 250f : -250f, y, 0f, 0f), new Vector4(-190f, 0f, 0f, 0f),
                new Vector2(0f, -85f), new Vector2(180f, 330f), new Vector2(0f, 300f));
            _views.Add(view);
        }
        var location = new SceneObject("Location", parent: root);
        var cart = BuildingView.BuildCart(location, new Vector2(340f, 480f));
        var cartModel = new BuildingModel(BuildingTypes.GypsyCart, links) { IsUnlock = true, State = BuildingState.Production };
        cartModel.Bind(links);
        cart.SetModel(cartModel);
        cart.ActivateProductionBubble();
        _views.Add(cart);
        // the first frame writes every label once and sorts the world
        RedrawViews();
        DrawList();
    }

    private static GameBalance Balance()
    {
        // Prices and incomes grow with the index: type 4 gets Price 200, PriceUpgrade 40,
        // IncomeValue 8 and IncomeCD 7. The cart lies outside the loop and needs its own row.
        var b = new BuildingBalance();
        for (int i = 1; i <= 10; i++)
            b.Values.Add(new BuildingBalanceValues
            {
                Type = (BuildingTypes)i, CurrencyIncome = CurrencyTypes.Soft, CurrencyPrice = CurrencyTypes.Soft,
                Price = 50 * i, PriceUpgrade = 10 * i, IncomeValue = 2 * i, IncomeCD = 3 + i, IncomeBoost = 1.5f,
            });
        b.Values.Add(new BuildingBalanceValues { Type = BuildingTypes.GypsyCart, CurrencyIncome = CurrencyTypes.Potion, CurrencyPrice = CurrencyTypes.Soft, IncomeValue = 5, IncomeCD = 30 });
        // The cap is half the milestone by integer division, so 25 gives 12 and 200 gives 100.
        foreach (int m in new[] { 10, 25, 50, 100, 200 })
            b.BuildingMilestonesValues.Add(new BuildingMilestonesValues { Milestone = m, DwellerIncreaseCap = m / 2, MilestoneIncomeK = 2, IncomeKPreview = 2, MilestonePriceK = 2 });
        return new GameBalance(new GlobalBalance(), b, new QuestBalance(), new WorkerBalance(), new TutorialBalance(), new ItemBalance(), new BattleBalance());
    }

    [Benchmark(Description = "UpdateMe of ten views and the cart")]
    public void RedrawViews()
    {
        // The delta is fixed at a sixtieth of a second, whatever a call really takes, and the
        // views carry their state from one call to the next.
        foreach (var v in _views) v.UpdateMe(1f / 60f);
    }

    [Benchmark(Description = "draw list of the town")]
    public void DrawList() => WorldRenderer.Draw(_backend);
}
