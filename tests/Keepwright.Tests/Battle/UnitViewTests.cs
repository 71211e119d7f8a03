/*
 * Runs the real unit and projectile views inside a battle and measures when strikes land. The
 * constructor replaces the fixture's view factory, registers the projectile templates and adds a
 * point whose enemy strikes by lightning. Fight opens and starts a battle, and Step and RunUntil
 * then move figures, tweens and models by fixed steps, so landing times can be compared with clip
 * lengths and delays from the settings. Other tests build a single view without a battle to check
 * its bar or its look. The last one goes through the settings themselves and checks that the
 * figures, skins and clips they name exist.
 */
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine.Animation;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Tests.Battle;

/// <summary>
/// The real unit views on the shipped battle settings and figures, on a manual clock: the bar, the melee
/// strike at the attack clip's end, ranged strikes by projectile and lightning, and the look records.
/// </summary>
public class UnitViewTests : BattleFixture
{
    /// <summary>
    /// One frame in seconds. The timing checks give their tolerance in multiples of it.
    /// </summary>
    private const float DT = 0.01f;
    private float _time;

    public UnitViewTests()
    {
        // Stands in for the fixture's factory, so battles opened by these tests get real views,
        // built by side. A view without a parent is left where it was created.
        Battle.ViewFactory = (type, parent, name) =>
        {
            var view = UnitView.Builder(type)();
            view.SceneObject.Name = name;
            if (parent != null) view.SceneObject.SetParent(parent.SceneObject, false);
            return view;
        };
        // A unit's record names its projectile by template, so the builders must be registered
        // under those names before a battle looks one up.
        foreach (var (name, build) in ProjectileView.Builders) Templates.Register(name, build);
        // a point a lightning fights on
        var row = new PVEValues { Id = 9, IsActive = true, CustomReward = "Soft_100", UnitHpString = "1000", UnitDmgString = "5", UnitSkinsString = "white_wolf" };
        // The row is made in code and not read from a table, so its step after parsing is called
        // by hand before the balance gets it.
        row.OnParsed();
        GameBalance.Battle!.PVE.Add(row);
    }

    // the frame as the game runs it: figures, the manual tweens, then the models
    private void Step(float dt = DT)
    {
        // The order shapes the timing: a clip that the models start at the end of a step gains its
        // first time in the next one.
        EngineAnimation.Update(dt);
        TweenChannel.Manual.Update(dt, dt);
        ModelManager.Update(dt);
        _time += dt;
    }

    /// <summary>Runs until the condition holds; the time it took, or -1.</summary>
    private float RunUntil(Func<bool> done, float max = 10f)
    {
        float start = _time;
        // A step is taken before the condition is asked, so a success always returns more than
        // zero and cannot be confused with the -1 of a timeout.
        while (_time - start < max)
        {
            Step();
            if (done()) return _time - start;
        }
        return -1f;
    }

    /// <summary>
    /// Opens the point with the team, requires that the battle starts, and returns the first player
    /// unit. Targets are set by then, so callers read Enemy from it directly.
    /// </summary>
    private UnitModel Fight(int point, params FakeWorker[] team)
    {
        OpenWith(point, team);
        Assert.True(Battle.StartBattle());
        return Battle.PlayerUnits[0];
    }

    /// <summary>
    /// With 9 of 100 the share is 0.09, so the bar is empty while the text still says 9; with 10 of
    /// 100 it shows 0.1. A whole of 0 must give an empty bar and not the result of 0 divided by 0.
    /// </summary>
    [Theory]
    [InlineData(9, 100, "9", 0f)]
    [InlineData(10, 100, "10", 0.1f)]
    [InlineData(100, 100, "100", 1f)]
    [InlineData(0, 0, "0", 0f)]
    public void TheBarIsEmptyUnderATenthAndWithoutAWhole(int hp, int maxHp, string text, float bar)
    {
        var unit = new UnitModel().FillValues(UnitSkin.brown_pig, maxHp, 1);
        // The hit points are reached by damage from a full unit: for 9 of 100 the damage is 91.
        unit.SetDamage(maxHp - hp);
        var view = UnitView.Builder(UnitTypes.Enemy)();
        view.SetModel(unit);
        view.RedrawHp();
        Assert.Equal(text, view._hpText!.Text);
        Assert.Equal(bar, view._sliderHp!.Value, 4);
    }

