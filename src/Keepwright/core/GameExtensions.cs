/*
 * Turns the anchors of a GUI element into the edge it leaves by and the vector that moves it
 * there. The RectTransform overloads copy their values into a RectPlacement, where the work is
 * done. GetOutOffScreenDelta falls back on GetHideDirection when given None, then scales the unit
 * vector from ToVec2.
 */
using System.Numerics;
using Keepwright.Engine.Ui;
using static Keepwright.Core.MathExtensionMethods;

namespace Keepwright.Core;

/// <summary>Screen-edge directions for the sliding animations of GUI elements.</summary>
public static class GameExtensions
{
    public static Vector2 ToVec2(this Directions direction) => direction switch
    {
        Directions.Up => new Vector2(0, 1),
        Directions.Right => new Vector2(1, 0),
        Directions.Down => new Vector2(0, -1),
        Directions.Left => new Vector2(-1, 0),
        _ => Vector2.Zero,
    };

    public static RectPlacement ToPlacement(this RectTransform rect)
        => new(rect.AnchorMin, rect.AnchorMax, rect.AnchoredPosition, rect.Size);

    public static Directions GetHideDirection(this RectTransform rect) => rect.ToPlacement().GetHideDirection();

    public static Vector2 GetOutOffScreenDelta(this RectTransform rect, Directions direction)
        => rect.ToPlacement().GetOutOffScreenDelta(direction);

    /// <summary>The screen edge an element is anchored to.</summary>
    public static Directions GetHideDirection(this RectPlacement rect)
    {
        // The order of tests settles the corners: a minimum anchor of (0, 0) gives Down, (0, 0.5)
        // gives Left.
        if (rect.AnchorMin.X.EqualTo(0f, PRECISION))
            return rect.AnchorMin.Y.EqualTo(rect.AnchorMin.X, PRECISION) ? Directions.Down : Directions.Left;
        if (rect.AnchorMin.Y.EqualTo(0f, PRECISION)) return Directions.Down;
        // Here neither minimum is 0; anchors at (1, 1) give Right because X is tested before Y.
        if (rect.AnchorMax.X.EqualTo(1f, PRECISION)) return Directions.Right;
        if (rect.AnchorMax.Y.EqualTo(1f, PRECISION)) return Directions.Up;
        return Directions.None;
    }

    /// <summary>The offset that slides an element off screen: its own size plus its distance from the anchor.</summary>
    public static Vector2 GetOutOffScreenDelta(this RectPlacement rect, Directions direction)
    {
        // An element centred at (0.5, 0.5) stays None, so the result is the zero vector.
        if (direction == Directions.None) direction = rect.GetHideDirection();
        // Up with an anchored Y of -20 and a height of 100 gives (0, 120).
        float offset = direction is Directions.Up or Directions.Down
            ? rect.AnchoredPosition.Y.Abs() + rect.Size.Y
            : rect.AnchoredPosition.X.Abs() + rect.Size.X;
        return direction.ToVec2() * offset;
    }
}
