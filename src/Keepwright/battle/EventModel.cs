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

    /// <summary>For the reader of saved data.</summary>
    public EventModel() => EventData = new EventData();

    public EventModel(EventData eventData)
    {
        EventData = eventData;
        Id = eventData.EventID;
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
            try
            {
                Buildings.Add(FieldJson.FromJson<EventBuildingModel>(_buildings[i]));
            }
            catch (FieldJsonException e)
            {
                // one lost building must not cost the event its score and rewards
                Log.Error($"Event {Id}: building {i} could not be read ({e.Message}); it is left out");
            }
        }
        StartDate = ReadDate(_startDateStr, nameof(StartDate));
        EndDate = ReadDate(_endDateStr, nameof(EndDate));
    }

    /// <summary>Advances the event and its buildings.</summary>
    public override void Update(float deltaTime) => base.Update(deltaTime);

    /// <summary>Prepares every building for one fast-forward step.</summary>
    public virtual void FastForward() { }

    /// <summary>Every building credits the time away in whole production cycles.</summary>
    public virtual void CalculateOffline(float offlineTime) { }

    /// <summary>Adds event points and advances the reward step.</summary>
    public virtual void IncreaseCurrentItem(float points) { }

    public virtual void OnBoostAdded(BuildingTypes type) { }
    public virtual void OnBoostRemoved(BuildingTypes type) { }

    private DateTime ReadDate(string text, string name)
    {
        if (SaveDates.TryParse(text, out var date)) return date;
        Log.Warning($"Event {Id}: {name} \"{text}\" is not a date");
        return default;
    }
}
