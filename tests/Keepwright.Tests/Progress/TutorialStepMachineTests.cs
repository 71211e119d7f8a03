/*
 * Drives the tutorial model through short step lists built in memory and checks which step is
 * current, what was saved and what was announced. A test builds steps with Step, makes them the
 * current balance with Steps, starts one by ID, then feeds taps, events or elapsed time.
 * RecordingTutorialScreens takes the place of the user interface: the model calls it, it logs the
 * calls, and its fields let a test decide what is on screen. The event hub, the model manager and
 * the current balance are static, so NewTutorial swaps the model for a relaunch and Dispose clears
 * up. Data, Game, Log and Hud come from the base fixture, and Data survives a relaunch within one
 * test.
 */
using System.Globalization;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.State;

namespace Keepwright.Tests.Progress;

/// <summary>Screens that record what the tutorial asks of them; targets resolve as the test says.</summary>
public sealed class RecordingTutorialScreens : ITutorialScreens
{
    /// <summary>
    /// Holds calls in the order made; some tests look for an entry anywhere, while the action table
    /// reads only the first, so it clears the list beforehand.
    /// </summary>
    public readonly List<string> Calls = new();
    public bool Loading;
    public bool WindowOpen;
    /// <summary>
    /// A test raises this by hand to say that the set of open windows changed, which makes the
    /// model look for a missing target again.
    /// </summary>
    public int Version;
    /// <summary>
    /// Set by ShowTarget for a PressedButton step and dropped by ClearGate; a test may also set it
    /// beforehand to check that the model drops it.
    /// </summary>
    public bool Gate;
    /// <summary>
    /// Kept apart from Gate so that a gate can still be set while its button is covered: then
    /// GateUsable is false although nobody called ClearGate.
    /// </summary>
    public bool Usable = true;
    /// <summary>Targets that are on screen; any other is missing.</summary>
    public readonly HashSet<TutorialElementType> Present = new();
    /// <summary>Screens the registry holds.</summary>
    public readonly HashSet<TutorialCustomAction> Screens = new();

    public bool LoadingWindowOpen => Loading;
    public bool TipWindowOpen => WindowOpen;
    public int WindowsVersion => Version;
    public bool Paused { get; set; }
    public bool GateUsable => Gate && Usable;
    public void ShowTip(string token, TutorialTipPosisions position, SpeakerType speaker, bool tapHint) { WindowOpen = true; Calls.Add($"tip {token}"); }
    public void HideTip() { WindowOpen = false; Calls.Add("hide tip"); }
    public void HideTarget() => Calls.Add("hide target");
    public void ClearGate() { Gate = false; Calls.Add("clear gate"); }
    /// <summary>
    /// None is tested first, so a step without a target neither logs nor touches the gate. A
    /// missing target leaves Gate as it was too, which means that a gate found cleared afterwards
    /// was cleared by the model through ClearGate.
    /// </summary>
    public TargetResolution ShowTarget(TutorialElementType type, TutorialStep? step)
    {
        if (type == TutorialElementType.None) return TargetResolution.Unchanged;
        if (!Present.Contains(type)) return TargetResolution.Missing;
        Calls.Add($"target {type}");
        // Only steps that wait for a press of the button gate the input. A null step compares
        // unequal here, so a target shown without a step sets no gate.
        if (step?.Trigger == TutorialTipTriggers.PressedButton) Gate = true;
        return TargetResolution.Resolved;
    }
    public bool RunScreenAction(TutorialCustomAction action, string param)
    {
        // Logged before the answer is known, so a refused action is recorded as well. TrimEnd
        // removes the blank left by an empty param, giving "CloseOpenedWindows" and not
        // "CloseOpenedWindows ".
        Calls.Add($"{action} {param}".TrimEnd());
        return Screens.Contains(action);
    }
    public void SetDevInfo(string text) { }
}

