using BenchmarkDotNet.Attributes;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.Services;

namespace Keepwright.Benchmarks;

/// <summary>
/// What analytics costs the hub: one reported event written and flushed to its file, and an event it
/// does not report (every hub event passes through it), which should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsBenchmarks
{
    private string _dir = null!;
    private AnalyticsModel _model = null!;
    private readonly Enum _reported = MetaEvents.QuestReceived;
    private readonly Enum _unreported = MetaEvents.ProductionCompleted;
    private readonly object[] _reportedArgs = [12];
    private readonly object[] _unreportedArgs = [Keepwright.State.BuildingTypes.Building3];

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "kw-bench-analytics-" + Guid.NewGuid().ToString("N"));
        Application.SetDataDir(_dir);
        PreferenceStore.Current = new MemoryPreferenceStore();
        AppEventsProvider.Reset();
        _model = new AnalyticsModel(JsonLinesAnalyticsReporter.OpenDefault, () => new NullSecondaryAnalytics());
        _model.InitGameVersion();
        _model.Start();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _model.Shutdown();
        AppEventsProvider.Reset();
        Application.SetDataDir(null);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Benchmark]
    public void ReportedEventWithItsFlush() => AppEventsProvider.TriggerEvent(_reported, _reportedArgs);

    [Benchmark]
    public void UnreportedHubEvent() => AppEventsProvider.TriggerEvent(_unreported, _unreportedArgs);
}
