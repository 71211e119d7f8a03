using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Keepwright.State;
using Keepwright.Tests.Walk;

namespace Keepwright.WindowTests;

/// <summary>
/// A kept town at act 3 with every HUD item unlocked, in the window: each HUD button its screenshot lists as shown,
/// and each row of the menu and the information screen, is tapped; the next shot must show its screen on top (a
/// main screen open under the HUD, or the coming-soon toast), and after its close buttons the town is on top again
/// with the HUD.
/// </summary>
[Collection(WindowCollection.NAME)]
public class ControlWalkWindowTests
{
    private const int W = 540, H = 1170;

    private const MetaFlag EVERY_HUD_FLAG = MetaFlag.TutorialFinished | MetaFlag.StoreIsOpened | MetaFlag.WorkerListIsOpened
        | MetaFlag.BuildingsIsOpened | MetaFlag.EventsIsOpened | MetaFlag.IncreaseDwellersIsOpened | MetaFlag.CollectorIsOpened
        | MetaFlag.AdsIsUnlocked | MetaFlag.DailyRewardIsOpened | MetaFlag.CrownIsOpened | MetaFlag.BuildingAdsIsOpened;

    // a kept town started again at act 3: the daily calendar and the new quests' cards closed
    private const string RELAUNCH = """
        wait-loader Finished
        wait-until act 3
        wait 2
        loop
          tap-if daily.continue
          tap-if notification.continue
          tap-if dialog.close
          wait 0.5
        until window NotificationUI closed
        loop
          tap-if daily.continue
          wait 0.5
        until window DailyRewardsGUI closed
        wait 1

        """;

    [Fact]
    public void EveryShownControlLeadsToItsScreenAndBackToTheTown()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        var data = Path.Combine(dir, "data");
        var script = Path.Combine(dir, "walk.txt");
        string[] Args() => ["--data-dir", data, "--seed", "7", "--language", "en", "--window", $"{W}x{H}", "--script", script];
        void Play(string text, string leg)
        {
            File.WriteAllText(script, text);
            var run = GameProcess.Run(null, TimeSpan.FromMinutes(4), Args());
            Assert.True(run.ExitCode == 0, $"{leg}: exit {run.ExitCode}\n{run.StdErr}");
        }

        Play(GameProcess.FirstLaunch + "quit\n", "first launch");
        GameProcess.EditRecord(data, r =>
        {
            r["CurrentAct"] = 3;
            r["Flags"] = r["Flags"]!.GetValue<long>() | (long)EVERY_HUD_FLAG;
        });
        // the act's first building stands, so the crown flies; the dragon's offer is on the HUD with its time
        // running, as the tutorial leaves it after its first showing
        EditPart(data, "_buildingsStr", "Type", 6, b =>
        {
            b["State"] = 5; // producing
            b["IsUnlock"] = true;
            b["Dwellers"] = 1;
            b["IsNew"] = false;
        });
        EditPart(data, "_offerStr", "Id", 9, o =>
        {
            o["IsOpened"] = true;
            o["Duration"] = 86400;
        });
        Play(RELAUNCH + CROWN + "screenshot shown\n" + INTO_EVENT + "screenshot shown-event\n" + OUT_OF_EVENT + "quit\n", "the HUDs");
        var (shownJson, _) = GameProcess.LoadShot(dir, "shown", W, H);
        var shown = Names(shownJson["hudTargets"]);
        Assert.Superset(new HashSet<string> { "hud.bottom.StoreButton", "hud.menu", "hud.crown", "hud.offer.0" }, shown.ToHashSet());
        var (eventJson, _) = GameProcess.LoadShot(dir, "shown-event", W, H);
        var eventShown = Names(eventJson["hudTargets"]);
        Assert.Contains("hud.bottom.EventStoreButton", eventShown);
        Assert.Contains("hud.bottom.ReturnToCastleButton", eventShown);

        // the walk: each control's path tapped, its shot, then its windows closed and the shot of the town (or of
        // the event's map for the event's menu)
        var rows = new List<(string Control, string Screen, bool InEvent)>();
        var walk = new StringBuilder(RELAUNCH);
        bool inEvent = false;
        void Step(string[] path, string screen)
        {
            int n = rows.Count;
            // a crown flies for 10 s out of every CrownSpawnTimer: the walk waits for the next one
            if (path[^1] == "hud.crown") walk.Append(CROWN);
            // a location to come takes no tap: its look is read on the shot of the screen it is on
            var tapped = screen == ControlWalkTable.LABEL ? path[..^1] : path;
            foreach (var target in tapped) walk.Append($"tap {target}\nwait 1\n");
            walk.Append($"screenshot open-{n}\n");
            // the screen itself, then the screens it was opened from, if still open
            var closing = new List<string>();
            if (screen is not ControlWalkTable.STAYS and not ControlWalkTable.TOAST and not ControlWalkTable.PAYS and not ControlWalkTable.LABEL)
                closing.Add(screen);
            for (int i = tapped.Length; i >= 2; i--)
                foreach (var (rowPath, rowScreen) in ControlWalkTable.Rows)
                    if (rowPath.SequenceEqual(tapped[..i]) && rowScreen is not ControlWalkTable.TOAST) closing.Add(rowScreen);
            if (tapped.Length > 1) closing.Add(ControlWalkTable.Hud[tapped[0]]);
            foreach (var window in closing.Distinct())
                walk.Append($"loop\n  tap-if window.close\n  wait 1\nuntil window {window} closed 10\n");
            walk.Append($"screenshot back-{n}\n");
            rows.Add((path[^1], screen, inEvent));
        }
        string ScreenOf(string target)
        {
            string key = target.StartsWith("hud.offer.", StringComparison.Ordinal) ? "hud.offer." : target;
            Assert.True(ControlWalkTable.Hud.TryGetValue(key, out var screen), $"{target}: no screen in the table");
            return screen!;
        }
        foreach (var target in shown) Step([target], ScreenOf(target));
        foreach (var (path, screen) in ControlWalkTable.Rows) Step(path, screen);
        // the event's menu, entered from the events screen's tile and left by its return button
        walk.Append(INTO_EVENT);
        inEvent = true;
        foreach (var target in eventShown.Where(t => t != "hud.bottom.ReturnToCastleButton")) Step([target], ScreenOf(target));
        walk.Append(OUT_OF_EVENT + "screenshot left-event\n");
        Play(walk + "quit\n", "the walk");

