/*
 * Keeps the running quests in step with the saved statuses in the player record. Start restores a
 * handler for each saved status, then subscribes to events, then starts what the act and the
 * finished quests allow. After that, events enter through OnAction, which picks the handlers by
 * action, act and state and calls their Process. Completion arrives at OnQuestCompleted and
 * finishing at OnQuestFinished, which fills freed task slots through RunTasksWithoutLockers.
 * Starting a quest can change both ActiveQuests and the statuses, so loops that may cause a start
 * walk a copy or a separate selection.
 */
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Progress;

/// <summary>
/// The quests of each act: one handler per started quest, fed by the event hub and the wallet, with at
/// most three open tasks of the act; a finished quest starts the next ones.
/// </summary>
public class QuestModel : BaseModel, IQuestModel
{
    /// <summary>The goal each event counts toward. Keys are boxed members, so equal numbers of two enumerations differ.</summary>
    public static readonly IReadOnlyDictionary<Enum, QuestAction[]> EventToActions = new Dictionary<Enum, QuestAction[]>
    {
        [MetaEvents.ProductionCompleted] = [QuestAction.ProductionCompleted],
        [MetaEvents.CurrencyCollected] = [QuestAction.CollectCurrency],
        [GlobalEvents.QuestFinished] = [QuestAction.FinishQuest],
        [MetaEvents.BuildBuilding] = [QuestAction.BuildBuilding],
        [MetaEvents.AddDweller] = [QuestAction.AddDweller],
        [MetaEvents.BossDefeated] = [QuestAction.DefeatBoss],
        [MetaEvents.SetCollector] = [QuestAction.SetCollector],
        [MetaEvents.WorkerUpgraded] = [QuestAction.UpgradeWorker],
        [MetaEvents.BuildingUpgrade] = [QuestAction.UpgradeBuilding],
        [MetaEvents.BuildingCardCollected] = [QuestAction.CollectBuildingCard],
        [MetaEvents.WorkerCardCollected] = [QuestAction.CollectWorkerCard],
        [MetaEvents.DwellersCap] = [QuestAction.GetDwellersCap],
        [MetaEvents.CurrencySpent] = [QuestAction.CurrencySpent],
        [MetaEvents.CollectDwellers] = [QuestAction.CollectDwellers],
        [MetaEvents.BattleLocation] = [QuestAction.WinBattle],
    };

    /// <summary>The handler each goal is built with; a goal without one gets the plain base.</summary>
    public static readonly IReadOnlyDictionary<QuestAction, Func<QuestData, BaseQuestHandler>> ActionToHandler =
        new Dictionary<QuestAction, Func<QuestData, BaseQuestHandler>>
        {
            [QuestAction.ProductionCompleted] = d => new ProductionCompletedQuestHandler(d),
            [QuestAction.CollectCurrency] = d => new CollectCurrencyQuestHandler(d),
            [QuestAction.FinishQuest] = d => new FinishQuestQuestHandler(d),
            [QuestAction.BuildBuilding] = d => new BuildBuildingQuestHandler(d),
            [QuestAction.AddDweller] = d => new AddDwellerQuestHandler(d),
            [QuestAction.DefeatBoss] = d => new DefeatBossQuestHandler(d),
            [QuestAction.SetCollector] = d => new SetCollectorQuestHandler(d),
            [QuestAction.UpgradeWorker] = d => new WorkerUpgradeQuestHandler(d),
            [QuestAction.UpgradeBuilding] = d => new BuildingUpgradeQuestHandler(d),
            [QuestAction.CollectBuildingCard] = d => new CollectBuildingCardQuestHandler(d),
            [QuestAction.CollectWorkerCard] = d => new CollectWorkerCardQuestHandler(d),
            [QuestAction.GetDwellersCap] = d => new GetDwellersCapQuestHandler(d),
            [QuestAction.CurrencySpent] = d => new SpentCurrencyQuestHandler(d),
            [QuestAction.CollectDwellers] = d => new CollectDwellersQuestHandler(d),
            [QuestAction.WinBattle] = d => new WinBattleQuestHandler(d),
        };

