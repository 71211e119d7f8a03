using Keepwright.Core;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Battle;

/// <summary>Every timed event known, in creation order.</summary>
[Serializable]
public class EventContainer : BaseModel, IEventContainer
{
    public List<EventModel> Events = new();

    /// <summary>A new game keeps the timed events.</summary>
    public void Clear() { }

    /// <summary>Appends a fresh event for every saved one, in order.</summary>
    public virtual void CopyFrom(EventContainer source)
    {
        foreach (var saved in source.Events)
        {
            if (saved == null) continue;
            var model = new EventModel(saved.EventData ?? new EventData(saved.Id));
            model.CopyFrom(saved);
            Events.Add(model);
        }
    }

    /// <summary>True while the event map is shown.</summary>
    [NonSerialized] public bool IsActive;

    /// <summary>Calls the action with every event, in list order.</summary>
    public void Foreach(Action<EventModel> action)
    {
        for (int i = 0; i < Events.Count; i++) action(Events[i]);
    }

    /// <summary>The first event whose awards were not received; none when every event's rewards were taken.</summary>
    bool IEventContainer.HasCurrentEvent => GetCurrentEventModel() != null;

    public virtual EventModel? GetCurrentEventModel()
    {
        foreach (var e in Events)
            if (e != null && !e.AwardsReceived) return e;
        return null;
    }

    /// <summary>
    /// The score currency the current event's last building makes in that many seconds; 0 without a
    /// current event, without that building or with a cycle of 0.
    /// </summary>
    public virtual float GetEventCurrency(float seconds)
    {
        var current = GetCurrentEventModel();
        if (current == null) return 0f;
        foreach (var b in current.Buildings)
        {
            if (b == null || b.Type != BuildingTypes.Building1001_5) continue;
            return b.Cd > 0f ? b.Outcome * (seconds / b.Cd) : 0f;
        }
        return 0f;
    }

    public virtual int GetPossibleEvents() => GetCurrentEventModel() != null ? 1 : 0;

    /// <summary>Reward steps reached whose reward and extra reward are both still to be taken.</summary>
    public virtual int GetPossibleEventRewards()
    {
        var current = GetCurrentEventModel();
        if (current == null) return 0;
        int n = 0;
        foreach (var item in current.EventItems)
            if (item != null && item.Id <= current.CurrentItemId && !item.RewardReceived && !item.ExtraRewardReceived) n++;
        return n;
    }

    public virtual int GetPossibleEventScoreCount() => GetCurrentEventModel()?.ScoreChanged == true ? 1 : 0;

    /// <summary>Enters the current event's map.</summary>
    public virtual void OpenEvent() { }

    /// <summary>Leaves the event map: the HUD leaves event mode.</summary>
    public virtual void StopEvent()
    {
        IsActive = false;
        ModelManager.Get<GameModel>()?.MetaHud?.HideEventItems();
    }
}
