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
    public static Workbook ReadFolder(string folder)
    {
        var book = new Workbook(Path.GetFileName(Path.TrimEndingDirectorySeparator(folder)));
        foreach (var file in Directory.GetFiles(folder, "*" + EXTENSION).OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal))
        {
            using var reader = new StreamReader(file, detectEncodingFromByteOrderMarks: true);
            ReadTable(book, Path.GetFileNameWithoutExtension(file), reader);
        }
        return book;
    }

    /// <summary>Reads one sheet into the workbook.</summary>
    public static DataTable ReadTable(Workbook book, string name, TextReader text)
    {
        var table = book.AddTable(name);
        foreach (var row in ReadRows(text)) table.AddRow(row);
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
