using Keepwright.Economy;
using Keepwright.State;
using System.Numerics;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Animation;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;

namespace Keepwright.Gui;

/// <summary>
/// A worker figure on the map: at a town placement, pre-placed in the town, inside a building view, or a
/// courier walking an event map. The owned look faces front (and, for a courier, also from the back); the
/// locked look is the same rig as a dark silhouette. Scene references are set by the builders below.
/// </summary>
public class WorkerView : ViewWithModel<WorkerModel>, IWorkerView
{
    /// <summary>The leg counter of a courier walk: None, Down, Right, Up, then it stays at Left.</summary>
    public enum Direction
    {
        None = 0,
        Up = 1,
        Down = 2,
        Left = 3,
        Right = 4,
    }

    /// <summary>The rig is about 160 units tall at scale 1.</summary>
    public const float FIGURE_SCALE = 1f;
    /// <summary>The tap area around a standing figure.</summary>
    public const float TAP_WIDTH = 130f, TAP_HEIGHT = 190f;

    public WorkerTypes Type;
    public SkeletonAnimation? _animation;
    public BaseButton? _btnWorker;
    public SceneObject? _lockedAsset;
    public SceneObject? _unlockedAsset;
    public SceneObject? _unlockedAssetBack;
    public List<GameVfx> _workerVfx = new();
    public Direction _direction;

    /// <summary>Every drawable of the figure (shadow, looks, effects, the tap canvas), so one call sets the draw order.</summary>
    public List<Drawable> _drawables = new();

    /// <summary>Raised when the player taps the figure, before the tap's own effect.</summary>
    public event Action<WorkerView>? Pressed;

    public Direction CurrentDirection => _direction;

    public Vector3 WorldPosition
    {
        get => transform.Position;
        set => transform.Position = value;
    }

    public Vector3 LocalPosition
    {
        get => transform.LocalPosition;
        set => transform.LocalPosition = value;
    }

    public bool IsActive => SceneObject.ActiveSelf;

    public void SetActive(bool active) => SceneObject.SetActive(active);

    // a pre-placed figure may stand before any worker is bound to it: it reads as not owned
    private bool IsOwned => Model != null && Model.IsUnlock;

    public new WorkerView SetModel(WorkerModel model)
    {
        base.SetModel(model);
        return this;
    }

    void IWorkerView.SetModel(WorkerModel model) => SetModel(model);
    void IWorkerView.Init(Vector3 position, float rotation) => Init(position, rotation);

    /// <summary>A pre-placed figure: its look, its button, and its effects when the worker is owned.</summary>
    public void Init()
    {
        Unlock();
        _btnWorker?.SetListener(OnPressedWorker);
        if (IsOwned) StartEffects();
    }

    /// <summary>Places an owned worker's figure (local position, rotation in degrees about the vertical axis); nothing for one not owned.</summary>
    public WorkerView Init(Vector3 position, float rotation)
    {
        if (!IsOwned) return this;
        _btnWorker?.SetListener(OnPressedWorker);
        transform.LocalPosition = position;
        // the worker root sits at the world origin unturned, so the local turn is the world turn
        transform.LocalEulerAngles = new Vector3(0f, rotation, 0f);
        // lower on the map draws in front, like the buildings
        SetSortingOrder(WorkerViewContainer.TownOrder(position.Y));
        StartEffects();
        return this;
    }

    /// <summary>The locked look exactly when the worker is not owned, the owned look exactly when it is.</summary>
    public void Unlock()
    {
        bool owned = IsOwned;
        _lockedAsset?.SetActive(!owned);
        _unlockedAsset?.SetActive(owned);
    }

    public void SetPosition(Vector3 pos) => transform.Position = pos;

    /// <summary>No turn, and the leg counter back to its start.</summary>
    public void SetRotation()
    {
        transform.LocalEulerAngles = Vector3.Zero;
        _direction = Direction.None;
    }

