/*
 * Checks how an animator plays its clips, keeps its rest pose, warns about unknown states and
 * joins the engine's update. Each test gets a fresh object at height 20, scale 2 and alpha 0.8
 * with three states, and moves time by hand through Step, except the one that runs frames of a
 * host. The engine's clock, log and animator registry are static, so the constructor resets them
 * before it builds the object and Dispose resets them again.
 */
using System.Numerics;
using Keepwright.Engine;
using Keepwright.Engine.Animation;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;

namespace Keepwright.Tests.Animation;

/// <summary>
/// Classes of one xUnit collection run one after another, which the shared statics need.
/// </summary>
[Collection(EngineStatics.NAME)]
public class AnimatorTests : IDisposable
{
    private sealed class Faded : Component, IHasAlpha { public float Alpha { get; set; } = 0.8f; }

    private readonly List<(string Message, LogLevel Level)> _log = new();
    private readonly Action<string, string, LogLevel> _sink;
    private readonly SceneObject _obj = new("badge");
    private readonly Animator _animator;

    public AnimatorTests()
    {
        // Comes before the component is added, so that the registry counts this test's animator
        // and nothing left by an earlier test.
        Reset();
        _sink = (m, _, l) => _log.Add((m, l));
        Log.Logged += _sink;
        Log.ConsoleEnabled = false;
        _obj.Transform.LocalPosition = new Vector3(10, 20, 0);
        _obj.Transform.LocalScale = new Vector3(2f);
        _obj.AddComponent<Faded>();
        _animator = _obj.AddComponent<Animator>()
            .AddState("Pulse", AnimatorClip.Pulse(length: 0.6f, peak: 1.5f))
            .AddState("Rise", AnimatorClip.Rise(length: 0.5f, height: 40f))
            .AddState("Fade", AnimatorClip.Fade(length: 0.4f));
    }

    public void Dispose()
    {
        // Log is static: a sink left attached would go on collecting the messages of later tests.
        Log.Logged -= _sink;
        Log.ConsoleEnabled = true;
        Reset();
    }

    private static void Reset()
    {
        EngineAnimation.ResetForTests();
        TweenChannel.ResetForTests();
        Time.Reset();
        EngineHost.ResetForTests();
        Application.Reset();
        DestroyQueue.Reset();
    }

    private static void Step(float dt, int times = 1)
    {
        for (int i = 0; i < times; i++) EngineAnimation.Update(dt);
    }

    // seconds played, scale (rest 2): the pulse peaks at its middle and is back at rest at its end, then loops
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(0.3f, 3f)]
    [InlineData(0.6f, 2f)]
    [InlineData(0.9f, 3f)]
    public void PulseSwellsOverItsRestScale(float seconds, float scale)
    {
        // The peak is a factor on the rest scale: 2 times 1.5 is 3 at 0.3 s. At 0.9 s the 0.6 s
        // clip has wrapped to 0.3 s and stands at 3 again.
        _animator.Play("Pulse");
        if (seconds > 0) Step(seconds);
        Assert.Equal(scale, _obj.Transform.LocalScale.X, 4);
        Assert.True(_animator.IsPlaying);
    }

    [Fact]
    public void PlayRestartsFromTheStartAndAOnceClipHoldsItsEnd()
    {
        _animator.Play("Rise");
        Step(0.25f);
        _animator.Play("Rise");
        // Play itself puts back the start pose; no update has run since the second call.
        Assert.Equal((0f, 20f), (_animator.StateTime, _obj.Transform.LocalPosition.Y));
        // 0.9 s runs past the 0.5 s clip, which holds its end: height 20 + 40 = 60 and alpha 0.
        Step(0.3f, 3);
        Assert.False(_animator.IsPlaying);
        Assert.Equal(60f, _obj.Transform.LocalPosition.Y, 4);
        Assert.Equal(0f, _obj.GetComponent<Faded>()!.Alpha, 4);
    }

    [Fact]
    public void TheRestPoseIsTheOneOfTheFirstPlay()
    {
        _animator.Play("Fade");
        Step(0.2f);
        Assert.Equal(0.4f, _obj.GetComponent<Faded>()!.Alpha, 4); // half of the rest alpha 0.8
        // Were the rest alpha read again here, it would be 0.4 and each replay would start dimmer.
        _animator.Play("Fade");
        Assert.Equal(0.8f, _obj.GetComponent<Faded>()!.Alpha, 4);
    }

    [Fact]
    public void ADisabledOrInactiveAnimatorStaysPut()
    {
        _animator.Enabled = false;
        _animator.Play("Pulse");
        Step(0.3f);
        Assert.Equal(2f, _obj.Transform.LocalScale.X);
        _animator.Enabled = true;
        _obj.SetActive(false);
        Step(0.3f);
        Assert.Equal(2f, _obj.Transform.LocalScale.X);
        _obj.SetActive(true);
        // Play was called while the animator was disabled, yet 0.3 s of active time brings the
        // pulse to its peak, so the request was kept.
        Step(0.3f);
        Assert.Equal(3f, _obj.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void AnUnknownStateWarnsOnceAndPlaysNothing()
    {
        _animator.Play("Pulse");
        _animator.Play("Shake");
        _animator.Play("Shake");
        _animator.Play(Animator.StringToHash("Shake"));
        Assert.Equal("Pulse", _animator.CurrentState);
        Assert.Equal(2, _log.Count(e => e.Level == LogLevel.Warning)); // by name once, by hash once
        Assert.False(_animator.HasState("Shake"));
        Assert.True(_animator.HasState(Animator.StringToHash("Pulse")));
    }

    /// <summary>
    /// The expected numbers are literals, so a change to the hash function fails here, for
    /// non-ASCII names too.
    /// </summary>
    [Theory]
    [InlineData("Pulse", 230280254)]
    [InlineData("", -2128831035)]
    [InlineData("Привет", 869994847)]
    public void StateHashesAreStable(string name, int hash) => Assert.Equal(hash, Animator.StringToHash(name));

    [Fact]
    public void TheHostAdvancesAnimatorsWithTheScaledDeltaAndNotInTheBackground()
    {
        var backend = new HeadlessBackend();
        backend.OpenWindow(540, 1170, "test");
        var host = new EngineHost(backend);
        Time.TimeScale = 0.5f;
        _animator.Play("Pulse");
        host.RunFrame(0.6f); // 0.6 s at half speed
        Assert.Equal(0.3f, _animator.StateTime, 4);
        // Without focus the frame adds nothing; it would otherwise bring the state to 0.4 s.
        backend.IsFocused = false;
        host.RunFrame(0.2f);
        Assert.Equal(0.3f, _animator.StateTime, 4);
    }

    [Fact]
    public void DestroyedAnimatorsLeaveTheUpdate()
    {
        Assert.Equal(1, EngineAnimation.Count);
        SceneObject.Destroy(_obj);
        Step(0.1f);
        Assert.Equal(0, EngineAnimation.Count);
    }
}
