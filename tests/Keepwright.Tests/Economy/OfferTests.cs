/*
 * Tests what buying an offer does: payment by ads, hard currency or exchange, the reward, the
 * cooldown, the HUD countdown and the count behind the store badge. Offer builds a model from a
 * made-up row and adds it to the live Offers container, where Buy, Update, CreditOffline and Start
 * act on it. Results are read from wallets, models and the calls the fixture's doubles record. A
 * reload is imitated by copying into a bound container and moving its models back into Offers.
 */
using Keepwright.Core;
using System.Numerics;
using Keepwright.Economy;
using Keepwright.Services;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.Core;
using Xunit;

namespace Keepwright.Tests.Economy;

[Collection(EngineStatics.NAME)]
public class OfferTests : WorkerFixture
{
    /// <summary>
    /// Start matches offers to balance rows by id, so the HUD tests that run it use the real Dragon
    /// id.
    /// </summary>
    private static int DragonRow => GameBalance.Global.GetOfferDataByType(OfferTypes.Dragon)!.OfferId;

    private OfferModel Offer(OfferTypes type, float price = 10, float value = 60, float timer = 0, float duration = 0,
        byte ads = 0, float value3 = 0, bool repeatable = true, int tutorial = 0, int id = 77)
    {
        var offer = new OfferModel(new OfferData(type, offerId: id, price: price, value: value, value3: value3, timer: timer,
            duration: duration, adsCount: ads, repeatable: repeatable, tutorialId: tutorial,
            itemGroupTypes: [ItemGroupType.BestDealPotion]), Links);
        Offers.AddOffer(offer);
        return offer;
    }

