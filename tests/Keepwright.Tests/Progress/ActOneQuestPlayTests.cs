using System.Numerics;
using Keepwright.App;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.Core;

namespace Keepwright.Tests.Progress;

/// <summary>
/// The packaged act 1 played through its quests on the headless game: an attentive player works on each
/// running task through the town's own operations and takes every reward as the chest pays it.
/// </summary>
public class ActOneQuestPlayTests : LoaderFixture
{
    private const float FRAME = 0.1f;
    private readonly List<string> _finishedAt = new();

    private void Step()
    {
        Clock.Advance(TimeSpan.FromSeconds(FRAME));
        Host.RunFrame(FRAME);
    }

    [Fact]
    public void AllTwelveTasksFinishAndTheHiddenTaskStartsTheBossChain()
    {
        Launch(Keys(TERMS, SETTINGS), null, () => new LoaderModel());
        var loader = () => ModelManager.Get<LoaderModel>()?.State ?? LoaderState.None;
        for (int i = 0; i < 600 && loader() != LoaderState.Finished; i++) Host.RunFrame(FRAME);
        Assert.Equal(LoaderState.Finished, loader());
        Game.SetFlag(MetaFlag.TutorialFinished);
        var recorder = new StepRecorder();
        ModelManager.Remove(ModelManager.Get<TutorialModel>()!);
        ModelManager.Add<TutorialModel>(recorder, false);

        var quests = ModelManager.Get<QuestModel>()!;
        var town = ModelManager.Get<BuildingContainer>()!;
        var workers = ModelManager.Get<WorkerContainer>()!;
        var finished = new List<int>();
        // an hour of play at most
        int frame = 0;
        for (; frame < 36000 && finished.Count < 12; frame++)
        {
            Step();
            // the bag bubble shows once a cycle is done, or while a collector fills it
            foreach (var b in town.All)
                if (b.IsUnlock && (b.State == BuildingState.Wait || (b.CollectorIsAssigned && b.IncomeTotalValue >= 1))) b.OnPressBubble();
            Invest(town);
            foreach (var quest in quests.ActiveQuests.ToList())
            {
                if (quest.Type != QuestType.Task || quest.Act != 1) continue;
                if (quest.IsCompleted && quest.ActionType != QuestAction.DefeatBoss)
                {
                    Game.ReceiveRewards(CardRewards(quest, town), false, Vector2.Zero);
                    quest.Finish();
                    AppEventsProvider.TriggerEvent(GlobalEvents.QuestFinished, quest.Type, quest.ID);
                    finished.Add(quest.ID);
                    _finishedAt.Add($"{quest.ID}@{frame * FRAME:0}s");
                    continue;
                }
                if (quest.State != QuestState.InProgress) continue;
                Work(quest, town, workers);
            }
        }

        Assert.True(finished.Count == 12, $"finished {string.Join(" ", _finishedAt)}; running " +
            string.Join("; ", quests.ActiveQuests.Where(q => q.State == QuestState.InProgress).Select(q => q.ToString())) +
            "; wallet " + string.Join(", ", Record.Currencies.Select(c => $"{c.Type} {c.CurrentValue:0}")) +
            "; town " + string.Join(", ", town.All.Where(b => b.IsUnlock).Select(b => $"{b.Type} {b.State} {b.Dwellers} L{b.Level}")));
        Assert.Equal(QuestState.Finished, quests.ActiveQuests.Single(q => q.Type == QuestType.HiddenTask && q.Act == 1).State);
        Assert.Contains("12001 True", recorder.Started);
    }

    // the quest card's collect: task 1230 tops up the first building's cards and potions for its next level
    private List<Reward> CardRewards(BaseQuestHandler quest, BuildingContainer town)
    {
        var rewards = quest.Rewards.ToList();
        var farm = town.GetBuildingModel(BuildingTypes.Building1);
        if (quest.ID != 1230 || farm == null) return rewards;
        if (farm.CurrentCardCount < farm.NeedCardCount)
            rewards.Add(new Reward(BuildingTypes.Building1, farm.NeedCardCount - farm.CurrentCardCount));
        int potion = rewards.FindIndex(r => r.Type == RewardTypes.Currency && r.CurrencyType == CurrencyTypes.Potion);
        if (potion >= 0 && !Game.EnoughCurrency(CurrencyTypes.Potion, farm.PriceUpgrade))
            rewards[potion] = new Reward($"Potion_{farm.PriceUpgrade}");
        return rewards;
    }

    // spare coins grow the income: a dweller of the best-paying building whenever it costs under a fifth of the wallet
    private void Invest(BuildingContainer town)
    {
        double soft = Game.GetCurrency(CurrencyTypes.Soft);
        var best = town.All.Where(Ready).OrderByDescending(b => b.IncomeValue / Math.Max(1, b.IncomeCd)).FirstOrDefault();
        if (best != null && best[BuildingParams.PriceUpgrade] * 5 < soft) best.BuyDweller();
    }

    // a building under construction shows no bubble and no nameplate to tap
    private static bool Ready(BuildingModel? b) =>
        b is { IsUnlock: true, State: not (BuildingState.UnderConstruction or BuildingState.FinishConstruction or BuildingState.FinishAddedEffects) };

    // what a player does for the task: build, buy dwellers, collect (every frame), upgrade, hire
    private void Work(BaseQuestHandler quest, BuildingContainer town, WorkerContainer workers)
    {
        var type = QuestArgs.ReadName<BuildingTypes>(quest.Data.Var1.Split(',')[0], quest.ID);
        var building = town.All.FirstOrDefault(b => b.Type == type);
        switch (quest.ActionType)
        {
            case QuestAction.BuildBuilding:
                if (building is { IsUnlock: false }) building.UnlockNewBuilding();
                break;
            case QuestAction.AddDweller:
            case QuestAction.ProductionCompleted:
                if (Ready(building)) building!.BuyDweller();
                break;
            case QuestAction.UpgradeBuilding:
                if (!Ready(building)) break;
                if (building!.CanUpgrade()) building.Upgrade();
                else building.BuyDweller();
                break;
            case QuestAction.SetCollector:
                if (Ready(building) && building!.SetCollector(building.AutoCollectPrice))
                    AppEventsProvider.TriggerEvent(MetaEvents.SetCollector, building.Type);
                break;
            case QuestAction.UpgradeWorker:
                var worker = workers.GetWorkerModel(QuestArgs.ReadName<WorkerTypes>(quest.Data.Var1, quest.ID));
                if (worker != null && worker.CanUpgrade()) worker.Upgrade();
                break;
        }
    }
}
