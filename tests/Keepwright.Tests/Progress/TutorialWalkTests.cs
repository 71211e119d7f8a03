/*
 * Checks how far the tutorial model walks by itself through steps without a trigger, and what it
 * leaves in the flags and the save. Steps makes a list the current balance, Start(id) sets the
 * walk going, and the handler added in the constructor collects the announced finishes. The event
 * hub and the balance are static, so they are reset around each test.
 */
using Keepwright.Core;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.State;

namespace Keepwright.Tests.Progress;

/// <summary>The tutorial's walk over the steps that finish at once, with the actions of the town.</summary>
[Collection(EngineStatics.NAME)]
public class TutorialWalkTests : StateFixture
{
    private readonly List<int> _finished = new();
    private readonly TutorialModel _tutorial;

    public TutorialWalkTests()
    {
        // Drops listeners left by earlier tests before adding this one, so that _finished holds
        // each announcement once.
        AppEventsProvider.Reset();
        AppEventsProvider.Action += (e, args) =>
        {
            if (e is MetaEvents.TutorialStepFinished && args[0] is TutorialStep step) _finished.Add(step.ID);
        };
        _tutorial = ModelManager.Add(new TutorialModel(), false)!;
    }

    public override void Dispose()
    {
        AppEventsProvider.Reset();
        BalanceFixture.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Fills the three action slots in order, with None for those not given; a fourth action would
    /// be ignored.
    /// </summary>
    private static TutorialStep Step(int id, TutorialTipTriggers trigger, params (TutorialCustomAction Action, string Param)[] actions)
    {
        var step = new TutorialStep { ID = id, Tip = "tip", Trigger = trigger };
        (TutorialCustomAction, string) At(int i) => i < actions.Length ? actions[i] : (TutorialCustomAction.None, "");
        step.SetImportedActions(At(0).Item1, At(0).Item2, At(1).Item1, At(1).Item2, At(2).Item1, At(2).Item2);
        return step;
    }

    private void Steps(params TutorialStep[] steps)
    {
        var t = new TutorialBalance();
        t.Steps.AddRange(steps);
        t.OnParsed();
        new GameBalance(BalanceFixture.Global(), BalanceFixture.Buildings(), BalanceFixture.Quests(), BalanceFixture.Workers(), t,
            BalanceFixture.Items(), BalanceFixture.Battle()).SetAsCurrent();
        // Called after SetAsCurrent so that the model starts with this list; the walk itself
        // begins when the test calls Start with an ID.
        _tutorial.Start();
    }

    private const TutorialTipTriggers NONE = TutorialTipTriggers.None;

    [Fact]
    public void AChainOfStepsThatFinishAtOnceSetsItsFlagsAndEndsTheTutorial()
    {
        Steps(
            Step(1, NONE, (TutorialCustomAction.StartHardTutorial, "")),
            Step(2, NONE, (TutorialCustomAction.SetMetaFlag, "StoreIsOpened"), (TutorialCustomAction.SetMetaFlag, "workerlistisopened"),
                (TutorialCustomAction.ClearMetaFlag, "NoSuchFlag")),
            Step(3, NONE, (TutorialCustomAction.SetMetaFlag, "AdsIsUnlocked"), (TutorialCustomAction.ClearMetaFlag, "StoreIsOpened")),
            Step(4, NONE, (TutorialCustomAction.FinishHardTutorial, "")));

        _tutorial.Start(0);

        Assert.Equal(new[] { 1, 2, 3, 4 }, _finished);
        Assert.True(Game.HasFlag(MetaFlag.TutorialFinished));
        Assert.False(Game.HasFlag(MetaFlag.HardTutorial));
        Assert.True(Game.HasFlag(MetaFlag.WorkerListIsOpened));
        Assert.True(Game.HasFlag(MetaFlag.AdsIsUnlocked));
        Assert.False(Game.HasFlag(MetaFlag.StoreIsOpened));
        // the last step stays current and is the saved step
        Assert.Equal(4, _tutorial.CurrentStep!.ID);
        Assert.Equal(4, Data.TutorialStep);
    }

    /// <summary>
    /// Both rows stop at step 2, one for its trigger and one for its action. SetMetaFlag comes
    /// first in that step, yet its flag must stay unset: a step that stops the walk applies none of
    /// its actions, not even those before the one that cannot run.
    /// </summary>
    [Theory]
    [InlineData(TutorialTipTriggers.Tap, TutorialCustomAction.FinishHardTutorial, "waits for Tap")]
    [InlineData(TutorialTipTriggers.None, TutorialCustomAction.RunTask, "cannot run")]
    public void AStepThatWaitsOrCannotBeRunStopsTheWalkAndStaysCurrent(TutorialTipTriggers trigger, TutorialCustomAction action, string line)
    {
        Steps(
            Step(1, NONE, (TutorialCustomAction.StartHardTutorial, "")),
            Step(2, trigger, (TutorialCustomAction.SetMetaFlag, "StoreIsOpened"), (action, "1")),
            Step(3, NONE, (TutorialCustomAction.FinishHardTutorial, "")));

        _tutorial.Start(0);

        Assert.Equal(new[] { 1 }, _finished);
        Assert.True(Game.HasFlag(MetaFlag.HardTutorial));
        Assert.False(Game.HasFlag(MetaFlag.StoreIsOpened));
        Assert.False(Game.HasFlag(MetaFlag.TutorialFinished));
        Assert.Equal(2, _tutorial.CurrentStep!.ID);
        // The blocked step is saved, so a later launch would begin there and not at step 1.
        Assert.Equal(2, Data.TutorialStep);
        // Exactly one line has to give the reason, so a walk that tried the step twice would fail
        // here.
        Assert.Single(Log.Messages(Keepwright.Engine.Platform.LogLevel.Info), m => m.StartsWith("Tutorial: step 2") && m.Contains(line));
    }

    [Fact]
    public void TheWalkStartsAtTheSavedStepAndASideChainEndsWithItsThousand()
    {
        Steps(
            Step(1, NONE, (TutorialCustomAction.StartHardTutorial, "")),
            Step(2, NONE, (TutorialCustomAction.FinishHardTutorial, "")),
            Step(11000, NONE, (TutorialCustomAction.SetMetaFlag, "CrownIsOpened")),
            Step(11001, NONE, (TutorialCustomAction.SetMetaFlag, "CollectorIsOpened")),
            Step(12000, NONE, (TutorialCustomAction.SetMetaFlag, "StoreIsOpened")));

        // Step 1 is passed over. Step 2 finishes, and although 11000 is next in the list, the walk
        // does not enter it, so CrownIsOpened stays unset.
        _tutorial.Start(2);
        Assert.Equal(new[] { 2 }, _finished);
        Assert.False(Game.HasFlag(MetaFlag.HardTutorial));
        Assert.False(Game.HasFlag(MetaFlag.CrownIsOpened));

        _finished.Clear();
        // A side chain runs within its own thousand: 11000 and 11001 finish, and 12000 is not
        // touched, which the unset StoreIsOpened confirms.
        _tutorial.Start(11000);
        Assert.Equal(new[] { 11000, 11001 }, _finished);
        Assert.True(Game.HasFlag(MetaFlag.CollectorIsOpened));
        Assert.False(Game.HasFlag(MetaFlag.StoreIsOpened));
    }
}
