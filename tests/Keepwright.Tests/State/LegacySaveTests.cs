/*
 * Checks how GameSave reads the earlier binary save format: a length and a run of tagged records,
 * carried as a byte array inside JSON. Small helpers assemble such streams field by field. Tests
 * pass them in as a migration step, through ReadSaveTo or LoadMetaSnapshot, or from the store
 * under META_KEY, then compare the record and the containers supplied by SaveFixture. Beyond the
 * layouts, they pin down that an unreadable stream changes nothing live and that the earlier save
 * outlives a failed write.
 */
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.Progress;
using Keepwright.State;

namespace Keepwright.Tests.State;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// GameSave is reached through static members.
/// </summary>
[Collection(EngineStatics.NAME)]
public class LegacySaveTests : SaveFixture
{
    private static readonly DateTime DAILY = new(2024, 3, 8, 9, 30, 0);

    /// <summary>
    /// A record carries no length of its own, so the reader must know the layout behind each tag.
    /// One byte too many or too few shifts whatever follows.
    /// </summary>
    private static byte[] Tag(MetaDataType tag, params byte[][] body) => [(byte)tag, .. body.SelectMany(b => b)];

    private static byte[] I(int v) => GameSerializer.GetBytes(v);
    private static byte[] F(float v) => GameSerializer.GetBytes(v);
    private static byte[] B(byte v) => [v];

    /// <summary>The length field, then the records; the length counts the bytes after it.</summary>
    private static byte[] Stream(params byte[][] records)
    {
        // The length leaves out its own four bytes. A lone TutorialStep record is one tag byte
        // plus a four-byte integer, so the stream opens with 5 and is 9 bytes long.
        var body = records.SelectMany(r => r).ToArray();
        return [.. I(body.Length), .. body];
    }

    private static string Json(byte[] data) => FieldJson.ToJson(new MetaByteSnapshot { Data = data });

    /// <summary>Live state that a failed read must leave exactly as it is.</summary>
    private void FillLive()
    {
        Record.Currencies.Add(new Currency(CurrencyTypes.Soft, 50));
        // The unreadable streams that carry a TutorialStep use 1, so a value leaking from a failed
        // read would show against this 3.
        Record.TutorialStep = 3;
        Buildings.All.Add(new BuildingModel(BuildingTypes.Building1, Links));
        Talents.All.Add(new TalentModel(TalentType.Attack, Links));
    }

    private void AssertLiveUnchanged()
    {
        // Single fails on an emptied list as well as on one the failed read has added to.
        Assert.Equal(50, Record.Currencies.Single().CurrentValue);
        Assert.Equal(3, Record.TutorialStep);
        Assert.Single(Buildings.All);
        Assert.Single(Talents.All);
    }