        var faults = new List<string>();
        for (int n = 0; n < rows.Count; n++)
        {
            var (control, screen, eventMenu) = rows[n];
            var (open, _) = GameProcess.LoadShot(dir, $"open-{n}", W, H);
            string? top = open["top"]?.GetValue<string>();
            var windows = Names(open["windows"]);
            string home = eventMenu ? "EventHudUI" : "MetaHUD";
            if (screen == ControlWalkTable.TOAST)
            {
                if (!Names(open["toasts"]).Contains("Coming soon")) faults.Add($"{control}: no coming-soon toast");
            }
            else if (screen == ControlWalkTable.PAYS)
            {
                if (top != home || open["crownTaps"]!.GetValue<int>() < 1 || !(open["crownLastPaid"]!.GetValue<double>() > 0))
                    faults.Add($"{control}: the top is {top}, {open["crownTaps"]} taps paid {open["crownLastPaid"]}");
            }
            else if (screen == ControlWalkTable.LABEL)
            {
                int act = int.Parse(control[(control.LastIndexOf('.') + 1)..], CultureInfo.InvariantCulture);
                var location = open["map"]?["buttons"]?.AsArray().FirstOrDefault(b => b!["act"]!.GetValue<int>() == act);
                if (top != "GlobalMapUI" || location?["text"]?.GetValue<string>() != "Coming soon" || location["interactable"]!.GetValue<bool>())
                    faults.Add($"{control}: the top is {top}, the location reads {location?["text"]}, interactable {location?["interactable"]}");
            }
            else if (top != screen && !(top == home && windows.Contains(screen)))
                faults.Add($"{control}: the top is {top}, not {screen}");
            var (back, _) = GameProcess.LoadShot(dir, $"back-{n}", W, H);
            if (back["top"]?.GetValue<string>() != home || back["hudOpen"]?.GetValue<bool>() != true)
                faults.Add($"{control}: after closing, the top is {back["top"]}, not {(eventMenu ? "the event's map" : "the town")} with its HUD");
            else if (screen != ControlWalkTable.STAYS && Names(back["windows"]).Contains(screen))
                faults.Add($"{control}: {screen} is still open");
            else if (!eventMenu && back["quests"]?["panelOpen"]?.GetValue<bool>() != true)
                faults.Add($"{control}: after closing, the town shows no quest panel");
        }
        var (left, _) = GameProcess.LoadShot(dir, "left-event", W, H);
        if (left["top"]?.GetValue<string>() != "MetaHUD" || left["quests"]?["panelOpen"]?.GetValue<bool>() != true
            || !Names(left["hudTargets"]).Contains("hud.bottom.StoreButton"))
            faults.Add($"leaving the event: the top is {left["top"]}, the town's menu and quests are not back");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // a crown comes every CrownSpawnTimer seconds of town time and stays 10: waited for at four times the speed
    private const string CROWN = """
        speed 4
        loop
          wait 0.25
        until crown shown 200
        speed 1

        """;

    // from the town's menu through the events screen's tile onto the event's map, its introduction passed
    private const string INTO_EVENT = """
        tap hud.bottom.EventsButton
        wait-until window EventsGUI open
        wait 1
        tap events.tile
        wait-until event active
        wait 1.5
        loop
          tap-if eventtutor.continue
          wait 0.5
        until window EventTutorUI closed 20
        wait-until window LoadingGUI closed
        wait 1

        """;

    private const string OUT_OF_EVENT = """
        tap hud.bottom.ReturnToCastleButton
        wait-until event inactive
        wait-until window LoadingGUI closed
        wait 1.5

        """;

    // one part of the kept document, its row whose key field holds the value edited
    private static void EditPart(string data, string part, string key, int value, Action<JsonObject> edit)
    {
        string path = Path.Combine(data, "prefs.json");
        var prefs = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        var meta = JsonNode.Parse(prefs[Keepwright.State.GameSave.META_KEY_NEW]!.GetValue<string>())!.AsObject();
        var doc = JsonNode.Parse(meta[part]!.GetValue<string>())!;
        var row = doc["All"]!.AsArray().FirstOrDefault(r => r?[key]?.GetValue<int>() == value) as JsonObject;
        Assert.True(row != null, $"{part} holds no row with {key} {value}");
        edit(row!);
        meta[part] = doc.ToJsonString();
        prefs[Keepwright.State.GameSave.META_KEY_NEW] = meta.ToJsonString();
        File.WriteAllText(path, prefs.ToJsonString());
    }

    private static List<string> Names(JsonNode? array) => array!.AsArray().Select(n => n!.GetValue<string>()).ToList();
}
