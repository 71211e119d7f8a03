/*
 * Runs text scripts against the headless game and checks parsing, step execution, failure reports
 * and the automatic player. A test launches the game, Play parses the script and installs a
 * ScriptRunner as the host's input script, and RunUntilClosed advances frames until the runner
 * asks to close. Results are read from the exit code, the log, the recorded screenshot paths and
 * the JSON state written beside each picture. The parser, conditions, targets and player rules are
 * also called directly where no full run is needed.
 */
using Keepwright.App;
using Keepwright.Core;
using Keepwright.App.Dev;
using Keepwright.Engine.Platform;
using Keepwright.Gui;
using Keepwright.State;

namespace Keepwright.Tests.Core;

/// <summary>The play script on the headless game: its steps, and every kind of failure ending the run with 3 and the line.</summary>
public class ScriptRunnerTests : LoaderFixture
{
    /// <summary>
    /// Paths of the screenshots in the order they were taken, filled by the callback in Play.
    /// </summary>
    private readonly List<string> _shots = new();

    /// <summary>
    /// Call this after Launch, since it attaches the runner to the current Host. The script must
    /// parse, otherwise the parser's message becomes the assertion text. The callback replaces real
    /// rendering: it notes the path, writes a small placeholder file and reports success.
    /// </summary>
    private ScriptRunner Play(string script)
    {
        var steps = PlayScript.Parse(script, out var error);
        Assert.True(steps != null, error);
        var runner = new ScriptRunner(steps!, Dir, path =>
        {
            _shots.Add(path);
            File.WriteAllText(path, "png");
            return true;
        });
        Host.InputScript = runner;
        return runner;
    }

    /// <summary>
    /// The frame limit keeps a stuck script from hanging the test run. Its game time depends on
    /// delta: 3000 frames are 50 s at 1/60 but 900 s at 0.3, so scripts that wait for long timeouts
    /// need the larger step.
    /// </summary>
    private void RunUntilClosed(ScriptRunner runner, float delta = 1f / 60f, int max = 3000)
    {
        for (int i = 0; i < max && !runner.CloseRequested; i++) Host.RunFrame(delta);
        Assert.True(runner.CloseRequested, $"the script is still at {runner.Current}");
    }

