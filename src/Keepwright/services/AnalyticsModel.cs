/*
 * Listens to the game-wide event hub and turns known meta events into named analytics events.
 * Start subscribes OnAction and creates the wrappers. From then on OnAction passes each event
 * through Report, whose Send method checks the loosely typed arguments and calls SendEvent, and
 * then gives the raw event to every wrapper. The Arg and Text helpers decide whether an event with
 * bad arguments is dropped silently or with a warning. InitGameVersion has to run before play-time
 * events are raised, or they carry the default first-session flag. Shutdown ends the listening for
 * good.
 */
using System.Globalization;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Services;

/// <summary>
/// Turns the hub's game events into analytics events (a name and ordered key/value pairs) and hands
/// each to every wrapper in turn. Events raised before <see cref="Start"/> are not reported.
/// </summary>
public class AnalyticsModel : BaseModel
{
    public const string FIRST_SESSION_KEY = GameSave.FIRST_SESSION;

    /// <summary>
    /// Both factories are only kept here and handed to the wrappers in Start; constructing the
    /// model does not call them.
    /// </summary>
    private readonly Func<IAnalyticsReporter> _reporter;
    private readonly Func<ISecondaryAnalytics> _secondary;
    public List<AnalyticsWrapper> _analyticsWrappers = new();
    /// <summary>
    /// Stays false until InitGameVersion reads the save; play-time events send it as it stands at
    /// that moment.
    /// </summary>
    public bool _isFirstSession;
    /// <summary>
    /// Set by the first Start and not reset by Shutdown, so a later Start on the same instance
    /// neither listens again nor makes new wrappers.
    /// </summary>
    private bool _subscribed;

    /// <summary>The game's own services: the local event file and a secondary service with nothing to reach.</summary>
    public AnalyticsModel() : this(JsonLinesAnalyticsReporter.OpenDefault, () => new NullSecondaryAnalytics()) { }

    public AnalyticsModel(Func<IAnalyticsReporter> reporter, Func<ISecondaryAnalytics> secondary)
    {
        _reporter = reporter;
        _secondary = secondary;
    }

    /// <summary>True when this run is the first session.</summary>
    public bool IsFirstSession => _isFirstSession;

    /// <summary>Read once per launch, when the save starts loading.</summary>
    public virtual void InitGameVersion() => _isFirstSession = GameSave.IsFirstSession;

    public override void Start()
    {
        if (!_subscribed)
        {
            _subscribed = true;
            // The listening begins before the wrappers exist: an event raised in between meets the
            // empty initial list and reaches no wrapper.
            AppEventsProvider.Action += OnAction;
            // a relaunch in the same process must not hear every event twice
            Application.QuitRequested += Shutdown;
            _analyticsWrappers = [new ReportingAnalyticsWrapper(_reporter), new SecondaryAnalyticsWrapper(_secondary)];
            foreach (var wrapper in _analyticsWrappers) wrapper.Init();
        }
        base.Start();
    }

    /// <summary>The events this run wrote to the local file, by name (empty for another service).</summary>
    public IReadOnlyDictionary<string, int> WrittenEvents()
    {
        // Shutdown swaps in an empty list, so the counts have to be read before it; afterwards
        // this returns an empty dictionary.
        foreach (var wrapper in _analyticsWrappers)
            if (wrapper is ReportingAnalyticsWrapper { Reporter: JsonLinesAnalyticsReporter file }) return file.WrittenByName;
        return new Dictionary<string, int>();
    }

    /// <summary>Stops listening and closes the services; the model reports nothing afterwards.</summary>
    public void Shutdown()
    {
        // Unsubscribing comes first so that no hub event reaches a wrapper that is already closed.
        // A second call does no harm: removing an absent handler does nothing and the list is
        // empty by then.
        AppEventsProvider.Action -= OnAction;
        Application.QuitRequested -= Shutdown;
        foreach (var wrapper in _analyticsWrappers)
            if (wrapper is ReportingAnalyticsWrapper reporting) reporting.Close();
        // Replaced rather than cleared, so a loop already running over the old list, for instance
        // when an event leads to a shutdown, finishes without a changed-collection exception.
        _analyticsWrappers = new();
    }

    /// <summary>
    /// Meta events are translated first, then every event of whatever enum type goes to the
    /// wrappers raw. A meta event can therefore reach a wrapper twice, once through SendEvent and
    /// once here, and a wrapper that handles both must not count it double.
    /// </summary>
    protected virtual void OnAction(Enum eventType, object[] parameters)
    {
        if (eventType is MetaEvents meta) Report(meta, parameters);
        var wrappers = _analyticsWrappers;
        for (int i = 0; i < wrappers.Count; i++) wrappers[i].CustomEventProcess(eventType, parameters);
    }

