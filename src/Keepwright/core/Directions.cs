namespace Keepwright.Core;

/// <summary>A screen edge for sliding animations; None derives the edge from the element's anchors.</summary>
public enum Directions : byte
{
    Up = 0,
    Right = 1,
    Down = 2,
    Left = 3,
    None = 100,
}
