using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Economy;

/// <summary>
/// Every worker of the game (<see cref="All"/>, saved, one per worker row) and the six couriers of the
/// timed events (<see cref="Couriers"/>, never saved). It grants cards, answers lookups, the boss-fight
/// power and the Workers badge, places the figures and sends the couriers.
/// </summary>
[Serializable]
public class WorkerContainer : EconomyContainer<WorkerModel>, IModelsContainer, IWorkerContainer
{
    protected override IEnumerable<WorkerModel?> Models => All;

    public const int COURIER_COUNT = 6;

    public List<WorkerModel> All = new();

    private readonly List<WorkerModel> _couriers = new();
    private readonly RowIndex<WorkerTypes, WorkerModel> _byType = new(w => w.Type);
    private BadgesModel? _badgesModel;

    /// <summary>The couriers; courier number n is the n-th.</summary>
    public IReadOnlyList<WorkerModel> Couriers => _couriers;

    public IReadOnlyList<WorkerModel> AllWorkers => All;
    IReadOnlyList<IWorkerInfo> IWorkerContainer.AllWorkers => All;
    IWorkerInfo? IWorkerContainer.FindWorker(WorkerTypes type) => GetWorkerModel(type);

    /// <summary>Once, after loading: a worker for every row the list lacks, every worker re-read, the couriers made.</summary>
    public override void Start()
    {
        _badgesModel = ModelManager.Get<BadgesModel>();
        var rows = GameBalance.Workers;
        if (rows == null) Log.Error("Workers: no design data is loaded; no worker is added");
        else
        {
            foreach (var row in rows.AllWorkers)
                if (GetWorkerModel(row.Type) == null) AddWorker(row.Type);
        }
        All.RemoveAll(w => w == null || w.Type == WorkerTypes.None);
        foreach (var w in All) w.Init();

        while (_couriers.Count < COURIER_COUNT)
        {
            var courier = new WorkerModel(WorkerTypes.Courier, Links);
            courier.InitViewModel(false);
            courier.Start();
            _couriers.Add(courier);
        }
    }

    /// <summary>Every worker, then every courier.</summary>
    public override void Update(float deltaTime)
    {
        for (int i = 0; i < All.Count; i++) All[i].Update(deltaTime);
        for (int i = 0; i < _couriers.Count; i++) _couriers[i].Update(deltaTime);
    }

    /// <summary>Empties <see cref="All"/>; the couriers stay.</summary>
    public void Clear() => All.Clear();

    public void AddWorker(WorkerTypes type) => All.Add(new WorkerModel(type, Links));

    /// <summary>Appends a model unchanged (the earlier binary save).</summary>
    public void AddWorkerModel(WorkerModel model) => All.Add(Adopt(model));

    /// <summary>Cards to the first worker of the type, when there is one; the Workers badge is recounted either way.</summary>
    public void AddWorkerCard(WorkerTypes type, int value)
    {
        GetWorkerModel(type)?.AddCard(value);
        (_badgesModel ??= ModelManager.Get<BadgesModel>())?.Update(BadgeNotificationType.Workers);
    }

    public WorkerModel? GetWorkerModel(WorkerTypes type) => _byType.Find(All, type);

    // a scan: every Init re-reads the building from the design data, in place
    public WorkerModel? GetWorkerModel(BuildingTypes type)
    {
        foreach (var w in All)
            if (w.BuildingType == type) return w;
        return null;
    }

    /// <summary>
    /// The boss-fight power: the owned workers' boosts of the type, plus the BossFightPower talent (1 when
    /// the sum times its value is 0, else its value); 1 when that is not above 0.
    /// </summary>
    public float GetWorkerBoostValue(BoostTypes type)
    {
        float sum = 0;
        foreach (var w in All)
            if (w.IsUnlock && w.BoostType == type) sum += w.Boost;
        if (Links.Talents.GetTalentValue(TalentType.BossFightPower) is int talent)
            sum += sum * talent == 0 ? 1 : talent;
        return sum > 0 ? sum : 1f;
    }

    /// <summary>The Workers badge: each owned worker that can be upgraded or is new counts once.</summary>
    public int GetPossibleActionsCount()
    {
        int count = 0;
        foreach (var w in All)
            if (w.IsUnlock && (w.IsNew || w.CanUpgrade())) count++;
        return count;
    }

    public int GetUnlockWorkersCount()
    {
        int count = 0;
        foreach (var w in All)
            if (w.IsUnlock) count++;
        return count;
    }

    /// <summary>(Owned workers × 60, or 60 with none) × the global offline worker time.</summary>
    public int GetWorkerOfflineTime()
    {
        int owned = GetUnlockWorkersCount();
        int minutes = owned > 0 ? owned * 60 : 60;
        return minutes * (GameBalance.Global?.OfflineWorkerTime ?? 0);
    }

    /// <summary>Appends a fresh worker for every saved one, in order.</summary>
    public void CopyFrom(WorkerContainer source)
    {
        foreach (var saved in source.All)
        {
            if (saved == null) continue;
            var worker = new WorkerModel(saved.Type, Links);
            worker.CopyFrom(saved);
            All.Add(worker);
        }
    }

    /// <summary>Places every worker that has a figure of its own anew (after loading and at an act change).</summary>
    public void InitView()
    {
        foreach (var w in All)
        {
            if (w.IsModifier) continue;
            // the act's figures are made again: the previous ones go
            w.DestroyView();
            IntiWorkerView(w);
        }
    }

    public void IntiWorkerView(WorkerModel model)
    {
        model.InitViewModel();
        model.Start();
    }

    public void DestroyView()
    {
        foreach (var w in All) w.DestroyView();
    }

    /// <summary>
    /// Sends courier <paramref name="id"/> along the current location's path of that id toward the event
    /// building. A courier still walking delivers its load first. Without a path nothing is sent (false),
    /// and the building delivers itself.
    /// </summary>
    public bool SpawnCourier(int id, BuildingTypes type)
    {
        if (id < 0 || id >= _couriers.Count)
        {
            LogOnce.Error($"courier {id}", $"Courier {id}: there is no such courier");
            return false;
        }
        var nodes = Links.WorkerViews.GetMapNodes(id);
        if (nodes == null) return false;
        var courier = _couriers[id];
        if (courier.IsMoving) courier.OnMovementFinished();
        courier.RunBetweenBuildings(nodes, type);
        return true;
    }

    /// <summary>Shows exactly the couriers that walk (the event map opened).</summary>
    public void ActivateCouriers()
    {
        foreach (var c in _couriers) c.LiveView?.SetActive(c.IsMoving);
    }

    /// <summary>Every shown courier delivers at once and hides (the event map left).</summary>
    public void DeactivateCouriers()
    {
        foreach (var c in _couriers)
            if (c.LiveView is { IsActive: true }) c.OnMovementFinished();
    }
}
