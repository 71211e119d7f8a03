using System.Text.Json.Nodes;

namespace Keepwright.WindowTests;

/// <summary>
/// The shipped tutorial played in the window as a new player would: each step answered through its own
/// screen where one is built (the nameplate, the bag, the dwellers, the quest cards' collect and their chests,
/// the store's potion pack and its confirmation, the bottom buttons), the building list's upgrade on to the last
/// step played by `play-until`, `tutorial-pass` only where no screen answers yet, and the boss chain to act 2. A relaunch inside the boss chain resumes its saved step and
/// still returns. A town whose act-1 tasks are done shows the boss group, and its button opens the boss trip.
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

    // the quest card's collect (the first card whose collect shows), then its chest opened and closed
    private static string Collect(int cards) => """
        loop
          tap-if notification.continue

        """ + string.Concat(Enumerable.Range(0, cards).Select(i => $"  tap-if quests.card.{i}.collect\n")) + """
          wait 0.3
        until chest OnTap 30
        tap chest.tap
        wait-until chest ShowRewards
        tap chest.continue

        """;

    /// <summary>
    /// Steps passed by hand: the boss chain's start (its button shows only once the act's twelve tasks are done,
    /// played in the test of a prepared town below); the trip, the map, the boss fight, its chest and the act card
    /// are played on their screens.
    /// </summary>
    private static readonly int[] PASSED = [12001];

    private static readonly string ACT_ONE = """
        wait-loader AcceptTerms
        tap welcome.accept
        wait-loader Finished
        loop
          tap-if comics.tap
          tap-if actinfo.close
          wait 0.3
        until tutorial step 4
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

        """ + Collect(1) + """
        wait-until tutorial step 8
        screenshot eight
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
        screenshot ten

        """ + Collect(1) + """
        wait-until tutorial step 12

        """ + TapUntil(13) + PressUntil(14) + """
        wait 1.5
        screenshot potion

        """ + PressUntil(15) + """
        wait 0.5
        screenshot confirm

        """ + PressUntil(17) + TapUntil(18) + Collect(1) + """
        # the coins task follows the farm's production task, collected above: earned by the bags, then collected
        wait-until quest 1230 InProgress
        speed 20
        loop
          tap-if notification.continue
          tap-if building.Building1.bag
          wait 0.3
        until quest 1230 Completed 1500
        speed 1
        wait 0.5
        screenshot coins

        """ + Collect(3) + """
        wait-until tutorial step 19
        # the building list's upgrade, the collector and the worker's upgrade, played through their own screens
        play-until tutorial step 32 30
        wait-until flag TutorialFinished

        """;

    // the hidden task of act 1's tasks starts the boss chain; the twelve tasks are too long a play here, so it is
    // started as that task would, and its boss button (shown only once they are done) is passed by hand
    private const string BOSS_START = """
        tutorial-start 12001
        wait-until tutorial step 12001

        """;

    private static readonly string BOSS_REST = Pass(12004) + Pass(12005) + TapUntil(12006) + Pass(12008) + """
        tutorial-pass

        """ + GameProcess.ActTwoFromCard + """
        screenshot acttwo
        quit
        """;

    private static JsonNode Tutorial(JsonNode shot) => shot["tutorial"]!;
    private static int Step(JsonNode shot) => Tutorial(shot)["step"]!.GetValue<int>();
    private static JsonArray Cards(JsonNode shot) => shot["quests"]!["cards"]!.AsArray();
    private static JsonNode FirstCard(JsonNode shot) => Cards(shot)[0]!;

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
        var run = GameProcess.Play(dir, "play", ACT_ONE + "screenshot finished\n" + BOSS_START + Pass(12002)
            + GameProcess.BossChain(byHand: true, actTwo: "acttwo"), 3);

        // the card steps show the built farm's task and then the five dwellers' task completed on the first card,
        // whose collect is the gate; each is gone once its chest is closed
        var six = GameProcess.LoadShot(dir, "six", W, H).Json;
        Assert.Equal((6, 101, "completed"), (Step(six), FirstCard(six)["id"]!.GetValue<int>(), FirstCard(six)["look"]!.GetValue<string>()));
        var eight = GameProcess.LoadShot(dir, "eight", W, H).Json;
        Assert.Equal(8, Step(eight));
        Assert.DoesNotContain(Cards(eight), c => c!["id"]!.GetValue<int>() == 101);
        var ten = GameProcess.LoadShot(dir, "ten", W, H).Json;
        Assert.Equal((10, 102, "completed"), (Step(ten), FirstCard(ten)["id"]!.GetValue<int>(), FirstCard(ten)["look"]!.GetValue<string>()));
        Assert.Equal(GameProcess.Rect(FirstCard(ten)["collect"]), GameProcess.Rect(Tutorial(ten)["allowed"]));
        Assert.True(ten["buildings"]!.AsArray().First(b => b!["type"]!.GetValue<string>() == "Building1")!["dwellers"]!.GetValue<int>() >= 5);

        // the coins step waits on a task the bags complete; its card's collect is then tapped
        var coins = GameProcess.LoadShot(dir, "coins", W, H).Json;
        Assert.Equal(18, Step(coins));
        Assert.Equal("completed", Cards(coins).First(c => c!["id"]!.GetValue<int>() == 1230)!["look"]!.GetValue<string>());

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
        GameProcess.Play(dir, "first", GameProcess.FirstLaunch + """
            loop
              tap-if notification.continue
              tutorial-pass
              wait 0.2
            until tutorial step 32

            """ + BOSS_START + Pass(12002) + Pass(12003) + "screenshot before\nquit\n", 3);
        Assert.Equal(12003, Step(GameProcess.LoadShot(dir, "before", W, H).Json));

        GameProcess.Play(dir, "second", """
            wait-loader Finished
            wait-until tutorial step 12003
            wait 1
            screenshot resumed

            """ + BOSS_REST, 3);
        Assert.Equal(12003, Step(GameProcess.LoadShot(dir, "resumed", W, H).Json));
        Assert.Equal(32, Step(GameProcess.LoadShot(dir, "acttwo", W, H).Json));
    }
    // a kept town whose act-1 tasks are all finished but the last, completed: eleven of the hidden task's twelve
    internal static void FinishActOneButOne(string prefsPath)
    {
        var prefs = JsonNode.Parse(File.ReadAllText(prefsPath))!;
        var meta = JsonNode.Parse(prefs["meta_new"]!.GetValue<string>())!;
        var data = JsonNode.Parse(meta["_dataStr"]!.GetValue<string>())!;
        var statuses = data["QuestsStatuses"]!.AsArray();
        var template = statuses.First(q => q!["ID"]!.GetValue<int>() == 101)!;
        var hidden = statuses.First(q => q!["ID"]!.GetValue<int>() == 190)!.DeepClone();
        hidden["CurrentCount"] = 11;
        var done = new JsonArray();
        foreach (var id in new[] { 101, 102, 103, 104, 105, 1230, 106, 107, 108, 109, 110, 111 })
        {
            var q = template.DeepClone();
            q["ID"] = id;
            q["State"] = id == 111 ? 2 : 3; // Completed, Finished
            q["CurrentCount"] = 1;
            done.Add(q);
        }
        done.Add(hidden);
        data["QuestsStatuses"] = done;
        meta["_dataStr"] = data.ToJsonString();
        prefs["meta_new"] = meta.ToJsonString();
        File.WriteAllText(prefsPath, prefs.ToJsonString());
        File.Delete(prefsPath + ".bak");
    }

    [Fact]
    public void TheLastTaskOfTheActShowsTheBossGroupAndItsButtonOpensTheBossTrip()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        GameProcess.Play(dir, "first", GameProcess.FirstLaunch + "quit\n", 3);
        FinishActOneButOne(Path.Combine(dir, "data", "prefs.json"));

        // the last task collected finishes the hidden one, which starts the boss chain on the boss button
        GameProcess.Play(dir, "boss", """
            wait-loader Finished
            wait 1

            """ + Collect(1) + """
            wait-until tutorial step 12001
            wait 1
            screenshot bossgroup
            tap quests.boss
            wait-until dialog StartBossFightDialogWindow open
            wait 1
            screenshot trip
            quit
            """, 3);

        var (group, png) = GameProcess.LoadShot(dir, "bossgroup", W, H);
        Assert.Equal(12001, Step(group));
        Assert.Null(group["quests"]!["progressGroup"]);
        Assert.Equal("Finished", group["quests"]!["hidden"]!["state"]!.GetValue<string>());
        // the group's button is drawn in its rectangle: mostly its red face
        var (x, y, w, h) = GameProcess.Rect(group["quests"]!["bossGroup"]);
        int red = 0, all = 0;
        for (int py = (int)(y + h * 0.2f); py < y + h * 0.8f; py++)
            for (int px = (int)(x + w * 0.2f); px < x + w * 0.8f; px++, all++)
                if (GameProcess.Pixel(png, px, H - 1 - py) is var (r, g, b) && r > 170 && g < 110 && b < 110) red++;
        Assert.True(all > 0 && red > all / 3, $"the boss group at {(x, y, w, h)} shows {red} red pixels of {all}");

        var trip = GameProcess.LoadShot(dir, "trip", W, H).Json;
        Assert.Equal("StartBossFightDialogWindow", trip["dialog"]!["type"]!.GetValue<string>());
        Assert.Equal(12002, Step(trip));
    }
}
