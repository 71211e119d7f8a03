/*
 * Runs one unit-team battle at a time, from picking the team to the result window and back to the
 * town. Open suspends GameModel, brings the shared screens over and enters Started, where views
 * are spawned and the team can change; StartBattle takes the payment and enters Prepare. Update
 * then drives the units, moves on to Battle and enters Finish END_DELAY after a side falls; Close
 * frees the field and reactivates GameModel. The team is held three ways that must agree: _workers
 * for the save, _playerUnits for the fight and _playerUnitPositions for places on the field.
 */
using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Storage;
using Keepwright.Engine.Ui;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Battle;

/// <summary>
/// The unit-team battle: the player's team of up to five units against the enemies of one battle point.
/// The team is kept between battles and saved as the list of its workers' types.
/// </summary>
[Serializable]
public class BattleModel : BaseModel, ISerializationHooks, IBattleCheats
{
    public const int MAX_SLOTS = 5;
    /// <summary>
    /// Seconds between the first sight of a fallen side and Finish; the units keep updating
    /// meanwhile.
    /// </summary>
    public const float END_DELAY = 1.0f;

    /// <summary>
    /// The usual path is Started, Prepare, Battle, Finish. Close leaves the last state in place, so
    /// a state of Started alone does not prove that a battle is open; BattleIsActivate has to be
    /// checked with it.
    /// </summary>
    public enum State
    {
        None = 0,
        Started = 1,
        // no battle walks its units onto the field
        Move = 2,
        /// <summary>
        /// Lasts until the next Update, which moves on to Battle.
        /// </summary>
        Prepare = 3,
        Battle = 4,
        Finish = 5,
    }

    /// <summary>The team or a unit's hit points changed.</summary>
    public event Action? BattleRedraw;

    /// <summary>
    /// True from Open until Close, so also while the result window is up after Finish.
    /// </summary>
    public bool BattleIsActivate { get; private set; }

    /// <summary>
    /// The saved form of the team. It lists the types in the same order as _playerUnits, so a
    /// change to one list needs the same change in the other.
    /// </summary>
    [SerializeField] internal List<WorkerTypes> _workers = new();

    private static Transform? _viewRoot;
    private readonly Vector3 _battleCameraPosition = new(0, 0, -1000);
    /// <summary>
    /// Team size allowed in this battle, worked out anew by each Open that goes through.
    /// </summary>
    [NonSerialized] private int _maxPlayerUnits;
    [NonSerialized] private readonly List<UnitModel> _playerUnits = new();
    [NonSerialized] private readonly List<UnitModel> _enemies = new();
    // slot position → the unit standing there; the order is the order of the settings' positions
    [NonSerialized] private readonly List<(Vector3 Position, UnitModel? Unit)> _playerUnitPositions = new();
    [NonSerialized] private PVEValues? _unitsConfig;
    [NonSerialized] private List<Reward> _rewards = new();
    [NonSerialized] private IBattleHud? _hud;
    [NonSerialized] private IBattleTeamWindow? _teamGUI;
    [NonSerialized] private GameModel? _gameModel;
    [NonSerialized] private BaseBattleModel? _battleModel;
    [NonSerialized] private bool _spendCurrency;
    [NonSerialized] private State _state;
    /// <summary>
    /// Gates Update: set on entering Prepare, cleared by Finish and Close, so units stand idle
    /// while the team is picked.
    /// </summary>
    [NonSerialized] private bool _battleStarted;
    [NonSerialized] private int _locationId;
    [NonSerialized] private float _endBattleTimer;
    /// <summary>
    /// Latches once a side is down; from then on the end timer runs whatever the units do. Open
    /// clears it.
    /// </summary>
    [NonSerialized] private bool _endBattle;
    [NonSerialized] private bool _isWin;

    /// <summary>The screens above the battle; handed in by the composition root.</summary>
    [NonSerialized] public IBattleScreens? Screens;

    /// <summary>Makes a unit's view; null copies the template of the unit's side.</summary>
    [NonSerialized] public Func<UnitTypes, Transform?, string, UnitView?>? ViewFactory;

