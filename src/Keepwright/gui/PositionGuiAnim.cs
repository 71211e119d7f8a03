/*
 * Moves a rectangle between its resting position and a point off the screen. PlayAnim notes the
 * resting position, works out the outside point if asked to, and hands over to the base class; the
 * open and close methods tween between the two points. Force jumps to one of them without a tween.
 */
using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine.Tweening;

namespace Keepwright.Gui;

/// <summary>Slides a rectangle in from a point off the screen and back out to it.</summary>
public class PositionGuiAnim : CustomGuiAnim
{
    public Vector2 _outOffScreenPos;
    public bool _recalculateOutOffScreenPos;
    public Directions _direction = Directions.None;
    protected Vector2? _defaultPos;

    public override CustomGuiAnim PlayAnim(GuiAnimType type, Action? callback)
    {
        var rect = RectTransform;
        if (rect != null)
        {
            // Taken only once: a later call may find the rectangle off the screen, and that place
            // must not become the resting position.
            _defaultPos ??= rect.AnchoredPosition;
            if (_recalculateOutOffScreenPos) RecalculateOutOffScreenPos();
        }
        return base.PlayAnim(type, callback);
    }

    // from wherever the rectangle is now, so an open starts from where the last close left it
    private void RecalculateOutOffScreenPos()
    {
        var rect = RectTransform!;
        if (_direction == Directions.None)
        {
            // The direction found is kept in the field, so later calls use the same side; Up is
            // the fallback when none is found.
            _direction = rect.GetHideDirection();
            if (_direction == Directions.None) _direction = Directions.Up;
        }
        _outOffScreenPos = rect.AnchoredPosition + rect.GetOutOffScreenDelta(_direction);
    }

    public override void PlayOpenAnim(Action? callback)
    {
        var rect = RectTransform;
        if (rect == null)
        {
            // With no rectangle there is nothing to tween, so the callback runs at once and the
            // caller is not left waiting.
            callback?.Invoke();
            return;
        }
        rect.AnchoredPosition = _outOffScreenPos;
        Tween = OnGuiChannel(rect.TweenAnchoredPosition(_defaultPos ?? rect.AnchoredPosition, DurationShow), CurveShow, callback);
    }

    public override void PlayCloseAnim(Action? callback)
    {
        var rect = RectTransform;
        if (rect == null)
        {
            callback?.Invoke();
            return;
        }
        Tween = OnGuiChannel(rect.TweenAnchoredPosition(_outOffScreenPos, DurationHide), CurveHide, callback);
    }

    public override void Force(GuiAnimType type)
    {
        var rect = RectTransform;
        if (rect == null) return;
        _defaultPos ??= rect.AnchoredPosition;
        // A tween still running would move the rectangle away from the position set next.
        Tween?.Kill();
        rect.AnchoredPosition = type == GuiAnimType.Close ? _outOffScreenPos : _defaultPos.Value;
    }
}
