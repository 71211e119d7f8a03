using Keepwright.Core;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.State;

namespace Keepwright.Tests.Progress;

/// <summary>
/// The shipped tutorial of act 1 and its boss chain on the real quest and tutorial models, with screens that
/// record: each waiting step is answered as a player would (a tap, the allowed button, the quest done, the
/// screen's event), and the walk ends in act 2 with the tutorial finished.
/// </summary>
[Collection(EngineStatics.NAME)]
public class TutorialActOneWalkTests : StateFixture
{
    private readonly RecordingTutorialScreens _screens = new();
    private readonly List<int> _finished = new();

    public TutorialActOneWalkTests()
    {
        AppEventsProvider.Reset();
        GameBalanceContainer.Reset();
        Assert.True(GameBalanceContainer.Init(), GameBalanceContainer.LoadError);
        AppEventsProvider.Action += (e, args) =>
        {
            if (e is MetaEvents.TutorialStepFinished && args[0] is TutorialStep s) _finished.Add(s.ID);
        };
        foreach (TutorialElementType t in Enum.GetValues<TutorialElementType>()) _screens.Present.Add(t);
    }

    public override void Dispose()
    {
        AppEventsProvider.Reset();
        GameBalanceContainer.Reset();
        base.Dispose();
    }

    [Fact]
    public void ActOneAndItsBossChainArePlayedToActTwo()
    {
        ModelManager.Add(new QuestTown(), false);
        var quests = ModelManager.Add<QuestModel>(new ScreenedQuestModel(new List<string>()), false)!;
        var tutorial = ModelManager.Add(new TutorialModel(), false)!;
        tutorial.Screens = _screens;
        tutorial.Start();
        quests.Start();
        tutorial.Start(Data.TutorialStep);

        for (int n = 0; n < 200 && !(Data.CurrentAct == 2 && Data.TutorialStep == 32); n++)
        {
            var step = tutorial.CurrentStepConfig!;
            // the hidden counter of the act's tasks starts the boss chain once the main chain is through
            if (step.ID == 32) tutorial.StartStep(12001, true);
            else Answer(tutorial, quests, step);
        }

        Assert.Equal((2, 32), (Data.CurrentAct, Data.TutorialStep));
        Assert.True(Game.HasFlag(MetaFlag.TutorialFinished));
        Assert.False(Game.HasFlag(MetaFlag.HardTutorial));
        foreach (var flag in new[] { MetaFlag.IncreaseDwellersIsOpened, MetaFlag.StoreIsOpened, MetaFlag.BuildingsIsOpened,
                     MetaFlag.CollectorIsOpened, MetaFlag.WorkerListIsOpened, MetaFlag.DailyRewardIsOpened, MetaFlag.BossFightFinished })
            Assert.True(Game.HasFlag(flag), flag.ToString());
        // every step met in order; the boss chain returns to the last step, which ends again at once
        Assert.Equal(Enumerable.Range(1, 32).Concat(Enumerable.Range(12001, 10)).Append(32), _finished);
        Assert.Equal(0, tutorial.ReturnStep);
    }

    private void Answer(TutorialModel tutorial, QuestModel quests, TutorialStep step)
    {
        switch (step.Trigger)
        {
            case TutorialTipTriggers.Tap:
                tutorial.Update(0f);
                tutorial.Pointer(true, false, 1f);
                tutorial.Pointer(false, true, 1.1f);
                break;
            case TutorialTipTriggers.PressedButton:
                tutorial.OnButtonPressed(null);
                break;
            case TutorialTipTriggers.Action:
                // the screens this event comes from
                AppEventsProvider.TriggerEvent(Enum.Parse<MetaEvents>(step.TriggerParam));
                break;
            case TutorialTipTriggers.CompletedTask:
                var goal = quests.ActiveQuests.First(q => q.ID.ToString() == step.TriggerParam1);
                goal.Increment(goal.NeedCount);
                break;
            case TutorialTipTriggers.FinishTask:
                // the reward chest: the task is paid, then its end is told
                var done = quests.ActiveQuests.FirstOrDefault(q => q.ID.ToString() == step.TriggerParam1 && q.Type == QuestType.Task)
                    ?? quests.RunQuest(QuestType.Task, int.Parse(step.TriggerParam1), true)!;
                if (!done.IsCompleted) done.Increment(done.NeedCount);
                done.Finish();
                AppEventsProvider.TriggerEvent(GlobalEvents.QuestFinished, QuestType.Task, done.ID);
                break;
            default:
                throw new Xunit.Sdk.XunitException($"step {step.ID} waits for {step.Trigger}");
        }
    }
}
