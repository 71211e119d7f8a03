/*
 * Runs each kind of purchase in the economy through one script and checks that payment comes
 * first. Make builds the model for a named case and hands back a Purchase: the wallet, the price,
 * the buying call and a text of the model's state. The theory fills that wallet relative to the
 * price, buys, and then compares wallet, state, events and badge counts with what they were. A new
 * case needs a branch in Make and rows in the theory, since an unknown name falls through to the
 * energy offer.
 */
using System.Numerics;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Tests.Economy;

/// <summary>Every purchase pays before it changes anything: refused, nothing changed; bought, its listeners see the wallet paid.</summary>
[Collection(EngineStatics.NAME)]
public sealed class PurchasePaymentTests : WorkerFixture
{
    /// <summary>
    /// Price is read once, when Make builds the case, so it stays the reference even if buying
    /// changes the model's own price. State reads the live model at each call, so calling it before
    /// and after Buy shows what changed.
    /// </summary>
    private sealed record Purchase(Currency Wallet, double Price, Func<bool> Buy, Func<string> State);

    /// <summary>
    /// Joins the fields a building purchase may touch into one text; a field left out here could
    /// change on a refused purchase unnoticed.
    /// </summary>
    private static string Of(BuildingModel b)
        => $"{b.IsUnlock} {b.State} {b.Dwellers} {b._dwellersProgress} {b._currentFloatPrice} {b.Level} {b.CurrentCardCount} {b.CollectorIsAssigned}";

    private Purchase Make(string name)
    {
        switch (name)
        {
            case "ruin":
            case "ruin at a negative price":
                // The row is changed before the model is built. At -50 the wallet is filled with
                // 0, which is more than the price, and the purchase must still be refused.
                if (name != "ruin") Row(BuildingTypes.Building1).Price = -50;
                var ruin = new BuildingModel(BuildingTypes.Building1, Links) { View = new FakeBuildingView() };
                return new(Soft, ruin[BuildingParams.Price], ruin.OnPressDwellerButton, () => Of(ruin));
            case "dwellers":
            {
                Game.IncreaseType = IncreaseTypes.Max;
                var b = Producing();
                // The Max price is worked out while 1000 is held. The theory then replaces the
                // 1000 with exactly that price plus the row's offset.
                Soft.SetValue(1000);
                b.ChangePriceUpdate(IncreaseTypes.Max);
                return new(Soft, b[BuildingParams.PriceUpgrade], b.OnPressDwellerButton, () => Of(b));
            }
            case "level":
            {
                // The first level costs 5 cards and 100 potions. With 9 cards held the cards never
                // block the purchase, so the potions alone decide it.
                var row = GameBalance.Buildings.BuildingLvlValues.First(r => r.Level == 1);
                (row.Cards, row.PriceUpgrade) = (5, 100);
                var b = Producing();
                (b.NeedCardCount, b.CurrentCardCount) = (5, 9);
                // Reads the price from the row changed above; it must run before Purchase captures
                // PriceUpgrade.
                b.SetPriceUpgrade();
                Container.All.Add(b);
                Data.Flags |= MetaFlag.BuildingsIsOpened;
                return new(Wallet(CurrencyTypes.Potion, 0), b.PriceUpgrade, b.Upgrade, () => Of(b));
            }
            case "collector":
            {
                var b = Producing();
                // The caller passes the collector's price in, so the same 600 has to stand in both
                // places.
                return new(Soft, 600, () => b.SetCollector(600), () => Of(b));
            }
            case "worker":
            {
                Workers.AddWorker(WorkerTypes.Baker);
                Figures.Placements[WorkerTypes.Baker] = new WorkerPlacement(new Vector2(3, 4), 90, null);
                var w = Workers.GetWorkerModel(WorkerTypes.Baker)!;
                return new(Wallet(CurrencyTypes.Potion, 0), w.PriceUpgrade, w.Upgrade, () => $"{w.Level} {w.PriceUpgrade} {Boosts.All.Count}");
            }
            case "talent":
            {
                GameBalance.Global.Talents.First(t => t.Type == TalentType.BattleSlot).Price = 4;
                var t = Talent(TalentType.BattleSlot, 0);
                return new(Wallet(CurrencyTypes.Skull, 0), t.PriceUpgrade, t.IncreaseValue, () => $"{t.CurrentLevel} {t.Value}");
            }
            default:
            {
                var type = name == "chest" ? OfferTypes.RareChest : OfferTypes.Energy;
                var offer = new OfferModel(new OfferData(type, offerId: 77, price: 30, value: 5, timer: 60), Links);
                Offers.AddOffer(offer);
                // Kept apart from the Hard wallet that pays, so the state text also shows energy
                // granted by the offer.
                var energy = Wallet(CurrencyTypes.Energy, 0);
                return new(Wallet(CurrencyTypes.Hard, 0), 30, () => offer.Buy(Vector2.Zero),
                    () => $"{offer.Time} {offer.Finished} {energy.CurrentValue} {string.Join(",", Game.Calls)}");
            }
        }
    }

