using System.Globalization;
using System.Text;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.State.Balance;

namespace Keepwright.State;

public static partial class GameSave
{
    public const string BACKUP_FILE = "meta_new.backup.json";
    private const string CORRUPT_PREFIX = "meta_new.corrupt-";
    private const string REPLACED_PREFIX = "meta_new.replaced-";
    private const string REPAIRED_PREFIX = "meta_new.repaired-";
    // followed by the version, a dash and the time stamp
    private const string NEWER_PREFIX = "meta_new.v";

    /// <summary>
    /// One step of the save format, numbered by the version it reads: it gets the stored text of a save of
    /// version <see cref="From"/> and gives the text of version From + 1, or null once it has read the save
    /// straight into the record and the containers (they always hold the present format). Throws when it
    /// cannot read the text.
    /// </summary>
    public sealed record Migration(int From, string What, Func<string, GameData, string?> Step);

    /// <summary>
    /// The steps in order, one for every version below <see cref="SaveSnapshot.VERSION"/>. Version 0 is
    /// the earlier binary save under "meta", which the first document written after it holds as version 1.
    /// </summary>
    public static readonly IReadOnlyList<Migration> Migrations =
    [
        new(0, "the earlier binary save", ReadEarlierSave),
    ];

    /// <summary>Runs the steps from <paramref name="from"/> up to the present version; see <see cref="Migration"/>.</summary>
    internal static string? Migrate(string text, int from, GameData record)
    {
        string? current = text;
        for (int v = from; v < SaveSnapshot.VERSION && current != null; v++) current = Migrations[v].Step(current, record);
        return current;
    }

    /// <summary>The developer switch that starts a new game whatever is saved.</summary>
    internal static bool ResetSaveSwitch => DevFlags.RESET_SAVE;

    public static string BackupPath => Path.Combine(DataFolder, BACKUP_FILE);

    /// <summary>
    /// The loader's save step: brings the stored document into the registered models, or starts a new
    /// game through <paramref name="newGame"/>. A document that cannot be read is kept aside and the
    /// backup of the last document that loaded is tried; a part that cannot be read leaves its model
    /// fresh. Saving is allowed from the end of this step on; false when the step itself failed, and
    /// then nothing is written for the rest of the launch.
    /// </summary>
    public static bool LoadIntoModels(Action newGame) => LoadIntoModels(newGame, ResetSaveSwitch);

    internal static bool LoadIntoModels(Action newGame, bool resetSave)
    {
        try
        {
            LastLoaded = null;
            KeptAside = false;
            Repaired = false;
            NewTownKeptAs = null;
            _firstKeptAside = null;
            _keptTexts.Clear();
            LatestSeen = SaveDates.TryParse(Store.GetString(LATEST_SEEN_KEY, ""), out var latest) ? latest : null;
            // without its parts no document could be read, nor one written after this step
            _ = Parts;
            var (snapshot, text) = resetSave ? (null, null) : ReadBestCopy();
            if (snapshot == null)
            {
                // a store whose files could not be read kept them aside itself
                NewTownKeptAs = _firstKeptAside ?? (Store as PreferenceStoreBase)?.KeptAsideAtOpen;
                newGame();
                ClearSave();
                return OpenGate();
            }

            // a game counts as saved only once the tutorial has been finished
            if (!snapshot.Data!.HasFlag(MetaFlag.TutorialFinished))
            {
                ClearSave();
                newGame();
                return OpenGate();
            }

            LastLoaded = snapshot;
            if (!CopyIntoModels(snapshot))
            {
                // a half-restored town must never overwrite the document
                KeepAside(text!, "the economy could not be restored from the save document");
                FailStartup("the economy could not be restored");
                return false;
            }
            if (snapshot.Time == null)
                Log.Warning($"The save time \"{snapshot._timeStr}\" is not a date: no offline progress this launch");
            if (snapshot.Problems.Count > 0)
            {
                foreach (var (part, why) in snapshot.Problems)
                    Log.Error($"The save part {part} could not be read ({why}); it starts fresh");
                KeepAside(text!, "parts of the save document could not be read");
            }
            else if (snapshot.Repairs.Count > 0)
            {
                // the next save holds the repaired values; the backup keeps the last sound document
                Repaired = true;
                KeepAside(text!, $"{snapshot.Repairs.Count} values of the save document were repaired", REPAIRED_PREFIX, notify: false);
            }
            else WriteBackup(text!);
            return OpenGate();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ErrorGuard.Report("GameSave.LoadIntoModels", e);
            FailStartup("the load step failed");
            return false;
        }
    }

