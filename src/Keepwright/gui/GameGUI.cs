using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Progress;
using Keepwright.State.Balance;

namespace Keepwright.Gui;

/// <summary>
/// The one place where every screen, window and GUI element is found by type. The component sits on
/// each scene's UI root and registers what lies under it once the scene's tree is complete; all state
/// is static.
/// </summary>
public sealed class GameGUI : Component
{
    public const string MAIN_SCENE = "Main scene";
    public const string META_SCENE = "Meta scene";
    public const string BATTLE_SCENE = "Battle scene";

    public static bool IsInitialized { get; private set; }
    public static Transform? MainSceneUIRoot { get; private set; }
    public static Transform? MetaSceneUIRoot { get; private set; }
    public static Transform? BattleSceneUIRoot { get; private set; }

    private static readonly List<BaseGUI> _allGuis = new();
    private static readonly List<ScreenSpaceGUI> _allWindows = new();
    private static readonly Dictionary<Type, BaseGUI> _cachedGuis = new();
    private static readonly List<BaseGUI> _updatableGuis = new();
    private static readonly List<CustomGuiAnim> _customGuiAnims = new();
    private static readonly Dictionary<int, TutorialElement> _tutorialElements = new();
    private static readonly Dictionary<SceneTypes, TutorialTarget> _tutorialTargets = new();
    private static readonly HashSet<Type> _warnedMissing = new();
    // the frame's walk over the updatable screens
    private static readonly List<BaseGUI> _updateWalk = new();
    private static readonly HashSet<BaseGUI> _updated = new();

    public static IReadOnlyDictionary<int, TutorialElement> TutorialElements => _tutorialElements;
    /// <summary>Every registered screen, in registration order.</summary>
    public static IReadOnlyList<BaseGUI> AllGuis => _allGuis;
    public static IReadOnlyList<BaseGUI> UpdatableGuis => _updatableGuis;

    // scene builders run the creation hooks once the whole tree is wired
    protected override void OnCreated() => RegisterScene(this);

    private static void RegisterScene(GameGUI root)
    {
        var rootObject = root.SceneObject;
        var key = SceneTypes.None;
        switch (rootObject.Scene?.Name)
        {
            case MAIN_SCENE:
                MainSceneUIRoot = rootObject.Transform;
                key = SceneTypes.Main;
                break;
            case META_SCENE:
                MetaSceneUIRoot = rootObject.Transform;
                key = SceneTypes.Meta;
                break;
            case BATTLE_SCENE:
                BattleSceneUIRoot = rootObject.Transform;
                key = SceneTypes.Battle;
                break;
        }
        _allWindows.AddRange(rootObject.GetComponentsInChildren<ScreenSpaceGUI>(includeInactive: true));
        _allGuis.AddRange(rootObject.GetComponentsInChildren<BaseGUI>(includeInactive: true));
        _customGuiAnims.AddRange(rootObject.GetComponents<CustomGuiAnim>());
        foreach (var element in rootObject.GetComponentsInChildren<TutorialElement>(includeInactive: true))
            RegisterTutorialElement(element);
        var target = rootObject.GetComponentInChildren<TutorialTarget>(includeInactive: true);
        // a second pointer under one key (scenes of other names) is ignored
        if (target != null && _tutorialTargets.TryAdd(key, target)) target.Init();
    }

    /// <summary>
    /// The first registered live screen that answers T: how the layers below the screens reach one
    /// through an interface it implements.
    /// </summary>
    public static T? Find<T>() where T : class
    {
        foreach (var gui in _allGuis)
            if (gui is T t && gui.IsAlive) return t;
        return null;
    }

    /// <summary>
    /// The cached screen of type T, else the first registered screen that is a T (not initialised
    /// here), else an initialised copy of T's template, which then joins the registered screens.
    /// </summary>
    public static T? Get<T>() where T : BaseGUI
    {
        if (_cachedGuis.TryGetValue(typeof(T), out var cached)) return cached as T;
        var found = FindRegistered<T>();
        if (found != null)
        {
            _cachedGuis[typeof(T)] = found;
            return found;
        }
        var copy = CopyTemplate<T>(null);
        if (copy == null) return null;
        // cached before its Init, which may ask for itself (a window looks the HUD up)
        _cachedGuis[typeof(T)] = copy;
        Add(copy);
        copy.Init();
        return copy;
    }

    /// <summary>The loader's lookup before the registry is initialised; it neither reads nor fills the cache.</summary>
    public static T? GetBeforeInit<T>() where T : BaseGUI
    {
        var found = FindRegistered<T>();
        if (found != null) return found;
        var copy = CopyTemplate<T>(MainSceneUIRoot);
        if (copy == null) return null;
        Add(copy);
        return copy;
    }

    private static T? FindRegistered<T>() where T : BaseGUI
    {
        foreach (var gui in _allGuis)
            if (gui is T t) return t;
        return null;
    }

    private static T? CopyTemplate<T>(Transform? parent) where T : BaseGUI
    {
        var copy = TemplateRegistry.IsInitialized ? TemplateRegistry.CopyTemplate<T>(parent, string.Empty, true) : null;
        if (copy == null && _warnedMissing.Add(typeof(T)))
            Log.Warning($"No screen or template of type {typeof(T).Name}");
        return copy;
    }

    private static void Add(BaseGUI gui)
    {
        _allGuis.Add(gui);
        if (gui is ScreenSpaceGUI window) _allWindows.Add(window);
    }

