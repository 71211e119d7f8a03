/*
 * Drives two stacked windows through the game's real GUI and raylib backend, then judges the
 * result by pixels. BuildScene supplies the canvas, both windows and the GameGUI component; the
 * test opens both windows, runs frames, taps beside the panel and runs frames again. A screenshot
 * goes to disk after each stage, and the colour checks read those files only once the backend is
 * disposed. Because the GUI, scene and template registries are static, ResetStatics has to run
 * before the window opens and again in the finally block.
 */
using System.Numerics;
using Keepwright.App;
using Keepwright.Core;
using Keepwright.Engine;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using StbImageSharp;
using EngineColor = Keepwright.Engine.Color;

namespace Keepwright.WindowTests;

public sealed class FirstWindow : ScreenSpaceGUI { }
public sealed class SecondWindow : ScreenSpaceGUI { }

/// <summary>Two queued windows in a real window: the first slides in over a backdrop, a tap beside it lets the second in.</summary>
[Collection(WindowCollection.NAME)]
public class WindowQueueWindowTests
{
    /// <summary>
    /// The four colours must stay further apart than the tolerance in Is. CLEAR and BACKDROP are
    /// close in red, about 26 against 38, and it is blue, about 31 against 153, that tells them
    /// apart.
    /// </summary>
    private static readonly EngineColor CLEAR = new(0.1f, 0.1f, 0.12f);
    private static readonly EngineColor BACKDROP = new(0.15f, 0.2f, 0.6f);
    private static readonly EngineColor FIRST = new(0.9f, 0.2f, 0.15f);
    private static readonly EngineColor SECOND = new(0.15f, 0.8f, 0.25f);
    private const int W = 540, H = 1170;

    private static void ResetStatics()
    {
        WindowStatics.ResetAll();
    }

    private static void BuildScene(Keepwright.Engine.Scene.Scene scene)
    {
        var root = UiBuilder.Canvas("UI", 0, scene: scene).Object;
        // Only this window gets a backdrop, so the pixel beside the panel shows which window is
        // up. The anchors span x 108 to 432 and y 351 to 819 of the 540 by 1170 window: the centre
        // falls on the panel and (20, 20) falls outside it.
        WindowBuilder<FirstWindow>.Create("First", 10, root)
            .Backdrop(BACKDROP).Slide(Directions.Left).CloseButton()
            .PlacePanel(p => p.Anchors(new(0.2f, 0.3f), new(0.8f, 0.7f)).Size(0, 0).Image(FIRST))
            .Build();
        WindowBuilder<SecondWindow>.Create("Second", 10, root)
            .Flags(aboveWindowOpened: false)
            .PlacePanel(p => p.Anchors(new(0.2f, 0.3f), new(0.8f, 0.7f)).Size(0, 0).Image(SECOND))
            .Build();
        root.AddComponent<GameGUI>();
    }

    /// <summary>
    /// Takes y counted from the bottom, like the tap position, and flips it to an image row: y = 20
    /// reads row 1149.
    /// </summary>
    private static (byte R, byte G, byte B) At(ImageResult shot, int x, int y) => GameProcess.Pixel(shot, x, H - 1 - y);

    private static void Is(ImageResult shot, string what, int x, int y, EngineColor c)
    {
        var px = At(shot, x, y);
        Assert.True(Math.Abs(px.R - c.R8) < 24 && Math.Abs(px.G - c.G8) < 24 && Math.Abs(px.B - c.B8) < 24,
            $"{what} at ({x}, {y}): expected {c.R8},{c.G8},{c.B8}, got {px.R},{px.G},{px.B}");
    }

    [Fact]
    public void ATapOnTheBackdropClosesTheFirstWindowAndTheWaitingOneOpens()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        string firstPng = Path.Combine(dir, "first.png"), secondPng = Path.Combine(dir, "second.png");
        var backend = new RaylibBackend();
        ResetStatics();
        try
        {
            backend.OpenWindow(W, H, "window queue test");
            var host = GameBoot.StartEngine(backend);
            host.ClearColor = CLEAR;
            SceneRegistry.Register(GameGUI.MAIN_SCENE, BuildScene);
            SceneRegistry.LoadAdditive(GameGUI.MAIN_SCENE);
            // BuildScene must have run before Init and Get, or there would be no windows to find.
            host.RunFrame(1f / 60f);
            GameGUI.Init();

            var first = GameGUI.Get<FirstWindow>()!;
            var second = GameGUI.Get<SecondWindow>()!;
            first.Open();
            second.Open();
            Assert.True(second.IsClosed, "the second window waits behind the first");
            // Forty frames of 1/60 s give the slide about 0.67 s to finish, so the panel is at
            // rest when the shot is taken.
            for (int i = 0; i < 40; i++) host.RunFrame(1f / 60f);
            Assert.True(backend.SaveScreenshot(firstPng));

            // a tap beside the panel, on the backdrop: press and release at one point
            var tap = new Vector2(20f, 20f);
            UiEventSystem.Process(new InputFrame { PointerPosition = tap, PrimaryPressed = true, PrimaryHeld = true });
            UiEventSystem.Process(new InputFrame { PointerPosition = tap, PrimaryReleased = true });
            Assert.True(first.IsClosed);
            for (int i = 0; i < 40; i++) host.RunFrame(1f / 60f);
            Assert.True(second.IsOpened);
            Assert.True(backend.SaveScreenshot(secondPng));
        }
        finally
        {
            backend.Dispose();
            ResetStatics();
        }

        var shot1 = GameProcess.LoadPng(firstPng);
        Is(shot1, "the first window's panel in place", W / 2, H / 2, FIRST);
        Is(shot1, "the backdrop beside it", 20, 20, BACKDROP);
        var shot2 = GameProcess.LoadPng(secondPng);
        Is(shot2, "the second window's panel", W / 2, H / 2, SECOND);
        Is(shot2, "no backdrop once the first has closed", 20, 20, CLEAR);
    }
}
