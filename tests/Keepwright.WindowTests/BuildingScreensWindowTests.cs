/*
 * Drives the real game window twice over one data directory and checks what the building and
 * worker screens display. The first run plays the opening and quits, leaving a save that
 * PrepareSave then edits on disk; the second plays the screens script, which writes one named shot
 * per screen. Each shot is then loaded as a pair, the game's JSON report and the PNG of the same
 * moment: the JSON gives types, levels, texts and rectangles, and the pixels inside those
 * rectangles prove that something was really painted. The launch, edit and replay must stay in
 * that order, since each step works on the files of the one before.
 */
using System.Text.Json.Nodes;
using StbImageSharp;

namespace Keepwright.WindowTests;

/// <summary>
/// The building and worker screens in the real window over a prepared act-1 save (Building1 at 1 of 2 cards,
/// 5 potions, 10 Hard, Building2 built, the Collector owned at level 1 with 1 star): the building list, the
/// farm's detail, its upgrade settled in Hard, the collector dialog's lock, the worker list, the Collector's
/// detail and its star dialog.
/// </summary>
[Collection(WindowCollection.NAME)]
public class BuildingScreensWindowTests
{
    /// <summary>
    /// The window argument, the shot loading and the pixel flip in At share this size, so the
    /// rectangles in the JSON line up with the PNG only while they all use it.
    /// </summary>
    private const int W = 540, H = 1170;

    /// <summary>
    /// Its purpose is the save it leaves behind: PrepareSave needs a prefs.json to edit.
    /// </summary>
    private const string FIRST_LAUNCH = GameProcess.FirstLaunch + """
        quit
        """;

    /// <summary>
    /// The steps build on each other: the upgrade spends the Hard that a later assertion counts,
    /// and the building list, still open under the detail, is closed by a second tap on its button
    /// before the town's collector is tapped. Each screen is waited for before its screenshot, and
    /// the screenshot names are the ones the test loads.
    /// </summary>
    private const string SCREENS = """
        wait-loader Finished
        wait 2
        tap hud.bottom.BuildingListButton
        wait-until window BuildingListGUI open
        wait 1
        screenshot w5-list
        tap buildings.card.Building1.view
        wait-until window BuildingInfoGUI open
        wait 1
        screenshot w5-detail
        tap buildinginfo.upgrade
        wait-until dialog UpgradeBuildingDialogWindow open
        wait 0.5
        screenshot w5-upgrade
        tap dialog.ok
        wait-until building Building1 level 2
        wait 0.5
        screenshot w5-upgraded
        tap buildinginfo.close
        wait 0.5
        tap hud.bottom.BuildingListButton
        wait-until window BuildingListGUI closed
        wait 1
        tap building.Building2.collector
        wait-until dialog SetCollectorDialogWindow open
        wait 0.5
        screenshot w5-collector
        tap dialog.close
        wait-until dialog SetCollectorDialogWindow closed
        tap hud.bottom.WorkerListButton
        wait-until window WorkerListGUI open
        wait 1
        screenshot w5-workers
        tap workers.card.Collector
        wait-until window WorkerInfoGUI open
        wait 1
        screenshot w5-worker
        tap worker.star
        wait-until dialog AddWorkerStar open
        wait 0.5
        screenshot w5-star
        quit
        """;

    /// <summary>
    /// A warning in the game's log that contains one of these names fails the test; see Load.
    /// </summary>
    private static readonly string[] OURS = ["BuildingListGUI", "BuildingCardGUI", "BuildingInfoGUI", "WorkerListGUI", "WorkerInfoGUI",
        "WorkerCardGUI", "UpgradeBuildingDialogWindow", "SetCollectorDialogWindow", "AddWorkerStar", "UpgradeWorkerTutorDialogWindow"];

    private sealed record Shot(JsonNode Json, ImageResult Png);

