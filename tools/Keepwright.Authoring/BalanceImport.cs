using System.Text.Json;
using Keepwright.Core;
using Keepwright.Engine.Storage;
using Keepwright.State.Balance;

namespace Keepwright.Authoring;

/// <summary>What one run of the import made: the trees, the report, a summary and the asset texts.</summary>
public sealed class ImportResult
{
    public required GameBalanceContainer Container { get; init; }
    public LocalizationsContainer? Localization { get; init; }
    public required ImportReport Report { get; init; }
    /// <summary>One line per workbook: its sheets and rows.</summary>
    public List<string> Summary { get; } = new();
    /// <summary>The packaged assets by path relative to the repository ("assets/X.json"); empty when the import failed.</summary>
    public SortedDictionary<string, string> Assets { get; } = new(StringComparer.Ordinal);

    public bool Failed => Report.Failed;
}

/// <summary>
/// The import of the repository's design data: every workbook under data/, one strict import per balance
/// class into a fresh object, the tree assembled and validated, the assets made only when nothing failed.
/// </summary>
public static class BalanceImport
{
    public const string DATA = "data";
    public const string META_SETTINGS = "Settings/MetaSettings";
    public const string BATTLE_SETTINGS = "Settings/BattleSettings";

    /// <summary>The balance classes in the order of the tree, each read from the workbook of its name.</summary>
    public static readonly Type[] BalanceTypes =
    [
        typeof(GlobalBalance), typeof(BuildingBalance), typeof(QuestBalance), typeof(WorkerBalance),
        typeof(TutorialBalance), typeof(ItemBalance), typeof(BattleBalance),
    ];

    public static ImportResult Run(string root)
    {
        var dataDir = Path.Combine(root, DATA);
        var report = new ImportReport();
        var summary = new List<string>();
        var parts = new Dictionary<Type, object>();
        LocalizationsContainer? localization = null;

        var known = BalanceTypes.Select(t => t.Name).Append(LocalizationImport.FOLDER).ToHashSet();
        if (Directory.Exists(dataDir))
        {
            foreach (var dir in Directory.GetDirectories(dataDir).OrderBy(d => d, StringComparer.Ordinal))
                if (!known.Contains(Path.GetFileName(dir)))
                    report.Error($"{Path.GetFileName(dir)}/", "no balance class reads this workbook");
        }
        else
        {
            report.Error(DATA, "the design data folder is missing");
        }

        foreach (var type in BalanceTypes)
        {
            var target = Activator.CreateInstance(type)!;
            parts[type] = target;
            var folder = Path.Combine(dataDir, type.Name);
            if (!Directory.Exists(folder))
            {
                report.Error($"{type.Name}/", "the workbook folder is missing");
                continue;
            }
            var book = WorkbookReader.ReadFolder(folder, report);
            ValuesImporter.Import(target, book, report);
            summary.Add(SummaryLine(book));
        }
        var localizationFolder = Path.Combine(dataDir, LocalizationImport.FOLDER);
        if (Directory.Exists(localizationFolder))
        {
            localization = new LocalizationsContainer();
            var book = WorkbookReader.ReadFolder(localizationFolder, report);
            ValuesImporter.Import(localization, book, report);
            summary.Add(SummaryLine(book));
        }

        var p = new BalanceParts((GlobalBalance)parts[typeof(GlobalBalance)], (BuildingBalance)parts[typeof(BuildingBalance)],
            (QuestBalance)parts[typeof(QuestBalance)], (WorkerBalance)parts[typeof(WorkerBalance)],
            (TutorialBalance)parts[typeof(TutorialBalance)], (ItemBalance)parts[typeof(ItemBalance)],
            (BattleBalance)parts[typeof(BattleBalance)]);
        var balance = new GameBalance(p.Global, p.Buildings, p.Quests, p.Workers, p.Tutorial, p.Items, p.Battle);
        var container = new GameBalanceContainer(balance);
        // the checks of values make sense only on tables that were read whole
        if (!report.Failed)
            BalanceValidator.Validate(p, localization, report, MaxMapLocations(root), BattleSettingsOf(root));
        if (!report.Failed)
            Validation.BossIconsCheck.Run(root, MaxMapLocations(root) ?? p.Global.ActsData.Count, report);

        var result = new ImportResult { Container = container, Localization = localization, Report = report };
        result.Summary.AddRange(summary);
        if (!report.Failed)
        {
            result.Assets[AssetPath(GameBalanceContainer.ASSET_NAME)] = FieldJson.ToJson(container, indented: true) + "\n";
            if (localization != null)
                result.Assets[AssetPath(LocalizationsContainer.ASSET_NAME)] = LocalizationImport.ToJson(localization);
        }
        return result;
    }

    public static string AssetPath(string name) => $"{Assets.FOLDER}/{name}{Assets.EXTENSION}";

    private static string SummaryLine(Workbook book)
    {
        int rows = book.Tables.Sum(t => Math.Max(0, t.RowsCount - 1));
        return $"{book.Name}: {book.Tables.Count} sheets, {rows} rows";
    }

    /// <summary>The battle settings asset, when it exists and reads.</summary>
    public static BattleSettings? BattleSettingsOf(string root)
    {
        var path = Path.Combine(root, Assets.FOLDER, BATTLE_SETTINGS + Assets.EXTENSION);
        if (!File.Exists(path)) return null;
        try
        {
            return FieldJson.FromJson<BattleSettings>(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The act count of the map settings asset, when it exists and names one.</summary>
    public static int? MaxMapLocations(string root)
    {
        var path = Path.Combine(root, Assets.FOLDER, META_SETTINGS + Assets.EXTENSION);
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var name in new[] { "_maxMapLocations", "MaxMapLocations" })
                if (doc.RootElement.TryGetProperty(name, out var value) && value.TryGetInt32(out var n) && n > 0)
                    return n;
        }
        catch (JsonException)
        {
        }
        return null;
    }
}
