/*
 * Launches the game twice on the same folder. The first run only gets through the first launch and
 * quits, leaving a save; that save is then moved on to the boss chain, and the second run plays
 * the chain and takes a shot at each stage. The test walks the shots in playing order, reading the
 * state from each JSON and, for the map and the boss screen, checking in the image that the
 * reported rectangles really hold a drawing.
 */
using System.Text.Json.Nodes;
using StbImageSharp;

namespace Keepwright.WindowTests;

/// <summary>
/// A kept act-1 town at its boss chain played in the window: the boss button, the trip, the map with its arrow,
/// the fight prepared, tapped until a skull falls, its rows won and Continue, the boss chest and the act card
/// reading the episode complete, then act 2.
/// </summary>
[Collection(WindowCollection.NAME)]
public class BossFightWindowTests
{
    private const int W = 540, H = 1170;

    /// <summary>
    /// Takes y measured up from the bottom and flips it to an image row. Coordinates outside the
    /// window are clamped to its edge, so the ring around a rectangle at the border can still be
    /// read.
    /// </summary>
    private static (byte R, byte G, byte B) At(ImageResult png, int x, int y) =>
        GameProcess.Pixel(png, Math.Clamp(x, 0, W - 1), Math.Clamp(H - 1 - y, 0, H - 1));

    private static int Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    // a good share of the rectangle's inner part (its middle half unless given) stands apart from what surrounds
    // it: something is drawn there
    private static void AssertDrawn(ImageResult png, JsonNode? rect, string what, float left = 0.25f, float right = 0.75f)
    {
        Assert.True(rect != null, $"{what} has no rectangle");
        var (x, y, w, h) = GameProcess.Rect(rect);
        var around = new List<(byte R, byte G, byte B)>();
        // Takes 17 points along each of the four sides, 4 pixels outside the rectangle: 68 samples
        // of the surroundings.
        for (int i = 0; i <= 16; i++)
        {
            int px = (int)(x + w * i / 16f), py = (int)(y + h * i / 16f);
            around.Add(At(png, px, (int)y - 4));
            around.Add(At(png, px, (int)(y + h) + 4));
            around.Add(At(png, (int)x - 4, py));
            around.Add(At(png, (int)(x + w) + 4, py));
        }
        int differ = 0, all = 0;
        for (int py = (int)(y + h * 0.25f); py < (int)(y + h * 0.75f); py++)
            for (int px = (int)(x + w * left); px < (int)(x + w * right); px++, all++)
            {
                // The pixel must be far from at least 35 of the 68 samples, so one that matches
                // half of its surroundings does not count.
                var p = At(png, px, py);
                // apart from most of the surrounding ring
                if (around.Count(a => Distance(a, p) > 60) > around.Count / 2) differ++;
            }
        // A fifth of the probed pixels must stand out; all > 0 makes a rectangle too small to
        // probe fail instead of passing with 0 of 0.
        Assert.True(all > 0 && differ >= all / 5, $"{what} at {(x, y, w, h)}: {differ} of {all} pixels stand out");
    }

    /// <summary>
    /// Compares two places in one shot pixel by pixel from their lower left corners. The size comes
    /// from the first rectangle alone, so the two should be equally large.
    /// </summary>
    private static int Differing(ImageResult png, JsonNode a, JsonNode b)
    {
        var (ax, ay, aw, ah) = GameProcess.Rect(a);
        var (bx, by, _, _) = GameProcess.Rect(b);
        int n = 0;
        for (int dy = 0; dy < (int)ah; dy++)
            for (int dx = 0; dx < (int)aw; dx++)
                if (Distance(At(png, (int)ax + dx, (int)ay + dy), At(png, (int)bx + dx, (int)by + dy)) > 60) n++;
        return n;
    }

    [Fact]
    public void ThePreparedActOneBossChainIsFoughtThroughToActTwo()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        // The save has to exist before it can be edited, and the game has to be closed while that
        // happens, hence the separate first run.
        GameProcess.Play(dir, "first", GameProcess.FirstLaunch + "quit\n", 4);
        TutorialPlayWindowTests.FinishActOneButOne(Path.Combine(dir, "data", "prefs.json"));