    /// <summary>
    /// FindScreen reads this field, so Start must set it before it looks for any screen.
    /// </summary>
    private GameModel? _gameModel;
    private GameData? _gameData;
    private IQuestPanel? _questGui;
    private INewQuestNotifier? _notificationGui;
    /// <summary>
    /// Being non-null also marks the model as started; Start tests it.
    /// </summary>
    private List<QuestData>? _questDatas;

    // the handlers of one event, chosen before any counts; reused so that routing allocates nothing
    private readonly List<BaseQuestHandler> _selected = new();
    /// <summary>
    /// Number of OnAction calls now on the stack; zero means the shared _selected list is free.
    /// </summary>
    private int _routingDepth;

    /// <summary>
    /// This class only adds to the list: completed and finished handlers stay and are passed over
    /// in routing. GetActiveQuests hands out this very list for None, so a caller that walks it
    /// must not start quests meanwhile.
    /// </summary>
    public List<BaseQuestHandler> ActiveQuests { get; } = new();

    /// <summary>
    /// Also fetched on first use, so methods called before Start work once the record is
    /// registered. Without a record it throws, since no quest can be kept then.
    /// </summary>
    private GameData Data => _gameData ??= ModelManager.Get<GameData>() ?? throw new InvalidOperationException("QuestModel needs the player record");

    /// <summary>
    /// Until Start pins the rows this reads the balance at each call; a missing sheet gives an
    /// empty list, so lookups find nothing instead of failing.
    /// </summary>
    private List<QuestData> QuestDatas => _questDatas ?? GameBalance.Quests?.Data ?? new List<QuestData>();

    public override void Start()
    {
        // A second call must stop here, or the listeners below would be added twice and each event
        // would count double.
        if (_questDatas != null) return;
        _gameModel = ModelManager.Get<GameModel>();
        _gameData = ModelManager.Get<GameData>();
        _questGui = FindScreen<IQuestPanel>();
        _notificationGui = FindScreen<INewQuestNotifier>();
        _questDatas = GameBalance.Quests?.Data ?? new List<QuestData>();
        // Restoring comes before subscribing, so hub and wallet events raised meanwhile do not
        // reach half-restored quests. It also comes before new quests start, because that step
        // counts the open tasks with their acts filled in.
        ReadSavedQuests();
        AppEventsProvider.Action += OnAction;
        Currency.CurrencyReceived += OnCurrencyReceived;
        Currency.CurrencySpent += OnCurrencySpent;
        RunTasksWithoutLockers();
        CheckUnlockedQuests(QuestType.Task);
        CheckUnlockedQuests(QuestType.HiddenTask);
        _questGui?.Open();
        base.Start();
    }

    /// <summary>
    /// The wallet's listeners call OnAction directly instead of going through the hub. The cast
    /// matters: CurrencyQuestHandler asks for a float at index 1, while the wallet reports a
    /// double.
    /// </summary>
    private void OnCurrencyReceived(CurrencyTypes type, double amount) =>
        OnAction(MetaEvents.CurrencyCollected, [type, (float)amount]);

    private void OnCurrencySpent(CurrencyTypes type, double amount) =>
        OnAction(MetaEvents.CurrencySpent, [type, (float)amount]);

    /// <summary>The quest of that type and ID; null, with an error, when no row has it.</summary>
    public BaseQuestHandler? RunQuest(QuestType type, int id, bool activate)
    {
        foreach (var row in QuestDatas)
            if (row.QuestType == type && row.ID == id)
                return RunQuest(row, activate);
        Log.Error(string.Format("Quest data: {0}, don't found!", id));
        return null;
    }

