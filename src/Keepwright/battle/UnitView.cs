using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine.Scene;

namespace Keepwright.Battle;

/// <summary>
/// The scene view of one battle unit: its look record, position and turn. The figure, the hit point bar
/// and the projectiles are drawn on top of this by the views that derive from it.
/// </summary>
public class UnitView : ViewWithModel<UnitModel>
{
    /// <summary>The side this template is for.</summary>
    public UnitTypes Type;

    public UnitConfig? UnitConfig { get; protected set; }

    public float Rotation { get; protected set; }

    /// <summary>Stands the view at the position, turned by the angle, and takes the look of its unit.</summary>
    public virtual void Init(Vector3 position, float rotation)
    {
        Rotation = rotation;
        UnitConfig = FindConfig();
        SetPosition(position);
    }

    protected UnitConfig? FindConfig()
    {
        var settings = GameSettings.Battle;
        if (settings == null || Model == null) return null;
        return Model.Type == UnitTypes.Player && Model.Worker != null
            ? settings.GetPlayerUnitConfig(Model.Worker.Type)
            : settings.GetEnemyUnitConfig(Model.Skin);
    }

    public virtual void SetPosition(Vector3 position)
    {
        if (SceneObject != null) transform.Position = position;
    }

    public virtual void RedrawHp() { }

    public virtual void PlayIdleAnimation() { }

    /// <summary>Plays the strike; a melee strike lands when it completes, a ranged one when its projectile arrives.</summary>
    public virtual void PlayAttackAnimation(bool loop) { }

    public virtual void SetDeath() { }

    public virtual void SetUnitModelHit() { }

    /// <summary>Drops the strikes and projectiles still under way.</summary>
    public virtual void CancelAttacks() { }

    public static Func<UnitView> Builder(UnitTypes type) => () =>
    {
        var obj = new SceneObject("UnitView" + type);
        var view = obj.AddComponent<UnitView>();
        view.Type = type;
        return view;
    };
}
