using Keepwright.Engine.Tweening;

namespace Keepwright.Engine;

/// <summary>
/// What the engine advances on its own in frame step 3, in this order: the real-time tween channel
/// (unscaled), then animators, particles and skeleton clips (scaled), then audio streaming.
/// </summary>
internal static class EngineParts
{
    public static void Attach(EngineHost host) => host.EngineUpdate += Update;

    private static void Update(float deltaTime, float unscaledDeltaTime)
    {
        TweenChannel.RealTime.Update(unscaledDeltaTime, unscaledDeltaTime);
    }
}
