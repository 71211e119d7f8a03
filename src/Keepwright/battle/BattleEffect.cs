using System.Numerics;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Animation;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;

namespace Keepwright.Battle;

public enum BattleEffectKind
{
    Hit = 0,
    Dust = 1,
    Sparks = 2,
    Impact = 3,
}

/// <summary>
/// A particle effect of the battle field. A one-shot copy plays once and destroys itself when its last
/// particle is gone, so nobody has to keep it; the dust loops until it is hidden.
/// </summary>
public sealed class BattleEffect : BaseBehaviour
{
    public const int EFFECT_ORDER = 4000;

    public BattleEffectKind Kind;
    public ParticleEffect? Particles;
    private Tween? _life;

    /// <summary>Live one-shot copies; the soak checks that none outlives its battle.</summary>
    public static int LiveCopies { get; private set; }

    public static SceneObject Build(BattleEffectKind kind, SceneObject? parent, string name)
    {
        var obj = new SceneObject(name, parent: parent);
        var effect = obj.AddComponent<BattleEffect>();
        effect.Kind = kind;
        effect.Particles = obj.AddComponent<ParticleEffect>();
        effect.Particles.Settings = SettingsOf(kind);
        effect.Particles.SortingOrder = EFFECT_ORDER;
        return obj;
    }

    /// <summary>A copy of the effect beside it (or under <paramref name="parent"/>), shown, played once and gone when done.</summary>
    public static BattleEffect? PlayCopy(BattleEffect? source, SceneObject? parent = null)
    {
        if (source == null || !source.IsAlive) return null;
        var under = parent ?? source.SceneObject.Parent;
        var obj = Build(source.Kind, under, source.SceneObject.Name + "(Clone)");
        obj.Transform.LocalPosition = source.SceneObject.Transform.LocalPosition;
        var copy = obj.GetComponent<BattleEffect>()!;
        copy.PlayOnce();
        return copy;
    }

    /// <summary>A one-shot effect of that kind under the parent at its origin.</summary>
    public static BattleEffect PlayAt(BattleEffectKind kind, SceneObject parent)
    {
        var copy = Build(kind, parent, kind.ToString()).GetComponent<BattleEffect>()!;
        copy.PlayOnce();
        return copy;
    }

    public void PlayOnce()
    {
        SceneObject.SetActive(true);
        Particles?.Play();
        var settings = Particles?.Settings;
        float life = settings == null ? 0.5f : settings.Duration + settings.LifetimeMax;
        LiveCopies++;
        float t = 0f;
        _life = Tween.Float(() => t, v => t = v, 1f, life).SetUpdate(TweenChannel.Manual).SetTarget(SceneObject)
            .OnComplete(() => { if (IsAlive) SceneObject.Destroy(); });
    }

    public void Play()
    {
        SceneObject.SetActive(true);
        Particles?.Play();
    }

    protected override void OnDestroyed()
    {
        if (_life != null) LiveCopies--;
        _life = null;
        base.OnDestroyed();
    }

    internal static void ResetStatics() => LiveCopies = 0;

    private static Sprite Art(string name) => BattleAssets.Art(name);

    private static ParticleSettings SettingsOf(BattleEffectKind kind) => kind switch
    {
        BattleEffectKind.Hit => new ParticleSettings
        {
            Duration = 0.2f, Bursts = new[] { new ParticleBurst(0f, 6) }, LifetimeMin = 0.25f, LifetimeMax = 0.4f, SpeedMin = 60f, SpeedMax = 180f,
            StartSize = 90f, EndSize = 30f, MaxParticles = 8, EndColor = new Color(1f, 1f, 1f, 0f), Sprite = Art(BattleArt.HIT), Seed = 21,
        },
        BattleEffectKind.Dust => new ParticleSettings
        {
            Loop = true, Duration = 1f, Rate = 8f, LifetimeMin = 0.5f, LifetimeMax = 0.9f, SpeedMin = 20f, SpeedMax = 60f, Direction = 90f, Spread = 120f,
            StartSize = 40f, EndSize = 80f, MaxParticles = 12, StartColor = new Color(1f, 1f, 1f, 0.8f), EndColor = new Color(1f, 1f, 1f, 0f),
            Sprite = Art(BattleArt.DUST), Seed = 23,
        },
        BattleEffectKind.Sparks => new ParticleSettings
        {
            Duration = 0.3f, Rate = 40f, LifetimeMin = 0.2f, LifetimeMax = 0.4f, SpeedMin = 40f, SpeedMax = 140f,
            StartSize = 34f, EndSize = 8f, MaxParticles = 20, EndColor = new Color(1f, 1f, 0.6f, 0f), Sprite = Art(EffectArt.Spark), Seed = 25,
        },
        _ => new ParticleSettings
        {
            // the bolt falls on the struck unit and flares there
            Duration = 0.3f, Bursts = new[] { new ParticleBurst(0f, 1), new ParticleBurst(0.05f, 6) }, LifetimeMin = 0.3f, LifetimeMax = 0.45f,
            SpeedMin = 0f, SpeedMax = 120f, StartSize = 220f, EndSize = 120f, MaxParticles = 8, EndColor = new Color(1f, 1f, 0.8f, 0f),
            Sprite = Art(BattleArt.LIGHTNING), Seed = 27,
        },
    };
}

/// <summary>The battle's sprites and figures, defined in the shared atlas on first use.</summary>
public static class BattleAssets
{
    private static SpriteAtlas? _partsDefinedIn;

    public static Sprite Art(string name)
    {
        var atlas = SpriteAtlas.Shared;
        if (!atlas.Contains(name)) GameArt.Define(atlas, name);
        return atlas.Get(name);
    }

    /// <summary>The rig of that name with its part sprites defined, so a skin put on finds them.</summary>
    public static SkeletonData? Rig(string name)
    {
        var rig = BattleArt.Rig(name);
        if (rig == null) return null;
        if (_partsDefinedIn != SpriteAtlas.Shared)
        {
            foreach (var part in BattleArt.PartNames) Art(part);
            _partsDefinedIn = SpriteAtlas.Shared;
        }
        return rig;
    }

    /// <summary>The field behind the units, covering the battle camera's view.</summary>
    public static SceneObject BuildBackdrop(SceneObject parent)
    {
        var obj = new SceneObject("Backdrop", parent: parent);
        obj.Transform.LocalScale = new Vector3(3f, 3f, 1f);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = Art(BattleArt.BACKDROP);
        renderer.SortingOrder = -10000;
        return obj;
    }
}
