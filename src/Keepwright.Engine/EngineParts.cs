using Keepwright.Engine.Animation;
using Keepwright.Engine.Audio;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Tweening;

namespace Keepwright.Engine;

/// <summary>
/// What the engine advances on its own in frame step 3, in this order: the real-time tween channel
/// (unscaled), then animators, particles and skeleton clips (scaled), then audio streaming (unscaled).
/// None of it runs in the background, where sound pauses.
/// </summary>
internal static class EngineParts
{
    public static void Attach(EngineHost host)
    {
        host.EngineUpdate += Update;
        AudioSystem.SetDevice(host.Backend.CreateAudioDevice());
        host.Closing += AudioSystem.Shutdown;
        // the closed game's objects must not outlive it in the engine's lists (a relaunch in one process)
        host.Closing += EngineAnimation.Release;
        Application.FocusChanged -= AudioSystem.OnFocusChanged;
        Application.FocusChanged += AudioSystem.OnFocusChanged;
    }

    private static void Update(float deltaTime, float unscaledDeltaTime)
    {
        TweenChannel.RealTime.Update(unscaledDeltaTime, unscaledDeltaTime);
        EngineAnimation.Update(deltaTime);
        AudioSystem.Resume(); // back from the background
        AudioSystem.Update(unscaledDeltaTime);
    }
}
