/*
 * Checks what a launch makes of a stored document: a restored town, a new game or a repaired town,
 * and which copies, backup and store keys are left afterwards. Helpers change the golden document
 * in one place and return it as text; LaunchWith or Relaunch loads it into new models, and the
 * test then reads GameSave, the models, the log and the files in the data folder. The larger tests
 * are driven by tables whose rows carry the expected result. TheLoadRules also picks some
 * expectations by the name of the case, so renaming a row can change what is checked. The last
 * test loads 300 damaged documents drawn from a fixed seed.
 */
using Keepwright.Core;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Runtime.CompilerServices;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Tests.State;

[Collection(EngineStatics.NAME)]
public class SaveLoadTests : SaveFixture
{
    private static string GoldenPath([CallerFilePath] string here = "")
        => Path.Combine(Path.GetDirectoryName(here)!, "Golden", "SaveDocument.json");

    /// <summary>
    /// Read once, when the class is first used, and cut at the end because it is compared with
    /// stored texts that have no line end.
    /// </summary>
    private static readonly string Golden = File.ReadAllText(GoldenPath()).TrimEnd('\n', '\r');

    public override void Dispose()
    {
        // a test that made the design data current leaves none behind
        GameBalanceContainer.Reset();
        BalanceFixture.Reset();
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    private static readonly JsonSerializerOptions Relaxed = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The golden document with one key's value replaced.</summary>
    private static string With(string key, JsonNode? value)
    {
        // Parses the golden text anew on each call, so no case sees the edit of another. A null
        // value is written as JSON null; the key is not removed.
        var node = JsonNode.Parse(Golden)!.AsObject();
        node[key] = value;
        return node.ToJsonString(Relaxed);
    }

    private static string WithData(Action<JsonObject> change)
    {
        // The record is a text inside the document, so it is parsed out, changed and put back as
        // text. The inline "Data" keeps the golden record, which means the cases built here also
        // show that the load goes by "_dataStr".
        var data = JsonNode.Parse(JsonNode.Parse(Golden)!["_dataStr"]!.GetValue<string>())!.AsObject();
        change(data);
        return With("_dataStr", data.ToJsonString(Relaxed));
    }

    /// <summary>The golden document with one more building of the given type.</summary>
    private static string WithBuilding(int type)
    {
        var buildings = JsonNode.Parse(JsonNode.Parse(Golden)!["_buildingsStr"]!.GetValue<string>())!.AsObject();
        // A JsonNode can have only one parent, so the entry has to be cloned before it is added to
        // the list it came from.
        var extra = buildings["All"]![0]!.DeepClone();
        extra["Type"] = type;
        buildings["All"]!.AsArray().Add(extra);
        return With("_buildingsStr", buildings.ToJsonString(Relaxed));
    }

    /// <summary>A document of a tutorial not finished whose one building was never built.</summary>
    private static string NothingBuilt()
    {
        // Differs from the plain unfinished tutorial in its buildings part: with no built town
        // there is nothing worth keeping, and the new game sets no copy aside.
        var node = JsonNode.Parse(WithData(d => d["Flags"] = 16))!.AsObject();
        node["_buildingsStr"] = "{\"All\":[{\"Type\":2,\"IsUnlock\":false,\"Dwellers\":0}],\"Unlocked\":[]}";
        return node.ToJsonString(Relaxed);
    }

    /// <summary>
    /// Says only whether the town came back, not from where: a town taken from a backup also counts
    /// as Restored.
    /// </summary>
    public enum Outcome { NewGame, Restored }

    /// <summary>
    /// Document is a function, so the text is built when the case runs. Backup is the text of the
    /// backup file and StoreBackup that of the store's own backup, null for none. Copies counts the
    /// unreadable texts kept aside, Replaced the readable ones a new game kept before deleting
    /// them.
    /// </summary>
    public sealed record LoadCase(string Name, Func<string> Document, string? Backup, bool ResetSave, Outcome Outcome, int Copies,
        string? StoreBackup = null, int Replaced = 0)
    {
        /// <summary>
        /// Gives the test runner a short name to show in place of the long texts in the record.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The rows follow the order in which the load tries its sources: the stored document, the
    /// store's backup, then the backup file. In "unreadable everywhere" each of the three fails and
    /// is copied, giving 3 copies and a new game. With "good backup" only the document fails,
    /// giving 1 copy and a restored town. An unreadable record sinks its whole document, while an
    /// unreadable part costs only that part. The reset switch deletes readable texts, so they count
    /// under Replaced and not under Copies.
    /// </summary>
    public static TheoryData<LoadCase> LoadCases => new()
    {
        new LoadCase("no key", () => "", null, false, Outcome.NewGame, 0),
        new LoadCase("no key beside a good backup", () => "", Golden, false, Outcome.Restored, 0),
        new LoadCase("no key beside the store's backup", () => "", null, false, Outcome.Restored, 0, StoreBackup: Golden),
        new LoadCase("unreadable document beside the store's backup", () => "{\"_dataStr\":", null, false, Outcome.Restored, 1, StoreBackup: Golden),
        new LoadCase("unreadable everywhere", () => "{\"_dataStr\":", "[", false, Outcome.NewGame, 3, StoreBackup: "{"),
        new LoadCase("reset switch", () => Golden, null, true, Outcome.NewGame, 0, Replaced: 1),
        new LoadCase("reset switch beside a backup", () => Golden, Golden[..100], true, Outcome.NewGame, 0, Replaced: 2),
        new LoadCase("tutorial not finished", () => WithData(d => d["Flags"] = 16), null, false, Outcome.NewGame, 0, Replaced: 1),
        new LoadCase("tutorial not finished, nothing built", NothingBuilt, null, false, Outcome.NewGame, 0),
        new LoadCase("no flags", () => WithData(d => d.Remove("Flags")), null, false, Outcome.NewGame, 0, Replaced: 1),
        new LoadCase("unreadable document", () => Golden[..(Golden.Length / 2)], null, false, Outcome.NewGame, 1),
        new LoadCase("empty record text", () => With("_dataStr", ""), null, false, Outcome.NewGame, 1),
        new LoadCase("unreadable record text", () => WithData(d => d["Flags"] = "many"), null, false, Outcome.NewGame, 1),
        new LoadCase("record text is not text", () => With("_dataStr", 12), null, false, Outcome.NewGame, 1),
        new LoadCase("unreadable buildings", () => With("_buildingsStr", "{\"All\":\"big\"}"), null, false, Outcome.Restored, 1),
        new LoadCase("unreadable buildings beside a good backup", () => With("_buildingsStr", "{\"All\":\"big\"}"), Golden, false, Outcome.Restored, 1),
        new LoadCase("a building of an unknown type", () => WithBuilding(999), null, false, Outcome.Restored, 0),
        new LoadCase("bad save time", () => With("_timeStr", "yesterday"), null, false, Outcome.Restored, 0),
        new LoadCase("good backup", () => "{\"_dataStr\":", Golden, false, Outcome.Restored, 1),
        new LoadCase("bad backup", () => "[]", "{\"_dataStr\":\"{}\"", false, Outcome.NewGame, 2),
        new LoadCase("empty battle part", () => With("_battleStr", ""), null, false, Outcome.Restored, 0),
    };

    [Theory]
    [MemberData(nameof(LoadCases))]
    public void TheLoadRules(LoadCase c)
    {
        var document = c.Document();
        // Three of these keys must outlive a new game, and the other two must go; the count of 3
        // further down rests on this choice.
        var stored = new Dictionary<string, string>
        {
            [GameSave.TERMS_KEY] = "", [GameSave.PLAYER_SETTINGS_KEY] = "{\"_language\":1}", [GameSave.META_KEY] = "{\"Data\":[]}",
            [GameSave.FIRST_SESSION] = "yep", ["IsAppRated"] = "",
        };
        // A name that starts with "no key" leaves the document's key out of the store altogether,
        // and its Document is not used. A new case without a stored document has to keep that
        // prefix.
        if (!c.Name.StartsWith("no key")) stored[GameSave.META_KEY_NEW] = document;
        if (c.Backup != null) File.WriteAllText(GameSave.BackupPath, c.Backup);
        // The golden document has Baker in the team, so finding King after the load shows that the
        // battle part left the model alone.
        var team = new List<WorkerTypes> { WorkerTypes.King };

        // True in each case, also for a new game: the result says that the load step ran through,
        // not that a town was restored.
        Assert.True(Relaunch(c.ResetSave, stored, beforeLoad: () => BattleModel._workers.AddRange(team),
            storeBackup: c.StoreBackup == null ? null : new Dictionary<string, string> { [GameSave.META_KEY_NEW] = c.StoreBackup }));
        // a new game keeps every copy that held the town aside before it deletes it
        Assert.Equal(c.Replaced, Directory.GetFiles(Dir, "meta_new.replaced-*.json").Length);

        Assert.Equal(c.Outcome == Outcome.NewGame ? 1 : 0, NewGames);
        Assert.True(GameSave.CanSave);
        var copies = CorruptCopies();
        Assert.Equal(c.Copies, copies.Length);
        // The document is tried first, so its text is the oldest copy, and it must be kept exactly
        // as it was stored.
        Assert.Equal(c.Copies > 0 ? document : null, copies.Length > 0 ? File.ReadAllText(copies[0]) : null);
        if (c.Copies == 2) Assert.Equal(c.Backup, File.ReadAllText(copies[1]));
        if (c.Copies == 3) Assert.Equal([document, c.StoreBackup, c.Backup], copies.Select(File.ReadAllText));

        if (c.Outcome == Outcome.NewGame)
        {
            Assert.Null(GameSave.LastLoaded);
            // An old backup left in place would bring the former town back at the next launch.
            Assert.False(File.Exists(GameSave.BackupPath));
            // a new game keeps the terms, the settings and the earlier save, and nothing else
            Assert.Equal(3, Store.Count);
            Assert.True(Store.HasKey(GameSave.TERMS_KEY) && Store.HasKey(GameSave.PLAYER_SETTINGS_KEY) && Store.HasKey(GameSave.META_KEY));
            Assert.Equal("{\"_language\":1}", Store.Saved[GameSave.PLAYER_SETTINGS_KEY]);
            return;
        }

        // From here on the town was restored. The backup check below expects the backup that was
        // used or present, otherwise the document itself: with "bad save time" the document loaded
        // whole and becomes the backup. With "unreadable buildings" one part was lost and there
        // was no backup, so no backup file may exist.
        var loaded = GameSave.LastLoaded!;
        Assert.Equal(1_234_567.5, Record.Currencies.Single().CurrentValue);
        Assert.Single(Workers.All);
        // Without a backup an unreadable part leaves its container empty and the rest still loads;
        // beside a good backup the whole town is taken from there, its building included.
        Assert.Equal(c.Name == "unreadable buildings" ? 0 : 1, Buildings.All.Count);
        // A time that cannot be read becomes null and does not stop the load.
        Assert.Equal(c.Name == "bad save time" ? null : new DateTime(2024, 3, 7, 17, 5, 9), loaded.Time);
        // An empty part text leaves the model as it stood before the load, here with the planted
        // team.
        Assert.Equal(c.Name == "empty battle part" ? team : [WorkerTypes.Baker], BattleModel.Workers);
        // the backup holds the last document that loaded whole
        Assert.Equal(c.Copies == 0 || c.Backup == Golden || c.StoreBackup != null ? c.Backup ?? c.StoreBackup ?? document : null,
            File.Exists(GameSave.BackupPath) ? File.ReadAllText(GameSave.BackupPath) : null);
        if (c.Name == "unreadable buildings") Assert.Contains(Log.Messages(LogLevel.Error), m => m.Contains("save part Buildings"));
        // Entries are counted from 0: the golden building is entry 0 and the added one of type 999
        // is entry 1. Only that entry is dropped, so neither a copy nor a backup is needed.
        if (c.Name == "a building of an unknown type")
            Assert.Single(Log.Messages(LogLevel.Warning), m => m.Contains("Buildings: entry 1 of All") && m.Contains("dropped"));
        if (c.Name == "bad save time") Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains("no offline progress"));
        if (c.Name == "good backup") Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains("progress since the last launch was lost"));
    }

