using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine.Scene;

namespace Keepwright.State;

// What the game model's lifecycle, rewards and acts need of the screens, the neighbouring models and the
// town's views. The real types implement these; SetModels finds them in the model and screen registries.

/// <summary>The loading screen.</summary>
public interface ILoadingGUI
{
    bool IsOpened { get; }
}

/// <summary>The quest list of the town.</summary>
public interface IQuestsGUI
{
    /// <summary>Adds or redraws the cards of the active tasks.</summary>
    void FillQuestList();

    /// <summary>Redraws the act label and the hidden-task progress.</summary>
    void FillQuestProgress();
}

/// <summary>The dialog layer.</summary>
public interface IDialogWindowGUI
{
    /// <summary>Shows the income earned while away, or goes on to the daily reward when there is none.</summary>
    void OpenReturnToGameDialogWindow();
}

/// <summary>The daily-reward window; its continue button starts the tutorial.</summary>
public interface IDailyRewardsGUI
{
    void Open();
}

public interface IStoreGUI
{
    void FillOffers(bool eventItems);
}

public interface IWorkerListGUI
{
    void FillWorkers();
}

public interface IBuildingListGUI
{
    void FillBuildings();
}

/// <summary>The reward chest; its continue button grants the list through <see cref="GameModel.ReceiveRewards"/>.</summary>
public interface IReceivingRewardsUI
{
    /// <summary><paramref name="quest"/> is the quest whose rewards these are, or null.</summary>
    void Open(List<Reward> rewards, ChestType chestType, object? quest);
    /// <summary>Pays now what the chest shows or holds unpaid, except a quest's (its quest stays Completed).</summary>
    void PayPending() { }
}

/// <summary>Decorative bursts toward the HUD; they change no value.</summary>
public interface IResourceBubblesContainer
{
    void Show(BubbleTypes type, float count, Vector2 pos);
    void Show(BubbleTypes type, float count, Vector2 pos, WorkerTypes workerType);
    void Show(BubbleTypes type, float count, Vector2 pos, BuildingTypes buildingType);
    /// <summary>From the button under the pointer.</summary>
    void Show(BubbleTypes type, float count) => Show(type, count, Vector2.Zero);
}

/// <summary>The screen registry, as the game model uses it.</summary>
public interface IGameGUI
{
    /// <summary>The town scene's UI root; null until that scene is registered.</summary>
    Transform? MetaSceneUIRoot { get; }

    void UpdateLocalization();

    /// <summary>Runs an emulated load of that many seconds on the loading screen, unless it is open.</summary>
    void EmulateLoading(float time);

    /// <summary>The first registered screen that is a T, or null.</summary>
    T? Find<T>() where T : class;
}

/// <summary>The music source.</summary>
public interface IMusicPlayer
{
    void PlayMusic(MusicTypes type, bool loop, float fadeLength);
}

/// <summary>The town camera.</summary>
public interface IGameCamera
{
    Vector3 Position { get; }
    void SetPosition(Vector3 position);
}

/// <summary>The staged loader.</summary>
public interface ILoaderModel
{
    /// <summary>Credits a return: the time since <see cref="GameModel.WentBackgroundTime"/>, once the start-up credit has run.</summary>
    void CalculateOffline();

    /// <summary>Seconds credited by the last offline calculation.</summary>
    float OfflineTime { get; }

    /// <summary>The loaded document's time away is not yet credited: a save now would stamp it credited.</summary>
    bool HoldsUncreditedDocument => false;
}

/// <summary>The toast layer.</summary>
public interface IToastLayer
{
    void Show(string text);
}

/// <summary>The developer tools: the options screen's send-logs button.</summary>
public interface ILogSender
{
    void SendLog();
}

public interface ITutorialModel
{
    /// <summary>Starts the scripted tutorial at the step (the first for 0).</summary>
    void Start(int stepId);

    /// <summary>Shows the reminder tip; <paramref name="action"/> runs when it is hidden.</summary>
    void ShowMessageTip(MessageType type, Action action);

    void ResetBossStep();
}

public interface IQuestModel
{
    void ClearPreviewActQuests();
    void RunTasksWithoutLockers();
}

public interface IGameServicesModel
{
    void SubmitScore(long score, ScoresType type, Action? successCallback = null, Action<GameServicesError>? failCallback = null);
}

public interface IAdsModel
{
    void ShowCrown(bool flag);
    void ShowEventCrown(bool flag);
}

public interface IBoostContainer
{
    /// <summary>Empties the list for a new game.</summary>
    void Clear();
}

/// <summary>The town map: one location at a time.</summary>
public interface IMapViewContainer
{
    /// <summary>Shows the location of that act number or event id.</summary>
    void FillMap(int id);

    /// <summary>Moves the camera to show the act's first unbought ruin clear of the interface.</summary>
    void ShowStartView(int act) { }

    /// <summary>A random ad chest point of the shown location; (0, 0) without one.</summary>
    Vector2 GetAdChestPosition() => Vector2.Zero;
}

/// <summary>The parent of the building and event-building views.</summary>
public interface IBuildingViewContainer
{
    Transform Transform { get; }
}

/// <summary>The parent of the worker views.</summary>
public interface IWorkerViewContainer
{
    Transform Transform { get; }
}
