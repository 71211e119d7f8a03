/*
 * Checks the battle result window on a real battle: what Continue reports and hands on, when the
 * reward cells pop in, and how the fallen, fireworks and banners are shown. The constructor builds
 * the window with a recording chest screen and collects battle location events as comma-joined
 * text. A test opens the battle with OpenWith, then the window, and then presses Continue, steps
 * the manual tween channel or reads the slots. The event handler hangs on a static provider, so
 * Dispose resets that provider before the base teardown.
 */
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Engine.Tweening;
using Keepwright.Progress;
using Keepwright.Screens;
using Keepwright.State;

namespace Keepwright.Tests.Battle;

/// <summary>The real result window on a battle of the fixture: its look, the pop-in and Continue.</summary>
public class BattleResultWindowTests : BattleFixture
{
    /// <summary>
    /// The id rises when the owner is moved on, so a victory from id 4 is reported as "5,1" and a
    /// defeat as "4,0".
    /// </summary>
    private sealed class SteppingOwner(int id) : BaseBattleModel
    {
        private int _id = id;
        public override int GetId() => _id;
        public override void IncreaseId() => _id++;
    }

    private sealed class RecordingChest : ReceivingRewardsUI
    {
        public readonly List<(int Rewards, ChestType Type)> Shown = new();
        public override void Open(List<Reward> rewards, ChestType chestType, BaseQuestHandler? quest) => Shown.Add((rewards.Count, chestType));
    }

    /// <summary>
    /// Returning the Chest field lets a test set it to null and take the path for a missing chest
    /// screen.
    /// </summary>
    private sealed class Window : BattleFinishGUI
    {
        public ReceivingRewardsUI? Chest;
        protected override ReceivingRewardsUI? FindChest() => Chest;
    }

    private readonly Window _window;
    private readonly RecordingChest _chest;
    private readonly List<string> _events = new();

    public BattleResultWindowTests()
    {
        _window = BattleFinishGUI.Build<Window>(null);
        _chest = ReceivingRewardsUI.Build<RecordingChest>(null);
        _window.Chest = _chest;
        AppEventsProvider.Action += (e, args) =>
        {
            if (Equals(e, MetaEvents.BattleLocation)) _events.Add(string.Join(",", args));
        };
    }

    public override void Dispose()
    {
        AppEventsProvider.Reset();
        base.Dispose();
    }

    private static List<Reward> Rewards(string list) => list.Split(',').Select(s => new Reward(s)).ToList();

    [Theory]
    // a victory moves the owner on and hands the rewards to the fight chest, whose Continue closes the battle
    [InlineData(true, true, 1, "5,1", "chest 1 FightChest", true, 0)]
    [InlineData(false, true, 1, "4,0", "", false, 0)]
    // a second press during the close does nothing
    [InlineData(true, true, 2, "5,1", "chest 1 FightChest", true, 0)]
    [InlineData(false, true, 2, "4,0", "", false, 0)]
    // with no chest screen the rewards are granted once and the battle closes
    [InlineData(true, false, 2, "5,1", "", false, 100)]
    public void ContinueMovesOnOrClosesAndReportsTheLocation(bool isWin, bool chest, int presses, string reported, string chests, bool battleOpen, double soft)
    {
        var owner = new SteppingOwner(4);
        if (!chest) _window.Chest = null;
        OpenWith(1);
        // The amount is compared as a difference, so whatever the fixture's wallet holds at the
        // start does not matter.
        double before = Game.GetCurrency(CurrencyTypes.Soft);
        _window.Open(owner, isWin, Battle.Enemies, Rewards("Soft_100"));
        // The event and chest lists are joined whole below, so a repeated report or a second chest
        // from the extra press would change the text.
        for (int i = 0; i < presses; i++) _window.OnPressedContinue();
        Assert.Equal(reported, string.Join(" ", _events));
        Assert.Equal(chests, string.Join(" ", _chest.Shown.Select(c => $"chest {c.Rewards} {c.Type}")));
        // The recording chest has no Continue of its own, so after a victory handed to it the
        // battle is still active and no soft is granted.
        Assert.Equal(battleOpen, Battle.BattleIsActivate);
        Assert.Equal(soft, Game.GetCurrency(CurrencyTypes.Soft) - before);
        Assert.False(_window.IsOpened);
    }

    [Fact]
    public void ThreeRewardsPopInHalfASecondApart()
    {
        OpenWith(1);
        _window.Open(Owner, true, Battle.Enemies, Rewards("Soft_100,Hard_5,Soft_7"));
        var scales = new List<string>();
        float t = 0f;
        foreach (var at in new[] { 0f, 0.2f, 0.5f, 0.7f, 1.0f, 1.2f })
        {
            // The channel takes a time step, not a moment, so the difference from the last sample
            // is passed; the sample at 0 is read before any step.
            if (at > t) TweenChannel.Manual.Update(at - t, at - t);
            t = at;
            scales.Add(string.Join(" ", _window.RewardCells.Select(c => c.SceneObject.Transform.LocalScale.X.ToString("0.##"))));
        }
        // Cells start at 0, 0.5 and 1.0 s and are at full scale 0.2 s later: at 0.5 s the second
        // is still 0, at 0.7 s it is 1.
        Assert.Equal(new[] { "0 0 0", "1 0 0", "1 0 0", "1 1 0", "1 1 0", "1 1 1" }, scales);
        Assert.Equal(3, _window._tweenList.Count);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheFallenAreCrossedAndFireworksGoOnlyWithAVictory(bool isWin, bool fireworks)
    {
        OpenWith(1);
        // Only the first enemy is hit, so the expected text has one crossed slot followed by a
        // clear one.
        Battle.Enemies[0].SetDamage(1000);
        _window.Open(Owner, isWin, Battle.Enemies, Rewards("Soft_100,nothing"));
        Assert.Equal("crossed clear", string.Join(" ", _window.EnemySlots.Select(s => s._cross!.SceneObject.ActiveSelf ? "crossed" : "clear")));
        // A slot without a button counts as not interactable.
        Assert.All(_window.EnemySlots, s => Assert.False(s._btnUnit?.Interactable ?? false));
        Assert.All(_window._fireworks, f => Assert.Equal(fireworks, f.ActiveSelf));
        Assert.Equal((isWin, !isWin), (_window._win!.ActiveSelf, _window._defeat!.ActiveSelf));
        // the second reward is of no kind a cell can show: its cell stays empty
        Assert.Equal(isWin ? "filled empty" : "", string.Join(" ", _window.RewardCells.Select(c =>
            c._currencyContainer!.ActiveSelf && c._currencyValue!.Text.Length > 0 ? "filled" : "empty")));
    }
}
