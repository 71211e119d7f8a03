using System.Text.Json.Nodes;

namespace Keepwright.WindowTests;

/// <summary>
/// The town's start view at phone, desktop and narrow window sizes: the first ruin's plate lies in the
/// free area between the HUD's bars, and once the new game's quest cards are continued, a drag to the top
/// shows the highest plate clear of the top bar.
/// </summary>
[Collection(WindowCollection.NAME)]
public class StartViewWindowTests
{
    // the HUD's bars in reference units: the top bar, and the bottom menu's tallest button
    private const float TOP_BAR = 210f, BOTTOM_MENU = 16f + 320f;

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
}
