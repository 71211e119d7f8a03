using Keepwright.Core;
using Keepwright.Engine.Storage;

namespace Keepwright.Authoring;

/// <summary>
/// Reads data/LocalizationsContainer (Localization.csv and Tutorial.csv, header
/// Token,Translations:ru,Translations:en), runs the table's import step and gives the packaged asset.
/// </summary>
public static class LocalizationImport
{
    public const string FOLDER = LocalizationsContainer.ASSET_NAME;
    public static readonly string[] HEADER = { "Token", "Translations:ru", "Translations:en" };

    /// <summary>The imported table; errors name the sheet, line and column.</summary>
    public static LocalizationsContainer Import(string dataDir, List<string> errors)
    {
        var folder = Path.Combine(dataDir, FOLDER);
        var container = new LocalizationsContainer
        {
            Localization = ReadSheet(Path.Combine(folder, "Localization.csv"), errors),
            Tutorial = ReadSheet(Path.Combine(folder, "Tutorial.csv"), errors),
        };
        container.OnParsed();
        return container;
    }

    public static string ToJson(LocalizationsContainer container) => FieldJson.ToJson(container, indented: true) + "\n";

    private static List<LocalizationData> ReadSheet(string path, List<string> errors)
    {
        var rows = new List<LocalizationData>();
        var name = $"{FOLDER}/{Path.GetFileName(path)}";
        if (!File.Exists(path))
        {
            errors.Add($"{name}: the sheet is missing");
            return rows;
        }
        var sheet = CsvSheet.Read(path);
        if (!sheet.Header.SequenceEqual(HEADER))
        {
            errors.Add($"{name} line 1: expected the header \"{string.Join(",", HEADER)}\", found \"{string.Join(",", sheet.Header)}\"");
            return rows;
        }
        foreach (var (line, cells) in sheet.Rows)
        {
            if (string.IsNullOrWhiteSpace(cells[0]))
            {
                errors.Add($"{name} line {line}, column 1 (Token): a row without a token");
                continue;
            }
            rows.Add(new LocalizationData(cells[0].Trim(), cells.Skip(1).ToArray()));
        }
        return rows;
    }
}
