namespace Keepwright.Engine.Audio;

/// <summary>
/// What sound goes through. Sources keep their own state and positions; a device makes them heard.
/// A source's main clip plays as a stream, one-shots overlap on top of it.
/// </summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }
    /// <summary>False for the null device: nothing is heard.</summary>
    bool IsReal { get; }

    /// <summary>Starts (or restarts) the source's clip from its <see cref="AudioSource.Time"/>.</summary>
    void Play(AudioSource source);
    void Stop(AudioSource source);
    /// <summary>The volume the source is heard at (0 while muted).</summary>
    void SetVolume(AudioSource source, float volume);
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);
    /// <summary>Feeds the streams; runs every frame, also while the game loads.</summary>
    void Update(float unscaledDeltaTime);
    /// <summary>The game went to the background: every stream and sound pauses.</summary>
    void Pause();
    void Resume();
}
