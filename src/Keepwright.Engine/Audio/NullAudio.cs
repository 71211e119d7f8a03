namespace Keepwright.Engine.Audio;

/// <summary>One play the null device was asked for.</summary>
public sealed record AudioPlay(string Source, string Clip, bool OneShot, float Volume);

/// <summary>No sound at all: records what was played, so sound logic is testable without a device.</summary>
public sealed class NullAudio : IAudioDevice
{
    private readonly List<AudioPlay> _played = new();
    private readonly List<float> _oneShotsLeft = new();

    public string Name => "none";
    public bool IsReal => false;
    public bool IsPaused { get; private set; }

    public IReadOnlyList<AudioPlay> Played => _played;
    /// <summary>One-shots whose clip has not run out yet.</summary>
    public int OneShotsPlaying => _oneShotsLeft.Count;

    public void Play(AudioSource source)
    {
        if (source.Clip != null) _played.Add(new AudioPlay(source.SceneObject?.Name ?? "", source.Clip.Name, false, source.HeardVolume));
    }

    public void Stop(AudioSource source) { }
    public void SetVolume(AudioSource source, float volume) { }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        _played.Add(new AudioPlay(source.SceneObject?.Name ?? "", clip.Name, true, volume));
        _oneShotsLeft.Add(clip.Length);
    }

    public void Update(float unscaledDeltaTime)
    {
        if (IsPaused) return;
        for (int i = _oneShotsLeft.Count - 1; i >= 0; i--)
        {
            _oneShotsLeft[i] -= unscaledDeltaTime;
            if (_oneShotsLeft[i] <= 0f) _oneShotsLeft.RemoveAt(i);
        }
    }

    public void Pause() => IsPaused = true;
    public void Resume() => IsPaused = false;
    public void ClearRecord() => _played.Clear();
    public void Dispose() { }
}
