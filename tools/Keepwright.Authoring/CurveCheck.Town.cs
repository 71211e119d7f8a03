using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Authoring;

// The town the attentive player plays: the real building, worker and quest models around one player record,
// with the game model's wallet, rewards and act change played here in its place.
public static partial class CurveCheck
{
    /// <summary>
    /// The quest road: the acts played again one after the other as the game moves on, each from its start
    /// amount, on the real building, worker and quest models (levels, cards, workers, potions and hard currency
    /// carried to the next act). Each step the buildings run, every bag is collected, each completed task is
    /// paid as the quest chest pays it, and the running tasks are worked on: the task's building's dwellers
    /// bought, a level bought once its cards and potions are held, the Collector levelled once its potions are
    /// held, a collector hired once the Collector's level allows it (and saved for until then); the ruins and
    /// dwellers are bought as in the curve. A milestone's draw yields the least amount and each group's items in
    /// turn, so nothing is random. Fills each curve's quest line; errors logged go to the act's errors.
    /// </summary>
    public static void PlayRoad(IReadOnlyList<ActCurve> curves, double seconds = SECONDS)
    {
        ActCurve? current = null;
        void OnLogged(string message, string stack, LogLevel level)
        {
            if (level >= LogLevel.Error) current?.Errors.Add("quest road: " + message);
        }
        Log.Logged += OnLogged;
        try
        {
            Reset();
            BalanceContext.Random = new InTurn();
            var town = new Town();
            foreach (var curve in curves)
            {
                var row = GameBalance.Global.GetActData(curve.Act) ?? throw new ArgumentException($"act {curve.Act} has no row", nameof(curves));
                current = curve;
                town.Enter(curve.Act, row, curve);
                PlayRoadAct(town, curve, seconds);
            }
        }
        finally
        {
            Log.Logged -= OnLogged;
            Reset();
        }
    }

    private static void PlayRoadAct(Town town, ActCurve curve, double seconds)
    {
        var act = town.Buildings.Unlocked.Where(b => b.Type != BuildingTypes.GypsyCart).ToList();
        var wallet = town.Wallet(curve.Currency);
        var purchases = new List<(BuildingTypes, double)>();
        int steps = (int)Math.Round(seconds / STEP);
        for (int i = 1; i <= steps; i++)
        {
            double time = i * (double)STEP;
            town.Time = time;
            town.Buildings.Update(STEP);
            town.Workers.Update(STEP);
            // the bag shows once a cycle is done, or while a collector fills it
            foreach (var b in act)
                if (b.State == BuildingState.Wait || (b.CollectorIsAssigned && b.IncomeTotalValue >= 1)) b.OnPressBubble();
            town.PayCompletedTasks();
            bool saving = town.WorkOnTasks();
            Buy(act, wallet, purchases, time, saving);
            if (curve.Fault == null && FaultOf(act, wallet, time) is { } fault) curve.Fault = "quest road: " + fault;
        }
    }

    /// <summary>A draw's least amount, and each group's items in turn.</summary>
    private sealed class InTurn : IBalanceRandom
    {
        private readonly Dictionary<IReadOnlyList<ItemSetupValues>, int> _turns = new(ReferenceEqualityComparer.Instance);

        public int Range(int min, int max) => min;

        public int GetRandomItemIndex(IReadOnlyList<ItemSetupValues> items)
        {
            if (items.Count == 0) return -1;
            _turns.TryGetValue(items, out int turn);
            _turns[items] = turn + 1;
            return turn % items.Count;
        }
    }

    private sealed class Town
    {
        public readonly GameData Data;
        public readonly BuildingContainer Buildings;
        public readonly WorkerContainer Workers;
        public readonly QuestModel Quests;
        /// <summary>The second of the act's play.</summary>
        public double Time;
        private ActCurve? _curve;
        private bool _started;

        public Town()
        {
            Data = ModelManager.Add(new GameData(), false)!;
            foreach (var type in new[] { CurrencyTypes.Soft, CurrencyTypes.Potion, CurrencyTypes.Hard }) Data.Currencies.Add(new Currency(type));
            Buildings = ModelManager.Add(new BuildingContainer(), false)!;
            ModelManager.Add(new BoostContainer(), false);
            Workers = ModelManager.Add(new WorkerContainer(), false)!;
            Quests = ModelManager.Add(new QuestModel(), false)!;
            var links = StandIn.Economy(Player(), views: Views());
            Buildings.Bind(links);
            Workers.Bind(links);
            // as the game model does: a change of the wallet re-plans every building's next dweller
            Currency.CurrencyChanged += _ => Buildings.ChangeBuildingPriceUpdate(IncreaseTypes.X1);
            AppEventsProvider.Action += OnEvent;
        }

