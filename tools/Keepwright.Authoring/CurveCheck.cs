using System.Globalization;
using System.Reflection;
using System.Text;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Authoring;

/// <summary>One act played by the attentive player of <see cref="CurveCheck"/>.</summary>
public sealed class ActCurve
{
    public int Act { get; init; }
    public CurrencyTypes Currency { get; init; }
    public double StartAmount { get; init; }
    /// <summary>The act's buildings in row order (the cart left out).</summary>
    public List<BuildingTypes> Buildings { get; } = new();
    /// <summary>Each ruin bought, in order, with the second of its purchase.</summary>
    public List<(BuildingTypes Type, double Time)> Purchases { get; } = new();
    /// <summary>The wallet at each mark (seconds) the play reached.</summary>
    public SortedDictionary<int, double> Wallet { get; } = new();
    /// <summary>Dwellers of each building at the end.</summary>
    public Dictionary<BuildingTypes, int> Dwellers { get; } = new();
    /// <summary>The first step at which the wallet or an income was not a finite amount of at least 0.</summary>
    public string? Fault { get; set; }
    /// <summary>Errors the game logged while the act played.</summary>
    public List<string> Errors { get; } = new();

    /// <summary>The act's tasks in row order (the boss quest left out), with the second of the quest road each completed at.</summary>
    public List<QuestMark> Quests { get; } = new();
    /// <summary>The second of the quest road the act's hidden finish counter completed at; null: never.</summary>
    public double? HiddenTime { get; set; }
    /// <summary>The second of the quest road the act's boss quest opened at; null: never.</summary>
    public double? BossTime { get; set; }

    /// <summary>Every task, and then the hidden finish counter, completed within the act's time.</summary>
    public bool QuestsDone => Quests.All(q => q.Time != null) && (Quests.Count == 0 || HiddenTime != null);

    public bool AllBought => Purchases.Count == Buildings.Count;
    public double? AllBoughtTime => AllBought && Purchases.Count > 0 ? Purchases[^1].Time : null;
    public double? FirstTime => Purchases.Count > 0 ? Purchases[0].Time : null;

    /// <summary>The seconds between one purchase and the one before (the first from the start).</summary>
    public IEnumerable<double> Gaps => Purchases.Select((p, i) => p.Time - (i == 0 ? 0 : Purchases[i - 1].Time));
}

/// <summary>One task of an act's quest line; <see cref="Time"/> null: it never completed.</summary>
public sealed record QuestMark(int Id, QuestAction Action, string Subject)
{
    public double? Time { get; set; }
}

/// <summary>One timed event played by the attentive player of <see cref="CurveCheck"/>.</summary>
public sealed class EventCurve
{
    public int Id { get; init; }
    /// <summary>The second each level was reached, by level.</summary>
    public SortedDictionary<int, double> Levels { get; } = new();
    /// <summary>The score at each mark (seconds) the play reached.</summary>
    public SortedDictionary<int, double> Score { get; } = new();
    /// <summary>The level of each building at the end.</summary>
    public Dictionary<BuildingTypes, int> BuildingLevels { get; } = new();
    public int Buildings { get; set; }
    public string? Fault { get; set; }
    public List<string> Errors { get; } = new();

    public double? TimeTo(int level) => Levels.TryGetValue(level, out var t) ? t : null;
}

/// <summary>
/// The curve check: the packaged design data played by an attentive player on the real building models and
/// container, an act at a time from the act's start amount. Each step of at most a second the buildings run,
/// every waiting bag is collected, the act's next ruin in row order is bought as soon as it is affordable, and
/// otherwise the one dweller with the best income gain per coin is bought once it is affordable. No collector,
/// boost, talent, worker or ad takes part, and nothing is random. The quest road then plays the acts again
/// with their quests (see <see cref="PlayRoad"/>).
/// </summary>
public static partial class CurveCheck
{
    public const float STEP = 0.5f;
    public const double SECONDS = 3 * 3600;
    public static readonly int[] Marks = { 15 * 60, 30 * 60, 3600, 2 * 3600, 3 * 3600 };

    /// <summary>The worker levels the battle line fights at: a new worker, and one levelled through the acts.</summary>
    public static readonly int[] BattleLevels = { 1, 3, 5, 10, 20 };

