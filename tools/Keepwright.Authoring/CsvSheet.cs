using System.Globalization;
using CsvHelper;

namespace Keepwright.Authoring;

/// <summary>
/// One authored sheet read as plain text cells (UTF-8, RFC 4180, invariant culture), with comment
/// columns (a header starting with "#"), comment rows and blank rows removed.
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
        var options = new CsvReaderOptions
        {
            HasHeader = false,
            Separator = ',',
            TrackLineNumbers = true,
            SkipEmptyLines = true,
        };
        using var csv = CsvReader.Create(text, options);
        var records = new List<(int, string[])>();
        while (csv.Read())
        {
            var cells = new string[csv.FieldCount];
            for (var i = 0; i < cells.Length; i++) cells[i] = csv.GetString(i);
            records.Add(((int)csv.LineNumber, cells));
        }
        if (records.Count == 0) return new CsvSheet(path, Array.Empty<string>(), Array.Empty<(int, string[])>());

        var rawHeader = records[0].Item2;
        var keep = Enumerable.Range(0, rawHeader.Length).Where(i => !rawHeader[i].TrimStart().StartsWith('#')).ToArray();
        var header = keep.Select(i => rawHeader[i].Trim()).ToArray();
        var rows = new List<(int, string[])>();
        foreach (var (line, cells) in records.Skip(1))
        {
            var kept = keep.Select(i => i < cells.Length ? cells[i] : string.Empty).ToArray();
            if (kept.All(string.IsNullOrWhiteSpace)) continue;
            if (kept.Length > 0 && kept[0].TrimStart().StartsWith('#')) continue;
            rows.Add((line, kept));
        }
        return new CsvSheet(path, header, rows);
    }
}