        public Currency Wallet(CurrencyTypes type)
        {
            var entry = Data.Currencies.FirstOrDefault(c => c.Type == type);
            if (entry == null) Data.Currencies.Add(entry = new Currency(type));
            return entry;
        }

        /// <summary>The act begins: a new game for the first, else the game model's act change; its tasks are listed on the curve.</summary>
        public void Enter(int act, ActData row, ActCurve curve)
        {
            _curve = curve;
            Time = 0;
            foreach (var q in GameBalance.Quests?.Data ?? [])
                if (q.Act == act && q.QuestType == QuestType.Task && q.QuestAction != QuestAction.DefeatBoss)
                    curve.Quests.Add(new QuestMark(q.ID, q.QuestAction, string.Join(" ", new[] { q.Var1, q.Var2 }.Where(v => !string.IsNullOrEmpty(v)))));
            Data.CurrentAct = act;
            Wallet(row.CurrencyType).SetValue(row.CurrencyValue);
            if (!_started)
            {
                _started = true;
                Buildings.Start();
                Workers.Start();
                Quests.Start();
                return;
            }
            // the game model's act change: the town rebuilt, the earlier act's tasks closed, the new act's started
            Buildings.InitView();
            Quests.ClearPreviewActQuests();
            Quests.RunTasksWithoutLockers();
        }

        private void OnEvent(Enum type, object[] args)
        {
            if (_curve == null || !GlobalEvents.QuestCompleted.Equals(type) || args.Length < 2 || args[1] is not BaseQuestHandler quest) return;
            if (quest.Act != _curve.Act) return;
            if (quest.Type == QuestType.HiddenTask) _curve.HiddenTime ??= Time;
            else if (quest.ActionType == QuestAction.DefeatBoss) _curve.BossTime ??= Time;
            else if (_curve.Quests.Find(q => q.Id == quest.ID) is { } mark) mark.Time ??= Time;
        }

        /// <summary>Each completed task of the act paid as the quest chest pays it, then finished.</summary>
        public void PayCompletedTasks()
        {
            foreach (var quest in Quests.ActiveQuests.ToList())
            {
                if (quest.Type != QuestType.Task || quest.Act != Data.CurrentAct || !quest.IsCompleted) continue;
                if (quest.ActionType == QuestAction.DefeatBoss) continue;
                foreach (var reward in ChestRewards(quest)) Grant(reward);
                quest.Finish();
                AppEventsProvider.TriggerEvent(GlobalEvents.QuestFinished, quest.Type, quest.ID);
            }
        }

        // the chest's collect of task 1230 tops up the first building's cards and potions for its next level
        private List<Reward> ChestRewards(BaseQuestHandler quest)
        {
            var rewards = quest.Rewards.ToList();
            var farm = Buildings.GetBuildingModel(BuildingTypes.Building1);
            if (quest.ID != 1230 || farm == null) return rewards;
            if (farm.CurrentCardCount < farm.NeedCardCount)
                rewards.Add(new Reward(BuildingTypes.Building1, farm.NeedCardCount - farm.CurrentCardCount));
            int potion = rewards.FindIndex(r => r.Type == RewardTypes.Currency && r.CurrencyType == CurrencyTypes.Potion);
            if (potion >= 0 && Wallet(CurrencyTypes.Potion).CurrentValue < farm.PriceUpgrade)
                rewards[potion] = new Reward($"Potion_{farm.PriceUpgrade}");
            return rewards;
        }

