/*
 * Checks the talents screen against a real TalentContainer and the fixture's Game, so a purchase
 * changes a level and a wallet that the test can read back. A test edits balance rows where it
 * needs to, calls Start to set levels, then opens the screen and selects a cell. Results are read
 * from the cells, the detail panel and the Skull balance.
 */
using Keepwright.Authoring;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Gui;
using Keepwright.Screens;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.Gui;

namespace Keepwright.Tests.Screens;

/// <summary>The talents screen as the Meta scene builds it, over the real talent container and wallet.</summary>
public class TalentsScreenTests : DialogLayerFixture
{
    private readonly TalentContainer _talents;

    public TalentsScreenTests() : base(meta => TalentsUI.Build(meta))
    {
        // the fixture's talents: each needs the one before it at level 1, but the two first of their tabs
        _talents = ModelManager.Add(new TalentContainer(), false)!;
        // The economy is built on the same Game that Skulls reads, so a purchase shows up there.
        _talents.Bind(StandIn.Economy(Game));
    }

    private static TalentsUI Screen => GameGUI.Get<TalentsUI>()!;

    /// <summary>
    /// Returns the live balance row, not a copy: an edit changes the rules the talents are checked
    /// against.
    /// </summary>
    private TalentsConfig Row(TalentType type) => GameBalance.Global.Talents.First(t => t.Type == type);

    /// <summary>
    /// Run this before the screen opens. Levels are copied into the container's models after its
    /// own start; types not listed keep what that start gave them.
    /// </summary>
    private void Start(params (TalentType Type, int Level)[] levels)
    {
        _talents.Start();
        foreach (var (type, level) in levels) _talents.GetTalent(type)!.CopyFrom(new TalentModel { Type = type, CurrentLevel = level });
    }

    private TalentItem Cell(TalentType type) => Screen._talents.Single(c => c.Type == type);

    private double Skulls
    {
        get => Game.GetCurrency(CurrencyTypes.Skull);
        set => Game.GetCurrencyObj(CurrencyTypes.Skull).CurrentValue = value;
    }

    private (string Name, string Value, string Get, bool GetOn) Detail() =>
        (Screen._talentName!.Text, Screen._talentValue!.Text, Screen._btnGet!._text!.Text, Screen._btnGet.Interactable);

    [Fact]
    public void TheFirstOpeningSelectsTheWorkerDiscountAndASelectionIsKeptAcrossOpenings()
    {
        Start();
        Screen.Open();
        Assert.Equal(TalentType.DecreaseWorkerUpgrades, Screen.SelectedTalent?.Type);
        Assert.True(Screen.CastleTabShown);
        Screen.SelectElement(Cell(TalentType.Attack));
        Screen.Close();
        Settle();
        Screen.Open();
        Assert.Equal(TalentType.Attack, Screen.SelectedTalent?.Type);
        // One element, and it is true: a single cell has the active colour, and it is Attack's.
        Assert.Equal([true], Screen._talents.Where(c => c._back!.Color == c._activeColor).Select(c => c.Type == TalentType.Attack));
        // the tabs: the castle's seven, the battle's seven
        Screen.SetActiveTab(Screen._battleTab);
        Assert.False(Screen.CastleTabShown);
        Assert.True(Screen._battleTalents!.ActiveSelf);
    }

    [Theory]
    // the prerequisite below its level locks the talent and its button; at it, both open
    [InlineData(2, true, false)]
    [InlineData(3, false, true)]
    public void APrerequisiteBelowItsLevelLocks(int prerequisiteLevel, bool lockShown, bool getOn)
    {
        Row(TalentType.DecreaseIncomeCD).UnlockLevel = 3;
        Start((TalentType.IncreaseIncomeValue, prerequisiteLevel));
        // Well above the price, so only the prerequisite can decide the button.
        Skulls = 100;
        Screen.Open();
        Screen.SelectElement(Cell(TalentType.DecreaseIncomeCD));
        Assert.Equal(lockShown, Cell(TalentType.DecreaseIncomeCD).LockShown);
        Assert.Equal(getOn, Detail().GetOn);
    }

