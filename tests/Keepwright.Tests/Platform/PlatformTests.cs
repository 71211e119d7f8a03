using Keepwright.Engine.Platform;

namespace Keepwright.Tests.Platform;

[Collection(EngineStatics.NAME)]
public class TimeTests : IDisposable
{
    public TimeTests() => Time.Reset();
    public void Dispose() => Time.Reset();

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
        Assert.Equal(1f + 1f / 3f, Time.TimeSinceStart, 4);
        Assert.Equal(6f, Time.UnscaledTime, 4);
    }
}

[Collection(EngineStatics.NAME)]
public class ApplicationTests : IDisposable
{
    private readonly List<string> _opened = new();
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

    [Fact]
    public void FocusHandlersRunOnlyOnChange()
    {
        var seen = new List<bool>();
        Application.FocusChanged += seen.Add;
        Application.SetFocused(false);
        Application.SetFocused(false);
        Application.SetFocused(true);
        Assert.Equal(new[] { false, true }, seen);
    }
}
