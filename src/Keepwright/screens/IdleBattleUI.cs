/*
 * Runs the adventure panel: a locked look with a start button, or a track of locations with
 * energy, Collect and Battle under a looping run. Build makes the tree, Init binds the buttons and
 * fills the track, and Open fetches the models and lets UnlockUI choose the look; they are needed
 * in that order. UpdateMe then refreshes the energy line and moves the run frame by frame. The run
 * circles through SpawnEnemy, PlayRun, the Attack state and OnEndAttackAnimation, which leads back
 * to Run. Redraw sets _battleIsActive, which decides what the Battle button and its labels do.
 */
using System.Globalization;
using System.Numerics;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Animation;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Services;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Screens;

/// <summary>
/// The adventure section of the events screen: the closed look with its first start, then the track of five
/// locations around the one fought next, the energy line, Collect and Battle, and the king's little run.
/// The run is decoration only: it changes nothing in the game.
/// </summary>
public class IdleBattleUI : BaseGUIBehaviour
{
    public enum State
    {
        None = 0,
        Run = 1,
        Attack = 2,
    }

    /// <summary>
    /// The placeholder takes the energy price, so a price of 5 reads as the energy sprite followed
    /// by 5. The label must have rich text on, as BattleLabel sets it.
    /// </summary>
    public const string PRICE_FORMAT = "<sprite name=Energy> {0}";
    public const float KNOCK_SECONDS = 0.3f;
    public const string IDLE = "battle_idle", RUN = "battle_run", ATTACK = "battle_attack", ATTACK_SMALL = "battle_attack2";
    /// <summary>
    /// The strip is WIDTH less 40 on both sides, 1040 wide. Three road pieces of 560 keep it
    /// covered: while one slides out at the left, the other two still span 1120.
    /// </summary>
    public const float WIDTH = 1120f, HEIGHT = 1320f, STRIP_HEIGHT = 470f, ROAD_HEIGHT = 120f, ROAD_PIECE = 560f;

    public BaseButton? _btnBattle, _btnCollect, _btnStartBattle;
    public Label? _autoCollectValue, _priceStartBattle, _timer, _adBattle;
    /// <summary>
    /// Init uses this marker to find the parent for the track and hides it; the five visible
    /// markers are built anew, not copied from it.
    /// </summary>
    public IdleBattlePoint? _pointTemplate;
    public SceneObject? _closedContainer, _ui, _characterContainer;
    public Image? _incomeProgress;
    public SkeletonAnimation? _skeletonKing, _skeletonBuffon, _skeletonEnemy;
    public readonly List<RectTransform> _roads = new();
    /// <summary>
    /// Distance per PlayRun call, not per second; the roads and the enemy share it, so the enemy
    /// seems to stand on the ground.
    /// </summary>
    public float _roadMoveSpeed = 2f;
    public Vector2 _enemySpawnPosition, _enemyFlyPoint;

    public readonly List<IdleBattlePoint> _points = new();
    public State _state;
    public bool _battleIsActive;
    /// <summary>
    /// Read by SpawnEnemy as the location when there is no adventure model.
    /// </summary>
    public int _currentPointId;
    /// <summary>
    /// True while an enemy is on its way to the king. PlayRun clears it at contact, so one enemy
    /// sets off one strike.
    /// </summary>
    public bool _enemySpawned;
    public UnitConfig? _playerConfig, _enemyConfig;
    public BattleEffect? _enemyHit;

    private GameModel? _gameModel;
    private IdleBattleModel? _idleBattleModel;
    private AdsModel? _adsModel;
    private BattleModel? _battleModel;
    private EventsGUI? _eventsGUI;
    private UnitSkin _enemySkin;
    /// <summary>
    /// The flight of a struck small enemy, kept so that SpawnEnemy can stop it before it reuses the
    /// figure.
    /// </summary>
    private Tween? _knock;

    /// <summary>
    /// Must match the width of the window in Redraw, which asks for five consecutive locations.
    /// </summary>
    private const int _maxPoints = 5;

    public IReadOnlyList<IdleBattlePoint> Points => _points;
    public State CurrentState => _state;
    public bool BattleIsActive => _battleIsActive;
    public UnitSkin EnemySkin => _enemySkin;