        // The names given here are the ones LoadShot asks for below.
        GameProcess.Play(dir, "boss", GameProcess.BossChain(map: "map", preparing: "preparing", fight: "fight", finished: "finished",
            card: "card", actTwo: "acttwo"), 4);

        var (map, mapPng) = GameProcess.LoadShot(dir, "map", W, H);
        Assert.NotNull(map["map"]!["arrow"]);
        var first = map["map"]!["buttons"]![0]!;
        AssertDrawn(mapPng, first["rect"], "the first location");

        var (prep, prepPng) = GameProcess.LoadShot(dir, "preparing", W, H);
        var boss = prep["boss"]!;
        Assert.Equal(("Preparing", "3s"), (boss["state"]!.GetValue<string>(), boss["prepare"]!.GetValue<string>()));
        var skulls = boss["skulls"]!.AsArray();
        Assert.Equal(3, skulls.Count);
        foreach (var s in skulls) AssertDrawn(prepPng, s!["rect"], "a skull");
        foreach (var f in boss["figures"]!.AsArray()) AssertDrawn(prepPng, f!["rect"], f!["type"]!.GetValue<string>());
        Assert.Equal(3, boss["figures"]!.AsArray().Count);

        var (fight, fightPng) = GameProcess.LoadShot(dir, "fight", W, H);
        boss = fight["boss"]!;
        Assert.Equal("Fight", boss["state"]!.GetValue<string>());
        Assert.True(boss["skullsDefeated"]!.GetValue<int>() >= 1, boss.ToJsonString());
        Assert.NotNull(boss["tap"]);
        Assert.True(boss["tapHint"]!.GetValue<bool>());
        skulls = boss["skulls"]!.AsArray();
        // The shot must fall between the first and the third skull's defeat, so that a beaten and
        // a standing one can be compared in the same image.
        Assert.True(skulls[0]!["defeated"]!.GetValue<bool>() && !skulls[2]!["defeated"]!.GetValue<bool>());
        // the beaten skull is drawn apart from one still standing
        var (_, _, sw, sh) = GameProcess.Rect(skulls[0]!["rect"]);
        // More than a twentieth of the area must differ: for a 40 x 40 skull, over 80 pixels.
        Assert.True(Differing(fightPng, skulls[0]!["rect"]!, skulls[2]!["rect"]!) > sw * sh * 0.05f, "the defeated skull looks like the others");

        var (finished, finishedPng) = GameProcess.LoadShot(dir, "finished", W, H);
        boss = finished["boss"]!;
        Assert.Equal("Finished", boss["state"]!.GetValue<string>());
        int won = boss["rowsWon"]!.GetValue<int>();
        // At least one row is won, and all the won rows have been played by the time of the shot.
        Assert.True(won >= 1 && boss["rowsPlayed"]!.GetValue<int>() == won, boss.ToJsonString());
        var rows = boss["rows"]!.AsArray();
        Assert.Equal(won, rows.Count(r => r!["won"]!.GetValue<bool>()));
        // a row's skull and first cells sit at its left
        foreach (var r in rows) AssertDrawn(finishedPng, r!["rect"], $"row {r!["index"]}", 0.02f, 0.4f);
        AssertDrawn(finishedPng, boss["continue"], "Continue");

        // The card still belongs to act 1; the act number has moved on only in the next shot,
        // where the boss is gone as well.
        var card = GameProcess.LoadShot(dir, "card", W, H).Json;
        Assert.Equal(1, card["act"]!.GetValue<int>());
        Assert.Equal("Episode 1 complete", card["actInfo"]!["finished"]!.GetValue<string>());

        var two = GameProcess.LoadShot(dir, "acttwo", W, H).Json;
        Assert.Equal(2, two["act"]!.GetValue<int>());
        Assert.Null(two["boss"]);
    }
}
