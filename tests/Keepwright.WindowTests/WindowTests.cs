namespace Keepwright.WindowTests;

[Collection(WindowCollection.NAME)]
public class WindowTests
{
    [Fact]
    public void GameRunsAndWritesAScreenshotOfTheWindow()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        var png = Path.Combine(dir, "shot.png");
        var r = GameProcess.Run("--frames", "90", "--screenshot", png, "--data-dir", Path.Combine(dir, "data"));
        Assert.True(r.ExitCode == 0, r.StdErr);
        var img = GameProcess.LoadPng(png);
        Assert.Equal((540, 1170), (img.Width, img.Height));
        Assert.True(GameProcess.DistinctColours(img) > 1, "the screenshot is one flat colour");
    }

    [Fact]
    public void WindowOptionSetsTheScreenshotSize()
    {
        GameProcess.RequireDisplay();
        var dir = GameProcess.TempDir();
        var png = Path.Combine(dir, "small.png");
        var r = GameProcess.Run("--frames", "30", "--window", "400x800", "--screenshot", png, "--data-dir", Path.Combine(dir, "data"));
        Assert.True(r.ExitCode == 0, r.StdErr);
        var img = GameProcess.LoadPng(png);
        Assert.Equal((400, 800), (img.Width, img.Height));
    }

    [Fact]
    public void WithoutADisplayTheGameSaysSoAndExitsNonZero()
    {
        var r = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--frames", "5");
        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains("Keepwright needs a display (X11). Under a headless machine run it through xvfb-run.", r.StdErr);
    }
}
