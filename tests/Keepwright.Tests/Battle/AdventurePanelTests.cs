/*
 * Drives the adventure panel against the battle fixture, with more locations, a fake ad model and
 * an IdleBattleModel whose state the tests set directly. A test usually calls Unlocked to set the
 * location and energy, then Open to draw them, then presses a button and looks at Battle, the
 * wallet, the ads and the log. Pressing Battle only opens a battle; a paid one takes its energy
 * later, in StartBattle. The running scene is advanced by hand, with PlayRun for steps and
 * TweenChannel.Manual for the knock-away flight.
 */
using System.Numerics;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Engine;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Tweening;
using Keepwright.Screens;
using Keepwright.Services;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Tests.Battle;

/// <summary>The adventure panel on the battle fixture: the track, Battle with energy or an ad, the first start and the run.</summary>
public class AdventurePanelTests : BattleFixture
{
    /// <summary>
    /// Stands in for the ad service: it notes each request and either runs the reward action at
    /// once or drops it, as when the player cancels.
    /// </summary>
    private sealed class FakeAds : AdsModel
    {
        public readonly List<AdsTypes> Requests = new();
        public bool Watch = true;
        public override void ShowAd(AdsTypes type, Action action)
        {
            Requests.Add(type);
            if (Watch) action();
        }
    }

    private readonly IdleBattleModel _idle;
    private readonly FakeAds _ads;
    private readonly IdleBattleUI _panel;

    /// <summary>
    /// Prepares the balance rows and models before the panel is built and initialised. Location 9
    /// is inactive and 11 is a boss; the track cases rely on both.
    /// </summary>
    public AdventurePanelTests()
    {
        // past the fixture's five points: an inactive one, a boss and more, up to 12
        var pve = GameBalance.Battle!.PVE;
        // Names each location after its id, so a marker's label can be compared with its Id.
        foreach (var row in pve) row.CustomName = row.Id.ToString();
        for (int id = 6; id <= 12; id++)
            pve.Add(new PVEValues { Id = id, IsActive = id != 9, IsBoss = id == 11, CustomName = id.ToString() });
        // the runner meets pigs on the first locations
        var enemies = new EnemyIdValues { LocationId = 3, UnitSkins = "brown_pig" };
        // This row does not come through the importer, so its parsing step is called by hand.
        enemies.OnParsed();
        GameBalance.Battle.EnemiesId.Add(enemies);
        _ads = (FakeAds)ModelManager.Add<AdsModel>(new FakeAds(), false)!;
        _idle = ModelManager.Add(new IdleBattleModel(), false)!;
        _idle.Start();
        _panel = IdleBattleUI.Build(null);
        _panel.Init();
    }

    /// <summary>
    /// Puts the model at a location and the wallet at an exact amount. AddCurrency takes a
    /// difference, so going from 10 to 4 adds -6.
    /// </summary>
    private void Unlocked(int currentId, double energy)
    {
        _idle.CopyFrom(new IdleBattleModel { CurrentId = currentId, _isUnlock = true });
        Game.AddCurrency(CurrencyTypes.Energy, energy - Game.GetCurrency(CurrencyTypes.Energy));
    }

    private string[] Looks() => _panel.Points.Select(p => p.Look).ToArray();
    private int[] Ids() => _panel.Points.Select(p => p.Id).ToArray();

    public static TheoryData<int, int, string, string, bool> Tracks => new()
    {
        // (drawn before, current, ids, looks, the battle can be fought)
        { 0, 1, "1 2 3 4 5", "current closed closed closed closed", true },
        { 0, 3, "1 2 3 4 5", "finished finished current closed closed", true },
        { 0, 4, "2 3 4 5 6", "finished finished current closed closed", true },
        { 0, 10, "8 9 10 11 12", "finished inactive current boss closed", true },
        { 0, 9, "7 8 9 10 11", "finished finished inactive closed boss", false },
        // fewer rows than markers: the rest keep their last look
        { 10, 12, "10 11 12 11 12", "finished boss current boss closed", true },
        // past the last row nothing is redrawn and nothing can be fought
        { 10, 15, "8 9 10 11 12", "finished inactive current boss closed", false },
    };