    [Fact]
    public void AMeleeStrikeLandsAtTheEndOfItsAttackClip()
    {
        var bear = Fight(1, Worker(WorkerTypes.Bear, attack: 1, health: 1000));
        var enemy = bear.Enemy!;
        // The length is read from the shipped figure, so the expected time follows the art when a
        // clip changes.
        float clip = BattleAssets.Rig(bear.View!.Config.SkeletonData)!.GetClipLength(bear.View.Config.AttackAnimation.ToString());
        Assert.True(clip > 0f && bear.View.Config.AttackDelay > clip, "the shipped melee delay outlasts its clip");
        float landed = RunUntil(() => enemy.Hp < enemy.MaxHp);
        // the fight's first frames restart the timer, and a clip starts advancing the frame after its play
        Assert.InRange(landed, UnitModel.ATTACK_RESTART + clip - 2 * DT, UnitModel.ATTACK_RESTART + clip + 4 * DT);
        // The attack is 1, so a loss of exactly one point means that one strike landed and no
        // second one came with it.
        Assert.Equal(enemy.MaxHp - 1, enemy.Hp);
    }

    [Fact]
    public void ADelayShorterThanTheClipStrikesOncePerPlay()
    {
        var bear = Fight(1, Worker(WorkerTypes.Bear, attack: 1, health: 1000));
        var enemy = bear.Enemy!;
        // The delay is cut so that the attack timer runs out while the clip is still playing.
        bear.View!.Config.AttackDelay = 0.2f;
        // The same track entry is seen on many frames, and the set keeps it once, so its size is
        // the number of plays.
        var plays = new HashSet<TrackEntry>();
        for (int i = 0; i < 300; i++)
        {
            Step();
            if (bear.View._skeleton!.GetCurrent(0) is { } e && e.Animation == bear.View.Config.AttackAnimation.ToString()) plays.Add(e);
        }
        // With an attack of 1 and a single striker, the hit points lost are the number of strikes.
        int strikes = enemy.MaxHp - enemy.Hp;
        Assert.True(plays.Count >= 4, $"{plays.Count} plays");
        // every play but the one still under way landed, once
        Assert.InRange(strikes, plays.Count - 1, plays.Count);
    }

    [Fact]
    public void AStrikerThatFallsMidPlayOrIsCalledOffLandsNothing()
    {
        var bear = Fight(5, Worker(WorkerTypes.Bear, attack: 1, health: 1000), Worker(WorkerTypes.Executioner, attack: 1, health: 1000));
        var other = Battle.PlayerUnits[1];
        var bearTarget = bear.Enemy!;
        var otherTarget = other.Enemy!;
        RunUntil(() => bear.View!._skeleton!.GetCurrent(0)?.Animation == bear.View.Config.AttackAnimation.ToString());
        // Taking all remaining hit points and then reporting the hit makes the bear fall while its
        // clip is still running, before the strike at its end.
        Battle.SetUnitDamage(bear, bear.Hp);
        Battle.SetUnitHit(bear);
        RunUntil(() => other.View!._skeleton!.GetCurrent(0)?.Animation == other.View.Config.AttackAnimation.ToString());
        other.View!.CancelAttacks();
        // Read after the cancel, because the Executioner may have struck earlier; only a change
        // from here on would be a strike that was called off.
        int before = otherTarget.Hp;
        for (int i = 0; i < 40; i++) Step();
        Assert.Equal(bearTarget.MaxHp, bearTarget.Hp);
        Assert.True(bear.View!._unitRip!.ActiveSelf);
        Assert.False(bear.View._skeleton!.SceneObject.ActiveSelf);
        Assert.Equal(before, otherTarget.Hp);
    }

