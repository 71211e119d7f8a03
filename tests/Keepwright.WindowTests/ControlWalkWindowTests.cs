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
        Play(RELAUNCH + "screenshot shown\nquit\n", "the town's HUD");
        var (shownJson, _) = GameProcess.LoadShot(dir, "shown", W, H);
        var shown = shownJson["hudTargets"]!.AsArray().Select(n => n!.GetValue<string>()).ToList();
        Assert.Contains("hud.bottom.StoreButton", shown);
        Assert.Contains("hud.menu", shown);

        // the walk: each control's path tapped, its shot, then its windows closed and the shot of the town
        var rows = new List<(string Control, string Screen)>();
        var walk = new StringBuilder(RELAUNCH);
        void Step(string[] path, string screen)
        {
            int n = rows.Count;
            foreach (var target in path) walk.Append($"tap {target}\nwait 1\n");
            walk.Append($"screenshot open-{n}\n");
            // the screen itself, then the menu or the information screen it was opened from, if still open
            var closing = new List<string>();
            if (screen is not ControlWalkTable.STAYS and not ControlWalkTable.TOAST) closing.Add(screen);
            if (path.Length > 1) closing.Add(ControlWalkTable.Hud[path[0]]);
            foreach (var window in closing)
                walk.Append($"loop\n  tap-if window.close\n  wait 1\nuntil window {window} closed 10\n");
            walk.Append($"screenshot back-{n}\n");
            rows.Add((path[^1], screen));
        }
        foreach (var target in shown)
        {
            string key = target.StartsWith("hud.offer.", StringComparison.Ordinal) ? "hud.offer." : target;
            Assert.True(ControlWalkTable.Hud.TryGetValue(key, out var screen), $"{target}: no screen in the table");
            Step([target], screen!);
        }
        foreach (var (path, screen) in ControlWalkTable.Rows) Step(path, screen);
        Play(walk + "quit\n", "the walk");

        var faults = new List<string>();
        for (int n = 0; n < rows.Count; n++)
        {
            var (control, screen) = rows[n];
            var (open, _) = GameProcess.LoadShot(dir, $"open-{n}", W, H);
            string? top = open["top"]?.GetValue<string>();
            var windows = Names(open["windows"]);
            if (screen == ControlWalkTable.TOAST)
            {
                if (!Names(open["toasts"]).Contains("Coming soon")) faults.Add($"{control}: no coming-soon toast");
            }
            else if (top != screen && !(top == "MetaHUD" && windows.Contains(screen)))
                faults.Add($"{control}: the top is {top}, not {screen}");
            var (back, _) = GameProcess.LoadShot(dir, $"back-{n}", W, H);
            if (back["top"]?.GetValue<string>() != "MetaHUD" || back["hudOpen"]?.GetValue<bool>() != true)
                faults.Add($"{control}: after closing, the top is {back["top"]}, not the town with its HUD");
            else if (screen != ControlWalkTable.STAYS && Names(back["windows"]).Contains(screen))
                faults.Add($"{control}: {screen} is still open");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static List<string> Names(JsonNode? array) => array!.AsArray().Select(n => n!.GetValue<string>()).ToList();
}
