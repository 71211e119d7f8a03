using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.State.Balance;

namespace Keepwright.State;

/// <summary>The session: the town's views, the language, start and update, the daily reward and the reminder tip.</summary>
public partial class GameModel
{
    /// <summary>Seconds of the message timer from which a reminder tip may be shown.</summary>
    public const int MAX_INACTION_TIME = 180;

    private const MetaFlag PAUSING_FLAGS = MetaFlag.Loading | MetaFlag.Background | MetaFlag.CalculatingOffline;

    private ILoadingGUI? _loadingUI;
    private IQuestsGUI? _questsUi;
    private IGameServicesModel? _gameServices;
    private IWorkerContainer? _workerContainer;
    private IAdsModel? _ad;
    private IQuestModel? _questModel;
    private ITutorialModel? _tutorial;

    /// <summary>Root of the town scene; null when the scene was not there when the model was made.</summary>
    public Transform? ViewRoot { get; set; }

    /// <summary>Parent of the building and event-building views.</summary>
    public Transform? ViewBuildings { get; set; }

    /// <summary>Parent of the worker views.</summary>
    public Transform? ViewWorkers { get; set; }

    public IMapViewContainer? MapViewContainer { get; set; }

    public IWorkerViewContainer? WorkerViewContainer { get; set; }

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

    private IWorkerContainer? Workers => _workerContainer ??= FindModel<IWorkerContainer>();
    private ITutorialModel? Tutorial => _tutorial ??= FindModel<ITutorialModel>();
    private IQuestModel? Quests => _questModel ??= FindModel<IQuestModel>();

    /// <summary>Finds the town's views below the town scene's root; a view that is not there stays null.</summary>
    internal void FindViews(Transform? root)
    {
        ViewRoot = root;
        if (root == null) return;
        var obj = root.SceneObject;
        MapViewContainer = obj.GetComponentInChildren<IMapViewContainer>(includeInactive: true);
        ViewBuildings = obj.GetComponentInChildren<IBuildingViewContainer>(includeInactive: true)?.Transform;
        WorkerViewContainer = obj.GetComponentInChildren<IWorkerViewContainer>(includeInactive: true);
        ViewWorkers = WorkerViewContainer?.Transform;
    }

    private void OnLanguageChanged(Language language)
    {
        Localization.ApplyLanguage(language);
        // a model not composed into a game has no screens to relocalize
        _gui?.UpdateLocalization();
    }

    public override void Start()
    {
        MapViewContainer?.FillMap(Data.CurrentAct);
        base.Start();
    }

    public override void Update(float deltaTime)
    {
        if ((Data.Flags & PAUSING_FLAGS) != 0) return;
        base.Update(deltaTime);
    }

    /// <summary>After the return dialog: the daily reward when it is due and unlocked, else the reminder-tip decision.</summary>
    public void OpenDailyReward()
    {
        if (Clock.UtcNow > SaveDates.ToUtc(Data.NextDailyRewardDate) && HasFlag(MetaFlag.DailyRewardIsOpened))
        {
            var window = Gui.Find<IDailyRewardsGUI>();
            if (window != null)
            {
                window.Open();
                return;
            }
        }
        ShowReminderTip();
    }

    private void ShowReminderTip()
    {
        var data = Data;
        if (data.CurrentAct >= 3)
        {
            MessageType? tip = null;
            if (Events?.HasCurrentEvent == true && Keepwright.Core.Random.Range(1, 3) == 2)
                tip = MessageType.Event;
            else if (GameBalance.Global is { } global && EnoughCurrency(CurrencyTypes.Energy, global.EnergyPrice))
                tip = MessageType.Battle;

            var tutorial = Tutorial;
            if (tip != null && data.MessageTimer >= MAX_INACTION_TIME && tutorial != null)
            {
                tutorial.ShowMessageTip(tip.Value, StarTutorial);
                data.SetMessageTimer(0f);
                _questsUi?.FillQuestList();
                return;
            }
        }
        StarTutorial();
        _questsUi?.FillQuestList();
    }
}
