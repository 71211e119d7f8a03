using Keepwright.Core.Art;
using Keepwright.Engine.Audio;
using Keepwright.Engine.Platform;

namespace Keepwright.Core;

/// <summary>The game's music and sounds, synthesized once on first use and kept by name ("music/Meta", "sound/Button"...).</summary>
public static class GameAudioClips
{
    private static IReadOnlyDictionary<string, Func<string, AudioClip>> Makers => GameAudio.Makers;

    // one maker per clip: a caller that asks while the worker is making it waits for that clip instead of making
    // it a second time (the music of the first town frame is asked for while the worker may still be on it)
    private static readonly Dictionary<string, Lazy<AudioClip>> Made = new();
    private static readonly HashSet<string> Warned = new();

    public static IEnumerable<string> Names => Makers.Keys;

    /// <summary>The clip of that name, or null (with one warning) when no clip of that name is made.</summary>
    public static AudioClip? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        Lazy<AudioClip>? clip;
        lock (Made)
        {
            if (!Made.TryGetValue(name, out clip))
            {
                if (!Makers.TryGetValue(name, out var make))
                {
                    if (Warned.Add(name)) Log.Warning($"Audio clip '{name}' is not made by the game");
                    return null;
                }
                clip = new Lazy<AudioClip>(() => make(name), LazyThreadSafetyMode.ExecutionAndPublication);
                Made[name] = clip;
            }
        }
        return clip.Value;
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
