using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.State.Balance;

namespace Keepwright.State;

/// <summary>
/// The persistent player record: meta flags, counters, reward dates, the wallet and the quests' state.
/// The four dates travel as invariant texts; the dates themselves are never written.
/// </summary>
[Serializable]
public partial class GameData : BaseModel, ISerializationHooks
{
    public MetaFlag Flags;
    public int CurrentSession;
    public int CurrentAct = 1;
    public int TutorialStep;
    public byte AdRewardCounter;
    public byte DailyRewardDay = 1;
    public int Timer;
    public int Scores;
    [SerializeField] internal string _nextAdRewardDateStr = string.Empty;
    [SerializeField] internal string _nextDailyRewardDateStr = string.Empty;
    [SerializeField] internal string _firstSessionDailyTimerStr = string.Empty;
    [SerializeField] internal string _nextDailyTimerStr = string.Empty;
    public float MessageTimer;
    public List<Currency> Currencies = new();
    public List<QuestStatus> QuestsStatuses = new();
    /// <summary>The step a side chain of the tutorial returns to; 0 for none.</summary>
    public int TutorialReturnStep;
    /// <summary>The tutorial step that raised the act, so that its rerun at a launch raises nothing; 0 once another step starts.</summary>
    public int ActRaisedByStep;

    /// <summary>Moment of the next day report of the played-time timer.</summary>
    [NonSerialized] public DateTime NextDailyTimer;

    private DateTime _nextAdRewardDate;
    private DateTime _nextDailyRewardDate;
    private DateTime _firstSessionDailyTimer;

    /// <summary>Before this moment rewarded-ad views do not count toward the ad reward.</summary>
    public DateTime NextAdRewardDate { get => _nextAdRewardDate; set => _nextAdRewardDate = value; }

    /// <summary>From this moment the next daily reward may be claimed.</summary>
    public DateTime NextDailyRewardDate { get => _nextDailyRewardDate; set => _nextDailyRewardDate = value; }

    /// <summary>Origin of the day count of the played-time timer; set when a new game starts.</summary>
    public DateTime FirstSessionDailyTimer { get => _firstSessionDailyTimer; set => _firstSessionDailyTimer = value; }

    /// <summary>True when every bit of <paramref name="flag"/> is set; None is always set.</summary>
    public bool HasFlag(MetaFlag flag) => (Flags & flag) == flag;

    public void OnBeforeSerialize()
    {
        _nextAdRewardDateStr = SaveDates.Format(NextAdRewardDate);
        _nextDailyRewardDateStr = SaveDates.Format(NextDailyRewardDate);
        _firstSessionDailyTimerStr = SaveDates.Format(FirstSessionDailyTimer);
        _nextDailyTimerStr = SaveDates.Format(NextDailyTimer);
    }

    public void OnAfterDeserialize() { }

    /// <summary>
    /// Takes over a loaded record: the scalars, the source's own lists, the date texts, then the dates
    /// read back from those texts. A missing or unreadable date text becomes the present moment.
    /// </summary>
    public void CopyFrom(GameData source)
    {
        Flags = source.Flags;
        CurrentSession = source.CurrentSession;
        CurrentAct = source.CurrentAct;
        TutorialStep = source.TutorialStep;
        AdRewardCounter = source.AdRewardCounter;
        DailyRewardDay = source.DailyRewardDay;
        Timer = source.Timer;
        Scores = source.Scores;
        Currencies = source.Currencies ?? new();
        QuestsStatuses = source.QuestsStatuses ?? new();
        TutorialReturnStep = source.TutorialReturnStep;
        ActRaisedByStep = source.ActRaisedByStep;
        NextDailyTimer = source.NextDailyTimer;
        _nextAdRewardDateStr = source._nextAdRewardDateStr;
        _nextDailyRewardDateStr = source._nextDailyRewardDateStr;
        _firstSessionDailyTimerStr = source._firstSessionDailyTimerStr;
        _nextDailyTimerStr = source._nextDailyTimerStr;
        MessageTimer = source.MessageTimer;

        NextAdRewardDate = ReadDate(_nextAdRewardDateStr, nameof(_nextAdRewardDateStr));
        NextDailyRewardDate = ReadDate(_nextDailyRewardDateStr, nameof(_nextDailyRewardDateStr));
        FirstSessionDailyTimer = ReadDate(_firstSessionDailyTimerStr, nameof(_firstSessionDailyTimerStr));
        NextDailyTimer = ReadDate(_nextDailyTimerStr, nameof(_nextDailyTimerStr));
    }

    public void IncMessageTimer(float deltaTime) => MessageTimer += deltaTime;

    public void SetMessageTimer(float value) => MessageTimer = value;

    /// <summary>After a daily reward was claimed: the next day of the calendar, claimable a daily delay from now.</summary>
    public void IncreaseDailyRewardDate()
    {
        if (Global(nameof(IncreaseDailyRewardDate)) is { } g) IncreaseDailyRewardDate(g.DailyDelay);
    }

    /// <summary>After a counted rewarded-ad view.</summary>
    public void IncreaseAdRewardDate()
    {
        if (Global(nameof(IncreaseAdRewardDate)) is { } g) IncreaseAdRewardDate(g.MaxRewardAdViewPerDay, g.DailyDelay);
    }

    private static GlobalBalance? Global(string operation)
    {
        var g = GameBalance.Global;
        if (g == null) Log.Error($"GameData.{operation}: the design data is not loaded; the record is left as it was");
        return g;
    }

    /// <summary>Day 31 is followed by day 1; the next claim opens <paramref name="dailyDelayMinutes"/> from now.</summary>
    internal void IncreaseDailyRewardDate(int dailyDelayMinutes)
    {
        DailyRewardDay = (byte)(DailyRewardDay + 1 >= 32 ? 1 : DailyRewardDay + 1);
        NextDailyRewardDate = SaveDates.Now.AddMinutes(dailyDelayMinutes);
    }

    /// <summary>Counts a view; at the day's maximum the counter restarts and the next counted day moves.</summary>
    internal void IncreaseAdRewardDate(int maxViewsPerDay, int dailyDelayMinutes)
    {
        AdRewardCounter++;
        if (AdRewardCounter < maxViewsPerDay) return;
        AdRewardCounter = 0;
        NextAdRewardDate = SaveDates.Now.AddMinutes(dailyDelayMinutes);
    }

    // a broken date must not block the load: the rest of the record is worth more than one timer
    private static DateTime ReadDate(string? text, string field)
    {
        if (SaveDates.TryParse(text, out var date)) return date;
        Log.Warning($"GameData: {field} \"{text}\" is not a date; using the present moment");
        return SaveDates.Now;
    }
}
