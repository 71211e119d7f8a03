using System.Text.Json.Nodes;
using StbImageSharp;

namespace Keepwright.WindowTests;

/// <summary>
/// The built game on the packaged data: a first launch that starts the running event, then a launch ten minutes
/// later that enters the event map, where the five buildings show with their plates and recipe lines, a courier
/// walks and the town's figures are gone; leaving brings the figures back.
/// </summary>
[Collection(WindowCollection.NAME)]
public class EventMapWindowTests
{
    private const int W = 540, H = 1170;

    private const string FIRST = GameProcess.FirstLaunch + """
        quit
        """;

    // the events screen's tile does not exist yet: the script enters the map the way the tile will
    private const string RETURN = """
        wait-loader Finished
        wait 1
        tap-if dialog.close
        wait 0.5
        screenshot 01-town
        enter-event
        wait-until event active
        wait-until window LoadingGUI closed
        wait-until window EventTutorUI open
        tap eventtutor.continue
        wait-until window EventTutorUI closed
        wait-until event walking 1
        wait 0.4
        screenshot 02-event
        drag 0 -600
        wait 2
        screenshot 02-event-top
        loop
          tap-if notification.continue
          wait 0.3
        until window NotificationUI closed
        tap hud.bottom.ReturnToCastleButton
        wait-until window EventHudUI closed
        wait-until window LoadingGUI closed
        wait 1
        screenshot 03-town
        quit
        """;

    private sealed record Shot(JsonNode Json, ImageResult Png, (byte R, byte G, byte B) Ground);

    private static Shot Load(string dir, string name)
    {
        var (json, png) = GameProcess.LoadShot(dir, name, W, H);
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < png.Data.Length; i += 4)
        {
            int key = png.Data[i] << 16 | png.Data[i + 1] << 8 | png.Data[i + 2];
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Assert.DoesNotContain("LoadingGUI", json["windows"]!.AsArray().Select(n => n!.GetValue<string>()));
        // the map's ground is the colour most of the picture has: grass
        int ground = counts.MaxBy(c => c.Value).Key;
        var grass = ((byte)(ground >> 16), (byte)(ground >> 8), (byte)ground);
        Assert.True(grass.Item2 > grass.Item1 && grass.Item2 > grass.Item3, $"{name}: the most common colour {grass} is not grass");
        return new Shot(json, png, grass);
    }

    // the share of the rectangle's pixels (y up, as the JSON gives them) that are not the ground
    private static bool Inside(JsonNode rect)
    {
        var (x, y, w, h) = GameProcess.Rect(rect);
        return x >= 0 && y >= 0 && x + w <= W && y + h <= H;
    }

    private static float Drawn(Shot s, JsonNode rect)
    {
        float x = rect["x"]!.GetValue<float>(), y = rect["y"]!.GetValue<float>();
        float w = rect["w"]!.GetValue<float>(), h = rect["h"]!.GetValue<float>();
        int n = 0, all = 0;
        for (int py = (int)(y + h * 0.2f); py < (int)(y + h * 0.8f); py++)
            for (int px = (int)(x + w * 0.2f); px < (int)(x + w * 0.8f); px++)
            {
                if (px < 0 || py < 0 || px >= W || py >= H) continue;
                all++;
                var p = GameProcess.Pixel(s.Png, px, H - 1 - py);
                if (Math.Abs(p.R - s.Ground.R) + Math.Abs(p.G - s.Ground.G) + Math.Abs(p.B - s.Ground.B) > 30) n++;
            }
        return all == 0 ? 0f : (float)n / all;
    }

    [Fact]
    public void TheEventMapShowsItsBuildingsAndACourierAndTheTownFiguresComeBackOnLeaving()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        var data = Path.Combine(dir, "data");
        File.WriteAllText(Path.Combine(dir, "first.txt"), FIRST);
        File.WriteAllText(Path.Combine(dir, "return.txt"), RETURN);
        string[] common = { "--data-dir", data, "--seed", "5", "--language", "en", "--window", $"{W}x{H}" };

        var first = GameProcess.Run([.. common, "--script", Path.Combine(dir, "first.txt")]);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.StdErr}");
        // the event has run ten minutes when the player comes back
        var second = GameProcess.Run([.. common, "--clock-offset", "600", "--script", Path.Combine(dir, "return.txt")]);
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}\n" + string.Join("\n", second.StdErr.Split('\n').Where(l => l.Contains("Script") || l.Contains("[Error]"))));

        var town = Load(dir, "01-town");
        var townFigures = town.Json["townFigures"]!.AsArray();
        Assert.NotEmpty(townFigures);

        var map = Load(dir, "02-event");
        var ev = map.Json["event"]!;
        Assert.Equal(101, ev["id"]!.GetValue<int>());
        Assert.True(ev["active"]!.GetValue<bool>());
        // ten minutes of the chain raised the score
        Assert.True(ev["score"]!.GetValue<double>() > 0, "ten minutes away earned no score");
        Assert.Empty(map.Json["townFigures"]!.AsArray());
        Assert.Equal(5, ev["buildings"]!.AsArray().Count);
        // the map opens where the town's camera was, so the chain's top may need the drag up the map: each
        // building is checked in a shot that shows it whole, its recipe line included
        var top = Load(dir, "02-event-top");
        var seen = new HashSet<string>();
        foreach (var shot in new[] { map, top })
            foreach (var b in shot.Json["event"]!["buildings"]!.AsArray())
            {
                string type = b!["type"]!.GetValue<string>();
                Assert.True(b["rect"] is JsonObject, $"{type} has no view");
                if (!Inside(b["rect"]!) || !Inside(b["recipeRect"]!)) continue;
                seen.Add(type);
                Assert.True(Drawn(shot, b["rect"]!) > 0.5f, $"{type} is not drawn at {b["rect"]}");
                Assert.True(b["plate"] is JsonObject && Drawn(shot, b["plate"]!) > 0.5f, $"{type}'s plate is not drawn");
                // the first of the chain tells its output and time left, the others their recipe
                string recipe = b["recipe"]!.GetValue<string>();
                Assert.Contains(type == "Building1001_1" ? "(" : "<sprite name=Arrow>", recipe);
                Assert.True(Drawn(shot, b["recipeRect"]!) > 0.5f, $"{type}'s recipe line is not drawn");
            }
        Assert.True(seen.Count == 5, $"only {string.Join(", ", seen)} shown whole in the two shots");
        var couriers = ev["couriers"]!.AsArray();
        Assert.NotEmpty(couriers);
        Assert.Contains(couriers, c => Drawn(map, c!["rect"]!) > 0.3f);

        var back = Load(dir, "03-town");
        Assert.False(back.Json["event"]!["active"]!.GetValue<bool>(), "the event map was not left");
        Assert.DoesNotContain(back.Json["hud"]!.AsArray(), b => b!.GetValue<string>() == "bottom.ReturnToCastleButton");
        var again = back.Json["townFigures"]!.AsArray();
        Assert.Equal(townFigures.Count, again.Count);
        Assert.Contains(again, f => Drawn(back, f!["rect"]!) > 0.3f);
        Console.WriteLine("event map screenshots: " + dir);
    }
}