    /// <summary>
    /// Returns the handler already running for the same type and ID, so a repeated call adds
    /// neither a handler nor a status. Otherwise it reuses the saved status, or creates and saves
    /// one when activate is true; with activate false and nothing saved, the handler runs without a
    /// status.
    /// </summary>
    public virtual BaseQuestHandler RunQuest(QuestData data, bool activate)
    {
        foreach (var quest in ActiveQuests)
            if (quest.Type == data.QuestType && quest.ID == data.ID)
            {
                Log.Warning(string.Format("Quest {0} already exists", quest));
                return quest;
            }

        var status = FindStatus(data.QuestType, data.ID);
        if (status == null && activate)
        {
            status = new QuestStatus(data.QuestType, data.ID, data.Act, QuestState.InProgress);
            Data.QuestsStatuses.Add(status);
        }
        var handler = CreateQuestHandler(data, status);
        // Listed before the panel is filled, so that the new quest is there when the panel draws.
        ActiveQuests.Add(handler);
        _questGui?.FillQuestList();

        if (data.QuestType == QuestType.Task)
        {
            if (!handler.IsCompleted)
            {
                // The constructor's pre-count ran before the handler had its status or was listed;
                // this check comes after both.
                handler.CheckIfAlreadyCompleted();
                // In acts below 2 the notifier shows the new task and raises the received event
                // itself on dismissal, hence the early return: going on would raise it twice. From
                // act 2 on, for a boss quest, for a task already completed or without a notifier,
                // the event is raised at once below.
                if (data.QuestAction != QuestAction.DefeatBoss && Data.CurrentAct < 2 && _notificationGui != null)
                {
                    _notificationGui.OpenNewQuest(handler);
                    return handler;
                }
            }
            AppEventsProvider.TriggerEvent(MetaEvents.QuestReceived, data.ID);
        }
        return handler;
    }

    /// <summary>Starts the current act's quests that need no other quest, at most three open tasks.</summary>
    public virtual void RunTasksWithoutLockers()
    {
        // FindAll builds separate lists, one per type. Hidden tasks therefore go through even when
        // the pass over the tasks stops at the limit.
        int act = Data.CurrentAct;
        RunQuestWithoutLockers(QuestDatas.FindAll(r => r.Act == act && r.Unlockers.Count == 0 && r.QuestType == QuestType.Task));
        RunQuestWithoutLockers(QuestDatas.FindAll(r => r.Act == act && r.Unlockers.Count == 0 && r.QuestType == QuestType.HiddenTask));
    }

    /// <summary>Closes the unfinished tasks of earlier acts, without reward.</summary>
    public virtual void ClearPreviewActQuests()
    {
        // In act 3 this closes tasks of acts 1 and 2 and leaves hidden tasks alone. States are set
        // directly, without OnQuestFinished, so no follow-up quest starts from here. The old
        // handlers remain in ActiveQuests, where OnAction's act test passes them over.
        int act = Data.CurrentAct;
        foreach (var status in Data.QuestsStatuses)
            if (status.Type == QuestType.Task && status.Act < act && status.State != QuestState.Finished)
                status.SetStatus(QuestState.Finished);
        _questGui?.ClearQuestCards();
    }

    /// <summary>Every handler for <see cref="QuestType.None"/>, else those of the type.</summary>
    public IReadOnlyList<BaseQuestHandler> GetActiveQuests(QuestType type) =>
        type == QuestType.None ? ActiveQuests : ActiveQuests.FindAll(q => q.Type == type);

    /// <summary>The share of Completed handlers among those of the type.</summary>
    public float GetProgress(QuestType type) => GetCompletedPercentage(GetActiveQuests(type));

    /// <summary>
    /// An empty list gives 0 rather than a division by zero. The cast comes before the division, so
    /// 1 of 4 gives 0.25 and not 0.
    /// </summary>
    private static float GetCompletedPercentage(IReadOnlyList<BaseQuestHandler> quests)
    {
        if (quests.Count == 0) return 0f;
        int completed = 0;
        foreach (var q in quests)
            if (q.IsCompleted) completed++;
        return (float)completed / quests.Count;
    }

