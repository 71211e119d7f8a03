using Keepwright.Engine.Platform;

namespace Keepwright.Engine.Storage;

/// <summary>The player's key-value store of strings. A presence flag is a key holding the empty string.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key is absent.</summary>
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);

    /// <summary>
    /// Sets a value made by <paramref name="compose"/> when it is first needed: by a read, or by the writer,
    /// off the frame when the store writes in the background. <paramref name="compose"/> must only put together
    /// what the caller has already taken, since it may run later and on another thread.
    /// </summary>
    void SetDeferred(string key, Func<string> compose) => SetString(key, compose());
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>
    /// Writes the store when it changed since the last write. True when the store is safely stored (written now,
    /// or nothing had changed); false when the write failed, which is logged as an error and retried at the next call.
    /// </summary>
    bool Save();

    /// <summary>The key's value in the store's previous version (its backup); null when there is none or it cannot be read.</summary>
    string? ReadBackup(string key) => null;

    /// <summary>
    /// Hands the present values to the store's writer and returns at once where the store writes in the
    /// background; the outcome when the write has already finished, else null (see <see cref="TakeWriteOutcome"/>).
    /// </summary>
    WriteOutcome? SaveInBackground() => Save() ? new WriteOutcome(true, null) : new WriteOutcome(false, "error");

    /// <summary>What the background writes finished since the last call came to; null when none finished.</summary>
    WriteOutcome? TakeWriteOutcome() => null;

    /// <summary>Returns once every write handed to the writer has finished (at quit, before the process ends).</summary>
    void WaitForWrites() { }
}

/// <summary>
/// What one or more finished writes came to: whether the latest stored the values, and the reason in a
/// word ("read-only", "full", "not a file", "error") of the latest that failed; null when none failed.
/// </summary>
public readonly record struct WriteOutcome(bool Stored, string? Problem);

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

    /// <summary>Waits for the open store's pending writes; opens none.</summary>
    public static void WaitForWrites() => _current?.WaitForWrites();
}

/// <summary>
/// The in-memory part shared by the stores: the values, whether they changed since the last write, and
/// the writer. Writes happen one at a time, in order; a store that writes in the background hands a copy
/// of its values to one writer task, where a newer copy replaces one still waiting, and a copy older than
/// what is already stored is never written over it.
/// </summary>
public abstract class PreferenceStoreBase : IPreferenceStore
{
    // a value is a string, or a deferred one still to be composed
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    // changes are counted on the caller's thread; a write stores the count it was taken at
    private long _changes;
    private long _stored;
    private long _handedOff = -1;

    private readonly object _writeLock = new();
    private readonly object _queueLock = new();
    private (Dictionary<string, object> Values, long Changes)? _next;
    private Task? _writer;
    private WriteOutcome? _outcome;
    private List<string>? _deferredErrors;
    private readonly List<string> _errors = new();

    /// <summary>True when something changed since the last successful write.</summary>
    public bool IsDirty => _changes != Interlocked.Read(ref _stored);

    /// <summary>The next save writes even without a change (a restored file is put back in place).</summary>
    protected void MarkChanged() => _changes++;

    /// <summary>True for a store whose <see cref="SaveInBackground"/> writes on the writer task; else it writes at once.</summary>
    protected virtual bool WritesInBackground => false;

