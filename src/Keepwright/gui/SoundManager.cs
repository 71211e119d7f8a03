using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine.Audio;
using Keepwright.Engine.Tweening;
using Keepwright.Gui;

namespace Keepwright.Gui;

/// <summary>
/// The one player of music and sound effects: a music source and an effect source, both following
/// the player's mute settings. Muting silences a source without stopping it.
/// </summary>
public class SoundManager : BaseBehaviour
{
    private static SoundManager? _instance;

    /// <summary>Set in the scene.</summary>
    public AudioSource? _audioSourceSound;
    /// <summary>Set in the scene.</summary>
    public AudioSource? _audioSourceMusic;

    private Tween? _fadeTimer;
    private Tween? _fade;

    public static SoundManager? Instance => _instance;

    protected override void OnCreated() => _instance = this;

    protected override void OnDestroyed()
    {
        if (_instance != this) return;
        Unsubscribe();
        _instance = null;
    }

    /// <summary>Applies the settings and from then on follows them and the buttons' clicks.</summary>
    public void Init()
    {
        UpdateSettings();
        Unsubscribe();
        PlayerSettings.SoundSettingsChanged += UpdateSettings;
        BaseButton.ClickSound += OnAction;
        MessageContainer.Shown += OnToast;
    }

    private void Unsubscribe()
    {
        PlayerSettings.SoundSettingsChanged -= UpdateSettings;
        BaseButton.ClickSound -= OnAction;
        MessageContainer.Shown -= OnToast;
    }

    /// <summary>A one-shot of the game's own clips by name ("sound/Buy"...), through the one effect source.</summary>
    public static void PlayEffect(string name) => _instance?.PlaySound(GameAudioClips.Get(name));

    // a toast tells the player something cannot be done
    private void OnToast() => PlaySound(GameAudioClips.Get(GameAudio.ERROR));

    public void UpdateSettings()
    {
        var settings = PlayerSettings.Instance;
        if (!_audioSourceMusic.IsNull()) _audioSourceMusic.Mute = settings.IsMuteMusic;
        if (!_audioSourceSound.IsNull()) _audioSourceSound.Mute = settings.IsMuteSound;
    }

    /// <summary>
    /// Starts the clip from its beginning at full volume (an earlier fade is dropped); with
    /// fadeLengths above 0 it fades out over its last fadeLengths seconds. A null clip stops the music.
    /// </summary>
    public void PlayMusic(AudioClip? clip, bool loop, float fadeLengths)
    {
        var music = _audioSourceMusic;
        if (music.IsNull()) return;
        _fadeTimer?.Kill();
        _fade?.Kill();
        _fadeTimer = _fade = null;
        music.Volume = 1f;
        music.Clip = clip;
        music.Time = 0f;
        if (clip == null) return;
        music.Loop = loop;
        music.Play();
        if (fadeLengths > 0f)
        {
            float scratch = 0f;
            _fadeTimer = Tween.Float(() => scratch, v => scratch = v, 1f, clip.Length - fadeLengths)
                .SetUpdate(TweenChannel.Manual)
                .OnComplete(() => FadeMusic(fadeLengths, null));
        }
    }

    /// <summary>The music's volume goes to 0 over delay seconds, then onComplete runs.</summary>
    public void FadeMusic(float delay, Action? onComplete)
    {
        var music = _audioSourceMusic;
        if (music.IsNull())
        {
            onComplete?.Invoke();
            return;
        }
        _fade?.Kill();
        _fade = music.TweenVolume(0f, delay).SetUpdate(TweenChannel.Manual).OnComplete(onComplete);
    }

    public void StopMusic()
    {
        if (!_audioSourceMusic.IsNull()) _audioSourceMusic.Stop();
    }

    /// <summary>A one-shot over whatever plays; nothing while sound is muted or without an enabled effect source.</summary>
    public void PlaySound(AudioClip? clip)
    {
        if (PlayerSettings.Instance.IsMuteSound) return;
        var sound = _audioSourceSound;
        if (sound.IsNull() || !sound.IsActiveAndEnabled) return;
        sound.PlayOneShot(clip);
    }

    /// <summary>The click sound of a button; None is silent.</summary>
    public void OnAction(SoundTypes type)
    {
        if (type == SoundTypes.None) return;
        PlaySound(GameResources.GetAudioClip(type));
    }

    internal static void ResetForTests()
    {
        _instance?.Unsubscribe();
        _instance = null;
    }
}
