/*
 * Plays the built game from text scripts and checks what it left behind. Each screenshot step
 * yields a picture and a JSON description of the game's state under one name, and the tests load
 * these pairs by the names written in the scripts. Launches of one test share a data folder, which
 * is how a save passes from one run to the next, and a clock offset stands for the time away. The
 * first two tests start from an empty folder, while the third first prepares a later save inside
 * the test process without a window. Checks mix exact values from the JSON with loose colour
 * comparisons at points taken from its rectangles.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Keepwright.App;
using Keepwright.App.Dev;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Backends;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.Core;
using StbImageSharp;

namespace Keepwright.WindowTests;

/// <summary>
/// The built game played by script in the real window on the packaged data, in a fresh data folder:
/// the first launch through the welcome screen and the new-quest cards, a building, its card, a collected bag and
/// three dweller batches, then a relaunch two hours later with the return panel and the credited income; both runs
/// leave their analytics lines and the player's best rating in the data folder.
/// </summary>
[Collection(WindowCollection.NAME)]
public class PlayThroughTests
{
    /// <summary>
    /// Passed to the game as its window size, checked against each loaded shot, and used to turn
    /// the JSON's upward y into image rows.
    /// </summary>
    private const int W = 540, H = 1170;

    /// <summary>
    /// The pauses matter to the checks. The third shot comes 0.2 after the tap so that the building
    /// is still under construction, and the sixth follows the bag's tap with no wait so that the
    /// bubbles are still in flight. The loops tap whatever card happens to be open until the wanted
    /// state is reached, because the number of cards is not fixed here.
    /// </summary>
    private const string FIRST = """
        wait-loader AcceptTerms
        screenshot 01-welcome
        tap welcome.accept
        wait-loader Finished
        loop
          tap-if comics.tap
          tap-if actinfo.close
          wait 0.3
        until tutorial step 4
        wait-until window NotificationUI open
        loop
          tap-if notification.continue
          wait 0.3
        until window NotificationUI closed
        wait 1
        screenshot 02-town
        tap building.Building1.dweller
        wait 0.2
        screenshot 03-building
        wait-until window NotificationUI open
        wait 1.5
        screenshot 04-card
        loop
          tap-if notification.continue
          wait 0.3
        until window NotificationUI closed
        # the tutorial asks for the built farm's quest first: its card's collect, then the chest
        wait-until tutorial step 6
        tap quests.card.0.collect
        wait-until chest OnTap
        tap chest.tap
        wait-until chest ShowRewards
        tap chest.continue
        wait 1
        loop
          tap-if notification.continue
          wait 0.3
        until window NotificationUI closed
        wait-until building Building1 state Wait
        wait 1
        screenshot 05-bag
        tap building.Building1.bag
        screenshot 06-collect
        loop
          tap-if notification.continue
          tap-if building.Building1.bag
          tap-if building.Building1.dweller
          wait 0.3
        until building Building1 dwellers 4 60
        wait 1
        screenshot 07-dwellers
        # a town is kept only once the tutorial is finished: its steps are passed where no screen answers them yet
        loop
          tap-if notification.continue
          tutorial-pass
          wait 0.2
        until flag TutorialFinished 120
        # past the first minute of play (real time), which the first session reports
        wait 40
        wait 3.5
        quit
        """;

    /// <summary>
    /// The windows are closed in the order in which they come up: the return dialog, then the daily
    /// reward. Shots before and after the daily payment let the test work out its amount, and the
    /// bag is collected last so that the final wallet holds both gains.
    /// </summary>
    private const string RETURN = """
        wait-loader Finished
        wait-until window DialogWindowGUI open
        wait 1
        screenshot 08-welcome-back
        tap dialog.close
        wait-until window DialogWindowGUI closed
        wait-until window DailyRewardsGUI open
        wait 1
        screenshot 08b-daily
        tap daily.continue
        wait-until window DailyRewardsGUI closed
        wait 1
        screenshot 08c-daily-paid
        # the tutorial's last two tips follow the daily reward
        tap tutorial.tap
        wait 1
        tap tutorial.tap
        wait 1
        tap building.Building1.bag
        screenshot 09-credited
        quit
        """;

    /// <summary>
    /// One screenshot step's two results: the state the game described and the picture it drew.
    /// </summary>
    private sealed record Shot(JsonNode Json, ImageResult Png);

    /// <summary>
    /// Refuses a picture of a single colour, so a window that drew nothing fails here with the
    /// shot's name instead of in a later colour check.
    /// </summary>
    private static Shot Load(string dir, string name)
    {
        var (json, png) = GameProcess.LoadShot(dir, name, W, H);
        Assert.True(GameProcess.DistinctColours(png) > 1, name + " is one colour");
        return new Shot(json, png);
    }

    /// <summary>
    /// Throws when the type is not in the list, so a missing building stops the test at once.
    /// </summary>
    private static JsonNode Building(Shot s, string type) =>
        s.Json["buildings"]!.AsArray().First(b => b!["type"]!.GetValue<string>() == type)!;

    private static double Soft(Shot s) => s.Json["wallet"]!["Soft"]!.GetValue<double>();

    /// <summary>
    /// The rectangle's x and y are its lower left corner, with y up; x 100 and w 40 give 120.
    /// </summary>
    private static (float X, float Y) Centre(JsonNode rect) =>
        (rect["x"]!.GetValue<float>() + rect["w"]!.GetValue<float>() / 2, rect["y"]!.GetValue<float>() + rect["h"]!.GetValue<float>() / 2);

    // inside the frame at the left, clear of the centred texts
    private static (float X, float Y) Face(JsonNode rect) =>
        (rect["x"]!.GetValue<float>() + rect["w"]!.GetValue<float>() * 0.07f, rect["y"]!.GetValue<float>() + rect["h"]!.GetValue<float>() * 0.5f);

    /// <summary>The pixel at a point of the JSON's rectangles (y up).</summary>
    private static (byte R, byte G, byte B) At(Shot s, (float X, float Y) p) => GameProcess.Pixel(s.Png, (int)p.X, H - 1 - (int)p.Y);

    /// <summary>
    /// A bright, warm colour with a floor for each channel; the blue floor is lowest because the
    /// panels lean to cream.
    /// </summary>
    private static bool IsPanelFace((byte R, byte G, byte B) p) => p.R > 200 && p.G > 185 && p.B > 150;

    /// <summary>
    /// The sum of the three channel differences, from 0 to 765. For example (200, 100, 50) and
    /// (180, 120, 60) are 20 + 20 + 10 = 50 apart.
    /// </summary>
    private static int Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>
    /// Two launches on one data folder, both finished or failed before their shots are read.
    /// Expected amounts come from the balance data loaded into the test process or from an earlier
    /// shot, so most of them follow a change of balance by themselves.
    /// </summary>
    [Fact]
    public void TheTownIsPlayedFromTheFirstLaunchToTheCreditAfterTwoHoursAway()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        var data = Path.Combine(dir, "data");
        File.WriteAllText(Path.Combine(dir, "first.txt"), FIRST);
        File.WriteAllText(Path.Combine(dir, "return.txt"), RETURN);
        // The test process needs the balance itself, for the starting currency of act 1 that the
        // first town shot is compared with.
        Assert.True(GameBalanceContainer.Init(), GameBalanceContainer.LoadError);
        var act1 = GameBalance.Global!.GetActData(1)!;
        // The time and value texts formatted here are compared with those of a game launched in
        // English, so both sides use the same language.
        Localization.ApplyLanguage(Language.En);

        var first = GameProcess.Run("--data-dir", data, "--seed", "5", "--language", "en", "--window", $"{W}x{H}", "--script", Path.Combine(dir, "first.txt"));
        // Started once the first run has ended and read once the second has ended, so it can only
        // overstate the real time between the two; that makes it an upper limit for the time away.
        var gap = Stopwatch.StartNew();
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.StdErr}");
        var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")))!.AsObject();
        // The quit step has to save; without this key the second launch would have no town to
        // return to.
        Assert.True(prefs.ContainsKey(GameSave.META_KEY_NEW), "the quit saved no document");

        var welcome = Load(dir, "01-welcome");
        Assert.Equal("AcceptTerms", welcome.Json["loader"]!.GetValue<string>());
        Assert.Equal("WelcomeUI", welcome.Json["top"]!.GetValue<string>());
        Assert.True(IsPanelFace(At(welcome, Face(welcome.Json["panels"]!["WelcomeUI"]!))), "the welcome panel is not drawn");

        var town = Load(dir, "02-town");
        Assert.Equal("Finished", town.Json["loader"]!.GetValue<string>());
        Assert.True(town.Json["hudOpen"]!.GetValue<bool>());
        // Exact equality: up to this shot nothing may have been earned or spent.
        Assert.Equal(act1.CurrencyValue, Soft(town));
        var ruin = Building(town, "Building1");
        Assert.Equal("Destroyed", ruin["state"]!.GetValue<string>());
        double price = ruin["price"]!.GetValue<double>();
        // Checked before the purchase is judged, so that a balance too dear for the first building
        // is reported as such and not as a wrong wallet.
        Assert.True(price <= Soft(town), "the player cannot afford the first ruin");

        var building = Load(dir, "03-building");
        Assert.Equal("UnderConstruction", Building(building, "Building1")["state"]!.GetValue<string>());
        // The full price leaves the wallet when the building starts, not when it is completed.
        Assert.Equal(act1.CurrencyValue - price, Soft(building));

        var card = Load(dir, "04-card");
        Assert.Equal("NotificationUI", card.Json["top"]!.GetValue<string>());
        Assert.True(IsPanelFace(At(card, Face(card.Json["panels"]!["NotificationUI"]!))), "the card is not drawn");

        var bag = Load(dir, "05-bag");
        var waiting = Building(bag, "Building1");
        Assert.Equal("Wait", waiting["state"]!.GetValue<string>());
        Assert.True(waiting["bagShown"]!.GetValue<bool>());
        double income = waiting["incomeTotalValue"]!.GetValue<double>();
        // The total waiting equals the income of a single cycle, so exactly one cycle has been
        // earned when the bag is shot.
        Assert.Equal(waiting["incomeValue"]!.GetValue<double>(), income);
        Assert.True(income > 0);
        // high in the bubble: the coins of the collect start at its centre, where the tap was
        var bagRect = waiting["bag"]!;
        // At 85% of the bag's height. The same point is read before and after the collect, so it
        // has to lie where the bubble was and where no flying coin covers it.
        var bagPoint = (Centre(bagRect).X, bagRect["y"]!.GetValue<float>() + bagRect["h"]!.GetValue<float>() * 0.85f);

        var collect = Load(dir, "06-collect");
        // The wallet is credited at once with the whole bag, while its bubbles are still on their
        // way.
        Assert.Equal(Soft(bag) + income, Soft(collect));
        Assert.True(collect.Json["bubblesInFlight"]!.GetValue<int>() > 0, "no bubbles fly");
        Assert.False(Building(collect, "Building1")["bagShown"]!.GetValue<bool>());
        Assert.True(Distance(At(bag, bagPoint), At(collect, bagPoint)) > 60, "the bag bubble is not drawn");

        var dwellers = Load(dir, "07-dwellers");
        var built = Building(dwellers, "Building1");
        Assert.True(built["dwellers"]!.GetValue<int>() >= 4, "three dweller batches were not bought");
        var next = built["dwellerPrice"]!.GetValue<double>();
        // The next price must be a whole number, since it equals its own floor.
        Assert.Equal(Math.Floor(next), next);
        // Only the label's end is compared, so anything may stand before the price.
        Assert.EndsWith(TimeAndValuesDrawer.GetRoundedValueStr(next), built["priceLabel"]!.GetValue<string>());
        // the built farm looks otherwise than its ruin did (the camera may have moved to it meanwhile)
        Assert.True(Distance(At(town, Centre(ruin["rect"]!)), At(dwellers, Centre(built["rect"]!))) > 40, "the ruin and the built farm look alike");

        // a first session long enough to count, as the session timer would have marked it
        prefs[GameSave.FIRST_SESSION] = "yep";
        // Written between the two runs, because the second launch starts from this folder. The
        // object still holds the other keys of the first run's save, so only the mark is added or
        // replaced.
        File.WriteAllText(Path.Combine(data, "prefs.json"), prefs.ToJsonString());
        // The offset is in seconds: 7200 makes the second launch believe that two hours have
        // passed.
        var second = GameProcess.Run("--data-dir", data, "--seed", "5", "--language", "en", "--window", $"{W}x{H}", "--clock-offset", "7200",
            "--script", Path.Combine(dir, "return.txt"));
        double realGap = gap.Elapsed.TotalSeconds;
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}\n{second.StdErr}");

        var back = Load(dir, "08-welcome-back");
        var dialog = back.Json["dialog"]!;
        // The dialog shows one sum for the whole town, so the expected text is made from the
        // waiting income of all the buildings and not of the farm alone.
        double total = back.Json["buildings"]!.AsArray().Sum(b => b!["incomeTotalValue"]!.GetValue<double>());
        var farm = Building(back, "Building1");
        Assert.True(farm["incomeTotalValue"]!.GetValue<double>() >= farm["incomeValue"]!.GetValue<double>(), "less than one cycle was credited");
        var texts = dialog["texts"]!.AsArray().Select(t => t!.GetValue<string>()).ToList();
        Assert.Contains(texts, t => t == TimeAndValuesDrawer.GetRoundedValueStr(total));
        double away = back.Json["offlineTime"]!.GetValue<double>();
        // At least the offset, and at most the offset plus the measured real gap and a second for
        // rounding. A gap of 40 s allows up to 7241.
        Assert.InRange(away, 7200, 7200 + realGap + 1);
        // The time is looked for at the end of a text after a space, so the words before it are
        // left free.
        Assert.Contains(texts, t => t.EndsWith(" " + TimeAndValuesDrawer.GetTimeStr((float)away, false)));
        // the full panel: the time away on its scale and the two multipliers beside the plain take
        Assert.Equal("ReturnToGameDialogWindow", dialog["type"]!.GetValue<string>());
        foreach (var button in new[] { "Ads", "Hard", "Close" }) Assert.NotNull(dialog["buttons"]![button]);
        Assert.Contains(texts, t => t == "Get x2");
        // Only the beginning is compared, up to the currency sprite; what follows it is not
        // checked.
        Assert.Contains(texts, t => t.StartsWith("Get x3 <sprite name=Hard> "));
        Assert.True(IsPanelFace(At(back, Face(back.Json["panels"]!["DialogWindowGUI"]!))), "the return panel is not drawn");

        // the daily reward after the return: day 1 glows, the days after it neither glow nor are ticked; it pays once
        var daily = Load(dir, "08b-daily");
        var cells = daily.Json["daily"]!["cells"]!.AsArray();
        // The glow is compared for the first two cells only, while the tick is checked on all of
        // them below.
        Assert.Equal([true, false], cells.Take(2).Select(c => c!["glow"]!.GetValue<bool>()));
        Assert.DoesNotContain(cells, c => c!["marked"]!.GetValue<bool>());
        // Both cells are read two pixels inside their left edge at half height, so the comparison
        // is between their borders and not between the pictures or texts in their middles.
        var (gx, gy, _, gh) = GameProcess.Rect(cells[0]!["rect"]);
        var (nx, ny, _, nh) = GameProcess.Rect(cells[1]!["rect"]);
        Assert.True(Distance(At(daily, (gx + 2, gy + gh * 0.5f)), At(daily, (nx + 2, ny + nh * 0.5f))) > 60, "today's cell does not glow");
        var paid = Load(dir, "08c-daily-paid");
        double dailySoft = Soft(paid) - Soft(daily);
        // A fixed amount, taken as the difference of the wallet before and after the window, so
        // the wallet's earlier content does not matter.
        Assert.Equal(100d, dailySoft);

        var credited = Load(dir, "09-credited");
        // An exact sum: the wallet at the return, the daily reward and the farm's bag. It holds
        // only while the bag keeps the amount seen in the first return shot and nothing else pays
        // in between.
        Assert.Equal(Soft(back) + dailySoft + farm["incomeTotalValue"]!.GetValue<double>(), Soft(credited));
        // A missing dialog and a JSON null both come out as Null here, so either counts as no
        // dialog open.
        Assert.Equal(JsonValueKind.Null, credited.Json["dialog"]?.GetValueKind() ?? JsonValueKind.Null);

        // both runs reported to the analytics file, one parsable line per event
        var lines = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"));
        // Select is lazy; the ToList at the end runs the assertions inside on each line once,
        // before the events are searched.
        var events = lines.Select(line =>
        {
            var e = JsonNode.Parse(line)!.AsObject();
            // The invariant culture keeps the result independent of the machine's settings, and
            // the whole line is the message if the time cannot be read.
            Assert.True(DateTimeOffset.TryParse(e["t"]!.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out _), line);
            Assert.Equal(JsonValueKind.Object, e["params"]!.GetValueKind());
            return (Name: e["name"]!.GetValue<string>(), Params: e["params"]!.AsObject());
        }).ToList();
        // the first run plays past its first minute, which the first session reports
        Assert.True(events.Any(e => e.Name == "PlayTime" && e.Params["time"]!.GetValue<int>() >= 1 && e.Params["firstSession"]!.GetValue<bool>()),
            "the play time was not reported:\n" + string.Join("\n", lines));
        // A step reported with an empty name does not count.
        Assert.Contains(events, e => e.Name == "TutorialStepFinished" && e.Params["step_name"]!.GetValue<string>().Length > 0);
        // the screenshot counts what its own run wrote: the return's tutorial line
        Assert.True(credited.Json["analytics"]!["TutorialStepFinished"]?.GetValue<int>() >= 1, "the screenshot counts no analytics line of its run");

        // the best rating is on the local board, and the second run read it back
        var boards = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "leaderboards.json")))!;
        long rating = boards["playerrating"]!["value"]!.GetValue<long>();
        Assert.True(rating > 0, "the player's rating was not kept");
        // The board's file is read after both runs, so this ties the value on disk to the one the
        // second run held in memory at its last shot.
        Assert.Equal(rating, credited.Json["scores"]!["playerrating"]!.GetValue<long>());

        Console.WriteLine("play-through screenshots: " + dir);
        Console.WriteLine($"analytics ({lines.Length} lines), among them:\n  " + string.Join("\n  ", lines.Take(3)));
        Console.WriteLine($"best rating {rating}");
    }

    // a new save's first launch: the terms, the comic, the act card and the tutorial played to its end, then on
    // until the first session is long enough to count (real minutes, whatever the speed)
    private const string SCRIPT_A_FIRST = """
        wait-loader AcceptTerms
        screenshot p01-welcome
        tap welcome.accept
        wait-until window ComicsUI open
        wait 1.6
        screenshot p02-comics
        loop
          tap-if comics.tap
          wait 0.5
        until window ComicsUI closed 30
        wait-until window ActInfoUI open
        wait 1.6
        screenshot p03-act-card
        tap actinfo.close
        """ + "\n" + PlayThroughScript.TUTORIAL + "\n" + """
        # the twin's road: the town idles until the first session counts, and act 1's tasks wait for the next launch
        speed 1
        loop
          wait 0.5
        until session marked 200
        quit
        """;

    // ten minutes later: the welcome back, the daily reward, act 1's tasks to the boss trip, the fight, its chest, act 2
    private const string SCRIPT_A_RETURN = """
        wait-loader Finished
        loop
          wait 0.3
        until dialog ReturnToGameDialogWindow open 20
        wait 1
        screenshot p11-welcome-back
        tap dialog.close
        loop
          wait 0.3
        until window DailyRewardsGUI open 20
        wait 1
        screenshot p12-daily
        tap daily.continue
        speed 20
        play-until dialog StartBossFightDialogWindow open 120
        speed 1
        """ + "\n" + PlayThroughScript.BOSS_TRIP + "\n" + """
        speed 2
        """ + "\n" + PlayThroughScript.BOSS_FIGHT + "\n" + """
        tap boss.ads
        play-until ad idle 5
        tap video.close
        wait-until window AdVideoUI closed
        wait 0.5
        tap boss.continue
        loop
          tap-if chest.tap
          wait 0.3
        until chest ShowRewards 30
        wait 0.5
        screenshot p17-boss-chest
        # the card of act 1 done and act 2 to come; closing it raises the act
        speed 4
        play-until window ActInfoUI open 10
        speed 1
        wait 1.6
        screenshot p18-act2-card
        loop
          tap-if actinfo.close
          wait 0.3
        until act 2 30
        wait 1.5
        screenshot p19-act2-town
        quit
        """;

    /// <summary>
    /// Taps nothing, so the shot shows what the save itself brings up. A comic or an act card
    /// raised again by mistake would still be open in it.
    /// </summary>
    private const string SCRIPT_A_RELAUNCH = """
        wait-loader Finished
        wait 2
        screenshot p20-relaunch
        quit
        """;

    /// <summary>
    /// Runs one script as its own process on the shared save. The script file and the failure
    /// message carry the given name, and extra arguments such as the clock offset go in front of
    /// the common ones. A non-zero exit code fails at once with the error output; the result is
    /// returned for callers that also want to read the log.
    /// </summary>
    private static GameProcess.Result LaunchA(string dir, string data, string name, string script, params string[] more)
    {
        File.WriteAllText(Path.Combine(dir, name + ".txt"), script);
        var run = GameProcess.Run(null, TimeSpan.FromMinutes(8), [.. more, "--data-dir", data, "--seed", "7", "--language", "en", "--window", $"{W}x{H}",
            "--script", Path.Combine(dir, name + ".txt")]);
        Assert.True(run.ExitCode == 0, $"{name}: exit {run.ExitCode}\n{run.StdErr}");
        return run;
    }

    private static string[] Windows(Shot s) => [.. s.Json["windows"]!.AsArray().Select(n => n!.GetValue<string>())];

    /// <summary>
    /// Gives null when no dialog is open, so comparing it with an expected type fails cleanly
    /// instead of throwing.
    /// </summary>
    private static string? DialogType(Shot s) => s.Json["dialog"]?["type"]?.GetValue<string>();

    /// <summary>
    /// Three launches continue one save. Each launch's shots are checked before the next starts, so
    /// a broken tutorial is reported without first playing the boss, and each later launch begins
    /// from a state already confirmed.
    /// </summary>
    [Fact]
    public void ScriptAPlaysANewSaveThroughTheTutorialActOneAndItsBossToActTwo()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        var data = Path.Combine(dir, "data");
        var took = Stopwatch.StartNew();

        var first = LaunchA(dir, data, "a1", SCRIPT_A_FIRST);
        var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")))!.AsObject();
        // Here the game has to write the mark itself: the script waits for it in real time before
        // quitting. The other play-through writes it by hand to save those minutes.
        Assert.True(prefs.ContainsKey(GameSave.FIRST_SESSION), "the first session was not marked");

        var welcome = Milestone(dir, "p01-welcome", "WelcomeUI");
        Assert.Equal("AcceptTerms", welcome.Json["loader"]!.GetValue<string>());
        Milestone(dir, "p02-comics", "ComicsUI");
        var card = Milestone(dir, "p03-act-card", "ActInfoUI");
        Assert.Equal(1, card.Json["act"]!.GetValue<int>());
        // Uses Load and not Milestone, because this shot is judged by the building's state and not
        // by an open window.
        var built = Load(dir, "p04-first-construction");
        Assert.Equal("Production", Building(built, "Building1")["state"]!.GetValue<string>());
        Milestone(dir, "p05-quest-chest", "ReceivingRewardsUI");
        Milestone(dir, "p06-store", "StoreGUI");
        // These three all appear in the same dialog window, so the window's name alone would not
        // tell them apart; the dialog's type does.
        foreach (var (name, panel) in new[] { ("p07-upgrade-dialog", "UpgradeBuildingDialogWindow"), ("p08-collector", "SetCollectorDialogWindow"),
            ("p09-worker-prompt", "UpgradeWorkerTutorDialogWindow") })
            Assert.Equal(panel, DialogType(Milestone(dir, name, "DialogWindowGUI")));
        Milestone(dir, "p10-worker-detail", "WorkerInfoGUI");

        // The offset is the ten minutes in seconds, and the time away checked below must be at
        // least that.
        LaunchA(dir, data, "a2", SCRIPT_A_RETURN, "--clock-offset", "600");
        var back = Milestone(dir, "p11-welcome-back", "DialogWindowGUI");
        Assert.Equal("ReturnToGameDialogWindow", DialogType(back));
        Assert.True(back.Json["offlineTime"]!.GetValue<double>() >= 600, "the ten minutes away were not counted");
        var daily = Milestone(dir, "p12-daily", "DailyRewardsGUI");
        // today's cell alone glows
        int today = daily.Json["daily"]!["day"]!.GetValue<int>();
        // Comparing whole lists demands exactly one glowing cell and that it is today's; none, or
        // a second one, fails.
        Assert.Equal([today], daily.Json["daily"]!["cells"]!.AsArray().Where(c => c!["glow"]!.GetValue<bool>()).Select(c => c!["day"]!.GetValue<int>()));
        var trip = Milestone(dir, "p13-boss-trip", "DialogWindowGUI");
        Assert.Equal("StartBossFightDialogWindow", DialogType(trip));
        var map = Milestone(dir, "p14-map", "GlobalMapUI");
        // the arrow stands over location 1
        var location = map.Json["map"]!["buttons"]!.AsArray().First(l => l!["act"]!.GetValue<int>() == 1)!;
        // Only the horizontal position is checked: the arrow's centre must lie within the button's
        // width. An arrow at x 100 with width 40 has its centre at 120, which fits a button from
        // 90 to 150.
        var (ax, _, aw, _) = GameProcess.Rect(map.Json["map"]!["arrow"]);
        var (lx, _, lw, _) = GameProcess.Rect(location["rect"]);
        Assert.InRange(ax + aw / 2, lx, lx + lw);
        // The same window is open during the fight and after it, so the boss state separates the
        // two shots: Fight here, Finished in the next.
        var fight = Milestone(dir, "p15-boss-fight", "RestartUI");
        Assert.Equal("Fight", fight.Json["boss"]!["state"]!.GetValue<string>());
        var rows = Milestone(dir, "p16-boss-rows", "RestartUI");
        Assert.Equal("Finished", rows.Json["boss"]!["state"]!.GetValue<string>());
        Assert.True(rows.Json["boss"]!["rowsPlayed"]!.GetValue<int>() >= 1, "the fight played no row");
        Milestone(dir, "p17-boss-chest", "ReceivingRewardsUI");
        var act2 = Milestone(dir, "p18-act2-card", "ActInfoUI");
        Assert.Equal("finished", act2.Json["actInfo"]!["face"]!.GetValue<string>());
        var town = Milestone(dir, "p19-act2-town", "MetaHUD");
        Assert.Equal(2, town.Json["act"]!.GetValue<int>());
        // the panel shows act 2's tasks, none of those act 1 ran before its boss
        var actOne = new[] { daily, trip }.SelectMany(s => s.Json["quests"]!["active"]!.AsArray()).Select(q => q!["id"]!.GetValue<int>()).ToHashSet();
        var cards = town.Json["quests"]!["cards"]!.AsArray().Select(c => c!["id"]!.GetValue<int>()).ToList();
        // The next check would pass on an empty list, so the panel must first be shown to hold
        // tasks.
        Assert.NotEmpty(cards);
        Assert.DoesNotContain(cards, actOne.Contains);

        // The same folder again, now without an offset: act 2 must come from the save and not from
        // anything this launch plays.
        LaunchA(dir, data, "a3", SCRIPT_A_RELAUNCH);
        var again = Milestone(dir, "p20-relaunch", "MetaHUD");
        Assert.Equal(2, again.Json["act"]!.GetValue<int>());
        Assert.True(again.Json["hudOpen"]!.GetValue<bool>());
        Assert.DoesNotContain("ComicsUI", Windows(again));
        Assert.DoesNotContain("ActInfoUI", Windows(again));
        Console.WriteLine($"script A screenshots: {dir}; {took.Elapsed.TotalSeconds:0} s");

        // a first launch through the tutorial logs no warning at all (checked last: the play after it still counts)
        var warnings = (first.StdOut + "\n" + first.StdErr).Split('\n').Where(l => l.StartsWith("[Warning]")).ToList();
        // Uses the output kept from the first launch only, standard output and error together; the
        // messages themselves are printed on failure.
        Assert.True(warnings.Count == 0, "the first launch warned:\n" + string.Join("\n", warnings));
    }

    /// <summary>
    /// An ordinary wait that also serves as a marker: PrepareActThreeSave changes the save when the
    /// script reaches a step with exactly this text. No earlier step of the kept town's script may
    /// read the same, or the change would come too soon.
    /// </summary>
    private const string PREPARE_STEP = "wait 0.6";

    // a kept town, raised to act 3 at the marked step, then saved by the quit
    private const string KEPT_TOWN = GameProcess.FirstLaunch + $"""
        {PREPARE_STEP}
        wait 0.5
        quit
        """;

    // the adventure's battle from the events screen, the event entered and played to its first level, the town again
    private const string SCRIPT_B = """
        wait-loader Finished
        wait 1.5
        # the tutorial's closing tip, tapped away as a player would
        play-until window TutorialUI closed 1
        tap hud.bottom.EventsButton
        wait-until window EventsGUI open
        wait 1
        screenshot p21-events
        tap adventure.battle
        wait-until window BattleTeamGUI open
        wait 1
        screenshot p22-team
        tap team.fight
        play-until battle result win 5
        wait 1.5
        screenshot p23-battle-result
        tap battle.continue
        play-until window EventsGUI top 2
        tap events.tile
        wait-until window EventTutorUI open
        wait 1
        screenshot p24-event-map
        tap eventtutor.continue
        speed 4
        play-until event level 1 10
        wait 1
        screenshot p25-event-level
        speed 1
        tap hud.bottom.ReturnToCastleButton
        wait-until event inactive
        wait-until window LoadingGUI closed
        wait 1.5
        screenshot p26-back-in-town
        quit
        """;

    /// <summary>
    /// The save is built first in the test process, then a single windowed launch plays it. The
    /// assertions follow the script's order, from the events screen through the battle and the
    /// event back to the town.
    /// </summary>
    [Fact]
    public void ScriptBWinsActThreesBattleFromTheEventsScreenAndPlaysTheEventToItsFirstLevel()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        var data = Path.Combine(dir, "data");
        // Must finish before the launch below, which loads what this leaves in the data folder.
        PrepareActThreeSave(dir, data);
        File.WriteAllText(Path.Combine(dir, "b.txt"), SCRIPT_B);

        var run = GameProcess.Run(null, TimeSpan.FromMinutes(5), "--data-dir", data, "--seed", "7", "--language", "en", "--window", $"{W}x{H}",
            "--script", Path.Combine(dir, "b.txt"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");

        var events = Milestone(dir, "p21-events", "EventsGUI");
        // Confirms that the prepared act survived saving and loading before anything that depends
        // on it is checked.
        Assert.Equal(3, events.Json["act"]!.GetValue<int>());
        Assert.True(events.Json["adventure"]!["unlocked"]!.GetValue<bool>());
        // the screen itself, no tip of the tutorial over it
        Assert.DoesNotContain("TutorialUI", events.Json["windows"]!.AsArray().Select(n => n!.GetValue<string>()));
        Milestone(dir, "p22-team", "BattleTeamGUI");
        var result = Milestone(dir, "p23-battle-result", "BattleFinishGUI");
        Assert.True(result.Json["battle"]!["result"]!["win"]!.GetValue<bool>(), "the battle was lost");
        var map = Milestone(dir, "p24-event-map", "EventTutorUI");
        Assert.True(map.Json["event"]!["active"]!.GetValue<bool>());
        var level = Milestone(dir, "p25-event-level", "EventHudUI");
        Assert.True(level.Json["event"]!["level"]!.GetValue<int>() >= 1);
        var town = Milestone(dir, "p26-back-in-town", "MetaHUD");
        // The event must be left as well as hidden: the town is open, the event is inactive and
        // the act is unchanged.
        Assert.False(town.Json["event"]!["active"]!.GetValue<bool>());
        Assert.True(town.Json["hudOpen"]!.GetValue<bool>());
        Assert.Equal(3, town.Json["act"]!.GetValue<int>());
        Console.WriteLine("script B screenshots: " + dir);
    }

    // the shot, its milestone's window open, and the window's panel drawn: its face is not the backdrop around it
    private static Shot Milestone(string dir, string name, string window)
    {
        var shot = Load(dir, name);
        Assert.Contains(window, shot.Json["windows"]!.AsArray().Select(n => n!.GetValue<string>()));
        var rect = shot.Json["panels"]![window];
        // Fails with the shot's name both when the panel is missing and when its entry is null.
        Assert.True(rect is JsonObject, $"{name}: {window} has no panel");
        var (x, y, w, h) = GameProcess.Rect(rect);
        // The centre of the panel is the reference for the six points below, which also lie inside
        // its rectangle, near the corners and above and below the middle.
        var inside = At(shot, (x + w * 0.5f, y + h * 0.5f));
        int differ = 0;
        foreach (var (fx, fy) in new[] { (0.1f, 0.1f), (0.9f, 0.1f), (0.1f, 0.9f), (0.9f, 0.9f), (0.5f, 0.3f), (0.5f, 0.7f) })
            if (Distance(At(shot, (x + w * fx, y + h * fy)), inside) > 30) differ++;
        // One point more than 30 away from the centre is enough. A panel whose seven points happen
        // to look alike still passes if the whole picture has more than 50 colours, so this
        // catches blank drawing and not a wrong layout.
        Assert.True(differ > 0 || GameProcess.DistinctColours(shot.Png) > 50, $"{name}: {window}'s panel is one flat colour");
        return shot;
    }

    // a first launch played headless into the data folder, raised to act 3 with the events open, two fighters and one battle's energy
    private static void PrepareActThreeSave(string dir, string data)
    {
        File.WriteAllText(Path.Combine(dir, "kept.txt"), KEPT_TOWN);
        // The game is composed inside the test process here, unlike the launched runs, so its
        // static state is cleared before and again in the finally block.
        WindowStatics.ResetAll();
        try
        {
            var script = ScriptRunner.FromFile(Path.Combine(dir, "kept.txt"), _ => true, out var error);
            // A script that cannot be read gives null and fills in the error, which becomes the
            // message.
            Assert.True(script != null, error);
            // Writes to the folder the windowed run will use, with the same seed and language.
            var game = GameBoot.Compose(new HeadlessBackend(), new GameOptions { DataDir = data, Seed = 7, Language = Language.En, Script = script });
            bool prepared = false;
            // The limit of 36000 frames, at 1/12 s each 3000 s of game time, ends the loop if the
            // script gets stuck; the check after it then names the step.
            for (int frame = 0; frame < 60 * 600 && !script!.CloseRequested; frame++)
            {
                // The step can stay current for more than one frame, so the flag makes sure that
                // the changes, and the cards above all, are applied only once.
                if (!prepared && script.Current?.Text.Trim() == PREPARE_STEP)
                {
                    prepared = true;
                    var model = ModelManager.Get<GameModel>()!;
                    while (ModelManager.Get<GameData>()!.CurrentAct < 3) model.IncreaseAct();
                    model.SetFlag(MetaFlag.EventsIsOpened);
                    var workers = ModelManager.Get<WorkerContainer>()!;
                    // One card each puts the two fighters at the player's disposal for the team
                    // screen.
                    foreach (var type in new[] { WorkerTypes.Dragon, WorkerTypes.Bear }) workers.GetWorkerModel(type)!.AddCard(1);
                    var adventure = ModelManager.Get<IdleBattleModel>()!;
                    if (!adventure.IsUnlock) adventure.Unlock();
                    double price = State.Balance.GameBalance.Global!.EnergyPrice;
                    // Tops the energy up to one battle's price and never takes any away. If the
                    // price were 10, a player with 4 would get 6 and one with 12 would get 0.
                    model.AddCurrency(CurrencyTypes.Energy, Math.Max(0, price - model.GetCurrency(CurrencyTypes.Energy)));
                    // Without a current event the windowed script could not enter one, so it fails
                    // here, close to the cause.
                    Assert.NotNull(ModelManager.Get<EventContainer>()!.GetCurrentEventModel());
                }
                // The frames go on after the changes so that the script reaches its quit, which is
                // what saves them.
                game.Host.RunFrame(1f / 12f);
            }
            // Both are needed: a script that ended without meeting the marker would leave an
            // unprepared save, and one that never quit would leave the changes unsaved.
            Assert.True(prepared && script!.CloseRequested, $"the kept town stopped at: {script!.Current?.Text}");
            script.Detach();
            game.Host.Shutdown();
        }
        finally
        {
            WindowStatics.ResetAll();
        }
    }
}
