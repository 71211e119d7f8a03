using System.Text.Json;
using System.Text.Json.Nodes;
using StbImageSharp;

namespace Keepwright.WindowTests;

/// <summary>
/// The dialog layer in the real window after a new game on the packaged data: the income boost before and
/// after a watched video, the boss trip, the end of the game, a quest's details and a coin pack's
/// confirmation, each drawn inside its panel over the darkened town; Close and the backdrop close it.
/// </summary>
[Collection(WindowCollection.NAME)]
public class DialogWindowTests
{
    private const int W = 540, H = 1170;

    private const string SCRIPT = GameProcess.FirstLaunch + """
        loop
          tap-if notification.continue
          wait 0.3
        until window NotificationUI closed
        wait 1
        screenshot town
        dialog-open DoubleSpeedDialogWindow
        wait-until dialog DoubleSpeedDialogWindow open
        wait 0.5
        screenshot boost
        tap dialog.ok
        wait-until window AdVideoUI open
        wait 6
        tap video.close
        wait-until window AdVideoUI closed
        wait 1
        screenshot boost-running
        tap dialog.close
        wait 0.5
        screenshot closed-by-close
        dialog-open StartBossFightDialogWindow
        wait 0.5
        screenshot boss
        tap dialog.no
        wait 0.5
        dialog-open EndGameDialogWindow
        wait 0.5
        screenshot end
        tap dialog.backdrop
        wait 0.5
        screenshot closed-by-backdrop
        dialog-open QuestDetailsDialogWindow
        wait 0.5
        screenshot details
        tap dialog.close
        wait 0.5
        dialog-open ConfirmPurchaseDialogWindow Soft
        wait-until dialog ConfirmPurchaseDialogWindow open
        wait 0.5
        screenshot confirm
        tap dialog.no
        wait-until dialog ConfirmPurchaseDialogWindow closed
        dialog-open GoldReceivedWindow
        wait-until window GoldReceivedWindow open
        wait 0.5
        screenshot gold
        tap gold.continue
        wait-until window GoldReceivedWindow closed
        wait 2
        screenshot gold-paid
        quit
        """;

    private sealed record Shot(JsonNode Json, ImageResult Png);

    private static Shot Load(string dir, string name)
    {
        var (json, png) = GameProcess.LoadShot(dir, name, W, H);
        return new Shot(json, png);
    }

    private static (byte R, byte G, byte B) At(Shot s, float x, float y) => GameProcess.Pixel(s.Png, (int)x, H - 1 - (int)y);

    private static int Brightness((byte R, byte G, byte B) p) => p.R + p.G + p.B;

    private static bool IsPanelFace((byte R, byte G, byte B) p) => p.R > 200 && p.G > 185 && p.B > 150;

    /// <summary>The panel of the expected type, drawn with its face inside its rectangle and the town darkened beside it.</summary>
    private static JsonNode Panel(Shot shot, Shot town, string type)
    {
        var dialog = shot.Json["dialog"];
        Assert.NotNull(dialog);
        Assert.Equal(type, dialog!["type"]!.GetValue<string>());
        var rect = dialog["panel"]!;
        float x = rect["x"]!.GetValue<float>(), y = rect["y"]!.GetValue<float>(), w = rect["w"]!.GetValue<float>(), h = rect["h"]!.GetValue<float>();
        Assert.True(IsPanelFace(At(shot, x + w * 0.04f, y + h * 0.5f)), $"{type}: the panel's face is not drawn");
        // beside the panel, under it: the town, darker than without the layer
        var below = (X: W * 0.5f, Y: y - 30f);
        Assert.True(Brightness(At(shot, below.X, below.Y)) < Brightness(At(town, below.X, below.Y)) * 0.6,
            $"{type}: the town beside the panel is not darkened");
        return dialog;
    }

    private static List<string> Texts(JsonNode dialog) => dialog["texts"]!.AsArray().Select(t => t!.GetValue<string>()).ToList();

    [Fact]
    public void EachDialogIsDrawnOverTheDarkenedTownAndClosesByItsButtonAndByTheBackdrop()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        File.WriteAllText(Path.Combine(dir, "script.txt"), SCRIPT);
        var run = GameProcess.Run("--data-dir", Path.Combine(dir, "data"), "--seed", "5", "--language", "en", "--window", $"{W}x{H}",
            "--script", Path.Combine(dir, "script.txt"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        var town = Load(dir, "town");

        var boost = Panel(Load(dir, "boost"), town, "DoubleSpeedDialogWindow");
        Assert.Contains(Texts(boost), t => t.StartsWith("<sprite name=Soft> x"));
        Assert.NotNull(boost["buttons"]!["Ok"]);
        var running = Panel(Load(dir, "boost-running"), town, "DoubleSpeedDialogWindow");
        // a timer of the running boost shows where the idle text was
        Assert.Contains(Texts(running), t => t.Contains('m') && t.EndsWith('s') && char.IsDigit(t[0]));

        foreach (var closed in new[] { "closed-by-close", "closed-by-backdrop" })
            Assert.Equal(JsonValueKind.Null, Load(dir, closed).Json["dialog"]?.GetValueKind() ?? JsonValueKind.Null);

        var boss = Panel(Load(dir, "boss"), town, "StartBossFightDialogWindow");
        Assert.NotNull(boss["buttons"]!["Ok"]);
        Assert.NotNull(boss["buttons"]!["No"]);
        Assert.Contains("To be continued", Texts(Panel(Load(dir, "end"), town, "EndGameDialogWindow")));
        Assert.Contains(Texts(Panel(Load(dir, "details"), town, "QuestDetailsDialogWindow")), t => t.Contains(" / "));
        var confirm = Panel(Load(dir, "confirm"), town, "ConfirmPurchaseDialogWindow");
        Assert.Contains(Texts(confirm), t => t.StartsWith("<sprite name=Hard> "));

        // the gold window of a town that makes nothing yet: a thousand coins in act 1, paid by Continue
        var gold = Load(dir, "gold");
        Assert.Equal("GoldReceivedWindow", gold.Json["top"]!.GetValue<string>());
        var face = gold.Json["panels"]!["GoldReceivedWindow"]!;
        Assert.True(IsPanelFace(At(gold, face["x"]!.GetValue<float>() + face["w"]!.GetValue<float>() * 0.04f,
            face["y"]!.GetValue<float>() + face["h"]!.GetValue<float>() * 0.5f)), "the gold window is not drawn");
        double soft = gold.Json["wallet"]!["Soft"]!.GetValue<double>();
        Assert.Equal(soft + 1000, Load(dir, "gold-paid").Json["wallet"]!["Soft"]!.GetValue<double>());
        Console.WriteLine("dialog screenshots: " + dir);
    }
}