    /// <summary>
    /// Newer is kept apart from Unreadable because it has stronger effects: saving stays off for
    /// the whole launch and the stored text must survive it.
    /// </summary>
    public enum Seen { Current, Newer, Unreadable }

    /// <summary>
    /// Ends right after the colon, so it is never valid JSON.
    /// </summary>
    private const string BROKEN = "{\"_dataStr\":";

    /// <summary>The golden document's "_version" as JSON text (null: no field), the backup beside it, what the launch makes of it.</summary>
    public static TheoryData<string, string?, string?, Seen> Versions => new()
    {
        { "no version", null, null, Seen.Current },
        { "version 1", "1", null, Seen.Current },
        { "version 0", "0", null, Seen.Unreadable },
        { "version as text", "\"1\"", null, Seen.Unreadable },
        { "fraction", "1.5", null, Seen.Unreadable },
        { "next version", "2", null, Seen.Newer },
        { "version 99", "99", null, Seen.Newer },
        { "version 99 beside a good backup", "99", Golden, Seen.Newer },
        { "version 99 beside a broken backup", "99", BROKEN, Seen.Newer },
    };

    [Theory]
    [MemberData(nameof(Versions))]
    public void TheDocumentsVersion(string name, string? version, string? backup, Seen seen)
    {
        var node = JsonNode.Parse(Golden)!.AsObject();
        // A null version removes the field. Otherwise the row's text is parsed as JSON, so 1
        // becomes a number and "1" in quotes a text, which the load refuses.
        if (version == null) node.Remove("_version");
        else node["_version"] = JsonNode.Parse(version);
        var document = node.ToJsonString(Relaxed);
        if (backup != null) File.WriteAllText(GameSave.BackupPath, backup);
        // True only for the row whose backup is the golden text; the broken backup must not count
        // as a source.
        bool fromBackup = backup == Golden;

        Assert.True(LaunchWith(document), name);

        var newer = Directory.GetFiles(Dir, "meta_new.v*.json");
        Assert.Equal(seen == Seen.Newer, GameSave.NewerVersionKeptAside);
        // Covers both reasons for keeping a document aside, while the line above is true for a
        // newer version alone.
        Assert.Equal(seen != Seen.Current, GameSave.KeptAside);
        Assert.Equal(seen == Seen.Newer ? [document] : [], newer.Select(f => File.ReadAllText(f)));
        Assert.Equal(seen == Seen.Unreadable ? [document] : [], CorruptCopies().Select(f => File.ReadAllText(f)));
        Assert.Equal(seen == Seen.Current || fromBackup ? 0 : 1, NewGames);
        // A document without the field also loads as version 1. The backup carries version 1 too,
        // and after a new game there is no loaded snapshot, hence null.
        Assert.Equal(seen == Seen.Current || fromBackup ? 1 : null, GameSave.LastLoaded?._version);
        Assert.Equal(fromBackup, Log.Messages(LogLevel.Warning).Any(m => m.Contains("loaded from its backup")));
        if (seen == Seen.Unreadable) Assert.Contains(Log.Messages(LogLevel.Error), m => m.Contains("\"_version\" is"));

        if (seen == Seen.Newer)
        {
            // one line names the version and the copy, and no save of this launch replaces the stored text
            var line = Assert.Single(Log.Messages(LogLevel.Error));
            Assert.Contains($"version {version}, newer", line);
            Assert.Contains(newer[0], line);
            // The name carries the version, then a stamp of eight digits, a T, six digits and a Z,
            // such as meta_new.v99-20240307T170509Z.json.
            Assert.Matches(@"meta_new\.v" + version + @"-\d{8}T\d{6}Z\.json$", newer[0]);
            // Holds even when the town was restored from the good backup: a save would put a
            // version 1 document over the newer one.
            Assert.False(GameSave.CanSave);
            Assert.False(GameSave.Save());
            // Goes one past the delay, so that a timed save would be due. Together with the direct
            // save, the quit and the clearing this tries each way by which the stored text could
            // be lost.
            GameSave.Update(GameSave.SAVE_DELAY + 1);
            Assert.False(GameSave.OnApplicationQuit(isInBackground: false));
            GameSave.ClearSave();
            Assert.Equal(document, Store.Saved[GameSave.META_KEY_NEW]);
            // The backup is left alone as well, be it good, broken or missing.
            Assert.Equal(backup, File.Exists(GameSave.BackupPath) ? File.ReadAllText(GameSave.BackupPath) : null);
            // The refused saves above add no error line of their own.
            Assert.Single(Log.Messages(LogLevel.Error));
            return;
        }
        if (seen == Seen.Current)
        {
            Assert.True(GameSave.Save());
            // The version is written as the first key, also when the loaded document had none.
            Assert.StartsWith("{\"_version\":1,\"Data\":", Store.Saved[GameSave.META_KEY_NEW]);
        }
    }