    /// <summary>Loads the packaged tree under <paramref name="root"/> and plays every act of it; null when it does not load.</summary>
    public static List<ActCurve>? Run(string root, TextWriter? errors = null, double seconds = SECONDS) =>
        OnPackagedData(root, errors, () =>
        {
            var curves = GameBalance.Global.ActsData.Select(a => Play(a.Act, seconds)).ToList();
            PlayRoad(curves, seconds);
            return curves;
        });

    /// <summary>The levels the event line reports, with the pace they aim at (seconds).</summary>
    public static readonly (int Level, double Aim)[] EventAims = { (1, 10 * 60), (5, 3 * 3600) };

    /// <summary>Loads the packaged tree under <paramref name="root"/> and plays every timed event of it; null when it does not load.</summary>
    public static List<EventCurve>? Events(string root, TextWriter? errors = null, double seconds = SECONDS) =>
        OnPackagedData(root, errors, () => GameBalance.Global.Events.Select(e => PlayEvent(e.EventID, seconds)).ToList());

    /// <summary>Loads the packaged tree and fights every battle point at each of <see cref="BattleLevels"/>; null when it does not load.</summary>
    public static List<FightResult>? Battles(string root, TextWriter? errors = null) =>
        OnPackagedData(root, errors, () => HeadlessFight.All(BattleLevels));

