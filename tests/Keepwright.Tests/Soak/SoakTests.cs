using System.Runtime.CompilerServices;
using Keepwright.App;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Keepwright.Authoring;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.App.Dev;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Progress;
using Keepwright.Screens;
using Keepwright.Services;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.Core;
using SystemRandom = System.Random;

namespace Keepwright.Tests.Soak;

/// <summary>
/// The whole game on the headless host with the packaged data for a simulated day: bursts of play that
/// tap what a player could tap, unit battles won and lost, long absences, relaunches, and the act changes
/// played through the boss road. Analytics and the leaderboards are written to the run's data folder and read back.
/// KEEPWRIGHT_SOAK_SEED replays a run ("random" plays a new one); KEEPWRIGHT_SOAK_HOURS runs a longer one.
/// </summary>
[Trait("Category", "Soak")]
public class SoakTests : LoaderFixture
{
    private const float FRAME = 0.1f;
    private const int DEFAULT_SEED = 16578324;
    /// <summary>The longest a fight may take, from Fight to its result.</summary>
    private const float FIGHT_SECONDS = 180f;
    private static readonly double[] ACT_CHANGES_AT_HOURS = { 8, 16 };
    // a day inside the shipped event's dates, so it runs
    private static readonly DateTime EVENT_DAY = new(2026, 6, 1, 9, 0, 0, DateTimeKind.Utc);
    // each event's last score, with the start of the run it belongs to: a new run starts over
    private readonly Dictionary<int, (double Score, DateTime Run)> _eventScores = new();

    private readonly ITestOutputHelper _output;
    private readonly Dictionary<string, int> _warnings = new();
    private readonly StringBuilder _report = new();
    private SystemRandom _rng = null!;
    private int _seed;
    private int _logChecked;
    private int _taps, _bursts, _absences, _relaunches, _actChanges, _frames;
    private Keepwright.Tests.Progress.BossRoad? _bossRoad;
    // ads of earlier launches; each launch's model counts its own
    private int _adsWatched, _adCycles;
    // what the taps reached of the ads: bubbles, confirmations and video closes
    private int _adBubbleTaps, _adOkTaps, _videoCloses;
    // the crown, the event crown and the map's chest: taps that paid, offers and claims of earlier launches
    private int _crownTaps, _crownOffers, _eventCrownOffers, _chestOffers, _chestClaims;
    private float _crownShownFor;
    private readonly List<string> _tapBonusFaults = new();
    private bool _videoShown;
    private int _fights, _wins, _losses, _refused;
    // what the taps did on the adventure panel
    private int _adventureFights, _collects;
    /// <summary>All the data folder's analytics and leaderboard files may hold together.</summary>
    private const long SERVICE_FILES_LIMIT = 2 * 1024 * 1024;
    private readonly Dictionary<string, int> _analytics = new(StringComparer.Ordinal);
    // the play-time minutes this launch reported: a second listener after a relaunch would report each twice
    private readonly HashSet<long> _playMinutes = new();
    private long _analyticsRead;
    private DateTime _start;
    private readonly Dictionary<int, int> _questsFinished = new();
    // the launch whose events are watched for an offer bought while finished, and what they found
    private int _offersWatchedIn = -1;
    private readonly List<string> _boughtWhileFinished = new();
    private int _chestsLeftAtQuit, _questChestsLeftAtQuit;
    private int _questsByTap;

    public SoakTests(ITestOutputHelper output) => _output = output;

    private double Hours => (Clock.UtcNow - _start).TotalHours;

    /// <summary>How long a soak plays, how often it relaunches, how long it stays away and which event dates it meets.</summary>
    private sealed record Plan(string Name, double Hours, int Relaunches = 0, bool Calendar = false);

    private Plan _plan = new("day", 24);
    private Func<LoaderModel> _newLoader = () => new LoaderModel();

    [Fact]
    public void ADayOfPlayAbsencesAndRelaunchesKeepsTheTownSound()
    {
        // a fixed seed by default, so a run is reproducible; "random" explores a new play
        var seed = Environment.GetEnvironmentVariable("KEEPWRIGHT_SOAK_SEED");
        _seed = int.TryParse(seed, out var s) ? s : seed == "random" ? Environment.TickCount & 0x7fffffff : DEFAULT_SEED;
        double hours = double.TryParse(Environment.GetEnvironmentVariable("KEEPWRIGHT_SOAK_HOURS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var h) && h > 0 ? h : 24;
        Play(new Plan("day", hours));
    }

    /// <summary>
    /// A week of the same play: thirty relaunches, absences of up to three days, and the event's calendar
    /// ending one run of the event and starting the next. CI runs it in a stage of its own.
    /// </summary>
    [Fact(Skip = "the week runs in CI's stage of its own: KEEPWRIGHT_LONG_SOAK=1", SkipUnless = nameof(LongSoakAsked))]
    [Trait("Category", "LongSoak")]
    public void AWeekOfPlayAcrossTheEventCalendarKeepsTheTownSound()
    {
        var seed = Environment.GetEnvironmentVariable("KEEPWRIGHT_SOAK_SEED");
        _seed = int.TryParse(seed, out var s) ? s : seed == "random" ? Environment.TickCount & 0x7fffffff : DEFAULT_SEED;
        Play(new Plan("week", 7 * 24, Relaunches: 30, Calendar: true));
        Assert.True(_seasonEnded, "the week never saw the event's end");
        Assert.True(_seasonStarted, "the week never saw the event's next start");
        Assert.True(_relaunches >= 30 && _longestAbsence >= TimeSpan.FromDays(1), $"the week had {_relaunches} relaunches and its longest absence was {_longestAbsence}");
    }

    public static bool LongSoakAsked => Environment.GetEnvironmentVariable("KEEPWRIGHT_LONG_SOAK") == "1";

    // the event's first run ends on the second day; its next run starts halfway through the fourth
    private static readonly TimeSpan FIRST_RUN_ENDS = TimeSpan.FromDays(2), NEXT_RUN_STARTS = TimeSpan.FromDays(3.5);
    private bool _seasonEnded, _seasonStarted;

    /// <summary>The packaged data with the event's dates of the calendar as it stands at this launch.</summary>
    private sealed class CalendarLoader(DateTime start) : LoaderModel
    {
        protected override void LoadDesignData()
        {
            base.LoadDesignData();
            var rows = GameBalance.Global.Events;
            var first = rows[0];
            bool firstRun = Clock.UtcNow < start + FIRST_RUN_ENDS;
            var (from, to) = firstRun ? (start - TimeSpan.FromDays(30), start + FIRST_RUN_ENDS) : (start + NEXT_RUN_STARTS, start + TimeSpan.FromDays(60));
            rows[0] = new EventData(first.EventID, SaveDates.Format(from), SaveDates.Format(to), first.TutorialStep);
        }
    }

    // after a relaunch: the ended run is finished; the player closes its reward track, which readies the next run
    private void FollowTheCalendar()
    {
        var events = ModelManager.Get<Keepwright.Battle.EventContainer>()!;
        var e = events.Events.Find(x => x != null && x.Id == GameBalance.Global.Events[0].EventID);
        if (e == null) return;
        var next = _start + NEXT_RUN_STARTS;
        if (Clock.UtcNow >= _start + FIRST_RUN_ENDS && e.EndDate <= _start + FIRST_RUN_ENDS)
        {
            if (!e.Finished) throw new Xunit.Sdk.XunitException($"the event's run past its end at {Hours:0.0} h is not finished");
            _seasonEnded = true;
            if (!e.AwardsReceived)
            {
                e.AwardsReceivedEvent();
                // the next run's score starts over
                _eventScores.Remove(e.Id);
            }
        }
        // the player closed the ended run's track before this launch, so the game has already begun the next run
        if (e.StartDate == next) _seasonEnded = true;
        if (e.StartDate == next && Clock.UtcNow >= next && !e.Finished) _seasonStarted = true;
    }

    // the week's absences reach three days now and then; the day's stay within six hours
    private TimeSpan AbsenceLength()
    {
        // (the long ones once the acts' road of the day is behind)
        double max = _plan.Relaunches > 0 ? _actChanges == ACT_CHANGES_AT_HOURS.Length && _rng.NextDouble() < 0.08 ? 3 * 24 * 3600 : 2 * 3600 : 6 * 3600;
        return TimeSpan.FromSeconds(10 + _rng.NextDouble() * (max - 10));
    }

    private void Play(Plan plan)
    {
        _plan = plan;
        double hours = plan.Hours;
        _output.WriteLine($"soak seed {_seed}, {plan.Name}, {hours} h");
        _rng = new SystemRandom(_seed);
        Clock.SetUtc(EVENT_DAY);
        _start = Clock.UtcNow;
        if (plan.Calendar) _newLoader = () => new CalendarLoader(_start);
        try
        {
            Run(hours);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new Xunit.Sdk.XunitException($"soak seed {_seed} failed at {Hours:0.00} h (KEEPWRIGHT_SOAK_SEED={_seed} replays it): {e.Message}\n{Report()}\n{e}");
        }
        AssertClosedLaunchesCollected();
        var report = Report();
        _output.WriteLine(report);
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "keepwright-soak-report.txt"), report);
    }

