using BenchmarkDotNet.Attributes;
using Keepwright.Engine;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Scene;

namespace Keepwright.Benchmarks;

/// <summary>
/// The references a window frame is measured against, in the same run: Raylib alone (begin, clear, end: the
/// baseline) and the engine with nothing to draw. A subclass adds its own frame and its set-up on <see cref="Open"/>.
/// </summary>
public abstract class WindowFrameReference
{
    private EngineHost? _empty;

    protected RaylibBackend? Backend;

    protected abstract (int W, int H) WindowSize { get; }

    protected RaylibBackend Open()
    {
        var backend = new RaylibBackend();
        backend.OpenWindow(WindowSize.W, WindowSize.H, "bench");
        backend.SetTargetFps(0);
        return Backend = backend;
    }

    [GlobalSetup(Target = nameof(RaylibFrame))]
    public void SetupRaylib() => Open();

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty() => _empty = new EngineHost(Open());

    // the cases run one after another in one process: a loaded game's scenes must not stay for the empty frame
    [GlobalCleanup]
    public void Cleanup()
    {
        Backend?.Dispose();
        Backend = null;
        SceneRegistry.Reset();
    }

    [Benchmark(Baseline = true, Description = "empty Raylib frame, direct")]
    public void RaylibFrame() => Backend!.DrawBareFrame(Color.Black);

    [Benchmark(Description = "empty engine frame")]
    public void EmptyFrame() => _empty!.RunFrame(1f / 60f);
}
