using System.Buffers.Binary;
using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine.Storage;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Economy;

/// <summary>
/// One production building of the town: a ruin the player buys, three construction phases, then an
/// endless production cycle whose income waits in the bag until it is collected (or a collector gathers
/// it). The public fields and the three marked ones are the building's saved record; everything else is
/// rebuilt by <see cref="Init"/> and by the container.
/// </summary>
[Serializable]
public partial class BuildingModel : ModelWithView<IBuildingView>, ISerializationHooks, IBuildingInfo, IEconomyBound
{
    private EconomyLinks? _links;

    /// <summary>The collaborators its container bound; a model used unbound is a wiring fault, not a quiet 0.</summary>
    internal EconomyLinks Links => _links ?? throw EconomyLinks.Unbound(this);

    public void Bind(EconomyLinks links) => _links = links;

    /// <summary>Shortest cycle a building may have: a cycle of 0 would credit without end.</summary>
    public const float MIN_INCOME_CD = 0.1f;

    /// <summary>Sorting order of a building under construction, above its neighbours.</summary>
    internal const int ORDER_BUILDING_LAYER = 60;

    /// <summary>Bytes of one record of the earlier binary save.</summary>
    internal const int LEGACY_RECORD_SIZE = 1 + 11 * 4;

    private const float CONSTRUCTION_TIME = 2f;
    private const float FINISH_CONSTRUCTION_TIME = 2f;
    private const float ADDED_EFFECT_TIME = 1f;
    private const float NAMEPLATE_HINT_DELAY = 10f;

    // boxed once: the parameter table is keyed by Enum, and a frame must not allocate
    private static readonly Enum IncomeValueKey = BuildingParams.IncomeValue;
    private static readonly Enum IncomeCdKey = BuildingParams.IncomeCd;
    private static readonly Enum PriceKey = BuildingParams.Price;
    private static readonly Enum PriceUpgradeKey = BuildingParams.PriceUpgrade;

    public BuildingTypes Type;
    public BuildingState State = BuildingState.Destroyed;
    /// <summary>Bought in the current act.</summary>
    public bool IsUnlock;
    public bool CollectorIsAssigned;
    /// <summary>Saved and restored; nothing sets or reads it.</summary>
    public bool AdBuildingActivated;
    public int Dwellers;
    public int Level = BuildingBalance.MIN_BUILDING_LEVEL;
    /// <summary>Building cards collected toward the next level.</summary>
    public int CurrentCardCount;
    /// <summary>Uncollected income in the bag bubble.</summary>
    public double IncomeTotalValue;
    /// <summary>Cleared when the first construction completes.</summary>
    public bool IsNew = true;

    BuildingTypes IBuildingInfo.Type => Type;
    bool IBuildingInfo.IsNew => IsNew;
    int IBuildingInfo.Level => Level;
    int IBuildingInfo.Dwellers => Dwellers;
    [SerializeField] internal int _dwellersProgress;
    [SerializeField] internal float _productionTimer;
    [SerializeField] internal float _currentFloatPrice;

    /// <summary>Size of the next dweller batch, at least 1.</summary>
    public int NewDwellers { get; internal set; } = 1;
    /// <summary>Cards needed for the next level.</summary>
    public int NeedCardCount { get; internal set; }
    /// <summary>Potion price of the next level (set by the container).</summary>
    public int PriceUpgrade { get; internal set; }
    /// <summary>Collector level required in this act; 0 means no collector here.</summary>
    public int AutoCollectLevel { get; internal set; }
    public float AutoCollectPrice { get; internal set; }
    /// <summary>Fill of the dweller step bar.</summary>
    public float DwellerProgressValue { get; private set; }
    /// <summary>Fill of the dweller step's preview bar.</summary>
    public float DwellerProgressIncreaseValue { get; private set; }
    /// <summary>Fill of the production bar: cycle seconds elapsed / IncomeCd.</summary>
    public float ProductionTimerValue { get; private set; }

