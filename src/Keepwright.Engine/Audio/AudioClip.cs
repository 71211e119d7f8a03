/*
 * Holds one sound's samples and derives its length and loudness from them on each read. Audio
 * sources time their playback by the length, and the audio device reads the samples and keeps its
 * loaded copy here.
 */
namespace Keepwright.Engine.Audio;

/// <summary>Mono float samples in memory.</summary>
public sealed class AudioClip
{
    public const int SAMPLE_RATE = 44100;

    private readonly float[] _samples;

    public AudioClip(string name, float[] samples, int sampleRate = SAMPLE_RATE)
    {
        // A zero rate would leave Length dividing by zero.
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        // The array is kept, not copied, so later writes by the caller change the clip.
        _samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount => _samples.Length;
    public ReadOnlySpan<float> Samples => _samples;
    /// <summary>Seconds.</summary>
    public float Length => _samples.Length / (float)SampleRate;

    public float Peak
    {
        get
        {
            float peak = 0f;
            foreach (var s in _samples) peak = MathF.Max(peak, MathF.Abs(s));
            return peak;
        }
    }

    /// <summary>Root mean square level.</summary>
    public float Rms
    {
        get
        {
            // Without this, an empty clip would give 0/0, which is NaN. Samples 0.6 and -0.8 give
            // sqrt((0.36 + 0.64) / 2), about 0.707.
            if (_samples.Length == 0) return 0f;
            double sum = 0;
            foreach (var s in _samples) sum += s * s;
            return (float)Math.Sqrt(sum / _samples.Length);
        }
    }

    // the device's copy (a loaded sound and its aliases), made on first use
    internal object? DeviceData { get; set; }

    public override string ToString() => Name;
}