    /// <summary>
    /// Needs the tree from Build. It touches no model, so it may run before Open; without a
    /// template it binds the buttons but makes no markers.
    /// </summary>
    public void Init()
    {
        _btnCollect?.SetListener(OnPressedCollect);
        _btnBattle?.SetListener(OnPressedBattle);
        _btnStartBattle?.SetListener(OnPressedStartBattle);
        _pointTemplate?.SceneObject.SetActive(false);
        if (_incomeProgress != null) _incomeProgress.FillAmount = 0f;
        if (_priceStartBattle != null)
            _priceStartBattle.Text = string.Format(CultureInfo.InvariantCulture, PRICE_FORMAT, GameBalance.Global?.EnergyPrice ?? 0);
        // a second Init keeps five markers, not ten
        ScreenParts.DestroyAll(_points);
        if (_pointTemplate == null) return;
        var parent = _pointTemplate.SceneObject.Parent;
        for (int i = 0; i < _maxPoints; i++)
        {
            var point = IdleBattlePoint.Build(parent);
            point.SceneObject.Name = "Point" + i;
            // Centres the row on the track: with a pitch of 190 + 24 = 214, the markers stand at
            // -428, -214, 0, 214 and 428.
            point.RectTransform!.AnchoredPosition = new Vector2((i - (_maxPoints - 1) / 2f) * (IdleBattlePoint.SIZE + 24f), 0f);
            point.SceneObject.SetActive(true);
            _points.Add(point);
        }
    }

    /// <summary>
    /// The models are looked up again at every opening. Until the first one they are null, and
    /// Collect, Battle and the start button do nothing.
    /// </summary>
    public void Open()
    {
        _gameModel = ModelManager.Get<GameModel>();
        _idleBattleModel = ModelManager.Get<IdleBattleModel>();
        _adsModel = ModelManager.Get<AdsModel>();
        _battleModel = ModelManager.Get<BattleModel>();
        _eventsGUI = GameGUI.Find<EventsGUI>();
        UnlockUI();
    }

    /// <summary>
    /// Chooses between the two looks from the model's IsUnlock; a missing model counts as locked.
    /// The locked branch returns before Redraw and the run, so neither starts behind the forest.
    /// </summary>
    public void UnlockUI()
    {
        _btnStartBattle?.SetText(Localization.Localized("start_adventure"));
        if (_adBattle != null) _adBattle.Text = Localization.Localized("ads");
        bool unlocked = _idleBattleModel?.IsUnlock ?? false;
        if (!unlocked)
        {
            _ui?.SetActive(false);
            _characterContainer?.SetActive(false);
            _closedContainer?.SetActive(true);
            _btnStartBattle?.SceneObject.SetActive(true);
            return;
        }
        _closedContainer?.SetActive(false);
        _btnStartBattle?.SceneObject.SetActive(false);
        _ui?.SetActive(true);
        _characterContainer?.SetActive(true);
        _playerConfig = GameSettings.Battle?.GetPlayerUnitConfig(WorkerTypes.King);
        if (_playerConfig == null) LogOnce.Warning("runner king", "There is no battle record of the King: the run shows no strike");
        // Must come after _playerConfig, which names the effect, and before GoToNextState, because
        // SpawnEnemy moves the burst to the new enemy's hit offset.
        MakeHit();
        Redraw();
        // they run from the first frame, not only after a strike
        _skeletonKing?.SetAnimation(0, RUN, true);
        _skeletonBuffon?.SetAnimation(0, RUN, true);
        GoToNextState(State.Run);
    }

    // one copy for the life of the panel, reused at every opening
    private void MakeHit()
    {
        // A burst that has been destroyed fails IsAlive and is built again.
        if (_enemyHit != null && _enemyHit.IsAlive) return;
        if (_playerConfig == null || _skeletonEnemy == null) return;
        // Letter case is ignored; an empty or unknown name ends here, and the strikes then play
        // without a burst.
        if (!Enum.TryParse<BattleEffectKind>(_playerConfig.HitTemplateUi, true, out var kind))
        {
            LogOnce.Warning("runner hit", $"The King's screen hit '{_playerConfig.HitTemplateUi}' is no effect: the run shows no strike");
            return;
        }
        // As a child of the enemy figure the burst moves and scales with it, and is hidden along
        // with it.
        var obj = BattleEffect.Build(kind, _skeletonEnemy.SceneObject, "Hit");
        obj.SetActive(false);
        _enemyHit = obj.GetComponent<BattleEffect>();
    }