    private void Run(double hours)
    {
        Launch(Keys(SETTINGS), BeforeScenes, _newLoader);
        Keepwright.Core.Random.Seed(_seed);
        AcceptTerms();
        // the clips are made on first play and kept for the process: all made now, so the first boss fight's
        // music is not counted as the heap's growth across a relaunch
        foreach (var clip in GameAudioClips.Names) GameAudioClips.Get(clip);
        // the tutorial would open the ads; the soak's taps should meet them from the start
        Game.SetFlag(MetaFlag.BuildingAdsIsOpened);
        Game.SetFlag(MetaFlag.CrownIsOpened);
        Check("first launch");

        double nextRelaunch = RandomHours(2, 5);
        int nextAct = 0;
        int rounds = 0;
        while (Hours < hours || _relaunches < _plan.Relaunches)
        {
            rounds++;
            if (nextAct < ACT_CHANGES_AT_HOURS.Length && Hours >= ACT_CHANGES_AT_HOURS[nextAct])
            {
                nextAct++;
                ChangeActByTheBossRoad();
                Check($"act change to {Record.CurrentAct}");
                if (Record.CurrentAct == 3)
                {
                    EnterAndLeaveTheEvent();
                    StartTheAdventure();
                }
                var left = Record.QuestsStatuses.Where(q => q.Type == QuestType.Task && q.Act < Record.CurrentAct && q.State == QuestState.InProgress).ToList();
                if (left.Count > 0) throw new Xunit.Sdk.XunitException($"the act change left earlier tasks running: {string.Join(", ", left)}");
            }
            Burst(_rng.Next(1, 16) * 60);
            // a new player sits the tutorial out before leaving: a short first sitting and a long absence
            // would otherwise leave it half played at the hour's check
            for (int more = 0; more < 20 && !Record.HasFlag(MetaFlag.TutorialFinished); more++)
            {
                PayChest();
                CollectQuests();
                Burst(60);
            }
            PayChest();
            CollectQuests();
            Check($"burst {_bursts}");
            Fight();
            Check($"fight {_fights + _refused}");
            // a plan with a count of relaunches relaunches every other round, so the count fits its days
            if (_plan.Relaunches > 0 ? rounds % 2 == 0 : Hours >= nextRelaunch)
            {
                RelaunchAndCompare();
                if (_plan.Calendar) FollowTheCalendar();
                nextRelaunch = Hours + RandomHours(2, 5);
                Check($"relaunch {_relaunches}");
            }
            else
            {
                Away(AbsenceLength());
                Check($"absence {_absences}");
            }
        }
        int crownTaps = _crownTaps + (Ads?.Crown?.Taps ?? 0), chestOffers = _chestOffers + (Ads?.AdChest?.Offers ?? 0);
        if (crownTaps == 0 || (Record.CurrentAct >= 3 && chestOffers == 0))
            throw new Xunit.Sdk.XunitException($"the taps did not reach the crowns and the chest: {crownTaps} crown taps, {chestOffers} chest offers");
        if (_menuVisits == 0 || _languageSwitches == 0)
            throw new Xunit.Sdk.XunitException($"the taps did not reach the menu's screens: {_menuVisits} visits, {_languageSwitches} language switches");
        int watched = _adsWatched + (Ads?.ShowsPaid ?? 0);
        if (_adBubbleTaps == 0 || _adOkTaps == 0 || _videoCloses == 0 || watched == 0)
            throw new Xunit.Sdk.XunitException($"the taps did not play the ads through: {_adBubbleTaps} ad bubbles, {_adOkTaps} confirmations, {_videoCloses} videos closed, {watched} watched");
        TakeTheDailyRewardAndTheMail();
    }

    // at the end, so the day's play keeps its sequence: the daily reward and every letter taken as the menu would
    // open them, each button pressed twice
    private void TakeTheDailyRewardAndTheMail()
    {
        BackToTown();
        for (int i = 0; i < 600 && GameGUI.Get<LoadingGUI>()?.IsOpened == true; i++) Step();
        Record.NextDailyRewardDate = SaveDates.Now.AddMinutes(-1);
        // the date moved here, not by the game: when the day's play took today's reward already, the last date
        // seen is still ahead, and the payment is judged against the moved one
        _dailyDateSeen = Record.NextDailyRewardDate;
        int paidBefore = _dailyPaid;
        Assert.True(ScriptDialogs.Open(["DailyRewardsGUI"], out var why), why);
        Step();
        Assert.True(TapIf("daily.continue"), $"the daily reward's Continue cannot be tapped ({WhyNot("daily.continue")}); open: {OpenWindows()}");
        TapIf("daily.continue");
        for (int i = 0; i < 30; i++) Step();
        Check("the daily reward");
        Assert.Equal(paidBefore + 1, _dailyPaid);
        Assert.True(ScriptDialogs.Open(["MailBoxUI"], out why), why);
        Step();
        while (TapIf("mail.row.0"))
        {
            Step();
            Assert.True(TapIf("mail.receive"), $"the letter's Receive cannot be tapped ({WhyNot("mail.receive")}); open: {OpenWindows()}");
            TapIf("mail.receive");
            for (int i = 0; i < 10; i++) Step();
        }
        Check("the mail");
        Assert.NotEmpty(_mailReceived);
    }

    // the act moves on by its boss road: the trip, the map, the fight, its chest and the act card; in a frame of
    // its own, so no temporary of the launch's models stays in the play loop's frame
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ChangeActByTheBossRoad()
    {
        BackToTown();
        PayChest();
        _bossRoad ??= new Keepwright.Tests.Progress.BossRoad(TapIf, Step);
        int from = Record.CurrentAct, finished = _bossRoad.Drive();
        if (finished != 1 || Record.CurrentAct != from + 1)
            throw new Xunit.Sdk.XunitException($"the boss road of act {from} raised ActFinished {finished} times and led to act {Record.CurrentAct}");
        _actChanges++;
    }

    private void LeaveTheEventMap()
    {
        var events = ModelManager.Get<Keepwright.Battle.EventContainer>()!;
        if (!events.IsActive) return;
        if (!TapIf("hud.bottom.ReturnToCastleButton")) events.StopEvent();
        for (int i = 0; i < 600 && (events.IsActive || ScriptTargets.FindGui<LoadingGUI>() is { IsOpened: true }); i++) Step();
    }

    private void EnterAndLeaveTheEvent()
    {
        var events = ModelManager.Get<Keepwright.Battle.EventContainer>()!;
        events.OpenEvent();
        Assert.True(events.IsActive, "the event map did not open");
        // the map opens behind the loading screen
        for (int i = 0; i < 600 && ScriptTargets.FindGui<LoadingGUI>() is { IsOpened: true }; i++) Step();
        CollectTheTrack(events.GetCurrentEventModel()!);
        Burst(120);
        Check("on the event map");
        if (events.IsActive) events.StopEvent();
        for (int i = 0; i < 600 && ScriptTargets.FindGui<LoadingGUI>() is { IsOpened: true }; i++) Step();
        Check("back from the event map");
    }

    private static IdleBattleModel Adventure => ModelManager.Get<IdleBattleModel>()!;

    private readonly List<string> _trackFaults = new();
    private int _trackCollects, _trackTaps;

    // the track opened from the event HUD and every step in view tapped twice in each column: a reached step
    // pays each of its rewards once, a step above the level pays nothing
    private void CollectTheTrack(Keepwright.Battle.EventModel current)
    {
        TapIf("eventtutor.continue");
        BackToTown();
        // what came up on the way in covers the map: a card (a new quest, a worker found), an offer the tutorial
        // shows, the tutorial's tip; the player answers each first
        for (int i = 0; i < 20; i++)
        {
            bool answered = GameGUI.Get<NotificationUI>()?.IsOpened == true ? TapIf("notification.continue")
                : ScriptTargets.FindGui<OfferHudDetailsUI>() is { IsOpened: true } ? TapIf("offer.close")
                : AnswerTutorial();
            if (!answered) break;
            for (int f = 0; f < 20; f++) Step();
        }
        if (!TapIf("eventhud.track") || ScriptTargets.FindGui<EventRewardsUI>() is not { IsOpened: true } track)
        {
            _trackFaults.Add($"the event HUD's track button did not open the track; open: {OpenWindows()}; {WhyNot("eventhud.track") ?? "tapped"}");
            return;
        }
        foreach (var cell in track._rewards.Where(c => c.SceneObject.ActiveSelf && c.Item != null).ToList())
            foreach (bool extra in new[] { false, true })
            {
                var item = cell.Item!;
                var reward = extra ? item.ExtraReward : item.Reward;
                bool was = extra ? item.ExtraRewardReceived : item.RewardReceived;
                bool due = !was && cell.Id <= current.CurrentItemId;
                double before = reward.Type == RewardTypes.Currency ? Game.GetCurrency(reward.CurrencyType) : 0;
                string target = $"eventtrack.cell.{cell.Id}.{(extra ? "extra" : "free")}";
                if (!TapIf(target)) continue;
                TapIf(target);
                _trackTaps += 2;
                bool now = extra ? item.ExtraRewardReceived : item.RewardReceived;
                double paid = reward.Type == RewardTypes.Currency ? Game.GetCurrency(reward.CurrencyType) - before : 0;
                double expected = due && reward.Type == RewardTypes.Currency ? reward.Value : 0;
                if (now != (was || due)) _trackFaults.Add($"track step {cell.Id} {target}: received {now}, due {due}");
                if (Math.Abs(paid - expected) > 1e-6 * Math.Max(1, Math.Abs(expected))) _trackFaults.Add($"track step {cell.Id} {target} paid {paid}, not {expected}");
                if (due) _trackCollects++;
            }
        TapIf("eventtrack.close");
        if (track.IsOpened) _trackFaults.Add("the track's close button left it open");
    }

    /// <summary>Taps the target when it can be tapped; false when it cannot.</summary>
    private bool TapIf(string target)
    {
        var button = ScriptTargets.Resolve(target, out _);
        if (button == null || !ScriptTargets.TryTapPoint(button, out var point, out _)) return false;
        Backend.Click(point);
        Step();
        Step();
        return true;
    }

    private static string? WhyNot(string target)
    {
        var button = ScriptTargets.Resolve(target, out var error);
        if (button == null) return error;
        return ScriptTargets.TryTapPoint(button, out _, out var why) ? null : why;
    }

    private static string OpenWindows() => string.Join(", ", ScreenSpaceGUI.AllOpened.Where(g => g is { IsAlive: true }).Select(g => g.GetType().Name));

