/*
 * Builds the boss screen's widgets directly in a window opened by the test, without playing the
 * game up to them. The engine, balance, resources and art are brought up first, then a scene
 * builder registered under the meta scene's name places two reward rows, two worker cards and five
 * figures. Frames are stepped by hand and two screenshots taken, half an idle apart. The checks
 * read each widget's world rectangle and measure the pixels there: how much is drawn over the
 * backdrop, how bright it is, and how much changes between two places or two moments.
 */
using System.Numerics;
using Keepwright.App;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Screens;
using Keepwright.State;
using Keepwright.State.Balance;
using StbImageSharp;
using EngineColor = Keepwright.Engine.Color;

namespace Keepwright.WindowTests;

/// <summary>
/// The boss screen's pieces in a real window on the packaged art: a reward row of a currency, a worker card and
/// a building card, not won and won; a worker card opened and closed; the King, the Buffoon and the bosses of
/// the three acts idling.
/// </summary>
[Collection(WindowCollection.NAME)]
public class BossRewardWidgetsWindowTests
{
    /// <summary>
    /// Drawn counts pixels by their distance from this backdrop, so widget art close to this colour
    /// would count as not drawn.
    /// </summary>
    private static readonly EngineColor CLEAR = new(0.30f, 0.46f, 0.62f);
    private const int W = 540, H = 1170;
    private const float FRAME = 1f / 60f;

    /// <summary>
    /// World rectangles measure y upwards, image rows run downwards, hence the flip. Points outside
    /// the window read the nearest edge pixel.
    /// </summary>
    private static (byte R, byte G, byte B) At(ImageResult shot, float x, float y) =>
        GameProcess.Pixel(shot, Math.Clamp((int)x, 0, W - 1), Math.Clamp(H - 1 - (int)y, 0, H - 1));

    private static int Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    // the share of the rectangle's inner part drawn over: away from the backdrop by a clear step
    private static float Drawn(ImageResult shot, Rect r)
    {
        var clear = ((byte)CLEAR.R8, (byte)CLEAR.G8, (byte)CLEAR.B8);
        int drawn = 0, all = 0;
        // Leaves out a fifth at each side, so that empty corners weigh less: a 100 x 50 rectangle
        // is probed over 60 x 30 pixels.
        for (int y = (int)(r.YMin + r.Height * 0.2f); y < (int)(r.YMax - r.Height * 0.2f); y++)
            for (int x = (int)(r.XMin + r.Width * 0.2f); x < (int)(r.XMax - r.Width * 0.2f); x++)
            {
                all++;
                if (Distance(At(shot, x, y), clear) > 60) drawn++;
            }
        return all == 0 ? 0f : (float)drawn / all;
    }

    /// <summary>
    /// Mean of R + G + B over the whole rectangle, from 0 for black to 765 for white; an empty
    /// rectangle gives 0.
    /// </summary>
    private static float Brightness(ImageResult shot, Rect r)
    {
        double sum = 0;
        int n = 0;
        for (int y = (int)r.YMin; y < (int)r.YMax; y++)
            for (int x = (int)r.XMin; x < (int)r.XMax; x++, n++)
                if (At(shot, x, y) is var p) sum += p.R + p.G + p.B;
        return n == 0 ? 0f : (float)(sum / n);
    }

    // the share of pixels of one rectangle that differ between two shots or two places
    private static float Changed(ImageResult a, Rect ra, ImageResult b, Rect rb)
    {
        // The size is taken from ra, and rb gives only the corner to start from. The same
        // rectangle with two shots measures movement; one shot with two rectangles compares two
        // widgets.
        int changed = 0, all = 0;
        for (int y = 0; y < (int)ra.Height; y++)
            for (int x = 0; x < (int)ra.Width; x++, all++)
                if (Distance(At(a, ra.XMin + x, ra.YMin + y), At(b, rb.XMin + x, rb.YMin + y)) > 60) changed++;
        return all == 0 ? 0f : (float)changed / all;
    }

    private static Rect FigureBounds(RestartNPC npc)
    {
        // Bounds follow the skeleton's present pose, so they fit only a shot taken at the same
        // moment.
        var (min, max) = npc.Skeleton!.WorldBounds()!.Value;
        return Rect.FromMinMax(min, max);
    }