    /// <summary>The hub's listener: counts the event into the running quests of the current act.</summary>
    public virtual void OnAction(Enum eventType, object[] parameters)
    {
        if (!EventToActions.TryGetValue(eventType, out var actions)) return;
        // An event that arrives before the player record exists is dropped; reading Data would
        // throw.
        if (_gameData == null && ModelManager.Get<GameData>() == null) return;
        int act = Data.CurrentAct;
        // a completion inside Process can route again; the outer pass keeps its own selection
        var selected = _routingDepth == 0 ? _selected : new List<BaseQuestHandler>();
        _routingDepth++;
        try
        {
            foreach (var action in actions)
            {
                selected.Clear();
                // Choosing first and processing afterwards matters: Process may complete a quest
                // and start another, which adds to ActiveQuests and would break this enumeration.
                foreach (var quest in ActiveQuests)
                {
                    if (quest.ActionType != action || quest.Act != act) continue;
                    var state = quest.State;
                    if (state == QuestState.Completed || state == QuestState.Finished) continue;
                    selected.Add(quest);
                }
                for (int i = 0; i < selected.Count; i++) selected[i].Process(parameters);
            }
        }
        finally
        {
            // In a finally block so that a throwing handler cannot leave the depth above zero,
            // which would make each later event allocate its own list. Clearing also drops the
            // references to the handlers.
            _routingDepth--;
            selected.Clear();
        }
        _questGui?.UpdateQuests();
    }

    /// <summary>
    /// Listeners hear of the completion first. A visible task then stops here and stays completed,
    /// while a hidden one has no card to claim and is finished at once.
    /// </summary>
    public virtual void OnQuestCompleted(BaseQuestHandler quest)
    {
        AppEventsProvider.TriggerEvent(GlobalEvents.QuestCompleted, quest.Type, quest);
        if (quest.Type != QuestType.HiddenTask) return;
        // Must precede the next call, since OnQuestFinished does not set the state itself.
        quest.Status?.SetStatus(QuestState.Finished);
        OnQuestFinished(quest);
    }

    /// <summary>
    /// The caller must have set the status to Finished already: a task that is merely completed
    /// still counts as open, and its slot would not be refilled. With three open tasks and one of
    /// them finished, two remain and one more can start.
    /// </summary>
    public virtual void OnQuestFinished(BaseQuestHandler quest)
    {
        var text = quest.Data.TutorialId;
        // An empty text means no tutorial and is not parsed; zero and negative numbers start
        // nothing either.
        if (!string.IsNullOrEmpty(text)
            && ProgressText.TryReadInt(text, $"Quest {quest.ID} tutorial", out var stepId) && stepId > 0)
            ModelManager.Get<TutorialModel>()?.StartStep(stepId, true);

        _questGui?.DeleteFinishedQuestCard(quest);
        // Runs after hidden quests too; quests that have unlockers are not started by this call.
        RunTasksWithoutLockers();

        if (quest.Type == QuestType.Task)
        {
            _gameModel?.SendMetaScores(ScoreType.QuestFinished);
            // Without a status the start is taken as now, so the reported duration is about zero.
            // Whole seconds are sent: 59.9 becomes 59.
            var start = quest.Status?.DateStart ?? SaveDates.Now;
            double seconds = Math.Floor(SaveDates.SecondsBetween(start, SaveDates.Now));
            AppEventsProvider.TriggerEvent(MetaEvents.QuestFinished, quest.ID, seconds);
            if (_gameModel != null && _gameModel.HasFlag(MetaFlag.ShowRateWindow))
            {
                FindScreen<IRateWindow>()?.Open();
                var store = PreferenceStore.Current;
                store.SetString(RATED_KEY, string.Empty);
                store.Save();
            }
        }
        Log.Info(string.Format("chapter {0}, level {1}", ModelManager.Get<GameData>()?.CurrentAct ?? 0, quest.ID));
    }

    /// <summary>
    /// Names a stored preference, so changing it would lose track of values already saved on
    /// devices.
    /// </summary>
    public const string RATED_KEY = "IsAppRated";

