namespace Keepwright.WindowTests;

/// <summary>
/// The town is alive and the HUD holds still: two screenshots of a new game's town a second apart differ
/// between the HUD's bars (plants sway) and not on the top bar's avatar and menu buttons (the bar itself lets
/// the town show through).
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

    [Theory]
    [InlineData(540, 1170)]
    [InlineData(400, 900)]
    public void TheTownMovesBetweenTheBarsWhileTheTopBarsButtonsStayStill(int w, int h)
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        File.WriteAllText(Path.Combine(dir, "motion.txt"), SCRIPT);
        var run = GameProcess.Run("--data-dir", Path.Combine(dir, "data"), "--seed", "5", "--language", "en", "--window", $"{w}x{h}",
            "--script", Path.Combine(dir, "motion.txt"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");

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
        // figures breathing alone change well under a fiftieth; the swaying plants more
        Assert.True(townDiffers > town / 50, $"only {townDiffers} of {town} town pixels changed in a second");
        Assert.True(topDiffers == 0, $"{topDiffers} pixels of the top bar's buttons changed");
    }
}
