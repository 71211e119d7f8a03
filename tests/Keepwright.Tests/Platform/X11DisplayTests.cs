/*
 * Checks how an X11 display name is split into host and display number, and that a display that
 * cannot be reached is reported as false.
 */
using Keepwright.Engine.Backends;

namespace Keepwright.Tests.Platform;

public class X11DisplayTests
{
    [Theory]
    [InlineData(":0", true, "", 0)]
    [InlineData(":99.0", true, "", 99)]
    [InlineData("unix:2", true, "unix", 2)]
    [InlineData("localhost:10.1", true, "localhost", 10)]
    [InlineData("bogus", false, "", 0)]
    [InlineData(":x", false, "", 0)]
    [InlineData(":-1", false, "", 0)]
    public void A_display_name_reads_as_host_and_number(string display, bool ok, string host, int number)
    {
        Assert.Equal(ok, X11Display.TryParse(display, out var h, out var n));
        // The out values matter just on success; the screen suffix is dropped, so :99.0 gives an
        // empty host and 99.
        if (ok) Assert.Equal((host, number), (h, n));
    }

    [Fact]
    public void A_display_nobody_listens_on_refuses()
    {
        Assert.False(X11Display.Accepts(":7391"));
        // A name that does not parse must also give false, not an exception.
        Assert.False(X11Display.Accepts("nonsense"));
    }
}
