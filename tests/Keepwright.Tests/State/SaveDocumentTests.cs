/*
 * Pins the text of the saved document to a golden file and checks that loading this text and
 * saving it again gives the same text back. The document is one JSON object whose parts are
 * themselves JSON texts, so a test parses twice to reach a field of a part. Tests of the writing
 * side call SaveSmallState, which fills the fixture's models, opens saving and returns what the
 * store then holds, while tests of the shape read the golden text directly. The last two tests
 * look at the registered list of parts: its order, and a save or load when none is registered.
 */
using Keepwright.App;
using Keepwright.Core;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Keepwright.Battle;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Tests.State;

/// <summary>
/// GameSave, ModelManager and PreferenceStore are reached through static members, and xUnit runs
/// the classes of one collection one after another, so a new test class that uses them belongs in
/// this collection too.
/// </summary>
[Collection(EngineStatics.NAME)]
public class SaveDocumentTests : SaveFixture
{
    /// <summary>
    /// The compiler fills in the path of this source file when the argument is left out, so the
    /// golden file is found beside the source and a rewrite lands in the source tree.
    /// </summary>
    private static string GoldenPath([CallerFilePath] string here = "")
        => Path.Combine(Path.GetDirectoryName(here)!, "Golden", "SaveDocument.json");

    /// <summary>
    /// Read again at each use, so a file rewritten during the run is seen. The line end is cut
    /// because the file is written with one more "\n" than the stored text has.
    /// </summary>
    private static string Golden => File.ReadAllText(GoldenPath()).TrimEnd('\n', '\r');

    /// <summary>
    /// Goes through the Store field at each use because LaunchWith puts a new store there; a text
    /// taken earlier stays the text of the earlier save.
    /// </summary>
    private string Stored => Store.Saved[GameSave.META_KEY_NEW];

    private string SaveSmallState()
    {
        // The models are filled before saving is opened. This works because OpenSaving passes a
        // new game that does nothing, so the state is still there for Save to write.
        FillSmallState();
        OpenSaving();
        Assert.True(GameSave.Save());
        return Stored;
    }

