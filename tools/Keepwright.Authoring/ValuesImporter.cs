/*
 * Walks an object tree by reflection and fills it from the sheets of a workbook. A public Import
 * makes a Run, whose Top calls ImportObject; that reads a sheet for each list field, goes down
 * into fields without a sheet, applies the constants and calls OnParsed last, so the import step
 * sees filled data. Whether a report was given decides between the lenient and the strict readers
 * throughout. In strict mode the report also remembers the source row of each record and constant,
 * which lets later checks name the line of a fault.
 */
using Keepwright.Core;
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Keepwright.Engine.Platform;
using Keepwright.State.Balance;

namespace Keepwright.Authoring;

/// <summary>
/// Fills an object tree from a workbook by reflection: one sheet per list field (a header of field names,
/// one record per row), the class's constants sheet, then the object's post-import step.
/// <para>
/// The lenient reading keeps going over faults (unknown columns are ignored, a short header switches to
/// reading by position, a bad number reads 0). The strict reading, used by the authoring command, takes
/// an <see cref="ImportReport"/>: the header must be exactly the expected columns and every fault is an
/// error naming its sheet, line and column.
/// </para>
/// </summary>
public static class ValuesImporter
{
    /// <summary>Lenient import; the number of sheets applied (list sheets and the constants sheet).</summary>
    public static int Import(object? target, Workbook book) => new Run(book, null).Top(target);

    /// <summary>Strict import; faults go to <paramref name="report"/>.</summary>
    public static int Import(object? target, Workbook book, ImportReport report) => new Run(book, report).Top(target);

    /// <summary>
    /// Holds the state of one import. The two sets only grow, so a Run serves a single call of Top.
    /// </summary>
    private sealed class Run
    {
        private readonly Workbook _book;
        private readonly ImportReport? _report;
        /// <summary>
        /// Tables that some field or constants sheet has claimed, compared by reference. In strict
        /// mode Top reports the rest.
        /// </summary>
        private readonly HashSet<DataTable> _used = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Objects already entered. They are never taken out, so a cycle ends and an object reached
        /// by two paths is imported once.
        /// </summary>
        private readonly HashSet<object> _visiting = new(ReferenceEqualityComparer.Instance);

        public Run(Workbook book, ImportReport? report)
        {
            _book = book;
            _report = report;
        }

        /// <summary>
        /// The null-forgiving uses of _report below rest on this: they stand in code that runs only
        /// when a report exists.
        /// </summary>
        private bool Strict => _report != null;

        public int Top(object? target)
        {
            int count = ImportObject(target);
            // A sheet left unclaimed is an error in strict mode, since a misspelled sheet name
            // would otherwise lose its data without a word.
            if (_report != null && target != null)
                foreach (var table in _book.Tables.Where(t => !_used.Contains(t)))
                    _report.Error(table.Source, $"no field of {target.GetType().Name} reads this sheet");
            return count;
        }

        /// <summary>
        /// Fills one object and, by recursion, the objects below it, and returns the number of
        /// sheets applied. Null and objects already seen add 0.
        /// </summary>
        private int ImportObject(object? target)
        {
            if (target == null || target is string || !_visiting.Add(target)) return 0;
            var type = target.GetType();
            int count = 0;
            foreach (var field in ImportField.Of(type))
            {
                // Numbers, other value types and strings are not sheets of their own; they are set
                // by the constants sheet further down.
                if (field.Type.IsValueType || field.Type == typeof(string)) continue;
                if (field.Type.IsDefined(typeof(SkipTableAttribute), false)) continue;
                // Derived fields are filled by the import step, so the strict reading neither
                // looks for their sheet nor goes down into them.
                if (Strict && field.IsDerived) continue;
                // A sheet named after the field wins; the field's SheetName is tried only if there
                // is none.
                var table = _book.GetTable(field.Name) ?? (field.SheetName != null ? _book.GetTable(field.SheetName) : null);
                if (table == null)
                {
                    // With no sheet, a list field is an error in strict mode, because a missing
                    // file could not be told from an empty table. A field that is no list is taken
                    // as a nested object, whose own fields may have sheets.
                    if (Strict && field.ElementType != null)
                    {
                        _report!.Error($"{_book.Name}/{field.Name}.csv", $"the sheet of {type.Name}.{field.Name} is missing (an empty table is a file holding only the header)");
                        continue;
                    }
                    count += ImportObject(field.GetValue(target));
                    continue;
                }
                // Marked before the type is looked at, so a sheet the field cannot take gives one
                // error below and not a second one from Top.
                _used.Add(table);
                var element = field.ElementType;
                bool isList = field.Type.IsGenericType && field.Type.GetGenericTypeDefinition() == typeof(List<>);
                if (isList && element != null)
                {
                    Log.Info(element.Name);
                    // Number lists go through Numbers, which may put a 0 in front. For int the
                    // fraction is cut off, so 2.9 becomes 2.
                    if (element == typeof(float)) field.SetValue(target, Numbers(table).ToList());
                    else if (element == typeof(int)) field.SetValue(target, Numbers(table).Select(v => (int)v).ToList());
                    else field.SetValue(target, Records(element, table));
                    count++;
                }
                else if (field.Type == typeof(float[]))
                {
                    field.SetValue(target, Numbers(table).ToArray());
                    count++;
                }
                else if (field.Type == typeof(int[]))
                {
                    field.SetValue(target, Numbers(table).Select(v => (int)v).ToArray());
                    count++;
                }
                else if (Strict)
                {
                    _report!.Error(table.Source, $"{type.Name}.{field.Name} ({field.Type.Name}) cannot be read from a sheet");
                }
            }
            // The constants come after the lists and nested objects but before OnParsed, so the
            // import step may rely on all of them. Nested objects have had their own OnParsed by
            // then.
            if (ApplyConstants(target)) count++;
            if (target is IBalanceBase balance)
            {
                if (!Strict) balance.OnParsed();
                else
                {
                    // An exception here is often the result of faults already reported, so the
                    // strict reading records it and goes on. The lenient reading lets it through
                    // to the caller.
                    try
                    {
                        balance.OnParsed();
                    }
                    catch (Exception e)
                    {
                        _report!.Error(_book.Name, $"the import step of {type.Name} failed: {e.Message}");
                    }
                }
            }
            return count;
        }

