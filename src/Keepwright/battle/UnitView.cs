using System.Numerics;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Animation;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;

namespace Keepwright.Battle;

/// <summary>
/// The scene view of one battle unit: its figure, hit point text and bar, death marker, hit and dust
/// effects, and the projectiles of its ranged strikes. A melee strike lands when its attack clip ends, a
/// ranged one when its projectile arrives; either way the view tells its unit.
/// </summary>
public class UnitView : ViewWithModel<UnitModel>
{
    public const float BAR_W = 150f, BAR_H = 22f;
    public static readonly Vector2 DefaultBarPosition = new(0f, 250f);
    private const float FIGURE_ORDER_PER_UNIT = 0.1f;

    /// <summary>The side this template is for.</summary>
    public UnitTypes Type;

    public SkeletonAnimation? _skeleton;
    public Label? _hpText;
    public Slider? _sliderHp;
    public SceneObject? _unitRip;
    public BattleEffect? _unitHit;
    public BattleEffect? _unitDust;
    public RectTransform? _hpBar;
    public readonly List<ProjectileView> _projectileList = new();
    public UnitConfig? _unitConfig;

    public UnitConfig? UnitConfig
    {
        get => _unitConfig;
        protected set => _unitConfig = value;
    }

    public float Rotation { get; protected set; }
    public IReadOnlyList<ProjectileView> Projectiles => _projectileList;

    // the melee play whose end lands the strike; cleared once it has landed or was called off
    private TrackEntry? _meleeEntry;
    private bool _replacingByAttack;
    private bool _dead;
    private Action<TrackEntry>? _onAttackComplete, _onAttackInterrupted;

    /// <summary>The record a unit without one of its own fights with: a plain melee strike.</summary>
    public static readonly UnitConfig DefaultConfig = new()
    {
        AttackDelay = 1.2f,
        BattleIdleAnimation = AnimationType.battle_idle,
        AttackAnimation = AnimationType.battle_attack,
        SkeletonData = string.Empty,
    };

    /// <summary>Stands the view at the position, turned by the angle, and takes the look of its unit.</summary>
    public virtual void Init(Vector3 position, float rotation)
    {
        Rotation = rotation;
        _dead = false;
        _meleeEntry = null;
        SetPosition(position);
        // the turn about the vertical axis mirrors the figure and the marker, never the bar
        if (_skeleton != null) _skeleton.Transform.LocalEulerAngles = new Vector3(0f, rotation, 0f);
        if (_unitRip != null) _unitRip.Transform.LocalEulerAngles = new Vector3(0f, rotation, 0f);

        UnitConfig = FindConfig();
        var config = UnitConfig ?? DefaultConfig;
        if (_skeleton != null)
        {
            _skeleton.Transform.LocalScale = new Vector3(config.Scale.X, config.Scale.Y, 1f);
            _skeleton.SceneObject.SetActive(true);
            var rig = string.IsNullOrEmpty(config.SkeletonData) ? null : BattleAssets.Rig(config.SkeletonData);
            if (rig == null && UnitConfig != null)
                LogOnce.Warning("unit rig " + config.SkeletonData, $"There is no figure '{config.SkeletonData}'; the unit is drawn without one");
            _skeleton.SkeletonData = rig;
            // a skin the rig lacks keeps its default look
            var skin = Model?.Type == UnitTypes.Player ? Model.Worker?.Type.ToString() : config.Skin.ToString();
            if (rig != null && skin != null && rig.FindSkin(skin) != null) _skeleton.SetSkin(skin);
            _skeleton.SortingOrder = (int)(-position.Y * FIGURE_ORDER_PER_UNIT);
        }
        if (_unitHit != null) _unitHit.transform.LocalPosition = config.HitPosition;
        if (_unitDust != null) _unitDust.transform.LocalPosition = config.DustPosition;
        if (_hpBar != null)
        {
            _hpBar.SceneObject.SetActive(true);
            // the team's figures differ in height as much as the enemies': both take the record's place
            _hpBar.AnchoredPosition = UnitConfig != null ? config.HpBarPosition : DefaultBarPosition;
        }
        _unitRip?.SetActive(false);
        _unitDust?.SceneObject.SetActive(false);
        _unitHit?.SceneObject.SetActive(false);
    }