    // what a player closes before a tap on the town or its HUD: a dialog over it, and the store
    private void BackToTown()
    {
        if (GameGUI.Get<DialogWindowGUI>() is { IsOpened: true } layer)
        {
            layer.Close();
            Step();
        }
        if (ScriptTargets.FindGui<StoreGUI>() is { IsOpened: true }) TapIf("store.close");
        if (ScriptTargets.FindGui<OfferHudDetailsUI>() is { IsOpened: true }) TapIf("offer.close");
        if (ScriptTargets.FindGui<WorkerInfoGUI>() is { IsOpened: true }) TapIf("worker.close");
        if (ScriptTargets.FindGui<BuildingInfoGUI>() is { IsOpened: true }) TapIf("buildinginfo.close");
        // the act card closes only once it shows its close button
        for (int i = 0; i < 100 && ScriptTargets.FindGui<ActInfoUI>() is { IsOpened: true } && !TapIf("actinfo.close"); i++) Step();
        CloseMenuScreens();
    }

    // the main menu and the screens it opens are closed by their close buttons, the top one first
    private static readonly string[] MENU_SCREENS = ["OptionsGUI", "InformationGUI", "TalentsUI", "MainMenuUI"];

    private void CloseMenuScreens()
    {
        for (int i = 0; i < 6 && MENU_SCREENS.Any(n => ScriptTargets.FindGui(n) is { IsOpened: true }); i++)
        {
            if (!TapIf("window.close")) break;
            for (int f = 0; f < 20; f++) Step();
        }
    }

    private int _menuVisits, _languageSwitches;
    private readonly List<string> _missingTexts = new();

    private bool VisitMenu()
    {
        BackToTown();
        if (!TapIf(_rng.NextDouble() < 0.2 ? "hud.avatar" : "hud.menu")) return false;
        for (int f = 0; f < 20; f++) Step();
        _menuVisits++;
        if (ScriptTargets.FindGui<MainMenuUI>() is { IsOpened: true })
        {
            string[] rows = ["news", "talents", "settings", "settings"];
            TapIf("menu." + rows[_rng.Next(rows.Length)]);
        }
        else TapIf("info.settings");
        for (int f = 0; f < 20; f++) Step();
        if (ScriptTargets.FindGui<OptionsGUI>() is { IsOpened: true } options && _rng.NextDouble() < 0.7)
        {
            var language = _rng.Next(2) == 0 ? Language.Ru : Language.En;
            if (TapIf("options.language." + language))
            {
                _languageSwitches++;
                if (Localization.CurrentLanguage != language) _missingTexts.Add($"the language stayed {Localization.CurrentLanguage} after {language} was tapped");
                CheckTexts(options, language);
            }
        }
        return true;
    }

    // a language switch leaves no text shown as its bare key
    private void CheckTexts(OptionsGUI options, Language language)
    {
        var shown = new List<(string Key, string Text)>
        {
            (nameof(Tokens.settings), options._label!.Text), (nameof(Tokens.music), options._musicLabel!.Text),
            (nameof(Tokens.sound), options._soundLabel!.Text), (nameof(Tokens.language), options._languageLabel!.Text),
            (OptionsGUI.TERMS_KEY, options._btnTerms!.Text ?? string.Empty), (OptionsGUI.PRIVACY_KEY, options._btnPrivacy!.Text ?? string.Empty),
        };
        shown.AddRange(MainMenuUI.Rows.Select(r => (r.Key, Localization.Localized(r.Key))));
        foreach (var (key, text) in shown)
            if (string.IsNullOrEmpty(text) || text == key) _missingTexts.Add($"{language}: no text for {key}");
    }

    private bool OpenEventsScreen()
    {
        BackToTown();
        if (ScriptTargets.FindGui<EventsGUI>()?.IsOpened != true) TapIf("hud.bottom.EventsButton");
        for (int i = 0; i < 10; i++) Step();
        return ScriptTargets.FindGui<EventsGUI>()?.IsOpened == true;
    }

    // act 3 opens the events screen; its first start unlocks the adventure and fights the first location
    private void StartTheAdventure()
    {
        Game.SetFlag(MetaFlag.EventsIsOpened);
        PayChest();
        SlotTalent();
        Assert.True(OpenEventsScreen(), $"the HUD's events button did not open the events screen; open: {OpenWindows()}");
        Assert.True(TapIf("adventure.start"), $"the adventure's first start cannot be tapped; open: {OpenWindows()}");
        Assert.True(Adventure.IsUnlock, "the first start did not unlock the adventure");
        var battle = ModelManager.Get<BattleModel>()!;
        Assert.True(battle.BattleIsActivate, "the first start opened no battle");
        _adventureFights++;
        FightOpened(battle, Adventure);
        Check("the adventure's first battle");
    }

    private double RandomHours(double min, double max) => min + _rng.NextDouble() * (max - min);

    private void BeforeScenes()
    {
        Application.SetUrlOpener(_ => true);
        // every launch's hub: each hire the collector dialog reports
        AppEventsProvider.Action += (e, _) =>
        {
            if (e is MetaEvents.SetCollector) _collectorEvents++;
        };
    }

    private int _collectorEvents;
    private readonly HashSet<(int Act, BuildingTypes Type)> _collectorsSeen = new();

    private static LoaderState LoaderState => ModelManager.Get<LoaderModel>()?.State ?? LoaderState.None;

    private void Step()
    {
        Clock.Advance(TimeSpan.FromSeconds(FRAME));
        Host.RunFrame(FRAME);
        _frames++;
        CheckGateTap();
        bool shown = GameGUI.Get<AdVideoUI>()?.IsOpened == true;
        if (_videoShown && !shown) _videoCloses++;
        _videoShown = shown;
        WatchTapBonuses();
    }

    // a crown is never on the screen longer than its 10 s; the chest never before act 3 nor with the town away
    private void WatchTapBonuses()
    {
        var ads = Ads;
        if (ads == null || _tapBonusFaults.Count > 10) return;
        bool crown = ads.Crown?.View is Crown { IsShown: true };
        // its 10 s are the game's counted time: a frame the game's clock does not move counts nothing, and nothing
        // counts while the act has nothing built (an act raised with a crown in flight leaves it waiting there for
        // the new act's first building)
        bool counting = ModelManager.Get<BuildingContainer>()?.HasBuiltBuilding == true;
        _crownShownFor = !crown ? 0f : counting ? _crownShownFor + Keepwright.Engine.Platform.Time.DeltaTime : _crownShownFor;
        if (_crownShownFor > 10f + FRAME * 1.5f) _tapBonusFaults.Add($"a crown shown {_crownShownFor:0.0} s at {Hours:0.00} h");
        if (ads.AdChest?.View is AdChest chest && chest.SceneObject.ActiveSelf)
        {
            if (Record.CurrentAct < 3) _tapBonusFaults.Add($"the chest shown in act {Record.CurrentAct} at {Hours:0.00} h");
            if (!Game.IsActive) _tapBonusFaults.Add($"the chest shown with the town inactive at {Hours:0.00} h");
        }
    }

    private void AcceptTerms()
    {
        for (int i = 0; i < 400 && LoaderState != LoaderState.AcceptTerms; i++) Host.RunFrame(FRAME);
        Assert.Equal(LoaderState.AcceptTerms, LoaderState);
        var accept = ScriptTargets.Resolve("welcome.accept", out var error);
        Assert.True(accept != null, error);
        Assert.True(ScriptTargets.TryTapPoint(accept!, out var point, out var why), "welcome.accept " + why);
        Backend.Click(point);
        LoadToFinished(out _);
    }

    /// <summary>Runs the loader to its end with the clock standing still; returns the first document it writes.</summary>
    private void LoadToFinished(out string? firstWrite)
    {
        firstWrite = null;
        int writes = Store.WriteCount;
        for (int i = 0; i < 600 && LoaderState != LoaderState.Finished; i++)
        {
            Host.RunFrame(FRAME);
            if (firstWrite == null && Store.WriteCount != writes) firstWrite = Store.Saved.GetValueOrDefault(GameSave.META_KEY_NEW);
        }
        Assert.Equal(LoaderState.Finished, LoaderState);
    }

    private void Burst(int seconds)
    {
        _bursts++;
        // each launch has its own hooks
        BaseButton.ClickSound -= CountClick;
        BaseButton.ClickSound += CountClick;
        double nextTap = 0.5 + _rng.NextDouble() * 2.5;
        double elapsed = 0;
        for (int frames = (int)(seconds / FRAME); frames > 0; frames--)
        {
            Step();
            elapsed += FRAME;
            VerifyPurchase();
            if (elapsed < nextTap || Backend.QueuedInput > 0) continue;
            // a battle the taps opened from the adventure panel is fought out below
            if (ModelManager.Get<BattleModel>()!.BattleIsActivate) break;
            nextTap = elapsed + 0.5 + _rng.NextDouble() * 2.5;
            if (AnswerTutorial())
            {
                _taps++;
                continue;
            }
            // most players sit a running video out; some close it early
            if (Ads?.IsAdInProgress == true && _rng.NextDouble() < 0.8) continue;
            // now and then one of the dialogs nothing in the town opens yet, so the taps reach every panel
            if (_rng.NextDouble() < 0.03 && OpenSomeDialog()) continue;
            // now and then the main menu and one of its screens; the settings often switch the language
            if (_rng.NextDouble() < 0.02 && VisitMenu())
            {
                _taps++;
                continue;
            }
            // the ads draw the eye: a shown ad bubble or a confirmation is often tapped before anything else
            if (_rng.NextDouble() < 0.3 && TapAd())
            {
                _taps++;
                continue;
            }
            // the acts move on at the plan's hours by the boss road; a map the taps opened for a fight is left
            if (ScriptTargets.FindGui<GlobalMapUI>() is { IsOpened: true, Quest: not null } && TapIf("map.return"))
            {
                _taps++;
                continue;
            }
            var candidates = Tappable();
            if (candidates.Count == 0) continue;
            var pick = candidates[_rng.Next(candidates.Count)];
            WatchGate(pick.Button, candidates);
            ExpectPurchase(pick.Button);
            Backend.Click(pick.Point);
            _taps++;
        }
        CloseRunningVideo();
        var battle = ModelManager.Get<BattleModel>()!;
        if (battle.BattleIsActivate)
        {
            _adventureFights++;
            FightOpened(battle, Adventure);
        }
    }

    // a Hard purchase of the building and star dialogs: what it should cost, and what it should change
    private (string What, double Hard, int Price, Func<int> Count, int Before)? _purchase;
    private int _purchasesChecked;

