/*
 * Subscribes to the static Log.Logged event on construction and unsubscribes in Dispose, so hold
 * it in a using.
 */
using Keepwright.Engine.Platform;

namespace Keepwright.Tests.SceneAndRendering;

/// <summary>Collects log entries while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<(LogLevel Level, string Message)> Entries = new();
    public LogCapture() => Log.Logged += OnLogged;
    private void OnLogged(string message, string stack, LogLevel level) => Entries.Add((level, message));
    /// <summary>
    /// Evaluated lazily, so each enumeration reads the entries logged by then.
    /// </summary>
    public IEnumerable<string> Of(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);
    public void Dispose() => Log.Logged -= OnLogged;
}
