/*
 * Pins how ValuesImporter fills objects from CSV sheets, in two modes. Without a report the import
 * is lenient: bad numbers become defaults and unknown columns shift the reading. With an
 * ImportReport it is strict and collects errors that carry a file, line and column. The small row
 * types each carry one rule, while Tables and Records are the targets whose list names match sheet
 * names. Both test classes build their workbooks in memory through Book, and the workbook name
 * matters because constants and error locations depend on it.
 */
using Keepwright.Core;
using Keepwright.Authoring;
using Keepwright.Engine.Platform;
using Keepwright.State.Balance;
using Keepwright.Tests.Core;

namespace Keepwright.Tests.Authoring;

// small record and balance types that show one importer rule each
public enum Kind { None = 0, Red = 1, Blue = 2 }

/// <summary>
/// Zero is called First here, so strict mode reports an empty cell instead of reading it as a none
/// value.
/// </summary>
public enum NoNone { First = 0, Second = 1 }

/// <summary>
/// The declaration order is the header order strict import expects, Id,Value,Kind,Numbers,Note, and
/// the order used when a sheet is read by position. Moving a field changes both.
/// </summary>
public sealed class Row
{
    public int Id;
    public float Value;
    public Kind Kind;
    public List<int> Numbers = [];
    public string Note = string.Empty;
}

/// <summary>
/// The sheet has one more column than the type has fields: a label stands before Type, is not
/// stored, and appears as &lt;label&gt; in strict messages.
/// </summary>
public sealed class LabelledRow
{
    [SkipPreviousColumn] public Kind Type;
    public int Count;
}

public sealed class FlagRow
{
    public int Id;
    public bool On;
    public NoNone Order;
    /// <summary>
    /// Has no column of its own; strict import reports a sheet that supplies one.
    /// </summary>
    [SkipTableValue] public List<int> Derived = [];
}

public sealed class Texts
{
    public string Token = string.Empty;
    /// <summary>
    /// Two neighbouring cells fill this one list, so a row needs both; strict import reports a row
    /// that has just one.
    /// </summary>
    [RepetitiveTableValues(2)] public List<string> Translations = [];
}

/// <summary>
/// Uses init-only properties where the other rows use fields, so the importer has to write both
/// kinds.
/// </summary>
public sealed class ImmutableRow
{
    public int Id { get; init; }
    [SkipPreviousColumn] public Kind Type { get; init; }
}

/// <summary>
/// The named sheet supplies the scalar members, one key and value per row, while each list is read
/// from the sheet that bears its name.
/// </summary>
[TableSheetName("Constants")]
public sealed class Tables : IBalanceBase
{
    public int Limit;
    public float Rate;
    public List<Row> Rows = [];
    /// <summary>
    /// Filled by key, so index 0 holds 0 when the keys start at 1.
    /// </summary>
    public List<float> Curve = [];
    public List<int> Steps = [];
    /// <summary>
    /// Counts OnParsed calls to show that the importer makes one per import. Being a public int, it
    /// also counts as a constant, so strict import names it when it has no row.
    /// </summary>
    public int Parsed;

    public void OnParsed() => Parsed++;
}

/// <summary>
/// Has no sheet of its own; its inner object is filled from the same workbook.
/// </summary>
public sealed class Wrapper
{
    public Tables Inner = new();
}

public sealed class Records
{
    public List<Row> Rows = [];
    public List<LabelledRow> Labelled = [];
    public List<FlagRow> Flags = [];
    public List<Texts> Texts = [];
    public List<ImmutableRow> Immutable = [];
}

[Collection(EngineStatics.NAME)]
public class ValuesImporterTests
{
    /// <summary>
    /// Sends each text through WorkbookReader.ReadTable, so quoting, comment columns and line
    /// numbers behave as the reader makes them. StrictImportTests uses it as well.
    /// </summary>
    internal static Workbook Book(string name, params (string Sheet, string Csv)[] sheets)
    {
        var book = new Workbook(name);
        foreach (var (sheet, csv) in sheets) WorkbookReader.ReadTable(book, sheet, new StringReader(csv));
        return book;
    }