    /// <summary>
    /// The first copy that reads whole, in the order: the document in the store, the one in the store's
    /// backup, the backup of the last document that loaded. A copy that cannot be read is kept aside; one
    /// with a part that cannot be read is used only when no later copy reads whole. Null when none reads.
    /// </summary>
    private static (SaveSnapshot? Snapshot, string? Text) ReadBestCopy()
    {
        var copies = new List<(string Where, string Text)>();
        if (ExistsNewSave()) copies.Add(("the store", LoadSaveSnapshotJson()));
        if (Store.ReadBackup(META_KEY_NEW) is { Length: > 0 } previous) copies.Add(("the store's backup", previous));
        if (ReadBackup() is { Length: > 0 } backup) copies.Add(("its backup", backup));

        (SaveSnapshot Snapshot, string Text)? partial = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < copies.Count; i++)
        {
            var (where, text) = copies[i];
            if (!seen.Add(text)) continue;
            var snapshot = ReadDocument(text, out var problem, out var version);
            if (snapshot == null)
            {
                if (version > SaveSnapshot.VERSION && i == 0) KeepNewerAside(text, version);
                // beside a newer document the other copies stay where they are, whatever they hold
                else if (!NewerVersionKeptAside) KeepAside(text, $"the save document in {where} could not be read ({problem})");
                continue;
            }
            if (snapshot.Problems.Count > 0)
            {
                Log.Warning($"The save document in {where} has parts that cannot be read ({string.Join(", ", snapshot.Problems.Select(p => p.Part))}): the next copy is tried");
                partial ??= (snapshot, text);
                continue;
            }
            if (partial is { } skipped) KeepAside(skipped.Text, "parts of the save document could not be read");
            if (i > 0) Log.Warning($"The save document was loaded from {where}: progress since the last launch was lost");
            return (snapshot, text);
        }
        return partial is { } best ? (best.Snapshot, best.Text) : (null, null);
    }

    /// <summary>A stored document, one of an older version brought to the present first; null with the reason when it cannot be read.</summary>
    private static SaveSnapshot? ReadDocument(string? text, out string problem, out int version)
    {
        var snapshot = SaveSnapshot.Parse(text, out problem, out version);
        if (snapshot != null || version < 1 || version >= SaveSnapshot.VERSION) return snapshot;
        string? migrated;
        try
        {
            migrated = Migrate(text!, version, ModelManager.Get<GameData>() ?? new GameData());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problem = $"it could not be brought from version {version} ({e.GetType().Name}: {e.Message})";
            return null;
        }
        return SaveSnapshot.Parse(migrated, out problem, out _);
    }

    // a newer game's progress must survive this one: a copy aside, and no save over the stored text
    private static void KeepNewerAside(string text, int version)
    {
        NewerVersionKeptAside = true;
        KeepAside(text, $"The save document is of version {version}, newer than the {SaveSnapshot.VERSION} this game knows; " +
            "nothing is saved over it in this launch", $"{NEWER_PREFIX}{version}-");
    }

    private static bool OpenGate()
    {
        if (_gate == Gate.Closed) _gate = Gate.Open;
        return _gate == Gate.Open;
    }

    /// <summary>
    /// The record first, then the registered parts in the order of the document. False when the economy
    /// could not be restored.
    /// </summary>
    private static bool CopyIntoModels(SaveSnapshot s)
    {
        s.Copy(nameof(s.Data), s.Data, ModelManager.Get<GameData>(), (m, p) => m.CopyFrom(p));
        RepairRecord(ModelManager.Get<GameData>(), s);
        return Parts.CopyIntoModels(s);
    }

    // values no play can give are brought to the nearest sound one: a NaN or an infinity would spread
    // into every later sum and into every save
    private static void RepairRecord(GameData? data, SaveSnapshot s)
    {
        if (data == null) return;
        data.Currencies.RemoveAll(c => c == null);
        foreach (var c in data.Currencies)
        {
            if (double.IsFinite(c.CurrentValue) && c.CurrentValue >= 0) continue;
            if (!double.IsFinite(c.CurrentValue))
                Log.Error($"The saved amount of {c.Type} is {c.CurrentValue.ToString(CultureInfo.InvariantCulture)}; it starts at 0");
            s.Repaired($"Currencies.{c.Type} = {c.CurrentValue.ToString(CultureInfo.InvariantCulture)}, now 0");
            c.CurrentValue = 0;
        }
        foreach (var same in data.Currencies.GroupBy(c => c.Type).Where(g => g.Count() > 1).ToArray())
        {
            var kept = same.MaxBy(c => c.CurrentValue)!;
            data.Currencies.RemoveAll(c => c.Type == same.Key && !ReferenceEquals(c, kept));
            s.Repaired($"Currencies.{same.Key} is held {same.Count()} times, the largest kept");
        }
        var acts = GameBalance.Global?.ActsData;
        if (acts is { Count: > 0 })
        {
            int min = acts.Min(a => a.Act), max = acts.Max(a => a.Act);
            if (data.CurrentAct < min || data.CurrentAct > max)
            {
                int act = Math.Clamp(data.CurrentAct, min, max);
                s.Repaired($"CurrentAct = {data.CurrentAct}, now {act}");
                data.CurrentAct = act;
            }
        }
    }

    private static string? ReadBackup()
    {
        try
        {
            return File.Exists(BackupPath) ? File.ReadAllText(BackupPath, Encoding.UTF8) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save backup {BackupPath} could not be read: {e.Message}");
            return null;
        }
    }

    private static void WriteBackup(string text)
    {
        var tmp = BackupPath + ".tmp";
        try
        {
            Directory.CreateDirectory(DataFolder);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(Encoding.UTF8.GetBytes(text));
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, BackupPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save backup {BackupPath} could not be written: {e.Message}");
        }
    }

    private static void DeleteBackup()
    {
        try
        {
            if (!File.Exists(BackupPath)) return;
            if (ReadBackup() is { } text) KeepReplacedAside(text, "the backup");
            File.Delete(BackupPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save backup {BackupPath} could not be deleted: {e.Message}");
        }
    }

    // the first copy of an unreadable document kept aside by this load step
    private static string? _firstKeptAside;

    // the texts kept aside in this launch: one copy of each is enough
    private static readonly HashSet<string> _keptTexts = new(StringComparer.Ordinal);

    /// <summary>How many copies of towns replaced by a new game are kept; older ones go.</summary>
    public const int REPLACED_KEPT = 5;

    /// <summary>
    /// A new game is about to delete or overwrite the text: when it holds progress (a played town, or a
    /// text that cannot be read and so may) and was not kept aside already, a copy goes aside first.
    /// </summary>
    internal static void KeepReplacedAside(string text, string what)
    {
        if (string.IsNullOrEmpty(text) || _keptTexts.Contains(text) || !HoldsProgress(text)) return;
        if (KeepAside(text, $"A new game replaces {what}", REPLACED_PREFIX, notify: false) == null) return;
        try
        {
            var old = new DirectoryInfo(DataFolder).GetFiles(REPLACED_PREFIX + "*.json")
                .OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal).Skip(REPLACED_KEPT);
            foreach (var f in old) f.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Older copies of replaced towns could not be removed: {e.Message}");
        }
    }

    private static bool HoldsProgress(string text)
    {
        // a text that cannot be read may still hold a town that a later build or a player could recover
        var snapshot = SaveSnapshot.Parse(text, out _, out _);
        return snapshot == null || snapshot.Data!.HasFlag(MetaFlag.TutorialFinished) || OwnsABuilding(snapshot._buildingsStr);
    }

    // a town that has built anything is progress, finished tutorial or not
    private static bool OwnsABuilding(string buildings)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(buildings);
            if (!doc.RootElement.TryGetProperty("All", out var all) || all.ValueKind != System.Text.Json.JsonValueKind.Array) return false;
            foreach (var b in all.EnumerateArray())
            {
                if (b.ValueKind != System.Text.Json.JsonValueKind.Object) continue;
                if (b.TryGetProperty("IsUnlock", out var u) && u.ValueKind == System.Text.Json.JsonValueKind.True) return true;
                if (b.TryGetProperty("Dwellers", out var d) && d.ValueKind == System.Text.Json.JsonValueKind.Number && d.GetDouble() > 0) return true;
            }
            return false;
        }
        catch (System.Text.Json.JsonException)
        {
            return !string.IsNullOrEmpty(buildings);
        }
    }

    /// <summary>Writes the text byte for byte to a new file in the data folder; an existing copy is never overwritten.</summary>
    internal static string? KeepAside(string text, string why, string prefix = CORRUPT_PREFIX, bool notify = true)
    {
        if (notify) KeptAside = true;
        _keptTexts.Add(text);
        var stamp = Clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(DataFolder);
            for (int n = 1; ; n++)
            {
                var name = n == 1 ? $"{prefix}{stamp}.json" : $"{prefix}{stamp}-{n}.json";
                var path = Path.Combine(DataFolder, name);
                try
                {
                    using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                    fs.Write(Encoding.UTF8.GetBytes(text));
                    fs.Flush(flushToDisk: true);
                    Log.Error($"{why}; kept as {path}");
                    if (prefix == CORRUPT_PREFIX) _firstKeptAside ??= path;
                    return path;
                }
                catch (IOException) when (File.Exists(path))
                {
                    // taken: the next name
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{why}; it could not be kept aside: {e.Message}");
            return null;
        }
    }
}
