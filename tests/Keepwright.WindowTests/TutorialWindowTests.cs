using System.Text.Json.Nodes;
using StbImageSharp;

namespace Keepwright.WindowTests;

/// <summary>
/// A new game's first tutorial steps in the window: the new-quest cards come first with the tutorial
/// unseen under them, then the tip box points the player at the first ruin's nameplate, whose press
/// starts the chain; the quest card's step is answered by collecting the card's reward through the chest; steps whose
/// screens are not built yet are passed, up to the arrow on the store button.
/// </summary>
[Collection(WindowCollection.NAME)]
public class TutorialWindowTests
{
    private const int W = 540, H = 1170;

    private const string SCRIPT = """
        wait-loader AcceptTerms
        tap welcome.accept
        wait-loader Finished
        loop
          tap-if comics.tap
          tap-if actinfo.close
          wait 0.3
        until tutorial step 4
        wait-until tutorial step 4
        wait-until window NotificationUI open
        wait 1
        screenshot cards
        loop
          tap-if notification.continue
          wait 0.3
        until window NotificationUI closed
        wait 1.5
        screenshot nameplate
        tap tutorial.allowed
        wait-until tutorial step 5
        loop
          tap-if notification.continue
          wait 0.3
        until tutorial step 6 60
        loop
          tap-if notification.continue
          wait 0.3
        until window NotificationUI closed
        wait 1.5
        screenshot quest-card
        tap quests.card.0.collect
        wait-until chest OnTap
        screenshot chest
        tap chest.tap
        wait-until chest ShowRewards
        tap chest.continue
        wait-until tutorial step 8
        wait 1
        screenshot waiting
        loop
          tap-if notification.continue
          tutorial-pass
          wait 0.3
        until tutorial step 12
        loop
          tap-if notification.continue
          wait 0.3
        until window NotificationUI closed
        wait 1
        screenshot right
        tap tutorial.tap
        wait-until tutorial step 13
        wait 3
        screenshot arrow
        quit
        """;

    private sealed record Shot(JsonNode Json, ImageResult Png)
    {
        public JsonNode Tutorial => Json["tutorial"]!;
        public int Step => Tutorial["step"]!.GetValue<int>();
    }

    private static Shot Load(string dir, string name)
    {
        var (json, png) = GameProcess.LoadShot(dir, name, W, H);
        return new Shot(json, png);
    }

    // a point of the rectangle by fractions of its size (y up, as the JSON)
    private static (float X, float Y) In((float X, float Y, float W, float H) r, float fx, float fy) => (r.X + r.W * fx, r.Y + r.H * fy);

    private static (byte R, byte G, byte B) At(Shot s, (float X, float Y) p) => GameProcess.Pixel(s.Png, (int)p.X, H - 1 - (int)p.Y);

    private static List<JsonNode> PanelCards(Shot s) => s.Json["quests"]!["cards"]!.AsArray().Select(c => c!).ToList();

    // the share of light (cream) pixels in the rectangle: a card's face, not the grass or a dark bar
    private static double Light(Shot s, (float X, float Y, float W, float H) r)
    {
        int light = 0, all = 0;
        for (float y = r.Y + 2; y < r.Y + r.H - 2; y += 2)
            for (float x = r.X + 2; x < r.X + r.W - 2; x += 2)
            {
                var p = At(s, (x, y));
                all++;
                if (p.R > 200 && p.G > 190 && p.B > 160) light++;
            }
        return all == 0 ? 0 : (double)light / all;
    }

    private static double Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Sqrt(Math.Pow(a.R - b.R, 2) + Math.Pow(a.G - b.G, 2) + Math.Pow(a.B - b.B, 2));

