using Keepwright.App;
using Keepwright.App.Dev;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Tests.Core;

/// <summary>
/// The window play-through's scripts on the headless game with the packaged data: each leg is a launch and
/// its script, played by the runner as in the window; the end state is pinned after the last leg.
/// </summary>
public class PlayThroughTwinTests : LoaderFixture
{
    // a twelfth of a real second a frame: at speed 4 each frame is the longest step the game takes
    private const float FRAME = 1f / 12f;

    // the first launch, its milestones named as the window's shots are
    private const string FIRST_LAUNCH = """
        wait-loader AcceptTerms
        tap welcome.accept
        wait-loader Finished
        """ + "\n" + PlayThroughScript.TUTORIAL + "\n" + """
        quit
        """;

    // ten minutes later: the welcome back, the act's tasks played until the boss trip is offered, then the trip,
    // the map, the fight, its chest and the act card to act 2
    private const string SECOND_LAUNCH = """
        wait-loader Finished
        speed 4
        play-until dialog StartBossFightDialogWindow open 120
        """ + "\n" + PlayThroughScript.BOSS_TRIP + "\n" + PlayThroughScript.BOSS_FIGHT + "\n" + """
        play-until act 2 10
        screenshot p18-act2-card
        quit
        """;

    private readonly List<string> _shots = new();

    /// <summary>Plays one launch's script to its end as the window would; a later launch is a Relaunch and a Leg.</summary>
    private void Leg(string name, string script, int maxFrames = 30000)
    {
        var steps = PlayScript.Parse(script, out var error);
        Assert.True(steps != null, error);
        // no picture: the shot's JSON alone is written
        var runner = new ScriptRunner(steps!, Dir, path =>
        {
            _shots.Add(Path.GetFileNameWithoutExtension(path));
            return true;
        });
        Host.InputScript = runner;
        try
        {
            for (int i = 0; i < maxFrames && !runner.CloseRequested; i++)
            {
                Clock.Advance(TimeSpan.FromSeconds(FRAME));
                Host.RunFrame(FRAME);
            }
        }
        finally
        {
            runner.Detach();
        }
        Assert.True(runner.CloseRequested, $"{name}: still at {runner.Current}");
        Assert.True(runner.ExitCode == 0, $"{name}: " + string.Join("\n", Logs.Messages(LogLevel.Error)));
    }

    // the window's seed and another: the chests and bubbles differ, the road does not
    [Theory]
    [InlineData(7)]
    [InlineData(11)]
    public void ScriptAPlaysTheTutorialActOnesTasksAndItsBossToActTwo(int seed)
    {
        // the warnings said once per process, said again for this first launch
        LogOnce.Reset();
        // a test before this one may leave the process a new atlas holding only what it drew; the game's art is
        // defined first, as by any earlier start in the process (the window's play-through checks a real first start)
        Keepwright.Core.Art.GameArt.Prepare();
        Launch(Keys(SETTINGS), () => Keepwright.Core.Random.Seed(seed), () => new LoaderModel());
        Leg("first launch", FIRST_LAUNCH);
        Assert.Equal(["p04-first-construction", "p05-quest-chest", "p06-store", "p07-upgrade-dialog", "p08-collector",
            "p09-worker-prompt", "p10-worker-detail"], _shots.Order());

        Assert.True(Record.HasFlag(MetaFlag.TutorialFinished));
        // the flags act 1's steps leave set, in their order (the arrows' are set and cleared again)
        var flags = new HashSet<MetaFlag>();
        foreach (var (action, value) in GameBalance.Tutorial.Steps.Where(s => s.ID < TutorialModel.SIDE_CHAIN_START)
            .SelectMany(s => s.Actions.Zip(s.ActionParams)))
        {
            if (action == TutorialCustomAction.SetMetaFlag) flags.Add(Enum.Parse<MetaFlag>(value));
            if (action == TutorialCustomAction.ClearMetaFlag) flags.Remove(Enum.Parse<MetaFlag>(value));
        }
        Assert.Contains(MetaFlag.StoreIsOpened, flags);
        Assert.All(flags, f => Assert.True(Record.HasFlag(f), $"{f} is not set"));
        Assert.All(Record.Currencies, c => Assert.True(double.IsFinite(c.CurrentValue) && c.CurrentValue >= 0, $"{c.Type} {c.CurrentValue}"));
        Assert.Empty(Logs.Messages(LogLevel.Error));
        Assert.Empty(Logs.Messages(LogLevel.Exception));
        // a first launch is a normal path from end to end: it warns of nothing
        Assert.Empty(Logs.Messages(LogLevel.Warning));
        // every step was answered by a tap: none waited out its button nor was passed by hand
        Assert.DoesNotContain(Logs.Messages(LogLevel.Warning), m => m.Contains("the step is passed"));
        Assert.DoesNotContain(Logs.Messages(LogLevel.Info), m => m.Contains("passed by hand"));

        SavedLoadedAndSavedAgainIsTheSame();

        Relaunch(TimeSpan.FromMinutes(10), null, () => new LoaderModel());
        _shots.Clear();
        Leg("second launch", SECOND_LAUNCH);
        Assert.Equal(["p13-boss-trip", "p14-map", "p15-boss-fight", "p16-boss-rows", "p18-act2-card"], _shots);
        // the twelve tasks, the hidden one and the boss quest finished; act 2's tasks running
        var quests = ModelManager.Get<QuestModel>()!.ActiveQuests;
        var actOne = quests.Where(q => q.Act == 1 && q.Type is QuestType.Task or QuestType.HiddenTask).ToList();
        Assert.Equal(13, actOne.Count(q => q.ActionType != QuestAction.DefeatBoss && q.State == QuestState.Finished));
        Assert.Equal(QuestState.Finished, actOne.Single(q => q.ActionType == QuestAction.DefeatBoss).State);
        Assert.Equal(2, Record.CurrentAct);
        Assert.Contains(quests, q => q.Act == 2 && q.Type == QuestType.Task && q.State == QuestState.InProgress);
        Assert.All(Record.Currencies, c => Assert.True(double.IsFinite(c.CurrentValue) && c.CurrentValue >= 0, $"{c.Type} {c.CurrentValue}"));
        Assert.Empty(Logs.Messages(LogLevel.Error));
        // no round trip here: a ruin of the new act keeps its dweller price unset (0) until it is first priced, which
        // a load does, so the document after a load differs in that cache alone
    }

