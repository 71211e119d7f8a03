/*
 * Walks the public instance fields of seven balance parts by reflection, picks those that are
 * generic lists, and tests the numeric fields of their rows whose names pass IsAmount. A table or
 * column added to one of these parts is therefore covered without a change here, as long as its
 * name contains one of the words.
 */
using System.Collections;
using System.Reflection;
using static Keepwright.Authoring.Validation.ValidationContext;

namespace Keepwright.Authoring.Validation;

/// <summary>
/// Costs and quantities: a field whose name says it is a price, a cost, an income or a count holds no
/// negative number in any row of any table.
/// </summary>
internal static class AmountsCheck
{
    private static readonly string[] AmountWords = ["Price", "Cost", "Income", "Count"];

    /// <summary>
    /// The match respects case and may sit anywhere in the name: "UpgradeCost" is an amount, while
    /// "Discount" is not, since its "count" is in lower case.
    /// </summary>
    public static bool IsAmount(string field) => AmountWords.Any(w => field.Contains(w, StringComparison.Ordinal));

    public static void Run(ValidationContext ctx)
    {
        var p = ctx.Parts;
        foreach (var part in new object[] { p.Global, p.Buildings, p.Quests, p.Workers, p.Tutorial, p.Items, p.Battle })
        {
            foreach (var table in part.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // Fields that are no generic list, such as single constants, are passed over.
                if (table.GetValue(part) is not IList rows || !table.FieldType.IsGenericType) continue;
                var sheet = Sheet(part.GetType(), table.Name);
                // The row type is the list's type argument, so the columns are chosen once per
                // table. Amounts kept as text or in other number types are not tested.
                var amounts = table.FieldType.GetGenericArguments()[0].GetFields(BindingFlags.Public | BindingFlags.Instance)
                    .Where(f => IsAmount(f.Name) && f.FieldType is var t && (t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long)))
                    .ToArray();
                if (amounts.Length == 0) continue;
                foreach (var row in rows)
                {
                    if (row == null) continue;
                    foreach (var f in amounts)
                    {
                        double v = Convert.ToDouble(f.GetValue(row), System.Globalization.CultureInfo.InvariantCulture);
                        // Zero is allowed; only values below it fail.
                        if (v < 0) ctx.Fail(row, f.Name, sheet, $"{f.Name} is {Num((float)v)}: a cost or a quantity cannot be negative");
                    }
                }
            }
        }
    }
}
