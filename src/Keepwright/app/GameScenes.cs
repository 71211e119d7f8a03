using Keepwright.Core;
using System.Numerics;
using Keepwright.Engine;
using Keepwright.Engine.Audio;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Screens;
using EngineScene = Keepwright.Engine.Scene.Scene;

namespace Keepwright.App;

/// <summary>
/// The builders of the game's three scenes. The start scene holds the driver, the scene manager, the
/// sound manager and the screens of loading; the town scene its root, the camera and a UI root; the
/// battle scene its root and a UI root.
/// </summary>
public static class GameScenes
{
    public const string SKY_SPRITE = "town/Sky";
    public const string GROUND_SPRITE = "town/Ground";
    /// <summary>The town camera's authored half height in world units.</summary>
    public const float META_ORTHOGRAPHIC_SIZE = 1344f;
    public const float GROUND_TOP = 1000f;

    public static void Register()
    {
        SceneRegistry.Register(GameScenesManager.MAIN_SCENE, BuildMain);
        SceneRegistry.Register(GameScenesManager.META_SCENE, BuildMeta);
        SceneRegistry.Register(GameScenesManager.BATTLE_SCENE, BuildBattle);
    }

    /// <summary>Builds the start scene now, so that it counts as loaded before its creation hooks run.</summary>
    public static EngineScene? LoadMain()
    {
        var scene = SceneRegistry.LoadAdditive(GameScenesManager.MAIN_SCENE);
        SceneRegistry.ProcessPending();
        return scene;
    }

    public static void BuildMain(EngineScene scene)
    {
        var root = new SceneObject("Main");
        scene.AddRoot(root);
        // the driver first, so it is known before the scene manager can report every scene loaded
        root.AddComponent<MainApp>();
        root.AddComponent<GameScenesManager>();
        var sound = new SceneObject("Sound", parent: root);
        var music = new SceneObject("Music", parent: sound).AddComponent<AudioSource>();
        music.Loop = true;
        var effects = new SceneObject("Effects", parent: sound).AddComponent<AudioSource>();
        var manager = sound.AddComponent<SoundManager>();
        manager._audioSourceMusic = music;
        manager._audioSourceSound = effects;

        var ui = UiRoot(scene, 10);
        LoadingGUI.Build(ui);
        // hidden until the loader opens it
        WelcomeUI.Build(ui).SceneObject.SetActive(false);
        BuildDevOverlay(ui);
        AdVideoUI.Build(ui);
        ui.AddComponent<GameGUI>();
    }

    public static void BuildMeta(EngineScene scene)
    {
        var root = new SceneObject("Meta");
        scene.AddRoot(root);
        BuildTown(root);
        var cameraObject = new SceneObject("Camera", parent: root);
        cameraObject.Transform.LocalPosition = new Vector3(0f, META_ORTHOGRAPHIC_SIZE, -10f);
        var camera = cameraObject.AddComponent<Camera2D>();
        camera.OrthographicSize = META_ORTHOGRAPHIC_SIZE;
        cameraObject.AddComponent<GameCamera>();

        var ui = UiRoot(scene, 0);
        var hud = MetaHUD.Build(ui);
        // the quest panel lives in the HUD's quest area
        if (hud._quests != null) QuestsGUI.Build(hud._quests);
        EventHudUI.Build(ui);
        StoreGUI.Build(ui);
        EventsGUI.Build(ui);
        EventRewardsUI.Build(ui);
        EventTutorUI.Build(ui);
        OfferHudDetailsUI.Build(ui);
        TalentsUI.Build(ui);
        MainMenuUI.Build(ui);
        InformationGUI.Build(ui);
        OptionsGUI.Build(ui);
        GlobalMapUI.Build(ui);
        ActInfoUI.Build(ui);
        DailyRewardsGUI.Build(ui);
        MailBoxUI.Build(ui);
        MailMessageUI.Build(ui);
        ScoresUI.Build(ui);
#if DEV_BUILD
        ScoresTestUI.Build(ui);
#endif
        BuildingListGUI.Build(ui);
        WorkerListGUI.Build(ui);
        BuildingInfoGUI.Build(ui);
        WorkerInfoGUI.Build(ui);
        MessageContainer.Build(ui);
        ResourceBubblesContainer.Build(ui);
        NotificationUI.Build(ui);
        DialogWindowGUI.Build(ui);
        GoldReceivedWindow.Build(ui);
        RestartUI.Build(ui);
        ReceivingRewardsUI.Build(ui);
        ConfirmWatchAd.Build(ui);
        AdWatchRewardUI.Build(ui);
        TargetFrame.Build(ui);
        RateGameUI.Build(ui);
        SaveNoticeUI.Build(ui);
        TutorialUI.Build(ui);
        ui.AddComponent<GameGUI>();
    }

    public static void BuildBattle(EngineScene scene)
    {
        var root = new SceneObject("Battle");
        scene.AddRoot(root);
        Battle.BattleAssets.BuildBackdrop(root);
        // the town's camera goes dark with the town: the field has its own, shown with the battle's root
        var cameraObject = new SceneObject("Camera", parent: root);
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera2D>().OrthographicSize = META_ORTHOGRAPHIC_SIZE;
        var ui = UiRoot(scene, 0);
        BattleHUD.Build(ui);
        BattleFinishGUI.Build(ui);
        BattleTeamGUI.Build(ui);
        ui.AddComponent<GameGUI>();
    }

    private static SceneObject UiRoot(EngineScene scene, int sortingOrder) => UiBuilder.Canvas("UI", sortingOrder, scene: scene).Object;

    private static void BuildDevOverlay(SceneObject ui)
    {
        MetaDevUI.Build(ui);
        LogSenderUI.Build(ui);
    }

    /// <summary>The town's view roots under the town scene's root: the map, the buildings, the map's ad chest and the workers at the world origin.</summary>
    public static void BuildTown(SceneObject root)
    {
        new SceneObject("Map", parent: root).AddComponent<Gui.MapViewContainer>();
        new SceneObject("Buildings", parent: root).AddComponent<Gui.BuildingViewContainer>();
        // after the buildings in the tree: drawn over them at their top order, under the couriers
        Gui.AdChest.Build(root);
        Gui.WorkerViewContainer.Build(root);
    }
}
