using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;

namespace Keepwright.State;

/// <summary>
/// Writes and reads the save document under "meta_new". Nothing is written before the load step has
/// brought the saved progress into the models, nor for the rest of a launch whose start-up failed; a
/// document that cannot be built or stored leaves the stored one as it was.
/// </summary>
public static partial class GameSave
{
    public const string META_KEY = "meta";
    public const string META_KEY_NEW = "meta_new";
    public const string FIRST_SESSION = "HAS_FIRST_SESSION";
    public const float SAVE_DELAY = 3f;

    /// <summary>The latest time any save of this store was written: a clock turned back and forward again credits nothing twice.</summary>
    public const string LATEST_SEEN_KEY = "LatestTimeSeen";

    public const string TERMS_KEY = "TermsIsAccepted";
    public const string PLAYER_SETTINGS_KEY = "PlayerSettings";
    private const string FIRST_SESSION_VALUE = "yep";

    private enum Gate { Closed, Open, Failed }

    private static Gate _gate;
    private static bool _lastWriteFailed;
    private static ISaveParts? _parts;

    /// <summary>
    /// The save's parts, chosen by the application and registered once by its composition root before
    /// anything is loaded or saved; a fresh launch (<see cref="Reset"/>) keeps them.
    /// </summary>
    public static void UseParts(ISaveParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var list = parts.Parts;
        var keys = list.Select(p => p.Key).ToArray();
        // the document's texts are fixed: a part under another's key would be read as the other
        if (!keys.SequenceEqual(SaveSnapshot.PartKeys))
            throw new ArgumentException($"The save's parts are stored under {string.Join(", ", SaveSnapshot.PartKeys)} " +
                $"in this order, not {string.Join(", ", keys)}", nameof(parts));
        if (list.Select(p => p.Type).Distinct().Count() != keys.Length || list.Select(p => p.Name).Distinct().Count() != keys.Length)
            throw new ArgumentException("Every part of the save has a type and a name of its own", nameof(parts));
        _parts = parts;
    }

    /// <summary>Forgets the registered parts (tests of a game composed without them).</summary>
    internal static void ForgetParts() => _parts = null;

    /// <summary>The registered parts; throws, naming the cause, when none are.</summary>
    public static ISaveParts Parts => _parts ?? throw new InvalidOperationException(UNREGISTERED);

    private const string UNREGISTERED =
        "The save has no parts registered: the application registers them when it is composed (GameBoot), before anything is loaded or saved";

    // a document without its parts would be a quiet loss of the town
    private static bool PartsRegistered()
    {
        if (_parts != null) return true;
        ErrorGuard.Report("GameSave.Save", new InvalidOperationException(UNREGISTERED));
        return false;
    }

    /// <summary>The document read at launch; null when none was loaded.</summary>
    public static SaveSnapshot? LastLoaded { get; private set; }

    /// <summary>The last load step kept a document (or a part of one) aside because it could not be read.</summary>
    public static bool KeptAside { get; private set; }

    /// <summary>
    /// Told once a launch, with the reason in a word ("read-only", "full", "not a file", "error"), when progress
    /// cannot be saved; every autosave still tries again. The composition root shows it to the player.
    /// </summary>
    public static Action<string>? CannotSave { get; set; }

    private static bool _cannotSaveTold;

    /// <summary>The load step ended in a new town although a stored copy could not be read: the first copy kept aside; else null.</summary>
    public static string? NewTownKeptAs { get; private set; }

    /// <summary>The latest save time this store has seen, read at the load step; null when none was stored.</summary>
    public static DateTime? LatestSeen { get; private set; }

    /// <summary>
    /// Where the time away starts for a document saved at <paramref name="saved"/>: the later of that and the
    /// latest save time seen, so a span already credited before the clock was turned back is not credited again.
    /// </summary>
    public static DateTime AwayFrom(DateTime saved) =>
        LatestSeen is { } latest && SaveDates.SecondsBetween(saved, latest) > 0 ? latest : saved;

    /// <summary>The last load step repaired values of the document that no play gives; the original was kept aside.</summary>
    public static bool Repaired { get; private set; }

    /// <summary>
    /// The stored document is of a newer version than this game knows: a copy was kept aside and nothing
    /// is saved over the stored one for the rest of this launch.
    /// </summary>
    public static bool NewerVersionKeptAside { get; private set; }

