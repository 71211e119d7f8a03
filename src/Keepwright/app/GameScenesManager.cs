using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using EngineScene = Keepwright.Engine.Scene.Scene;

namespace Keepwright.App;

/// <summary>
/// Brings in the three scenes additively, records each scene's root by type and boots the driver once
/// all three are loaded. All its state is static.
/// </summary>
public sealed class GameScenesManager : BaseBehaviour
{
    public const string MAIN_SCENE = "Main scene";
    public const string META_SCENE = "Meta scene";
    public const string BATTLE_SCENE = "Battle scene";

    private static readonly string[] _scenesToLoad = { MAIN_SCENE, META_SCENE, BATTLE_SCENE };
    private static bool _waitingForScenes;
    private static Dictionary<SceneTypes, Transform>? _scenesRoots;
    private static bool _subscribed;
    private static readonly HashSet<string> _reportedUnknown = new();

    public static bool IsWaitingForScenes => _waitingForScenes;

    // the hook runs once the start scene's tree is complete and that scene counts as loaded
    protected override void OnCreated()
    {
        if (_waitingForScenes) return;
        _waitingForScenes = true;
        CheckLoadedScenes();
    }

    /// <summary>Requests every scene not yet known; boots the driver when all three are loaded.</summary>
    public static void CheckLoadedScenes()
    {
        int loaded = 0;
        foreach (var name in _scenesToLoad)
        {
            if (!SceneRegistry.IsKnown(name))
            {
                // without a builder the scene can never load; say so once instead of every pass
                if (!SceneRegistry.HasBuilder(name))
                {
                    if (_reportedUnknown.Add(name)) Log.Error($"Scene '{name}' is not registered: the game cannot start without it");
                    continue;
                }
                SceneRegistry.LoadAdditive(name);
                continue;
            }
            if (SceneRegistry.IsLoaded(name)) loaded++;
        }
        _waitingForScenes = loaded < _scenesToLoad.Length;
        if (!_waitingForScenes)
        {
            var app = MainApp.Instance;
            if (app == null) Log.Error("All scenes are loaded but there is no application driver");
            else app.OnScenesLoaded();
            return;
        }
        if (!_subscribed)
        {
            SceneRegistry.SceneLoaded += OnSceneLoaded;
            _subscribed = true;
        }
    }

    /// <summary>The scene-loaded handler: records the root of one of the three scenes, then checks again.</summary>
    public static void OnSceneLoaded(EngineScene scene)
    {
        SceneRegistry.SceneLoaded -= OnSceneLoaded;
        _subscribed = false;
        var type = TypeOf(scene.Name);
        if (type != SceneTypes.None && scene.RootObjects.Count > 0) SetRoot(type, scene.RootObjects[0].Transform);
        CheckLoadedScenes();
    }

    public static SceneTypes TypeOf(string? sceneName) => sceneName switch
    {
        MAIN_SCENE => SceneTypes.Main,
        META_SCENE => SceneTypes.Meta,
        BATTLE_SCENE => SceneTypes.Battle,
        _ => SceneTypes.None,
    };

    /// <summary>Records the root of a scene; the first root recorded for a type stays.</summary>
    public static void SetRoot(SceneTypes sceneType, Transform root)
    {
        _scenesRoots ??= new Dictionary<SceneTypes, Transform>();
        if (_scenesRoots.ContainsKey(sceneType)) return;
        root.SceneObject.Activate();
        _scenesRoots.Add(sceneType, root);
    }

    /// <summary>The recorded root of that scene, or null.</summary>
    public static Transform? GetRoot(SceneTypes sceneType) =>
        _scenesRoots != null && _scenesRoots.TryGetValue(sceneType, out var root) ? root : null;

    public static void ResetForTests()
    {
        if (_subscribed) SceneRegistry.SceneLoaded -= OnSceneLoaded;
        _subscribed = false;
        _waitingForScenes = false;
        _scenesRoots = null;
        _reportedUnknown.Clear();
    }
}
