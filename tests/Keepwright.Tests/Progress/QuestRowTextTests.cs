/*
 * Checks that the tutorial id and the collected amount, both kept as text in a quest row, are read
 * by fixed rules and not by the machine's culture.
 */
using System.Globalization;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.State;

namespace Keepwright.Tests.Progress;

/// <summary>The numbers a quest row writes as texts read the same in every culture.</summary>
[Collection(EngineStatics.NAME)]
public class QuestRowTextTests : StateFixture
{
    /// <summary>
    /// The finally block restores the culture even when the action throws, so later tests on this
    /// thread are not affected.
    /// </summary>
    private static void InCulture(string name, Action action)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(name);
        try { action(); }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Theory]
    [InlineData("12", 12)]
    [InlineData("0", null)]
    [InlineData("1,2", null)]
    [InlineData("", null)]
    public void AFinishedQuestStartsItsTutorialStepAboveZero(string tutorialId, int? expected)
    {
        // The recorder is registered as the TutorialModel before the finish, since the quest model
        // looks it up there.
        var tutorial = (StepRecorder)ModelManager.Add<TutorialModel>(new StepRecorder(), false)!;
        new QuestModel().OnQuestFinished(new BaseQuestHandler(new QuestData { ID = 4, TutorialId = tutorialId }));
        Assert.Equal(expected is int id ? new[] { $"{id} True" } : Array.Empty<string>(), tutorial.Started);
    }

    /// <summary>
    /// Only CollectCurrency takes its need from Var2: "2.5" gives 2.5 even under de-DE, while "2,5"
    /// or an empty text gives 0 and one warning. BuildBuilding ignores Var2 and uses the count, 7.
    /// </summary>
    [Theory]
    [InlineData(QuestAction.CollectCurrency, "2.5", 7, 2.5f, 0)]
    [InlineData(QuestAction.CollectCurrency, "2,5", 7, 0f, 1)]
    [InlineData(QuestAction.CollectCurrency, "", 7, 0f, 1)]
    [InlineData(QuestAction.BuildBuilding, "2,5", 7, 7f, 0)]
    public void TheCollectedAmountIsReadTheSameInEveryCulture(QuestAction action, string var2, int count, float expected, int warnings)
    {
        var quest = new BaseQuestHandler(new QuestData { ID = 9, QuestAction = action, Var2 = var2, ActionCount = count });
        float need = 0;
        InCulture("de-DE", () => need = quest.NeedCount);
        Assert.Equal(expected, need);
        Assert.Equal(warnings, Log.Count(LogLevel.Warning));
    }
}
