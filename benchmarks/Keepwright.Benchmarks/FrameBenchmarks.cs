/*
 * Gives the engine's base cost per frame: a host on a headless backend, with no game composed on
 * it, runs one 1/60 s step per call.
 */
using BenchmarkDotNet.Attributes;
using Keepwright.Engine;
using Keepwright.Engine.Backends;

namespace Keepwright.Benchmarks;

[MemoryDiagnoser]
public class FrameBenchmarks
{
    private EngineHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var backend = new HeadlessBackend();
        backend.OpenWindow(540, 1170, "bench");
        _host = new EngineHost(backend);
    }

    [Benchmark(Description = "empty headless frame")]
    public void EmptyHeadlessFrame() => _host.RunFrame(1f / 60f);
}
