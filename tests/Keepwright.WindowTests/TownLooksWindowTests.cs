using System.Text.Json.Nodes;
using StbImageSharp;

namespace Keepwright.WindowTests;

/// <summary>
/// A kept town moved to act 1, 2 and 3, once with the act's buildings ruined and once with them built, shot from
/// the bottom of the act to its top: every building and ruin seen whole between the HUD's bars differs in colours
/// from each of another type, and no worker figure stands over a nameplate or a bar. The tutorial hands the town
/// over with the next two ruins' plates clear of the HUD and the quest cards.
/// </summary>
[Collection(WindowCollection.NAME)]
public class TownLooksWindowTests
{
    private const int SHOTS = 6;

    // the tips that come on a timer are closed before each shot, so they cover nothing
    private static string Script()
    {
        var s = new System.Text.StringBuilder("""
            wait-loader Finished
            wait 2
            drag 0 3000
            wait 1

            """);
        for (int i = 0; i < SHOTS; i++)
        {
            s.Append("""
                loop
                  tap-if notification.continue
                  tap-if dialog.close
                  wait 0.3
                until window NotificationUI closed
                wait 0.5

                """);
            s.Append($"screenshot s{i}\ndrag 0 -500\nwait 1\n");
        }
        return s.Append("quit\n").ToString();
    }

    private readonly record struct Box(float X, float Y, float W, float H)
    {
        public static Box Of(JsonNode? n)
        {
            var (x, y, w, h) = GameProcess.Rect(n);
            return new Box(x, y, w, h);
        }

        // two rectangles overlap by more than a pixel's rounding
        public bool Overlaps(Box o) => X + 1 < o.X + o.W && o.X + 1 < X + W && Y + 1 < o.Y + o.H && o.Y + 1 < Y + H;
        public bool Inside(float y0, float y1, int width) => X >= 0 && X + W <= width && Y >= y0 && Y + H <= y1;
    }

    // a 4-levels-a-channel colour histogram of the rectangle (window rectangles count y up from the bottom)
    private static float[] Histogram(ImageResult png, Box r)
    {
        var bins = new float[64];
        int n = 0;
        for (int y = (int)r.Y; y < (int)(r.Y + r.H); y++)
            for (int x = (int)r.X; x < (int)(r.X + r.W); x++)
            {
                var (R, G, B) = GameProcess.Pixel(png, x, png.Height - 1 - y);
                bins[(R >> 6) * 16 + (G >> 6) * 4 + (B >> 6)]++;
                n++;
            }
        for (int i = 0; i < bins.Length; i++) bins[i] /= n;
        return bins;
    }

    // half the L1 distance: 0 for the same colours, 1 for none shared
    private static float Distance(float[] a, float[] b)
    {
        float d = 0;
        for (int i = 0; i < a.Length; i++) d += MathF.Abs(a[i] - b[i]);
        return d / 2;
    }

