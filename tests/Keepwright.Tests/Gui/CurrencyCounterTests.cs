/*
 * Checks how HUD counters follow the wallet: a gain counts up over about a second, while a spend
 * to zero is written at once. Tests show a starting value, change the wallet with SetWallet, call
 * RedrawCurrency on the HUD and step frames, 60 to the second. A counter can run a whole-number
 * count and a float count, held in IntCount and FloatCount, which are null when no such count is
 * running. Both write to the same text, so the tests also fix which of them writes last.
 */
using Keepwright.Screens;
using Keepwright.Core;
using Keepwright.Gui;
using Keepwright.State;

namespace Keepwright.Tests.Gui;

/// <summary>A bare HUD: only its counters matter here.</summary>
public sealed class CountersHud : MetaHUD
{
    public CountersHud()
    {
        _addToOpenedStack = false;
        _metaHUDWindow = false;
    }
}

public class CurrencyCounterTests : WidgetFixture
{
    private readonly CountersHud _hud;

    public CurrencyCounterTests()
    {
        _hud = WindowBuilder<CountersHud>.Create("Hud", 20, Canvas).Build();
    }

    /// <summary>
    /// Adds the counter to the HUD's own list, through which RedrawCurrency reaches it. Calling it
    /// twice for a currency gives two counters that must both follow the wallet.
    /// </summary>
    private MetaHUDCurrency Counter(CurrencyTypes type, int eventId = 0)
    {
        var counter = HudWidgets.Counter(_hud.SceneObject, type, out _, eventId);
        _hud._currencies.Add(counter);
        return counter;
    }

    /// <summary>
    /// Expected texts go through the game's own formatter, so the tests check which value is shown
    /// and not how it is written. The double parameter keeps amounts that a float would round.
    /// </summary>
    private static string R(double v) => TimeAndValuesDrawer.GetRoundedValueStr(v);

    public enum Kind { Float, Int }

    // currency, shown before, wallet after, the count that runs, the value and the text it rests at
    public static TheoryData<CurrencyTypes, double, double, Kind, float, double> Counts => new()
    {
        { CurrencyTypes.Soft, 9500, 10500, Kind.Float, 10500f, 10500 },
        { CurrencyTypes.Soft, 9000, 9500, Kind.Int, 9500f, 9500 },
        { CurrencyTypes.Soft, 0, 9999.7, Kind.Int, 9999f, 9999.7 },
        { CurrencyTypes.Potion, 3, 12.9, Kind.Int, 12f, 12.9 },
        { CurrencyTypes.Hard, 1, 40, Kind.Int, 40f, 40 },
        { CurrencyTypes.Energy, 1, 6, Kind.Int, 6f, 6 },
        { CurrencyTypes.Building1001_5, 1, 6, Kind.Int, 6f, 6 },
        { CurrencyTypes.Skull, 3, 7, Kind.Int, 7f, 7 },
        { CurrencyTypes.Building1001_2, 3, 7, Kind.Int, 7f, 7 },
        { CurrencyTypes.Soft, 0, 20000001, Kind.Float, 20000001f, 20000001 },
        { CurrencyTypes.Hard, 0, 5e12, Kind.Int, int.MaxValue, 5e12 },
    };

    /// <summary>
    /// Soft counts in whole numbers below 10000 and in floats above; the other currencies listed
    /// use whole numbers. A whole-number count drops the fraction (9999.7 ends at 9999) and stops
    /// at int.MaxValue for 5e12, but the resting text comes from the wallet and shows the full
    /// amount. The row with 20000001 is there because a float can't hold that number exactly.
    /// </summary>
    [Theory]
    [MemberData(nameof(Counts))]
    public void AGainCountsByCurrencyAndRestsAtTheWallet(CurrencyTypes type, double before, double after, Kind kind, float value, double text)
    {
        var counter = Counter(type);
        counter.Redraw(before);
        SetWallet(type, after);
        _hud.RedrawCurrency(type, true);
        Assert.Equal(kind == Kind.Float, counter.FloatCount != null);
        Assert.Equal(kind == Kind.Int, counter.IntCount != null);
        // Halfway through the 60 frames the text must not have reached the final amount, which
        // shows that the gain is counted and not written at once.
        Frames(30);
        Assert.NotEqual(R(text), counter.StrValue);
        Frames(30);
        Assert.Null(counter.FloatCount);
        Assert.Null(counter.IntCount);
        Assert.Equal(value, counter.Value);
        Assert.Equal(R(text), counter.StrValue);
    }

