/*
 * Launches the headless game, clears the opening screens, puts the tutorial on a finished town's
 * step and lets BossRoad play the act 1 boss quest through real taps. BossRoad gets TapIf and Step
 * as its hands: it decides what to tap and when to let a frame pass, and journals what it met. The
 * test then compares that journal, the saved record and the running quests with the expected end
 * state.
 */
using Keepwright.App;
using Keepwright.App.Dev;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Gui;
using Keepwright.State.Balance;
using Keepwright.Tests.State;
using Keepwright.Progress;
using Keepwright.Screens;
using Keepwright.State;
using Keepwright.Tests.Core;

namespace Keepwright.Tests.Progress;

/// <summary>Act 1's boss quest played on the headless game's real screens, from the trip to act 2.</summary>
public class BossRoadTests : LoaderFixture
{
    private const float FRAME = 0.1f;

    private void Step()
    {
        Clock.Advance(TimeSpan.FromSeconds(FRAME));
        Host.RunFrame(FRAME);
    }

    private bool TapIf(string target)
    {
        // Input still waiting in the backend would mix with a new click, so the tap is refused and
        // the caller has to run a frame and try again.
        if (Backend.QueuedInput > 0) return false;
        var button = ScriptTargets.Resolve(target, out _);
        if (button == null || !ScriptTargets.TryTapPoint(button, out var point, out _)) return false;
        Backend.Click(point);
        Step();
        Step();
        return true;
    }

    [Fact]
    public void TheActOneBossQuestLeadsThroughTheFightAndTheBossChestToActTwo()
    {
        Launch(Keys(SETTINGS, TERMS), loader: () => new LoaderModel());
        for (int i = 0; i < 600 && ModelManager.Get<LoaderModel>()?.State != LoaderState.Finished; i++) Host.RunFrame(FRAME);
        Assert.True(PassIntro(), "the intro comic or the act card stays");
        for (int i = 0; i < 100 && GameGUI.Get<NotificationUI>()?.IsOpened == true; i++)
            if (!TapIf("notification.continue")) Step();
        // a kept town: its tutorial done, where the boss chain comes back to
        var tutorial = ModelManager.Get<TutorialModel>()!;
        Game.SetFlag(MetaFlag.TutorialFinished);
        // Step 32 lies outside the act 1 boss chain, 12001 up to 12999, so Drive has to start the
        // chain itself; the last assert expects the tutorial back on 32.
        tutorial.StartStep(32, false);

        var road = new BossRoad(TapIf, Step);
        int actFinished = road.Drive();

        var journal = string.Join(" > ", road.Journal);
        // The order of the road is fixed, but one to three won rows and any reward count above
        // zero are accepted. ActFinished comes before the chest entry because BossRoad journals
        // the payment after the chest has closed.
        Assert.True(System.Text.RegularExpressions.Regex.IsMatch(journal,
            @"^trip > map > OnPressedGlobalLocation > RestartUIOpen > fight 3 > BossDefeated > rows [1-3] of 3 > ActFinished > chest paid [1-9]\d* > card closed$"), journal);
        Assert.Equal(1, actFinished);
        Assert.Equal(2, Record.CurrentAct);
        Assert.False(Game.HasFlag(MetaFlag.BossFightStarted) || Game.HasFlag(MetaFlag.BossFightFinished));
        Assert.Equal(QuestState.Finished, Record.QuestsStatuses.Single(q => q.ID == 199).State);
        var quests = ModelManager.Get<QuestModel>()!;
        Assert.Contains(quests.ActiveQuests, q => q.Type == QuestType.Task && q.Act == 2 && q.State == QuestState.InProgress);
        // the earlier act's tasks are closed
        Assert.DoesNotContain(quests.ActiveQuests, q => q.Type == QuestType.Task && q.Act == 1 && q.State == QuestState.InProgress);
        Assert.Equal(32, tutorial.CurrentStepId);
    }
}