    private void Report(MetaEvents e, object[] p)
    {
        // Kinds without a case send no named event and raise no warning; they still reach the
        // wrappers' CustomEventProcess.
        switch (e)
        {
            case MetaEvents.PlayTime: SendPlayTime(p); break;
            case MetaEvents.Timer: SendTimer(p); break;
            case MetaEvents.Timer24: SendTimer24(p); break;
            case MetaEvents.ReturnGameBuyHardOnPressed: SendReturnGameBuyHard(p); break;
            case MetaEvents.TutorialStepFinished: SendTutorialStepFinished(p); break;
            case MetaEvents.QuestFinished: SendQuestFinished(p); break;
            case MetaEvents.Rate_us: SendRateUs(p); break;
            case MetaEvents.BattleLocation: SendEventBattleLocation(p); break;
            case MetaEvents.SkipTimeOffer:
            case MetaEvents.AddPotion:
            case MetaEvents.OpenChest: SendOffer(e, p); break;
            case MetaEvents.RewardVideoAd: SendVideoAd(p); break;
            case MetaEvents.RewardVideoAdAvailable: SendVideoAdAvailable(p); break;
            case MetaEvents.RewardVideoAdStarted: SendVideoAdStarted(p); break;
            case MetaEvents.BuildingUpgrade: SendBuildingUpgrade(p); break;
            case MetaEvents.WorkerUpgraded: SendWorkerUpgraded(p); break;
            case MetaEvents.QuestReceived: SendQuestStarted(p); break;
            case MetaEvents.EventLevelCompleted: SendEventLevelCompleted(p); break;
        }
    }

    public void SendEvent(string eventName, (string, object)[] parameters)
    {
        // Every wrapper gets the same array, so one that changed it would change what the next one
        // sends.
        foreach (var wrapper in _analyticsWrappers) wrapper.SendEvent(eventName, parameters);
    }

    public static string GetEventName(MetaEvents eventType) => eventType.ToString();

    public void SendPlayTime(object[] p)
    {
        if (!Arg(p, 0, out int minutes)) return;
        SendEvent(GetEventName(MetaEvents.PlayTime), [("firstSession", _isFirstSession), ("time", minutes)]);
    }

    public void SendTimer(object[] p)
    {
        if (!Text(MetaEvents.Timer, p, 2, out var texts)) return;
        SendEvent(GetEventName(MetaEvents.Timer), [("time", texts[0]), ("session", texts[1])]);
    }

    public void SendTimer24(object[] p)
    {
        if (!Text(MetaEvents.Timer24, p, 3, out var texts)) return;
        SendEvent(GetEventName(MetaEvents.Timer), [("24h_count ", texts[0]), ("24h_time", texts[1]), ("24h_sessions ", texts[2])]);
    }

    public void SendReturnGameBuyHard(object[] p) => SendEvent(GetEventName(MetaEvents.ReturnGameBuyHardOnPressed), []);

    public void SendTutorialStepFinished(object[] p)
    {
        // A step without an analytics comment is left out on purpose of both reports below. Arg
        // fails on null, so the step is set once the second test runs.
        if (!Arg(p, 0, out TutorialStep? step) || string.IsNullOrEmpty(step!.AnalyticsComment)) return;
        foreach (var wrapper in _analyticsWrappers) wrapper.TutorialStep(step.ID);
        // Step 12 with the comment "intro" is sent as "12_intro".
        var name = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", step.ID, step.AnalyticsComment);
        SendEvent(GetEventName(MetaEvents.TutorialStepFinished), [("step_name", name)]);
    }

    public void SendQuestFinished(object[] p)
    {
        if (!Arg(MetaEvents.QuestFinished, p, 0, out int id)) return;
        // the time goes as it was raised, a floating-point number
        object? time = p.Length > 1 ? p[1] : null;
        // A whole number is refused too: a time raised as the int 90 drops the event with a
        // warning, while 90f passes.
        if (time is not (double or float))
        {
            Wrong(MetaEvents.QuestFinished, p);
            return;
        }
        SendEvent("level_finish", [("level_number", id), ("time", time)]);
    }

    public void SendRateUs(object[] p)
    {
        if (!Text(MetaEvents.Rate_us, p, 1, out var texts)) return;
        SendEvent("rate_us", [("show_reason", "new_player"), ("rate_result", texts[0])]);
    }

    public void SendEventBattleLocation(object[] p)
    {
        if (!Text(MetaEvents.BattleLocation, p, 2, out var texts)) return;
        SendEvent("battle_location", [("level", texts[0]), ("isWin", texts[1])]);
    }

