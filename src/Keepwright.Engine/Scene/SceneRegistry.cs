using Keepwright.Engine.Platform;

namespace Keepwright.Engine.Scene;

/// <summary>
/// Scenes by name. A scene is built by its builder when it is loaded; <see cref="LoadAdditive"/> only
/// requests it: the host builds requested scenes at the start of a later frame and then raises
/// <see cref="SceneLoaded"/>, never inside the request.
/// </summary>
public static class SceneRegistry
{
    private static readonly Dictionary<string, Action<Scene>> _builders = new();
    private static readonly List<Scene> _scenes = new();   // requested and loaded, in request order
    private static readonly List<Scene> _pending = new();

    /// <summary>Raised once per scene after its builder ran and its creation hooks ran.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>Where copies without a parent go: the first scene loaded, unless set.</summary>
    public static Scene? ActiveScene { get; set; }

    /// <summary>Every scene loaded so far, in the order they finished loading.</summary>
    public static IReadOnlyList<Scene> LoadedScenes => _loaded;
    private static readonly List<Scene> _loaded = new();

    public static void Register(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        _builders[name] = build;
    }

    public static bool HasBuilder(string name) => _builders.ContainsKey(name);

    /// <summary>True once a scene of that name was requested (loading or loaded).</summary>
    public static bool IsKnown(string name) => GetScene(name) != null;
    public static bool IsLoaded(string name) => GetScene(name)?.IsLoaded == true;

    /// <summary>The scene of that name, loading or loaded; null when it was never requested.</summary>
    public static Scene? GetScene(string name)
    {
        foreach (var s in _scenes)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>
    /// Requests a scene. An unknown name logs an error and yields null; a scene already requested is
    /// not loaded twice (the same scene is returned).
    /// </summary>
    public static Scene? LoadAdditive(string name)
    {
        var existing = GetScene(name);
        if (existing != null) return existing;
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' cannot be loaded: no scene of that name is registered");
            return null;
        }
        var scene = new Scene(name);
        _scenes.Add(scene);
        _pending.Add(scene);
        return scene;
    }

    /// <summary>
    /// Builds the scenes requested before this call, then notifies. Requests made meanwhile wait for the
    /// next call. The host runs it once a frame, before the game's update.
    /// </summary>
    public static void ProcessPending()
    {
        if (_pending.Count == 0) return;
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var scene in batch)
        {
            var scope = SceneObject.DeferCreation();
            try { _builders[scene.Name](scene); }
            catch (Exception e) { Log.Exception(e); }
            scene.IsLoaded = true;
            _loaded.Add(scene);
            ActiveScene ??= scene;
            scope.Dispose();
            Notify(scene);
        }
    }

    private static void Notify(Scene scene)
    {
        // the invocation list is taken now: a handler that unsubscribes (or subscribes) itself
        // changes the next dispatch, not this one
        var handlers = SceneLoaded;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<Scene>)d)(scene); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public static void Reset()
    {
        _builders.Clear();
        _scenes.Clear();
        _pending.Clear();
        _loaded.Clear();
        SceneLoaded = null;
        ActiveScene = null;
    }
}