        // ---- number tables ----

        private List<float> Numbers(DataTable table)
        {
            // The cast relies on ImportField.NewList making a List of the record type.
            var pairs = (List<ByteFloatPair>)Records(typeof(ByteFloatPair), table);
            var result = new List<float>();
            // Keeps list positions in line with keys that start at 1: keys 1, 2, 3 with values 5,
            // 7, 9 give 0, 5, 7, 9, so index 2 holds the value of key 2. Only the first key is
            // looked at; later gaps are not filled.
            if (pairs.Count > 0 && pairs[0].key != 0) result.Add(0f);
            foreach (var p in pairs) result.Add(p.value);
            return result;
        }

        // ---- records ----

        private IList Records(Type type, DataTable table) => Strict ? StrictRecords(type, table) : LenientRecords(type, table);

        /// <summary>
        /// Reads what it can without reporting. The header supplies the order of the fields, and
        /// each row becomes a record through LenientRecord.
        /// </summary>
        private IList LenientRecords(Type type, DataTable table)
        {
            var list = ImportField.NewList(type);
            var header = table.GetRow(0);
            var names = new List<string>();
            if (header != null)
            {
                foreach (var cell in header.Cells)
                {
                    // The header ends at the first blank or comment cell, so names after a gap are
                    // not read.
                    if (cell.IsBlank || cell.IsComment) break;
                    names.Add(cell.RawData!);
                }
            }
            var fields = ImportField.Of(type);
            // A single field missing from the header is enough to drop the header's order and read
            // the cells in the order of the fields instead.
            if (!fields.All(f => names.Contains(f.Name))) names = fields.Select(f => f.Name).ToList();

            // Such a table lies on its side: each column is a record and its header cell is the
            // first value. The column is turned into a row so that LenientRecord can read both
            // layouts. Column 0 is passed over, as is a column whose head contains "ignore".
            if (type.IsDefined(typeof(FirstLineContainsNamesAttribute), false))
            {
                int width = header?.CellsCount ?? 0;
                for (int column = 1; column <= width; column++)
                {
                    var head = header!.GetCell(column);
                    if (head == null || (head.RawData ?? string.Empty).Contains("ignore")) continue;
                    var row = new DataRow();
                    row.AddCell(new DataCell(head.RawData));
                    for (int r = 1; r <= table.RowsCount; r++)
                        row.AddCell(new DataCell(table.GetRow(r)?.GetCell(column)?.RawData));
                    list.Add(LenientRecord(type, names, row));
                }
                return list;
            }

            for (int r = 1; r <= table.RowsCount; r++)
            {
                var row = table.GetRow(r);
                var first = row?.GetCell(0);
                // The first cell decides: if it is blank or a comment the row is skipped, even
                // when later cells are filled.
                if (row == null || first == null || first.IsBlank || first.IsComment) continue;
                list.Add(LenientRecord(type, names, row));
            }
            return list;
        }

