/*
 * Checks particle effects and skeleton animations, first as state moved on by
 * EngineAnimation.Update, then as the quads a headless host draws. The particle and skeleton
 * classes step time by hand and read counts, positions and events; the drawing class builds a
 * small world with a camera and runs whole frames. The knight built in SkeletonTests serves the
 * drawing tests as well. All three classes lean on static registries, so each resets them before
 * and after every test and joins the same collection, which keeps them from running in parallel.
 */
using System.Numerics;
using Keepwright.Engine;
using Keepwright.Engine.Animation;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;

namespace Keepwright.Tests.Animation;

[Collection(EngineStatics.NAME)]
public class ParticleTests : IDisposable
{
    public ParticleTests() => Reset();
    public void Dispose() => Reset();

    private static void Reset()
    {
        EngineAnimation.ResetForTests();
        DestroyQueue.Reset();
    }

    /// <summary>
    /// Settings are assigned before Play. The effect emits nothing until the first Step, which lets
    /// a test still move the object before its particles are born.
    /// </summary>
    private static ParticleEffect Effect(ParticleSettings settings)
    {
        var fx = new SceneObject("fx").AddComponent<ParticleEffect>();
        fx.Settings = settings;
        fx.Play();
        return fx;
    }

    private static void Step(float dt, int times = 1)
    {
        for (int i = 0; i < times; i++) EngineAnimation.Update(dt);
    }

    // bursts, cap, seconds run, live particles
    [Theory]
    [InlineData(12, 0, 100, 0.01f, 12)]
    [InlineData(12, 5, 100, 0.01f, 12)]
    [InlineData(12, 5, 100, 0.6f, 17)]
    [InlineData(12, 5, 15, 0.6f, 15)]
    [InlineData(12, 5, 100, 1.5f, 17)]  // no loop: the bursts fire once
    public void BurstsEmitTheirCountsUpToTheCap(int first, int second, int cap, float seconds, int live)
    {
        // Lifetimes of 5 s outlast every case, so the live count equals the emitted count. At 0.6
        // s both bursts have fired, 12 + 5 = 17, and a cap of 15 leaves out the last two. The
        // whole time passes in one update, so a burst in the middle of a step must fire too.
        var fx = Effect(new ParticleSettings
        {
            Duration = 1f,
            Bursts = new[] { new ParticleBurst(0f, first), new ParticleBurst(0.5f, second) },
            LifetimeMin = 5f, LifetimeMax = 5f,
            MaxParticles = cap,
        });
        Step(seconds);
        Assert.Equal(live, fx.ParticleCount);
    }

    [Fact]
    public void ALoopingEffectFiresItsBurstsEveryCycle()
    {
        // Three cycles of 3 particles make 9; the 10 s lifetime keeps those of the first cycle
        // alive to be counted.
        var fx = Effect(new ParticleSettings { Duration = 0.5f, Loop = true, Bursts = new[] { new ParticleBurst(0f, 3) }, LifetimeMin = 10f, LifetimeMax = 10f });
        Step(0.1f, 12); // 1.2 s: cycles starting at 0, 0.5 and 1.0
        Assert.Equal(9, fx.ParticleCount);
        Assert.True(fx.IsPlaying);
    }

