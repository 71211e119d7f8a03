using System.Text.Json.Nodes;
using StbImageSharp;

namespace Keepwright.WindowTests;

/// <summary>
/// The daily rewards, the mail box and the leaderboard in the real window over a prepared act-1 save (day 3 due, the
/// welcome letter unread, a best rating in the local score file): today's cell glows beside the ticked days and
/// Continue pays it once; the letter is read and received; the board shows the player's row highlighted.
/// </summary>
[Collection(WindowCollection.NAME)]
public class MenuScreensWindowTests
{
    private const int W = 540, H = 1170;
    private const long RATING = 2_345_678;

    private const string FIRST_LAUNCH = GameProcess.FirstLaunch + """
        quit
        """;

    private const string SCREENS = """
        wait-loader Finished
        loop
          tap-if dialog.close
          wait 0.3
        until window DailyRewardsGUI open 30
        wait 1
        screenshot daily
        tap daily.continue
        wait 3
        screenshot paid
        # the tutorial's last two tips follow the daily reward
        tap tutorial.tap
        wait 1
        tap tutorial.tap
        wait 1
        dialog-open MailBoxUI
        wait 1
        screenshot mail
        tap mail.row.0
        wait 1
        screenshot message
        tap mail.receive
        wait 2
        screenshot received
        dialog-open ScoresUI
        wait 1
        screenshot scores
        quit
        """;

    private static void PrepareSave(string data)
    {
        var prefsPath = Path.Combine(data, "prefs.json");
        var prefs = JsonNode.Parse(File.ReadAllText(prefsPath))!;
        var meta = JsonNode.Parse(prefs["meta_new"]!.GetValue<string>())!;
        var record = JsonNode.Parse(meta["_dataStr"]!.GetValue<string>())!;
        record["Flags"] = record["Flags"]!.GetValue<long>() | 131072; // the daily rewards are open
        record["DailyRewardDay"] = 3;
        record["_nextDailyRewardDateStr"] = "01/01/2020 00:00:00";
        meta["_dataStr"] = record.ToJsonString();
        prefs["meta_new"] = meta.ToJsonString();
        // past the first session, so the launch greets the player with the return dialog and then the daily reward
        prefs["HAS_FIRST_SESSION"] = "yep";
        File.WriteAllText(prefsPath, prefs.ToJsonString());
        File.Delete(prefsPath + ".bak");
        File.WriteAllText(Path.Combine(data, "leaderboards.json"),
            $$"""{ "playerrating": { "value": {{RATING}}, "date": "2026-01-01T00:00:00.0000000Z" } }""");
    }

    private sealed record Shot(JsonNode Json, ImageResult Png);

    private static readonly string[] SCREENS_NAMES = ["DailyRewards", "MailBox", "MailMessage", "Scores", "already opened", "No screen"];

    // the launch's own warnings (the town's, logged before these windows open) are let be; none may name these
    // windows, and none may come after the first shot
    private HashSet<string>? _launchWarnings;

    private Shot Load(string dir, string name)
    {
        var (json, png) = GameProcess.LoadShot(dir, name, W, H);
        var warnings = json["log"]!.AsArray().Select(n => n!.GetValue<string>()).Where(l => l.StartsWith("[Warning]")).ToList();
        Assert.True(!warnings.Any(l => SCREENS_NAMES.Any(l.Contains)), $"{name}: " + string.Join("; ", warnings));
        _launchWarnings ??= warnings.ToHashSet();
        Assert.True(warnings.All(_launchWarnings.Contains), $"{name}: " + string.Join("; ", warnings.Except(_launchWarnings)));
        return new Shot(json, png);
    }

    private static (byte R, byte G, byte B) At(Shot s, float x, float y) =>
        GameProcess.Pixel(s.Png, Math.Clamp((int)x, 0, W - 1), Math.Clamp(H - 1 - (int)y, 0, H - 1));

    private static int Diff((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    private static double Wallet(Shot s, string currency) => s.Json["wallet"]![currency]!.GetValue<double>();

    [Fact]
    public void TheDailyRewardsTheMailAndTheLeaderboardShowAndPayOnce()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        var data = Path.Combine(dir, "data");
        string[] Args(string script) => ["--data-dir", data, "--seed", "5", "--language", "en", "--window", $"{W}x{H}", "--script", script];
        File.WriteAllText(Path.Combine(dir, "first.txt"), FIRST_LAUNCH);
        var first = GameProcess.Run(Args(Path.Combine(dir, "first.txt")));
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.StdErr}");
        PrepareSave(data);
        File.WriteAllText(Path.Combine(dir, "screens.txt"), SCREENS);
        var run = GameProcess.Run(Args(Path.Combine(dir, "screens.txt")));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdOut}\n{run.StdErr}");

