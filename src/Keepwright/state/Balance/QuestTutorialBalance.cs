using Keepwright.Core;
using System.Globalization;

namespace Keepwright.State.Balance;

/// <summary>One quest: its goal, its opening conditions and its rewards.</summary>
public sealed class QuestData
{
    public int ID;
    public byte Act;
    public QuestType QuestType;
    public QuestAction QuestAction;
    public int ActionCount;
    public string Var1 = string.Empty;
    public string Var2 = string.Empty;
    public string CustomReward = string.Empty;
    public string CustomName = string.Empty;
    public List<int> Unlockers = [];
    public string TutorialId = string.Empty;
    [SkipTableValue] public List<Reward> Rewards = [];
    [SkipTableValue] public List<RestartRewards> RestartRewards = [];

    public void OnParsed()
    {
        Rewards.Clear();
        RestartRewards.Clear();
        if (QuestAction == QuestAction.DefeatBoss)
        {
            // boss rewards: groups joined by ";", each a ","-joined list; an empty text is one group of one empty reward
            foreach (var group in (CustomReward ?? string.Empty).Split(';'))
            {
                var row = new RestartRewards();
                foreach (var part in group.Split(','))
                    row.Rewards.Add(new Reward(part));
                RestartRewards.Add(row);
            }
        }
        else if (!string.IsNullOrEmpty(CustomReward))
        {
            foreach (var part in CustomReward.Split(','))
                Rewards.Add(new Reward(part));
        }
    }
}

/// <summary>One reward row of a boss quest.</summary>
public sealed class RestartRewards
{
    public List<Reward> Rewards = [];
}

/// <summary>The quests of every act.</summary>
[TableSheetName("Quests")]
public sealed class QuestBalance : IBalanceBase
{
    [SkipTableValue] public List<QuestData> Data = [];

    // the two authored lists; only the importer fills them, and they are never packaged
    private List<QuestData> Tasks = [];
    private List<QuestData> HiddenTasks = [];

    [SkipTableValue] private readonly RowIndex<int, QuestData> _byId = new(q => q.ID);

    public QuestData? Get(int id) => _byId.Find(Data, id);

    public void OnParsed()
    {
        Data = [.. Tasks, .. HiddenTasks];
        Data.RemoveAll(q => q.QuestType == QuestType.None || q.QuestAction == QuestAction.None);
        foreach (var quest in Data) quest.OnParsed();
    }

    /// <summary>Fills the authored lists as the importer would.</summary>
    internal void SetImported(List<QuestData> tasks, List<QuestData> hiddenTasks)
    {
        Tasks = tasks;
        HiddenTasks = hiddenTasks;
    }
}

/// <summary>One scripted tutorial step.</summary>
public sealed class TutorialStep
{
    /// <summary>A negative id marks a step to drop.</summary>
    public int ID;
    public string AnalyticsComment = string.Empty;
    public string Tip = string.Empty;
    public TutorialTipPosisions Position;
    public SpeakerType Speaker;
    public TutorialTipTriggers Trigger;
    public string TriggerParam = string.Empty;
    public string TriggerParam1 = string.Empty;
    public string TriggerParam2 = string.Empty;
    public TutorialElementType Target;
    public bool HideArrow;
    public List<TutorialElementType> UIUnlocks = [];

    // import only: up to three actions, each with its parameter text
    private TutorialCustomAction _action1 = TutorialCustomAction.None;
    private string _actionParam1 = string.Empty;
    private TutorialCustomAction _action2 = TutorialCustomAction.None;
    private string _actionParam2 = string.Empty;
    private TutorialCustomAction _action3 = TutorialCustomAction.None;
    private string _actionParam3 = string.Empty;

    public string NextStep = string.Empty;
    [SkipTableValue] public List<TutorialCustomAction> Actions = [];
    [SkipTableValue] public List<string> ActionParams = [];

    /// <summary>True for a dropped id, or a step with no target, tip, unlocks, trigger or action.</summary>
    public bool IsEmpty() =>
        ID < 0
        || (Target == TutorialElementType.None && string.IsNullOrEmpty(Tip) && UIUnlocks.Count == 0
            && Trigger == TutorialTipTriggers.None && Actions.Count == 0);

    public void OnParsed()
    {
        int none = UIUnlocks.IndexOf(TutorialElementType.None);
        if (none >= 0) UIUnlocks.RemoveAt(none);
        Actions = [_action1, _action2, _action3];
        Actions.RemoveAll(a => a == TutorialCustomAction.None);
        // parameters stay by column: an action alone in column 2 takes the parameter of column 1
        ActionParams = [_actionParam1, _actionParam2, _actionParam3];
        while (ActionParams.Count > Actions.Count) ActionParams.RemoveAt(ActionParams.Count - 1);
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "Tutorial step {0}", ID);

    /// <summary>Fills the three action columns as the importer would.</summary>
    internal void SetImportedActions(
        TutorialCustomAction action1, string param1,
        TutorialCustomAction action2 = TutorialCustomAction.None, string param2 = "",
        TutorialCustomAction action3 = TutorialCustomAction.None, string param3 = "")
    {
        _action1 = action1;
        _actionParam1 = param1;
        _action2 = action2;
        _actionParam2 = param2;
        _action3 = action3;
        _actionParam3 = param3;
    }
}

/// <summary>The scripted tutorial.</summary>
public sealed class TutorialBalance : IBalanceBase
{
    public List<TutorialStep> Steps = [];
    /// <summary>Steps appended to both other lists by the post-import step.</summary>
    public List<TutorialStep> SoftTutorial = [];
    /// <summary>Played instead of <see cref="Steps"/> when the developer's test tutorial is on.</summary>
    public List<TutorialStep> DevSteps = [];

    public void OnParsed()
    {
        Complete(Steps);
        Complete(DevSteps);
    }

    // the soft steps are the same records in both lists, so each is processed twice
    private void Complete(List<TutorialStep> steps)
    {
        foreach (var soft in SoftTutorial)
            if (!steps.Contains(soft)) steps.Add(soft);
        foreach (var step in steps) step.OnParsed();
        steps.RemoveAll(s => s.IsEmpty());
    }
}
