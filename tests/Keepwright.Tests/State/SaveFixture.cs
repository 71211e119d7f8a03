/*
 * Lets the save tests act out launches of the game within one process. The constructor points the
 * static platform, store and GameSave at objects of this test, and Dispose takes them away again.
 * A test either fills the registered models with FillSmallState and opens saving with OpenSaving,
 * or calls Relaunch, RelaunchOn or LaunchWith, which register new models and then run
 * GameSave.LoadIntoModels on a store. These launches also replace the container fields, so a model
 * taken from them earlier belongs to the launch before.
 */
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Tests.State;

/// <summary>
/// Every saved model registered, an in-memory preference store, a data folder of its own, a fixed UTC
/// clock and a recording new game. <see cref="Relaunch"/> starts over on what was last stored.
/// </summary>
public class SaveFixture : StateFixture
{
    /// <summary>
    /// Not readonly, because Relaunch puts the store of the new launch here.
    /// </summary>
    protected MemoryPreferenceStore Store = new();
    /// <summary>
    /// xUnit makes a new instance for each test, so the fresh name keeps the backups and copies
    /// counted by one test apart from those of another.
    /// </summary>
    protected readonly string Dir = Path.Combine(Path.GetTempPath(), "kw-save-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Counts the calls of NewGame since the last launch; the launch helpers set it back to zero
    /// before they load.
    /// </summary>
    protected int NewGames;

    protected BuildingContainer Buildings = null!;
    protected WorkerContainer Workers = null!;
    protected BoostContainer Boosts = null!;
    protected OfferContainer Offers = null!;
    protected TalentContainer Talents = null!;
    protected MailboxContainer Mailbox = null!;
    protected EventContainer Events = null!;
    protected BattleModel BattleModel = null!;
    protected IdleBattleModel Idle = null!;

    public SaveFixture()
    {
        Directory.CreateDirectory(Dir);
        Application.SetDataDir(Dir);
        PreferenceStore.Current = Store;
        GameSave.Reset();
        // Adds the containers only. The record that Record returns is registered before this
        // constructor body runs, and the launch helpers, which empty the ModelManager, have to add
        // it themselves.
        RegisterContainers();
    }

    public override void Dispose()
    {
        // The static state is reset before the folder goes, so nothing still points at the folder
        // when it is deleted.
        GameSave.Reset();
        PreferenceStore.Reset();
        Application.SetDataDir(null);
        Application.Reset();
        // A folder that cannot be removed, for example because a file in it is still open, must
        // not fail a test that has passed.
        try { Directory.Delete(Dir, true); } catch (IOException) { }
        base.Dispose();
    }

    /// <summary>
    /// Looked up at each use, because a launch registers a new record.
    /// </summary>
    protected GameData Record => ModelManager.Get<GameData>()!;

    /// <summary>
    /// Only counts. The models keep what they held, so a test can tell a new game from a restored
    /// town by this number.
    /// </summary>
    protected void NewGame() => NewGames++;

    private void RegisterContainers()
    {
        Buildings = ModelManager.Add(new BuildingContainer(), false)!;
        Workers = ModelManager.Add(new WorkerContainer(), false)!;
        Boosts = ModelManager.Add(new BoostContainer(), false)!;
        Offers = ModelManager.Add(new OfferContainer(), false)!;
        Talents = ModelManager.Add(new TalentContainer(), false)!;
        Mailbox = ModelManager.Add(new MailboxContainer(), false)!;
        Events = ModelManager.Add(new EventContainer(), false)!;
        BattleModel = ModelManager.Add(new BattleModel(), false)!;
        Idle = ModelManager.Add(new IdleBattleModel(), false)!;
        BindEconomy();
    }

    /// <summary>A new launch: fresh models on what the store last wrote, the load step run.</summary>
    protected bool Relaunch(bool resetSave = false, IEnumerable<System.Collections.Generic.KeyValuePair<string, string>>? stored = null,
        Action? beforeLoad = null, Action? newGame = null, IReadOnlyDictionary<string, string>? storeBackup = null)
    {
        // Without stored texts the launch goes on from what the present store has written; with
        // them it starts on a store that holds just these.
        Store = stored == null ? Store.Reopen() : new MemoryPreferenceStore(stored);
        if (storeBackup != null) Store.Backup = storeBackup;
        PreferenceStore.Current = Store;
        GameSave.Reset();
        // Drops the models of the launch before, so values found after the load come from the
        // document or from beforeLoad, not from an earlier state.
        ModelManager.Reset();
        ModelManager.Add(Wired(new GameModel()), false);
        ModelManager.Add(new GameData(), false);
        RegisterContainers();
        NewGames = 0;
        // Runs on the new models before the load, so a test can plant a value and see whether the
        // load replaces or keeps it.
        beforeLoad?.Invoke();
        // A newGame passed by the caller takes the place of the counting one, and NewGames then
        // stays 0 unless that action raises it.
        return GameSave.LoadIntoModels(newGame ?? NewGame, resetSave);
    }

    /// <summary>A new launch on the given store (a file store in the data folder, say).</summary>
    protected bool RelaunchOn(IPreferenceStore store)
    {
        // The Store field is left as it was, so what this launch writes has to be read from the
        // given store.
        PreferenceStore.Current = store;
        GameSave.Reset();
        ModelManager.Reset();
        ModelManager.Add(Wired(new GameModel()), false);
        ModelManager.Add(new GameData(), false);
        RegisterContainers();
        NewGames = 0;
        return GameSave.LoadIntoModels(NewGame, resetSave: false);
    }

    /// <summary>A launch on exactly this stored document.</summary>
    protected bool LaunchWith(string document, params (string Key, string Value)[] more)
    {
        var stored = new Dictionary<string, string> { [GameSave.META_KEY_NEW] = document };
        // Runs after the document is set, so a pair with the same key would replace it.
        foreach (var (k, v) in more) stored[k] = v;
        return Relaunch(stored: stored);
    }

    /// <summary>The kept-aside copies in the order they were written.</summary>
    protected string[] CorruptCopies() =>
        Directory.GetFiles(Dir, "meta_new.corrupt-*.json").OrderBy(f => f.Length).ThenBy(f => f, StringComparer.Ordinal).ToArray();

    /// <summary>A small state with one entry in every part, at the fixed clock.</summary>
    protected void FillSmallState()
    {
        // Taken once from the fixed clock, so the dates derived from it are the same in each run;
        // the ad reward below, for example, falls at 19:05:09 on the same day.
        var now = SaveDates.Now;
        var d = Record;
        // The finished tutorial matters: the load starts a new game on a record without it, and
        // the golden document could then not be restored.
        d.Flags = MetaFlag.TutorialFinished | MetaFlag.StoreIsOpened;
        d.CurrentSession = 4;
        d.CurrentAct = 2;
        d.TutorialStep = 31;
        d.Timer = 600;
        d.Scores = 120;
        d.NextAdRewardDate = now.AddHours(2);
        d.NextDailyRewardDate = now.AddDays(1);
        d.FirstSessionDailyTimer = now.AddDays(-2);
        d.NextDailyTimer = now.AddMinutes(45);
        d.Currencies.Add(new Currency(CurrencyTypes.Soft, 1_234_567.5));
        d.QuestsStatuses.Add(new QuestStatus
        {
            Type = QuestType.Task, ID = 3, Act = 2, State = QuestState.InProgress, CurrentCount = 2,
            _dateStartStr = SaveDates.Format(now.AddHours(-1)), _value = 5, _completedCount = 1,
        });

        var b = new BuildingModel(BuildingTypes.Building2, Links)
        {
            State = BuildingState.Production, IsUnlock = true, CollectorIsAssigned = true, Dwellers = 14,
            Level = 3, CurrentCardCount = 7, IncomeTotalValue = 98_765.25, IsNew = false,
            _dwellersProgress = 4, _productionTimer = 1.5f, _currentFloatPrice = 321.75f,
        };
        Buildings.All.Add(b);
        // The same instance stands in both lists. The part saves both, and the load fills only
        // All.
        Buildings.Unlocked.Add(b);
        Workers.All.Add(new WorkerModel(WorkerTypes.Baker, Links) { Level = 6, CurrentCardCount = 3, PriceUpgrade = 40, IsNew = false });
        Boosts.All.Add(new BoostModel(BuildingTypes.None, BoostTypes.IncreaseIncomeValue, BoostSource.AdsIncomeValue, 2, 300));
        Offers.All.Add(new OfferModel(new OfferData(OfferTypes.Potion, offerId: 5, price: 90, value: 3, duration: 60,
            itemGroupTypes: [(ItemGroupType)1]), Links) { IsOpened = true, Time = 12.5f, AdsCount = 1 });
        Talents.All.Add(new TalentModel(TalentType.BattleSlot, Links) { CurrentLevel = 2 });
        var mail = new MailBoxModel(new MailBoxMessage(7, "mail_label", "mail_text", "mail_short", "Soft_100", 1).OnParsed());
        mail.SetReadMark();
        Mailbox.All.Add(mail);

        // The event runs from 1 to 20 March 2024, around the clock's 7 March. The dates stand both
        // as texts in the event data and as dates on the model, so a change has to be made in both
        // places.
        var ev = new EventModel(new EventData(1001, "03/01/2024 10:00:00", "03/20/2024 10:00:00", 50))
        {
            CurrentItemId = 2, Started = true, NeedValue = 500, CurrentValue = 4321.5,
            StartDate = new DateTime(2024, 3, 1, 10, 0, 0), EndDate = new DateTime(2024, 3, 20, 10, 0, 0),
        };
        ev.EventItems.Add(new EventItem { Id = 1, Reward = new Reward("Hard_5"), RewardReceived = true });
        ev.Buildings.Add(new EventBuildingModel { Type = BuildingTypes.Building1001_1, Level = 2, ProductionTimer = 3.25f, Income = 1, Outcome = 4, Upgrade = 50, Cd = 6 });
        Events.Events.Add(ev);
        BattleModel._workers.Add(WorkerTypes.Baker);
        // Copies into the registered model. Assigning a new one to the field would leave the
        // ModelManager, and with it the save, on the old one.
        Idle.CopyFrom(new IdleBattleModel { CurrentId = 3, CurrentValue = 17, EnergyTimer = 42.5f, _isUnlock = true });
    }

    /// <summary>Opens the gate the way a launch without a document does, keeping the present models.</summary>
    protected void OpenSaving()
    {
        var saved = NewGames;
        // The reset takes the path of a new game, and the empty action leaves the filled models
        // alone. That path also drops a stored document, so call this before the save whose text a
        // test wants.
        Assert.True(GameSave.LoadIntoModels(() => { }, resetSave: true));
        NewGames = saved;
    }
}
