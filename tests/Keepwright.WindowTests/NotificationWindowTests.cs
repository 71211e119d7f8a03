/*
 * Drives one real window through four screens in a fixed order and checks what was drawn. Inside
 * the try block the test builds a small town scene, steps the game by hand, saves a screenshot of
 * each screen and notes the world rectangles of the parts it will measure. After the window is
 * gone it loads the pictures and compares colours at points taken from those rectangles. The plain
 * town picture is the baseline for the card and the focus frame, so each screen has to be closed
 * before the next one opens. Engine and game state is static and is reset before and after the
 * run.
 */
using Keepwright.App;
using Keepwright.State;
using System.Numerics;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Storage;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State.Balance;
using StbImageSharp;
using EngineColor = Keepwright.Engine.Color;

namespace Keepwright.WindowTests;

/// <summary>The loading screen mid-emulation, a new-building card over the town, the focus frame on a building and the rate screen, in a real window.</summary>
[Collection(WindowCollection.NAME)]
public class NotificationWindowTests
{
    /// <summary>
    /// World rectangles are used directly as pixel positions, so the window and its screenshots
    /// must have exactly this size; H also turns the upward y of the scene into image rows.
    /// </summary>
    private const int W = 540, H = 1170;
    private static readonly EngineColor SKY = new(0.45f, 0.68f, 0.90f);

    private static void ResetStatics()
    {
        WindowStatics.ResetAll();
    }

    /// <summary>
    /// Filled by BuildMeta when the scene loads, so it may only be read after LoadAdditive.
    /// </summary>
    private static RectTransform? _buildingRect;
    private static Rect _building;

    /// <summary>
    /// Registered as the builder of the meta scene. It holds only what the four screens need: a
    /// flat sky and ground, one building and the windows. GameGUI is added after the windows are in
    /// place.
    /// </summary>
    private static void BuildMeta(Keepwright.Engine.Scene.Scene scene)
    {
        var root = UiBuilder.Canvas("UI", 0, scene: scene).Object;
        UiBuilder.Node("Town", root).Stretch().Image(SKY, configure: i => i.RaycastTarget = false);
        UiBuilder.Node("Ground", root).Anchors(new(0f, 0f), new(1f, 0.35f)).Offsets(default, default).Image(new EngineColor(0.40f, 0.66f, 0.32f));
        // The pivot is at the bottom centre and the anchor at 35% of the height, so the building
        // stands on the top edge of the ground.
        _buildingRect = UiBuilder.Node("Building", root).Anchor(0.5f, 0.35f).Pivot(0.5f, 0f).Size(560f, 560f)
            .Image(EngineColor.White, configure: i => { i.Sprite = GameResourcesTools.GetBuildingSprite(BuildingTypes.Building1); i.PreserveAspect = true; }).Rect;
        LoadingGUI.Build(root);
        NotificationUI.Build(root);
        TargetFrame.Build(root);
        RateGameUI.Build(root);
        root.AddComponent<GameGUI>();
    }

    /// <summary>
    /// Each step moves the manual tweens and the GUI by 1/30 s but the engine frame by 1/60 s.
    /// Count GUI time as n / 30: 30 steps are one second of loading or of a window's animation.
    /// </summary>
    private static void Frames(EngineHost host, int n)
    {
        for (int i = 0; i < n; i++)
        {
            TweenChannel.Manual.Update(1f / 30f, 1f / 30f);
            GameGUI.UpdateMe(1f / 30f);
            host.RunFrame(1f / 60f);
        }
    }

    /// <summary>
    /// Takes a point with y up, while image rows run down: y 0 reads row 1169 and y 1169 reads row
    /// 0. A y of 1170 would fall outside the picture.
    /// </summary>
    private static (byte R, byte G, byte B) At(ImageResult shot, Vector2 p) => GameProcess.Pixel(shot, (int)p.X, H - 1 - (int)p.Y);

