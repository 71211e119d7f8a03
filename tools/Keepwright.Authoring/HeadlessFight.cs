using System.Globalization;
using System.Text;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Authoring;

/// <summary>How one headless fight ended.</summary>
public sealed record FightResult(int Point, int Level, string Team, bool Finished, bool Won, float Seconds, int TeamHp, int EnemiesHp);

/// <summary>
/// A unit view without a figure: it takes the look record of its unit from the battle settings, and its strike
/// lands when the shipped attack clip would end, or for a ranged unit after the projectile's delay and flight.
/// </summary>
public sealed class HeadlessUnitView : UnitView
{
    private float _landIn = -1f;
    private bool _ranged;

    public override void UpdateMe(float deltaTime)
    {
        if (_landIn < 0f) return;
        _landIn -= deltaTime;
        if (_landIn > 0f) return;
        _landIn = -1f;
        Model.AttackEnd(_ranged);
    }

    public override void PlayAttackAnimation(bool loop)
    {
        var config = Config;
        // a melee play replaced by the next lands as it goes, as the figure's does
        if (_landIn >= 0f && !_ranged)
        {
            _landIn = -1f;
            Model.AttackEnd();
        }
        _ranged = !string.IsNullOrEmpty(config.ProjectileTemplate);
        _landIn = _ranged
            ? config.ProjectileDelay + (GameSettings.Battle?.ProjectileMoveSpeed ?? 0f)
            : Keepwright.Core.Art.BattleArt.Rig(config.SkeletonData)?.GetClipLength(config.AttackAnimation.ToString()) ?? 0f;
    }

    public override void CancelAttacks() => _landIn = -1f;

    /// <summary>Makes a view for the battle's view factory.</summary>
    public static UnitView Make(UnitTypes type, Transform? parent, string name)
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.SetParent(parent.SceneObject, false);
        var view = obj.AddComponent<HeadlessUnitView>();
        view.Type = type;
        return view;
    }
}

/// <summary>A battle worker at a level of the current design data, as the worker model computes it.</summary>
public sealed class BalanceWorker(WorkerTypes type, int level) : IWorkerInfo
{
    public WorkerTypes Type { get; } = type;
    public bool IsNew => false;
    public int Level { get; } = level;
    public bool IsBattle => GameBalance.Workers.GetWorkerIsBattleFlag(Type);
    public int Attack => GameBalance.Workers.GetAttack(Type, Level);
    public int Health => GameBalance.Workers.GetHealth(Type, Level);
}

/// <summary>The workers a headless battle can pick from.</summary>
public sealed class HeadlessWorkers : BaseModel, IWorkerContainer
{
    public readonly List<IWorkerInfo> All = new();
    public IReadOnlyList<IWorkerInfo> AllWorkers => All;
    public int GetPossibleActionsCount() => 0;
    public void Clear() => All.Clear();
    public void AddWorkerCard(WorkerTypes type, int count) { }
    public void InitView() { }
}

/// <summary>Talents of a headless battle: the team slot talent at a value.</summary>
public sealed class HeadlessTalents : BaseModel, ITalentContainer
{
    private sealed class Slot(int value) : ITalentModel
    {
        public TalentType Type => TalentType.BattleSlot;
        public int Value => value;
        public bool CanUpgrade() => false;
    }

    private readonly List<ITalentModel> _talents = new();

    public HeadlessTalents(int slots) => _talents.Add(new Slot(slots));

    public IEnumerable<ITalentModel> Talents => _talents;
    public void Clear() { }
    public void AddTalent(TalentType type) { }
}

/// <summary>
/// A fight of the real battle model on the current design data and battle settings: the shipped battle
/// workers at one level against one battle point, the units' strikes landing a frame after they start, the
/// dash stepped on the game's manual tween channel, at a fixed frame time. No town, talent or screen takes part.
/// </summary>
public static class HeadlessFight
{
    public const float FRAME = 1f / 30f;
    public const float LIMIT = 300f;

    private sealed class Owner(int id) : BaseBattleModel
    {
        public override int GetId() => id;
    }

    /// <summary>The workers that fight, in table order.</summary>
    public static List<WorkerTypes> Team() =>
        GameBalance.Workers.AllWorkers.Where(w => w.IsBattle).Select(w => w.Type).Distinct().ToList();

    /// <summary>Fights <paramref name="point"/> with <see cref="Team"/> at <paramref name="level"/>; the game's statics are clean afterwards.</summary>
    public static FightResult Fight(int point, int level, float frame = FRAME)
    {
        Reset();
        try
        {
            var workers = ModelManager.Add(new HeadlessWorkers(), false)!;
            ModelManager.Add(new HeadlessTalents(0), false);
            var battle = ModelManager.Add(new BattleModel { ViewFactory = HeadlessUnitView.Make }, false)!;
            battle.Start();
            battle.Open(new Owner(point), point, false);
            var team = Team();
            foreach (var type in team)
            {
                var worker = new BalanceWorker(type, level);
                workers.All.Add(worker);
                battle.AddPlayerUnit(worker);
            }
            battle.StartBattle();
            float time = 0f;
            while (battle.CurrentState != BattleModel.State.Finish && battle.BattleIsActivate && time < LIMIT)
            {
                Step(frame);
                time += frame;
            }
            var result = new FightResult(point, level, string.Join(", ", team), battle.CurrentState == BattleModel.State.Finish, battle.IsWin, time,
                battle.PlayerUnitsHp, battle.EnemiesHp);
            battle.Close();
            return result;
        }
        finally
        {
            Reset();
        }
    }

    /// <summary>One frame of a battle: the models, then the manual tweens, as the game's frame runs them.</summary>
    public static void Step(float frame)
    {
        ModelManager.Update(frame);
        TweenChannel.Manual.Update(frame, frame);
    }

    /// <summary>Every battle point of the current data fought at each level.</summary>
    public static List<FightResult> All(IEnumerable<int> levels)
    {
        var results = new List<FightResult>();
        foreach (var level in levels)
            foreach (var p in GameBalance.Battle.PVE)
                results.Add(Fight(p.Id, level));
        return results;
    }

    /// <summary>One line per level: each point won (W), lost (L) or unfinished (-).</summary>
    public static string Format(IEnumerable<FightResult> results)
    {
        var s = new StringBuilder();
        foreach (var level in results.GroupBy(r => r.Level))
        {
            s.Append(CultureInfo.InvariantCulture, $"Battle, {level.First().Team} at level {level.Key}:");
            foreach (var r in level) s.Append(CultureInfo.InvariantCulture, $" {r.Point}{(!r.Finished ? "-" : r.Won ? "W" : "L")}");
            s.Append('\n');
        }
        return s.ToString();
    }

    private static void Reset()
    {
        ModelManager.Reset();
        BattleModel.ResetStatics();
        TweenChannel.ResetForTests();
        LogOnce.Reset();
    }
}
