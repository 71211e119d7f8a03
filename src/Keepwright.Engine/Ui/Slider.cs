/*
 * Shows a number as a bar by moving the anchors of a fill rect and a handle rect, both optional.
 * Property setters end in Refresh, which takes NormalizedValue and rewrites the anchors, so the
 * properties can be set in any order. Size and offset of the two rects are left alone and add to
 * the result.
 */
using System.Numerics;
using Keepwright.Engine.Scene;

namespace Keepwright.Engine.Ui;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A bar that shows a value: the fill rect's anchors follow the normalized value. Display only.</summary>
public sealed class Slider : Component
{
    private float _min, _max = 1f, _value;
    private RectTransform? _fill, _handle;
    private SliderDirection _direction;

    public float MinValue { get => _min; set { _min = value; Refresh(); } }
    public float MaxValue { get => _max; set { _max = value; Refresh(); } }
    /// <summary>Kept as given (callers may pass more than the maximum); the display is clamped.</summary>
    public float Value { get => _value; set { _value = value; Refresh(); } }
    public SliderDirection Direction { get => _direction; set { _direction = value; Refresh(); } }
    public RectTransform? FillRect { get => _fill; set { _fill = value; Refresh(); } }
    public RectTransform? HandleRect { get => _handle; set { _handle = value; Refresh(); } }

    public float NormalizedValue
    {
        get
        {
            float span = _max - _min;
            // An empty range would divide by zero, so it shows as 0, as does a NaN value. A
            // reversed range works: from 10 to 0, a value of 5 gives -5 / -10 = 0.5.
            if (span == 0 || float.IsNaN(_value)) return 0f;
            return Math.Clamp((_value - _min) / span, 0f, 1f);
        }
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    private void Refresh()
    {
        float n = NormalizedValue;
        // With n = 0.25, LeftToRight spans x 0 to 0.25 and RightToLeft 0.75 to 1.
        if (_fill != null)
        {
            (_fill.AnchorMin, _fill.AnchorMax) = _direction switch
            {
                SliderDirection.LeftToRight => (Vector2.Zero, new Vector2(n, 1)),
                SliderDirection.RightToLeft => (new Vector2(1 - n, 0), Vector2.One),
                SliderDirection.BottomToTop => (Vector2.Zero, new Vector2(1, n)),
                _ => (new Vector2(0, 1 - n), Vector2.One),
            };
        }
        // Both anchors share one coordinate along the bar, so SizeDelta alone sets the handle's
        // thickness there.
        if (_handle != null)
        {
            (_handle.AnchorMin, _handle.AnchorMax) = _direction switch
            {
                SliderDirection.LeftToRight => (new Vector2(n, 0), new Vector2(n, 1)),
                SliderDirection.RightToLeft => (new Vector2(1 - n, 0), new Vector2(1 - n, 1)),
                SliderDirection.BottomToTop => (new Vector2(0, n), new Vector2(1, n)),
                _ => (new Vector2(0, 1 - n), new Vector2(1, 1 - n)),
            };
        }
    }
}
