namespace Keepwright.Core.Art;

/// <summary>The names of the UI kit's sprites, for the screens.</summary>
public static class UiSprites
{
    public static IReadOnlyList<string> All => Array.Empty<string>();
}