    /// <summary>The track of five locations around the one fought next, and which battle label shows.</summary>
    public void Redraw()
    {
        if (_idleBattleModel == null) return;
        int c = _idleBattleModel.CurrentId;
        // Near the start the window stands still at 1 to 5, so location 2 is fought on the second
        // marker. From 4 on it follows the player: at 7 it covers 5 to 9, with the current
        // location in the middle.
        int from = c < 4 ? 1 : c - 2, to = c < 4 ? 5 : c + 2;
        var rows = GameBalance.Battle?.GetPvePoints(from, to) ?? new List<PVEValues>();
        bool matched = false;
        // Stops at the shorter list. With fewer than five rows the remaining markers keep their
        // last drawing.
        for (int i = 0; i < rows.Count && i < _points.Count; i++)
        {
            var row = rows[i];
            _points[i].Id = row.Id;
            // Behind, ahead and current exclude each other here: with c = 7, row 6 is finished, 7
            // current and 8 closed.
            _points[i].Redraw(row.CustomName, row.IsBoss, row.Id < c, c < row.Id, row.Id == c, row.IsActive);
            if (row.Id == c)
            {
                _battleIsActive = row.IsActive;
                matched = true;
            }
        }
        // a location without a row cannot be fought
        if (!matched) _battleIsActive = false;
        RedrawBattleLabels();
    }

    /// <summary>
    /// Shows the price when the energy suffices and the ad label otherwise; without a game model it
    /// counts as not enough. For a location that cannot be fought, both labels stay as they were.
    /// </summary>
    private void RedrawBattleLabels()
    {
        if (!_battleIsActive) return;
        bool enough = _gameModel?.EnoughCurrency(CurrencyTypes.Energy, GameBalance.Global?.EnergyPrice ?? 0) ?? false;
        _priceStartBattle?.SceneObject.SetActive(enough);
        _adBattle?.SceneObject.SetActive(!enough);
    }

    /// <summary>
    /// The time step goes to the base class alone; the run moves by a fixed distance and the energy
    /// line reads the model's timer.
    /// </summary>
    public override void UpdateMe(float deltaTime)
    {
        UpdateIncomeValue();
        // the energy changes while the screen is open: the label follows it, as Battle does
        RedrawBattleLabels();
        if (_state == State.Run) PlayRun();
        base.UpdateMe(deltaTime);
    }

    /// <summary>
    /// Fills the bar by the share of the period gone by and shows the time left. With a period of
    /// 300 and a timer at 75, the fill is 0.25 and 225 seconds remain. A period of zero gives an
    /// empty bar and no text, which also avoids the division.
    /// </summary>
    public void UpdateIncomeValue()
    {
        float period = IdleBattleModel.Period;
        float timer = _idleBattleModel?.EnergyTimer ?? 0f;
        if (_incomeProgress != null) _incomeProgress.FillAmount = period > 0f ? timer / period : 0f;
        double energy = _gameModel?.GetCurrency(CurrencyTypes.Energy) ?? 0;
        // Rounded down, so 4.9 energy shows as 4 and the label does not promise a unit that is not
        // there yet.
        if (_autoCollectValue != null) _autoCollectValue.Text = Math.Floor(energy).ToString(CultureInfo.InvariantCulture);
        float left = period - timer;
        if (_timer != null) _timer.Text = period <= 0f || left < 0f ? string.Empty : TimeAndValuesDrawer.GetTimeStr(left, false);
    }

    public void OnPressedCollect() => _idleBattleModel?.CollectValue();

    /// <summary>
    /// Relies on _battleIsActive from the last Redraw. A location that is not active gives a toast;
    /// otherwise CanStartBattle decides between opening the battle at its energy price and offering
    /// an ad, whose callback opens it free of charge.
    /// </summary>
    public void OnPressedBattle()
    {
        if (_idleBattleModel == null || _battleModel == null) return;
        if (!_battleIsActive)
        {
            MessageContainer.ShowToast(Localization.Localized(Tokens.coming_soon));
            return;
        }
        if (_idleBattleModel.CanStartBattle()) _battleModel.Open(_idleBattleModel, 0, true);
        else if (_adsModel != null) _adsModel.ShowAd(AdsTypes.Battle, AdComponentOnAdEvent);
    }

