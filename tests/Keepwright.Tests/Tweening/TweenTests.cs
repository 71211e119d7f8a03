/*
 * Checks tweens with timelines short enough to work out by hand. A Probe holds a value, starts a
 * tween over it and records the callbacks, and Probe.Step advances the manual channel by a fixed
 * time. The classes go from the life of a single tween to callbacks that throw or interfere, ease
 * curves, channels driven by an EngineHost, and tweens bound to scene objects. Tweens live in
 * static channels, so the test classes share one collection, which keeps xUnit from running them
 * in parallel, and they reset the channels around their tests.
 */
using System.Numerics;
using Keepwright.Engine;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;

namespace Keepwright.Tests.Tweening;

/// <summary>A value, a tween over it and a log of its callbacks.</summary>
internal sealed class Probe
{
    public float Value;
    public int Starts, Updates, Completes;
    public readonly List<string> Calls = new();

    /// <summary>
    /// The method's own name hides the engine's Tween class in here, so the call below has to be
    /// qualified. Setting a callback again on the returned tween replaces the one set here: a test
    /// that passes its own OnUpdate must raise Updates itself.
    /// </summary>
    public Tween<float> Tween(float end, float duration, Ease ease = Ease.Linear) =>
        Engine.Tweening.Tween.Float(() => Value, v => Value = v, end, duration)
            .SetEase(ease)
            .OnStart(() => { Starts++; Calls.Add("start"); })
            .OnUpdate(() => { Updates++; Calls.Add($"update {Value:0.###}"); })
            .OnComplete(() => { Completes++; Calls.Add("complete"); });

    /// <summary>
    /// Passes the same dt as scaled and unscaled time, so the time scale plays no part. Tweens
    /// moved to the real-time channel are not advanced by this.
    /// </summary>
    public static void Step(float dt, int times = 1)
    {
        for (int i = 0; i < times; i++) TweenChannel.Manual.Update(dt, dt);
    }
}

[Collection(EngineStatics.NAME)]
public class TweenTimelineTests : IDisposable
{
    private const float FRAME = 1f / 60f;

    /// <summary>
    /// xUnit creates a new instance for each case, so every row of a theory starts with empty
    /// channels.
    /// </summary>
    public TweenTimelineTests() => TweenChannel.ResetForTests();
    public void Dispose() => TweenChannel.ResetForTests();

    // frame, value, starts, updates, completes: a 0.2 s delay then 0.5 s from 0 to 1, linear
    public static TheoryData<int, float, int, int, int> DelayThenMove => new()
    {
        { 1, 0f, 0, 0, 0 },
        { 11, 0f, 0, 0, 0 },
        { 12, 0f, 1, 1, 0 },
        { 27, 0.5f, 1, 16, 0 },
        { 41, 29f / 30f, 1, 30, 0 },
        { 42, 1f, 1, 31, 1 },
        { 60, 1f, 1, 31, 1 },
    };

    [Theory]
    [MemberData(nameof(DelayThenMove))]
    public void DelayIsUsedUpThenTheTweenMovesAtFrameSteps(int frame, float value, int starts, int updates, int completes)
    {
        var p = new Probe();
        var tween = p.Tween(1f, 0.5f).SetDelay(0.2f);
        // The delay is used up at frame 12 (12/60 = 0.2 s), and that frame already counts as a
        // start and an update at value 0. Frame 27 is 15 frames later, 0.25 s of 0.5 s, hence
        // value 0.5 and 16 updates. Frame 42 ends the tween, and the row for frame 60 shows that
        // nothing runs afterwards.
        Probe.Step(FRAME, frame);
        Assert.Equal(value, p.Value, 4);
        Assert.Equal((starts, updates, completes), (p.Starts, p.Updates, p.Completes));
        Assert.Equal(completes == 0, tween.IsActive);
    }

    [Fact]
    public void OneLongStepUsesUpTheDelayAndEndsExactly()
    {
        var p = new Probe();
        p.Tween(0.7f, 0.5f, Ease.OutBack).SetDelay(0.2f);
        // One second covers the 0.2 s delay and the 0.5 s move together, yet start, update and
        // complete each run once and in that order.
        Probe.Step(1f);
        Assert.Equal(0.7f, p.Value); // exact, not eased
        Assert.Equal(new[] { "start", "update 0.7", "complete" }, p.Calls);
    }