    [Fact]
    public void AProjectileStrikesAfterItsDelayAndFlightAndLeavesTheList()
    {
        var dragon = Fight(1, Worker(WorkerTypes.Dragon, attack: 1, health: 1000));
        var enemy = dragon.Enemy!;
        var config = dragon.View!.Config;
        Assert.NotNull(ProjectileView.Resolve(config.ProjectileTemplate));
        float clip = BattleAssets.Rig(config.SkeletonData)!.GetClipLength(config.AttackAnimation.ToString());
        // Used here as a duration in seconds, whatever its name suggests: it is added to the delay
        // to get the landing time.
        float flight = GameSettings.Battle!.ProjectileMoveSpeed;
        float landed = RunUntil(() => enemy.Hp < enemy.MaxHp);
        float expected = UnitModel.ATTACK_RESTART + config.ProjectileDelay + flight;
        // If the clip ended at about the landing time, the range below could not tell a
        // projectile's strike from a melee one, so they must be more than 0.03 s apart.
        Assert.True(Math.Abs(expected - (UnitModel.ATTACK_RESTART + clip)) > 3 * DT, "the clip's end and the landing differ");
        Assert.InRange(landed, expected - 2 * DT, expected + 2 * DT);
        Assert.Empty(dragon.View.Projectiles);
        Assert.Equal(0, ProjectileView.Live);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ADeadAttackersArmedProjectileNeverFliesWhileAFlyingOneLands(bool letItFly, bool lands)
    {
        var dragon = Fight(1, Worker(WorkerTypes.Dragon, attack: 1, health: 1000));
        var enemy = dragon.Enemy!;
        // Stops at the first frame with a projectile in the list, or, when it may fly, at the
        // first frame it is flying. The attacker is killed right there.
        RunUntil(() => dragon.View!.Projectiles.Count > 0 && (!letItFly || dragon.View.Projectiles[0].IsFlying));
        Battle.SetUnitDamage(dragon, dragon.Hp);
        Battle.SetUnitHit(dragon);
        for (int i = 0; i < 100; i++) Step();
        Assert.Equal(lands, enemy.Hp < enemy.MaxHp);
        // the armed one stays, hidden, until the view goes
        Assert.Equal(lands ? 0 : 1, dragon.View!.Projectiles.Count);
        if (!lands) Assert.False(dragon.View.Projectiles[0].IsSpawned);
    }

    [Fact]
    public void AProjectileLaunchedWithoutATargetStaysHiddenAndStrikesNobody()
    {
        // The battle is opened but not started, so the dragon has no target yet.
        OpenWith(1, Worker(WorkerTypes.Dragon, attack: 1, health: 1000));
        var dragon = Battle.PlayerUnits[0];
        Assert.Null(dragon.Enemy);
        var projectile = dragon.View!.SpawnProjectile()!;
        // Only the view is updated, for one second in all, so no model can choose a target
        // meanwhile.
        for (int i = 0; i < 100; i++) dragon.View.UpdateMe(DT);
        Assert.True(projectile.IsSpawned);
        Assert.False(projectile.IsFlying);
        Assert.False(projectile.SceneObject.ActiveSelf);
        Assert.Single(dragon.View.Projectiles);
    }

    [Fact]
    public void ALightningShowsItsImpactOnTheUnitItKilled()
    {
        // The bear has 5 hit points and the wolf of point 9 deals 5, so the first strike on it
        // kills.
        Fight(9, Worker(WorkerTypes.Bear, attack: 1, health: 5), Worker(WorkerTypes.Executioner, attack: 1, health: 1000));
        var first = Battle.PlayerUnits[0];
        var wolf = Battle.Enemies[0];
        Assert.Equal(ProjectileType.lightning, ((ProjectileView)ProjectileView.Resolve(wolf.View!.Config.ProjectileTemplate)!.Prototype).Type);
        // Rejects the -1 of a timeout, so the checks below are about a unit that did fall.
        Assert.True(RunUntil(() => first.Hp == 0) > 0);
        Assert.Equal(UnitStates.Death, first.State);
        // Hidden effects are counted as well, since parts of a fallen unit are switched off.
        var impacts = first.View!.SceneObject.GetComponentsInChildren<BattleEffect>(includeInactive: true).Where(e => e.Kind == BattleEffectKind.Impact);
        Assert.Single(impacts);
        Assert.DoesNotContain(Battle.PlayerUnits[1].View!.SceneObject.GetComponentsInChildren<BattleEffect>(), e => e.Kind == BattleEffectKind.Impact);
    }

    [Theory]
    [InlineData(UnitTypes.Player, WorkerTypes.Bear, UnitSkin.none, "Units", "Bear")]
    [InlineData(UnitTypes.Enemy, WorkerTypes.None, UnitSkin.dark_pig, "Pig", "dark_pig")]
    [InlineData(UnitTypes.Enemy, WorkerTypes.None, UnitSkin.cannibal, "Units", "cannibal")]
    [InlineData(UnitTypes.Player, WorkerTypes.Peasant, UnitSkin.none, null, null)]
    public void TheLookComesFromTheSidesRecord(UnitTypes side, WorkerTypes worker, UnitSkin skin, string? rig, string? look)
    {
        // A player unit is filled from a worker and an enemy from a skin, and the side then
        // decides which set of records the view searches.
        var unit = side == UnitTypes.Player ? new UnitModel().FillValues(new FakeWorker(worker)) : new UnitModel().FillValues(skin, 10, 1);
        var view = UnitView.Builder(side)();
        view.SetModel(unit);
        view.Init(System.Numerics.Vector3.Zero, side == UnitTypes.Player ? 180f : 0f);
        Assert.Equal(rig, view._skeleton!.SkeletonData?.Name);
        Assert.Equal(look, view._skeleton.Skin?.Name);
        Assert.Equal(side == UnitTypes.Player, view._skeleton.Transform.IsMirrored);
        if (rig == null)
        {
            // no record: a plain melee strike, and one warning
            Assert.Null(view.UnitConfig);
            Assert.Equal(1.2f, view.Config.AttackDelay);
            // Single also fails on a repeat, so SetModel and Init together may warn only once
            // about the worker.
            Assert.Single(Log.Messages(Keepwright.Engine.Platform.LogLevel.Warning), w => w.Contains(worker.ToString()));
        }
    }

    [Fact]
    public void ASkinTheRigLacksKeepsTheDefaultLook()
    {
        var config = GameSettings.Battle!.GetEnemyUnitConfig(UnitSkin.brown_pig)!;
        var was = config.SkeletonData;
        // The pig's record now points at the wolf figure, which has no skin of that name. The
        // record belongs to the shared settings, so the old value is put back in the finally
        // block.
        config.SkeletonData = BattleArt.WOLF;
        try
        {
            var view = UnitView.Builder(UnitTypes.Enemy)();
            view.SetModel(new UnitModel().FillValues(UnitSkin.brown_pig, 10, 1));
            view.Init(System.Numerics.Vector3.Zero, 0f);
            Assert.Equal(BattleArt.Rig(BattleArt.WOLF)!.DefaultSkin, view._skeleton!.Skin);
        }
        finally
        {
            config.SkeletonData = was;
        }
    }

    [Fact]
    public void TheShippedSettingsCoverEveryBattleWorkerAndSkinAndMeleeDelaysOutlastTheirClips()
    {
        var settings = GameSettings.Battle!;
        // the battle workers of the shipped design data
        var rows = File.ReadAllLines(Path.Combine(Keepwright.Tests.Core.LocalizationTableTests.Root, "data", "WorkerBalance", "AllWorkers.csv"));
        // Columns are found by their header names, so the table may be reordered without breaking
        // the test.
        var header = rows[0].Split(',');
        int type = Array.IndexOf(header, "Type"), battle = Array.IndexOf(header, "IsBattle");
        var workers = rows.Skip(1).Select(r => r.Split(',')).Where(c => c.Length > battle && c[battle].Trim().Equals("true", StringComparison.OrdinalIgnoreCase))
            .Select(c => Enum.Parse<WorkerTypes>(c[type])).ToList();
        // An empty list would let the worker checks below pass without looking at anything.
        Assert.NotEmpty(workers);
        var configs = workers.Select(settings.GetPlayerUnitConfig)
            .Concat(Enum.GetValues<UnitSkin>().Where(s => s != UnitSkin.none).Select(settings.GetEnemyUnitConfig)).ToList();
        Assert.All(configs, c => Assert.NotNull(c));
        foreach (var c in configs)
        {
            var rig = BattleArt.Rig(c!.SkeletonData);
            Assert.True(rig != null, $"{c.Worker}/{c.Skin}: no figure '{c.SkeletonData}'");
            // The figure's skin carries the name of the worker, or of the unit skin when the
            // record has no worker.
            Assert.True(rig!.FindSkin(c.Worker != WorkerTypes.None ? c.Worker.ToString() : c.Skin.ToString()) != null, $"{c.Worker}/{c.Skin}: no skin");
            foreach (var clip in new[] { c.BattleIdleAnimation, c.AttackAnimation }) Assert.True(rig.HasAnimation(clip.ToString()), $"{c.Worker}/{c.Skin}: no {clip}");
            // Only records without a projectile are held to this, because a ranged strike is timed
            // by its projectile and not by the clip's end.
            if (string.IsNullOrEmpty(c.ProjectileTemplate))
                Assert.True(c.AttackDelay > rig.GetClipLength(c.AttackAnimation.ToString()), $"{c.Worker}/{c.Skin}: the delay {c.AttackDelay} s ends within its clip");
        }
    }
}