        /// <summary>
        /// Walks the names and keeps its own cell position: a label and a plain field take one cell
        /// each, a repeated list takes Repeat cells. For a field A, a list B of 3 and a field C,
        /// the cells are 0, 1 to 3 and 4.
        /// </summary>
        private static object LenientRecord(Type type, List<string> names, DataRow row)
        {
            var record = NewRecord(type);
            int position = 0;
            foreach (var name in names)
            {
                var field = ImportField.Find(type, name);
                if (field == null || field.IsDerived) continue;
                if (field.SkipPrevious) position++;
                var element = field.ElementType;
                if (field.Repeat > 0 && element != null)
                {
                    var items = ImportField.NewList(element);
                    // A short row gives a shorter list, but the position still moves on by the
                    // full Repeat, so the next field never reads a cell of this one.
                    for (int i = position; i < position + field.Repeat && i < row.CellsCount; i++)
                        items.Add(EntityConverter.Convert(element, row.Cells[i].RawData));
                    field.SetValue(record, ImportField.MakeList(field.Type, element, items));
                    position += field.Repeat;
                }
                else if (element != null && field.Type != typeof(string))
                {
                    var items = ImportField.NewList(element);
                    var text = row.GetCell(position)?.RawData;
                    if (!string.IsNullOrEmpty(text))
                    {
                        foreach (var part in text.Split(';'))
                        {
                            // One leading white space is dropped, so "1; 2" reads as "1" and "2".
                            // Empty parts are converted as well: "1;;2" gives three items.
                            var item = part.Length > 0 && char.IsWhiteSpace(part[0]) ? part[1..] : part;
                            items.Add(EntityConverter.Convert(element, item));
                        }
                    }
                    field.SetValue(record, ImportField.MakeList(field.Type, element, items));
                    position++;
                }
                else
                {
                    var text = row.GetCell(position)?.RawData;
                    // The exception does not say which field was being read, so type and field are
                    // logged before it goes on to the caller.
                    try
                    {
                        field.SetValue(record, EntityConverter.Convert(field.Type, text));
                    }
                    catch (Exception e)
                    {
                        Log.Info($"{type.Name}.{field.Name}: {e.Message}");
                        throw;
                    }
                    position++;
                }
            }
            return record;
        }

        /// <summary>
        /// Also makes types without a parameterless constructor. For those no constructor or field
        /// initializer runs, so each field starts at 0 or null.
        /// </summary>
        private static object NewRecord(Type type)
        {
            var constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return constructor != null ? constructor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
        }

        // ---- strict records ----

        /// <summary>One expected header cell: a free label, a field, or one cell of a repeated list.</summary>
        private sealed record Slot(ImportField? Field, bool Label);

        /// <summary>
        /// Gives one slot per cell, so a slot's index is also its column index in the row. A field
        /// with SkipPrevious and a Repeat of 3 makes four slots, one label and three cells; a
        /// Repeat of 0 still makes one.
        /// </summary>
        private static List<Slot> ExpectedSlots(Type type)
        {
            var slots = new List<Slot>();
            foreach (var field in ImportField.Of(type))
            {
                if (field.IsDerived) continue;
                if (field.SkipPrevious) slots.Add(new Slot(null, true));
                for (int i = 0; i < Math.Max(1, field.Repeat); i++) slots.Add(new Slot(field, false));
            }
            return slots;
        }

        private static string SlotText(Slot slot) => slot.Label ? "<label>" : slot.Field!.Name;

        /// <summary>
        /// A label may be any text that is not empty and does not begin with "#". A repeated field
        /// accepts its bare name or the name with a suffix, so "Cost" and "Cost:2" both fit a field
        /// Cost that repeats.
        /// </summary>
        private static bool Matches(Slot slot, string text)
        {
            if (slot.Label) return text.Length > 0 && !text.StartsWith('#');
            var name = slot.Field!.Name;
            return text == name || (slot.Field.Repeat > 0 && text.StartsWith(name + ":", StringComparison.Ordinal));
        }