    [Fact]
    public void ACompleteStreamReplacesTheRecordAndTheContainers()
    {
        FillLive();
        // In a building record the switches are four-byte integers, not single bytes: unlocked 1,
        // collector assigned 1, new 0. With the type byte and eleven four-byte fields the body is
        // 45 bytes.
        var building = Tag(MetaDataType.Building, B(3), I(12), I(2), F(1.5f), I(1), F(80.5f), F(900), I(1), I(4), I(6), I(0), F(0));
        // Values differ within most records so that two swapped fields would fail the comparison.
        // The stream closes with tag value 200 and one byte, and the records before it must still
        // be applied.
        var data = Stream(
            Tag(MetaDataType.SaveDate, GameSerializer.GetBytes(DAILY)),
            Tag(MetaDataType.Flags, I((int)(MetaFlag.TutorialFinished | MetaFlag.StoreIsOpened))),
            [(byte)MetaDataType.Currency, .. new Currency(CurrencyTypes.Hard, 25).Serialize()],
            Tag(MetaDataType.QuestStatuses, B(1), I(9), I(2), F(3), F(1), B(2), GameSerializer.GetBytes(DAILY)),
            Tag(MetaDataType.IncreaseType, B(2)),
            Tag(MetaDataType.TutorialStep, I(44)),
            Tag(MetaDataType.CurrentAct, I(3)),
            building,
            Tag(MetaDataType.Worker, B((byte)WorkerTypes.King), I(7), I(40), I(2), I(0), I(5), I(33), I(1)),
            Tag(MetaDataType.Boost, B(1), B(2), B(3), F(120), F(2), I(1)),
            Tag(MetaDataType.DailyRewardDay, B(5)),
            Tag(MetaDataType.NextDailyRewardDate, GameSerializer.GetBytes(DAILY)),
            Tag(MetaDataType.AdRewardCounter, B(2)),
            Tag(MetaDataType.CurrentSession, I(17)),
            Tag(MetaDataType.Timer, I(3600)),
            Tag(MetaDataType.Talent, B((byte)TalentType.IdlePotions), I(4)),
            Tag((MetaDataType)200, B(0)));

        // the first step of the save format is this reader: it leaves the state in the models, no text
        Assert.Null(GameSave.Migrations[0].Step(Json(data), Record));

        Assert.Equal(MetaFlag.TutorialFinished | MetaFlag.StoreIsOpened, Record.Flags);
        // Single shows that the Soft entry from FillLive was replaced by the stream's Hard one,
        // not joined by it.
        Assert.Equal((CurrencyTypes.Hard, 25.0), (Record.Currencies.Single().Type, Record.Currencies.Single().CurrentValue));
        var quest = Record.QuestsStatuses.Single();
        // The start date travels as binary but ends up in the model as text, month first.
        Assert.Equal((QuestType.Task, 9, 2, 3f, 1f, QuestState.Completed, "03/08/2024 09:30:00"),
            (quest.Type, quest.ID, quest._value, quest._completedCount, quest.CurrentCount, quest.State, quest._dateStartStr));
        Assert.Equal((44, 3, 5, 2, 17, 3600), (Record.TutorialStep, Record.CurrentAct, (int)Record.DailyRewardDay,
            (int)Record.AdRewardCounter, Record.CurrentSession, Record.Timer));
        Assert.Equal(DAILY, Record.NextDailyRewardDate);
        var b = Buildings.All.Single();
        Assert.Equal((BuildingTypes.Building3, 12, 2, 1.5f, true, 80.5f, 900.0, true, 4, 6, false),
            (b.Type, b.Dwellers, b._dwellersProgress, b._productionTimer, b.IsUnlock, b._currentFloatPrice, b.IncomeTotalValue,
             b.CollectorIsAssigned, b.Level, b.CurrentCardCount, b.IsNew));
        var w = Workers.All.Single();
        Assert.Equal((WorkerTypes.King, 7, 40, 2, 5, 33, true), (w.Type, w.Level, w.LevelCap, w.Stars, w.CurrentCardCount, w.PriceUpgrade, w.IsNew));
        var boost = Boosts.All.Single();
        // The leading bytes 1, 2 and 3 are boost type, building type and source, in that order.
        // Count has no field in the record and stays 0.
        Assert.Equal((BoostTypes.IncreaseIncomeValue, BuildingTypes.Building2, BoostSource.AdsIncomeValue, 120f, 2f, 1, 0),
            (boost.Type, boost.BuildingType, boost.Source, boost.Time, boost.Value, boost._isTemporal, boost.Count));
        Assert.Equal((TalentType.IdlePotions, 4), (Talents.All.Single().Type, Talents.All.Single().CurrentLevel));
    }

