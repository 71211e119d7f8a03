/*
 * Measures two hot paths of the core: ModelManager.Update over twenty registered models, and
 * AppEventsProvider raising one event to four handlers. Setup registers one model that carries
 * three components and nineteen plain counters, then hooks the handlers. The models and the
 * handler do little more than an addition, so the time is mostly the walk and the dispatch. Both
 * paths work on static registries, so Setup clears them first and Cleanup clears them afterwards.
 */
using BenchmarkDotNet.Attributes;
using Keepwright.Core;
using Keepwright.Engine.Platform;

namespace Keepwright.Benchmarks;

/// <summary>The per-frame model walk and an event raise; both should allocate nothing.</summary>
[MemoryDiagnoser]
public class CoreBenchmarks
{
    private sealed class Ticker : BaseComponent<WithComponents>
    {
        public Ticker(WithComponents model) : base(model) { }
        public override void Update(float deltaTime) => Model.Elapsed += deltaTime;
    }

    public sealed class WithComponents : BaseModel
    {
        public float Elapsed;
        public override void Update(float deltaTime)
        {
            base.Update(deltaTime);
            // With three tickers each adding the step during base.Update and one step taken off
            // here, Elapsed grows by 2/60 a frame.
            Elapsed -= deltaTime;
        }
    }

    /// <summary>
    /// Each counter has a type of its own, because Add is given only the type to tell one model
    /// from another.
    /// </summary>
    private sealed class M1 : Counter { } private sealed class M2 : Counter { } private sealed class M3 : Counter { }
    private sealed class M4 : Counter { } private sealed class M5 : Counter { } private sealed class M6 : Counter { }
    private sealed class M7 : Counter { } private sealed class M8 : Counter { } private sealed class M9 : Counter { }
    private sealed class M10 : Counter { } private sealed class M11 : Counter { } private sealed class M12 : Counter { }
    private sealed class M13 : Counter { } private sealed class M14 : Counter { } private sealed class M15 : Counter { }
    private sealed class M16 : Counter { } private sealed class M17 : Counter { } private sealed class M18 : Counter { }
    private sealed class M19 : Counter { }

    private class Counter : BaseModel
    {
        public float Total;
        public override void Update(float deltaTime) => Total += deltaTime;
    }

    /// <summary>
    /// Boxed once here, like the numbers in the argument array, so the measured raise passes ready
    /// objects and allocates nothing on the caller's side.
    /// </summary>
    private readonly Enum _event = MetaEvents.AddDweller;
    private readonly object[] _args = { 3, 1 };
    private int _heard;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        ModelManager.Reset();
        var withComponents = ModelManager.Add<WithComponents>(false)!;
        for (int i = 0; i < 3; i++) withComponents.AddComponent<Ticker>();
        ModelManager.Add<M1>(false); ModelManager.Add<M2>(false); ModelManager.Add<M3>(false);
        ModelManager.Add<M4>(false); ModelManager.Add<M5>(false); ModelManager.Add<M6>(false);
        ModelManager.Add<M7>(false); ModelManager.Add<M8>(false); ModelManager.Add<M9>(false);
        ModelManager.Add<M10>(false); ModelManager.Add<M11>(false); ModelManager.Add<M12>(false);
        ModelManager.Add<M13>(false); ModelManager.Add<M14>(false); ModelManager.Add<M15>(false);
        ModelManager.Add<M16>(false); ModelManager.Add<M17>(false); ModelManager.Add<M18>(false);
        ModelManager.Add<M19>(false);

        AppEventsProvider.Reset();
        // The same method is added four times, so one raise calls it four times and _heard grows
        // by 4 × 2 = 8.
        for (int i = 0; i < 4; i++) AppEventsProvider.Action += OnEvent;
    }

    private void OnEvent(Enum action, object[] list) => _heard += list.Length;

    [Benchmark(Description = "ModelManager.Update, 20 models")]
    public void UpdateModels() => ModelManager.Update(1f / 60f);

    [Benchmark(Description = "TriggerEvent, 4 listeners")]
    public void TriggerEvent() => AppEventsProvider.TriggerEvent(_event, _args);

    [GlobalCleanup]
    public void Cleanup()
    {
        ModelManager.Reset();
        AppEventsProvider.Reset();
    }
}
