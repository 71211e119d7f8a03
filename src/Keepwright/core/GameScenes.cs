using System.Numerics;
using Keepwright.Engine;
using Keepwright.Engine.Audio;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Screens;
using EngineScene = Keepwright.Engine.Scene.Scene;

namespace Keepwright.Core;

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
        ui.AddComponent<GameGUI>();
    }

    public static void BuildMeta(EngineScene scene)
    {
        var root = new SceneObject("Meta");
        scene.AddRoot(root);
        BuildBackdrop(root);
        var cameraObject = new SceneObject("Camera", parent: root);
        cameraObject.Transform.LocalPosition = new Vector3(0f, META_ORTHOGRAPHIC_SIZE, -10f);
        var camera = cameraObject.AddComponent<Camera2D>();
        camera.OrthographicSize = META_ORTHOGRAPHIC_SIZE;
        cameraObject.AddComponent<GameCamera>();

        var ui = UiRoot(scene, 0);
        MetaHUD.Build(ui);
        // until the building list lands: an empty window that already listens to the hub
        WindowBuilder<BuildingListGUI>.Create(nameof(BuildingListGUI), 30, ui).Build().SceneObject.SetActive(false);
        MessageContainer.Build(ui);
        ResourceBubblesContainer.Build(ui);
        RateGameUI.Build(ui);
        ui.AddComponent<GameGUI>();
    }

    public static void BuildBattle(EngineScene scene)
    {
        var root = new SceneObject("Battle");
        scene.AddRoot(root);
        var ui = UiRoot(scene, 0);
        ui.AddComponent<GameGUI>();
    }

    private static SceneObject UiRoot(EngineScene scene, int sortingOrder) => UiBuilder.Canvas("UI", sortingOrder, scene: scene).Object;

    private static void BuildDevOverlay(SceneObject ui)
    {
        var overlay = WindowBuilder<MetaDevUI>.Create(nameof(MetaDevUI), 120, ui).Build();
        overlay.SceneObject.SetActive(false);
    }

    // a plain sky over a ground until the town map takes its place
    private static void BuildBackdrop(SceneObject root)
    {
        var atlas = GameResources.Atlas;
        if (!atlas.Contains(SKY_SPRITE))
            atlas.Define(SKY_SPRITE, 8, 128, img => img.FillVerticalGradient(new Rect(0, 0, 8, 128),
                new Color(0.42f, 0.66f, 0.92f), new Color(0.78f, 0.89f, 0.98f)));
        if (!atlas.Contains(GROUND_SPRITE))
            atlas.Define(GROUND_SPRITE, 8, 64, img =>
            {
                img.FillVerticalGradient(new Rect(0, 0, 8, 64), new Color(0.45f, 0.70f, 0.34f), new Color(0.30f, 0.52f, 0.24f));
                img.FillRect(new Rect(0, 60, 8, 4), new Color(0.55f, 0.78f, 0.40f));
            });
        const float width = 2400f;
        AddSprite(root, "Sky", atlas.Get(SKY_SPRITE), new Vector3(0f, GROUND_TOP + 1600f, 0f), new Vector3(width / 8f, 3200f / 128f, 1f), -20);
        AddSprite(root, "Ground", atlas.Get(GROUND_SPRITE), new Vector3(0f, GROUND_TOP - 800f, 0f), new Vector3(width / 8f, 1600f / 64f, 1f), -10);
    }

    private static void AddSprite(SceneObject parent, string name, Sprite sprite, Vector3 position, Vector3 scale, int order)
    {
        var obj = new SceneObject(name, parent: parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
    }
}
