using System.Text.Json.Nodes;

namespace Keepwright.WindowTests;

/// <summary>
/// The shipped tutorial played in the window as a new player would: each step answered through its own
/// screen where one is built (the nameplate, the bag, the dwellers, the store's potion pack and its
/// confirmation, the bottom buttons, the collector), `tutorial-pass` only where none answers yet, and the
/// boss chain to act 2. A relaunch inside the boss chain resumes its saved step and still returns.
/// </summary>
[Collection(WindowCollection.NAME)]
public class TutorialPlayWindowTests
{
    private const int W = 540, H = 1170;

    // the tutorial's tap: after the update that started the step, with the cards out of the way
    private static string TapUntil(int step) => $"""
        loop
          tap-if notification.continue
          wait 0.6
          tap tutorial.tap
          wait 0.3
        until tutorial step {step}

        """;

    // the allowed button, tapped once a tap would reach it
    private static string PressUntil(int step) => $"""
        loop
          tap-if notification.continue
          tap-if tutorial.allowed
          wait 0.3
        until tutorial step {step}

        """;

    private static string Pass(int next) => $"""
        tutorial-pass
        wait-until tutorial step {next}

        """;

    /// <summary>Steps passed by hand: the quest panel, the building and worker cards, the adventure and the boss fight are not built yet.</summary>
    private static readonly int[] PASSED = [7, 10, 11, 18, 20, 21, 24, 27, 28, 12001, 12002, 12003, 12004, 12006, 12008];

    private static readonly string ACT_ONE = """
        wait-loader AcceptTerms
        tap welcome.accept
        wait-loader Finished
        wait-until tutorial step 4
        loop
          tap-if notification.continue
          wait 0.3
        until window NotificationUI closed
        wait 1.5
        tap tutorial.allowed
        wait-until tutorial step 5
        # the first building goes up
        speed 10
        loop
          tap-if notification.continue
          wait 0.3
        until tutorial step 6 300
        speed 1
        screenshot six
        # the quest panel is thin: the card step is passed after 10 s, and a bag tapped meanwhile is collected
        loop
          tap-if notification.continue
          tap-if building.Building1.bag
          wait 0.3
        until tutorial step 7 60
        screenshot seven

        """ + Pass(8) + """
        loop
          tap-if notification.continue
          tap-if tutorial.allowed
          wait 0.3
        until tutorial step 9 120
        # five dwellers, paid for by the bags
        speed 10
        loop
          tap-if notification.continue
          tap-if building.Building1.bag
          tap-if building.Building1.dweller
          wait 0.3
        until tutorial step 10 600
        speed 1

        """ + Pass(11) + Pass(12) + TapUntil(13) + PressUntil(14) + """
        wait 1.5
        screenshot potion

        """ + PressUntil(15) + """
        wait 0.5
        screenshot confirm

        """ + PressUntil(17) + TapUntil(18) + Pass(19) + PressUntil(20) + Pass(21) + Pass(23) + PressUntil(24) + Pass(26)
        + PressUntil(27) + Pass(28) + Pass(30) + TapUntil(31) + TapUntil(32) + """
        wait-until flag TutorialFinished

        """;

    // the hidden task of act 1's tasks starts the boss chain; the quest panel that finishes them is not built yet
    private const string BOSS_START = """
        tutorial-start 12001
        wait-until tutorial step 12001

        """;

    private static readonly string BOSS_REST = Pass(12004) + Pass(12005) + TapUntil(12006) + Pass(12008) + """
        tutorial-pass
        wait-until act 2
        wait-until tutorial step 32
        wait-until flag TutorialFinished
        screenshot acttwo
        quit
        """;

    private static GameProcess.Result Play(string dir, string name, string script)
    {
        var path = Path.Combine(dir, name + ".txt");
        File.WriteAllText(path, script);
        var run = GameProcess.Run("--data-dir", Path.Combine(dir, "data"), "--seed", "5", "--language", "en", "--window", $"{W}x{H}",
            "--verbose", "--script", path);
        Assert.True(run.ExitCode == 0, $"{name}: exit {run.ExitCode}\n{run.StdOut}\n{run.StdErr}");
        return run;
    }

    private static JsonNode Tutorial(JsonNode shot) => shot["tutorial"]!;
    private static int Step(JsonNode shot) => Tutorial(shot)["step"]!.GetValue<int>();
    private static double Soft(JsonNode shot) => shot["wallet"]!["Soft"]!.GetValue<double>();

