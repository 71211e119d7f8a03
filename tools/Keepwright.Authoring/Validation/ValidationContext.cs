using System.Globalization;
using Keepwright.Core;
using Keepwright.Economy;

namespace Keepwright.Authoring.Validation;

/// <summary>
/// What the checks of one import share: the data, the report every fault goes to (named by sheet, row and
/// column), and what earlier checks hand on to later ones: the acts, and the text keys and workers that other
/// tables name, looked up once their own tables have been checked.
/// </summary>
internal sealed class ValidationContext
{
    public BalanceParts Parts { get; }
    public LocalizationsContainer? Texts { get; }
    public ImportReport Report { get; }
    /// <summary>The act count of the map settings, when known; otherwise the tables decide it.</summary>
    public int? MaxActs { get; }
    /// <summary>The battle settings asset, when known; the checks of the units' look records need it.</summary>
    public BattleSettings? BattleSettings { get; init; }

    /// <summary>1 to the act count; set by the acts check, which runs before every check that reads it.</summary>
    public List<int> Acts { get; set; } = new();
    public List<(object Row, string Field, string Key)> TextKeys { get; } = new();
    public List<(object Row, string Field, WorkerTypes Worker)> NamedWorkers { get; } = new();

    public ValidationContext(BalanceParts parts, LocalizationsContainer? texts, ImportReport report, int? maxActs)
    {
        Parts = parts;
        Texts = texts;
        Report = report;
        MaxActs = maxActs;
    }

    public static string Sheet(Type owner, string field) => $"{owner.Name}/{field}.csv";

    public static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);

    public void Fail(object row, string? field, string sheet, string message) => Report.Error(Report.Where(row, field, sheet), message);

    public void FailSheet(string sheet, string message) => Report.Error(sheet, message);

    /// <summary>The sheet a record was read from, for a fault found by a later check.</summary>
    public string SheetOf(object row) => Report.SourceOf(row)?.Table.Source ?? row.GetType().Name;

    public void TextKey(object row, string field, string? key)
    {
        if (!string.IsNullOrEmpty(key)) TextKeys.Add((row, field, key));
    }

    public void Duplicates<T, TKey>(IEnumerable<T> rows, Func<T, TKey> key, string field, string sheet, string what) where T : notnull
    {
        var seen = new HashSet<TKey>();
        foreach (var row in rows)
            if (!seen.Add(key(row))) Fail(row, field, sheet, $"{what} {key(row)} appears more than once");
    }

    public bool IsAct(int act) => Acts.Contains(act);

    /// <summary>Every tutorial step id, hard, soft and developer steps alike.</summary>
    public HashSet<int> AllStepIds()
    {
        var t = Parts.Tutorial;
        return t.Steps.Concat(t.SoftTutorial).Concat(t.DevSteps).Select(s => s.ID).ToHashSet();
    }

    public void RewardList(object row, string field, string sheet, string text)
    {
        foreach (var part in text.Split(','))
            RewardText(row, field, sheet, part, required: true);
    }

    public void RewardText(object row, string field, string sheet, string text, bool required)
    {
        if (string.IsNullOrEmpty(text))
        {
            if (required) Fail(row, field, sheet, "a reward text is needed here");
            return;
        }
        var problem = BalanceValidator.RewardProblem(text, out var worker);
        if (problem != null) Fail(row, field, sheet, $"reward \"{text}\" {problem}");
        else if (worker is WorkerTypes w) NamedWorkers.Add((row, field, w));
    }
}