    /// <summary>
    /// Turns and flips the look for a leg: the first leg faces front, mirrored toward smaller x; the second
    /// to fourth face back, mirrored toward larger x; later legs keep the fourth's look.
    /// </summary>
    public void UpdateViewDirection(Vector3 direction)
    {
        float a = direction.XZDirectionToAngle();
        bool towardSmallerX = MathF.Abs(a - 180f) < 0.01f;
        if (!towardSmallerX && MathF.Abs(a) >= 0.01f) return;
        switch (_direction)
        {
            case Direction.None:
                ShowBack(false);
                transform.LocalEulerAngles = new Vector3(0f, towardSmallerX ? 180f : 0f, 0f);
                _direction = Direction.Down;
                break;
            case Direction.Down:
            case Direction.Right:
            case Direction.Up:
                ShowBack(true);
                transform.LocalEulerAngles = new Vector3(0f, towardSmallerX ? 0f : 180f, 0f);
                _direction = _direction switch
                {
                    Direction.Down => Direction.Right,
                    Direction.Right => Direction.Up,
                    _ => Direction.Left,
                };
                break;
        }
    }

    private void ShowBack(bool back)
    {
        _unlockedAsset?.SetActive(!back);
        _unlockedAssetBack?.SetActive(back);
    }

    /// <summary>Plays every effect, then "idle" looping when the figure's skeleton is ready.</summary>
    public void StartEffects()
    {
        foreach (var vfx in _workerVfx)
            vfx?.GetComponent<ParticleEffect>()?.Play();
        if (_animation is { IsReady: true }) Idle(_animation, (int)Type);
    }

    /// <summary>"idle" on the first track and, over it, a look-about picked by <paramref name="seed"/> so neighbours differ.</summary>
    internal static void Idle(SkeletonAnimation animation, int seed)
    {
        animation.SetAnimation(0, FigureArt.IDLE, true);
        int variant = ((seed % FigureArt.LOOK_ABOUT_VARIANTS) + FigureArt.LOOK_ABOUT_VARIANTS) % FigureArt.LOOK_ABOUT_VARIANTS;
        if (animation.SkeletonData?.HasAnimation(FigureArt.LookAboutName(variant)) == true)
            animation.SetAnimation(1, FigureArt.LookAboutName(variant), true);
    }

    /// <summary>"Run" looping on each look shown.</summary>
    public void StartRunAnimation()
    {
        PlayRun(_unlockedAsset);
        PlayRun(_unlockedAssetBack);
    }

    private static void PlayRun(SceneObject? look)
    {
        if (look == null || !look.ActiveSelf) return;
        var animation = look.GetComponent<SkeletonAnimation>();
        if (animation is not { IsReady: true }) return;
        // the run swings the legs itself
        animation.ClearTrack(1);
        animation.SetAnimation(0, FigureArt.RUN, true);
    }

    /// <summary>"action1" once when the skeleton has it, then "idle" looping.</summary>
    public void StartAnimation()
    {
        if (_animation is not { IsReady: true } || _animation.SkeletonData?.HasAnimation(FigureArt.ACTION) != true) return;
        var entry = _animation.SetAnimation(0, FigureArt.ACTION, false);
        if (entry != null) entry.Complete += OnEndAnimation;
    }

    private void OnEndAnimation(TrackEntry entry)
    {
        entry.Complete -= OnEndAnimation;
        if (IsAlive && _animation != null && _animation.GetCurrent(0) == entry) _animation.SetAnimation(0, FigureArt.IDLE, true);
    }

    /// <summary>Owned: the worker screen and the action; locked: a toast that the worker is still to be found.</summary>
    public void OnPressedWorker()
    {
        Pressed?.Invoke(this);
        bool owned = IsOwned;
        if (_lockedAsset == null && !owned) return;
        if (owned)
        {
            GameGUI.Find<IWorkerInfoScreen>()?.Open(Model);
            StartAnimation();
            return;
        }
        MessageContainer.ShowToast(Localization.Localized(Type + "_not_found"));
    }

