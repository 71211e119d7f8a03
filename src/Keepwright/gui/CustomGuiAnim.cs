using Keepwright.Core;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;

namespace Keepwright.Gui;

/// <summary>
/// An open and close animation of a rectangle, collected by the GUI element above it. It holds at
/// most one running tween: a new animation kills the old one without completing it.
/// </summary>
public class CustomGuiAnim : BaseBehaviour
{
    protected RectTransform? _target;
    public float DurationShow = 0.3f;
    public float DurationHide = 0.1f;
    public Curve CurveShow = Curve.SmoothStep();
    public Curve CurveHide = Curve.SmoothStep();
    protected bool _isCached;
    protected RectTransform? _cachedRectTransform;
    public Tween? Tween;

    /// <summary>The animated rectangle: the target when set, else the component's own.</summary>
    public RectTransform? RectTransform => CacheRectTransform();

    public RectTransform? CacheRectTransform()
    {
        if (_isCached) return _cachedRectTransform;
        _cachedRectTransform = _target ?? SceneObject.Transform as RectTransform;
        _isCached = _cachedRectTransform != null;
        return _cachedRectTransform;
    }

    public void SetTarget(RectTransform target)
    {
        _target = target;
        _cachedRectTransform = target;
        _isCached = target != null;
    }

    public virtual CustomGuiAnim PlayAnim(GuiAnimType type, Action? callback)
    {
        Tween?.Kill();
        if (type == GuiAnimType.Close) PlayCloseAnim(callback);
        else PlayOpenAnim(callback);
        return this;
    }

    public virtual void PlayOpenAnim(Action? callback) => callback?.Invoke();
    public virtual void PlayCloseAnim(Action? callback) => callback?.Invoke();

    /// <summary>Delays the tween just started; nothing when there is none waiting to start.</summary>
    public virtual CustomGuiAnim SetDelay(float delay)
    {
        if (Tween is { IsActive: true, IsStarted: false }) Tween.SetDelay(delay);
        return this;
    }

    /// <summary>Jumps to the end state of the animation.</summary>
    public virtual void Force(GuiAnimType type) { }

    /// <summary>Open and close tweens run in real time, so they also play while the loader holds the frame.</summary>
    protected static T OnGuiChannel<T>(T tween, Curve curve, Action? callback) where T : Tween =>
        tween.SetEase(curve).SetUpdate(TweenChannel.RealTime, true).OnComplete(callback);
}
