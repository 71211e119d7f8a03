using System.Buffers.Binary;
using System.Numerics;
using Keepwright.Core;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Economy;

/// <summary>
/// One collectible worker: owned from its first card, levelled with potions up to its cap, starred with
/// cards. An owned worker boosts its building (or every building) for good. The eight public fields are
/// the saved record; the rest is re-read from the design data by <see cref="Init"/>.
/// </summary>
[Serializable]
public partial class WorkerModel : ModelWithView<IWorkerView>, IWorkerInfo, IEconomyBound
{
    private EconomyLinks? _links;

    /// <summary>The collaborators its container bound; a model used unbound is a wiring fault, not a quiet 0.</summary>
    internal EconomyLinks Links => _links ?? throw EconomyLinks.Unbound(this);

    public void Bind(EconomyLinks links) => _links = links;

    /// <summary>Bytes of one record of the earlier binary save.</summary>
    internal const int LEGACY_RECORD_SIZE = 1 + 7 * 4;

    public WorkerTypes Type;
    public int Level = WorkerBalance.MIN_LEVEL;
    public int LevelCap = WorkerBalance.MIN_WORKER_LEVEL_CAP;
    public int Stars = WorkerBalance.MIN_STARS_COUNT;
    public int NeedCardCount = WorkerBalance.MIN_CARD_COUNT;
    public int CurrentCardCount;
    public int PriceUpgrade;
    public bool IsNew = true;

    WorkerTypes IWorkerInfo.Type => Type;
    bool IWorkerInfo.IsNew => IsNew;
    int IWorkerInfo.Level => Level;

    public BuildingTypes BuildingType { get; internal set; }
    public WorkerClasses Class { get; private set; }
    public BoostTypes BoostType { get; internal set; }
    /// <summary>Has no figure of its own on the map.</summary>
    public bool IsModifier { get; private set; }
    public bool IsBattle { get; internal set; }
    public byte StarsCap { get; private set; }
    public float Boost { get; internal set; }
    public int Attack { get; internal set; }
    public int Health { get; internal set; }

    private Vector3 _workerPosition;
    private float _workerRotation;
    private BuildingTypes _destinationBuilding;
    private BoostContainer? _boosts;
    private BadgesModel? _badgesModel;
    private MovementComponent? _movement;
    // a worker whose row left the design data is kept as saved and takes no part
    private bool _hasRow;
    // made by the factory, so ours to destroy; pre-placed and building figures are only bound
    private bool _ownsView;

    /// <summary>For the reader of saved data: the defaults, without design data.</summary>
    public WorkerModel() { }

    public WorkerModel(WorkerTypes type, EconomyLinks links)
    {
        Type = type;
        _links = links;
        Init();
    }

    /// <summary>
    /// Reads the record of the earlier binary save, then <see cref="Init"/>. A record that does not lie
    /// whole within the data is not read, and the position stays.
    /// </summary>
    public WorkerModel(byte[] bytes, ref int pointer, EconomyLinks links)
    {
        _links = links;
        if (pointer < 0 || bytes.Length - pointer < LEGACY_RECORD_SIZE) return;
        var s = bytes.AsSpan(pointer, LEGACY_RECORD_SIZE);
        Type = (WorkerTypes)s[0];
        Level = BinaryPrimitives.ReadInt32LittleEndian(s[1..]);
        LevelCap = BinaryPrimitives.ReadInt32LittleEndian(s[5..]);
        Stars = BinaryPrimitives.ReadInt32LittleEndian(s[9..]);
        // s[13..17]: a count the game no longer uses
        CurrentCardCount = BinaryPrimitives.ReadInt32LittleEndian(s[17..]);
        PriceUpgrade = BinaryPrimitives.ReadInt32LittleEndian(s[21..]);
        IsNew = BinaryPrimitives.ReadInt32LittleEndian(s[25..]) == 1;
        NeedCardCount = WorkerBalance.MIN_CARD_COUNT * Stars;
        pointer += LEGACY_RECORD_SIZE;
        Init();
    }

    /// <summary>Owned: a card held, a level bought or a star earned (a star may spend every card).</summary>
    public bool IsUnlock => CurrentCardCount > 0 || Level > 1 || Stars > 1;

    /// <summary>False for a worker whose type has no design-data row.</summary>
    public bool IsInitialised => _hasRow;

    /// <summary>The movement component (one per model).</summary>
    public MovementComponent Movement => _movement!;

    /// <summary>A courier walk runs.</summary>
    public bool IsMoving => _movement?.IsMoving == true;

    /// <summary>The figure when it is alive; a dead one is dropped.</summary>
    public IWorkerView? LiveView
    {
        get
        {
            var v = View;
            if (v == null) return null;
            if (v.IsAlive) return v;
            View = null;
            _ownsView = false;
            return null;
        }
    }