    [Fact]
    public void ATalentWhosePrerequisiteHasNoTalentIsAvailable()
    {
        // Attack has no prerequisite during Start. One is named only after the IdlePotions model
        // is gone, and Init then makes Attack look for it and find nothing.
        Row(TalentType.Attack).UnlockType = TalentType.None;
        Start();
        _talents.All.RemoveAll(t => t.Type == TalentType.IdlePotions);
        Row(TalentType.Attack).UnlockType = TalentType.IdlePotions;
        _talents.GetTalent(TalentType.Attack)!.Init();
        Screen.Open();
        Assert.False(Cell(TalentType.Attack).LockShown);
        // a cell whose talent has no model is locked
        Assert.True(Cell(TalentType.IdlePotions).LockShown);
    }

    [Theory]
    // at level 0 the effect line shows what the first level gives; later the current value; at the top "max"
    [InlineData(0, "IncreaseIncomeValue_value + 2%", "<sprite name=Skull> 3", true)]
    [InlineData(2, "IncreaseIncomeValue_value + 4%", "<sprite name=Skull> 3", true)]
    [InlineData(5, "IncreaseIncomeValue_value + 10%", "max", false)]
    public void TheDetailShowsTheEffectAndThePrice(int level, string value, string get, bool getOn)
    {
        // The rows come to 2% per level, so level 2 reads 4% and level 5 reads 10%; level 0
        // borrows the 2% of level 1.
        Start((TalentType.IncreaseIncomeValue, level));
        Screen.Open();
        Screen.SelectElement(Cell(TalentType.IncreaseIncomeValue));
        Assert.Equal(("IncreaseIncomeValue_desc", value), (Detail().Name, Detail().Value));
        Assert.Equal((get, getOn), (Detail().Get, Detail().GetOn));
        Assert.Equal($"{level}/5", Cell(TalentType.IncreaseIncomeValue)._value!.Text);
    }

    [Theory]
    // enough Skulls: the level rises and the Skulls fall; too few: a toast and nothing changes; locked or at
    // the top: nothing at all
    [InlineData(0, 1, 10d, 1, 7d, false)]
    [InlineData(0, 1, 2d, 0, 2d, true)]
    [InlineData(0, 0, 10d, 0, 10d, false)]
    [InlineData(5, 1, 10d, 5, 10d, false)]
    public void GetBuysOnlyWhatIsAvailableAndPaidFor(int level, int prerequisiteLevel, double skulls, int levelAfter, double skullsAfter, bool toast)
    {
        // DecreaseIncomeCD is the prerequisite and the price is 3: 10 Skulls leave 7, while 2 are
        // too few and stay 2.
        Start((TalentType.ChanceOfExtraIncome, level), (TalentType.DecreaseIncomeCD, prerequisiteLevel));
        Skulls = skulls;
        Screen.Open();
        Screen.SelectElement(Cell(TalentType.ChanceOfExtraIncome));
        // Called directly and not through the button, so the refusal in the last two rows comes
        // from the method itself, not from a disabled button.
        Screen.OnPressedGet();
        Assert.Equal((levelAfter, skullsAfter), (_talents.GetTalent(TalentType.ChanceOfExtraIncome)!.CurrentLevel, Skulls));
        Assert.Equal(toast, Log.Entries.Any(e => e.Message.Contains(Localization.Localized(Tokens.skull_not_enough))));
        Assert.Equal(Math.Floor(skullsAfter).ToString(System.Globalization.CultureInfo.InvariantCulture), Screen._skullValue!.Text);
    }

    [Fact]
    public void TheSlotAndWorkerDiscountIconsAreBlackTheOthersWhite()
    {
        Start();
        Screen.Open();
        // The query is lazy and runs again at each use. It sorts by enum value, which fixes the
        // order of the expected pair.
        var black = Screen._talents.Where(c => c._image!.Color == Color.Black).Select(c => c.Type).OrderBy(t => t);
        Assert.Equal([TalentType.BattleSlot, TalentType.DecreaseWorkerUpgrades], black);
        Assert.All(Screen._talents.Where(c => !black.Contains(c.Type)), c => Assert.Equal(Color.White, c._image!.Color));
        // The detail icon follows the selection, which on a first opening is the worker discount.
        Assert.Equal(Color.Black, Screen._currentTalent!._image!.Color);
    }
}
