namespace Keepwright.Authoring;

/// <summary>
/// One authored sheet as plain text cells, read by <see cref="WorkbookReader"/>: comment columns (a header
/// starting with "#"), comment rows and blank rows removed.
/// </summary>
public sealed class CsvSheet
{
    public string Path { get; }
    public IReadOnlyList<string> Header { get; }
    /// <summary>Data rows with their source line (1-based, the header is line 1).</summary>
    public IReadOnlyList<(int Line, string[] Cells)> Rows { get; }

    private CsvSheet(string path, IReadOnlyList<string> header, IReadOnlyList<(int, string[])> rows)
    {
        Path = path;
        Header = header;
        Rows = rows;
    }

    public static CsvSheet Read(string path)
    {
        using var reader = new StreamReader(path, detectEncodingFromByteOrderMarks: true);
        return Parse(path, reader);
    }

    public static CsvSheet Parse(string path, TextReader text)
    {
        var table = WorkbookReader.ReadTable(new Workbook(string.Empty), System.IO.Path.GetFileNameWithoutExtension(path), text);
        if (table.RowsCount == 0) return new CsvSheet(path, Array.Empty<string>(), Array.Empty<(int, string[])>());
        var header = table.Rows[0].Cells.Select(c => (c.RawData ?? string.Empty).Trim()).ToArray();
        var rows = new List<(int, string[])>();
        foreach (var row in table.Rows.Skip(1))
        {
            var cells = Enumerable.Range(0, header.Length).Select(i => row.GetCell(i)?.RawData ?? string.Empty).ToArray();
            if (cells.All(string.IsNullOrWhiteSpace)) continue;
            rows.Add((row.Line, cells));
        }
        return new CsvSheet(path, header, rows);
    }
}
