/*
 * Exercises BattleModel from picking the team to closing: team limits, slots and lanes, damage,
 * the delay before a result, energy, dashing and saving. Tests call the model directly and advance
 * time with ModelManager.Update, or with the manual tween channel for dashes. A fight goes through
 * Open, AddPlayerUnit, StartBattle, frames up to State.Battle, then a result and Close. Each test
 * starts from the fixture's fresh battle, with 10 energy and a slot talent of 2.
 */
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Engine.Storage;
using Keepwright.State;
using Keepwright.Tests.State;

namespace Keepwright.Tests.Battle;

public class BattleModelTests : BattleFixture
{
    /// <summary>
    /// Talent 2 gives 3 + 2 = 5, while 4 would give 7 and is cut to the five slots. A missing
    /// talent means no team at all, unlike a talent of value 0, which leaves the base of 3.
    /// </summary>
    public static TheoryData<int?, int> TeamSizes => new()
    {
        // BattleSlot talent value (none: no talent), team size with the shipped base of 3
        { 2, 5 },
        { null, 0 },
        { 4, 5 },
        { 0, 3 },
    };

    [Theory]
    [MemberData(nameof(TeamSizes))]
    public void TheTeamSizeIsTheTalentOnTheBaseAndNeverMoreThanTheSlots(int? talent, int expected)
    {
        Talents.All.Clear();
        if (talent is int v) Talents.All.Add(new SlotTalent(v));
        Battle.Open(Owner, 1, true);
        Assert.Equal(expected, Battle.MaxPlayerUnits);
        // The predicate does the adding: six different workers are offered and Count tallies those
        // accepted.
        var added = Enumerable.Range(1, 6).Count(i => Battle.AddPlayerUnit(Worker((WorkerTypes)i)));
        Assert.Equal(expected, added);
    }

    [Fact]
    public void AWorkerJoinsOnceAndOnlyWhileTheTeamIsPicked()
    {
        var king = Worker(WorkerTypes.King);
        // Refused because no battle is open yet.
        Assert.False(Battle.AddPlayerUnit(king));
        Battle.Open(Owner, 1, true);
        Assert.True(Battle.AddPlayerUnit(king));
        Assert.False(Battle.AddPlayerUnit(king));
        Assert.True(Battle.StartBattle());
        Assert.False(Battle.AddPlayerUnit(Worker(WorkerTypes.Bear)));
        // After the start the team is fixed in both directions: removing a unit changes nothing,
        // so King is still listed below.
        Battle.RemoveUnit(Battle.PlayerUnits[0]);
        Assert.Equal([WorkerTypes.King], Battle.Workers);
    }

    /// <summary>
    /// Slot and lane are separate. Removing index 1 frees slot 1; Princess is appended at index 2,
    /// so she stands at position 1 but faces enemy 2.
    /// </summary>
    [Fact]
    public void ANewUnitTakesTheFreedSlotButTheLaneOfItsPlaceInTheTeam()
    {
        OpenWith(2, Worker(WorkerTypes.King), Worker(WorkerTypes.Bear), Worker(WorkerTypes.Dragon));
        var second = Battle.PlayerUnits[1];
        Battle.RemoveUnit(second);
        Assert.False(second.View?.SceneObject.IsAlive ?? false);
        Assert.True(Battle.AddPlayerUnit(Worker(WorkerTypes.Princess)));
        var added = Battle.PlayerUnits[2];
        Assert.Equal(1, Battle.SlotOf(added));
        Assert.Equal(GameSettings.Battle!.PlayerPosition[1], added.Position);
        Assert.Same(Battle.Enemies[2], Battle.GetEnemyModel(added));
        Assert.Equal([WorkerTypes.King, WorkerTypes.Dragon, WorkerTypes.Princess], Battle.Workers);
        Assert.Contains("unmark Bear", Screens.Calls);
    }

