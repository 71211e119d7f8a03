/*
 * Times a headless event map frame in two forms: the map as it comes, and one crowded with 40
 * added figures and six couriers. Each benchmark has its own setup that fills only its own field,
 * so the other map is not built for that run. The crowded setup creates the map first, because the
 * workers and the root it then looks up are expected to exist.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Keepwright.App;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Scene;
using Keepwright.Gui;

namespace Keepwright.Benchmarks;

/// <summary>
/// The game's own worker figures at their heaviest: the event map with 40 idling worker figures standing on it
/// and all six couriers walking, beside the same map with its usual two couriers; a steady frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class WorkerFiguresBenchmarks
{
    public const int IDLE = 40, WALKING = 6;
    private EventMap? _plain, _crowd;

    private static HeadlessBackend Open()
    {
        var backend = new HeadlessBackend(EventMap.W, EventMap.H);
        backend.OpenWindow(EventMap.W, EventMap.H, "bench");
        return backend;
    }

    [GlobalSetup(Target = nameof(EventMapFrame))]
    public void SetupPlain() => _plain = new EventMap(Open());

    [GlobalSetup(Target = nameof(FiguresFrame))]
    public void SetupCrowd()
    {
        _crowd = new EventMap(Open(), WALKING);
        var workers = ModelManager.Get<WorkerContainer>()!;
        var parent = GameScenesManager.GetRoot(SceneTypes.Meta)!.SceneObject;
        var owned = workers.All.Where(w => w.Type != WorkerTypes.Courier).ToList();
        foreach (var w in owned)
            if (!w.IsUnlock) w.CurrentCardCount = 1;
        for (int i = 0; i < IDLE; i++)
        {
            // Figures take the non-courier workers in turn, starting over when the list runs out,
            // so several figures can share one model.
            var view = WorkerView.Build(owned[i % owned.Count].Type);
            view.SceneObject.SetParent(parent, false);
            view.SetModel(owned[i % owned.Count]).Unlock();
            // Eight figures to a row, 60 units apart, with rows 120 apart by integer division: i =
            // 10 stands at (-100, 320).
            view.Init(new Vector3(-220f + i % 8 * 60f, 200f + i / 8 * 120f, 0f), 0f);
        }
        // The couriers get 120 frames to set off; if fewer than six are moving by then, setup
        // throws rather than let a lighter scene be timed.
        for (int i = 0; i < 120; i++) _crowd.Frame();
        if (workers.Couriers.Count(c => c.IsMoving) < WALKING) throw new InvalidOperationException("not every courier walks");
    }

    [Benchmark(Baseline = true, Description = "event map frame, two couriers, headless")]
    public void EventMapFrame() => _plain!.Frame();

    [Benchmark(Description = "event map frame, 40 idling workers and 6 walking couriers, headless")]
    public void FiguresFrame() => _crowd!.Frame();
}
