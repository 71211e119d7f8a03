/*
 * Sets up a small world in which quest logic runs without the real screens, town or tutorial. The
 * QuestFixture constructor registers the town and the recording tutorial, makes the balance
 * current and subscribes to the event hub. A test then adds design rows with Row, earlier progress
 * with Saved and buildings in Town, and calls StartQuests last, since the quests read all of this
 * when they start. Screens and hub events write into one shared journal, so their relative order
 * can be asserted.
 */
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.State;

namespace Keepwright.Tests.Progress;

/// <summary>A tutorial that records the steps the quests start.</summary>
public sealed class StepRecorder : TutorialModel
{
    public readonly List<string> Started = new();
    /// <summary>
    /// Does not call the base, so a started step is noted as text, such as "12001 True", and the
    /// tutorial itself does not move.
    /// </summary>
    public override void StartStep(int stepId, bool isSoftTutor) => Started.Add($"{stepId} {isSoftTutor}");
}

/// <summary>The quest model with recording screens in place of the registry's.</summary>
public sealed class ScreenedQuestModel(List<string> journal) : QuestModel
{
    /// <summary>
    /// The three nested screens take the journal as their own parameter because a nested class
    /// cannot reach the outer instance's primary constructor parameter.
    /// </summary>
    private sealed class Panel(List<string> j) : IQuestPanel
    {
        public void FillQuestList() { }
        public void FillQuestProgress() { }
        public void Open() => j.Add("panel open");
        public void UpdateQuests() { }
        public void DeleteFinishedQuestCard(BaseQuestHandler quest) => j.Add($"card gone {quest.ID}");
        public void ClearQuestCards() => j.Add("cards cleared");
    }

    private sealed class Cards(List<string> j) : INewQuestNotifier
    {
        public void OpenNewQuest(BaseQuestHandler quest) => j.Add($"card {quest.ID}");
    }

    private sealed class Rate(List<string> j) : IRateWindow
    {
        public void Open() => j.Add("rate");
    }

    /// <summary>
    /// Gives a new screen on each call; nothing is lost by that, as the screens keep no state
    /// beyond the shared journal. A type other than the three gives null, as if that screen did not
    /// exist.
    /// </summary>
    protected override T? FindScreen<T>() where T : class =>
        (typeof(T) == typeof(IQuestPanel) ? new Panel(journal)
            : typeof(T) == typeof(INewQuestNotifier) ? new Cards(journal)
            : typeof(T) == typeof(IRateWindow) ? (object)new Rate(journal) : null) as T;
}

/// <summary>The town the handlers read: buildings of the act and workers.</summary>
public sealed class QuestTown : BaseModel, IBuildingContainer, IWorkerContainer
{
    public readonly List<BuildingModel> Buildings = new();
    public readonly List<WorkerModel> Workers = new();
    /// <summary>
    /// Set by hand and returned by GetAllDwellers; it is not the sum of the dwellers in Buildings,
    /// so a test that needs both must set both.
    /// </summary>
    public int Dwellers;

    /// <summary>
    /// Adds the building to the town and returns it for further changes. No event is raised, so a
    /// quest that is already running is not told of it.
    /// </summary>
    public BuildingModel Build(BuildingTypes type, int dwellers = 0, int level = 1, bool built = true)
    {
        var b = new BuildingModel(type, StateFixture.Links) { IsUnlock = built, Dwellers = dwellers, Level = level };
        Buildings.Add(b);
        return b;
    }

    public IReadOnlyList<IBuildingInfo> AllBuildings => Buildings;
    /// <summary>
    /// Gives null for a building that was not added with Build, which is how a handler sees one
    /// that is missing from the town.
    /// </summary>
    public IBuildingInfo? FindBuilding(BuildingTypes type) => Buildings.Find(b => b.Type == type);
    public int GetAllDwellers() => Dwellers;
    public IReadOnlyList<IWorkerInfo> AllWorkers => Workers;
    public IWorkerInfo? FindWorker(WorkerTypes type) => Workers.Find(w => w.Type == type);
    public void ChangeBuildingPriceUpdate(IncreaseTypes type) { }
    public int GetPossibleActionsCount() => 0;
    public void SetFirstBuildingArrows(bool? bubble, bool? nameplate) { }
    public void Clear() { }
    public void FlushPendingRewards() { }
    public void AddBuilding(BuildingTypes type) { }
    public void AddBuildingCard(BuildingTypes type, int count) { }
    public void InitView() { }
    public void ActivateViews() { }
    public void DeactivateViews() { }
    public void AddWorkerCard(WorkerTypes type, int count) { }
}