    /// <summary>
    /// Puts one line of cells under the full Row header. Single also fails if the importer skips
    /// the line, so the first cell must not be empty. The other sheets of Records are absent, which
    /// lenient import accepts.
    /// </summary>
    private static Row OneRow(string cells)
    {
        var target = new Records();
        ValuesImporter.Import(target, Book("Records", ("Rows", "Id,Value,Kind,Numbers,Note\n" + cells + "\n")));
        return Assert.Single(target.Rows);
    }

    /// <summary>
    /// A comma works as the decimal mark and a space as a group separator, so "1,5" gives 1.5 and
    /// "1 000" gives 1000. A comma and a point together make no number, and the field falls back to
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("1,\"1,5\",Red,,x", 1.5f)]
    [InlineData("1,1 000,Red,,x", 1000f)]
    [InlineData("1,\"1,000.5\",Red,,x", 0f)]
    [InlineData("1,-2.5e1,Red,,x", -25f)]
    public void LenientNumbers(string cells, float expected) => Assert.Equal(expected, OneRow(cells).Value);

    /// <summary>
    /// This rule holds for an int field. The int list sheet Steps drops the fraction instead, so
    /// 3.5 becomes 4 here and 3 there.
    /// </summary>
    [Theory]
    [InlineData("2.5", 2)]
    [InlineData("3.5", 4)]
    [InlineData("-2.5", -2)]
    public void LenientIntegersRoundHalvesToEven(string cell, int expected) => Assert.Equal(expected, OneRow($"{cell},0,,,").Id);

    /// <summary>
    /// Names match without regard to case and a number is taken as the value. Strict import refuses
    /// the number.
    /// </summary>
    [Theory]
    [InlineData("", Kind.None)]
    [InlineData("blue", Kind.Blue)]
    [InlineData("2", Kind.Blue)]
    public void LenientEnumerations(string cell, Kind expected) => Assert.Equal(expected, OneRow($"1,0,{cell},,").Kind);

    /// <summary>
    /// Spaces around items are ignored and an empty item becomes 0, so "3;;5" keeps three entries,
    /// while an empty cell gives an empty list.
    /// </summary>
    [Theory]
    [InlineData("3; 4;5", new[] { 3, 4, 5 })]
    [InlineData("3;;5", new[] { 3, 0, 5 })]
    [InlineData("", new int[0])]
    public void LenientIntLists(string cell, int[] expected) => Assert.Equal(expected, OneRow($"1,0,Red,{cell},").Numbers);

    [Fact]
    public void TheBadNumberIsLoggedAndABadMemberThrows()
    {
        using var log = new LogCapture();
        OneRow("1,\"1,000.5\",Red,,");
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("Cant convert 1,000.5 to System.Single, returning default"));
        // An unknown enumeration name has no fallback, unlike a bad number: it throws in lenient
        // mode too.
        Assert.ThrowsAny<Exception>(() => OneRow("1,0,Green,,"));
    }

    [Fact]
    public void LenientRowsAndSheets()
    {
        using var log = new LogCapture();
        var target = new Tables();
        var book = Book("Tables",
            ("Rows", "Id,Value,Kind,Numbers,Note,#comment\n1,1,Red,,a,x\n#2,2,Red,,b,x\n,3,Red,,c,x\n4,4,Blue,,d,x\n"),
            ("Curve", "key,value\n1,10\n2,20\n3,30\n"),
            ("Steps", "key,value\n0,1.5\n1,2.5\n2,3.5\n"),
            ("Constants", "Label,key,value\nthe limit,Limit,7\nthe rate,Rate,\"0,25\"\nignored,Unknown,3\n,Limit,99\n"));
        // The result counts sheets applied, not rows: Rows, Curve, Steps and Constants make 4.
        Assert.Equal(4, ValuesImporter.Import(target, book));
        Assert.Equal(new[] { 1, 4 }, target.Rows.Select(r => r.Id)); // comment and empty-first-cell rows skipped
        Assert.Equal(new[] { 0f, 10, 20, 30 }, target.Curve);
        Assert.Equal(new[] { 1, 2, 3 }, target.Steps); // truncated toward zero
        // The unknown key is passed over, and the last row has an empty label and is skipped, so
        // Limit stays 7 and not 99.
        Assert.Equal((7, 0.25f), (target.Limit, target.Rate));
        Assert.Equal(1, target.Parsed);

        // a constants sheet applies only from the workbook named like the class
        var other = new Tables();
        // Header-only sheets still count, which gives 3 without the constants sheet.
        Assert.Equal(3, ValuesImporter.Import(other, Book("Elsewhere", ("Rows", "Id\n"), ("Curve", "key,value\n"), ("Steps", "key,value\n"),
            ("Constants", "Label,key,value\nx,Limit,7\n"))));
        Assert.Equal(0, other.Limit);
        Assert.Equal(0, ValuesImporter.Import(null, book));
    }

    [Fact]
    public void NestedObjectsAreImportedAndCounted()
    {
        var wrapper = new Wrapper();
        // The one sheet of the nested object is counted through the wrapper; its missing Curve and
        // Steps add nothing.
        Assert.Equal(1, ValuesImporter.Import(wrapper, Book("Wrapper", ("Rows", "Id,Value,Kind,Numbers,Note\n5,1,Red,,\n"))));
        Assert.Equal(5, Assert.Single(wrapper.Inner.Rows).Id);
        Assert.Equal(1, wrapper.Inner.Parsed);
    }

    [Fact]
    public void SkipPreviousColumnAndThePositionalFallbackShift()
    {
        using var log = new LogCapture();
        var target = new Records();
        ValuesImporter.Import(target, Book("Records",
            ("Labelled", "Name,Type,Count\nfarm,Blue,3\n"),
            // "Value" is missing: the sheet is read by position, so every later cell shifts by one
            ("Rows", "Id,Kind,Numbers,Note\n1,Red,4,x\n"),
            ("Texts", "Token,Translations:ru,Translations:en\nhi,привет,hello\n"),
            ("Immutable", "Id,Label,Type\n9,x,Red\n")));
        var labelled = Assert.Single(target.Labelled);
        Assert.Equal((Kind.Blue, 3), (labelled.Type, labelled.Count));
        // By position, 1 goes to Id, Red to Value (no number, so 0), 4 to Kind (kept although no
        // member has it) and x to Numbers (one item, 0). No cell is left for Note, which stays
        // empty.
        var shifted = Assert.Single(target.Rows);
        Assert.Equal((1, 0f, (Kind)4, ""), (shifted.Id, shifted.Value, shifted.Kind, shifted.Note));
        Assert.Equal(new[] { 0 }, shifted.Numbers);
        Assert.Equal(new[] { "привет", "hello" }, Assert.Single(target.Texts).Translations);
        var immutable = Assert.Single(target.Immutable);
        Assert.Equal((9, Kind.Red), (immutable.Id, immutable.Type));
    }
}

