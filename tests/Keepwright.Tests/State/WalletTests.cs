/*
 * Tests the wallet at two levels: Currency entries, which change an amount and raise static
 * events, and GameModel, which finds entries, pays from them and passes changes on to the HUDs and
 * buildings. Most tests set amounts first, then call Record, then act, and compare the events as
 * one joined string, so both their order and their number are checked. The events are static, so
 * subscribers would outlive a test if the fixture did not reset them before and after each one.
 */
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.State;

namespace Keepwright.Tests.State;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which the static events, models and clock
/// depend on.
/// </summary>
[Collection(EngineStatics.NAME)]
public class WalletTests : StateFixture
{
    private readonly List<string> _raised = new();

    /// <summary>
    /// Subscribers run in the order they were added, so where a test calls this decides whether its
    /// own handler runs before or after the recording.
    /// </summary>
    private void Record()
    {
        Currency.CurrencyReceived += (t, v) => _raised.Add($"Received {t} {v}");
        Currency.CurrencySpent += (t, v) => _raised.Add($"Spent {t} {v}");
        Currency.CurrencyChanged += t => _raised.Add($"Changed {t}");
    }

    /// <summary>
    /// Spending does not check the balance, so 100 - 150 leaves -50, and adding 0 still notifies.
    /// 20,000,001 is beyond what single precision can hold exactly, so that row fails if amounts
    /// lose double precision. A non-finite amount changes nothing, raises nothing and logs one
    /// error.
    /// </summary>
    [Theory]
    [InlineData("spend", 100, 150, -50, "Spent Soft 150|Changed Soft")]
    [InlineData("add", 0, 0, 0, "Received Soft 0|Changed Soft")]
    [InlineData("add", 20_000_000, 1, 20_000_001, "Received Soft 1|Changed Soft")]
    [InlineData("add", 10, 0.25, 10.25, "Received Soft 0.25|Changed Soft")]
    [InlineData("set", 10, 3, 3, "Changed Soft")]
    [InlineData("add", 10, double.NaN, 10, "")]
    [InlineData("spend", 10, double.PositiveInfinity, 10, "")]
    [InlineData("set", 10, double.NegativeInfinity, 10, "")]
    public void OperationsChangeTheAmountThenNotifyInOrder(string op, double start, double amount, double expected, string raised)
    {
        var entry = Game.GetCurrencyObj(CurrencyTypes.Soft);
        entry.CurrentValue = start;
        // NaN equals none of the expected amounts, so the later check also fails if the event
        // never came.
        double seenInChanged = double.NaN;
        // Reads the entry from inside the event, which proves that the amount is written before
        // subscribers are told.
        Currency.CurrencyChanged += _ => seenInChanged = entry.CurrentValue;
        Record();

        switch (op)
        {
            case "add": Game.AddCurrency(CurrencyTypes.Soft, amount); break;
            case "spend": Game.SpendValue(CurrencyTypes.Soft, amount); break;
            case "set": entry.SetValue(amount); break;
        }

        Assert.Equal(expected, entry.CurrentValue);
        Assert.Equal(raised, string.Join("|", _raised));
        if (double.IsFinite(amount))
        {
            Assert.Equal(expected, seenInChanged);
            Assert.Equal(0, Log.Count(LogLevel.Error));
        }
        else
        {
            var error = Assert.Single(Log.Messages(LogLevel.Error));
            Assert.Contains("Soft", error);
            // The error has to name the operation that refused the amount as well as the currency.
            Assert.Contains(op switch { "add" => "AddValue", "spend" => "SpendValue", _ => "SetValue" }, error);
        }
    }

