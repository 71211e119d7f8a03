using Keepwright.Core;
using Keepwright.State.Balance;

namespace Keepwright.Battle;

/// <summary>Every timed event known, in creation order.</summary>
[Serializable]
public class EventContainer : BaseModel
{
    public List<EventModel> Events = new();

    /// <summary>A new game keeps the timed events.</summary>
    public void Clear() { }

    /// <summary>Appends a fresh event for every saved one, in order.</summary>
    public void CopyFrom(EventContainer source)
    {
        foreach (var saved in source.Events)
        {
            if (saved == null) continue;
            var model = new EventModel(saved.EventData ?? new EventData(saved.Id));
            model.CopyFrom(saved);
            Events.Add(model);
        }
    }
}
