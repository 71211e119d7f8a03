/*
 * Checks how the balance tree is loaded from its JSON asset, made current for the static
 * accessors, and written back. Each test gets its own temporary folder as the asset root and
 * collects log messages, so a load can be judged by its return value, the accessors and the log
 * together. The forwarder test skips the file and makes the fixture tree current directly.
 * GameBalance, Assets and Log are static, so state is reset both before and after each test. The
 * golden rows fix the exact stored text of single records.
 */
using Keepwright.Core;
using Keepwright.State;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.Progress;
using Keepwright.State.Balance;

namespace Keepwright.Tests.State;

[Collection(EngineStatics.NAME)]
public sealed class GameBalanceTests : IDisposable
{
    /// <summary>
    /// The new GUID gives each test instance a folder of its own, so an asset written by one case
    /// cannot be found by the next.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kw-balance-" + Guid.NewGuid().ToString("N"));
    private readonly List<(string Message, LogLevel Level)> _log = [];

    public GameBalanceTests()
    {
        // Clears any tree that an earlier test in the collection made current; the load tests need
        // to start with nothing loaded.
        BalanceFixture.Reset();
        Directory.CreateDirectory(_folder);
        Assets.SetRoot(_folder);
        Log.Logged += OnLog;
    }

    public void Dispose()
    {
        // The static hooks are released before the folder is deleted, so the asset root no longer
        // points at it when it goes.
        Log.Logged -= OnLog;
        Assets.Reset();
        BalanceFixture.Reset();
        Directory.Delete(_folder, true);
    }

    private void OnLog(string message, string stack, LogLevel level) => _log.Add((message, level));

    private string AssetPath => Path.Combine(_folder, GameBalanceContainer.ASSET_NAME + ".json");

    /// <summary>
    /// The container and its accessors must be null together; a failed load may not leave part of a
    /// tree current.
    /// </summary>
    private static void AssertNothingCurrent()
    {
        Assert.Null(GameBalance.Global);
        Assert.Null(GameBalance.Buildings);
        Assert.Null(GameBalance.Quests);
        Assert.Null(GameBalance.Workers);
        Assert.Null(GameBalance.Tutorial);
        Assert.Null(GameBalance.Items);
        Assert.Null(GameBalance.Battle);
        Assert.Null(GameBalanceContainer.Instance);
    }

    [Theory]
    [InlineData(null)]                       // no asset
    [InlineData("{\"_balance\": 5}")]        // a wrong value
    [InlineData("{\"_balance\": nu")]        // not JSON
    [InlineData("{\"_balance\": null}")]     // no tree
    public void InitWithoutAReadableAssetMakesNothingCurrent(string? text)
    {
        // The null case writes no file at all, which tests a missing asset as opposed to an
        // unreadable one.
        if (text != null) File.WriteAllText(AssetPath, text);
        Assert.False(GameBalanceContainer.Init());
        AssertNothingCurrent();
        // Assert.Single also fails on a second match, so a failed load has to report exactly one
        // error, whichever of the four causes it had.
        var error = Assert.Single(_log, e => e.Level == LogLevel.Error).Message;
        Assert.Contains("GameBalanceContainer", error);
        Assert.Contains("GameBalanceContainer", GameBalanceContainer.LoadError);
    }

