/*
 * Drives a HUD counter, a toast stack and a bubble burst through 72 fixed frames in a real window,
 * then judges them from two saved screenshots and the rectangles of the live objects. The test
 * registers a scene builder, loads the scene and fetches the built windows back through GameGUI.
 * Its local Frames function sets the pace, and At, Near and Inked turn the shots into colour
 * checks. Engine state is static, so ResetStatics runs before the window opens and again after the
 * backend is disposed.
 */
using Keepwright.App;
using Keepwright.Screens;
using System.Globalization;
using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;
using StbImageSharp;
using EngineColor = Keepwright.Engine.Color;

namespace Keepwright.WindowTests;

public sealed class WidgetsHud : MetaHUD
{
    public WidgetsHud()
    {
        _addToOpenedStack = false;
        _metaHUDWindow = false;
    }
}

/// <summary>
/// The town UI root in a real window with a wallet: a Soft counter counting up, three stacked toasts and a
/// burst of Soft bubbles flying to the counter, read back from two screenshots.
/// </summary>
[Collection(WindowCollection.NAME)]
public class HudWidgetsWindowTests
{
    private static readonly EngineColor CLEAR = new(0.45f, 0.62f, 0.40f);
    private static readonly EngineColor COIN = new(1f, 0.80f, 0.05f);
    private const int W = 540, H = 1170;
    private const float FRAME = 1f / 60f;

    private static void ResetStatics()
    {
        WindowStatics.ResetAll();
    }

    /// <summary>
    /// World y grows upward while image rows run from the top, so y = 0 reads row 1169. Clamping
    /// makes a point outside the window read the nearest edge pixel.
    /// </summary>
    private static (byte R, byte G, byte B) At(ImageResult shot, float x, float y) =>
        GameProcess.Pixel(shot, Math.Clamp((int)x, 0, W - 1), Math.Clamp(H - 1 - (int)y, 0, H - 1));

    /// <summary>
    /// Each channel must differ by strictly less than the tolerance: at 24, a difference of 23
    /// passes and 24 fails.
    /// </summary>
    private static bool Near((byte R, byte G, byte B) px, EngineColor c, int tolerance = 24) =>
        Math.Abs(px.R - c.R8) < tolerance && Math.Abs(px.G - c.G8) < tolerance && Math.Abs(px.B - c.B8) < tolerance;

    /// <summary>
    /// Counts near-white pixels, those with all three channels above 200, which leaves out both the
    /// green backdrop and the coin colour. The upper bounds are exclusive.
    /// </summary>
    private static int Inked(ImageResult shot, Rect r)
    {
        int n = 0;
        for (int y = (int)r.YMin; y < (int)r.YMax; y++)
            for (int x = (int)r.XMin; x < (int)r.XMax; x++)
                if (At(shot, x, y) is var p && p.R > 200 && p.G > 200 && p.B > 200) n++;
        return n;
    }

