using Keepwright.Core;
using System.Globalization;
using Keepwright.Economy;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;
using static Keepwright.Authoring.Validation.ValidationContext;

namespace Keepwright.Authoring.Validation;

/// <summary>The quests: ids, one boss and one hidden task per act, goals, rewards, unlockers and tutorial steps.</summary>
internal static class QuestsCheck
{
    private static readonly QuestAction[] BuildingGoals =
    [
        QuestAction.ProductionCompleted, QuestAction.BuildBuilding, QuestAction.AddDweller, QuestAction.SetCollector,
        QuestAction.UpgradeBuilding, QuestAction.CollectBuildingCard, QuestAction.GetDwellersCap,
    ];

    public static void Run(ValidationContext ctx)
    {
        var q = ctx.Parts.Quests;
        var sheet = Sheet(typeof(QuestBalance), "Tasks");
        foreach (var group in q.Data.GroupBy(d => d.QuestType))
            ctx.Duplicates(group, d => d.ID, nameof(QuestData.ID), sheet, $"{group.Key} id");
        var ids = q.Data.Select(d => d.ID).ToHashSet();
        var steps = ctx.AllStepIds();
        foreach (var act in ctx.Acts)
        {
            if (!q.Data.Any(d => d.Act == act && d.QuestType == QuestType.HiddenTask))
                ctx.FailSheet(Sheet(typeof(QuestBalance), "HiddenTasks"), $"act {act} has no hidden task");
            int bosses = q.Data.Count(d => d.Act == act && d.QuestAction == QuestAction.DefeatBoss);
            if (bosses != 1) ctx.FailSheet(sheet, $"act {act} needs one DefeatBoss quest, has {bosses}");
        }
        foreach (var d in q.Data)
        {
            if (!ctx.IsAct(d.Act)) ctx.Fail(d, nameof(d.Act), sheet, $"{d.Act} is no act");
            if (d.QuestAction == QuestAction.DefeatBoss)
            {
                if (string.IsNullOrEmpty(d.CustomReward)) ctx.Fail(d, nameof(d.CustomReward), sheet, "a boss quest needs its reward rows");
                foreach (var group in d.CustomReward.Split(';'))
                    ctx.RewardList(d, nameof(d.CustomReward), sheet, group);
            }
            else if (!string.IsNullOrEmpty(d.CustomReward)) ctx.RewardList(d, nameof(d.CustomReward), sheet, d.CustomReward);

            var kind = BuildingGoals.Contains(d.QuestAction) ? typeof(BuildingTypes)
                : d.QuestAction is QuestAction.CollectCurrency or QuestAction.CurrencySpent ? typeof(CurrencyTypes)
                : d.QuestAction is QuestAction.UpgradeWorker or QuestAction.CollectWorkerCard ? typeof(WorkerTypes)
                : null;
            if (kind != null && d.Var1.Length > 0)
            {
                var member = EntityConverter.MemberByName(kind, d.Var1.Trim());
                if (member == null || Convert.ToInt32(member) == 0) ctx.Fail(d, nameof(d.Var1), sheet, $"\"{d.Var1}\" names no member of {kind.Name}");
                else if (member is WorkerTypes w) ctx.NamedWorkers.Add((d, nameof(d.Var1), w));
            }
            if (d.Var2.Length > 0 && !float.TryParse(d.Var2, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                ctx.Fail(d, nameof(d.Var2), sheet, $"\"{d.Var2}\" is not a number");
            if (d.QuestAction == QuestAction.CollectCurrency
                && !(float.TryParse(d.Var2, NumberStyles.Float, CultureInfo.InvariantCulture, out var amount) && amount > 0))
                ctx.Fail(d, nameof(d.Var2), sheet, "a CollectCurrency quest takes its amount from Var2, above 0");
            foreach (var unlocker in d.Unlockers)
                if (!ids.Contains(unlocker)) ctx.Fail(d, nameof(d.Unlockers), sheet, $"quest {unlocker} does not exist");
            if (d.TutorialId.Length > 0 && d.TutorialId != "0")
            {
                if (!int.TryParse(d.TutorialId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var step))
                    ctx.Fail(d, nameof(d.TutorialId), sheet, $"\"{d.TutorialId}\" is not a step id");
                else if (!steps.Contains(step)) ctx.Fail(d, nameof(d.TutorialId), sheet, $"tutorial step {step} does not exist");
            }
            ctx.TextKey(d, nameof(d.CustomName), d.CustomName.Length > 0 ? d.CustomName : $"quest_{d.QuestAction}");
        }
    }
}