    /// <summary>Seconds left until the next autosave.</summary>
    public static float SaveDelay { get; internal set; } = SAVE_DELAY;

    /// <summary>True once the load step has finished on a launch whose start-up did not fail and whose document this game can write.</summary>
    public static bool CanSave => _gate == Gate.Open && !NewerVersionKeptAside;

    private static IPreferenceStore Store => PreferenceStore.Current;

    /// <summary>Back to the state of a fresh launch (test fixtures).</summary>
    public static void Reset()
    {
        _gate = Gate.Closed;
        _lastWriteFailed = false;
        _legacyImportPending = false;
        _keptTexts.Clear();
        LastLoaded = null;
        LatestSeen = null;
        NewTownKeptAs = null;
        _cannotSaveTold = false;
        KeptAside = false;
        Repaired = false;
        NewerVersionKeptAside = false;
        SaveDelay = SAVE_DELAY;
    }

    /// <summary>
    /// Start-up failed (the design data did not load, or the load step threw): nothing is written for
    /// the rest of this launch, so the stored progress survives for the next one.
    /// </summary>
    public static void FailStartup(string reason)
    {
        if (_gate != Gate.Failed) Log.Error($"Saving is off for this launch: {reason}");
        _gate = Gate.Failed;
    }

    /// <summary>Writes the present state of the registered models; false when nothing was written.</summary>
    public static bool Save() => Save(inBackground: false);

    /// <summary>
    /// Composes the document now and hands it to the store's writer, so the frame does not wait for the
    /// disk; a failed write is reported when the writer tells of it. False when nothing was handed over.
    /// </summary>
    public static bool SaveInBackground() => Save(inBackground: true);

    private static bool Save(bool inBackground)
    {
        if (!CanSave) return false;
        var data = ModelManager.Get<GameData>();
        if (data == null)
        {
            ErrorGuard.Report("GameSave.Save", new InvalidOperationException("GameData is not registered"));
            return false;
        }
        if (!PartsRegistered()) return false;
        var snapshot = new SaveSnapshot { Time = SaveDates.Now, Data = data };
        snapshot.TakeLiveParts();
        return Save(snapshot, inBackground);
    }

    /// <summary>Stores the document and flushes the store; false (logged) when it could not be built or written.</summary>
    public static bool Save(SaveSnapshot snapshot) => Save(snapshot, inBackground: false);

    private static bool Save(SaveSnapshot snapshot, bool inBackground)
    {
        if (!CanSave || !PartsRegistered()) return false;
        Func<string> document;
        try
        {
            document = snapshot.PrepareDocument();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ErrorGuard.Report("GameSave.Save: the document could not be built; the stored one is kept", e);
            return false;
        }
        var store = Store;
        // put together by the writer where the store writes in the background: a long document stays off the frame
        store.SetDeferred(META_KEY_NEW, document);
        var seen = snapshot.Time ?? SaveDates.Now;
        if (LatestSeen is not { } latest || SaveDates.SecondsBetween(latest, seen) > 0) LatestSeen = seen;
        store.SetString(LATEST_SEEN_KEY, SaveDates.Format(LatestSeen!.Value));
        if (inBackground)
        {
            var done = store.SaveInBackground();
            if (done is { } outcome) Report(store, outcome);
            return done?.Stored ?? true;
        }
        ReportWrites(store);
        bool stored = store.Save();
        Report(store, new WriteOutcome(stored, stored ? null : (store as PreferenceStoreBase)?.LastWriteProblem ?? "error"));
        return stored;
    }

    // the writer's news reaches the player on the frame's thread
    private static void ReportWrites(IPreferenceStore store)
    {
        if (store.TakeWriteOutcome() is { } outcome) Report(store, outcome);
    }

    private static void Report(IPreferenceStore store, WriteOutcome outcome)
    {
        if (outcome.Problem is { } why)
        {
            if (!_lastWriteFailed) Log.Error("GameSave.Save: the document could not be stored; the next autosave tries again");
            _lastWriteFailed = true;
            if (!_cannotSaveTold)
            {
                _cannotSaveTold = true;
                ErrorGuard.Run("GameSave.CannotSave", () => CannotSave?.Invoke(why));
            }
        }
        if (!outcome.Stored) return;
        _lastWriteFailed = false;
        if (_legacyImportPending) DropImportedLegacySave(store);
    }

