/*
 * Takes the town HUD from a new game through its locked, unlocked and event states in a real
 * window, and checks where its buttons lead and how it looks. BuildMeta puts up the HUD with
 * window subclasses whose overrides append a word to the shared HudTaps.Calls, so the order of
 * taps can be compared as a list. Inside the try the test drives the HUD, saves three screenshots
 * and keeps rectangles and texts. After the window is closed it checks those against the images
 * with At, Near, Orange and Differing.
 */
using System.Numerics;
using Keepwright.App;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Engine;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Storage;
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
/// The log is static because WindowBuilder creates the windows that write to it and hands them no
/// reference to the test. ResetStatics empties it before and after the run.
/// </summary>
public static class HudTaps
{
    public static readonly List<string> Calls = new();
}

public sealed class TapStore : StoreGUI
{
    public override BaseGUI Open(bool eventItems) { HudTaps.Calls.Add("store"); return base.Open(eventItems); }
}

public sealed class TapWorkers : WorkerListGUI
{
    public override BaseGUI Open() { HudTaps.Calls.Add("workers"); return base.Open(); }
}

public sealed class TapBuildings : BuildingListGUI
{
    public override BaseGUI Open() { HudTaps.Calls.Add("buildings"); return base.Open(); }
}

public sealed class TapEvents : EventsGUI
{
    public override BaseGUI Open() { HudTaps.Calls.Add("events"); return base.Open(); }
}

public sealed class TapQuests : QuestsGUI
{
    public override BaseGUI Open() { HudTaps.Calls.Add("quests"); return base.Open(); }
}

/// <summary>
/// Logs the event flag and returns null without calling the base, so no dialog opens over the menu
/// for the taps that follow.
/// </summary>
public sealed class TapDialog : DialogWindowGUI
{
    public override DoubleSpeedDialogWindow? OpenDoubleSpeedDialogWindow(bool isEvent)
    {
        HudTaps.Calls.Add("double speed " + isEvent);
        return null;
    }
}

/// <summary>
/// The town HUD in a real window after a new game on the packaged data: at act 1, with the menu unlocked
/// and badges up, and in event mode; taps on the bottom menu go through the pointer.
/// </summary>
[Collection(WindowCollection.NAME)]
public class HudWindowTests
{
    private const int W = 540, H = 1170;
    private const int EVENT_ID = 7;
    private static readonly EngineColor SKY = new(0.45f, 0.68f, 0.90f);

    private static void ResetStatics()
    {
        WindowStatics.ResetAll();
        HudTaps.Calls.Clear();
    }

    private static void BuildMeta(Keepwright.Engine.Scene.Scene scene)
    {
        var root = UiBuilder.Canvas("UI", 0, scene: scene).Object;
        // The sky covers the black clear colour and takes no raycasts, so it gives the pixel
        // checks a known backdrop without catching taps.
        UiBuilder.Node("Town", root).Stretch().Image(SKY, configure: i => i.RaycastTarget = false);
        MetaHUD.Build(root);
        // the main screens are empty windows here: taps pass through them to the menu
        WindowBuilder<TapQuests>.Create("Quests", 15, root).Flags(addToOpenedStack: false, metaHUDWindow: false).Build();
        WindowBuilder<TapStore>.Create("Store", 30, root).Build();
        WindowBuilder<TapWorkers>.Create("Workers", 30, root).Build();
        WindowBuilder<TapBuildings>.Create("Buildings", 30, root).Build();
        WindowBuilder<TapEvents>.Create("Events", 30, root).Build();
        WindowBuilder<TapDialog>.Create("Dialog", 50, root).Build();
        MessageContainer.Build(root);
        root.AddComponent<GameGUI>();
    }

    /// <summary>
    /// The manual tweens advance 1/30 s per frame and the engine 1/60 s, so those tweens run at
    /// double pace: 50 frames give about 1.67 s of tweening and 0.83 s of engine time.
    /// </summary>
    private static void Frames(EngineHost host, int n)
    {
        for (int i = 0; i < n; i++)
        {
            TweenChannel.Manual.Update(1f / 30f, 1f / 30f);
            host.RunFrame(1f / 60f);
        }
    }