        // day 3 glows; days 1 and 2 are ticked: the glowing rim and the ticked card differ inside their rectangles
        var daily = Load(dir, "daily");
        var cells = daily.Json["daily"]!["cells"]!.AsArray();
        Assert.Equal(31, cells.Count);
        Assert.Equal([true, true, false, false], cells.Take(4).Select(c => c!["marked"]!.GetValue<bool>()));
        Assert.Equal(2, cells.Select(c => c!["glow"]!.GetValue<bool>()).ToList().IndexOf(true));
        Assert.Equal("Get rewards", daily.Json["daily"]!["button"]!.GetValue<string>());
        var (tx, ty, tw, th) = GameProcess.Rect(cells[2]!["rect"]);
        var (kx, ky, kw, kh) = GameProcess.Rect(cells[0]!["rect"]);
        Assert.True(Diff(At(daily, tx + 2, ty + th * 0.5f), At(daily, kx + 2, ky + kh * 0.5f)) > 60, "today's rim does not glow beside a ticked day");
        Assert.True(Diff(At(daily, tx + tw * 0.5f, ty + th * 0.35f), At(daily, kx + kw * 0.5f, ky + kh * 0.35f)) > 60, "the ticked day is not dimmed");

        // Continue pays day 3's 300 once and the window closes
        var paid = Load(dir, "paid");
        Assert.Equal(300d, Wallet(paid, "Soft") - Wallet(daily, "Soft"));
        Assert.Null(paid.Json["daily"]);

        // the letter: unread in the list, its rewards in the message, received once
        var mail = Load(dir, "mail");
        var row = mail.Json["mail"]!["rows"]!.AsArray().Single()!;
        Assert.True(row["unread"]!.GetValue<bool>());
        Assert.Equal("Welcome! 1/1", row["label"]!.GetValue<string>());
        var (mx, my, mw, mh) = GameProcess.Rect(row["unreadMarker"]);
        var (rx, ry, rw, rh) = GameProcess.Rect(row["rect"]);
        Assert.True(Diff(At(mail, mx + mw * 0.5f, my + mh * 0.5f), At(mail, rx + rw * 0.45f, ry + rh * 0.15f)) > 60, "the unread marker is not drawn on its row");

        var message = Load(dir, "message");
        var letter = message.Json["mail"]!["message"]!;
        Assert.Equal("Welcome!", letter["label"]!.GetValue<string>());
        Assert.False(message.Json["mail"]!["rows"]!.AsArray().Single()!["unread"]!.GetValue<bool>());
        var rewardCells = letter["cells"]!.AsArray();
        Assert.Equal(2, rewardCells.Count);
        foreach (var cell in rewardCells)
        {
            var (cx, cy, cw, ch) = GameProcess.Rect(cell);
            Assert.True(Diff(At(message, cx + cw * 0.5f, cy + ch * 0.6f), At(message, cx - 12, cy + ch * 0.6f)) > 60, "a reward cell is not drawn");
        }
        var received = Load(dir, "received");
        Assert.Equal((100d, 10d), (Wallet(received, "Soft") - Wallet(message, "Soft"), Wallet(received, "Hard") - Wallet(message, "Hard")));
        Assert.Empty(received.Json["mail"]!["rows"]!.AsArray());
        Assert.Null(received.Json["mail"]!["message"]);

        // the board of the local file: the player alone, first, highlighted, then the blank rows
        var scores = Load(dir, "scores");
        var board = scores.Json["leaderboard"]!;
        Assert.Null(board["unavailable"]);
        Assert.Equal(("1", "You", "2.35M"), (board["player"]!["rank"]!.GetValue<string>(), board["player"]!["user"]!.GetValue<string>(), board["player"]!["score"]!.GetValue<string>()));
        var rows = board["rows"]!.AsArray();
        Assert.Equal(19, rows.Count);
        Assert.Equal([true, false], rows.Take(2).Select(r => r!["highlighted"]!.GetValue<bool>()));
        Assert.Equal("n/a", rows[1]!["rank"]!.GetValue<string>());
        var (hx, hy, hw, hh) = GameProcess.Rect(rows[0]!["rect"]);
        var (bx, by, bw, bh) = GameProcess.Rect(rows[1]!["rect"]);
        Assert.True(Diff(At(scores, hx + hw * 0.4f, hy + hh * 0.5f), At(scores, bx + bw * 0.4f, by + bh * 0.5f)) > 40, "the player's row is not highlighted");
    }
}
