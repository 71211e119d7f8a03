/*
 * Drives a SoundManager against a NullAudio device that records what is played, and checks the two
 * AudioSources it controls. The constructor clears the engine's statics, installs the device, an
 * in-memory preference store and a small clip catalogue, then builds the manager with a music and
 * an effect source under one root. Settings changes and clicks enter by reflection through static
 * members of OptionsGUI and BaseButton, which the manager hears after Init. Tests advance audio
 * and tweens by hand, and Dispose clears the statics again.
 */
using System.Reflection;
using Keepwright.Core;
using Keepwright.Engine;
using Keepwright.Engine.Audio;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Storage;
using Keepwright.Engine.Tweening;
using Keepwright.Gui;
using Keepwright.Screens;

namespace Keepwright.Tests.Audio;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because the tests replace process-wide statics.
/// </summary>
[Collection(EngineStatics.NAME)]
public sealed class SoundManagerTests : IDisposable
{
    /// <summary>
    /// The length of 2 seconds is part of the tests: a closing fade of 0.5 s has to start at 1.5 s.
    /// </summary>
    private static readonly AudioClip Track = Synth.Tone("track", Waveform.Sine, 220f, 2f);
    private static readonly AudioClip Hit = Synth.Tone("hit", Waveform.Square, 880f, 0.1f);

    private readonly NullAudio _device = new();
    private readonly SceneObject _root = new("sound manager");
    private readonly SoundManager _manager;
    private readonly AudioSource _music;
    private readonly AudioSource _sound;

    public SoundManagerTests()
    {
        // Has to run before the installs below, because it also resets the audio system,
        // preference store and catalogue that they fill.
        Reset();
        AudioSystem.SetDevice(_device);
        PreferenceStore.Current = new MemoryPreferenceStore();
        var resources = new GameResources();
        resources.Sound.Add(new SoundTypePair(SoundTypes.Button, "sound/Button"));
        resources.Sound.Add(new SoundTypePair(SoundTypes.Reward, "sound/Reward"));
        resources.Sound.Add(new SoundTypePair(SoundTypes.None, "sound/SwordSwing"));
        GameResources.SetInstance(resources);
        // The object names are what the device reports as the source, so expectations such as
        // sound:hit depend on them.
        _music = new SceneObject("music", parent: _root).AddComponent<AudioSource>();
        _sound = new SceneObject("sound", parent: _root).AddComponent<AudioSource>();
        _manager = _root.AddComponent<SoundManager>();
        // Init is left to each test, so that a mute can be raised before the manager starts
        // listening.
        _manager._audioSourceMusic = _music;
        _manager._audioSourceSound = _sound;
    }

    public void Dispose() => Reset();

    private static void Reset()
    {
        SoundManager.ResetForTests();
        BaseButton.ResetStatics();
        PlayerSettings.Reset();
        PreferenceStore.Reset();
        GameResources.Reset();
        AudioSystem.ResetForTests();
        TweenChannel.ResetForTests();
        EngineHost.ResetForTests();
        DestroyQueue.Reset();
        Application.Reset();
    }

    // what the options screen's toggles raise
    private static void Raise(string name, bool mute)
    {
        // The name is joined at run time, so renaming a Raise method in OptionsGUI shows up here
        // as a null reference and not as a compile error.
        typeof(OptionsGUI).GetMethod("Raise" + name, BindingFlags.Static | BindingFlags.NonPublic)!.Invoke(null, [mute]);
    }

    private static void Click(SoundTypes type)
    {
        // An event can only be raised inside its own class, so the delegate is read from the
        // backing field, which shares the event's name. It is null without subscribers, and the
        // click then does nothing.
        var field = typeof(BaseButton).GetField(nameof(BaseButton.ClickSound), BindingFlags.Static | BindingFlags.NonPublic)!;
        ((Action<SoundTypes>?)field.GetValue(null))?.Invoke(type);
    }

    /// <summary>
    /// Evaluated anew on each read, so it reflects the plays recorded so far; music starts are
    /// filtered out.
    /// </summary>
    private IEnumerable<string> OneShots => _device.Played.Where(p => p.OneShot).Select(p => $"{p.Source}:{p.Clip}");

    [Theory]
    [InlineData(SoundTypes.Button, "sound:sound/Button")]
    [InlineData(SoundTypes.Reward, "sound:sound/Reward")]
    [InlineData(SoundTypes.None, "")]   // a silent button, even with a clip under None
    [InlineData(SoundTypes.Timer, "")]  // not in the catalogue
    public void AButtonClickPlaysTheCataloguesClipOfItsType(SoundTypes type, string played)
    {
        _manager.Init();
        Click(type);
        // Joining no entries gives an empty string, so an expected "" means that nothing was
        // played.
        Assert.Equal(played, string.Join(",", OneShots));
    }

