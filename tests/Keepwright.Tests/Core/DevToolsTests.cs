/*
 * Tests the error log that DevToolsModel keeps in a file, the one-line text made from collections,
 * the development switches and the currency cheats. The log tests run in a temporary data folder
 * with a fixed clock and culture, so the file can be compared character by character. Messages
 * reach the model through Log once it has started, or straight through OnLogMessageReceived when a
 * test must choose the stack text. The log and cheat tests share one xUnit collection, which keeps
 * them from running in parallel over the same static state.
 */
using Keepwright.App;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Screens;
using Keepwright.State;
using Keepwright.Tests.State;

namespace Keepwright.Tests.Core;

[Collection(EngineStatics.NAME)]
public sealed class DevToolsModelTests : IDisposable
{
    private static readonly DateTime START = new(2024, 3, 7, 17, 5, 9, DateTimeKind.Utc);
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets a folder and a log file of
    /// its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kw-devtools-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = new();
    /// <summary>
    /// Read by the field initialiser, before the constructor body replaces the culture, so that
    /// Dispose can put it back.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private DevToolsModel? _model;

    public DevToolsModelTests()
    {
        Directory.CreateDirectory(_dir);
        Application.SetDataDir(_dir);
        Clock.SetZone(TimeZoneInfo.Utc);
        Clock.SetUtc(START);
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        DevToolsModel.IsApplicationPlaying = true;
    }