    private void ExpectPurchase(Button button)
    {
        _purchase = null;
        var layer = GameGUI.Get<DialogWindowGUI>();
        if (layer is not { IsOpened: true }) return;
        if (layer.GetDialogWindow<UpgradeBuildingDialogWindow>() is { IsOpened: true, Building: { } b } upgrade
            && ReferenceEquals(upgrade._btnOk?._button, button))
        {
            bool last = GameBalance.Buildings!.IsMaxBuildingLevel(b.Level);
            _purchase = ($"{b.Type} upgrade", Game.GetCurrency(CurrencyTypes.Hard), last ? 0 : upgrade.Price, () => b.Level, b.Level);
        }
        else if (layer.GetDialogWindow<AddWorkerStar>() is { IsOpened: true, Worker: { } w } star && ReferenceEquals(star._btnAddStar?._button, button))
            _purchase = ($"{w.Type} star", Game.GetCurrency(CurrencyTypes.Hard), star.Price, () => w.Stars, w.Stars);
    }

    // once the tap is taken: a purchase made lowered the Hard by its price exactly, a refused one changed nothing
    private void VerifyPurchase()
    {
        if (_purchase is not { } p || Backend.QueuedInput > 0) return;
        _purchase = null;
        _purchasesChecked++;
        double spent = p.Hard - Game.GetCurrency(CurrencyTypes.Hard);
        bool made = p.Count() > p.Before;
        if (made ? Math.Abs(spent - p.Price) > 1e-9 : spent != 0)
            throw new Xunit.Sdk.XunitException($"{p.What}: {(made ? "made" : "refused")} with {spent} Hard spent for a price of {p.Price}");
    }

    private static readonly string[][] SCRIPTED_DIALOGS =
    [
        ["StartBossFightDialogWindow"], ["EndGameDialogWindow"], ["QuestDetailsDialogWindow"], ["ConfirmPurchaseDialogWindow", "Soft"],
        ["ConfirmPurchaseDialogWindow", "Potion"], ["DoubleSpeedDialogWindow"],
    ];

    private bool OpenSomeDialog() => ScriptDialogs.Open(SCRIPTED_DIALOGS[_rng.Next(SCRIPTED_DIALOGS.Length)], out _);

    // the daily reward: the day moves on by one at a time, and no due date pays twice; a mail's mark, once
    // received, stays, so its rewards are never taken again
    private int _dailyDaySeen = -1;
    private DateTime _dailyDateSeen;
    private readonly HashSet<DateTime> _dailyDatesPaid = new();
    private readonly HashSet<int> _mailReceived = new();
    private int _dailyPaid;

    private void CheckDailyAndMail(List<string> bad)
    {
        var record = Record;
        if (_dailyDaySeen >= 0 && record.DailyRewardDay != _dailyDaySeen)
        {
            int expected = _dailyDaySeen % DailyRewardsGUI.DAYS + 1;
            if (record.DailyRewardDay != expected) bad.Add($"the daily reward went from day {_dailyDaySeen} to {record.DailyRewardDay}");
            if (!_dailyDatesPaid.Add(_dailyDateSeen)) bad.Add($"the daily reward due {_dailyDateSeen} was paid twice");
            if (SaveDates.ToUtc(_dailyDateSeen) >= Clock.UtcNow) bad.Add($"the daily reward due {_dailyDateSeen} was paid before its date");
            _dailyPaid++;
        }
        (_dailyDaySeen, _dailyDateSeen) = (record.DailyRewardDay, record.NextDailyRewardDate);
        foreach (var entry in ModelManager.Get<MailboxContainer>()?.All ?? [])
        {
            if (entry.Received != 0) _mailReceived.Add(entry.Id);
            else if (_mailReceived.Contains(entry.Id)) bad.Add($"the mail {entry.Id} can be received again");
        }
    }

    // a random tap made while the tutorial's gate waits on a button no tap could reach must still work
    private int _clicks, _gateTaps;
    private (BaseButton Tapped, BaseButton Gate, int Clicks)? _gateTap;

    private void CountClick(SoundTypes _) => _clicks++;

    private void WatchGate(Button picked, List<(Button Button, Vector2 Point)> reachable)
    {
        var gate = BaseButton.AllowedTutorialButton;
        if (gate?._button == null || reachable.Any(c => ReferenceEquals(c.Button, gate._button))) return;
        var tapped = picked.SceneObject.GetComponent<BaseButton>();
        if (tapped == null || tapped == gate) return;
        _gateTap = (tapped, gate, _clicks);
        _gateTaps++;
    }

    private void CheckGateTap()
    {
        if (_gateTap is not { } t || Backend.QueuedInput > 0) return;
        _gateTap = null;
        if (_clicks == t.Clicks && t.Tapped.SceneObject.IsAlive)
            throw new Xunit.Sdk.XunitException($"a tap on {t.Tapped.SceneObject.Name} was swallowed while the allowed button {t.Gate.SceneObject.Name} could not be pressed");
    }

    private int _tutorialStepSeen;
    private double _tutorialStepSince;

    // the tutorial player answers a waiting step of the main chain (and the tip chains) first: a tap, the
    // allowed button; what waits for a screen not built yet is passed after a while. The boss chains wait
    // for the soak's own act changes.
    private bool AnswerTutorial()
    {
        // timed on the whole play, not one burst: a burst can be shorter than the wait before a pass
        double elapsed = _frames * FRAME;
        // the intro comic and the act card cover the town: tapped away as a player would
        foreach (var story in new[] { "comics.tap", "actinfo.close" })
            if (Backend.QueuedInput == 0 && TapIf(story)) return true;
        var tutorial = ModelManager.Get<TutorialModel>();
        if (tutorial?.CurrentStepConfig is not { } step || step.ID is >= 12000 and < 15000) return false;
        if (step.ID != _tutorialStepSeen)
        {
            (_tutorialStepSeen, _tutorialStepSince) = (step.ID, elapsed);
            return false;
        }
        // a step its answer has not moved on in 20 s of play is passed, whatever holds it
        if (elapsed - _tutorialStepSince >= 20)
        {
            tutorial.PassStep();
            _tutorialStepSince = elapsed;
            return true;
        }
        if (GameGUI.Get<NotificationUI>()?.IsOpened == true) return false;
        if (step.Trigger == TutorialTipTriggers.Tap)
        {
            tutorial.Pointer(true, false, Time.UnscaledTime);
            tutorial.Pointer(false, true, Time.UnscaledTime + 0.1f);
            return true;
        }
        if (step.Trigger == TutorialTipTriggers.PressedButton && BaseButton.AllowedButtonCanBePressed())
        {
            BaseButton.AllowedTutorialButton!.SimulateClick();
            return true;
        }
        return false;
    }

    private bool TapAd()
    {
        var targets = new List<string> { "ad.ok", "hud.crown", "hud.eventcrown", "map.adchest" };
        foreach (var b in ModelManager.Get<BuildingContainer>()!.All)
            if (b.LiveView is BuildingView { AdBubbleIsActive: true }) targets.Add($"building.{b.Type}.ad");
        foreach (var target in targets)
        {
            var button = ScriptTargets.Resolve(target, out _);
            if (button == null) continue;
            if (!ScriptTargets.TryTapPoint(button, out var point, out _))
            {
                // the chest stands anywhere along the town: a player who spots it drags the town to it first
                if (target == "map.adchest" && Ads?.AdChest?.IsShown == true && DragTowards(button)) return true;
                continue;
            }
            Backend.Click(point);
            if (target == "ad.ok") _adOkTaps++;
            else
            {
                _adBubbleTaps++;
                // a player who taps the bubble wants the video: the confirmation is answered once it is up
                for (int i = 0; i < 10; i++)
                {
                    Step();
                    var ok = ScriptTargets.Resolve("ad.ok", out _);
                    if (ok == null || !ScriptTargets.TryTapPoint(ok, out var okPoint, out _) || Backend.QueuedInput > 0) continue;
                    Backend.Click(okPoint);
                    _adOkTaps++;
                    break;
                }
            }
            return true;
        }
        return false;
    }

    // a third of the screen at most, as a thumb drags
    private bool DragTowards(BaseButton button)
    {
        if (!button.SceneObject.ActiveInHierarchy
            || ScriptTargets.ScreenRect(button.SceneObject.Transform as RectTransform) is not { } rect) return false;
        var screen = new Vector2(Screen.Width, Screen.Height);
        var centre = screen / 2f;
        var p = rect.Center;
        if (p.X >= 0 && p.Y >= 0 && p.X < screen.X && p.Y < screen.Y) return false;
        Backend.Drag(centre, centre + Vector2.Clamp(centre - p, -screen / 3f, screen / 3f), 10);
        return true;
    }

    // a player who walks away from a running video closes it first
    private void CloseRunningVideo()
    {
        // the burst's last tap is still queued: it may start a video of its own
        for (int i = 0; i < 10 && Backend.QueuedInput > 0; i++) Step();
        // the panel stays up after the reward until it is closed
        for (int i = 0; i < 10 && (Ads?.IsAdInProgress == true || _videoShown); i++)
        {
            var close = ScriptTargets.Resolve("video.close", out _);
            if (close != null && ScriptTargets.TryTapPoint(close, out var point, out _) && Backend.QueuedInput == 0) Backend.Click(point);
            Step();
        }
    }

    private static Keepwright.Services.AdsModel? Ads => ModelManager.Get<Keepwright.Services.AdsModel>();
    // a battle point as the map holds it: a won fight moves it on
    private sealed class Point(int id) : BaseBattleModel
    {
        public int Id = id;
        public override int GetId() => Id;
        public override void IncreaseId() => Id++;
    }