    public void StartVfx(VfxTypes type) => FindVfx(type)?.SceneObject.SetActive(true);

    public void StopVfx(VfxTypes type) => FindVfx(type)?.SceneObject.SetActive(false);

    private GameVfx? FindVfx(VfxTypes type)
    {
        foreach (var vfx in _workerVfx)
            if (vfx != null && vfx.Type == type) return vfx;
        return null;
    }

    /// <summary>Draws the whole figure at that order (its shadow first, by hierarchy).</summary>
    public void SetSortingOrder(int order)
    {
        foreach (var d in _drawables) d.SortingOrder = order;
    }

    public int SortingOrder => _drawables.Count > 0 ? _drawables[0].SortingOrder : 0;

    /// <summary>Shows another worker on this figure (a building view's figure follows its building's worker); None hides it.</summary>
    public void SetWorker(WorkerTypes type)
    {
        Type = type;
        bool any = type != WorkerTypes.None;
        foreach (var d in _drawables) d.Enabled = any;
        if (!any) return;
        Skin(_unlockedAsset, type.ToString());
        Skin(_lockedAsset, type + FigureArt.LOCKED_SUFFIX);
        // a building's figure is bound without its effects, so it idles from the start
        foreach (var look in new[] { _unlockedAsset, _lockedAsset })
            if (look?.GetComponent<SkeletonAnimation>() is { } animation) Idle(animation, (int)type);
    }

    private static void Skin(SceneObject? look, string skin)
    {
        var animation = look?.GetComponent<SkeletonAnimation>();
        if (animation == null) return;
        var data = animation.SkeletonData;
        if (data?.FindSkin(skin) is not { } s) return;
        animation.SetSkin(skin);
    }

    /// <summary>A building view's figure on <paramref name="obj"/>: no worker shown until its building sets one.</summary>
    internal static Drawable AddFigure(SceneObject obj)
    {
        var view = obj.GetComponent<WorkerView>() ?? obj.AddComponent<WorkerView>();
        BuildFigure(view, WorkerTypes.None, false);
        return view._animation!;
    }

    // ---- builders ----

    /// <summary>The types that have a figure template: every worker but None (the Courier's included).</summary>
    public static IEnumerable<WorkerTypes> FigureTypes => Enum.GetValues<WorkerTypes>().Where(t => t != WorkerTypes.None);

    /// <summary>The template builder of a worker type.</summary>
    public static Func<WorkerView> Builder(WorkerTypes type) => () => Build(type);

    /// <summary>A standalone figure: shadow, owned look, locked look (the Courier: back look instead), a tap area (not the Courier's) and its sparkle.</summary>
    public static WorkerView Build(WorkerTypes type)
    {
        var root = new SceneObject("WorkerView" + type);
        var view = root.AddComponent<WorkerView>();
        bool courier = type == WorkerTypes.Courier;
        BuildFigure(view, type, courier);
        if (!courier)
        {
            var canvas = TownLayout.WorldCanvas(root);
            var area = canvas.AddChild("WorkerButton").Anchor(0.5f, 0.5f).Pivot(0.5f, 0f).Position(0f, -10f)
                .Size(TAP_WIDTH, TAP_HEIGHT).Image(Color.Clear);
            area.Button();
            var button = area.Object.AddComponent<BaseButton>();
            button._button = area.Object.GetComponent<Engine.Ui.Button>();
            view._btnWorker = button;
            view._drawables.Add(canvas.Object.GetComponent<Canvas>()!);
        }
        AddSparkle(view);
        return view;
    }

