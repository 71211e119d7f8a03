namespace Keepwright.WindowTests;

/// <summary>
/// In the narrowest window (400 wide) the town, the screens the bottom menu and the main menu open, the act map,
/// and the event map with its HUD draw no text below 11 pixels high (the shot's smallText lists any).
/// </summary>
[Collection(WindowCollection.NAME)]
public class LegibleTextWindowTests
{
    private const int W = 400, H = 900;

    private const string CLOSE_TIPS = """
        loop
          tap-if notification.continue
          tap-if dialog.close
          wait 0.3
        until window NotificationUI closed

        """;

    private const string SCREENS = """
        wait-loader Finished
        wait 2

        """ + CLOSE_TIPS + """
        screenshot town
        tap hud.bottom.StoreButton
        wait-until store open
        wait 1
        screenshot store
        tap store.close
        wait 1
        tap hud.bottom.WorkerListButton
        wait-until window WorkerListGUI open
        wait 1
        screenshot workers
        tap hud.bottom.WorkerListButton
        wait-until window WorkerListGUI closed
        tap hud.bottom.BuildingListButton
        wait-until window BuildingListGUI open
        wait 1
        screenshot buildings
        tap hud.bottom.BuildingListButton
        wait-until window BuildingListGUI closed
        wait 1
        tap hud.menu
        wait-until window MainMenuUI open
        wait 1
        screenshot menu
        tap window.close
        wait-until window MainMenuUI closed
        dialog-open GlobalMapUI
        wait 2
        screenshot map
        tap map.return
        wait 1

        """ + CLOSE_TIPS + """
        enter-event
        wait-until event active
        wait 3
        tap-if eventtutor.continue
        wait 1
        screenshot event
        quit
        """;

    [Fact]
    public void NoTextIsDrawnBelowElevenPixelsInTheNarrowestWindow()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        var data = Path.Combine(dir, "data");
        string script = Path.Combine(dir, "legible.txt");
        string[] Args(params string[] more) => [.. new[] { "--data-dir", data, "--seed", "5", "--language", "ru", "--window", $"{W}x{H}", "--script", script }, .. more];
        File.WriteAllText(script, GameProcess.FirstLaunch + "quit\n");
        var first = GameProcess.Run(Args());
        Assert.True(first.ExitCode == 0, $"first launch: exit {first.ExitCode}\n{first.StdErr}");
        // the event has begun by the next start, ten minutes later
        File.WriteAllText(script, SCREENS);
        var run = GameProcess.Run(Args("--clock-offset", "600"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");

        var small = new List<string>();
        foreach (var name in new[] { "town", "store", "workers", "buildings", "menu", "map", "event" })
        {
            var (json, _) = GameProcess.LoadShot(dir, name, W, H);
            foreach (var t in json["smallText"]!.AsArray())
                small.Add($"{name}: {t!["path"]} \"{t["text"]}\" {t["pixels"]} px");
        }
        Assert.True(small.Count == 0, string.Join("\n", small));
    }
}