    [Fact]
    public void ZeroDurationRunsEverythingInTheFirstUpdateAfterTheDelay()
    {
        var p = new Probe();
        p.Tween(5f, 0f).SetDelay(0.1f);
        // 0.06 s is still inside the 0.1 s delay. The second step reaches 0.12 s, and with no
        // duration the tween starts and ends there.
        Probe.Step(0.06f);
        Assert.Empty(p.Calls);
        Probe.Step(0.06f);
        Assert.Equal(new[] { "start", "update 5", "complete" }, p.Calls);
        Probe.Step(0.06f);
        Assert.Equal(3, p.Calls.Count);
    }

    [Fact]
    public void ATweenKilledByItsOwnUpdateStopsThere()
    {
        var p = new Probe();
        Tween<float>? tween = null;
        // The lambda needs the tween it is attached to, so the variable is declared first and
        // captured. It is assigned by the time the first update runs.
        tween = p.Tween(1f, 1f).OnUpdate(() => { p.Updates++; tween!.Kill(); });
        // The first of the four steps writes 0.25 and then the callback kills the tween. The other
        // three must neither move the value nor complete it, and the channel must have dropped the
        // tween.
        Probe.Step(0.25f, 4);
        Assert.Equal(0.25f, p.Value, 5);
        Assert.Equal((1, 1, 0), (p.Starts, p.Updates, p.Completes));
        Assert.False(tween.IsActive);
        Assert.Equal(0, TweenChannel.Manual.Count);
    }

    [Fact]
    public void ATweenCreatedInOnCompleteMovesOnlyFromTheNextUpdate()
    {
        var first = new Probe();
        var second = new Probe();
        // The second tween is added while the channel is in the middle of an update. It must not
        // receive that update's 0.5 s, or it would stand at 5 at once; after the next 0.25 s it
        // stands at 2.5.
        first.Tween(1f, 0.5f).OnComplete(() => second.Tween(10f, 1f));
        Probe.Step(0.5f);
        Assert.Equal(1f, first.Value);
        Assert.Equal((0, 0f), (second.Starts, second.Value));
        Probe.Step(0.25f);
        Assert.Equal((1, 2.5f), (second.Starts, second.Value));
    }

    public enum Control { Complete, Kill, CompleteTwice, CompleteThenKill }

