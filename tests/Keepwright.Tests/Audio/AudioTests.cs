/*
 * Checks audio sources against a device that records what it is given, and the synthesiser by the
 * samples it makes. The source tests play a 2 s track and a 0.1 s click and move time through
 * AudioSystem.Update, or through host frames in the last one, then read the source's position and
 * the device's list. Audio system, clock and host are static, so they are reset around every test.
 * The synth tests need none of that and work on clips alone.
 */
using Keepwright.Engine;
using Keepwright.Engine.Audio;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;

namespace Keepwright.Tests.Audio;

[Collection(EngineStatics.NAME)]
public class AudioSourceTests : IDisposable
{
    private readonly NullAudio _device = new();
    private readonly SceneObject _obj = new("sound");
    private readonly AudioSource _source;
    /// <summary>
    /// The times in the tests are worked out from these lengths, 2 s and 0.1 s.
    /// </summary>
    private static readonly AudioClip Track = Synth.Tone("track", Waveform.Sine, 220f, 2f);
    private static readonly AudioClip Click = Synth.Tone("click", Waveform.Square, 880f, 0.1f);

    public AudioSourceTests()
    {
        Reset();
        // Set after the reset, which would otherwise undo it, and before the source exists.
        AudioSystem.SetDevice(_device);
        _source = _obj.AddComponent<AudioSource>();
    }

    public void Dispose() => Reset();

    private static void Reset()
    {
        AudioSystem.ResetForTests();
        TweenChannel.ResetForTests();
        Time.Reset();
        EngineHost.ResetForTests();
        Application.Reset();
        DestroyQueue.Reset();
    }

    [Fact]
    public void OverlappingOneShotsAreAllPlayed()
    {
        _source.Clip = Track;
        _source.Play();
        // The clicks start 0.02 s apart. After the loop the oldest is 0.06 s in, so all three
        // still sound; another 0.1 s outlasts the youngest, which has 0.08 s left.
        for (int i = 0; i < 3; i++)
        {
            _source.PlayOneShot(Click);
            AudioSystem.Update(0.02f);
        }
        Assert.Equal(new[] { "track", "click", "click", "click" }, _device.Played.Select(p => p.Clip));
        Assert.Equal(3, _device.OneShotsPlaying);
        Assert.True(_source.IsPlaying); // the track goes on under them
        AudioSystem.Update(0.1f);
        Assert.Equal(0, _device.OneShotsPlaying);
    }

    [Fact]
    public void PlayRestartsFromZeroAndAOnceClipEnds()
    {
        _source.Clip = Track;
        _source.Play();
        AudioSystem.Update(1.5f);
        Assert.Equal(1.5f, _source.Time, 4);
        _source.Play();
        Assert.Equal(0f, _source.Time);
        // Counted from the restart, 2.5 s passes the end of the 2 s track. The device has two
        // entries, one for each Play.
        AudioSystem.Update(2.5f);
        Assert.False(_source.IsPlaying);
        Assert.Equal(2, _device.Played.Count);
    }

    [Fact]
    public void ALoopedClipWrapsAround()
    {
        _source.Clip = Track;
        _source.Loop = true;
        _source.Play();
        AudioSystem.Update(1.5f);
        // 1.5 + 1.0 is 2.5 s, and 2.5 - 2 leaves 0.5.
        AudioSystem.Update(1.0f);
        Assert.True(_source.IsPlaying);
        Assert.Equal(0.5f, _source.Time, 3);
    }

    [Fact]
    public void AMutedSourceKeepsItsPositionGoing()
    {
        _source.Clip = Track;
        _source.Loop = true;
        _source.Mute = true;
        _source.Play();
        AudioSystem.Update(0.75f);
        // Muting silences the output but not the clock, so unmuting goes on at 0.75 s with no new
        // start.
        Assert.Equal((true, 0.75f, 0f), (_source.IsPlaying, _source.Time, _source.HeardVolume));
        _source.Mute = false;
        Assert.Equal((0.75f, 1f), (_source.Time, _source.HeardVolume));
        _source.PlayOneShot(Click);
        _source.Mute = true;
        _source.PlayOneShot(Click);
        // The device notes the volume at the moment of each start: the track began muted, the
        // first click did not, the second did. A muted one-shot is still handed to the device.
        Assert.Equal(new[] { 0f, 1f, 0f }, _device.Played.Select(p => p.Volume));
    }

    public enum Silent { NoClip, NullOneShot, Disabled, Inactive }

    [Theory]
    [InlineData(Silent.NoClip, new string[0])]
    [InlineData(Silent.NullOneShot, new[] { "track" })]
    [InlineData(Silent.Disabled, new string[0])]
    [InlineData(Silent.Inactive, new string[0])]
    public void NothingPlaysWithoutAClipOrWhenDisabled(Silent c, string[] played)
    {
        // Each case spoils just one condition. With no clip on the source the one-shot gets null
        // as well, while the disabled and inactive cases offer two good clips and must still stay
        // silent.
        if (c != Silent.NoClip) _source.Clip = Track;
        if (c == Silent.Disabled) _source.Enabled = false;
        if (c == Silent.Inactive) _obj.SetActive(false);
        _source.Play();
        _source.PlayOneShot(c is Silent.NoClip or Silent.NullOneShot ? null : Click);
        AudioSystem.Update(0.1f);
        Assert.Equal(played, _device.Played.Select(p => p.Clip));
        // The expected list doubles as the expected state: only the case whose track started is
        // playing.
        Assert.Equal(played.Length > 0, _source.IsPlaying);
    }

