using Keepwright.Screens;

namespace Keepwright.Authoring.Validation;

/// <summary>The act map: every act the settings let the player reach needs a location on it.</summary>
internal static class MapCheck
{
    public static void Run(ValidationContext ctx) => Run(ctx, GlobalMapUI.LOCATIONS);

    public static void Run(ValidationContext ctx, int locations)
    {
        int acts = ctx.MaxActs ?? ctx.Acts.Count;
        if (acts > locations)
            ctx.FailSheet("Settings/MetaSettings", $"MaxMapLocations asks for {acts} locations, the act map has {locations}");
    }
}