    internal CurrencyTypes _currencyPrice;
    /// <summary>The view is shown and driven (set by the container).</summary>
    internal bool _isActiveView;
    internal int _dwellersIncreaseCap;
    /// <summary>The act's dweller cap (set by the container); steps filled above it pay nothing.</summary>
    internal int _dwellersMaxCap;
    internal float _increaseFloatPrice;
    internal float _nameplatePressedTimer = NAMEPLATE_HINT_DELAY;
    internal float _constructionTimer = CONSTRUCTION_TIME;
    internal float _finishConstructionTimer = FINISH_CONSTRUCTION_TIME;
    internal float _addedEffectTimer = ADDED_EFFECT_TIME;
    /// <summary>Placement of the act: x, y, 0, rotation in degrees.</summary>
    internal Vector4 _buildingPosition;
    internal Vector4 _silhouettePosition;
    internal Vector2 _nameplatePosition;
    internal Vector2 _bagPosition;
    internal Vector2 _productionBubblePosition;
    internal float _receiveItemTimer;
    internal List<ItemGroupType> _receivedItems = new();
    internal float _dwellerCapTimer;
    internal List<int> _dwellerCapCount = new();

    private GameData? _gameData;
    private BoostContainer? _boosts;
    private bool _initialised;

    /// <summary>For the reader of saved data: the defaults, without design data.</summary>
    public BuildingModel() { }

    public BuildingModel(BuildingTypes type, EconomyLinks links)
    {
        Type = type;
        _links = links;
        Init();
    }

    /// <summary>A building read from the earlier binary save; see <see cref="Deserialize"/>.</summary>
    public BuildingModel(byte[] bytes, ref int pointer, EconomyLinks links)
    {
        _links = links;
        Deserialize(bytes, ref pointer);
    }

    /// <summary>False for a building whose type has no design-data row: it is kept as it was and takes no part in the game.</summary>
    public bool IsInitialised => _initialised;

    /// <summary>The view, when it exists and is alive; every view call goes through this.</summary>
    public IBuildingView? LiveView => View is { IsAlive: true } v ? v : null;

    public float IncomeValue => this[IncomeValueKey];
    public float IncomeCd => this[IncomeCdKey];

    public void OnBeforeSerialize() { }

    public void OnAfterDeserialize() { }

    /// <summary>Caches the models, reads the design data, fills the parameter table and plans income, cycle and the next dwellers.</summary>
    public void Init()
    {
        _gameData = ModelManager.Get<GameData>();
        _boosts = ModelManager.Get<BoostContainer>();

        var buildings = GameBalance.Buildings;
        if (buildings == null)
        {
            // the design data's loader has reported why
            _initialised = false;
            LogOnce.Warning("no balance", $"Building {Type}: no design data is loaded; the building is left as it was");
            return;
        }
        if (!buildings.HasValues(Type))
        {
            _initialised = false;
            LogOnce.Error($"building row {Type}", $"Building {Type}: the design data has no row for it; the building is left as it was");
            return;
        }
        _initialised = true;

        NeedCardCount = buildings.GetBuildingCardsUpgrade(Level);
        _currencyPrice = buildings.GetBuildingCurrencyPrice(Type);
        CreateNewParams([(BuildingParams.Price, Type.GetBuildingPrice())]);
        if (_currentFloatPrice == 0) _currentFloatPrice = Type.GetBuildingPriceUpgrade(Math.Max(Dwellers, 1), 0);
        CreateNewParam(BuildingParams.PriceUpgrade, MathF.Floor(_currentFloatPrice), false);

        SetProgressValues();
        SetIncomeValue();
        SetIncomeCD();
        ChangePriceUpdate(Links.GameModel.IncreaseType);
    }

    /// <summary>Income of one cycle: the balance value times the own type's and then every building's income boosts, plus the talent percent, floored.</summary>
    public void SetIncomeValue()
    {
        if (!_initialised) return;
        float v = Type.GetBuildingIncomeValue(Dwellers, Level);
        if (_boosts != null)
        {
            foreach (var b in _boosts.All)
                if (b.BuildingType == Type && b.Type == BoostTypes.IncreaseIncomeValue) v *= b.Value;
            foreach (var b in _boosts.All)
                if (b.BuildingType == BuildingTypes.None && b.Type == BoostTypes.IncreaseIncomeValue) v *= b.Value;
        }
        if (Links.Talents.GetTalentValue(TalentType.IncreaseIncomeValue) is int talent)
            v = v + v * talent / 100f;

        if (!float.IsFinite(v) || v < 0)
        {
            LogOnce.Error($"income {Type}", $"Building {Type}: income {v} is not usable; 0 is used");
            v = 0;
        }
        CreateNewParam(BuildingParams.IncomeValue, MathF.Floor(v), false);
    }

