namespace Keepwright.WindowTests;

/// <summary>
/// In the narrowest window (400 wide) the town, the screens the bottom menu and the main menu open (the store
/// scrolled down its sections), a building's detail with its upgrade dialog, the dialogs, the daily rewards, mail
/// box, leaderboard, talents, options and information, the act map, and the event map with its HUD draw no text
/// below 11 pixels high (the shot's smallText lists any).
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
        drag 0 400
        wait 1
        screenshot store2
        drag 0 400
        wait 1
        screenshot store3
        drag 0 400
        wait 1
        screenshot store4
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
        tap buildings.card.Building1.view
        wait-until window BuildingInfoGUI open
        wait 1
        screenshot building
        tap buildinginfo.upgrade
        wait-until dialog UpgradeBuildingDialogWindow open
        wait 0.5
        screenshot upgrade
        tap dialog.backdrop
        wait 0.5
        tap buildinginfo.close
        wait 0.5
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
        dialog-open StartBossFightDialogWindow
        wait 0.5
        screenshot bosstrip
        tap dialog.no
        wait 0.5
        dialog-open ConfirmPurchaseDialogWindow Soft
        wait 0.5
        screenshot confirm
        tap dialog.no
        wait 0.5
        dialog-open DoubleSpeedDialogWindow
        wait 0.5
        screenshot speed
        tap dialog.close
        wait 0.5
        dialog-open DailyRewardsGUI
        wait 1
        screenshot daily
        tap daily.continue
        wait 1

        """ + CLOSE_TIPS + """
        dialog-open MailBoxUI
        wait 1
        screenshot mail
        tap window.close
        wait 0.5
        dialog-open ScoresUI
        wait 1.5
        screenshot scores
        tap window.close
        wait 0.5
        tap-if window.close
        wait 0.5
        dialog-open TalentsUI
        wait 1
        screenshot talents
        tap window.close
        wait 0.5
        tap hud.menu
        wait-until window MainMenuUI open
        wait 0.5
        tap menu.settings
        wait 1
        screenshot options
        tap window.close
        wait 0.5
        tap-if window.close
        wait 0.5
        tap hud.avatar
        wait 1
        screenshot info
        tap window.close
        wait 0.5
        enter-event
        wait-until event active
        wait 3
        tap-if eventtutor.continue
        wait 1
        screenshot event
        quit
        """;

    // each shot with the window it shows (its type, for a dialog), so a screen that failed to open is not passed over
    private static readonly (string Shot, string Window)[] SHOTS = [("town", "MetaHUD"), ("store", "StoreGUI"),
        ("store2", "StoreGUI"), ("store3", "StoreGUI"), ("store4", "StoreGUI"), ("workers", "WorkerListGUI"),
        ("buildings", "BuildingListGUI"), ("building", "BuildingInfoGUI"), ("upgrade", "UpgradeBuildingDialogWindow"),
        ("menu", "MainMenuUI"), ("map", "GlobalMapUI"), ("bosstrip", "StartBossFightDialogWindow"),
        ("confirm", "ConfirmPurchaseDialogWindow"), ("speed", "DoubleSpeedDialogWindow"), ("daily", "DailyRewardsGUI"),
        ("mail", "MailBoxUI"), ("scores", "ScoresUI"), ("talents", "TalentsUI"), ("options", "OptionsGUI"),
        ("info", "InformationGUI"), ("event", "MetaHUD")];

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
        foreach (var (name, window) in SHOTS)
        {
            var (json, _) = GameProcess.LoadShot(dir, name, W, H);
            bool shown = json["windows"]!.AsArray().Any(w => w!.GetValue<string>() == window)
                || json["dialog"]?["type"]?.GetValue<string>() == window;
            Assert.True(shown, $"{name}: {window} is not shown");
            foreach (var t in json["smallText"]!.AsArray())
                small.Add($"{name}: {t!["path"]} \"{t["text"]}\" {t["pixels"]} px");
        }
        Assert.True(small.Count == 0, string.Join("\n", small));
    }
}