    /// <summary>A watched ad pays for one battle: no energy is charged.</summary>
    public void AdComponentOnAdEvent()
    {
        if (_idleBattleModel != null) _battleModel?.Open(_idleBattleModel, 0, false);
    }

    /// <summary>The first start: the adventure opens for good and its first battle follows, charged only at Fight.</summary>
    public void OnPressedStartBattle()
    {
        // Once unlocked, a second tap ends here, so the battle is not opened twice from this
        // button.
        if (_idleBattleModel == null || _idleBattleModel.IsUnlock) return;
        // The unlock is stored in the model first, so the next UnlockUI takes the unlocked branch.
        // This handler leaves _ui alone; UnlockUI is what shows the track and draws it.
        _idleBattleModel.Unlock();
        _closedContainer?.SetActive(false);
        _btnStartBattle?.SceneObject.SetActive(false);
        _characterContainer?.SetActive(true);
        _eventsGUI?.Close();
        _skeletonKing?.SetAnimation(0, IDLE, true);
        _skeletonBuffon?.SetAnimation(0, IDLE, true);
        _battleModel?.Open(_idleBattleModel, 0, true);
    }

    /// <summary>
    /// Enters a state and does its opening work; None enters the current state again. If the king
    /// or the buffoon is not ready, the call returns with _state unchanged, and before the first
    /// entry that means the run does not start.
    /// </summary>
    public void GoToNextState(State state)
    {
        if (!Ready(_skeletonKing) || !Ready(_skeletonBuffon)) return;
        if (state != State.None) _state = state;
        switch (_state)
        {
            case State.Run:
                _enemyHit?.SceneObject.SetActive(false);
                SpawnEnemy();
                break;
            case State.Attack:
                bool small = _enemyConfig?.EnemySize == EnemySize.small;
                var entry = _skeletonKing!.SetAnimation(0, small ? ATTACK_SMALL : ATTACK, false);
                // The strike plays once, and its completion is what leads back to Run. Without an
                // entry there would be no completion to wait for, so the end is called directly
                // and the run does not stall.
                if (entry != null) entry.Complete += _ => OnEndAttackAnimation();
                else OnEndAttackAnimation();
                _skeletonBuffon!.SetAnimation(0, IDLE, true);
                // the burst shows from the strike's start to the end of the clip
                if (_enemyHit != null && _enemyHit.IsAlive && _enemySpawnedFigure) _enemyHit.Play();
                break;
        }
    }

    private static bool Ready(SkeletonAnimation? figure) => figure != null && figure.IsAlive && figure.IsReady;

    /// <summary>
    /// Tells whether the current enemy has a figure to show the burst on. Unlike _enemySpawned it
    /// stays true through the strike, when PlayRun has already cleared the other flag.
    /// </summary>
    private bool _enemySpawnedFigure;

