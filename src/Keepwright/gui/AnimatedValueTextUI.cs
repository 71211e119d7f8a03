using System.Globalization;
using Keepwright.Core;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;

namespace Keepwright.Gui;

/// <summary>
/// A number label that counts to a new value over one second instead of jumping. The float and the
/// whole-number count run in slots of their own: a new count replaces only the running one of its kind.
/// </summary>
public class AnimatedValueTextUI : BaseGUIBehaviour
{
    public const float COUNT_DURATION = 1f;

    public Label? _valueLabel;
    public Slider? _slider;
    protected bool _sliderCached;
    protected float _value;
    protected Tween<float>? _tweener;
    protected Tween<int>? _tweenerInt;

    public float Value
    {
        get => _value;
        set
        {
            _value = value;
            if (_valueLabel != null) _valueLabel.Text = TimeAndValuesDrawer.GetRoundedValueStr(value);
        }
    }

    /// <summary>The label's text; writing it leaves <see cref="Value"/> alone.</summary>
    public string StrValue
    {
        get => _valueLabel?.Text ?? string.Empty;
        set
        {
            if (_valueLabel != null) _valueLabel.Text = value;
        }
    }

    /// <summary>The running float count, or none.</summary>
    public Tween<float>? FloatCount => _tweener is { IsActive: true } t ? t : null;
    /// <summary>The running whole-number count, or none.</summary>
    public Tween<int>? IntCount => _tweenerInt is { IsActive: true } t ? t : null;

    public virtual void Animate(float endValue, Action? onComplete) => StartFloatCount(v => Value = v, endValue, onComplete);

    public virtual void Animate(int endValue, Action? onComplete)
    {
        _tweenerInt?.Kill();
        Tween<int>? tween = null;
        tween = Tween.Int(() => TruncateToInt(_value), v => Value = v, endValue, COUNT_DURATION)
            .SetEase(Ease.Linear)
            .SetUpdate(TweenChannel.Manual)
            .SetTarget(this, TweenProperty.Value)
            .OnComplete(() =>
            {
                if (_tweenerInt == tween) _tweenerInt = null;
                onComplete?.Invoke();
            });
        _tweenerInt = tween;
    }

    /// <summary>Counts to <paramref name="endValue"/> showing "value / of"; the slider jumps to the end fraction at once.</summary>
    public virtual void AnimateOf(float endValue, float ofValue, Action? onComplete)
    {
        StartFloatCount(v =>
        {
            Value = v;
            StrValue = FormatOf(v, ofValue);
        }, endValue, onComplete);
        SetSliderValue(endValue, ofValue);
    }

    /// <summary>Stops the float count (a whole-number count goes on) and shows the value.</summary>
    public virtual void RedrawInstantly(float value)
    {
        KillFloatCount();
        Value = value;
    }

    public virtual void RedrawInstantlyOf(float value, float ofValue)
    {
        KillFloatCount();
        Value = value;
        StrValue = FormatOf(value, ofValue);
        SetSliderValue(value, ofValue);
    }

    /// <summary>Stores the value; the label is left as it is.</summary>
    public virtual void Redraw(float value) => _value = value;

    public void Pause() => _tweener?.Pause();

    /// <summary>
    /// A count that has not begun yet waits <paramref name="seconds"/> first, so it runs while what it counts
    /// arrives; the amount it ends on is unchanged.
    /// </summary>
    public void DelayCount(float seconds)
    {
        if (_tweener is { IsActive: true, IsStarted: false } f) f.SetDelay(seconds);
        if (_tweenerInt is { IsActive: true, IsStarted: false } i) i.SetDelay(seconds);
    }

    public void SetSliderValue(float value, float ofValue) => SetSliderValue(ofValue == 0f ? 0f : value / ofValue);

    /// <summary>The slider is looked up among the children once, on the first call, when none was set.</summary>
    public void SetSliderValue(float value)
    {
        if (!_sliderCached)
        {
            _slider ??= SceneObject.GetComponentInChildren<Slider>(includeInactive: true);
            _sliderCached = true;
        }
        if (_slider != null) _slider.Value = value;
    }

    // replaces the running float count; a count that was replaced meanwhile leaves the slot alone when it ends
    private void StartFloatCount(Action<float> show, float endValue, Action? onComplete)
    {
        _tweener?.Kill();
        Tween<float>? tween = null;
        // the steps between show whole numbers, as the formatting shows an amount; the end shows itself
        tween = Tween.Float(() => _value, v => show(v == endValue ? v : MathF.Round(v)), endValue, COUNT_DURATION)
            .SetEase(Ease.Linear)
            .SetUpdate(TweenChannel.Manual)
            .SetTarget(this, TweenProperty.Value)
            .OnComplete(() =>
            {
                if (_tweener == tween) _tweener = null;
                onComplete?.Invoke();
            });
        _tweener = tween;
    }

    protected void KillFloatCount()
    {
        _tweener?.Kill();
        _tweener = null;
    }

    protected void KillIntCount()
    {
        _tweenerInt?.Kill();
        _tweenerInt = null;
    }

    private static string FormatOf(float value, float ofValue) =>
        string.Format(CultureInfo.CurrentCulture, "{0} / {1}", value, ofValue);

    /// <summary>Drops the fraction toward zero and saturates to the int range; NaN gives 0.</summary>
    public static int TruncateToInt(double value)
    {
        if (double.IsNaN(value)) return 0;
        if (value >= int.MaxValue) return int.MaxValue;
        if (value <= int.MinValue) return int.MinValue;
        return (int)value;
    }
}
