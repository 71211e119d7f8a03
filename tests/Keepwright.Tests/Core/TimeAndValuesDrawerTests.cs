/*
 * Pins the text that TimeAndValuesDrawer produces for amounts and durations, and the parts that
 * TimeInfo splits a duration into. Amounts depend on the current culture, while durations depend
 * on the applied language and ignore the culture. Duration tests therefore load the unit table
 * first and then apply a language, and the culture tests change CurrentCulture before they format.
 */
using Keepwright.Core;

namespace Keepwright.Tests.Core;

[Collection(EngineStatics.NAME)]
public class TimeAndValuesDrawerTests : LocalizationFixture
{
    /// <summary>
    /// Amounts below 10000 and negative ones are written out in full. Above that the value is
    /// divided by its unit and rounded to two decimals: 12345 / 1000 = 12.345 gives 12.35K. The
    /// suffix is chosen before rounding, so 999999 becomes 999.999 and then 1,000K, not 1M.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(999f, "999")]
    [InlineData(9999.5f, "9999.5")]
    [InlineData(9999.99f, "9999.99")]
    [InlineData(2.5f, "2.5")]
    [InlineData(10000f, "10K")]
    [InlineData(12345f, "12.35K")]
    [InlineData(45678.9f, "45.68K")]
    [InlineData(100000f, "100K")]
    [InlineData(999999f, "1,000K")]
    [InlineData(1000000f, "1M")]
    [InlineData(1234567f, "1.23M")]
    [InlineData(1500000f, "1.5M")]
    [InlineData(123456789f, "123.46M")]
    [InlineData(123456000f, "123.46M")]
    [InlineData(1e9f, "1B")]
    [InlineData(2000000000f, "2B")]
    [InlineData(2500000000f, "2.5B")]
    [InlineData(1e12f, "1,000B")] // the float holds 999999995904
    [InlineData(5000000000000f, "5C")]
    [InlineData(-50000f, "-50000")]
    public void FloatAmounts(float value, string expected) =>
        Assert.Equal(expected, TimeAndValuesDrawer.GetRoundedValueStr(value));

    /// <summary>
    /// A double holds 1e12 exactly, so it reaches the C suffix, where the float overload stays just
    /// below and prints 1,000B.
    /// </summary>
    [Theory]
    [InlineData(9999.99, "9999.99")]
    [InlineData(1e12, "1C")]
    [InlineData(999999.0, "1,000K")]
    [InlineData(1500000.0, "1.5M")]
    [InlineData(123456789012345678.0, "123.46D")]
    [InlineData(-50000.0, "-50000")]
    public void DoubleAmounts(double value, string expected) =>
        Assert.Equal(expected, TimeAndValuesDrawer.GetRoundedValueStr(value));

    /// <summary>
    /// In German the comma marks decimals and the dot groups thousands, so 999.999 rounds to
    /// 1.000K; the suffix letters stay the same.
    /// </summary>
    [Theory]
    [InlineData("de-DE", 1500000f, "1,5M")]
    [InlineData("de-DE", 999999f, "1.000K")]
    [InlineData("de-DE", 2.5f, "2,5")]
    public void OtherCultureChangesOnlyTheSeparators(string culture, float value, string expected)
    {
        UseCulture(culture);
        Assert.Equal(expected, TimeAndValuesDrawer.GetRoundedValueStr(value));
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(1e30f)]
    [InlineData(float.MaxValue)]
    public void HugeAmountsSaturateToTheLargestSuffix(float value)
    {
        var text = TimeAndValuesDrawer.GetRoundedValueStr(value);
        // Only the suffix is checked, because the digits in front of it are not part of the rule
        // for values beyond the last unit.
        Assert.EndsWith("E", text);
        Assert.Equal("E", TimeAndValuesDrawer.GetRounded(value).Suffix);
    }

    [Fact]
    public void HugeDoubleSaturates() =>
        Assert.EndsWith("E", TimeAndValuesDrawer.GetRoundedValueStr(double.PositiveInfinity));

    [Fact]
    public void BelowAThousandTheSuffixIsEmpty() =>
        Assert.Equal((999.5f, string.Empty), TimeAndValuesDrawer.GetRounded(999.5f));

    [Fact]
    public void ACultureWithAnotherDecimalSeparatorLosesItToo()
    {
        // GetCultureInfo returns a read-only cached instance, so it has to be cloned before its
        // separator can be changed.
        var culture = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.GetCultureInfo("en-US").Clone();
        culture.NumberFormat.NumberDecimalSeparator = "·";
        System.Globalization.CultureInfo.CurrentCulture = culture;
        Assert.Equal("100K", TimeAndValuesDrawer.GetRoundedValueStr(100000f));
        Assert.Equal("1·5M", TimeAndValuesDrawer.GetRoundedValueStr(1500000f));
    }

