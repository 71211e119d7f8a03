using Keepwright.Engine.Platform;

namespace Keepwright.Core;

/// <summary>Logs a message the first time its key is seen: bad data would otherwise repeat it every frame.</summary>
public static class LogOnce
{
    private static readonly HashSet<string> _reported = new();

    public static void Error(string key, string message)
    {
        if (_reported.Add(key)) Log.Error(message);
    }

    public static void Warning(string key, string message)
    {
        if (_reported.Add(key)) Log.Warning(message);
    }

    /// <summary>Every message armed again (a relaunch, a test).</summary>
    public static void Reset() => _reported.Clear();
}
