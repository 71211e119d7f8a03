/*
 * Reports repeated tokens, then looks up the text keys that other checks have collected in
 * ctx.TextKeys, so it must run after them. Without localization data it does nothing.
 */
namespace Keepwright.Authoring.Validation;

/// <summary>The localization table: unique tokens, and a row for every text key the other tables name.</summary>
internal static class LocalizationCheck
{
    public static void Run(ValidationContext ctx)
    {
        if (ctx.Texts == null) return;
        var sheet = $"{LocalizationImport.FOLDER}/Localization.csv";
        var tokens = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in ctx.Texts.Localization)
        {
            if (!tokens.Add(row.Token)) ctx.Fail(row, nameof(row.Token), sheet, $"the token \"{row.Token}\" appears more than once (tokens are lower-cased)");
        }
        var reported = new HashSet<string>();
        foreach (var (row, field, key) in ctx.TextKeys)
        {
            // The token set compares ordinally, so the key is lowered first; "Shop_A" and "shop_a"
            // are one key and give one fault, at the first row naming it.
            var lower = key.ToLowerInvariant();
            if (!tokens.Contains(lower) && reported.Add(lower))
                ctx.Fail(row, field, ctx.SheetOf(row), $"the text key \"{key}\" is not in the localization table");
        }
    }
}