    [Fact]
    public void AMailMessageTagConsumesOnlyItself()
    {
        // The mail tag has no body here. If the reader took even one byte after it, it would
        // swallow the TutorialStep tag and both later values would be lost or misread.
        var data = Stream(Tag(MetaDataType.MailBoxMessage), Tag(MetaDataType.TutorialStep, I(77)), Tag(MetaDataType.CurrentAct, I(2)));
        Assert.True(GameSave.ReadSaveTo(Record, Json(data)));
        Assert.Equal((77, 2), (Record.TutorialStep, Record.CurrentAct));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void AnOfferRecordHasItsTypeByteFromVersionThreeOn(int version, bool withType)
    {
        // The body is 14 bytes without the type byte and 15 with it. The DataVersion record goes
        // first because the reader needs the version before it can tell which of the two it faces.
        byte[] body = [.. I(21), .. F(30), .. F(15), .. B(2), .. B(1), .. (withType ? B((byte)OfferTypes.Energy) : [])];
        var data = Stream(Tag(MetaDataType.DataVersion, I(version)), [(byte)MetaDataType.Offer, .. body], Tag(MetaDataType.TutorialStep, I(8)));

        Assert.True(GameSave.ReadSaveTo(Record, Json(data)));

        var offer = Offers.All.Single();
        // IsOpened is expected true although no byte of the record holds it.
        Assert.Equal((21, 30f, 15f, (byte)2, true, true), (offer.Id, offer.Time, offer.Duration, offer.AdsCount, offer.Finished, offer.IsOpened));
        Assert.Equal(withType ? OfferTypes.Energy : default, offer.Type);
        Assert.Equal(21, offer.OfferData.OfferId);
        // The record after the offer is the check on its size: reading a type byte in version 2
        // would eat this record's tag.
        Assert.Equal(8, Record.TutorialStep);
    }

    /// <summary>
    /// Each cut-short row puts a whole Flags record first, so the failure comes after some reading
    /// has succeeded, and its length matches the bytes present. For the talent that is 5 + 3 + 2 =
    /// 10, yet only three of the four level bytes exist. The date row holds about 4.6e18 ticks,
    /// above the DateTime maximum of about 3.2e18, and a valid record follows it.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "length reaches the end", Json([.. I(2), (byte)MetaDataType.TutorialStep]) },
        { "length past the end", Json([.. I(400), .. Tag(MetaDataType.TutorialStep, I(1))]) },
        { "negative length", Json([.. I(-9), .. Tag(MetaDataType.TutorialStep, I(1))]) },
        { "no length", Json([1, 2]) },
        { "record cut short", Json([.. I(13), .. Tag(MetaDataType.Flags, I(8)), .. Tag(MetaDataType.Building, B(1), I(4)), 0, 0]) },
        { "worker cut short", Json([.. I(13), .. Tag(MetaDataType.Flags, I(8)), .. Tag(MetaDataType.Worker, B(5), I(4)), 0, 0]) },
        { "talent cut short", Json([.. I(10), .. Tag(MetaDataType.Flags, I(8)), .. Tag(MetaDataType.Talent, B(1), B(0)), 0, 0]) },
        { "offer cut short", Json([.. I(16), .. Tag(MetaDataType.Flags, I(8)), .. Tag(MetaDataType.Offer, I(21), I(0)), 0, 0]) },
        { "not a date", Json(Stream(Tag(MetaDataType.NextAdRewardDate, GameSerializer.GetBytes(ulong.MaxValue >> 2)), Tag(MetaDataType.TutorialStep, I(1)))) },
        { "invalid JSON", "{\"Data\":[1,2," },
        { "bytes out of range", "{\"Data\":[300]}" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AnUnreadableSaveIsLoggedAndAppliesNothing(string name, string json)
    {
        FillLive();
        Assert.False(GameSave.ReadSaveTo(Record, json), name);
        AssertLiveUnchanged();
        // One bad save gives one error entry, whichever stage rejected it.
        Assert.Single(Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheEarlierSaveIsDeletedOnlyOnceADocumentHoldingItIsStored()
    {
        Store.SetString(GameSave.META_KEY, Json(Stream(
            Tag(MetaDataType.Flags, I((int)MetaFlag.TutorialFinished)), Tag(MetaDataType.TutorialStep, I(90)))));
        // Only the earlier key is filled at this point, so Exists has to look there too.
        Assert.True(GameSave.Exists());

        Assert.True(GameSave.LoadSavePreviewVersion(NewGame));
        Assert.Equal(0, NewGames);
        Assert.Equal(90, Record.TutorialStep);
        // Loading alone must not remove the earlier save, since nothing has been stored in its
        // place yet.
        Assert.True(Store.HasKey(GameSave.META_KEY));

        // With the write refused, the earlier save is still the only stored copy of the progress.
        Store.FailWrites = true;
        Assert.False(GameSave.Save());
        Assert.True(Store.HasKey(GameSave.META_KEY));

        Store.FailWrites = false;
        Assert.True(GameSave.Save());
        Assert.False(Store.Saved.ContainsKey(GameSave.META_KEY));
        Assert.Contains("\"TutorialStep\":90", Store.Saved[GameSave.META_KEY_NEW]);

        // the earlier save is version 0: its step leaves a document of version 1, which the next launch reads
        Assert.Equal(Enumerable.Range(0, SaveSnapshot.VERSION), GameSave.Migrations.Select(m => m.From));
        Assert.StartsWith("{\"_version\":1,", Store.Saved[GameSave.META_KEY_NEW]);
        Assert.True(Relaunch());
        // NewGames still being 0 after the relaunch shows that the new document was accepted
        // without the earlier save to fall back on.
        Assert.Equal((0, 90, 1), (NewGames, Record.TutorialStep, GameSave.LastLoaded!._version));
    }

    [Fact]
    public void AnEarlierSaveWithoutAFinishedTutorialStartsANewGameAndStays()
    {
        // The stream has no Flags record, so TutorialFinished is unset and the load goes to a new
        // game.
        Store.SetString(GameSave.META_KEY, Json(Stream(Tag(MetaDataType.TutorialStep, I(4)))));
        Assert.False(GameSave.LoadSavePreviewVersion(NewGame));
        Assert.Equal(1, NewGames);
        Assert.True(GameSave.CanSave);
        Assert.True(GameSave.Save());
        // Unlike in the test above, the stored document does not contain the earlier progress, so
        // a successful save must leave the old key in place.
        Assert.True(Store.Saved.ContainsKey(GameSave.META_KEY));
    }

    [Fact]
    public void TheSnapshotsRecordIsReadOnceAndLeavesTheContainersAlone()
    {
        FillLive();
        var snapshot = GameSave.LoadMetaSnapshot(Json(Stream(Tag(MetaDataType.CurrentAct, I(4)), Tag(MetaDataType.Talent, B(1), I(1)))));
        Assert.Equal(4, snapshot.GameData.CurrentAct);
        Assert.Same(snapshot.GameData, snapshot.GameData);
        // The stream holds a Talent record, but reading GameData fills only the snapshot's own
        // record. Had it been added to the container there would be two talents.
        Assert.Single(Talents.All);
        // Data is written as a list of numbers, not as the base64 text many serializers use for
        // bytes. The 5 covers one tag byte and a four-byte integer.
        Assert.Equal("{\"Data\":[5,0,0,0,9,4,0,0,0]}", Json([5, 0, 0, 0, 9, 4, 0, 0, 0]));
    }

    [Fact]
    public void RecordWritersUseTheReadersLayout()
    {
        // The id 258 is 256 + 2, so its two low bytes differ and reveal the byte order: 2, 1, 0,
        // 0. The read mark 0 and the received mark 1 follow.
        var mail = new MailBoxModel(new Keepwright.State.Balance.MailBoxMessage(id: 258));
        mail.SetReceivedMark();
        Assert.Equal(new byte[] { 2, 1, 0, 0, 0, 1 }, mail.Serialize());
        int p = 0;
        var currency = Currency.Deserialize(new Currency(CurrencyTypes.Potion, 2.5).Serialize(), ref p);
        // Deserialize moves the caller's position past what it read, so p ends at 5, the size of a
        // currency body without its tag.
        Assert.Equal((CurrencyTypes.Potion, 2.5, 5), (currency.Type, currency.CurrentValue, p));
        Assert.Equal(new byte[] { 1 }, GameSerializer.GetBytes(true));
        // A date is stored as its plain tick count, so its Kind is not part of the bytes.
        Assert.Equal(BitConverter.GetBytes(DAILY.Ticks), GameSerializer.GetBytes(DAILY));
    }
}
