namespace Keepwright.WindowTests;

/// <summary>
/// The town is alive and the HUD holds still: two screenshots of the town a second apart, a new game's and a kept
/// town moved to act 2 and to act 3, differ between the HUD's bars (plants sway, figures look about, the stream
/// flows) and not on the top bar's avatar and menu buttons (the bar itself lets the town show through).
/// </summary>
[Collection(WindowCollection.NAME)]
public class TownMotionWindowTests
{
    // the top bar in reference units, and the inside of its square buttons at each end
    private const float TOP_BAR = 210f, BOTTOM_MENU = 16f + 320f, BUTTON_MIN = 40f, BUTTON_MAX = 170f;

    private const string SCRIPT = GameProcess.NewGame + """
        screenshot first
        wait 1
        screenshot second
        quit
        """;

    // a kept town started again: the cards of its act's new quests closed
    private const string RELAUNCH = """
        wait-loader Finished
        wait-until act ACT
        wait 2
        loop
          tap-if notification.continue
          tap-if dialog.close
          wait 0.3
        until window NotificationUI closed
        wait 1
        screenshot first
        wait 1
        screenshot second
        quit
        """;

    [Theory]
    [InlineData(540, 1170, 1)]
    [InlineData(400, 900, 1)]
    [InlineData(540, 1170, 2)]
    [InlineData(400, 900, 3)]
    public void TheTownMovesBetweenTheBarsWhileTheTopBarsButtonsStayStill(int w, int h, int act)
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        var data = Path.Combine(dir, "data");
        string[] Args() => new[] { "--data-dir", data, "--seed", "5", "--language", "en", "--window", $"{w}x{h}", "--script", Path.Combine(dir, "motion.txt") };
        if (act > 1)
        {
            File.WriteAllText(Path.Combine(dir, "motion.txt"), GameProcess.FirstLaunch + "quit\n");
            var kept = GameProcess.Run(Args());
            Assert.True(kept.ExitCode == 0, $"first launch: exit {kept.ExitCode}\n{kept.StdErr}");
            GameProcess.EditRecord(data, r => r["CurrentAct"] = act);
        }
        File.WriteAllText(Path.Combine(dir, "motion.txt"), act > 1 ? RELAUNCH.Replace("ACT", act.ToString(System.Globalization.CultureInfo.InvariantCulture)) : SCRIPT);
        var run = GameProcess.Run(Args());
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
        if (act > 1) GameProcess.LoadShot(dir, "second", w, h);

        var a = GameProcess.LoadPng(Path.Combine(dir, "first.png"));
        var b = GameProcess.LoadPng(Path.Combine(dir, "second.png"));
        float s = MathF.Min(w / 1242f, h / 2688f);
        int top = (int)MathF.Ceiling(TOP_BAR * s), bottom = h - (int)MathF.Ceiling(BOTTOM_MENU * s);
        int topDiffers = 0, townDiffers = 0, town = 0;
        int b0 = (int)(BUTTON_MIN * s), b1 = (int)(BUTTON_MAX * s);
        for (int y = 0; y < bottom; y++)
            for (int x = 0; x < w; x++)
            {
                bool differs = GameProcess.Pixel(a, x, y) != GameProcess.Pixel(b, x, y);
                if (y >= top) { town++; if (differs) townDiffers++; }
                else if (differs && y >= b0 && y < b1 && ((x >= b0 && x < b1) || (x >= w - b1 && x < w - b0))) topDiffers++;
            }
        // figures breathing alone change well under a hundredth; act 1's many plants sway over a fiftieth, the later
        // acts' fewer plants, figures looking about and the stream over a hundredth
        int least = act == 1 ? town / 50 : town / 100;
        Assert.True(townDiffers > least, $"only {townDiffers} of {town} town pixels changed in a second");
        Assert.True(topDiffers == 0, $"{topDiffers} pixels of the top bar's buttons changed");
    }
}
