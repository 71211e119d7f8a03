using Keepwright.Core;
using Keepwright.Engine.Storage;

namespace Keepwright.Authoring;

/// <summary>
/// Reads data/LocalizationsContainer (Localization.csv and Tutorial.csv, header
/// Token,Translations:ru,Translations:en) with the strict import, which runs the table's import step.
/// </summary>
public static class LocalizationImport
{
    public const string FOLDER = LocalizationsContainer.ASSET_NAME;
    public static readonly string[] HEADER = { "Token", "Translations:ru", "Translations:en" };

    /// <summary>The imported table; errors name the sheet, line and column.</summary>
    public static LocalizationsContainer Import(string dataDir, List<string> errors)
    {
        var report = new ImportReport();
        var container = Import(dataDir, report);
        errors.AddRange(report.Errors);
        return container;
    }

    public static LocalizationsContainer Import(string dataDir, ImportReport report)
    {
        var container = new LocalizationsContainer();
        var folder = Path.Combine(dataDir, FOLDER);
        if (!Directory.Exists(folder))
        {
            report.Error(FOLDER, "the workbook folder is missing");
            return container;
        }
        ValuesImporter.Import(container, WorkbookReader.ReadFolder(folder, report), report);
        return container;
    }

    public static string ToJson(LocalizationsContainer container) => FieldJson.ToJson(container, indented: true) + "\n";
}