    /// <summary>Cycle length: the balance cycle divided by the own type's and then every building's speed boosts, less the talent percent; not rounded.</summary>
    public void SetIncomeCD()
    {
        if (!_initialised) return;
        float c = Type.GetBuildingIncomeCD();
        if (_boosts != null)
        {
            foreach (var b in _boosts.All)
                if (b.BuildingType == Type && b.Type == BoostTypes.DecreaseIncomeCD) c /= b.Value;
            foreach (var b in _boosts.All)
                if (b.BuildingType == BuildingTypes.None && b.Type == BoostTypes.DecreaseIncomeCD) c /= b.Value;
        }
        if (Links.Talents.GetTalentValue(TalentType.DecreaseIncomeCD) is int talent)
            c = c - c * talent / 100f;

        if (!float.IsFinite(c) || c < MIN_INCOME_CD)
        {
            LogOnce.Error($"cycle {Type}", $"Building {Type}: cycle {c} s is not usable; {MIN_INCOME_CD} s is used");
            c = MIN_INCOME_CD;
        }
        CreateNewParam(BuildingParams.IncomeCd, c, false);
    }

    /// <summary>One frame: the phase or production step, the milestone queues and the hint, then the view.</summary>
    public override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        if (!_initialised) return;

        switch (State)
        {
            case BuildingState.UnderConstruction:
                _constructionTimer -= deltaTime;
                if (_constructionTimer <= 0) SetState(BuildingState.FinishConstruction);
                break;
            case BuildingState.FinishConstruction:
                _finishConstructionTimer -= deltaTime;
                if (_finishConstructionTimer <= 0) CompleteConstruction();
                break;
            case BuildingState.FinishAddedEffects:
                _addedEffectTimer -= deltaTime;
                // the last phase ends only below 0, and without the effects of entering a state
                if (_addedEffectTimer < 0) State = BuildingState.Production;
                break;
            case BuildingState.Production:
                ProductionStep(deltaTime);
                break;
        }

        if (Type != BuildingTypes.GypsyCart)
        {
            UpdateMilestoneQueues(deltaTime);
            UpdateDwellerHint(deltaTime);
        }

