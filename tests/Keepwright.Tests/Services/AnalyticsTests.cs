/*
 * Tests how game events from the hub become analytics records, and how those are written as JSON
 * lines. Most tests start a model over a recording reporter, trigger an event and compare the
 * name, the order and the value types of the pairs. The rest use the real file reporter in a
 * temporary folder and cover culture, numbers JSON cannot hold, rollover at the size limit, a
 * folder that cannot be written and a relaunch. The hub, application, preferences and log-once
 * state are static, so the constructor and Dispose both reset them.
 */
using System.Globalization;
using System.Text.Json;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.Services;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.Core;

namespace Keepwright.Tests.Services;

/// <summary>Keeps every reported event with its pairs in their order.</summary>
public sealed class RecordingReporter : IAnalyticsReporter
{
    /// <summary>
    /// Pairs are kept as a list copied at the time of the call, so a test can check their order,
    /// and later changes to the dictionary do not reach it.
    /// </summary>
    public readonly List<(string Name, List<System.Collections.Generic.KeyValuePair<string, object>> Pairs)> Events = new();
    /// <summary>
    /// Counts the requests to write out the buffer; each reported event is expected to make one.
    /// </summary>
    public int Flushes;
    public void ReportEvent(string name, IReadOnlyDictionary<string, object> values) => Events.Add((name, values.ToList()));
    public void SendEventsBuffer() => Flushes++;
}

public sealed class CountingSecondary : ISecondaryAnalytics
{
    public int Initialized;
    public void Initialize() => Initialized++;
}

