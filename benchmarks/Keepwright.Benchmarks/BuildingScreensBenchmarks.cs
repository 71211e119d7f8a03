using BenchmarkDotNet.Attributes;
using Keepwright.App;
using Keepwright.Core;
using Keepwright.Engine;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.Gui;
using Keepwright.Screens;
using Keepwright.State;

namespace Keepwright.Benchmarks;

/// <summary>
/// The building and worker lists on the packaged data, the whole game loaded headless. An opening refills
/// every card it made at load (the building list's ten and the worker list's cards and blanks, 38 in all) and
/// makes none; a steady town frame with the building list open should allocate nothing, as with it closed
/// (the reference). The autosave is held off: its frame is no steady one.
/// Run: dotnet run -c Release --project benchmarks/Keepwright.Benchmarks -- --filter *BuildingScreensBenchmarks*
/// </summary>
[MemoryDiagnoser]
[InvocationCount(200)]
public class BuildingScreensBenchmarks
{
    private const float FRAME = 1f / 60f;
    private EngineHost? _host;
    private BuildingListGUI _buildings = null!;
    private WorkerListGUI _workers = null!;

    private void Setup(bool buildingsOpen)
    {
        Log.ConsoleEnabled = false;
        if (_host == null)
        {
            _host = LoadedGame.Start(new HeadlessBackend(540, 1170), "lists");
        }
        // the autosave composes the whole document every 3 s (SaveDocumentBenchmarks measures it); a steady frame is one without it
        GameSave.SaveDelay = 0;
        _buildings = GameGUI.Get<BuildingListGUI>()!;
        _workers = GameGUI.Get<WorkerListGUI>()!;
        if (_workers.IsOpened) _workers.Close();
        if (_buildings.IsOpened != buildingsOpen)
        {
            if (buildingsOpen) _buildings.Open();
            else _buildings.Close();
        }
        // the open and close animations end, and every text is laid out once
        for (int i = 0; i < 120; i++) _host.RunFrame(FRAME);
    }

    [IterationSetup(Targets = [nameof(TownFrame), nameof(OpenBuildingList), nameof(OpenWorkerList)])]
    public void SetupClosed() => Setup(false);

    [IterationSetup(Target = nameof(TownFrameWithBuildingList))]
    public void SetupOpen() => Setup(true);

    [Benchmark(Baseline = true, Description = "town frame, lists closed")]
    public void TownFrame() => _host!.RunFrame(FRAME);

    [Benchmark(Description = "town frame, building list open")]
    public void TownFrameWithBuildingList() => _host!.RunFrame(FRAME);

    [Benchmark(Description = "building list opened and closed (10 cards)")]
    public int OpenBuildingList()
    {
        _buildings.Open();
        _buildings.Close();
        return _buildings.BuildingCards.Count;
    }

    [Benchmark(Description = "worker list opened and closed (38 cards)")]
    public int OpenWorkerList()
    {
        _workers.Open();
        _workers.Close();
        return _workers.WorkerCards.Count + _workers.EmptyCards.Count;
    }
}
