using Keepwright.App.Dev;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Gui;
using Keepwright.Progress;
using Keepwright.Screens;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Tests.Progress;

/// <summary>
/// A player's road from the act's boss trip to the next act on the headless game: the quest panel's boss button,
/// the trip's OK, the map's location, the fight tapped through, its rows, the boss chest and the act card.
/// The act moves on only through the tutorial's boss chain, as in the game.
/// </summary>
internal sealed class BossRoad
{
    /// <summary>The frames (of the caller's step) the whole road may take.</summary>
    public const int MAX_FRAMES = 3000;

    private readonly Func<string, bool> _tapIf;
    private readonly Action _step;

    public int Fights { get; private set; }
    public int RowsWon { get; private set; }
    /// <summary>What each road saw, in order: the screens and events a player passes.</summary>
    public List<string> Journal { get; } = new();

    /// <param name="tapIf">Taps the target where a player would, false when it cannot be tapped now.</param>
    /// <param name="step">Runs one frame.</param>
    public BossRoad(Func<string, bool> tapIf, Action step)
    {
        _tapIf = tapIf;
        _step = step;
    }

    private static TutorialModel Tutorial => ModelManager.Get<TutorialModel>()!;
    private static GameData Record => ModelManager.Get<GameData>()!;

    /// <summary>The boss chain of the act: started as its hidden task would when it is not running yet.</summary>
    public static int ChainOf(int act) => 11000 + act * 1000 + 1;

    /// <summary>
    /// Plays the current act's boss road to the next act; throws with what was open where it stuck. Returns how many
    /// times the act-finished event was raised on the way.
    /// </summary>
    public int Drive()
    {
        int act = Record.CurrentAct, chain = ChainOf(act);
        int actFinished = 0;
        void Count(Enum e, object[] _)
        {
            if (e is MetaEvents.ActFinished) actFinished++;
            if (e is MetaEvents.RestartUIOpen or MetaEvents.BossDefeated or MetaEvents.ActFinished or MetaEvents.OnPressedGlobalLocation)
                Journal.Add(e.ToString());
        }
        AppEventsProvider.Action += Count;
        try
        {
            if (Tutorial.CurrentStepId is var id && (id < chain || id >= chain + 999)) Tutorial.StartStep(chain, true);
            // a trip the player declined earlier leaves the chain on a later step; the road goes on from there
            Until(() => Tutorial.CurrentStepId >= chain && Tutorial.CurrentStepId < chain + 999, "the boss chain");
            Trip();
            Until(Open<GlobalMapUI>, "the trip's OK opening the map", () => TapOrStep("dialog.ok"));
            Journal.Add("map");
            Until(Open<RestartUI>, "the map's location opening the fight", () => TapOrStep($"map.location.{act}"));
            Fight(act);
            Until(() => Record.CurrentAct > act && !Open<ActInfoUI>() && !Open<RestartUI>() && !Open<ReceivingRewardsUI>(), "the act card's close and the next act", () =>
            {
                if (Open<ActInfoUI>() && _tapIf("actinfo.close")) Journal.Add("card closed");
                else TapOrStep("notification.continue");
            });
            return actFinished;
        }
        finally
        {
            AppEventsProvider.Action -= Count;
        }
    }

    // the panel's boss button; until the act's tasks are done it is not shown, and its handler is what it would call
    private void Trip()
    {
        if (!_tapIf("quests.boss")) ScriptTargets.FindGui<QuestsGUI>()!.StartBossFight();
        _step();
        Journal.Add("trip");
    }

    private void Fight(int act)
    {
        var boss = GameGUI.Get<RestartUI>()!;
        Fights++;
        Journal.Add($"fight {boss.Skulls.Count}");
        var chest = GameGUI.Get<ReceivingRewardsUI>()!;
        Dictionary<string, double>? before = null;
        List<Reward>? paid = null;
        Until(() => !boss.IsOpened && !chest.IsOpened && paid != null, "the fight, its rows and the boss chest", () =>
        {
            if (boss.IsOpened)
            {
                // act 1 explains first, with the tutorial's tip over it
                if (boss._tutorWindow?.ActiveSelf == true) { if (!_tapIf("boss.tutor")) TapOrStep("tutorial.tap"); }
                else if (boss.CurrentState == RestartUI.State.Fight) TapOrStep("boss.tap");
                else if (boss.CurrentState == RestartUI.State.Finished)
                {
                    int won = boss.RewardCount, rows = boss.RewardRows.Count;
                    if (_tapIf("boss.continue"))
                    {
                        RowsWon += won;
                        Journal.Add($"rows {won} of {rows}");
                    }
                    else _step();
                }
                else _step();
            }
            else if (chest.IsOpened)
            {
                if (chest.CurrentState < ReceivingRewardsUI.State.ShowRewards) TapOrStep("chest.tap");
                else
                {
                    before ??= Owned();
                    var list = chest.Rewards.ToList();
                    if (_tapIf("chest.continue")) paid = list;
                    else _step();
                }
            }
            else _step();
        });
        CheckPaidOnce(before!, paid!);
    }

    // the chest paid its list once: the gems and the cards (which nothing else brings meanwhile) rose by the list
    private void CheckPaidOnce(Dictionary<string, double> before, List<Reward> rewards)
    {
        var after = Owned();
        var expected = new Dictionary<string, double>();
        foreach (var r in rewards)
        {
            string? key = r.Type switch
            {
                RewardTypes.Currency when r.CurrencyType == CurrencyTypes.Hard => "Hard",
                RewardTypes.Worker => "cards " + r.WorkerType,
                RewardTypes.Building => "cards " + r.BuildingType,
                _ => null,
            };
            if (key != null) expected[key] = expected.GetValueOrDefault(key) + r.Value;
        }
        foreach (var (key, value) in expected)
        {
            double delta = after.GetValueOrDefault(key) - before.GetValueOrDefault(key);
            if (Math.Abs(delta - value) > 1e-6)
                throw new Xunit.Sdk.XunitException($"the boss chest paid {delta} {key} for a list of {value}");
        }
        Journal.Add($"chest paid {rewards.Count}");
    }

    private static Dictionary<string, double> Owned()
    {
        var owned = new Dictionary<string, double> { ["Hard"] = ModelManager.Get<GameModel>()!.GetCurrency(CurrencyTypes.Hard) };
        foreach (var w in ModelManager.Get<WorkerContainer>()!.All) owned["cards " + w.Type] = owned.GetValueOrDefault("cards " + w.Type) + w.CurrentCardCount;
        foreach (var b in ModelManager.Get<BuildingContainer>()!.All) owned["cards " + b.Type] = owned.GetValueOrDefault("cards " + b.Type) + b.CurrentCardCount;
        return owned;
    }

    private void TapOrStep(string target)
    {
        if (!_tapIf(target)) _step();
    }

    private static bool Open<T>() where T : BaseGUI => GameGUI.Get<T>()?.IsOpened == true;

    private void Until(Func<bool> done, string what, Action? each = null)
    {
        for (int i = 0; i < MAX_FRAMES; i++)
        {
            if (done()) return;
            if (each != null) each();
            else _step();
        }
        var open = string.Join(", ", ScreenSpaceGUI.AllOpened.Where(g => g is { IsAlive: true }).Select(g => g.GetType().Name));
        throw new Xunit.Sdk.XunitException($"the boss road of act {Record.CurrentAct} stuck at {what}: step {Tutorial.CurrentStepId}, "
            + $"boss {GameGUI.Get<RestartUI>()?.CurrentState}, open: {open}; road: {string.Join(" > ", Journal)}");
    }
}
