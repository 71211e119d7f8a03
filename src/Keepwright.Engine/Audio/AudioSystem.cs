using Keepwright.Engine.Platform;

namespace Keepwright.Engine.Audio;

/// <summary>The audio device in use and the sources it serves. The host advances them every frame.</summary>
public static class AudioSystem
{
    private static readonly List<AudioSource> _sources = new();

    public static IAudioDevice Device { get; private set; } = new NullAudio();
    public static bool IsPaused { get; private set; }
    public static IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Switches to another device; the old one is closed.</summary>
    public static void SetDevice(IAudioDevice device)
    {
        if (device == Device) return;
        foreach (var s in _sources) if (s.IsPlaying) Device.Stop(s);
        Device.Dispose();
        Device = device;
        foreach (var s in _sources) if (s.IsPlaying) device.Play(s);
        if (IsPaused) device.Pause();
    }

    internal static void Register(AudioSource source) => _sources.Add(source);
    internal static void Unregister(AudioSource source) => _sources.Remove(source);

    /// <summary>Positions advance by the real delta; then the device feeds its streams.</summary>
    public static void Update(float unscaledDeltaTime)
    {
        if (IsPaused) return;
        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(unscaledDeltaTime);
        Device.Update(unscaledDeltaTime);
    }

    /// <summary>Background: everything pauses where it stands.</summary>
    public static void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        Device.Pause();
    }

    public static void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Device.Resume();
    }

    internal static void OnFocusChanged(bool focused)
    {
        if (focused) Resume();
        else Pause();
    }

    public static void Shutdown()
    {
        try { Device.Dispose(); }
        catch (Exception e) { Log.Warning($"Closing the audio device failed: {e.Message}"); }
        Device = new NullAudio();
        // the sources belong to the closed game's scenes
        _sources.Clear();
    }

    public static void ResetForTests()
    {
        _sources.Clear();
        IsPaused = false;
        Device.Dispose();
        Device = new NullAudio();
    }
}