    [Fact]
    public void StopLetsTheLiveParticlesFinish()
    {
        // 10 particles a second for 0.5 s give 5. They live 1 s, so all five are still there 0.2 s
        // after Stop, and a full second after it even the youngest is gone.
        var fx = Effect(new ParticleSettings { Duration = 10f, Rate = 10f, LifetimeMin = 1f, LifetimeMax = 1f });
        Step(0.05f, 10);
        Assert.Equal(5, fx.ParticleCount);
        fx.Stop();
        Step(0.05f, 4);
        // IsPlaying turns false at once on Stop, while particles are still live; IsEmittingOrLive
        // covers both and only turns false when the last one has died.
        Assert.Equal((false, 5), (fx.IsPlaying, fx.ParticleCount));
        Step(0.05f, 16);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsEmittingOrLive);
    }

    /// <summary>
    /// Lifetime, speed and direction each have a range to draw from, so two runs match only if the
    /// seed fixes every draw. The instance is shared by several tests and varied with a copy.
    /// </summary>
    private static readonly ParticleSettings Spray = new()
    {
        Duration = 1f, Rate = 40f, Bursts = new[] { new ParticleBurst(0f, 10) },
        LifetimeMin = 0.5f, LifetimeMax = 2f, SpeedMin = 50f, SpeedMax = 200f, Spread = 120f,
        Gravity = new Vector2(0, -300f), Seed = 42,
    };

    /// <summary>
    /// Half a second in 60 Hz steps. Step moves every registered effect, not just the one passed
    /// in, so effects made earlier in the test run along.
    /// </summary>
    private static Vector2[] Run(ParticleEffect fx)
    {
        Step(1f / 60f, 30);
        return fx.Particles.ToArray().Select(p => p.Position).ToArray();
    }

    [Fact]
    public void ASeededEffectRepeatsExactly()
    {
        var a = Effect(Spray);
        var first = Run(a);
        // The first effect is still active and advances together with this one; equal positions
        // show that the two do not draw from a common random sequence.
        var b = Effect(Spray);
        Assert.Equal(first, Run(b));
        // Clear and Play together take the effect back to its beginning, random sequence included:
        // its next run gives the first positions again.
        a.Clear();
        a.Play();
        b.SceneObject.SetActive(false);
        Assert.Equal(first, Run(a));
        var other = Effect(Spray with { Seed = 43 });
        Assert.NotEqual(first, Run(other));
        // More than the 10 particles of the burst, so the comparison also covers those emitted by
        // the rate.
        Assert.True(first.Length > 10);
    }

    [Fact]
    public void DeactivatingTheObjectClearsItsParticles()
    {
        var fx = Effect(Spray);
        Step(0.1f);
        Assert.True(fx.ParticleCount > 0);
        // Unlike Stop, which lets live particles finish, deactivating drops them in the same call;
        // no update runs before the check.
        fx.SceneObject.SetActive(false);
        Assert.Equal((0, false), (fx.ParticleCount, fx.IsPlaying));
    }

    [Fact]
    public void WorldParticlesStayWhereTheyWereBornLocalOnesFollow()
    {
        // Speed 0 leaves the emitter as the only thing that could move a particle. No Space is set
        // here, and the check below relies on world space being the default.
        var world = Effect(new ParticleSettings { Bursts = new[] { new ParticleBurst(0f, 1) }, SpeedMin = 0f, SpeedMax = 0f, LifetimeMin = 5, LifetimeMax = 5 });
        var local = Effect(world.Settings with { Space = ParticleSpace.Local });
        // Set after Play but before the first update, in which the burst fires, so the world
        // particle is born at (100, 50) and not at the origin.
        world.Transform.LocalPosition = local.Transform.LocalPosition = new Vector3(100, 50, 0);
        Step(0.1f);
        world.Transform.LocalPosition = local.Transform.LocalPosition = new Vector3(300, 50, 0);
        Step(0.1f);
        Assert.Equal(new Vector2(100, 50), world.Particles[0].Position);
        Assert.Equal(Vector2.Zero, local.Particles[0].Position); // relative to the moving emitter
    }
}

/// <summary>
/// Play events are collected as text in the order they arrive, so one comparison covers which
/// events came, how often, when and in what sequence.
/// </summary>
[Collection(EngineStatics.NAME)]
public class SkeletonTests : IDisposable
{
    private readonly List<(string Message, LogLevel Level)> _log = new();
    private readonly Action<string, string, LogLevel> _sink;
    private readonly SkeletonAnimation _figure;
    private readonly List<string> _events = new();

    public SkeletonTests()
    {
        Reset();
        _sink = (m, _, l) => _log.Add((m, l));
        Log.Logged += _sink;
        Log.ConsoleEnabled = false;
        _figure = new SceneObject("knight").AddComponent<SkeletonAnimation>();
        _figure.SkeletonData = Knight();
    }

    public void Dispose()
    {
        Log.Logged -= _sink;
        Log.ConsoleEnabled = true;
        Reset();
    }

    private static void Reset()
    {
        EngineAnimation.ResetForTests();
        DestroyQueue.Reset();
        SpriteAtlas.ResetShared();
    }

    /// <summary>
    /// Two parts, two skins that dress them in different sprites, and three clips: idle lifts the
    /// body over 1 s, attack turns the arm to -90 degrees over 0.5 s, and walk shows four whole
    /// frames at 10 a second, which makes it 0.4 s long. The tests count on these lengths.
    /// </summary>
    internal static SkeletonData Knight() => new SkeletonData("knight")
        .AddPart(new SkeletonPart("body", Vector2.Zero, 0))
        .AddPart(new SkeletonPart("arm", new Vector2(10, 20), 1))
        .AddSkin(new SkeletonSkin("blue").Part("body", "BodyBlue").Part("arm", "Arm"))
        .AddSkin(new SkeletonSkin("red").Part("body", "BodyRed", Color.Red).Part("arm", "Arm"))
        .AddClip(new SkeletonClip("idle", 1f) { Parts = new Dictionary<string, PartMotion> { ["body"] = new() { OffsetY = Curve.Linear(0, 0, 1, 4) } } })
        .AddClip(new SkeletonClip("attack", 0.5f) { Parts = new Dictionary<string, PartMotion> { ["arm"] = new() { Rotation = Curve.Linear(0, 0, 0.5f, -90) } } })
        .AddClip(SkeletonClip.FromFrames("walk", 10f, "Walk0", "Walk1", "Walk2", "Walk3"));