    /// <summary>
    /// Picks a random enemy for the location and sets up the one reused figure for it: look, scale,
    /// start position and burst offset.
    /// </summary>
    public void SpawnEnemy()
    {
        // A flight still running would go on pulling the figure to the fly point after it has been
        // put back at the start, and its completion would spawn yet another enemy.
        _knock?.Kill();
        _knock = null;
        // the enemies of the location fought next
        int location = _idleBattleModel?.CurrentId ?? _currentPointId;
        _enemySkin = GameBalance.Battle?.GetRandomEnemy(location) ?? UnitSkin.none;
        _enemyConfig = GameSettings.Battle?.GetEnemyUnitConfig(_enemySkin);
        // Cleared before the early returns below, so a failed spawn leaves no burst to play.
        _enemySpawnedFigure = false;
        if (_skeletonEnemy == null || !_skeletonEnemy.IsAlive) return;
        var rig = _enemyConfig == null || string.IsNullOrEmpty(_enemyConfig.SkeletonData) ? null : BattleAssets.Rig(_enemyConfig.SkeletonData);
        if (_enemyConfig == null || rig == null)
        {
            LogOnce.Warning("runner enemy " + _enemySkin, $"There is no runner look for the enemy '{_enemySkin}': the road runs empty");
            // With _enemySpawned false PlayRun scrolls the roads and starts no strike; the next
            // enemy is picked when Run is entered again, as at the next opening.
            _skeletonEnemy.SceneObject.SetActive(false);
            _enemySpawned = false;
            return;
        }
        _skeletonEnemy.SceneObject.SetActive(true);
        // Small enemies ignore their configured scale and stand at 0.8; a larger one with a scale
        // of 1.5 comes out at 1.2.
        var scale = _enemyConfig.EnemySize == EnemySize.small ? Vector2.One : _enemyConfig.Scale;
        _skeletonEnemy.Transform.LocalScale = new Vector3(scale.X * ENEMY_SCALE, scale.Y * ENEMY_SCALE, 0f);
        // The figure is still where the last enemy was struck or flew to, so it goes back beyond
        // the strip's right edge.
        if (_skeletonEnemy.Transform is RectTransform rect) rect.AnchoredPosition = _enemySpawnPosition;
        // The new rig goes in before Initialize, and skin and animation follow, because successive
        // enemies may use different rigs on the same figure.
        _skeletonEnemy.SkeletonData = rig;
        _skeletonEnemy.Initialize();
        var skinName = _enemySkin.ToString();
        if (_skeletonEnemy.FindSkin(skinName) != null) _skeletonEnemy.SetSkin(skinName);
        _skeletonEnemy.SetAnimation(0, IDLE, true);
        // Set once the figure is in place, since from here PlayRun moves it and tests it against
        // the king.
        _enemySpawned = true;
        _enemySpawnedFigure = true;
        if (_enemyHit != null && _enemyHit.IsAlive)
            _enemyHit.Transform.LocalPosition = new Vector3(_enemyConfig.HitOffset.X, _enemyConfig.HitOffset.Y, 0f);
    }

    /// <summary>The figures stand this much smaller on the panel than on the field.</summary>
    public const float FIGURE_SCALE = 0.55f, ENEMY_SCALE = 0.8f;

    /// <summary>One frame of the run: a fixed step, so the scene runs faster at a higher frame rate.</summary>
    public void PlayRun()
    {
        // The summed width is the length of the loop, 3 × 560 = 1680.
        float total = 0f;
        foreach (var road in _roads) total += road.Rect.Width;
        foreach (var road in _roads)
        {
            var p = road.AnchoredPosition;
            p.X -= _roadMoveSpeed;
            // A piece wholly past the left edge goes to the end of the row. At speed 2 it is
            // caught at -562 and put at 1680 - 560 - 2 = 1118, exactly where the last piece, at
            // 558, ends. Subtracting the speed makes up for the overshoot; the fit is exact when
            // the speed divides the piece width.
            if (p.X < -road.Rect.Width) p.X = total - road.Rect.Width - _roadMoveSpeed;
            road.AnchoredPosition = p;
        }
        if (!_enemySpawned || _skeletonEnemy?.Transform is not RectTransform enemy || _skeletonKing?.Transform is not RectTransform king) return;
        var e = enemy.AnchoredPosition;
        e.X -= _roadMoveSpeed;
        enemy.AnchoredPosition = e;
        // Contact is measured from the king's position plus the enemy's attack offset. With the
        // king at 300 and an offset of 200, an enemy starting at 1160 is struck at 500, after 330
        // steps of 2.
        if (king.AnchoredPosition.X + (_enemyConfig?.AttackOffset.X ?? 0f) >= e.X)
        {
            // Cleared before the state change: a strike without a clip can run straight through to
            // SpawnEnemy, which sets the flag for the next enemy, and clearing it afterwards would
            // lose that.
            _enemySpawned = false;
            GoToNextState(State.Attack);
        }
    }

