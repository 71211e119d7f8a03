using BenchmarkDotNet.Attributes;
using Keepwright.App;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.Gui;
using Keepwright.State;

namespace Keepwright.Benchmarks;

/// <summary>
/// The event map for the frame benchmarks: the whole game loaded on the packaged data and the running event
/// entered under its HUD, its five buildings with their views producing from a full stock, and two couriers kept walking.
/// </summary>
internal sealed class EventMap
{
    public const int W = LateGameTown.W, H = LateGameTown.H;
    public const int COURIERS = 2;
    private const float FRAME = 1f / 60f;

    public EngineHost Host { get; }
    private readonly WorkerContainer _workers;
    private readonly EventModel _event;
    private readonly int _couriers;

    public EventMap(IBackend backend, int couriers = COURIERS)
    {
        _couriers = couriers;
        Log.ConsoleEnabled = false;
        Application.SetUrlOpener(_ => true);
        Host = GameBoot.Compose(backend, new GameOptions
        {
            DataDir = Path.Combine(Path.GetTempPath(), "kw-bench-event-" + Environment.ProcessId),
            Store = new MemoryPreferenceStore(new[] { new System.Collections.Generic.KeyValuePair<string, string>(WelcomeUI.TERMS_KEY, "") }),
        }).Host;
        for (int i = 0; i < 3000 && ModelManager.Get<LoaderModel>()?.State != LoaderState.Finished; i++) Host.RunFrame(0.1f);
        if (ModelManager.Get<LoaderModel>()?.State != LoaderState.Finished) throw new InvalidOperationException("the game did not load");
        for (int i = 0; i < 60; i++)
        {
            Host.RunFrame(0.1f);
            var card = GameGUI.Get<NotificationUI>();
            if (card != null && card.IsOpened) card.Close();
        }

        var events = ModelManager.Get<EventContainer>()!;
        events.OpenEvent();
        _event = events.GetCurrentEventModel() ?? throw new InvalidOperationException("no event is running");
        if (!events.IsActive || _event.Buildings.Count != 5) throw new InvalidOperationException("the event map did not open with five buildings");
        // the first entry's introduction is read and closed: the frames are those of the map under its HUD
        if (GameGUI.Find<Screens.EventTutorUI>() is { IsOpened: true } intro) intro.OnPressedContinue();
        if (GameGUI.Find<Screens.EventHudUI>() is not { IsOpened: true }) throw new InvalidOperationException("the event HUD is not open");
        // a stock that keeps every building of the chain producing through the run
        var game = ModelManager.Get<GameModel>()!;
        for (var c = CurrencyTypes.Building1001_1; c <= CurrencyTypes.Building1001_5; c++) game.AddCurrency(c, 1e12);
        _workers = ModelManager.Get<WorkerContainer>()!;
        if (_couriers > COURIERS) LendPaths(game);
        for (int i = 0; i < 600; i++) Frame();
        if (_workers.Couriers.Count(c => c.IsMoving) < _couriers) throw new InvalidOperationException("the couriers do not walk");
    }

    // the event's map draws fewer paths than there are couriers: a courier without one walks another's
    private void LendPaths(GameModel game)
    {
        var location = (game.MapViewContainer as MapViewContainer)?.CurrentLocation ?? throw new InvalidOperationException("the event map has no location");
        var paths = location.NodesConfigs.ToList();
        if (paths.Count == 0) throw new InvalidOperationException("the event map has no courier path");
        for (int id = 0; id < _couriers; id++)
            if (!paths.Exists(p => p.Id == id)) location.NodesConfigs.Add(new NodesConfig { Id = id, Nodes = paths[id % paths.Count].Nodes });
    }

    /// <summary>One whole frame; a courier that arrived sets off again, so two are always on their way.</summary>
    public void Frame()
    {
        for (int i = 0; i < _couriers; i++)
            if (!_workers.Couriers[i].IsMoving) _workers.SpawnCourier(i, _event.Buildings[i % _event.Buildings.Count].Type);
        Host.RunFrame(FRAME);
    }
}

/// <summary>
/// The event map's frame in the window, in one run with its references: Raylib alone (begin, clear, end) and the
/// engine with nothing to draw.
/// </summary>
[MemoryDiagnoser]
[InProcess]
public class EventMapWindowFrameBenchmarks : WindowFrameReference
{
    private EventMap? _map;

    protected override (int W, int H) WindowSize => (EventMap.W, EventMap.H);

    [GlobalSetup(Target = nameof(EventMapFrame))]
    public void SetupMap() => _map = new EventMap(Open());

    [Benchmark(Description = "event map frame")]
    public void EventMapFrame() => _map!.Frame();
}

/// <summary>
/// The same event map frame on the headless backend (update and draw-list build), beside the late-game town's
/// frame; each runs in its own process, so one game is loaded at a time.
/// </summary>
[MemoryDiagnoser]
public class EventMapHeadlessFrameBenchmarks
{
    private LateGameTown? _town;
    private EventMap? _map;

    private static HeadlessBackend Open()
    {
        var backend = new HeadlessBackend(EventMap.W, EventMap.H);
        backend.OpenWindow(EventMap.W, EventMap.H, "bench");
        return backend;
    }

    [GlobalSetup(Target = nameof(TownFrameHeadless))]
    public void SetupTown() => _town = new LateGameTown(Open());

    [GlobalSetup(Target = nameof(EventMapFrameHeadless))]
    public void SetupMap() => _map = new EventMap(Open());

    [Benchmark(Baseline = true, Description = "late-game town frame, headless")]
    public void TownFrameHeadless() => _town!.Frame();

    [Benchmark(Description = "event map frame, headless")]
    public void EventMapFrameHeadless() => _map!.Frame();
}
