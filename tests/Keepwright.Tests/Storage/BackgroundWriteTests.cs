/*
 * Checks that preference stores can write on a background task without losing, reordering or
 * overlapping saves. GatedStore supplies the Write step beneath PreferenceStoreBase and can hold
 * it at a gate, so a test can change values while a write is known to be in flight. Tests set
 * values, start a save, wait for Entered, release the gate, and call WaitForWrites before they
 * look at what was stored. TakeWriteOutcome then hands the result to the calling thread. The last
 * test repeats the idea with a real file.
 */
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;

namespace Keepwright.Tests.Storage;

/// <summary>A store that writes on the writer task, holds its writes until let go, and records what they held.</summary>
public sealed class GatedStore : PreferenceStoreBase
{
    /// <summary>
    /// Starts with no permits, so a held write blocks until Release. Permits given early are kept,
    /// so two can be released before the second write has begun.
    /// </summary>
    private readonly SemaphoreSlim _gate = new(0);
    /// <summary>
    /// Counts the writes now inside Write. It is changed with Interlocked because overlapping
    /// writes would come from different threads.
    /// </summary>
    private int _inside;

    /// <summary>Writes that fail, as a full disk would, before the writes work again.</summary>
    public int FailFirst { get; set; }

    /// <summary>
    /// Looked at as a write comes in. Clearing it lets later writes pass but does not free one
    /// already waiting at the gate, which still needs Release.
    /// </summary>
    public bool Held { get; set; } = true;

    /// <summary>The key whose value each write records.</summary>
    public string Key { get; init; } = "k";

    /// <summary>The value of <see cref="Key"/> in every write that stored, in order.</summary>
    public List<string> Written { get; } = new();

    /// <summary>
    /// Stays at 1 as long as writes never overlap.
    /// </summary>
    public int MostAtOnce { get; private set; }

    /// <summary>Set once the first write has begun and waits for the gate.</summary>
    public ManualResetEventSlim Entered { get; } = new();

    protected override bool WritesInBackground => true;

    /// <summary>Lets one held write go on.</summary>
    public void Release(int writes = 1) => _gate.Release(writes);

    protected override bool Write(IReadOnlyDictionary<string, string> values)
    {
        MostAtOnce = Math.Max(MostAtOnce, Interlocked.Increment(ref _inside));
        try
        {
            // Set before the gate, so a test that waits on it knows this write already has its
            // values and later changes cannot join it. It is not reset, so it marks the first
            // write only.
            Entered.Set();
            if (Held) _gate.Wait();
            if (FailFirst > 0)
            {
                // A failing write uses up one failure and returns before Written is touched, so
                // Written lists successful writes only.
                FailFirst--;
                WriteError("Could not save preferences: the disk is full");
                LastWriteProblem = "full";
                return false;
            }
            // A write without the key is recorded as an empty string.
            Written.Add(values.GetValueOrDefault(Key, ""));
            return true;
        }
        finally
        {
            // In a finally block so that a failed write also leaves the count.
            Interlocked.Decrement(ref _inside);
        }
    }
}

