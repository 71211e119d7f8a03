using System.Globalization;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;

namespace Keepwright.State;

/// <summary>The saved state of one quest, kept in the player record.</summary>
[Serializable]
public class QuestStatus : ISerializationHooks
{
    public QuestType Type;
    public int ID;
    public int Act;
    public QuestState State;
    public float CurrentCount;
    [SerializeField] internal string _dateStartStr = string.Empty;
    [SerializeField] internal int _value;
    [SerializeField] internal float _completedCount;

    /// <summary>Local time the quest started; saved only as its text.</summary>
    public DateTime DateStart { get; set; }

    /// <summary>How many times the goal was reached.</summary>
    public float CompletedCount => _completedCount;

    /// <summary>For the reader of saved data.</summary>
    public QuestStatus() { }

    public QuestStatus(QuestType type, int id, int act, QuestState state)
    {
        Type = type;
        ID = id;
        Act = act;
        State = state;
        DateStart = SaveDates.Now;
    }

    public void SetAct(int act) => Act = act;
    public void SetStatus(QuestState state) => State = state;
    public void SetTriggeredCount(float count) => CurrentCount = count;
    public void IncreaseCompletedCount() => _completedCount++;

    /// <summary>Copies every saved field and reads the start date from the copied text.</summary>
    public void CopyFrom(QuestStatus source)
    {
        Type = source.Type;
        ID = source.ID;
        Act = source.Act;
        State = source.State;
        CurrentCount = source.CurrentCount;
        _dateStartStr = source._dateStartStr;
        _value = source._value;
        _completedCount = source._completedCount;
        ReadDate();
    }

    // a status built by hand, never started, keeps the text it has
    public void OnBeforeSerialize()
    {
        if (DateStart != default) _dateStartStr = SaveDates.Format(DateStart);
    }

    public void OnAfterDeserialize() => ReadDate();

    // an empty or unreadable text restarts the quest's clock rather than reporting years of play
    private void ReadDate()
    {
        if (SaveDates.TryParse(_dateStartStr, out var date))
        {
            DateStart = date;
            return;
        }
        Log.Warning($"Quest {ID}: start date \"{_dateStartStr}\" does not read; now is used");
        DateStart = SaveDates.Now;
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1} {2} {3}", Type, ID, CurrentCount, State);
}
