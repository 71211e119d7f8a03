/*
 * Turns each log call into one Write, which prints to the console under its own filter and then
 * hands the entry to the subscribers of Logged on the caller's thread.
 */
using System.Diagnostics;

namespace Keepwright.Engine.Platform;

public enum LogLevel { Info, Warning, Error, Assert, Exception }

/// <summary>The engine's log. Every entry goes to <see cref="Logged"/> and the console sink.</summary>
public static class Log
{
    /// <summary>(message, stack trace, level) for every entry.</summary>
    public static event Action<string, string, LogLevel>? Logged;

    /// <summary>Info entries reach the console only when verbose.</summary>
    public static bool Verbose { get; set; }
    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message, string.Empty);
    public static void Warning(string message) => Write(LogLevel.Warning, message, string.Empty);
    /// <summary>
    /// Skipping one frame leaves this method out, so the trace starts at its caller.
    /// </summary>
    public static void Error(string message) => Write(LogLevel.Error, message, new StackTrace(1, false).ToString());
    public static void Assert(bool condition, string message)
    {
        if (!condition) Write(LogLevel.Assert, message, new StackTrace(1, false).ToString());
    }
    /// <summary>
    /// StackTrace is null for an exception that was never thrown.
    /// </summary>
    public static void Exception(Exception e) => Write(LogLevel.Exception, $"{e.GetType().Name}: {e.Message}", e.StackTrace ?? string.Empty);

    private static void Write(LogLevel level, string message, string stack)
    {
        // This filter covers the console only; handlers still get Info entries when Verbose is
        // off.
        if (ConsoleEnabled && (level != LogLevel.Info || Verbose))
        {
            var w = level == LogLevel.Info ? Console.Out : Console.Error;
            w.WriteLine($"[{level}] {message}");
        }
        var handlers = Logged;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            // Handlers run one by one so that one that throws doesn't keep the entry from the
            // rest. Its failure goes straight to the console, since logging it through Write would
            // call the same handler again.
            try { ((Action<string, string, LogLevel>)d)(message, stack, level); }
            catch (Exception e) when (ConsoleEnabled) { Console.Error.WriteLine($"[Log] sink failed: {e.Message}"); }
            catch { }
        }
    }
}