    private const float STOPPED = 1e-6f;

    /// <summary>The autosave countdown, writing in the background; a delay of 0 stops it. The remainder of a long frame is not carried over.</summary>
    public static void Update(float deltaTime)
    {
        ReportWrites(Store);
        if (Math.Abs(SaveDelay) < STOPPED) return;
        SaveDelay -= deltaTime;
        // a countdown left within the stop margin would read as stopped from the next frame on and never save again
        if (SaveDelay >= STOPPED) return;
        SaveDelay = SAVE_DELAY;
        SaveInBackground();
    }

    /// <summary>
    /// The application quits: the document is written now, after any write on its way. While the game is in
    /// the background the document written when it went there holds the state and the right time, so nothing
    /// more is written; that write is waited for.
    /// </summary>
    public static bool OnApplicationQuit(bool isInBackground)
    {
        bool saved = !isInBackground && Save();
        var store = Store;
        store.WaitForWrites();
        ReportWrites(store);
        return saved;
    }

    /// <summary>Reads the stored document and keeps it as <see cref="LastLoaded"/>; null when there is none or it cannot be read.</summary>
    public static SaveSnapshot? Load()
    {
        if (!ExistsNewSave()) return null;
        var snapshot = ReadDocument(LoadSaveSnapshotJson(), out var problem, out _);
        if (snapshot == null)
        {
            Log.Error($"The save document could not be read: {problem}");
            return null;
        }
        LastLoaded = snapshot;
        return snapshot;
    }

    public static bool ExistsNewSave() => Store.HasKey(META_KEY_NEW);

    public static string LoadSaveSnapshotJson() => Store.GetString(META_KEY_NEW);

    /// <summary>
    /// Deletes every key but the terms acceptance, the player's settings and the earlier binary save,
    /// and the backup of the last loaded document; copies kept aside stay. A document of a newer
    /// version and the backup stay too.
    /// </summary>
    public static void ClearSave()
    {
        var store = Store;
        var kept = new List<(string Key, string Value)>();
        string[] keys = NewerVersionKeptAside
            ? [TERMS_KEY, PLAYER_SETTINGS_KEY, META_KEY, META_KEY_NEW]
            : [TERMS_KEY, PLAYER_SETTINGS_KEY, META_KEY];
        foreach (var key in keys)
            if (store.HasKey(key)) kept.Add((key, store.GetString(key)));
        if (!NewerVersionKeptAside && store.HasKey(META_KEY_NEW)) KeepReplacedAside(store.GetString(META_KEY_NEW), "the stored town");
        store.DeleteAll();
        foreach (var (key, value) in kept) store.SetString(key, value);
        store.Save();
        if (!NewerVersionKeptAside) DeleteBackup();
    }

    /// <summary>True while the first-session marker is missing.</summary>
    public static bool IsFirstSession => !Store.HasKey(FIRST_SESSION);

    /// <summary>Writes the marker when it is missing.</summary>
    public static void SetFirstSessionFlag()
    {
        var store = Store;
        if (store.HasKey(FIRST_SESSION)) return;
        store.SetString(FIRST_SESSION, FIRST_SESSION_VALUE);
        store.Save();
    }

    public static void ClearFirstSessionFlag()
    {
        if (Store.HasKey(FIRST_SESSION)) Store.DeleteKey(FIRST_SESSION);
    }

    /// <summary>
    /// Developer tool: writes the stored document to "save.json" in the temporary folder and puts the
    /// developer switches and that file's path on the clipboard (the desktop has no share sheet).
    /// </summary>
    public static void ShareSave()
    {
#if DEV_BUILD
        ShareSaveTo(Application.TemporaryCachePath, DevFlags.FlagsStr);
#else
        Log.Warning("GameSave.ShareSave is a tool of developer builds");
#endif
    }

    /// <summary>Where the backup and the kept-aside copies go: the player's data folder.</summary>
    internal static string DataFolder => Application.PersistentDataPath;

    internal static string? ShareSaveTo(string folder, string flags)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, "save.json");
            File.WriteAllText(path, LoadSaveSnapshotJson());
            Application.SetClipboard($"{flags}\n{path}");
            Log.Info($"Save document written to {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"GameSave.ShareSave: {e.Message}");
            return null;
        }
    }
}