    /// <summary>Caches the models, makes the movement component once, reads the design data and prices the next level.</summary>
    public void Init()
    {
        _boosts = ModelManager.Get<BoostContainer>();
        _badgesModel = ModelManager.Get<BadgesModel>();
        if (_movement == null)
        {
            _movement = new MovementComponent(this);
            AddComponent(_movement);
            _movement.FinishedEvent += OnMovementFinished;
        }

        var balance = GameBalance.Workers;
        if (balance == null)
        {
            // the design data's loader has reported why
            _hasRow = false;
            LogOnce.Warning("no worker balance", $"Worker {Type}: no design data is loaded; the worker is left as it was");
            return;
        }
        _hasRow = balance.HasWorker(Type);
        if (!_hasRow)
        {
            // the courier of the events has no row of its own: it only walks
            if (Type != WorkerTypes.Courier)
                LogOnce.Error($"worker row {Type}", $"Worker {Type}: the design data has no row for it; the worker is kept as it was");
            return;
        }
        BuildingType = balance.GetWorkerBuilding(Type);
        Class = balance.GetWorkerClass(Type);
        BoostType = balance.GetWorkerBoostType(Type);
        IsModifier = balance.GetWorkerModifierFlag(Type);
        IsBattle = balance.GetWorkerIsBattleFlag(Type);
        StarsCap = balance.GetWorkerStarsCap(Type);
        Attack = balance.GetAttack(Type, Level);
        Health = balance.GetHealth(Type, Level);
        if (BoostType != BoostTypes.None) Boost = balance.GetWorkerBoostValue(Type, Level);
        SetPriceUpgrade();
    }

    /// <summary>Starts the components (the movement picks up the figure); returns the model.</summary>
    public new WorkerModel Start()
    {
        base.Start();
        return this;
    }

    /// <summary>The level row's potion price, less the first DecreaseWorkerUpgrades talent's percent in whole numbers.</summary>
    public void SetPriceUpgrade()
    {
        if (!_hasRow) return;
        int price = GameBalance.Workers!.GetPriceUpgrade(Type, Level);
        if (Links.Talents.GetTalentValue(TalentType.DecreaseWorkerUpgrades) is int discount)
            price -= (int)Math.Clamp((long)discount * price / 100, int.MinValue, int.MaxValue);
        PriceUpgrade = price;
    }

    /// <summary>
    /// Adds cards. A grant that makes the worker owned places its figure, scores, marks it new, gives its
    /// boost and raises its event (<see cref="ShowWorker"/>), then queues the new-worker card, which only
    /// shows it; any other grant counts as cards.
    /// </summary>
    public void AddCard(int value)
    {
        bool wasOwned = IsUnlock;
        CurrentCardCount = (int)Math.Clamp((long)CurrentCardCount + value, 0, int.MaxValue);
        if (!wasOwned && IsUnlock)
        {
            var view = LiveView;
            if (view == null) InitViewModel();
            else if (IsNew) view.Unlock();
            Links.GameModel.SendMetaScores(ScoreType.NewCharacter);
            IsNew = true;
            // now, not when the card is continued: the card queue is not saved
            ShowWorker();
            Links.TownUi.OpenNewWorker(this);
            return;
        }
        _badgesModel?.Update(BadgeNotificationType.Workers);
        AppEventsProvider.TriggerEvent(MetaEvents.WorkerCardCollected, value);
    }

    /// <summary>Below the cap with the potions for the next level (equality is enough).</summary>
    public bool CanUpgrade()
    {
        if (!_hasRow || Level >= LevelCap) return false;
        var potions = Potions();
        return potions != null && potions.CurrentValue >= PriceUpgrade;
    }

    /// <summary>
    /// The next level for potions. At the cap a toast; short of potions the store opens at its potions.
    /// False when nothing was bought.
    /// </summary>
    public bool Upgrade()
    {
        if (!_hasRow) return false;
        if (Level >= LevelCap)
        {
            Links.TownUi.ShowToast("max_level");
            return false;
        }
        if (!Links.GameModel.TryPay(CurrencyTypes.Potion, PriceUpgrade))
        {
            Links.TownUi.CloseWorkerScreens();
            Links.TownUi.OpenStoreAtPotions();
            return false;
        }
        IncreaseLevel();
        var balance = GameBalance.Workers!;
        Attack = balance.GetAttack(Type, Level);
        Health = balance.GetHealth(Type, Level);
        SetPriceUpgrade();
        // the wallet's listeners counted the badges while the old level stood
        _badgesModel?.Update(BadgeNotificationType.Workers);
        Links.GameModel.SendMetaScores(ScoreType.CharacterUpgraded);
        AppEventsProvider.TriggerEvent(MetaEvents.WorkerUpgraded, Type, Level);
        return true;
    }

    /// <summary>Level + 1 and the boost of the new level given.</summary>
    public void IncreaseLevel()
    {
        Level += 1;
        if (!_hasRow || BoostType == BoostTypes.None) return;
        Boost = GameBalance.Workers!.GetWorkerBoostValue(Type, Level);
        _boosts?.AddBoost(BuildingType, BoostType, BoostSource.Worker, Boost, 0);
    }