    /// <summary>
    /// Fails at once if the animation was refused, then hooks the listeners and hands the entry
    /// back. The time logged is the track's time when the event is raised, which may lie past the
    /// clip's end.
    /// </summary>
    private TrackEntry Watch(TrackEntry? entry)
    {
        Assert.NotNull(entry);
        entry.Complete += e => _events.Add($"{e.Animation} complete at {e.TrackTime:0.00}");
        entry.Interrupted += e => _events.Add($"{e.Animation} interrupted");
        return entry;
    }

    private static void Step(float dt, int times = 1)
    {
        for (int i = 0; i < times; i++) EngineAnimation.Update(dt);
    }

    [Fact]
    public void ClipLengthsAndNamesAreData()
    {
        var data = _figure.SkeletonData!;
        Assert.True(_figure.IsReady);
        // An unknown name has length 0 and does not throw.
        Assert.Equal((1f, 0.5f, 0.4f, 0f), (data.GetClipLength("idle"), data.GetClipLength("attack"), data.GetClipLength("walk"), data.GetClipLength("fly")));
        Assert.True(data.HasAnimation("walk"));
        Assert.False(data.HasAnimation("fly"));
        // No skin has been chosen yet, so the first one added is worn.
        Assert.Equal("blue", _figure.Skin?.Name);
        Assert.NotNull(_figure.FindSkin("red"));
        Assert.True(_figure.SetSkin("red"));
        // A refused skin leaves the current one on, as the next line checks.
        Assert.False(_figure.SetSkin("green"));
        Assert.Equal("red", _figure.Skin?.Name);
    }

    [Fact]
    public void AOncePlayCompletesAtItsLengthOnce()
    {
        var attack = Watch(_figure.SetAnimation(0, "attack", false));
        // 0.4 s is short of the 0.5 s clip. The next three steps reach 0.7 s: the first of them
        // completes the play, the other two must not do so again.
        Step(0.1f, 4);
        Assert.Empty(_events);
        Step(0.1f, 3);
        Assert.Equal(new[] { "attack complete at 0.50" }, _events);
        Assert.True(attack.IsComplete);
    }

    [Fact]
    public void ALoopedPlayCompletesAtEveryLoopEndEvenInOneLongStep()
    {
        Watch(_figure.SetAnimation(0, "attack", true));
        Step(0.25f, 4);
        // One step from 1.00 to 2.00 crosses the loop ends at 1.50 and 2.00. Both events are
        // raised, but only after the track time has moved the whole step, so both report 2.00.
        Step(1.0f);
        Assert.Equal(new[] { "attack complete at 0.50", "attack complete at 1.00", "attack complete at 2.00", "attack complete at 2.00" }, _events);
    }

    [Fact]
    public void AReplacedPlayIsInterruptedAndNeverCompletes()
    {
        var first = Watch(_figure.SetAnimation(0, "attack", false));
        Step(0.25f);
        Watch(_figure.SetAnimation(0, "idle", true));
        // Idle runs 1.5 s in steps of 0.5 and completes its 1 s loop once. Attack had only reached
        // 0.25 s, so it gets the interruption and no completion.
        Step(0.5f, 3);
        Assert.Equal(new[] { "attack interrupted", "idle complete at 1.00" }, _events);
        Assert.True(first.IsInterrupted);
        Assert.False(first.IsComplete);
    }

    [Fact]
    public void ReplacingAFinishedPlayDoesNotInterruptIt()
    {
        // The track is replaced from inside the Complete event. The play counts as finished by
        // then, so no interruption follows. The idle play is not watched and logs nothing.
        Watch(_figure.SetAnimation(0, "attack", false)).Complete += _ => _figure.SetAnimation(0, "idle", true);
        Step(0.6f);
        // The single step overshoots the 0.5 s clip and the event reports 0.60: a once play's
        // track time is not cut to the clip's length.
        Assert.Equal(new[] { "attack complete at 0.60" }, _events);
        Assert.Equal("idle", _figure.GetCurrent(0)?.Animation);
    }