/// <summary>
/// The player record, a design-data list of quest rows, a recording tutorial, the town and the quest
/// model with recording screens; <see cref="Journal"/> lists the cards, the hub's quest events and the steps.
/// </summary>
public class QuestFixture : StateFixture
{
    protected readonly List<string> Journal = new();
    protected readonly QuestTown Town;
    protected readonly StepRecorder Tutorial;
    /// <summary>
    /// The constructor hands this list to the balance while it is still empty, and Row fills it
    /// afterwards.
    /// </summary>
    protected readonly List<QuestData> Rows = new();
    private QuestModel? _quests;

    public QuestFixture()
    {
        // Must come before the subscription below, which it would otherwise drop; Dispose resets
        // the hub again because the lambda is not unsubscribed by itself.
        AppEventsProvider.Reset();
        Town = ModelManager.Add(new QuestTown(), false)!;
        Tutorial = (StepRecorder)ModelManager.Add<TutorialModel>(new StepRecorder(), false)!;
        new GameBalance(new(), new(), new QuestBalance { Data = Rows }, new(), new(), new(), new()).SetAsCurrent();
        AppEventsProvider.Action += (e, args) =>
        {
            // The entries use the raw event arguments: QuestFinished gives two values, and
            // QuestCompleted carries its handler as the second argument. Other events leave no
            // entry.
            switch (e)
            {
                case MetaEvents.QuestReceived: Journal.Add($"received {args[0]}"); break;
                case MetaEvents.QuestFinished: Journal.Add($"finished {args[0]} {args[1]}s"); break;
                case GlobalEvents.QuestCompleted: Journal.Add($"completed {((BaseQuestHandler)args[1]).ID}"); break;
            }
        };
    }

    public override void Dispose()
    {
        AppEventsProvider.Reset();
        GameBalance.ResetCurrent();
        base.Dispose();
    }

    protected QuestModel Quests => _quests ?? throw new InvalidOperationException("start the quests first");

    /// <summary>
    /// The defaults describe a plain act 1 task with a goal of one, no tutorial and no unlockers,
    /// so a test names just what matters to it. Call it before StartQuests.
    /// </summary>
    protected QuestData Row(int id, QuestAction action, int count = 1, string var1 = "", string var2 = "",
        QuestType type = QuestType.Task, byte act = 1, string tutorial = "", params int[] unlockers)
    {
        var row = new QuestData
        {
            ID = id, QuestAction = action, ActionCount = count, Var1 = var1, Var2 = var2, QuestType = type, Act = act,
            TutorialId = tutorial, Unlockers = [.. unlockers],
        };
        Rows.Add(row);
        return row;
    }

    /// <summary>
    /// Puts progress into the player record as if loaded from a save; call it before StartQuests so
    /// that the quest starts from it.
    /// </summary>
    protected QuestStatus Saved(QuestType type, int id, int act, QuestState state, float count = 0)
    {
        var status = new QuestStatus(type, id, act, state) { CurrentCount = count };
        Data.QuestsStatuses.Add(status);
        return status;
    }

    /// <summary>
    /// The model is registered before Start runs, so code that looks it up through ModelManager
    /// during the start can find it.
    /// </summary>
    protected QuestModel StartQuests()
    {
        _quests = ModelManager.Add<QuestModel>(new ScreenedQuestModel(Journal), false)!;
        _quests.Start();
        return _quests;
    }

    /// <summary>
    /// Type is part of the search besides the ID; Single throws when no active quest matches or
    /// when two do.
    /// </summary>
    protected BaseQuestHandler Quest(int id, QuestType type = QuestType.Task) =>
        Quests.ActiveQuests.Single(q => q.ID == id && q.Type == type);

    /// <summary>The IDs of the statuses that are in that state.</summary>
    protected string Statuses(QuestState state) =>
        string.Join(",", Data.QuestsStatuses.Where(s => s.State == state).Select(s => s.ID));
}
