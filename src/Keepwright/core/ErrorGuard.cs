using Keepwright.Engine.Platform;

namespace Keepwright.Core;

/// <summary>
/// Runs a piece of game work so that its failure cannot stop the rest of the frame. Each distinct
/// failure (site, exception type, message) is logged as an error once; repeats stay quiet.
/// </summary>
public static class ErrorGuard
{
    private static readonly HashSet<(string Site, Type Type, string Message)> _reported = new();

    /// <summary>Runs the action; false when it threw.</summary>
    public static bool Run(string site, Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception e)
        {
            Report(site, e);
            return false;
        }
    }

    /// <summary>Runs the action with a state argument, so callers need no closure.</summary>
    public static bool Run<T>(string site, T state, Action<T> action)
    {
        try
        {
            action(state);
            return true;
        }
        catch (Exception e)
        {
            Report(site, e);
            return false;
        }
    }

    /// <summary>Logs a caught exception unless the same failure was already logged.</summary>
    public static void Report(string site, Exception e)
    {
        if (!_reported.Add((site, e.GetType(), e.Message))) return;
        Log.Error($"{site}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    public static void Reset() => _reported.Clear();
}
