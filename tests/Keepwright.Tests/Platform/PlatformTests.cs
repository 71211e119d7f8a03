/*
 * Checks the engine's static platform services: frame time, opening web addresses, the data folder
 * and focus events. Time and Application keep their state in statics, so both test classes join
 * one xunit collection, whose tests do not run in parallel, and put that state back through Reset.
 * The folder test also swaps a process-wide environment variable and restores it itself.
 */
using Keepwright.Engine.Platform;

namespace Keepwright.Tests.Platform;

[Collection(EngineStatics.NAME)]
public class TimeTests : IDisposable
{
    public TimeTests() => Time.Reset();
    public void Dispose() => Time.Reset();

    /// <summary>
    /// The cap of 1/3 s applies after scaling: 0.5 s at half speed gives 0.25 and passes, while 1 s
    /// at half speed gives 0.5 and is cut to 1/3. Capping the real time first would give about 0.17
    /// for both.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 1f, 0.016f)]
    [InlineData(2f, 1f, 1f / 3f)]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(1f, 0.5f, 1f / 3f)]
    public void ScaledDeltaIsCappedAndUnscaledIsNot(float real, float scale, float expectedScaled)
    {
        Time.TimeScale = scale;
        Time.Advance(real);
        Assert.Equal(expectedScaled, Time.DeltaTime, 5);
        Assert.Equal(real, Time.UnscaledDeltaTime, 5);
        Assert.Equal(real, Time.UnscaledTime, 5);
        Assert.Equal(1, Time.FrameCount);
    }

    [Fact]
    public void ManualClockSteps()
    {
        var clock = new ManualClock(0.1f);
        clock.Ticks(10);
        clock.Tick(5f);
        Assert.Equal(11, Time.FrameCount);
        // Ten ticks of 0.1 s give 1 s; the 5 s tick adds just the capped 1/3 s here, but its full
        // length to the unscaled time below.
        Assert.Equal(1f + 1f / 3f, Time.TimeSinceStart, 4);
        Assert.Equal(6f, Time.UnscaledTime, 4);
    }
}

[Collection(EngineStatics.NAME)]
public class ApplicationTests : IDisposable
{
    private readonly List<string> _opened = new();
    /// <summary>
    /// Notes the address and reports success in place of a browser, so a refused address shows as
    /// false with nothing noted.
    /// </summary>
    public ApplicationTests() => Application.SetUrlOpener(u => { _opened.Add(u); return true; });
    public void Dispose() => Application.Reset();

    [Theory]
    [InlineData("https://example.org/terms", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("terms.html", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://", false)]
    public void OpenUrlAcceptsOnlyWebAddresses(string url, bool opened)
    {
        Assert.Equal(opened, Application.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, _opened.Count);
    }

    // the name comes from the game; --data-dir needs no name, and no name with no folder is an error, not a guess
    [Theory]
    [InlineData("Keepwright", null, "home/Keepwright")]
    [InlineData("Hearth", null, "home/Hearth")]
    [InlineData("Keepwright", "chosen", "chosen")]
    [InlineData(null, "chosen", "chosen")]
    [InlineData(null, null, null)]
    public void TheDataFolderIsNamedByTheGame(string? name, string? chosen, string? expected)
    {
        var root = Path.Combine(Path.GetTempPath(), "kw-app-" + Guid.NewGuid().ToString("N"));
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // Puts the default location under this test's own root, so the name Hearth must give
            // root/home/Hearth.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(root, "home"));
            if (name != null) Application.SetFolderName(name);
            Application.SetDataDir(chosen == null ? null : Path.Combine(root, chosen));
            if (expected == null)
            {
                var e = Assert.Throws<InvalidOperationException>(() => Application.PersistentDataPath);
                Assert.Contains("SetFolderName", e.Message);
                Assert.Throws<InvalidOperationException>(() => Application.TemporaryCachePath);
                return;
            }
            Assert.Equal(Path.Combine(root, expected), Application.PersistentDataPath);
            Assert.True(Directory.Exists(Path.Combine(root, expected)));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            Application.SetDataDir(null);
            // In the row that expects an error the root may not exist; Delete then throws
            // DirectoryNotFoundException, which is an IOException and is swallowed here.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    public void AFolderNameIsOneFolder(string name)
    {
        Assert.Throws<ArgumentException>(() => Application.SetFolderName(name));
    }

    [Fact]
    public void FocusHandlersRunOnlyOnChange()
    {
        var seen = new List<bool>();
        Application.FocusChanged += seen.Add;
        Application.SetFocused(false);
        Application.SetFocused(false);
        Application.SetFocused(true);
        // Three calls give two entries: the first false already counts as a change, so the
        // starting state is focused, and the repeated false is dropped.
        Assert.Equal(new[] { false, true }, seen);
    }
}