    /// <summary>
    /// Closes the strike and returns to Run. A small enemy first flies off for KNOCK_SECONDS;
    /// _state remains Attack meanwhile, so the roads stand still until the flight ends. Larger
    /// enemies are replaced at once.
    /// </summary>
    public void OnEndAttackAnimation()
    {
        _enemyHit?.SceneObject.SetActive(false);
        // The clip may complete after the panel is destroyed, and then no new enemy must be
        // spawned.
        if (!IsAlive) return;
        if (_enemyConfig?.EnemySize == EnemySize.small && _skeletonEnemy?.Transform is RectTransform enemy)
        {
            _knock = enemy.TweenAnchoredPosition(_enemyFlyPoint, KNOCK_SECONDS).SetUpdate(TweenChannel.Manual)
                .SetTarget(enemy.SceneObject).OnComplete(() => GoToNextState(State.Run));
        }
        else GoToNextState(State.Run);
        // The king's strike does not loop and the buffoon was set to idle, so both need their run
        // clip again.
        _skeletonKing?.SetAnimation(0, RUN, true);
        _skeletonBuffon?.SetAnimation(0, RUN, true);
    }
    // ---- the look ----

    private static readonly Color Sky = new(0.62f, 0.80f, 0.92f), Hills = new(0.42f, 0.62f, 0.34f), Dirt = new(0.62f, 0.46f, 0.28f),
        DirtDark = new(0.48f, 0.34f, 0.20f), Forest = new(0.14f, 0.24f, 0.18f), ForestLight = new(0.22f, 0.36f, 0.24f),
        ForestMid = new(0.18f, 0.30f, 0.21f), Bark = new(0.28f, 0.20f, 0.14f);