/// <summary>
/// Shares its collection with the ads model tests, so xUnit does not run them in parallel over the
/// same static hub.
/// </summary>
[Collection(EngineStatics.NAME)]
public sealed class AnalyticsTests : IDisposable
{
    private readonly LogCapture _logs = new();
    /// <summary>
    /// Only a path so far, with a new GUID for each test; the folder appears when a test or the
    /// file reporter creates it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kw-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingReporter _reporter = new();
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public AnalyticsTests()
    {
        AppEventsProvider.Reset();
        Application.Reset();
        // A message limited to one log entry must be free to appear again, or a test would depend
        // on which ran before it.
        LogOnce.Reset();
        // Preferences stay in memory, so each test begins without the first-session marker and
        // leaves nothing behind.
        PreferenceStore.Current = new MemoryPreferenceStore();
        Application.SetDataDir(_dir);
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        AppEventsProvider.Reset();
        Application.Reset();
        Application.SetDataDir(null);
        PreferenceStore.Reset();
        _logs.Dispose();
        // Tests that write no file never create the folder, and Delete then throws
        // DirectoryNotFoundException, which is an IOException.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private AnalyticsModel Started(Func<IAnalyticsReporter>? reporter = null)
    {
        var model = new AnalyticsModel(reporter ?? (() => _reporter), () => new CountingSecondary());
        // InitGameVersion reads the first-session marker, so it runs before Start and before any
        // event that reports the value.
        model.InitGameVersion();
        model.Start();
        return model;
    }

    /// <summary>
    /// The reported step name joins ID and comment: 1005 and "first_build" give "1005_first_build".
    /// A step without a comment is not reported, as the 1006 row among the silent events shows.
    /// </summary>
    private static readonly TutorialStep Step1005 = new() { ID = 1005, AnalyticsComment = "first_build" };

    /// <summary>
    /// The last array holds keys and values in turn. Value types are part of the format: PlayTime
    /// sends the number 3, Timer the text "42". The spaces at the end of "24h_count " and
    /// "24h_sessions " belong to the keys. A BuildingUpgrade without a level reports 0, and a
    /// worker level given as the text "7" is sent as the number 7.
    /// </summary>
    public static TheoryData<MetaEvents, object[], string, object[]> Reported => new()
    {
        { MetaEvents.PlayTime, [3, 1], "PlayTime", ["firstSession", true, "time", 3] },
        { MetaEvents.Timer, [42, 2], "Timer", ["time", "42", "session", "2"] },
        { MetaEvents.Timer24, [3, 250, 7], "Timer", ["24h_count ", "3", "24h_time", "250", "24h_sessions ", "7"] },
        { MetaEvents.ReturnGameBuyHardOnPressed, [], "ReturnGameBuyHardOnPressed", [] },
        { MetaEvents.TutorialStepFinished, [Step1005], "TutorialStepFinished", ["step_name", "1005_first_build"] },
        { MetaEvents.QuestFinished, [12, 35.0], "level_finish", ["level_number", 12, "time", 35.0] },
        { MetaEvents.Rate_us, [0], "rate_us", ["show_reason", "new_player", "rate_result", "0"] },
        { MetaEvents.BattleLocation, [4, 1], "battle_location", ["level", "4", "isWin", "1"] },
        { MetaEvents.SkipTimeOffer, [5], "SkipTimeOffer", ["offerId", 5] },
        { MetaEvents.AddPotion, [6], "AddPotion", ["offerId", 6] },
        { MetaEvents.OpenChest, [7], "OpenChest", ["offerId", 7] },
        { MetaEvents.RewardVideoAd, [AdsTypes.Crown, AdWatchType.watched], "video_ads_watch",
            ["ad_type", "rewarded", "placement", "Crown", "result", "watched", "connection", true] },
        { MetaEvents.RewardVideoAdAvailable, [AdsTypes.Crown, true], "video_ads_available",
            ["ad_type", "rewarded", "placement", "Crown", "result", "success", "connection", true] },
        { MetaEvents.RewardVideoAdAvailable, [AdsTypes.BuildingSpeedUp, false], "video_ads_available",
            ["ad_type", "rewarded", "placement", "BuildingSpeedUp", "result", "not_available", "connection", true] },
        { MetaEvents.RewardVideoAdStarted, [AdsTypes.Crown, true], "video_ads_started",
            ["ad_type", "rewarded", "placement", "Crown", "result", "start", "connection", true] },
        { MetaEvents.BuildingUpgrade, [BuildingTypes.Building10, 4], "BuildingUpgrade", ["building", "building10", "level", 4] },
        { MetaEvents.BuildingUpgrade, [BuildingTypes.Building3], "BuildingUpgrade", ["building", "building3", "level", 0] },
        { MetaEvents.WorkerUpgraded, [WorkerTypes.Buffoon, "7"], "WorkerUpgraded", ["worker", "buffoon", "level", 7] },
        { MetaEvents.QuestReceived, [13], "level_start", ["level_number", 13] },
        { MetaEvents.EventLevelCompleted, [2], "event_level_completed", ["level", "2"] },
    };

    [Theory]
    [MemberData(nameof(Reported))]
    public void EachReportedEventHasItsNameAndOrderedPairsOfTheirKinds(MetaEvents e, object[] args, string name, object[] pairs)
    {
        Started();
        AppEventsProvider.TriggerEvent(e, args);

        var sent = Assert.Single(_reporter.Events);
        Assert.Equal(name, sent.Name);
        // Two array entries make one pair, so the eight entries of an ad row mean four pairs, with
        // the key at 2 * i and its value right after.
        Assert.Equal(pairs.Length / 2, sent.Pairs.Count);
        for (int i = 0; i < sent.Pairs.Count; i++)
        {
            Assert.Equal(pairs[2 * i], sent.Pairs[i].Key);
            Assert.Equal(pairs[2 * i + 1], sent.Pairs[i].Value);
            // IsType compares the exact runtime type, so a long or a double in place of an int
            // fails even when the number is the same.
            Assert.IsType(pairs[2 * i + 1].GetType(), sent.Pairs[i].Value);
        }
        Assert.Equal(1, _reporter.Flushes);
    }

    /// <summary>
    /// Rows cover missing arguments, wrong types and events that are not reported. Timer24 gets two
    /// of its three numbers, WorkerUpgraded gets a building type, and GlobalEvents.QuestFinished
    /// shares only its name with the reported MetaEvents one.
    /// </summary>
    public static TheoryData<Enum, object[]> Silent => new()
    {
        { MetaEvents.TutorialStepFinished, [new TutorialStep { ID = 1006 }] },
        { MetaEvents.TutorialStepFinished, [] },
        { MetaEvents.PlayTime, ["3"] },
        { MetaEvents.BuildingUpgrade, [3, 4] },
        { MetaEvents.WorkerUpgraded, [BuildingTypes.Building1, 4] },
        { MetaEvents.Timer24, [3, 250] },
        { MetaEvents.QuestFinished, [12] },
        { MetaEvents.QuestFinished, ["12", 35.0] },
        { MetaEvents.RewardVideoAdAvailable, [AdsTypes.Crown, "yes"] },
        { MetaEvents.SkipTimeOffer, [] },
        { MetaEvents.AddDweller, [BuildingTypes.Building1, 1] },
        { MetaEvents.OfferClosed, [] },
        { GlobalEvents.QuestFinished, [QuestType.Task, 12] },
    };

    [Theory]
    [MemberData(nameof(Silent))]
    public void WrongKindsShortArraysAndUnlistedEventsSendNothingAndNeverThrow(Enum e, object[] args)
    {
        Started();
        AppEventsProvider.TriggerEvent(e, args);
        // The event is sent twice so that the warning limit below means something: a bad event may
        // warn the first time but not again.
        AppEventsProvider.TriggerEvent(e, args);

        Assert.Empty(_reporter.Events);
        Assert.Equal(0, _logs.Count(LogLevel.Exception) + _logs.Count(LogLevel.Error));
        Assert.True(_logs.Count(LogLevel.Warning) <= 1);
    }

    [Fact]
    public void EventsBeforeStartAndASecondStartAreReportedAsTheyHappen()
    {
        var model = new AnalyticsModel(() => _reporter, () => new CountingSecondary());
        // An event sent before Start is lost, not kept for later, so only number 2 reaches the
        // reporter.
        AppEventsProvider.TriggerEvent(MetaEvents.QuestReceived, 1);
        model.Start();
        // A second Start must not subscribe again, or event 2 would be reported twice; nor may it
        // add to the two wrappers counted below.
        model.Start();
        AppEventsProvider.TriggerEvent(MetaEvents.QuestReceived, 2);

        var sent = Assert.Single(_reporter.Events);
        Assert.Equal(2, sent.Pairs[0].Value);
        Assert.Equal(2, model._analyticsWrappers.Count);
    }

    [Fact]
    public void TextsAreTheSameUnderAnotherCulture()
    {
        // German writes decimals with a comma, so a conversion that followed the current culture
        // would give "1,5" for the level.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        Started(() => new JsonLinesAnalyticsReporter(Path.Combine(_dir, "a.jsonl"), Path.Combine(_dir, "a.1.jsonl")));
        AppEventsProvider.TriggerEvent(MetaEvents.EventLevelCompleted, 1.5f);
        AppEventsProvider.TriggerEvent(MetaEvents.QuestFinished, 12, 35.25);
        AppEventsProvider.TriggerEvent(MetaEvents.WorkerUpgraded, WorkerTypes.Buffoon, 1234);

        var lines = ReadLines(Path.Combine(_dir, "a.jsonl"));
        Assert.Equal("1.5", lines[0].GetProperty("params").GetProperty("level").GetString());
        // GetDouble and GetInt32 throw on a JSON string, so these lines also prove that the values
        // were written as numbers.
        Assert.Equal(35.25, lines[1].GetProperty("params").GetProperty("time").GetDouble());
        Assert.Equal(1234, lines[2].GetProperty("params").GetProperty("level").GetInt32());
    }

    [Fact]
    public void LinesParseWithTimeNameAndParamsAndANaNKeepsTheLineValid()
    {
        var path = Path.Combine(_dir, JsonLinesAnalyticsReporter.FILE_NAME);
        using var reporter = JsonLinesAnalyticsReporter.OpenDefault();
        Assert.Equal(path, reporter.FilePath);
        // JSON has no number for NaN or infinity, so the reporter writes them as the texts "NaN"
        // and "Infinity" and the other pairs of the line stay readable.
        reporter.ReportEvent("level_finish", new Dictionary<string, object> { ["level_number"] = 3, ["time"] = double.NaN, ["ok"] = true });
        reporter.ReportEvent("Timer", new Dictionary<string, object> { ["24h_count "] = "3", ["f"] = float.PositiveInfinity });
        // The reporter is still open while the file is read, so its buffer has to be written out
        // first.
        reporter.SendEventsBuffer();

        var lines = ReadLines(path);
        Assert.Equal(2, lines.Count);
        Assert.True(DateTimeOffset.TryParse(lines[0].GetProperty("t").GetString(), CultureInfo.InvariantCulture, out _));
        Assert.Equal("level_finish", lines[0].GetProperty("name").GetString());
        var p = lines[0].GetProperty("params");
        Assert.Equal(3, p.GetProperty("level_number").GetInt32());
        Assert.Equal("NaN", p.GetProperty("time").GetString());
        Assert.True(p.GetProperty("ok").GetBoolean());
        Assert.Equal("3", lines[1].GetProperty("params").GetProperty("24h_count ").GetString());
        Assert.Equal("Infinity", lines[1].GetProperty("params").GetProperty("f").GetString());
    }

    [Fact]
    public void AtOneMegabyteTheFileBecomesTheOneOlderFile()
    {
        using var reporter = JsonLinesAnalyticsReporter.OpenDefault();
        var values = new Dictionary<string, object> { ["pad"] = new string('x', 1000) };
        // Each line holds 1000 x's plus its time and name, so this many lines are more than
        // MAX_BYTES. Writing twice as many fills the file twice, and the second older file has to
        // replace the first.
        int perMegabyte = (int)(JsonLinesAnalyticsReporter.MAX_BYTES / 1000) + 10;
        for (int i = 0; i < 2 * perMegabyte + 5; i++) reporter.ReportEvent("PlayTime", values);
        reporter.SendEventsBuffer();

        var older = new FileInfo(reporter.OlderPath);
        var current = new FileInfo(reporter.FilePath);
        Assert.True(older.Exists);
        // The file is moved aside after the line that reaches the limit, so the older one is never
        // below MAX_BYTES and exceeds it by no more than about one line, well under 2000 bytes.
        Assert.InRange(older.Length, JsonLinesAnalyticsReporter.MAX_BYTES, JsonLinesAnalyticsReporter.MAX_BYTES + 2000);
        Assert.True(current.Length < JsonLinesAnalyticsReporter.MAX_BYTES);
        // Exactly two names may remain after two rollovers. GetFiles promises no order, so the
        // names are sorted before comparing.
        Assert.Equal(new[] { "analytics.1.jsonl", "analytics.jsonl" }, Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
        // Every line of both files must parse, so a rollover may not cut a line in two.
        Assert.All(ReadLines(reporter.OlderPath).Concat(ReadLines(reporter.FilePath)), l => Assert.Equal("PlayTime", l.GetProperty("name").GetString()));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenLogsOneErrorAndTheGameGoesOn()
    {
        // a plain file where the folder should be: no user, not even root, can create the log under it
        var blocker = Path.Combine(_dir, "blocked");
        Directory.CreateDirectory(_dir);
        File.WriteAllText(blocker, "");
        Started(() => new JsonLinesAnalyticsReporter(Path.Combine(blocker, "analytics.jsonl"), Path.Combine(blocker, "analytics.1.jsonl")));

        // All three writes fail, but only the first may log an error, and none may throw into the
        // hub.
        for (int i = 0; i < 3; i++) AppEventsProvider.TriggerEvent(MetaEvents.QuestReceived, i);

        Assert.Single(_logs.Messages(LogLevel.Error), m => m.Contains("Analytics could not be written"));
        Assert.Equal(0, _logs.Count(LogLevel.Exception));
    }

    [Fact]
    public void AQuitAndARelaunchInOneProcessWriteEachEventOnce()
    {
        var path = Path.Combine(_dir, JsonLinesAnalyticsReporter.FILE_NAME);
        Started(JsonLinesAnalyticsReporter.OpenDefault);
        AppEventsProvider.TriggerEvent(MetaEvents.QuestReceived, 1);
        // The first model is still subscribed after this, so the later event reaches two models;
        // only the second may write it.
        Application.RequestQuit();
        // the relaunch: the hub keeps its old listeners
        Application.Reset();
        // The folder is set again after the reset because OpenDefault places its file there, and
        // the second run has to append to the same file.
        Application.SetDataDir(_dir);
        Started(JsonLinesAnalyticsReporter.OpenDefault);
        AppEventsProvider.TriggerEvent(MetaEvents.QuestReceived, 2);
        Application.RequestQuit();

        var numbers = ReadLines(path).Select(l => l.GetProperty("params").GetProperty("level_number").GetInt32());
        // Seeing 1 and then 2 shows that the relaunch kept the earlier line and that no event was
        // written twice.
        Assert.Equal(new[] { 1, 2 }, numbers);
    }

    [Fact]
    public void TheFirstSessionIsReadFromTheSavesMarker()
    {
        var model = Started();
        Assert.True(model.IsFirstSession);
        // The marker's presence ends the first session, but the model sees it only when
        // InitGameVersion reads it again. Start is not repeated, as the model already listens.
        PreferenceStore.Current.SetString(GameSave.FIRST_SESSION, "yep");
        model.InitGameVersion();
        AppEventsProvider.TriggerEvent(MetaEvents.PlayTime, 1, 2);
        // firstSession is the first pair of PlayTime, so index 0 is the flag and not the time.
        Assert.Equal(false, _reporter.Events[0].Pairs[0].Value);
    }

    private static List<JsonElement> ReadLines(string path)
    {
        var lines = new List<JsonElement>();
        // The reporter may still hold the file open for writing, so the reader has to share write
        // access or the open can fail on Windows.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line) lines.Add(JsonDocument.Parse(line).RootElement.Clone());
        // Each element is cloned because it would otherwise depend on its JsonDocument. Parse
        // throws on a broken or empty line, so every caller also checks that the whole file is
        // valid.
        return lines;
    }
}
