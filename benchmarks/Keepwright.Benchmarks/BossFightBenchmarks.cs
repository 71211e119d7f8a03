using BenchmarkDotNet.Attributes;
using Keepwright.App;
using Keepwright.Core;
using Keepwright.Engine;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.Gui;
using Keepwright.Progress;
using Keepwright.Screens;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Benchmarks;

/// <summary>
/// The boss fight on the packaged data, the whole game loaded headless: act 1's boss quest fought with a tap every
/// frame, its three skulls already beaten so a tap only takes health (and refills it). One whole frame with its tap
/// should allocate nothing: the clock and prepare labels are written only when their text changes. The reference
/// is the same frame with the fight closed. Each frame is a microsecond long, so the fight never ends while measured.
/// Run: dotnet run -c Release --project benchmarks/Keepwright.Benchmarks -- --filter *BossFightBenchmarks*
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1000)]
public class BossFightBenchmarks
{
    private const float STEP = 1e-6f;

    private EngineHost? _host;
    private RestartUI _fight = null!;

    private void Load()
    {
        if (_host != null) return;
        Log.ConsoleEnabled = false;
        _host = LoadedGame.Start(new HeadlessBackend(540, 1170), "boss");
        _fight = GameGUI.Get<RestartUI>() ?? throw new InvalidOperationException("there is no boss fight screen");
    }

    [IterationSetup(Target = nameof(FightClosed))]
    public void SetupClosed()
    {
        Load();
        if (_fight.IsOpened) _fight.Close();
        for (int i = 0; i < 20; i++) _host!.RunFrame(0.05f);
    }

    [IterationSetup(Target = nameof(TapEveryFrame))]
    public void SetupFight()
    {
        Load();
        if (_fight.IsOpened && _fight.CurrentState == RestartUI.State.Fight) return;
        var row = GameBalance.Quests!.Data.First(q => q.QuestAction == QuestAction.DefeatBoss && q.Act == 1);
        var game = ModelManager.Get<GameModel>()!;
        game.ClearFlag(MetaFlag.BossFightStarted);
        _fight.Open(new BaseQuestHandler(row));
        game.SetFlag(MetaFlag.BossFightStarted);
        _fight.OnPressedTutor();
        for (int i = 0; i < 200 && _fight.CurrentState != RestartUI.State.Fight; i++) _host!.RunFrame(0.05f);
        if (_fight.CurrentState != RestartUI.State.Fight) throw new InvalidOperationException($"the fight is {_fight.CurrentState}");
        // every skull beaten, the strike's figures settled, the skulls' bursts gone
        while (_fight.SkullsDefeated < _fight.Skulls.Count) _fight.OnPressedTap();
        for (int i = 0; i < 20; i++)
        {
            _fight.OnPressedTap();
            _host!.RunFrame(0.05f);
        }
    }

    [Benchmark(Baseline = true, Description = "town frame, fight closed")]
    public bool FightClosed()
    {
        _host!.RunFrame(STEP);
        return _fight.IsOpened;
    }

    [Benchmark(Description = "fight frame with a tap")]
    public bool TapEveryFrame()
    {
        _fight.OnPressedTap();
        _host!.RunFrame(STEP);
        return _fight.IsOpened;
    }
}
