/*
 * Checks the quest table in two passes: first what each act must have as a whole, then each quest
 * row by itself. The row pass tests the reward, the goal's parameters, the unlockers, the tutorial
 * step and the text. It reads ctx.Acts, so the acts have to be set before. Text keys and worker
 * names are also handed to ctx.TextKeys and ctx.NamedWorkers, which LocalizationCheck and
 * WorkersCheck look up, so those two have to run later.
 */
using Keepwright.Core;
using System.Globalization;
using Keepwright.Economy;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;
using static Keepwright.Authoring.Validation.ValidationContext;

namespace Keepwright.Authoring.Validation;

/// <summary>
/// The quests: ids, one boss and one hidden task per act whose count is the act's tasks, goals, rewards,
/// unlockers, tutorial steps, texts in both languages and the item groups of quest rewards.
/// </summary>
internal static class QuestsCheck
{
    /// <summary>
    /// Goals whose Var1, when filled, must name members of BuildingTypes. An action that is in
    /// neither this list nor the currency and worker cases below gets no check of its Var1.
    /// </summary>
    private static readonly QuestAction[] BuildingGoals =
    [
        QuestAction.ProductionCompleted, QuestAction.BuildBuilding, QuestAction.AddDweller, QuestAction.SetCollector,
        QuestAction.UpgradeBuilding, QuestAction.CollectBuildingCard, QuestAction.GetDwellersCap,
    ];

    /// <summary>The act-1 task whose collection tops up the first building's cards and potions.</summary>
    public const int CARD_TOP_UP_QUEST = 1230;

    /// <summary>
    /// Each of these groups needs at least one row that holds items, whatever the act of that row.
    /// </summary>
    private static readonly ItemGroupType[] QuestItemGroups =
        [ItemGroupType.QuestCardReward, ItemGroupType.QuestGoldReward, ItemGroupType.QuestPotionReward, ItemGroupType.QuestHardReward];