    public IReadOnlyList<WorkerTypes> Workers => _workers;
    /// <summary>
    /// Hands out the list itself. Change the team through AddPlayerUnit and RemoveUnit, which keep
    /// _workers, the slots and the views in step with it.
    /// </summary>
    public List<UnitModel> PlayerUnits => _playerUnits;
    public IReadOnlyList<UnitModel> Enemies => _enemies;
    public int MaxPlayerUnits => _maxPlayerUnits;
    public State CurrentState => _state;
    public bool IsWin => _isWin;
    public int LocationId => _locationId;
    public IReadOnlyList<Reward> Rewards => _rewards;
    public static Transform? ViewRoot => _viewRoot;

    public int PlayerUnitsMaxHp => Sum(_playerUnits, u => u.MaxHp);
    public int PlayerUnitsHp => Sum(_playerUnits, u => u.Hp);
    public int PlayerUnitsPower => Sum(_playerUnits, u => u.Dmg);
    public int EnemiesMaxHp => Sum(_enemies, u => u.MaxHp);
    public int EnemiesHp => Sum(_enemies, u => u.Hp);
    public int EnemiesPower => Sum(_enemies, u => u.Dmg);

    /// <summary>
    /// Adds up the units' present figures at each read, so nothing has to be refreshed after a
    /// strike; an empty side gives 0.
    /// </summary>
    private static int Sum(List<UnitModel> units, Func<UnitModel, int> value)
    {
        int sum = 0;
        foreach (var u in units) sum += value(u);
        return sum;
    }

    /// <summary>
    /// The hooks have nothing to convert: _workers is saved as it stands, and CopyFrom builds the
    /// units from it.
    /// </summary>
    public void OnBeforeSerialize() { }
    public void OnAfterDeserialize() { }

    /// <summary>Clears what outlives a game: the battle scene's root.</summary>
    public static void ResetStatics()
    {
        _viewRoot = null;
        ProjectileView.ResetStatics();
        // The count of live effect copies is static as well, so it has to return to zero with the
        // rest.
        BattleEffect.ResetStatics();
    }

    public override void Start()
    {
        _hud = Screens?.Hud;
        _teamGUI = Screens?.TeamWindow;
        // The root is read here and not again in Open, unlike the HUD and the team window, so
        // Screens must already offer it when the model starts.
        _viewRoot = Screens?.BattleSceneRoot;
        _viewRoot?.SceneObject.SetActive(false);
        base.Start();
    }

    /// <summary>
    /// Opens the battle point given by level, or the owner's next point when level is zero or less:
    /// 3 opens point 3, 0 opens battleModel.GetId(). A call during an open battle is ignored with a
    /// warning.
    /// </summary>
    public virtual void Open(BaseBattleModel battleModel, int level, bool spendCurrency)
    {
        if (BattleIsActivate)
        {
            Log.Warning("BattleModel.Open: a battle is open already");
            return;
        }
        _battleModel = battleModel;
        _spendCurrency = spendCurrency;
        _locationId = level <= 0 ? battleModel.GetId() : level;
        BattleIsActivate = true;
        _endBattle = false;
        _endBattleTimer = END_DELAY;
        _gameModel = ModelManager.Get<GameModel>();
        _gameModel?.DeactivateGameModel();
        _gameModel?.DeactivateGameModelView();

        var settings = GameSettings.Battle;
        var slot = FindTalent(TalentType.BattleSlot);
        // The slot talent is added to the base size and capped: 1 from the talent and 2 from the
        // settings allow 3 units, 4 and 3 allow 5. Without the talent the size is 0, whatever the
        // settings say, and no unit can be added.
        _maxPlayerUnits = slot == null ? 0 : Math.Min(MAX_SLOTS, slot.Value + (settings?.MaxPlayerUnits ?? 0));
        // Filled once and kept for later battles; Free empties the slots but leaves their
        // positions.
        if (_playerUnitPositions.Count == 0) FillPlayerPosition(settings);

        // the battle scene's screens may be built after the model started
        _hud ??= Screens?.Hud;
        _teamGUI ??= Screens?.TeamWindow;
        _hud?.SceneObject?.SetActive(true);
        var uiRoot = Screens?.BattleSceneUIRoot;
        MoveUnder(Screens?.ToastLayer, uiRoot, true);
        if (Screens?.ChestScreen != null) MoveUnder(Screens.ChestScreen, uiRoot, true);
        else LogOnce.Warning("battle chest", "There is no reward chest screen to take into the battle");
        Screens?.SetCameraPosition(_battleCameraPosition);
        _viewRoot?.SceneObject.SetActive(true);
        // Must come last: entering Started uses the location, slots, HUD and window set above, and
        // closes the battle again at once if the point does not exist, which undoes the moves just
        // made.
        GoToNextStep(State.Started);
    }

