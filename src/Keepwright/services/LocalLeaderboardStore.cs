/*
 * Keeps the player's best scores in memory and serves the leaderboard calls of the game-services
 * interface from them. The constructor loads the first readable file among the main one, its
 * backup and the temporary one; after that the disk is only written. ReportScore changes the
 * dictionary first, lets Write serialise the whole of it, and puts the old entry back if the save
 * fails, so memory and file agree. Load calls read just the dictionary. There is no locking, so
 * calls are expected one at a time.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;

namespace Keepwright.Services;

/// <summary>
/// Leaderboards without a network: the player's best value and its date per board, in one JSON file
/// of the data folder. A write goes to a temporary file, is flushed and then replaces the file, whose
/// previous version stays as the backup; it happens only when a best value changes. A file that cannot
/// be read is moved aside, never overwritten, and the boards start empty. There are no other players:
/// a board holds the player alone, and every answer comes at once.
/// </summary>
public sealed class LocalLeaderboardStore : IGameServicesKit
{
    public const string FILE_NAME = "leaderboards.json";
    public const string USER_ID = "local";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true, NewLine = "\n" };

    /// <summary>
    /// Board names compare ordinally, so names that differ in case are separate boards.
    /// </summary>
    private readonly Dictionary<string, (long Value, DateTime Date)> _best = new(StringComparer.Ordinal);
    // a file we could neither read nor move aside; writing over it would lose it
    private bool _unreadableInPlace;

    public LocalLeaderboardStore(string path)
    {
        // Set before Open, which derives all three candidate paths from it; the full path also
        // keeps later saves in place if the current directory changes.
        FilePath = Path.GetFullPath(path);
        Open();
    }

    /// <summary>The store of the player's data folder.</summary>
    public static LocalLeaderboardStore OpenDefault() => new(Path.Combine(Application.PersistentDataPath, FILE_NAME));

    public string FilePath { get; }
    /// <summary>
    /// Backup and temporary file share the main file's folder, so the swap in Write stays on one
    /// volume.
    /// </summary>
    public string BackupPath => FilePath + ".bak";
    public string TempPath => FilePath + ".tmp";

    public bool IsRuntimeInitialized { get; private set; }
    public bool AreGameServicesInitialized => IsRuntimeInitialized;

    public void InitializeRuntime() => IsRuntimeInitialized = true;

    /// <summary>The boards with their best values, by name.</summary>
    public IReadOnlyDictionary<string, long> BestValues => _best.ToDictionary(b => b.Key, b => b.Value.Value);

    public void ReportScore(long score, string leaderboard, Action<bool> callback)
    {
        // An equal score counts as already saved: with a best of 120, reporting 120 answers true
        // and keeps the earlier date. A board with no entry takes any first score, even 0 or a
        // negative one.
        if (_best.TryGetValue(leaderboard, out var best) && best.Value >= score)
        {
            callback(true);
            return;
        }
        // Null marks a board that had no entry, so a failed save removes it instead of leaving a
        // made-up value.
        var before = _best.TryGetValue(leaderboard, out var old) ? old : ((long, DateTime)?)null;
        // SpecifyKind only labels the time as UTC, without converting it; the label makes the "o"
        // format end in Z, and the date reads back as UTC.
        _best[leaderboard] = (score, DateTime.SpecifyKind(Clock.UtcNow, DateTimeKind.Utc));
        if (Write())
        {
            callback(true);
            return;
        }
        // the file keeps what it had; so does the board
        if (before.HasValue) _best[leaderboard] = before.Value;
        else _best.Remove(leaderboard);
        callback(false);
    }

    public void LoadLocalUserScore(string leaderboard, Action<string, ScoreRecord?> callback) =>
        callback(leaderboard, _best.TryGetValue(leaderboard, out var best) ? Record(1, leaderboard, best) : null);

    /// <summary>
    /// With a single player neither scope changes the answer. Ranks start at 1 and a lower fromRank
    /// is raised to 1; fromRank 2, a count of 0 or an unknown board gives an empty array, not null.
    /// </summary>
    public void LoadScores(string leaderboard, int fromRank, int count, LeaderboardTimeScope timeScope, LeaderboardUserScope userScope,
        Action<string, ScoreRecord[]?> callback)
    {
        var entries = new List<(long Value, DateTime Date)>();
        if (_best.TryGetValue(leaderboard, out var best)) entries.Add(best);
        entries.Sort((a, b) => b.Value.CompareTo(a.Value));
        var ranked = new List<ScoreRecord>();
        for (int rank = Math.Max(1, fromRank); rank <= entries.Count && ranked.Count < count; rank++)
            ranked.Add(Record(rank, leaderboard, entries[rank - 1]));
        callback(leaderboard, ranked.ToArray());
    }

    private static ScoreRecord Record(int rank, string board, (long Value, DateTime Date) entry) =>
        new(rank, USER_ID, entry.Value, entry.Value.ToString(CultureInfo.InvariantCulture), entry.Date, board);

    private void Open()
    {
        foreach (var candidate in new[] { FilePath, BackupPath, TempPath })
        {
            if (!File.Exists(candidate)) continue;
            if (TryRead(candidate, out var problem))
            {
                if (candidate != FilePath) Log.Warning($"Leaderboards restored from {candidate}");
                return;
            }
            // TryRead adds boards as it goes, so a file that fails at its third board has already
            // left two behind; they must not mix with the next candidate's.
            _best.Clear();
            KeepAside(candidate, problem);
        }
    }

    private bool TryRead(string path, out string problem)
    {
        problem = string.Empty;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"expected a JSON object, found {doc.RootElement.ValueKind}";
                return false;
            }
            foreach (var board in doc.RootElement.EnumerateObject())
            {
                // One bad board rejects the whole file; a value of 12.5 or one beyond the range of
                // long is bad. Each kind is tested before its getter, because the getters throw
                // InvalidOperationException on the wrong kind, which the catch below does not
                // cover.
                if (board.Value.ValueKind != JsonValueKind.Object
                    || !board.Value.TryGetProperty("value", out var value) || value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out var best)
                    || !board.Value.TryGetProperty("date", out var date) || date.ValueKind != JsonValueKind.String
                    || !DateTime.TryParse(date.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var when))
                {
                    problem = $"the board '{board.Name}' has no whole value and date";
                    return false;
                }
                _best[board.Name] = (best, when);
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    private void KeepAside(string path, string problem)
    {
        try
        {
            var target = FileAside.Move(path);
            Log.Error($"Leaderboards file {path} could not be read ({problem}); kept as {target}, the boards start empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Leaderboards file {path} could not be read ({problem}) nor moved aside ({e.Message}); scores are not saved");
            // Only the main file blocks saving. The flag stays set for the life of this store, so
            // boards restored from the backup can still be read, but each new best is refused.
            if (path == FilePath) _unreadableInPlace = true;
        }
    }

    private bool Write()
    {
        if (_unreadableInPlace)
        {
            Log.Error($"Score not saved: {FilePath} could not be read and is kept in place");
            return false;
        }
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            // Sorted so that the same boards give the same text whatever order they were added in.
            foreach (var board in _best.Keys.Order(StringComparer.Ordinal))
            {
                var (value, date) = _best[board];
                writer.WriteStartObject(board);
                writer.WriteNumber("value", value);
                writer.WriteString("date", date.ToString("o", CultureInfo.InvariantCulture));
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(buffer.WrittenSpan);
                // The bytes must be on disk before the swap, or a power loss could leave the main
                // name on an incomplete file. The stream is also closed first, since it is opened
                // without sharing.
                fs.Flush(flushToDisk: true);
            }
            // File.Replace needs an existing target, so the first save, or one after the main file
            // was moved aside, is a plain move and leaves any backup as it is.
            if (File.Exists(FilePath)) File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            else File.Move(TempPath, FilePath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save leaderboards to {FilePath}: {e.Message}");
            try
            {
                // A leftover could be loaded by a later Open when the other two files are missing,
                // bringing back a score whose save was reported as failed.
                if (File.Exists(TempPath)) File.Delete(TempPath);
            }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException)
            {
                // the old file is intact; a stale temporary file is replaced by the next write
            }
            return false;
        }
    }
}
