namespace Keepwright.Engine.Platform;

/// <summary>Frame timing. The host calls <see cref="Advance"/> once a frame; tests drive it by hand.</summary>
public static class Time
{
    /// <summary>The scaled delta never exceeds this; a longer gap reaches the game through its offline path.</summary>
    public const float MAX_DELTA = 1f / 3f;

    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled time since start.</summary>
    public static float TimeSinceStart { get; private set; }
    public static float UnscaledTime { get; private set; }
    public static double RealtimeSinceStartup => _realClock.Elapsed.TotalSeconds + _realOffset;
    public static int FrameCount { get; private set; }
    public static float TimeScale { get; set; } = 1f;
    public static int TargetFrameRate { get; set; } = 60;

    private static System.Diagnostics.Stopwatch _realClock = System.Diagnostics.Stopwatch.StartNew();
    private static double _realOffset;

    /// <summary>Advances one frame by a real (unscaled) delta in seconds.</summary>
    public static void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = MathF.Min(unscaledDelta * TimeScale, MAX_DELTA);
        TimeSinceStart += DeltaTime;
        UnscaledTime += unscaledDelta;
        FrameCount++;
    }

    /// <summary>Back to the state of a fresh start (tests).</summary>
    public static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = TimeSinceStart = UnscaledTime = 0;
        FrameCount = 0;
        TimeScale = 1f;
        TargetFrameRate = 60;
        _realClock = System.Diagnostics.Stopwatch.StartNew();
        _realOffset = 0;
    }

    /// <summary>Moves the real-time clock forward without a frame (tests of real-time waits).</summary>
    public static void AddRealtime(double seconds) => _realOffset += seconds;
}

/// <summary>A clock for tests: each step advances <see cref="Time"/> by a fixed delta.</summary>
public sealed class ManualClock
{
    public float Step { get; set; }
    public ManualClock(float step = 1f / 60f) { Step = step; }
    public void Tick() => Time.Advance(Step);
    public void Tick(float delta) => Time.Advance(delta);
    public void Ticks(int n) { for (int i = 0; i < n; i++) Time.Advance(Step); }
}
