/*
 * Checks each event together with the tables that refer to it. Run goes from the event outward
 * first, to its dates, buildings, placements and reward steps, with Chain following the order of
 * caps and buildings and Ascending testing step ids. It then goes the other way, through the
 * building and reward tables, to find rows that name no event. Both directions are needed, since
 * rows of an unknown event are never reached from the event list.
 */
using Keepwright.State;
using System.Globalization;
using Keepwright.Economy;
using Keepwright.State.Balance;
using static Keepwright.Authoring.Validation.ValidationContext;

namespace Keepwright.Authoring.Validation;

/// <summary>The events: their ids and dates, their five buildings and placements, and their reward steps.</summary>
internal static class EventsCheck
{
    private const int EVENT_BUILDINGS = 5;

    public static void Run(ValidationContext ctx)
    {
        var g = ctx.Parts.Global;
        var b = ctx.Parts.Buildings;
        var sheet = Sheet(typeof(GlobalBalance), nameof(g.Events));
        ctx.Duplicates(g.Events, e => e.EventID, nameof(EventData.EventID), sheet, "event");
        // All events share these five building types. Parse throws when a name is missing from the
        // enum, so renaming one of its members stops the check instead of reporting an error.
        var eventTypes = Enumerable.Range(1, EVENT_BUILDINGS).Select(i => Enum.Parse<BuildingTypes>($"Building1001_{i}")).ToArray();
        foreach (var e in g.Events)
        {
            if (e.EventID is <= 0 or > 255) ctx.Fail(e, nameof(e.EventID), sheet, $"event ids run 1 to 255, found {e.EventID}");
            // Placements keep acts and events in the same column, so a number used for both
            // couldn't be told apart there.
            if (ctx.IsAct(e.EventID)) ctx.Fail(e, nameof(e.EventID), sheet, $"{e.EventID} is also an act number");
            // Holds only the dates that could be read; the order is compared when both are there,
            // so a misspelt date doesn't cause a second error.
            var dates = new List<DateTime>();
            foreach (var (field, text) in new[] { (nameof(e.StartDate), e.StartDate), (nameof(e.EndDate), e.EndDate) })
                if (!DateTime.TryParseExact(text, BalanceValidator.DATE_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                    ctx.Fail(e, field, sheet, $"\"{text}\" is not a date of the form {BalanceValidator.DATE_FORMAT}");
                else dates.Add(date);
            if (dates.Count == 2 && dates[1] <= dates[0]) ctx.Fail(e, nameof(e.EndDate), sheet, $"the event ends at or before its start, {e.StartDate}");
            Chain(ctx, e, sheet);
            var rows = b.EventBuildings.Where(r => r.ActId == e.EventID).ToList();
            foreach (var type in eventTypes)
            {
                int count = rows.Count(r => r.Type == type);
                // Exactly one building row is needed for each type, whereas the placement below
                // only has to exist.
                if (count != 1) ctx.Fail(e, nameof(e.EventID), sheet, $"event {e.EventID} needs one {type} row in {Sheet(typeof(BuildingBalance), nameof(b.EventBuildings))}, has {count}");
                if (!b.BuildingUnlock.Any(u => u.Act == e.EventID && u.Type == type))
                    ctx.Fail(e, nameof(e.EventID), sheet, $"event {e.EventID} has no {type} placement in {Sheet(typeof(BuildingBalance), nameof(b.BuildingUnlock))}");
            }
            // The rows are filtered by event first, so step ids may start over with each event.
            Ascending(ctx, g.EventRewardItems.Where(r => r.Act == e.EventID), r => r.Id, nameof(EventRewardItem.Id), Sheet(typeof(GlobalBalance), nameof(g.EventRewardItems)));
            Ascending(ctx, g.EventRewardCaps.Where(r => r.EventID == e.EventID), r => r.Id, nameof(EventRewardCap.Id), Sheet(typeof(GlobalBalance), nameof(g.EventRewardCaps)));
        }
        var ids = g.Events.Select(e => e.EventID).ToHashSet();
        var buildingSheet = Sheet(typeof(BuildingBalance), nameof(b.EventBuildings));
        foreach (var r in b.EventBuildings)
        {
            if (!ids.Contains(r.ActId)) ctx.Fail(r, nameof(r.ActId), buildingSheet, $"{r.ActId} names no event");
            if (!eventTypes.Contains(r.Type)) ctx.Fail(r, nameof(r.Type), buildingSheet, $"{r.Type} is no event building");
            foreach (var (field, k1) in new[] { (nameof(r.IncomeK1), r.IncomeK1), (nameof(r.OutcomeK1), r.OutcomeK1), (nameof(r.UpgradeK1), r.UpgradeK1) })
                if (k1 == 1f) ctx.Fail(r, field, buildingSheet, "a curve factor K1 of 1 divides by zero");
            if (!(r.CD > 0)) ctx.Fail(r, nameof(r.CD), buildingSheet, $"the cycle must be above 0, is {Num(r.CD)}");
        }
        foreach (var r in g.EventRewardItems)
        {
            var rs = Sheet(typeof(GlobalBalance), nameof(g.EventRewardItems));
            if (!ids.Contains(r.Act)) ctx.Fail(r, nameof(r.Act), rs, $"{r.Act} names no event");
            // The main reward must be filled in, while the extra one may stay empty.
            ctx.RewardText(r, nameof(r.CustomReward), rs, r.CustomReward, required: true);
            ctx.RewardText(r, nameof(r.ExtraCustomReward), rs, r.ExtraCustomReward, required: false);
        }
        foreach (var r in g.EventRewardCaps)
            if (!ids.Contains(r.EventID)) ctx.Fail(r, nameof(r.EventID), Sheet(typeof(GlobalBalance), nameof(g.EventRewardCaps)), $"{r.EventID} names no event");
    }

    // caps rise with their steps, each step has its reward, and each building takes what the one before makes
    private static void Chain(ValidationContext ctx, EventData e, string sheet)
    {
        var g = ctx.Parts.Global;
        var b = ctx.Parts.Buildings;
        var capSheet = Sheet(typeof(GlobalBalance), nameof(g.EventRewardCaps));
        float? previousCap = null;
        foreach (var cap in g.EventRewardCaps.Where(r => r.EventID == e.EventID))
        {
            // Targets are totals, so an equal one fails as well: in 100, 250, 250 the third step
            // could never be told from the second.
            if (previousCap is float p && !(cap.Value > p)) ctx.Fail(cap, nameof(cap.Value), capSheet, $"a cumulative target must rise; {Num(cap.Value)} follows {Num(p)}");
            previousCap = cap.Value;
            // Cap and reward are joined by event and step id. No reward row and two reward rows
            // both fail.
            if (g.EventRewardItems.Count(r => r.Act == e.EventID && r.Id == cap.Id) != 1)
                ctx.Fail(cap, nameof(cap.Id), capSheet, $"step {cap.Id} of event {e.EventID} needs one reward row in {Sheet(typeof(GlobalBalance), nameof(g.EventRewardItems))}");
        }
        var buildingSheet = Sheet(typeof(BuildingBalance), nameof(b.EventBuildings));
        var layout = Keepwright.Gui.LocationLayout.Of(e.EventID);
        if (layout == null) ctx.Fail(e, nameof(e.EventID), sheet, $"event {e.EventID} has no location");
        // Before the first building nothing has been made, so that building must take no currency.
        // From then on each takes what the row above makes: if the first makes A, the second must
        // take A.
        CurrencyTypes previous = CurrencyTypes.None;
        int index = 0;
        // The order of the rows in the sheet is the order of the chain, so moving a row changes
        // which currency and which path it is checked against.
        foreach (var r in b.EventBuildings.Where(r => r.ActId == e.EventID))
        {
            if (r.CurrencyOutcome == CurrencyTypes.None) ctx.Fail(r, nameof(r.CurrencyOutcome), buildingSheet, $"{r.Type} makes nothing");
            if (r.CurrencyIncome != previous)
                ctx.Fail(r, nameof(r.CurrencyIncome), buildingSheet, $"{r.Type} takes {r.CurrencyIncome}; the building before it makes {previous}");
            // Paths are numbered from 0 by the building's place in the chain: the third row needs
            // path 2 with at least one point. Without a location this is skipped, as that was
            // already reported.
            if (layout != null && !layout.Paths.Any(p => p.Id == index && p.Points.Length > 0))
                ctx.Fail(r, nameof(r.Type), buildingSheet, $"{r.Type} has no courier path {index} in the location of event {e.EventID}");
            // Both values advance even after an error, so the next row is still compared with its
            // real neighbour.
            previous = r.CurrencyOutcome;
            index++;
        }
    }

    /// <summary>
    /// Passes over the rows in sheet order and wants each key greater than the one before, so
    /// repeats fail too. Gaps are allowed: 1, 3, 7 passes, 1, 3, 3 does not. Empty and single-row
    /// lists pass.
    /// </summary>
    private static void Ascending<T>(ValidationContext ctx, IEnumerable<T> rows, Func<T, int> key, string field, string sheet) where T : notnull
    {
        int? previous = null;
        foreach (var row in rows)
        {
            if (previous is int p && key(row) <= p) ctx.Fail(row, field, sheet, $"steps must ascend; {key(row)} follows {p}");
            previous = key(row);
        }
    }
}