    /// <summary>The panel as a section of the events screen's scroll.</summary>
    public static IdleBattleUI Build(SceneObject? parent)
    {
        var node = UiBuilder.Node(nameof(IdleBattleUI), parent).Size(WIDTH, HEIGHT);
        var panel = node.Object.AddComponent<IdleBattleUI>();
        ScreenParts.Framed(node);
        var title = ScreenParts.Text(node.AddChild("Title").Anchors(new(0f, 1f), new(1f, 1f)).Pivot(0.5f, 1f).Offsets(new(0f, -120f), new(0f, -20f)),
            "Text", new(0f, 0f), new(1f, 1f), 72f, ScreenParts.TITLE, 20f, wrap: false);
        DialogTexts.Localized(title, "adventure");

        // the run, masked to its strip
        var strip = node.AddChild("Runner").Anchors(new(0f, 1f), new(1f, 1f)).Pivot(0.5f, 1f).Offsets(new(40f, -120f - STRIP_HEIGHT), new(-40f, -120f))
            .Image(Sky).Mask();
        panel._characterContainer = strip.Object;
        strip.AddChild("Hills").Anchors(new(0f, 0f), new(1f, 0f)).Pivot(0.5f, 0f).Offsets(new(0f, ROAD_HEIGHT - 10f), new(0f, ROAD_HEIGHT + 130f)).Image(Hills);
        // A point of no size in the strip's lower left corner, so that the pieces' positions count
        // from the left edge, as the wrap in PlayRun expects.
        var roads = strip.AddChild("Road").Anchors(new(0f, 0f), new(0f, 0f)).Pivot(0f, 0f).Size(0f, 0f);
        for (int i = 0; i < 3; i++) panel._roads.Add(RoadPiece(roads, i));
        float ground = ROAD_HEIGHT - 30f;
        panel._skeletonBuffon = Figure(strip, "Buffoon", new Vector2(140f, ground), WorkerTypes.Buffoon.ToString());
        panel._skeletonKing = Figure(strip, "King", new Vector2(300f, ground), WorkerTypes.King.ToString());
        // At 1160 the enemy starts 120 beyond the 1040 wide strip, where the mask hides it; the
        // fly point at 1380 lies further out and higher up.
        panel._enemySpawnPosition = new Vector2(WIDTH - 80f + 120f, ground);
        panel._enemyFlyPoint = new Vector2(WIDTH + 260f, ground + 320f);
        // Built without a skin, so it has no rig until SpawnEnemy gives it one.
        panel._skeletonEnemy = Figure(strip, "Enemy", panel._enemySpawnPosition, null);

        // the unlocked look: the track, the energy line and the two buttons
        var ui = node.AddChild("Adventure").Stretch();
        panel._ui = ui.Object;
        // Positions count down from the panel's top: the strip ends at -590, and the marker
        // centres lie at -590 - 40 - 95 = -725. The energy line and the buttons are derived from
        // this value and move with it.
        float trackY = -120f - STRIP_HEIGHT - 40f - IdleBattlePoint.SIZE / 2f;
        var track = ui.AddChild("Track").Anchor(0.5f, 1f).Pivot(0.5f, 0.5f).Position(0f, trackY).Size(0f, 0f);
        // Four pitches of 214 make 856, the distance from the first marker's centre to the last
        // one's.
        track.AddChild("Line").Anchor(0.5f, 0.5f).Pivot(0.5f, 0.5f).Size(4f * (IdleBattlePoint.SIZE + 24f), 18f).Image(DirtDark);
        panel._pointTemplate = IdleBattlePoint.Build(track.Object);
        panel._pointTemplate.SceneObject.Name = "PointTemplate";

        float energyY = trackY - IdleBattlePoint.SIZE / 2f - 100f;
        var energy = ui.AddChild("Energy").Anchor(0.5f, 1f).Pivot(0.5f, 0.5f).Position(0f, energyY).Size(WIDTH - 120f, 110f);
        var icon = energy.AddChild("Icon").Anchor(0f, 0.5f).Pivot(0f, 0.5f).Position(0f, 0f).Size(100f, 100f).Image(Color.White);
        icon.Object.GetComponent<Image>()!.Sprite = GameResourcesTools.GetIconSprite("IconEnergy");
        panel._autoCollectValue = energy.AddChild("Value").Anchor(0f, 0.5f).Pivot(0f, 0.5f).Position(110f, 0f).Size(160f, 100f)
            .Label("0", 64f, ScreenParts.TITLE, Alignment.MiddleLeft, l => { l.AutoSize = true; l.WordWrap = false; }).Object.GetComponent<Label>();
        var bar = energy.AddChild("Bar").Anchors(new(0f, 0.5f), new(1f, 0.5f)).Pivot(0.5f, 0.5f).Offsets(new(290f, -34f), new(0f, 34f))
            .Image(Color.White, ScreenParts.Ui(UiSprites.BarTrack), ImageType.Sliced);
        panel._incomeProgress = bar.AddChild("Fill").Stretch(6f).Image(Color.White, ScreenParts.Ui(UiSprites.BarFill), ImageType.Filled,
            im => im.FillMethod = FillMethod.Horizontal).Object.GetComponent<Image>();
        panel._timer = bar.AddChild("Timer").Stretch().Label(string.Empty, 44f, Color.White, Alignment.MiddleCenter,
            l => { l.AutoSize = true; l.WordWrap = false; }).Object.GetComponent<Label>();

        float buttonsTop = energyY - 90f;
        var buttons = ui.AddChild("Buttons").Anchors(new(0f, 1f), new(1f, 1f)).Pivot(0.5f, 1f).Offsets(new(60f, buttonsTop - 210f), new(-60f, buttonsTop));
        panel._btnCollect = ScreenParts.Button(buttons, "Collect", new(0f, 0f), new(0.46f, 1f), UiSprites.ButtonSecondary, 64f);
        DialogTexts.Localized(panel._btnCollect, "collect");
        panel._btnBattle = ScreenParts.Button(buttons, "Battle", new(0.54f, 0f), new(1f, 1f), UiSprites.ButtonPrimary, 60f);
        // Moves the caption to the upper part of the button, leaving the lower half to the price
        // or the ad label.
        if (panel._btnBattle._text != null)
            UiBuilder.Wrap(panel._btnBattle._text.SceneObject).Anchors(new(0f, 0.45f), new(1f, 1f)).Offsets(new(12f, 0f), new(-12f, -8f));
        DialogTexts.Localized(panel._btnBattle, "to_battle");
        panel._priceStartBattle = BattleLabel(panel._btnBattle, "Price");
        panel._adBattle = BattleLabel(panel._btnBattle, "Ad");
        // Both labels occupy the same place, so one must be hidden before RedrawBattleLabels makes
        // its first choice.
        panel._adBattle.SceneObject.SetActive(false);

        // the closed look and its first start
        var closed = node.AddChild("Closed").Stretch().Offsets(new(40f, 40f), new(-40f, -120f)).Image(Forest);
        panel._closedContainer = closed.Object;
        for (int i = 0; i < 7; i++)
        {
            // Remainders vary the seven trees without chance: the foot alternates between 0.42 and
            // 0.50, and the height runs through 380, 320 and 260. Tree 4 gets 320, hence a trunk
            // of 160 and a crown of 224 raised by 112.
            float x = 0.07f + 0.143f * i, y = 0.42f + 0.08f * (i % 2), height = 380f - 60f * (i % 3);
            closed.AddChild("Trunk" + i).Anchor(x, y).Pivot(0.5f, 0f).Size(34f, height * 0.5f).Image(Bark);
            closed.AddChild("Crown" + i).Anchor(x, y).Pivot(0.5f, 0f).Position(0f, height * 0.35f).Size(170f, height * 0.7f)
                .Image(i % 2 == 0 ? ForestLight : ForestMid, ScreenParts.Ui(UiSprites.PanelCard), ImageType.Sliced);
        }
        closed.AddChild("Lock").Anchor(0.5f, 0.62f).Pivot(0.5f, 0.5f).Size(220f, 220f).Image(Color.White, ScreenParts.Ui(UiSprites.LockOverlay));
        // A child of the panel, not of the closed container, which is why the button is shown and
        // hidden separately from it.
        panel._btnStartBattle = ScreenParts.Button(node, "StartAdventure", new(0.15f, 0f), new(0.85f, 0f), UiSprites.ButtonPrimary, 64f);
        UiBuilder.Wrap(panel._btnStartBattle.SceneObject).Offsets(new(0f, 90f), new(0f, 300f));
        return panel;
    }

