using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;
using Keepwright.State;

namespace Keepwright.Battle;

/// <summary>One fighter of a battle, a team unit made from a worker or an enemy of a battle point.</summary>
public class UnitModel : ModelWithView<UnitView>
{
    public const float ATTACK_RESTART = 0.5f;

    public UnitTypes Type { get; private set; }
    public UnitSkin Skin { get; private set; }
    public int Hp { get; private set; }
    public int MaxHp { get; private set; }
    public int Dmg { get; private set; }
    public UnitModel? Enemy { get; private set; }
    public IWorkerInfo? Worker { get; private set; }
    public UnitStates State { get; private set; }

    private Vector3 _position;
    private Vector3 _target;
    private float _rotation;
    private float _attackTimer;
    private float _dashSpeed;
    private float _dashTime;
    private Tween? _timerTween;
    private float _timerTweenProgress;
    private Vector3 _dashStart;
    private BattleModel? _battleModel;
    private Action? _updateDashForward, _updateDashBack, _completeDashForward, _completeDashBack;
    // made once: a fight starts a dash every few strikes
    private Func<float>? _getDashProgress;
    private Action<float>? _setDashProgress;
    private Action? _stepDash, _dashUpdate, _dashComplete;
    private float _dashStartedAt;
    // long enough never to run out within a fight
    private const float DASH_TWEEN_SECONDS = 100_000f;
    private const float DASH_EPSILON = 1e-5f;

    public Vector3 Position => _position;
    public float AttackTimer => _attackTimer;

    private bool HasView => View != null && View.SceneObject is { IsAlive: true };

    public UnitModel FillValues(IWorkerInfo worker)
    {
        Worker = worker;
        Type = UnitTypes.Player;
        Hp = MaxHp = worker.Health;
        Dmg = worker.Attack;
        _rotation = 180f;
        Init();
        return this;
    }

    public UnitModel FillValues(UnitSkin skin, int hp, int dmg)
    {
        Type = UnitTypes.Enemy;
        Skin = skin;
        Hp = MaxHp = hp;
        Dmg = dmg;
        _rotation = 0f;
        Init();
        return this;
    }

    public void Init()
    {
        var settings = GameSettings.Battle;
        _dashSpeed = settings?.DashSpeed ?? 0f;
        _dashTime = settings?.DashTime ?? 0f;
    }

    public UnitModel InitViewModel(Transform? parent, Vector3 position, Vector3 target)
    {
        _battleModel = ModelManager.Get<BattleModel>();
        _position = position;
        _target = target;
        var who = Type == UnitTypes.Enemy ? Skin.ToString() : (Worker?.Type ?? WorkerTypes.None).ToString();
        var name = string.Format("{0}: {1}", Type, who);
        var view = _battleModel != null ? _battleModel.CreateUnitView(Type, parent, name) : BattleModel.CopyUnitTemplate(Type, parent, name);
        if (view == null)
        {
            LogOnce.Warning("unit view " + Type, $"There is no {Type} unit view template; the unit fights unseen");
            return this;
        }
        view.SetModel(this);
        view.Init(position, _rotation);
        View = view;
        view.RedrawHp();
        return this;
    }

    public UnitModel SetState(UnitStates state)
    {
        State = state;
        if (!HasView) return this;
        switch (state)
        {
            case UnitStates.Stay:
            case UnitStates.Prepare:
                View!.PlayIdleAnimation();
                break;
            case UnitStates.Attack:
                _attackTimer = ATTACK_RESTART;
                SetEnemy();
                break;
            case UnitStates.Death:
                KillDash();
                View!.SetDeath();
                break;
        }
        return this;
    }

    public void SetEnemy()
    {
        var battle = _battleModel ?? ModelManager.Get<BattleModel>();
        Enemy = battle == null ? null : Type == UnitTypes.Player ? battle.GetEnemyModel(this) : battle.GetPlayerModel(this);
    }

    public override void Update(float deltaTime)
    {
        if (!HasView || State == UnitStates.Death) return;
        if (State == UnitStates.Attack)
        {
            _attackTimer -= deltaTime;
            if (_attackTimer <= 0f)
            {
                _attackTimer = View!.UnitConfig?.AttackDelay ?? 0f;
                PlayAttack();
            }
        }
        if (Hp <= 0)
        {
            SetState(UnitStates.Death);
            return;
        }
        if (HasView) View!.UpdateMe(deltaTime);
        base.Update(deltaTime);
    }

    public void PlayAttack()
    {
        if (Enemy == null)
        {
            SetState(UnitStates.Prepare);
            return;
        }
        if (Enemy.Hp <= 0) SetEnemy();
        if (IsDashing) DashForward();
        else AttackEnemy();
    }