    public void Dispose()
    {
        _model?.Stop();
        DevToolsModel.IsApplicationPlaying = false;
        CultureInfo.CurrentCulture = _culture;
        Application.Reset();
        Clock.Reset();
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private string LogFile => Path.Combine(_dir, DevToolsModel.FILE_NAME);
    /// <summary>
    /// START as the invariant culture prints it in the UTC zone, month first, so 7 March reads
    /// 03/07. A change to START, the zone or the culture changes this text.
    /// </summary>
    private const string STARTED = "Started at 03/07/2024 17:05:09\n\n";

    private DevToolsModel Start() => _model = new DevToolsModel().Start();

    /// <summary>
    /// Looks for the tag at the start of a line, so stack trace lines and the Started line are not
    /// counted.
    /// </summary>
    private static int EntryCount(string text) =>
        text.Split('\n').Count(l => l.StartsWith("[Error]: ") || l.StartsWith("[Assert]: ") || l.StartsWith("[Exception]: "));

    // "E:x" an error, "W:x" a warning, "I:x" info, "A:x" a failed assertion, "X:x" an exception
    [Theory]
    [InlineData("W:A|I:B", 0)]
    [InlineData("E:A|E:A", 1)]
    [InlineData("E:A|E:B|E:A", 3)]
    [InlineData("E:A|W:B|E:A", 1)]
    [InlineData("E:the view frustum is empty|E:a different serialization layout here", 0)]
    [InlineData("A:A|X:B|E:C", 3)]
    public void OnlyNewErrorsAssertionsAndExceptionsAreWritten(string messages, int entries)
    {
        // A message that repeats the last one written is dropped: A, B, A leaves three entries. A
        // warning in between does not count as a different message, so A, warning, A leaves one.
        // The view frustum and serialization layout texts are ignored although they arrive as
        // errors.
        Start();
        foreach (var m in messages.Split('|'))
        {
            var text = m[2..];
            switch (m[0])
            {
                case 'E': Log.Error(text); break;
                case 'W': Log.Warning(text); break;
                case 'I': Log.Info(text); break;
                case 'A': Log.Assert(false, text); break;
                case 'X': Log.Exception(new InvalidOperationException(text)); break;
            }
        }
        // With nothing to write the file is not even created, so a Started line alone would fail
        // here.
        if (entries == 0) Assert.False(File.Exists(LogFile));
        else Assert.Equal(entries, EntryCount(File.ReadAllText(LogFile)));
    }

    [Fact]
    public void TwoErrorsThroughTheLogLeaveTheStartedLineAndBothEntries()
    {
        Start();
        Log.Error("first failure");
        Log.Exception(new FormatException("second failure"));
        var text = File.ReadAllText(LogFile);
        Assert.StartsWith(STARTED + "[Error]: first failure\n", text);
        Assert.Contains("\n\n\n\n[Exception]: FormatException: second failure\n", text);
        Assert.EndsWith("\n\n\n\n", text);
        Assert.Contains(nameof(TwoErrorsThroughTheLogLeaveTheStartedLineAndBothEntries), text); // the stack trace came along
    }

    [Fact]
    public void AnEntryHasItsExactFormWithTheFragmentCutFromTheStack()
    {
        var model = Start();
        var frag = DevToolsModel.IOS_STACKTRACE;
        model.OnLogMessageReceived("boom", $"at A {frag}\nat B {frag}", LogLevel.Error);
        // Only the fragment goes: the space before it and the line break after it stay. The stack
        // is followed by four line breaks, which end each entry.
        Assert.Equal(STARTED + "[Error]: boom\nat A \nat B \n\n\n\n", File.ReadAllText(LogFile));
    }

    [Fact]
    public void NothingIsKeptWhileTheApplicationIsNotPlaying()
    {
        // Switched off before the start, then tried by both routes, through Log and by a direct
        // call.
        DevToolsModel.IsApplicationPlaying = false;
        var model = Start();
        Log.Error("A");
        model.OnLogMessageReceived("B", "", LogLevel.Exception);
        Assert.False(File.Exists(LogFile));
    }

    [Fact]
    public void ARunWithoutErrorsLeavesTheFileAndTheNextErrorKeepsWhatWasThere()
    {
        const string old = "Started at 01/01/2024 10:00:00\n\n[Error]: old\nstack\n\n\n\n";
        File.WriteAllText(LogFile, old);
        var before = File.GetLastWriteTimeUtc(LogFile);
        Start();
        Log.Warning("only a warning");
        Assert.Equal(old, File.ReadAllText(LogFile));
        // The write time also catches a rewrite with the same text.
        Assert.Equal(before, File.GetLastWriteTimeUtc(LogFile));

        // The first error, not the start, brings the new Started line, and both are appended after
        // the earlier run's text.
        _model!.OnLogMessageReceived("new", "s", LogLevel.Error);
        Assert.Equal(old + STARTED + "[Error]: new\ns\n\n\n\n", File.ReadAllText(LogFile));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCapDropsWholeOldEntries(bool fromEarlierRuns)
    {
        var stack = new string('s', 1000);
        // An entry is a little over 1000 bytes because of its tag and line breaks, so this many
        // entries pass the cap by more than 49,000 bytes.
        int total = DevToolsModel.MAX_LOG_BYTES / 1000 + 50;
        if (fromEarlierRuns)
        {
            var old = new StringBuilder("Started at 01/01/2024 10:00:00\n\n");
            for (int i = 0; i < total; i++) old.Append($"[Error]: old {i}\n{stack}\n\n\n\n");
            File.WriteAllText(LogFile, old.ToString());
        }
        var model = Start();
        // A file already over the cap needs just one new entry to be trimmed; otherwise this run
        // has to fill it.
        for (int i = 0; i < (fromEarlierRuns ? 1 : total); i++) model.OnLogMessageReceived($"new {i}", stack, LogLevel.Error);

        var text = File.ReadAllText(LogFile);
        Assert.True(Encoding.UTF8.GetByteCount(text) <= DevToolsModel.MAX_LOG_BYTES);
        // One entry takes less than 2000 bytes, so a larger free space would mean that more
        // entries were dropped than needed.
        Assert.True(Encoding.UTF8.GetByteCount(text) > DevToolsModel.MAX_LOG_BYTES - 2000);
        // The oldest Started line went with the entries dropped from the front. This run's own
        // line may still follow an old entry, which the pattern below allows for.
        Assert.StartsWith("[Error]: ", text);
        Assert.EndsWith($"[Error]: new {(fromEarlierRuns ? 0 : total - 1)}\n{stack}\n\n\n\n", text);
        Assert.Equal(model.LogsString, text);
        // every entry left is whole
        Assert.All(text.Split("[Error]: ", StringSplitOptions.RemoveEmptyEntries),
            e => Assert.Matches($"^(old|new) \\d+\n{stack}\n\n\n\n(Started at [^\n]+\n\n)?$", e));
    }

    [Fact]
    public void AFailingWriteGoesNowhereButTheConsole()
    {
        Directory.CreateDirectory(LogFile); // a folder where the file should be
        var model = Start();
        Log.Error("A");
        Log.Error("B");
        // The failed write must not be logged as an error itself, or the list would hold more than
        // these two.
        Assert.Equal(new[] { "A", "B" }, _log.Messages(LogLevel.Error));
        // The text in memory keeps growing even though nothing reaches the disk.
        Assert.Contains("[Error]: B\n", model.LogsString);
    }

    [Fact]
    public void TheSenderPanelsEventPutsThePathOnTheClipboard()
    {
        Start();
        // An event can be raised only inside its own class, so the test takes the backing field,
        // which has the event's name, and invokes that. A null there would mean that nothing had
        // subscribed.
        var field = typeof(LogSenderUI).GetField(nameof(LogSenderUI.SendLog), BindingFlags.Static | BindingFlags.NonPublic)!;
        ((Action?)field.GetValue(null))!.Invoke();
        Assert.Equal(LogFile, Application.GetClipboard());
        Assert.Contains(_log.Messages(LogLevel.Info), m => m.Contains(LogFile));
    }

    [Fact]
    public void StartRunsOnceAndTheRegistryPassRunsOnlyTheBase()
    {
        var model = Start();
        Assert.Same(model, model.Start());
        ((BaseModel)model).Start();
        // After three starts, one message must still leave one entry and one Started line.
        model.OnLogMessageReceived("once", "", LogLevel.Error);
        Assert.Equal(1, EntryCount(File.ReadAllText(LogFile)));
        Assert.Single(Regex.Matches(File.ReadAllText(LogFile), "Started at"));
    }
}

public class LogToolsTests
{
    /// <summary>
    /// Null elements are skipped, so a list holding just a null reads as empty. A string is
    /// enumerable too but comes back whole, and 42 comes back as a number, not as text.
    /// </summary>
    public static TheoryData<object, bool, object> Cases => new()
    {
        { new List<int?> { 1, null, 3 }, false, "{1, 3}" },
        { new List<int?> { 1, null, 3 }, true, "List of Int32: {1, 3}" },
        { new List<string>(), false, "Empty List of String" },
        { new List<string>(), true, "Empty List of String" },
        { new List<object?> { null }, false, "Empty List of Object" },
        { new[] { 1.5f, 2f }, true, "Single[]: {1.5, 2}" },
        { Array.Empty<int>(), false, "Empty Int32[] of " },
        { "a string", true, "a string" },
        { 42, true, 42 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CollectionsBecomeOneLine(object message, bool addCollectionName, object expected) =>
        Assert.Equal(expected, LogTools.ParseIfEnumerable(message, addCollectionName));

    [Fact]
    public void EverySwitchIsOffInTheBuildsThatCiRuns()
    {
        // The text for an empty list means that no switch is on.
        Assert.Equal("Empty List of String", DevFlags.FlagsStr);
        Assert.Equal(10, UsefulExtensionMethods.GetBoolConstants(typeof(DevFlags), false).Count);
        Assert.False(Cheats.SkipTutorial);
    }
}

[Collection(EngineStatics.NAME)]
public class CheatsTests : StateFixture
{
    [Fact]
    public void EachCheatAddsItsAmountToTheWallet()
    {
        // The 5 already in the wallet shows that the cheat adds to the balance: 5 +
        // 100,000,000,000. A double holds that sum exactly, so no tolerance is needed.
        Game.AddCurrency(CurrencyTypes.Soft, 5);
        Cheats.AddSoft();
        Cheats.AddPotion();
        Cheats.AddTalents();
        Cheats.AddHard125();
        Assert.Equal((100_000_000_005d, 255d, 100d, 125d),
            (Game.GetCurrency(CurrencyTypes.Soft), Game.GetCurrency(CurrencyTypes.Potion), Game.GetCurrency(CurrencyTypes.Skull), Game.GetCurrency(CurrencyTypes.Hard)));
    }

    [Fact]
    public void WithoutAGameModelACheatDoesNothing()
    {
        ModelManager.Reset();
        Cheats.AddSoft();
        // The cheat has to return quietly: an exception or a log entry would fail the test.
        Assert.Empty(Log.Entries);
    }
}
