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
/// The reward chest on the packaged data, the whole game loaded headless: a chest of ten rewards played to its
/// tenth card, nine laid at the side and the tenth flying out of the chest with its three tweens. One whole
/// frame of that sequence (the manual tweens, the screens, the drawing) should allocate nothing; the reference
/// is the same frame with the chest closed. Each frame is a microsecond long, so no card lands while measured.
/// Run: dotnet run -c Release --project benchmarks/Keepwright.Benchmarks -- --filter *RewardChestBenchmarks*
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1000)]
public class RewardChestBenchmarks
{
    private const int CARDS = 10;
    private const float STEP = 1e-6f;

    private static readonly string[] RewardTexts =
    {
        "Soft_100", "Hard_5", "Potion_20", "Energy_3", "Soft_250",
        "building_Building2_2", "building_Building3_1", "Hard_10", "Potion_40", "building_Building1_3",
    };

    private EngineHost? _host;
    private ReceivingRewardsUI _chest = null!;

    private void Load()
    {
        if (_host != null) return;
        Log.ConsoleEnabled = false;
        _host = LoadedGame.Start(new HeadlessBackend(540, 1170), "chest");
        _chest = GameGUI.Get<ReceivingRewardsUI>() ?? throw new InvalidOperationException("there is no reward chest screen");
    }

    private int CardsOut => _chest.RewardCards.Count(c => c.ActiveSelf);

    [IterationSetup(Target = nameof(ChestClosed))]
    public void SetupClosed()
    {
        Load();
        Close();
    }

    [IterationSetup(Target = nameof(TenCardsInFlight))]
    public void SetupFlight()
    {
        Load();
        // the tenth card is still on its way from an earlier iteration: keep it
        if (_chest.IsOpened && _chest.CurrentState == ReceivingRewardsUI.State.PlayingRewards && CardsOut == CARDS) return;
        Close();
        _chest.Open(RewardTexts.Select(t => new Reward(t)).ToList(), ChestType.QuestChest, null);
        _chest.OnPressedTap();
        _chest.OnPressedTap();
        for (int i = 0; i < 4000 && CardsOut < CARDS; i++) _host!.RunFrame(0.05f);
        if (CardsOut != CARDS || _chest.CurrentState != ReceivingRewardsUI.State.PlayingRewards)
            throw new InvalidOperationException($"the chest shows {CardsOut} cards in {_chest.CurrentState}");
        // the first frames of the card's flight settle what a fresh tween starts with
        for (int i = 0; i < 3; i++) _host!.RunFrame(STEP);
    }

    private void Close()
    {
        if (!_chest.IsOpened) return;
        _chest.OnPressedTap();
        _chest.OnPressedContinue();
        for (int i = 0; i < 100 && _chest.IsOpened; i++) _host!.RunFrame(0.05f);
    }

    [Benchmark(Baseline = true, Description = "town frame, chest closed")]
    public bool ChestClosed()
    {
        _host!.RunFrame(STEP);
        return _chest.IsOpened;
    }

    [Benchmark(Description = "chest frame, ten cards out, the tenth in flight")]
    public bool TenCardsInFlight()
    {
        _host!.RunFrame(STEP);
        return _chest.IsOpened;
    }
}
