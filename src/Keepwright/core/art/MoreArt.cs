namespace Keepwright.Core.Art;

/// <summary>The families beyond the catalogue: the UI kit, effects, location props and figure parts.</summary>
internal static class MoreArt
{
    public static ArtEntry? TryGet(string name, string family, string key) => null;

    public static IEnumerable<string> Names => Array.Empty<string>();
}
