/*
 * Checks how each constructor of Reward fills its type, its currency, worker or building, its
 * value and its kept text. The text form is split at underscores and its first token decides how
 * the rest is read; the other constructors take typed arguments. The theories compare all six
 * properties in one tuple, so a property that does not apply must hold None, 0 or an empty string.
 */
using Keepwright.Core;
using System.Globalization;
using Keepwright.Economy;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Tests.Progress;

public sealed class RewardTests
{
    /// <summary>
    /// "Soft_250" names the currency in any case, reads 250 and keeps the whole text. Lowercase
    /// "worker" or "building" takes the name from the second token and the value from the third,
    /// ignores further tokens and keeps no text, so "building_Building1001_2_5" gives 2 and an
    /// unknown name gives None. "Worker_Baker_3" is not that prefix: its second token is read as
    /// the value, and "Baker" gives 0.
    /// </summary>
    [Theory]
    [InlineData("Soft_250", RewardTypes.Currency, CurrencyTypes.Soft, WorkerTypes.None, BuildingTypes.None, 250f, "Soft_250")]
    [InlineData("soft_250", RewardTypes.Currency, CurrencyTypes.Soft, WorkerTypes.None, BuildingTypes.None, 250f, "soft_250")]
    [InlineData("Hard_1.5", RewardTypes.Currency, CurrencyTypes.Hard, WorkerTypes.None, BuildingTypes.None, 1.5f, "Hard_1.5")]
    [InlineData("Hard_1,5", RewardTypes.Currency, CurrencyTypes.Hard, WorkerTypes.None, BuildingTypes.None, 0f, "Hard_1,5")]
    [InlineData("Soft_x", RewardTypes.Currency, CurrencyTypes.Soft, WorkerTypes.None, BuildingTypes.None, 0f, "Soft_x")]
    [InlineData("worker_Baker_3", RewardTypes.Worker, CurrencyTypes.None, WorkerTypes.Baker, BuildingTypes.None, 3f, "")]
    [InlineData("worker_baker_3_extra", RewardTypes.Worker, CurrencyTypes.None, WorkerTypes.Baker, BuildingTypes.None, 3f, "")]
    [InlineData("worker_Nobody_3", RewardTypes.Worker, CurrencyTypes.None, WorkerTypes.None, BuildingTypes.None, 3f, "")]
    [InlineData("Worker_Baker_3", RewardTypes.Worker, CurrencyTypes.None, WorkerTypes.None, BuildingTypes.None, 0f, "Worker_Baker_3")]
    [InlineData("Currency_100", RewardTypes.Currency, CurrencyTypes.None, WorkerTypes.None, BuildingTypes.None, 100f, "Currency_100")]
    [InlineData("building_Building2_5", RewardTypes.Building, CurrencyTypes.None, WorkerTypes.None, BuildingTypes.Building2, 5f, "")]
    [InlineData("building_Building1001_2_5", RewardTypes.Building, CurrencyTypes.None, WorkerTypes.None, BuildingTypes.None, 2f, "")]
    [InlineData("Building1001_1_5", RewardTypes.None, CurrencyTypes.None, WorkerTypes.None, BuildingTypes.None, 0f, "")]
    [InlineData("xyz", RewardTypes.None, CurrencyTypes.None, WorkerTypes.None, BuildingTypes.None, 0f, "")]
    [InlineData("", RewardTypes.None, CurrencyTypes.None, WorkerTypes.None, BuildingTypes.None, 0f, "")]
    [InlineData("4_250", RewardTypes.None, CurrencyTypes.None, WorkerTypes.None, BuildingTypes.None, 0f, "")]         // names only, never numbers
    [InlineData("Soft, Hard_250", RewardTypes.None, CurrencyTypes.None, WorkerTypes.None, BuildingTypes.None, 0f, "")]
    public void TextForms(string text, RewardTypes type, CurrencyTypes currency, WorkerTypes worker, BuildingTypes building, float value, string strValue)
    {
        // authored data reads the same on a comma-decimal machine
        var culture = CultureInfo.CurrentCulture;
        // Russian uses a decimal comma, so a parse bound to the culture would turn "Hard_1,5" into
        // 1.5 where 0 is expected, and would not read "Hard_1.5" as 1.5.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("ru-RU");
        try
        {
            var r = new Reward(text);
            Assert.Equal((type, currency, worker, building, value, strValue), (r.Type, r.CurrencyType, r.WorkerType, r.BuildingType, r.Value, r.StrValue));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// A known first token with too few tokens after it throws: a currency needs two in all, a
    /// worker or building three. An unknown word such as "xyz" gives an empty reward instead.
    /// </summary>
    [Theory]
    [InlineData("Soft")]
    [InlineData("Currency")]
    [InlineData("worker")]
    [InlineData("worker_Baker")]
    [InlineData("building_Building1")]
    public void AFormWithoutItsTokensIsMalformed(string text)
    {
        var e = Assert.Throws<FormatException>(() => new Reward(text));
        // The message must quote the faulty text, so that a bad entry can be found in the data.
        Assert.Contains($"\"{text}\"", e.Message);
    }

    /// <summary>
    /// The item type picks the kind of reward and the name picks which one, in any case. For None
    /// or an undefined value such as 9 the name is ignored, but the value of 5 is still stored.
    /// </summary>
    [Theory]
    [InlineData(ItemType.Hard, 5f, "Hard", RewardTypes.Currency, CurrencyTypes.Hard, WorkerTypes.None, BuildingTypes.None)]
    [InlineData(ItemType.Soft, 5f, "hard", RewardTypes.Currency, CurrencyTypes.Hard, WorkerTypes.None, BuildingTypes.None)] // the name decides the currency
    [InlineData(ItemType.Energy, 5f, "Energy", RewardTypes.Currency, CurrencyTypes.Energy, WorkerTypes.None, BuildingTypes.None)]
    [InlineData(ItemType.WorkerCard, 5f, "BAKER", RewardTypes.Worker, CurrencyTypes.None, WorkerTypes.Baker, BuildingTypes.None)]
    [InlineData(ItemType.BuildingCard, 5f, "building3", RewardTypes.Building, CurrencyTypes.None, WorkerTypes.None, BuildingTypes.Building3)]
    [InlineData(ItemType.None, 5f, "Soft", RewardTypes.None, CurrencyTypes.None, WorkerTypes.None, BuildingTypes.None)]
    [InlineData((ItemType)9, 5f, "Soft", RewardTypes.None, CurrencyTypes.None, WorkerTypes.None, BuildingTypes.None)]
    public void ItemForm(ItemType item, float value, string name, RewardTypes type, CurrencyTypes currency, WorkerTypes worker, BuildingTypes building)
    {
        var r = new Reward(item, value, name);
        Assert.Equal((type, currency, worker, building, value, ""), (r.Type, r.CurrencyType, r.WorkerType, r.BuildingType, r.Value, r.StrValue));
    }

    [Fact]
    public void CardConstructorsAndTheEmptyRecord()
    {
        var w = new Reward(WorkerTypes.Dragon, 2);
        var b = new Reward(BuildingTypes.Building4, 3);
        // The empty record's text is an empty string and not null, the same as for an unknown
        // text.
        var none = new Reward();
        Assert.Equal((RewardTypes.Worker, WorkerTypes.Dragon, 2f), (w.Type, w.WorkerType, w.Value));
        Assert.Equal((RewardTypes.Building, BuildingTypes.Building4, 3f), (b.Type, b.BuildingType, b.Value));
        Assert.Equal((RewardTypes.None, CurrencyTypes.None, 0f, ""), (none.Type, none.CurrencyType, none.Value, none.StrValue));
    }
}