    private static T? OnPackagedData<T>(string root, TextWriter? errors, Func<T> play) where T : class
    {
        var engineConsole = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            Assets.SetRoot(Path.Combine(root, Assets.FOLDER));
            GameBalanceContainer.Reset();
            if (!GameBalanceContainer.Init())
            {
                errors?.WriteLine($"error: {GameBalanceContainer.LoadError}");
                return null;
            }
            return play();
        }
        finally
        {
            GameBalanceContainer.Reset();
            Assets.Reset();
            Log.ConsoleEnabled = engineConsole;
        }
    }

    /// <summary>Plays one act of the current design data for <paramref name="seconds"/>; the game's statics are clean afterwards.</summary>
    public static ActCurve Play(int act, double seconds = SECONDS)
    {
        var row = GameBalance.Global.GetActData(act) ?? throw new ArgumentException($"act {act} has no row", nameof(act));
        var curve = new ActCurve { Act = act, Currency = row.CurrencyType, StartAmount = row.CurrencyValue };
        void OnLogged(string message, string stack, LogLevel level)
        {
            if (level >= LogLevel.Error) curve.Errors.Add(message);
        }
        Log.Logged += OnLogged;
        try
        {
            Reset();
            var data = ModelManager.Add(new GameData { CurrentAct = act }, false)!;
            var wallet = new Currency(row.CurrencyType, row.CurrencyValue);
            data.Currencies.Add(wallet);
            var container = ModelManager.Add(new BuildingContainer(), false)!;
            ModelManager.Add(new BoostContainer(), false);
            container.Bind(StandIn.Economy(Player(data), views: Views()));
            // as the game model does: a change of the wallet re-plans every building's next dweller
            Currency.CurrencyChanged += type =>
            {
                if (type == row.CurrencyType) container.ChangeBuildingPriceUpdate(IncreaseTypes.X1);
            };
            container.Start();

            var act_ = container.Unlocked.Where(b => b.Type != BuildingTypes.GypsyCart).ToList();
            curve.Buildings.AddRange(act_.Select(b => b.Type));
            int steps = (int)Math.Round(seconds / STEP);
            int mark = 0;
            for (int i = 1; i <= steps; i++)
            {
                double time = i * (double)STEP;
                container.Update(STEP);
                foreach (var b in act_)
                    if (b.State == BuildingState.Wait) b.OnPressBubble();
                Buy(act_, wallet, curve.Purchases, time, false);
                if (curve.Fault == null) curve.Fault = FaultOf(act_, wallet, time);
                while (mark < Marks.Length && Marks[mark] <= time + 1e-9)
                {
                    if (Math.Abs(Marks[mark] - time) < 1e-9) curve.Wallet[Marks[mark]] = wallet.CurrentValue;
                    mark++;
                }
            }
            foreach (var b in act_) curve.Dwellers[b.Type] = b.Dwellers;
        }
        finally
        {
            Log.Logged -= OnLogged;
            Reset();
        }
        return curve;
    }

    /// <summary>
    /// Plays one event of the current design data for <paramref name="seconds"/> from its start: the map is watched
    /// (no courier walks, each cycle delivers at once) and every upgrade is bought as soon as it is affordable,
    /// the cheapest first. The clock never ends it.
    /// </summary>
    public static EventCurve PlayEvent(int id, double seconds = SECONDS)
    {
        var row = GameBalance.Global.Events.FirstOrDefault(e => e.EventID == id) ?? throw new ArgumentException($"event {id} has no row", nameof(id));
        var curve = new EventCurve { Id = id };
        void OnLogged(string message, string stack, LogLevel level)
        {
            if (level >= LogLevel.Error) curve.Errors.Add(message);
        }
        Log.Logged += OnLogged;
        try
        {
            Reset();
            var game = new GameModel
            {
                Gui = StandIn.Make<IGameGUI>((_, _) => StandIn.Default),
                Music = StandIn.Make<IMusicPlayer>((_, _) => StandIn.Default),
                Camera = StandIn.Make<IGameCamera>((_, _) => StandIn.Default),
            };
            ModelManager.Add(game, false);
            ModelManager.Add(new GameData(), false);
            // the map is shown: each building has a view, which is what lets a waiting consumer start on a delivery
            var links = StandIn.Make<Battle.IEventLinks>((name, _) => name switch
            {
                "get_" + nameof(Battle.IEventLinks.EventIncomeFactor) => 1f,
                nameof(Battle.IEventLinks.CreateView) => StandIn.Make<Battle.IEventBuildingView>((member, _) =>
                    member == "get_" + nameof(Battle.IEventBuildingView.IsAlive) ? true : StandIn.Default),
                _ => StandIn.Default,
            });
            var e = new Battle.EventModel(row) { Links = links, Started = true };
            e.EndDate = default;
            e.StartBuildings();
            e.InitViewsModels();
            curve.Buildings = e.Buildings.Count;
            int steps = (int)Math.Round(seconds / STEP);
            int mark = 0;
            for (int i = 1; i <= steps; i++)
            {
                double time = i * (double)STEP;
                e.Update(STEP);
                while (e.Buildings.Where(b => b.CanUpgrade()).MinBy(b => b.Upgrade) is { } cheapest)
                {
                    int before = cheapest.Level;
                    cheapest.OnPressUpgrade();
                    if (cheapest.Level == before) break;
                }
                for (int level = 1; level <= e.CurrentItemId; level++) curve.Levels.TryAdd(level, time);
                if (curve.Fault == null && (!double.IsFinite(e.CurrentValue) || e.CurrentValue < 0))
                    curve.Fault = $"the score is {e.CurrentValue} at {Clock(time)}";
                while (mark < Marks.Length && Marks[mark] <= time + 1e-9)
                {
                    if (Math.Abs(Marks[mark] - time) < 1e-9) curve.Score[Marks[mark]] = e.CurrentValue;
                    mark++;
                }
            }
            foreach (var b in e.Buildings) curve.BuildingLevels[b.Type] = b.Level;
        }
        finally
        {
            Log.Logged -= OnLogged;
            Reset();
        }
        return curve;
    }

    /// <summary>The report of the events: the seconds to the aimed levels against their aims, every level, the score at the marks.</summary>
    public static string Format(IEnumerable<EventCurve> curves)
    {
        var s = new StringBuilder();
        foreach (var c in curves)
        {
            s.Append(CultureInfo.InvariantCulture, $"Event {c.Id}: {c.Buildings} buildings;");
            foreach (var (level, aim) in EventAims)
                s.Append(c.TimeTo(level) is double t
                    ? string.Create(CultureInfo.InvariantCulture, $" level {level} at {Clock(t)} ({t:0} s, aim {Clock(aim)});")
                    : $" level {level} not reached (aim {Clock(aim)});");
            s.Append('\n');
            s.Append("  levels:");
            foreach (var (level, time) in c.Levels) s.Append(CultureInfo.InvariantCulture, $" {level} {Clock(time)};");
            s.Append('\n');
            s.Append("  score:");
            foreach (var (mark, value) in c.Score) s.Append(CultureInfo.InvariantCulture, $" {Clock(mark)} {Amount(value)};");
            s.Append('\n');
            s.Append("  building levels at the end: ").Append(string.Join(", ", c.BuildingLevels.Select(d => $"{d.Key} {d.Value}"))).Append('\n');
            if (c.Fault != null) s.Append("  FAULT: ").Append(c.Fault).Append('\n');
            foreach (var e in c.Errors.Distinct()) s.Append("  error logged: ").Append(e).Append('\n');
        }
        return s.ToString();
    }

    // the next ruin first, then the best dweller per coin, as long as the wallet pays
    private static void Buy(List<BuildingModel> act, Currency wallet, List<(BuildingTypes Type, double Time)> purchases, double time, bool saving)
    {
        while (true)
        {
            var ruin = act.FirstOrDefault(b => !b.IsUnlock);
            if (ruin != null && ruin.CanBuyDweller())
            {
                if (!ruin.OnPressDwellerButton()) return;
                purchases.Add((ruin.Type, time));
                continue;
            }
            // coins put by for a task's purchase buy no dwellers
            if (saving) return;
            BuildingModel? best = null;
            double bestGain = 0;
            foreach (var b in act)
            {
                if (!b.IsUnlock || b.State == BuildingState.UnderConstruction) continue;
                float price = b[BuildingParams.PriceUpgrade];
                if (!(price > 0)) continue;
                double gain = (MathF.Floor(b.Type.GetBuildingIncomeValue(b.Dwellers + 1, b.Level))
                    - MathF.Floor(b.Type.GetBuildingIncomeValue(b.Dwellers, b.Level))) / b.IncomeCd / price;
                if (gain > bestGain)
                {
                    bestGain = gain;
                    best = b;
                }
            }
            if (best == null || !best.CanBuyDweller() || !best.OnPressDwellerButton()) return;
        }
    }

    private static string? FaultOf(List<BuildingModel> act, Currency wallet, double time)
    {
        if (!double.IsFinite(wallet.CurrentValue) || wallet.CurrentValue < 0)
            return $"the wallet holds {wallet.CurrentValue} at {Clock(time)}";
        foreach (var b in act)
            if (!float.IsFinite(b.IncomeValue) || b.IncomeValue < 0 || !double.IsFinite(b.IncomeTotalValue) || b.IncomeTotalValue < 0)
                return $"{b.Type} has the income {b.IncomeValue} and the bag {b.IncomeTotalValue} at {Clock(time)}";
        return null;
    }

    private static void Reset()
    {
        ModelManager.Reset();
        LogOnce.Reset();
        AppEventsProvider.Reset();
        Currency.ResetNotifications();
        BalanceContext.Reset();
    }

    /// <summary>The report of the acts: purchases with their gaps, all of them, and the wallet at the marks.</summary>
    public static string Format(IEnumerable<ActCurve> curves)
    {
        var s = new StringBuilder();
        foreach (var c in curves)
        {
            s.Append(CultureInfo.InvariantCulture, $"Act {c.Act}: starts with {Amount(c.StartAmount)} {c.Currency}; buildings {string.Join(", ", c.Buildings)}\n");
            foreach (var ((type, time), gap) in c.Purchases.Zip(c.Gaps))
                s.Append(CultureInfo.InvariantCulture, $"  {type,-11} bought at {Clock(time)} (+{Clock(gap)})\n");
            s.Append(c.AllBoughtTime is double all ? $"  all {c.Buildings.Count} bought at {Clock(all)}\n"
                : $"  {c.Buildings.Count - c.Purchases.Count} of {c.Buildings.Count} not bought\n");
            s.Append("  wallet:");
            foreach (var (mark, value) in c.Wallet) s.Append(CultureInfo.InvariantCulture, $" {Clock(mark)} {Amount(value)};");
            s.Append('\n');
            s.Append("  dwellers at the end: ").Append(string.Join(", ", c.Dwellers.Select(d => $"{d.Key} {d.Value}"))).Append('\n');
            if (c.Quests.Count > 0)
            {
                s.Append("  quest road:");
                foreach (var q in c.Quests)
                    s.Append(CultureInfo.InvariantCulture, $" {q.Id} {q.Action}{(q.Subject.Length > 0 ? " " + q.Subject : "")} {(q.Time is double t ? Clock(t) : "never")};");
                s.Append('\n');
                s.Append("  finish counter ").Append(c.HiddenTime is double h ? Clock(h) : "never")
                    .Append(", boss quest opens ").Append(c.BossTime is double boss ? Clock(boss) : "never").Append('\n');
                if (!c.QuestsDone)
                    s.Append(CultureInfo.InvariantCulture, $"  QUESTS: {c.Quests.Count(q => q.Time == null)} of {c.Quests.Count} tasks{(c.HiddenTime == null ? " and the finish counter" : "")} never complete\n");
            }
            if (c.Fault != null) s.Append("  FAULT: ").Append(c.Fault).Append('\n');
            foreach (var e in c.Errors.Distinct()) s.Append("  error logged: ").Append(e).Append('\n');
        }
        return s.ToString();
    }

    public static string Clock(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Round(seconds));
        return t.TotalHours >= 1 ? $"{(int)t.TotalHours}h{t.Minutes:00}m{t.Seconds:00}s" : $"{t.Minutes}m{t.Seconds:00}s";
    }

    private static string Amount(double v) => v >= 1e6 ? v.ToString("0.00e0", CultureInfo.InvariantCulture) : v.ToString("0", CultureInfo.InvariantCulture);

    // ---- the stand-ins of the game around the buildings ----

    // the wallet of the player record; every other call of the game model answers its type's default
    private static IGameModelLink Player(GameData data)
    {
        Currency Entry(CurrencyTypes type)
        {
            var entry = data.Currencies.FirstOrDefault(c => c.Type == type);
            if (entry == null) data.Currencies.Add(entry = new Currency(type));
            return entry;
        }
        return StandIn.Make<IGameModelLink>((name, args) => name switch
        {
            "get_" + nameof(IGameModelLink.IncreaseType) => IncreaseTypes.X1,
            "get_" + nameof(IGameModelLink.IsActive) => true,
            nameof(IGameModelLink.GetCurrency) => Entry((CurrencyTypes)args[0]!).CurrentValue,
            nameof(IGameModelLink.AddCurrency) => Do(() => Entry((CurrencyTypes)args[0]!).AddValue((double)args[1]!)),
            nameof(IGameModelLink.TryPay) => data.Currencies.FirstOrDefault(c => c.Type == (CurrencyTypes)args[0]!) is { } entry
                ? entry.TryPay((double)args[1]!) : (double)args[1]! == 0,
            _ => StandIn.Default,
        });
    }

    private static object? Do(Action action)
    {
        action();
        return null;
    }

    // views that live and do nothing, so the buildings play their whole frame path
    private static IBuildingViewFactory Views() => StandIn.Make<IBuildingViewFactory>((name, args) => name switch
    {
        nameof(IBuildingViewFactory.CreateBuildingView) or nameof(IBuildingViewFactory.GetLocationView) => View(),
        _ => StandIn.Default,
    });

    private static IBuildingView View() => StandIn.Make<IBuildingView>((name, args) =>
        name == "get_" + nameof(IBuildingView.IsAlive) ? true : StandIn.Default);
}

