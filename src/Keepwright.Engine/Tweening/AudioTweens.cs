using Keepwright.Engine.Audio;

namespace Keepwright.Engine.Tweening;

public static class AudioTweens
{
    /// <summary>The source's volume, with the source as target.</summary>
    public static Tween<float> TweenVolume(this AudioSource source, float end, float duration) =>
        Tween.Float(() => source.Volume, v => source.Volume = v, end, duration)
            .SetTarget(source, TweenProperty.Volume);
}
