/*
 * Settles how many acts the design has and stores them as the list 1 to n in the context, which
 * makes this a step that has to run before any check reading that list. The act sheet is then held
 * against the count: its rows must be numbered in order, name a currency and carry text keys. The
 * loading and restart texts are checked at the end.
 */
using Keepwright.State;
using Keepwright.State.Balance;
using static Keepwright.Authoring.Validation.ValidationContext;

namespace Keepwright.Authoring.Validation;

/// <summary>
/// The act table: how many acts there are (every later check reads them), their order and texts, and the
/// loading screen texts.
/// </summary>
internal static class ActsCheck
{
    public static void Run(ValidationContext ctx)
    {
        var g = ctx.Parts.Global;
        var sheet = Sheet(typeof(GlobalBalance), nameof(g.ActsData));
        // A maximum from the map settings wins; otherwise the highest act named in four tables
        // counts, with 0 for an empty table. Placement rows of events are left out because they
        // keep the event's id in the Act column: with 5 acts and an event 200, n would otherwise
        // become 200.
        int n = ctx.MaxActs ?? new[]
        {
            g.ActsData.Select(a => a.Act).DefaultIfEmpty().Max(),
            ctx.Parts.Quests.Data.Select(q => (int)q.Act).DefaultIfEmpty().Max(),
            ctx.Parts.Items.ItemRandomSetup.Select(i => (int)i.Act).DefaultIfEmpty().Max(),
            ctx.Parts.Buildings.BuildingUnlock.Where(u => !g.Events.Any(e => e.EventID == u.Act)).Select(u => u.Act).DefaultIfEmpty().Max(),
        }.Max();
        // Range throws on a negative count, hence the lower bound of 0.
        ctx.Acts = Enumerable.Range(1, Math.Max(0, n)).ToList();
        for (int i = 0; i < g.ActsData.Count; i++)
        {
            var row = g.ActsData[i];
            // Position decides the expected number: for rows 1, 2, 4 the third row fails with 3
            // expected. A repeated act fails the same way.
            if (row.Act != i + 1) ctx.Fail(row, nameof(row.Act), sheet, $"acts must run 1, 2, 3... without gaps; expected {i + 1}, found {row.Act}");
            if (row.CurrencyType == CurrencyTypes.None) ctx.Fail(row, nameof(row.CurrencyType), sheet, "an act needs its starting currency");
            ctx.TextKey(row, nameof(row.Name), row.Name);
            ctx.TextKey(row, nameof(row.Description), row.Description);
            ctx.TextKey(row, nameof(row.LongDescription), row.LongDescription);
        }
        if (g.ActsData.Count != n)
            ctx.FailSheet(sheet, $"{n} acts are needed ({(ctx.MaxActs != null ? "the map settings' MaxMapLocations" : "the highest act the tables name")}), the sheet has {g.ActsData.Count}");
        if (g.LoaderText.Count == 0) ctx.FailSheet(Sheet(typeof(GlobalBalance), nameof(g.LoaderText)), "the loading screen needs at least one text");
        foreach (var row in g.LoaderText) ctx.TextKey(row, nameof(row.Key), row.Key);
        foreach (var row in g.RestartText) ctx.TextKey(row, nameof(row.Key), row.Key);
    }
}