    // a battle on one of the first points, its team picked by tapping the cards of the battle workers that fit,
    // paid with energy or free as after an ad, fought by the real figures
    private void Fight()
    {
        PayChest();
        var battle = ModelManager.Get<BattleModel>()!;
        // once unlocked, half the fights start from the adventure panel, after a tap on its Collect
        if (Adventure.IsUnlock && _rng.Next(2) == 0 && OpenEventsScreen())
        {
            SlotTalent();
            if (TapIf("adventure.collect")) _collects++;
            if (Adventure.CanStartBattle() && TapIf("adventure.battle") && battle.BattleIsActivate)
            {
                _adventureFights++;
                FightOpened(battle, Adventure);
                return;
            }
            ScriptTargets.FindGui<EventsGUI>()?.Close();
            Step();
        }
        SlotTalent();
        // the fight stands in for a tap on a battle point of the town's map: the taps may have entered the event's
        BackToTown();
        LeaveTheEventMap();
        int point = _rng.Next(1, 7);
        bool pay = _rng.Next(3) == 0;
        var owner = new Point(point);
        battle.Open(owner, point, pay);
        FightOpened(battle, owner);
    }

    // the team slots come with the first talent a player buys for the battles
    private static void SlotTalent()
    {
        var talents = ModelManager.Get<TalentContainer>()!;
        if (talents.GetTalent(TalentType.BattleSlot) == null) talents.AddTalent(TalentType.BattleSlot);
    }

    // a fight opened by its owner: a battle point or the adventure
    private void FightOpened(BattleModel battle, BaseBattleModel owner)
    {
        int point = owner.GetId();
        Assert.Equal(BattleModel.State.Started, battle.CurrentState);
        Step();
        // an owned worker joins by its card; one the player has no card of yet, as the model takes it
        foreach (var worker in ModelManager.Get<WorkerContainer>()!.All)
        {
            if (!worker.IsBattle || !battle.CanAddPlayerUnit()) continue;
            if (worker.IsUnlock) TapTeam("team.card." + worker.Type);
            else battle.AddPlayerUnit(worker);
        }
        TapTeam("team.fight");
        if (battle.CurrentState is not (BattleModel.State.Prepare or BattleModel.State.Battle))
        {
            // no team or no energy: the fight is refused and nothing was paid
            _refused++;
            battle.Close();
        }
        else
        {
            _fights++;
            float time = 0;
            for (; time < FIGHT_SECONDS && battle.CurrentState != BattleModel.State.Finish; time += FRAME)
            {
                Step();
                CheckUnits(battle, $"fight {_fights} at {time:0.0} s");
            }
            Assert.True(battle.CurrentState == BattleModel.State.Finish, $"fight {_fights} on point {point} did not end within {FIGHT_SECONDS} s");
            if (battle.IsWin) _wins++;
            else _losses++;
            EndThroughTheResultWindow(battle, owner, point);
        }
        Step();
        // the closed battle reopens the events screen; the player goes back to the town
        if (ScriptTargets.FindGui<EventsGUI>() is { IsOpened: true } events)
        {
            events.Close();
            Step();
        }
        Assert.True(Game.IsActive, "the town is not active after the battle closed");
        // nothing the fight flew or flared outlives it
        Assert.Equal(0, ProjectileView.Live);
        Assert.Equal(0, BattleEffect.LiveCopies);
        Assert.False(ScriptTargets.FindGui<BattleTeamGUI>()?.IsOpened ?? false, "the team window is still open after the battle closed");
    }

    // no battle window outlives its battle
    private static void CheckBattleWindows(BattleModel battle, List<string> bad)
    {
        if (battle.BattleIsActivate) return;
        foreach (var window in new BaseGUI?[] { ScriptTargets.FindGui<BattleHUD>(), ScriptTargets.FindGui<BattleTeamGUI>(), ScriptTargets.FindGui<BattleFinishGUI>() })
            if (window is { IsOpened: true }) bad.Add($"the {window.GetType().Name} is open with no battle");
    }

    // the result window's Continue; a victory then shows the fight chest, paid through its own Continue
    private void EndThroughTheResultWindow(BattleModel battle, BaseBattleModel owner, int point)
    {
        var result = ScriptTargets.FindGui<BattleFinishGUI>();
        Assert.True(result is { IsOpened: true }, $"fight {_fights}: no result window after the fight");
        Assert.Equal(battle.IsWin, result!.IsWin);
        bool won = battle.IsWin;
        var wallet = Record.Currencies.ToDictionary(c => c.Type, c => c.CurrentValue);
        TapTeam("battle.continue");
        var chest = ScriptTargets.FindGui<ReceivingRewardsUI>();
        List<Reward> rewards = new();
        if (won)
        {
            Assert.True(chest is { IsOpened: true, ChestType: ChestType.FightChest }, $"fight {_fights}: a victory showed no fight chest");
            rewards = chest!.Rewards.ToList();
            Assert.True(battle.BattleIsActivate, "the battle closed before its chest was paid");
            PayChest();
        }
        else Assert.False(chest?.IsOpened ?? false, $"fight {_fights}: a defeat showed a chest");
        // a victory moves the point on once and pays the chest's list once; a defeat changes neither
        Assert.Equal(won ? point + 1 : point, owner.GetId());
        foreach (var type in new[] { CurrencyTypes.Potion, CurrencyTypes.Hard })
        {
            double paid = rewards.Where(r => r.Type == RewardTypes.Currency && r.CurrencyType == type).Sum(r => (double)r.Value);
            double before = wallet.GetValueOrDefault(type);
            Assert.True(Math.Abs(Game.GetCurrency(type) - before - paid) < 1e-6,
                $"fight {_fights}: {type} went from {before} to {Game.GetCurrency(type)} for a chest of {paid}");
        }
        Assert.False(battle.BattleIsActivate, $"fight {_fights}: the battle is still open after the result window");
    }

    private void TapTeam(string target)
    {
        var button = ScriptTargets.Resolve(target, out var error);
        Assert.True(button != null, error);
        Assert.True(ScriptTargets.TryTapPoint(button!, out var point, out var why),
            $"{target} {why}; open: {OpenWindows()}");
        Backend.Click(point);
        Step();
        Step();
    }

    private static void CheckUnits(BattleModel battle, string when)
    {
        foreach (var unit in battle.PlayerUnits.Concat(battle.Enemies))
            if (unit.Hp < 0 || unit.Hp > unit.MaxHp)
                throw new Xunit.Sdk.XunitException($"{when}: the {unit.Type} unit has {unit.Hp} of {unit.MaxHp} hit points");
    }

    // the quest panel's collect buttons, tapped as a player would: now and then a Completed card's, whose chest
    // is then tapped through; a screen over the panel is left first (the castle, or the store's close); a tap
    // that met something else (a window, the tutorial's gate) leaves the quest for a later round
    private void CollectQuests()
    {
        var panel = ScriptTargets.FindGui<QuestsGUI>();
        if (panel == null) return;
        foreach (var card in panel.QuestCards.ToList())
        {
            var quest = card.Quest;
            if (!card.IsAlive || quest == null || !quest.IsCompleted || quest.ActionType == Keepwright.State.Balance.QuestAction.DefeatBoss) continue;
            if (_rng.NextDouble() < 0.2) continue;
            var button = card.CompleteButton;
            if (button == null) continue;
            if (!ScriptTargets.TryTapPoint(button, out var point, out _))
            {
                foreach (var away in new[] { "store.close", "hud.bottom.BuildingModeButton" })
                    if (Backend.QueuedInput == 0 && ScriptTargets.Resolve(away, out _) is { } leave && ScriptTargets.TryTapPoint(leave, out var at, out _))
                    {
                        Backend.Click(at);
                        _taps++;
                        for (int i = 0; i < 10; i++) Step();
                        break;
                    }
                if (!card.IsAlive || !ScriptTargets.TryTapPoint(button, out point, out _)) continue;
            }
            if (Backend.QueuedInput > 0) continue;
            double hard = Game.GetCurrency(CurrencyTypes.Hard);
            double paid = quest.Rewards.Where(r => r.Type == RewardTypes.Currency && r.CurrencyType == CurrencyTypes.Hard).Sum(r => (double)r.Value);
            Backend.Click(point);
            _taps++;
            PayChest();
            if (quest.State != QuestState.Finished) continue;
            // the chest pays its list exactly once
            Assert.Equal(hard + paid, Game.GetCurrency(CurrencyTypes.Hard), 6);
            _questsFinished[quest.Act] = _questsFinished.GetValueOrDefault(quest.Act) + 1;
            _questsByTap++;
        }
    }

    // an open chest (a quest's, or an ad-paid offer's the taps bought) is tapped through and continued
    private void PayChest()
    {
        // a tap still queued, or a video just closed, may open a chest a frame later
        for (int i = 0; i < 3 || Backend.QueuedInput > 0 && i < 30; i++) Step();
        var chest = ScriptTargets.FindGui<ReceivingRewardsUI>();
        // a chest opened while another was showing waits for it and opens after its Continue: pay each in turn
        for (int round = 0; round < 5 && chest != null; round++)
        {
            var checkedState = (ReceivingRewardsUI.State)(-1);
            for (int i = 0; i < 3000 && chest.IsOpened; i++)
            {
                // the chest covers the screen: at each of its steps nothing behind it can be tapped
                if (chest.CurrentState != checkedState)
                {
                    checkedState = chest.CurrentState;
                    var behind = Tappable().Where(t => !IsUnder(t.Button.SceneObject, chest.SceneObject)).Select(t => t.Button.SceneObject.Name).ToList();
                    Assert.True(behind.Count == 0, $"with the chest at {checkedState} a tap reaches {string.Join(", ", behind)} behind it");
                }
                var target = chest.CurrentState >= ReceivingRewardsUI.State.ShowRewards ? "chest.continue" : "chest.tap";
                var button = ScriptTargets.Resolve(target, out _);
                if (Backend.QueuedInput == 0 && button != null && ScriptTargets.TryTapPoint(button, out var point, out _)) Backend.Click(point);
                Step();
            }
            for (int i = 0; i < 3 && !chest.IsOpened; i++) Step();
            if (!chest.IsOpened) break;
        }
        Assert.False(chest?.IsOpened ?? false, "the reward chest did not close");
    }