    protected UnitConfig? FindConfig()
    {
        var settings = GameSettings.Battle;
        if (Model == null) return null;
        UnitConfig? found = null;
        string key;
        if (Model.Type == UnitTypes.Player)
        {
            var type = Model.Worker?.Type ?? WorkerTypes.None;
            key = "worker " + type;
            found = settings?.GetPlayerUnitConfig(type);
        }
        else if (Model.Worker != null)
        {
            key = "enemy worker " + Model.Worker.Type;
            found = settings?.GetEnemyUnitConfig(Model.Worker.Type);
        }
        else
        {
            key = "enemy skin " + Model.Skin;
            found = settings?.GetEnemyUnitConfig(Model.Skin);
        }
        if (found == null) LogOnce.Warning("unit config " + key, $"There is no battle look for the {key}; it fights as a plain melee unit");
        return found;
    }

    /// <summary>The unit's record, or the plain melee one.</summary>
    public UnitConfig Config => UnitConfig ?? DefaultConfig;

    public override void UpdateMe(float deltaTime)
    {
        // a landing removes its projectile from the list: walked from the end
        for (int i = _projectileList.Count - 1; i >= 0; i--)
            if (i < _projectileList.Count) _projectileList[i].UpdateMe(deltaTime);
        base.UpdateMe(deltaTime);
    }

    public virtual void SetPosition(Vector3 position)
    {
        if (SceneObject != null) transform.Position = position;
    }

    public virtual void RedrawHp()
    {
        if (Model == null) return;
        if (_hpText != null) _hpText.Text = TimeAndValuesDrawer.GetRoundedValueStr(Model.Hp);
        if (_sliderHp != null) _sliderHp.Value = BarValue(Model.Hp, Model.MaxHp);
    }

    /// <summary>The bar's fill: a part of the whole, empty under a tenth and when there is no whole.</summary>
    public static float BarValue(int hp, int maxHp)
    {
        if (maxHp <= 0) return 0f;
        float value = (float)hp / maxHp;
        return value < 0.1f ? 0f : Math.Min(1f, value);
    }

    public virtual void PlayIdleAnimation(bool loop = true) => PlayAnimation(Config.BattleIdleAnimation, loop);

    public TrackEntry? PlayAnimation(AnimationType type, bool loop)
    {
        if (_skeleton is not { IsReady: true } || type == AnimationType.None) return null;
        return _skeleton.SetAnimation(0, type.ToString(), loop);
    }

    /// <summary>Plays the strike; a melee strike lands when it completes, a ranged one when its projectile arrives.</summary>
    public virtual void PlayAttackAnimation(bool loop)
    {
        if (_dead) return;
        var config = Config;
        bool ranged = ProjectileView.Resolve(config.ProjectileTemplate) != null;
        // a melee play still under way when the next strike starts lands as it is replaced
        _replacingByAttack = true;
        TrackEntry? entry;
        try
        {
            entry = PlayAnimation(config.AttackAnimation, loop);
        }
        finally
        {
            _replacingByAttack = false;
        }
        if (_dead) return;
        if (entry != null)
        {
            entry.Complete += _onAttackComplete ??= OnAttackComplete;
            entry.Interrupted += _onAttackInterrupted ??= OnAttackInterrupted;
        }
        if (ranged)
        {
            _meleeEntry = null;
            SpawnProjectile();
            return;
        }
        _meleeEntry = entry;
        // a figure without the clip still strikes
        if (entry == null) Model?.AttackEnd();
    }

    private void OnAttackComplete(TrackEntry entry)
    {
        if (entry == _meleeEntry)
        {
            _meleeEntry = null;
            if (!_dead) Model?.AttackEnd();
        }
        // back on guard unless the strike started the next one
        if (!_dead && IsAlive && _skeleton?.GetCurrent(0) == entry) PlayIdleAnimation(true);
    }

    private void OnAttackInterrupted(TrackEntry entry)
    {
        if (entry != _meleeEntry) return;
        _meleeEntry = null;
        if (_replacingByAttack && !_dead) Model?.AttackEnd();
    }