    private static void AssertInside((float X, float Y, float W, float H) inner, (float X, float Y, float W, float H) outer, string what)
    {
        float cx = inner.X + inner.W / 2, cy = inner.Y + inner.H / 2;
        Assert.True(cx >= outer.X && cx <= outer.X + outer.W && cy >= outer.Y && cy <= outer.Y + outer.H, $"{what}: {inner} is not in {outer}");
    }

    [Fact]
    public void ANewPlayerPlaysActOneAndTheBossChainToActTwo()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        var run = Play(dir, "play", ACT_ONE + "screenshot finished\n" + BOSS_START + Pass(12002) + Pass(12003) + BOSS_REST);

        // the card step waits 10 s for a card that is not there, then is passed; the bag tapped meanwhile pays
        var six = GameProcess.LoadShot(dir, "six", W, H).Json;
        var seven = GameProcess.LoadShot(dir, "seven", W, H).Json;
        Assert.Equal((6, 7), (Step(six), Step(seven)));
        Assert.Contains(seven["log"]!.AsArray(), l => l!.GetValue<string>().Contains("Tutorial step 6: no QuestCard; the step is passed"));
        Assert.True(Soft(seven) > Soft(six), $"no bag was collected during the card step: {Soft(six)} then {Soft(seven)}");

        // the potion pack's step points at the store's own card, brought into view, and its buy button is the gate
        var potion = GameProcess.LoadShot(dir, "potion", W, H).Json;
        Assert.Equal(14, Step(potion));
        var card = potion["store"]!["cards"]!.AsArray().First(c => c!["id"]!.GetValue<int>() == 5)!;
        var allowed = GameProcess.Rect(Tutorial(potion)["allowed"]);
        Assert.Equal(GameProcess.Rect(card["button"]), allowed);
        Assert.InRange(allowed.Y, 0, H - allowed.H);

        // then the confirmation's buy button
        var confirm = GameProcess.LoadShot(dir, "confirm", W, H).Json;
        Assert.Equal(15, Step(confirm));
        Assert.Equal("ConfirmPurchaseDialogWindow", confirm["dialog"]!["type"]!.GetValue<string>());
        AssertInside(GameProcess.Rect(Tutorial(confirm)["allowed"]), GameProcess.Rect(confirm["dialog"]!["buttons"]!["Buy"]), "the confirmation's gate");

        var finished = GameProcess.LoadShot(dir, "finished", W, H).Json;
        Assert.Equal(32, Step(finished));
        var done = GameProcess.LoadShot(dir, "acttwo", W, H).Json;
        Assert.Equal(32, Step(done));

        // every step with a name was finished once and in order, act 1's then the boss chain's
        var names = File.ReadAllLines(Path.Combine(dir, "data", "analytics.jsonl"))
            .Select(l => JsonNode.Parse(l)!)
            .Where(n => n["name"]!.GetValue<string>() == "TutorialStepFinished")
            .Select(n => int.Parse(n["params"]!["step_name"]!.GetValue<string>().Split('_')[0]))
            .ToList();
        Assert.Equal(Enumerable.Range(1, 31).Concat([12001, 12005, 12010]), names);

        // exactly the steps without a screen were passed by hand
        var passed = run.StdOut.Split('\n').Concat(run.StdErr.Split('\n'))
            .Where(l => l.Contains("passed by hand"))
            .Select(l => int.Parse(l[(l.IndexOf("Tutorial step ", StringComparison.Ordinal) + 14)..].Split(' ')[0]))
            .ToList();
        Assert.Equal(PASSED, passed);
    }

    [Fact]
    public void ARelaunchInsideTheBossChainResumesItsStepAndStillReturnsToActTwo()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        // the kept town of a first launch, played on to the tutorial's last step
        Play(dir, "first", GameProcess.FirstLaunch + """
            loop
              tap-if notification.continue
              tutorial-pass
              wait 0.2
            until tutorial step 32

            """ + BOSS_START + Pass(12002) + Pass(12003) + "screenshot before\nquit\n");
        Assert.Equal(12003, Step(GameProcess.LoadShot(dir, "before", W, H).Json));

        Play(dir, "second", """
            wait-loader Finished
            wait-until tutorial step 12003
            wait 1
            screenshot resumed

            """ + BOSS_REST);
        Assert.Equal(12003, Step(GameProcess.LoadShot(dir, "resumed", W, H).Json));
        Assert.Equal(32, Step(GameProcess.LoadShot(dir, "acttwo", W, H).Json));
    }
}