    [Theory]
    [InlineData("playing", true)]
    [InlineData("muted in the settings", false)]
    [InlineData("no source", false)]
    [InlineData("disabled", false)]
    [InlineData("inactive", false)]
    [InlineData("destroyed", false)]
    public void PlaySoundNeedsSoundOnAndAnEnabledEffectSource(string state, bool heard)
    {
        _manager.Init();
        switch (state)
        {
            case "muted in the settings":
                Raise("SoundMuteChanged", true);
                _sound.Mute = false; // the setting decides, not the source
                break;
            case "no source": _manager._audioSourceSound = null; break;
            case "disabled": _sound.Enabled = false; break;
            case "inactive": _sound.SceneObject.SetActive(false); break;
            // Destroy only queues the object; the flush carries it out before PlaySound is called.
            case "destroyed": SceneObject.Destroy(_sound.SceneObject); DestroyQueue.Flush(); break;
        }
        _manager.PlaySound(Hit);
        _manager.PlaySound(Hit);
        Assert.Equal(heard ? new[] { "sound:hit", "sound:hit" } : Array.Empty<string>(), OneShots);
        if (heard) Assert.Equal(2, _device.OneShotsPlaying); // effects overlap
    }

    [Fact]
    public void MutedMusicStillPlaysAndUnmutingIsHeardWhereItStands()
    {
        // Raised before Init, so Init itself has to pick up the stored setting.
        Raise("MusicMuteChanged", true);
        _manager.Init();
        _manager.PlayMusic(Track, true, 0f);
        Assert.True(_music.IsPlaying);
        Assert.Equal(0f, _music.HeardVolume);
        // 1.25 s lies inside the 2 s clip, so the position checked below has not wrapped although
        // the track loops.
        AudioSystem.Update(1.25f);
        Raise("MusicMuteChanged", false);
        Assert.True(_music.IsPlaying);
        Assert.Equal(1.25f, _music.Time, 3);
        Assert.Equal(1f, _music.HeardVolume);
        Assert.True(_music.Loop);
    }

    [Fact]
    public void SettingsChangesReapplyBothMutes()
    {
        Raise("SoundMuteChanged", true);
        _manager.Init();
        Assert.Equal((false, true), (_music.Mute, _sound.Mute));
        Raise("MusicMuteChanged", true);
        Assert.Equal((true, true), (_music.Mute, _sound.Mute));
        Raise("SoundMuteChanged", false);
        Assert.Equal((true, false), (_music.Mute, _sound.Mute));
        _manager.Init(); // a second Init does not listen twice
        Raise("MusicMuteChanged", false);
        Assert.Equal((false, false), (_music.Mute, _sound.Mute));
    }

    [Fact]
    public void ANullClipPlaysNothingAndStopsTheTrack()
    {
        _manager.PlayMusic(Track, false, 0f);
        _manager.PlayMusic(null, true, 0.5f);
        Assert.False(_music.IsPlaying);
        Assert.Null(_music.Clip);
        Assert.Single(_device.Played);
        // Runs well past the 0.5 s fade requested with the null clip; the tick must simply not
        // throw.
        TweenChannel.Manual.Update(5f, 5f);
    }

    [Fact]
    public void AFadeEndsInSilenceAndTheNextTrackPlaysAtFullVolume()
    {
        int faded = 0;
        _manager.PlayMusic(Track, true, 0f);
        _manager.FadeMusic(1f, () => faded++);
        TweenChannel.Manual.Update(0.5f, 0.5f);
        Assert.InRange(_music.Volume, 0.01f, 0.99f);
        TweenChannel.Manual.Update(0.5f, 0.5f);
        // Two half-second ticks complete the 1 s fade: volume 0 and exactly one callback, while
        // the source goes on playing.
        Assert.Equal((0f, 1), (_music.Volume, faded));
        Assert.True(_music.IsPlaying);

        _manager.PlayMusic(Track, false, 0f);
        Assert.Equal(1f, _music.Volume);
        Assert.Equal(1f, _device.Played.Last().Volume);

        // a fade still running is dropped by the next track
        _manager.FadeMusic(1f, () => faded++);
        TweenChannel.Manual.Update(0.5f, 0.5f);
        _manager.PlayMusic(Track, false, 0f);
        TweenChannel.Manual.Update(1f, 1f);
        // The extra second would have finished the dropped fade; the count staying at 1 shows that
        // its callback is not run either.
        Assert.Equal((1f, 1), (_music.Volume, faded));
    }

    [Fact]
    public void AFadeLengthFadesOutOverTheClipsLastSeconds()
    {
        _manager.PlayMusic(Track, false, 0.5f);
        TweenChannel.Manual.Update(1.4f, 1.4f);
        // 1.4 + 0.1 reaches 1.5 s, where the fade begins, so the volume is still full. A quarter
        // second later it is part way down, and at 2.0 s it is 0.
        TweenChannel.Manual.Update(0.1f, 0.1f);
        Assert.Equal(1f, _music.Volume);
        TweenChannel.Manual.Update(0.25f, 0.25f);
        Assert.InRange(_music.Volume, 0.01f, 0.99f);
        TweenChannel.Manual.Update(0.25f, 0.25f);
        Assert.Equal(0f, _music.Volume);
        _manager.StopMusic();
        Assert.False(_music.IsPlaying);
    }

    [Fact]
    public void TheInstanceIsTheCreatedManager()
    {
        Assert.Same(_manager, SoundManager.Instance);
        SceneObject.Destroy(_root);
        DestroyQueue.Flush();
        // Assert.Null tests the plain reference, so the static must really be cleared and not just
        // point to a destroyed object.
        Assert.Null(SoundManager.Instance);
    }
}
