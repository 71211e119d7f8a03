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
/// rebuilt by <see cref="Init"/> and by the container. This part holds the record, its set-up and its
/// restore (from a loaded copy or the earlier binary save); each behaviour lives in a file named for it.
/// </summary>
[Serializable]
public partial class BuildingModel : ModelWithView<IBuildingView>, ISerializationHooks, IBuildingInfo, IEconomyBound
{
    private EconomyLinks? _links;

    /// <summary>The collaborators its container bound; a model used unbound is a wiring fault, not a quiet 0.</summary>
    internal EconomyLinks Links => _links ?? throw EconomyLinks.Unbound(this);

    public void Bind(EconomyLinks links) => _links = links;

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
    bool IBuildingInfo.IsUnlock => IsUnlock;
    bool IBuildingInfo.CollectorIsAssigned => CollectorIsAssigned;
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

    private static int ClampToInt(double value)
    {
        double whole = Math.Truncate(value);
        if (double.IsNaN(whole)) return 0;
        return (int)Math.Clamp(whole, int.MinValue, int.MaxValue);
    }
}