    /// <summary>
    /// Counts the pixels whose three channel differences add up to more than 60, so 25 + 25 + 10
    /// does not count. The rectangle is clipped to the window, and one wholly outside gives 0.
    /// </summary>
    private static int Differing(ImageResult a, ImageResult b, Rect r)
    {
        int n = 0;
        for (int y = Math.Max(0, (int)r.YMin); y < Math.Min(H, (int)r.YMax); y++)
        for (int x = Math.Max(0, (int)r.XMin); x < Math.Min(W, (int)r.XMax); x++)
        {
            var p = GameProcess.Pixel(a, x, H - 1 - y);
            var q = GameProcess.Pixel(b, x, H - 1 - y);
            if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) n++;
        }
        return n;
    }

    private static bool Light((byte R, byte G, byte B) p) => p.R > 200 && p.G > 180 && p.B > 140;
    private static bool Dark((byte R, byte G, byte B) p) => p.R < 110 && p.G < 120 && p.B < 130;

    [Fact]
    public void TheLoadingBarTheBuildingCardTheFocusFrameAndTheRateScreen()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        string loadingPng = Path.Combine(dir, "loading_emulated.png"), townPng = Path.Combine(dir, "town.png"),
            cardPng = Path.Combine(dir, "building_card.png"), framePng = Path.Combine(dir, "focus_frame.png"), ratePng = Path.Combine(dir, "rate_three.png");
        var backend = new RaylibBackend();
        ResetStatics();
        // Declared outside the try block because the pixel checks use them once the window and its
        // objects are gone.
        Rect bar, fill, card, frame, star3, star4, rate;
        try
        {
            backend.OpenWindow(W, H, "cards test");
            var host = GameBoot.StartEngine(backend);
            host.ClearColor = EngineColor.Black;
            Localization.ApplyLanguage(Language.En);
            PreferenceStore.Current = new MemoryPreferenceStore();
            SceneRegistry.Register(GameGUI.META_SCENE, BuildMeta);
            SceneRegistry.LoadAdditive(GameGUI.META_SCENE);
            host.RunFrame(1f / 60f);
            GameGUI.Init();
            _building = _buildingRect!.WorldRect;

            var loading = GameGUI.Get<LoadingGUI>()!;
            // With a straight curve the progress equals the share of time passed, so one second of
            // the two-second loading fills half the bar.
            loading._emulateCurves = [Curve.Linear(0f, 0f, 1f, 1f)];
            GameGUI.EmulateLoading(2f);
            Frames(host, 30); // half way
            Assert.True(loading.IsOpened);
            Assert.True(backend.SaveScreenshot(loadingPng));
            bar = loading._loadingBar!.SceneObject.Transform is RectTransform b ? b.WorldRect : default;
            fill = loading._loadingBar.FillRect!.WorldRect;
            // 70 steps in all make about 2.3 s, past the two seconds asked for, so the screen must
            // have closed itself.
            Frames(host, 40);
            Assert.False(loading.IsOpened);
            Frames(host, 5);
            // Taken with no window open: the later comparisons would count a leftover of the
            // loading screen as part of the card or the frame.
            Assert.True(backend.SaveScreenshot(townPng));

            var cards = GameGUI.Get<NotificationUI>()!;
            cards.OpenBuildingComplete(new BuildingModel { Type = BuildingTypes.Building1 });
            Frames(host, 45);
            Assert.True(cards._btnContinue!.SceneObject.ActiveInHierarchy);
            Assert.True(backend.SaveScreenshot(cardPng));
            card = cards.SceneObject.Children.First(c => c.Name == "Panel").Transform is RectTransform p ? p.WorldRect : default;
            cards._btnContinue.SimulateClick();
            Frames(host, 20);
            Assert.False(cards.IsOpened);

            var focus = GameGUI.Get<TargetFrame>()!;
            focus.FocusOnTarget(TargetElementType.QuestCard, _building.Center, false);
            Frames(host, 40); // shrunk, still shown
            Assert.True(focus.IsOpened);
            Assert.True(backend.SaveScreenshot(framePng));
            frame = focus._targetFrame!.WorldRect;
            // Closed so that the frame does not lie over the rate screen's picture.
            focus.Close();

            var rateUi = GameGUI.Get<RateGameUI>()!;
            rateUi.Open();
            Frames(host, 20);
            // Index 2 is the third star, so the star at index 3 is the first one left unchosen.
            rateUi._stars[2].SimulateClick();
            Frames(host, 5);
            Assert.True(backend.SaveScreenshot(ratePng));
            star3 = rateUi._stars[2].RectTransform!.WorldRect;
            star4 = rateUi._stars[3].RectTransform!.WorldRect;
            rate = rateUi._btnRate!.RectTransform!.WorldRect;
        }
        finally
        {
            // Runs when an assertion fails too, so the window and the static state do not leak
            // into the next test. The checks below need only the PNG files and the saved
            // rectangles.
            backend.Dispose();
            ResetStatics();
        }

        var shot = GameProcess.LoadPng(loadingPng);
        // the fill reaches about half the bar: green left of its middle, the dark track near its right end
        Assert.InRange(fill.Width / bar.Width, 0.4f, 0.6f);
        // With the fill held between 0.4 and 0.6 of the bar, a point at 0.25 lies within it and
        // one at 0.85 lies beyond it, each with room to spare.
        var filled = At(shot, new(bar.XMin + bar.Width * 0.25f, bar.Center.Y));
        var track = At(shot, new(bar.XMin + bar.Width * 0.85f, bar.Center.Y));
        Assert.True(filled.G > filled.R + 60, $"no green fill: {filled}");
        Assert.True(track.R < 100 && track.G < 90, $"no empty track: {track}");

        var town = GameProcess.LoadPng(townPng);
        shot = GameProcess.LoadPng(cardPng);
        // the card's paper inside its frame, the town dimmed around it
        Assert.InRange(card.Width, W * 0.7f, W * 0.9f);
        Assert.True(Light(At(shot, new(card.XMin + card.Width * 0.12f, card.YMin + card.Height * 0.5f))), "no card face");
        // YMax is the top edge because y points up, so this samples the sky 30 pixels above the
        // card.
        var dimmed = At(shot, new(W * 0.5f, card.YMax + 30f));
        var sky = At(town, new(W * 0.5f, card.YMax + 30f));
        // The plain sky is about 115, 173 and 230, a sum near 518, so the dimmed point must stay
        // below about 311.
        Assert.True(dimmed.R + dimmed.G + dimmed.B < (sky.R + sky.G + sky.B) * 0.6f, $"the town is not dimmed: {dimmed} over {sky}");
        // the building's picture on its burst in the card's upper half
        Assert.True(Differing(shot, town, new Rect(card.Center.X - 60f, card.YMin + card.Height * 0.55f, 120f, 120f)) > 2000);

        shot = GameProcess.LoadPng(framePng);
        Assert.InRange(frame.Width, 100f, 400f); // shrunk from ten times its size
        Assert.True(Differing(shot, town, frame) > 300, "no frame on the building");
        // The control for the check above: a corner away from the building must match the town
        // picture, so the difference comes from the frame and not from a change of the whole
        // screen.
        Assert.True(Differing(shot, town, new Rect(10f, 10f, 60f, 60f)) == 0, "the frame covers the screen's corner");

        shot = GameProcess.LoadPng(ratePng);
        var rateColour = At(shot, rate.Center + new Vector2(rate.Width * 0.3f, 0f));
        Assert.True(rateColour.G > rateColour.R + 40, $"the rate button is not live: {rateColour}");
        // a smiling third star differs from the sad fourth one
        int differ = 0;
        // Both stars are read at the same offset from their own corners, over the size of the
        // third, so the count is meaningful only while the two are equally large.
        for (int y = 0; y < (int)star3.Height; y++)
        for (int x = 0; x < (int)star3.Width; x++)
        {
            var a = At(shot, new(star3.XMin + x, star3.YMin + y));
            var c = At(shot, new(star4.XMin + x, star4.YMin + y));
            if (Math.Abs(a.R - c.R) + Math.Abs(a.G - c.G) + Math.Abs(a.B - c.B) > 60) differ++;
        }
        Assert.True(differ > 20, $"the third and fourth stars look alike ({differ})");
    }
}
