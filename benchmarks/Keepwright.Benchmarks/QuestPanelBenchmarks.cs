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

namespace Keepwright.Benchmarks;

/// <summary>
/// The quest panel's redraw after every routed event, on the packaged data with the whole game loaded
/// headless: three cards of act 1 and the act's progress. When no count changed it should allocate nothing;
/// when one card's count changed that card writes its texts again. The reference is an event no quest counts,
/// which reaches neither the handlers nor the panel.
/// Run: dotnet run -c Release --project benchmarks/Keepwright.Benchmarks -- --filter *QuestPanelBenchmarks*
/// </summary>
[MemoryDiagnoser]
public class QuestPanelBenchmarks
{
    private EngineHost? _host;
    private QuestsGUI _panel = null!;
    private QuestModel _quests = null!;
    private BaseQuestHandler _counted = null!;
    private readonly object[] _noArgs = [];
    private float _count;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _host = LoadedGame.Start(new HeadlessBackend(540, 1170), "quests");
        _panel = GameGUI.Get<QuestsGUI>()!;
        _quests = ModelManager.Get<QuestModel>()!;
        if (_panel.QuestCards.Count != 3) throw new InvalidOperationException($"the panel shows {_panel.QuestCards.Count} cards, not 3");
        _counted = _panel.QuestCards[0].Quest!;
        _count = _counted.CurrentCount;
        _panel.UpdateQuests();
    }

    [Benchmark(Baseline = true, Description = "an event no quest counts")]
    public void EventNoQuestCounts() => _quests.OnAction(MetaEvents.RewardVideoAd, _noArgs);

    [Benchmark(Description = "UpdateQuests, three cards, no count changed")]
    public void UpdateQuestsUnchanged() => _panel.UpdateQuests();

    [Benchmark(Description = "UpdateQuests, three cards, one count changed")]
    public void UpdateQuestsOneCountChanged()
    {
        // between two values, so every call draws a change and the quest never completes
        _counted.CurrentCount = _counted.CurrentCount == _count ? _count + 0.5f : _count;
        _panel.UpdateQuests();
    }
}
