/*
 * Checks talents from purchase to effect: prerequisite, price, level cap, loading, and the change
 * a talent makes to buildings. The tests edit rows of the current balance first, then create the
 * talent and its skull wallet, because the models take their numbers from those rows.
 * IncreaseValue is the purchase under test; it answers whether a level was bought.
 */
using Keepwright.Economy;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.Core;
using Xunit;

namespace Keepwright.Tests.Economy;

[Collection(EngineStatics.NAME)]
public class TalentTests : WorkerFixture
{
    /// <summary>
    /// Returns the balance's own row, so setting a property on it changes what talents read
    /// afterwards. Throws if the type has no row.
    /// </summary>
    private TalentsConfig TalentRow(TalentType type) => GameBalance.Global.Talents.First(t => t.Type == type);

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_prerequisite_must_stand_at_its_level(int prerequisiteLevel, bool can)
    {
        // the fixture's attack talent needs the battle slot talent at level 1
        Talent(TalentType.BattleSlot, prerequisiteLevel);
        var attack = Talent(TalentType.IdlePotions, 0);
        // The same 100 skulls are held in both cases, so only the prerequisite's level decides the
        // answer.
        Wallet(CurrencyTypes.Skull, 100);
        Assert.Equal(can, attack.CanUpgrade());
    }

    [Fact]
    public void Exactly_the_price_buys_a_level_and_pushes_nothing_else()
    {
        var talent = Talent(TalentType.BattleSlot, 0);
        // The wallet holds the price and nothing more: it must end at 0, which also shows that an
        // equal amount is enough.
        var skulls = Wallet(CurrencyTypes.Skull, talent.PriceUpgrade);
        Assert.True(talent.IncreaseValue());
        Assert.Equal((0d, 1, 2), (skulls.CurrentValue, talent.CurrentLevel, talent.Value));
    }

    [Theory]
    [InlineData(2, 5, 3)]   // short of skulls
    [InlineData(5, 5, 100)] // at the cap
    public void A_refused_purchase_changes_nothing(int level, int maxLevel, double skulls)
    {
        // Each data row leaves one reason to refuse: level 2 of 5 with 3 skulls against a price of
        // 4, or level 5 of 5 with 100 skulls to spare.
        TalentRow(TalentType.BattleSlot).MaxLevel = maxLevel;
        TalentRow(TalentType.BattleSlot).Price = 4;
        var talent = Talent(TalentType.BattleSlot, level);
        var wallet = Wallet(CurrencyTypes.Skull, skulls);
        Assert.False(talent.IncreaseValue());
        Assert.Equal((skulls, level), (wallet.CurrentValue, talent.CurrentLevel));
    }

    [Fact]
    public void A_loaded_level_reads_its_value_and_price_at_once()
    {
        TalentRow(TalentType.Attack).Value = 5;
        var loaded = Bound(new TalentContainer());
        // The source talent carries only a type and a level, so value and price must be derived
        // while copying: 5 per level at level 3 gives 15.
        loaded.CopyFrom(new TalentContainer { All = { new TalentModel { Type = TalentType.Attack, CurrentLevel = 3 } } });
        Assert.Equal(15, loaded.All[0].Value);
        Assert.Equal(TalentRow(TalentType.Attack).Price, loaded.All[0].PriceUpgrade);
    }

    [Theory]
    [InlineData(TalentType.IncreaseIncomeValue)]
    [InlineData(TalentType.DiscountPrice)]
    [InlineData(TalentType.DecreaseIncomeCD)]
    public void Buying_an_economy_talent_changes_every_building_of_the_act_at_once(TalentType type)
    {
        // Clears the prerequisite, so that the purchase depends on the skulls alone.
        TalentRow(type).UnlockType = TalentType.None;
        TalentRow(type).Value = 50;
        // Gives the building levels a known price, from which a 50 percent discount makes 50.
        GameBalance.Buildings.BuildingLvlValues.ForEach(l => l.PriceUpgrade = 100);
        var buildings = new[] { Producing(BuildingTypes.Building1), Producing(BuildingTypes.Building2) };
        foreach (var b in buildings)
        {
            b.SetPriceUpgrade();
            // The buildings must be in the unlocked list before the talent is bought, since the
            // purchase is expected to reach them without any further call.
            Buildings.Unlocked.Add(b);
        }
        // Copies the numbers before the talent exists, to serve as the base for the expected
        // values.
        var before = buildings.Select(b => (b.IncomeValue, b.IncomeCd, b.PriceUpgrade)).ToArray();
        var talent = Talent(type, 0);
        Wallet(CurrencyTypes.Skull, talent.PriceUpgrade);

        Assert.True(talent.IncreaseValue());
        for (int i = 0; i < buildings.Length; i++)
        {
            var (income, cd, price) = before[i];
            var b = buildings[i];
            // Each type moves one number and must leave the other two alone. With 50, income grows
            // by half and is rounded down (5 gives 7.5, so 7), while the cooldown or the price is
            // halved.
            var expected = type switch
            {
                TalentType.IncreaseIncomeValue => (MathF.Floor(income * 1.5f), cd, price),
                TalentType.DecreaseIncomeCD => (income, cd * 0.5f, price),
                _ => (income, cd, price / 2),
            };
            Assert.Equal(expected, (b.IncomeValue, b.IncomeCd, b.PriceUpgrade));
        }
    }

    [Fact]
    public void Start_re_reads_every_row_and_keeps_talents_whose_row_is_gone()
    {
        // A talent whose type has no row, as a save might hold after the row was removed. Start
        // must keep it, hence the one extra in the count.
        TalentModels.All.Add(new TalentModel { Type = TalentType.None, CurrentLevel = 4 });
        TalentModels.Start();
        Assert.Equal(GameBalance.Global.Talents.Count + 1, TalentModels.All.Count);
        Assert.Equal(4, TalentModels.GetTalent(TalentType.None)!.CurrentLevel);
        // A talent that Start has listed but nobody has bought contributes 0.
        Assert.Equal(0, Links.Talents.GetTalentValue(TalentType.IncreaseIncomeValue));
    }
}
