using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Progress;

/// <summary>One running quest: its row, its saved status and the counting rules every goal shares.</summary>
public class BaseQuestHandler
{
    public QuestData Data { get; }

    /// <summary>The goal of quests counted in fractions (the collected amount), else the row's count.</summary>
    public float NeedCount;

    private float _currentCount;
    private QuestStatus? _status;
    private bool _statusMissingLogged;

    public BaseQuestHandler(QuestData data)
    {
        Data = data;
        DescriptionToken = string.IsNullOrEmpty(data.CustomName) ? $"quest_{data.QuestAction}" : data.CustomName;
        NeedCount = data.QuestAction == QuestAction.CollectCurrency
            ? ProgressText.ReadFloatOrZero(data.Var2, $"Quest {data.ID}")
            : data.ActionCount;
    }

    public QuestType Type => Data.QuestType;
    public int ID => Data.ID;
    public byte Act => Data.Act;
    public QuestAction ActionType => Data.QuestAction;
    public IReadOnlyList<Reward> Rewards => Data.Rewards;
    public IReadOnlyList<RestartRewards> RestartRewards => Data.RestartRewards;

    /// <summary>Localization key of the description.</summary>
    public string DescriptionToken { get; }

    /// <summary>The progress, written through to the status.</summary>
    public float CurrentCount
    {
        get => _currentCount;
        set
        {
            _currentCount = value;
            var status = Status;
            if (status != null) status.CurrentCount = value;
        }
    }

    /// <summary>The attached status, else the first saved one of the same type and ID.</summary>
    public QuestStatus? Status
    {
        get
        {
            if (_status != null) return _status;
            var statuses = ModelManager.Get<GameData>()?.QuestsStatuses;
            if (statuses != null)
                foreach (var s in statuses)
                    if (s.Type == Data.QuestType && s.ID == Data.ID)
                        return _status = s;
            if (!_statusMissingLogged)
            {
                _statusMissingLogged = true;
                Log.Warning($"Quest {Data.QuestType} {Data.ID} has no saved status; it counts nothing");
            }
            return null;
        }
    }

    public QuestState State => Status?.State ?? QuestState.None;
    public bool IsCompleted => State == QuestState.Completed;

    /// <summary>Attaches the status when it is this quest's and takes its count.</summary>
    public BaseQuestHandler SetStatus(QuestStatus status)
    {
        if (status.Type != Data.QuestType || status.ID != Data.ID) return this;
        _status = status;
        _currentCount = status.CurrentCount;
        return this;
    }

    /// <summary>One step toward the row's count.</summary>
    public void Increment()
    {
        if (State != QuestState.InProgress) return;
        CurrentCount = _currentCount + 1;
        if (_currentCount >= Data.ActionCount) OnCompleted();
    }

    /// <summary>Adds, kept within 0 and the row's count.</summary>
    public void Increment(int count)
    {
        if (State != QuestState.InProgress) return;
        int goal = Math.Max(0, Data.ActionCount);
        CurrentCount = Math.Clamp(_currentCount + count, 0, goal);
        if (_currentCount >= goal) OnCompleted();
    }

    /// <summary>Adds toward the fractional goal, without an upper limit.</summary>
    public void Increment(float count)
    {
        if (State != QuestState.InProgress) return;
        CurrentCount = _currentCount + count;
        if (_currentCount >= NeedCount) OnCompleted();
    }

    /// <summary>The goal is reached.</summary>
    public void OnCompleted()
    {
        var status = Status;
        if (status == null) return;
        status.IncreaseCompletedCount();
        status.SetStatus(QuestState.Completed);
        ModelManager.Get<QuestModel>()?.OnQuestCompleted(this);
    }

    /// <summary>The reward was taken.</summary>
    public void Finish()
    {
        var status = Status;
        if (status == null) return;
        status.SetStatus(QuestState.Finished);
        ModelManager.Get<QuestModel>()?.OnQuestFinished(this);
    }

    public string GetDescription() => DescriptionToken;

    /// <summary>Counts one routed game event.</summary>
    public virtual void Process(object[] parameters) => Increment();

    public virtual void CheckIfAlreadyCompleted() { }

    public virtual string GetLocalizedDescription() => Localization.Localized(DescriptionToken);

    public override string ToString() => $"{Type} {ID} {ActionType} {State} {CurrentCount}/{NeedCount}";
}
