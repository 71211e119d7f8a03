/*
 * Times three ways of saving one late-game state: to a store in memory, to a file, and through a
 * store that writes in the background. Setup points the process-wide clock, data directory,
 * preference store and models at a world of its own, so it has to run before a save, and Cleanup
 * resets them. Each benchmark moves the clock on, makes its own store the current one and then
 * saves, so the three differ in the store and the save call, not in the state. The size column
 * repeats the cycle of Setup, one save and Cleanup outside the timed runs to learn how long the
 * document is.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Keepwright.App;
using Keepwright.Authoring;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Benchmarks;

/// <summary>
/// One save of a late-game state: every building of three acts, 30 workers, 20 boosts, 10 offers,
/// 14 talents, 3 mail entries (or 10,000), one event with five buildings and ten steps, 100 quest statuses.
/// The aim is under 2 ms and a document under 64 KB; with 10,000 letters, the frame's part of an autosave under 2 ms.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class SaveDocumentBenchmarks
{
    private string _dir = null!;
    private MemoryPreferenceStore _memory = null!;
    private FilePreferenceStore _file = null!;
    /// <summary>
    /// It shares the directory with _file but has its own file name, so the two stores do not write
    /// over each other.
    /// </summary>
    private FilePreferenceStore _background = null!;
    /// <summary>
    /// A fixed start instead of the real time, so runs compose comparable documents. It lies inside
    /// the event that BuildLateGame adds, two hours after its start; only Tick moves it.
    /// </summary>
    private DateTime _now = new(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new DocumentSizeColumn());
    }

    /// <summary>The size of the stored document, measured once in the host.</summary>
    private sealed class DocumentSizeColumn : IColumn
    {
        /// <summary>
        /// Document length by number of letters. The size does not depend on which benchmark a row
        /// shows, so the three benchmarks share one measurement for 3 letters and one for 10,000.
        /// </summary>
        private readonly Dictionary<int, int> _chars = new();

        public string Id => nameof(DocumentSizeColumn);
        public string ColumnName => "Document";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Size;
        public string Legend => "Length of the save document";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            // The fallback of 3 matches the default of the Letters field; change the two together.
            int letters = benchmarkCase.Parameters["Letters"] is int n ? n : 3;
            if (!_chars.TryGetValue(letters, out var chars)) _chars[letters] = chars = Measure(letters);
            // The length counts chars, not bytes on disk: 51,200 chars are shown as 50.0 KB.
            return $"{chars / 1024.0:0.0} KB";
        }

        /// <summary>
        /// Letters is set by hand because BenchmarkDotNet fills in parameters only on the instances
        /// it runs itself. Cleanup is in a finally block, so a failed save does not leave the
        /// statics changed for the next measurement in this process.
        /// </summary>
        private static int Measure(int letters)
        {
            var b = new SaveDocumentBenchmarks { Letters = letters };
            b.Setup();
            try
            {
                b.SaveToMemory();
                // SaveToMemory has just made the memory store current, so the document is read
                // back from there. This must come before Cleanup, which resets the current store.
                return PreferenceStore.Current.GetString(GameSave.META_KEY_NEW).Length;
            }
            finally
            {
                b.Cleanup();
            }
        }
    }

    /// <summary>Letters in the mail box: a few, and the long box of a player who never reads them.</summary>
    [Params(3, 10_000)]
    public int Letters = 3;

    /// <summary>
    /// The order matters. The store is chosen and the old models and save state are cleared before
    /// BuildLateGame adds anything, so a second Setup in the same process, as the size column does
    /// for each letter count, starts without the first one's models. LoadIntoModels comes last
    /// because it works on the models just built.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _dir = Directory.CreateTempSubdirectory("kw-save-bench-").FullName;
        Application.SetDataDir(_dir);
        Clock.SetZone(TimeZoneInfo.Utc);
        Clock.SetUtc(_now);
        _memory = new MemoryPreferenceStore();
        _file = new FilePreferenceStore(Path.Combine(_dir, FilePreferenceStore.FILE_NAME));
        _background = new FilePreferenceStore(Path.Combine(_dir, "background-" + FilePreferenceStore.FILE_NAME), writeInBackground: true);
        PreferenceStore.Current = _memory;
        ModelManager.Reset();
        GameSave.Reset();
        SaveParts.Register();
        BuildLateGame(Letters);
        GameSave.LoadIntoModels(() => { }, resetSave: true);
    }

    /// <summary>
    /// The directory is deleted last, after the statics have stopped pointing into it.
    /// WaitForTheWriter has already run after the iterations of the background benchmark, so its
    /// writes are done by then.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        GameSave.Reset();
        ModelManager.Reset();
        PreferenceStore.Reset();
        Application.SetDataDir(null);
        Clock.Reset();
        Directory.Delete(_dir, recursive: true);
    }

    // each save is a second later, so every one changes the store and is written
    private void Tick()
    {
        _now = _now.AddSeconds(1);
        Clock.SetUtc(_now);
    }

    /// <summary>
    /// Shows the cost of composing the document without a disk; the gap to SaveToFile is what the
    /// file store adds. The store is set in each call because Current is shared by the whole
    /// process.
    /// </summary>
    [Benchmark(Description = "save a late-game state to the memory store")]
    public bool SaveToMemory()
    {
        Tick();
        PreferenceStore.Current = _memory;
        return GameSave.Save();
    }

    [Benchmark(Description = "save a late-game state to the file store")]
    public bool SaveToFile()
    {
        Tick();
        PreferenceStore.Current = _file;
        return GameSave.Save();
    }

    // what the frame that autosaves pays: the document composed and handed to the writer, which writes it meanwhile
    [Benchmark(Description = "autosave a late-game state: the frame's part")]
    public bool SaveInBackground()
    {
        Tick();
        PreferenceStore.Current = _background;
        return GameSave.SaveInBackground();
    }

    /// <summary>
    /// Runs between iterations, outside the measured time, so writes queued by one iteration
    /// neither count in its result nor run on into the next.
    /// </summary>
    [IterationCleanup(Target = nameof(SaveInBackground))]
    public void WaitForTheWriter() => _background.WaitForWrites();

    /// <summary>
    /// Sets the state directly on the models instead of playing up to it. Only the mail box grows
    /// with the parameter; the other amounts are fixed, so the two letter counts differ by their
    /// mail alone.
    /// </summary>
    private static void BuildLateGame(int letters)
    {
        ModelManager.Add(new GameModel(), false);
        var data = ModelManager.Add(new GameData(), false)!;
        var buildings = ModelManager.Add(new BuildingContainer(), false)!;
        var workers = ModelManager.Add(new WorkerContainer(), false)!;
        var boosts = ModelManager.Add(new BoostContainer(), false)!;
        var offers = ModelManager.Add(new OfferContainer(), false)!;
        var talents = ModelManager.Add(new TalentContainer(), false)!;
        var mailbox = ModelManager.Add(new MailboxContainer(), false)!;
        var events = ModelManager.Add(new EventContainer(), false)!;
        ModelManager.Add(new BattleModel(), false)!._workers.AddRange([WorkerTypes.King, WorkerTypes.Bear, WorkerTypes.Dragon]);
        ModelManager.Add(new IdleBattleModel { CurrentId = 12, CurrentValue = 340, EnergyTimer = 17.5f }, false);

        data.Flags = MetaFlag.TutorialFinished | MetaFlag.StoreIsOpened | MetaFlag.EventsIsOpened;
        data.CurrentAct = 3;
        // 1.234e15 is below 2^53 (about 9.007e15), so a double still holds the added enum number
        // exactly and currencies with different numbers get different amounts.
        foreach (var type in Enum.GetValues<CurrencyTypes>()) data.Currencies.Add(new Currency(type, 1.234e15 + (int)type));
        // Acts go round 1, 2, 3: quest 0 is in act 1, quest 2 in act 3, quest 3 in act 1 again.
        for (int i = 0; i < 100; i++)
            data.QuestsStatuses.Add(new QuestStatus { Type = QuestType.Task, ID = i, Act = 1 + i % 3, State = QuestState.Finished, CurrentCount = i });

        // Ten building types for each of three acts make 30 models. The act shows only in the
        // level (5, 6, 7) and the lock: act 3 alone is unlocked, and its models go into both lists
        // as the same objects.
        for (int act = 1; act <= 3; act++)
        {
            for (int t = 1; t <= 10; t++)
            {
                var b = new BuildingModel((BuildingTypes)t, StandIn.Economy())
                {
                    State = BuildingState.Production, IsUnlock = act == 3, Dwellers = 150 + t, Level = 4 + act,
                    CurrentCardCount = 17, IncomeTotalValue = 9.87e12 * t, IsNew = false, _dwellersProgress = 3,
                    _productionTimer = 2.5f, _currentFloatPrice = 1.5e9f,
                };
                buildings.All.Add(b);
                if (act == 3) buildings.Unlocked.Add(b);
            }
        }
        buildings.All.Add(new BuildingModel(BuildingTypes.GypsyCart, StandIn.Economy()) { IsUnlock = true });
        for (int i = 1; i <= 30; i++) workers.All.Add(new WorkerModel((WorkerTypes)i, StandIn.Economy()) { Level = 30, LevelCap = 40, Stars = 2, CurrentCardCount = 12 });
        // The remainder keeps the types within 0 to 10: boosts 0 to 10 take each number once, and
        // boosts 11 to 19 take 0 to 8 again.
        for (int i = 0; i < 20; i++)
            boosts.All.Add(new BoostModel((BuildingTypes)(i % 11), BoostTypes.IncreaseIncomeValue, BoostSource.Worker, 1.25f, 0));
        for (int i = 0; i < 10; i++)
            offers.All.Add(new OfferModel(new OfferData((OfferTypes)(i % 12), 100 + i, i, "offer_name", "offer_image", 99, 3, 1, 2, 3,
                3600, 600, 3, true, 0, 0, [(ItemGroupType)1, (ItemGroupType)2]), StandIn.Economy()) { IsOpened = true, Time = 120 });
        // Fourteen talents over the numbers 0 to 7: talent 8 gets 0, and talents 9 to 14 repeat 1
        // to 6.
        for (int i = 1; i <= 14; i++) talents.All.Add(new TalentModel((TalentType)(i % 8), StandIn.Economy()) { CurrentLevel = 3 });
        for (int i = 1; i <= letters; i++)
            mailbox.All.Add(new MailBoxModel(new MailBoxMessage(i, "mail_label", "mail_text", "mail_short", "Soft_100,Hard_5").OnParsed()));

        // The dates are given twice, as text in the event data and as DateTime on the model. Keep
        // both equal, and keep _now between them.
        var ev = new EventModel(new EventData(1001, "06/01/2025 10:00:00", "06/20/2025 10:00:00", 50))
        {
            Started = true, CurrentItemId = 4, NeedValue = 5000, CurrentValue = 23456.5,
            StartDate = new DateTime(2025, 6, 1, 10, 0, 0), EndDate = new DateTime(2025, 6, 20, 10, 0, 0),
        };
        for (int i = 1; i <= 10; i++) ev.EventItems.Add(new EventItem { Id = i, Reward = new Reward("Hard_5"), ExtraReward = new Reward("Soft_500") });
        // Counts on from Building1001_1, so it relies on the five event buildings having
        // consecutive enum numbers.
        for (int i = 0; i < 5; i++)
            ev.Buildings.Add(new EventBuildingModel { Type = (BuildingTypes)((int)BuildingTypes.Building1001_1 + i), Level = 3, ProductionTimer = 1, Income = 2, Outcome = 3, Upgrade = 40, Cd = 5 });
        events.Events.Add(ev);
    }
}