    [Fact]
    public void AFailedLoadStepKeepsSavingOffForTheLaunch()
    {
        // The empty store leads to a new game, and the action for it throws. LoadIntoModels turns
        // this into a false result and a log line, so the exception does not reach the caller.
        Assert.False(Relaunch(stored: new Dictionary<string, string>(), newGame: () => throw new InvalidOperationException("reset broke")));
        Assert.False(GameSave.CanSave);
        Assert.False(GameSave.Save());
        Assert.Contains(Log.Messages(LogLevel.Error), m => m.Contains("reset broke"));
    }

    [Fact]
    public void AFailedStartUpBeforeTheLoadStepKeepsSavingOff()
    {
        // A failure reported before the load step makes the later call return false, whatever the
        // store holds.
        GameSave.FailStartup("the design data did not load");
        Assert.False(GameSave.LoadIntoModels(NewGame, resetSave: false));
        Assert.False(GameSave.CanSave);
        GameSave.Update(3.5f);
        // Neither the load step nor the update may have written anything, so a save from an
        // earlier launch would still be there.
        Assert.Equal(0, Store.WriteCount);
    }

    [Fact]
    public void RestoredWalletAmountsAreFiniteNumbers()
    {
        // The first amount is no finite number and becomes 0 with an error line. The second is
        // huge but finite and is kept as it is.
        Assert.True(LaunchWith(WithData(d => d["Currencies"] = new JsonArray(
            new JsonObject { ["Type"] = 1, ["CurrentValue"] = "NaN" },
            new JsonObject { ["Type"] = 2, ["CurrentValue"] = 1e308 }))));
        Assert.Equal([0, 1e308], Record.Currencies.Select(c => c.CurrentValue));
        Assert.Contains(Log.Messages(LogLevel.Error), m => m.Contains("NaN"));
    }

