/*
 * Carries a ranged strike from arming to landing and builds the templates it is copied from.
 * UnitView.SpawnProjectile gets a template from Resolve, instantiates it and calls Spawn, which
 * stores pose and delay and hides the object. UnitView.UpdateMe then ticks UpdateMe until the
 * delay has run out, which starts a tween for the flight or the lightning. When that tween
 * completes, the view leaves its unit's list, is destroyed and calls UnitModel.AttackEnd, which
 * deals the damage. The Live count and the template cache are static, so all battles share them.
 */
using System.Numerics;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine.Animation;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;

namespace Keepwright.Battle;

#pragma warning disable CA1707, IDE1006 // the member names are the authored names
public enum ProjectileType
{
    projectile = 0,
    lightning = 1,
}
#pragma warning restore CA1707, IDE1006

/// <summary>
/// One ranged strike of a unit: armed under its attacker's view, launched after the attacker's delay,
/// then either flown to the target or struck in place as a lightning. Its landing tells the attacker's unit.
/// </summary>
public class ProjectileView : BaseBehaviour
{
    /// <summary>
    /// These names serve twice: Builders registers under them, and Resolve compares them, case
    /// included, with the template name in a unit's config.
    /// </summary>
    public const string STONE = "ProjectileStone";
    public const string FIREBALL = "ProjectileFireball";
    public const string LIGHTNING = "ProjectileLightning";

    public ProjectileType Type;
    /// <summary>
    /// Length of a lightning in seconds; a flight takes its duration from the battle settings
    /// instead.
    /// </summary>
    public float _projectileTimer = 0.35f;
    public BattleEffectKind _projectileEnd = BattleEffectKind.Impact;
    public UnitModel? _unit;
    public Tween? _tween;
    public bool _spawned;
    public float _timerTweenProgress;
    public float _spawnTimer;
    /// <summary>
    /// The pose is local to the attacker's view and is applied at launch, not at arming.
    /// </summary>
    public Vector3 _position;
    public Vector3 _scale = Vector3.One;
    public Quaternion _rotate = Quaternion.Identity;
    public ParticleEffect? _particles;
    public SpriteRenderer? _sprite;

    private Action? _onLanded;
    private bool _counted;

    public bool IsSpawned => _spawned;
    /// <summary>
    /// Also true while a lightning's timer runs, but false during the delay before launch.
    /// </summary>
    public bool IsFlying => _tween is { IsActive: true };

    /// <summary>Flying projectiles and lightnings of every battle; the soak checks that none outlives its battle.</summary>
    public static int Live { get; private set; }

    public void Spawn(UnitModel unit, Vector3 position, Vector3 scale, Quaternion rotate)
    {
        _unit = unit;
        _position = position;
        _scale = scale;
        _rotate = rotate;
        _spawned = false;
        _spawnTimer = unit.View?.Config.ProjectileDelay ?? 0f;
        // Counting starts at arming, so a strike still waiting out its delay is in Live; the flag
        // keeps a second Spawn on the same view from counting it twice.
        if (!_counted) Live++;
        _counted = true;
        SceneObject.SetActive(false);
    }

    public override void UpdateMe(float deltaTime)
    {
        // With a delay of 0 the first tick already launches; with 0.3 and ticks of 0.1 it takes
        // about three.
        _spawnTimer -= deltaTime;
        if (_spawnTimer > 0f || _spawned) return;
        _spawned = true;
        // nobody to strike: it stays hidden until its unit's view goes
        if (_unit?.Enemy == null || _unit.View is not { } owner || !owner.IsAlive) return;
        SceneObject.SetParent(owner.SceneObject, false);
        // The pose has to be set before the launch, because SpawnProjectile reads the world
        // position as the start of the flight.
        transform.LocalPosition = _position;
        transform.LocalScale = _scale;
        transform.LocalEulerAngles = ToEuler(_rotate);
        if (Type == ProjectileType.lightning) SpawnLightning();
        else SpawnProjectile();
    }

    public void SpawnProjectile()
    {
        var target = _unit?.Enemy;
        SceneObject.SetActive(true);
        var start = transform.Position;
        // Without a living target view the end stays at the start: the projectile hangs in place
        // for the duration and then lands as usual.
        var end = start;
        if (target?.View is { } view && view.IsAlive)
        {
            var offset = view.UnitConfig?.ProjectileOffsetEndPoint ?? Vector3.Zero;
            var at = view.transform.Position;
            // The end point is fixed here, so a target that moves later is not followed; z stays
            // that of the start.
            end = new Vector3(at.X + offset.X, at.Y + offset.Y, start.Z);
        }
        // Used as seconds despite its name: near and far targets are reached in the same time.
        float duration = GameSettings.Battle?.ProjectileMoveSpeed ?? 0.4f;
        var from = new Vector2(start.X, start.Y);
        _tween = Tween.Vector2(() => new Vector2(transform.Position.X, transform.Position.Y),
                v => transform.Position = new Vector3(v.X, v.Y, transform.Position.Z), new Vector2(end.X, end.Y), duration)
            .From(from).SetEase(Ease.Linear).SetUpdate(TweenChannel.Manual).SetTarget(SceneObject)
            .OnComplete(_onLanded ??= HideProjectile);
    }