        if (_isActiveView) LiveView?.UpdateMe(deltaTime);
    }

    private void ProductionStep(float deltaTime)
    {
        float cycle = IncomeCd;
        _productionTimer += deltaTime;
        ProductionTimerValue = _productionTimer / cycle;
        if (_productionTimer < cycle) return;

        float income = IncomeValue;
        if (Type == BuildingTypes.GypsyCart)
        {
            // the cart's bag reads two cycles; its payout halves it
            IncomeTotalValue = income;
            State = BuildingState.Wait;
            _productionTimer = 0;
            IncomeTotalValue += income;
            return;
        }

        LiveView?.ActivateBubble(true);
        if (!CollectorIsAssigned)
        {
            // replacing: an uncollected bag never grows
            IncomeTotalValue = income;
            State = BuildingState.Wait;
        }
        else
        {
            _productionTimer = 0;
            IncomeTotalValue += income;
        }
    }

    /// <summary>Stores the state and plays the view effects of entering it.</summary>
    public void SetState(BuildingState state)
    {
        State = state;
        var view = LiveView;
        switch (state)
        {
            case BuildingState.UnderConstruction:
                if (view == null) break;
                view.StartVfx(VfxTypes.UnderConstruction);
                view.SetOrderSorting(ORDER_BUILDING_LAYER);
                break;
            case BuildingState.FinishConstruction:
                if (view == null) break;
                view.StopVfx(VfxTypes.UnderConstruction);
                view.StartVfx(VfxTypes.AddBuilding);
                view.ReturnSortingOrder();
                view.SetNameplateInteractable(CanBuyDweller());
                view.OpenBuilding();
                if (_gameData?.CurrentAct == 1)
                {
                    var p = view.WorldPosition;
                    Links.TownUi.FocusOnTarget(TargetElementType.Building, new Vector2(p.X, p.Y), true);
                }
                break;
            case BuildingState.FinishAddedEffects:
                view?.StopVfx(VfxTypes.AddBuilding);
                break;
        }
    }

    private void CompleteConstruction()
    {
        if (IsNew)
        {
            Links.TownUi.OpenBuildingComplete(this);
            IsNew = false;
        }
        SetState(BuildingState.FinishAddedEffects);
        AppEventsProvider.TriggerEvent(MetaEvents.BuildBuilding, Type);
    }

    /// <summary>
    /// The dweller button: buys the ruin, or the planned dweller batch. Refused (false, nothing changed)
    /// unless the price is affordable and the building is not under construction, as the button itself.
    /// </summary>
    public bool OnPressDwellerButton()
    {
        if (!CanPurchase()) return false;
        if (IsUnlock)
        {
            if (!BuyDweller()) return false;
            LiveView?.StartDwellerAnimator();
        }
        else
        {
            if (!UnlockNewBuilding()) return false;
            LiveView?.SetNameplateInteractable(false);
            AppEventsProvider.TriggerEvent(MetaEvents.OnPressBuildBuilding, Type);
        }
        _nameplatePressedTimer = 0;
        return true;
    }

    /// <summary>
    /// Buys the ruin, paid before anything changes, and starts construction; false, changing nothing, when
    /// it is not affordable.
    /// </summary>
    public bool UnlockNewBuilding()
    {
        if (IsUnlock || !CanPurchase()) return false;
        if (!Links.GameModel.TryPay(_currencyPrice, this[PriceKey])) return false;
        Dwellers = 1;
        IsUnlock = true;
        _dwellersProgress = 1;
        ChangePriceUpdate(Links.GameModel.IncreaseType);
        SetState(BuildingState.UnderConstruction);
        Links.GameModel.SendMetaScores(ScoreType.NewBuilding);
        AppEventsProvider.TriggerEvent(MetaEvents.AddDweller, Type, 1);
        return true;
    }

    /// <summary>The bag bubble: pays out the waiting income and, without a collector, starts the next cycle.</summary>
    public void OnPressBubble()
    {
        if (!_initialised) return;
        if (!CollectorIsAssigned)
        {
            _productionTimer = 0;
            State = BuildingState.Production;
        }
        var game = Links.GameModel;
        game.AddCurrency(_currencyPrice, IncomeTotalValue);
        var ui = Links.TownUi;
        ui.ShowBubbles(BubbleTypes.Soft, ClampToInt(IncomeTotalValue), ui.PointerPosition);
        if (LiveView is { } view)
        {
            view.ActivateBubble(false);
            view.StartVfx(VfxTypes.BubblePuff);
        }
        IncomeTotalValue = 0;
        SetIncomeValue();
        AppEventsProvider.TriggerEvent(MetaEvents.ProductionCompleted, Type);
    }

    /// <summary>
    /// A whole offline period at once, in closed form: n = floor(t / IncomeCd) cycles, never one cycle
    /// per call. A building still in its construction phases finishes them first.
    /// </summary>
    public void CalculateOffline(float deltaTime)
    {
        if (!_initialised) return;
        if (!float.IsFinite(deltaTime) || deltaTime < 0)
        {
            LogOnce.Error($"offline {Type}", $"Building {Type}: offline time {deltaTime} is not usable; nothing is credited");
            return;
        }
        float cycle = IncomeCd;

        if (Type == BuildingTypes.GypsyCart)
        {
            _productionTimer += deltaTime;
            if (_productionTimer >= cycle) _productionTimer = cycle;
            return;
        }
        if (!IsUnlock) return;

        if (State is BuildingState.UnderConstruction or BuildingState.FinishConstruction or BuildingState.FinishAddedEffects)
            FinishConstructionAtOnce();

        // a bag that waits keeps what it holds: it may be income tripled or made under a boost now gone
        bool keepsBag = State == BuildingState.Wait && !CollectorIsAssigned;
        double n = Math.Floor((double)deltaTime / cycle);
        if (keepsBag)
            ProductionTimerValue = _productionTimer / cycle;
        else if (n < 1)
        {
            _productionTimer += deltaTime;
            State = BuildingState.Production;
        }
        else if (CollectorIsAssigned)
        {
            IncomeTotalValue += n * IncomeValue;
            _productionTimer += (float)(deltaTime - n * cycle);
            // the part-cycle that overshoots brings no income; below 0 only from rounding at huge times
            if (_productionTimer >= cycle || _productionTimer < 0) _productionTimer = 0;
            State = BuildingState.Production;
        }
        else
        {
            if (_productionTimer < cycle) IncomeTotalValue = IncomeValue;
            _productionTimer = cycle;
            ProductionTimerValue = 1;
            State = BuildingState.Wait;
        }

        if (LiveView is { } view)
        {
            if (IncomeTotalValue > 0) view.ActivateBubble(true);
            view.OpenBuilding();
            view.UpdateMe(deltaTime);
        }
    }

    // the phases the frame path would have played, with the same effects, card and event, then production from 0
    private void FinishConstructionAtOnce()
    {
        if (State == BuildingState.UnderConstruction)
        {
            _constructionTimer = 0;
            SetState(BuildingState.FinishConstruction);
        }
        if (State == BuildingState.FinishConstruction)
        {
            _finishConstructionTimer = 0;
            CompleteConstruction();
        }
        _addedEffectTimer = 0;
        State = BuildingState.Production;
        _productionTimer = 0;
    }

    /// <summary>
    /// Restores the saved fields from a loaded copy, then <see cref="Init"/>. An unlocked building takes
    /// back its saved state (one that cannot go on becomes Production); a ruin stays Destroyed.
    /// </summary>
    public void CopyFrom(BuildingModel source)
    {
        Type = source.Type;
        Dwellers = source.Dwellers;
        IsUnlock = source.IsUnlock;
        IncomeTotalValue = source.IncomeTotalValue;
        CollectorIsAssigned = source.CollectorIsAssigned;
        AdBuildingActivated = source.AdBuildingActivated;
        Level = source.Level;
        CurrentCardCount = source.CurrentCardCount;
        _dwellersProgress = source._dwellersProgress;
        _productionTimer = source._productionTimer;
        _currentFloatPrice = source._currentFloatPrice;
        IsNew = source.IsNew;
        Init();

        if (!_initialised)
        {
            // kept exactly as saved, so the next save writes it back unchanged
            State = source.State;
            return;
        }
        if (!IsUnlock) return;
        var saved = source.State;
        bool resumable = Enum.IsDefined(saved) && saved != BuildingState.Destroyed
            && !(saved == BuildingState.Wait && CollectorIsAssigned);
        State = resumable ? saved : BuildingState.Production;
    }

    /// <summary>
    /// Reads the earlier binary record at <paramref name="pointer"/>, then <see cref="Init"/>. A record that
    /// does not lie whole within the data is not read: false, and the position stays.
    /// </summary>
    public bool Deserialize(byte[] bytes, ref int pointer)
    {
        // the reader of the earlier save sees the unmoved position and rejects the save
        if (pointer < 0 || bytes.Length - pointer < LEGACY_RECORD_SIZE) return false;
        var s = bytes.AsSpan(pointer, LEGACY_RECORD_SIZE);
        Type = (BuildingTypes)s[0];
        Dwellers = BinaryPrimitives.ReadInt32LittleEndian(s[1..]);
        _dwellersProgress = BinaryPrimitives.ReadInt32LittleEndian(s[5..]);
        _productionTimer = BinaryPrimitives.ReadSingleLittleEndian(s[9..]);
        IsUnlock = BinaryPrimitives.ReadInt32LittleEndian(s[13..]) == 1;
        _currentFloatPrice = BinaryPrimitives.ReadSingleLittleEndian(s[17..]);
        IncomeTotalValue = BinaryPrimitives.ReadSingleLittleEndian(s[21..]);
        CollectorIsAssigned = BinaryPrimitives.ReadInt32LittleEndian(s[25..]) == 1;
        Level = BinaryPrimitives.ReadInt32LittleEndian(s[29..]);
        CurrentCardCount = BinaryPrimitives.ReadInt32LittleEndian(s[33..]);
        IsNew = BinaryPrimitives.ReadInt32LittleEndian(s[37..]) == 1;
        // s[41..45]: a float the game no longer uses
        pointer += LEGACY_RECORD_SIZE;
        Init();
        return true;
    }

    public void SetNameplateInteractable(bool flag) => LiveView?.SetNameplateInteractable(flag);

    private static int ClampToInt(double value)
    {
        double whole = Math.Truncate(value);
        if (double.IsNaN(whole)) return 0;
        return (int)Math.Clamp(whole, int.MinValue, int.MaxValue);
    }
}