    private static void Keep(string from, string to, int act, bool built)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        GameProcess.EditRecord(to, r => r["CurrentAct"] = act);
        if (!built) return;
        string path = Path.Combine(to, "prefs.json");
        var prefs = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        var meta = JsonNode.Parse(prefs[Keepwright.State.GameSave.META_KEY_NEW]!.GetValue<string>())!.AsObject();
        var buildings = JsonNode.Parse(meta["_buildingsStr"]!.GetValue<string>())!.AsObject();
        foreach (var b in buildings["All"]!.AsArray())
        {
            b!["IsUnlock"] = true;
            b["State"] = (int)Keepwright.Economy.BuildingState.Production;
            b["Dwellers"] = 1;
        }
        meta["_buildingsStr"] = buildings.ToJsonString();
        prefs[Keepwright.State.GameSave.META_KEY_NEW] = meta.ToJsonString();
        File.WriteAllText(path, prefs.ToJsonString());
    }

    [Theory]
    [InlineData(540, 1170)]
    [InlineData(400, 900)]
    public void EachTypeAndItsRuinDifferFromEveryOtherTypeAndNoFigureCoversAPlateOrABar(int w, int h)
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        var kept = Path.Combine(dir, "kept");
        string script = Path.Combine(dir, "look.txt");
        string[] Args(string data) => new[] { "--data-dir", data, "--seed", "5", "--language", "en", "--window", $"{w}x{h}", "--script", script };
        File.WriteAllText(script, GameProcess.FirstLaunch + "screenshot handover\nquit\n");
        var first = GameProcess.Run(Args(kept));
        Assert.True(first.ExitCode == 0, $"first launch: exit {first.ExitCode}\n{first.StdErr}");
        File.WriteAllText(script, Script());

        float s = MathF.Min(w / 1242f, h / 2688f);
        float bottom = (16f + 320f) * s, top = h - 210f * s;
        // the tutorial hands the town over at its start view: the next two ruins' plates clear of the HUD and the cards
        var (handover, _) = GameProcess.LoadShot(dir, "handover", w, h);
        var questCards = handover["quests"]!["cards"]!.AsArray().Select(c => Box.Of(c!["rect"])).ToList();
        foreach (var b in handover["buildings"]!.AsArray().Take(2))
        {
            var plate = Box.Of(b!["nameplate"]);
            Assert.True(plate.Inside(bottom, top, w) && !questCards.Any(plate.Overlaps), $"{b["type"]}'s plate {plate} is covered after the tutorial");
        }
        var failures = new List<string>();
        for (int act = 1; act <= 3; act++)
        {
            // each type's look, ruined or built, from the first shot that shows it whole and uncovered
            var looks = new Dictionary<(string Type, bool Built), float[]>();
            foreach (bool built in new[] { false, true })
            {
                var data = Path.Combine(dir, $"act{act}-{(built ? "built" : "ruins")}");
                Keep(kept, data, act, built);
                var run = GameProcess.Run(Args(data));
                Assert.True(run.ExitCode == 0, $"act {act}: exit {run.ExitCode}\n{run.StdErr}");
                for (int i = 0; i < SHOTS; i++)
                {
                    var name = $"s{i}";
                    var (json, png) = GameProcess.LoadShot(dir, name, w, h);
                    File.Copy(Path.Combine(dir, name + ".png"), Path.Combine(dir, $"act{act}-{(built ? "built" : "ruins")}-{name}.png"), true);
                    Assert.Equal(act, json["act"]!.GetValue<int>());
                    var cards = json["quests"]?["cards"]?.AsArray().Select(c => Box.Of(c!["rect"])).ToList() ?? new();
                    if (json["quests"]?["progressGroup"] is JsonObject group) cards.Add(Box.Of(group));
                    var covers = new List<(string What, Box Rect)>();
                    var figures = new List<(string Who, Box Rect)>();
                    foreach (var b in json["buildings"]!.AsArray())
                    {
                        string type = b!["type"]!.GetValue<string>();
                        foreach (var part in new[] { "nameplate", "productionBar", "stepBar" })
                            if (b[part] is JsonObject r) covers.Add(($"{type}'s {part}", Box.Of(r)));
                        if (b["figure"] is JsonObject f) figures.Add(($"{type}'s worker", Box.Of(f)));
                        if (type == "GypsyCart" || b["rect"] is not JsonObject at) continue;
                        var rect = Box.Of(at);
                        bool isBuilt = b["state"]!.GetValue<string>() != "Destroyed";
                        Assert.Equal(built, isBuilt);
                        if (!looks.ContainsKey((type, isBuilt)) && rect.Inside(bottom, top, w) && !cards.Any(rect.Overlaps))
                            looks[(type, isBuilt)] = Histogram(png, rect);
                    }
                    foreach (var f in json["townFigures"]!.AsArray())
                        figures.Add((f!["name"]!.GetValue<string>(), Box.Of(f["rect"])));
                    foreach (var (who, figure) in figures)
                        foreach (var (what, rect) in covers)
                            if (figure.Overlaps(rect) && rect.Inside(bottom, top, w))
                                failures.Add($"{w}x{h} act {act} {(built ? "built" : "ruins")} {name}: {who} {figure} covers {what} {rect}");
                }
            }

            int types = looks.Keys.Select(k => k.Type).Distinct().Count();
            Assert.True(looks.Count == 2 * types && types >= 3, $"act {act}: seen whole {string.Join(", ", looks.Keys)}");
            var keys = looks.Keys.ToList();
            for (int i = 0; i < keys.Count; i++)
                for (int j = i + 1; j < keys.Count; j++)
                {
                    if (keys[i].Type == keys[j].Type) continue;
                    float d = Distance(looks[keys[i]], looks[keys[j]]);
                    if (d < MIN_DISTANCE) failures.Add($"{w}x{h} act {act}: {keys[i]} and {keys[j]} share colours (distance {d:0.000})");
                }
        }
        Assert.True(failures.Count == 0, dir + "\n" + string.Join("\n", failures));
    }

    // the grass round a building is a share of every rectangle; two types of one palette still differ by this much
    private const float MIN_DISTANCE = 0.1f;
}