    [Theory]
    [InlineData("wait-loader Finished\ntap nothing.here", 2, "unknown target")]
    [InlineData("wait-loader Finished\n# the terms were accepted before\n\ntap welcome.accept", 4, "is hidden")]
    [InlineData("wait-loader Finished\nwait-until window RateGameUI open", 2, "timed out")]
    [InlineData("wait-loader Finished\nloop\nwait 1\nuntil building Building1 dwellers 5 10", 4, "timed out")]
    public void AFailedStepEndsTheRunWithThreeAndItsLine(string script, int line, string reason)
    {
        Launch(Keys(TERMS, SETTINGS));
        var runner = Play(script);
        // frames of 0.3 s: a timeout of 30 s of game time comes within a hundred frames
        RunUntilClosed(runner, 0.3f);
        Host.Run(maxFrames: 1);

        Assert.Equal(ScriptRunner.FAILED, runner.ExitCode);
        // Single also proves that the run stops at the first failed step and does not report it
        // again in the extra frame.
        var error = Assert.Single(Logs.Messages(LogLevel.Error), m => m.StartsWith("Script failed"));
        Assert.Contains($"line {line}: ", error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void TheFirstTaskRunsAndTheScreenshotListsTheQuestsAndTheNewQuestCard()
    {
        Launch(Keys(TERMS, SETTINGS));
        var runner = Play("""
            wait-loader Finished
            wait-until quest 1 InProgress
            wait-until quest 13 InProgress
            screenshot quests
            """);
        RunUntilClosed(runner);

        // The logged errors and warnings become the failure text, because the exit code alone
        // would not tell which step broke.
        Assert.True(runner.ExitCode == 0, string.Join("\n", Logs.Messages(LogLevel.Error).Concat(Logs.Messages(LogLevel.Warning))));
        var quests = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Dir, "quests.json"))).RootElement.GetProperty("quests");
        // The script has also waited for quest 13 to be in progress, yet the active list is
        // expected to hold quest 1 alone.
        var active = quests.GetProperty("active").EnumerateArray().ToList();
        // the fixture's act 1 opens with one task; the others wait for it as their unlocker
        Assert.Equal(new[] { 1 }, active.Select(q => q.GetProperty("id").GetInt32()));
        // Compared as one tuple: the task's action, its state, and progress of 0 out of 1 needed.
        Assert.Equal(("BuildBuilding", "InProgress", 0f, 1f), (active[0].GetProperty("action").GetString(), active[0].GetProperty("state").GetString(),
            active[0].GetProperty("count").GetSingle(), active[0].GetProperty("need").GetSingle()));
        // its hidden task is no finish counter
        Assert.Equal(System.Text.Json.JsonValueKind.Null, quests.GetProperty("hidden").ValueKind);
        var card = quests.GetProperty("card");
        Assert.Equal(System.Text.Json.JsonValueKind.Object, card.ValueKind);
        Assert.NotEqual("", card.GetProperty("description").GetString());
    }

    /// <summary>
    /// These scripts pass the parser, as Play requires, and are refused only when the condition is
    /// evaluated in the run. The state must be given by name, so the number 1 is rejected.
    /// </summary>
    [Theory]
    [InlineData("wait-until quest x InProgress", "whole-number ID")]
    [InlineData("wait-until quest 101 1", "no quest state")]
    [InlineData("wait-until window NoSuchWindow open", "no window 'NoSuchWindow'; one of ")]
    public void AQuestConditionNamesAnIdAndAStateByName(string script, string reason)
    {
        Launch(Keys(TERMS, SETTINGS));
        var runner = Play("wait-loader Finished\n" + script);
        RunUntilClosed(runner, 0.3f);
        Assert.Equal(ScriptRunner.FAILED, runner.ExitCode);
        Assert.Contains(Logs.Messages(LogLevel.Error), m => m.StartsWith("Script failed") && m.Contains(reason));
    }

    [Fact]
    public void TheFirstLaunchIsPlayedThroughTheWelcomeScreenAndEndsWithZero()
    {
        // The accepted-terms key is left out here, so the loader stops at AcceptTerms and the
        // script has to tap its way through the welcome screen. The other launches include the key
        // and reach Finished unaided.
        Launch(Keys(SETTINGS));
        var runner = Play("""
            wait-loader AcceptTerms
            screenshot welcome
            tap welcome.accept
            wait-loader Finished
            wait 0.5
            focus-loss
            wait 2
            focus-gain
            wait-until window WelcomeUI closed
            screenshot town
            """);
        RunUntilClosed(runner);

        Assert.Equal(0, runner.ExitCode);
        Assert.True(WelcomeUI.IsAccepted);
        Assert.Equal(LoaderState.Finished, Loader.State);
        // The order matters as well as the names: the welcome picture must precede the tap and the
        // town picture must follow the window's closing.
        Assert.Equal(new[] { "welcome.png", "town.png" }, _shots.Select(Path.GetFileName));
        var welcome = File.ReadAllText(Path.Combine(Dir, "welcome.json"));
        Assert.Contains("\"loader\": \"AcceptTerms\"", welcome);
        Assert.Contains("\"top\": \"WelcomeUI\"", welcome);
        var town = File.ReadAllText(Path.Combine(Dir, "town.json"));
        Assert.Contains("\"loader\": \"Finished\"", town);
        Assert.Contains("\"type\": \"Building1\"", town);
        var services = System.Text.Json.JsonDocument.Parse(town).RootElement;
        // the window tests read the JSON as a tree, which refuses a key written twice
        foreach (var json in new[] { welcome, town }) Assert.NotNull(System.Text.Json.Nodes.JsonNode.Parse(json)!.AsObject()["loader"]);
        Assert.Equal(System.Text.Json.JsonValueKind.Object, services.GetProperty("analytics").ValueKind);
        Assert.Equal(System.Text.Json.JsonValueKind.Object, services.GetProperty("scores").ValueKind);
        Assert.Empty(Logs.Messages(LogLevel.Error));
    }

    // a value the game does not know is refused with the list of the ones it does
    [Theory]
    [InlineData("building Building99 state Wait", "no building type 'Building99' (one of: None, Building1,")]
    [InlineData("building Building1 state Sleeping", "no building state 'Sleeping' (one of: Destroyed, UnderConstruction,")]
    [InlineData("loader Sideways", "no loader state 'Sideways' (one of: None,")]
    [InlineData("weather sunny", "unknown condition 'weather' (one of: loader, store,")]
    public void AConditionNamingAnUnknownValueListsTheValidOnes(string condition, string reason)
    {
        // False alone does not separate a refused condition from one that is merely not met yet,
        // so the error text is what counts. No launch is needed, as the names are checked before
        // any game state matters.
        Assert.False(ScriptConditions.Holds(condition.Split(' '), out var error));
        Assert.StartsWith(reason, error);
    }

    [Theory]
    [InlineData("hud.bottom.Castle", "no HUD item 'Castle' (one of: ")]
    [InlineData("building.Building99.bag", "no building type 'Building99' (one of: ")]
    [InlineData("nothing.here", "unknown target 'nothing.here' (one of: welcome.accept, notification.continue,")]
    public void ATargetNamingAnUnknownValueListsTheValidOnes(string target, string reason)
    {
        // A refused target gives null and an error that begins with the part of the dotted name
        // that was not recognised, followed by the valid choices.
        Assert.Null(ScriptTargets.Resolve(target, out var error));
        Assert.StartsWith(reason, error);
    }

    /// <summary>
    /// These mistakes are caught before anything runs: Parse returns null and fills the error.
    /// Speed 0 and 21 are out of range, while 20 is used by a script further down. A loader state
    /// must be a name, so 99 is refused like a misspelt one, and a screenshot name may not contain
    /// a path separator.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "unknown step")]
    [InlineData("wait soon", "wait needs")]
    [InlineData("speed 0", "speed needs a factor")]
    [InlineData("speed 21", "speed needs a factor")]
    [InlineData("wait-loader Sideways", "no loader state 'Sideways' (one of: None, Started, InitializingComponents, AcceptTerms,")]
    [InlineData("wait-loader 99", "no loader state '99'")]
    [InlineData("loop\nwait 1", "not closed")]
    [InlineData("until loader Finished", "without loop")]
    [InlineData("screenshot a/b", "plain file name")]
    [InlineData("screenshot-at flag TutorialFinished a/b", "plain file name")]
    [InlineData("play-until", "wrong number of arguments")]
    public void AScriptThatDoesNotParseIsRefusedWithItsLine(string script, string reason)
    {
        Assert.Null(PlayScript.Parse(script, out var error));
        Assert.Contains(reason, error);
    }

    // the lists a refusal shows are the names the runner takes
    [Fact]
    public void EveryListedTargetAndConditionIsOneTheRunnerKnows()
    {
        // Stands in for the upper-case placeholders in the listed target names. Each dotted part
        // is looked up here and kept as it is when absent, so a name such as building.TYPE.bag
        // becomes building.Building1.bag.
        var sample = new Dictionary<string, string>
        {
            ["TYPE"] = "Building1", ["WORKER"] = "Buffoon", ["ITEM"] = "StoreButton", ["N"] = "0", ["ID"] = "5",
            ["ROW"] = "news", ["LANG"] = "ru", ["ACT"] = "1",
        };
        foreach (var name in ScriptTargets.NAMES.Where(n => n is not ("tutorial.tap" or "dialog.backdrop")))
        {
            var target = string.Join('.', name.Split('.').Select(p => sample.GetValueOrDefault(p, p)));
            // The placeholder TYPE means something else for talents, where a building name would
            // not fit, so the generic replacement is overridden.
            if (name == "talents.cell.TYPE") target = "talents.cell.BattleSlot";
            ScriptTargets.Resolve(target, out var error);
            // Only the "unknown target" error counts as a failure. Nothing has been launched, so a
            // known target may well fail to resolve for another reason, and that is accepted.
            Assert.False(error?.StartsWith("unknown target") == true, $"{name}: {error}");
        }
        foreach (var kind in ScriptConditions.KINDS)
        {
            // The three filler words give each kind enough arguments to measure; a null error
            // means that the kind itself was recognised.
            ScriptConditions.Length([kind, "x", "y", "z"], 0, out var error);
            Assert.Null(error);
        }
    }

    // the marker counts real seconds, not the script's game time: a sped-up first launch waits on it, not on a guess
    [Fact]
    public void TheSessionConditionTurnsMarkedOnceTheFirstSessionHasLastedItsRealMinimum()
    {
        Launch(Keys(TERMS, SETTINGS));
        var runner = Play("""
            wait-loader Finished
            speed 20
            wait-until session first
            screenshot first
            loop
              wait 0.3
            until session marked 60
            screenshot marked
            """);
        // Stops at the first picture, so the script is inside its loop when the real-time part
        // begins. The limit of 600 frames is 10 s of real time.
        for (int i = 0; i < 600 && _shots.Count == 0; i++) Host.RunFrame(1f / 60f);
        Assert.Single(_shots);
        // twenty game seconds at speed 20 take one real second here: still short of the real minimum
        for (int i = 0; i < 60 && !runner.CloseRequested; i++) Host.RunFrame(1f / 60f);
        // The run must still be open here; had the marker followed game time, the speed of 20
        // could have set it too early.
        Assert.False(runner.CloseRequested);
        // Moves only the real clock forward by the full minimum, so the test need not run that
        // many frames.
        Time.AddRealtime(GameSettings.Meta!.MinFirstSessionDuration);
        RunUntilClosed(runner);

        Assert.True(runner.ExitCode == 0, string.Join("\n", Logs.Messages(LogLevel.Error)));
        Assert.False(GameSave.IsFirstSession);
        Assert.Equal(["first.png", "marked.png"], _shots.Select(Path.GetFileName));
    }

    // sped up, a small farm's bag is full again at every turn: taken first, it would leave the richer bags full and
    // idle and no turn for the dwellers
    [Fact]
    public void PlayUntilCollectsTheStoppedBagsFullestFirstAndACollectorsBagOnceItIsWorthATurn()
    {
        Launch(Keys(TERMS, SETTINGS));
        for (int i = 0; i < 600 && ModelManager.Get<LoaderModel>()?.State != LoaderState.Finished; i++) Host.RunFrame(0.1f);
        var game = ModelManager.Get<GameModel>()!;
        // Adds the difference to bring the wallet to exactly 100, whatever the launch gave. A
        // twentieth of it is then 5, the threshold for the collectors' bags below.
        game.AddCurrency(CurrencyTypes.Soft, 100 - game.GetCurrency(CurrencyTypes.Soft));
        var town = ModelManager.Get<Keepwright.Economy.BuildingContainer>()!.All.Take(4).ToList();
        Assert.Equal(4, town.Count);
        // two stopped bags, and two collectors' bags: one past a twentieth of the wallet, one below it
        foreach (var (building, bag, collector) in new[] { (town[0], 5d, false), (town[1], 100d, false), (town[2], 40d, true), (town[3], 4d, true) })
        {
            building.IsUnlock = true;
            building.IncomeTotalValue = bag;
            building.CollectorIsAssigned = collector;
            building.State = collector ? Keepwright.Economy.BuildingState.Production : Keepwright.Economy.BuildingState.Wait;
        }

        // The rule is asked for its targets directly, without a script, so the order it would tap
        // in can be compared.
        var bags = ScriptPlayer.Rules.Single(r => r.Name == "bags").Targets().ToList();
        // The bags hold 100, 40 and 5, which gives the indexes 1, 2, 0. The collector's bag of 40
        // is above the threshold of 5 and ranks by size among the stopped ones; the one holding 4
        // is left out. Only the first three are compared, as other buildings may follow.
        Assert.Equal(new[] { 1, 2, 0 }.Select(i => $"building.{town[i].Type}.bag"), bags.Take(3));
        Assert.DoesNotContain($"building.{town[3].Type}.bag", bags);
    }

    // a task's ruin within a quarter more than the wallet or two minutes of the town's income is saved for; a dearer
    // one is not, and the dwellers raise the income first
    [Theory]
    [InlineData(9000, 10, true)]
    [InlineData(5000, 10, false)]
    [InlineData(5000, 50, true)]
    public void PlayUntilSavesForATasksRuinOnceTheTownsIncomeBringsItWithinReach(double soft, float perSecond, bool saves)
    {
        Launch(Keys(TERMS, SETTINGS));
        for (int i = 0; i < 600 && ModelManager.Get<LoaderModel>()?.State != LoaderState.Finished; i++) Host.RunFrame(0.1f);
        var town = ModelManager.Get<Keepwright.Economy.BuildingContainer>()!;
        var task = ModelManager.Get<Keepwright.Progress.QuestModel>()!.ActiveQuests.OfType<Keepwright.Progress.BuildBuildingQuestHandler>()
            .First(q => q.State == QuestState.InProgress);
        var ruin = town.GetBuildingModel(task.BuildingType)!;
        // Against this price of 10000, a wallet of 9000 reaches 11250 with a quarter added, so it
        // saves. A wallet of 5000 reaches only 6250, or 5000 + 10 * 120 = 6200 with the income, so
        // it does not. At 50 per second it reaches 5000 + 50 * 120 = 11000 and saves again.
        ruin[Keepwright.Economy.BuildingParams.Price] = 10000;
        // Takes a building that is still locked and is not the ruin, so that its income is set
        // entirely by the lines below.
        var earner = town.All.First(b => b != ruin && !b.IsUnlock);
        earner.IsUnlock = true;
        earner.State = Keepwright.Economy.BuildingState.Production;
        earner[Keepwright.Economy.BuildingParams.IncomeValue] = perSecond;
        // With a period of 1, the income value set above is also the income per second.
        earner[Keepwright.Economy.BuildingParams.IncomeCd] = 1;
        // At a price of 1 the dweller is affordable in all three cases, so its absence from the
        // targets can only come from saving and not from an empty wallet.
        earner[Keepwright.Economy.BuildingParams.PriceUpgrade] = 1;
        var game = ModelManager.Get<GameModel>()!;
        game.AddCurrency(CurrencyTypes.Soft, soft - game.GetCurrency(CurrencyTypes.Soft));

        var invest = ScriptPlayer.Rules.Single(r => r.Name == "invest").Targets().ToList();
        // Saving shows as the missing dweller target: while the player holds money for the ruin,
        // it must not offer this purchase.
        Assert.Equal(saves, !invest.Contains($"building.{earner.Type}.dweller"));
    }

    /// <summary>
    /// The two screenshot-at steps only register their conditions and the script moves on; the
    /// pictures are taken while play-until is running. That is why they stand before it.
    /// </summary>
    [Fact]
    public void PlayUntilPlaysTheTutorialAndTakesEachScreenshotAtOnceTheFirstTimeItsConditionHolds()
    {
        Launch(Keys(TERMS, SETTINGS));
        var runner = Play("""
            wait-loader Finished
            screenshot-at tutorial step 2 building
            screenshot-at tutorial step 3 built
            play-until flag TutorialFinished 10
            screenshot end
            """);
        // A whole tutorial takes far longer than the other scripts, so both the step and the frame
        // limit are raised, to 2000 s of game time at most.
        RunUntilClosed(runner, 0.1f, 20000);

        Assert.True(runner.ExitCode == 0, string.Join("\n", Logs.Messages(LogLevel.Error)));
        Assert.True(Record.HasFlag(MetaFlag.TutorialFinished));
        Assert.Equal(new[] { "building.png", "built.png", "end.png" }, _shots.Select(Path.GetFileName));
        // The saved state must still show step 2; a picture taken after the step had passed would
        // carry a later number.
        Assert.Contains("\"step\": 2", File.ReadAllText(Path.Combine(Dir, "building.json")));
    }

    [Fact]
    public void APlayWhereNothingAdvancesForThreeMinutesEndsWithThreeAndAReport()
    {
        Launch(Keys(TERMS, SETTINGS));
        // in the background the town stands still while the script's time runs on
        var runner = Play("""
            wait-loader Finished
            focus-loss
            play-until flag TutorialFinished 10
            """);
        // At 0.3 s a frame the 180 s without progress take about 600 frames, well inside the limit
        // of 3000.
        RunUntilClosed(runner, 0.3f);
        Host.Run(maxFrames: 1);

        Assert.Equal(ScriptRunner.FAILED, runner.ExitCode);
        var error = Assert.Single(Logs.Messages(LogLevel.Error), m => m.StartsWith("Script failed"));
        // The failure belongs to the play-until step, the third line, and its text has to describe
        // where the game stood: tutorial step, open windows and last log entry.
        Assert.Contains("line 3: ", error);
        Assert.Contains("nothing advanced for 180 s", error);
        Assert.Contains("tutorial step ", error);
        Assert.Contains("open windows: ", error);
        Assert.Contains("MetaHUD", error);
        Assert.Contains("last log:", error);
        // The script takes no picture itself, so the only one recorded is the watchdog's own, with
        // its state file beside it.
        Assert.Equal(new[] { "watchdog.png" }, _shots.Select(Path.GetFileName));
        Assert.True(File.Exists(Path.Combine(Dir, "watchdog.json")));
    }
}
