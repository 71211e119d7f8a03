using Keepwright.Core;

namespace Keepwright.State;

/// <summary>
/// The central game model. This part holds the wallet facade, the meta flags and the badge count
/// providers, and the references they use; the session lifecycle, the town switch, the new game and
/// the rewards live in files of their own.
/// </summary>
public partial class GameModel : BaseModel, IGameModelLink
{
    private GameData? _gameData;
    private IBuildingContainer? _buildingsContainer;
    private IEventContainer? _events;
    private ITalentContainer? _talentContainer;
    private BadgesModel? _badgesModel;

    /// <summary>Set while the player's rating changed since the scores screen last showed it.</summary>
    internal bool _scoreChanged;

    public GameModel()
    {
        Currency.CurrencyChanged += OnCurrencyChanged;
        PlayerSettings.LanguageChanged += OnLanguageChanged;
    }

    /// <summary>Buying mode of dweller purchases.</summary>
    public IncreaseTypes IncreaseType { get; set; } = IncreaseTypes.X1;

    /// <summary>The town HUD; null until the screens exist.</summary>
    public IMetaHud? MetaHud
    {
        get => _metaHud ??= _gui?.Find<IMetaHud>();
        set => _metaHud = value;
    }

    private IMetaHud? _metaHud;

    /// <summary>The event HUD; null until the screens exist.</summary>
    public IEventHud? EventHud { get; set; }

    /// <summary>The registered player record.</summary>
    public GameData Data => _gameData ??= ModelManager.Get<GameData>()
        ?? throw new InvalidOperationException("GameData is not registered");

    private IBuildingContainer? Buildings => _buildingsContainer ??= FindModel<IBuildingContainer>();
    private IEventContainer? Events => _events ??= FindModel<IEventContainer>();
    private BadgesModel? Badges => _badgesModel ??= ModelManager.Get<BadgesModel>();

    /// <summary>The first registered model that implements T.</summary>
    internal static T? FindModel<T>() where T : class => ModelManager.Find<T>();
}