    /// <summary>
    /// Builds new cells at each call, because the two rows cannot share them. Show is given a
    /// currency, a worker and a building every time, and the reward type decides which of them the
    /// cell displays.
    /// </summary>
    private static List<RestartRewardUI> Cells(SceneObject parent)
    {
        var cells = new List<RestartRewardUI>();
        foreach (var (type, value) in new[] { (RestartRewardType.Currency, 1500f), (RestartRewardType.WorkerCard, 3f), (RestartRewardType.BuildingCard, 2f) })
        {
            var cell = RestartRewardUI.Build(parent);
            cell.Show(type, value, CurrencyTypes.Hard, WorkerTypes.Gipsy, BuildingTypes.Building3);
            cells.Add(cell);
        }
        return cells;
    }

    /// <summary>
    /// The active container tells which kind of cell it is; with neither the currency nor the
    /// worker container active, it is a building.
    /// </summary>
    private static Image Icon(RestartRewardUI cell) =>
        cell._currencyContainer!.ActiveSelf ? cell._currencyImage! : cell._workerContainer!.ActiveSelf ? cell._workerImage! : cell._buildingImage!;

    [Fact]
    public void RowsCardsAndTheBossScreenFiguresAreDrawnWhereTheyStand()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        string first = Path.Combine(dir, "boss-widgets-0.png"), second = Path.Combine(dir, "boss-widgets-1.png");
        // The game keeps its state in statics, so it is cleared before the run and again at the
        // end, keeping this test and its neighbours apart.
        WindowStatics.ResetAll();
        var backend = new RaylibBackend();
        try
        {
            backend.OpenWindow(W, H, "boss reward widgets");
            var host = GameBoot.StartEngine(backend);
            host.ClearColor = CLEAR;
            Assert.True(GameBalanceContainer.Init(), GameBalanceContainer.LoadError);
            GameResources.Init();
            GameArt.Prepare();
            var data = ModelManager.Add(new GameData(), false)!;
            data.Currencies.Add(new Currency(CurrencyTypes.Potion, 0));

            // Filled in by the scene builder below, which has to run before the first frame is
            // stepped.
            RestartRowReward notWon = null!, won = null!;
            WorkerCardGUI opened = null!, closed = null!;
            var figures = new List<RestartNPC>();
            SceneRegistry.Register(GameGUI.META_SCENE, scene =>
            {
                var root = UiBuilder.Canvas("UI", 0, scene: scene).Object;
                notWon = RestartRowReward.Build(root);
                // Positions are in canvas units, not window pixels: from 1100 down to -1250 they
                // span 2350, about twice the window's height. The probes therefore use WorldRect.
                notWon.RectTransform!.AnchoredPosition = new Vector2(0f, 1100f);
                won = RestartRowReward.Build(root);
                won.RectTransform!.AnchoredPosition = new Vector2(0f, 820f);
                notWon.Redraw(Cells(root), GameResourcesTools.GetIconSprite("IconSkull"));
                won.Redraw(Cells(root), GameResourcesTools.GetIconSprite("IconSkull"));
                // The only call that sets the two rows apart. Their cells hold the same rewards,
                // so a difference in brightness comes from the row's state.
                won.ActivateRow(GameResourcesTools.GetIconSprite("IconSkullDefeated"));

                opened = WorkerCardGUI.Build(root);
                opened.RectTransform!.AnchoredPosition = new Vector2(-220f, 330f);
                opened.Show(new WorkerModel { Type = WorkerTypes.Gipsy, CurrentCardCount = 1 }, false);
                closed = WorkerCardGUI.Build(root);
                closed.RectTransform!.AnchoredPosition = new Vector2(220f, 330f);
                closed.Show(new WorkerModel { Type = WorkerTypes.Baker }, false);

                // The order matters to the checks below: 0 is the King, 1 the Buffoon, 2 to 4 the
                // bosses of acts 1 to 3.
                foreach (var (type, act, x, y) in new[] { (RestartNPCTypes.King, 1, -300f, -1250f), (RestartNPCTypes.Buffoon, 1, 0f, -1250f),
                             (RestartNPCTypes.Monster, 1, -400f, -500f), (RestartNPCTypes.Monster, 2, 0f, -500f), (RestartNPCTypes.Monster, 3, 400f, -500f) })
                {
                    var npc = RestartNPC.Build(root, type, act);
                    npc.RectTransform!.AnchoredPosition = new Vector2(x, y);
                    figures.Add(npc);
                }
            });
            SceneRegistry.LoadAdditive(GameGUI.META_SCENE);
            // The builder must have run by the end of this call, since everything after it uses
            // the widgets.
            SceneRegistry.ProcessPending();

            void Frames(int n)
            {
                for (int i = 0; i < n; i++)
                {
                    // Tweens on the manual channel advance only when told to, so they are stepped
                    // along with each frame. The fixed step makes ten frames a sixth of a second.
                    TweenChannel.Manual.Update(FRAME, FRAME);
                    host.RunFrame(FRAME);
                }
            }

            Frames(10);
            Assert.True(backend.SaveScreenshot(first));
            // Measured before any further frame, while the pose is still the one in the first
            // shot.
            var bounds = figures.Select(FigureBounds).ToList();
            // half an idle later the figures have moved
            Frames((int)(FigureArt.IDLE_LENGTH / 2 / FRAME));
            // Half a period shows the figures in another pose; after a whole one the looping idle
            // would be back where it began and look still.
            Assert.True(backend.SaveScreenshot(second));
            var shot = GameProcess.LoadPng(first);
            var later = GameProcess.LoadPng(second);

            // every cell's icon is drawn in both rows, and the won row is not under the dark overlay
            for (int i = 0; i < 3; i++)
            {
                var dim = Icon(notWon.Rewards[i]).RectTransform.WorldRect;
                var lit = Icon(won.Rewards[i]).RectTransform.WorldRect;
                Assert.True(Drawn(shot, dim) > 0.3f, $"cell {i} of the row not won: {Drawn(shot, dim):0.00} drawn");
                Assert.True(Drawn(shot, lit) > 0.3f, $"cell {i} of the won row: {Drawn(shot, lit):0.00} drawn");
                // The won cell must be at least 30 percent brighter: a dim mean of 200 asks for
                // more than 260.
                Assert.True(Brightness(shot, lit) > Brightness(shot, dim) * 1.3f, $"cell {i}: the won row is not brighter than the row not won");
            }
            Assert.True(Drawn(shot, won._skullImage!.RectTransform.WorldRect) > 0.3f, "the won row's skull");

            // both card faces drawn, and the opened one shows its worker where the closed one shows its back
            var openedFace = opened.RectTransform!.WorldRect;
            var closedFace = closed.RectTransform!.WorldRect;
            Assert.True(Drawn(shot, openedFace) > 0.5f, "the opened card's face");
            Assert.True(Drawn(shot, closedFace) > 0.5f, "the closed card's face");
            var avatar = opened._avatar!.RectTransform.WorldRect;
            // The avatar's place carried over to the closed card, at the same offset from the
            // card's corner: a face at x 40 with its avatar at 60 and a closed face at 300 give
            // 320.
            var sameOnClosed = new Rect(avatar.XMin - openedFace.XMin + closedFace.XMin, avatar.YMin - openedFace.YMin + closedFace.YMin, avatar.Width, avatar.Height);
            Assert.True(Changed(shot, avatar, shot, sameOnClosed) > 0.3f, "the opened card's avatar looks like the closed card's back");

            // the figures: idling, drawn inside their bounds, standing apart, and moving
            for (int i = 0; i < figures.Count; i++)
            {
                var npc = figures[i];
                Assert.Equal(FigureArt.IDLE, npc.Skeleton!.GetCurrent(0)!.Animation);
                Assert.True(bounds[i].Width > 60f && bounds[i].Height > 100f, $"{npc.SceneObject.Name} stands {bounds[i].Width:0} x {bounds[i].Height:0} px");
                Assert.InRange(bounds[i].XMin, 0f, W);
                Assert.InRange(bounds[i].YMin, 0f, H);
                Assert.True(Drawn(shot, bounds[i]) > 0.3f, $"{npc.SceneObject.Name}: {Drawn(shot, bounds[i]):0.00} of its bounds drawn");
                // An idle moves little, so the threshold is low: in bounds of 100 x 200 pixels,
                // more than 40 must change.
                Assert.True(Changed(shot, bounds[i], later, bounds[i]) > 0.002f, $"{npc.SceneObject.Name} does not move while idling");
            }
            // The two may overlap by just under 20 pixels: a King ending at x 200 needs the
            // Buffoon to begin beyond 180.
            Assert.True(bounds[1].XMin > bounds[0].XMax - 20f, "the Buffoon stands beside the King");
            // a boss stands taller than the King
            Assert.True(bounds[2].Height > bounds[0].Height, "the boss of act 1 is not larger than the King");
            // Compares the bosses pairwise, 2 with 3, 2 with 4 and 3 with 4: each act has a skin
            // of its own.
            for (int i = 2; i < figures.Count; i++)
                for (int j = i + 1; j < figures.Count; j++)
                    Assert.NotEqual(figures[i].Skeleton!.Skin!.Name, figures[j].Skeleton!.Skin!.Name);
        }
        finally
        {
            // Runs after a failed check too, so the window is closed and the statics are cleared
            // for the next test.
            backend.Dispose();
            WindowStatics.ResetAll();
        }
    }
}
