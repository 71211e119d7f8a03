/*
 * Checks how quest handlers turn game events into progress, and how a quest status survives
 * saving. The main theory describes each case as a small text script: its town parts are applied
 * before the quests start, its event parts are replayed through QuestModel.OnAction afterwards,
 * and the count and state are compared at the end. Other tests cover bad arguments, saved boss
 * quests, a missing status and names in the rows. The save tests run under several cultures,
 * because numbers and dates must be written the same way everywhere.
 */
using System.Globalization;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Tests.Progress;

[Collection(EngineStatics.NAME)]
public class QuestHandlerTests : QuestFixture
{
    /// <summary>
    /// Counting differs by goal. Collected currency adds up past its Var2 goal, 600 + 500 = 1100 of
    /// 1000, while building cards stop at the goal, 25 giving 10 of 10. Dwellers of one building
    /// start from those already there, so 12 + 10 stops at 20. With several buildings the count is
    /// how many have reached Var2, and a name listed twice counts once. CollectDwellers takes the
    /// town's current total instead of adding: 10, 11, 12 ends at 12, not 33.
    /// </summary>
    public static TheoryData<string, QuestAction, int, string, string, string, float, QuestState> Cases => new()
    {
        // row, action, count, Var1, Var2, town and events ("b:" building type dwellers level, "w:" worker level, "e:" event args), count, state
        { "already built", QuestAction.BuildBuilding, 1, "Building2", "", "b:Building2 0 1", 1, QuestState.Completed },
        { "built later", QuestAction.BuildBuilding, 1, "building2", "", "e:BuildBuilding Building1|e:BuildBuilding Building2", 1, QuestState.Completed },
        { "level 3 at level 3", QuestAction.UpgradeBuilding, 3, "Building1", "3", "b:Building1 0 3|e:BuildingUpgrade Building1 4|e:BuildingUpgrade Building2 2", 2, QuestState.InProgress },
        { "any building upgrade", QuestAction.UpgradeBuilding, 2, "", "2", "b:Building1 0 5|e:BuildingUpgrade Building1 6|e:BuildingUpgrade Building2 2", 2, QuestState.Completed },
        { "worker at level", QuestAction.UpgradeWorker, 1, "Collector", "2", "w:Collector 2", 1, QuestState.Completed },
        { "sums past the goal", QuestAction.CollectCurrency, 1, "Soft", "1000", "e:CurrencyCollected Soft 600|e:CurrencyCollected Hard 900|e:CurrencyCollected Soft 500", 1100, QuestState.Completed },
        { "spent", QuestAction.CurrencySpent, 50, "Soft", "", "e:CurrencySpent Soft 30.5|e:CurrencySpent Potion 30.0", 30.5f, QuestState.InProgress },
        { "25 cards at once", QuestAction.CollectBuildingCard, 10, "", "", "e:BuildingCardCollected 25|e:BuildingCardCollected 3", 10, QuestState.Completed },
        { "dwellers over two", QuestAction.AddDweller, 2, "Building1,Building2", "5", "b:Building1 5 1|b:Building2 0 1|e:AddDweller Building3 9|e:AddDweller Building1 1", 1, QuestState.InProgress },
        { "dwellers over two done", QuestAction.AddDweller, 2, "Building1,Building2", "5", "b:Building1 5 1|b:Building2 5 1|e:AddDweller Building2 1", 2, QuestState.Completed },
        { "12 of 20 then 10", QuestAction.AddDweller, 20, "Building1", "1", "b:Building1 12 1|e:AddDweller Building1 10", 20, QuestState.Completed },
        { "listed twice", QuestAction.AddDweller, 2, "Building1,Building1,Building2", "5", "b:Building1 5 1|b:Building2 0 1", 1, QuestState.InProgress },
        { "collector", QuestAction.SetCollector, 1, "Building1", "", "e:SetCollector Building2|e:SetCollector Building1", 1, QuestState.Completed },
        { "production", QuestAction.ProductionCompleted, 2, "Building1", "", "e:ProductionCompleted Building1|e:ProductionCompleted Building9", 1, QuestState.InProgress },
        { "dwellers 10 11 12", QuestAction.CollectDwellers, 40, "", "", "d:10|e:CollectDwellers|d:11|e:CollectDwellers|d:12|e:CollectDwellers", 12, QuestState.InProgress },
        { "battle won once", QuestAction.WinBattle, 2, "", "", "e:BattleLocation 3 0|e:BattleLocation 4 1", 1, QuestState.InProgress },
        { "wrong argument", QuestAction.CollectBuildingCard, 10, "", "", "e:BuildingCardCollected Soft|e:BuildingCardCollected Soft", 0, QuestState.InProgress },
        { "boss", QuestAction.DefeatBoss, 1, "", "", "", 0, QuestState.Completed },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachGoalCountsItsOwnEvents(string name, QuestAction action, int count, string var1, string var2, string script,
        float expected, QuestState state)
    {
        Row(1, action, count, var1, var2);
        var events = new List<string>();
        // An empty script, as in the boss row, gives no parts at all, so that quest must complete
        // from the start alone.
        foreach (var part in script.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            // Skips the letter and the colon: "b:Building1 5 1" leaves the type, 5 dwellers and
            // level 1.
            var w = part[2..].Split(' ');
            switch (part[0])
            {
                case 'b': Town.Build(Enum.Parse<BuildingTypes>(w[0]), int.Parse(w[1]), int.Parse(w[2])); break;
                case 'w': Town.Workers.Add(new WorkerModel(Enum.Parse<WorkerTypes>(w[0]), Links) { Level = int.Parse(w[1]) }); break;
                // Both "e:" and "d:" parts are kept in script order, so that a dweller total can
                // change between two events.
                default: events.Add(part); break;
            }
        }
        // Started after the town is in place, since goals such as "already built" are met by what
        // stands there at the start.
        var quests = StartQuests();
        foreach (var part in events)
        {
            if (part[0] == 'd')
            {
                // Changes the total without raising an event; the quest sees it at the next
                // CollectDwellers.
                Town.Dwellers = int.Parse(part[2..]);
                continue;
            }
            var w = part[2..].Split(' ');
            var args = w.Skip(1).Select(Arg).ToArray();
            quests.OnAction(Enum.Parse<MetaEvents>(w[0]), args);
        }
        var quest = Quest(1);
        Assert.Equal((expected, state), (quest.CurrentCount, quest.State));
        // The saved status must hold the same count as the handler, or progress would differ after
        // a load. The case has one row, so its status is the first.
        Assert.Equal(quest.CurrentCount, Data.QuestsStatuses[0].CurrentCount);
        // The name labels the case in the test report; this line merely uses the parameter.
        Assert.True(name.Length > 0);
    }

    // event arguments as their raisers box them: members, whole numbers as int, amounts as float
    private static object Arg(string text)
    {
        // Text length picks the type: "25" and "4" become int, while "600" and "30.5" have three
        // characters or more and become float. Digits are handled before the enums because
        // Enum.TryParse also accepts numbers and would turn "4" into a building type.
        if (char.IsDigit(text[0]))
            return text.Length >= 3 ? float.Parse(text, CultureInfo.InvariantCulture) : (object)int.Parse(text);
        // Building names are tried first; Soft, Hard and Potion fall through to the currencies,
        // and an unknown word throws there.
        if (Enum.TryParse<BuildingTypes>(text, out var b)) return b;
        return Enum.Parse<CurrencyTypes>(text);
    }

    [Fact]
    public void AWrongArgumentIsIgnoredWithOneWarningPerHandlerClass()
    {
        Row(1, QuestAction.CollectBuildingCard, 10);
        var quests = StartQuests();
        // Clears the once-only memory after the start, and the baseline is taken after it, so the
        // assert sees just the warnings of the four calls below.
        LogOnce.Reset();
        int before = Log.Count(LogLevel.Warning);
        for (int i = 0; i < 3; i++) quests.OnAction(MetaEvents.BuildingCardCollected, [CurrencyTypes.Soft]);
        // An empty argument list is a different mistake from a wrong type, yet it falls under the
        // same single warning.
        quests.OnAction(MetaEvents.BuildingCardCollected, []);
        Assert.Equal(1, Log.Count(LogLevel.Warning) - before);
        Assert.Equal(0f, Quest(1).CurrentCount);
    }

    [Theory]
    [InlineData(QuestState.Finished)]
    [InlineData(QuestState.Completed)]
    public void ASavedBossQuestKeepsItsState(QuestState saved)
    {
        Row(199, QuestAction.DefeatBoss);
        // Without this saved status a boss quest completes at the start, as the boss row in Cases
        // shows.
        Saved(QuestType.Task, 199, 1, saved);
        StartQuests();
        Assert.Equal(saved, Quest(199).State);
        // A quest loaded as completed must not announce its completion a second time.
        Assert.DoesNotContain("completed 199", Journal);
    }

    [Fact]
    public void AHandlerWithoutAStatusCountsNothingAndWarnsOnce()
    {
        // Built directly and not through QuestModel, so no status is ever attached to it.
        var quest = new CollectBuildingCardQuestHandler(new QuestData { ID = 5, QuestAction = QuestAction.CollectBuildingCard, ActionCount = 3, QuestType = QuestType.Task });
        quest.Process([2]);
        quest.Process([2]);
        Assert.Equal((0f, QuestState.None), (quest.CurrentCount, quest.State));
        Assert.Equal(1, Log.Count(LogLevel.Warning));
    }

    [Theory]
    [InlineData("Building1", BuildingTypes.Building1, 0)]
    [InlineData("building1", BuildingTypes.Building1, 0)]
    [InlineData("1", BuildingTypes.None, 1)]
    [InlineData("Castle", BuildingTypes.None, 1)]
    [InlineData("", BuildingTypes.None, 0)]
    public void NamesInTheRowAreReadByNameOnly(string var1, BuildingTypes expected, int warnings)
    {
        // "1" would pass a plain enum parse as a number, but here it gives None with a warning,
        // like the unknown Castle. An empty name means no building was named and stays silent.
        Assert.Equal(expected, new BuildBuildingQuestHandler(new QuestData { ID = 3, Var1 = var1 }).BuildingType);
        Assert.Equal(warnings, Log.Count(LogLevel.Warning));
    }
}

[Collection(EngineStatics.NAME)]
public class QuestStatusSaveTests : QuestFixture
{
    /// <summary>
    /// Runs the action under the named culture and puts the previous one back even if the action
    /// throws, so later code on this thread is not affected.
    /// </summary>
    private static void InCulture(string name, Action action)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(name);
        try { action(); }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("ru-RU")]
    public void AStatusIsSavedAsItsEightKeysWithAnInvariantDate(string culture)
    {
        var status = new QuestStatus(QuestType.Task, 101, 1, QuestState.Completed) { CurrentCount = 2.5f };
        status.IncreaseCompletedCount();
        status.DateStart = new DateTime(2024, 3, 7, 17, 5, 9);
        string json = "";
        QuestStatus? back = null;
        // Writing and reading both happen under the culture: with de-DE, culture-bound formatting
        // would give 2,5 and a dotted date.
        InCulture(culture, () =>
        {
            json = FieldJson.ToJson(status);
            back = FieldJson.FromJson<QuestStatus>(json);
        });
        // The exact text fixes the key names, their order, enums as numbers and the month-first
        // date; a change to any of these alters the save format.
        Assert.Equal("{\"Type\":1,\"ID\":101,\"Act\":1,\"State\":2,\"CurrentCount\":2.5,\"_dateStartStr\":\"03/07/2024 17:05:09\",\"_value\":0,\"_completedCount\":1}", json);
        Assert.Equal(status.DateStart, back!.DateStart);
        Assert.Equal("Task 101 2.5 Completed", back.ToString());
        Assert.Equal(0, Log.Count(LogLevel.Warning));
    }

    [Theory]
    [InlineData("")]
    [InlineData("07.03.2024 17:05:09")]
    public void AnUnreadableDateStartsTheClockNowWithOneWarning(string text)
    {
        var back = FieldJson.FromJson<QuestStatus>($"{{\"Type\":1,\"ID\":7,\"Act\":1,\"State\":1,\"CurrentCount\":0,\"_dateStartStr\":\"{text}\",\"_value\":0,\"_completedCount\":0}}");
        // An exact match, so the clock behind SaveDates.Now must not move between the load and
        // this line.
        Assert.Equal(SaveDates.Now, back.DateStart);
        Assert.Equal(1, Log.Count(LogLevel.Warning));
        var copy = new QuestStatus();
        copy.CopyFrom(new QuestStatus(QuestType.Task, 9, 2, QuestState.Finished) { CurrentCount = 4 });
        // ToString prints type, ID, count and state, so these four are what the copy is checked
        // for.
        Assert.Equal("Task 9 4 Finished", copy.ToString());
    }
}