    [Fact]
    public void TheDocumentOfASmallStateMatchesTheGoldenText()
    {
        var json = SaveSmallState();
        // With the variable set to 1 the file is replaced before the comparison, which then passes
        // whatever the format has become. Read the change in the golden file by eye and run once
        // more without the variable.
        if (Environment.GetEnvironmentVariable("KW_WRITE_GOLDEN") == "1") File.WriteAllText(GoldenPath(), json + "\n");
        Assert.Equal(Golden, json);

        using var doc = JsonDocument.Parse(json);
        // Compares sequences, so a key that moves fails the test just as a missing one does.
        Assert.Equal(["_version", "Data", .. SaveSnapshot.TextKeys], doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(SaveSnapshot.VERSION, doc.RootElement.GetProperty("_version").GetInt32());
        // the record inline is the same as its text; no model internals anywhere
        Assert.Equal(doc.RootElement.GetProperty("_dataStr").GetString(), doc.RootElement.GetProperty("Data").GetRawText());
        Assert.DoesNotContain("_components", json);
        Assert.DoesNotContain("_params", json);
        // The month comes first: the fixture's clock stands at 7 March 2024, 17:05:09.
        Assert.Equal("03/07/2024 17:05:09", doc.RootElement.GetProperty("_timeStr").GetString());
    }

    /// <summary>
    /// Each row names a key of the document and the keys expected inside its text, in their order.
    /// A part that gains or loses a top-level field needs its row changed together with the golden
    /// file.
    /// </summary>
    [Theory]
    [InlineData("_buildingsStr", new[] { "All", "Unlocked" })]
    [InlineData("_workerStr", new[] { "All" })]
    [InlineData("_boostsStr", new[] { "All" })]
    [InlineData("_offerStr", new[] { "All" })]
    [InlineData("_talentStr", new[] { "All" })]
    [InlineData("_mailboxStr", new[] { "All" })]
    [InlineData("_eventsStr", new[] { "Events" })]
    [InlineData("_battleStr", new[] { "_workers" })]
    [InlineData("_idleBattleStr", new[] { "CurrentId", "CurrentValue", "EnergyTimer", "_isUnlock" })]
    public void EachPartIsANestedTextWithItsOwnKeys(string key, string[] keys)
    {
        using var doc = JsonDocument.Parse(Golden);
        using var part = JsonDocument.Parse(doc.RootElement.GetProperty(key).GetString()!);
        Assert.Equal(keys, part.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void EntriesKeepTheirSavedFieldsInOrder()
    {
        using var doc = JsonDocument.Parse(Golden);
        // Gives the field names of the first entry of a list inside a part, or of the object that
        // pick chooses within that entry.
        string[] Keys(string part, string list, Func<JsonElement, JsonElement>? pick = null)
        {
            using var p = JsonDocument.Parse(doc.RootElement.GetProperty(part).GetString()!);
            var first = p.RootElement.GetProperty(list)[0];
            // The names are read from p, which is disposed when this function returns, so ToArray
            // must collect them before that.
            return (pick?.Invoke(first) ?? first).EnumerateObject().Select(e => e.Name).ToArray();
        }
        Assert.Equal(["Type", "State", "IsUnlock", "CollectorIsAssigned", "AdBuildingActivated", "Dwellers", "Level",
            "CurrentCardCount", "IncomeTotalValue", "IsNew", "_dwellersProgress", "_productionTimer", "_currentFloatPrice"],
            Keys("_buildingsStr", "All"));
        Assert.Equal(["Type", "Level", "LevelCap", "Stars", "NeedCardCount", "CurrentCardCount", "PriceUpgrade", "IsNew"],
            Keys("_workerStr", "All"));
        Assert.Equal(["BuildingType", "Type", "Source", "Time", "Value", "Count", "_isTemporal"], Keys("_boostsStr", "All"));
        Assert.Equal(["IsOpened", "Type", "OfferData", "Id", "Time", "Duration", "AdsCount", "Finished"], Keys("_offerStr", "All"));
        Assert.Equal(["Type", "CurrentLevel"], Keys("_talentStr", "All"));
        Assert.Equal(["MailMessage", "Id", "Read", "Received"], Keys("_mailboxStr", "All"));
        Assert.Equal(["Id", "CurrentItemId", "Started", "Finished", "AwardsReceived", "NeedValue", "CurrentValue", "EventData",
            "EventItems", "_buildings", "_startDateStr", "_endDateStr", "ScoreChanged"], Keys("_eventsStr", "Events"));
        // The pick steps from the first event to the reward of its first item, which has no list
        // of its own at the top of the part.
        Assert.Equal(["Type", "CurrencyType", "WorkerType", "BuildingType", "Value", "StrValue"],
            Keys("_eventsStr", "Events", e => e.GetProperty("EventItems")[0].GetProperty("Reward")));

        using var events = JsonDocument.Parse(doc.RootElement.GetProperty("_eventsStr").GetString()!);
        // An event holds its buildings as a list of JSON texts, so this is the third level of
        // parsing: the document, the events part, then the building.
        var building = events.RootElement.GetProperty("Events")[0].GetProperty("_buildings")[0].GetString()!;
        using var b = JsonDocument.Parse(building);
        Assert.Equal(["Type", "Level", "ProductionTimer", "_state", "_courierSpawned", "Income", "Outcome", "Upgrade", "Cd"],
            b.RootElement.EnumerateObject().Select(e => e.Name));
    }

    /// <summary>
    /// "none" has no branch in the switch below and covers the unchanged box, whose kept text must
    /// still be right.
    /// </summary>
    public static TheoryData<string> MailChanges => new() { "none", "read", "received", "added", "replaced", "row", "cleared" };

    // the box's text is kept between saves: whatever changed in it between two saves is in the second
    [Theory]
    [MemberData(nameof(MailChanges))]
    public void EachSaveStoresTheMailBoxAsItIsNow(string change)
    {
        SaveSmallState();
        var entry = Mailbox.All.Single();
        // Has id 8, while the saved entry has id 7, so a text kept from the first save differs
        // from the right one in the cases that use this row.
        var row = new MailBoxMessage(8, "mail_label", "mail_text", "mail_short", "Hard_1", 1).OnParsed();
        switch (change)
        {
            // The small state marks its mail as read, which stores 1, so 0 is a real change.
            case "read": entry.Read = 0; break;
            case "received": entry.SetReceivedMark(); break;
            case "added": Mailbox.All.Add(new MailBoxModel(row)); break;
            case "replaced": Mailbox.All[0] = new MailBoxModel(row); break;
            // Changes only the row inside the entry; the list and the entry stay the same objects,
            // so comparing those alone would not notice it.
            case "row": entry.MailMessage = row; break;
            case "cleared": Mailbox.Clear(); break;
        }
        Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.True(GameSave.Save());

        using var doc = JsonDocument.Parse(Stored);
        // The expected text is made afresh from the live box, so a stale text in the document
        // shows up whichever change was made.
        Assert.Equal(FieldJson.ToJson(Mailbox), doc.RootElement.GetProperty("_mailboxStr").GetString());
    }

    [Fact]
    public void TwoWritesDifferOnlyInTheirTime()
    {
        var first = SaveSmallState();
        Clock.Advance(TimeSpan.FromMinutes(5));
        Assert.True(GameSave.Save());
        var second = Stored;

        Assert.NotEqual(first, second);
        static string WithoutTime(string json)
        {
            var d = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(json)!;
            // The time is the one key allowed to differ after five minutes; all other keys, the
            // inline record included, stay in the comparison.
            d.Remove("_timeStr");
            return JsonSerializer.Serialize(d);
        }
        Assert.Equal(WithoutTime(first), WithoutTime(second));
    }

    [Fact]
    public void LoadingThenSavingGivesTheSameText()
    {
        Assert.True(LaunchWith(Golden));
        Assert.Equal(0, NewGames);
        Assert.Empty(CorruptCopies());
        // an unlocked building takes back its saved state; the act's list is rebuilt by the act's binding
        var building = Buildings.All.Single();
        Assert.Equal(BuildingState.Production, building.State);
        Assert.Empty(Buildings.Unlocked);
        building.State = BuildingState.Production;
        // Does by hand what the act's binding does in play. Without it the list saved below would
        // be empty, while the golden text was made with the building in it.
        Buildings.Unlocked.Add(building);
        Assert.True(GameSave.Save());
        // The clock has not moved, so even the time in the document must match.
        Assert.Equal(Golden, Stored);

        // the parts really reached the models
        Assert.Equal(1_234_567.5, Record.Currencies.Single().CurrentValue);
        Assert.Equal(98_765.25, Buildings.All.Single().IncomeTotalValue);
        Assert.Equal(WorkerTypes.Baker, Workers.All.Single().Type);
        Assert.Equal(300, Boosts.All.Single().Time);
        Assert.Equal(90, Offers.All.Single().OfferData.Price);
        Assert.Equal(2, Talents.All.Single().CurrentLevel);
        Assert.Equal(1, Mailbox.All.Single().Read);
        Assert.Equal(3.25f, Events.Events.Single().Buildings.Single().ProductionTimer);
        Assert.Equal([WorkerTypes.Baker], BattleModel.Workers);
        Assert.Equal(42.5f, Idle.EnergyTimer);
        Assert.Equal(new DateTime(2024, 3, 7, 17, 5, 9), GameSave.LastLoaded!.Time);
        Assert.Equal(File.ReadAllText(GameSave.BackupPath), Golden);
    }

    [Fact]
    public void TheGamesPartsAreTheTextsBetweenTheRecordAndTheTimeInTheirOrder()
    {
        var parts = new SaveParts().Parts;
        // The range leaves out the first key, the record, and the last, the time; what remains
        // must line up with the parts one for one.
        Assert.Equal(SaveSnapshot.TextKeys[1..^1], parts.Select(p => p.Key));
        // in another order every part would be stored under another's key
        var swapped = new OnlyParts([parts[1], parts[0], .. parts.Skip(2)]);
        Assert.Throws<ArgumentException>(() => GameSave.UseParts(swapped));
    }

    [Fact]
    public void WithoutTheGamesPartsNothingIsWrittenOrReadAndTheErrorSaysWhy()
    {
        const string CAUSE = "The save has no parts registered";
        FillSmallState();
        OpenSaving();
        // Comes after OpenSaving, so that the save below is refused for the missing parts and not
        // because saving was never opened.
        GameSave.ForgetParts();
        try
        {
            Assert.False(GameSave.Save());
            Assert.False(Store.HasKey(GameSave.META_KEY_NEW));
            Assert.Contains(CAUSE, Assert.Throws<InvalidOperationException>(() => SaveSnapshot.Parse(Golden, out _)).Message);

            Store.SetString(GameSave.META_KEY_NEW, Golden);
            Assert.False(GameSave.LoadIntoModels(NewGame, resetSave: false));
            // A load that cannot run is not taken for a missing save: no new game starts, saving
            // is off and the stored text is untouched.
            Assert.Equal((0, false, Golden), (NewGames, GameSave.CanSave, Store.GetString(GameSave.META_KEY_NEW)));
            // The refused save and the refused load log one line each, while Parse throws to its
            // caller instead.
            Assert.Equal(2, Log.Messages(LogLevel.Error).Count(m => m.Contains(CAUSE)));
        }
        finally
        {
            // The registration is static and outlives this test, so it is put back even when an
            // assertion fails; later tests would otherwise be unable to save or load.
            SaveParts.Register();
        }
    }

    /// <summary>
    /// Offers a list of parts and nothing else. The other members throw, so the swapped order has
    /// to be refused from the keys alone, before any model is touched.
    /// </summary>
    private sealed class OnlyParts(IReadOnlyList<SavePart> parts) : ISaveParts
    {
        public IReadOnlyList<SavePart> Parts => parts;
        public bool CopyIntoModels(SaveSnapshot snapshot) => throw new NotSupportedException();
        public void ReadEarlierSave(GameData record, byte[] data) => throw new NotSupportedException();
        public GameData ReadEarlierRecord(byte[] data) => throw new NotSupportedException();
    }
}