    private static string WithFirst(string key, string list, string field, JsonNode value)
    {
        var part = JsonNode.Parse(JsonNode.Parse(Golden)!["_" + key + "Str"]!.GetValue<string>())!.AsObject();
        // Sets the field in each entry of the list, not just the first; the golden lists hold one
        // entry each. The value is cloned because a JsonNode can have only one parent.
        foreach (var entry in part[list]!.AsArray()) entry![field] = value.DeepClone();
        return With("_" + key + "Str", part.ToJsonString(Relaxed));
    }

    /// <summary>A value no play gives, injected into the golden document, and what the load makes of it.</summary>
    public static TheoryData<string, string, double> Repairs => new()
    {
        { "negative money", "money:-5", 0 },
        { "infinite money", "money:Infinity", 0 },
        { "a wallet entry held twice", "twice:10", 1_234_567.5 },
        { "act 0", "act:0", 1 },
        { "act 99", "act:99", 3 },
        { "negative dwellers", "buildings:All:Dwellers:-3", 0 },
        { "level 0", "buildings:All:Level:0", 1 },
        { "level 99", "buildings:All:Level:99", 10 },
        { "NaN timer", "buildings:All:_productionTimer:NaN", 0 },
        { "negative timer", "buildings:All:_productionTimer:-4", 0 },
        { "infinite offer time", "offer:All:Time:-Infinity", 0 },
    };

