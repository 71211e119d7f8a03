/*
 * Tests the panel that greets a returning player with the income earned while away, and the daily
 * reward window that follows it. The constructor sets a fixed clock, registers the models, makes a
 * reward due and only then loads the scene and initialises the GUI. With income the panel comes
 * first and its closing leads to the reward; without income the reward opens directly. DailyReward
 * counts its openings, which shows that the chain runs once.
 */
using Keepwright.Tests.State;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Gui;
using Keepwright.Screens;
using Keepwright.State;

namespace Keepwright.Tests.Gui;

/// <summary>The return panel of the dialog layer as the town scene builds it, before a due daily reward.</summary>
public class ReturnDialogTests : GuiFixture
{
    private sealed class DailyReward : IDailyRewardsGUI
    {
        public int Opened;
        public void Open() => Opened++;
    }

    /// <summary>
    /// Find hands out the daily reward double only where the requested type fits it and gives null
    /// for any other, so the chain can reach no other window through this object.
    /// </summary>
    private sealed class Screens(DailyReward daily) : IGameGUI
    {
        public Transform? MetaSceneUIRoot => GameGUI.MetaSceneUIRoot;
        public void UpdateLocalization() { }
        public void EmulateLoading(float time) { }
        public T? Find<T>() where T : class => daily as T;
    }

    private readonly DailyReward _daily = new();
    private readonly DialogWindowGUI _layer;
    private readonly BuildingModel _farm = new(BuildingTypes.Building1, StateFixture.Links);

    public ReturnDialogTests()
    {
        // The models and the clock are static, so they are reset here and again in Dispose to keep
        // one test's state out of the next.
        ModelManager.Reset();
        Clock.SetUtc(new DateTime(2024, 3, 7, 17, 5, 9, DateTimeKind.Utc));
        var game = ModelManager.Add(new GameModel(), false)!;
        var data = ModelManager.Add(new GameData(), false)!;
        ModelManager.Add(new BuildingContainer(), false)!.Unlocked.Add(_farm);
        game.Gui = new Screens(_daily);
        // the daily reward is due, so the chain after the panel ends in its window
        data.Flags |= MetaFlag.DailyRewardIsOpened;
        // One hour before the fixed time, so the reward is already due.
        data.NextDailyRewardDate = SaveDates.Now.AddHours(-1);
        LoadScenes(meta: meta =>
        {
            AddWindow<FakeHud>(meta, 20);
            DialogWindowGUI.Build(meta);
        });
        GameGUI.Init();
        _layer = GameGUI.Get<DialogWindowGUI>()!;
    }

    public override void Dispose()
    {
        ModelManager.Reset();
        Clock.Reset();
        base.Dispose();
    }

    private ReturnToGameDialogWindow Panel => _layer.GetDialogWindow<ReturnToGameDialogWindow>()!;

    /// <summary>
    /// Zero and a negative income are treated alike: the panel is skipped, not shown with an empty
    /// amount.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void WithNothingEarnedTheDailyRewardComesAtOnceAndNothingIsShown(double income)
    {
        _farm.IncomeTotalValue = income;
        _layer.OpenReturnToGameDialogWindow();

        Assert.Equal(1, _daily.Opened);
        Assert.False(_layer.IsOpened);
        Assert.False(Panel.IsOpened);
    }

    [Fact]
    public void AnIncomeIsShownAndClosingGoesOnToTheDailyRewardOnce()
    {
        _farm.IncomeTotalValue = 1234.6;
        _layer.OpenReturnToGameDialogWindow();
        Settle();

        Assert.True(_layer.IsOpened);
        Assert.True(Panel.IsOpened);
        Assert.Same(Panel, _layer.CurrentDialogWindow);
        Assert.Equal(0, _daily.Opened);
        // The panel keeps the exact income; rounding applies only to its text.
        Assert.Equal(1234.6, Panel.Income);
        Assert.Equal(Localization.Localized("welcome_back"), Panel._label!.Text);
        Assert.Equal(Localization.Localized("you_earned"), Panel._earnedText!.Text);
        Assert.EndsWith(TimeAndValuesDrawer.GetRoundedValueStr(1234.6), Panel._incomeGoldText!.Text);
        Assert.EndsWith(TimeAndValuesDrawer.GetTimeStr(0f, false), Panel._currentTime!.Text);

        Panel._btnClose!.SimulateClick();
        Settle();
        // a second close of the layer runs nothing again
        _layer.Close();

        // Still one after the button and the extra close, so the follow-up is used up by the first
        // closing.
        Assert.Equal(1, _daily.Opened);
        Assert.False(_layer.IsOpened);
        Assert.False(Panel.IsOpened);
    }
}