    [Fact]
    public void ClearTracksInterruptsEveryRunningPlay()
    {
        Watch(_figure.SetAnimation(0, "idle", true));
        Watch(_figure.SetAnimation(1, "attack", false));
        // Interrupts in track order and within the call; the 2 s afterwards would expose a play
        // that was still running.
        _figure.ClearTracks();
        Step(2f);
        Assert.Equal(new[] { "idle interrupted", "attack interrupted" }, _events);
        Assert.Null(_figure.GetCurrent(0));
    }

    [Fact]
    public void AnUnknownAnimationWarnsOnceAndLeavesTheTrack()
    {
        var idle = _figure.SetAnimation(0, "idle", true);
        // A refused play returns null and keeps the running entry on the track. The warning is
        // given once per name, whether or not the play was to loop.
        Assert.Null(_figure.SetAnimation(0, "fly", true));
        Assert.Null(_figure.SetAnimation(0, "fly", false));
        Assert.Same(idle, _figure.GetCurrent(0));
        Assert.Single(_log, e => e.Level == LogLevel.Warning && e.Message.Contains("fly"));
    }

    [Fact]
    public void TimeScaleAndAThrowingListener()
    {
        _figure.TimeScale = 2f;
        var attack = Watch(_figure.SetAnimation(0, "attack", false));
        attack.Complete += _ => throw new InvalidOperationException("listener failed");
        // 0.25 s at double speed is exactly the 0.5 s clip, and reaching the end is enough to
        // complete.
        Step(0.25f);
        Assert.Equal(new[] { "attack complete at 0.50" }, _events);
        // The listener's exception does not leave the update; it ends up in the log instead.
        Assert.Single(_log, e => e.Level == LogLevel.Exception);
    }
}

/// <summary>
/// World units map to pixels one to one around the screen centre (200, 400), so the expected
/// corners can be worked out by hand.
/// </summary>
[Collection(EngineStatics.NAME)]
public class FigureDrawingTests : IDisposable
{
    private readonly HeadlessBackend _backend = new(400, 800);
    private readonly EngineHost _host;

    public FigureDrawingTests()
    {
        Reset();
        _host = new EngineHost(_backend);
        Screen.SetSize(400, 800);
        // Defined after Reset, which also resets the shared atlas. The names are those the
        // knight's skins and clips and the particle effect ask for.
        foreach (var name in new[] { "BodyBlue", "BodyRed", "Arm", "Walk0", "Walk1", "Walk2", "Walk3", "Spark" })
            SpriteAtlas.Shared.Define(name, 20, 20, img => img.FillRect(new Rect(0, 0, 20, 20), Color.White));
    }

    public void Dispose() => Reset();

    private static void Reset()
    {
        SceneRegistry.Reset();
        EngineAnimation.ResetForTests();
        DestroyQueue.Reset();
        Screen.Reset();
        Time.Reset();
        TweenChannel.ResetForTests();
        EngineHost.ResetForTests();
        SpriteAtlas.ResetShared();
        UiSystem.ResetAll();
    }

    /// <summary>
    /// Registers a scene with a root and a camera, loads it and returns the root for tests to hang
    /// objects on. The root is assigned inside the scene's builder, so it stays null until the
    /// frame below has run; that frame has zero length and moves no animation.
    /// </summary>
    private SceneObject LoadWorld()
    {
        SceneObject root = null!;
        SceneRegistry.Register("world", s =>
        {
            root = new SceneObject("root");
            s.AddRoot(root);
            var cam = new SceneObject("camera");
            // The size is half the visible height: 400 for a window 800 high.
            cam.AddComponent<Camera2D>().OrthographicSize = 400f; // one unit is one pixel
            s.AddRoot(cam);
        });
        SceneRegistry.LoadAdditive("world");
        _host.RunFrame(0f); // scenes are built in the frame
        return root;
    }

    /// <summary>
    /// Reads the draw list as it stands, so call it again after each frame; a list kept from before
    /// shows the earlier picture.
    /// </summary>
    private List<DrawCommand> Quads() => _backend.DrawList.Where(c => c.Kind is DrawKind.TexturedQuad or DrawKind.Quad).ToList();