    [Fact]
    public void ACounterCountsToastsStackAndABurstFliesToTheCounter()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        string early = Path.Combine(dir, "widgets-0.5s.png"), late = Path.Combine(dir, "widgets-1.2s.png");
        ResetStatics();
        var backend = new RaylibBackend();
        MetaHUDCurrency counter = null!;
        MessageContainer toasts = null!;
        ResourceBubblesContainer bubbles = null!;
        string earlyText, lateText;
        Rect label, start = default, end = default;
        try
        {
            backend.OpenWindow(W, H, "hud widgets");
            var host = GameBoot.StartEngine(backend);
            host.ClearColor = CLEAR;
            SpriteAtlas.Shared.Define("test/Coin", 64, 64, img => img.FillRect(new Rect(0, 0, 64, 64), COIN));
            GameResources.SetInstance(new GameResources { IconsData = { new("Soft", "test/Coin"), new("IconSoft", "test/Coin") } });
            var game = ModelManager.Add(new GameModel(), false)!;
            ModelManager.Add(new GameData(), false);
            TemplateRegistry.Init(Keepwright.App.GameTemplates.All);

            // The builder is only registered here; LoadAdditive and ProcessPending below bring the
            // scene up before GameGUI.Get looks for its windows.
            SceneRegistry.Register(GameGUI.META_SCENE, scene =>
            {
                var root = UiBuilder.Canvas("UI", 0, scene: scene).Object;
                Pool.Init(root.Transform);
                var hud = WindowBuilder<WidgetsHud>.Create("Hud", 20, root).Build();
                var c = HudWidgets.Counter(hud.SceneObject, CurrencyTypes.Soft, out _, width: 900f, height: 140f);
                c.RectTransform!.AnchorMin = c.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
                c.RectTransform.AnchoredPosition = new Vector2(0f, -200f);
                // Entered by hand so that the HUD's RedrawCurrency can reach the counter and the
                // test can fetch it as the first entry.
                hud._currencies.Add(c);
                MessageContainer.Build(root);
                ResourceBubblesContainer.Build(root);
                root.AddComponent<GameGUI>();
            });
            SceneRegistry.LoadAdditive(GameGUI.META_SCENE);
            SceneRegistry.ProcessPending();
            GameGUI.Init();
            var hudGui = GameGUI.Get<WidgetsHud>()!;
            hudGui.Open();
            counter = hudGui._currencies[0];
            toasts = GameGUI.Get<MessageContainer>()!;
            bubbles = GameGUI.Get<ResourceBubblesContainer>()!;
            bubbles.SetTarget(BubbleTypes.Soft, counter.RectTransform);

            // Steps the manual tween channel and the engine by the same fixed 1/60 s, so the
            // timing does not depend on the machine's speed: 30 frames make 0.5 s.
            void Frames(int n)
            {
                for (int i = 0; i < n; i++)
                {
                    TweenChannel.Manual.Update(FRAME, FRAME);
                    host.RunFrame(FRAME);
                }
            }

            // The redraw is given the currency type but no amount, so the wallet must hold 12500
            // first.
            game.GetCurrencyObj(CurrencyTypes.Soft).CurrentValue = 12500;
            hudGui.RedrawCurrency(CurrencyTypes.Soft, true);
            toasts.Show("First toast");
            toasts.Show("Second toast");
            toasts.Show("Third toast");
            Frames(30);
            earlyText = counter.StrValue;
            Assert.True(backend.SaveScreenshot(early));
            var tap = new Vector2(W * 0.3f, H * 0.15f);
            bubbles.Show(BubbleTypes.Soft, 10f, tap);
            Assert.Equal(10, bubbles.Bubbles.Count);
            // 42 more frames reach frame 72, or 1.2 s; the bubbles, shown at 0.5 s, have then been
            // flying for 0.7 s.
            Frames(42);
            lateText = counter.StrValue;
            label = counter._valueLabel!.RectTransform.WorldRect;
            start = new Rect(tap.X - 30, tap.Y - 30, 60, 60);
            end = counter.RectTransform!.WorldRect;
            Assert.True(backend.SaveScreenshot(late));
            var pills = toasts.Messages.Select(m => m.RectTransform!.WorldRect).ToList();

            var shotEarly = GameProcess.LoadPng(early);
            var shotLate = GameProcess.LoadPng(late);

            // the count: strictly between at 0.5 s, the wallet's text at 1.2 s
            float shown = float.Parse(earlyText, CultureInfo.CurrentCulture);
            // The early text has to parse as a plain number, and the inclusive bounds reject both
            // a count that has not started and one already at 12500.
            Assert.InRange(shown, 1f, 12499f);
            Assert.Equal(TimeAndValuesDrawer.GetRoundedValueStr(12500.0), lateText);
            Assert.True(Inked(shotEarly, label) > 100, "the counter's number is drawn at 0.5 s");
            Assert.True(Inked(shotLate, label) > 100, "the counter's number is drawn at 1.2 s");

            // three pills at 200, 100 and 0 above the area's base, their colour the dark pill over the backdrop
            Assert.Equal(3, pills.Count);
            // Blending the pill colour over the backdrop by its alpha gives the colour the screen
            // should show.
            var pill = EngineColor.Lerp(CLEAR, MessageUI.PILL_COLOR, MessageUI.BACK_ALPHA);
            for (int i = 0; i < 3; i++)
            {
                var r = pills[i];
                // r.Height / HEIGHT converts layout units to window pixels, so toast 0 is expected
                // 200 units above the last one, toast 1 at 100 and toast 2 at none, compared to
                // one decimal place.
                Assert.Equal(pills[2].Center.Y + (2 - i) * 100f * r.Height / MessageUI.HEIGHT, r.Center.Y, 1);
                var px = At(shotLate, r.XMin + r.Width * 0.08f, r.Center.Y);
                Assert.True(Near(px, pill), $"toast {i}: expected the pill {pill.R8},{pill.G8},{pill.B8}, got {px.R},{px.G},{px.B}");
                Assert.True(Near(At(shotLate, r.Center.X, r.YMax + 2), CLEAR), $"toast {i}: the backdrop between the pills");
            }

            // bubbles in flight: the coin colour strictly between the burst's start and the counter
            int coins = 0;
            // Ten pixels are cut from each end so that neither the start box nor the counter
            // itself adds coins: with the tap at 175.5 the box ends at 205.5 and the scan starts
            // at y = 215.
            for (int y = (int)start.YMax + 10; y < (int)end.YMin - 10; y++)
                for (int x = 0; x < W; x++)
                    if (Near(At(shotLate, x, y), COIN, 30)) coins++;
            Assert.True(coins > 50, $"only {coins} coin pixels between the start and the counter");
        }
        finally
        {
            backend.Dispose();
            ResetStatics();
        }
    }
}
