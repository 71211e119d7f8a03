using Keepwright.Authoring;
using Keepwright.App;
using System.Numerics;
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
using EngineColor = Keepwright.Engine.Color;

namespace Keepwright.WindowTests;

/// <summary>
/// The town of acts 1, 2 and 3 on the packaged data in a real window: built buildings, one under construction,
/// one waiting with its bag, a ruin and the cart, shot at the start height and at the act's top and probed at
/// rectangles computed from the views; then a tap on a ruin's nameplate builds it.
/// </summary>
[Collection(WindowCollection.NAME)]
public class TownViewsWindowTests
{
    private const int W = 540, H = 1170;
    /// <summary>
    /// A fixed step makes game time depend on the frame count alone: 30 frames are half a second
    /// however fast the machine draws.
    /// </summary>
    private const float FRAME = 1f / 60f;

    private static void ResetStatics()
    {
        WindowStatics.ResetAll();
    }

    /// <summary>
    /// Takes window coordinates with y up and flips them, as the image's row 0 is the top: y 0
    /// reads row 1169. Points outside the window are clamped, so they read the nearest edge pixel
    /// instead of failing.
    /// </summary>
    private static (byte R, byte G, byte B) At(ImageResult shot, float x, float y) =>
        GameProcess.Pixel(shot, Math.Clamp((int)x, 0, W - 1), Math.Clamp(H - 1 - (int)y, 0, H - 1));

    /// <summary>
    /// The tolerance is exclusive and applies to each channel by itself: with 40, a channel may be
    /// off by 39 at most.
    /// </summary>
    private static bool Near((byte R, byte G, byte B) px, EngineColor c, int tolerance = 40) =>
        Math.Abs(px.R - c.R8) < tolerance && Math.Abs(px.G - c.G8) < tolerance && Math.Abs(px.B - c.B8) < tolerance;

    // the share of the screen rectangle whose pixels are near the colour
    private static float Share(ImageResult shot, Rect r, EngineColor c)
    {
        // Bounds are truncated to whole pixels, so 10.8 to 12.2 covers columns 10 and 11. An empty
        // rectangle gives 0, which fails the callers' minimum shares instead of dividing by zero.
        int n = 0, all = 0;
        for (int y = (int)r.YMin; y < (int)r.YMax; y++)
            for (int x = (int)r.XMin; x < (int)r.XMax; x++)
            {
                all++;
                if (Near(At(shot, x, y), c)) n++;
            }
        return all == 0 ? 0 : (float)n / all;
    }

    /// <summary>
    /// Counts nearly pure magenta pixels over the whole window; the callers demand exactly 0, so a
    /// single one fails the test.
    /// </summary>
    private static int Magenta(ImageResult shot)
    {
        int n = 0;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                if (At(shot, x, y) is var p && p.R > 235 && p.G < 30 && p.B > 235) n++;
        return n;
    }

