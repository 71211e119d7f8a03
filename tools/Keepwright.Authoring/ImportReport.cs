namespace Keepwright.Authoring;

/// <summary>Where one imported record came from: its sheet and row, and through the header its columns.</summary>
public sealed class RowSource
{
    public DataTable Table { get; }
    public DataRow Row { get; }

    public RowSource(DataTable table, DataRow row)
    {
        Table = table;
        Row = row;
    }

    /// <summary>"Workbook/Sheet.csv line 7, column 9 (Field)"; without a field, the line alone.</summary>
    public string At(string? field = null)
    {
        if (field == null) return $"{Table.Source} line {Row.Line}";
        int column = ColumnOf(field);
        return column > 0 ? $"{Table.Source} line {Row.Line}, column {column} ({field})" : $"{Table.Source} line {Row.Line} ({field})";
    }

    // the source column of the field's header cell (its first one for a repeated list)
    private int ColumnOf(string field)
    {
        var header = Table.GetRow(0);
        if (header == null) return 0;
        foreach (var cell in header.Cells)
        {
            var text = cell.RawData?.Trim() ?? string.Empty;
            if (text == field || text.StartsWith(field + ":", StringComparison.Ordinal))
                return Row.GetCell(cell.Index)?.Column ?? cell.Column;
        }
        return 0;
    }
}

/// <summary>
/// What a strict import found: its errors, each naming the sheet, row and column, and the source row of
/// every record it made, so that later checks can name their location too.
/// </summary>
public sealed class ImportReport
{
    public List<string> Errors { get; } = new();

    private readonly Dictionary<object, RowSource> _sources = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, List<(object Record, RowSource Source)>> _sheets = new();
    private readonly Dictionary<(Type, string), RowSource> _constants = new();

    public bool Failed => Errors.Count > 0;

    public void Error(string where, string message) => Errors.Add($"{where}: {message}");

    internal void AddRecord(object record, RowSource source)
    {
        _sources[record] = source;
        if (!_sheets.TryGetValue(source.Table.Source, out var list)) _sheets[source.Table.Source] = list = new();
        list.Add((record, source));
    }

    internal void AddConstant(Type type, string key, RowSource source) => _constants[(type, key)] = source;

    /// <summary>The source of a record, or null for one the import did not make.</summary>
    public RowSource? SourceOf(object record) => _sources.GetValueOrDefault(record);

    /// <summary>The records of a sheet ("Workbook/Sheet.csv") as they were read, before any import step.</summary>
    public IReadOnlyList<(object Record, RowSource Source)> Sheet(string source)
        => _sheets.TryGetValue(source, out var list) ? list : [];

    /// <summary>The constants row that set a field.</summary>
    public RowSource? ConstantOf(Type type, string key) => _constants.GetValueOrDefault((type, key));

    /// <summary>The location of a record's field, or a fallback text when the record has no source.</summary>
    public string Where(object record, string? field, string fallback)
        => SourceOf(record)?.At(field) ?? (field == null ? fallback : $"{fallback} ({field})");
}