    [Theory, MemberData(nameof(Tracks))]
    public void TheTrackShowsFiveLocationsAroundTheCurrentOne(int before, int current, string ids, string looks, bool active)
    {
        // Draws an earlier location first, because the cases with fewer rows than markers check
        // what the last drawing leaves behind.
        if (before > 0)
        {
            Unlocked(before, 10);
            _panel.Open();
        }
        Unlocked(current, 10);
        _panel.Open();
        Assert.Equal(ids, string.Join(" ", Ids()));
        Assert.Equal(looks, string.Join(" ", Looks()));
        Assert.Equal(active, _panel.BattleIsActive);
        // Works out the window again: it starts at 1 while the current id is below 4, then two
        // before it. Location 12 asks for 10 to 14 and gets three rows, so the checks cover three
        // markers; location 15 gets none.
        int from = current < 4 ? 1 : current - 2;
        int drawn = GameBalance.Battle!.GetPvePoints(from, from + 4).Count;
        foreach (var p in _panel.Points.Take(drawn))
        {
            (Color a, Color b)? pair = p.Look switch
            {
                "finished" => (p._finishedColor1, p._finishedColor2),
                "current" => (p._activeColor1, p._activeColor2),
                "closed" => (p._closedColor1, p._closedColor2),
                "boss" => (p._bossColor1, p._bossColor2),
                _ => null,
            };
            // An inactive marker has no colour pair here, so its colours are not compared.
            if (pair is { } expected) Assert.Equal(expected, (p._backColor1!.Color, p._backColor2!.Color));
            Assert.Equal(p.Look == "inactive" ? Localization.Localized(Tokens.coming_soon) : p.Id.ToString(), p._levelText!.Text);
            // A boss keeps its look after it is passed but loses the lock: with 12 current, marker
            // 11 is a boss without one.
            Assert.Equal(p.Look is "inactive" or "closed" || (p.Look == "boss" && p.Id > current), p._lock!.SceneObject.ActiveSelf);
        }
        // the pairs are four distinct ones
        var first = _panel.Points[0];
        Assert.Equal(4, new[] { first._finishedColor1, first._activeColor1, first._closedColor1, first._bossColor1 }.Distinct().Count());
    }

    /// <summary>
    /// Exact holds the battle price of 5, while the short wallets hold 4 and need an ad, which is
    /// watched in one case and cancelled in the other.
    /// </summary>
    public enum Wallet { Exact, Short, ShortCancelled }

    [Theory]
    [InlineData(Wallet.Exact, true, false, 0, "", 0.0)]
    [InlineData(Wallet.Short, false, true, 1, "", 4.0)]
    [InlineData(Wallet.ShortCancelled, false, true, 1, "", 4.0)]
    public void BattleIsPaidWithEnergyOrByAnAd(Wallet wallet, bool price, bool ad, int adRequests, string toast, double energyAfterFight)
    {
        Unlocked(1, wallet == Wallet.Exact ? 5 : 4);
        _ads.Watch = wallet != Wallet.ShortCancelled;
        _panel.Open();
        Assert.Equal((price, ad), (_panel._priceStartBattle!.SceneObject.ActiveSelf, _panel._adBattle!.SceneObject.ActiveSelf));

        _panel.OnPressedBattle();
        // Compares the whole list, so an extra request or one of another type fails.
        Assert.Equal(Enumerable.Repeat(AdsTypes.Battle, adRequests), _ads.Requests);
        bool opened = wallet != Wallet.ShortCancelled;
        Assert.Equal(opened, Battle.BattleIsActivate);
        if (opened)
        {
            Assert.True(Battle.AddPlayerUnit(Worker(WorkerTypes.Dragon)));
            Assert.True(Battle.StartBattle());
            // the charged battle pays at Fight, the ad's battle does not
            Assert.Equal(energyAfterFight, Game.GetCurrency(CurrencyTypes.Energy));
        }
        // An empty expected text means that no toast may be logged.
        Assert.Equal(toast, string.Join(" ", Log.Messages(LogLevel.Info).Where(m => m.StartsWith("Toast:"))));
    }

