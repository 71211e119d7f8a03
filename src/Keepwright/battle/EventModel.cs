using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Battle;

/// <summary>
/// One timed event: its score, reward track and copy of the design-data row. Its buildings travel as
/// one JSON text each, and its dates as invariant texts.
/// </summary>
[Serializable]
public class EventModel : BaseModel, ISerializationHooks
{
    /// <summary>Raised by its buildings when an event currency amount changes.</summary>
    public event Action? CurrencyChanged;

    public int Id;
    public int CurrentItemId;
    public bool Started;
    public bool Finished;
    public bool AwardsReceived;
    public float NeedValue;
    /// <summary>The event score; it only grows.</summary>
    public double CurrentValue;
    public EventData EventData;
    public List<EventItem> EventItems = new();
    [SerializeField] internal List<string> _buildings = new();
    [SerializeField] internal string _startDateStr = string.Empty;
    [SerializeField] internal string _endDateStr = string.Empty;
    [NonSerialized] public List<EventBuildingModel> Buildings = new();
    [NonSerialized] public DateTime StartDate;
    [NonSerialized] public DateTime EndDate;
    /// <summary>Written with the event, never read back.</summary>
    public bool ScoreChanged;

    /// <summary>Handed down by the container; null in a bare event, which then credits at once and draws nothing.</summary>
    [NonSerialized] public IEventLinks? Links;

    /// <summary>For the reader of saved data.</summary>
    public EventModel() => EventData = new EventData();

    /// <summary>A new event of the row: its dates, first target and reward track; no buildings, no wallet change.</summary>
    public EventModel(EventData eventData)
    {
        EventData = eventData;
        Id = eventData.EventID;
        CurrencyChanged += OnCurrencyChanged;
        StartDate = ReadDate(eventData.StartDate, nameof(StartDate));
        EndDate = ReadDate(eventData.EndDate, nameof(EndDate));
        NeedValue = GameBalance.Global?.GetMaxEventRewardValue(Id, 0) ?? 0f;
        FillItems();
    }

    public void OnBeforeSerialize()
    {
        _startDateStr = SaveDates.Format(StartDate);
        _endDateStr = SaveDates.Format(EndDate);
        if (Buildings == null) return;
        _buildings = new List<string>(Buildings.Count);
        foreach (var b in Buildings) _buildings.Add(FieldJson.ToJson(b));
    }

    public void OnAfterDeserialize() { }

    internal void RaiseCurrencyChanged() => CurrencyChanged?.Invoke();

    /// <summary>Takes over a saved event, then rebuilds its buildings from their texts and reads its dates.</summary>
    public void CopyFrom(EventModel source)
    {
        Id = source.Id;
        CurrentItemId = source.CurrentItemId;
        Started = source.Started;
        Finished = source.Finished;
        NeedValue = source.NeedValue;
        CurrentValue = source.CurrentValue;
        EventData = source.EventData ?? new EventData(source.Id);
        EventItems = source.EventItems ?? new();
        AwardsReceived = source.AwardsReceived;
        _buildings = source._buildings ?? new();
        _startDateStr = source._startDateStr ?? string.Empty;
        _endDateStr = source._endDateStr ?? string.Empty;

        Buildings = new List<EventBuildingModel>(_buildings.Count);
        for (int i = 0; i < _buildings.Count; i++)
        {
            EventBuildingModel building;
            try
            {
                building = FieldJson.FromJson<EventBuildingModel>(_buildings[i]);
            }
            catch (FieldJsonException e)
            {
                // one lost building must not cost the event its score and rewards
                Log.Error($"Event {Id}: building {i} could not be read ({e.Message}); it is left out");
                continue;
            }
            building.FillBuildingParams(this, Id);
            Buildings.Add(building);
        }
        StartDate = ReadDate(_startDateStr, nameof(StartDate));
        EndDate = ReadDate(_endDateStr, nameof(EndDate));
    }

    /// <summary>The event runs again with the row's dates, unless the row has ended: score, level, currencies and track start over.</summary>
    public virtual void FillValues(EventData row)
    {
        StartDate = ReadDate(row.StartDate, nameof(StartDate));
        EndDate = ReadDate(row.EndDate, nameof(EndDate));
        EventItems = new();
        foreach (var b in Buildings) b.DestroyView();
        Buildings = new();
        if (HasEnded) return;

        AwardsReceived = false;
        Started = false;
        Finished = false;
        CurrentItemId = 0;
        CurrentValue = 0;
        EventData = row;
        Id = row.EventID;
        NeedValue = GameBalance.Global?.GetMaxEventRewardValue(Id, 0) ?? 0f;
        var game = ModelManager.Get<GameModel>();
        if (game != null)
            for (var c = CurrencyTypes.Building1001_1; c <= CurrencyTypes.Building1001_5; c++) game.GetCurrencyObj(c).SetValue(0);
        FillItems();
        StartBuildings();
    }

    /// <summary>One building of each type of the event's rows that it does not have yet, in table order.</summary>
    public void StartBuildings()
    {
        var rows = GameBalance.Buildings?.EventBuildings;
        if (rows == null) return;
        foreach (var row in rows)
        {
            if (row.ActId != Id || Buildings.Exists(b => b.Type == row.Type)) continue;
            var building = new EventBuildingModel(row.Type);
            building.FillBuildingParams(this, Id);
            Buildings.Add(building);
        }
    }