    /// <summary>
    /// Rectangles count y upwards from the bottom while image rows run downwards, so y is flipped:
    /// y 0 reads row 1169 and y 1169 reads row 0. Points outside the window are clamped, so they
    /// read the nearest edge pixel instead of throwing.
    /// </summary>
    private static (byte R, byte G, byte B) At(Shot s, float x, float y) =>
        GameProcess.Pixel(s.Png, Math.Clamp((int)x, 0, W - 1), Math.Clamp(H - 1 - (int)y, 0, H - 1));

    /// <summary>Something is drawn inside the rectangle: a grid of probes finds at least three colours, not one flat face.</summary>
    private static void Drawn(Shot shot, JsonNode? rect, string what)
    {
        Assert.True(rect != null, $"{what} has no rectangle");
        var (x, y, w, h) = GameProcess.Rect(rect);
        // The set keeps distinct colours from 81 probes, placed at 10% to 90% of the width and
        // height so that the rectangle's own border is not sampled.
        var colours = new HashSet<(byte, byte, byte)>();
        for (int i = 1; i < 10; i++)
            for (int j = 1; j < 10; j++)
                colours.Add(At(shot, x + w * i / 10f, y + h * j / 10f));
        Assert.True(colours.Count >= 3, $"{what}: only {colours.Count} colours inside its rectangle");
    }

    /// <summary>
    /// Scans the rectangle pixel by pixel and stops at the first match. The tolerance bounds the
    /// three channel differences added together: against (224, 45, 45) with 60, the pixel (204, 65,
    /// 65) differs by 20 + 20 + 20 and still matches.
    /// </summary>
    private static bool HasPixelNear(Shot shot, JsonNode rect, (int R, int G, int B) colour, int tolerance)
    {
        var (x, y, w, h) = GameProcess.Rect(rect);
        for (int px = (int)x; px < x + w; px++)
            for (int py = (int)y; py < y + h; py++)
            {
                var p = At(shot, px, py);
                if (Math.Abs(p.R - colour.R) + Math.Abs(p.G - colour.G) + Math.Abs(p.B - colour.B) <= tolerance) return true;
            }
        return false;
    }

    /// <summary>
    /// Edits the save in place while the game is not running. The parts are JSON documents stored
    /// as strings inside another JSON string, so each is parsed, changed and written back from the
    /// inside out; a part not put back into meta, or meta not put back into prefs, would lose its
    /// edits.
    /// </summary>
    internal static void PrepareSave(string prefsPath)
    {
        var prefs = JsonNode.Parse(File.ReadAllText(prefsPath))!;
        var meta = JsonNode.Parse(prefs["meta_new"]!.GetValue<string>())!;
        var data = JsonNode.Parse(meta["_dataStr"]!.GetValue<string>())!;
        // The bits are OR-ed in, so flags already earned in the first launch stay set.
        data["Flags"] = data["Flags"]!.GetValue<long>() | 16 | 2048; // the store and the collectors are open
        foreach (var c in data["Currencies"]!.AsArray())
        {
            if (c!["Type"]!.GetValue<int>() == 2) c["CurrentValue"] = 5; // Potion
            // Enough for the upgrade's price of 8, with 2 left over to be checked afterwards.
            if (c["Type"]!.GetValue<int>() == 4) c["CurrentValue"] = 10; // Hard
        }
        meta["_dataStr"] = data.ToJsonString();
        var buildings = JsonNode.Parse(meta["_buildingsStr"]!.GetValue<string>())!;
        foreach (var b in buildings["All"]!.AsArray())
        {
            int type = b!["Type"]!.GetValue<int>();
            // Other buildings keep the state the first launch gave them.
            if (type is not (1 or 2)) continue;
            b["State"] = 5; // producing
            b["IsUnlock"] = true;
            b["Dwellers"] = 1;
            b["IsNew"] = false;
            // One card short of the two needed, so that the upgrade dialog has a missing card to
            // charge for.
            if (type == 1) b["CurrentCardCount"] = 1;
        }
        meta["_buildingsStr"] = buildings.ToJsonString();
        var workers = JsonNode.Parse(meta["_workerStr"]!.GetValue<string>())!;
        foreach (var w in workers["All"]!.AsArray())
            if (w!["Type"]!.GetValue<int>() == 6) // the Collector
            {
                w["CurrentCardCount"] = 10;
                w["IsNew"] = false;
            }
        meta["_workerStr"] = workers.ToJsonString();
        prefs["meta_new"] = meta.ToJsonString();
        File.WriteAllText(prefsPath, prefs.ToJsonString());
        // Leaves the edited file without the backup of the earlier state beside it; File.Delete
        // does nothing if there is no such file.
        File.Delete(prefsPath + ".bak");
    }