    // a kept town at act 3 with the events screen open, two workers who fight and energy for one battle
    private const string SCRIPT_B = """
        wait-loader Finished
        wait 1.5
        # the tutorial's closing tip, tapped away as a player would
        play-until window TutorialUI closed 1
        speed 4
        tap hud.bottom.EventsButton
        wait-until window EventsGUI open
        screenshot p21-events
        tap adventure.battle
        wait-until window BattleTeamGUI open
        screenshot p22-team
        tap team.fight
        play-until battle result win 5
        screenshot p23-battle-result
        tap battle.continue
        play-until window EventsGUI top 2
        tap events.tile
        wait-until window EventTutorUI open
        wait 1
        screenshot p24-event-map
        tap eventtutor.continue
        play-until event level 1 10
        screenshot p25-event-level
        tap hud.bottom.ReturnToCastleButton
        wait-until event inactive
        screenshot p26-back-in-town
        quit
        """;

    [Fact]
    public void ScriptBWinsActThreesBattleAndPlaysTheEventToItsFirstLevel()
    {
        // a day into the first event, which runs by the clock
        Assert.True(GameBalanceContainer.Init(), GameBalanceContainer.LoadError);
        Assert.True(SaveDates.TryParse(GameBalance.Global!.Events[0].StartDate, out var start));
        Clock.SetUtc(SaveDates.ToUtc(start) + TimeSpan.FromDays(1));
        Launch(Keys(SETTINGS), () => Keepwright.Core.Random.Seed(7), () => new LoaderModel());
        Leg("kept town", """
            wait-loader AcceptTerms
            tap welcome.accept
            wait-loader Finished
            loop
              tap-if comics.tap
              tap-if actinfo.close
              tap-if notification.continue
              tutorial-pass
              wait 0.2
            until flag TutorialFinished 120
            quit
            """);
        PrepareActThree();
        Assert.True(GameSave.Save());
        Relaunch(TimeSpan.FromSeconds(5), () => Keepwright.Core.Random.Seed(7), () => new LoaderModel());
        Leg("script B", SCRIPT_B);

        Assert.Equal(["p21-events", "p22-team", "p23-battle-result", "p24-event-map", "p25-event-level", "p26-back-in-town"], _shots);
        Assert.Equal(3, ModelManager.Get<GameData>()!.CurrentAct);
        Assert.True(ModelManager.Get<IdleBattleModel>()!.CurrentId > 1, "act 3's battle was not won");
        Assert.True(ModelManager.Get<EventContainer>()!.GetCurrentEventModel()!.CurrentItemId >= 1);
        Assert.All(Record.Currencies, c => Assert.True(double.IsFinite(c.CurrentValue) && c.CurrentValue >= 0, $"{c.Type} {c.CurrentValue}"));
        Assert.Empty(Logs.Messages(LogLevel.Error));
        Assert.Empty(Logs.Messages(LogLevel.Exception));
    }

    /// <summary>A kept town raised to act 3, where the events screen opens on the running adventure, with two fighters and one battle's energy.</summary>
    private static void PrepareActThree()
    {
        var game = ModelManager.Get<GameModel>()!;
        while (ModelManager.Get<GameData>()!.CurrentAct < 3) game.IncreaseAct();
        game.SetFlag(MetaFlag.EventsIsOpened);
        var workers = ModelManager.Get<WorkerContainer>()!;
        foreach (var type in new[] { WorkerTypes.Dragon, WorkerTypes.Bear })
            workers.GetWorkerModel(type)!.AddCard(1);
        var adventure = ModelManager.Get<IdleBattleModel>()!;
        if (!adventure.IsUnlock) adventure.Unlock();
        double price = GameBalance.Global!.EnergyPrice;
        game.AddCurrency(CurrencyTypes.Energy, Math.Max(0, price - game.GetCurrency(CurrencyTypes.Energy)));
        Assert.NotNull(ModelManager.Get<EventContainer>()!.GetCurrentEventModel());
    }

    // a new start counts a session; nothing else of the document may differ
    private void SavedLoadedAndSavedAgainIsTheSame()
    {
        // saved, loaded by a new start and saved again, the clock and the game's time standing still: the same document
        Assert.True(GameSave.Save());
        var saved = GameSave.LoadSaveSnapshotJson();
        Relaunch(TimeSpan.Zero, null, () => new LoaderModel());
        for (int i = 0; i < 600 && ModelManager.Get<LoaderModel>()?.State != LoaderState.Finished; i++) Host.RunFrame(0f);
        Record.CurrentSession--;
        Assert.True(GameSave.Save());
        Assert.Equal(saved, GameSave.LoadSaveSnapshotJson());
    }
}