    // what a chest can pay: the wallet and the worker and building cards
    private static Dictionary<string, double> Owned()
    {
        var owned = new Dictionary<string, double>();
        foreach (var c in ModelManager.Get<GameData>()!.Currencies) owned["wallet " + c.Type] = owned.GetValueOrDefault("wallet " + c.Type) + c.CurrentValue;
        foreach (var w in ModelManager.Get<WorkerContainer>()!.All) owned["cards " + w.Type] = owned.GetValueOrDefault("cards " + w.Type) + w.CurrentCardCount;
        foreach (var b in ModelManager.Get<BuildingContainer>()!.All) owned["cards " + b.Type] = owned.GetValueOrDefault("cards " + b.Type) + b.CurrentCardCount;
        return owned;
    }

    // a bought chest still showing at the quit (tapped a varying way in) and, behind it, the chest of a
    // Completed quest, if there is one
    private (Dictionary<string, double> Owned, List<Reward> OfferChest, (QuestType Type, int ID)? Quest, List<Reward> QuestChest) LeaveChestsAtTheQuit()
    {
        PayChest();
        var chest = ScriptTargets.FindGui<ReceivingRewardsUI>();
        var offer = GameBalance.Global?.GetOfferDataByType(OfferTypes.RareChest);
        if (chest == null || offer == null) return (Owned(), new(), null, new());
        // the milestones' queue is paid by the same save: paid here, the quit pays only the chest
        ModelManager.Get<BuildingContainer>()!.FlushPendingRewards();
        var owned = Owned();
        Game.ReceiveOffer(offer);
        var list = chest.IsOpened && !chest.IsPaid ? chest.Rewards.ToList() : new List<Reward>();
        for (int i = 0; i < _relaunches % 3; i++) chest.OnPressedTap();
        var quest = ModelManager.Get<QuestModel>()?.ActiveQuests.FirstOrDefault(q => q.IsCompleted);
        if (quest != null) chest.Open(quest.Rewards.ToList(), ChestType.QuestChest, quest);
        if (list.Count > 0) _chestsLeftAtQuit++;
        if (quest != null) _questChestsLeftAtQuit++;
        return (owned, list, quest == null ? null : (quest.Type, quest.ID), quest?.Rewards.ToList() ?? new());
    }

    // nothing bought is lost with the run: the quit paid the offer's chest exactly once, and the quest's chest
    // was left to its quest, still Completed and to be offered again
    // (the event's buildings trade their currencies at the quit: only what the chests name is compared)
    private void CheckChestsAcrossTheRelaunch(Dictionary<string, double> before, List<Reward> offerChest, (QuestType Type, int ID)? quest, List<Reward> questChest)
    {
        static string? Key(Reward r) => r.Type switch
        {
            RewardTypes.Currency => "wallet " + r.CurrencyType,
            RewardTypes.Worker => "cards " + r.WorkerType,
            RewardTypes.Building => "cards " + r.BuildingType,
            _ => null,
        };
        var expected = new Dictionary<string, double>();
        foreach (var r in offerChest.Concat(questChest))
            if (Key(r) is { } key && before.TryGetValue(key, out var had)) expected[key] = had;
        foreach (var r in offerChest)
            if (Key(r) is { } key && expected.ContainsKey(key)) expected[key] += r.Type == RewardTypes.Currency ? r.Value : (int)r.Value;
        var after = Owned();
        var wrong = expected.Where(e => Math.Abs(after.GetValueOrDefault(e.Key) - e.Value) > 1e-6 * Math.Max(1, Math.Abs(e.Value)))
            .Select(e => $"{e.Key} {after.GetValueOrDefault(e.Key)} for {e.Value}").ToList();
        Assert.True(wrong.Count == 0, $"relaunch {_relaunches}: the chest left at the quit was not paid once: {string.Join(", ", wrong)}");
        if (quest is var (type, id))
        {
            var status = Record.QuestsStatuses.FirstOrDefault(q => q.Type == type && q.ID == id);
            Assert.True(status?.State == QuestState.Completed, $"relaunch {_relaunches}: the quest {type} {id} left in its chest is {status?.State}");
        }
    }

    private void WatchOffers(Enum e, object[] args)
    {
        if (e is not (MetaEvents.OpenChest or MetaEvents.SkipTimeOffer or MetaEvents.AddPotion) || args.Length == 0 || args[0] is not int id) return;
        // raised before the purchase marks the offer: finished already means bought a second time
        var offer = ModelManager.Get<OfferContainer>()?.All.FirstOrDefault(o => o.OfferData.OfferId == id);
        if (offer is { Finished: true }) _boughtWhileFinished.Add($"offer {id} ({e}) bought while finished");
    }

    private TimeSpan _longestAbsence;

    private void Away(TimeSpan span)
    {
        _absences++;
        if (span > _longestAbsence) _longestAbsence = span;
        Backend.IsFocused = false;
        Step();
        double pool = Adventure.CurrentValue;
        Clock.Advance(span);
        Backend.IsFocused = true;
        Step();
        // the time away fills the pool up to the cap, and never cuts a pool that grew past it
        double cap = GameBalance.Global?.EnergyCap ?? 0;
        double after = Adventure.CurrentValue;
        if (after < pool || after > Math.Max(pool, cap) + (GameBalance.Global?.EnergyIncome ?? 0))
            throw new Xunit.Sdk.XunitException($"absence {_absences} of {span.TotalSeconds:0} s took the energy pool from {pool} to {after} (cap {cap})");
    }

    private readonly List<long> _heapAfterRelaunch = new();
    private readonly List<WeakReference> _closedLaunches = new();

    // taken in a frame of its own, so no temporary of the caller's keeps the launch alive
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference[] HoldLaunch() => [new(Host), new(Game), new(Context), new(ModelManager.Get<LoaderModel>() ?? (object)Host)];