    /// <summary>
    /// Complete jumps to the end value and runs the callback, while Kill leaves the value where it
    /// was, 0.5 here. On a tween that has already finished, both change nothing, so the completion
    /// count stays at 1.
    /// </summary>
    [Theory]
    [InlineData(Control.Complete, false, 1f, 1)]
    [InlineData(Control.Kill, false, 0.5f, 0)]
    [InlineData(Control.CompleteTwice, false, 1f, 1)]
    [InlineData(Control.CompleteThenKill, false, 1f, 1)]
    [InlineData(Control.Complete, true, 1f, 1)]
    [InlineData(Control.Kill, true, 1f, 1)]
    public void CompleteAndKillOnRunningAndFinishedTweens(Control control, bool finishedFirst, float value, int completes)
    {
        var p = new Probe();
        var tween = p.Tween(1f, 1f);
        Probe.Step(finishedFirst ? 2f : 0.5f);
        switch (control)
        {
            case Control.Complete: tween.Complete(); break;
            case Control.Kill: tween.Kill(); break;
            case Control.CompleteTwice: tween.Complete(); tween.Complete(); break;
            case Control.CompleteThenKill: tween.Complete(); tween.Kill(); break;
        }
        // Two more seconds would be enough to finish the tween if it were still running.
        Probe.Step(0.25f, 8);
        Assert.Equal(value, p.Value, 5);
        Assert.Equal(completes, p.Completes);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void CompleteBeforeTheStartRunsStartThenTheEnd()
    {
        var p = new Probe { Value = 3f };
        var tween = p.Tween(2f, 1f).Relative().SetDelay(5f);
        // Works at once, without a channel update, and skips the 5 s delay. The start value is
        // read at this moment, so the relative end is 3 + 2 = 5.
        tween.Complete();
        Assert.Equal(new[] { "start", "update 5", "complete" }, p.Calls);
    }

    [Fact]
    public void CompleteFromItsOwnUpdateDoesNotLoop()
    {
        var p = new Probe();
        Tween<float>? tween = null;
        // Complete is called while the tween is already updating. It must end at 1 with a single
        // completion instead of calling itself again through OnUpdate.
        tween = p.Tween(1f, 1f).OnUpdate(() => { p.Updates++; tween!.Complete(); });
        Probe.Step(0.1f);
        Assert.Equal((1f, 1), (p.Value, p.Completes));
    }

    [Fact]
    public void ACounterStartsFromWhereTheValueIsWhenItsDelayEnds()
    {
        int shown = 0;
        Tween.Int(() => shown, v => shown = v, 100, 1f).SetEase(Ease.Linear);
        var counter = Tween.Int(() => shown, v => shown = v, 200, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Probe.Step(0.25f, 2);
        // Tweens update in the order they were created. In the second step the first tween writes
        // 50 before the counter's delay ends and it reads its start; the other way round it would
        // have read 25.
        Assert.Equal(50, counter.StartValue);
        Probe.Step(0.25f);
        // the first tween writes 75, then the counter 50 + 150 * 0.25
        Assert.Equal(88, shown);
    }

    [Fact]
    public void RelativeEndsAtTheMovedStartPlusTheEnd()
    {
        var p = new Probe { Value = 10f };
        p.Tween(40f, 0.5f).Relative();
        // The value moves after the tween is created but before its first update. The start is
        // read at that update, so the end is 30 + 40 = 70 and halfway is 50; a start read at
        // creation would give 30 there.
        p.Value = 30f;
        Probe.Step(0.25f);
        Assert.Equal(50f, p.Value, 4);
        Probe.Step(0.25f);
        Assert.Equal(70f, p.Value);
    }

    [Fact]
    public void FromSetsTheStartRegardlessOfTheValue()
    {
        var p = new Probe { Value = 9f };
        p.Tween(1f, 1f).From(-1f);
        // Halfway from -1 to 1 is 0; the 9 held by the probe is not read as the start.
        Probe.Step(0.5f);
        Assert.Equal(0f, p.Value, 5);
    }

    [Theory]
    [InlineData(0, 10, 0.25f, 3)]   // 2.5 rounds away from zero
    [InlineData(0, -10, 0.25f, -3)]
    [InlineData(0, 10, 0.24f, 2)]
    [InlineData(0, 7, 1f, 7)]
    public void IntStepsRoundHalvesAwayFromZero(int from, int to, float at, int expected)
    {
        int v = from;
        // Rounding halves to even, the .NET default, would turn 2.5 into 2, so the first two rows
        // tell the two rules apart.
        Tween.Int(() => v, x => v = x, to, 1f).SetEase(Ease.Linear);
        Probe.Step(at);
        Assert.Equal(expected, v);
    }

    [Fact]
    public void SetDelayAfterTheStartIsIgnored()
    {
        var p = new Probe();
        var tween = p.Tween(1f, 1f);
        Probe.Step(0.5f);
        // The tween is already halfway, so the new delay must not hold it back: the next 0.25 s
        // brings it to 0.75.
        tween.SetDelay(10f);
        Probe.Step(0.25f);
        Assert.Equal(0.75f, p.Value, 5);
    }

    [Fact]
    public void PausedTweensHoldUntilPlayed()
    {
        var p = new Probe();
        var tween = p.Tween(1f, 1f);
        Probe.Step(0.25f);
        tween.Pause();
        // Time spent paused is not saved up. After Play the tween goes on from 0.25 and reaches
        // 0.5 with the next step, not 1.
        Probe.Step(0.25f, 3);
        Assert.Equal(0.25f, p.Value, 5);
        tween.Play();
        Probe.Step(0.25f);
        Assert.Equal(0.5f, p.Value, 5);
    }

    public enum Replay { FromItsCompletion, AfterAKill, WhileRunning }

    // a tween played again is a new one: its old delay, ease and callbacks gone, moved once a frame, completed once
    [Theory]
    [InlineData(Replay.FromItsCompletion)]
    [InlineData(Replay.AfterAKill)]
    [InlineData(Replay.WhileRunning)]
    public void ARestartedTweenRunsAgainFromTheStartAsANewOne(Replay replay)
    {
        var p = new Probe();
        int secondCompletes = 0;
        var tween = p.Tween(1f, 0.5f, Ease.InCubic).SetDelay(0.1f);
        // The value is set to 10 so that the second run has a known start, 10 to 20. Restart drops
        // the callbacks, including Again itself when it was the completion callback, so it does
        // not call itself a second time.
        void Again()
        {
            p.Value = 10f;
            tween.Restart(20f, 0.5f).SetEase(Ease.Linear).OnComplete(() => secondCompletes++);
        }
        if (replay == Replay.FromItsCompletion) tween.OnComplete(Again);
        // the first run completes at frame 36
        Probe.Step(FRAME, replay switch { Replay.WhileRunning => 10, Replay.AfterAKill => 40, _ => 36 });
        // After 40 frames the first run is already over, so this kills a finished tween, and
        // Restart must still bring it back.
        if (replay == Replay.AfterAKill) tween.Kill();
        if (replay != Replay.FromItsCompletion) Again();
        // without the old delay: halfway after 15 frames
        Probe.Step(FRAME, 15);
        // Halfway from 10 to 20 on a linear ease. A leftover InCubic would give 11.25 here, and a
        // leftover 0.1 s delay would give 13.
        Assert.Equal(15f, p.Value, 3);
        // Stays at the first run's single start because Restart has removed the probe's OnStart.
        Assert.Equal(1, p.Starts);
        Probe.Step(FRAME, 30);
        Assert.Equal(20f, p.Value, 3);
        Assert.Equal(1, secondCompletes);
        Assert.False(tween.IsActive);
        Assert.Equal(0, TweenChannel.Manual.Count);
    }
}

[Collection(EngineStatics.NAME)]
public class TweenFailureTests : IDisposable
{
    private readonly List<(string Message, LogLevel Level)> _log = new();
    /// <summary>
    /// Kept in a field so that Dispose unsubscribes the very delegate that was added; Logged is
    /// static and would otherwise go on calling into finished tests.
    /// </summary>
    private readonly Action<string, string, LogLevel> _sink;

    public TweenFailureTests()
    {
        TweenChannel.ResetForTests();
        _sink = (m, _, l) => _log.Add((m, l));
        Log.Logged += _sink;
        Log.ConsoleEnabled = false;
    }

    public void Dispose()
    {
        Log.Logged -= _sink;
        Log.ConsoleEnabled = true;
        TweenChannel.ResetForTests();
    }

    [Fact]
    public void AThrowingCallbackIsLoggedOnceAndKillsOnlyItsTween()
    {
        var bad1 = new Probe();
        var bad2 = new Probe();
        var good = new Probe();
        var t1 = bad1.Tween(1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        var t2 = bad2.Tween(1f, 1f).OnStart(() => throw new InvalidOperationException("boom"));
        good.Tween(1f, 1f);
        // Both bad tweens throw in the first step, one from OnUpdate and one from OnStart. The
        // good one comes after them in the channel and must still get both steps and complete.
        Probe.Step(0.5f, 2);
        Assert.False(t1.IsActive);
        Assert.False(t2.IsActive);
        Assert.Equal((1f, 1), (good.Value, good.Completes));
        // Two tweens throw the same message, yet a single exception entry is expected.
        Assert.Single(_log, e => e.Level == LogLevel.Exception && e.Message.Contains("boom"));
    }

    [Fact]
    public void CallbacksMayKillOtherTweensAndCreateNewOnes()
    {
        var a = new Probe();
        var b = new Probe();
        var c = new Probe();
        Tween<float>? tb = null;
        // Runs on each update of a, so the second step kills b again, which has no effect, and
        // adds another tween over c. tb is assigned below, before the first step.
        a.Tween(1f, 1f).OnUpdate(() => { tb!.Kill(); c.Tween(1f, 1f); });
        tb = b.Tween(1f, 1f);
        Probe.Step(0.5f);
        // b was created after a, so it is killed before its turn in this step and stays at 0. The
        // tween over c was added during the step and has not moved yet.
        Assert.Equal((0.5f, 0f, 0f), (a.Value, b.Value, c.Value));
        Probe.Step(0.5f);
        Assert.Equal(0f, b.Value);
        Assert.Equal(0.5f, c.Value, 5); // the first one created is half way; later ones just began
    }
}

[Collection(EngineStatics.NAME)]
public class EaseTests
{
    /// <summary>
    /// The last two rows lie outside the keys and get the value of the nearest end, not an
    /// extrapolation.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void SmoothStepIsThreeTSquaredMinusTwoTCubed(float t, float expected) =>
        Assert.Equal(expected, Curve.SmoothStep().Evaluate(t), 5);

    [Fact]
    public void SmoothStepIsAFreshCopyEachCall()
    {
        var a = Curve.SmoothStep();
        // Curves can be changed, so a shared instance would carry this extra key into each later
        // user of the smooth step.
        a.AddKey(0.5f, 9f);
        Assert.Equal(0.5f, Curve.SmoothStep().Evaluate(0.5f), 5);
    }

    [Theory]
    [InlineData(0.5f, 0.75f)]    // 0.125 * 2 + 0.5
    [InlineData(0.25f, 0.4375f)] // 0.140625 * 2 + 0.15625
    public void ATangentBendsTheCurve(float t, float expected)
    {
        // The last two arguments are the incoming and outgoing tangents. Only the outgoing 2 of
        // the first key adds to the plain smooth step from 0 to 1.
        var curve = new Curve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 0f));
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Theory]
    [InlineData(1f, 1.75f)]   // dt 2 scales the tangents: 0.5 * 4 - 0.125 * 2 * 1
    [InlineData(3f, 2.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(9f, 0f)]
    [InlineData(2f, 4f)]
    public void AThreeKeyCurveOverALongerSpan(float t, float expected)
    {
        // The key at time 2 is passed last, so the curve has to sort its keys by time. At t = 3
        // the second half gives 0.5 * 4 + 0.125 * 2 * 1 = 2.25, and times outside 0 to 4 give the
        // end value 0.
        var curve = new Curve(new Keyframe(0, 0), new Keyframe(4, 0), new Keyframe(2, 4, 1, 1));
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    /// <summary>
    /// OutBack goes past 1 on its way, so eased values must not be clamped to 0..1.
    /// </summary>
    [Theory]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    public void EasesAtKnownPoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void EveryEaseRunsFromZeroToOneAndDefaultIsOutQuad()
    {
        // Walks the enum itself, so an ease added later is checked without touching this test.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        }
        Assert.Equal(Ease.OutQuad, Ease.Default);
    }

    [Fact]
    public void ATweenEasedByACurveSamplesItAtTheElapsedFraction()
    {
        TweenChannel.ResetForTests();
        var p = new Probe();
        // The curve replaces the linear ease set by the probe. A quarter of the 2 s has passed
        // after the step, so the value is 100 * 0.15625.
        p.Tween(100f, 2f).SetEase(Curve.SmoothStep());
        Probe.Step(0.5f);
        Assert.Equal(15.625f, p.Value, 3);
        TweenChannel.ResetForTests();
    }
}

[Collection(EngineStatics.NAME)]
public class TweenChannelTests : IDisposable
{
    private readonly HeadlessBackend _backend = new();
    private readonly EngineHost _host;

    /// <summary>
    /// The statics are cleared before the host is built, so that it starts from a fresh clock and
    /// no earlier host.
    /// </summary>
    public TweenChannelTests()
    {
        Reset();
        _backend.OpenWindow(540, 1170, "test");
        _host = new EngineHost(_backend);
    }

    public void Dispose() => Reset();

    private static void Reset()
    {
        TweenChannel.ResetForTests();
        Time.Reset();
        EngineHost.ResetForTests();
        DestroyQueue.Reset();
        Application.Reset();
    }

    /// <summary>
    /// The host advances the real-time channel by itself, but the manual one moves only through
    /// this callback. Until a test calls StartGame, tweens on the manual channel stand still, as
    /// they do while loading.
    /// </summary>
    private void StartGame() => _host.GameUpdate = () => TweenChannel.Manual.Update(Time.DeltaTime, Time.UnscaledDeltaTime);

    [Fact]
    public void WhileLoadingOnlyTheRealTimeChannelMoves()
    {
        var gui = new Probe();
        var game = new Probe();
        gui.Tween(1f, 1f).SetUpdate(TweenChannel.RealTime, true);
        game.Tween(1f, 1f);
        _host.RunFrame(0.25f);
        _host.RunFrame(0.25f);
        Assert.Equal((0.5f, 0f), (gui.Value, game.Value));
        StartGame();
        _host.RunFrame(0.25f);
        Assert.Equal((0.75f, 0.25f), (gui.Value, game.Value));
    }

    [Fact]
    public void TheTimeScaleReachesScaledTweensOnly()
    {
        StartGame();
        Time.TimeScale = 0.5f;
        var scaled = new Probe();
        var unscaled = new Probe();
        var real = new Probe();
        scaled.Tween(1f, 1f);
        // Same channel as the scaled tween, but with the flag set it takes the second, unscaled
        // delta: 0.25 against 0.25 * 0.5 = 0.125.
        unscaled.Tween(1f, 1f).SetUpdate(TweenChannel.Manual, true);
        real.Tween(1f, 1f).SetUpdate(TweenChannel.RealTime);
        _host.RunFrame(0.25f);
        Assert.Equal(0.125f, scaled.Value, 5);
        Assert.Equal(0.25f, unscaled.Value, 5);
        Assert.Equal(0.25f, real.Value, 5);
    }

    [Fact]
    public void NothingMovesInTheBackground()
    {
        StartGame();
        var gui = new Probe();
        var game = new Probe();
        gui.Tween(1f, 1f).SetUpdate(TweenChannel.RealTime, true);
        game.Tween(1f, 1f);
        _host.RunFrame(0.25f);
        _backend.IsFocused = false;
        // These five frames would add 1.25 s and finish both tweens if time ran without focus.
        for (int i = 0; i < 5; i++) _host.RunFrame(0.25f);
        Assert.Equal((0.25f, 0.25f), (gui.Value, game.Value));
        _backend.IsFocused = true;
        _host.RunFrame(0.25f); // the return frame carries no delta
        _host.RunFrame(0.25f);
        Assert.Equal((0.5f, 0.5f), (gui.Value, game.Value));
    }

    [Fact]
    public void MovingATweenToAnotherChannelAndBackKeepsItOnce()
    {
        var p = new Probe();
        p.Tween(1f, 1f).SetUpdate(TweenChannel.RealTime).SetUpdate(TweenChannel.Manual).SetUpdate(TweenChannel.RealTime);
        // Both channels are updated on purpose: a tween left behind in the manual one would move
        // twice and stand at 0.5.
        TweenChannel.Manual.Update(0.25f, 0.25f);
        TweenChannel.RealTime.Update(0.25f, 0.25f);
        Assert.Equal(0.25f, p.Value, 5);
        Assert.Equal((1, 0), (TweenChannel.RealTime.Count, TweenChannel.Manual.Count));
    }
}

[Collection(EngineStatics.NAME)]
public class TweenTargetTests : IDisposable
{
    public TweenTargetTests() => Reset();
    public void Dispose() => Reset();

    private static void Reset()
    {
        TweenChannel.ResetForTests();
        DestroyQueue.Reset();
    }

    [Fact]
    public void KillByTargetWithAndWithoutAProperty()
    {
        var obj = new SceneObject("box");
        var other = new SceneObject("other");
        var move = obj.Transform.TweenPosition(new Vector2(100, 0), 1f);
        var grow = obj.Transform.TweenScale(2f, 1f);
        var turn = obj.Transform.TweenRotation(90f, 1f);
        var elsewhere = other.Transform.TweenScale(2f, 1f);

        // Kill returns how many tweens it stopped. Given a property it takes just the matching
        // tweens of that target; without one, as further down, it takes the two that remain.
        Assert.Equal(1, Tweens.Kill(obj.Transform, TweenProperty.Scale));
        Assert.True(move.IsActive && turn.IsActive && elsewhere.IsActive);
        Assert.False(grow.IsActive);

        Assert.Equal(2, Tweens.Kill(obj.Transform));
        Assert.False(move.IsActive || turn.IsActive);
        Assert.True(elsewhere.IsActive);
        Assert.True(Tweens.IsTweening(other.Transform));
        Assert.False(Tweens.IsTweening(obj.Transform));
    }

    private sealed class Marker : Component { public float Level; }

    [Fact]
    public void DestroyingAParentKillsTheTweensOfItsSubtree()
    {
        var root = new SceneObject("root");
        var parent = new SceneObject("parent", parent: root);
        var child = new SceneObject("child", parent: parent);
        var marker = child.AddComponent<Marker>();
        // The four tweens cover the kinds of target: a transform and a component of the child, the
        // destroyed object itself, and the root above it, whose tween must survive.
        var onTransform = child.Transform.TweenPositionY(50f, 1f);
        var onComponent = Tween.Float(() => marker.Level, v => marker.Level = v, 1f, 1f).SetTarget(marker, TweenProperty.Value);
        var onObject = Tween.Float(() => 0f, _ => { }, 1f, 1f).SetTarget(parent);
        var onRoot = root.Transform.TweenScale(3f, 1f);

        SceneObject.Destroy(parent);
        // Checked before any step or frame, so the tweens have to be killed by Destroy itself and
        // not later.
        Assert.False(onTransform.IsActive || onComponent.IsActive || onObject.IsActive);
        Assert.True(onRoot.IsActive);
        Probe.Step(0.5f);
        Assert.Equal(0f, child.Transform.LocalPosition.Y);
    }

    [Fact]
    public void ScaleTweensOfARectangleStopWhileItsSlideGoesOn()
    {
        var rect = new RectTransform { AnchoredPosition = new Vector2(0, -100) };
        var obj = new SceneObject("toast", rect);
        var slide = rect.TweenAnchoredPositionY(0f, 1f).SetEase(Ease.Linear);
        var drift = rect.TweenAnchoredPositionX(50f, 1f).SetEase(Ease.Linear).Relative();
        var pop = rect.TweenScale(2f, 1f);
        Assert.Equal(1, Tweens.Kill(rect, TweenProperty.Scale));
        Probe.Step(0.5f);
        // The two slides share a target and a property, but each writes its own axis: x is half of
        // 50 and y is halfway from -100 to 0. Killing AnchoredPosition at the end therefore counts
        // both.
        Assert.Equal(new Vector2(25, -50), rect.AnchoredPosition);
        Assert.True(slide.IsActive && drift.IsActive && !pop.IsActive);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        Assert.Equal(2, Tweens.Kill(rect, TweenProperty.AnchoredPosition));
    }

    [Fact]
    public void ACanvasGroupFadesThroughItsAlpha()
    {
        var group = new SceneObject("panel", new RectTransform()).AddComponent<CanvasGroup>();
        group.TweenAlpha(0f, 1f).SetEase(Ease.Linear);
        Probe.Step(0.25f);
        Assert.Equal(0.75f, group.Alpha, 5);
        // The alpha tween is filed under the Color property, so that is the key to kill it by.
        Assert.Equal(1, Tweens.Kill(group, TweenProperty.Color));
    }

    /// <summary>
    /// Shortest takes the difference the short way round: 350 to 10 is +20, halfway 360, and 0 to
    /// 270 is -90, halfway -45. The angle is not wrapped on the way, but the last row shows that
    /// the end is written as the 10 that was asked for, not 370.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, RotateMode.Shortest, 0.5f, 360f)]
    [InlineData(10f, 350f, RotateMode.Shortest, 0.5f, 0f)]
    [InlineData(0f, 360f, RotateMode.Shortest, 0.5f, 0f)]
    [InlineData(0f, 360f, RotateMode.Beyond360, 0.5f, 180f)]
    [InlineData(0f, 270f, RotateMode.Shortest, 0.5f, -45f)]
    [InlineData(350f, 10f, RotateMode.Shortest, 1f, 10f)]
    public void RotationTurnsTheShortestWayOrTheFullDifference(float from, float to, RotateMode mode, float at, float expected)
    {
        var obj = new SceneObject();
        obj.Transform.LocalEulerAngles = new Vector3(0, 0, from);
        obj.Transform.TweenRotation(to, 1f, mode).SetEase(Ease.Linear);
        Probe.Step(at);
        Assert.Equal(expected, obj.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void AxisAndScaleTweensLeaveTheOtherComponents()
    {
        var obj = new SceneObject();
        obj.Transform.LocalPosition = new Vector3(1, 2, 3);
        obj.Transform.TweenPositionX(11f, 1f);
        obj.Transform.TweenScale(2f, 1f);
        // The position tween changes x and keeps y and z, while the single scale number is applied
        // to all three axes.
        Probe.Step(1f);
        Assert.Equal(new Vector3(11, 2, 3), obj.Transform.LocalPosition);
        Assert.Equal(new Vector3(2), obj.Transform.LocalScale);
    }
}
