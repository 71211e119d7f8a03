using System.Numerics;

namespace Keepwright.Core;

/// <summary>The anchoring of a UI rectangle that the screen-edge helpers read.</summary>
public readonly record struct RectPlacement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 AnchoredPosition, Vector2 Size);
