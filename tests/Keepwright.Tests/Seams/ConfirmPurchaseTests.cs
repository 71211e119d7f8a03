/*
 * Checks what the confirm dialog does to the wallet when buying: it adds the bought amount and
 * takes the price in Hard, or leaves Hard alone. The tests call OnPressedBuy directly, then read
 * the balances and the log. They share a collection with other tests on engine statics, so xUnit
 * doesn't run them side by side.
 */
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Screens;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.State;

namespace Keepwright.Tests.Seams;

[Collection(EngineStatics.NAME)]
public class ConfirmPurchaseTests : StateFixture
{
    /// <summary>
    /// The price is in Hard; value is the amount bought and is passed separately from the offer.
    /// </summary>
    private ConfirmPurchaseDialogWindow Dialog(OfferTypes type, float price, float value)
    {
        var dialog = new SceneObject("Confirm").AddComponent<ConfirmPurchaseDialogWindow>();
        dialog.Show(new OfferData(type, offerId: 7, price: price), value, null);
        return dialog;
    }

    [Theory]
    [InlineData(OfferTypes.Soft, CurrencyTypes.Soft)]
    [InlineData(OfferTypes.Potion, CurrencyTypes.Potion)]
    [InlineData(OfferTypes.Building1001_5, CurrencyTypes.Building1001_5)]
    public void APaidTypeAddsTheAmountAndChargesThePrice(OfferTypes type, CurrencyTypes paid)
    {
        // 50 less the price of 30 leaves 20.
        Game.AddCurrency(CurrencyTypes.Hard, 50);
        Dialog(type, 30, 500).OnPressedBuy();
        Assert.Equal(500, Game.GetCurrency(paid));
        Assert.Equal(20, Game.GetCurrency(CurrencyTypes.Hard));
    }

    [Theory]
    [InlineData(OfferTypes.Hard)]
    [InlineData(OfferTypes.CommonChest)]
    [InlineData(OfferTypes.Energy)]
    public void ATypeItDoesNotPayChargesNothing(OfferTypes type)
    {
        Game.AddCurrency(CurrencyTypes.Hard, 50);
        // There is enough Hard here, so the type alone stops the purchase.
        Dialog(type, 30, 500).OnPressedBuy();
        Assert.Equal(50, Game.GetCurrency(CurrencyTypes.Hard));
        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains("nothing is charged"));
    }

    [Fact]
    public void TooLittleHardBuysNothingAndSaysSo()
    {
        // One short of the price, the closest amount that is refused.
        Game.AddCurrency(CurrencyTypes.Hard, 29);
        var dialog = Dialog(OfferTypes.Soft, 30, 500);
        dialog.OnPressedBuy();
        Assert.Equal(0, Game.GetCurrency(CurrencyTypes.Soft));
        Assert.Equal(29, Game.GetCurrency(CurrencyTypes.Hard));
        Assert.Contains(Log.Messages(LogLevel.Info), m => m.StartsWith("Toast:"));
        Assert.Equal("<sprite name=Hard> 30", dialog.PriceText);
    }
}
