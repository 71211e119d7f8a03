namespace Keepwright.Engine.Tweening;

/// <summary>The chainable settings of a tween; each returns the tween with its own type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.SetEaseCore(ease);
        return tween;
    }

    /// <summary>Eases by a curve sampled at the elapsed fraction.</summary>
    public static T SetEase<T>(this T tween, Curve curve) where T : Tween
    {
        tween.SetEaseCore(curve);
        return tween;
    }

    /// <summary>Seconds before the tween starts; set once it has started it is ignored with a warning.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.SetDelayCore(seconds);
        return tween;
    }

    /// <summary>Moves the tween to a channel; on <see cref="TweenChannel.Manual"/>, unscaled ignores the time scale.</summary>
    public static T SetUpdate<T>(this T tween, TweenChannel channel, bool unscaled = false) where T : Tween
    {
        tween.SetUpdateCore(channel, unscaled);
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target, TweenProperty property = TweenProperty.None) where T : Tween
    {
        tween.SetTargetCore(target, property);
        return tween;
    }

    /// <summary>Runs once when the delay has run out, before the first value.</summary>
    public static T OnStart<T>(this T tween, Action? action) where T : Tween
    {
        tween.OnStartCore(action);
        return tween;
    }

    /// <summary>Runs after every value written.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween.OnUpdateCore(action);
        return tween;
    }

    /// <summary>Runs after the end value, once.</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.OnCompleteCore(action);
        return tween;
    }
}
