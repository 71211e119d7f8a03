/*
 * Feeds ErrorGuard repeated and differing failures and checks that site, exception type and
 * message together decide whether one is logged.
 */
using Keepwright.Core;
using Keepwright.Engine.Platform;

namespace Keepwright.Tests.Core;

[Collection(EngineStatics.NAME)]
public class ErrorGuardTests : IDisposable
{
    private readonly LogCapture _log = new();

    /// <summary>
    /// The failures already seen are static state; one left from another test would keep its repeat
    /// here quiet.
    /// </summary>
    public ErrorGuardTests() => ErrorGuard.Reset();

    public void Dispose()
    {
        ErrorGuard.Reset();
        _log.Dispose();
    }

    [Fact]
    public void EachDistinctFailureIsLoggedOnce()
    {
        var failures = new (string Site, Exception Error)[]
        {
            ("a", new InvalidOperationException("x")),
            ("a", new InvalidOperationException("x")), // repeat: quiet
            ("a", new InvalidOperationException("y")), // other message
            ("a", new ArgumentException("x")),         // other type
            ("b", new InvalidOperationException("x")), // other site
        };
        // Run catches the exception and returns false, for the quiet repeat too. Five throws leave
        // four errors, so the one from site b is at index 3.
        foreach (var (site, error) in failures) Assert.False(ErrorGuard.Run(site, () => throw error));

        Assert.True(ErrorGuard.Run("a", 5, n => Assert.Equal(5, n)));
        var errors = _log.Messages(LogLevel.Error).ToList();
        Assert.Equal(4, errors.Count);
        Assert.StartsWith("a: InvalidOperationException: x", errors[0]);
        Assert.StartsWith("b: InvalidOperationException: x", errors[3]);
    }
}
