/*
 * Drives the real team window over the fixture's fake screens and checks how it and the battle
 * model keep in step. The constructor puts the window into the battle, starts it and fills a
 * worker container; each test then sets the slot talent if it needs one, opens a battle and taps
 * cards, slots or Fight. Results are read from both sides: the slots and cards of the window, and
 * the units and state of the battle. Tweens run on the manual channel, so the closing slide moves
 * only when a test advances it.
 */
using System.Numerics;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;
using Keepwright.Screens;
using Keepwright.State;

namespace Keepwright.Tests.Battle;

/// <summary>The team window on a battle with its real slots and cards: the slot table, the team edits and Fight.</summary>
public class TeamWindowTests : BattleFixture
{
    private readonly BattleTeamGUI _window;
    private readonly WorkerContainer _owned;

    // the fixture's screens, with the real team window
    private sealed class WithWindow(FakeBattleScreens inner, BattleTeamGUI window) : IBattleScreens
    {
        public IBattleHud? Hud => inner.Hud;
        /// <summary>
        /// The one member that differs from the fixture's screens; the others are passed through to
        /// the fake.
        /// </summary>
        public IBattleTeamWindow? TeamWindow => window;
        public IBattleResultWindow? ResultWindow => inner.ResultWindow;
        public Transform? BattleSceneRoot => inner.BattleSceneRoot;
        public Transform? BattleSceneUIRoot => inner.BattleSceneUIRoot;
        public Transform? MetaSceneUIRoot => inner.MetaSceneUIRoot;
        public SceneObject? ToastLayer => inner.ToastLayer;
        public SceneObject? ChestScreen => inner.ChestScreen;
        public void ShowToast(string key) => inner.ShowToast(key);
        public bool EventsScreenIsOpen => inner.EventsScreenIsOpen;
        public void OpenEventsScreen() => inner.OpenEventsScreen();
        public void SetCameraPosition(Vector3 position) => inner.SetCameraPosition(position);
    }

    public TeamWindowTests()
    {
        _window = BattleTeamGUI.Build(null);
        // The wrapper is in place before Start, so whatever the battle asks of its screens from
        // then on meets the real window.
        Battle.Screens = new WithWindow(Screens, _window);
        Battle.Start();
        _owned = ModelManager.Add(new WorkerContainer(), false)!;
        // the fixture's classes: Buffoon common, Princess rare, Bear epic, King legendary; Peasant cannot fight
        foreach (var type in new[] { WorkerTypes.Buffoon, WorkerTypes.Princess, WorkerTypes.Peasant, WorkerTypes.Bear, WorkerTypes.King, WorkerTypes.Baker })
        {
            var worker = new WorkerModel(type, Links);
            // Baker is known but gets no card, and Peasant gets one but cannot fight. Both must be
            // missing from the window, which leaves four cards.
            if (type != WorkerTypes.Baker) worker.AddCard(1);
            _owned.AddWorkerModel(worker);
        }
    }

    private void SlotTalent(int value)
    {
        // The list is emptied first so that one slot talent at most is in force. A negative value
        // leaves none, which is the case of a player without the talent.
        Talents.All.Clear();
        if (value >= 0) Talents.All.Add(new SlotTalent(value));
    }

    /// <summary>
    /// Writes the live slots as one word each, in row order. Filled is tested before locked, so a
    /// slot that holds a unit never reads as locked.
    /// </summary>
    private static string States(IEnumerable<UnitElementGUI> slots) =>
        string.Join(" ", slots.Where(s => s.IsAlive).Select(s => !s.IsEmpty ? "filled" : s.IsLocked ? "locked" : "open"));

    /// <summary>
    /// Finds the live card of a worker at each call, so no test holds on to an old one. Single
    /// throws when the card is missing or there are two.
    /// </summary>
    private UnitCardGUI Card(WorkerTypes type) => _window.Cards.Single(c => c.IsAlive && c.Worker!.Type == type);

    private static void Slide()
    {
        // Thirty steps of 0.05 s give the tweens 1.5 s, enough for the slide to end.
        for (int i = 0; i < 30; i++) TweenChannel.Manual.Update(0.05f, 0.05f);
    }

    [Theory]
    [InlineData(0, 1, "filled open open locked locked")]
    [InlineData(-1, 0, "locked locked locked locked locked")]
    [InlineData(2, 0, "open open open open open")]
    [InlineData(2, 2, "filled filled open open open")]
    public void TheTeamRowShowsUnitsThenOpenThenLockedPlaces(int slotTalent, int units, string expected)
    {
        // Without a talent no place is open, a value of 0 opens three and a value of 2 opens all
        // five. Units take open places from the left, so one unit with value 0 reads filled, open,
        // open, locked, locked.
        SlotTalent(slotTalent);
        Battle.Open(Owner, 1, true);
        foreach (var type in new[] { WorkerTypes.Buffoon, WorkerTypes.Princess }.Take(units)) Card(type).OnPressedCard();
        Assert.Equal(expected, States(_window.PlayerSlots));
        // the point's two enemies, then three empty places that never react
        Assert.Equal("filled filled open open open", States(_window.EnemySlots));
        Assert.All(_window.EnemySlots, s => Assert.False(s._btnUnit!._button!.Interactable));
        // IsLocked on a card marks a worker already in the team, so the count follows the units
        // and not the closed places.
        Assert.Equal(units, _window.Cards.Count(c => c.IsLocked));
    }