    [Fact]
    public void DisablingAPlayingSourceStopsIt()
    {
        _source.Clip = Track;
        _source.Play();
        _source.Enabled = false;
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void VolumeIsClampedAndTweenable()
    {
        _source.Volume = 3f;
        Assert.Equal(1f, _source.Volume);
        // A quarter of a linear 1 s fade from 1 to 0 leaves 0.75. Kill then returns 1, as the
        // unfinished tween is still found by its target and property.
        _source.TweenVolume(0f, 1f).SetEase(Ease.Linear);
        TweenChannel.Manual.Update(0.25f, 0.25f);
        Assert.Equal(0.75f, _source.Volume, 5);
        Assert.Equal(1, Tweens.Kill(_source, TweenProperty.Volume));
    }

    [Fact]
    public void TheHostAdvancesSoundAlsoWhileLoadingAndPausesItInTheBackground()
    {
        var backend = new HeadlessBackend();
        backend.OpenWindow(540, 1170, "test");
        var host = new EngineHost(backend); // no game update yet: the loader's frames
        // Read back once the host is built, so the pause is checked on the device in use from then
        // on.
        var device = (NullAudio)AudioSystem.Device;
        _source.Clip = Track;
        _source.Loop = true;
        _source.Play();
        host.RunFrame(0.25f);
        Assert.Equal(0.25f, _source.Time, 4);
        backend.IsFocused = false;
        host.RunFrame(0.25f);
        Assert.True(device.IsPaused);
        // Neither background frame counts, so the position stays at 0.25.
        host.RunFrame(0.25f);
        Assert.Equal(0.25f, _source.Time, 4);
        backend.IsFocused = true;
        host.RunFrame(0.25f);
        // Two frames run after the focus returns but only 0.25 s is added: the position ends at
        // 0.5, not 0.75.
        host.RunFrame(0.25f);
        Assert.False(device.IsPaused);
        Assert.Equal(0.5f, _source.Time, 4);
    }
}

public class SynthTests
{
    /// <summary>
    /// Lengths are in beats, and at 120 beats per minute one beat is 0.5 s. The rest therefore lies
    /// from 1.0 to 1.25 s, which the silence test depends on.
    /// </summary>
    private static readonly Note[] Tune =
    {
        Note.Midi(60, 1), Note.Midi(64, 1), Note.Rest(0.5f), Note.Midi(67, 1.5f), Note.Midi(72, 2),
    };

    public static TheoryData<string, float> Clips => new()
    {
        { "tone", 0.25f },
        { "sweep", 0.4f },
        { "noise", 0.3f },
        { "tune", 3f },   // six beats at 120 per minute
        { "mix", 0.4f },
    };

    /// <summary>
    /// The seed reaches only the noise; the mix builds its noise with the default. The mix is as
    /// long as its longest part, the 0.4 s sweep.
    /// </summary>
    private static AudioClip Make(string kind, int seed = 7) => kind switch
    {
        "tone" => Synth.Tone("tone", Waveform.Triangle, 440f, 0.25f, Envelope.Pluck, volume: 1f),
        "sweep" => Synth.Tone("sweep", Waveform.Saw, 900f, 0.4f, endFrequency: 200f),
        "noise" => Synth.Noise("noise", 0.3f, seed, new Envelope(0.01f, 0.1f, 0.4f, 0.1f)),
        "tune" => Synth.Sequence("tune", Tune, 120f, Waveform.Square),
        _ => Synth.Mix("mix", Make("sweep"), Make("noise"), Make("tone")),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void ClipsHaveTheirLengthsPeaksBelowOneAndSound(string kind, float length)
    {
        var clip = Make(kind);
        Assert.Equal(length, clip.Length, 3);
        Assert.Equal(AudioClip.SAMPLE_RATE, clip.SampleRate);
        // The tone is made at full volume and the mix adds three clips, yet neither may pass the
        // synthesiser's peak.
        Assert.InRange(clip.Peak, 0.05f, Synth.PEAK);
        // A single loud sample would satisfy the peak check; the mean level shows there is sound
        // throughout.
        Assert.True(clip.Rms > 0.02f, $"{kind} is nearly silent: {clip.Rms}");
        Assert.All(clip.Samples.ToArray(), s => Assert.True(float.IsFinite(s)));
    }

    [Fact]
    public void OneSeedGivesTheSameSamplesAndAnotherDiffers()
    {
        var a = Make("noise", 3).Samples.ToArray();
        Assert.Equal(a, Make("noise", 3).Samples.ToArray());
        Assert.NotEqual(a, Make("noise", 4).Samples.ToArray());
    }

    [Fact]
    public void ARestIsSilentAndTheNotesAroundItAreNot()
    {
        var clip = Make("tune");
        int rate = AudioClip.SAMPLE_RATE;
        // Loudest sample, by absolute value, between two times in seconds.
        float Level(float from, float to) => clip.Samples[(int)(from * rate)..(int)(to * rate)].ToArray().Max(MathF.Abs);
        // The window stays 0.01 s inside the rest at both ends, clear of the neighbouring notes,
        // and the silence must be exact.
        Assert.Equal(0f, Level(1.01f, 1.24f));
        Assert.True(Level(0.1f, 0.4f) > 0.1f);
        Assert.True(Level(1.3f, 1.6f) > 0.1f);
    }

    [Fact]
    public void TheEnvelopeRampsInAndOut()
    {
        var clip = Make("tone");
        // Starts at exactly zero and ends close to it; a jump at either end would be heard as a
        // click.
        Assert.Equal(0f, clip.Samples[0]);
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f);
    }
}
