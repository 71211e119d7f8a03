using Keepwright.App;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Benchmarks;

/// <summary>
/// A late-game town for the frame benchmarks: the whole game loaded on the packaged data, moved to act 3
/// with every building of the act bought, the cart, 400 dwellers, three toasts, a bubble burst re-armed
/// every second, a crown always in flight and the map's ad chest; the autosave held off.
/// </summary>
internal sealed class LateGameTown
{
    public const int W = 540, H = 1170;
    public const int DWELLERS = 400;
    private const float FRAME = 1f / 60f;

    public EngineHost Host { get; }
    public int DwellerCount { get; }
    private float _sinceBurst;

    public LateGameTown(IBackend backend)
    {
        Log.ConsoleEnabled = false;
        Application.SetUrlOpener(_ => true);
        Host = GameBoot.Compose(backend, new GameOptions
        {
            DataDir = Path.Combine(Path.GetTempPath(), "kw-bench-" + Environment.ProcessId),
            Store = new MemoryPreferenceStore(new[] { new System.Collections.Generic.KeyValuePair<string, string>(WelcomeUI.TERMS_KEY, "") }),
        }).Host;
        for (int i = 0; i < 3000 && ModelManager.Get<LoaderModel>()?.State != LoaderState.Finished; i++) Host.RunFrame(0.1f);
        if (ModelManager.Get<LoaderModel>()?.State != LoaderState.Finished) throw new InvalidOperationException("the game did not load");
        // the ads model ticks in every town frame; its frames are measured with it
        if (ModelManager.Get<Keepwright.Services.AdsModel>() == null) throw new InvalidOperationException("the ads model is not registered");

        // the autosave composes the whole document every 3 s (SaveDocumentBenchmarks measures it); a steady frame is one without it
        GameSave.SaveDelay = 0;
        var game = ModelManager.Get<GameModel>()!;
        // a crown always in flight: the next one comes the frame after the last one's 10 s
        game.SetFlag(MetaFlag.CrownIsOpened);
        GameBalance.Global!.CrownSpawnTimer = 0;
        game.IncreaseAct();
        game.IncreaseAct();
        game.AddCurrency(CurrencyTypes.Soft, 1e15);
        var buildings = ModelManager.Get<BuildingContainer>()!;
        foreach (var b in buildings.Unlocked) b.OnPressDwellerButton();
        // construction and its cards
        for (int i = 0; i < 120; i++)
        {
            Host.RunFrame(0.1f);
            var card = GameGUI.Get<NotificationUI>();
            if (card != null && card.IsOpened) card.Close();
        }
        // counted on the buildings themselves: GetAllDwellers sums their income, not their dwellers
        int Dwellers() => buildings.Unlocked.Where(b => b.IsUnlock).Sum(b => b.Dwellers);
        for (int guard = 0; guard < 10000 && Dwellers() < DWELLERS; guard++)
            foreach (var b in buildings.Unlocked)
                if (b.IsUnlock && b.Type != BuildingTypes.GypsyCart && Dwellers() < DWELLERS) b.BuyDweller();
        DwellerCount = Dwellers();
        for (int i = 0; i < 3; i++) MessageContainer.ShowToast("toast " + (i + 1));
        for (int i = 0; i < 120; i++) Frame();
        var ads = ModelManager.Get<Keepwright.Services.AdsModel>()!;
        // the launch's first crown keeps the spawn timer it started with
        for (int i = 0; i < 1200 && ads.Crown?.View is not Crown { IsShown: true }; i++) Host.RunFrame(0.1f);
        if (ads.Crown?.View is not Crown { IsShown: true }) throw new InvalidOperationException("no crown flies over the town");
        if (ads.AdChest?.View is not AdChest { IsShown: true }) throw new InvalidOperationException("the town shows no ad chest");
    }

    /// <summary>
    /// The town's ambient motion stopped, to price it beside the moving frame: plants and ripples held, figures
    /// on their breathing alone, no work smoke.
    /// </summary>
    public void HoldStill()
    {
        foreach (var scene in Keepwright.Engine.Scene.SceneRegistry.LoadedScenes)
        {
            foreach (var a in scene.GetComponentsInChildren<Keepwright.Engine.Animation.Animator>(true))
                if (a.CurrentState is "Sway" or "Flow") a.Enabled = false;
            foreach (var f in scene.GetComponentsInChildren<Keepwright.Engine.Animation.SkeletonAnimation>(true)) f.ClearTrack(1);
            foreach (var p in scene.GetComponentsInChildren<Keepwright.Engine.Animation.ParticleEffect>(true))
                if (p.SceneObject.Name == "WorkSmoke") { p.Stop(); p.Clear(); p.Enabled = false; }
        }
        for (int i = 0; i < 10; i++) Frame();
    }

    /// <summary>One whole frame, with the bubble burst re-armed once a second.</summary>
    public void Frame()
    {
        _sinceBurst += FRAME;
        if (_sinceBurst >= 1f)
        {
            _sinceBurst = 0f;
            GameGUI.Get<ResourceBubblesContainer>()?.Show(BubbleTypes.Soft, 10f, new Vector2(W / 2f, H / 2f));
        }
        Host.RunFrame(FRAME);
    }
}

/// <summary>
/// The window frames, in one run: Raylib alone (begin, clear, end: the reference), the engine with nothing to
/// draw, and the late-game town.
/// </summary>
[MemoryDiagnoser]
[InProcess]
public class WindowFrameBenchmarks : WindowFrameReference
{
    private LateGameTown? _town;

    protected override (int W, int H) WindowSize => (LateGameTown.W, LateGameTown.H);

    [GlobalSetup(Target = nameof(TownFrame))]
    public void SetupTown() => _town = new LateGameTown(Open());

    [Benchmark(Description = "late-game town frame")]
    public void TownFrame() => _town!.Frame();
}

/// <summary>The same town frame on the headless backend: update and draw-list build; a steady frame allocates nothing.</summary>
[MemoryDiagnoser]
public class TownFrameHeadlessBenchmarks
{
    private LateGameTown _town = null!;
    private EngineHost _empty = null!;

    private static HeadlessBackend Open()
    {
        var backend = new HeadlessBackend(LateGameTown.W, LateGameTown.H);
        backend.OpenWindow(LateGameTown.W, LateGameTown.H, "bench");
        return backend;
    }

    [GlobalSetup(Target = nameof(EmptyFrameHeadless))]
    public void SetupEmpty() => _empty = new EngineHost(Open());

    [GlobalSetup(Target = nameof(TownFrameHeadless))]
    public void Setup() => _town = new LateGameTown(Open());

    [Benchmark(Baseline = true, Description = "empty engine frame, headless")]
    public void EmptyFrameHeadless() => _empty.RunFrame(1f / 60f);

    [Benchmark]
    public void TownFrameHeadless() => _town.Frame();

    [GlobalSetup(Target = nameof(TownFrameHeadlessStill))]
    public void SetupStill()
    {
        _town = new LateGameTown(Open());
        _town.HoldStill();
    }

    /// <summary>The same town without its ambient motion: the difference to the frame above is what the motion costs.</summary>
    [Benchmark]
    public void TownFrameHeadlessStill() => _town.Frame();
}
