using Keepwright.State;
using Keepwright.App;
using Keepwright.Core;
using Keepwright.Engine;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Storage;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Progress;
using Keepwright.Screens;
using Keepwright.State.Balance;
using Keepwright.Tests.Core;
using EngineScene = Keepwright.Engine.Scene.Scene;

namespace Keepwright.Tests.Gui;

public sealed class SlideWindow : ScreenSpaceGUI { }
public sealed class ScaleWindow : ScreenSpaceGUI { }
public sealed class PlainWindow : ScreenSpaceGUI { }
public sealed class WindowA : ScreenSpaceGUI { }
public sealed class WindowB : ScreenSpaceGUI { }
public sealed class WindowC : ScreenSpaceGUI { }
/// <summary>Exists only as a template.</summary>
public sealed class TemplateWindow : ScreenSpaceGUI { }

/// <summary>A window that counts its updates and can act inside one.</summary>
public sealed class UpdatingWindow : ScreenSpaceGUI
{
    public int Updates;
    public Action<UpdatingWindow>? During;
    public override void UpdateMe(float deltaTime)
    {
        Updates++;
        During?.Invoke(this);
        base.UpdateMe(deltaTime);
    }
}

public sealed class OtherUpdatingWindow : ScreenSpaceGUI
{
    public int Updates;
    public override void UpdateMe(float deltaTime) => Updates++;
}

/// <summary>A window whose Init override counts its own steps before the base.</summary>
public sealed class CountingInitWindow : ScreenSpaceGUI
{
    public int InitCalls;
    public override void Init()
    {
        InitCalls++;
        base.Init();
    }
}

public sealed class FakeHud : MetaHUD
{
    public readonly List<string> Calls = new();
    public FakeHud()
    {
        _addToOpenedStack = false;
        _metaHUDWindow = false;
        _updatable = true;
    }
    public override void HideItems(params MetaHudItem[] items) => Calls.Add("hide");
    public override void ShowItems(params MetaHudItem[] items) => Calls.Add("show");
}

public sealed class FakeLoading : LoadingGUI
{
    public readonly List<string> Calls = new();
    public FakeLoading()
    {
        _addToOpenedStack = false;
        _metaHUDWindow = false;
        _cameraLock = true;
    }
    public override BaseGUI Open()
    {
        Calls.Add("open");
        return base.Open();
    }
    public override void EmulateLoading(float time) => Calls.Add($"emulate {time}");
}

public sealed class FakeCamera : ICameraDrag
{
    public readonly List<bool> Calls = new();
    public bool Drag = true;
    public void SetCameraDrag(bool drag)
    {
        Drag = drag;
        Calls.Add(drag);
    }
}

/// <summary>
/// The three named scenes with a few windows each, built as the game builds them; tweens move only
/// when a test steps a channel, and every static of the GUI is reset around each test.
/// </summary>
[Collection(EngineStatics.NAME)]
public abstract class GuiFixture : IDisposable
{
    protected readonly LogCapture Log = new();
    protected readonly FakeCamera Camera = new();
    protected readonly List<Template> TemplateList = new();
    protected EngineScene MainScene = null!, MetaScene = null!, BattleScene = null!;

    protected GuiFixture()
    {
        ResetStatics();
        ICameraDrag.Current = Camera;
        // the options screen reads the player's settings when the screens are initialised
        PreferenceStore.Current = new MemoryPreferenceStore();
    }

    public virtual void Dispose()
    {
        ResetStatics();
        PreferenceStore.Reset();
        Log.Dispose();
        GC.SuppressFinalize(this);
    }

    private static void ResetStatics()
    {
        GameGUI.ResetForTests();
        TweenChannel.ResetForTests();
        UiSystem.ResetAll();
        Templates.Reset();
        TemplateRegistry.Reset();
        GameTemplates.Reset();
        SceneRegistry.Reset();
        DestroyQueue.Reset();
        Localization.Reset();
        Screen.Reset();
        Time.Reset();
        EngineHost.ResetForTests();
        PlayerSettings.Reset();
    }