        /// <summary>What the player does for each running task of the act; true while coins are put by for one.</summary>
        public bool WorkOnTasks()
        {
            bool saving = false;
            foreach (var quest in Quests.ActiveQuests.ToList())
            {
                if (quest.Type != QuestType.Task || quest.Act != Data.CurrentAct || quest.State != QuestState.InProgress) continue;
                var building = Ready(quest switch
                {
                    BuildingUpgradeQuestHandler u => u.BuildingType,
                    SetCollectorQuestHandler c => c.BuildingType,
                    AddDwellerQuestHandler d => d.GetBuildingType(),
                    _ => BuildingTypes.None,
                });
                switch (quest.ActionType)
                {
                    case QuestAction.AddDweller:
                        if (building != null && building.CanBuyDweller()) building.OnPressDwellerButton();
                        break;
                    case QuestAction.UpgradeBuilding:
                        if (building != null && building.CanUpgrade()) building.Upgrade();
                        break;
                    case QuestAction.SetCollector:
                        // the collector dialog: the Collector's level first, then the soft price
                        if (building == null || building.AutoCollectLevel < 1) break;
                        if ((Workers.GetWorkerModel(WorkerTypes.Collector)?.Level ?? 0) < building.AutoCollectLevel) break;
                        if (!building.SetCollector(building.AutoCollectPrice))
                        {
                            saving = true;
                            break;
                        }
                        AppEventsProvider.TriggerEvent(MetaEvents.SetCollector, building.Type);
                        break;
                    case QuestAction.UpgradeWorker:
                        var worker = Workers.GetWorkerModel(((WorkerUpgradeQuestHandler)quest).WorkerType);
                        if (worker is { IsUnlock: true } && worker.CanUpgrade()) worker.Upgrade();
                        break;
                }
            }
            return saving;
        }

        // a building of the act that is built and not being built
        private BuildingModel? Ready(BuildingTypes type) =>
            type != BuildingTypes.None && Buildings.GetBuildingModel(type) is { IsUnlock: true, IsBeingBuilt: false } b ? b : null;

        // the game model's grant of one reward
        private void Grant(Reward reward)
        {
            switch (reward.Type)
            {
                case RewardTypes.Building when reward.BuildingType != BuildingTypes.None:
                    Buildings.AddBuildingCard(reward.BuildingType, (int)reward.Value);
                    break;
                case RewardTypes.Worker when reward.WorkerType != WorkerTypes.None:
                    Workers.AddWorkerCard(reward.WorkerType, (int)reward.Value);
                    break;
                case RewardTypes.Currency when reward.CurrencyType != CurrencyTypes.None:
                    Wallet(reward.CurrencyType).AddValue(reward.Value);
                    break;
            }
        }

        // the game model's grant of a group's draw
        private void Grant(ItemGroupType group)
        {
            var draw = GameBalance.Items?.GetRandomItems(group);
            if (draw == null) return;
            foreach (var (item, value) in draw)
            {
                switch (item.Type)
                {
                    case ItemType.Soft: Wallet(CurrencyTypes.Soft).AddValue(value); break;
                    case ItemType.Potion: Wallet(CurrencyTypes.Potion).AddValue(value); break;
                    case ItemType.Hard: Wallet(CurrencyTypes.Hard).AddValue(value); break;
                    case ItemType.WorkerCard when Name(item.ItemName, out WorkerTypes w) && w != WorkerTypes.None:
                        Workers.AddWorkerCard(w, value);
                        break;
                    case ItemType.BuildingCard when Name(item.ItemName, out BuildingTypes b) && b != BuildingTypes.None:
                        Buildings.AddBuildingCard(b, value);
                        break;
                }
                return;
            }
        }

        // an item names its member by name, case ignored
        private static bool Name<T>(string text, out T member) where T : struct, Enum =>
            Enum.TryParse(text, true, out member) && Enum.IsDefined(member) && !int.TryParse(text, out _);

        // the wallet of the player record and the grants of drawn items; every other call answers its type's default
        private IGameModelLink Player() => StandIn.Make<IGameModelLink>((name, args) => name switch
        {
            "get_" + nameof(IGameModelLink.IncreaseType) => IncreaseTypes.X1,
            "get_" + nameof(IGameModelLink.IsActive) => true,
            nameof(IGameModelLink.GetCurrency) => Wallet((CurrencyTypes)args[0]!).CurrentValue,
            nameof(IGameModelLink.AddCurrency) => Do(() => Wallet((CurrencyTypes)args[0]!).AddValue((double)args[1]!)),
            nameof(IGameModelLink.TryPay) => Data.Currencies.FirstOrDefault(c => c.Type == (CurrencyTypes)args[0]!) is { } entry
                ? entry.TryPay((double)args[1]!) : (double)args[1]! == 0,
            nameof(IGameModelLink.ReceiveItem) => Do(() => Grant((ItemGroupType)args[0]!)),
            nameof(IGameModelLink.ReceiveItems) => Do(() => ((List<ItemGroupType>)args[0]!).ForEach(Grant)),
            _ => StandIn.Default,
        });
    }
}
