/*
 * Checks that preferences outlive crashes, damaged files and failed writes. FilePreferenceStore
 * works with three names, the main file, ".bak" and ".tmp": opening takes the first readable one
 * in that order and moves unreadable ones it met to a ".corrupt-" name, while a save replaces the
 * main file and keeps the previous one as backup. Most tests lay out files by hand, open a store,
 * and then open a second one to see what really reached the disk. MemoryPreferenceStore is held to
 * the same contract where both apply. The constructor fixes the clock and collects log entries,
 * and Dispose resets that static state.
 */
using System.Text.Json;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;

namespace Keepwright.Tests.Storage;

[Collection(EngineStatics.NAME)]
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kw-prefs-").FullName;
    private readonly List<(string Message, LogLevel Level)> _log = new();
    private readonly bool _console = Log.ConsoleEnabled;

    public PreferenceStoreTests()
    {
        Log.ConsoleEnabled = false;
        Log.Logged += OnLog;
        // The names of files kept aside contain the time, so a fixed clock makes them predictable
        // and puts two openings in the same second.
        Clock.SetUtc(new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));
    }

    public void Dispose()
    {
        Log.Logged -= OnLog;
        Log.ConsoleEnabled = _console;
        Clock.Reset();
        PreferenceStore.Reset();
        Directory.Delete(_dir, recursive: true);
    }

    private void OnLog(string message, string stack, LogLevel level) => _log.Add((message, level));
    /// <summary>
    /// Only errors count, so a warning about a restored backup would not upset the numbers.
    /// </summary>
    private int Errors => _log.Count(l => l.Level == LogLevel.Error);
    private string Main => Path.Combine(_dir, FilePreferenceStore.FILE_NAME);
    /// <summary>
    /// Lists files only, so a folder moved aside does not appear. Sorted, because the file system
    /// promises no order.
    /// </summary>
    private string[] Corrupt => Directory.GetFiles(_dir, "*.corrupt-*").Order(StringComparer.Ordinal).ToArray();

    private const string Good = "{\"k\":\"main\"}";
    private const string Truncated = "{\"k\":\"ma";

    /// <summary>
    /// Opening stops at the first readable file, so a damaged temporary file beside a good main or
    /// backup is left where it is. An array, or a value that is not a string, makes a file
    /// unreadable just as cut-off text does: the row with three bad files keeps all three aside.
    /// </summary>
    [Theory]
    // main, backup, temporary (null: absent) -> value read, files kept aside
    [InlineData(Good, null, Truncated, "main", 0)]
    [InlineData(Truncated, "{\"k\":\"backup\"}", null, "backup", 1)]
    [InlineData("", "{\"k\":\"backup\"}", Truncated, "backup", 1)]
    [InlineData(null, "{\"k\":\"backup\"}", null, "backup", 0)]
    [InlineData(null, null, "{\"k\":\"temp\"}", "temp", 0)]
    [InlineData(Truncated, "[1,2]", null, null, 2)]
    [InlineData("", "{\"k\":1}", Truncated, null, 3)]
    [InlineData(null, null, null, null, 0)]
    public void Opening_survives_a_crash_in_the_middle_of_a_write(string? main, string? backup, string? temp, string? expected, int keptAside)
    {
        var files = new[] { (Main, main), (Main + ".bak", backup), (Main + ".tmp", temp) };
        foreach (var (path, text) in files)
            if (text != null) File.WriteAllText(path, text);

        var store = new FilePreferenceStore(Main);

        Assert.Equal(expected ?? "none", store.GetString("k", "none"));
        // One entry or none: the store holds the content of a single file.
        Assert.Equal(expected == null ? 0 : 1, store.Count);
        Assert.Equal(keptAside, Corrupt.Length);
        // One error is logged for each file kept aside.
        Assert.Equal(keptAside, Errors);
        // the bad files are kept byte for byte
        var bad = files.Where(f => f.Item2 != null && !File.Exists(f.Item1)).Select(f => f.Item2).Order(StringComparer.Ordinal);
        // A file gone from its own name must turn up among those kept aside with the same text.
        // Both sides are sorted because the suffixes do not follow the order of the array.
        Assert.Equal(bad, Corrupt.Select(File.ReadAllText).Order(StringComparer.Ordinal));

        // a restored store writes its main file back at the next save
        Assert.Equal(main != Good && expected != null, store.IsDirty);
        Assert.True(store.Save());
        Assert.Equal(expected ?? "none", new FilePreferenceStore(Main).GetString("k", "none"));
        // Opening again logs nothing new, since the bad files no longer stand under the store's
        // names.
        Assert.Equal(keptAside, Errors);
    }

    [Theory]
    // a main file that parses but whose values cannot be read: the backup is read and the file kept aside
    [InlineData("invalid UTF-8 in a value")]
    [InlineData("invalid UTF-8 in a key")]
    public void A_value_that_cannot_be_decoded_makes_the_file_unreadable(string what)
    {
        // Built from raw bytes because a C# string could not carry them. 0xC3 needs a continuation
        // byte, which 0x28 is not, and 0xFF and 0xFE do not occur in UTF-8. The JSON around them
        // stays well formed.
        byte[] bad = what.Contains("key")
            ? [.. "{\""u8, 0xC3, 0x28, .. "\":\"main\"}"u8]
            : [.. "{\"k\":\"ma"u8, 0xFF, 0xFE, .. "in\"}"u8];
        File.WriteAllBytes(Main, bad);
        File.WriteAllText(Main + ".bak", "{\"k\":\"backup\"}");

        var store = new FilePreferenceStore(Main);

        Assert.Equal("backup", store.GetString("k", "none"));
        // Compared as bytes, since decoding to text would replace the very bytes that matter.
        Assert.Equal(bad, File.ReadAllBytes(Assert.Single(Corrupt)));
        Assert.Equal(1, Errors);
    }

    [Theory]
    // which of the store's names is a folder -> the value read at open
    [InlineData("", "backup")]
    [InlineData(".bak", "main")]
    [InlineData(".tmp", "main")]
    public void A_folder_under_one_of_the_stores_names_is_moved_aside_and_saving_works(string suffix, string expected)
    {
        File.WriteAllText(Main, "{\"k\":\"main\"}");
        File.WriteAllText(Main + ".bak", "{\"k\":\"backup\"}");
        var folder = Main + suffix;
        // Makes room for the folder where a file was just written; for ".tmp" there is none to
        // delete.
        if (File.Exists(folder)) File.Delete(folder);
        Directory.CreateDirectory(folder);
        // A folder with content cannot simply be removed as empty, and the file shows later that
        // the content moved along with it.
        File.WriteAllText(Path.Combine(folder, "inside"), "kept");

        var store = new FilePreferenceStore(Main);

        // Only a folder in place of the main file forces the backup to be read. A folder under the
        // other two names is moved aside as well, even though the main file is readable.
        Assert.Equal(expected, store.GetString("k"));
        Assert.Equal("not a file", store.OpenProblem);
        var aside = Assert.Single(Directory.GetDirectories(_dir));
        Assert.StartsWith(folder + ".corrupt-", aside);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside")));
        store.SetString("k", "new");
        // A save needs the main, backup and temporary names, so it shows that the blocked one is
        // free again.
        Assert.True(store.Save());
        Assert.Equal("new", new FilePreferenceStore(Main).GetString("k"));
    }

    [Fact]
    public void A_store_that_cannot_be_read_twice_in_one_second_keeps_both_files()
    {
        File.WriteAllText(Main, "garbage 1");
        _ = new FilePreferenceStore(Main);
        File.WriteAllText(Main, "garbage 2");
        _ = new FilePreferenceStore(Main);
        // With the clock standing still both names would be the same, so the second must differ or
        // it would replace the first. It must also sort after it.
        Assert.Equal(new[] { "garbage 1", "garbage 2" }, Corrupt.Select(File.ReadAllText));
        Assert.All(Corrupt, c => Assert.Contains("prefs.json.corrupt-20260304T050607Z", c));
    }

    [Fact]
    public void Save_replaces_the_file_keeps_the_previous_as_backup_and_is_readable_json()
    {
        var store = new FilePreferenceStore(Main);
        store.SetString("b", "first");
        Assert.True(store.Save());
        store.SetString("b", "second");
        store.SetString("a", "{\"nested\":\"json \\\" text\"} Привет");
        Assert.True(store.Save());

        Assert.False(File.Exists(Main + ".tmp"));
        // The second save turned the file of the first into the backup, which is itself a complete
        // store file.
        Assert.Equal("first", new FilePreferenceStore(Main + ".bak").GetString("b"));
        var text = File.ReadAllText(Main);
        Assert.Contains("Привет", text);
        Assert.Contains("\n  \"a\": ", text);
        using var doc = JsonDocument.Parse(text);
        // Keys are written in sorted order, although "b" was set first.
        Assert.Equal(new[] { "a", "b" }, doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(store.GetString("a"), new FilePreferenceStore(Main).GetString("a"));
        // The size is in bytes of the file, not characters, which differ here because of the
        // Cyrillic text.
        Assert.Equal(new FileInfo(Main).Length, store.LastWriteSize);
    }

    [Fact]
    public void Save_writes_only_when_something_changed()
    {
        var store = new FilePreferenceStore(Main);
        // True means nothing is left unsaved, not that a file was written.
        Assert.True(store.Save());
        Assert.False(File.Exists(Main));
        store.SetString("k", "v");
        Assert.True(store.Save());
        // The file is deleted as a probe: it comes back only if a save really writes.
        File.Delete(Main);
        // Setting the value a key already has, or deleting a key that is not there, does not count
        // as a change.
        store.SetString("k", "v");
        store.DeleteKey("absent");
        Assert.True(store.Save());
        Assert.False(File.Exists(Main));
        store.DeleteKey("k");
        Assert.True(store.Save());
        Assert.True(File.Exists(Main));
    }

    [Fact]
    public void A_failed_write_is_an_error_keeps_the_old_file_and_is_retried()
    {
        var store = new FilePreferenceStore(Main);
        store.SetString("k", "old");
        Assert.True(store.Save());
        Directory.CreateDirectory(Main + ".tmp"); // the temporary file cannot be created
        store.SetString("k", "new");

        Assert.False(store.Save());
        Assert.Equal(1, Errors);
        Assert.True(store.IsDirty);
        // Removed before the next store opens, which would otherwise move the folder aside itself.
        Directory.Delete(Main + ".tmp");
        Assert.Equal("old", new FilePreferenceStore(Main).GetString("k"));

        // Saved without setting the value again, because the failed write left the store dirty.
        Assert.True(store.Save());
        Assert.Equal("new", new FilePreferenceStore(Main).GetString("k"));
    }

    public static TheoryData<string> Kinds => new() { "file", "memory" };

    private IPreferenceStore Open(string kind) => kind == "file" ? new FilePreferenceStore(Main) : new MemoryPreferenceStore();

    /// <summary>
    /// Stands for a restart of the program: a new store that knows only what was saved.
    /// </summary>
    private IPreferenceStore Reopen(IPreferenceStore store) =>
        store is MemoryPreferenceStore m ? m.Reopen() : new FilePreferenceStore(((FilePreferenceStore)store).FilePath);

    [Theory, MemberData(nameof(Kinds))]
    public void Presence_flags_and_delete_all_round_trip(string kind)
    {
        var store = Open(kind);
        // An empty value still counts as present, so a key can serve as a flag. GetString returns
        // the empty text and not the default.
        store.SetString("HAS_FIRST_SESSION", "");
        store.SetString("meta_new", "{}");
        Assert.True(store.Save());

        var again = Reopen(store);
        Assert.True(again.HasKey("HAS_FIRST_SESSION"));
        Assert.Equal("", again.GetString("HAS_FIRST_SESSION", "default"));
        Assert.False(again.HasKey("absent"));
        Assert.Equal("default", again.GetString("absent", "default"));

        again.DeleteAll();
        Assert.True(again.Save());
        var empty = Reopen(again);
        Assert.False(empty.HasKey("HAS_FIRST_SESSION"));
        Assert.False(empty.HasKey("meta_new"));
    }

    [Fact]
    public void Memory_store_counts_writes_and_reports_failures()
    {
        var store = new MemoryPreferenceStore();
        store.SetString("k", "v");
        Assert.True(store.Save());
        // Nothing changed since the last save, so this one succeeds without adding to WriteCount.
        Assert.True(store.Save());
        Assert.Equal(1, store.WriteCount);
        store.FailWrites = true;
        store.SetString("k", "w");
        Assert.False(store.Save());
        // The reopened store has the last value that was stored, not the "w" whose write failed.
        Assert.Equal("v", store.Reopen().GetString("k"));
        Assert.Equal(1, Errors);
    }

    [Fact]
    public void The_current_store_is_the_file_in_the_data_folder()
    {
        // Set before Current is used, so that the store is opened in the temporary folder.
        Application.SetDataDir(_dir);
        try
        {
            PreferenceStore.Current.SetString("k", "v");
            Assert.True(PreferenceStore.Current.Save());
            Assert.Equal("v", new FilePreferenceStore(Main).GetString("k"));
        }
        finally
        {
            // In a finally block so that a failed check does not leave other tests with this
            // folder, which Dispose deletes.
            Application.SetDataDir(null);
        }
    }
}