    /// <summary>Initialises every registered screen, once per run.</summary>
    public static void Init()
    {
        if (IsInitialized) return;
        // a screen's Init may register more (a window copies the HUD from its template)
        for (int i = 0; i < _allGuis.Count; i++) _allGuis[i].Init();
        IsInitialized = true;
    }

    /// <summary>
    /// Esc does what a tap on the backdrop of the window drawn on top does: closes it where it has a
    /// close button, and nothing where it has none.
    /// </summary>
    public static void CloseTopWindowByBackdrop()
    {
        ScreenSpaceGUI? top = null;
        int best = int.MinValue;
        foreach (var g in ScreenSpaceGUI.AllOpened)
        {
            if (g == null || !g.IsAlive) continue;
            int order = g.SceneObject.GetComponent<Engine.Ui.Canvas>()?.EffectiveSortingOrder ?? 0;
            if (order < best) continue;
            best = order;
            top = g;
        }
        if (top?.WindowBack is { } back && back.SceneObject.ActiveInHierarchy) back.OnClick();
    }

    /// <summary>
    /// Updates each updatable screen at most once: those listed at the start that are still listed,
    /// then those that joined during the walk.
    /// </summary>
    public static void UpdateMe(float deltaTime)
    {
        if (Input.KeyPressed(Key.Escape)) CloseTopWindowByBackdrop();
        _updateWalk.Clear();
        _updateWalk.AddRange(_updatableGuis);
        _updated.Clear();
        foreach (var gui in _updateWalk)
        {
            if (!_updatableGuis.Contains(gui) || !_updated.Add(gui)) continue;
            gui.UpdateMe(deltaTime);
        }
        for (int i = 0; i < _updatableGuis.Count; i++)
        {
            var gui = _updatableGuis[i];
            if (_updated.Add(gui)) gui.UpdateMe(deltaTime);
        }
        _updateWalk.Clear();
    }

    public static void RegisterUpdatableGUI(BaseGUI gui)
    {
        if (!_updatableGuis.Contains(gui)) _updatableGuis.Add(gui);
    }

    public static void UnregisterUpdatableGUI(BaseGUI gui) => _updatableGuis.Remove(gui);

    /// <summary>Re-localizes every registered screen after a language change.</summary>
    public static void UpdateLocalization()
    {
        for (int i = 0; i < _allGuis.Count; i++) _allGuis[i].UpdateLocalization();
    }

    /// <summary>Opens the loading screen and runs its bar for <paramref name="time"/> seconds, unless it is open.</summary>
    public static void EmulateLoading(float time)
    {
        var loading = Get<LoadingGUI>();
        if (loading == null || loading.IsOpened) return;
        // opening resets the bar, so the emulation starts after it
        loading.Open();
        loading.EmulateLoading(time);
    }

    /// <summary>
    /// Closes the first registered T, finishes its close animation at once (that opens the queue's next
    /// window), forgets it and destroys its object at the end of the frame.
    /// </summary>
    public static void Destroy<T>() where T : BaseGUI
    {
        var gui = FindRegistered<T>();
        if (gui == null) return;
        if (gui.IsOpened)
        {
            gui.Close();
            foreach (var anim in gui.CustomAnims) anim.Tween?.Complete();
        }
        _allGuis.Remove(gui);
        if (gui is ScreenSpaceGUI window)
        {
            _allWindows.Remove(window);
            ScreenSpaceGUI.Forget(window);
        }
        _updatableGuis.Remove(gui);
        _cachedGuis.Remove(typeof(T));
        // a base-type lookup that found it must not hand out a destroyed screen either
        foreach (var type in _cachedGuis.Where(e => e.Value == gui).Select(e => e.Key).ToList()) _cachedGuis.Remove(type);
        gui.DestroyGO();
    }

    public static T? GetCustomGuiAnimSetup<T>() where T : CustomGuiAnim
    {
        foreach (var anim in _customGuiAnims)
            if (anim is T t) return t;
        return null;
    }

    public static void RegisterTutorialElement(TutorialElement? element)
    {
        if (element == null)
        {
            Log.Info("Cannot register null tutorial element");
            return;
        }
        if (!_tutorialElements.TryAdd((int)element.Type, element)) return;
        element.Init();
    }

    public static TutorialElement? GetTutorialElement(TutorialElementType type) =>
        _tutorialElements.TryGetValue((int)type, out var element) ? element : null;

    /// <summary>The town scene's pointer, or none.</summary>
    public static TutorialTarget? GetTutorialTarget() =>
        _tutorialTargets.TryGetValue(SceneTypes.Meta, out var target) ? target : null;

    public static void HideTutorialTargets()
    {
        foreach (var target in _tutorialTargets.Values) target.Close();
    }

    /// <summary>Clears the registry, the window queue, the tutorial gate and the button events.</summary>
    public static void ResetForTests()
    {
        IsInitialized = false;
        MainSceneUIRoot = MetaSceneUIRoot = BattleSceneUIRoot = null;
        _allGuis.Clear();
        _allWindows.Clear();
        _cachedGuis.Clear();
        _updatableGuis.Clear();
        _customGuiAnims.Clear();
        _tutorialElements.Clear();
        _tutorialTargets.Clear();
        _warnedMissing.Clear();
        _updateWalk.Clear();
        _updated.Clear();
        ScreenSpaceGUI.ResetStatics();
        BaseButton.ResetStatics();
        SafeArea.ResetStatics();
        ICameraDrag.ResetForTests();
    }
}
