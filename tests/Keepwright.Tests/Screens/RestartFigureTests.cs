/*
 * Plays the boss screen's figures through the engine's animation update and checks which clips
 * run, loop, complete or warn. One test puts a figure together by hand; the other takes it from
 * RestartNPC.Build for several types and acts. Time moves through explicit Update calls of 0.05
 * seconds, and the animation registry is reset before and after each test.
 */
using Keepwright.Core.Art;
using Keepwright.Engine.Animation;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Screens;
using Keepwright.Tests.Core;

namespace Keepwright.Tests.Screens;

/// <summary>The boss screen's figures on the figure rig: the strike once, the idle looping.</summary>
// the animation registry and the log it reads are the engine's statics: not beside the other screens' tests
[Collection(EngineStatics.NAME)]
public sealed class RestartFigureTests : IDisposable
{
    private readonly LogCapture _log = new();

    /// <summary>
    /// Clears what an earlier test may have left in the registry, so that the updates here start
    /// from nothing.
    /// </summary>
    public RestartFigureTests() => EngineAnimation.ResetForTests();

    public void Dispose()
    {
        EngineAnimation.ResetForTests();
        _log.Dispose();
    }

    [Fact]
    public void TheStrikeCompletesOnceTheIdleLoopsAndAnUnknownClipWarnsOnce()
    {
        var obj = new SceneObject("King");
        var npc = obj.AddComponent<RestartNPC>();
        npc._type = RestartNPCTypes.King;
        npc._skeleton = obj.AddComponent<SkeletonAnimation>();
        npc.Skeleton!.SkeletonData = FigureArt.Workers;
        var events = new List<string>();

        var attack = npc.Skeleton.SetAnimation(0, FigureArt.ATTACK, false)!;
        attack.Complete += e => events.Add(e.Animation);
        // Twelve steps make 0.6 seconds, enough for the strike to end; the single entry in the
        // list shows that Complete fired once.
        for (int i = 0; i < 12; i++) EngineAnimation.Update(0.05f);
        Assert.Equal([FigureArt.ATTACK], events);
        Assert.True(attack.IsComplete);

        var idle = npc.Skeleton.SetAnimation(0, FigureArt.IDLE, true)!;
        // After 5 seconds the same entry must still be current: the loop goes on in place and is
        // not replaced.
        for (int i = 0; i < 100; i++) EngineAnimation.Update(0.05f);
        Assert.Same(idle, npc.Skeleton.GetCurrent(0));
        Assert.True(idle.Loop);

        // An unknown clip returns null and leaves the idle running; asking for it twice may log a
        // single warning.
        Assert.Null(npc.Skeleton.SetAnimation(0, "attack2", false));
        Assert.Null(npc.Skeleton.SetAnimation(0, "attack2", false));
        Assert.Single(_log.Messages(LogLevel.Warning), m => m.Contains("attack2"));
        Assert.Same(idle, npc.Skeleton.GetCurrent(0));
    }
    [Theory]
    [InlineData(RestartNPCTypes.King, 1, "King")]
    [InlineData(RestartNPCTypes.Buffoon, 2, "Buffoon")]
    [InlineData(RestartNPCTypes.Monster, 1, "Monster1")]
    [InlineData(RestartNPCTypes.Monster, 3, "Monster3")]
    // past the drawn looks the bosses come round again
    [InlineData(RestartNPCTypes.Monster, 11, "Monster1")]
    public void EachFigureStandsInItsOwnDrawnSkinIdlingAndStrikesOnce(RestartNPCTypes type, int act, string skin)
    {
        // The act picks a Monster's look: act 3 gives Monster3, and act 11 starts over at
        // Monster1.
        var npc = RestartNPC.Build(new SceneObject("Boss screen"), type, act);
        Assert.Equal(type, npc.Type);
        Assert.Equal(skin, npc.Skeleton!.Skin!.Name);
        Assert.Equal(FigureArt.IDLE, npc.Skeleton.GetCurrent(0)!.Animation);
        Assert.True(npc.Skeleton.GetCurrent(0)!.Loop);
        // every part is a drawing of its own, not another skin's nor the placeholder
        Assert.All(npc.Skeleton.Skin.Sprites.Values, s =>
        {
            Assert.StartsWith($"figures/{skin}/", s);
            Assert.True(GameArt.TryGet(s, out _), s);
        });
        Assert.NotNull(npc.Skeleton.WorldBounds());

        var attack = npc.Skeleton.SetAnimation(0, FigureArt.ATTACK, false)!;
        int completed = 0;
        attack.Complete += _ => completed++;
        // Runs 1.5 seconds, so that a strike that wrongly looped would have time to complete
        // again.
        for (int i = 0; i < 30; i++) EngineAnimation.Update(0.05f);
        Assert.Equal(1, completed);
        Assert.Empty(_log.Messages(LogLevel.Warning));
    }
}
