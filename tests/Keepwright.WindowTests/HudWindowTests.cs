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

/// <summary>The town HUD in a real window: at the start, with the menu unlocked and badges up, and in event mode.</summary>
[Collection(WindowCollection.NAME)]
public class HudWindowTests
{
    private const int W = 540, H = 1170;
    private const int EVENT_ID = 7;
    private static readonly EngineColor SKY = new(0.45f, 0.68f, 0.90f);

    private static void ResetStatics()
    {
        GameGUI.ResetForTests();
        TweenChannel.ResetForTests();
        UiSystem.ResetAll();
        SceneRegistry.Reset();
        Templates.Reset();
        TemplateRegistry.Reset();
        DestroyQueue.Reset();
        SpriteAtlas.ResetShared();
        GameResources.Reset();
        LocalizationsContainer.Reset();
        ModelManager.Reset();
        Currency.ResetNotifications();
        Screen.Reset();
        Input.Reset();
        EngineHost.ResetForTests();
    }

    private static void BuildMeta(Keepwright.Engine.Scene.Scene scene)
    {
        var root = UiBuilder.Canvas("UI", 0, scene: scene).Object;
        UiBuilder.Node("Town", root).Stretch().Image(SKY, configure: i => i.RaycastTarget = false);
        MetaHUD.Build(root);
        var events = GameGUI.MetaSceneUIRoot;
        _ = events;
        root.AddComponent<GameGUI>();
    }

    private static void Frames(EngineHost host, int n)
    {
        for (int i = 0; i < n; i++)
        {
            TweenChannel.Manual.Update(1f / 30f, 1f / 30f);
            host.RunFrame(1f / 60f);
        }
    }

    [WindowFact]
    public void TheHudAtTheStartWithTheMenuUnlockedAndInEventMode()
    {
        var dir = GameProcess.TempDir();
        string startPng = Path.Combine(dir, "hud_start.png"), unlockedPng = Path.Combine(dir, "hud_unlocked.png"),
            eventPng = Path.Combine(dir, "hud_event.png");
        var backend = new RaylibBackend();
        ResetStatics();
        try
        {
            backend.OpenWindow(W, H, "hud test");
            Screen.SetSize(backend.Width, backend.Height);
            var host = new EngineHost(backend) { ClearColor = EngineColor.Black };
            UiSystem.Install(host);
            Localization.ApplyLanguage(Language.En);
            var game = ModelManager.Add(new GameModel(), false)!;
            ModelManager.Add(new GameData(), false);
            game.AddCurrency(CurrencyTypes.Soft, 50);

            SceneRegistry.Register(GameGUI.META_SCENE, BuildMeta);
            SceneRegistry.LoadAdditive(GameGUI.META_SCENE);
            host.RunFrame(1f / 60f);
            var hud = GameGUI.Get<MetaHUD>()!;
            hud.InitModels();
            GameGUI.Init();
            hud.Open();
            Frames(host, 50);
            Assert.True(backend.SaveScreenshot(startPng));

            foreach (var flag in new[] { MetaFlag.StoreIsOpened, MetaFlag.WorkerListIsOpened, MetaFlag.BuildingsIsOpened,
                         MetaFlag.EventsIsOpened, MetaFlag.IncreaseDwellersIsOpened, MetaFlag.AdsIsUnlocked })
                game.SetFlag(flag);
            hud.SetCastleButtonImage(true);
            hud.RedrawBadgeNotification(BadgeNotificationType.Store, 4);
            hud.RedrawBadgeNotification(BadgeNotificationType.Workers, 2);
            hud.RedrawBadgeNotification(BadgeNotificationType.MainMenu, 1);
            Frames(host, 10);
            Assert.True(backend.SaveScreenshot(unlockedPng));

            hud.ShowEventItems(EVENT_ID);
            Frames(host, 10);
            Assert.True(backend.SaveScreenshot(eventPng));
        }
        finally
        {
            backend.Dispose();
            ResetStatics();
        }
        Assert.True(GameProcess.DistinctColours(GameProcess.LoadPng(startPng)) > 8);
    }
}
