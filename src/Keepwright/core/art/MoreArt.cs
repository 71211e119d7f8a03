/*
 * Routes a sprite request to the art family that draws it and joins the families' names into one
 * sequence, so a new family needs both an arm in TryGet and a term in Names.
 */
namespace Keepwright.Core.Art;

/// <summary>The families beyond the catalogue: the UI kit, effects, location props, figure parts and offer pictures.</summary>
internal static class MoreArt
{
    /// <summary>
    /// Built on first use; ToDictionary throws if two entries share a name.
    /// </summary>
    private static readonly Lazy<Dictionary<string, ArtEntry>> Locations =
        new(() => LocationArt.Entries().ToDictionary(e => e.Name, StringComparer.Ordinal));

    /// <summary>
    /// Only the offers are looked up by key; an unknown family gives null.
    /// </summary>
    public static ArtEntry? TryGet(string name, string family, string key) => family switch
    {
        "ui" => UiSprites.Get(name),
        "fx" => EffectArt.Get(name),
        "locations" or "props" => Locations.Value.TryGetValue(name, out var e) ? e : null,
        "figures" => FigureArt.Get(name),
        OfferArt.FAMILY => OfferArt.Get(name, key),
        "battle" => BattleArt.Get(name, family),
        "boss" => BossArt.Get(name),
        StoryArt.FAMILY => StoryArt.Get(name),
        _ => null,
    };

    public static IEnumerable<string> Names =>
        UiSprites.All.Concat(EffectArt.All).Concat(Locations.Value.Keys).Concat(FigureArt.PartNames).Concat(OfferArt.All).Concat(BattleArt.Names)
        .Concat(StoryArt.Names).Concat(BossArt.Names);
}