[Collection(EngineStatics.NAME)]
public class StrictImportTests
{
    /// <summary>
    /// Imports one sheet in strict mode and returns the errors. The remaining sheets of Records are
    /// added with a header and no rows, so that missing-sheet errors do not mix with the fault
    /// under test.
    /// </summary>
    private static List<string> StrictErrors(string sheet, string csv, object? target = null)
    {
        var report = new ImportReport();
        var book = ValuesImporterTests.Book("Records", (sheet, csv));
        target ??= new Records();
        // the other list sheets of the target exist, header only
        foreach (var name in new[] { "Rows", "Labelled", "Flags", "Texts", "Immutable" })
            if (name != sheet && target is Records)
                WorkbookReader.ReadTable(book, name, new StringReader(name switch
                {
                    "Rows" => "Id,Value,Kind,Numbers,Note\n",
                    "Labelled" => "Name,Type,Count\n",
                    "Flags" => "Id,On,Order\n",
                    "Texts" => "Token,Translations,Translations\n",
                    _ => "Id,Label,Type\n",
                }));
        ValuesImporter.Import(target, book, report);
        return report.Errors;
    }

    [Theory]
    [InlineData("Rows", "Id,Value,Kind,Numbers,Note\n1,\"3,5s\",Red,,\n", "Records/Rows.csv line 2, column 2 (Value): \"3,5s\" is not a number")]
    [InlineData("Rows", "Id,Value,Kind,Numbers,Note\n1,\"1,000.5\",Red,,\n", "Records/Rows.csv line 2, column 2 (Value): \"1,000.5\" is not a number")]
    [InlineData("Rows", "Id,Value,Kind,Numbers,Note\n2.5,1,Red,,\n", "Records/Rows.csv line 2, column 1 (Id): \"2.5\" is not a whole number")]
    [InlineData("Rows", "Id,Value,Kind,Numbers,Note\n1,1,2,,\n", "Records/Rows.csv line 2, column 3 (Kind): \"2\" names no member of Kind")]
    [InlineData("Rows", "Id,Value,Kind,Numbers,Note\n1,1,\"Red,Blue\",,\n", "Records/Rows.csv line 2, column 3 (Kind): \"Red,Blue\" names no member of Kind")]
    [InlineData("Rows", "Id,Value,Kind,Numbers,Note\n1,1,Red,3;;5,\n", "Records/Rows.csv line 2, column 4 (Numbers): \"3;;5\" has an empty item")]
    [InlineData("Rows", "Id,Value,Kind,Numbers,Note\n,1,Red,,x\n", "Records/Rows.csv line 2, column 1 (Id): the first cell is empty")]
    [InlineData("Rows", "Id,#why,Value,Kind,Numbers,Note\n\n1,x,1,Red,,,oops\n", "Records/Rows.csv line 3, column 7: \"oops\" lies outside the header")]
    [InlineData("Rows", "Id,Kind,Numbers,Note\n1,Red,,\n", "Records/Rows.csv line 1: expected the header \"Id,Value,Kind,Numbers,Note\", found \"Id,Kind,Numbers,Note\": \"Kind\" is misplaced")]
    [InlineData("Rows", "Id,Value,Kind,Numbers,Note,Extra\n", "\"Extra\" is not a field of Row")]
    [InlineData("Rows", "Id,Value,Kind,Numbers\n", "\"Note\" is missing")]
    [InlineData("Labelled", "Type,Count\nBlue,3\n", "expected the header \"<label>,Type,Count\"")]
    [InlineData("Flags", "Id,On,Order,Derived\n", "\"Derived\" is derived by the import step and has no column")]
    [InlineData("Flags", "Id,On,Order\n1,yes,First\n", "Records/Flags.csv line 2, column 2 (On): \"yes\" is not true or false")]
    [InlineData("Flags", "Id,On,Order\n1,true,\n", "Records/Flags.csv line 2, column 3 (Order): an empty cell names no member of NoNone")]
    [InlineData("Texts", "Token,Translations:ru,Translations:en\nhi,привет\n", "Records/Texts.csv line 2, column 2 (Translations): expects 2 cells")]
    [InlineData("Strays", "Id\n", "Records/Strays.csv: no field of Records reads this sheet")]
    public void EveryFaultIsAnErrorWithItsLocation(string sheet, string csv, string expected)
    {
        var errors = StrictErrors(sheet, csv);
        Assert.Contains(errors, e => e.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingSheetAndTheConstantsSheet()
    {
        var report = new ImportReport();
        // Steps is left out and each constants row after the first has one fault. The only row for
        // Rate is rejected for its empty label, so Rate is also listed among the constants without
        // a row.
        var book = ValuesImporterTests.Book("Tables", ("Rows", "Id,Value,Kind,Numbers,Note\n"), ("Curve", "key,value\n"),
            ("Constants", "Label,key,value\nlimit,Limit,7\nagain,Limit,8\nrate,Nope,1\n,Rate,2\n"));
        ValuesImporter.Import(new Tables(), book, report);
        // Read by index, so the missing sheet has to be the first error reported.
        Assert.Contains("Tables/Steps.csv: the sheet of Tables.Steps is missing", report.Errors[0]);
        Assert.Contains(report.Errors, e => e.StartsWith("Tables/Constants.csv line 3, column 2 (key): \"Limit\" is set a second time"));
        Assert.Contains(report.Errors, e => e.StartsWith("Tables/Constants.csv line 4, column 2 (key): \"Nope\" is no constant of Tables"));
        Assert.Contains(report.Errors, e => e.StartsWith("Tables/Constants.csv line 5, column 1 (<label>): the first cell is empty"));
        Assert.Contains(report.Errors, e => e.StartsWith("Tables/Constants.csv: constants without a row: Rate, Parsed"));

        var missing = new ImportReport();
        ValuesImporter.Import(new Tables(), ValuesImporterTests.Book("Tables", ("Rows", "Id,Value,Kind,Numbers,Note\n"), ("Curve", "key,value\n"), ("Steps", "key,value\n")), missing);
        Assert.Equal("Tables/Constants.csv: the constants sheet of Tables is missing (Limit, Rate, Parsed)", Assert.Single(missing.Errors));
    }

    [Fact]
    public void AGoodSheetReadsAsTheLenientOneAndKnowsItsRows()
    {
        var report = new ImportReport();
        var target = new Records();
        // The byte order mark before Id must not spoil the header match, and neither the comment
        // row nor the row of empty cells is an error.
        var book = ValuesImporterTests.Book("Records",
            ("Rows", "\uFEFFId,#note,Value,Kind,Numbers,Note\n#skipped,,,,,\n3,a,\"1,5\",blue,\"1; 2\",\"a, b\"\n,,,,,\n"),
            ("Labelled", "Name,Type,Count\nfarm,Red,2\n"), ("Flags", "Id,On,Order\n1,True,second\n"),
            ("Texts", "Token,Translations:ru,Translations:en\nhi,привет,hello\n"), ("Immutable", "Id,Label,Type\n4,x,Blue\n"));
        ValuesImporter.Import(target, book, report);
        Assert.Empty(report.Errors);
        var row = Assert.Single(target.Rows);
        Assert.Equal((3, 1.5f, Kind.Blue, "a, b"), (row.Id, row.Value, row.Kind, row.Note));
        Assert.Equal(new[] { 1, 2 }, row.Numbers);
        Assert.Equal("Records/Rows.csv line 3, column 5 (Numbers)", report.SourceOf(row)!.At("Numbers"));
        Assert.Equal((true, NoNone.Second), (target.Flags[0].On, target.Flags[0].Order));
        Assert.Equal((4, Kind.Blue), (target.Immutable[0].Id, target.Immutable[0].Type));
    }

    [Fact]
    public void PairHelpers()
    {
        var pairs = new List<ByteFloatPair> { new() { key = 1, value = 10 }, new() { key = 2, value = 20 }, new() { key = 2, value = 99 } };
        // Slot 0 has no pair and holds 0, the second pair with key 2 does not replace 20, and the
        // last slot stays 0.
        Assert.Equal(new[] { 0f, 10, 20, 0 }, GameBalanceTools.ToFloatArray(pairs));
        Assert.Equal(20f, GameBalanceTools.ToDictionary(pairs)[2]);
        Assert.Empty(GameBalanceTools.ToFloatArray([]));
        var tables = new Tables();
        // A key without a matching member is ignored. The text overload below parses as leniently
        // as the importer, reading "1 200" as 1200.
        GameBalanceTools.ApplyValuesToObject(tables, [new StringFloatPair { key = "Rate", value = 0.5f }, new StringFloatPair { key = "Nope", value = 1 }]);
        GameBalanceTools.ApplyValuesToObject(tables, "Limit", "1 200");
        Assert.Equal((1200, 0.5f), (tables.Limit, tables.Rate));
    }
}