    /// <summary>Advances the real-time channel, where open and close animations run.</summary>
    protected static void Step(float seconds) => TweenChannel.RealTime.Update(seconds, seconds);

    /// <summary>Lets every running GUI animation end.</summary>
    protected static void Settle() => Step(1f);

    protected static T AddWindow<T>(SceneObject root, int order = 10, Action<WindowBuilder<T>>? configure = null) where T : ScreenSpaceGUI, new()
    {
        var builder = WindowBuilder<T>.Create(typeof(T).Name, order, root);
        configure?.Invoke(builder);
        return builder.Build();
    }

    protected static SceneObject UiRoot(EngineScene scene)
    {
        var root = UiBuilder.Canvas("UI", 0, scene: scene).Object;
        return root;
    }

    /// <summary>Registers the templates (the template registry is then initialised) before the scenes load.</summary>
    protected void AddTemplate<T>(Func<T> build) where T : BaseBehaviour => TemplateList.Add(Templates.Register(typeof(T).Name, build));

    /// <summary>Loads the three scenes in order, each through its builder, as the game does.</summary>
    protected void LoadScenes(Action<SceneObject>? main = null, Action<SceneObject>? meta = null, Action<SceneObject>? battle = null)
    {
        TemplateRegistry.Init(TemplateList);
        Register(GameGUI.MAIN_SCENE, main);
        Register(GameGUI.META_SCENE, meta);
        Register(GameGUI.BATTLE_SCENE, battle);
        MainScene = SceneRegistry.LoadAdditive(GameGUI.MAIN_SCENE)!;
        MetaScene = SceneRegistry.LoadAdditive(GameGUI.META_SCENE)!;
        BattleScene = SceneRegistry.LoadAdditive(GameGUI.BATTLE_SCENE)!;
        SceneRegistry.ProcessPending();
    }

    private static void Register(string name, Action<SceneObject>? fill) =>
        SceneRegistry.Register(name, scene =>
        {
            var root = UiRoot(scene);
            fill?.Invoke(root);
            root.AddComponent<GameGUI>();
        });

    /// <summary>The standard set: a sliding window with a backdrop and close button, a scaling one and a plain one.</summary>
    protected void LoadStandardScenes(Action<SceneObject>? moreMain = null, Action<SceneObject>? moreMeta = null)
    {
        LoadScenes(
            main =>
            {
                AddWindow<FakeLoading>(main, 100);
                AddWindow<SlideWindow>(main, 10, b => b.Backdrop().Slide(Directions.Left).CloseButton());
                AddWindow<ScaleWindow>(main, 30, b => b.Backdrop().Scale(0.5f, 0.2f));
                AddWindow<PlainWindow>(main, 10);
                moreMain?.Invoke(main);
            },
            meta =>
            {
                AddWindow<FakeHud>(meta, 20);
                AddWindow<NotificationUI>(meta, 40);
                AddWindow<QuestsGUI>(meta, 15, b => b.Flags(addToOpenedStack: false, metaHUDWindow: false));
                moreMeta?.Invoke(meta);
            });
    }

    protected static TutorialElement AddElement(SceneObject parent, TutorialElementType type, string name)
    {
        var node = UiBuilder.Node(name, parent).Anchors(new(0.1f, 0.2f), new(0.3f, 0.4f)).Size(10, 20);
        var element = node.Object.AddComponent<TutorialElement>();
        element._type = type;
        return element;
    }

    protected static TutorialTarget AddPointer(SceneObject parent)
    {
        var node = UiBuilder.Node("Pointer", parent);
        var target = node.Object.AddComponent<TutorialTarget>();
        target._arrow = UiBuilder.Node("Arrow", node.Object).Object;
        return target;
    }

    protected FakeHud Hud => GameGUI.Get<FakeHud>()!;
}