    /// <summary>A star: the cap rises, the needed cards are spent (what is short counts as 0). False at the stars cap.</summary>
    public bool IncreaseStar()
    {
        if (!_hasRow || Stars >= StarsCap) return false;
        int need = NeedCardCount;
        Stars += 1;
        LevelCap += WorkerBalance.WORKER_LEVEL_STEP;
        CurrentCardCount = Math.Max(0, CurrentCardCount - need);
        NeedCardCount = WorkerBalance.MIN_CARD_COUNT * Stars;
        Links.TownUi.RedrawWorkerInfo();
        return true;
    }

    /// <summary>
    /// A star bought with hard currency for the cards that are short: refused (false, nothing paid) without
    /// a design-data row, at the stars cap, or when the hard currency is short.
    /// </summary>
    public bool BuyStar(int hardPrice)
    {
        if (!_hasRow || Stars >= StarsCap) return false;
        if (!Links.GameModel.TryPay(CurrencyTypes.Hard, Math.Max(0, hardPrice))) return false;
        return IncreaseStar();
    }

    /// <summary>The worker is gained: its permanent boost, then the announcement.</summary>
    public virtual void ShowWorker()
    {
        if (_hasRow && BoostType != BoostTypes.None)
            _boosts?.AddBoost(BuildingType, BoostType, BoostSource.Worker, Boost, 0);
        AppEventsProvider.TriggerEvent(MetaEvents.WorkerAdded, Type);
    }

    public void SetMarkNew(bool mark) => IsNew = mark;

    /// <summary>Restores the saved fields from a loaded copy, then <see cref="Init"/> (the price follows the level).</summary>
    public void CopyFrom(WorkerModel source)
    {
        Type = source.Type;
        Level = source.Level;
        LevelCap = source.LevelCap;
        Stars = source.Stars;
        NeedCardCount = source.NeedCardCount;
        CurrentCardCount = source.CurrentCardCount;
        PriceUpgrade = source.PriceUpgrade;
        IsNew = source.IsNew;
        Init();
    }

    /// <summary>
    /// Binds or makes the figure of a town worker: at its placement (made when owned), as the placement's
    /// pre-placed figure, or as the figure of its building's view in the current act.
    /// </summary>
    public void InitViewModel()
    {
        var factory = Links.WorkerViews;
        var config = factory.GetWorkingConfig(Type);
        if (config != null)
        {
            if (config.WorkerView == null)
            {
                _workerPosition = new Vector3(config.Position.X, config.Position.Y, 0);
                _workerRotation = config.Rotation;
                if (!IsUnlock) return;
                var made = factory.CreateWorkerView(Type);
                if (made == null) return;
                made.SetModel(this);
                made.Init(_workerPosition, _workerRotation);
                Bind(made, owned: true);
                made.SetActive(true);
                return;
            }
            var placed = config.WorkerView;
            if (!placed.IsAlive) return;
            placed.SetModel(this);
            placed.Init();
            Bind(placed, owned: false);
            placed.SetActive(true);
            return;
        }

        if (BuildingType == BuildingTypes.None) return;
        var building = ModelManager.Get<BuildingContainer>()?.GetBuildingModel(BuildingType);
        var figure = building?.GetWorkerView();
        if (figure == null || !figure.IsAlive) return;
        figure.SetModel(this);
        Bind(figure, owned: false);
        figure.Unlock();
        // a ruin shows no figure: buying the building shows it
        figure.SetActive(building!.IsUnlock);
    }

    /// <summary>Makes the figure of a courier, shown or hidden.</summary>
    public void InitViewModel(bool active)
    {
        var view = Links.WorkerViews.CreateWorkerView(WorkerTypes.Courier);
        if (view == null) return;
        view.SetModel(this);
        view.Init(_workerPosition, _workerRotation);
        Bind(view, owned: true);
        view.SetActive(active);
    }

    /// <summary>Destroys a figure this model made; a pre-placed or building figure is only let go.</summary>
    public void DestroyView()
    {
        var view = LiveView;
        if (view != null && _ownsView) Links.WorkerViews.Destroy(view);
        View = null;
        _ownsView = false;
    }

    /// <summary>Sends the courier along the node positions toward the event building; null sends nothing.</summary>
    public void RunBetweenBuildings(IReadOnlyList<Vector3>? nodes, BuildingTypes type)
    {
        if (nodes == null) return;
        LiveView?.SetActive(true);
        _destinationBuilding = type;
        _movement!.MoveFromTo(nodes);
    }

    /// <summary>End of a walk (or a walk cut short): the courier hides and its building credits its product.</summary>
    public void OnMovementFinished()
    {
        if (_movement!.IsMoving) _movement.Clear();
        if (Type == WorkerTypes.Courier) LiveView?.SetActive(false);
        Links.Events.CreditCourier(_destinationBuilding);
    }

    /// <summary>The walk, then the figure.</summary>
    public override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        LiveView?.UpdateMe(deltaTime);
    }

    private void Bind(IWorkerView view, bool owned)
    {
        View = view;
        _ownsView = owned;
    }

    private static Currency? Potions()
    {
        var data = ModelManager.Get<GameData>();
        if (data == null) return null;
        foreach (var c in data.Currencies)
            if (c.Type == CurrencyTypes.Potion) return c;
        return null;
    }
}
