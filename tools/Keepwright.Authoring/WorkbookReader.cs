using CsvHelper;

namespace Keepwright.Authoring;

/// <summary>
/// Reads authored workbooks: data/&lt;Workbook&gt;/&lt;Sheet&gt;.csv, UTF-8 (a byte order mark is accepted),
/// RFC 4180, every cell as plain text. Comment columns and then comment rows are removed right after reading.
/// </summary>
public static class WorkbookReader
{
    public const string EXTENSION = ".csv";

    /// <summary>The workbook of a folder, named like it, its sheets in ordinal order of file names.</summary>
    public static Workbook ReadFolder(string folder, ImportReport? report = null)
    {
        var book = new Workbook(Path.GetFileName(Path.TrimEndingDirectorySeparator(folder)));
        foreach (var file in Directory.GetFiles(folder, "*" + EXTENSION).OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal))
        {
            string text;
            using (var reader = new StreamReader(file, detectEncodingFromByteOrderMarks: true)) text = reader.ReadToEnd();
            var name = Path.GetFileNameWithoutExtension(file);
            // a quote left open swallows the rest of the sheet: one error here, not many in other sheets
            if (UnclosedQuote(text) is { } open)
            {
                report?.Error($"{book.Name}/{name}{EXTENSION} line {open.Line}, column {open.Column}", "this quote is never closed");
                text = string.Join('\n', text.Split('\n').Take(open.Line - 1));
            }
            ReadTable(book, name, new StringReader(text), report);
        }
        return book;
    }

    /// <summary>Where a quoted cell opens that no quote closes (line and column from 1), or null when every one is closed.</summary>
    public static (int Line, int Column)? UnclosedQuote(string text)
    {
        int line = 1, column = 0;
        bool atCellStart = true, quoted = false;
        (int, int) opened = default;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            column++;
            if (quoted)
            {
                if (c == '"')
                {
                    if (i + 1 < text.Length && text[i + 1] == '"') { i++; column++; }
                    else quoted = false;
                }
            }
            else if (c == '"' && atCellStart)
            {
                quoted = true;
                opened = (line, column);
            }
            if (c == '\n') { line++; column = 0; }
            atCellStart = !quoted && (c == ',' || c == '\n' || (c == '\r'));
        }
        return quoted ? opened : null;
    }

    /// <summary>Reads one sheet into the workbook; a row with fewer cells than the header is an error of the report.</summary>
    public static DataTable ReadTable(Workbook book, string name, TextReader text, ImportReport? report = null)
    {
        var table = book.AddTable(name);
        int width = -1;
        foreach (var row in ReadRows(text))
        {
            if (width < 0) width = row.Cells.Count;
            else if (row.Cells.Count < width && report != null)
                report.Error($"{table.Source} line {row.Line}", $"the row has {row.Cells.Count} cells, the header {width}");
            table.AddRow(row);
        }
        table.ClearCommentColumns();
        table.ClearCommentRows();
        return table;
    }

    /// <summary>The raw rows of a CSV text, each with its line and each cell with its column.</summary>
    public static IEnumerable<DataRow> ReadRows(TextReader text)
    {
        var options = new CsvReaderOptions
        {
            HasHeader = false,
            Separator = ',',
            TrackLineNumbers = true,
            SkipEmptyLines = true,
        };
        using var csv = CsvReader.Create(text, options);
        // the byte order mark is left in the text when the caller opened the reader without detecting it
        bool first = true;
        while (csv.Read())
        {
            var row = new DataRow { Line = (int)csv.LineNumber };
            for (var i = 0; i < csv.FieldCount; i++)
            {
                var cell = csv.GetString(i);
                if (first && i == 0) cell = cell.TrimStart('\uFEFF');
                row.AddCell(new DataCell(cell, i + 1));
            }
            first = false;
            yield return row;
        }
    }
}