    /// <summary>
    /// A press and a release at the same point make one click, sent straight to the UI event
    /// system. The ten frames afterwards give the opened screen or toast time to appear before the
    /// next tap.
    /// </summary>
    private static void Tap(EngineHost host, Vector2 at)
    {
        UiEventSystem.Process(new InputFrame { PointerPosition = at, PrimaryPressed = true, PrimaryHeld = true });
        UiEventSystem.Process(new InputFrame { PointerPosition = at, PrimaryReleased = true });
        Frames(host, 10);
    }

    private static (byte R, byte G, byte B) At(ImageResult shot, Vector2 p) => GameProcess.Pixel(shot, (int)p.X, H - 1 - (int)p.Y);

    private static bool Near((byte R, byte G, byte B) px, EngineColor c, int tolerance = 30) =>
        Math.Abs(px.R - c.R8) < tolerance && Math.Abs(px.G - c.G8) < tolerance && Math.Abs(px.B - c.B8) < tolerance;

    /// <summary>
    /// Counts pixels of the lock's gold: red above 200, green from 121 to 209 and blue under 90. So
    /// (230, 170, 50) counts, while white fails on green and blue.
    /// </summary>
    private static int Orange(ImageResult shot, Rect r)
    {
        int n = 0;
        for (int y = (int)r.YMin; y < (int)r.YMax; y++)
        for (int x = (int)r.XMin; x < (int)r.XMax; x++)
        {
            var (red, g, b) = GameProcess.Pixel(shot, x, H - 1 - y);
            if (red > 200 && g > 120 && g < 210 && b < 90) n++;
        }
        return n;
    }

