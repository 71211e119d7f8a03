/*
 * Checks the script conditions and the kill cheat against a live battle. The condition tests set
 * up a phase, ask ScriptConditions how many words it consumes, then whether it holds and with
 * which error. The cheat test drives frames through ModelManager until the fight is on, calls
 * Cheats, and lets RunToFinish carry it to the result.
 */
using Keepwright.App.Dev;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.State;

namespace Keepwright.Tests.Battle;

/// <summary>The developer's ways into a battle: the play script's "battle STATE" and "battle result" conditions and the kill cheat.</summary>
public class BattleDevToolsTests : BattleFixture
{
    /// <summary>
    /// Phase names match in any letter case, and "none" holds with no battle opened. A number is
    /// refused although an enum parse would accept it.
    /// </summary>
    [Theory]
    [InlineData("none", false, true, null)]
    [InlineData("Started", false, false, null)]
    [InlineData("started", true, true, null)]
    [InlineData("Finish", true, false, null)]
    [InlineData("Fight", true, false, "no battle state 'Fight'; one of None, Started, Move, Prepare, Battle, Finish")]
    [InlineData("1", true, false, "no battle state '1'")]
    public void TheConditionReadsThePhaseByName(string state, bool open, bool holds, string? error)
    {
        if (open) OpenWith(1, Worker(WorkerTypes.Bear));
        // The trailing "next" belongs to the following command, so a length of 3 would swallow it.
        Assert.Equal(2, ScriptConditions.Length(["battle", state, "next"], 0, out var lengthError));
        Assert.Null(lengthError);
        Assert.Equal(holds, ScriptConditions.Holds(["battle", state], out var found));
        if (error == null) Assert.Null(found);
        else Assert.StartsWith(error, found);
    }

    [Theory]
    // three words, unlike "battle STATE"; with no result window up neither outcome holds
    [InlineData("win", null)]
    [InlineData("LOSS", null)]
    [InlineData("draw", "a battle result is win or loss")]
    public void TheResultConditionTakesThreeWordsAndAnOutcome(string outcome, string? error)
    {
        OpenWith(1, Worker(WorkerTypes.Bear));
        Assert.Equal(3, ScriptConditions.Length(["battle", "result", outcome, "next"], 0, out var lengthError));
        Assert.Null(lengthError);
        Assert.False(ScriptConditions.Holds(["battle", "result", outcome], out var found));
        Assert.Equal(error, found);
    }

    [Fact]
    public void TheKillCheatFellsEveryEnemyAndTheFightIsWon()
    {
        // a team that cannot win point 4 on its own
        OpenWith(4, Worker(WorkerTypes.Bear, attack: 1, health: 5000));
        Assert.True(Battle.StartBattle());
        // Five frames take the battle from its opening phases into State.Battle; the cheat is
        // tried there, with units already fighting.
        for (int i = 0; i < 5; i++) ModelManager.Update(0.1f);
        Assert.Equal(BattleModel.State.Battle, Battle.CurrentState);
        Cheats.KillAllUnits();
        Assert.All(Battle.Enemies, e => Assert.Equal(UnitStates.Death, e.State));
        Assert.True(RunToFinish());
        Assert.True(Battle.IsWin);
        Assert.Equal("result True", Screens.Calls[^1]);
    }
}
