/*
 * Runs the quest model against small hand-made quest tables and checks what it starts, completes,
 * finishes and saves. A test first adds rows and any saved statuses, act or town building, then
 * calls StartQuests, because the model reads them at that point. After that it drives quests by
 * raising events through AppEventsProvider and calling Finish on a handler. Results are read from
 * Journal, an ordered list of short texts, and from Data.QuestsStatuses, the saved list the model
 * appends to.
 */
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Tests.Progress;

/// <summary>
/// Events and models are reached through statics, so these tests share a collection, whose tests
/// xUnit does not run in parallel with one another.
/// </summary>
[Collection(EngineStatics.NAME)]
public class QuestModelTests : QuestFixture
{
    // four tasks of act 1, its boss, the act's hidden counter; two tasks of act 2
    private void ActRows()
    {
        // The count defaults to 1, so one DwellersCap event completes 102 while 103 needs two. Row
        // order matters too: 101 to 103 open at the start and 104 waits for a free place.
        Row(101, QuestAction.BuildBuilding, var1: "Building1");
        Row(102, QuestAction.GetDwellersCap);
        Row(103, QuestAction.GetDwellersCap, 2);
        Row(104, QuestAction.CollectBuildingCard, 10);
        Row(199, QuestAction.DefeatBoss);
        Row(201, QuestAction.GetDwellersCap, act: 2);
        Row(202, QuestAction.BuildBuilding, var1: "Building1", act: 2);
        // It needs two finished tasks, and its tutorial text is the step started when it finishes.
        Row(190, QuestAction.FinishQuest, 2, type: QuestType.HiddenTask, tutorial: "12001");
    }