    private bool IsDashing => HasView && View!.UnitConfig is { Dash: true };

    public void AttackEnemy()
    {
        if (Enemy == null || Enemy.Hp <= 0 || !HasView) return;
        View!.PlayAttackAnimation(false);
    }

    /// <summary>The strike lands: called by the view when a melee strike ends and by a projectile on arrival (<paramref name="fromFlight"/>).</summary>
    public void AttackEnd(bool fromFlight = false)
    {
        var battle = _battleModel ?? ModelManager.Get<BattleModel>();
        // a strike still under way when the fight is over lands on nobody
        if (battle == null || battle.CurrentState != BattleModel.State.Battle) return;
        // a melee strike falls with its striker; a projectile already on its way still lands
        bool dead = State == UnitStates.Death;
        if (dead && !fromFlight) return;
        battle.SetUnitDamage(Enemy, Dmg);
        battle.SetUnitHit(Enemy);
        if (dead) return;
        if (IsDashing) DashBack();
        else SetState(UnitStates.Attack);
    }

    public void DashForward()
    {
        if (Enemy == null) return;
        State = UnitStates.Dash;
        _dashStart = _position;
        StartDash(_updateDashForward ??= UpdateDashForward, _completeDashForward ??= OnCompleteDashForward);
    }

    public void DashBack() => StartDash(_updateDashBack ??= UpdateDashBack, _completeDashBack ??= OnCompleteDashBack);

    // One tween serves every run of the unit: a fight dashes every few strikes and a new tween each time
    // would allocate in the steady frame. Between runs it is paused; a run ends after the dash time.
    private void StartDash(Action onUpdate, Action onComplete)
    {
        _dashUpdate = onUpdate;
        _dashComplete = onComplete;
        if (_timerTween is not { IsActive: true })
        {
            _timerTweenProgress = 0f;
            _timerTween = Tween.Float(_getDashProgress ??= () => _timerTweenProgress, _setDashProgress ??= v => _timerTweenProgress = v, DASH_TWEEN_SECONDS, DASH_TWEEN_SECONDS)
                .From(0f)
                .SetEase(Ease.Linear)
                .SetUpdate(TweenChannel.Manual)
                .SetTarget(View, TweenProperty.Value)
                .OnUpdate(_stepDash ??= StepDash);
        }
        _dashStartedAt = _timerTween.Elapsed;
        _timerTween.Play();
    }

    private void StepDash()
    {
        var tween = _timerTween;
        if (tween == null || _dashUpdate == null) return;
        _dashUpdate();
        if (tween.Elapsed - _dashStartedAt < _dashTime - DASH_EPSILON) return;
        tween.Pause();
        var done = _dashComplete;
        _dashUpdate = _dashComplete = null;
        done?.Invoke();
    }

    public void UpdateDashForward() => MoveBy(-_dashSpeed);

    public void UpdateDashBack() => MoveBy(_dashSpeed);

    private void MoveBy(float dx)
    {
        _position.X += dx;
        if (HasView) View!.SetPosition(_position);
    }

    // a target that fell during the run is replaced; with nobody left the unit runs back
    public void OnCompleteDashForward()
    {
        if (Enemy == null || Enemy.Hp <= 0) SetEnemy();
        if (Enemy == null)
        {
            DashBack();
            return;
        }
        AttackEnemy();
    }

    // back where the run began, whatever the number of steps each way
    public void OnCompleteDashBack()
    {
        _position = _dashStart;
        if (HasView) View!.SetPosition(_position);
        if (State != UnitStates.Death) SetState(UnitStates.Attack);
    }

    /// <summary>Stops the dash and the strikes under way: the fight is over or the view goes.</summary>
    public void CancelActions()
    {
        KillDash();
        if (HasView) View!.CancelAttacks();
    }

    private void KillDash()
    {
        _timerTween?.Kill();
        _timerTween = null;
        _dashUpdate = _dashComplete = null;
    }

    public void SetDamage(int dmg) => Hp = Math.Max(0, Hp - dmg);

    public void SetHit()
    {
        if (State == UnitStates.Death) return;
        if (HasView) View!.RedrawHp();
        if (Hp > 0)
        {
            if (HasView) View!.SetUnitModelHit();
        }
        // the battle test switch keeps every unit standing
        else if (!DevFlags.BATTLE_TEST) SetState(UnitStates.Death);
    }

    /// <summary>Destroys the view; the unit stays.</summary>
    internal void DestroyView()
    {
        CancelActions();
        if (HasView) View!.SceneObject.Destroy();
        View = null;
    }
}
