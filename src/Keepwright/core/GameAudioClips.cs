using Keepwright.Engine.Audio;
using Keepwright.Engine.Platform;

namespace Keepwright.Core;

/// <summary>The game's music and sounds, synthesized once on first use and kept by name ("music/Meta", "sound/Button"...).</summary>
public static class GameAudioClips
{
    private static readonly Dictionary<string, Func<string, AudioClip>> Makers = new()
    {
        ["music/Meta"] = MakeMeta,
        ["music/Battle"] = MakeBattle,
        ["sound/Button"] = name => Synth.Tone(name, Waveform.Sine, 880f, 0.06f, new Envelope(0.002f, 0.03f, 0.2f, 0.02f), 0.5f, 660f),
        ["sound/Timer"] = name => Synth.Tone(name, Waveform.Square, 1200f, 0.04f, new Envelope(0.001f, 0.02f, 0.1f, 0.01f), 0.3f),
        ["sound/Reward"] = name => Synth.Sequence(name, new[] { Note.Midi(72, 0.5f), Note.Midi(76, 0.5f), Note.Midi(79, 0.5f), Note.Midi(84, 1f) }, 360f, Waveform.Triangle),
        ["sound/ReceiveCoins"] = name => Synth.Mix(name,
            Synth.Tone(name + "/a", Waveform.Sine, 1568f, 0.12f, Envelope.Pluck, 0.5f),
            Synth.Sequence(name + "/b", new[] { Note.Rest(0.25f), Note.Midi(95, 0.5f), Note.Midi(100, 0.75f) }, 480f, Waveform.Sine)),
        ["sound/SwordSwing"] = name => Synth.Noise(name, 0.25f, 7, new Envelope(0.03f, 0.12f, 0.2f, 0.08f), 0.6f),
    };

    private static readonly Dictionary<string, AudioClip> Made = new();
    private static readonly HashSet<string> Warned = new();

    public static IEnumerable<string> Names => Makers.Keys;

    /// <summary>The clip of that name, or null (with one warning) when no clip of that name is made.</summary>
    public static AudioClip? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (Made.TryGetValue(name, out var clip)) return clip;
        if (!Makers.TryGetValue(name, out var make))
        {
            if (Warned.Add(name)) Log.Warning($"Audio clip '{name}' is not made by the game");
            return null;
        }
        clip = make(name);
        Made[name] = clip;
        return clip;
    }

    // a calm looping tune
    private static AudioClip MakeMeta(string name)
    {
        int[] melody = { 60, 64, 67, 64, 65, 69, 67, 64, 62, 65, 69, 65, 64, 60, 62, 60 };
        return Synth.Sequence(name, melody.Select(n => Note.Midi(n, 1f)).ToArray(), 96f, Waveform.Triangle, volume: 0.4f);
    }

    // a faster piece for the boss fight
    private static AudioClip MakeBattle(string name)
    {
        int[] melody = { 57, 57, 60, 57, 62, 57, 64, 62, 57, 57, 60, 57, 65, 64, 62, 60 };
        return Synth.Sequence(name, melody.Select(n => Note.Midi(n, 0.5f)).ToArray(), 168f, Waveform.Square, volume: 0.3f);
    }

    internal static void Reset()
    {
        Made.Clear();
        Warned.Clear();
    }
}