    /// <summary>
    /// Two opposite corners are enough while the camera is not rotated. Min and Max put them back
    /// in order should the projection swap an axis.
    /// </summary>
    private static Rect ScreenRect(Camera2D camera, Rect world)
    {
        var a = camera.WorldToScreen(world.Min);
        var b = camera.WorldToScreen(world.Max);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>
    /// Cuts the share k off each side to keep probes away from borders: a width of 100 at X 20 with
    /// k 0.3 becomes 40 at X 50. k must stay below 0.5, or nothing is left to measure.
    /// </summary>
    private static Rect Inner(Rect r, float k) => new(r.X + r.Width * k, r.Y + r.Height * k, r.Width * (1 - 2 * k), r.Height * (1 - 2 * k));

    [Fact]
    public void EachActShowsItsBuildingsBubblesAndBarsAndATappedRuinIsBuilt()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        ResetStatics();
        var backend = new RaylibBackend();
        try
        {
            backend.OpenWindow(W, H, "town views");
            var host = GameBoot.StartEngine(backend);
            // Checked here so that a loading failure shows its own message, not a null error where
            // the building rows are read later.
            Assert.True(GameBalanceContainer.Init(), GameBalanceContainer.LoadError);
            GameResources.Init();
            GameArt.Prepare();
            var data = ModelManager.Add(new GameData(), false)!;
            // Soft must be added first, because the tap at the end fills the wallet through
            // Currencies[0]. Both start at 0 so that no building is affordable in the act shots.
            data.Currencies.Add(new Currency(CurrencyTypes.Soft, 0));
            data.Currencies.Add(new Currency(CurrencyTypes.Potion, 0));
            ModelManager.Add(new BoostContainer(), false);

            Camera2D camera = null!;
            SceneObject root = null!;
            // The builder assigns root and camera, which stay null until the load below has been
            // processed; nothing may use them earlier.
            SceneRegistry.Register(GameScenesManager.META_SCENE, scene =>
            {
                root = new SceneObject("Meta");
                scene.AddRoot(root);
                GameScenes.BuildTown(root);
                var cam = new SceneObject("Camera", parent: root);
                cam.Transform.LocalPosition = new Vector3(0f, LocationLayout.VIEW_HALF_HEIGHT, -10f);
                camera = cam.AddComponent<Camera2D>();
                // Keeps the visible width that a 1242 by 2688 screen would have. The cast matters:
                // 540 / 1170 in whole numbers is 0.
                camera.OrthographicSize = LocationLayout.VIEW_HALF_HEIGHT * (1242f / 2688f) / ((float)W / H);
            });
            SceneRegistry.LoadAdditive(GameScenesManager.META_SCENE);
            SceneRegistry.ProcessPending();
            TemplateRegistry.Init(Keepwright.App.GameTemplates.All);
            var map = root.GetComponentInChildren<MapViewContainer>()!;
            var buildingsRoot = root.GetComponentInChildren<BuildingViewContainer>()!.transform;
            // the wallet pays the ruin; every other call of the game model answers its default
            var game = StandIn.Make<IGameModelLink>((name, args) => name == nameof(IGameModelLink.TryPay)
                ? data.Currencies.First(c => c.Type == (CurrencyTypes)args[0]!).TryPay((double)args[1]!) : StandIn.Default);
            var links = StandIn.Economy(game, views: new BuildingViewFactory(() => buildingsRoot, () => map));

            var act = new List<BuildingModel>();
            void Frames(int n)
            {
                for (int i = 0; i < n; i++)
                {
                    // The models are ticked here, before the frame that draws them, so the
                    // screenshot shows their latest state.
                    foreach (var b in act) b.Update(FRAME);
                    host.RunFrame(FRAME);
                }
            }

            foreach (int id in new[] { 1, 2, 3 })
            {
                // The old views go while the list still holds their models; clearing it first
                // would leave them on the map of the next act.
                foreach (var b in act) b.DestroyView();
                act.Clear();
                data.CurrentAct = id;
                map.FillMap(id);
                // The cart is left out here and added last, so act[0] is a normal building and
                // act[^1] is the cart in act 3.
                var rows = GameBalance.Buildings!.BuildingUnlock.Where(r => r.Act == id && r.Type != BuildingTypes.GypsyCart).ToList();
                for (int i = 0; i < rows.Count; i++)
                {
                    var b = new BuildingModel(rows[i].Type, links) { IsNew = false };
                    b.Bind(links);
                    // the first waits with its bag; a second is under construction; act 3 keeps its building a ruin
                    if (id != 3) { b.IsUnlock = true; b.Dwellers = 5; }
                    b.InitViewModel();
                    if (id != 3 && i == 0)
                    {
                        b.State = BuildingState.Production;
                        b.IncomeTotalValue = 420;
                        // At 0.6 of the cycle the fill reaches past the left half of the bar,
                        // which is the part probed below.
                        b._productionTimer = 0.6f * b.IncomeCd;
                        b.LiveView!.ActivateBubble(true);
                    }
                    else if (id != 3) b.SetState(BuildingState.UnderConstruction);
                    act.Add(b);
                }
                if (id >= LocationLayout.CART_ACT)
                {
                    var cart = new BuildingModel(BuildingTypes.GypsyCart, links);
                    cart.Bind(links);
                    cart.SetViewModel();
                    cart.State = BuildingState.Production;
                    act.Add(cart);
                }
                Frames(40);

                // The previous act left the camera near its top, so it returns to the start
                // height, and two frames draw the move before the shot.
                camera.Transform.LocalPosition = new Vector3(0f, LocationLayout.VIEW_HALF_HEIGHT, -10f);
                Frames(2);
                string start = Path.Combine(dir, $"act{id}-start.png");
                Assert.True(backend.SaveScreenshot(start));
                var shot = GameProcess.LoadPng(start);
                Assert.Equal(0, Magenta(shot));

                var first = (BuildingView)act[0].LiveView!;
                var plate = ScreenRect(camera, first.GetDwellerButton()!.SceneObject.GetComponent<Image>()!.RectTransform.WorldRect);
                // nothing is affordable with an empty wallet: the plate shows its switched-off look
                Assert.True(Share(shot, Inner(plate, 0.3f), ArtPalette.Stone.Base) > 0.3f, $"act {id}: nameplate at {plate}");
                if (id != 3)
                {
                    var bag = ScreenRect(camera, first.GetProductionButton()!.RectTransform!.WorldRect);
                    Assert.True(Share(shot, Inner(bag, 0.25f), ArtPalette.Paper.Base) > 0.3f, $"act {id}: bag at {bag}");
                    var fill = first.ProductionBar!.RectTransform.WorldRect;
                    // Only the left half is taken, and Inner then trims 0.2 from each end: on a
                    // bar 100 wide the probe runs from 10 to 40, well inside a fill of 60.
                    var filled = ScreenRect(camera, new Rect(fill.X, fill.Y, fill.Width * 0.5f, fill.Height));
                    Assert.True(Share(shot, Inner(filled, 0.2f), TownLayout.PRODUCTION_COLOR) > 0.4f, $"act {id}: production fill at {filled}");
                }
                else
                {
                    Assert.Contains("ruined", first.BuildingObject!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
                    var cart = (BuildingView)act[^1].LiveView!;
                    Assert.True(cart.IsAlive && cart.ProductionBubbleObject!.ActiveSelf);
                }

                float top = GameSettings.Meta?.GetMaxCamPosition(id).Y ?? LocationLayout.CameraBound(id);
                camera.Transform.LocalPosition = new Vector3(0f, top - 1f, -10f);
                Frames(2);
                string high = Path.Combine(dir, $"act{id}-top.png");
                Assert.True(backend.SaveScreenshot(high));
                Assert.Equal(0, Magenta(GameProcess.LoadPng(high)));
            }

            // act 3's ruin: a tap on its nameplate pays, the construction shows, and it is built within 5 s
            var ruin = act[0];
            var view = (BuildingView)ruin.LiveView!;
            data.Currencies[0].SetValue(1e6);
            view.SetNameplateInteractable(true);
            camera.Transform.LocalPosition = new Vector3(0f, LocationLayout.VIEW_HALF_HEIGHT, -10f);
            Frames(2);
            var at = camera.WorldToScreen(view.GetDwellerButton()!.transform.Position);
            // Press and release at one point make the tap. No frame runs between them and the
            // checks, so the unlock and the new state must come from the click itself.
            UiEventSystem.Process(new InputFrame { PointerPosition = at, PrimaryPressed = true, PrimaryHeld = true });
            UiEventSystem.Process(new InputFrame { PointerPosition = at, PrimaryReleased = true });
            Assert.True(ruin.IsUnlock);
            Assert.Equal(BuildingState.UnderConstruction, ruin.State);
            var dust = view.Vfx.First(v => v.Type == VfxTypes.UnderConstruction).GetComponent<ParticleEffect>()!;
            Frames(30);
            Assert.True(dust.IsPlaying && dust.ParticleCount > 0);
            string building = Path.Combine(dir, "act3-construction.png");
            Assert.True(backend.SaveScreenshot(building));
            // With the 30 frames before, 5.5 seconds have passed since the tap, enough for a
            // construction of 5.
            Frames(300);
            Assert.Equal(BuildingState.Production, ruin.State);
            Assert.DoesNotContain("ruined", view.BuildingObject!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
            string built = Path.Combine(dir, "act3-built.png");
            Assert.True(backend.SaveScreenshot(built));
        }
        finally
        {
            backend.CloseWindow();
            ResetStatics();
        }
    }
}
