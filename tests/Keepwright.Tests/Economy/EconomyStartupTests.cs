/*
 * Tests how the economy comes up from saved data and pays for time away. Restore copies the saved
 * parts into the fixture's live containers, and CreditOffline then advances them by a span of
 * seconds. Both work on shared static state, so the class joins the engine's collection, whose
 * tests do not run in parallel with each other, and its constructor sets simple balance numbers
 * before each case. The last tests cover the byte record of an earlier offer and the JSON form of
 * saves.
 */
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Storage;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.Core;
using Xunit;

namespace Keepwright.Tests.Economy;

[Collection(EngineStatics.NAME)]
public class EconomyStartupTests : WorkerFixture
{
    private const double HOUR = 3600;

    public EconomyStartupTests()
    {
        // one building of 100 per 10 s at one dweller; talents of 10 %
        var row = Row(BuildingTypes.Building1);
        row.IncomeValue = 100;
        row.IncomeCD = 10;
        // A milestone factor of 1 keeps milestones from changing the income, so the expected sums
        // come only from the row, boosts and talents.
        GameBalance.Buildings.BuildingMilestonesValues.ForEach(m => m.MilestoneIncomeK = 1);
        foreach (var t in GameBalance.Global.Talents)
        {
            t.Value = 10;
            t.UnlockType = TalentType.None;
        }
    }

    private static BuildingModel SavedBuilding() => new()
    {
        Type = BuildingTypes.Building1, IsUnlock = true, Dwellers = 1, State = BuildingState.Production,
        CollectorIsAssigned = true, IsNew = false,
    };

    /// <summary>
    /// A time above zero makes the boost temporary; zero makes it permanent, as _isTemporal is
    /// derived from it here.
    /// </summary>
    private static BoostModel SavedBoost(BuildingTypes building, BoostSource source, float value, float time) => new()
    {
        BuildingType = building, Type = BoostTypes.IncreaseIncomeValue, Source = source, Value = value, Time = time,
        Count = 1, _isTemporal = time > 0 ? 1 : 0,
    };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_hour_away_credits_the_boosted_income_with_the_talent_at_start_up_and_on_return(bool onReturn)
    {
        if (onReturn)
        {
            // The return case builds the live state by hand. The boost and talent arrive after the
            // model is filled, so SetIncomeValue runs last, once both are in place.
            var b = new BuildingModel(BuildingTypes.Building1, Links);
            b.CopyFrom(SavedBuilding());
            Container.All.Add(b);
            Boosts.AddBoost(BuildingTypes.Building1, BoostTypes.IncreaseIncomeValue, BoostSource.Worker, 2, 0);
            Talent(TalentType.IncreaseIncomeValue, 1);
            b.SetIncomeValue();
        }
        else
        {
            Assert.True(EconomyStartup.Restore(
                new BuildingContainer { All = { SavedBuilding() } },
                null,
                new BoostContainer { All = { SavedBoost(BuildingTypes.Building1, BoostSource.Worker, 2, 0) } },
                null,
                new TalentContainer { All = { new TalentModel { Type = TalentType.IncreaseIncomeValue, CurrentLevel = 1 } } }));
        }
        var building = Container.All.Single();
        // 100 doubled by the boost and raised 10 % by the talent gives 220; an hour holds 3600 /
        // 10 = 360 cycles, so 79200 is credited.
        Assert.Equal(220, building.IncomeValue);
        Assert.True(EconomyStartup.CreditOffline(HOUR));
        Assert.Equal(360 * 220, building.IncomeTotalValue);
    }

    // 100 per 10 s; "i600" is an income x2 for 600 s, "s1200" a speed x2 for 1200 s, "p" a permanent income x2
    [Theory]
    [InlineData("", 3600, true, 36000)]
    [InlineData("i600", 300, true, 6000)]   // shorter than the boost
    [InlineData("i600", 600, true, 12000)]  // as long
    [InlineData("i600", 3600, true, 42000)] // longer: 60 cycles at 200, then 300 at 100
    [InlineData("i600 s1200", 3600, true, 60000)] // 120 at 200, 120 at 100, 240 at 100
    [InlineData("p i600", 3600, true, 84000)] // the permanent boost counts throughout
    [InlineData("i600", 3600, false, 200)]  // without a collector the bag filled under the boost waits
    public void A_temporary_boost_pays_only_for_the_time_it_ran(string boosts, double away, bool collector, double credited)
    {
        var saved = new BoostContainer();
        // Each word is a kind letter followed by seconds. A bare "p" has no digits, so its time is
        // 0 and the boost is permanent.
        foreach (var b in boosts.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (type, source) = b[0] switch
            {
                'i' => (BoostTypes.IncreaseIncomeValue, BoostSource.AdsBuildingIncomeValue),
                's' => (BoostTypes.DecreaseIncomeCD, BoostSource.AdsBuildingDecreaseCd),
                _ => (BoostTypes.IncreaseIncomeValue, BoostSource.Worker),
            };
            var boost = SavedBoost(BuildingTypes.Building1, source, 2, b.Length > 1 ? float.Parse(b[1..]) : 0);
            boost.Type = type;
            saved.All.Add(boost);
        }
        var building = SavedBuilding();
        building.CollectorIsAssigned = collector;
        Assert.True(EconomyStartup.Restore(new BuildingContainer { All = { building } }, null, saved, null, null));

        Assert.True(EconomyStartup.CreditOffline(away));

        // The two income boosts in "p i600" multiply: 60 cycles at 400 and 300 at 200 make 84000.
        // Without a collector only one bag can wait, so 3600 s still yield a single 200.
        Assert.Equal(credited, Container.All.Single().IncomeTotalValue);
        // the countdown is over the whole span: what ended leaves in the first frame
        Assert.Equal(saved.All.Select(b => b.IsTemporal ? b.Time - (float)away : 0), Boosts.All.Select(b => b.Time));
    }