    [Fact]
    public void BattleOnAnInactiveLocationToastsComingSoonAndOpensNothing()
    {
        // The wallet of 20 covers the price, so the inactive location alone must stop the battle,
        // and no ad may be offered in its place.
        Unlocked(9, 20);
        _panel.Open();
        _panel.OnPressedBattle();
        Assert.False(Battle.BattleIsActivate);
        Assert.Empty(_ads.Requests);
        Assert.Contains(Log.Messages(LogLevel.Info), m => m == "Toast: " + Localization.Localized(Tokens.coming_soon));
    }

    [Fact]
    public void TheFirstStartFromAnEmptyWalletUnlocksAndItsFightChargesOnceNeverBelowZero()
    {
        Game.SpendValue(CurrencyTypes.Energy, Game.GetCurrency(CurrencyTypes.Energy));
        _panel.Open();
        Assert.True(_panel._closedContainer!.ActiveSelf);
        _panel.OnPressedStartBattle();
        Assert.True(_idle.IsUnlock);
        Assert.Equal(1, _idle.CurrentId);
        // The first start brings the empty wallet to 10 and the fight then takes 5, so 5 must
        // remain.
        Assert.Equal(10, Game.GetCurrency(CurrencyTypes.Energy));
        Assert.True(Battle.BattleIsActivate);
        Assert.True(Battle.AddPlayerUnit(Worker(WorkerTypes.Dragon)));
        Assert.True(Battle.StartBattle());
        Assert.Equal(5, Game.GetCurrency(CurrencyTypes.Energy));
        // a second press once unlocked does nothing
        _panel.OnPressedStartBattle();
        Assert.Equal((1, 5.0), (_idle.CurrentId, Game.GetCurrency(CurrencyTypes.Energy)));
    }

    [Fact]
    public void TheEnergyLineShowsTheFillTheWholeWalletAndTheTimeToTheTick()
    {
        Unlocked(1, 7.8);
        _idle.EnergyTimer = 15f;
        _panel.Open();
        _panel.UpdateIncomeValue();
        // The period is 60 seconds: 15 of them fill a quarter of the bar and leave 45 to show. A
        // wallet of 7.8 is shown as 7, not rounded up.
        Assert.Equal(0.25f, _panel._incomeProgress!.FillAmount, 4);
        Assert.Equal("7", _panel._autoCollectValue!.Text);
        Assert.Equal(TimeAndValuesDrawer.GetTimeStr(45f, false), _panel._timer!.Text);
        // a period of 0 shows an empty bar and no time
        GameBalance.Global!.EnergyTimer = 0;
        _panel.UpdateIncomeValue();
        Assert.Equal((0f, ""), (_panel._incomeProgress.FillAmount, _panel._timer.Text));
    }

    [Fact]
    public void InitTwiceLeavesFiveMarkersAndTenOpeningsOneBurst()
    {
        _panel.Init();
        var parent = _panel._pointTemplate!.SceneObject.Parent!;
        Assert.Equal(5, parent.Children.Count(c => c.IsAlive && c.ActiveSelf && c.GetComponent<IdleBattlePoint>() != null));
        Assert.Equal(5, _panel.Points.Count);

        Unlocked(1, 10);
        for (int i = 0; i < 10; i++) _panel.Open();
        var enemy = _panel._skeletonEnemy!.SceneObject;
        // Inactive bursts are counted too, so ones that were hidden instead of reused would be
        // noticed.
        Assert.Single(enemy.GetComponentsInChildren<BattleEffect>(includeInactive: true), e => e.IsAlive);
    }

