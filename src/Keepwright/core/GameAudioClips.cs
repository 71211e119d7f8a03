using Keepwright.Core.Art;
using Keepwright.Engine.Audio;
using Keepwright.Engine.Platform;

namespace Keepwright.Core;

/// <summary>The game's music and sounds, synthesized once on first use and kept by name ("music/Meta", "sound/Button"...).</summary>
public static class GameAudioClips
{
    private static IReadOnlyDictionary<string, Func<string, AudioClip>> Makers => GameAudio.Makers;

    private static readonly Dictionary<string, AudioClip> Made = new();
    private static readonly HashSet<string> Warned = new();

    public static IEnumerable<string> Names => Makers.Keys;

    /// <summary>The clip of that name, or null (with one warning) when no clip of that name is made.</summary>
    public static AudioClip? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        Func<string, AudioClip>? make;
        lock (Made)
        {
            if (Made.TryGetValue(name, out var made)) return made;
            if (!Makers.TryGetValue(name, out make))
            {
                if (Warned.Add(name)) Log.Warning($"Audio clip '{name}' is not made by the game");
                return null;
            }
        }
        var clip = make(name);
        lock (Made)
        {
            if (Made.TryGetValue(name, out var other)) return other; // made meanwhile on another thread
            Made[name] = clip;
        }
        return clip;
    }

    /// <summary>
    /// Makes every clip on a worker thread (pure CPU work, no engine call); awaiting it before the first
    /// music play keeps the synthesis off the frame. Logs the time.
    /// </summary>
    public static Task PrepareAsync() => Task.Run(() =>
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Parallel.ForEach(Makers.Keys, name => Get(name));
        Log.Info($"Audio made: {Makers.Count} clips in {watch.Elapsed.TotalMilliseconds:0} ms");
    });

    internal static void Reset()
    {
        lock (Made)
        {
            Made.Clear();
            Warned.Clear();
        }
    }
}