    public void SendOffer(MetaEvents e, object[] p)
    {
        // Three event kinds share this method; passing the kind on keeps both the sent name and
        // any warning specific to it.
        if (!Arg(e, p, 0, out int offerId)) return;
        SendEvent(GetEventName(e), [("offerId", offerId)]);
    }

    public void SendVideoAd(object[] p)
    {
        // AdsModel clears its placement after the first result of a show, so a video reported
        // watched and then closed gives two events: the real placement with "watched", then None
        // with "canceled".
        if (!Arg(MetaEvents.RewardVideoAd, p, 0, out AdsTypes placement) || !Text(MetaEvents.RewardVideoAd, p, 2, out var texts)) return;
        SendEvent("video_ads_watch", [("ad_type", "rewarded"), ("placement", placement.ToString()), ("result", texts[1]), ("connection", true)]);
    }

    public void SendVideoAdAvailable(object[] p)
    {
        if (!Arg(MetaEvents.RewardVideoAdAvailable, p, 0, out AdsTypes placement) || !Arg(MetaEvents.RewardVideoAdAvailable, p, 1, out bool available)) return;
        SendEvent("video_ads_available", [("ad_type", "rewarded"), ("placement", placement.ToString()), ("result", available ? "success" : "not_available"), ("connection", true)]);
    }

    public void SendVideoAdStarted(object[] p)
    {
        if (!Arg(MetaEvents.RewardVideoAdStarted, p, 0, out AdsTypes placement) || !Arg(MetaEvents.RewardVideoAdStarted, p, 1, out bool started)) return;
        SendEvent("video_ads_started", [("ad_type", "rewarded"), ("placement", placement.ToString()), ("result", started ? "start" : "cancel"), ("connection", true)]);
    }

    public void SendBuildingUpgrade(object[] p)
    {
        if (!Arg(p, 0, out BuildingTypes building)) return;
        // Lowered with the invariant culture, so the name does not vary with the player's language
        // settings.
        SendEvent(GetEventName(MetaEvents.BuildingUpgrade), [("building", building.ToString().ToLowerInvariant()), ("level", LevelOf(p))]);
    }

    public void SendWorkerUpgraded(object[] p)
    {
        if (!Arg(p, 0, out WorkerTypes worker)) return;
        SendEvent(GetEventName(MetaEvents.WorkerUpgraded), [("worker", worker.ToString().ToLowerInvariant()), ("level", LevelOf(p))]);
    }

    public void SendQuestStarted(object[] p)
    {
        if (!Arg(MetaEvents.QuestReceived, p, 0, out int id)) return;
        SendEvent("level_start", [("level_number", id)]);
    }

    public void SendEventLevelCompleted(object[] p)
    {
        if (!Text(MetaEvents.EventLevelCompleted, p, 1, out var texts)) return;
        SendEvent("event_level_completed", [("level", texts[0])]);
    }

    // the level travels as its text: a whole number, 0 when there is none
    private static int LevelOf(object[] p)
    {
        // An int 3 and the text "3" both give 3; a missing or null level, or 2.5, gives 0 without
        // a warning, and the upgrade is still sent.
        var text = p.Length > 1 ? Convert.ToString(p[1], CultureInfo.InvariantCulture) : null;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) ? level : 0;
    }

    // the events that test their first argument stay silent on another kind
    private static bool Arg<T>(object[] p, int index, out T? value)
    {
        // The match is on the exact boxed type: a long or an enum value does not pass as int, and
        // null does not pass at all.
        if (p.Length > index && p[index] is T t)
        {
            value = t;
            return true;
        }
        value = default;
        return false;
    }

    // the others are always raised with their kinds: anything else is a raiser's fault worth one warning
    private static bool Arg<T>(MetaEvents e, object[] p, int index, out T? value)
    {
        if (Arg(p, index, out value)) return true;
        Wrong(e, p);
        return false;
    }

    /// <summary>
    /// Turns the first count arguments into culture-independent text, so 1.5 is "1.5" everywhere
    /// and true is "True". A missing or null one warns and returns false with the array only partly
    /// filled, so callers must not use it then.
    /// </summary>
    private static bool Text(MetaEvents e, object[] p, int count, out string[] texts)
    {
        texts = new string[count];
        for (int i = 0; i < count; i++)
        {
            if (p.Length <= i || p[i] == null)
            {
                Wrong(e, p);
                return false;
            }
            texts[i] = Convert.ToString(p[i], CultureInfo.InvariantCulture) ?? string.Empty;
        }
        return true;
    }

    /// <summary>
    /// The key contains the event's name, so a warning about one kind does not use up that of
    /// another.
    /// </summary>
    private static void Wrong(MetaEvents e, object[] p) =>
        LogOnce.Warning($"AnalyticsModel.{e}", $"Analytics: {e} raised with unexpected arguments ({p.Length}); not reported");
}