    public void SpawnLightning()
    {
        _particles?.Play();
        SceneObject.SetActive(true);
        _timerTweenProgress = 0f;
        // The tween moves nothing; it counts from 0 to the timer's length just to call the landing
        // at the end.
        _tween = Tween.Float(() => _timerTweenProgress, v => _timerTweenProgress = v, _projectileTimer, _projectileTimer)
            .From(0f).SetEase(Ease.Linear).SetUpdate(TweenChannel.Manual).SetTarget(SceneObject)
            .OnComplete(_onLanded ??= SpawnLightningEnd);
    }

    /// <summary>The flight is over: the projectile goes and the strike lands.</summary>
    public void HideProjectile()
    {
        var unit = _unit;
        // Land clears _unit's list entry and destroys this view first, so whatever AttackEnd sets
        // off no longer finds this projectile under way.
        Land();
        unit?.AttackEnd(fromFlight: true);
    }

    /// <summary>The lightning is over: it goes, the strike lands and the struck unit flares.</summary>
    public void SpawnLightningEnd()
    {
        // noted first: the strike may kill it and the attacker turn to another
        var unit = _unit;
        var struck = unit?.Enemy;
        Land();
        unit?.AttackEnd(fromFlight: true);
        if (struck?.View is { } view && view.IsAlive)
        {
            var impact = BattleEffect.PlayAt(_projectileEnd, view.SceneObject);
            impact.transform.LocalEulerAngles = ToEuler(_rotate);
        }
    }

    private void Land()
    {
        // The field is emptied before the kill, so IsFlying is already false while the tween is
        // being stopped.
        var tween = _tween;
        _tween = null;
        tween?.Kill();
        _unit?.View?.RemoveProjectile(this);
        if (IsAlive) SceneObject.Destroy();
    }

    protected override void OnDestroyed()
    {
        // The count drops here rather than in Land, so strikes destroyed by UnitView.CancelAttacks
        // are taken off too; templates that were never armed have no flag and change nothing.
        if (_counted) Live--;
        _counted = false;
        base.OnDestroyed();
    }

    internal static void ResetStatics()
    {
        // Call this with no armed projectile left, since each one destroyed later still takes one
        // off Live.
        Live = 0;
        _resolved.Clear();
    }

    /// <summary>
    /// Extracts the turn about z in degrees, from -180 to 180. A quarter turn has W = Z = 0.707,
    /// giving atan2(1, 0), which is 90.
    /// </summary>
    private static Vector3 ToEuler(Quaternion q)
    {
        // only turns about z matter on the flat field
        float z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
        return new Vector3(0f, 0f, z * 180f / MathF.PI);
    }

    private static readonly Dictionary<string, Template?> _resolved = new(StringComparer.Ordinal);

    /// <summary>The projectile template of that name, looked up once per registry; none (melee) for an empty or unknown name.</summary>
    public static Template? Resolve(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var registered = Templates.Of<ProjectileView>();
        // A cached template counts only while the registry still holds that same object; after a
        // new registration the name is searched again.
        if (_resolved.TryGetValue(name, out var known) && known != null && IsIn(registered, known)) return known;
        Template? found = null;
        foreach (var t in registered)
            if (t.Name == name) { found = t; break; }
        // A miss is not cached, so a template registered later is still found; the warning appears
        // once per name.
        if (found == null) LogOnce.Warning("projectile " + name, $"There is no projectile '{name}'; its units strike in melee");
        else _resolved[name] = found;
        return found;
    }

    private static bool IsIn(IReadOnlyList<Template> list, Template t)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], t)) return true;
        return false;
    }

    public static IEnumerable<(string Name, Func<ProjectileView> Build)> Builders => new (string, Func<ProjectileView>)[]
    {
        (STONE, () => Build(STONE, ProjectileType.projectile, BattleArt.STONE, 60f)),
        (FIREBALL, () => Build(FIREBALL, ProjectileType.projectile, BattleArt.FIREBALL, 90f)),
        (LIGHTNING, () => Build(LIGHTNING, ProjectileType.lightning, null, 0f)),
    };

    private static ProjectileView Build(string name, ProjectileType type, string? sprite, float size)
    {
        var obj = new SceneObject(name);
        var view = obj.AddComponent<ProjectileView>();
        view.Type = type;
        if (sprite != null)
        {
            // The picture sits on a child because UpdateMe overwrites the root's scale at launch,
            // which would undo the sizing below.
            var look = new SceneObject("Look", parent: obj);
            var s = BattleAssets.Art(sprite);
            // Scales the art to the wanted width, keeping its proportions: size 60 with a sprite
            // 120 wide gives 0.5. The floor of 1 avoids dividing by zero.
            float k = size / MathF.Max(1f, s.Width);
            look.Transform.LocalScale = new Vector3(k, k, 1f);
            view._sprite = look.AddComponent<SpriteRenderer>();
            view._sprite.Sprite = s;
            view._sprite.SortingOrder = BattleEffect.EFFECT_ORDER;
        }
        else
        {
            var sparks = BattleEffect.Build(BattleEffectKind.Sparks, obj, "Sparks");
            view._particles = sparks.GetComponent<BattleEffect>()!.Particles;
        }
        return view;
    }
}