    [Fact]
    public void An_ad_paid_offer_pays_potions_by_the_act_and_a_chest_at_its_last_ad_and_starts_over()
    {
        Data.CurrentAct = 4;
        Ads.Watch = true;
        var offer = Offer(OfferTypes.CommonChest, ads: 3, value3: 2);
        var potions = Wallet(CurrencyTypes.Potion, 0);
        var paid = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            double before = potions.CurrentValue;
            int chests = Game.Calls.Count(c => c == "chest 77");
            Assert.True(offer.Buy(Vector2.Zero));
            paid.Add($"{potions.CurrentValue - before}{(Game.Calls.Count(c => c == "chest 77") > chests ? " chest" : "")}");
        }
        // With act 4 and value3 2 the first two ads pay 8 each, the third pays 2 and the chest,
        // and the fourth opens a new round, which leaves AdsCount at 1.
        Assert.Equal(["8", "8", "2 chest", "8"], paid);
        Assert.Equal(4, Ads.Calls.Count(c => c == $"ad {AdsTypes.AdsChest}"));
        Assert.Equal(1, offer.AdsCount);
        Assert.False(offer.Finished);
    }

    [Theory]
    [InlineData(30, true)]
    [InlineData(29, false)]
    public void A_chest_for_hard(double hard, bool bought)
    {
        var offer = Offer(OfferTypes.RareChest, price: 30, timer: 60);
        var wallet = Wallet(CurrencyTypes.Hard, hard);
        Assert.Equal(bought, offer.Buy(Vector2.Zero));
        Assert.Equal(bought ? 0 : hard, wallet.CurrentValue);
        Assert.Equal(bought, Game.Calls.Contains("chest 77"));
        Assert.Equal(bought, Events.Contains("OpenChest 77"));
        Assert.Equal(bought ? [] : ["toast hard_not_enough"], Ui.Calls);
        // The exact price of 30 is enough. At 29 nothing is taken, only a toast appears, and the
        // 60 s cooldown does not start.
        Assert.Equal(bought ? 60 : 0, offer.Time);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_granted_offer_stays_when_repeatable_and_finishes_otherwise(bool repeatable)
    {
        var offer = Offer(OfferTypes.Hard, value: 25, repeatable: repeatable);
        var hard = Wallet(CurrencyTypes.Hard, 0);
        Assert.True(offer.Buy(Vector2.Zero));
        // The wallet starts at 0 and ends at the full 25, so this kind of offer does not charge
        // the default price of 10 to it.
        Assert.Equal(25, hard.CurrentValue);
        Assert.Equal(!repeatable, offer.Finished);
        Assert.Equal(!repeatable, Offers.GetOfferFinished(77));
        // a finished offer is never granted again
        Assert.Equal(repeatable, offer.Buy(Vector2.Zero));
    }

    [Fact]
    public void Buy_in_a_cooldown_is_refused()
    {
        var offer = Offer(OfferTypes.Hard, value: 25, timer: 100);
        var hard = Wallet(CurrencyTypes.Hard, 0);
        Assert.True(offer.Buy(Vector2.Zero));
        // 99 of 100 s leave one second, which still blocks; at exactly zero the offer can be
        // bought again, making 2 x 25 = 50.
        Offers.Update(99);
        Assert.False(offer.Buy(Vector2.Zero));
        Offers.Update(1);
        Assert.True(offer.Buy(Vector2.Zero));
        Assert.Equal(50, hard.CurrentValue);
    }

    [Fact]
    public void Exchanges_open_the_confirmation_and_the_dragon_ends_its_hud_time()
    {
        Offer(OfferTypes.Potion, value: 40, id: 1).Buy(Vector2.Zero);
        // Without event currency the exchange is refused before the dialog, so the list below has
        // no entry for id 2. With 12 the dialog gets that whole balance, not the row's default
        // value of 60.
        EventsLink.Currency = 0;
        Assert.False(Offer(OfferTypes.Building1001_5, id: 2).Buy(Vector2.Zero));
        EventsLink.Currency = 12;
        Assert.True(Offer(OfferTypes.Building1001_5, id: 3).Buy(Vector2.Zero));
        var dragon = Offer(OfferTypes.Dragon, duration: 100, id: 4);
        dragon.StartHudOffer();
        Workers.AddWorker(WorkerTypes.Dragon);
        Assert.True(dragon.Buy(new Vector2(5, 6)));

        Assert.Equal(["confirm 1 40", "confirm 3 12", "hud add 4", "new worker Dragon", "hud remove 4"], Ui.Calls);
        Assert.Contains("AddPotion 1", Events);
        Assert.Contains("items BestDealPotion True 5 6", Game.Calls);
        // a repeatable row ends with Finished := not Repeatable, whatever the HUD's end set
        Assert.Equal((1, 0f, false), (Workers.GetWorkerModel(WorkerTypes.Dragon)!.CurrentCardCount, dragon.Duration, dragon.Finished));
    }

    [Fact]
    public void Offline_an_ended_cooldown_stays_negative_and_the_chest_counts()
    {
        var chest = Offer(OfferTypes.CommonChest, timer: 100);
        Assert.Equal(1, Offers.GetPossibleActionsCount());
        chest.Time = 100;
        // A positive time hides the chest from the count; zero and the later -150 (100 - 250) both
        // count as ready.
        Assert.Equal(0, Offers.GetPossibleActionsCount());
        Assert.True(EconomyStartup.CreditOffline(250));
        Assert.Equal(-150, chest.Time);
        Assert.Equal(1, Offers.GetPossibleActionsCount());
        Assert.Equal(1, Badges.GetCount(BadgeNotificationType.Store));
    }

    [Fact]
    public void A_bought_one_time_chest_is_not_counted()
    {
        var chest = Offer(OfferTypes.CommonChest, price: 0, repeatable: false);
        // A price of 0 lets the purchase pass with an empty wallet, and the finished chest then
        // drops out of the count although it has no cooldown.
        Wallet(CurrencyTypes.Hard, 0);
        Assert.True(chest.Buy(Vector2.Zero));
        Assert.Equal(0, Offers.GetPossibleActionsCount());
    }

    [Fact]
    public void A_hud_time_that_runs_out_offline_finishes_the_offer_and_no_icon_comes_back()
    {
        var saved = Offer(OfferTypes.Dragon, duration: 100, id: DragonRow);
        saved.StartHudOffer();
        Offers.Update(40);
        var loaded = Bound(new OfferContainer());
        loaded.CopyFrom(new OfferContainer { All = { saved } });
        // Earlier HUD entries are dropped so that the final check sees only what crediting and
        // Start add.
        Ui.Calls.Clear();

        Offers.All.Clear();
        Offers.All.AddRange(loaded.All);
        // 100 - 40 leaves 60, and 60 s away brings it to exactly zero. Running out finishes the
        // offer even though it was made repeatable.
        Assert.True(EconomyStartup.CreditOffline(60));
        Offers.Start();
        var offer = Offers.GetOfferModel(DragonRow)!;
        Assert.Equal((true, 0f), (offer.Finished, offer.Duration));
        Assert.DoesNotContain(Ui.Calls, c => c.StartsWith("hud add"));
    }

    [Fact]
    public void A_running_hud_offer_keeps_its_time_and_its_icon_comes_back_at_start()
    {
        var offer = Offer(OfferTypes.Dragon, duration: 100, tutorial: 9, id: DragonRow);
        offer.StartHudOffer();
        Offers.Update(30);
        // A second start while 70 s remain neither resets the time to 100 nor repeats the tutorial
        // step.
        offer.StartHudOffer();
        Assert.Equal(70, offer.Duration);
        Assert.Equal(["step 9 True"], Tutorial.Calls);

        var loaded = Bound(new OfferContainer());
        loaded.CopyFrom(new OfferContainer { All = { offer } });
        Ui.Calls.Clear();
        Offers.All.Clear();
        Offers.All.AddRange(loaded.All);
        Offers.Start();
        Assert.Contains($"hud add {DragonRow}", Ui.Calls);
        Assert.Equal(70, Offers.GetOfferModel(DragonRow)!.Duration);
        // The reload brings back the icon but not the tutorial step, so the one recorded call is
        // still from the first start.
        Assert.Single(Tutorial.Calls);
    }

    [Fact]
    public void Start_takes_the_current_rows_and_keeps_offers_whose_row_is_gone()
    {
        Offer(OfferTypes.Hard, id: 999);
        Offers.AddOffer(new OfferModel(new OfferData(OfferTypes.Soft, offerId: 1, price: 1), Links));
        Offers.Start();
        // After Start there is one offer for each balance row, plus 999, which has none. Offer 1
        // is not doubled: it swaps its made-up data for the balance's own row.
        Assert.Equal(GameBalance.Global.Offers.Count + 1, Offers.All.Count);
        Assert.Same(GameBalance.Global.GetOfferDataById(1), Offers.GetOfferModel(1)!.OfferData);
        Assert.NotNull(Offers.GetOfferModel(999));
        Offers.RemoveOffer(999);
        Assert.Null(Offers.GetOfferModel(999));
        Assert.False(Offers.GetOfferFinished(999));
    }
}
