using System.Text.Json.Nodes;
using Keepwright.State;
using StbImageSharp;

namespace Keepwright.WindowTests;

/// <summary>
/// The crown, the map's ad chest and the event crown in the real window: an act-1 town with a building built and
/// the crown opened, its crown in mid-flight and paid by a tap; the same town moved to act 3, its chest at one of
/// the location's points offering its ad; then the event map with the event crown and no chest.
/// </summary>
[Collection(WindowCollection.NAME)]
public class TapBonusWindowTests
{
    private const int W = 540, H = 1170;

    private const string FIRST = GameProcess.FirstLaunch + """
        tap building.Building1.dweller
        wait-until window NotificationUI open
        wait 1.5
        loop
          tap-if notification.continue
          wait 0.3
        until window NotificationUI closed
        wait 1
        quit
        """;

    // the crown comes after its 90 s, which the run waits for at ten times the speed
    private const string CROWN = """
        wait-loader Finished
        speed 10
        loop
          tap-if notification.continue
          tap-if dialog.close
          wait 0.2
        until crown shown 200
        speed 1
        wait 0.6
        screenshot 01-crown
        tap hud.crown
        wait 0.4
        screenshot 02-tapped
        quit
        """;

    // a chest at a point beyond the view moves on after its 300 s
    private const string CHEST = """
        wait-loader Finished
        speed 20
        loop
          tap-if notification.continue
          tap-if dialog.close
          wait 0.2
        until adchest shown 1000
        speed 1
        wait 1
        screenshot 03-chest
        tap map.adchest
        wait-until window ConfirmWatchAd open
        wait 0.6
        screenshot 04-offer
        tap ad.close
        wait 0.5
        enter-event
        wait-until event active
        wait-until window LoadingGUI closed
        wait 0.5
        tap-if eventtutor.continue
        wait 1
        screenshot 05-event
        quit
        """;

    private sealed record Shot(JsonNode Json, ImageResult Png)
    {
        public double Soft => Json["wallet"]!["Soft"]!.GetValue<double>();
    }

    private static Shot Load(string dir, string name)
    {
        var (json, png) = GameProcess.LoadShot(dir, name, W, H);
        return new Shot(json, png);
    }

    // the mean colour of a rectangle of window pixels (y up, as the JSON gives them)
    private static (double R, double G, double B) Mean(Shot s, float x0, float y0, float x1, float y1)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = (int)y0; y < (int)y1; y++)
            for (int x = (int)x0; x < (int)x1; x++)
            {
                if (x < 0 || y < 0 || x >= W || y >= H) continue;
                var p = GameProcess.Pixel(s.Png, x, H - 1 - y);
                (r, g, b, n) = (r + p.R, g + p.G, b + p.B, n + 1);
            }
        return n == 0 ? (0, 0, 0) : (r / n, g / n, b / n);
    }

    /// <summary>The middle of the rectangle is drawn otherwise than the strips just beside it, left and right.</summary>
    private static void AssertDrawnAt(Shot s, JsonNode? rect, string what)
    {
        Assert.True(rect is JsonObject, $"{what} has no rectangle: it is not shown");
        var (x, y, w, h) = GameProcess.Rect(rect);
        Assert.InRange(x + w / 2, 0, W);
        Assert.InRange(y + h / 2, 0, H);
        var inside = Mean(s, x + w * 0.3f, y + h * 0.3f, x + w * 0.7f, y + h * 0.7f);
        var left = Mean(s, x - 14, y + h * 0.3f, x - 4, y + h * 0.7f);
        var right = Mean(s, x + w + 4, y + h * 0.3f, x + w + 14, y + h * 0.7f);
        double Distance((double R, double G, double B) a, (double R, double G, double B) b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
        Assert.True(Distance(inside, left) > 40 && Distance(inside, right) > 40, $"{what} at {rect} is not drawn: {inside} inside, {left} and {right} beside it");
    }

    private static void EditRecord(string data, Action<JsonObject> edit) => GameProcess.EditRecord(data, edit);

    private static void Play(string dir, string data, string name, string script)
    {
        File.WriteAllText(Path.Combine(dir, name + ".txt"), script);
        var run = GameProcess.Run(null, TimeSpan.FromMinutes(3),
            "--data-dir", data, "--seed", "5", "--language", "en", "--window", $"{W}x{H}", "--script", Path.Combine(dir, name + ".txt"));
        Assert.True(run.ExitCode == 0, $"{name}: exit {run.ExitCode}\n" + string.Join("\n", run.StdErr.Split('\n').Where(l => l.Contains("Script") || l.Contains("[Error]"))));
    }

    [Fact]
    public void TheCrownFliesAndPaysTheChestStandsAtItsPointAndTheEventMapShowsTheEventCrown()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        var data = Path.Combine(dir, "data");
        Play(dir, data, "first", FIRST);

        EditRecord(data, r => r["Flags"] = r["Flags"]!.GetValue<long>() | (long)MetaFlag.CrownIsOpened);
        Play(dir, data, "crown", CROWN);
        var flying = Load(dir, "01-crown");
        AssertDrawnAt(flying, flying.Json["crown"], "the crown");
        // in mid-flight: clear of its starts and targets on the edges
        var (cx, _, cw, _) = GameProcess.Rect(flying.Json["crown"]);
        Assert.InRange(cx + cw / 2, 80f, W - 80f);
        Assert.Null(flying.Json["adChest"]);

        var tapped = Load(dir, "02-tapped");
        Assert.Equal(1, tapped.Json["crownTaps"]!.GetValue<int>());
        double paid = tapped.Json["crownLastPaid"]!.GetValue<double>();
        Assert.True(paid > 0, "the crown paid nothing");
        Assert.Equal(flying.Soft + paid, tapped.Soft, 2);

        EditRecord(data, r => r["CurrentAct"] = 3);
        Play(dir, data, "chest", CHEST);
        var chest = Load(dir, "03-chest");
        AssertDrawnAt(chest, chest.Json["adChest"], "the map's chest");
        Assert.Contains(chest.Json["adChestKind"]!.GetValue<string>(), new[] { "AdMapChestHard", "AdMapChestSkip", "AdMapChestPotions" });
        var point = chest.Json["adChestPoint"]!;
        var at = new System.Numerics.Vector2(point["x"]!.GetValue<float>(), point["y"]!.GetValue<float>());
        Assert.Contains(at, Keepwright.Gui.LocationLayout.Of(3)!.AdChestPoints);

        var offer = Load(dir, "04-offer");
        Assert.Equal("ConfirmWatchAd", offer.Json["top"]!.GetValue<string>());
        Assert.Equal(1, offer.Json["adChestOffers"]!.GetValue<int>());
        // the chest stays on the map while its offer is open
        Assert.True(offer.Json["adChest"] is JsonObject);

        var map = Load(dir, "05-event");
        Assert.True(map.Json["event"]!["active"]!.GetValue<bool>());
        AssertDrawnAt(map, map.Json["eventCrown"], "the event crown");
        Assert.Null(map.Json["adChest"]);
        Assert.Null(map.Json["crown"]);
        Console.WriteLine("tap bonus screenshots: " + dir);
    }
}
