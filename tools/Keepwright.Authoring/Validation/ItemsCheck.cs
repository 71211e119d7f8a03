/*
 * Checks the item rows first, then the item groups, and last that each group the game asks for can
 * be drawn in each act. Faults go to the report through ctx.Fail and do not stop the run, so one
 * pass lists them together. The last part gathers its demands from the offers and the PVE rows
 * besides two fixed groups, and blames the row that asks. ctx.Acts must be set before the run, and
 * the worker names added to ctx.NamedWorkers are looked up later by WorkersCheck, which therefore
 * has to come after.
 */
using Keepwright.Core;
using System.Globalization;
using Keepwright.Economy;
using Keepwright.State;
using Keepwright.State.Balance;
using static Keepwright.Authoring.Validation.ValidationContext;

namespace Keepwright.Authoring.Validation;

/// <summary>The item catalogue and its groups, and that every group a table asks for has rows for every act.</summary>
internal static class ItemsCheck
{
    public static void Run(ValidationContext ctx)
    {
        var items = ctx.Parts.Items;
        var sheet = Sheet(typeof(ItemBalance), nameof(items.ItemSetup));
        ctx.Duplicates(items.ItemSetup, i => i.Id, nameof(ItemSetupValues.Id), sheet, "item");
        foreach (var i in items.ItemSetup)
        {
            if (i.Weight <= 0) ctx.Fail(i, nameof(i.Weight), sheet, $"the weight must be above 0, is {i.Weight}");
            // The item type decides which enum ItemName must come from: a Potion is looked up in
            // CurrencyTypes, a WorkerCard in WorkerTypes. A type without an arm here gives null
            // and is reported as having no kind, so a new item type needs an arm.
            var kind = i.Type switch
            {
                ItemType.Soft or ItemType.Potion or ItemType.Hard or ItemType.Energy => typeof(CurrencyTypes),
                ItemType.WorkerCard => typeof(WorkerTypes),
                ItemType.BuildingCard => typeof(BuildingTypes),
                _ => null,
            };
            // The tests are chained, so a row gets one fault at most from them. A member whose
            // value is 0 is refused just like an unknown name.
            if (kind == null) ctx.Fail(i, nameof(i.Type), sheet, "an item needs a kind");
            else if (EntityConverter.MemberByName(kind, i.ItemName) is not { } member || Convert.ToInt32(member) == 0)
                ctx.Fail(i, nameof(i.ItemName), sheet, $"\"{i.ItemName}\" names no member of {kind.Name}");
            else if (member is WorkerTypes w) ctx.NamedWorkers.Add((i, nameof(i.ItemName), w));
        }
        var groupSheet = Sheet(typeof(ItemBalance), nameof(items.ItemRandomSetup));
        var ids = items.ItemSetup.Select(i => i.Id).ToHashSet();
        foreach (var row in items.ItemRandomSetup)
        {
            var parts = row.ItemsId.Split(';');
            // The raw text is parsed again here so that the fault can quote the exact part: with
            // "3;x;9" and no item 9, "x" and 9 each get their own message.
            foreach (var part in parts)
            {
                if (!int.TryParse(part.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
                    ctx.Fail(row, nameof(row.ItemsId), groupSheet, $"\"{part}\" in \"{row.ItemsId}\" is not an item id");
                else if (!ids.Contains(id)) ctx.Fail(row, nameof(row.ItemsId), groupSheet, $"item {id} is not in {sheet}");
            }
            if (row.Items.Count == 0) ctx.Fail(row, nameof(row.ItemsId), groupSheet, "the group names no item");
            if (row.Min > row.Max) ctx.Fail(row, nameof(row.Min), groupSheet, $"Min ({row.Min}) is above Max ({row.Max})");
            // Act 0 is accepted although it is no act; the coverage test below reads it as a row
            // for all acts.
            if (row.Act != 0 && !ctx.IsAct(row.Act)) ctx.Fail(row, nameof(row.Act), groupSheet, $"{row.Act} is no act");
            if (row.GroupType == ItemGroupType.BattleRewards)
                foreach (var item in row.Items.Where(i => i.Type != ItemType.WorkerCard))
                    ctx.Fail(row, nameof(row.ItemsId), groupSheet, $"BattleRewards holds worker cards only; item {item.Id} is {item.Type}");
        }

        // Each entry carries the place to blame if the group is missing. The two dweller cap
        // groups are asked for by no table row, so the items object stands in as their row.
        var needed = new List<(ItemGroupType Group, object Row, string Field, string Sheet)>
        {
            (ItemGroupType.DwellerCapPotions, items, "GroupType", groupSheet),
            (ItemGroupType.DwellerCapCards, items, "GroupType", groupSheet),
        };
        foreach (var o in ctx.Parts.Global.Offers)
            foreach (var group in o.ItemGroupTypes)
                needed.Add((group, o, nameof(o.ItemGroupTypes), Sheet(typeof(GlobalBalance), nameof(ctx.Parts.Global.Offers))));
        foreach (var p in ctx.Parts.Battle.PVE)
            needed.Add((p.Item, p, nameof(p.Item), Sheet(typeof(BattleBalance), nameof(ctx.Parts.Battle.PVE))));
        // A group asked for by several rows is reported once per act, at the first asker; act -1
        // marks a group with no row at all.
        var reported = new HashSet<(ItemGroupType, int)>();
        foreach (var (group, row, field, where) in needed)
        {
            // The first row in table order decides: if its act is 0 the group counts as covered,
            // otherwise each act needs its own row. With acts 1 to 3 and rows for acts 1 and 2,
            // act 3 is reported.
            var first = items.ItemRandomSetup.Find(r => r.GroupType == group);
            if (first == null)
            {
                if (reported.Add((group, -1))) ctx.Fail(row, field, where, $"the item group {group} has no row in {groupSheet}");
                continue;
            }
            if (first.Act == 0) continue;
            foreach (var act in ctx.Acts)
                if (!items.ItemRandomSetup.Any(r => r.GroupType == group && r.Act == act) && reported.Add((group, act)))
                    ctx.Fail(row, field, where, $"the item group {group} has no row for act {act} (nor a first row of act 0)");
        }
    }
}
