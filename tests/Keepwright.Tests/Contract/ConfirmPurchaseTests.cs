/*
 * Checks what the purchase dialog takes from the wallet and what it gives, for offers it pays out,
 * offers it does not, and a wallet that is too small. Dialog opens a bare dialog component on an
 * offer, and the tests press its buttons and read the balances. WithEvent registers a container
 * that reports either the recording event or none, because the event pack depends on a running
 * event. The last test builds the full layout instead, to see which amount box is shown.
 */
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Screens;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.State;

namespace Keepwright.Tests.Contract;

[Collection(EngineStatics.NAME)]
public class ConfirmPurchaseTests : StateFixture
{
    /// <summary>
    /// Only adds up the points it is given, so a test can read how much the purchase scored.
    /// </summary>
    private sealed class ScoredEvent : EventModel
    {
        public double Points;
        public override void IncreaseCurrentItem(double points) => Points += points;
    }

    private sealed class Events(EventModel? current) : EventContainer
    {
        public override EventModel? GetCurrentEventModel() => current;
    }

    private readonly ScoredEvent _event = new();

    /// <summary>
    /// Registered under the base type, the one the game looks up. With running false the container
    /// exists but has no current event.
    /// </summary>
    private void WithEvent(bool running) => ModelManager.Add<EventContainer>(new Events(running ? _event : null), true);

    /// <summary>
    /// The price is what the offer costs in Hard, and the value is the amount it pays out.
    /// </summary>
    private static ConfirmPurchaseDialogWindow Dialog(OfferTypes type, float price, float value)
    {
        var dialog = new SceneObject("Confirm").AddComponent<ConfirmPurchaseDialogWindow>();
        dialog.Open(new OfferData(type, offerId: 7, price: price), value);
        return dialog;
    }

    [Theory]
    [InlineData(OfferTypes.Soft, CurrencyTypes.Soft)]
    [InlineData(OfferTypes.Potion, CurrencyTypes.Potion)]
    [InlineData(OfferTypes.Building1001_5, CurrencyTypes.Building1001_5)]
    public void APaidTypeAddsTheAmountAndChargesThePrice(OfferTypes type, CurrencyTypes paid)
    {
        // The event matters only to the Building1001_5 case, which is refused without one.
        WithEvent(true);
        Game.AddCurrency(CurrencyTypes.Hard, 50);
        Dialog(type, 30, 500).OnPressBuy();
        Assert.Equal(500, Game.GetCurrency(paid));
        Assert.Equal(20, Game.GetCurrency(CurrencyTypes.Hard));
    }

    // the price exactly in the wallet buys; the event pack raises the event's score by its amount as well
    [Theory]
    [InlineData(OfferTypes.Soft, CurrencyTypes.Soft, 0)]
    [InlineData(OfferTypes.Potion, CurrencyTypes.Potion, 0)]
    [InlineData(OfferTypes.Building1001_5, CurrencyTypes.Building1001_5, 300)]
    public void ExactlyThePriceBuysAndLeavesNoHard(OfferTypes type, CurrencyTypes paid, double score)
    {
        WithEvent(true);
        Game.AddCurrency(CurrencyTypes.Hard, 50);
        Dialog(type, 50, 300).OnPressBuy();
        // Compared as one tuple, so a failure shows payout, remaining Hard and score together.
        // Only the event pack scores, by the 300 it pays out.
        Assert.Equal((300d, 0d, score), (Game.GetCurrency(paid), Game.GetCurrency(CurrencyTypes.Hard), _event.Points));
    }

    [Theory]
    [InlineData(OfferTypes.Hard)]
    [InlineData(OfferTypes.CommonChest)]
    [InlineData(OfferTypes.Energy)]
    public void ATypeItDoesNotPayChargesNothing(OfferTypes type)
    {
        // The wallet could afford the price of 30, so an unchanged 50 is due to the offer's type
        // and not to a lack of Hard.
        Game.AddCurrency(CurrencyTypes.Hard, 50);
        Dialog(type, 30, 500).OnPressBuy();
        Assert.Equal(50, Game.GetCurrency(CurrencyTypes.Hard));
        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains("nothing is charged"));
    }

    // an event pack with no event to score it would take the Hard for nothing
    [Fact]
    public void AnEventPackWithNoEventChargesNothing()
    {
        WithEvent(false);
        Game.AddCurrency(CurrencyTypes.Hard, 50);
        Dialog(OfferTypes.Building1001_5, 50, 300).OnPressBuy();
        // Both balances are checked: the Hard is kept and no event currency is handed out either,
        // although the price of 50 could be paid.
        Assert.Equal((50d, 0d), (Game.GetCurrency(CurrencyTypes.Hard), Game.GetCurrency(CurrencyTypes.Building1001_5)));
        Assert.Single(Log.Messages(LogLevel.Warning), m => m.Contains("nothing is charged"));
    }

    [Fact]
    public void TooLittleHardBuysNothingAndSaysSo()
    {
        // One short of the price of 30, the nearest amount that must be refused.
        Game.AddCurrency(CurrencyTypes.Hard, 29);
        var dialog = Dialog(OfferTypes.Soft, 30, 500);
        dialog.OnPressBuy();
        Assert.Equal(0, Game.GetCurrency(CurrencyTypes.Soft));
        Assert.Equal(29, Game.GetCurrency(CurrencyTypes.Hard));
        Assert.Contains(Log.Messages(LogLevel.Info), m => m.StartsWith("Toast:"));
        Assert.Equal("<sprite name=Hard> 30", dialog.PriceText);
    }

    [Fact]
    public void NoChangesNothing()
    {
        WithEvent(true);
        Game.AddCurrency(CurrencyTypes.Hard, 50);
        // Price and event would both allow the purchase, so only the answer No can be what leaves
        // wallet and score as they were.
        Dialog(OfferTypes.Building1001_5, 30, 300).OnPressNo();
        Assert.Equal((50d, 0d, 0d), (Game.GetCurrency(CurrencyTypes.Hard), Game.GetCurrency(CurrencyTypes.Building1001_5), _event.Points));
    }

    // potions are counted one by one, coins and the event currency are shortened
    [Theory]
    [InlineData(OfferTypes.Potion, "Potion", false)]
    [InlineData(OfferTypes.Soft, "Soft", true)]
    [InlineData(OfferTypes.Building1001_5, "Medal", true)]
    public void TheAmountBoxOfTheTypeAloneShowsTheAmount(OfferTypes type, string box, bool rounded)
    {
        // The amount boxes belong to the built layout, so this test cannot use the bare component
        // that Dialog makes.
        var dialog = ConfirmPurchaseDialogWindow.Build(UiBuilder.Node("Layer", null));
        dialog.Open(new OfferData(type, offerId: 7, price: 30), 12500);
        // Keeps only the active boxes, so a box left on for another type makes the Single below
        // fail.
        var shown = dialog.SceneObject.Children.Where(c => c.Name.EndsWith("Amount") && c.ActiveSelf).ToList();
        Assert.Equal(box + "Amount", Assert.Single(shown).Name);
        Assert.Equal(rounded ? TimeAndValuesDrawer.GetRoundedValueStr(12500f) : "12500",
            shown[0].GetComponentsInChildren<Label>().Single(l => l.SceneObject.Name == "Value").Text);
        // Guards the check above: if the shortened text were also 12500, the shortened and the
        // plain cases could not be told apart.
        Assert.NotEqual("12500", TimeAndValuesDrawer.GetRoundedValueStr(12500f));
    }
}