    private static Label BattleLabel(BaseButton button, string name)
    {
        var label = UiBuilder.Wrap(button.SceneObject).AddChild(name).Anchors(new(0f, 0f), new(1f, 0.5f)).Offsets(new(10f, 10f), new(-10f, 0f))
            .Label(string.Empty, 52f, Color.White, Alignment.MiddleCenter, l => { l.RichText = true; l.AutoSize = true; l.WordWrap = false; })
            .Object.GetComponent<Label>()!;
        return label;
    }

    // a stretch of dirt road with ruts and stones, so the eye sees it move
    private static RectTransform RoadPiece(UiNode roads, int index)
    {
        // Pieces start edge to edge at 0, 560 and 1120; PlayRun needs them without gaps, since it
        // keeps their spacing.
        var piece = roads.AddChild("Piece" + index).Anchor(0f, 0f).Pivot(0f, 0f).Position(index * ROAD_PIECE, 0f).Size(ROAD_PIECE, ROAD_HEIGHT).Image(Dirt);
        piece.AddChild("Rut").Anchors(new(0f, 0.55f), new(1f, 0.55f)).Pivot(0.5f, 0.5f).Offsets(new(0f, -5f), new(0f, 5f)).Image(DirtDark);
        for (int s = 0; s < 4; s++)
            piece.AddChild("Stone" + s).Anchor(0.1f + 0.24f * s, s % 2 == 0 ? 0.25f : 0.8f).Pivot(0.5f, 0.5f)
                .Size(34f - 6f * (s % 3), 18f).Image(DirtDark);
        return piece.Rect;
    }

    /// <summary>
    /// Without a skin it returns a bare figure with no rig, scale or clip, as used for the enemy.
    /// With one, it loads the units' rig, sets the skin if the rig has it, and mirrors the figure
    /// through a negative x scale: 0.55 × 2 gives -1.1 by 1.1.
    /// </summary>
    private static SkeletonAnimation Figure(UiNode strip, string name, Vector2 at, string? skin)
    {
        var node = strip.AddChild(name).Anchor(0f, 0f).Pivot(0.5f, 0f).Position(at.X, at.Y).Size(0f, 0f);
        var figure = node.Object.AddComponent<SkeletonAnimation>();
        if (skin == null) return figure;
        var rig = BattleAssets.Rig(BattleArt.UNITS);
        figure.SkeletonData = rig;
        figure.Initialize();
        if (rig?.FindSkin(skin) != null) figure.SetSkin(skin);
        // the king's side runs to the right; the rig faces left
        node.Rect.LocalScale = new Vector3(-FIGURE_SCALE * 2f, FIGURE_SCALE * 2f, 1f);
        figure.SetAnimation(0, IDLE, true);
        return figure;
    }
}
