using BenchmarkDotNet.Attributes;
using Keepwright.App;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.Gui;
using Keepwright.Screens;

namespace Keepwright.Benchmarks;

/// <summary>
/// The store on the packaged data, the whole game loaded headless: every card made, the common chest in its
/// cooldown. One store frame (the offers tick, the store updates every card) stays within one shown second,
/// so no text changes and it should allocate nothing; the reference is the offers' tick with the store
/// closed. A reopening reuses its cards: it makes no copies.
/// Run: dotnet run -c Release --project benchmarks/Keepwright.Benchmarks -- --filter *StoreBenchmarks*
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1000)]
public class StoreBenchmarks
{
    private EngineHost? _host;
    private StoreGUI _store = null!;
    private OfferContainer _offers = null!;

    private void Setup(bool open)
    {
        Log.ConsoleEnabled = false;
        if (_host == null)
        {
            _host = LoadedGame.Start(new HeadlessBackend(540, 1170), "store");
        }
        _offers = ModelManager.Get<OfferContainer>()!;
        _store = GameGUI.Get<StoreGUI>()!;
        _offers.GetOfferModel(1)!.Time = 3600.5f;
        if (_store.IsOpened) _store.Close();
        if (open) _store.Open(false);
        // the first update writes every text; the measured frames then stay inside the same second
        _store.UpdateMe(0f);
    }

    [IterationSetup(Target = nameof(StoreClosed))]
    public void SetupClosed() => Setup(false);

    [IterationSetup(Target = nameof(StoreOpen))]
    public void SetupOpen() => Setup(true);

    [IterationSetup(Target = nameof(Reopen))]
    public void SetupReopen() => Setup(true);

    [Benchmark(Baseline = true, Description = "offers tick, store closed")]
    public int StoreClosed()
    {
        _offers.Update(1e-6f);
        if (_store.IsOpened) _store.UpdateMe(1e-6f);
        return _store.Offers.Count;
    }

    [Benchmark(Description = "offers tick, store open with a chest cooldown")]
    public int StoreOpen()
    {
        _offers.Update(1e-6f);
        if (_store.IsOpened) _store.UpdateMe(1e-6f);
        return _store.Offers.Count;
    }

    [Benchmark(Description = "store closed and opened again")]
    public int Reopen()
    {
        _store.Close();
        _store.Open(false);
        return _store.Offers.Count;
    }
}
