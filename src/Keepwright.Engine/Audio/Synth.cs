namespace Keepwright.Engine.Audio;

public enum Waveform { Sine, Square, Triangle, Saw }

/// <summary>Attack, decay and release in seconds; sustain is a level 0..1 held between decay and release.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Full level with short ramps that keep the ends from clicking.</summary>
    public static Envelope Flat => new(0.005f, 0f, 1f, 0.005f);
    /// <summary>A plucked note: a fast attack falling away.</summary>
    public static Envelope Pluck => new(0.005f, 0.12f, 0.35f, 0.08f);

    /// <summary>The level at <paramref name="t"/> seconds into a sound of <paramref name="length"/> seconds.</summary>
    public float At(float t, float length)
    {
        float release = MathF.Min(Release, length);
        float releaseStart = length - release;
        float level;
        if (t < Attack) level = t / Attack;
        else if (t < Attack + Decay) level = 1f - (1f - Sustain) * ((t - Attack) / Decay);
        else level = Sustain;
        if (t > releaseStart && release > 0f) level *= MathF.Max(0f, (length - t) / release);
        return level;
    }
}

/// <summary>A note of a tune: a frequency in hertz (0 is a rest) held for some beats.</summary>
public readonly record struct Note(float Frequency, float Beats)
{
    public static Note Rest(float beats) => new(0f, beats);
    /// <summary>A note by its MIDI number (69 is A at 440 Hz).</summary>
    public static Note Midi(int number, float beats) => new(440f * MathF.Pow(2f, (number - 69) / 12f), beats);
}

/// <summary>Makes clips in code, deterministically: the same arguments give the same samples.</summary>
public static class Synth
{
    /// <summary>Every clip is scaled down so its peak stays at or below this.</summary>
    public const float PEAK = 0.9f;
    private const int RATE = AudioClip.SAMPLE_RATE;

    /// <summary>A tone; with <paramref name="endFrequency"/> the pitch sweeps linearly to it.</summary>
    public static AudioClip Tone(string name, Waveform wave, float frequency, float duration,
        Envelope? envelope = null, float volume = 0.8f, float? endFrequency = null)
    {
        var samples = new float[Frames(duration)];
        WriteTone(samples, 0, samples.Length, wave, frequency, endFrequency ?? frequency, envelope ?? Envelope.Flat, volume);
        return new AudioClip(name, Normalize(samples));
    }

    /// <summary>White noise from a seeded source.</summary>
    public static AudioClip Noise(string name, float duration, int seed, Envelope? envelope = null, float volume = 0.6f)
    {
        var samples = new float[Frames(duration)];
        var env = envelope ?? Envelope.Flat;
        uint state = (uint)seed * 2654435761u + 0x9E3779B9u;
        if (state == 0) state = 1;
        for (int i = 0; i < samples.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = (state / (float)uint.MaxValue) * 2f - 1f;
            samples[i] = white * volume * env.At(i / (float)RATE, duration);
        }
        return new AudioClip(name, Normalize(samples));
    }

    /// <summary>Clips laid over each other from the start; as long as the longest.</summary>
    public static AudioClip Mix(string name, params AudioClip[] clips)
    {
        int length = 0;
        foreach (var c in clips) length = Math.Max(length, c.SampleCount);
        var samples = new float[length];
        foreach (var c in clips)
        {
            var src = c.Samples;
            for (int i = 0; i < src.Length; i++) samples[i] += src[i];
        }
        return new AudioClip(name, Normalize(samples));
    }

    /// <summary>Notes one after another at <paramref name="beatsPerMinute"/>; the length is the sum of the beats.</summary>
    public static AudioClip Sequence(string name, IReadOnlyList<Note> notes, float beatsPerMinute, Waveform wave = Waveform.Triangle,
        Envelope? envelope = null, float volume = 0.6f)
    {
        float beat = 60f / beatsPerMinute;
        float beats = 0f;
        foreach (var n in notes) beats += n.Beats;
        var samples = new float[Frames(beats * beat)];
        var env = envelope ?? Envelope.Pluck;
        float at = 0f;
        foreach (var n in notes)
        {
            int start = Frames(at * beat);
            at += n.Beats;
            int end = Math.Min(samples.Length, Frames(at * beat));
            if (n.Frequency > 0f) WriteTone(samples, start, end - start, wave, n.Frequency, n.Frequency, env, volume);
        }
        return new AudioClip(name, Normalize(samples));
    }

    private static int Frames(float seconds) => Math.Max(0, (int)MathF.Round(seconds * RATE));

    private static void WriteTone(float[] into, int offset, int count, Waveform wave, float f0, float f1, Envelope env, float volume)
    {
        double phase = 0;
        float length = count / (float)RATE;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)RATE;
            float f = count > 1 ? f0 + (f1 - f0) * (i / (float)(count - 1)) : f0;
            into[offset + i] += Shape(wave, (float)phase) * volume * env.At(t, length);
            phase += f / RATE;
            phase -= Math.Floor(phase);
        }
    }

    // one period over phase 0..1
    private static float Shape(Waveform wave, float p) => wave switch
    {
        Waveform.Sine => MathF.Sin(2f * MathF.PI * p),
        Waveform.Square => p < 0.5f ? 1f : -1f,
        Waveform.Triangle => p < 0.25f ? 4f * p : p < 0.75f ? 2f - 4f * p : 4f * p - 4f,
        _ => 2f * p - 1f,
    };

    private static float[] Normalize(float[] samples)
    {
        float peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak > PEAK)
        {
            float k = PEAK / peak;
            for (int i = 0; i < samples.Length; i++) samples[i] *= k;
        }
        return samples;
    }
}
