using Keepwright.Core;

namespace Keepwright.State;

/// <summary>
/// The central game model. This part holds what the others work with: the player record, the links
/// the composition root hands in (screens, music, camera) and the models and screens cached when the
/// loader calls <see cref="SetModels"/>. Each behaviour lives in a file named for it.
/// </summary>
public partial class GameModel : BaseModel, IGameModelLink
{
    private GameData? _gameData;
    private IBuildingContainer? _buildingsContainer;
    private IEventContainer? _events;
    private ITalentContainer? _talentContainer;
    private BadgesModel? _badgesModel;
    private bool _modelsSet;
    private ILoaderModel? _loader;
    private ILoadingGUI? _loadingUI;
    private IQuestsGUI? _questsUi;
    private IGameServicesModel? _gameServices;
    private IWorkerContainer? _workerContainer;
    private IAdsModel? _ad;
    private IQuestModel? _questModel;
    private ITutorialModel? _tutorial;

    public GameModel()
    {
        Currency.CurrencyChanged += OnCurrencyChanged;
        PlayerSettings.LanguageChanged += OnLanguageChanged;
    }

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

    private IGameGUI? _gui;
    private IMusicPlayer? _music;
    private IGameCamera? _camera;

    /// <summary>The screen registry, handed in by the composition root (tests hand in their own).</summary>
    public IGameGUI Gui
    {
        get => _gui ?? throw Unwired(nameof(Gui));
        set => _gui = value;
    }

    public IMusicPlayer Music
    {
        get => _music ?? throw Unwired(nameof(Music));
        set => _music = value;
    }

    public IGameCamera Camera
    {
        get => _camera ?? throw Unwired(nameof(Camera));
        set => _camera = value;
    }

    private static InvalidOperationException Unwired(string link) =>
        new($"GameModel has no {link}: the composition root hands it in");

    /// <summary>Caches the models and screens the session uses; the loader's first step of loading the save.</summary>
    public virtual void SetModels()
    {
        _loader = FindModel<ILoaderModel>();
        _gameData = ModelManager.Get<GameData>() ?? _gameData;
        _events = FindModel<IEventContainer>();
        _buildingsContainer = FindModel<IBuildingContainer>();
        _workerContainer = FindModel<IWorkerContainer>();
        _talentContainer = FindModel<ITalentContainer>();
        _badgesModel = ModelManager.Get<BadgesModel>();
        _gameServices = FindModel<IGameServicesModel>();
        _ad = FindModel<IAdsModel>();
        _questModel = FindModel<IQuestModel>();
        _tutorial = FindModel<ITutorialModel>();

        var gui = Gui;
        _loadingUI = gui.Find<ILoadingGUI>();
        MetaHud = gui.Find<IMetaHud>() ?? MetaHud;
        EventHud = gui.Find<IEventHud>() ?? EventHud;
        _questsUi = gui.Find<IQuestsGUI>();
        _modelsSet = true;
    }

    private IBuildingContainer? Buildings => _buildingsContainer ??= FindModel<IBuildingContainer>();
    private IEventContainer? Events => _events ??= FindModel<IEventContainer>();
    private BadgesModel? Badges => _badgesModel ??= ModelManager.Get<BadgesModel>();
    private IWorkerContainer? Workers => _workerContainer ??= FindModel<IWorkerContainer>();
    private ITutorialModel? Tutorial => _tutorial ??= FindModel<ITutorialModel>();
    private IQuestModel? Quests => _questModel ??= FindModel<IQuestModel>();
    private IAdsModel? Ads => _ad ??= FindModel<IAdsModel>();

    /// <summary>The first registered model that implements T.</summary>
    internal static T? FindModel<T>() where T : class => ModelManager.Find<T>();
}
