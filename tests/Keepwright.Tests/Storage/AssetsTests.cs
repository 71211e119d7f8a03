/*
 * Checks how Assets finds and reads JSON files below a root folder, and what it logs when it
 * cannot. Each test gets its own instance, so the constructor points Assets at a fresh temporary
 * folder and collects log entries, and Dispose undoes both. Tests write files with Put, load them,
 * then compare the objects and the collected entries. Assets and Log are static, so the class sits
 * in a shared xUnit collection, whose tests do not run in parallel with each other.
 */
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;

namespace Keepwright.Tests.Storage;

[Collection(EngineStatics.NAME)]
public sealed class AssetsTests : IDisposable
{
    public class Thing
    {
        public string Label = "";
        /// <summary>
        /// The default is not zero, so a key absent from the JSON can be told from a value that was
        /// read or cleared.
        /// </summary>
        public int Count = 1;
    }

    private readonly string _dir = Directory.CreateTempSubdirectory("kw-assets-").FullName;
    private readonly List<(string Message, LogLevel Level)> _log = new();
    /// <summary>
    /// Read before the constructor body switches the console off, so that Dispose can put the
    /// earlier setting back.
    /// </summary>
    private readonly bool _console = Log.ConsoleEnabled;

    public AssetsTests()
    {
        Log.ConsoleEnabled = false;
        Log.Logged += OnLog;
        Assets.SetRoot(_dir);
    }

    public void Dispose()
    {
        // The event is static: without this, entries from later tests would still reach this
        // instance's list.
        Log.Logged -= OnLog;
        Log.ConsoleEnabled = _console;
        Assets.Reset();
        Directory.Delete(_dir, recursive: true);
    }

    private void OnLog(string message, string stack, LogLevel level) => _log.Add((message, level));

    private void Put(string relative, string text)
    {
        var path = Path.Combine(_dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void Load_reads_a_named_asset_from_a_sub_folder()
    {
        Put("Settings/Thing.json", "{\"Label\":\"meta\"}");
        var thing = Assets.Load<Thing>("Settings/Thing");
        Assert.Equal(("meta", 1), (thing!.Label, thing.Count));
        Assert.Empty(_log);
    }

    [Fact]
    public void LoadAll_yields_only_that_type_in_ordinal_order_of_file_names()
    {
        // The type is matched by file name: Thing.json or Thing.something.json, but not
        // Thingy.json. Ordinal order compares the first character after "Thing.", so A comes
        // before b, and b before the j of json.
        foreach (var (file, label) in new[] { ("Thing.json", "plain"), ("Thing.b.json", "b"), ("Thing.A.json", "A"), ("Other.json", "other"), ("Thingy.json", "thingy") })
            Put($"Settings/{file}", $"{{\"Label\":\"{label}\"}}");
        Put("Settings/Thing.txt", "not an asset");
        // Lies above the folder asked for, so it must not be listed.
        Put("Thing.json", "{\"Label\":\"outside\"}");

        Assert.Equal(new[] { "A", "b", "plain" }, Assets.LoadAll<Thing>("Settings").Select(t => t.Label));
        // A closing slash makes no difference to the result.
        Assert.Equal(new[] { "A", "b", "plain" }, Assets.LoadAll<Thing>("Settings/").Select(t => t.Label));
        Assert.Empty(Assets.LoadAll<Thing>("Nowhere"));
        // Warnings are tolerated here, but an entry of another level fails the test.
        Assert.DoesNotContain(_log, l => l.Level != LogLevel.Warning);
    }

    [Fact]
    public void A_missing_asset_is_null_with_one_warning()
    {
        Assert.Null(Assets.Load<Thing>("Missing"));
        var entry = Assert.Single(_log);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Contains("'Missing'", entry.Message);
    }

    [Fact]
    public void An_unreadable_asset_is_null_with_an_error_naming_the_file_and_field()
    {
        // Count is an int, so this text cannot be read into it, although Label before it is fine.
        Put("Bad/Thing.json", "{\"Label\":\"ok\",\"Count\":\"many\"}");
        Put("Bad/Thing.2.json", "{\"Label\":\"good\"}");
        Assert.Null(Assets.Load<Thing>("Bad/Thing"));
        var entry = Assert.Single(_log);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Contains(Path.Combine(_dir, "Bad", "Thing.json"), entry.Message);
        Assert.Contains("'Count'", entry.Message);
        // the readable neighbour still loads
        Assert.Equal("good", Assert.Single(Assets.LoadAll<Thing>("Bad")).Label);
    }

    [Theory]
    [InlineData("../Thing")]
    [InlineData("/etc/passwd")]
    [InlineData("Settings/../../Thing")]
    [InlineData("Settings\\Thing")]
    [InlineData("")]
    public void Names_that_leave_the_asset_folder_are_refused(string name)
    {
        Put("Thing.json", "{}");
        // Refusal is logged as an error, which tells it apart from a merely missing asset, logged
        // as a warning.
        Assert.Null(Assets.Load<Thing>(name));
        Assert.Equal(LogLevel.Error, Assert.Single(_log).Level);
    }
}
