/*
 * Puts a real BattleHUD on the fixture's battle and compares its texts and bars with the battle's
 * sums. WithHud swaps in the real HUD, and the real team window when given, while passing the
 * remaining screen calls to the fake. Since the base constructor has already started the battle on
 * fake screens, Screens is replaced and Start called again before a point is opened.
 */
using System.Numerics;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;
using Keepwright.Screens;
using Keepwright.State;

namespace Keepwright.Tests.Battle;

/// <summary>The real HUD band on a battle: its texts and bars, and how it is bound and kept open.</summary>
public class BattleHudTests : BattleFixture
{
    /// <summary>
    /// Counts redraws and still performs them, so a test can tell one redraw from several that
    /// leave the same text.
    /// </summary>
    private sealed class CountingHud : BattleHUD
    {
        public int Redraws;
        public override void Redraw()
        {
            Redraws++;
            base.Redraw();
        }
    }

    // the fixture's screens, with the real HUD and, when given, the real team window
    private sealed class WithHud(FakeBattleScreens inner, BattleHUD hud, BattleTeamGUI? team) : IBattleScreens
    {
        public IBattleHud? Hud => hud;
        /// <summary>
        /// With no real window given, the fake one answers and records its calls in the shared
        /// list.
        /// </summary>
        public IBattleTeamWindow? TeamWindow => team ?? inner.TeamWindow;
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

    private readonly CountingHud _hud;

    public BattleHudTests()
    {
        _hud = BuildCounting();
        Battle.Screens = new WithHud(Screens, _hud, null);
        Battle.Start();
    }

    private static CountingHud BuildCounting()
    {
        var hud = BattleHUD.Build<CountingHud>(null);
        hud.Init();
        return hud;
    }

    /// <summary>
    /// Joins health, bar and power for the team and then the enemies, so one expected string covers
    /// the whole band.
    /// </summary>
    private string Shown() => string.Join(" | ", _hud._playerUnitsHp!.Text, _hud._playerUnitsSlider!.Value.ToString("0.##"),
        _hud._playerUnitsPower!.Text, _hud._enemiesHp!.Text, _hud._enemiesSlider!.Value.ToString("0.##"), _hud._enemiesPower!.Text);

    private static void Hurt(IReadOnlyList<UnitModel> side, int[] damage)
    {
        for (int i = 0; i < damage.Length; i++) side[i].SetDamage(damage[i]);
    }

    /// <summary>
    /// In the first row the enemies lose 5 of 20, giving 15/20 and a bar of 0.75. Power does not
    /// fall with the dead: two workers of attack 10 still read 20 after one or both are down.
    /// </summary>
    [Theory]
    // a fallen team reads 0/0, a beaten enemy side 0 over its maximum
    [InlineData(2, new[] { 40, 40 }, new[] { 5, 0 }, "0/0 | 0 | <sprite name=Attack> 20 | 15/20 | 0.75 | <sprite name=Attack> 6")]
    [InlineData(2, new[] { 40, 0 }, new[] { 10, 10 }, "40/80 | 0.5 | <sprite name=Attack> 20 | 0/20 | 0 | <sprite name=Attack> 6")]
    // nobody in the team yet: the bar stands full
    [InlineData(0, new int[0], new int[0], "0/0 | 1 | <sprite name=Attack> 0 | 20/20 | 1 | <sprite name=Attack> 6")]
    public void TheBandShowsEachSidesSums(int team, int[] teamDamage, int[] enemyDamage, string expected)
    {
        OpenWith(1, new[] { Worker(WorkerTypes.King, 10, 40), Worker(WorkerTypes.Bear, 10, 40) }.Take(team).ToArray());
        Hurt(Battle.PlayerUnits, teamDamage);
        Hurt(Battle.Enemies, enemyDamage);
        // Redraw is called by hand, so the expected text does not depend on which event would
        // trigger it.
        _hud.Redraw();
        Assert.Equal(expected, Shown());
        // whatever dictionary another test left loaded: the titles are the texts of their keys
        Assert.Equal((Localization.Localized("your_party"), Localization.Localized("enemies_party")), (_hud._youText!.Text, _hud._enemiesText!.Text));
    }

    [Fact]
    public void WithNoBattleOpenRedrawChangesNothing()
    {
        OpenWith(1, Worker(WorkerTypes.King, 10, 40));
        var shown = Shown();
        Battle.Close();
        Assert.False(_hud.IsOpened);
        // Empties the team so that a redraw on the closed battle would show different sums;
        // without this the texts could match by chance.
        Battle.PlayerUnits.Clear();
        _hud.Redraw();
        Assert.Equal(shown, Shown());
    }

    /// <summary>
    /// If closing left the HUD subscribed, the fourth opening would make one hit redraw four times.
    /// </summary>
    [Fact]
    public void AfterThreeBattlesOneHitRedrawsOnce()
    {
        for (int i = 0; i < 3; i++)
        {
            OpenWith(1);
            Battle.Close();
        }
        OpenWith(1);
        // Reset after opening, so redraws made while the battle was set up are not counted.
        _hud.Redraws = 0;
        Battle.SetUnitDamage(Battle.Enemies[0], 1);
        Battle.SetUnitHit(Battle.Enemies[0]);
        Assert.Equal(1, _hud.Redraws);
    }

    [Fact]
    public void TheBandStaysOpenWhileTheTeamWindowOpensAndCloses()
    {
        var team = BattleTeamGUI.Build(null);
        Battle.Screens = new WithHud(Screens, _hud, team);
        Battle.Start();
        Battle.Open(Owner, 1, true);
        Assert.True(_hud.IsOpened && team.IsOpened);
        Battle.AddPlayerUnit(Worker(WorkerTypes.King, 10, 40));
        team.DrawPlayerUnits();
        team.OnPressedFight();
        // Thirty steps of 0.05 give the manual tween channel 1.5 seconds, letting the window's
        // closing animation run out before IsOpened is read.
        for (int i = 0; i < 30; i++) TweenChannel.Manual.Update(0.05f, 0.05f);
        Assert.False(team.IsOpened);
        Assert.True(_hud.IsOpened);
        Assert.Equal("40/40", _hud._playerUnitsHp!.Text);
    }
}
