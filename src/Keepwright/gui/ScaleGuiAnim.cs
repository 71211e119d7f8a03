using System.Numerics;
using Keepwright.Engine.Tweening;

namespace Keepwright.Gui;

/// <summary>Scales a rectangle up from a start factor when it opens and down to an end factor when it closes.</summary>
public class ScaleGuiAnim : CustomGuiAnim
{
    public float _showStartScale;
    public float _hideEndScale;

    public override void PlayOpenAnim(Action? callback)
    {
        var rect = RectTransform;
        if (rect == null)
        {
            callback?.Invoke();
            return;
        }
        rect.LocalScale = new Vector3(_showStartScale);
        StopScaling();
        Tween = OnGuiChannel(rect.TweenScale(1f, DurationShow), CurveShow, callback);
    }

    public override void PlayCloseAnim(Action? callback)
    {
        var rect = RectTransform;
        if (rect == null)
        {
            callback?.Invoke();
            return;
        }
        StopScaling();
        Tween = OnGuiChannel(rect.TweenScale(_hideEndScale, DurationHide), CurveHide, callback);
    }

    // only scale tweens: a slide on the same rectangle may carry the element's completion
    private void StopScaling()
    {
        Tween?.Kill();
        Tweens.Kill(RectTransform, TweenProperty.Scale);
    }

    public override void Force(GuiAnimType type)
    {
        Tween?.Kill();
        var rect = RectTransform;
        if (rect != null) rect.LocalScale = Vector3.One;
    }

    public ScaleGuiAnim CopyFrom(ScaleGuiAnim source)
    {
        DurationShow = source.DurationShow;
        DurationHide = source.DurationHide;
        CurveShow = source.CurveShow;
        CurveHide = source.CurveHide;
        _showStartScale = source._showStartScale;
        _hideEndScale = source._hideEndScale;
        return this;
    }
}
