using System.Text.Json.Nodes;

namespace Keepwright.WindowTests;

/// <summary>
/// Every bottom-menu button tapped in turn in the real window, each tapped again (or its dialog closed) to go back: no tap may
/// leave a layer over the town, and the first ruin is still bought with a tap at the end.
/// </summary>
[Collection(WindowCollection.NAME)]
public class BottomMenuWindowTests
{
    private static readonly string[] BUTTONS =
        ["StoreButton", "WorkerListButton", "BuildingModeButton", "AdsButton", "BuildingListButton", "EventsButton"];

    [Fact]
    public void EveryBottomMenuButtonLeavesTheTownReachable()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        // a new game opens with the new-quest cards over the town: they are continued first
        var script = GameProcess.NewGame.Split('\n').ToList();
        foreach (var b in BUTTONS)
            // the castle's ads button opens the modal income boost dialog: its own close takes the player back
            script.AddRange([$"tap-if hud.bottom.{b}", "wait 1", $"screenshot {b}", $"tap-if hud.bottom.{b}", "tap-if dialog.close", "wait 1", $"screenshot {b}-back"]);
        script.AddRange(["tap building.Building1.dweller", "wait-until building Building1 state UnderConstruction", "quit"]);
        File.WriteAllLines(Path.Combine(dir, "menu.txt"), script);

        var run = GameProcess.Run("--data-dir", Path.Combine(dir, "data"), "--seed", "5", "--language", "en", "--window", "540x1170",
            "--script", Path.Combine(dir, "menu.txt"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        foreach (var b in BUTTONS)
        {
            var back = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, b + "-back.json")))!;
            var windows = back["windows"]!.AsArray().Select(n => n!.GetValue<string>()).ToList();
            Assert.DoesNotContain("DialogWindowGUI", windows);
            Assert.True(back["hudOpen"]!.GetValue<bool>(), $"after {b} the HUD is gone");
        }
    }
}