        /// <summary>
        /// Checks the header as a whole before any row is read. On a mismatch it reports one error
        /// and returns an empty list, since values read under a wrong header would land in wrong
        /// fields.
        /// </summary>
        private IList StrictRecords(Type type, DataTable table)
        {
            var list = ImportField.NewList(type);
            var slots = ExpectedSlots(type);
            var header = table.GetRow(0);
            // Comment cells are dropped and empty cells at the end cut off, so neither counts as a
            // column too many. An empty cell in the middle stays and is a mismatch.
            var found = header == null
                ? new List<string>()
                : header.Cells.Where(c => !c.IsComment).Select(c => c.RawData?.Trim() ?? string.Empty).ToList();
            while (found.Count > 0 && found[^1].Length == 0) found.RemoveAt(found.Count - 1);

            int mismatch = -1;
            // Runs to the longer of the two lengths, so a header that is too short is caught as
            // well as one too long: 4 slots against 3 cells stop at index 3, "missing".
            for (int i = 0; i < Math.Max(slots.Count, found.Count); i++)
            {
                if (i >= slots.Count || i >= found.Count || !Matches(slots[i], found[i]))
                {
                    mismatch = i;
                    break;
                }
            }
            if (mismatch >= 0)
            {
                string detail;
                if (mismatch >= found.Count) detail = $"\"{SlotText(slots[mismatch])}\" is missing";
                else
                {
                    // The part before ":" is looked up, so "Cost:2" is judged as the field Cost.
                    // The cases go from the most telling to the least: unknown name, derived
                    // field, one column too many, wrong place.
                    var name = found[mismatch];
                    var field = ImportField.Find(type, name.Split(':')[0]);
                    detail = field == null ? $"\"{name}\" is not a field of {type.Name}"
                        : field.IsDerived ? $"\"{name}\" is derived by the import step and has no column"
                        : mismatch >= slots.Count ? $"\"{name}\" is one column too many"
                        : $"\"{name}\" is misplaced, \"{SlotText(slots[mismatch])}\" belongs here";
                }
                _report!.Error($"{table.Source} line {header?.Line ?? 1}",
                    $"expected the header \"{string.Join(",", slots.Select(SlotText))}\", found \"{string.Join(",", found)}\": {detail}");
                return list;
            }

            for (int r = 1; r < table.RowsCount; r++)
            {
                var row = table.Rows[r];
                if (row.Cells.All(c => string.IsNullOrWhiteSpace(c.RawData))) continue;
                var source = new RowSource(table, row);
                // Wholly blank rows were skipped above. The lenient reading would drop this one
                // silently, so here it is an error and gives no record.
                if (string.IsNullOrWhiteSpace(row.GetCell(0)?.RawData))
                {
                    _report!.Error($"{table.Source} line {row.Line}, column {row.GetCell(0)?.Column ?? 1} ({SlotText(slots[0])})",
                        "the first cell is empty while others are not; fill it, or empty the row");
                    continue;
                }
                // Stray cells are reported, but the record is still read, so faults within its
                // columns show up in the same run.
                for (int i = slots.Count; i < row.CellsCount; i++)
                {
                    if (!string.IsNullOrWhiteSpace(row.Cells[i].RawData))
                        _report!.Error($"{table.Source} line {row.Line}, column {row.Cells[i].Column}", $"\"{row.Cells[i].RawData}\" lies outside the header");
                }
                list.Add(StrictRecord(type, slots, row, source));
            }
            return list;
        }

        /// <summary>
        /// Reads one row by slot index. A cell that cannot be converted is reported and its field
        /// keeps the value from NewRecord, so a record is returned in any case and later checks can
        /// look at the rest.
        /// </summary>
        private object StrictRecord(Type type, List<Slot> slots, DataRow row, RowSource source)
        {
            var record = NewRecord(type);
            for (int i = 0; i < slots.Count; i++)
            {
                var slot = slots[i];
                if (slot.Label) continue;
                var field = slot.Field!;
                var element = field.ElementType;
                var where = $"{source.Table.Source} line {row.Line}, column {row.GetCell(i)?.Column ?? i + 1} ({field.Name})";
                if (field.Repeat > 0 && element != null)
                {
                    var items = ImportField.NewList(element);
                    int start = i;
                    // A row that ends too early is reported once, not once per missing cell. The
                    // cells read so far stay in the list, as do those after a bad one.
                    for (int k = 0; k < field.Repeat; k++)
                    {
                        var cell = row.GetCell(start + k);
                        if (cell == null)
                        {
                            _report!.Error(where, $"expects {field.Repeat} cells, the row has {Math.Max(0, row.CellsCount - start)}");
                            break;
                        }
                        if (Cell(element, cell.RawData, where, out var item)) items.Add(item);
                    }
                    // Jumps to the last slot of the repeat, and the loop's own step goes past it:
                    // from start 2 with a Repeat of 3, i becomes 4 and the next field is read at
                    // 5.
                    i = start + field.Repeat - 1;
                    field.SetValue(record, ImportField.MakeList(field.Type, element, items));
                }
                else if (element != null && field.Type != typeof(string))
                {
                    var items = ImportField.NewList(element);
                    var text = row.GetCell(i)?.RawData ?? string.Empty;
                    // A blank cell is an empty list and no fault. An empty item between separators
                    // is one: "1;;2" is reported and keeps 1 and 2.
                    if (text.Trim().Length > 0)
                    {
                        foreach (var part in text.Split(';'))
                        {
                            if (part.Trim().Length == 0)
                            {
                                _report!.Error(where, $"\"{text}\" has an empty item");
                                continue;
                            }
                            if (Cell(element, part, where, out var item)) items.Add(item);
                        }
                    }
                    field.SetValue(record, ImportField.MakeList(field.Type, element, items));
                }
                else if (Cell(field.Type, row.GetCell(i)?.RawData, where, out var value))
                {
                    field.SetValue(record, value);
                }
            }
            // Ties the record to its row. ValidationContext.SheetOf and StrictConstants look the
            // source up by the record later on.
            _report!.AddRecord(record, source);
            return record;
        }