    [Fact]
    public void TheListsDetailsAndTheirDialogsShowWhatTheyMust()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        var data = Path.Combine(dir, "data");
        // Both runs get the same data directory and seed and differ only in their script, which is
        // how the second one opens the prepared save.
        string[] Args(string script) => ["--data-dir", data, "--seed", "5", "--language", "en", "--window", $"{W}x{H}", "--script", script];
        File.WriteAllText(Path.Combine(dir, "first.txt"), FIRST_LAUNCH);
        var first = GameProcess.Run(Args(Path.Combine(dir, "first.txt")));
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.StdErr}");
        PrepareSave(Path.Combine(data, "prefs.json"));
        File.WriteAllText(Path.Combine(dir, "screens.txt"), SCREENS);
        var run = GameProcess.Run(Args(Path.Combine(dir, "screens.txt")));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdOut}\n{run.StdErr}");
        // Checks the log on every load, so a warning fails at the first shot that reports it.
        // Warnings that match neither a name in OURS nor one of the two phrases are let through.
        Shot Load(string name)
        {
            var (json, png) = GameProcess.LoadShot(dir, name, W, H);
            // no warning from these screens; the design data gives Building9 no worker, which its card reports
            var log = json["log"]!.AsArray().Select(n => n!.GetValue<string>());
            Assert.DoesNotContain(log, l => l.StartsWith("[Warning]") && !l.Contains("Building9 has no worker")
                && (OURS.Any(l.Contains) || l.Contains("there is no") || l.Contains("is already opened")));
            return new Shot(json, png);
        }

        var list = Load("w5-list");
        var cards = list.Json["buildingList"]!["cards"]!.AsArray();
        var looks = cards.Select(c => (c!["type"]!.GetValue<string>(), c["look"]!.GetValue<string>())).ToList();
        // The comparison covers order as well as content, so the cards must be listed by building
        // number. Buildings 3 to 5 are expected open although PrepareSave touches only types 1 and
        // 2.
        Assert.Equal(["Building1", "Building2", "Building3", "Building4", "Building5"], looks.Where(l => l.Item2 == "opened").Select(l => l.Item1));
        Assert.Equal(["Building6", "Building7", "Building8", "Building9", "Building10"], looks.Where(l => l.Item2 == "locked").Select(l => l.Item1));
        // the design data has ten buildings: one short of the grid, so no blank is made
        Assert.DoesNotContain(looks, l => l.Item2 == "blank");
        Assert.Equal("Buildings opened 5 / 11", list.Json["buildingList"]!["header"]!.GetValue<string>());
        foreach (var card in cards.Take(2)) Drawn(list, card!["rect"], $"card {card["type"]}");
        foreach (var card in cards.Where(c => c!["look"]!.GetValue<string>() == "locked" && c["image"] is JsonObject))
        {
            var (x, y, w, h) = GameProcess.Rect(card!["image"]);
            // Without this skip, At would clamp the point and judge an edge pixel that does not
            // belong to the card.
            if (y < 0 || y + h > H) continue; // scrolled out of sight
            var p = At(list, x + w / 2, y + h * 0.4f);
            // The limit is on the sum of the channels, an average below 40 each: (39, 40, 40) adds
            // up to 119 and passes.
            Assert.True(p.R + p.G + p.B < 120, $"the locked {card["type"]} is not a dark silhouette: {p}");
        }

        var detail = Load("w5-detail");
        var info = detail.Json["buildingInfo"]!;
        Assert.Equal(("Building1", 1), (info["type"]!.GetValue<string>(), info["level"]!.GetValue<int>()));
        Drawn(detail, info["rect"], "the detail");
        foreach (var slot in info["slots"]!.AsArray()) Drawn(detail, slot!["rect"], "a worker slot");

        var upgrade = Load("w5-upgrade");
        var dialog = upgrade.Json["dialog"]!;
        Assert.Equal("UpgradeBuildingDialogWindow", dialog["type"]!.GetValue<string>());
        Drawn(upgrade, dialog["panel"], "the upgrade dialog");
        var missing = dialog["labels"]!.AsArray().Single(l => l!["name"]!.GetValue<string>() == "Missing")!;
        Assert.True(HasPixelNear(upgrade, missing["rect"]!, (0xE0, 0x2D, 0x2D), 60), "the missing line shows nothing in red");
        // one card (3 Hard) and five potions (1 Hard each) short
        var ok = dialog["labels"]!.AsArray().Select(l => l!["text"]!.GetValue<string>()).Single(t => t.StartsWith("<sprite name=Hard>"));
        // The label holds the sprite tag, a space and the number, so cutting the prefix off
        // "<sprite name=Hard> 8" leaves "8". Any other text after the tag makes the parse throw
        // and fails the test.
        int price = int.Parse(ok["<sprite name=Hard> ".Length..]);
        Assert.Equal(8, price);

        var upgraded = Load("w5-upgraded");
        Assert.Equal(2, upgraded.Json["buildingInfo"]!["level"]!.GetValue<int>());
        // Ties the wallet to the price the dialog showed: 10 - 8 leaves 2.
        Assert.Equal(10 - price, upgraded.Json["wallet"]!["Hard"]!.GetValue<int>());
        // The level has become 2, so the text now offers the step from 2 to 3.
        Assert.Contains("2 <sprite name=Arrow> 3", upgraded.Json["buildingInfo"]!["levelText"]!.GetValue<string>());

        var collector = Load("w5-collector");
        var collectorDialog = collector.Json["dialog"]!;
        Assert.Equal("SetCollectorDialogWindow", collectorDialog["type"]!.GetValue<string>());
        Drawn(collector, collectorDialog["panel"], "the collector dialog");
        // Labels are reported with their markup, so the lock is recognised by the colour tag that
        // opens its text.
        Assert.Contains(collectorDialog["labels"]!.AsArray(), l => l!["text"]!.GetValue<string>().StartsWith("<color=#CF1818>"));

        var workers = Load("w5-workers");
        var workerCards = workers.Json["workerList"]!["cards"]!.AsArray();
        var collectorCard = workerCards.Single(c => c!["type"]!.GetValue<string>() == "Collector")!;
        Assert.Equal("opened", collectorCard["look"]!.GetValue<string>());
        Drawn(workers, collectorCard["rect"], "the Collector's card");

        var worker = Load("w5-worker");
        var workerInfo = worker.Json["workerInfo"]!;
        Assert.Equal(("Collector", 1), (workerInfo["type"]!.GetValue<string>(), workerInfo["stars"]!.GetValue<int>()));
        // The row must hold an image for each star the worker can reach, not just for the one
        // owned.
        Assert.Equal(workerInfo["starsCap"]!.GetValue<int>(), workerInfo["starImages"]!.GetValue<int>());
        Drawn(worker, workerInfo["starRow"], "the star row");
        Drawn(worker, workerInfo["starButton"], "the add-star button");

        var star = Load("w5-star");
        Assert.Equal("AddWorkerStar", star.Json["dialog"]!["type"]!.GetValue<string>());
        Drawn(star, star.Json["dialog"]!["panel"], "the star dialog");
        // Indexing a JSON object with an absent name gives null, so this asserts that the dialog
        // has a button of that name.
        Assert.NotNull(star.Json["dialog"]!["buttons"]!["AddStar"]);
    }
}
