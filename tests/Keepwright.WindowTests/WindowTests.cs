/*
 * Runs the game as a separate process and judges it from outside, by exit code, output streams and
 * the screenshot it writes. Two tests need a display and check the picture's size; the others
 * start the game with a missing or unusable display or data folder and check the message. Exit
 * code 1 stands for no usable display and 2 for an unusable data folder. GameProcess starts the
 * process and reads the PNG back, so no static state needs resetting here.
 */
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
        // The data folder lies inside the test's own temporary directory, so the run starts
        // without earlier saves.
        var r = GameProcess.Run("--frames", "90", "--screenshot", png, "--data-dir", Path.Combine(dir, "data"));
        Assert.True(r.ExitCode == 0, r.StdErr);
        var img = GameProcess.LoadPng(png);
        Assert.Equal((540, 1170), (img.Width, img.Height));
        // The right size alone would also pass for a blank window; a second colour shows that
        // something was drawn over the background.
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

    [Theory]
    // a display that refuses the connection is no display: the same message, no crash
    [InlineData(":4321")]
    [InlineData("nowhere.invalid:0")]
    public void AnUnusableDisplayIsToldAsNoDisplay(string display)
    {
        var r = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, "--frames", "5");
        Assert.Equal(1, r.ExitCode);
        // Equality after trimming, not Contains, so a stack trace or library warning on the error
        // stream fails the test.
        Assert.Equal(NoDisplayMessage, r.StdErr.Trim());
    }

    private const string NoDisplayMessage = "Keepwright needs a display (X11). Under a headless machine run it through xvfb-run.";

    [Theory]
    // what the data folder is -> the reason on the one line
    [InlineData("file", "it is a file, not a folder")]
    [InlineData("under a file", "it cannot be created")]
    [InlineData("read-only", "it is read-only or not ours")]
    public void ADataFolderThatCannotBeUsedIsNamedAndTheGameExitsWithCode2(string kind, string reason)
    {
        if (kind == "read-only" && Environment.UserName == "root") Assert.Skip("root writes to read-only folders");
        var dir = Directory.CreateTempSubdirectory("kw-datadir-").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            if (kind == "file") File.WriteAllText(data, "");
            if (kind == "under a file")
            {
                File.WriteAllText(data, "");
                // The parent of this path is a regular file, so creating the folder must fail
                // whatever the user's rights are.
                data = Path.Combine(data, "sub");
            }
            if (kind == "read-only" && OperatingSystem.IsLinux())
            {
                Directory.CreateDirectory(data);
                File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            }
            // There is no display either, yet code 2 is expected: the data folder has to be
            // checked before the display, or the run would end with the display message and code
            // 1.
            var r = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--frames", "5", "--data-dir", data);
            Assert.Equal(2, r.ExitCode);
            var line = Assert.Single(r.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith($"Keepwright: the data folder {data} cannot be used: ", line);
            Assert.Contains(reason, line);
            Assert.Equal("", r.StdOut);
        }
        finally
        {
            // Write permission returns before the recursive delete, which could not remove entries
            // from a read-only folder. In the two cases built on a file there is no subfolder, and
            // the loop does nothing.
            if (OperatingSystem.IsLinux())
                foreach (var d in Directory.GetDirectories(dir)) File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void WithoutADisplayTheGameSaysSoAndExitsNonZero()
    {
        var r = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--frames", "5");
        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains("Keepwright needs a display (X11). Under a headless machine run it through xvfb-run.", r.StdErr);
    }
}