    [Fact]
    public void ANewGameShowsTheCardsThenPointsAtTheFirstNameplateAndLaterAtTheStore()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        File.WriteAllText(Path.Combine(dir, "tutorial.txt"), SCRIPT);
        var run = GameProcess.Run("--data-dir", Path.Combine(dir, "data"), "--seed", "5", "--language", "en", "--window", $"{W}x{H}",
            "--script", Path.Combine(dir, "tutorial.txt"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");

        // the cards first: the tip is unseen under them, no focus frame over them, no gate
        var cards = Load(dir, "cards");
        Assert.Equal("NotificationUI", cards.Json["top"]!.GetValue<string>());
        Assert.Equal(4, cards.Step);
        Assert.DoesNotContain("TargetFrame", cards.Json["windows"]!.AsArray().Select(n => n!.GetValue<string>()));
        Assert.Null(cards.Tutorial["allowed"]);

        // then the tip on the left and the gate on the first ruin's nameplate
        var plate = Load(dir, "nameplate");
        Assert.Equal(4, plate.Step);
        var box = GameProcess.Rect(plate.Tutorial["tipBox"]);
        var allowed = GameProcess.Rect(plate.Tutorial["allowed"]);
        var ruin = plate.Json["buildings"]!.AsArray().First(b => b!["type"]!.GetValue<string>() == "Building1")!;
        var nameplate = GameProcess.Rect(ruin["nameplate"]);
        Assert.InRange(allowed.X + allowed.W / 2, nameplate.X, nameplate.X + nameplate.W);
        var portraitLeft = In(box, 0.17f, 0.35f); // the speaker's coat
        var portraitRight = In(box, 0.83f, 0.35f);
        Assert.True(Distance(At(plate, In(box, 0.5f, 0.9f)), At(cards, In(box, 0.5f, 0.9f))) > 30, "the tip box is not drawn over the town");

        // the tutorial points at the Completed card: its collect button is the one allowed, with its arrow; the tip
        // box leaves the panel free
        var completed = Load(dir, "quest-card");
        Assert.Equal(6, completed.Step);
        var cardsShown = PanelCards(completed);
        var first = cardsShown[0];
        Assert.Equal((101, "completed", true), (first["id"]!.GetValue<int>(), first["look"]!.GetValue<string>(), first["arrow"]!.GetValue<bool>()));
        var collect = GameProcess.Rect(first["collect"]);
        Assert.Equal(collect, GameProcess.Rect(completed.Tutorial["allowed"]));
        var green = At(completed, In(collect, 0.08f, 0.5f));
        Assert.True(green.G > green.R + 30, $"the collect button is not drawn: {green}");
        Assert.True(Light(completed, GameProcess.Rect(first["rect"])) > 0.25, "the Completed card's face is not drawn");
        var tip = GameProcess.Rect(completed.Tutorial["tipBox"]);
        foreach (var card in cardsShown)
        {
            var r = GameProcess.Rect(card["rect"]);
            Assert.True(tip.Y + tip.H <= r.Y || tip.Y >= r.Y + r.H, $"the tip box covers card {card["id"]}");
        }
        // the running cards beside it, each with its face and its bar, and the act's progress
        var running = cardsShown.Skip(1).ToList();
        Assert.NotEmpty(running);
        foreach (var card in running)
        {
            Assert.Equal("running", card["look"]!.GetValue<string>());
            Assert.True(Light(completed, GameProcess.Rect(card["rect"])) > 0.3, $"the face of card {card["id"]} is not drawn");
            var bar = GameProcess.Rect(card["bar"]);
            var track = At(completed, In(bar, 0.9f, 0.5f));
            Assert.True(track.R + track.G + track.B < 500, $"the bar of card {card["id"]} is not drawn: {track}");
        }
        var hidden = completed.Json["quests"]!["hidden"]!;
        Assert.Equal($"{hidden["count"]} / {hidden["need"]}", completed.Json["quests"]!["progressText"]!.GetValue<string>());
        Assert.True(Light(completed, GameProcess.Rect(completed.Json["quests"]!["progressGroup"])) < 0.5, "the act's bar is not drawn");

        // the tap opened the quest's chest
        var chest = Load(dir, "chest");
        Assert.Equal("ReceivingRewardsUI", chest.Json["top"]!.GetValue<string>());
        Assert.Equal("OnTap", chest.Json["chest"]!["state"]!.GetValue<string>());

        // its Continue finished the quest: the card is gone and the tutorial went on
        var waiting = Load(dir, "waiting");
        Assert.Equal(8, waiting.Step);
        Assert.DoesNotContain(PanelCards(waiting), c => c["id"]!.GetValue<int>() == 101);
        Assert.DoesNotContain(waiting.Json["quests"]!["active"]!.AsArray(), q => q!["id"]!.GetValue<int>() == 101);

        // a tip on the right: the speaker changes sides
        var right = Load(dir, "right");
        Assert.Equal(12, right.Step);
        Assert.True(Distance(At(plate, portraitLeft), At(right, portraitLeft)) > 30, "the left speaker did not leave");
        Assert.True(Distance(At(plate, portraitRight), At(right, portraitRight)) > 30, "the right speaker did not come");

        // the arrow on the store's bottom button, which is the only button allowed
        var arrowShot = Load(dir, "arrow");
        Assert.Equal(13, arrowShot.Step);
        var store = GameProcess.Rect(arrowShot.Tutorial["allowed"]);
        var arrow = GameProcess.Rect(arrowShot.Tutorial["arrow"]);
        Assert.InRange(arrow.X + arrow.W / 2, store.X, store.X + store.W);
        Assert.InRange(arrow.Y, store.Y + store.H - 10, store.Y + store.H + 200);
        Assert.True(Distance(At(arrowShot, In(arrow, 0.5f, 0.6f)), At(right, In(arrow, 0.5f, 0.6f))) > 30, "the arrow is not drawn");
    }
}