    [Fact]
    public void LookupsCreateMissingEntriesSilentlyAndUseTheFirstOfATypeOnly()
    {
        Record();
        // Asking for a currency with no entry adds one holding 0, and raises no event.
        Assert.Equal(0, Game.GetCurrency(CurrencyTypes.Skull));
        var created = Assert.Single(Data.Currencies);
        Assert.Equal((CurrencyTypes.Skull, 0.0), (created.Type, created.CurrentValue));
        Assert.Empty(_raised);

        // The Skull entry already sits at index 0, so these two land at 1 and 2. Adding 1 turns
        // the 5 into 6 and leaves the 70 alone.
        Data.Currencies.Add(new Currency(CurrencyTypes.Hard, 5));
        Data.Currencies.Add(new Currency(CurrencyTypes.Hard, 70));
        Game.AddCurrency(CurrencyTypes.Hard, 1);
        Assert.Equal(6, Game.GetCurrency(CurrencyTypes.Hard));
        Assert.Equal(70, Data.Currencies[2].CurrentValue);
        Assert.Same(Data.Currencies[1], Game.GetCurrencyObj(CurrencyTypes.Hard));
    }

    /// <summary>
    /// A wallet below zero cannot cover even a price of 0, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(100, 99.5, true)]
    [InlineData(100, 100.01, false)]
    [InlineData(-5, 0, false)]
    public void EnoughCurrencyCountsEquality(double owned, double asked, bool enough)
    {
        Game.GetCurrencyObj(CurrencyTypes.Soft).CurrentValue = owned;
        Assert.Equal(enough, Game.EnoughCurrency(CurrencyTypes.Soft, asked));
    }

    /// <summary>
    /// Unlike the plain lookups, TryPay makes no entry for a missing currency. Being short of money
    /// is an ordinary refusal without a log entry, whereas a negative or non-finite price is
    /// refused with an error.
    /// </summary>
    [Theory]
    // currency, amount held (null: no entry), price: paid?, held after, notifications, error logged?
    [InlineData(CurrencyTypes.Soft, 100d, 40d, true, 60d, "Spent Soft 40|Changed Soft", false)]
    [InlineData(CurrencyTypes.Hard, 40d, 40d, true, 0d, "Spent Hard 40|Changed Hard", false)]
    [InlineData(CurrencyTypes.Potion, 39.5d, 40d, false, 39.5d, "", false)]
    [InlineData(CurrencyTypes.Skull, 100d, double.NaN, false, 100d, "", true)]
    [InlineData(CurrencyTypes.Soft, 100d, -1d, false, 100d, "", true)]
    [InlineData(CurrencyTypes.Energy, 100d, double.PositiveInfinity, false, 100d, "", true)]
    [InlineData(CurrencyTypes.Soft, null, 40d, false, null, "", false)]
    // 0 pays as a purchase of 0 always did: spent as 0 when the wallet is not below 0, and a missing entry is not made
    [InlineData(CurrencyTypes.Potion, 0d, 0d, true, 0d, "Spent Potion 0|Changed Potion", false)]
    [InlineData(CurrencyTypes.Hard, null, 0d, true, null, "", false)]
    [InlineData(CurrencyTypes.Soft, -5d, 0d, false, -5d, "", false)]
    [InlineData(CurrencyTypes.Soft, double.NaN, 0d, false, double.NaN, "", false)]
    public void TryPayChecksAndSpendsInOneStep(CurrencyTypes type, double? held, double price, bool paid, double? after,
        string raised, bool error)
    {
        // another entry, to show that only the asked currency is touched
        Data.Currencies.Add(new Currency(type == CurrencyTypes.Soft ? CurrencyTypes.Hard : CurrencyTypes.Soft, 7));
        // Added second, so the other currency stays at index 0, where it is checked below. A null
        // amount adds nothing.
        if (held is double h) Data.Currencies.Add(new Currency(type, h));
        Record();

        Assert.Equal(paid, Game.TryPay(type, price));

        // Searches the list directly because Game.GetCurrency would create the missing entry and
        // spoil the count below.
        Assert.Equal(after, Data.Currencies.FirstOrDefault(c => c.Type == type)?.CurrentValue);
        Assert.Equal(7, Data.Currencies[0].CurrentValue);
        Assert.Equal(held == null ? 1 : 2, Data.Currencies.Count);
        Assert.Equal(raised, string.Join("|", _raised));
        Assert.Equal(error ? 1 : 0, Log.Count(LogLevel.Error));
    }