/// <summary>The tutorial's step machine on a small list: chains, triggers, the boss track and the ways a step is never stuck.</summary>
[Collection(EngineStatics.NAME)]
public class TutorialStepMachineTests : StateFixture
{
    /// <summary>
    /// IDs in the order their finish was announced. The list outlives a relaunch, so a test that
    /// counts per launch clears it itself.
    /// </summary>
    private readonly List<int> _finished = new();
    private readonly List<string> _events = new();
    private readonly RecordingTutorialScreens _screens = new();
    /// <summary>
    /// Not readonly, because a relaunch within a test puts a new model here.
    /// </summary>
    private TutorialModel _tutorial;

    public TutorialStepMachineTests()
    {
        _tutorial = NewTutorial();
    }

    // a relaunch: a fresh model on a fresh hub (the earlier model would still listen)
    private TutorialModel NewTutorial()
    {
        // The reset comes before the new subscription; otherwise the handler of the earlier call
        // would stay and each finish would be listed twice.
        AppEventsProvider.Reset();
        AppEventsProvider.Action += (e, args) =>
        {
            // The pattern matches the enum type as well as its value, and args is read only after
            // it matches, so events raised without arguments do no harm here.
            if (e is MetaEvents.TutorialStepFinished && args[0] is TutorialStep step) _finished.Add(step.ID);
            else _events.Add(e.ToString());
        };
        if (ModelManager.Get<TutorialModel>() is { } old) ModelManager.Remove(old);
        var t = ModelManager.Add(new TutorialModel(), false)!;
        // The same recorder serves each model of a test, so its calls, gate and present targets
        // carry over a relaunch.
        t.Screens = _screens;
        return t;
    }