    [Theory]
    // three open tasks and the hidden task start; the card opens for each new task of act 1
    [InlineData("", 1, "card 101,card 102,card 103,panel open", "101,102,103,190")]
    // a task already met at creation raises its received event at once
    [InlineData("built", 1, "completed 101,received 101,card 102,card 103,panel open", "101,102,103,190")]
    // from act 2 on every task raises it at once, and act 1's hidden counter does not start
    [InlineData("", 2, "received 201,received 202,panel open", "201,202")]
    // collecting one of three starts the next in row order
    [InlineData("collect 102", 1, "completed 102,completed 103,card gone 102,card 104,finished 102 0s", "101,103,190,104")]
    // the boss quest is Completed at its start; the hidden counter completes, finishes at once and starts no fourth task
    [InlineData("collect 102,collect 103", 1,
        "completed 102,completed 103,card gone 102,card 104,finished 102 0s,card gone 103,completed 199,received 199," +
        "finished 103 0s,completed 190,card gone 190", "101,104,199")]
    public void TheActsRoad(string steps, int act, string journal, string running)
    {
        ActRows();
        Data.CurrentAct = act;
        // Building before StartQuests makes the count of 101 already met when its handler is
        // created.
        if (steps.Contains("built")) Town.Build(BuildingTypes.Building1);
        StartQuests();
        // Drops the entries of the start, so the expected text holds only what collecting causes.
        if (steps.StartsWith("collect")) Journal.Clear();
        foreach (var step in steps.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!step.StartsWith("collect ")) continue;
            // "collect " is eight characters long, so "collect 102" leaves "102".
            int id = int.Parse(step[8..]);
            // Two events bring 103 to its count of 2; 102 is complete after the first. On a second
            // round both are past counting and add nothing to the journal.
            AppEventsProvider.TriggerEvent(MetaEvents.DwellersCap);
            AppEventsProvider.TriggerEvent(MetaEvents.DwellersCap);
            Quest(id).Finish();
            // Finish alone does not feed the hidden counter. This event does, which is why
            // "completed 190" comes after "finished 103 0s" in the journal.
            AppEventsProvider.TriggerEvent(GlobalEvents.QuestFinished, QuestType.Task, id);
        }
        Assert.Equal(journal, string.Join(",", Journal));
        // The ids come in saved order, not row order: 104 stands after 190 because its status was
        // appended later.
        Assert.Equal(running, string.Join(",", Data.QuestsStatuses.Where(s => s.State != QuestState.Finished).Select(s => s.ID)));
    }

    [Fact]
    public void AFinishedHiddenTaskStartsItsStepAsASideChainAndNoTask()
    {
        ActRows();
        StartQuests();
        foreach (var id in new[] { 102, 103 })
        {
            for (int i = 0; i < 2; i++) AppEventsProvider.TriggerEvent(MetaEvents.DwellersCap);
            Quest(id).Finish();
            AppEventsProvider.TriggerEvent(GlobalEvents.QuestFinished, QuestType.Task, id);
        }
        // The text joins the step id from the row with the side chain flag.
        Assert.Equal(new[] { "12001 True" }, Tutorial.Started);
        Assert.Equal(QuestState.Finished, Quest(190, QuestType.HiddenTask).State);
        // Finishing a hidden task leaves no finish entry in the journal, unlike a task.
        Assert.DoesNotContain(Journal, j => j == "finished 190 0s");
    }

    [Fact]
    public void AnEventReachesOnlyTheCurrentActAndTheActChangeClosesEarlierTasksWithoutPay()
    {
        ActRows();
        // Both statuses belong to act 1 while the current act is 2. They are saved as 102 then
        // 101, the order expected again below.
        Saved(QuestType.Task, 102, 1, QuestState.InProgress);
        Saved(QuestType.Task, 101, 1, QuestState.Completed, 1);
        Data.CurrentAct = 2;
        StartQuests();
        AppEventsProvider.TriggerEvent(MetaEvents.DwellersCap);
        // The same event completes 201, which needs one, so a zero here shows that 102 was passed
        // over and not that the event was lost.
        Assert.Equal(0f, Quest(102).CurrentCount);
        Assert.Equal(QuestState.Completed, Quest(201).State);

        Journal.Clear();
        Quests.ClearPreviewActQuests();
        Assert.Equal("102,101", Statuses(QuestState.Finished));
        // No "finished" entry may appear: the statuses are closed without the report that Finish
        // makes.
        Assert.Equal(new[] { "cards cleared" }, Journal);
    }

    /// <summary>
    /// A start 90 seconds back reports 90s; a start one hour ahead, as after a clock set back, is
    /// held at 0s and not reported as a negative time.
    /// </summary>
    [Theory]
    [InlineData(90, "finished 102 90s")]
    [InlineData(-3600, "finished 102 0s")]
    public void AfterARestartTheFinishReportsSecondsFromTheSavedStart(int secondsAgo, string expected)
    {
        ActRows();
        var saved = Saved(QuestType.Task, 102, 1, QuestState.Completed, 1);
        saved.DateStart = SaveDates.Now.AddSeconds(-secondsAgo);
        // The status goes through JSON text and back before StartQuests, so the handler works from
        // the start date as a save would return it.
        var text = Keepwright.Engine.Storage.FieldJson.ToJson(saved);
        Data.QuestsStatuses[0] = Keepwright.Engine.Storage.FieldJson.FromJson<QuestStatus>(text);
        StartQuests();
        Journal.Clear();
        Quest(102).Finish();
        Assert.Contains(expected, Journal);
    }

    [Fact]
    public void OneQuestRunTwiceReturnsTheFirstHandler()
    {
        ActRows();
        var quests = StartQuests();
        var first = Quest(101);
        // Counted beforehand so that only the repeated run is measured; the unknown id 555 is
        // tried after the check.
        var before = Log.Count(LogLevel.Warning);
        Assert.Same(first, quests.RunQuest(QuestType.Task, 101, true));
        Assert.Equal(1, Log.Count(LogLevel.Warning) - before);
        Assert.Null(quests.RunQuest(QuestType.Task, 555, true));
        Assert.Equal(1, Data.QuestsStatuses.Count(s => s.ID == 101));
    }

    [Fact]
    public void QuestsWithUnlockersStartOnlyAtLaunch()
    {
        Row(101, QuestAction.GetDwellersCap);
        Row(150, QuestAction.GetDwellersCap, unlockers: [101]);
        var quests = StartQuests();
        AppEventsProvider.TriggerEvent(MetaEvents.DwellersCap);
        Quest(101).Finish();
        // Finishing 101 meets the unlocker of 150, yet the running model does not start it.
        Assert.DoesNotContain(quests.ActiveQuests, q => q.ID == 150);

        // Removing the model and starting again stands for a new launch; the finished status of
        // 101 is still saved, so 150 now opens.
        ModelManager.Remove(quests);
        StartQuests();
        Assert.Contains(Quests.ActiveQuests, q => q.ID == 150);
    }

    [Fact]
    public void GlobalAndMetaEventsOfOneNumberAreApartAndTheWalletReachesOnlyTheQuests()
    {
        Row(190, QuestAction.FinishQuest, 5, type: QuestType.HiddenTask);
        Row(101, QuestAction.CollectCurrency, var1: "Soft", var2: "100");
        StartQuests();
        var hub = new List<Enum>();
        AppEventsProvider.Action += (e, _) => hub.Add(e);

        // Same arguments as the global event below but another enum type, so a match on the number
        // alone would raise the count here.
        AppEventsProvider.TriggerEvent((MetaEvents)1, QuestType.Task, 7);
        Assert.Equal(0f, Quest(190, QuestType.HiddenTask).CurrentCount);
        AppEventsProvider.TriggerEvent(GlobalEvents.QuestFinished, QuestType.Task, 7);
        Assert.Equal(1f, Quest(190, QuestType.HiddenTask).CurrentCount);

        var wallet = new Currency(CurrencyTypes.Soft);
        // 60.5 and 39.5 add up to exactly the 100 written in the row's second variable.
        wallet.AddValue(60.5);
        wallet.AddValue(39.5);
        Assert.Equal(QuestState.Completed, Quest(101).State);
        // Equals on boxed enums compares the type as well as the number, so only a real MetaEvents
        // value could match.
        Assert.DoesNotContain(hub, e => Equals(e, MetaEvents.CurrencyCollected));
    }

    [Fact]
    public void TheHandlersOfOneEventAreChosenBeforeAnyCounts()
    {
        // finishing 101 by hand inside the count starts 102, which must not hear the same event
        Row(101, QuestAction.GetDwellersCap);
        Row(102, QuestAction.GetDwellersCap);
        Row(103, QuestAction.GetDwellersCap);
        Row(104, QuestAction.GetDwellersCap);
        // Three tasks open here, 101 to 103, so it is 104 that enters when 101 finishes during the
        // event.
        StartQuests();
        AppEventsProvider.Action += (e, args) =>
        {
            if (e is GlobalEvents.QuestCompleted && args[1] is BaseQuestHandler { ID: 101 } q) q.Finish();
        };
        AppEventsProvider.TriggerEvent(MetaEvents.DwellersCap);
        // 104 needs a single count, so hearing the event would have shown as Completed.
        Assert.Equal(QuestState.InProgress, Quest(104).State);
        Assert.Equal(0f, Quest(104).CurrentCount);
    }

    [Fact]
    public void APreCountThatFinishesAHiddenTaskAtLoadStartsTasksOnce()
    {
        // the hidden task is met by the town at load; its finish runs the act's tasks while the saved list is read
        Row(101, QuestAction.GetDwellersCap);
        Row(102, QuestAction.GetDwellersCap);
        Row(190, QuestAction.BuildBuilding, var1: "Building1", type: QuestType.HiddenTask);
        Row(191, QuestAction.GetDwellersCap, type: QuestType.HiddenTask);
        // The building must stand before StartQuests, so that the saved hidden task 190 completes
        // while the list is being read.
        Town.Build(BuildingTypes.Building1);
        Saved(QuestType.HiddenTask, 190, 1, QuestState.InProgress);
        StartQuests();
        Assert.Equal(QuestState.Finished, Quest(190, QuestType.HiddenTask).State);
        Assert.Equal(4, Data.QuestsStatuses.Count);
        // A task started twice would repeat a pair of type and id; four rows must give four
        // different pairs.
        Assert.Equal(Data.QuestsStatuses.Count, Data.QuestsStatuses.Select(s => (s.Type, s.ID)).Distinct().Count());
        Assert.Equal(4, Quests.ActiveQuests.Count);
    }

    [Fact]
    public void WhileTheRateFlagIsSetEveryFinishedTaskOpensTheRateWindow()
    {
        Row(101, QuestAction.GetDwellersCap);
        Row(102, QuestAction.GetDwellersCap);
        Data.Flags |= MetaFlag.ShowRateWindow;
        StartQuests();
        // Both tasks need one count, so a single event readies them.
        AppEventsProvider.TriggerEvent(MetaEvents.DwellersCap);
        Quest(101).Finish();
        Quest(102).Finish();
        // Two finishes give two entries, so the first must not clear the flag.
        Assert.Equal(2, Journal.Count(j => j == "rate"));
        Assert.True(Keepwright.Engine.Storage.PreferenceStore.Current.HasKey("IsAppRated"));
    }
}