    private static ITalentModel? FindTalent(TalentType type)
    {
        var talents = ModelManager.Find<ITalentContainer>()?.Talents;
        if (talents == null) return null;
        foreach (var t in talents)
            if (t != null && t.Type == type) return t;
        return null;
    }

    private void FillPlayerPosition(BattleSettings? settings)
    {
        if (settings == null) return;
        // Fewer positions than MAX_SLOTS give fewer slots; units beyond them are handled by Place.
        for (int i = 0; i < settings.PlayerPosition.Count && i < MAX_SLOTS; i++)
            _playerUnitPositions.Add((settings.PlayerPosition[i], null));
    }

    // stretched over the new parent, as the screens are laid out in either scene
    private static void MoveUnder(SceneObject? obj, Transform? root, bool resetScale)
    {
        // A missing or destroyed screen or root is skipped, so a battle can run without them.
        if (obj == null || root == null || !obj.IsAlive) return;
        obj.SetParent(root.SceneObject, false);
        if (obj.Transform is RectTransform rect)
        {
            // Anchors at the parent's corners with zero offsets make the rectangle fill the
            // parent, whatever its size.
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;
        }
        if (resetScale) obj.Transform.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Sets the state and does the work of entering it. It does not check which state came before,
    /// so callers must keep the order; None and Move have no work of their own.
    /// </summary>
    public virtual void GoToNextStep(State state)
    {
        _state = state;
        switch (state)
        {
            case State.Started:
                var row = GameBalance.Battle?.GetPveConfig(_locationId);
                if (row == null)
                {
                    // nothing to fight here: back to the town at once
                    Log.Warning($"BattleModel: there is no battle point {_locationId}");
                    Screens?.ShowToast("coming_soon");
                    bool eventsOpen = Screens?.EventsScreenIsOpen ?? false;
                    // The events screen is opened on the way out unless it is already showing.
                    Close(!eventsOpen);
                    return;
                }
                _unitsConfig = row;
                // A copy, because the list is handed on to AddWorkerItemToList and must not be the
                // balance row's own.
                _rewards = new List<Reward>(row.Rewards);
                _gameModel?.AddWorkerItemToList(row.Item, _rewards);
                SpawnPlayerUnits();
                SpawnEnemiesUnits();
                _hud?.Open();
                _teamGUI?.Open(_playerUnits, _enemies);
                break;
            case State.Prepare:
                _battleStarted = true;
                SetAll(UnitStates.Attack);
                break;
            case State.Battle:
                SetAll(UnitStates.Attack);
                break;
            case State.Finish:
                _battleStarted = false;
                // Pending actions are cancelled on both sides before any unit is put to Stay, so
                // none is left to act behind the result window.
                foreach (var u in _playerUnits) u.CancelActions();
                foreach (var u in _enemies) u.CancelActions();
                SetAll(UnitStates.Stay);
                if (_battleModel != null) Screens?.ResultWindow?.Open(_battleModel, _isWin, _enemies, _rewards);
                break;
        }
    }

    private void SetAll(UnitStates state)
    {
        foreach (var u in _playerUnits) u.SetState(state);
        foreach (var u in _enemies) u.SetState(state);
    }

    /// <summary>
    /// Index of the lowest free slot, or -1 when all are taken or none were set up.
    /// </summary>
    private int FreeSlot()
    {
        for (int i = 0; i < _playerUnitPositions.Count; i++)
            if (_playerUnitPositions[i].Unit == null) return i;
        return -1;
    }

    /// <summary>
    /// Puts the unit on the lowest free slot and returns its position. With no slot free the unit
    /// gets the zero position and SlotOf gives -1 for it.
    /// </summary>
    private Vector3 Place(UnitModel unit)
    {
        int slot = FreeSlot();
        if (slot < 0) return Vector3.Zero;
        // The entry is a value tuple, so it is replaced whole to change its unit.
        _playerUnitPositions[slot] = (_playerUnitPositions[slot].Position, unit);
        return _playerUnitPositions[slot].Position;
    }

    private void FreeSlotOf(UnitModel unit)
    {
        for (int i = 0; i < _playerUnitPositions.Count; i++)
            if (_playerUnitPositions[i].Unit == unit) _playerUnitPositions[i] = (_playerUnitPositions[i].Position, null);
    }

    /// <summary>The slot index a team unit stands on, or -1.</summary>
    public int SlotOf(UnitModel unit) => _playerUnitPositions.FindIndex(p => p.Unit == unit);

    /// <summary>
    /// Puts the kept team on the field in list order. Free emptied the slots after the last battle,
    /// so gaps left by removed units close up here. Figures are filled from the worker again for
    /// each battle.
    /// </summary>
    public void SpawnPlayerUnits()
    {
        foreach (var unit in _playerUnits)
        {
            if (unit.Worker == null) continue;
            var position = Place(unit);
            unit.FillValues(unit.Worker);
            unit.InitViewModel(_viewRoot, position, position);
            unit.SetState(UnitStates.Prepare);
        }
    }

    /// <summary>
    /// Adds without checks; AddPlayerUnit makes them first. The new unit goes to the end of the
    /// list but may take an earlier slot: after the unit on slot 1 of three is removed, the next
    /// one stands on slot 1 with list index 2.
    /// </summary>
    public UnitModel SpawnPlayerUnit(IWorkerInfo worker)
    {
        var unit = new UnitModel();
        var position = Place(unit);
        unit.FillValues(worker);
        unit.InitViewModel(_viewRoot, position, position);
        unit.SetState(UnitStates.Prepare);
        _playerUnits.Add(unit);
        _workers.Add(worker.Type);
        _teamGUI?.DrawPlayerUnits();
        RaiseRedraw();
        return unit;
    }

    public void SpawnEnemiesUnits()
    {
        var row = _unitsConfig;
        if (row == null) return;
        // An enemy needs a skin, hit points and damage, so the shortest list decides: 4 skins, 3
        // hit points and 4 damages make 3 enemies.
        int count = Math.Min(row.UnitSkins.Count, Math.Min(row.UnitsHp.Count, row.UnitsDmg.Count));
        if (count < row.UnitSkins.Count)
            LogOnce.Warning("battle point lists " + row.Id, $"Battle point {row.Id}: its enemy lists differ in length; {count} enemies fight");
        var positions = GameSettings.Battle?.EnemiesPosition;
        for (int i = 0; i < count && i < MAX_SLOTS; i++)
        {
            var unit = new UnitModel().FillValues(row.UnitSkins[i], row.UnitsHp[i], row.UnitsDmg[i]);
            // An enemy without a position in the settings stands at the zero position.
            var position = positions != null && i < positions.Count ? positions[i] : Vector3.Zero;
            unit.InitViewModel(_viewRoot, position, position);
            unit.SetState(UnitStates.Stay);
            // Appended to what is there; Free empties the list when the battle closes.
            _enemies.Add(unit);
        }
    }

    /// <summary>Fight: pays the energy unless the battle was paid by an ad, then starts the units.</summary>
    public virtual bool StartBattle()
    {
        // Both checks are needed, as the state can still be Started after a battle was closed. An
        // empty team is refused before any energy is taken.
        if (_state != State.Started || !BattleIsActivate || _playerUnits.Count == 0) return false;
        if (_spendCurrency)
        {
            int price = GameBalance.Global?.EnergyPrice ?? 0;
            var game = _gameModel ?? ModelManager.Get<GameModel>();
            // paid before the fight starts: a refused payment changes nothing
            if (game == null || !game.TryPay(CurrencyTypes.Energy, price))
            {
                Screens?.ShowToast("not_energy");
                return false;
            }
        }
        GoToNextStep(State.Prepare);
        return true;
    }

    public override void Update(float deltaTime)
    {
        if (!_battleStarted) return;
        // Walked by index, so a list changed during a unit's Update does not throw as it would
        // under foreach.
        for (int i = 0; i < _playerUnits.Count; i++) _playerUnits[i].Update(deltaTime);
        for (int i = 0; i < _enemies.Count; i++) _enemies[i].Update(deltaTime);
        switch (_state)
        {
            case State.Prepare:
                // The check for fallen sides waits for the next Update, as the switch has already
                // chosen its case.
                GoToNextStep(State.Battle);
                break;
            case State.Battle:
                bool playersDown = AllDown(_playerUnits);
                bool enemiesDown = AllDown(_enemies);
                if (playersDown || enemiesDown)
                {
                    _endBattle = true;
                    // When both sides are down the player wins. The result is set again at each
                    // Update of the delay, so enemies that fall within it turn a loss into a win.
                    _isWin = enemiesDown;
                }
                if (_endBattle)
                {
                    // Counts from the same Update that saw the side fall: at 0.25 s a step, the
                    // delay of 1 s ends on the fourth step, that one included.
                    _endBattleTimer -= deltaTime;
                    if (_endBattleTimer <= 0f) GoToNextStep(State.Finish);
                }
                break;
        }
        base.Update(deltaTime);
    }

    /// <summary>
    /// A unit is down in Death, or in Stay with no hit points left; one at zero in another state
    /// still holds the battle open. An empty side counts as down, so a point without enemies is
    /// won.
    /// </summary>
    private static bool AllDown(List<UnitModel> units)
    {
        foreach (var u in units)
            if (!(u.State == UnitStates.Death || (u.Hp <= 0 && u.State == UnitStates.Stay))) return false;
        return true;
    }

    public virtual void Close() => Close(true);

    private void Close(bool openEvents)
    {
        // Cleared together with _battleStarted before anything is taken down, so Update no longer
        // drives units whose views are going.
        BattleIsActivate = false;
        _battleStarted = false;
        Free();
        // a battle closed by anything but the window's own buttons takes the window down too
        _teamGUI?.Close();
        _hud?.Close();
        Screens?.ResultWindow?.Close();
        _viewRoot?.SceneObject.SetActive(false);
        _gameModel ??= ModelManager.Get<GameModel>();
        _gameModel?.ActivateGameModel(true);
        _gameModel?.ActivateGameModelView();
        var metaRoot = Screens?.MetaSceneUIRoot;
        MoveUnder(Screens?.ToastLayer, metaRoot, false);
        MoveUnder(Screens?.ChestScreen, metaRoot, false);
        if (openEvents) Screens?.OpenEventsScreen();
    }

    /// <summary>
    /// Clears the field but keeps the team: player units lose their slot and view and stay listed
    /// for the next battle, while enemies are dropped, being made anew from the point's row.
    /// </summary>
    public void Free()
    {
        foreach (var unit in _playerUnits)
        {
            FreeSlotOf(unit);
            unit.DestroyView();
        }
        foreach (var unit in _enemies) unit.DestroyView();
        _enemies.Clear();
    }

    public bool CanAddPlayerUnit() => _playerUnits.Count < _maxPlayerUnits;

    /// <summary>Adds the worker's unit to the team while the team is being picked.</summary>
    public bool AddPlayerUnit(IWorkerInfo worker)
    {
        if (worker == null || !CanAddPlayerUnit() || _state != State.Started || !BattleIsActivate) return false;
        // One unit per worker type, which is also what lets the team be saved as a list of types.
        if (_playerUnits.Exists(u => u.Worker == worker || u.Worker?.Type == worker.Type)) return false;
        SpawnPlayerUnit(worker);
        return true;
    }

    /// <summary>
    /// Works while the team is being picked; later calls do nothing, so the lanes do not shift
    /// during a fight.
    /// </summary>
    public void RemoveUnit(UnitModel unit)
    {
        if (unit == null || _state != State.Started) return;
        if (unit.Worker != null) _workers.Remove(unit.Worker.Type);
        FreeSlotOf(unit);
        unit.DestroyView();
        _playerUnits.Remove(unit);
        _teamGUI?.DrawPlayerUnits();
        if (unit.Type == UnitTypes.Player && unit.Worker != null) _teamGUI?.RemoveMarkOnUnitCard(unit.Worker);
        RaiseRedraw();
    }

    /// <summary>
    /// The same removal starting from the worker. The type leaves _workers even if no unit is
    /// found, and the card's mark is left as it is.
    /// </summary>
    public void RemoveUnit(IWorkerInfo worker)
    {
        if (worker == null || _state != State.Started) return;
        _workers.Remove(worker.Type);
        var unit = _playerUnits.Find(u => u.Worker == worker);
        if (unit != null)
        {
            FreeSlotOf(unit);
            unit.DestroyView();
            _playerUnits.Remove(unit);
        }
        _teamGUI?.DrawPlayerUnits();
        RaiseRedraw();
    }

    /// <summary>
    /// The lane is the index in the team list, not the slot on the field. A unit that is not in the
    /// team has index -1 and gets the first standing enemy.
    /// </summary>
    public UnitModel? GetEnemyModel(UnitModel model) => GetModel(_enemies, _playerUnits.IndexOf(model));

    public UnitModel? GetPlayerModel(UnitModel model) => GetModel(_playerUnits, _enemies.IndexOf(model));

    /// <summary>The opponent in the unit's lane while it stands, else the first standing one in list order.</summary>
    public UnitModel? GetModel(List<UnitModel> units, int id)
    {
        // With hit points 0, 30, 0 a unit in lane 2 finds its opponent down and gets the one in
        // lane 1; with all at 0 the result is null.
        if (id >= 0 && id < units.Count && units[id].Hp > 0) return units[id];
        foreach (var u in units)
            if (u.Hp > 0) return u;
        return null;
    }

    public void SetUnitDamage(UnitModel? unit, int dmg) => unit?.SetDamage(dmg);

    /// <summary>
    /// The second half of a strike, after SetUnitDamage; the redraw is raised here and not when the
    /// damage is set.
    /// </summary>
    public void SetUnitHit(UnitModel? unit)
    {
        if (unit == null) return;
        unit.SetHit();
        RaiseRedraw();
    }

    /// <summary>
    /// Strikes the enemies alone, each with its remaining hit points through the same two steps as
    /// a normal strike. The battle is not ended here: Update sees the fallen side and runs the
    /// usual delay.
    /// </summary>
    public void KillAllUnits()
    {
        foreach (var enemy in _enemies)
        {
            enemy.SetDamage(enemy.Hp);
            enemy.SetHit();
        }
        RaiseRedraw();
    }

    private void RaiseRedraw()
    {
        // every strike redraws: walked without copying the list
        foreach (var h in Delegate.EnumerateInvocationList(BattleRedraw))
            ErrorGuard.Run("BattleModel.BattleRedraw", h);
    }

    /// <summary>
    /// Rebuilds the team from the saved worker types, in order. A type the player has no worker of, a repeat,
    /// or more than a full team is dropped.
    /// </summary>
    public virtual void CopyFrom(BattleModel source)
    {
        // The source must be another instance, since clearing this list would empty its own. Slots
        // and views are not touched, so this belongs outside a battle.
        _workers.Clear();
        _playerUnits.Clear();
        if (source._workers == null) return;
        var workers = ModelManager.Find<IWorkerContainer>()?.AllWorkers ?? Array.Empty<IWorkerInfo>();
        int dropped = 0;
        foreach (var type in source._workers)
        {
            IWorkerInfo? worker = null;
            foreach (var w in workers)
                if (w != null && w.Type == type) { worker = w; break; }
            // The limit is MAX_SLOTS, not the talent's team size, which is worked out in Open. A
            // saved A, A, B becomes A, B with one dropped.
            if (worker == null || _workers.Contains(type) || _workers.Count >= MAX_SLOTS)
            {
                dropped++;
                continue;
            }
            // The unit gets its figures but no slot or view yet; SpawnPlayerUnits gives it both
            // when a battle opens.
            var unit = new UnitModel().FillValues(worker);
            unit.SetState(UnitStates.None);
            _playerUnits.Add(unit);
            _workers.Add(type);
        }
        if (dropped > 0) Log.Warning($"BattleModel: {dropped} saved team member(s) cannot join the team and were dropped");
    }

    /// <summary>
    /// A factory that is set has the last word: if it returns null, the template is not tried.
    /// </summary>
    internal UnitView? CreateUnitView(UnitTypes type, Transform? parent, string name) =>
        ViewFactory != null ? ViewFactory(type, parent, name) : CopyUnitTemplate(type, parent, name);

    internal static UnitView? CopyUnitTemplate(UnitTypes type, Transform? parent, string name) =>
        TemplateRegistry.LoadTemplate<UnitView>(v => v.Type == type).Copy(parent, name, true);
}
