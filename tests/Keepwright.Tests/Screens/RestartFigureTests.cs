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
        for (int i = 0; i < 12; i++) EngineAnimation.Update(0.05f);
        Assert.Equal([FigureArt.ATTACK], events);
        Assert.True(attack.IsComplete);

        var idle = npc.Skeleton.SetAnimation(0, FigureArt.IDLE, true)!;
        for (int i = 0; i < 100; i++) EngineAnimation.Update(0.05f);
        Assert.Same(idle, npc.Skeleton.GetCurrent(0));
        Assert.True(idle.Loop);

        Assert.Null(npc.Skeleton.SetAnimation(0, "attack2", false));
        Assert.Null(npc.Skeleton.SetAnimation(0, "attack2", false));
        Assert.Single(_log.Messages(LogLevel.Warning), m => m.Contains("attack2"));
        Assert.Same(idle, npc.Skeleton.GetCurrent(0));
    }
}
