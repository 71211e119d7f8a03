/*
 * Plays a fresh game from a script in a separate process and checks the first quest card from the
 * files that run leaves behind. The script takes two screenshots of the same spot, one with the
 * card open and one after it closes. The JSON beside the first gives the active quest, the card's
 * texts and the panel's rectangle. The two PNGs then prove that the card was painted and that no
 * placeholder colour shows.
 */
using System.Text.Json.Nodes;
using Keepwright.Core;
using StbImageSharp;

namespace Keepwright.WindowTests;

/// <summary>The first new-quest card of a fresh game in the real window, in both languages.</summary>
[Collection(WindowCollection.NAME)]
public class QuestCardWindowTests
{
    private const int W = 540, H = 1170;

    /// <summary>
    /// The backdrop shot has to come after the loop that closes the card, since it is the picture
    /// the card is compared with.
    /// </summary>
    private const string SCRIPT = """
        wait-loader AcceptTerms
        tap welcome.accept
        wait-loader Finished
        loop
          tap-if comics.tap
          tap-if actinfo.close
          wait 0.3
        until tutorial step 4
        wait-until window NotificationUI open
        wait 1.5
        screenshot quest-card
        loop
          tap-if notification.continue
          wait 0.3
        until window NotificationUI closed
        wait 1
        screenshot backdrop
        quit
        """;

    [Theory]
    [InlineData("en", "farm")]
    [InlineData("ru", "ферм")]
    public void TheFirstCardNamesTheFirstTaskInWords(string language, string subject)
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        File.WriteAllText(Path.Combine(dir, "script.txt"), SCRIPT);
        // The data folder lies under a new temporary directory, and the seed is fixed so that both
        // languages play the same town.
        var r = GameProcess.Run("--data-dir", Path.Combine(dir, "data"), "--seed", "5", "--language", language, "--window", $"{W}x{H}",
            "--script", Path.Combine(dir, "script.txt"));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");

        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "quest-card.json")))!;
        var quests = json["quests"]!;
        Assert.Equal(101, quests["active"]!.AsArray()[0]!["id"]!.GetValue<int>());
        // the card's label carries the task's text, its description the count
        var label = quests["card"]!["label"]!.GetValue<string>();
        // A label that still holds a raw key instead of a sentence fails here, before the subject
        // is looked for.
        Assert.DoesNotContain("quest_", label);
        Assert.Contains(subject, label.ToLowerInvariant());
        Assert.Contains("0</color> / 1", quests["card"]!["description"]!.GetValue<string>());

        var card = GameProcess.LoadPng(Path.Combine(dir, "quest-card.png"));
        var backdrop = GameProcess.LoadPng(Path.Combine(dir, "backdrop.png"));
        // A missing sprite is drawn as a magenta and white checker, so a single magenta pixel
        // means some picture was not found.
        Assert.Equal(0, Magenta(card));
        var rect = json["panels"]!["NotificationUI"]!;
        // inside the card's frame at the left, clear of its centred texts
        int x = (int)(rect["x"]!.GetValue<float>() + rect["w"]!.GetValue<float>() * 0.07f);
        // Panel rectangles count y upwards and PNG rows run from the top: y 400 and h 300 give the
        // centre 550, which is row 1170 - 1 - 550 = 619.
        int y = H - 1 - (int)(rect["y"]!.GetValue<float>() + rect["h"]!.GetValue<float>() * 0.5f);
        var a = GameProcess.Pixel(card, x, y);
        var b = GameProcess.Pixel(backdrop, x, y);
        Assert.True(Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60, $"the card is not drawn at ({x}, {y}): {a} over {b}");
    }

    private static int Magenta(ImageResult png)
    {
        int n = 0;
        // Four bytes make one pixel; the limits leave room for slight blending.
        for (int i = 0; i < png.Data.Length; i += 4)
            if (png.Data[i] > 240 && png.Data[i + 1] < 20 && png.Data[i + 2] > 240) n++;
        return n;
    }
}
