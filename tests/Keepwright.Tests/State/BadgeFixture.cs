/*
 * Builds the world the badge tests run in: a current GameBalance, the real BadgesModel and
 * MailboxContainer, and fakes for the other containers, all registered with ModelManager. A test
 * sets plain fields on the fakes, starts the badges and reads counts from Game or redraws from the
 * HUD's recorded calls. Nothing is started here, so a test can arrange its data first. xUnit makes
 * a new instance for each test case and disposes it afterwards, which gives each case fresh fakes.
 */
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Tests.State;

/// <summary>
/// The state models registered in the game's order with recording fakes for the economy's containers,
/// and a small design-data tree made current.
/// </summary>
public class BadgeFixture : StateFixture
{
    /// <summary>
    /// Shared with the test data, so rows can sit exactly on the price and one below it.
    /// </summary>
    public const int ENERGY_PRICE = 5;

    protected readonly GlobalBalance Global = new()
    {
        EnergyPrice = ENERGY_PRICE,
        DailyDelay = 1440,
        MaxRewardAdViewPerDay = 3,
    };

    protected readonly FakeBuildings Buildings;
    protected readonly FakeWorkers Workers;
    protected readonly FakeOffers Offers;
    protected readonly FakeTalents Talents;
    protected readonly BadgesModel Badges;
    protected readonly MailboxContainer Mail;
    protected readonly FakeEvents Events;

    public BadgeFixture()
    {
        new GameBalance(Global, new(), new(), new(), new(), new(), new()).SetAsCurrent();
        Buildings = ModelManager.Add(new FakeBuildings(), false)!;
        Workers = ModelManager.Add(new FakeWorkers(), false)!;
        Offers = ModelManager.Add(new FakeOffers(), false)!;
        Talents = ModelManager.Add(new FakeTalents(), false)!;
        Badges = ModelManager.Add(new BadgesModel(), false)!;
        Mail = ModelManager.Add(new MailboxContainer(), false)!;
        Events = ModelManager.Add(new FakeEvents(), false)!;
    }

    public override void Dispose()
    {
        // The current balance is static and would otherwise leak into the next test; it is reset
        // before the base class tears down its own state.
        GameBalance.ResetCurrent();
        base.Dispose();
    }

    protected static MailBoxMessage Message(int id, string label = "", string reward = "Soft_10")
        => new MailBoxMessage(id, label, customReward: reward).OnParsed();

    /// <summary>The badge redraws the HUD received, in order.</summary>
    protected string BadgeRedraws() => string.Join("|", Hud.Calls.Where(c => c.StartsWith("badge")));
}

/// <summary>
/// Card and view requests are only written to Calls as text; they never add to All, which a test
/// fills itself.
/// </summary>
public sealed class FakeWorkers : BaseModel, IWorkerContainer
{
    public List<string> Calls = new();
    public readonly List<WorkerModel> All = new();
    public int PossibleActions;
    public int GetPossibleActionsCount() => PossibleActions;
    public IReadOnlyList<IWorkerInfo> AllWorkers => All;
    public void Clear()
    {
        All.Clear();
        Calls.Add("workers clear");
    }
    public void AddWorkerCard(WorkerTypes type, int count) => Calls.Add($"worker cards {type} {count}");
    public void InitView() => Calls.Add("worker views");
}

public sealed class FakeOffers : BaseModel, IOfferContainer
{
    public readonly List<OfferModel> All = new();
    public int PossibleActions;
    public int GetPossibleActionsCount() => PossibleActions;
    public void Clear() => All.Clear();
    /// <summary>
    /// Makes a real OfferModel from the row, so All holds what the game's code would read, but
    /// PossibleActions does not follow it.
    /// </summary>
    public void AddOffer(OfferData row) => All.Add(new OfferModel(row, StateFixture.Links));
}

public sealed class FakeTalent(TalentType type, bool canUpgrade) : ITalentModel
{
    public TalentType Type { get; } = type;
    /// <summary>
    /// Can be changed after construction, so a test may turn an upgrade on or off later.
    /// </summary>
    public bool Upgradable = canUpgrade;
    public bool CanUpgrade() => Upgradable;
}

public sealed class FakeTalents : BaseModel, ITalentContainer
{
    public readonly List<ITalentModel> All = new();
    public readonly List<TalentType> Added = new();
    public IEnumerable<ITalentModel> Talents => All;
    public void Clear()
    {
        All.Clear();
        Added.Clear();
    }
    /// <summary>
    /// Records the type only. Talents lists what a test put in All, so an added type does not show
    /// up there.
    /// </summary>
    public void AddTalent(TalentType type) => Added.Add(type);
}

/// <summary>
/// The counts and Current are independent: setting Possible to 1 does not make HasCurrentEvent
/// true.
/// </summary>
public sealed class FakeEvents : BaseModel, IEventContainer
{
    public int Possible, Rewards, ScoreCount;
    public int GetPossibleEvents() => Possible;
    public int GetPossibleEventRewards() => Rewards;
    public int GetPossibleEventScoreCount() => ScoreCount;
    /// <summary>The running event; null when none runs.</summary>
    public Keepwright.Battle.EventModel? Current;
    public bool HasCurrentEvent => Current != null;
    public int Clears;
    public void Clear() => Clears++;
}