    [Theory]
    // purchase, amount held beyond its price: bought?
    [InlineData("ruin", 0, true)]
    [InlineData("ruin", -1, false)]
    [InlineData("ruin at a negative price", 0, false)]
    [InlineData("dwellers", 0, true)]
    [InlineData("dwellers", -1, false)]
    [InlineData("level", 0, true)]
    // the potions and cards left buy the next level: its badge is counted with the new level
    [InlineData("level", 40, true)]
    [InlineData("level", -0.5, false)]
    [InlineData("collector", 0, true)]
    [InlineData("collector", -1, false)]
    [InlineData("worker", 0, true)]
    [InlineData("worker", -1, false)]
    [InlineData("talent", 0, true)]
    [InlineData("talent", -1, false)]
    [InlineData("chest", 0, true)]
    [InlineData("chest", -1, false)]
    [InlineData("energy", 0, true)]
    [InlineData("energy", -1, false)]
    public void A_purchase_pays_first_or_changes_nothing(string name, double beyondPrice, bool bought)
    {
        var p = Make(name);
        // A negative price counts as 0 here, so the wallet never starts below the offset. The
        // collector at -1 holds 599 of 600.
        double held = Math.Max(0, p.Price) + beyondPrice;
        p.Wallet.SetValue(held);
        string before = p.State();
        // Brings the badge counts up to date with the filled wallet, so that counts left from the
        // setup are not mistaken for the purchase's work.
        Badges.Update(BadgeNotificationType.None);
        // what every listener of the purchase's events, and of the energy it grants, finds in the wallet
        var seen = new List<double>();
        AppEventsProvider.Action += (_, _) => seen.Add(p.Wallet.CurrentValue);
        Currency.CurrencyReceived += (type, _) =>
        {
            if (type == CurrencyTypes.Energy) seen.Add(p.Wallet.CurrentValue);
        };
        // Drops what the setup raised; a refused purchase must leave this list empty.
        Events.Clear();

        Assert.Equal(bought, p.Buy());

        if (!bought)
        {
            Assert.Equal((held, before), (p.Wallet.CurrentValue, p.State()));
            Assert.Empty(Events);
            return;
        }
        Assert.Equal(held - p.Price, p.Wallet.CurrentValue);
        Assert.NotEqual(before, p.State());
        // A listener called before payment would have recorded the full held amount and fail here.
        Assert.All(seen, amount => Assert.Equal(held - p.Price, amount));
        // the wallet's listeners counted the badges before the change; the purchase counts what it changed
        string Counts() => string.Join(",", Enum.GetValues<BadgeNotificationType>().Select(Badges.GetCount));
        // Taken before the forced update below: if the purchase left a badge stale, the recount
        // differs from this text.
        string counted = Counts();
        Badges.Update(BadgeNotificationType.None);
        Assert.Equal(Counts(), counted);
        // An empty list would pass the check on seen amounts without testing anything, so the
        // cases that must notify are named; collector and talent are not held to it.
        if (name is "ruin" or "dwellers" or "level" or "worker" or "chest" or "energy") Assert.NotEmpty(seen);
    }
}