    /// <summary>
    /// A pixel counts as changed when its three channel differences add up to more than 60: 20 + 20
    /// + 20 does not count, 21 + 20 + 20 does. Slight shading differences are thus ignored.
    /// </summary>
    private static int Differing(ImageResult a, ImageResult b, Rect r)
    {
        int n = 0;
        for (int y = (int)r.YMin; y < (int)r.YMax; y++)
        for (int x = (int)r.XMin; x < (int)r.XMax; x++)
        {
            var p = GameProcess.Pixel(a, x, H - 1 - y);
            var q = GameProcess.Pixel(b, x, H - 1 - y);
            if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) n++;
        }
        return n;
    }

    [Fact]
    public void TheHudAtActOneWithTheMenuUnlockedAndInEventMode()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        string startPng = Path.Combine(dir, "hud_act1.png"), unlockedPng = Path.Combine(dir, "hud_unlocked.png"),
            eventPng = Path.Combine(dir, "hud_event.png");
        var backend = new RaylibBackend();
        ResetStatics();
        // a new game clears the backup beside the save: never the player's own
        Application.SetDataDir(Path.Combine(dir, "data"));
        Rect storeIcon, castleIcon, toggle, storeBadge, soft, eventButton;
        string startText, softText;
        List<string> toasts = new(), calls;
        try
        {
            backend.OpenWindow(W, H, "hud test");
            var host = GameBoot.StartEngine(backend);
            host.ClearColor = EngineColor.Black;
            // The toasts are compared as English text further down, so the language is fixed
            // before the HUD is built.
            Localization.ApplyLanguage(Language.En);
            PreferenceStore.Current = new MemoryPreferenceStore();
            Assert.True(GameBalanceContainer.Init(), GameBalanceContainer.LoadError);
            var game = ModelManager.Add(new GameModel(), false)!;
            ModelManager.Add(new GameData(), false);
            ModelManager.Add(new EventContainer(), false);
            game.Reset();
            startText = TimeAndValuesDrawer.GetRoundedValueStr(game.GetCurrency(CurrencyTypes.Soft));
            Assert.True(game.GetCurrency(CurrencyTypes.Soft) > 0, "act 1 starts with Soft");

            TemplateRegistry.Init(new List<Template> { Templates.Register(nameof(MessageUI), MessageUI.Build) });
            SceneRegistry.Register(GameGUI.META_SCENE, BuildMeta);
            SceneRegistry.LoadAdditive(GameGUI.META_SCENE);
            // One frame lets the requested scene load, because the pool root and the HUD fetched
            // next exist only once BuildMeta has run.
            host.RunFrame(1f / 60f);
            Pool.Init(GameGUI.MetaSceneUIRoot);
            var hud = GameGUI.Get<MetaHUD>()!;
            hud.InitModels();
            GameGUI.Init();
            hud.Open();
            GameGUI.Get<TapQuests>()!.Open();
            Frames(host, 50);
            Assert.True(backend.SaveScreenshot(startPng));
            // Looks through the town menu, then the event menu; First throws if neither has the
            // item, so a missing button stops the test.
            MetaHUDButton Menu(MetaHudItem item) => hud._bottomMenuButtons.Concat(hud._eventBottomMenuButtons).First(b => b.MetaHudItem == item);
            Rect IconOf(MetaHudItem item) => Menu(item)._image!.RectTransform.WorldRect;
            storeIcon = IconOf(MetaHudItem.StoreButton);
            castleIcon = IconOf(MetaHudItem.BuildingModeButton);
            toggle = hud._btnIncreaseDwellers!.RectTransform!.WorldRect;
            soft = hud._currencies.First(c => c.CurrencyType == CurrencyTypes.Soft).RectTransform!.WorldRect;
            softText = hud._currencies.First(c => c.CurrencyType == CurrencyTypes.Soft).StrValue;
            // Drops the entry made by opening Quests above, so the log starts with the first tap.
            HudTaps.Calls.Clear();

            // the tutorial's release: every button reacts, the locked ones with the toast
            hud.UnlockItems();
            // The log is not cleared after these taps, so a locked button that opened its screen
            // would add an entry and break the expected list. Five taps are expected to leave four
            // toasts, as the castle is not locked.
            foreach (var item in new[] { MetaHudItem.StoreButton, MetaHudItem.WorkerListButton, MetaHudItem.BuildingModeButton,
                         MetaHudItem.BuildingListButton, MetaHudItem.EventsButton })
                Tap(host, Menu(item).RectTransform!.WorldRect.Center);
            toasts.AddRange(GameGUI.Get<MessageContainer>()!.Messages.Select(m => m._text!.Text));

            // The flags are set only now, after the shot and the taps that need the screens
            // closed.
            foreach (var flag in new[] { MetaFlag.StoreIsOpened, MetaFlag.WorkerListIsOpened, MetaFlag.BuildingsIsOpened,
                         MetaFlag.EventsIsOpened, MetaFlag.IncreaseDwellersIsOpened, MetaFlag.AdsIsUnlocked })
                game.SetFlag(flag);
            hud.SetCastleButtonImage(true);
            hud.RedrawBadgeNotification(BadgeNotificationType.Store, 4);
            hud.RedrawBadgeNotification(BadgeNotificationType.Workers, 2);
            hud.RedrawBadgeNotification(BadgeNotificationType.MainMenu, 1);
            Frames(host, 10);
            Assert.True(backend.SaveScreenshot(unlockedPng));
            storeBadge = hud.BadgeNotifications.First(b => b.Type == BadgeNotificationType.Store && b.SceneObject.IsChildOf(hud.SceneObject))
                .RectTransform!.WorldRect;

            // each unlocked button reaches its screen; the castle in the town view offers the boost
            foreach (var item in new[] { MetaHudItem.BuildingModeButton, MetaHudItem.StoreButton, MetaHudItem.WorkerListButton,
                         MetaHudItem.BuildingListButton, MetaHudItem.EventsButton, MetaHudItem.BuildingModeButton })
                Tap(host, Menu(item).RectTransform!.WorldRect.Center);
            // Copied because the finally block clears the shared list before the asserts run. The
            // castle is tapped first and last: in the town view it logs the boost, and after the
            // Events tap it leads back to Quests.
            calls = new List<string>(HudTaps.Calls);

            var eventRow = hud.SceneObject.Find("Panel")!.Find("TopBar")!.Find("EventCurrencies")!;
            var medal = HudWidgets.Counter(eventRow, CurrencyTypes.Building1001_5, out _, EVENT_ID);
            hud._currencies.Add(medal);
            medal.Redraw(1234d);
            hud.ShowEventItems(EVENT_ID);
            Frames(host, 10);
            Assert.True(backend.SaveScreenshot(eventPng));
            eventButton = Menu(MetaHudItem.ReturnToCastleButton).RectTransform!.WorldRect;
        }
        finally
        {
            backend.Dispose();
            ResetStatics();
            Application.SetDataDir(null);
        }

        Assert.Equal(startText, softText);
        Assert.Equal(new[] { "double speed False", "store", "workers", "buildings", "events", "quests" }, calls);
        Assert.Equal(new[] { "Closed", "Closed", "Closed", "Closed" }, toasts);

        var act1 = GameProcess.LoadPng(startPng);
        var unlocked = GameProcess.LoadPng(unlockedPng);
        var inEvent = GameProcess.LoadPng(eventPng);
        // the counter strip is darker than the bar beside it, with the amount's light text on it
        var strip = At(act1, new Vector2(soft.XMin + soft.Width * 0.75f, soft.YMin + 3));
        // The bar is sampled 8 pixels above the counter, the strip 3 pixels above its lower edge.
        // The strip's channel sum must be more than 40 lower: against a bar summing to 300, 259
        // passes and 260 fails.
        var bar = At(act1, new Vector2(soft.XMin + soft.Width * 0.5f, soft.YMax + 8));
        Assert.True(strip.R + strip.G + strip.B < bar.R + bar.G + bar.B - 40, $"counter {strip} against the bar {bar}");
        // the lock is a gold padlock; the castle's icon is not
        Assert.True(Orange(act1, storeIcon) > storeIcon.Width * storeIcon.Height / 10, "no lock on the store button");
        // The two limits leave a gap: for a 60 by 60 icon the store needs more than 360 gold
        // pixels, the castle fewer than 180.
        Assert.True(Orange(act1, castleIcon) < castleIcon.Width * castleIcon.Height / 20, "the castle looks locked");
        Assert.True(Differing(act1, unlocked, storeIcon) > storeIcon.Width * storeIcon.Height / 10, "the store's icon did not change");
        // the toggle only once unlocked
        // inside the button's face, clear of its rounded corners and its label
        var togglePoint = new Vector2(toggle.XMin + toggle.Width * 0.15f, toggle.YMin + toggle.Height * 0.5f);
        // A hidden toggle lets the sky through at the very point where its face is drawn later, so
        // one rectangle, read at act 1, serves both shots.
        Assert.True(Near(At(act1, togglePoint), SKY), "the toggle shows at act 1");
        Assert.True(Near(At(unlocked, togglePoint), MetaHUD.TOGGLE_COLOR), "no toggle once unlocked");
        // the badge's red at its corner
        Assert.True(Near(At(unlocked, new Vector2(storeBadge.XMin + 2, storeBadge.YMin + 2)), HudWidgets.BADGE_COLOR), "no badge");
        // The same corner in the first shot shows that the red came with the badge and is not part
        // of the button.
        Assert.False(Near(At(act1, new Vector2(storeBadge.XMin + 2, storeBadge.YMin + 2)), HudWidgets.BADGE_COLOR), "a badge at act 1");
        // event mode: the event menu in place of the town menu, the town counters gone
        Assert.True(Near(At(inEvent, new Vector2(eventButton.XMin + 3, eventButton.YMin + 3)), MetaHUD.MENU_BUTTON_COLOR), "no event menu");
        Assert.True(Differing(act1, inEvent, soft) > 0, "the town counters stayed");
    }
}