    [Fact]
    public void TheRoadWrapsAndASmallEnemyIsKnockedAwayBeforeTheNextComes()
    {
        Unlocked(1, 10);
        _panel.Open();
        Assert.Equal(IdleBattleUI.State.Run, _panel.CurrentState);
        var roads = _panel._roads;
        float width = roads[0].Rect.Width, total = roads.Sum(r => r.Rect.Width);
        // Leaves the first road one unit short of being wholly off the left edge, so the next step
        // wraps it. It must land at the total width less its own width and one step; the leftover
        // unit is not carried over.
        roads[0].AnchoredPosition = new Vector2(-width + 1f, 0f);
        float second = roads[1].AnchoredPosition.X;
        _panel.PlayRun();
        Assert.Equal(total - width - _panel._roadMoveSpeed, roads[0].AnchoredPosition.X, 3);
        Assert.Equal(second - _panel._roadMoveSpeed, roads[1].AnchoredPosition.X, 3);

        // the enemy walks in by the same step and the strike starts at the king's reach
        var enemy = (Keepwright.Engine.Ui.RectTransform)_panel._skeletonEnemy!.Transform;
        var king = (Keepwright.Engine.Ui.RectTransform)_panel._skeletonKing!.Transform;
        Assert.Equal(UnitSkin.brown_pig, _panel.EnemySkin);
        Assert.True(_panel._enemySpawned);
        // Sets a reach of 150 and a small enemy by hand, since the knock-away under test is for
        // small ones.
        _panel._enemyConfig = new UnitConfig { EnemySize = EnemySize.small, AttackOffset = new Vector2(150f, 0f) };
        // Three units outside the reach: the first step still runs, the second starts the attack.
        enemy.AnchoredPosition = new Vector2(king.AnchoredPosition.X + 150f + 3f, enemy.AnchoredPosition.Y);
        _panel.PlayRun();
        Assert.Equal(IdleBattleUI.State.Run, _panel.CurrentState);
        _panel.PlayRun();
        Assert.Equal(IdleBattleUI.State.Attack, _panel.CurrentState);

        _panel.OnEndAttackAnimation();
        Assert.Equal(IdleBattleUI.State.Attack, _panel.CurrentState);
        // Taken before any tween tick, because the range below is measured against the full flight
        // distance.
        float start = Vector2.Distance(_panel._enemyFlyPoint, enemy.AnchoredPosition);
        // Five ticks make 0.25 s of a 0.3 s flight. The two ticks further down bring it to 0.35 s,
        // past the end, and that is when the next enemy appears.
        for (int i = 0; i < 5; i++) TweenChannel.Manual.Update(0.05f, 0.05f);
        // in flight for 0.3 s: most of the way, not yet replaced
        float left = Vector2.Distance(_panel._enemyFlyPoint, enemy.AnchoredPosition);
        Assert.InRange(left, 0.001f, start * 0.5f);
        Assert.Equal(IdleBattleUI.State.Attack, _panel.CurrentState);
        for (int i = 0; i < 2; i++) TweenChannel.Manual.Update(0.05f, 0.05f);
        Assert.Equal(IdleBattleUI.State.Run, _panel.CurrentState);
        // the next enemy stands at the spawn point
        Assert.Equal(_panel._enemySpawnPosition, enemy.AnchoredPosition);
    }

    [Fact]
    public void WithoutTheKingsFigureTheSceneStandsStillAndTheEnergyLineStillRuns()
    {
        Unlocked(1, 3);
        // Has to be cleared before Open, which otherwise puts the panel into Run.
        _panel._skeletonKing!.SkeletonData = null;
        _panel.Open();
        float road = _panel._roads[0].AnchoredPosition.X;
        _idle.EnergyTimer = 30f;
        _panel.UpdateMe(0.1f);
        Assert.Equal(IdleBattleUI.State.None, _panel.CurrentState);
        Assert.Equal(road, _panel._roads[0].AnchoredPosition.X);
        // The timer stands at 30 of 60, and the fill is still exactly half after a step of 0.1 s:
        // the panel reads the timer and does not advance it.
        Assert.Equal(0.5f, _panel._incomeProgress!.FillAmount, 4);
        Assert.Equal("3", _panel._autoCollectValue!.Text);
    }
}
