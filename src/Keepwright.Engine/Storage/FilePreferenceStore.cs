using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Keepwright.Engine.Platform;

namespace Keepwright.Engine.Storage;

/// <summary>
/// The preference store as one JSON object of string keys and values. A write goes to a temporary file
/// beside it, is flushed to disk and then replaces the file, whose previous version stays as the backup;
/// so a crash at any moment leaves a whole store on disk. Opening reads the file, else the backup, else a
/// leftover temporary file; a file that cannot be read is moved aside, never deleted or overwritten.
/// </summary>
public sealed class FilePreferenceStore : PreferenceStoreBase
{
    public const string FILE_NAME = "prefs.json";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly ArrayBufferWriter<byte> _buffer = new(4096);

    // a file we could neither read nor move aside; writing over it would lose it
    private string? _unreadableInPlace;

    private readonly bool _writesInBackground;

    /// <param name="writeInBackground">the game's store: <see cref="PreferenceStoreBase.SaveInBackground"/> writes off the frame</param>
    public FilePreferenceStore(string path, bool writeInBackground = false)
    {
        _writesInBackground = writeInBackground;
        FilePath = System.IO.Path.GetFullPath(path);
        RequestedPath = FilePath;
        ClearTheWay();
        Open();
    }

    /// <summary>The path asked for; <see cref="FilePath"/> differs from it when something that is no file sat there and could not be moved.</summary>
    public string RequestedPath { get; }

    /// <summary>Where the store goes when its own name is taken by something that is no file.</summary>
    public string FallbackPath => System.IO.Path.ChangeExtension(RequestedPath, ".fallback.json");



    protected override bool WritesInBackground => _writesInBackground;

    /// <summary>The store in the player's data folder, writing its background saves off the frame.</summary>
    public static FilePreferenceStore OpenDefault() => new(System.IO.Path.Combine(Application.PersistentDataPath, FILE_NAME), writeInBackground: true);

    public string FilePath { get; private set; }
    public string BackupPath => FilePath + ".bak";
    public string TempPath => FilePath + ".tmp";

    /// <summary>Size in bytes of the last file written.</summary>
    public long LastWriteSize { get; private set; }

    // a directory (or the like) under one of the store's names would make every save fail: it goes aside,
    // or the store moves to the fallback name, which it then reads first
    private void ClearTheWay()
    {
        bool blocked = false;
        foreach (var path in new[] { TempPath, BackupPath, FilePath })
        {
            if (!Directory.Exists(path)) continue;
            var target = $"{path}.corrupt-{Clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}";
            for (int n = 2; Directory.Exists(target) || File.Exists(target); n++) target = $"{path}.corrupt-{Clock.UtcNow:yyyyMMdd'T'HHmmss'Z'}-{n}";
            try
            {
                Directory.Move(path, target);
                OpenProblem = "not a file";
                Log.Error($"Preferences: {path} is a folder, not a file; moved aside as {target}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                OpenProblem = "not a file";
                Log.Error($"Preferences: {path} is a folder, not a file, and could not be moved aside ({e.Message})");
                blocked = true;
            }
        }
        if (blocked || File.Exists(FallbackPath))
        {
            FilePath = FallbackPath;
            Log.Warning($"Preferences are kept in {FilePath}");
        }
    }

    private void Open()
    {
        var candidates = FilePath == RequestedPath
            ? new[] { FilePath, BackupPath, TempPath }
            : new[] { FilePath, BackupPath, TempPath, RequestedPath + ".bak" };
        foreach (var candidate in candidates)
        {
            if (!File.Exists(candidate)) continue;
            if (TryRead(candidate, out var values, out var problem))
            {
                LoadValues(values);
                if (candidate != FilePath)
                {
                    Log.Warning($"Preferences restored from {candidate}");
                    // the next save puts a whole main file back in place
                    MarkChanged();
                }
                return;
            }
            KeepAside(candidate, problem);
        }
    }

    public override string? ReadBackup(string key)
    {
        if (!File.Exists(BackupPath) || !TryRead(BackupPath, out var values, out _)) return null;
        foreach (var kv in values)
            if (kv.Key == key) return kv.Value;
        return null;
    }

    private static bool TryRead(string path, out List<KeyValuePair<string, string>> values, out string problem)
    {
        values = new List<KeyValuePair<string, string>>();
        problem = string.Empty;
        try
        {
            var bytes = File.ReadAllBytes(path);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"expected a JSON object, found {doc.RootElement.ValueKind}";
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    problem = $"the value of '{p.Name}' is not a string";
                    return false;
                }
                values.Add(new(p.Name, p.Value.GetString()!));
            }
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // a value that cannot be read (invalid UTF-8 in a string throws from GetString) spoils the whole file
            problem = $"{e.GetType().Name}: {e.Message}";
            return false;
        }
    }

    private void KeepAside(string path, string problem)
    {
        try
        {
            var target = FileAside.Move(path);
            KeptAsideAtOpen ??= target;
            WriteError($"Preferences file {path} could not be read ({problem}); kept as {target}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteError($"Preferences file {path} could not be read ({problem}) nor moved aside ({e.Message})");
            if (path == FilePath) _unreadableInPlace = path;
        }
    }

    protected override bool Write(IReadOnlyDictionary<string, string> values)
    {
        if (_unreadableInPlace != null)
        {
            _unreadableInPlace = null;
            if (!TryRead(FilePath, out _, out var problem)) KeepAside(FilePath, problem);
            if (_unreadableInPlace != null)
            {
                WriteError($"Preferences not saved: {FilePath} could not be read and is kept in place");
                LastWriteProblem = "read-only";
                return false;
            }
        }
        var buffer = _buffer;
        buffer.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            // sorted keys keep the file stable between saves and easy to inspect
            foreach (var key in values.Keys.Order(StringComparer.Ordinal)) writer.WriteString(key, values[key]);
            writer.WriteEndObject();
        }
        try
        {
            var dir = System.IO.Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(buffer.WrittenSpan);
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(FilePath)) File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            else File.Move(TempPath, FilePath);
            LastWriteSize = buffer.WrittenCount;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteError($"Could not save preferences to {FilePath}: {e.Message}");
            LastWriteProblem = e is UnauthorizedAccessException ? "read-only"
                : Directory.Exists(FilePath) || Directory.Exists(TempPath) || Directory.Exists(BackupPath) ? "not a file"
                : e.HResult is 28 or 0x70 || e.Message.Contains("space", StringComparison.OrdinalIgnoreCase) ? "full"
                : e.Message.Contains("read-only", StringComparison.OrdinalIgnoreCase) ? "read-only"
                : "error";
            try
            {
                if (File.Exists(TempPath)) File.Delete(TempPath);
            }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException)
            {
                // the old file is intact; a stale temporary file is overwritten by the next save
            }
            return false;
        }
    }
}
