namespace Keepwright.Engine.Storage;

/// <summary>The player's key-value store of strings. A presence flag is a key holding the empty string.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key is absent.</summary>
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>
    /// Writes the store when it changed since the last write. True when the store is safely stored (written now,
    /// or nothing had changed); false when the write failed, which is logged as an error and retried at the next call.
    /// </summary>
    bool Save();

    /// <summary>The key's value in the store's previous version (its backup); null when there is none or it cannot be read.</summary>
    string? ReadBackup(string key) => null;
}

/// <summary>The store that the game uses: the file in the data folder unless a test or tool puts another in place.</summary>
public static class PreferenceStore
{
    private static IPreferenceStore? _current;

    public static IPreferenceStore Current
    {
        get => _current ??= FilePreferenceStore.OpenDefault();
        set => _current = value;
    }

    /// <summary>Forgets the current store; the next use opens the data folder's file again.</summary>
    public static void Reset() => _current = null;
}

/// <summary>The in-memory part shared by the stores: the values and whether they changed since the last write.</summary>
public abstract class PreferenceStoreBase : IPreferenceStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    /// <summary>True when something changed since the last successful write.</summary>
    public bool IsDirty { get; protected set; }

    public int Count => _values.Count;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        IsDirty = true;
    }

    public bool Save()
    {
        if (!IsDirty) return true;
        if (!Write(_values))
        {
            LastWriteProblem ??= "error";
            return false;
        }
        LastWriteProblem = null;
        IsDirty = false;
        return true;
    }

    public virtual string? ReadBackup(string key) => null;

    /// <summary>Why the last write failed, in a word ("read-only", "full", "not a file", "error"); null after a write that worked.</summary>
    public string? LastWriteProblem { get; protected set; }

    /// <summary>Why the store's own file could not be used when it was opened; null when it could.</summary>
    public string? OpenProblem { get; protected set; }

    /// <summary>The first file that opening the store could not read and moved aside; null when none was.</summary>
    public string? KeptAsideAtOpen { get; protected set; }

    /// <summary>Stores every value; false (after logging why) when it could not.</summary>
    protected abstract bool Write(IReadOnlyDictionary<string, string> values);

    /// <summary>Replaces the values with those read from storage, without marking a change.</summary>
    protected void LoadValues(IEnumerable<KeyValuePair<string, string>> values)
    {
        _values.Clear();
        foreach (var kv in values) _values[kv.Key] = kv.Value;
    }
}

/// <summary>A store kept in memory, for tests: it behaves like the file store, and <see cref="Reopen"/> gives what a restart would read.</summary>
public sealed class MemoryPreferenceStore : PreferenceStoreBase
{
    private Dictionary<string, string> _saved = new(StringComparer.Ordinal);

    public MemoryPreferenceStore() { }

    public MemoryPreferenceStore(IEnumerable<KeyValuePair<string, string>> stored)
    {
        LoadValues(stored);
        _saved = new Dictionary<string, string>(stored, StringComparer.Ordinal);
    }

    /// <summary>How many times the store was actually written.</summary>
    public int WriteCount { get; private set; }

    /// <summary>When set, writes fail as a full disk would.</summary>
    public bool FailWrites { get; set; }

    /// <summary>The values as of the last successful write.</summary>
    public IReadOnlyDictionary<string, string> Saved => _saved;

    /// <summary>The values of the write before the last, as the file store keeps them in its backup; null before a second write.</summary>
    public IReadOnlyDictionary<string, string>? Backup { get; set; }

    /// <summary>A new store holding what was last written, as after a restart.</summary>
    public MemoryPreferenceStore Reopen() => new(_saved) { Backup = Backup };

    public override string? ReadBackup(string key) => Backup != null && Backup.TryGetValue(key, out var v) ? v : null;

    protected override bool Write(IReadOnlyDictionary<string, string> values)
    {
        if (FailWrites)
        {
            Platform.Log.Error("Could not save preferences: writes are failing");
            LastWriteProblem = "full";
            return false;
        }
        LastWriteProblem = null;
        if (WriteCount > 0 || _saved.Count > 0) Backup = _saved;
        _saved = new Dictionary<string, string>(values, StringComparer.Ordinal);
        WriteCount++;
        return true;
    }
}
