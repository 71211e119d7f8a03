using System.Text.Json.Nodes;
using Keepwright.App.Dev;
using Keepwright.Core;
using Keepwright.State;

namespace Keepwright.WindowTests;

/// <summary>
/// The town's start view at phone, desktop and narrow window sizes: the first ruin's plate lies in the
/// free area between the HUD's bars, and once the new game's quest cards are continued, a drag to the top
/// shows the highest plate clear of the top bar. At the start view of acts 1 to 3 the next two ruins' plates are
/// clear of the HUD and the quest cards, and no other plate shows half under the cards or the see-through top bar.
/// </summary>
[Collection(WindowCollection.NAME)]
public class StartViewWindowTests
{
    // the HUD's bars in reference units: the top bar, and the bottom menu's tallest button
    private const float TOP_BAR = 210f, BOTTOM_MENU = 16f + 320f;
    // the menu's bar, which hides what lies wholly behind it
    private const float MENU_BAR = 280f;

    private const string SCRIPT = """
        wait-loader AcceptTerms
        tap welcome.accept
        wait-loader Finished
        loop
          tap-if comics.tap
          tap-if actinfo.close
          wait 0.3
        until tutorial step 4
        wait 1
        screenshot start
        wait-until window NotificationUI open
        loop
          tap-if notification.continue
          wait 0.3
        until window NotificationUI closed
        # the tutorial's focus on the first nameplate moves the camera first
        wait 3.5
        drag 0 -3000
        wait 2
        drag 0 -3000
        wait 2
        screenshot top
        quit
        """;

    private static (float Y, float YMax) Plate(JsonNode building)
    {
        var r = building["nameplate"]!;
        float y = r["y"]!.GetValue<float>();
        return (y, y + r["h"]!.GetValue<float>());
    }

    [Theory]
    [InlineData(540, 1170)]
    [InlineData(720, 1280)]
    [InlineData(1280, 1024)]
    [InlineData(400, 900)]
    public void TheFirstRuinsPlateStartsBetweenTheBarsAndTheTopPlateIsReachable(int w, int h)
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        File.WriteAllText(Path.Combine(dir, "start.txt"), SCRIPT);

