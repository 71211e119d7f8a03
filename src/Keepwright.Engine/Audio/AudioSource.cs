using Keepwright.Engine.Scene;

namespace Keepwright.Engine.Audio;

/// <summary>
/// Plays a clip (looping or not) and one-shots on top. Muting keeps the clip running silently, so
/// unmuting is heard where the track stands. A disabled or inactive source plays nothing.
/// </summary>
public class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _mute;
    private float _time;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            if (IsPlaying) Stop();
            _clip = value;
            _time = 0f;
        }
    }

    public bool Loop { get; set; }
    public bool IsPlaying { get; private set; }

    public bool Mute
    {
        get => _mute;
        set
        {
            if (_mute == value) return;
            _mute = value;
            if (IsPlaying) AudioSystem.Device.SetVolume(this, HeardVolume);
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_volume == v) return;
            _volume = v;
            if (IsPlaying) AudioSystem.Device.SetVolume(this, HeardVolume);
        }
    }

    /// <summary>What the listener hears: the volume, or 0 while muted.</summary>
    public float HeardVolume => _mute ? 0f : _volume;

    /// <summary>The play position in seconds.</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = _clip == null ? 0f : Math.Clamp(value, 0f, _clip.Length);
            if (IsPlaying) AudioSystem.Device.Play(this);
        }
    }

    /// <summary>Starts the clip from position 0; no clip, or a disabled source, plays nothing.</summary>
    public void Play()
    {
        if (_clip == null || !IsActiveAndEnabled) return;
        _time = 0f;
        IsPlaying = true;
        AudioSystem.Device.Play(this);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        _time = 0f;
        AudioSystem.Device.Stop(this);
    }

    /// <summary>Plays a clip once over whatever plays; never interrupts other sounds.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled || clip.SampleCount == 0) return;
        AudioSystem.Device.PlayOneShot(this, clip, HeardVolume * Math.Clamp(volumeScale, 0f, 1f));
    }

    internal void Advance(float dt)
    {
        if (!IsPlaying || _clip == null) return;
        float length = _clip.Length;
        _time += dt;
        if (_time < length) return;
        if (Loop && length > 0f) _time %= length;
        else
        {
            IsPlaying = false;
            _time = 0f;
            AudioSystem.Device.Stop(this);
        }
    }

    protected internal override void OnCreated() => AudioSystem.Register(this);
    protected internal override void OnEnabledChanged()
    {
        if (!Enabled) Stop();
    }
    protected internal override void OnActiveChanged(bool activeInHierarchy)
    {
        if (!activeInHierarchy) Stop();
    }
    protected internal override void OnDestroyed()
    {
        Stop();
        AudioSystem.Unregister(this);
    }
}
