/*
 * Checks how the tutorial model reads the text parameters of its steps: a building name for a
 * target, and numbers for a quest and the next step. RecordingTutorial answers the building and
 * quest lookups from fields and records steps instead of starting them. A parameter that can't be
 * used must lead to a logged warning and no action.
 */
using Keepwright.State;
using System.Globalization;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Progress;
using Keepwright.State.Balance;
using Keepwright.Tests.State;

namespace Keepwright.Tests.Seams;

[Collection(EngineStatics.NAME)]
public class ProgressSeamTests : StateFixture
{
    private sealed class RecordingTutorial : TutorialModel
    {
        public readonly List<int> Started = new();
        public BuildingModel? Building;
        /// <summary>
        /// True by default, so that only the parameters decide whether a step starts.
        /// </summary>
        public bool QuestCompleted = true;
        public void SetStep(TutorialStep step) => CurrentStep = step;
        public override void StartStep(int stepId, bool isSoftTutor) => Started.Add(stepId);
        protected override BuildingModel? FindBuilding(BuildingTypes type) => Building;
        protected override bool IsQuestCompleted(int questId) => QuestCompleted;
    }

    private static void InCulture(string name, Action action)
    {
        // The culture belongs to the running thread, so it is put back even when the action
        // throws.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(name);
        try { action(); }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Theory]
    [InlineData(TutorialElementType.ProductionBubble, "Building2", false)]
    [InlineData(TutorialElementType.Nameplate, "Building2", true)]
    [InlineData(TutorialElementType.AutoCollectButton, "NoSuchBuilding", false)]
    public void ABuildingTargetThatIsNotThereIsSkippedAndLogged(TutorialElementType target, string param, bool hasBuilding)
    {
        var tutorial = new RecordingTutorial { Building = hasBuilding ? new BuildingModel(BuildingTypes.Building2, Links) : null };
        var step = new TutorialStep { ID = 12, Target = target, TriggerParam = param };
        var before = Log.Count(LogLevel.Warning);
        // The Nameplate row has its building and succeeds without a warning. The other two log one
        // each: the first names a valid type with no building, the last isn't a building type at
        // all.
        Assert.Equal(hasBuilding && param == "Building2", tutorial.UpdateTarget(step));
        Assert.Equal(hasBuilding ? 0 : 1, Log.Count(LogLevel.Warning) - before);
    }

    [Theory]
    [InlineData("5", "17", 17)]
    [InlineData("5", "0", 0)]
    [InlineData("5", "x7", null)]
    [InlineData("five", "17", null)]
    [InlineData("5", "", null)]
    public void TheNextStepAfterACompletedQuestReadsAsAnInvariantNumber(string questParam, string next, int? expected)
    {
        var tutorial = new RecordingTutorial();
        var step = new TutorialStep { ID = 3, NextStep = next };
        step.ActionParams.Add(questParam);
        tutorial.SetStep(step);
        InCulture("ar-SA", tutorial.HasQuestCompleted);
        Assert.Equal(expected is int id ? new[] { id } : Array.Empty<int>(), tutorial.Started);
        // An empty next step starts nothing and logs nothing, while "x7" and "five" log one
        // warning each.
        Assert.Equal(expected == null && next != "" ? 1 : 0, Log.Count(LogLevel.Warning));
    }
}
