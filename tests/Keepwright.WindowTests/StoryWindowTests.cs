using System.Text.Json.Nodes;
using StbImageSharp;

namespace Keepwright.WindowTests;

/// <summary>
/// A new game's intro comic (its first frame settled, then all three) and the act card's new-episode face in a
/// real window, then the act map opened as the main menu opens it, probed inside each location's rectangle.
/// </summary>
[Collection(WindowCollection.NAME)]
public class StoryWindowTests
{
    private const int W = 540, H = 1170;

    private const string SCRIPT = """
        wait-loader AcceptTerms
        tap welcome.accept
        wait-loader Finished
        wait-until window ComicsUI open
        wait 2
        screenshot comic-first
        tap comics.tap
        wait 2
        tap comics.tap
        wait 2
        screenshot comic-third
        tap comics.tap
        wait-until window ActInfoUI open
        wait 0.5
        screenshot card
        wait 1.5
        tap actinfo.close
        wait 1
        dialog-open GlobalMapUI
        wait 1
        screenshot map
        quit
        """;

    private static (byte R, byte G, byte B) At(ImageResult shot, float x, float y) =>
        GameProcess.Pixel(shot, Math.Clamp((int)x, 0, W - 1), Math.Clamp(H - 1 - (int)y, 0, H - 1));

    private static (byte R, byte G, byte B) In((float X, float Y, float W, float H) r, ImageResult shot, float fx, float fy) =>
        At(shot, r.X + r.W * fx, r.Y + r.H * fy);

    private static int Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    [Fact]
    public void ANewGameShowsTheComicAndTheNewEpisodeAndTheMapDrawsItsLocations()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        File.WriteAllText(Path.Combine(dir, "story.txt"), SCRIPT);
        var run = GameProcess.Run("--data-dir", Path.Combine(dir, "data"), "--seed", "3", "--language", "en", "--window", $"{W}x{H}",
            "--script", Path.Combine(dir, "story.txt"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");

        // the first frame has slid in; the other two places still show the page
        var first = GameProcess.LoadShot(dir, "comic-first", W, H);
        var comics = first.Json["comics"]!;
        Assert.Equal((1, false), (comics["frame"]!.GetValue<int>(), comics["moving"]!.GetValue<bool>()));
        var frames = comics["frames"]!.AsArray().Select(f => GameProcess.Rect(f!["rect"])).ToList();
        var page = In(frames[2], first.Png, 0.5f, 0.5f);
        Assert.True(Distance(In(frames[0], first.Png, 0.5f, 0.3f), page) > 60, "the first frame is not drawn");
        Assert.True(Distance(In(frames[1], first.Png, 0.5f, 0.5f), page) < 10, "the second frame came in early");

        var third = GameProcess.LoadShot(dir, "comic-third", W, H);
        Assert.Equal(3, third.Json["comics"]!["frame"]!.GetValue<int>());
        foreach (var frame in frames)
            Assert.True(Distance(In(frame, third.Png, 0.5f, 0.3f), page) > 60, $"a frame at {frame} is not drawn");

        // the tutorial's first act: the card is the new episode at once
        var card = GameProcess.LoadShot(dir, "card", W, H);
        var info = card.Json["actInfo"]!;
        Assert.Equal(("newEpisode", false), (info["face"]!.GetValue<string>(), info["close"]!.GetValue<bool>()));
        Assert.False(string.IsNullOrWhiteSpace(info["name"]!.GetValue<string>()));
        Assert.Null(card.Json["comics"]);

        // from the menu: no quest; the first location current with its arrow, the rest closed or coming soon
        var map = GameProcess.LoadShot(dir, "map", W, H);
        var shown = map.Json["map"]!;
        Assert.False(shown["quest"]!.GetValue<bool>());
        Assert.NotNull(shown["arrow"]);
        var buttons = shown["buttons"]!.AsArray();
        Assert.Equal(["Current", "Closed", "Closed", "ComingSoon", "ComingSoon"], buttons.Select(b => b!["look"]!.GetValue<string>()));
        foreach (var b in buttons)
        {
            var r = GameProcess.Rect(b!["rect"]);
            Assert.InRange(r.X + r.W / 2, 0, W);
            Assert.InRange(r.Y + r.H / 2, 0, H);
            // the flag's cloth: green for the current act, grey for the others
            var cloth = In(r, map.Png, 0.55f, 0.72f);
            if (b["look"]!.GetValue<string>() == "Current") Assert.True(cloth.G > cloth.R + 30, $"act {b["act"]}: the flag is not green: {cloth}");
            else Assert.True(Math.Abs(cloth.R - cloth.G) < 30 && Math.Abs(cloth.G - cloth.B) < 30 && cloth.R > 80, $"act {b["act"]}: the flag is not grey: {cloth}");
        }
    }
}
