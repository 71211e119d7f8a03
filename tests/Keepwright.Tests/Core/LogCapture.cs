/*
 * Collects what the static Log raises, in order of arrival, from construction until Dispose, which
 * must run or the handler stays subscribed and the console stays off.
 */
using Keepwright.Engine.Platform;

namespace Keepwright.Tests.Core;

/// <summary>Records log entries while alive; keeps the console quiet.</summary>
public sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this reads the flag before it is
    /// cleared.
    /// </summary>
    private readonly bool _console = Log.ConsoleEnabled;
    public List<(string Message, LogLevel Level)> Entries { get; } = new();

    public LogCapture()
    {
        Log.ConsoleEnabled = false;
        Log.Logged += OnLogged;
    }

    private void OnLogged(string message, string stack, LogLevel level) => Entries.Add((message, level));

    public int Count(LogLevel level) => Entries.Count(e => e.Level == level);
    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Dispose()
    {
        Log.Logged -= OnLogged;
        Log.ConsoleEnabled = _console;
    }
}