    [Fact]
    public void APuppetDrawsItsPartsInOrderAndMirrored()
    {
        var root = LoadWorld();
        var knight = new SceneObject("knight", parent: root);
        knight.Transform.LocalPosition = new Vector3(-100, 0, 0);
        var figure = knight.AddComponent<SkeletonAnimation>();
        figure.SkeletonData = SkeletonTests.Knight();
        figure.SetAnimation(0, "attack", false);
        // Halfway through the attack the arm is turned. Averaging two opposite corners still gives
        // its centre, whatever the rotation.
        _host.RunFrame(0.25f);
        var parts = Quads();
        Assert.Equal(new[] { "BodyBlue", "Arm" }, parts.Select(p => p.Sprite));
        // the arm's pivot sits 10 right of the body; screen centre is (200, 400)
        Assert.Equal(100f + 10f, (parts[1].P0.X + parts[1].P2.X) / 2f, 0);

        // Half a turn about the vertical axis mirrors the figure, so the arm's offset of 10
        // changes sign: the centre moves from 110 to 90.
        knight.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        _host.RunFrame(0.01f);
        Assert.Equal(100f - 10f, (Quads()[1].P0.X + Quads()[1].P2.X) / 2f, 0);
    }

    [Fact]
    public void AFrameClipShowsTheFrameOfItsTime()
    {
        var root = LoadWorld();
        var figure = new SceneObject("walker", parent: root).AddComponent<SkeletonAnimation>();
        figure.SkeletonData = SkeletonTests.Knight();
        figure.SetAnimation(0, "walk", true);
        var seen = new List<string?>();
        for (int i = 0; i < 5; i++)
        {
            // Time advances before drawing, so the first picture is already Walk1; at 0.4 s the
            // clip wraps to Walk0. Single also shows that a frame clip replaces the body and arm
            // with one quad.
            _host.RunFrame(0.1f);
            seen.Add(Quads().Single().Sprite);
        }
        Assert.Equal(new[] { "Walk1", "Walk2", "Walk3", "Walk0", "Walk1" }, seen);
    }

    [Fact]
    public void ABurstDrawsItsParticlesAndSortsWithTheWorld()
    {
        var root = LoadWorld();
        var fxObj = new SceneObject("fx", parent: root);
        fxObj.Transform.LocalPosition = new Vector3(50, 60, 0);
        var fx = fxObj.AddComponent<ParticleEffect>();
        // The effect is added before the knight, so only this order puts its quads behind the
        // knight's two in the list, that is, drawn on top.
        fx.SortingOrder = 5;
        fx.Settings = new ParticleSettings
        {
            Bursts = new[] { new ParticleBurst(0f, 8) }, SpeedMin = 0f, SpeedMax = 0f, LifetimeMin = 1, LifetimeMax = 1,
            Sprite = SpriteAtlas.Shared.Get("Spark"), StartSize = 10f, EndSize = 10f,
        };
        var figure = new SceneObject("knight", parent: root).AddComponent<SkeletonAnimation>();
        figure.SkeletonData = SkeletonTests.Knight();
        fx.Play();
        _host.RunFrame(0.1f);
        var quads = Quads();
        Assert.Equal(new[] { "BodyBlue", "Arm" }, quads.Take(2).Select(q => q.Sprite));
        Assert.Equal(8, quads.Skip(2).Count(q => q.Sprite == "Spark"));
        // The emitter at (50, 60) lands at (200 + 50, 400 + 60); half of the size 10 off each axis
        // gives the corner.
        Assert.Equal(new Vector2(245, 455), quads[2].P0); // centre (250, 460), 10 wide
    }

    [Fact]
    public void UnderACanvasTheCanvasDrawsTheEffectWithItsGroupsAlphaAndTheWorldDoesNot()
    {
        var root = LoadWorld();
        var canvasObj = new SceneObject("canvas", new RectTransform(), root);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var fx = new SceneObject("fx", new RectTransform { AnchoredPosition = new Vector2(30, 40) }, canvasObj).AddComponent<ParticleEffect>();
        fx.Settings = new ParticleSettings { Bursts = new[] { new ParticleBurst(0f, 3) }, SpeedMin = 0f, SpeedMax = 0f, Space = ParticleSpace.Local, StartSize = 10, EndSize = 10 };
        fx.Play();
        _host.RunFrame(0.1f);
        // The frame emits the particles, but the world pass leaves them out because the effect
        // sits under a canvas. The explicit canvas pass below then draws them.
        Assert.Empty(Quads());
        _backend.DrawList.Clear();
        UiRenderer.DrawCanvas(canvas, new UiView(_backend));
        var quads = Quads();
        Assert.Equal(3, quads.Count);
        Assert.All(quads, q => Assert.Equal(0.5f, q.Color.A, 4));
        // the canvas fits the reference resolution to the window: its scale maps the particle's place
        var corner = fx.Transform.TransformPoint(new Vector3(-5, -5, 0));
        Assert.Equal(corner.X, quads[0].P0.X, 2);
        Assert.Equal(corner.Y, quads[0].P0.Y, 2);
    }
}