    /// <summary>Once the play's frames are gone: no closed launch's host, game model or context is still reachable.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void AssertClosedLaunchesCollected()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int alive = _closedLaunches.Count(w => w.IsAlive);
        Assert.True(alive == 0, $"{alive} of the {_closedLaunches.Count} objects of {_relaunches} closed launches are still reachable");
    }

    // in a frame of its own: a temporary of the closing launch's models left in the caller's frame would keep
    // that whole launch alive while the heap is measured
    [MethodImpl(MethodImplOptions.NoInlining)]
    private (long Rating, (Dictionary<string, double> Owned, List<Reward> OfferChest, (QuestType Type, int ID)? Quest, List<Reward> QuestChest) Chests, int SavedStep) CloseLaunch()
    {
        _relaunches++;
        _adsWatched += Ads?.ShowsPaid ?? 0;
        _adCycles += Ads?.CyclesCompleted ?? 0;
        _crownTaps += Ads?.Crown?.Taps ?? 0;
        _crownOffers += Ads?.Crown?.Offers ?? 0;
        _eventCrownOffers += Ads?.EventCrown?.Offers ?? 0;
        _chestOffers += Ads?.AdChest?.Offers ?? 0;
        _chestClaims += Ads?.AdChest?.Claims ?? 0;
        ReadAnalytics("before relaunch " + _relaunches);
        long rating = BestRating();
        var chests = LeaveChestsAtTheQuit();
        int savedStep = Record.TutorialStep;
        _closedLaunches.AddRange(HoldLaunch());
        return (rating, chests, savedStep);
    }

    private void RelaunchAndCompare()
    {
        var (rating, (owned, offerChest, questLeft, questChest), savedStep) = CloseLaunch();
        Relaunch(TimeSpan.Zero, BeforeScenes, _newLoader);
        _playMinutes.Clear();
        var atQuit = Store.Saved.GetValueOrDefault(GameSave.META_KEY_NEW);
        Assert.False(string.IsNullOrEmpty(atQuit), "the quit wrote no document");
        var clock = Clock.UtcNow;
        LoadToFinished(out var firstWrite);
        Assert.Equal(clock, Clock.UtcNow);
        Assert.False(firstWrite == null, "the loader's finishing save wrote nothing");
        Assert.True(BestRating() >= rating, $"the best rating {rating} was not kept across the relaunch: {BestRating()}");
        CheckChestsAcrossTheRelaunch(owned, offerChest, questLeft, questChest);
        // the tutorial goes on where the player left it; a step that finishes at once may have moved on in its chain
        var tutorial = ModelManager.Get<TutorialModel>()!;
        var resumed = tutorial.Steps.FirstOrDefault(t => t.ID == savedStep);
        int running = tutorial.CurrentStepConfig?.ID ?? 0;
        bool movedOn = resumed?.Trigger == TutorialTipTriggers.None && running > savedStep
            && (running < TutorialModel.SIDE_CHAIN_START || running / TutorialModel.TUTORIAL_GROUP == savedStep / TutorialModel.TUTORIAL_GROUP);
        if (resumed != null && running != savedStep && !movedOn)
            throw new Xunit.Sdk.XunitException($"the relaunch did not resume the saved tutorial step {savedStep}: {tutorial.CurrentStepConfig?.ID} runs");
        var differences = SaveDifferences(atQuit!, firstWrite!);
        Assert.True(differences.Count == 0, "the document after loading differs from the one written at the quit: " + string.Join("; ", differences));

        // the closed launch is released, so a relaunch does not add a launch's worth to the live heap (a
        // longer play's town legitimately holds a little more: more acts seen, more quests, a longer mail box)
        GC.Collect();
        GC.WaitForPendingFinalizers();
        _heapAfterRelaunch.Add(GC.GetTotalMemory(forceFullCollection: true));
        var before = _heapAfterRelaunch.Count > 1 ? _heapAfterRelaunch[^2] : _heapAfterRelaunch[^1];
        Assert.True(_heapAfterRelaunch[^1] - before < 2 << 20,
            $"the live heap grew from {before >> 20} MB to {_heapAfterRelaunch[^1] >> 20} MB in relaunch {_heapAfterRelaunch.Count}");
    }

    /// <summary>The paths where two documents differ, the inner documents read as JSON; "Unlocked" of the building list is derived and ignored.</summary>
    public static List<string> SaveDifferences(string a, string b)
    {
        var list = new List<string>();
        Compare(Expand(JsonNode.Parse(a)), Expand(JsonNode.Parse(b)), "", list);
        return list;
    }

    private static JsonNode? Expand(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var key in o.Select(p => p.Key).ToList())
                {
                    var child = o[key];
                    if (child is JsonValue v && v.TryGetValue<string>(out var text) && text.Length > 1 && (text[0] == '{' || text[0] == '['))
                    {
                        try { o[key] = Expand(JsonNode.Parse(text)); }
                        catch (System.Text.Json.JsonException) { }
                    }
                    else Expand(child);
                }
                if (o.ContainsKey("All") && o.ContainsKey("Unlocked")) o.Remove("Unlocked");
                break;
            case JsonArray arr:
                foreach (var item in arr) Expand(item);
                break;
        }
        return node;
    }

    private static void Compare(JsonNode? x, JsonNode? y, string path, List<string> into)
    {
        if (x is JsonObject ox && y is JsonObject oy)
        {
            foreach (var key in ox.Select(p => p.Key).Union(oy.Select(p => p.Key)))
            {
                if (!ox.ContainsKey(key) || !oy.ContainsKey(key)) into.Add($"{path}.{key} (only in one)");
                else Compare(ox[key], oy[key], $"{path}.{key}", into);
            }
            return;
        }
        if (x is JsonArray ax && y is JsonArray ay)
        {
            if (ax.Count != ay.Count) into.Add($"{path} ({ax.Count} against {ay.Count} entries)");
            for (int i = 0; i < Math.Min(ax.Count, ay.Count); i++) Compare(ax[i], ay[i], $"{path}[{i}]", into);
            return;
        }
        var sx = x?.ToJsonString() ?? "null";
        var sy = y?.ToJsonString() ?? "null";
        if (sx != sy && !IsNamedDifference(path, sx) && !IsLoadedWait(path, x, y)) into.Add($"{path}: {Cut(sx)} against {Cut(sy)}");
    }

    /// <summary>
    /// Differences with a reason: an act change resets the previous act's buildings with their unrounded
    /// dweller price at 0, a building's start computes a price of 0 anew from the design data, and an
    /// event's score flag is not read back.
    /// </summary>
    private static bool IsNamedDifference(string path, string atQuit) =>
        path.StartsWith("._buildingsStr.All[", StringComparison.Ordinal) && path.EndsWith("]._currentFloatPrice", StringComparison.Ordinal) && atQuit == "0"
        // an event's badge flag is written and never read back: a load starts without it
        || path.StartsWith("._eventsStr.Events[", StringComparison.Ordinal) && path.EndsWith("].ScoreChanged", StringComparison.Ordinal);

    // a loaded event building with an input waits until the fast-forward after the loader's save resumes it
    private static bool IsLoadedWait(string path, JsonNode? atQuit, JsonNode? loaded)
    {
        if (!path.StartsWith("._eventsStr.Events[", StringComparison.Ordinal) || !path.Contains("]._buildings[", StringComparison.Ordinal)) return false;
        if (atQuit is not JsonValue a || loaded is not JsonValue b || !a.TryGetValue<string>(out var ta) || !b.TryGetValue<string>(out var tb)) return false;
        if (JsonNode.Parse(ta) is not JsonObject oa || JsonNode.Parse(tb) is not JsonObject ob) return false;
        if (ob["_state"]?.GetValue<int>() != 1) return false;
        oa.Remove("_state");
        ob.Remove("_state");
        return oa.ToJsonString() == ob.ToJsonString();
    }

    private static string Cut(string s) => s.Length > 80 ? s[..80] + "..." : s;

    /// <summary>Every button a tap at its centre would reach: shown, interactable, on the screen and on top; developer tools aside.</summary>
    private static List<(Button Button, Vector2 Point)> Tappable()
    {
        var list = new List<(Button, Vector2)>();
        foreach (var scene in SceneRegistry.LoadedScenes)
        foreach (var root in scene.RootObjects)
        foreach (var button in root.GetComponentsInChildren<Button>())
        {
            if (!button.IsActiveAndEnabled || !button.IsInteractable || IsDeveloperTool(button.SceneObject)) continue;
            var rect = ScriptTargets.ScreenRect(button.SceneObject.Transform as RectTransform);
            if (rect == null) continue;
            var p = rect.Value.Center;
            if (p.X < 0 || p.Y < 0 || p.X >= Screen.Width || p.Y >= Screen.Height) continue;
            if (!ReferenceEquals(UiEventSystem.HandlerAt(p), button)) continue;
            list.Add((button, p));
        }
        return list;
    }

    private static bool IsUnder(SceneObject obj, SceneObject root)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o == root) return true;
        return false;
    }

    private static bool IsDeveloperTool(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o.GetComponent<MetaDevUI>() != null || o.GetComponent<LogSenderUI>() != null) return true;
        return false;
    }

    private void Check(string period)
    {
        var entries = Logs.Entries;
        for (; _logChecked < entries.Count; _logChecked++)
        {
            var (message, level) = entries[_logChecked];
            if (level == LogLevel.Warning) _warnings[message] = _warnings.GetValueOrDefault(message) + 1;
            else if (level != LogLevel.Info) throw new Xunit.Sdk.XunitException($"after {period}: [{level}] {message}");
        }
        var bad = new List<string>();
        bad.AddRange(_missingTexts);
        _missingTexts.Clear();
        var steps = ModelManager.Get<TutorialModel>()?.Steps;
        if (steps != null && steps.Count > 0 && !steps.Any(t => t.ID == Record.TutorialStep)) bad.Add($"the saved tutorial step {Record.TutorialStep} is no step");
        if (Record.CurrentAct > (GameSettings.Meta?.MaxMapLocations ?? int.MaxValue)) bad.Add($"act {Record.CurrentAct} is past the map's {GameSettings.Meta?.MaxMapLocations} locations");
        if (Hours > 1 && !Record.HasFlag(MetaFlag.TutorialFinished)) bad.Add($"the tutorial is not finished after an hour (step {Record.TutorialStep}; running {ModelManager.Get<TutorialModel>()?.CurrentStepConfig?.ID}, {ModelManager.Get<TutorialModel>()?.IsStarted})");
        foreach (var c in Record.Currencies)
        {
            if (!double.IsFinite(c.CurrentValue)) bad.Add($"wallet {c.Type} = {c.CurrentValue}");
            else if (c.CurrentValue < 0) bad.Add($"wallet {c.Type} below 0: {c.CurrentValue}");
        }
        foreach (var b in ModelManager.Get<BuildingContainer>()!.All)
        {
            Finite(bad, $"{b.Type} income", b.IncomeValue);
            Finite(bad, $"{b.Type} cycle", b.IncomeCd);
            Finite(bad, $"{b.Type} timer", b.ProductionTimerValue);
            Finite(bad, $"{b.Type} price", b[BuildingParams.Price]);
            Finite(bad, $"{b.Type} dweller price", b[BuildingParams.PriceUpgrade]);
            Finite(bad, $"{b.Type} IncomeTotalValue", b.IncomeTotalValue);
            if (b.IncomeTotalValue < 0) bad.Add($"{b.Type} IncomeTotalValue below 0");
            // the last level is the first without a row: nothing is bought past it
            if (b.Level > 1 && GameBalance.Buildings!.IsMaxBuildingLevel(b.Level - 1)) bad.Add($"{b.Type} level {b.Level} is past the last level");
            if (b.CurrentCardCount < 0) bad.Add($"{b.Type} cards below 0: {b.CurrentCardCount}");
        }
        foreach (var b in ModelManager.Get<BuildingContainer>()!.All)
            if (b.CollectorIsAssigned) _collectorsSeen.Add((Record.CurrentAct, b.Type));
        if (_collectorsSeen.Count != _collectorEvents)
            bad.Add($"{_collectorsSeen.Count} collectors were assigned and {_collectorEvents} hires reported");
        foreach (var w in ModelManager.Get<WorkerContainer>()!.All)
        {
            if (w.CurrentCardCount < 0) bad.Add($"{w.Type} cards below 0: {w.CurrentCardCount}");
            if (w.IsInitialised && w.Stars > w.StarsCap) bad.Add($"{w.Type} has {w.Stars} stars of {w.StarsCap}");
            if (w.Level > w.LevelCap) bad.Add($"{w.Type} level {w.Level} above its cap {w.LevelCap}");
        }
        foreach (var boost in ModelManager.Get<BoostContainer>()!.All)
        {
            Finite(bad, $"boost {boost.Type} value", boost.Value);
            Finite(bad, $"boost {boost.Type} time", boost.Time);
        }
        foreach (var offer in ModelManager.Get<OfferContainer>()!.All)
        {
            Finite(bad, $"offer {offer.Type} time", offer.Time);
            Finite(bad, $"offer {offer.Type} duration", offer.Duration);
        }
        if (_offersWatchedIn != _relaunches)
        {
            _offersWatchedIn = _relaunches;
            AppEventsProvider.Action += WatchOffers;
        }
        bad.AddRange(_boughtWhileFinished);
        if (GameGUI.Get<StoreGUI>() is { IsOpened: true } store)
            foreach (var card in store.Offers)
                if (card.SceneObject.ActiveSelf && card.OfferModel is { Finished: true } done) bad.Add($"the store shows a card of the finished offer {done.Id}");
        var ads = Ads;
        if (ads != null)
        {
            if (ads.IsAdInProgress) bad.Add($"an ad for {ads.Placement} is still in progress; open: {OpenWindows()}");
            if (ads.ShowsPaid > ads.ShowsStarted) bad.Add($"{ads.ShowsPaid} ads paid for {ads.ShowsStarted} shows");
        }
        var battle = ModelManager.Get<BattleModel>();
        if (battle != null)
        {
            CheckUnits(battle, $"after {period}");
            CheckBattleWindows(battle, bad);
        }
        if (ModelManager.Get<IdleBattleModel>() is { } adventure)
        {
            Finite(bad, "the energy pool", adventure.CurrentValue);
            Finite(bad, "the energy timer", adventure.EnergyTimer);
            if (adventure.CurrentValue < 0) bad.Add($"the energy pool below 0: {adventure.CurrentValue}");
            if (adventure.EnergyTimer < 0) bad.Add($"the energy timer below 0: {adventure.EnergyTimer}");
        }
        if (GameGUI.Get<DialogWindowGUI>() is { } layer)
        {
            if (!layer.IsOpened && layer.Dialogs.Any(d => d.IsOpened)) bad.Add("a dialog panel is open with its layer closed");
            if (layer.GetDialogWindow<ReturnToGameDialogWindow>() is { } back)
            {
                if (back.Multiplied > 1) bad.Add($"the welcome-back earnings were multiplied {back.Multiplied} times");
                if (!back.IsOpened && back.HandOverDue) bad.Add("the daily reward was not reached after the welcome-back dialog");
            }
        }
        ReadAnalytics(period);
        long files = new[] { JsonLinesAnalyticsReporter.FILE_NAME, JsonLinesAnalyticsReporter.OLDER_FILE_NAME, LocalLeaderboardStore.FILE_NAME }
            .Select(f => new FileInfo(Path.Combine(Dir, f))).Where(f => f.Exists).Sum(f => f.Length);
        if (files > SERVICE_FILES_LIMIT) bad.Add($"the analytics and leaderboard files hold {files} bytes");
        var events = ModelManager.Get<Keepwright.Battle.EventContainer>()!;
        bad.AddRange(_trackFaults);
        _trackFaults.Clear();
        if (!events.IsActive && ScriptTargets.FindGui<EventHudUI>() is { IsOpened: true }) bad.Add("the event HUD stayed open in the town");
        if (!events.IsActive && ScriptTargets.FindGui<MetaHUD>() is { IsEventMode: true }) bad.Add("the HUD kept its event mode in the town");
        foreach (var e in events.Events)
        {
            Finite(bad, $"event {e.Id} score", e.CurrentValue);
            if (_eventScores.TryGetValue(e.Id, out var before) && before.Run == e.StartDate && e.CurrentValue < before.Score)
                bad.Add($"event {e.Id} score fell from {before.Score} to {e.CurrentValue}");
            _eventScores[e.Id] = (e.CurrentValue, e.StartDate);
            if (events.IsActive) continue;
            foreach (var b in e.Buildings)
                if (b.View is BuildingEventView { IsAlive: true } view && view.SceneObject.ActiveInHierarchy) bad.Add($"event building {b.Type} shown in town");
        }
        foreach (var q in Record.QuestsStatuses)
        {
            if (!float.IsFinite(q.CurrentCount)) bad.Add($"quest {q} count = {q.CurrentCount}");
            else if (q.CurrentCount < 0) bad.Add($"quest {q} count below 0");
        }
        if (ScriptTargets.FindGui<QuestsGUI>() is { } panel)
        {
            var cards = panel.QuestCards.Where(c => c != null && c.IsAlive).ToList();
            if (cards.Count > 3) bad.Add($"the quest panel shows {cards.Count} cards");
            foreach (var c in cards)
                if (c.Quest is { State: QuestState.Finished } finished) bad.Add($"the quest panel shows a card of the finished quest {finished.ID}");
        }
        int open = Record.QuestsStatuses.Count(q => q.Type == QuestType.Task && q.Act == Record.CurrentAct && q.State == QuestState.InProgress);
        if (open > 3) bad.Add($"{open} tasks of act {Record.CurrentAct} run at once");
        bad.AddRange(_tapBonusFaults);
        CheckDailyAndMail(bad);
        if (bad.Count > 0) throw new Xunit.Sdk.XunitException($"after {period}: " + string.Join("; ", bad));
    }

    private static long BestRating() =>
        ModelManager.Get<GameServicesModel>()?.LocalBestValues().GetValueOrDefault("playerrating") ?? 0;

    // the lines written since the last read, each parsed; a rotation leaves the rest of them in the older file
    private void ReadAnalytics(string period)
    {
        var path = Path.Combine(Dir, JsonLinesAnalyticsReporter.FILE_NAME);
        long length = File.Exists(path) ? new FileInfo(path).Length : 0;
        if (length < _analyticsRead)
        {
            ReadLines(Path.Combine(Dir, JsonLinesAnalyticsReporter.OLDER_FILE_NAME), _analyticsRead, period);
            _analyticsRead = 0;
        }
        _analyticsRead = ReadLines(path, _analyticsRead, period);
    }

    private long ReadLines(string path, long from, string period)
    {
        if (!File.Exists(path)) return from;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        stream.Position = Math.Min(from, stream.Length);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var text = reader.ReadToEnd();
        // a line still being written is read next time
        int end = text.LastIndexOf('\n') + 1;
        foreach (var line in text[..end].Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            JsonObject e;
            try
            {
                e = JsonNode.Parse(line)!.AsObject();
            }
            catch (Exception ex) when (ex is System.Text.Json.JsonException or InvalidOperationException)
            {
                throw new Xunit.Sdk.XunitException($"after {period}: the analytics line {Cut(line)} does not parse: {ex.Message}");
            }
            var name = e["name"]?.GetValue<string>();
            if (name == null || e["t"] == null || e["params"] is not JsonObject parameters)
                throw new Xunit.Sdk.XunitException($"after {period}: the analytics line {Cut(line)} lacks its time, name or parameters");
            _analytics[name] = _analytics.GetValueOrDefault(name) + 1;
            if (name == "PlayTime" && parameters["time"]?.GetValue<long>() is long minute && !_playMinutes.Add(minute))
                throw new Xunit.Sdk.XunitException($"after {period}: the play time of minute {minute} was written twice in one launch");
        }
        return from + Encoding.UTF8.GetByteCount(text.AsSpan(0, end));
    }

    private static void Finite(List<string> bad, string what, double value)
    {
        if (!double.IsFinite(value)) bad.Add($"{what} = {value}");
    }

    private string Report()
    {
        _report.Clear();
        _report.AppendLine($"Soak seed {_seed}: {Hours:0.0} simulated hours, {_frames} frames of play");
        _report.AppendLine($"  {_bursts} bursts, {_taps} taps, {_absences} absences, {_relaunches} relaunches, {_actChanges} act changes");
        _report.AppendLine($"  plan {_plan.Name}: longest absence {_longestAbsence.TotalHours:0.0} h" + (_plan.Calendar ? $", the event's run ended: {_seasonEnded}, the next started: {_seasonStarted}" : ""));
        _report.AppendLine($"  chests left showing at a quit: {_chestsLeftAtQuit} bought, {_questChestsLeftAtQuit} of a Completed quest");
        _report.AppendLine($"  {_purchasesChecked} Hard purchases of the building and star dialogs checked, {_collectorEvents} collectors hired");
        if (_heapAfterRelaunch.Count > 0)
            _report.AppendLine($"  live heap after each relaunch: {string.Join(", ", _heapAfterRelaunch.Select(b => $"{b / 1048576.0:0.0} MB"))}");
        _report.AppendLine($"  {_gateTaps} taps while the tutorial's allowed button could not be pressed, none swallowed");
        _report.AppendLine($"  {_fights} fights ({_wins} won, {_losses} lost), {_refused} refused");
        _report.AppendLine($"  boss fights {_bossRoad?.Fights ?? 0}, rows won {_bossRoad?.RowsWon ?? 0}");
        _report.AppendLine($"  adventure: {_adventureFights} fights from the panel, {_collects} collects, location {ModelManager.Get<IdleBattleModel>()?.CurrentId}, pool {ModelManager.Get<IdleBattleModel>()?.CurrentValue}");
        _report.AppendLine($"  event track: {_trackTaps} taps, {_trackCollects} rewards collected");
        _report.AppendLine($"  analytics: {_analytics.Values.Sum()} events, best rating {BestRating()}");
        foreach (var (name, count) in _analytics.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal)) _report.AppendLine($"    {count} x {name}");
        var buildings = ModelManager.Get<BuildingContainer>();
        if (buildings != null)
        {
            _report.AppendLine($"  act {ModelManager.Get<GameData>()?.CurrentAct}, built {buildings.All.Count(b => b.IsUnlock)} of {buildings.All.Count}, dwellers {buildings.All.Sum(b => b.Dwellers)}");
            foreach (var b in buildings.All.Where(b => b.IsUnlock))
                _report.AppendLine($"    {b.Type}: {b.State}, {b.Dwellers} dwellers, level {b.Level}, waiting {b.IncomeTotalValue:0}");
        }
        var data = ModelManager.Get<GameData>();
        if (data != null) _report.AppendLine("  wallet " + string.Join(", ", data.Currencies.Select(c => $"{c.Type} {c.CurrentValue:0.##}")));
        _report.AppendLine($"  ads watched {_adsWatched + (Ads?.ShowsPaid ?? 0)}, ad-view cycles paid {_adCycles + (Ads?.CyclesCompleted ?? 0)}"
            + $" ({_adBubbleTaps} ad bubbles and {_adOkTaps} confirmations tapped, {_videoCloses} videos closed)");
        _report.AppendLine($"  crown taps {_crownTaps + (Ads?.Crown?.Taps ?? 0)}, crown ad offers {_crownOffers + (Ads?.Crown?.Offers ?? 0)},"
            + $" event crown offers {_eventCrownOffers + (Ads?.EventCrown?.Offers ?? 0)}, chest offers {_chestOffers + (Ads?.AdChest?.Offers ?? 0)},"
            + $" chest claims {_chestClaims + (Ads?.AdChest?.Claims ?? 0)}");
        _report.AppendLine($"  quests collected by tap: {_questsByTap}");
        _report.AppendLine($"  menu visits {_menuVisits}, language switches {_languageSwitches}");
        _report.AppendLine($"  daily rewards paid: {_dailyPaid}, mail received: {_mailReceived.Count}");
        _report.AppendLine("  quests finished per act: " + string.Join(", ", _questsFinished.OrderBy(p => p.Key).Select(p => $"act {p.Key} {p.Value}")));
        _report.AppendLine($"  warnings: {_warnings.Values.Sum()}");
        foreach (var (message, count) in _warnings.OrderByDescending(p => p.Value)) _report.AppendLine($"    {count} x {message}");
        return _report.ToString();
    }
}