    [Theory]
    [MemberData(nameof(Repairs))]
    public void ValuesNoPlayGivesAreRepairedOnLoadAndTheOriginalKeptOnce(string name, string change, double expected)
    {
        // the acts, the dweller caps and the level table come from the design data
        BalanceFixture.MakeCurrent();
        // A change reads as part, list, field and value: "buildings:All:Level:99" sets Level to 99
        // in the list All of "_buildingsStr". The short forms "money:-5", "twice:10" and "act:0"
        // aim at the record and have just a value.
        var c = change.Split(':');
        // JSON has no number for NaN or infinity, so these go in as texts while finite values go
        // in as numbers.
        JsonNode Value(string v) => double.TryParse(v, System.Globalization.CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? JsonValue.Create(d) : JsonValue.Create(v);
        // "twice" adds a second entry of the same currency with 10. The first entry wins with
        // 1,234,567.5; the amounts are not added up.
        var document = c[0] switch
        {
            "money" => WithData(d => d["Currencies"]![0]!["CurrentValue"] = Value(c[1])),
            "twice" => WithData(d => d["Currencies"]!.AsArray().Add(new JsonObject { ["Type"] = 1, ["CurrentValue"] = double.Parse(c[1]) })),
            "act" => WithData(d => d["CurrentAct"] = int.Parse(c[1])),
            _ => WithFirst(c[0], c[1], c[2], Value(c[3])),
        };

        Assert.True(LaunchWith(document), name);

        // A repaired town is still a loaded one: no new game starts because of a bad value.
        Assert.NotNull(GameSave.LastLoaded);
        Assert.True(GameSave.Repaired);
        // Reads back the very value that the change above touched; a new kind of change needs a
        // branch in both places.
        double actual = c[0] switch
        {
            "money" or "twice" => Record.Currencies.Single().CurrentValue,
            "act" => Record.CurrentAct,
            "offer" => Offers.All[0].Time,
            _ => c[2] switch
            {
                "Dwellers" => Buildings.All[0].Dwellers,
                "Level" => Buildings.All[0].Level,
                _ => Buildings.All[0]._productionTimer,
            },
        };
        // Values out of range go to the nearest end of it: act 99 becomes 3 and level 99 becomes
        // 10 with this design data, and level 0 becomes 1. Timers that are negative or not finite
        // become 0.
        Assert.Equal(expected, actual);
        var field = c[0] is "money" or "twice" ? "Currencies" : c[0] == "act" ? "CurrentAct" : c[2];
        // The warning has to name the field, and one repaired field gives one line.
        Assert.Single(Log.Messages(LogLevel.Warning), m => m.Contains("no play gives") && m.Contains(field));
        // The document as it was before the repair is kept under a name of its own, so it does not
        // count among the unreadable copies.
        Assert.Equal([document], Directory.GetFiles(Dir, "meta_new.repaired-*.json").Select(f => File.ReadAllText(f)));
        Assert.Empty(CorruptCopies());

        // the repaired town is what is saved: the next launch has nothing to repair
        Assert.True(GameSave.Save());
        // Without arguments the launch goes on from the store just saved. If the repair were not
        // saved, it would run again here and leave a second copy.
        Relaunch();
        Assert.False(GameSave.Repaired);
        Assert.Single(Directory.GetFiles(Dir, "meta_new.repaired-*.json"));
    }

    // the act's cap ends the milestone rewards, not the buying: a town past it loads as it was saved
    [Fact]
    public void DwellersPastTheActsCapAreKept()
    {
        BalanceFixture.MakeCurrent();
        Assert.True(LaunchWith(WithFirst("buildings", "All", "Dwellers", JsonValue.Create(9999))));
        // Only the lower end is repaired for dwellers: -3 becomes 0 in the table above, while 9999
        // passes unchanged.
        Assert.False(GameSave.Repaired);
        Assert.Equal(9999, Buildings.All[0].Dwellers);
    }

    [Fact]
    public void ASeededSweepOfCorruptionsNeverEscapes()
    {
        // The fixed seed gives the same 300 documents in each run as long as the golden text and
        // the draws in Corrupt stay the same, so the case number in a message is enough to find a
        // failure again.
        var rng = new System.Random(1234);
        var keys = SaveSnapshot.TextKeys;
        for (int i = 0; i < 300; i++)
        {
            // The remainder goes round the five kinds of damage, 60 documents for each.
            var doc = Corrupt(rng, i % 5, keys);
            bool ok = LaunchWith(doc);
            Assert.True(ok, $"case {i}: the load step failed");
            // Each document has to end in one of two ways, a new game or a loaded town; a launch
            // that returns true with neither would leave the player with an undefined state.
            Assert.True(NewGames == 1 || GameSave.LastLoaded != null, $"case {i}: neither new nor restored");
            // Guards the amounts from the last kind of damage: "NaN" and "Infinity" must not reach
            // the wallet, while 1e308 may, being finite.
            Assert.All(Record.Currencies, c => Assert.True(double.IsFinite(c.CurrentValue)));

            var copies = CorruptCopies();
            // No backup is left over from the case before, so the document is the only text that
            // can fail, and at most one copy can appear.
            Assert.True(copies.Length <= 1, $"case {i}: {copies.Length} copies");
            if (copies.Length == 1)
            {
                Assert.Equal(doc, File.ReadAllText(copies[0]));
                // the next launch writes and loads again; the copy stays as it was
                Clock.Advance(TimeSpan.FromSeconds(1));
                Assert.True(GameSave.Save() || NewGames == 1);
                Relaunch();
                Assert.Equal(doc, File.ReadAllText(copies[0]));
                // The cases share one folder, so a copy left here would be counted in the next
                // case.
                File.Delete(copies[0]);
                foreach (var more in CorruptCopies()) File.Delete(more);
            }
            // A good backup from this case would restore the next damaged document and hide how
            // that one is handled alone.
            if (File.Exists(GameSave.BackupPath)) File.Delete(GameSave.BackupPath);
        }
    }

    private static string Corrupt(System.Random rng, int kind, string[] keys)
    {
        switch (kind)
        {
            case 0:
                // Cuts the text anywhere from 0 characters up to one short of its length, so it
                // may be empty but is never whole.
                return Golden[..rng.Next(Golden.Length)];
            case 1:
            {
                var chars = Golden.ToCharArray();
                // Overwrites one to three characters with printable ASCII, codes 32 to 126. A draw
                // may hit the same place twice or pick the character already there, so the
                // document can also come out undamaged.
                for (int n = rng.Next(1, 4); n > 0; n--) chars[rng.Next(chars.Length)] = (char)rng.Next(32, 127);
                return new string(chars);
            }
            case 2:
            {
                // a part's text replaced by a value of another kind, or its inner value by one
                var key = keys[rng.Next(keys.Length)];
                // The nodes are made anew for each call, because a node already placed in one
                // document could not be put into another. The null entry is written as JSON null.
                JsonNode?[] odd = [JsonValue.Create(7), new JsonArray(), JsonValue.Create(true), null, JsonValue.Create("{}")];
                return With(key, odd[rng.Next(odd.Length)]);
            }
            case 3:
            {
                // Leaves out the last key, the time, whose text is not JSON with numbers to
                // replace.
                var key = keys[rng.Next(keys.Length - 1)];
                var text = JsonNode.Parse(Golden)![key]!.GetValue<string>();
                // Finds a number directly after a colon, such as the 3 in "Level":3. The minutes
                // in a date text like 10:00:00 match as well, and putting a quoted value there
                // breaks the whole part and not just one field.
                var numbers = System.Text.RegularExpressions.Regex.Matches(text, @"(?<=:)-?\d+(\.\d+)?");
                if (numbers.Count == 0) return With(key, "{\"All\":7}");
                var m = numbers[rng.Next(numbers.Count)];
                // Mixes values of the wrong kind with numbers that parse but may not fit the
                // field, a fraction and a negative one.
                string[] replacement = ["\"x\"", "[]", "{}", "null", "1.5", "-1"];
                return With(key, text[..m.Index] + replacement[rng.Next(replacement.Length)] + text[(m.Index + m.Length)..]);
            }
            default:
            {
                var key = keys[rng.Next(keys.Length - 1)];
                var text = JsonNode.Parse(Golden)![key]!.GetValue<string>();
                // Takes no minus sign, so a negative number is passed over: after its colon comes
                // the sign and not a digit.
                var numbers = System.Text.RegularExpressions.Regex.Matches(text, @"(?<=:)\d+(\.\d+)?");
                if (numbers.Count == 0) return With(key, text);
                var m = numbers[rng.Next(numbers.Count)];
                // The two quoted amounts are no finite numbers, while the other two are finite but
                // close to the limit of a double.
                string[] amounts = ["\"NaN\"", "1e308", "\"Infinity\"", "-1e308"];
                return With(key, text[..m.Index] + amounts[rng.Next(amounts.Length)] + text[(m.Index + m.Length)..]);
            }
        }
    }
}