    [Fact]
    public void ACounterThatCoinsFlyToCountsFromTheFirstCoinsArrivalAndRestsAtTheWallet()
    {
        InitTemplates();
        var counter = Counter(CurrencyTypes.Soft);
        var layer = ResourceBubblesContainer.Build(Canvas);
        layer.Init();
        layer.SetTarget(BubbleTypes.Soft, counter.RectTransform);
        counter.Redraw(100);
        // the wallet first, then the burst, as a collect does
        SetWallet(CurrencyTypes.Soft, 600);
        _hud.RedrawCurrency(CurrencyTypes.Soft, true);
        layer.Show(BubbleTypes.Soft, 5f, new System.Numerics.Vector2(200, 300));
        // The time until the first bubble lands. The check comes three frames earlier: a flight of
        // 0.8 s is 48 frames, so the text must still read 100 after 45. The count then needs its
        // own 60 frames, which end before frame 115.
        float arrival = layer._firstPhaseDuration + layer._secondPhaseDelay + layer._secondPhaseDuration;
        Frames((int)(arrival * 60f) - 3);
        Assert.Equal(R(100), counter.StrValue);
        Frames(30);
        Assert.NotEqual(R(100), counter.StrValue);
        Frames(40);
        Assert.Equal(R(600), counter.StrValue);
        // a count already under way when coins fly is not held back
        SetWallet(CurrencyTypes.Soft, 900);
        _hud.RedrawCurrency(CurrencyTypes.Soft, true);
        Frames(2);
        layer.Show(BubbleTypes.Soft, 5f, new System.Numerics.Vector2(200, 300));
        // With the two frames before, this makes 62, enough for a count of 60. Had the new burst
        // held it back, it would have needed the flight time as well.
        Frames(60);
        Assert.Equal(R(900), counter.StrValue);
    }

    /// <summary>
    /// The zero is checked without running a frame, although animation was asked for. Both Soft
    /// counters must show it and the Hard counter must keep its 9.
    /// </summary>
    [Fact]
    public void ASpendToZeroIsWrittenAtOnceOnEveryCounterOfTheCurrency()
    {
        var first = Counter(CurrencyTypes.Soft);
        var second = Counter(CurrencyTypes.Soft, eventId: 0);
        var hard = Counter(CurrencyTypes.Hard);
        SetWallet(CurrencyTypes.Soft, 500);
        SetWallet(CurrencyTypes.Hard, 9);
        _hud.RedrawCurrency(CurrencyTypes.Soft, true);
        _hud.RedrawCurrency(CurrencyTypes.Hard, false);
        Frames(60);
        Assert.Equal(new[] { "500", "500", "9" }, new[] { first.StrValue, second.StrValue, hard.StrValue });

        SetWallet(CurrencyTypes.Soft, 0);
        _hud.RedrawCurrency(CurrencyTypes.Soft, true);
        Assert.Equal(R(0), first.StrValue);
        Assert.Equal(R(0), second.StrValue);
        Assert.Null(first.IntCount);
        Assert.Equal("9", hard.StrValue);
    }

