using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Keepwright.Benchmarks;

/// <summary>
/// Whole processes, start to end: the game from its start to the first town frame (a script accepts the terms,
/// waits for the loader and quits), with the art cache kept from the last launch and with it deleted, beside
/// a bare Raylib window that shows one frame and quits. Needs a display and a Release build of the game.
/// </summary>
// each operation is a whole process of a second or more: a few runs after one warm-up, as a stopwatch would
[InProcess]
[WarmupCount(1)]
[IterationCount(7)]
[InvocationCount(1)]
public class StartupBenchmarks
{
    private string _game = null!, _script = null!, _dataDir = null!;

    [GlobalSetup]
    public void Setup()
    {
        var here = AppContext.BaseDirectory;
        _script = Path.Combine(here, "Startup", "first-town-frame.txt");
        var root = here;
        while (root != null && !File.Exists(Path.Combine(root, "Keepwright.sln"))) root = Path.GetDirectoryName(root);
        _game = Path.Combine(root ?? throw new InvalidOperationException("the repository is not above the benchmarks"),
            "src", "Keepwright", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Keepwright.exe" : "Keepwright");
        if (!File.Exists(_game)) throw new InvalidOperationException($"build the game in Release first: {_game}");
        _dataDir = Path.Combine(Path.GetTempPath(), "kw-bench-start-" + Environment.ProcessId);
        Run(_game, "--script", _script, "--data-dir", _dataDir); // the terms accepted and the cache written once
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, true);
    }

    [IterationSetup(Target = nameof(ColdCacheStart))]
    public void DropCache()
    {
        var cache = Path.Combine(_dataDir, "cache");
        if (Directory.Exists(cache)) Directory.Delete(cache, true);
    }

    [Benchmark(Baseline = true, Description = "empty Raylib window start")]
    public void EmptyWindowStart() =>
        Run(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Keepwright.Benchmarks.exe" : "Keepwright.Benchmarks"), "--empty-window");

    [Benchmark(Description = "start to first town frame, warm art cache")]
    public void WarmCacheStart() => Run(_game, "--script", _script, "--data-dir", _dataDir);

    [Benchmark(Description = "start to first town frame, cold art cache")]
    public void ColdCacheStart() => Run(_game, "--script", _script, "--data-dir", _dataDir);

    private static void Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(file)} exited with {p.ExitCode}");
    }
}