    public override void Dispose()
    {
        AppEventsProvider.Reset();
        BalanceFixture.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Builds a step that by default shows a tip and waits for a tap. A step holds three actions:
    /// absent ones are filled with None, and a fourth passed here would be dropped without notice.
    /// </summary>
    private static TutorialStep Step(int id, TutorialTipTriggers trigger = TutorialTipTriggers.Tap, string tip = "tip",
        TutorialElementType target = TutorialElementType.None, string param = "", string param1 = "", string next = "",
        params (TutorialCustomAction Action, string Param)[] actions)
    {
        var step = new TutorialStep { ID = id, Tip = tip, Trigger = trigger, Target = target, TriggerParam = param, TriggerParam1 = param1, NextStep = next };
        (TutorialCustomAction, string) At(int i) => i < actions.Length ? actions[i] : (TutorialCustomAction.None, "");
        step.SetImportedActions(At(0).Item1, At(0).Item2, At(1).Item1, At(1).Item2, At(2).Item1, At(2).Item2);
        return step;
    }

    /// <summary>
    /// Makes the given steps the current balance in the order passed, then calls Start without an
    /// ID. The balance must be current before that call, and the test afterwards names the step to
    /// begin with.
    /// </summary>
    private void Steps(params TutorialStep[] steps)
    {
        var t = new TutorialBalance();
        t.Steps.AddRange(steps);
        t.OnParsed();
        new GameBalance(BalanceFixture.Global(), BalanceFixture.Buildings(), BalanceFixture.Quests(), BalanceFixture.Workers(), t,
            BalanceFixture.Items(), BalanceFixture.Battle()).SetAsCurrent();
        _tutorial.Start();
    }

    private const TutorialTipTriggers NONE = TutorialTipTriggers.None, TAP = TutorialTipTriggers.Tap, PRESS = TutorialTipTriggers.PressedButton;
    private int Current => _tutorial.CurrentStepId;

    // a tap pressed at 10 s of real time and released after the given hold, in the frame after the step started
    private void Tap(float hold = 0.1f)
    {
        // Needed before the press: a tap in the same update that started the step is not counted,
        // as a row of Triggers shows. Without it, the tests that tap would stay on their step.
        _tutorial.Update(0f);
        _tutorial.Pointer(true, false, 10f);
        _tutorial.Pointer(false, true, 10f + hold);
    }

    /// <summary>
    /// Start(0) begins at step 1, and each step without a trigger finishes at once and hands over
    /// to the next. Step 2 opens the store and step 3 clears it again, so only the worker list and
    /// ads flags remain. The lower-case "workerlistisopened" must be found, and the unknown flag
    /// must not stop the chain.
    /// </summary>
    [Fact]
    public void AChainOfStepsThatFinishAtOnceSetsItsFlagsAndStaysOnItsLastStep()
    {
        Steps(
            Step(1, NONE, actions: (TutorialCustomAction.StartHardTutorial, "")),
            Step(2, NONE, actions: [(TutorialCustomAction.SetMetaFlag, "StoreIsOpened"), (TutorialCustomAction.SetMetaFlag, "workerlistisopened"),
                (TutorialCustomAction.ClearMetaFlag, "NoSuchFlag")]),
            Step(3, NONE, actions: [(TutorialCustomAction.SetMetaFlag, "AdsIsUnlocked"), (TutorialCustomAction.ClearMetaFlag, "StoreIsOpened")]),
            Step(4, NONE, actions: (TutorialCustomAction.FinishHardTutorial, "")));

        _tutorial.Start(0);

        Assert.Equal([1, 2, 3, 4], _finished);
        Assert.True(Game.HasFlag(MetaFlag.TutorialFinished));
        Assert.False(Game.HasFlag(MetaFlag.HardTutorial));
        Assert.True(Game.HasFlag(MetaFlag.WorkerListIsOpened | MetaFlag.AdsIsUnlocked));
        Assert.False(Game.HasFlag(MetaFlag.StoreIsOpened));
        // Index counts from 0, so the step with ID 4 is at 3. It has finished, yet stays current
        // because nothing follows it.
        Assert.Equal((4, 3), (_tutorial.CurrentStep.Step!.ID, _tutorial.CurrentStep.Index));
        Assert.Equal(4, Data.TutorialStep);
    }

    [Fact]
    public void TheLastStepIsAnnouncedOncePerSaveNotAgainAtEachLaunch()
    {
        var steps = new[] { Step(3, NONE), Step(4, NONE, actions: (TutorialCustomAction.FinishHardTutorial, "")) };
        Steps(steps);
        _tutorial.Start(0);
        Assert.Equal([3, 4], _finished);

        // the next launch restarts the saved step: its actions run again, its finish is not news
        _finished.Clear();
        _tutorial = NewTutorial();
        Steps(steps);
        // Cleared by hand so that finding the flag set later proves the action ran again, and was
        // not left over from the first launch.
        Game.ClearFlag(MetaFlag.TutorialFinished);
        _tutorial.Start(Data.TutorialStep);
        Assert.Empty(_finished);
        Assert.True(Game.HasFlag(MetaFlag.TutorialFinished));
        Assert.Equal(4, Current);
    }

    /// <summary>
    /// With the list 1, 2000, 5, 12001, 12002, 13001, step 1 goes on to 2000: list order counts,
    /// not the nearest ID. Steps 12001 and 12002 finish at once, and 13001 belongs to another
    /// thousand, so the chain ends there and goes back to 5 if it interrupted it.
    /// </summary>
    public static TheoryData<string, int, int, int[]> Chains => new()
    {
        // name, id started, as a side chain from step 5 (1) or not (0), the current step then
        { "below 11000 the next entry follows across thousands", 1, 0, [2000] },
        { "a side chain returns to the step it interrupted", 12001, 1, [5] },
        { "without a return step the last step stays", 12001, 0, [12002] },
        { "0 starts the first step", 0, 0, [1, 2000] },
        { "an unknown id starts nothing", 777, 1, [5] },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void ChainsFollowTheListBelowElevenThousandAndEndWithTheirThousandAbove(string name, int id, int fromFive, int[] expected)
    {
        Steps(Step(1, NONE), Step(2000, TAP), Step(5, TAP), Step(12001, NONE), Step(12002, NONE), Step(13001, TAP));
        if (fromFive == 1)
        {
            _tutorial.Start(5);
            _tutorial.StartStep(id, true);
        }
        else if (id == 0 || id < 1000) _tutorial.Start(id);
        else _tutorial.StartStep(id, false);
        // Only the last number of the row is compared; a 1 before 2000 just tells where the chain
        // began.
        Assert.True(expected[^1] == Current, name);
        if (id == 777) Assert.Contains("Can't start null tutorial step", Log.Messages(LogLevel.Error));
        // Holds for each row: the return step is used up by the return, was never set, or must not
        // be left behind when the ID is unknown.
        Assert.Equal(0, _tutorial.ReturnStep);
    }

    // a running offer starts its step while the save loads, before the tutorial model has started
    [Fact]
    public void AnOfferAskingForItsStepBeforeTheTutorialStartedFindsIt()
    {
        Steps(Step(1, NONE), Step(15001, TAP));
        // Steps has started the earlier model only. This one gets no Start call, so StartStep has
        // to find the list by itself.
        var early = NewTutorial();
        early.StartStep(15001, true);
        Assert.Equal(15001, early.CurrentStepId);
        Assert.DoesNotContain("Can't start null tutorial step", Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Each row fires one thing at a waiting step. FinishTask compares the second argument with 7:
    /// no arguments at all pass, one alone does not. Action compares the event and its last
    /// argument, so (1, Building2) passes and (Building2, 1) does not. The enum type counts too, as
    /// the row with a GlobalEvents value of the same number shows. The rows are static, so each
    /// action receives the test instance to work on.
    /// </summary>
    public static TheoryData<string, TutorialTipTriggers, string, string, Action<TutorialStepMachineTests>, bool> Triggers => new()
    {
        { "a tap of 0.5 s", TAP, "", "", t => t.Tap(0.5f), true },
        { "a press of 0.51 s", TAP, "", "", t => t.Tap(0.51f), false },
        { "a tap in the update that started the step", TAP, "", "", t => { t._tutorial.Pointer(true, false, 1f); t._tutorial.Pointer(false, true, 1.1f); }, false },
        { "a completed task", TutorialTipTriggers.CompletedTask, "", "7",
            t => AppEventsProvider.TriggerEvent(GlobalEvents.QuestCompleted, QuestType.Task, Quest(QuestType.Task, 7)), true },
        { "another completed task", TutorialTipTriggers.CompletedTask, "", "7",
            t => AppEventsProvider.TriggerEvent(GlobalEvents.QuestCompleted, QuestType.Task, Quest(QuestType.Task, 8)), false },
        { "a completed hidden task", TutorialTipTriggers.CompletedTask, "hidden", "",
            t => AppEventsProvider.TriggerEvent(GlobalEvents.QuestCompleted, QuestType.HiddenTask, Quest(QuestType.HiddenTask, 7)), true },
        { "a finished quest without arguments", TutorialTipTriggers.FinishTask, "", "7", t => AppEventsProvider.TriggerEvent(GlobalEvents.QuestFinished), true },
        { "a finished quest with one argument", TutorialTipTriggers.FinishTask, "", "7", t => AppEventsProvider.TriggerEvent(GlobalEvents.QuestFinished, QuestType.Task), false },
        { "the finished quest", TutorialTipTriggers.FinishTask, "", "7", t => AppEventsProvider.TriggerEvent(GlobalEvents.QuestFinished, QuestType.Task, 7), true },
        { "another finished quest", TutorialTipTriggers.FinishTask, "", "7", t => AppEventsProvider.TriggerEvent(GlobalEvents.QuestFinished, QuestType.Task, 8), false },
        { "the event with the last argument", TutorialTipTriggers.Action, "SetCollector", "Building2",
            t => AppEventsProvider.TriggerEvent(MetaEvents.SetCollector, 1, BuildingTypes.Building2), true },
        { "the event with another last argument", TutorialTipTriggers.Action, "SetCollector", "Building2",
            t => AppEventsProvider.TriggerEvent(MetaEvents.SetCollector, BuildingTypes.Building2, 1), false },
        { "another event of the same number", TutorialTipTriggers.Action, "SetCollector", "",
            t => AppEventsProvider.TriggerEvent((GlobalEvents)(int)MetaEvents.SetCollector), false },
    };

    private static BaseQuestHandler Quest(QuestType type, int id) => new(new QuestData { QuestType = type, ID = id });

    [Theory]
    [MemberData(nameof(Triggers))]
    public void EachTriggerFinishesItsStepOnlyOnItsOwnEvent(string name, TutorialTipTriggers trigger, string param, string param1,
        Action<TutorialStepMachineTests> fire, bool finishes)
    {
        // "hidden" is only a mark in the table: it picks RunHiddenTask here and is blanked before
        // it reaches the step. In that row the quest ID 7 comes from this action alone, since
        // param1 is empty.
        var actions = trigger == TutorialTipTriggers.CompletedTask
            ? [(param == "hidden" ? TutorialCustomAction.RunHiddenTask : TutorialCustomAction.RunTask, "7")]
            : Array.Empty<(TutorialCustomAction, string)>();
        Steps(Step(1, trigger, param: param == "hidden" ? "" : param, param1: param1, actions: actions), Step(2, TAP));
        _tutorial.Start(1);
        fire(this);
        // Step 2 waits for a tap of its own, so one fired event can move the model by one step at
        // most, and 2 means that step 1 finished.
        Assert.True((finishes ? 2 : 1) == Current, name);
    }

    [Fact]
    public void TheBossTrackRunsFromTheBossScreenAndIsKeptOnlyWhenTheActAdvances()
    {
        Steps(Step(31, TAP), Step(12004, TutorialTipTriggers.Action, param: "RestartUIOpen"), Step(12005, TutorialTipTriggers.Action, param: "BossDefeated"),
            Step(12006, NONE, actions: (TutorialCustomAction.IncreaseAct, "")), Step(12007, TAP));
        _tutorial.Start(31);
        _tutorial.StartStep(12004, true);
        AppEventsProvider.TriggerEvent(MetaEvents.RestartUIOpen);
        // The fight step 12005 is current, while the save still names 12004. That gap is what lets
        // a player who quits in the fight meet the boss screen again.
        Assert.Equal((12005, 12004), (Current, Data.TutorialStep));

        // quitting in the fight: the next launch starts the step from before the boss screen
        var relaunched = NewTutorial();
        relaunched.Start();
        relaunched.Start(Data.TutorialStep);
        Assert.Equal(12004, relaunched.CurrentStepId);

        _tutorial = NewTutorial();
        _tutorial.Start();
        // Start without an ID comes first, then the saved step is started by its ID, the same
        // order as a launch in the other tests.
        _tutorial.Start(Data.TutorialStep);
        AppEventsProvider.TriggerEvent(MetaEvents.RestartUIOpen);
        // Finishes 12005; then 12006 runs at once and raises the act from 1 to 2, and 12007 waits
        // for a tap, so the save moves from 12004 to 12007.
        AppEventsProvider.TriggerEvent(MetaEvents.BossDefeated);
        // the act raise commits the track; the chain then goes on and returns
        Assert.Equal(0, _tutorial.BossStep);
        Assert.Equal(12007, Data.TutorialStep);
        Assert.Equal(2, Data.CurrentAct);
    }

    [Fact]
    public void TheReturnStepSurvivesASaveAndARelaunchOnTheActRaiseRaisesNothing()
    {
        Steps(Step(31, TAP), Step(12001, TAP), Step(12002, NONE, actions: (TutorialCustomAction.IncreaseAct, "")), Step(12003, TAP));
        _tutorial.Start(31);
        _tutorial.StartStep(12001, true);
        var copy = FieldJson.FromJson<GameData>(FieldJson.ToJson(Data));
        Assert.Equal(31, copy.TutorialReturnStep);

        Data.TutorialStep = 12002;
        _tutorial = NewTutorial();
        _tutorial.Start();
        // Mimics a save written after step 12002 raised the act but before the model moved on.
        // Starting 12002 again must then leave the act at 1 and pass to 12003.
        Data.ActRaisedByStep = 12002;
        _tutorial.Start(12002);
        Assert.Equal(1, Data.CurrentAct);
        Assert.Contains(Log.Messages(LogLevel.Info), m => m.Contains("raised the act already"));
        // another step clears the guard: the next raise counts
        Assert.Equal(0, Data.ActRaisedByStep);
    }

    /// <summary>
    /// Quest 5 is completed in the save, so step 3 is skipped at its start if both numbers can be
    /// read. Next step 17 leads there and 0 leads to the first step, 1. An unreadable or empty next
    /// step, or a quest ID such as "five", leaves step 3 current.
    /// </summary>
    [Theory]
    [InlineData("5", "17", 17)]
    [InlineData("5", "0", 1)]
    [InlineData("5", "x7", 3)]
    [InlineData("five", "17", 3)]
    [InlineData("5", "", 3)]
    public void ACompletedQuestJumpsToTheNextStepReadAsAnInvariantNumber(string questParam, string next, int expected)
    {
        Steps(Step(1, TAP), Step(3, TAP, target: TutorialElementType.ShopBottomButton, next: next, actions: (TutorialCustomAction.RunTask, questParam)),
            Step(17, PRESS, target: TutorialElementType.Nameplate));
        _screens.Present.Add(TutorialElementType.Nameplate);
        _screens.Present.Add(TutorialElementType.ShopBottomButton);
        Data.QuestsStatuses.Add(new QuestStatus(QuestType.Task, 5, 1, QuestState.Completed));
        var saved = CultureInfo.CurrentCulture;
        // Only the start runs under the other culture, and finally restores it even if the start
        // throws, so that later tests on this thread are not affected.
        CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
        try { _tutorial.Start(3); }
        finally { CultureInfo.CurrentCulture = saved; }
        Assert.Equal(expected, Current);
        // the jumped-to step keeps the gate it set
        if (expected == 17) Assert.True(_screens.Gate);
    }

    [Fact]
    public void AMissingButtonClearsTheGateIsLookedForAgainAndIsPassedAfterTenSeconds()
    {
        Steps(Step(6, PRESS, target: TutorialElementType.QuestCard), Step(7, TAP));
        _screens.Gate = true;
        _tutorial.Start(6);
        Assert.True(_tutorial.TargetMissing);
        Assert.False(_screens.Gate);

        // a window opens: the card is there now
        _screens.Present.Add(TutorialElementType.QuestCard);
        // The new window version prompts the search; adding the card to Present alone does not
        // announce a change.
        _screens.Version++;
        _tutorial.WatchTarget(0.1f);
        Assert.False(_tutorial.TargetMissing);
        Assert.True(_screens.Gate);

        // the card goes away (covered, hidden): the gate goes with it, and after 10 s the step is passed
        _tutorial.Update(0f);
        // The gate stays set but can no longer be used, and the emptied Present makes the new
        // search fail, so the wait begins from zero.
        _screens.Usable = false;
        _screens.Present.Clear();
        // 99 calls of 0.1 s make 9.9 s, still short of ten; the 0.11 s after them brings it to
        // 10.01 s. The extra hundredth keeps float rounding from deciding the result.
        for (int i = 0; i < 99; i++) _tutorial.WatchTarget(0.1f);
        Assert.Equal(6, Current);
        _tutorial.WatchTarget(0.11f);
        Assert.Equal(7, Current);
        Assert.Contains(Log.Messages(LogLevel.Warning), m => m == "Tutorial step 6: no QuestCard; the step is passed");
    }

    [Theory]
    [InlineData(TutorialCustomAction.OpenComics, "ComicsClosed")]
    [InlineData(TutorialCustomAction.OpenActInfo, "ActInfoClosed")]
    [InlineData(TutorialCustomAction.OpenUpdateWorkerDialogWindow, "UpdateWorkerDialogWindowClosed")]
    [InlineData(TutorialCustomAction.OpenOffer, "OfferClosed")]
    public void AScreenThatIsNotThereRaisesItsClosingEventSoItsStepEnds(TutorialCustomAction action, string closed)
    {
        Steps(Step(2, TutorialTipTriggers.Action, tip: "", param: closed, actions: (action, "Dragon")), Step(3, TAP));
        _tutorial.Start(2);
        Assert.Equal(3, Current);
        // With the screen now held, RunScreenAction answers true, so the model raises no closing
        // event and step 2 waits for the real one.
        _screens.Screens.Add(action);
        _tutorial.StartStep(2, false);
        Assert.Equal(2, Current);
    }

    [Fact]
    public void ATapStepWithoutTipEndsOnATapAndTheLoadingStepEndsWhenTheLoadingScreenIsGone()
    {
        Steps(Step(1, TutorialTipTriggers.Action, tip: "", param: "LoadingWindowClosed"), Step(2, TAP, tip: ""), Step(3, TAP));
        _screens.Loading = true;
        _tutorial.Start(1);
        Assert.Equal(1, Current);
        AppEventsProvider.TriggerEvent(MetaEvents.LoadingWindowClosed);
        Assert.Equal(2, Current);
        Assert.False(_screens.WindowOpen);
        Tap();
        Assert.Equal(3, Current);

        // With no loading screen open there is no closing event to wait for, so step 1 must pass
        // at once to step 2.
        _screens.Loading = false;
        _tutorial.Start(1);
        Assert.Equal(2, Current);
    }

    [Fact]
    public void TheReminderTipPointsAtTheEventsAndRunsItsActionOnceOnATap()
    {
        Steps(Step(31, TAP));
        _screens.Present.Add(TutorialElementType.EventsButton);
        int runs = 0;
        // No step has been started by ID here, so the tip, its target and the tap have to work for
        // the message alone.
        _tutorial.ShowMessageTip(MessageType.Event, () => runs++);
        Assert.Contains("tip event_message_text", _screens.Calls);
        Assert.Contains("target EventsButton", _screens.Calls);
        Tap();
        // The first tap closes the tip; this one checks that the action is not kept and run again.
        Tap();
        Assert.Equal(1, runs);
        Assert.False(_tutorial.MessageTipShowed);
    }

    /// <summary>
    /// The expected text names where the effect showed: a flag, a Hud call, a screen call, the
    /// saved step or nothing. Names match in any case, and the button may carry the prefix "Open_".
    /// A list with a comma and the number 16 must be refused, although Enum.TryParse would accept
    /// both.
    /// </summary>
    public static TheoryData<TutorialCustomAction, string, string> Actions => new()
    {
        { TutorialCustomAction.SetMetaFlag, "storeisopened", "flags StoreIsOpened" },
        { TutorialCustomAction.SetMetaFlag, "StoreIsOpened, AdsIsUnlocked", "flags None" },
        { TutorialCustomAction.SetMetaFlag, "16", "flags None" },
        { TutorialCustomAction.UnlockMetaHudButton, "Open_StoreButton", "unlock StoreButton" },
        { TutorialCustomAction.UnlockMetaHudButton, "storebutton", "unlock StoreButton" },
        { TutorialCustomAction.UnlockMetaHudButton, "A, B", "unlock None" },
        { TutorialCustomAction.FinishHardTutorial, "", "flags TutorialFinished" },
        { TutorialCustomAction.ShowCollectArrow, "Building1", "screen ShowCollectArrow Building1" },
        { TutorialCustomAction.CloseOpenedWindows, "", "screen CloseOpenedWindows" },
        { TutorialCustomAction.StartOffer, "Dragon", "screen StartOffer Dragon" },
        { TutorialCustomAction.DisableNameplate, "", "screen DisableNameplate" },
        { TutorialCustomAction.FocusOnNameplateButton, "", "nothing" },
        { TutorialCustomAction.OpenIdleBattle, "", "nothing" },
        { TutorialCustomAction.ReturnTutorStep, "", "step 31" },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void EachActionDoesItsOneThing(TutorialCustomAction action, string param, string expected)
    {
        Steps(Step(31, TAP), Step(12001, TAP));
        _tutorial.Start(31);
        _tutorial.StartStep(12001, true);
        // Starting the two steps has already logged tips, and the first entry is read below as the
        // effect of the action.
        _screens.Calls.Clear();
        _tutorial.Actions.Process(action, param);
        // HardTutorial is masked out so that its state does not show up in the flags of a row.
        var flags = Data.Flags & ~MetaFlag.HardTutorial;
        // The first place with an effect wins, in the order screen, Hud, flags, saved step. The
        // last branch only separates a refused flag name, written "flags None", from an action
        // that does nothing.
        string got = _screens.Calls.Count > 0 ? "screen " + _screens.Calls[0]
            : Hud.Calls.Exists(c => c.StartsWith("unlock")) ? Hud.Calls.Find(c => c.StartsWith("unlock"))!
            : flags != MetaFlag.None ? $"flags {flags}"
            : Data.TutorialStep != 12001 ? $"step {Data.TutorialStep}"
            : param.Contains(',') || param == "16" ? "flags None" : "nothing";
        Assert.Equal(expected, got);
    }
}
