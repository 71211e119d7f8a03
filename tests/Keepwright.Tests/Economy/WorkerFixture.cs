/*
 * Gives worker tests a full game state in memory: real containers hold the data, while fakes stand
 * in for figures, the tutorial and events. The constructor registers the models, starts the badges
 * and then rebinds the links, so a test begins with its models already talking to the fakes.
 * Wallet and Talent put money and talents into that state. The fakes keep plain lists of what they
 * were asked, and a test acts through the models and then reads those lists.
 */
using System.Numerics;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Tests.Economy;

/// <summary>
/// The economy fixture with the real worker, offer, talent and building containers and a started badge
/// model registered; talents answer through the registered talent container; worker figures, the
/// tutorial and the events are recording fakes.
/// </summary>
public class WorkerFixture : EconomyFixture
{
    protected readonly BuildingContainer Buildings;
    protected readonly WorkerContainer Workers;
    protected readonly OfferContainer Offers;
    protected readonly TalentContainer TalentModels;
    protected readonly BadgesModel Badges;
    protected readonly FakeWorkerViews Figures = new();
    protected readonly FakeTutorial Tutorial = new();
    protected readonly FakeEvents EventsLink = new();

    public WorkerFixture()
    {
        // The base fixture's building container is reused, not registered a second time, so
        // Buildings and Container are one object.
        Buildings = Container;
        Workers = ModelManager.Add(new WorkerContainer(), false)!;
        Offers = ModelManager.Add(new OfferContainer(), false)!;
        TalentModels = ModelManager.Add(new TalentContainer(), false)!;
        ModelManager.Add(new GameModel(), false);
        Data.Flags |= MetaFlag.WorkerListIsOpened | MetaFlag.StoreIsOpened;
        Badges = ModelManager.Add(new BadgesModel(), false)!;
        Badges.Start();
        // talents answer through the registered talent container, as in the game
        Rebind(talents: TalentModels, workerViews: Figures, tutorial: Tutorial, events: EventsLink);
    }

    protected WorkerBalanceAllWorkers WorkerRow(WorkerTypes type) => GameBalance.Workers.AllWorkers.First(r => r.Type == type);

    /// <summary>
    /// Sets the amount and does not add to it: an amount of 9 followed by a call with 5 leaves 5. A
    /// missing entry is created in Data.Currencies, and the entry returned is the stored one, so a
    /// test can keep it and read what was spent.
    /// </summary>
    protected Currency Wallet(CurrencyTypes type, double amount)
    {
        var entry = Data.Currencies.FirstOrDefault(c => c.Type == type);
        if (entry == null) Data.Currencies.Add(entry = new Currency(type, 0));
        entry.CurrentValue = amount;
        return entry;
    }

    /// <summary>
    /// Finds or adds the talent, then copies type and level from a throwaway model, so a second
    /// call changes the same object instead of adding a twin.
    /// </summary>
    protected TalentModel Talent(TalentType type, int level)
    {
        var talent = TalentModels.GetTalent(type);
        if (talent == null) TalentModels.All.Add(talent = new TalentModel(type, Links));
        talent.CopyFrom(new TalentModel { Type = type, CurrentLevel = level });
        return talent;
    }
}

/// <summary>Records every call of a figure; a dead one records a call as a fault.</summary>
public sealed class FakeWorkerView : IWorkerView
{
    public readonly List<string> Calls = new();
    public readonly List<Vector3> Directions = new();
    public WorkerModel? Model;
    public bool IsAlive { get; set; } = true;
    public bool IsActive { get; private set; }
    public Vector3 LocalPosition { get; set; }
    /// <summary>
    /// The fake has no parent, so both positions share one value.
    /// </summary>
    public Vector3 WorldPosition { get => LocalPosition; set => LocalPosition = value; }

    /// <summary>
    /// A call after death is still kept, as "DEAD run" instead of "run", so a test can search for
    /// the prefix.
    /// </summary>
    private void Add(string call) => Calls.Add(IsAlive ? call : "DEAD " + call);
    public void SetModel(WorkerModel model) { Model = model; Add("model"); }
    public void Init() => Add("init");
    public void Init(Vector3 position, float rotation) { LocalPosition = position; Add($"init {position.X} {position.Y} {rotation}"); }
    public void Unlock() => Add("unlock");
    public void SetActive(bool active) { IsActive = active; Add($"active {active}"); }
    public void SetRotation() => Add("rotation");
    public void UpdateViewDirection(Vector3 direction) { Directions.Add(direction); Add("direction"); }
    public void StartRunAnimation() => Add("run");
    public void UpdateMe(float deltaTime) { }
}

public sealed class FakeWorkerViews : IWorkerViewFactory
{
    public readonly Dictionary<WorkerTypes, WorkerPlacement> Placements = new();
    public readonly Dictionary<int, IReadOnlyList<Vector3>> Paths = new();
    public readonly List<FakeWorkerView> Made = new();
    public readonly List<FakeWorkerView> Destroyed = new();
    public float CourierSpeed { get; set; } = 1f;

    public WorkerPlacement? GetWorkingConfig(WorkerTypes type) => Placements.GetValueOrDefault(type);

    /// <summary>
    /// The new figure is switched on at once, so its record starts with "active True" and a test
    /// that finds it inactive knows a later call hid it.
    /// </summary>
    public IWorkerView? CreateWorkerView(WorkerTypes type)
    {
        var view = new FakeWorkerView();
        view.SetActive(true);
        Made.Add(view);
        return view;
    }

    /// <summary>
    /// The figure is kept and marked dead, so calls made to it afterwards still show in its record.
    /// A view of another class fails the cast.
    /// </summary>
    public void Destroy(IWorkerView view)
    {
        var fake = (FakeWorkerView)view;
        fake.IsAlive = false;
        Destroyed.Add(fake);
    }

    public IReadOnlyList<Vector3>? GetMapNodes(int id) => Paths.GetValueOrDefault(id);
}

public sealed class FakeTutorial : ITutorialLink
{
    public readonly List<string> Calls = new();
    public void StartStep(int step, bool force) => Calls.Add($"step {step} {force}");
}

public sealed class FakeEvents : IEventsLink
{
    public readonly List<BuildingTypes> Credited = new();
    public float Currency { get; set; }
    public float GetEventCurrency(float seconds) => Currency;
    public bool CreditCourier(BuildingTypes type)
    {
        Credited.Add(type);
        return true;
    }
}