    public static void Run(ValidationContext ctx)
    {
        var q = ctx.Parts.Quests;
        var sheet = Sheet(typeof(QuestBalance), "Tasks");
        // Ids are compared within one quest type, so a task and a hidden task may share an id.
        foreach (var group in q.Data.GroupBy(d => d.QuestType))
            ctx.Duplicates(group, d => d.ID, nameof(QuestData.ID), sheet, $"{group.Key} id");
        // Holds the ids of all quest types together, so an unlocker may name a quest of any type.
        var ids = q.Data.Select(d => d.ID).ToHashSet();
        var steps = ctx.AllStepIds();
        foreach (var act in ctx.Acts)
        {
            if (!q.Data.Any(d => d.Act == act && d.QuestType == QuestType.HiddenTask))
                ctx.FailSheet(Sheet(typeof(QuestBalance), "HiddenTasks"), $"act {act} has no hidden task");
            int bosses = q.Data.Count(d => d.Act == act && d.QuestAction == QuestAction.DefeatBoss);
            if (bosses != 1) ctx.FailSheet(sheet, $"act {act} needs one DefeatBoss quest, has {bosses}");
            // The boss quest is left out of the count. An act with 13 rows of type Task, one of
            // them DefeatBoss, has 12 tasks, and its hidden FinishQuest must have an ActionCount
            // of 12.
            int tasks = q.Data.Count(d => d.Act == act && d.QuestType == QuestType.Task && d.QuestAction != QuestAction.DefeatBoss);
            var counters = q.Data.Where(d => d.Act == act && d.QuestType == QuestType.HiddenTask && d.QuestAction == QuestAction.FinishQuest).ToList();
            if (counters.Count != 1)
                ctx.FailSheet(Sheet(typeof(QuestBalance), "HiddenTasks"), $"act {act} needs one hidden FinishQuest task, has {counters.Count}");
            else if (counters[0].ActionCount != tasks)
                ctx.Fail(counters[0], nameof(QuestData.ActionCount), Sheet(typeof(QuestBalance), "HiddenTasks"),
                    $"act {act} has {tasks} tasks but its hidden FinishQuest counts {counters[0].ActionCount}");
        }
        if (ctx.Acts.Contains(1) && !q.Data.Any(d => d.ID == CARD_TOP_UP_QUEST && d.Act == 1 && d.QuestType == QuestType.Task))
            ctx.FailSheet(sheet, $"act 1 needs task {CARD_TOP_UP_QUEST}, whose collection tops up the first building's cards");
        var groupSheet = Sheet(typeof(ItemBalance), nameof(ItemBalance.ItemRandomSetup));
        foreach (var group in QuestItemGroups)
            if (!ctx.Parts.Items.ItemRandomSetup.Any(r => r.GroupType == group && r.Items.Count > 0))
                ctx.FailSheet(groupSheet, $"the quest reward group {group} has no items");
        foreach (var d in q.Data)
        {
            if (!ctx.IsAct(d.Act)) ctx.Fail(d, nameof(d.Act), sheet, $"{d.Act} is no act");
            if (d.QuestAction == QuestAction.DefeatBoss)
            {
                if (string.IsNullOrEmpty(d.CustomReward)) ctx.Fail(d, nameof(d.CustomReward), sheet, "a boss quest needs its reward rows");
                // A boss reward has one more level than other rewards: ";" parts the groups and
                // "," the rewards within a group. "a,b;c" is checked as the list "a,b" and the
                // list "c"; an empty group is reported as a missing reward.
                foreach (var group in d.CustomReward.Split(';'))
                    ctx.RewardList(d, nameof(d.CustomReward), sheet, group);
            }
            else if (!string.IsNullOrEmpty(d.CustomReward)) ctx.RewardList(d, nameof(d.CustomReward), sheet, d.CustomReward);

            var kind = BuildingGoals.Contains(d.QuestAction) ? typeof(BuildingTypes)
                : d.QuestAction is QuestAction.CollectCurrency or QuestAction.CurrencySpent ? typeof(CurrencyTypes)
                : d.QuestAction is QuestAction.UpgradeWorker or QuestAction.CollectWorkerCard ? typeof(WorkerTypes)
                : null;
            // An empty Var1 passes, as the goal then names nothing in particular.
            if (kind != null && d.Var1.Length > 0)
            {
                // AddDweller lists its buildings joined by ","; the game reads names only, never numbers
                foreach (var part in (d.QuestAction == QuestAction.AddDweller ? d.Var1.Split(',') : [d.Var1]))
                {
                    var name = part.Trim();
                    // Text starting with a digit or a minus sign is turned away before the lookup,
                    // so "3" is reported even if an enum member has that value.
                    var member = name.Length > 0 && !char.IsDigit(name[0]) && name[0] != '-' ? EntityConverter.MemberByName(kind, name) : null;
                    if (member == null || Convert.ToInt32(member) == 0) ctx.Fail(d, nameof(d.Var1), sheet, $"\"{name}\" names no member of {kind.Name}");
                    else if (member is WorkerTypes w) ctx.NamedWorkers.Add((d, nameof(d.Var1), w));
                }
            }
            if (d.Var2.Length > 0 && !float.TryParse(d.Var2, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                ctx.Fail(d, nameof(d.Var2), sheet, $"\"{d.Var2}\" is not a number");
            // Var2 may be empty for other actions, but here it is the amount, so empty text, 0 and
            // negative numbers are faults. The invariant culture makes "1.5" read the same on each
            // machine.
            if (d.QuestAction == QuestAction.CollectCurrency
                && !(float.TryParse(d.Var2, NumberStyles.Float, CultureInfo.InvariantCulture, out var amount) && amount > 0))
                ctx.Fail(d, nameof(d.Var2), sheet, "a CollectCurrency quest takes its amount from Var2, above 0");
            foreach (var unlocker in d.Unlockers)
                if (!ids.Contains(unlocker)) ctx.Fail(d, nameof(d.Unlockers), sheet, $"quest {unlocker} does not exist");
            // Empty text and "0" both mean no tutorial step. Ids are grouped by thousands: with
            // 12001 and 12002 present, 12005 is reported here, while 13001 passes as long as no
            // 13xxx step exists.
            if (d.TutorialId.Length > 0 && d.TutorialId != "0")
            {
                if (!int.TryParse(d.TutorialId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var step))
                    ctx.Fail(d, nameof(d.TutorialId), sheet, $"\"{d.TutorialId}\" is not a step id");
                // a chain the tutorial data does not have yet is written ahead of its steps
                else if (!steps.Contains(step) && steps.Any(s => s / 1000 == step / 1000))
                    ctx.Fail(d, nameof(d.TutorialId), sheet, $"tutorial step {step} does not exist");
            }
            // A quest without its own name falls back to a text shared by its action, such as
            // "quest_DefeatBoss", so that key needs a row too.
            var token = d.CustomName.Length > 0 ? d.CustomName : $"quest_{d.QuestAction}";
            ctx.TextKey(d, nameof(d.CustomName), token);
            // A token that is not found is left to LocalizationCheck, which gets the key from the
            // line above; here only a text that exists is tested for both translations.
            var text = ctx.Texts?.Localization.Find(t => string.Equals(t.Token, token, StringComparison.OrdinalIgnoreCase));
            if (text != null && (text.Translations.Count < 2 || text.Translations.Any(string.IsNullOrWhiteSpace)))
                ctx.Fail(d, nameof(d.CustomName), sheet, $"the text \"{token}\" needs both languages");
        }
    }
}
