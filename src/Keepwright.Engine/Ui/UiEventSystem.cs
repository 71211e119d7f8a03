using System.Numerics;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;

namespace Keepwright.Engine.Ui;

/// <summary>
/// Routes the primary pointer once a frame, right after the poll: a press goes to the nearest handler
/// (button, scroll view, text field) at or above the topmost hit, so a raycast target over a button
/// blocks it. A drag of more than <see cref="ScrollView.DRAG_THRESHOLD"/> units inside a scroll view
/// scrolls it and cancels the click.
/// </summary>
public static class UiEventSystem
{
    private static readonly List<Graphic> _hits = new();
    private static IPointerHandler? _pressed;
    private static ScrollView? _dragTarget;
    private static bool _dragging;
    private static Vector2 _pressAt, _last;

    /// <summary>The handler holding the current press, or null.</summary>
    public static IPointerHandler? Pressed => _pressed;
    public static bool IsDragging => _dragging;

    /// <summary>The nearest handler at or above the topmost graphic under the point.</summary>
    public static IPointerHandler? HandlerAt(Vector2 screen)
    {
        UiRaycaster.RaycastAll(screen, _hits);
        return _hits.Count == 0 ? null : NearestHandler(_hits[0].SceneObject);
    }

    public static void Process(InputFrame frame)
    {
        Canvas.FitAllToScreen(Screen.Width, Screen.Height);
        var pos = frame.PointerPosition;
        if (frame.PrimaryPressed) Press(pos);
        if (_pressed != null || _dragTarget != null)
        {
            if (frame.PrimaryHeld || frame.PrimaryReleased) Move(pos);
            if (frame.PrimaryReleased || !frame.PrimaryHeld) Release(pos);
        }
        if (frame.Wheel != 0)
        {
            UiRaycaster.RaycastAll(pos, _hits);
            if (_hits.Count > 0) Nearest<ScrollView>(_hits[0].SceneObject)?.Wheel(frame.Wheel);
        }
        InputField.UpdateFocused();
    }

    /// <summary>
    /// Ends the current press without a click, as if a drag had taken it (the game moves its camera with
    /// the same pointer); a scroll view's own drag goes on.
    /// </summary>
    public static void CancelPress()
    {
        var pressed = _pressed;
        if (pressed == null || ReferenceEquals(pressed, _dragTarget)) return;
        _pressed = null;
        pressed.OnPointerCancel();
    }

    private static void Press(Vector2 pos)
    {
        UiRaycaster.RaycastAll(pos, _hits);
        var top = _hits.Count > 0 ? _hits[0].SceneObject : null;
        _pressed = top != null ? NearestHandler(top) : null;
        _dragTarget = top != null ? Nearest<ScrollView>(top) : null;
        _dragging = false;
        _pressAt = _last = pos;
        if (InputField.Focused != null && !ReferenceEquals(InputField.Focused, _pressed)) InputField.Focused.Blur(raiseEndEdit: true);
        _pressed?.OnPointerDown();
        if (_dragTarget != null && !ReferenceEquals(_dragTarget, _pressed)) _dragTarget.StopMovement();
    }

    private static void Move(Vector2 pos)
    {
        var target = _dragTarget;
        if (target != null && target.IsActiveAndEnabled)
        {
            if (!_dragging && (pos - _pressAt).Length() / target.PixelsPerUnit > ScrollView.DRAG_THRESHOLD)
            {
                _dragging = true;
                if (!ReferenceEquals(_pressed, target)) _pressed?.OnPointerCancel();
                target.BeginDrag();
                target.Drag(pos - _pressAt, Time.UnscaledDeltaTime);
            }
            else if (_dragging && pos != _last)
            {
                target.Drag(pos - _last, Time.UnscaledDeltaTime);
            }
        }
        _last = pos;
    }

    private static void Release(Vector2 pos)
    {
        var pressed = _pressed;
        var target = _dragTarget;
        bool dragged = _dragging;
        _pressed = null;
        _dragTarget = null;
        _dragging = false;
        if (dragged)
        {
            target?.EndDrag();
            if (!ReferenceEquals(pressed, target)) return;
        }
        if (pressed == null) return;
        bool over = !dragged && ReferenceEquals(HandlerAt(pos), pressed);
        pressed.OnPointerUp(over);
    }

    private static IPointerHandler? NearestHandler(SceneObject from)
    {
        for (var o = from; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IPointerHandler h && comps[i].Enabled && !comps[i].IsDestroyed) return h;
        }
        return null;
    }

    private static T? Nearest<T>(SceneObject from) where T : Component
    {
        for (var o = from; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null && c.Enabled) return c;
        }
        return null;
    }

    public static void Reset()
    {
        _pressed = null;
        _dragTarget = null;
        _dragging = false;
        _hits.Clear();
    }
}
