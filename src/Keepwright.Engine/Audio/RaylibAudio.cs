/*
 * Makes audio sources heard through Raylib, or hands back a silent device when no sound card
 * opens. Play creates or restarts one stream per source, Update tops the streams up each frame,
 * and Stop unloads them. One-shots take another path: the clip is loaded on first use and played
 * on one of a fixed set of voices. The open and paused flags guard the calls, so after Dispose no
 * method reaches Raylib.
 */
using Keepwright.Engine.Platform;
using Raylib_cs;

namespace Keepwright.Engine.Audio;

/// <summary>
/// Sound through Raylib: a source's clip is an audio stream filled from its samples each frame
/// (looping without a gap); one-shots are a few aliases of one loaded sound per clip, because
/// Raylib restarts a sound that is already playing.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioDevice
{
    private const int ALIASES = 4;
    private const int STREAM_FRAMES = 4096;

    private sealed class Stream
    {
        public AudioStream Handle;
        /// <summary>
        /// Index of the next sample to copy into the stream, kept between feeds.
        /// </summary>
        public int Cursor;
        public bool Ended;
    }

    private sealed class ClipSound
    {
        public Sound Base;
        public readonly Sound[] Voices = new Sound[ALIASES];
        /// <summary>
        /// The play number each voice last started with; 0 means it has not been used.
        /// </summary>
        public readonly long[] Started = new long[ALIASES];
    }

    private readonly Dictionary<AudioSource, Stream> _streams = new();
    private readonly List<ClipSound> _sounds = new();
    private readonly float[] _buffer = new float[STREAM_FRAMES];
    /// <summary>
    /// Counts one-shots across all clips, giving voices an age order without a clock.
    /// </summary>
    private long _plays;
    private bool _paused;
    private bool _open = true;

    private RaylibAudio() { }

    /// <summary>Opens the sound card; without one, the null device (and one info line).</summary>
    public static IAudioDevice Open()
    {
        // A missing native library or function falls through to the null device; other exceptions
        // reach the caller.
        try
        {
            Raylib.SetAudioStreamBufferSizeDefault(STREAM_FRAMES);
            // a machine without a sound card is an ordinary one: the info line below says so, Raylib's warning would not
            if (!Log.Verbose) Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            // The finally restores the log level even when opening the device throws, so later
            // Raylib warnings still show.
            try
            {
                Raylib.InitAudioDevice();
            }
            finally
            {
                if (!Log.Verbose) Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            }
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudio();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        // no Raylib sound call may follow: on an unready device Raylib locks an uninitialised mutex
        Log.Info("No audio device: sound is off");
        return new NullAudio();
    }

    public string Name => "raylib";
    public bool IsReal => true;

    public void Play(AudioSource source)
    {
        if (!_open || source.Clip == null) return;
        if (!_streams.TryGetValue(source, out var s))
        {
            // 32-bit mono matches the clip's float samples. Changing the clip of a playing source
            // stops it first, which drops the stream, so a reused stream still has the right
            // sample rate.
            s = new Stream { Handle = Raylib.LoadAudioStream((uint)source.Clip.SampleRate, 32, 1) };
            _streams[source] = s;
        }
        else Raylib.StopAudioStream(s.Handle);
        // Seconds become a sample index: 1.5 s at 44100 Hz starts at sample 66150.
        s.Cursor = (int)(source.Time * source.Clip.SampleRate);
        s.Ended = false;
        Raylib.SetAudioStreamVolume(s.Handle, source.HeardVolume);
        // Filled before starting, so the stream opens with samples from the new position.
        Feed(source, s);
        Raylib.PlayAudioStream(s.Handle);
        // A source started while paused is held at its start until Resume.
        if (_paused) Raylib.PauseAudioStream(s.Handle);
    }

    public void Stop(AudioSource source)
    {
        // Removing the entry makes the next Play load a new stream, and a source without one is
        // ignored.
        if (!_open || !_streams.Remove(source, out var s)) return;
        Raylib.StopAudioStream(s.Handle);
        Raylib.UnloadAudioStream(s.Handle);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (_open && _streams.TryGetValue(source, out var s)) Raylib.SetAudioStreamVolume(s.Handle, volume);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        // A one-shot asked for while paused is dropped, not queued.
        if (!_open || _paused) return;
        // Load stores its result on the clip, so later one-shots reuse the same voices.
        var cs = clip.DeviceData as ClipSound ?? Load(clip);
        int pick = -1;
        for (int i = 0; i < ALIASES; i++)
            if (!Raylib.IsSoundPlaying(cs.Voices[i])) { pick = i; break; }
        if (pick < 0)
        {
            pick = 0; // all busy: the oldest is taken
            // The lowest play number is the oldest: with 5, 2, 7, 4 voice 1 is cut off and
            // restarted.
            for (int i = 1; i < ALIASES; i++) if (cs.Started[i] < cs.Started[pick]) pick = i;
        }
        cs.Started[pick] = ++_plays;
        Raylib.SetSoundVolume(cs.Voices[pick], volume);
        Raylib.PlaySound(cs.Voices[pick]);
    }

    private ClipSound Load(AudioClip clip)
    {
        var cs = new ClipSound();
        fixed (float* p = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = p,
            };
            cs.Base = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        // Aliases share the base's sample data but play independently. Only they are played; the
        // base just owns the data.
        for (int i = 0; i < ALIASES; i++) cs.Voices[i] = Raylib.LoadSoundAlias(cs.Base);
        clip.DeviceData = cs;
        _sounds.Add(cs);
        return cs;
    }

    public void Update(float unscaledDeltaTime)
    {
        if (!_open || _paused) return;
        foreach (var (source, s) in _streams) Feed(source, s);
    }

    // fills every buffer the stream has played out, wrapping round a looping clip
    private void Feed(AudioSource source, Stream s)
    {
        var clip = source.Clip;
        // An empty looping clip must leave here, as resetting the cursor to 0 would still index
        // past its end.
        if (clip == null || clip.SampleCount == 0) return;
        var samples = clip.Samples;
        while (Raylib.IsAudioStreamProcessed(s.Handle))
        {
            for (int i = 0; i < _buffer.Length; i++)
            {
                if (s.Cursor >= samples.Length)
                {
                    // Wrapping happens inside a buffer, which keeps the loop gapless. With 10000
                    // samples, the third buffer takes the last 1808 and then 2288 from the start.
                    // A clip that does not loop fills the rest with silence until its source stops
                    // it.
                    if (source.Loop) s.Cursor = 0;
                    else s.Ended = true;
                }
                _buffer[i] = s.Ended ? 0f : samples[s.Cursor++];
            }
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(s.Handle, p, _buffer.Length);
        }
    }

    public void Pause()
    {
        _paused = true;
        if (!_open) return;
        foreach (var s in _streams.Values) Raylib.PauseAudioStream(s.Handle);
        foreach (var cs in _sounds) foreach (var v in cs.Voices) Raylib.PauseSound(v);
    }

    public void Resume()
    {
        _paused = false;
        if (!_open) return;
        foreach (var s in _streams.Values) Raylib.ResumeAudioStream(s.Handle);
        foreach (var cs in _sounds) foreach (var v in cs.Voices) Raylib.ResumeSound(v);
    }

    public void Dispose()
    {
        if (!_open) return;
        // Cleared first, so a second Dispose or a late Stop does nothing.
        _open = false;
        foreach (var s in _streams.Values) Raylib.UnloadAudioStream(s.Handle);
        _streams.Clear();
        foreach (var cs in _sounds)
        {
            // Aliases go before their base because they use its sample data, and the device closes
            // last.
            foreach (var v in cs.Voices) Raylib.UnloadSoundAlias(v);
            Raylib.UnloadSound(cs.Base);
        }
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