        /// <summary>
        /// Converts one text and turns a failure into an error at the given place. The value may be
        /// used only when this returns true.
        /// </summary>
        private bool Cell(Type type, string? text, string where, out object? value)
        {
            if (EntityConverter.TryConvertStrict(type, text, out value, out var error)) return true;
            _report!.Error(where, error);
            return false;
        }

        // ---- constants ----

        private bool ApplyConstants(object target)
        {
            var type = target.GetType();
            if (type.IsGenericType) return false;
            var sheetName = type.GetCustomAttribute<TableSheetNameAttribute>()?.TableName;
            if (sheetName == null) return false;
            if (Strict) return StrictConstants(target, type, sheetName);
            // The lenient reading takes constants only for the object the workbook is named after;
            // a nested object of another type gets none.
            if (_book.Name != type.Name) return false;
            var table = _book.GetTable(sheetName);
            if (table == null) return false;
            _used.Add(table);
            // Keys that match no field are passed over, and of two rows with the same key the
            // later one wins.
            foreach (ConstantsPair pair in LenientRecords(typeof(ConstantsPair), table))
            {
                if (string.IsNullOrEmpty(pair.key)) continue;
                var field = ImportField.Find(type, pair.key);
                if (field != null) field.SetValue(target, EntityConverter.Convert(field.Type, pair.value));
            }
            return true;
        }

        /// <summary>
        /// Returns whether a constants sheet was applied, which Top counts; it is true even if rows
        /// in it had faults. Unlike the lenient reading, it wants each scalar that is not derived
        /// set exactly once.
        /// </summary>
        private bool StrictConstants(object target, Type type, string sheetName)
        {
            var scalars = ImportField.Of(type).Where(f => f.IsScalar && !f.IsDerived).ToList();
            if (_book.Name != type.Name)
            {
                // An object in a workbook of another name is a fault only if it has constants,
                // which would stay unset.
                if (scalars.Count > 0)
                    _report!.Error(_book.Name, $"the constants of {type.Name} are read only from the workbook {type.Name}");
                return false;
            }
            var table = _book.GetTable(sheetName);
            if (table == null)
            {
                if (scalars.Count > 0)
                    _report!.Error($"{_book.Name}/{sheetName}.csv", $"the constants sheet of {type.Name} is missing ({string.Join(", ", scalars.Select(f => f.Name))})");
                return false;
            }
            _used.Add(table);
            var seen = new HashSet<string>();
            // Each record has a source because StrictRecord adds it to the report before
            // returning. After a header fault there are no records, and the constants are then
            // listed as missing too.
            foreach (var (record, source) in StrictRecords(typeof(ConstantsPair), table).Cast<ConstantsPair>().Select(p => (p, _report!.SourceOf(p)!)))
            {
                var key = record.key.Trim();
                var field = scalars.FirstOrDefault(f => f.Name == key);
                if (field == null)
                {
                    _report!.Error(source.At("key"), $"\"{key}\" is no constant of {type.Name}");
                    continue;
                }
                // The first row of a key stands; a second one is reported and not applied.
                if (!seen.Add(key))
                {
                    _report!.Error(source.At("key"), $"\"{key}\" is set a second time");
                    continue;
                }
                // Recorded before the value is converted, so the constant's row is known even if
                // its value is bad.
                _report!.AddConstant(type, key, source);
                if (Cell(field.Type, record.value, source.At("value"), out var value)) field.SetValue(target, value);
            }
            // A constant whose value failed to convert is in seen, so it gets its own error above
            // but is not called missing as well.
            var missing = scalars.Where(f => !seen.Contains(f.Name)).Select(f => f.Name).ToList();
            if (missing.Count > 0)
                _report!.Error(table.Source, $"constants without a row: {string.Join(", ", missing)}");
            return true;
        }
    }
}
