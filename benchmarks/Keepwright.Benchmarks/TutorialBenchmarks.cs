using BenchmarkDotNet.Attributes;
using Keepwright.Core;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Benchmarks;

/// <summary>
/// What the tutorial costs a frame while its step waits for a game event, and what a hub event the step
/// does not wait for costs it (most hub events): both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TutorialBenchmarks
{
    private TutorialModel _tutorial = null!;
    private readonly Enum _other = MetaEvents.ProductionCompleted;
    private readonly object[] _otherArgs = [BuildingTypes.Building1];

    [GlobalSetup]
    public void Setup()
    {
        ModelManager.Reset();
        AppEventsProvider.Reset();
        ModelManager.Add(new GameData(), false);
        var tutorial = new TutorialBalance();
        tutorial.Steps.Add(new TutorialStep { ID = 24, Trigger = TutorialTipTriggers.Action, TriggerParam = nameof(MetaEvents.SetCollector) });
        tutorial.Steps.Add(new TutorialStep { ID = 25, Trigger = TutorialTipTriggers.Tap, Tip = "tip" });
        tutorial.OnParsed();
        new GameBalance(new(), new(), new(), new(), tutorial, new(), new()).SetAsCurrent();
        _tutorial = ModelManager.Add(new TutorialModel(), false)!;
        _tutorial.Start();
        _tutorial.Start(24);
        // the event's name is looked up once
        AppEventsProvider.TriggerEvent(_other, _otherArgs);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AppEventsProvider.Reset();
        ModelManager.Reset();
        GameBalance.ResetCurrent();
    }

    [Benchmark]
    public void UpdateWhileAStepWaitsForAnEvent() => _tutorial.Update(1f / 60f);

    [Benchmark]
    public void AnEventTheStepDoesNotWaitFor() => AppEventsProvider.TriggerEvent(_other, _otherArgs);
}