    /// <summary>
    /// The gain is 18 frames into its count when the wallet drops to zero. Unless that count is
    /// stopped, it would go on writing and end at 600; the 90 frames outlast the 42 it had left.
    /// </summary>
    [Fact]
    public void AGainThenASpendToZeroWithinTheCountStaysAtZero()
    {
        var counter = Counter(CurrencyTypes.Soft);
        counter.Redraw(100d);
        SetWallet(CurrencyTypes.Soft, 600);
        _hud.RedrawCurrency(CurrencyTypes.Soft, true);
        Frames(18);
        SetWallet(CurrencyTypes.Soft, 0);
        _hud.RedrawCurrency(CurrencyTypes.Soft, true);
        Frames(90);
        Assert.Equal(0f, counter.Value);
        Assert.Equal(R(0), counter.StrValue);
    }

    /// <summary>
    /// The first target, 9500, starts a whole-number count and the second, 10800, a float count 30
    /// frames later. The running count is neither replaced nor stopped, so for 30 frames both
    /// write. It ends at frame 60 and the float count at frame 90, which leaves the wallet's amount
    /// on show.
    /// </summary>
    [Fact]
    public void ASoftTargetCrossing10000StartsTheOtherKindBesideTheRunningOne()
    {
        var counter = Counter(CurrencyTypes.Soft);
        counter.Redraw(9000d);
        SetWallet(CurrencyTypes.Soft, 9500);
        _hud.RedrawCurrency(CurrencyTypes.Soft, true);
        Frames(30);
        var intCount = counter.IntCount;
        SetWallet(CurrencyTypes.Soft, 10800);
        _hud.RedrawCurrency(CurrencyTypes.Soft, true);
        Assert.Same(intCount, counter.IntCount);
        Assert.NotNull(counter.FloatCount);
        Frames(30); // the whole-number count ends; the float count, later in the frame, writes last
        Assert.Null(counter.IntCount);
        Assert.InRange(counter.Value, 9250f, 10800f);
        Assert.Equal(TimeAndValuesDrawer.GetRoundedValueStr(counter.Value), counter.StrValue);
        Frames(30);
        Assert.Null(counter.FloatCount);
        Assert.Equal(10800f, counter.Value);
        Assert.Equal(R(10800), counter.StrValue);
    }

    [Fact]
    public void ACurrencyWithoutACounterChangesNothingAndNoneIsWrittenAtOnce()
    {
        var soft = Counter(CurrencyTypes.Soft);
        var none = Counter(CurrencyTypes.None);
        soft.Redraw(25d);
        SetWallet(CurrencyTypes.Hard, 70);
        // Redrawing a currency that has no counter must not add an entry for it to the wallet
        // data.
        int entries = Data.Currencies.Count;
        _hud.RedrawCurrency(CurrencyTypes.Potion, true);
        Assert.Equal(entries, Data.Currencies.Count);
        Assert.Equal("25", soft.StrValue);
        Assert.Null(soft.IntCount);

        SetWallet(CurrencyTypes.None, 3);
        _hud.RedrawCurrency(CurrencyTypes.None, true);
        Assert.Equal("3", none.StrValue);
        Assert.Null(none.IntCount);
        Assert.Null(none.FloatCount);
    }

    /// <summary>
    /// The variable's declared type picks the method: through the counter's type Animate starts the
    /// whole-number count, through the base type the float count. A total of 11 shows that each
    /// callback ran exactly once, 1 + 10.
    /// </summary>
    [Fact]
    public void TheCounterAndItsBaseTypeReachTheirOwnAnimate()
    {
        var counter = Counter(CurrencyTypes.Skull);
        int done = 0;
        counter.Animate(7f, () => done++);
        Assert.NotNull(counter.IntCount);
        AnimatedValueTextUI asBase = counter;
        asBase.Animate(9.5f, () => done += 10); // the base float count, beside
        Assert.NotNull(counter.FloatCount);
        Frames(60);
        Assert.Equal(11, done);
        Assert.Equal(9.5f, counter.Value);
        Assert.Equal("9.5", counter.StrValue); // both ended in one frame, the later count writing last
    }
}
