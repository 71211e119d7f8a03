using Keepwright.Engine.Storage;

namespace Keepwright.State;

/// <summary>The saved state of one quest, kept in the player record.</summary>
[Serializable]
public class QuestStatus
{
    public QuestType Type;
    public int ID;
    public int Act;
    public QuestState State;
    public float CurrentCount;
    [SerializeField] internal string _dateStartStr = string.Empty;
    [SerializeField] internal int _value;
    [SerializeField] internal float _completedCount;
}
