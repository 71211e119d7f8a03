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
/// A frame of play: the game loaded on the packaged data and moved to act 2, its tutorial behind it, with the
/// HUD, the quests panel and the building list open; the autosave held off.
/// </summary>
internal sealed class ActTwoTown
{
    public const int W = 540, H = 1170;
    public EngineHost Host { get; }

    public ActTwoTown(IBackend backend)
    {
        Log.ConsoleEnabled = false;
        Application.SetUrlOpener(_ => true);
        Host = LoadedGame.Start(backend, "play");
        GameSave.SaveDelay = 0;
        var game = ModelManager.Get<GameModel>()!;
        game.SetFlag(MetaFlag.TutorialFinished);
        game.IncreaseAct();
        for (int i = 0; i < 60; i++)
        {
            Host.RunFrame(0.1f);
            var card = GameGUI.Get<NotificationUI>();
            if (card != null && card.IsOpened) card.Close();
        }
        var quests = GameGUI.Get<QuestsGUI>()!;
        if (!quests.IsOpened) quests.Open();
        GameGUI.Get<BuildingListGUI>()!.Open();
        for (int i = 0; i < 120; i++) Frame();
        if (!GameGUI.Get<BuildingListGUI>()!.IsOpened || GameGUI.Get<MetaHUD>()?.IsOpened != true)
            throw new InvalidOperationException("the building list or the HUD is not open");
    }

    public void Frame() => Host.RunFrame(1f / 60f);
}

/// <summary>The frame of play in the window, in one run with Raylib alone (the reference) and the empty engine frame.</summary>
[MemoryDiagnoser]
[InProcess]
public class PlayFrameBenchmark : WindowFrameReference
{
    private ActTwoTown? _town;

    protected override (int W, int H) WindowSize => (ActTwoTown.W, ActTwoTown.H);

    [GlobalSetup(Target = nameof(PlayFrame))]
    public void SetupPlay() => _town = new ActTwoTown(Open());

    [Benchmark(Description = "act-2 town with HUD, quests and building list")]
    public void PlayFrame() => _town!.Frame();
}

/// <summary>The same frame of play on the headless backend, beside the empty engine frame.</summary>
[MemoryDiagnoser]
public class PlayFrameHeadlessBenchmark
{
    private ActTwoTown? _town;
    private EngineHost? _empty;

    private static HeadlessBackend Open()
    {
        var backend = new HeadlessBackend(ActTwoTown.W, ActTwoTown.H);
        backend.OpenWindow(ActTwoTown.W, ActTwoTown.H, "bench");
        return backend;
    }

    [GlobalSetup(Target = nameof(EmptyFrameHeadless))]
    public void SetupEmpty() => _empty = new EngineHost(Open());

    [GlobalSetup(Target = nameof(PlayFrameHeadless))]
    public void SetupPlay() => _town = new ActTwoTown(Open());

    [Benchmark(Baseline = true, Description = "empty engine frame, headless")]
    public void EmptyFrameHeadless() => _empty!.RunFrame(1f / 60f);

    [Benchmark(Description = "act-2 town with HUD, quests and building list, headless")]
    public void PlayFrameHeadless() => _town!.Frame();
}