    /// <summary>
    /// Fractions round up to whole seconds first, so 59.5 becomes 60 and then 1m. The plain form
    /// skips zero parts and the other keeps them below the largest unit, but both stop at three
    /// parts. For example 93605 = 86400 + 7200 + 5 gives "1d 2h 5s" plain, and "1d 2h 0m" with
    /// zeros, where the seconds no longer fit.
    /// </summary>
    [Theory]
    [InlineData(0f, "0s", "0s")]
    [InlineData(0.01f, "1s", "1s")]
    [InlineData(0.2f, "1s", "1s")]
    [InlineData(59f, "59s", "59s")]
    [InlineData(59.5f, "1m", "1m 0s")]
    [InlineData(60f, "1m", "1m 0s")]
    [InlineData(61f, "1m 1s", "1m 1s")]
    [InlineData(3600f, "1h", "1h 0m 0s")]
    [InlineData(3725f, "1h 2m 5s", "1h 2m 5s")]
    [InlineData(86400f, "1d", "1d 0h 0m")]
    [InlineData(86405f, "1d 5s", "1d 0h 0m")]
    [InlineData(90061f, "1d 1h 1m", "1d 1h 1m")]
    [InlineData(93605f, "1d 2h 5s", "1d 2h 0m")]
    [InlineData(-30f, "-30s", "-30s")]
    [InlineData(-90f, "-1m -30s", "-1m -30s")]
    public void Durations(float seconds, string plain, string withZeros)
    {
        Table(Units);
        Localization.ApplyLanguage(Language.En);
        Assert.Equal(plain, TimeAndValuesDrawer.GetTimeStr(seconds, false));
        Assert.Equal(withZeros, TimeAndValuesDrawer.GetTimeStr(seconds, true));
    }

    [Fact]
    public void DurationNumbersIgnoreTheCulture()
    {
        Table(Units);
        Localization.ApplyLanguage(Language.En);
        var culture = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.GetCultureInfo("en-US").Clone();
        // Formatting a number with the current culture would now give "~30s", so the expected
        // "-30s" shows that the culture is not consulted.
        culture.NumberFormat.NegativeSign = "~";
        System.Globalization.CultureInfo.CurrentCulture = culture;
        Assert.Equal("-30s", TimeAndValuesDrawer.GetTimeStr(-30f, false));
        Assert.Equal("1d 2h 0m", TimeAndValuesDrawer.GetTimeStr(93605f, true));
    }

    [Fact]
    public void UnitsFollowTheLanguage()
    {
        Table(Units);
        Assert.Equal("1dd 5ss", TimeAndValuesDrawer.GetTimeStr(86405f, false)); // no language applied yet: the keys
        Localization.ApplyLanguage(Language.En);
        Assert.Equal("1h 2m 5s", TimeAndValuesDrawer.GetTimeStr(3725f, false));
        Localization.ApplyLanguage(Language.Ru);
        Assert.Equal("1ч 2м 5с", TimeAndValuesDrawer.GetTimeStr(3725f, false));
        Assert.Equal("1д 5с", TimeAndValuesDrawer.GetTimeStr(86405f, false));
    }

    /// <summary>
    /// The sign is carried by the parts themselves: -3700 is -1 hour, -1 minute and -40 seconds.
    /// 3599.2 rounds up to 3600 and so becomes a full hour, and NaN counts as zero.
    /// </summary>
    [Theory]
    [InlineData(93605f, 1, 2, 0, 5)]
    [InlineData(3599.2f, 0, 1, 0, 0)]
    [InlineData(-3700f, 0, -1, -1, -40)]
    [InlineData(float.NaN, 0, 0, 0, 0)]
    public void TimeInfoParts(float seconds, int days, int hours, int minutes, int secs)
    {
        var info = TimeAndValuesDrawer.GetTimeInfo(seconds);
        Assert.Equal((days, hours, minutes, secs), (info.Days, info.Hours, info.Minutes, info.Seconds));
    }

    [Fact]
    public void HugeDurationSaturates()
    {
        var info = new TimeInfo(float.PositiveInfinity);
        // Infinity is held at int.MaxValue seconds, which is 24855 whole days, instead of
        // overflowing in the conversion.
        Assert.Equal(int.MaxValue / 86400, info.Days);
    }
}