    [Fact]
    public void InitLoadsThePackagedTreeAndEveryAccessorReadsIt()
    {
        AssertNothingCurrent();
        // The asset is written by the same serializer that Init reads with, so this test covers
        // loading and publishing, not hand-written JSON.
        File.WriteAllText(AssetPath, FieldJson.ToJson(new GameBalanceContainer(BalanceFixture.Create()), indented: true));
        Assert.True(GameBalanceContainer.Init());
        Assert.Null(GameBalanceContainer.LoadError);
        Assert.NotNull(GameBalanceContainer.Instance);
        // The extension methods read cached references. Comparing identity, not content, shows
        // that the cache was refreshed to the tree just loaded.
        Assert.Same(GameBalance.Buildings, GameBalanceExtensions.CachedBuildings);
        Assert.Same(GameBalance.Workers, GameBalanceExtensions.CachedWorkers);
        Assert.Same(GameBalance.Quests, GameBalanceExtensions.CachedQuests);
        Assert.Equal(GameBalance.Buildings.GetPrice(BuildingTypes.Building2), BuildingTypes.Building2.GetBuildingPrice());
        Assert.Equal(BalanceFixture.ACTS, GameBalance.Global.ActsData.Count);
        Assert.DoesNotContain(_log, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void ForwardersPassTheirArgumentsToTheCachedBalance()
    {
        BalanceFixture.MakeCurrent(act: 1);
        var b = GameBalance.Buildings;
        var w = GameBalance.Workers;
        var t = BuildingTypes.Building3;
        Assert.Equal(b.GetPrice(t), t.GetBuildingPrice());
        // The two price calls take different paths: old price 0 computes from the table, while 33
        // only scales the old price. A forwarder that dropped its last argument would fail on the
        // second.
        Assert.Equal(b.GetPriceUpgrade(t, 12, 0), t.GetBuildingPriceUpgrade(12, 0));
        Assert.Equal(b.GetPriceUpgrade(t, 12, 33), t.GetBuildingPriceUpgrade(12, 33));
        Assert.Equal(b.GetBuildingBaseIncomeValue(t), t.GetBuildingBaseIncomeValue());
        Assert.Equal(b.GetIncomeValue(t, 12, 3), t.GetBuildingIncomeValue(12, 3));
        Assert.Equal(b.GetBuildingIncomeBoostValue(t, 3), t.GetBuildingIncomeBoostValue(3));
        Assert.Equal(b.GetIncomeCD(t), t.GetBuildingIncomeCD());
        var k = WorkerTypes.Baker_modifier1;
        Assert.Equal(w.GetWorkerBuilding(k), k.GetWorkerBuilding());
        Assert.Equal(w.GetWorkerClass(k), k.GetWorkerClass());
        Assert.Equal(w.GetWorkerBoostType(k), k.GetWorkerBoostType());
        Assert.Equal(w.GetWorkerModifierFlag(k), k.GetWorkerModifierFlag());
        // The equality above would also hold if both sides were false, so the flag itself is
        // checked for this worker.
        Assert.True(k.GetWorkerModifierFlag());
        Assert.Equal(w.GetWorkerIsBattleFlag(k), k.GetWorkerIsBattleFlag());
        Assert.Equal(w.GetWorkerStarsCap(k), k.GetWorkerStarsCap());
        Assert.Equal(w.GetWorkerBoostValue(k, 7), k.GetWorkerBoostValue(7));
        Assert.Equal(w.GetPriceUpgrade(k, 45), k.GetWorkerPriceUpgrade(45));
        Assert.Equal(w.GetAttack(k, 45), k.GetWorkerAttack(45));
        Assert.Equal(w.GetHealth(k, 45), k.GetWorkerHealth(45));
    }

    [Fact]
    public void TheFixtureTreeRoundTripsThroughTheStoredForm()
    {
        var first = FieldJson.ToJson(new GameBalanceContainer(BalanceFixture.Create()), indented: true);
        var read = FieldJson.FromJson<GameBalanceContainer>(first);
        // Comparing the two texts covers each stored field without listing them. A field missing
        // from both texts would go unnoticed, which is why the checks below look for certain keys
        // by name.
        Assert.Equal(first, FieldJson.ToJson(read, indented: true));
        // import-only columns are never packaged; derived ones are
        Assert.DoesNotContain("\"Tasks\"", first);
        Assert.DoesNotContain("\"HiddenTasks\"", first);
        Assert.DoesNotContain("_action1", first);
        Assert.Contains("\"ActionParams\"", first);
        Assert.Contains("\"RestartRewards\"", first);
        Assert.Contains("\"AutoCollectPrice\"", first);
    }

    /// <summary>
    /// Enums are stored as numbers, so renumbering a member breaks saved rows just as reordering
    /// fields does. Two rows also show parsing: "Soft_250.5" is split into a currency and the value
    /// 250.5 while the text is kept, and OnParsed turns "worker_Baker_2" into a Rewards entry with
    /// value 2.
    /// </summary>
    public static TheoryData<object, string> Goldens => new()
    {
        {
            new Reward("Soft_250.5"),
            """{"Type":1,"CurrencyType":1,"WorkerType":0,"BuildingType":0,"Value":250.5,"StrValue":"Soft_250.5"}"""
        },
        {
            new EventData(100, "01/01/2030 00:00:00", "01/08/2030 00:00:00", 500),
            """{"EventID":100,"StartDate":"01/01/2030 00:00:00","EndDate":"01/08/2030 00:00:00","TutorialStep":500}"""
        },
        {
            new MailBoxMessage(3, "l", "d", "s", "worker_Baker_2", 1).OnParsed(),
            """{"Id":3,"Label":"l","Description":"d","ShortDescription":"s","CustomReward":"worker_Baker_2","Act":1,"Rewards":[{"Type":2,"CurrencyType":0,"WorkerType":5,"BuildingType":0,"Value":2,"StrValue":""}]}"""
        },
        {
            new OfferData(OfferTypes.EpicChest, 7, 2, "offer_epic", "EpicChest", 1.5f, 1, 2, 3, 4, 3600, 60, 2, true, 0, 9,
                [ItemGroupType.ChestEpicWorkerCards, ItemGroupType.ChestEpicPotions]),
            """{"Type":5,"OfferId":7,"SortingOrder":2,"OfferName":"offer_epic","OfferImage":"EpicChest","Price":1.5,"Value":1,"Value1":2,"Value2":3,"Value3":4,"Timer":3600,"Duration":60,"AdsCount":2,"Repeatable":true,"EventOffer":0,"TutorialId":9,"ItemGroupTypes":[8,10]}"""
        },
    };

    [Theory]
    [MemberData(nameof(Goldens))]
    public void SavedRowsKeepTheirKeyOrderAndReadBack(object row, string golden)
    {
        Assert.Equal(golden, FieldJson.ToJson(row));
        // Reading the golden text and writing it again catches a key that is written but not read
        // back. The runtime type is passed because the parameter is declared only as object.
        Assert.Equal(golden, FieldJson.ToJson(FieldJson.FromJson(golden, row.GetType())));
    }
}
