namespace Keepwright.Core;

/// <summary>The game's three additively loaded scenes; None for any other.</summary>
public enum SceneTypes
{
    None = 0,
    Main = 1,
    Meta = 2,
    Battle = 3,
}