    /// <summary>Arms a projectile of the record's template under this view.</summary>
    public virtual ProjectileView? SpawnProjectile()
    {
        var config = Config;
        var template = ProjectileView.Resolve(config.ProjectileTemplate);
        if (template == null || Model == null) return null;
        var projectile = (ProjectileView)template.Instantiate(SceneObject, null, true);
        var e = config.ProjectileRotate * (MathF.PI / 180f);
        projectile.Spawn(Model, config.ProjectileSpawnPosition, config.ProjectileScale, Quaternion.CreateFromYawPitchRoll(e.Y, e.X, e.Z));
        _projectileList.Add(projectile);
        return projectile;
    }

    public virtual void SetDeath()
    {
        _dead = true;
        _meleeEntry = null;
        _skeleton?.ClearTracks();
        _skeleton?.SceneObject.SetActive(false);
        _hpBar?.SceneObject.SetActive(false);
        _unitRip?.SetActive(true);
    }

    public virtual void SetUnitModelHit() => BattleEffect.PlayCopy(_unitHit);

    public void RemoveProjectile(ProjectileView projectile) => _projectileList.Remove(projectile);

    /// <summary>Drops the strikes and projectiles still under way.</summary>
    public virtual void CancelAttacks()
    {
        _meleeEntry = null;
        foreach (var p in _projectileList)
            if (p.IsAlive) p.SceneObject.Destroy();
        _projectileList.Clear();
    }

    public bool IsDead => _dead;

    public static Func<UnitView> Builder(UnitTypes type) => () =>
    {
        var obj = new SceneObject("UnitView" + type);
        var view = obj.AddComponent<UnitView>();
        view.Type = type;

        var figure = new SceneObject("Figure", parent: obj);
        view._skeleton = figure.AddComponent<SkeletonAnimation>();

        var rip = new SceneObject("Rip", parent: obj);
        rip.AddComponent<SpriteRenderer>().Sprite = BattleAssets.Art(BattleArt.GRAVE);
        view._unitRip = rip;

        view._unitHit = BattleEffect.Build(BattleEffectKind.Hit, obj, "Hit").GetComponent<BattleEffect>();
        view._unitDust = BattleEffect.Build(BattleEffectKind.Dust, obj, "Dust").GetComponent<BattleEffect>();

        var canvas = UiBuilder.Node("Canvas", obj).Anchor(0.5f, 0.5f).Pivot(0.5f, 0.5f).Size(0f, 0f);
        canvas.Add<Canvas>(c => c.RenderMode = RenderMode.World);
        var bar = canvas.AddChild("HpBar").Size(BAR_W, BAR_H).Position(DefaultBarPosition.X, DefaultBarPosition.Y);
        view._hpBar = bar.Rect;
        var track = bar.AddChild("Track").Stretch().Image(new Color(0.17f, 0.13f, 0.2f, 0.85f));
        var fill = type == UnitTypes.Player ? new Color(0.19f, 0.67f, 0.33f) : new Color(0.88f, 0.18f, 0.18f);
        var slider = bar.AddChild("Slider").Stretch(4f).Slider(1f, fill);
        view._sliderHp = slider.Object.GetComponent<Slider>();
        var text = bar.AddChild("HpText").Anchor(0.5f, 1f).Pivot(0.5f, 0f).Position(0f, 2f).Size(BAR_W, 40f)
            .Label("", 34f, Color.White, Alignment.MiddleCenter, l => l.WordWrap = false);
        view._hpText = text.Object.GetComponent<Label>();
        foreach (var image in bar.Object.GetComponentsInChildren<Image>()) image.RaycastTarget = false;
        _ = track;
        return view;
    };

    /// <summary>Where the figure stands in world units, feet at the bottom: where a script or test finds the unit.</summary>
    public Rect WorldBounds
    {
        get
        {
            var p = transform.Position;
            var s = Config.Scale;
            var (bw, bh) = Config.SkeletonData switch
            {
                BattleArt.PIG => (120f, 110f),
                BattleArt.WOLF => (130f, 120f),
                BattleArt.BEAR => (150f, 150f),
                _ => (90f, 160f),
            };
            float w = bw * MathF.Abs(s.X), h = bh * MathF.Abs(s.Y);
            return new Rect(p.X - w / 2f, p.Y, w, h);
        }
    }
}
