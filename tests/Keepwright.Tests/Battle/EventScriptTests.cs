/*
 * Checks the script conditions "event active" and "event level N" against a container registered
 * as a model, first on the event map and then back in town.
 */
using Keepwright.App.Dev;
using Keepwright.Core;
using Keepwright.Battle;

namespace Keepwright.Tests.Battle;

[Collection(EngineStatics.NAME)]
public sealed class EventScriptTests : EventFixture
{
    [Theory]
    // condition, words it takes, holds on the map at level 2, holds in town
    [InlineData("event active", 2, true, false)]
    [InlineData("event level 2", 3, true, true)]
    [InlineData("event level 3", 3, false, false)]
    public void Scripts_wait_for_the_event_map_and_its_level(string condition, int words, bool onMap, bool inTown)
    {
        ModelManager.Add<EventContainer>(Container, false);
        var e = RunningEvent();
        e.CurrentItemId = 2;
        var args = ("wait-until " + condition + " wait 1").Split(' ');

        // Counting starts after "wait-until" and must stop before "wait 1", which belongs to the
        // next command.
        Assert.Equal(words, ScriptConditions.Length(args, 1, out var error));
        Assert.Null(error);
        var c = args.Skip(1).Take(words).ToArray();
        Container.OpenEvent();
        Assert.Equal(onMap, ScriptConditions.Holds(c, out error));
        Container.StopEvent();
        // Leaving the map ends "active", but the level belongs to the event and still holds; level
        // 3 is above the event's 2 and fails in both places.
        Assert.Equal(inTown, ScriptConditions.Holds(c, out error));
        Assert.Null(error);
    }
}