    /// <summary>
    /// Attacker -3 decodes as -1 - (-3) = 2, the third enemy. With two team members its lane is
    /// empty, so it turns to index 0. Null means that nobody on the other side is standing.
    /// </summary>
    public static TheoryData<int, int, int[], int, int?> Targets => new()
    {
        // team size, enemies, enemies already down, attacker (team index; -1 - i for enemy i), target (team or enemy index)
        { 2, 2, [], 1, 1 },
        { 2, 2, [1], 1, 0 },
        { 2, 3, [], -3, 0 },
        { 2, 2, [0, 1], 0, null },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void AUnitTakesTheOpponentInItsLaneElseTheFirstStanding(int team, int enemies, int[] down, int attacker, int? target)
    {
        OpenWith(enemies == 3 ? 5 : 1, Enumerable.Range(1, team).Select(i => Worker((WorkerTypes)i)).ToArray());
        foreach (var i in down) Battle.Enemies[i].SetDamage(1000);
        var unit = attacker >= 0 ? Battle.PlayerUnits[attacker] : Battle.Enemies[-1 - attacker];
        var found = attacker >= 0 ? Battle.GetEnemyModel(unit) : Battle.GetPlayerModel(unit);
        var side = attacker >= 0 ? Battle.Enemies : (IReadOnlyList<UnitModel>)Battle.PlayerUnits;
        Assert.Equal(target, found == null ? null : side.ToList().IndexOf(found));
    }

    [Fact]
    public void DamageStopsAtZeroAndTheSumsDropByWhatWasLeft()
    {
        OpenWith(1, Worker(WorkerTypes.King, health: 5), Worker(WorkerTypes.Bear));
        int hp = Battle.PlayerUnitsHp;
        int redraws = 0;
        Battle.BattleRedraw += () => redraws++;
        // Placed between two counting handlers to show that one failing subscriber does not stop
        // the next.
        Battle.BattleRedraw += () => throw new InvalidOperationException("a broken HUD");
        Battle.BattleRedraw += () => redraws++;
        var unit = Battle.PlayerUnits[0];
        Battle.SetUnitDamage(unit, 8);
        Battle.SetUnitHit(unit);
        Battle.SetUnitDamage(null, 8);
        Battle.SetUnitHit(null);
        // A hit of 8 on 5 health takes 5 off the team's sum. The count of 2 is a single redraw
        // seen by two handlers, so the null calls raised none.
        Assert.Equal((0, UnitStates.Death, hp - 5, 2), (unit.Hp, unit.State, Battle.PlayerUnitsHp, redraws));
        Assert.Contains("death", ViewOf(unit).Calls);
    }

    /// <summary>
    /// The frame that detects the end already counts. Three frames of 0.3 make 0.9 and a fourth
    /// passes 1; 0.5 + 0.49 = 0.99 still waits for one more; a frame of exactly 1.0 is enough by
    /// itself.
    /// </summary>
    public static TheoryData<float[], int> EndWindows => new()
    {
        // frame times from the frame the end is detected, frames until the result
        { [0.3f, 0.3f, 0.3f, 0.3f], 4 },
        { [0.5f, 0.49f, 0.02f], 3 },
        { [1.0f], 1 },
    };

    [Theory]
    [MemberData(nameof(EndWindows))]
    public void TheResultComesWhenTheFrameTimesSinceTheEndReachOneSecond(float[] frames, int expected)
    {
        OpenWith(1, Worker(WorkerTypes.King));
        Battle.StartBattle();
        // A short frame moves the started battle into State.Battle, so the timing below begins
        // with the units already fighting.
        ModelManager.Update(0.01f);
        Assert.Equal(BattleModel.State.Battle, Battle.CurrentState);
        Battle.KillAllUnits();
        int n = 0;
        foreach (var dt in frames)
        {
            if (Battle.CurrentState == BattleModel.State.Finish) break;
            ModelManager.Update(dt);
            n++;
        }
        Assert.Equal((BattleModel.State.Finish, expected), (Battle.CurrentState, n));
        // One win is reported, with two enemies and one reward, and it is not repeated.
        Assert.Equal([(true, 2, 1)], Screens.Results);
    }

    [Fact]
    public void BothSidesDownIsAWinAndALateKillTurnsTheResult()
    {
        OpenWith(1, Worker(WorkerTypes.King));
        Battle.StartBattle();
        ModelManager.Update(0.01f);
        var player = Battle.PlayerUnits[0];
        Battle.SetUnitDamage(player, 1000);
        Battle.SetUnitHit(player);
        // Half of the one-second wait passes with the team down, so the fight counts as lost for
        // now. The enemies then fall inside the same wait, and 0.5 + 0.6 completes it with both
        // sides down, which counts as a win.
        ModelManager.Update(0.5f);
        Assert.False(Battle.IsWin);
        Battle.KillAllUnits();
        ModelManager.Update(0.6f);
        Assert.Equal((BattleModel.State.Finish, true), (Battle.CurrentState, Battle.IsWin));
        // no unit moves after the end
        var calls = Views.Select(v => v.Calls.Count).ToList();
        // A long frame after the finish must start no animation, so the number of calls recorded
        // by each view stays the same.
        ModelManager.Update(5f);
        Assert.Equal(calls, Views.Select(v => v.Calls.Count));
        Assert.All(Battle.PlayerUnits.Concat(Battle.Enemies), u => Assert.Equal(UnitStates.Stay, u.State));
    }

    [Fact]
    public void FightPaysOnceAndRefusesWithoutEnergy()
    {
        OpenWith(1, Worker(WorkerTypes.King));
        // Opening point 2 while point 1 is open is ignored, as the unchanged LocationId shows.
        Battle.Open(Owner, 2, true);
        Assert.Equal(1, Battle.LocationId);
        Assert.True(Battle.StartBattle());
        // The second start is refused without charge: energy goes from 10 to 5 and not to 0.
        Assert.False(Battle.StartBattle());
        Assert.Equal(5, Game.GetCurrency(CurrencyTypes.Energy));
        Battle.Close();

        // Leaves 3 energy, below the price of 5. The start is refused, nothing is taken, and the
        // battle stays in Started so the team can still be picked.
        Game.SpendValue(CurrencyTypes.Energy, 2);
        Battle.Open(Owner, 1, true);
        Assert.False(Battle.StartBattle());
        Assert.Equal((3d, BattleModel.State.Started), (Game.GetCurrency(CurrencyTypes.Energy), Battle.CurrentState));
        Assert.Contains("toast not_energy", Screens.Calls);
        Battle.Close();

        // The last argument of Open decides whether the fight costs energy; with false it starts
        // on 3 and leaves 3.
        Battle.Open(Owner, 1, false);
        Assert.True(Battle.StartBattle());
        Assert.Equal(3, Game.GetCurrency(CurrencyTypes.Energy));
    }

    [Fact]
    public void APointWithoutARowSendsThePlayerBackAtOnce()
    {
        // With the events screen reported as open, returning to the town must not open it again.
        Screens.EventsOpen = true;
        Battle.Open(Owner, 99, true);
        Assert.False(Battle.BattleIsActivate);
        Assert.True(Game.IsActive);
        Assert.Contains("toast coming_soon", Screens.Calls);
        Assert.DoesNotContain("events", Screens.Calls);
        Assert.DoesNotContain("hud open", Screens.Calls);
    }

    /// <summary>
    /// Point 2 lists seven enemies and is cut to five; point 3 has lists of 2, 1 and 3 entries, so
    /// one enemy appears. Positions are taken in order from the settings.
    /// </summary>
    [Theory]
    [InlineData(2, 5)]
    [InlineData(3, 1)]
    public void AtMostFiveEnemiesAndNoMoreThanTheShortestListSpawn(int point, int expected)
    {
        Battle.Open(Owner, point, true);
        Assert.Equal(expected, Battle.Enemies.Count);
        var positions = GameSettings.Battle!.EnemiesPosition;
        Assert.Equal(positions.Take(expected), Battle.Enemies.Select(e => e.Position));
    }

    [Fact]
    public void ADashingUnitWhoseTargetFallsMidRunTakesTheNextAndEndsWhereItBegan()
    {
        // Must precede OpenWith, since the view takes its dash setting when the worker is added.
        PlayerDash = true;
        OpenWith(1, Worker(WorkerTypes.King));
        Battle.StartBattle();
        ModelManager.Update(0.01f);
        var unit = Battle.PlayerUnits[0];
        var start = unit.Position;
        // Holds the strike back so the dash can be inspected midway; otherwise the view's next
        // update would end the attack.
        ViewOf(unit).AutoLand = false;
        ModelManager.Update(0.5f);
        Assert.Equal(UnitStates.Dash, unit.State);
        var lane = unit.Enemy!;
        // The lane enemy falls while the unit is running, so the unit has to retarget during the
        // dash instead of on its next attack.
        lane.SetDamage(1000);
        lane.SetHit();
        float dash = GameSettings.Battle!.DashSpeed;
        // uneven steps: three forward, one back
        for (int i = 0; i < 3; i++) Keepwright.Engine.Tweening.TweenChannel.Manual.Update(0.05f, 0.05f);
        Assert.NotSame(lane, unit.Enemy);
        // Players run towards smaller X; the unit must have gone further than the DashSpeed value
        // from its start.
        Assert.True(unit.Position.X < start.X - dash);
        ViewOf(unit).UpdateMe(0);
        // The strike lands by hand, because UpdateMe does nothing while AutoLand is off. The
        // single long step that follows must end exactly on the starting position, whatever steps
        // were used on the way out.
        unit.AttackEnd();
        Keepwright.Engine.Tweening.TweenChannel.Manual.Update(1f, 1f);
        Assert.Equal((start, UnitStates.Attack), (unit.Position, unit.State));
    }

    [Fact]
    public void CloseLeavesThePhaseAndReturnsToTheTown()
    {
        OpenWith(1, Worker(WorkerTypes.King));
        Assert.False(Game.IsActive);
        Assert.Same(Screens.BattleSceneUIRoot!.SceneObject, Screens.ToastLayer!.Parent);
        Battle.StartBattle();
        ModelManager.Update(0.01f);
        Battle.Close();
        // Closing does not reset the phase, so CurrentState alone cannot tell whether a battle is
        // open; BattleIsActivate does.
        Assert.Equal(BattleModel.State.Battle, Battle.CurrentState);
        var calls = Battle.PlayerUnits.Count;
        // A frame after closing must not bring the fight back: the checks below still find the
        // town active, the layers moved over and the views destroyed.
        ModelManager.Update(1f);
        Assert.True(Game.IsActive);
        Assert.Same(Screens.MetaSceneUIRoot!.SceneObject, Screens.ToastLayer.Parent);
        Assert.Same(Screens.MetaSceneUIRoot!.SceneObject, Screens.ChestScreen!.Parent);
        Assert.Equal("events", Screens.Calls[^1]);
        Assert.Empty(Battle.Enemies);
        Assert.All(Views, v => Assert.False(v.SceneObject.IsAlive));
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Against 20 enemy health and 6 power, a pair with attack 10 and health 50 wins, and a pair
    /// with attack 1 and health 5 loses.
    /// </summary>
    public static TheoryData<int, int, bool> Fights => new()
    {
        // team attack, team health, won
        { 10, 50, true },
        { 1, 5, false },
    };

    [Theory]
    [MemberData(nameof(Fights))]
    public void AScriptedFightEndsWithTheHudSumsAndTheResult(int attack, int health, bool won)
    {
        OpenWith(1, Worker(WorkerTypes.King, attack, health), Worker(WorkerTypes.Bear, attack, health));
        Assert.Equal((2 * health, 2 * attack, 20, 6), (Battle.PlayerUnitsMaxHp, Battle.PlayerUnitsPower, Battle.EnemiesMaxHp, Battle.EnemiesPower));
        Assert.True(Battle.StartBattle());
        Assert.True(RunToFinish());
        Assert.Equal(won, Battle.IsWin);
        // The beaten side's sum must reach zero while the winner keeps some health, so a fight
        // ended early would fail here.
        Assert.Equal(0, won ? Battle.EnemiesHp : Battle.PlayerUnitsHp);
        Assert.True((won ? Battle.PlayerUnitsHp : Battle.EnemiesHp) > 0);
        Assert.Equal([(won, 2, 1)], Screens.Results);
        Battle.Close();
        Assert.True(Game.IsActive);
        Assert.Equal("events", Screens.Calls[^1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASavedTeamLoadsAndIsWrittenBackUnchanged(bool fightBetween)
    {
        Worker((WorkerTypes)3);
        Worker((WorkerTypes)7);
        // The repeated 3 and the 12, which has no registered worker, are dropped on loading, so
        // two units remain and [3,7] is written back. Workers 3 and 7 are registered first because
        // loading looks them up.
        var saved = FieldJson.FromJson<BattleModel>("{\"_workers\":[3,7,3,12]}");
        Battle.CopyFrom(saved);
        Assert.Equal(2, Battle.PlayerUnits.Count);
        Assert.All(Battle.PlayerUnits, u => Assert.Equal(UnitStates.None, u.State));
        if (fightBetween)
        {
            // Opened without payment; the fight in between, won or lost, must not alter the saved
            // team.
            Battle.Open(Owner, 1, false);
            Battle.StartBattle();
            RunToFinish();
            Battle.Close();
        }
        Assert.Equal("{\"_workers\":[3,7]}", FieldJson.ToJson(Battle));
    }
}