[Collection(EngineStatics.NAME)]
public sealed class BackgroundWriteTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kw-bg-").FullName;
    /// <summary>
    /// The thread is kept with the message so a test can check where the error was raised. The list
    /// is locked because a log call may come from the writer's thread.
    /// </summary>
    private readonly List<(string Message, int Thread)> _errors = new();
    private readonly bool _console = Log.ConsoleEnabled;

    public BackgroundWriteTests()
    {
        Log.ConsoleEnabled = false;
        Log.Logged += OnLog;
    }

    public void Dispose()
    {
        Log.Logged -= OnLog;
        Log.ConsoleEnabled = _console;
        Directory.Delete(_dir, recursive: true);
    }

    private void OnLog(string message, string stack, LogLevel level)
    {
        if (level == LogLevel.Error) lock (_errors) _errors.Add((message, Environment.CurrentManagedThreadId));
    }

    [Fact]
    public void Quick_saves_while_one_is_written_store_the_newest_after_it_one_at_a_time()
    {
        var store = new GatedStore();
        store.SetString("k", "1");
        // Comes back although the write cannot finish yet, since the gate is still closed.
        Assert.Null(store.SaveInBackground());
        // Without this wait, "2" could replace "1" before the first write began, and "1" would not
        // be stored.
        store.Entered.Wait(TestContext.Current.CancellationToken);
        foreach (var v in new[] { "2", "3", "4" })
        {
            store.SetString("k", v);
            store.SaveInBackground();
        }
        // One permit is for "1" and one for the single write that follows with "4". The values "2"
        // and "3" are overtaken while they wait.
        store.Release(2);
        store.WaitForWrites();

        Assert.Equal(["1", "4"], store.Written);
        Assert.Equal(1, store.MostAtOnce);
        Assert.False(store.IsDirty);
        // Two writes leave one outcome to take. Taking it clears it, so the next call gives null.
        Assert.Equal(new WriteOutcome(true, null), store.TakeWriteOutcome());
        Assert.Null(store.TakeWriteOutcome());
    }

    [Fact]
    public void A_deferred_value_is_put_together_once_when_written_and_read_back_as_it_was_written()
    {
        var store = new GatedStore { Held = false };
        int composed = 0;
        store.SetDeferred("k", () =>
        {
            Interlocked.Increment(ref composed);
            return "document";
        });
        Assert.Equal(0, composed);
        store.SaveInBackground();
        store.WaitForWrites();

        Assert.Equal(["document"], store.Written);
        Assert.Equal("document", store.GetString("k"));
        // Still one after GetString: the read used the text already composed and did not call the
        // function again.
        Assert.Equal(1, composed);
        // a deferred value counts as a change even when it comes to the same text
        store.SetDeferred("k", () => "document");
        Assert.True(store.IsDirty);
    }

    [Fact]
    public async Task A_write_now_waits_for_the_one_in_flight_and_a_waiting_older_copy_never_follows_it()
    {
        var store = new GatedStore();
        store.SetString("k", "1");
        store.SaveInBackground();
        store.Entered.Wait(TestContext.Current.CancellationToken);
        store.SetString("k", "2");
        store.SaveInBackground();
        // Set but not handed to a background save, so only the Save below can carry it.
        store.SetString("k", "3");
        // the quit's own write: it cannot start before the write in flight has finished
        var quit = Task.Run(store.Save, TestContext.Current.CancellationToken);
        store.Held = false;
        // Held is cleared before the release. The other way round, the next write could still find
        // it set and wait for a permit that does not come.
        store.Release();
        Assert.True(await quit);
        store.WaitForWrites();

        Assert.Equal("1", store.Written[0]);
        Assert.Equal("3", store.Written[^1]);
        // Whether "2" is written at all depends on timing, and both results are fine. Only a "2"
        // after the first "3" would put old data over new.
        Assert.DoesNotContain("2", store.Written.SkipWhile(v => v != "3"));
        Assert.Equal(1, store.MostAtOnce);
    }

    [Fact]
    public void A_failed_background_write_is_told_on_the_callers_thread_and_the_same_values_go_again()
    {
        var store = new GatedStore { Held = false, FailFirst = 1 };
        store.SetString("k", "v");
        store.SaveInBackground();
        store.WaitForWrites();
        // The write has failed by now, but its error is held back until the outcome is taken.
        Assert.Empty(_errors);

        Assert.Equal(new WriteOutcome(false, "full"), store.TakeWriteOutcome());
        Assert.Equal(Environment.CurrentManagedThreadId, Assert.Single(_errors).Thread);
        Assert.True(store.IsDirty);

        // No value is set again: the store stayed dirty, so the same "v" is written.
        store.SaveInBackground();
        store.WaitForWrites();
        Assert.Equal(new WriteOutcome(true, null), store.TakeWriteOutcome());
        Assert.Equal(["v"], store.Written);
        Assert.Null(store.SaveInBackground());
    }

    [Fact]
    public void The_file_store_writes_a_whole_file_in_the_background_and_survives_a_failing_disk()
    {
        var path = Path.Combine(_dir, FilePreferenceStore.FILE_NAME);
        var store = new FilePreferenceStore(path, writeInBackground: true);
        // Large enough that a file cut short would show in the comparison below.
        var big = new string('x', 2_000_000);
        store.SetString("k", "old");
        store.Save();
        store.SetString("k", big);
        store.SaveInBackground();
        // the quit waits for the write in flight: the file then holds it whole
        store.WaitForWrites();
        Assert.Equal(big, new FilePreferenceStore(path).GetString("k"));
        Assert.Equal(new WriteOutcome(true, null), store.TakeWriteOutcome());

        Directory.CreateDirectory(store.TempPath); // the temporary file cannot be created
        store.SetString("k", "new");
        store.SaveInBackground();
        store.WaitForWrites();
        var failed = store.TakeWriteOutcome()!.Value;
        Assert.False(failed.Stored);
        Assert.NotNull(failed.Problem);
        // Removed before a store is opened on this path, because opening moves a folder under the
        // temporary name aside. The main file must still hold the earlier value.
        Directory.Delete(store.TempPath);
        Assert.Equal(big, new FilePreferenceStore(path).GetString("k"));

        // The failed value is still pending, so a save without a new SetString stores it.
        store.SaveInBackground();
        store.WaitForWrites();
        Assert.True(store.TakeWriteOutcome()!.Value.Stored);
        Assert.Equal("new", new FilePreferenceStore(path).GetString("k"));
    }
}