        var run = GameProcess.Run("--data-dir", Path.Combine(dir, "data"), "--seed", "5", "--language", "en", "--window", $"{w}x{h}",
            "--script", Path.Combine(dir, "start.txt"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");

        float s = MathF.Min(w / 1242f, h / 2688f);
        float freeBottom = BOTTOM_MENU * s, freeTop = h - TOP_BAR * s;
        var start = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "start.json")))!;
        var first = start["buildings"]!.AsArray().First(b => b!["type"]!.GetValue<string>() == "Building1")!;
        var (y, yMax) = Plate(first);
        Assert.True(y >= freeBottom && yMax <= freeTop, $"the first plate spans {y}..{yMax}, the free area {freeBottom}..{freeTop}");

        var top = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "top.json")))!;
        var highest = top["buildings"]!.AsArray().Where(b => b!["nameplate"] != null).MaxBy(b => Plate(b!).YMax)!;
        Assert.True(Plate(highest).YMax <= freeTop, $"the highest plate ends at {Plate(highest).YMax}, the top bar starts at {freeTop}");
    }

    private readonly record struct Box(float X, float Y, float W, float H)
    {
        public static Box Of(JsonNode? n)
        {
            var (x, y, w, h) = GameProcess.Rect(n);
            return new Box(x, y, w, h);
        }

        // with a pixel's rounding either way
        public bool Overlaps(Box o) => X + 1 < o.X + o.W && o.X + 1 < X + W && Y + 1 < o.Y + o.H && o.Y + 1 < Y + H;
        public bool Within(Box o) => X + 1 >= o.X && X + W <= o.X + o.W + 1 && Y + 1 >= o.Y && Y + H <= o.Y + o.H + 1;
        public Box Union(Box o)
        {
            float x = MathF.Min(X, o.X), y = MathF.Min(Y, o.Y);
            return new Box(x, y, MathF.Max(X + W, o.X + o.W) - x, MathF.Max(Y + H, o.Y + o.H) - y);
        }
    }

    // each raise reaches the next act the way the boss's defeat does, then its new-quest cards are closed
    private const string RAISE = GameProcess.ActThreeStep + """

        loop
          tap-if notification.continue
          wait 0.3
        until window NotificationUI closed
        wait 1

        """;

    private const string ACTS_SCRIPT = GameProcess.FirstLaunch + "screenshot act1\n" + RAISE + "screenshot act2\n" + RAISE + "screenshot act3\nquit\n";

    private static readonly Dictionary<(int W, int H), string> _acts = new();

    // one new game a window size, shot at the start view of acts 1, 2 and 3
    private static string ActShots(int w, int h)
    {
        lock (_acts)
        {
            if (_acts.TryGetValue((w, h), out var done)) return done;
            var dir = GameProcess.TempDir();
            ScriptStep? raisedAt = null;
            // each raise line of the script raises the act once
            GameProcess.PlayHere(dir, ACTS_SCRIPT, w, h, 400, step =>
            {
                if (step == null || step == raisedAt || step.Text.Trim() != GameProcess.ActThreeStep) return;
                raisedAt = step;
                ModelManager.Get<GameModel>()!.IncreaseAct();
            });
            return _acts[(w, h)] = dir;
        }
    }

    [Theory]
    [InlineData(1, 540, 1170)]
    [InlineData(2, 540, 1170)]
    [InlineData(3, 540, 1170)]
    [InlineData(1, 400, 900)]
    [InlineData(2, 400, 900)]
    [InlineData(3, 400, 900)]
    public void TheNextTwoRuinsPlatesStartClearAndNoOtherPlateShowsHalfCovered(int act, int w, int h)
    {
        GameProcess.RequireDisplay();
        var dir = ActShots(w, h);
        var (json, _) = GameProcess.LoadShot(dir, $"act{act}", w, h);
        Assert.Equal(act, json["act"]!.GetValue<int>());
        float s = MathF.Min(w / 1242f, h / 2688f);
        float freeBottom = BOTTOM_MENU * s, freeTop = h - TOP_BAR * s, menuBar = MENU_BAR * s;
        var quests = json["quests"]!;
        var covers = quests["cards"]!.AsArray().Select(c => Box.Of(c!["rect"])).Append(Box.Of(quests["progressGroup"])).ToList();
        var panel = covers.Aggregate(Box.Of(json["panels"]!["QuestsGUI"]), (a, b) => a.Union(b));
        bool Clear(Box p) => p.X >= 0 && p.X + p.W <= w && p.Y >= freeBottom && p.Y + p.H <= freeTop && !covers.Any(p.Overlaps);
        // nothing of it shows: out of the window, behind the menu's opaque bar or behind the quest panel
        bool Hidden(Box p) => p.Y >= h - 1 || p.Y + p.H <= menuBar + 1 || p.Within(panel);

        var failures = new List<string>();
        int ruins = 0;
        foreach (var b in json["buildings"]!.AsArray())
        {
            if (b!["nameplate"] is not JsonObject r) continue;
            var plate = Box.Of(r);
            string name = $"{b["type"]}'s plate {plate}";
            bool next = b["state"]!.GetValue<string>() == "Destroyed" && b["type"]!.GetValue<string>() != "GypsyCart" && ruins++ < 2;
            if (next && !Clear(plate)) failures.Add($"{name} is one of the next two ruins and not clear");
            else if (!Clear(plate) && !Hidden(plate)) failures.Add($"{name} shows half covered");
        }
        Assert.True(ruins >= 2, $"act {act} has {ruins} ruins");
        Assert.True(failures.Count == 0, $"{dir}\n{string.Join("\n", failures)}");
    }
}