    [Fact]
    public void An_ad_boost_that_ran_out_away_leaves_in_the_first_frame()
    {
        Assert.True(EconomyStartup.Restore(null, null,
            new BoostContainer { All = { SavedBoost(BuildingTypes.Building3, BoostSource.AdsIncomeValue, 2, 600) } }, null, null));
        var removed = new List<BuildingTypes>();
        Boosts.BoostRemoved += removed.Add;
        Assert.True(EconomyStartup.CreditOffline(HOUR));
        // The time is now 600 - 3600 = -3000, yet the boost is still listed: crediting only moves
        // the countdown, and the next Update removes it and raises BoostRemoved once.
        Assert.Single(Boosts.All);
        Boosts.Update(1 / 60f);
        Assert.Empty(Boosts.All);
        Assert.Equal([BuildingTypes.Building3], removed);
    }

    [Theory]
    [InlineData(2.9)]
    [InlineData(-100)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void Too_little_or_unusable_time_credits_nothing(double seconds)
    {
        Assert.True(EconomyStartup.Restore(new BuildingContainer { All = { SavedBuilding() } }, null, null,
            new OfferContainer { All = { new OfferModel(new OfferData(OfferTypes.Hard, offerId: 5), Links) { Time = 10 } } }, null));
        // False goes with nothing applied: neither the building's bag nor the offer's countdown of
        // 10 moves. 2.9 lies just under the three-second minimum, while NaN and infinity would
        // spoil any sum they entered.
        Assert.False(EconomyStartup.CreditOffline(seconds));
        Assert.Equal(0, Container.All[0].IncomeTotalValue);
        Assert.Equal(10, Offers.All[0].Time);
    }

    [Fact]
    public void Exactly_three_seconds_count()
    {
        Assert.True(EconomyStartup.Restore(null, null, null,
            new OfferContainer { All = { new OfferModel(new OfferData(OfferTypes.Hard, offerId: 5), Links) { Time = 10 } } }, null));
        // The minimum is inclusive, so the countdown drops from 10 to 7.
        Assert.True(EconomyStartup.CreditOffline(3));
        Assert.Equal(7, Offers.All[0].Time);
    }

    [Fact]
    public void After_start_the_restored_talents_discount_the_building_and_worker_prices()
    {
        // One price for all levels makes the result independent of the building's level; 10 % off
        // turns 100 into 90 and the worker's 250 into 225.
        GameBalance.Buildings.BuildingLvlValues.ForEach(l => l.PriceUpgrade = 100);
        WorkerRow(WorkerTypes.Baker).Price = 250;
        Assert.True(EconomyStartup.Restore(
            new BuildingContainer { All = { SavedBuilding() } },
            new WorkerContainer { All = { new WorkerModel { Type = WorkerTypes.Baker, CurrentCardCount = 1 } } },
            null, null,
            new TalentContainer
            {
                All =
                {
                    new TalentModel { Type = TalentType.DiscountPrice, CurrentLevel = 1 },
                    new TalentModel { Type = TalentType.DecreaseWorkerUpgrades, CurrentLevel = 1 },
                },
            }));
        // registration order: buildings, workers, boosts, offers, talents
        Container.Start();
        Workers.Start();
        Offers.Start();
        TalentModels.Start();
        // Prices are read only after the talents, which start last, so the discount has to hold
        // whatever the buildings and workers computed before them.
        Assert.Equal(90, Container.GetBuildingModel(BuildingTypes.Building1)!.PriceUpgrade);
        Assert.Equal(225, Workers.GetWorkerModel(WorkerTypes.Baker)!.PriceUpgrade);
    }

    [Fact]
    public void A_part_that_cannot_be_copied_fails_the_restore()
    {
        var broken = new WorkerContainer();
        broken.All.Add(new WorkerModel { Type = WorkerTypes.Baker });
        // With the live boost container unregistered, a restore whose boost part is null still
        // succeeds; it is the offers part below that makes it fail.
        ModelManager.Remove(Boosts);
        Assert.True(EconomyStartup.Restore(null, broken, null, null, null));
        var throwing = new ThrowingOffers();
        Assert.False(EconomyStartup.Restore(null, null, null, throwing, null));
    }

    private sealed class ThrowingOffers : OfferContainer
    {
        /// <summary>
        /// A null list cannot be walked, so copying from it throws, and Restore must turn that into
        /// false.
        /// </summary>
        public ThrowingOffers() => All = null!;
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(4242, false)]
    public void An_earlier_offer_record_takes_its_row_and_initialises(int id, bool hasRow)
    {
        // The bytes follow the order in which the constructor reads them. The 50 is the running
        // HUD time, and p must end at bytes.Length, so the whole record is consumed.
        byte[] bytes = [.. GameSerializer.GetBytes(id), .. GameSerializer.GetBytes(0f), .. GameSerializer.GetBytes(50f), 0, 0, (byte)OfferTypes.Hard];
        int p = 0;
        var offer = new OfferModel(bytes, ref p, 3, Links);
        Assert.Equal((bytes.Length, hasRow, true), (p, offer.HasRow, offer.IsOpened));
        // 4242 has no balance row, so OfferData is left unread there; the offer is still opened
        // and put on the HUD.
        Assert.Equal(hasRow ? GameBalance.Global.GetOfferDataById(id) : null, hasRow ? offer.OfferData : null);
        // a running HUD time puts it on the HUD at once
        Assert.Contains($"hud add {id}", Ui.Calls);
    }

    [Fact]
    public void Saved_records_keep_their_keys_in_order_and_round_trip()
    {
        var worker = new WorkerModel { Type = WorkerTypes.Baker, Level = 3, LevelCap = 40, Stars = 2, NeedCardCount = 50, CurrentCardCount = 7, PriceUpgrade = 45, IsNew = false };
        var talent = new TalentModel { Type = TalentType.DiscountPrice, CurrentLevel = 2 };
        var offer = new OfferModel(new OfferData(OfferTypes.RareChest, offerId: 5, price: 30, timer: 60, repeatable: true), Links)
        {
            IsOpened = true, Time = 12.5f, Duration = 0, AdsCount = 1, Finished = false,
        };

        // The literals fix key names, key order and the numeric enum values (Baker 5,
        // DiscountPrice 11, RareChest 4); renumbering an enum would make existing saves read as
        // other types.
        Assert.Equal("""{"Type":5,"Level":3,"LevelCap":40,"Stars":2,"NeedCardCount":50,"CurrentCardCount":7,"PriceUpgrade":45,"IsNew":false}""",
            FieldJson.ToJson(worker));
        Assert.Equal("""{"Type":11,"CurrentLevel":2}""", FieldJson.ToJson(talent));
        var offerJson = FieldJson.ToJson(offer);
        Assert.StartsWith("""{"IsOpened":true,"Type":4,"OfferData":{"Type":4,"OfferId":5,""", offerJson);
        Assert.EndsWith(""","Id":5,"Time":12.5,"Duration":0,"AdsCount":1,"Finished":false}""", offerJson);

        var workers = Bound(new WorkerContainer());
        workers.CopyFrom(FieldJson.FromJson<WorkerContainer>(FieldJson.ToJson(new WorkerContainer { All = { worker } })));
        // CopyFrom recomputes the worker's price from the balance at level 3, so the saved 45 is
        // swapped out of the expected text while the other fields must match.
        Assert.Equal(FieldJson.ToJson(worker).Replace("\"PriceUpgrade\":45", $"\"PriceUpgrade\":{GameBalance.Workers.GetPriceUpgrade(WorkerTypes.Baker, 3)}"),
            FieldJson.ToJson(workers.All[0]));
        var talents = Bound(new TalentContainer());
        talents.CopyFrom(FieldJson.FromJson<TalentContainer>(FieldJson.ToJson(new TalentContainer { All = { talent } })));
        Assert.Equal(FieldJson.ToJson(talent), FieldJson.ToJson(talents.All[0]));
        var offers = Bound(new OfferContainer());
        offers.CopyFrom(FieldJson.FromJson<OfferContainer>(FieldJson.ToJson(new OfferContainer { All = { offer } })));
        // The nested OfferData is saved whole and survives the copy, so id 5 keeps its saved price
        // of 30 here.
        Assert.Equal(offerJson, FieldJson.ToJson(offers.All[0]));
        Assert.Equal(30, offers.All[0].OfferData.Price);
    }
}