    [Fact]
    public void ASubscriberMaySpendInsideTheChangeNotification()
    {
        Game.GetCurrencyObj(CurrencyTypes.Hard).CurrentValue = 50;
        // Added before Record, so the nested spend finishes before the outer change is recorded.
        // That is why "Changed Soft" comes last. The check for Soft is needed because the spend
        // raises CurrencyChanged again for Hard, and without it the handler would call itself
        // without end.
        Currency.CurrencyChanged += t =>
        {
            if (t == CurrencyTypes.Soft) Game.SpendValue(CurrencyTypes.Hard, 20);
        };
        Record();

        Game.AddCurrency(CurrencyTypes.Soft, 5);

        Assert.Equal("Received Soft 5|Spent Hard 20|Changed Hard|Changed Soft", string.Join("|", _raised));
        Assert.Equal(30, Game.GetCurrency(CurrencyTypes.Hard));
        Assert.Equal(5, Game.GetCurrency(CurrencyTypes.Soft));
    }

    [Fact]
    public void AThrowingSubscriberIsLoggedOnceAndTheNextStillRuns()
    {
        // Added before the recorder, so the recorded events show that later subscribers still run
        // after the throw.
        Currency.CurrencyReceived += (_, _) => throw new InvalidOperationException("counter broke");
        Record();

        Game.AddCurrency(CurrencyTypes.Potion, 1);
        Game.AddCurrency(CurrencyTypes.Potion, 2);

        // The handler throws on both additions, but only one error is logged. The amounts still
        // add up to 3.
        Assert.Equal("Received Potion 1|Changed Potion|Received Potion 2|Changed Potion", string.Join("|", _raised));
        Assert.Equal(3, Game.GetCurrency(CurrencyTypes.Potion));
        Assert.Contains("counter broke", Assert.Single(Log.Messages(LogLevel.Error)));
    }

    [Fact]
    public void ResetNotificationsDropsEverySubscriber()
    {
        Record();
        Currency.ResetNotifications();
        // The entry belongs to no model, yet it would still reach the recorder if the static
        // events had kept their subscribers.
        new Currency(CurrencyTypes.Soft).AddValue(1);
        Assert.Empty(_raised);
    }

    /// <summary>
    /// Every listed currency redraws the HUD with animation. Only Soft reprices buildings, and only
    /// Energy and Hard redraw the event HUD.
    /// </summary>
    [Theory]
    [InlineData(CurrencyTypes.Soft, "currency Soft True", "price X1", 0)]
    [InlineData(CurrencyTypes.Energy, "currency Energy True", "", 1)]
    [InlineData(CurrencyTypes.Hard, "currency Hard True", "", 1)]
    [InlineData(CurrencyTypes.Potion, "currency Potion True", "", 0)]
    [InlineData(CurrencyTypes.Building1001_5, "currency Building1001_5 True", "", 0)]
    public void TheGameModelRedrawsAndRepricesPerCurrency(CurrencyTypes type, string hud, string buildings, int eventRedraws)
    {
        // Registered with ModelManager so that the game model can find it; nothing hands it over
        // directly.
        var container = Keepwright.Core.ModelManager.Add(new FakeBuildings(), false)!;
        // Set before the change, because the repricing call carries the current increase type,
        // here "price X1".
        Game.IncreaseType = IncreaseTypes.X1;

        Game.GetCurrencyObj(type).SetValue(7);

        Assert.Equal(hud, string.Join("|", Hud.Calls));
        Assert.Equal(buildings, string.Join("|", container.Calls));
        Assert.Equal(eventRedraws, EventHud.Redraws);
    }

    [Fact]
    public void WithoutHudsOrContainersAChangeOnlyChangesTheAmount()
    {
        Game.MetaHud = null;
        Game.EventHud = null;
        // Goes through every currency type, so the ones that would touch the HUDs or the buildings
        // are all tried with none present.
        foreach (var type in Enum.GetValues<CurrencyTypes>()) Game.AddCurrency(type, 1);
        Assert.All(Data.Currencies, c => Assert.Equal(1, c.CurrentValue));
        Assert.Empty(Log.Entries);
    }
}