/// <summary>An interface whose calls go to one function by member name; <see cref="Default"/> answers the return type's default.</summary>
public class StandIn : DispatchProxy
{
    public static readonly object Default = new();

    private Func<string, object?[], object?> _handler = (_, _) => Default;

    /// <summary>
    /// Links for an economy played without the game around it: the given collaborators, and for every other
    /// one a stand-in whose calls do nothing and answer defaults.
    /// </summary>
    public static EconomyLinks Economy(IGameModelLink game, IBuildingViewFactory? views = null, IWorkerViewFactory? workerViews = null) =>
        new(game,
            Make<ITownUiLink>((_, _) => Default),
            views ?? Make<IBuildingViewFactory>((_, _) => Default),
            workerViews ?? Make<IWorkerViewFactory>((_, _) => Default),
            Make<IAdsLink>((_, _) => Default),
            Make<ITalentLookup>((_, _) => Default),
            Make<ITutorialLink>((_, _) => Default),
            Make<IEventsLink>((_, _) => Default));

    /// <summary>Links of an economy on its own, whose game model answers every call with its default.</summary>
    public static EconomyLinks Economy() => Economy(Make<IGameModelLink>((_, _) => Default));

    public static T Make<T>(Func<string, object?[], object?> handler) where T : class
    {
        var proxy = Create<T, StandIn>();
        ((StandIn)(object)proxy)._handler = handler;
        return proxy;
    }

    protected override object? Invoke(MethodInfo? method, object?[]? args)
    {
        if (method == null) return null;
        var result = _handler(method.Name, args ?? []);
        if (!ReferenceEquals(result, Default)) return result;
        var type = method.ReturnType;
        return type.IsValueType && type != typeof(void) ? Activator.CreateInstance(type) : null;
    }
}
