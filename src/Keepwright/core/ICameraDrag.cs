namespace Keepwright.Core;

/// <summary>
/// Switches the town camera's drag on and off; windows that lock the camera go through it.
/// Nothing is dragged until the town camera takes the place of the default.
/// </summary>
public interface ICameraDrag
{
    void SetCameraDrag(bool drag);

    static ICameraDrag Current { get; set; } = NoCameraDrag.Instance;

    /// <summary>Back to the default that does nothing (tests).</summary>
    static void ResetForTests() => Current = NoCameraDrag.Instance;
}

internal sealed class NoCameraDrag : ICameraDrag
{
    public static readonly NoCameraDrag Instance = new();
    public void SetCameraDrag(bool drag) { }
}