    public int Count => _values.Count;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) ? Text(v) : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_values.TryGetValue(key, out var old) && old is string text && text == value) return;
        _values[key] = value;
        _changes++;
    }

    public void SetDeferred(string key, Func<string> compose)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = new Deferred(compose);
        _changes++;
    }

    private static string Text(object value) => value as string ?? ((Deferred)value).Value;

    // composed once, by whichever thread needs it first
    private sealed class Deferred(Func<string> compose)
    {
        private readonly Lazy<string> _text = new(compose, LazyThreadSafetyMode.ExecutionAndPublication);

        public string Value => _text.Value;
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key)) _changes++;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _changes++;
    }

    /// <summary>Writes now, after a write in flight; a copy still waiting for the writer is then older than the file and is dropped.</summary>
    public bool Save()
    {
        lock (_writeLock)
        {
            long changes = _changes;
            if (changes == _stored) return true;
            return WriteLocked(_values, changes);
        }
    }

    public WriteOutcome? SaveInBackground()
    {
        long changes = _changes;
        lock (_queueLock)
        {
            // the same values are on their way (or stored); a failed write clears the mark so they go again
            if (changes == Interlocked.Read(ref _stored) || changes == _handedOff) return null;
            _handedOff = changes;
            _next = (new Dictionary<string, object>(_values, StringComparer.Ordinal), changes);
            if (WritesInBackground)
            {
                _writer ??= Task.Run(Drain);
                return null;
            }
        }
        Drain();
        return TakeWriteOutcome();
    }

    public WriteOutcome? TakeWriteOutcome()
    {
        WriteOutcome? outcome;
        string[] errors;
        lock (_queueLock)
        {
            outcome = _outcome;
            _outcome = null;
            errors = _errors.Count == 0 ? [] : _errors.ToArray();
            _errors.Clear();
        }
        // the writer does not log from its own thread: the log's listeners belong to the frame
        foreach (var e in errors) Log.Error(e);
        return outcome;
    }

    public void WaitForWrites()
    {
        Task? writer;
        lock (_queueLock) writer = _writer;
        writer?.Wait();
    }

    private void Drain()
    {
        while (true)
        {
            Dictionary<string, object> values;
            long changes;
            lock (_queueLock)
            {
                if (_next is not { } next)
                {
                    _writer = null;
                    return;
                }
                (values, changes) = next;
                _next = null;
            }
            WriteOutcome? outcome = null;
            var errors = new List<string>();
            lock (_writeLock)
            {
                if (changes > _stored)
                {
                    _deferredErrors = errors;
                    try
                    {
                        bool stored = WriteLocked(values, changes);
                        outcome = new WriteOutcome(stored, stored ? null : LastWriteProblem);
                    }
                    finally
                    {
                        _deferredErrors = null;
                    }
                }
            }
            lock (_queueLock)
            {
                _errors.AddRange(errors);
                if (outcome is not { } o) continue;
                if (!o.Stored && _handedOff == changes) _handedOff = -1;
                _outcome = new WriteOutcome(o.Stored, o.Problem ?? _outcome?.Problem);
            }
        }
    }

    private bool WriteLocked(IReadOnlyDictionary<string, object> values, long changes)
    {
        bool written;
        try
        {
            var texts = new Dictionary<string, string>(values.Count, StringComparer.Ordinal);
            foreach (var (key, value) in values) texts[key] = Text(value);
            written = Write(texts);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            WriteError($"Could not save preferences: {e.GetType().Name}: {e.Message}");
            LastWriteProblem = "error";
            written = false;
        }
        if (!written)
        {
            LastWriteProblem ??= "error";
            return false;
        }
        LastWriteProblem = null;
        Interlocked.Exchange(ref _stored, changes);
        return true;
    }

    /// <summary>Logs an error of a write: at once, or on the caller's thread when the writer task hit it.</summary>
    protected void WriteError(string message)
    {
        if (_deferredErrors != null) _deferredErrors.Add(message);
        else Log.Error(message);
    }

    public virtual string? ReadBackup(string key) => null;

    /// <summary>Why the last write failed, in a word ("read-only", "full", "not a file", "error"); null after a write that worked.</summary>
    public string? LastWriteProblem { get; protected set; }

    /// <summary>Why the store's own file could not be used when it was opened; null when it could.</summary>
    public string? OpenProblem { get; protected set; }

    /// <summary>The first file that opening the store could not read and moved aside; null when none was.</summary>
    public string? KeptAsideAtOpen { get; protected set; }

    /// <summary>Stores every value; false (after logging why through <see cref="WriteError"/>) when it could not.</summary>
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
            WriteError("Could not save preferences: writes are failing");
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