    /// <summary>The end date has come; an event without a readable end date is never ended by the clock.</summary>
    public bool HasEnded => EndDate != default && SaveDates.HasCome(EndDate);

    /// <summary>At launch: a running event gets its buildings and submits its score; a passed end finishes it.</summary>
    public override void Start()
    {
        if (Finished) return;
        if (HasEnded)
        {
            Finished = true;
            return;
        }
        StartBuildings();
        SendEventScores();
    }

    /// <summary>Advances the entered event's buildings; the frame its end passes it finishes instead.</summary>
    public override void Update(float deltaTime)
    {
        if (!Started || Finished) return;
        if (HasEnded)
        {
            Finished = true;
            return;
        }
        for (int i = 0; i < Buildings.Count; i++) Buildings[i].Update(deltaTime);
        base.Update(deltaTime);
    }

    /// <summary>Adds to the score and raises the level once for every target passed, in rising order.</summary>
    public virtual void IncreaseCurrentItem(double points)
    {
        CurrentValue += points;
        // past the last cap the target is 0: the level stops there
        while (NeedValue > 0f && CurrentValue > NeedValue)
        {
            CurrentItemId++;
            NeedValue = GameBalance.Global?.GetMaxEventRewardValue(Id, CurrentItemId) ?? 0f;
            AppEventsProvider.TriggerEvent(MetaEvents.EventLevelCompleted, CurrentItemId);
        }
        Links?.RedrawEventHud();
    }

    public void SendEventScores()
    {
        SetScoresFlag(true);
        Links?.SubmitEventScore(ScoreAsLong(CurrentValue));
    }

    /// <summary>The score truncated to a whole number, saturated at the ends of a 64-bit integer.</summary>
    public static long ScoreAsLong(double score)
    {
        if (double.IsNaN(score)) return 0;
        if (score >= long.MaxValue) return long.MaxValue;
        if (score <= long.MinValue) return long.MinValue;
        return (long)Math.Truncate(score);
    }

    public void SetScoresFlag(bool flag)
    {
        ScoreChanged = flag;
        var badges = ModelManager.Get<BadgesModel>();
        badges?.Update(BadgeNotificationType.EventScores);
        badges?.Update(BadgeNotificationType.MainMenu);
    }

    /// <summary>What the last building makes in that many seconds; 0 without it or with a cycle of 0.</summary>
    public float GetCurrencyPerSec(float seconds)
    {
        var last = Buildings.Find(b => b.Type == BuildingTypes.Building1001_5);
        return last != null && last.Cd > 0f ? last.Outcome * (seconds / last.Cd) : 0f;
    }

    /// <summary>The building that takes the currency starts its cycle when it waits for it.</summary>
    public void UpdateIncomeCurrency(CurrencyTypes type)
    {
        var consumer = Buildings.Find(b => b.CurrencyIncome == type);
        if (consumer != null && consumer.CurrentState == EventBuildingModel.State.Wait) consumer.StartProduction();
    }

    /// <summary>Every building without a live view gets one; each nameplate shows whether it can be upgraded.</summary>
    public void InitViewsModels()
    {
        foreach (var b in Buildings)
        {
            if (b.View is { IsAlive: true }) continue;
            b.InitViewModel();
            b.SetNameplateInteractable(b.CanUpgrade());
        }
    }

    public void ActivateViewsModels()
    {
        foreach (var b in Buildings) b.ActivateViewModel();
    }

    public void DeactivateViewsModels()
    {
        foreach (var b in Buildings) b.DeactivateViewModel();
    }

    /// <summary>The track window of the finished event closed: it is collected, and runs again when its row lies ahead.</summary>
    public void AwardsReceivedEvent()
    {
        AwardsReceived = true;
        var row = GameBalance.Global?.Events.Find(r => r.EventID == Id);
        if (row != null) FillValues(row);
    }

    /// <summary>Every building credits the time away in whole production cycles, in chain order.</summary>
    public virtual void CalculateOffline(float offlineTime)
    {
        for (int i = 0; i < Buildings.Count; i++) Buildings[i].CalculateOffline(offlineTime);
    }

    /// <summary>Prepares every building for one fast-forward step.</summary>
    public virtual void FastForward()
    {
        for (int i = 0; i < Buildings.Count; i++) Buildings[i].FastForward();
    }

    /// <summary>Every building recomputes its values under the boosts as they are now.</summary>
    public virtual void OnBoostAdded(BuildingTypes type)
    {
        foreach (var b in Buildings) b.FillAllValues();
    }

    public virtual void OnBoostRemoved(BuildingTypes type) => OnBoostAdded(type);

    private void OnCurrencyChanged()
    {
        foreach (var b in Buildings) b.SetNameplateInteractable(b.CanUpgrade());
    }

    private void FillItems()
    {
        EventItems = new();
        var rows = GameBalance.Global?.EventRewardItems;
        if (rows == null) return;
        foreach (var row in rows)
            if (row.Act == Id) EventItems.Add(new EventItem { Id = row.Id, Reward = row.Reward, ExtraReward = row.ExtraReward });
    }

    private DateTime ReadDate(string text, string name)
    {
        if (SaveDates.TryParse(text, out var date)) return date;
        if (!string.IsNullOrEmpty(text)) Log.Error($"Event {Id}: {name} \"{text}\" is not a date");
        return default;
    }
}