    [Fact]
    public void OnlyOwnedBattleWorkersHaveCardsInListOrderWithTheirClassColours()
    {
        Battle.Open(Owner, 1, true);
        Assert.Equal(new[] { WorkerTypes.Buffoon, WorkerTypes.Princess, WorkerTypes.Bear, WorkerTypes.King }, _window.Cards.Select(c => c.Worker!.Type));
        var card = Card(WorkerTypes.Bear);
        // The four workers were added in rising class order, so the expected colours line up with
        // the cards one to one.
        Assert.Equal(new[] { card._commonColor, card._rareColor, card._epicColor, card._legendaryColor }, _window.Cards.Select(c => c._back!.Color));
        // a class outside the four keeps the colour the card had
        var odd = _owned.GetWorkerModel(WorkerTypes.King)!;
        // The class is forced by reflection to a value that has no colour of its own.
        typeof(WorkerModel).GetProperty(nameof(WorkerModel.Class))!.SetValue(odd, WorkerClasses.None);
        var first = Card(WorkerTypes.Buffoon);
        var before = first._back!.Color;
        // The King's model is drawn on the Buffoon's card, so an unchanged colour must be the one
        // the card already had.
        first.Redraw(odd, false);
        Assert.Equal(before, first._back!.Color);
    }

    [Fact]
    public void CardTapsAddAndRemoveAndAFullTeamRefusesWithAToast()
    {
        // A value of 0 opens three places, which makes the King below the fourth and refused
        // worker.
        SlotTalent(0);
        Battle.Open(Owner, 1, true);
        Card(WorkerTypes.Buffoon).OnPressedCard();
        Assert.True(Card(WorkerTypes.Buffoon).IsLocked);
        Card(WorkerTypes.Buffoon).OnPressedCard();
        Assert.False(Card(WorkerTypes.Buffoon).IsLocked);
        Assert.Empty(Battle.PlayerUnits);

        foreach (var type in new[] { WorkerTypes.Buffoon, WorkerTypes.Princess, WorkerTypes.Bear }) Card(type).OnPressedCard();
        Card(WorkerTypes.King).OnPressedCard();
        Assert.False(Card(WorkerTypes.King).IsLocked);
        Assert.Equal(3, Battle.PlayerUnits.Count);
        Assert.Contains(Log.Messages(LogLevel.Info), m => m.StartsWith("Toast:", StringComparison.Ordinal));
        // a marked card still takes its worker out
        Card(WorkerTypes.Princess).OnPressedCard();
        Assert.Equal(new[] { WorkerTypes.Buffoon, WorkerTypes.Bear }, Battle.PlayerUnits.Select(u => u.Worker!.Type));
    }

    [Fact]
    public void TappingAFilledSlotMovesTheOthersUpAndClearsItsCard()
    {
        SlotTalent(2);
        Battle.Open(Owner, 1, true);
        Card(WorkerTypes.Buffoon).OnPressedCard();
        Card(WorkerTypes.Princess).OnPressedCard();
        // The Buffoon was tapped first and sits in slot 0; taking it out must bring the Princess
        // from slot 1 to slot 0.
        _window.PlayerSlots[0].OnPressedUnit();
        Assert.Equal("filled open open open open", States(_window.PlayerSlots));
        Assert.Equal(WorkerTypes.Princess, _window.PlayerSlots[0].UnitModel!.Worker!.Type);
        Assert.False(Card(WorkerTypes.Buffoon).IsLocked);
        Assert.True(Card(WorkerTypes.Princess).IsLocked);
    }

    [Fact]
    public void FightNeedsAUnitSlidesOnceAndCloseCannotUndoIt()
    {
        SlotTalent(2);
        Battle.Open(Owner, 1, true);
        // Both positions are read before any slide, to be compared when the window opens for the
        // next battle.
        var enemiesAt = _window._enemiesRect!.AnchoredPosition;
        var teamAt = _window._playerUnitsRect!.AnchoredPosition;
        // With an empty team the press must change nothing: the state stays Started and the window
        // stays open.
        _window.OnPressedFight();
        Assert.Equal(BattleModel.State.Started, Battle.CurrentState);
        Assert.True(_window.IsOpened);

        Card(WorkerTypes.Bear).OnPressedCard();
        _window.OnPressedFight();
        Assert.Equal(BattleModel.State.Prepare, Battle.CurrentState);
        Assert.False(_window._back!.SceneObject.ActiveSelf);
        Assert.False(_window._unitCardsRect!.SceneObject.ActiveSelf);
        // The slide is under way now. A second Fight must not start another one, and Close must
        // not end the battle that was just accepted.
        _window.OnPressedFight();
        _window.OnPressClose();
        Assert.True(Battle.BattleIsActivate);
        Slide();
        // The blocks leave in opposite directions, the enemies to plus SLIDE_X and the team to
        // minus SLIDE_X, compared to one decimal place.
        Assert.Equal(BattleTeamGUI.SLIDE_X, _window._enemiesRect.AnchoredPosition.X, 1);
        Assert.Equal(-BattleTeamGUI.SLIDE_X, _window._playerUnitsRect.AnchoredPosition.X, 1);
        Assert.False(_window.IsOpened);

        // the next battle finds the blocks where they were authored
        Battle.Close();
        Battle.Open(Owner, 1, true);
        Assert.Equal(enemiesAt, _window._enemiesRect.AnchoredPosition);
        Assert.Equal(teamAt, _window._playerUnitsRect.AnchoredPosition);
        Assert.True(_window._back.SceneObject.ActiveSelf);
        Assert.True(_window.IsOpened);
    }
}