    private void ReadSavedQuests()
    {
        // a pre-count can finish a hidden task whose follow-up appends statuses: walk the saved ones only
        var saved = Data.QuestsStatuses.ToArray();
        foreach (var status in saved)
        {
            var row = QuestDatas.Find(r => r.QuestType == status.Type && r.ID == status.ID);
            // A status whose row has left the balance is logged and gets no handler, but it stays
            // in the record.
            if (row == null)
            {
                Log.Error(string.Format("Quest data: {0}, don't found!", status.ID));
                continue;
            }
            if (ActiveQuests.Exists(q => q.Type == status.Type && q.ID == status.ID)) continue;
            // A status saved with act 0 takes the act of its row. Otherwise it would be missing
            // from the open count of its act, and ClearPreviewActQuests would treat it as a task
            // of an earlier act.
            if (status.Act == 0) status.SetAct(row.Act);
            ActiveQuests.Add(CreateQuestHandler(row, status));
        }
    }

    // quests with unlockers start only here, at launch
    private void CheckUnlockedQuests(QuestType type)
    {
        // Both sets are taken before the loop, so a quest that finishes during it unlocks nothing
        // in this pass. IDs are matched within one type: a task can be unlocked only by tasks, a
        // hidden task only by hidden tasks.
        var started = new HashSet<int>();
        var finished = new HashSet<int>();
        foreach (var s in Data.QuestsStatuses)
        {
            if (s.Type != type) continue;
            started.Add(s.ID);
            if (s.State == QuestState.Finished) finished.Add(s.ID);
        }
        foreach (var row in QuestDatas.ToArray())
        {
            if (row.QuestType != type || started.Contains(row.ID) || row.Unlockers.Count == 0) continue;
            // All unlockers must be finished: with unlockers 3 and 4, finishing 3 alone starts
            // nothing.
            if (row.Unlockers.TrueForAll(finished.Contains)) RunQuest(row, true);
        }
    }

    private void RunQuestWithoutLockers(List<QuestData> rows)
    {
        // Open means any state but Finished, so a completed task whose reward is still waiting
        // holds its slot.
        int act = Data.CurrentAct;
        int open = 0;
        foreach (var s in Data.QuestsStatuses)
            if (s.Type == QuestType.Task && s.Act == act && s.State != QuestState.Finished) open++;
        foreach (var row in rows)
        {
            // A status in any state blocks the row, so finished quests do not start again when
            // this runs after each finish.
            if (FindStatus(row.QuestType, row.ID) != null) continue;
            if (row.QuestType != QuestType.HiddenTask)
            {
                // With 2 open a third task still starts and makes it 3; the next row ends the
                // loop. Rows are taken in balance order, so that order decides which tasks come
                // first.
                if (open > 2) break;
                open++;
            }
            RunQuest(row, true);
        }
        Log.Info(string.Format("RunTasksWithZeroLockers: {0}", Data.QuestsStatuses.Count));
    }

    private static BaseQuestHandler CreateQuestHandler(QuestData row, QuestStatus? status)
    {
        // The handler is built, pre-count included, before it receives a status. An action without
        // an entry still gets a working quest through the base class.
        var handler = ActionToHandler.TryGetValue(row.QuestAction, out var make) ? make(row) : new BaseQuestHandler(row);
        return status != null ? handler.SetStatus(status) : handler;
    }

    /// <summary>
    /// IDs are unique only together with the type, so both are compared.
    /// </summary>
    private QuestStatus? FindStatus(QuestType type, int id)
    {
        foreach (var s in Data.QuestsStatuses)
            if (s.Type == type && s.ID == id) return s;
        return null;
    }

    /// <summary>A screen of the registry, or null where none is wired (headless runs).</summary>
    protected virtual T? FindScreen<T>() where T : class
    {
        // Also null before Start has set _gameModel. Only InvalidOperationException is read as "no
        // such screen"; other exceptions reach the caller.
        try { return _gameModel?.Gui.Find<T>(); }
        catch (InvalidOperationException) { return null; }
    }
}
