/*
 * Runs the script condition "battle STATE" through its two steps: Length says how many words it
 * takes, and Holds compares the state with the battle, which OpenWith may have opened first.
 */
using Keepwright.App.Dev;
using Keepwright.Core;

namespace Keepwright.Tests.Battle;

/// <summary>The play script's "battle STATE" condition on a battle that is opened and fought.</summary>
public class BattleScriptConditionTests : BattleFixture
{
    /// <summary>
    /// Case does not matter, but a number is refused like an unknown name, even where an enum parse
    /// would take it.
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
        // The word after the state must not be counted, and a bad state name is reported by Holds,
        // not here.
        Assert.Equal(2, ScriptConditions.Length(["battle", state, "next"], 0, out var lengthError));
        Assert.Null(lengthError);
        Assert.Equal(holds, ScriptConditions.Holds(["battle", state], out var found));
        if (error == null) Assert.Null(found);
        else Assert.StartsWith(error, found);
    }
}