    /// <summary>The figure's looks on the view's object: shadow, owned and locked looks, or owned and back looks.</summary>
    public static void BuildFigure(WorkerView view, WorkerTypes type, bool withBack)
    {
        var root = view.SceneObject;
        view.Type = type;
        root.Transform.LocalScale = new Vector3(FIGURE_SCALE, FIGURE_SCALE, 1f);

        var shadow = new SceneObject("Shadow", parent: root);
        shadow.Transform.LocalScale = new Vector3(1.1f, 1.3f, 1f);
        var shadowRenderer = shadow.AddComponent<SpriteRenderer>();
        shadowRenderer.Sprite = TownLayout.Art(TownLayout.SHADOW_SPRITE);
        view._drawables.Add(shadowRenderer);

        string name = type == WorkerTypes.None ? nameof(WorkerTypes.Courier) : type.ToString();
        view._unlockedAsset = Look(view, "Unlocked", type == WorkerTypes.Courier ? CourierRig : FigureArt.Workers, name);
        view._animation = view._unlockedAsset.GetComponent<SkeletonAnimation>();
        if (withBack)
        {
            view._unlockedAssetBack = Look(view, "Back", CourierRig, FigureArt.COURIER_BACK);
            view._unlockedAssetBack.SetActive(false);
        }
        else
        {
            // a copy made for an owned worker shows the owned look as it is; a pre-placed one is set by Unlock
            view._lockedAsset = Look(view, "Locked", FigureArt.Workers, name + FigureArt.LOCKED_SUFFIX);
            view._lockedAsset.SetActive(false);
            // a silhouette breathes too
            Idle(view._lockedAsset.GetComponent<SkeletonAnimation>()!, (int)type + 1);
        }
        if (type == WorkerTypes.None) view.SetWorker(WorkerTypes.None);
    }

    private static SceneObject Look(WorkerView view, string name, SkeletonData rig, string skin)
    {
        EnsureArt();
        var obj = new SceneObject(name, parent: view.SceneObject);
        var animation = obj.AddComponent<SkeletonAnimation>();
        animation.SkeletonData = rig;
        Skin(obj, skin);
        view._drawables.Add(animation);
        return obj;
    }

    private static void AddSparkle(WorkerView view)
    {
        var obj = new SceneObject("VfxDecoration", parent: view.SceneObject);
        obj.Transform.LocalPosition = new Vector3(0f, 90f, 0f);
        var particles = obj.AddComponent<ParticleEffect>();
        particles.Settings = new ParticleSettings
        {
            Duration = 0.4f, Bursts = new[] { new ParticleBurst(0f, 10) }, LifetimeMin = 0.4f, LifetimeMax = 0.8f, SpeedMin = 50f, SpeedMax = 140f,
            StartSize = 30f, EndSize = 8f, MaxParticles = 12, EndColor = new Color(1f, 1f, 1f, 0f), Sprite = TownLayout.Art(TownLayout.TWINKLE_SPRITE), Seed = 17,
        };
        view._drawables.Add(particles);
        var tag = obj.AddComponent<GameVfx>();
        tag.Type = VfxTypes.Decoration;
        view._workerVfx.Add(tag);
    }

    private static SpriteAtlas? _artDefinedIn;

    // the rig resolves its part sprites when it is put on, so they are defined first (once per atlas)
    private static void EnsureArt()
    {
        if (_artDefinedIn == SpriteAtlas.Shared) return;
        foreach (var name in FigureArt.PartNames) TownLayout.Art(name);
        _artDefinedIn = SpriteAtlas.Shared;
    }

    private static SkeletonData? _courierRig;

    /// <summary>The shared rig without "action1": a courier only walks and idles.</summary>
    public static SkeletonData CourierRig => _courierRig ??= WithoutAction(FigureArt.Workers);

    private static SkeletonData WithoutAction(SkeletonData source)
    {
        var d = new SkeletonData("Courier");
        foreach (var part in source.Parts) d.AddPart(part);
        foreach (var skin in source.Skins)
            if (skin.Name.StartsWith(nameof(WorkerTypes.Courier), StringComparison.Ordinal)) d.AddSkin(skin);
        foreach (var clip in source.Clips)
            if (clip.Name != FigureArt.ACTION) d.AddClip(clip);
        return d;
    }
}
