/*
 * Puts the game model into a world of fakes for each test. The fixture swaps the static hooks for
 * store, GUI, camera, music and map, and adds the fake models through ModelManager, so that calls
 * to these neighbours end as short text entries in one shared list. Because the list is shared,
 * the order of its entries is the order of calls across different neighbours, and tests compare
 * exactly that. A test changes Gui, Store or Data, calls the model, then reads the list through
 * Journal. Dispose must follow, because the store, the save state and the once-only log are static
 * and outlive the instance.
 */
using System.Numerics;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Storage;
using Keepwright.Gui;
using Keepwright.Progress;
using Keepwright.Screens;
using Keepwright.Services;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Tests.State;

/// <summary>
/// The game model with every neighbour a recording fake writing into one journal, an in-memory
/// preference store and the design data of the badge fixture.
/// </summary>
public class GameModelFixture : BadgeFixture
{
    /// <summary>
    /// Entries are selected by prefix, so their first words matter: "quest" picks up "quest list"
    /// as well as "quests clear", and "building" takes views, cards and the list alike. Rewording
    /// an entry can empty an expectation that filters on the old words.
    /// </summary>
    protected readonly List<string> J = new();
    protected readonly MemoryPreferenceStore Store = new();
    protected readonly FakeGui Gui;
    protected readonly FakeCamera Cam;
    protected readonly FakeTutorial Tutorial;
    protected readonly FakeQuestModel QuestModel;
    protected readonly FakeServices Services;
    protected readonly FakeAds Ads;
    protected readonly FakeLoader Loader;
    protected readonly FakeMap Map;
    protected readonly FakeBoosts Boosts;

    /// <summary>
    /// The base constructor has already run here, so Hud, Buildings and Workers exist and only need
    /// the journal. xUnit builds a new instance for each test case, so no entry carries over
    /// between cases.
    /// </summary>
    public GameModelFixture()
    {
        // The in-memory store goes in before GameSave is reset, so what the save code touches from
        // here on is this test's own store.
        PreferenceStore.Current = Store;
        GameSave.Reset();
        Hud.Calls = J;
        Buildings.Calls = J;
        Workers.Calls = J;
        Gui = new FakeGui(J) { Hud = Hud };
        Cam = new FakeCamera(J);
        Tutorial = ModelManager.Add(new FakeTutorial(J), false)!;
        QuestModel = ModelManager.Add(new FakeQuestModel(J), false)!;
        Services = ModelManager.Add(new FakeServices(J), false)!;
        Ads = ModelManager.Add(new FakeAds(J), false)!;
        Loader = ModelManager.Add(new FakeLoader(J), false)!;
        Boosts = ModelManager.Add(new FakeBoosts(J), false)!;
        Map = new FakeMap(J);
        Game.Gui = Gui;
        Game.Camera = Cam;
        Game.Music = new FakeMusic(J);
        Game.MapViewContainer = Map;
        Badges.Start();
        // The set-up calls above may already have written through the fakes; clearing last lets a
        // test start from an empty journal.
        J.Clear();
    }

    public override void Dispose()
    {
        // The save state is reset while the test's store is still current, and the base class is
        // torn down last, the reverse of construction.
        GameSave.Reset();
        PreferenceStore.Reset();
        LogOnce.Reset();
        base.Dispose();
    }

    /// <summary>The journal's entries that start with one of the prefixes, joined with "|".</summary>
    protected string Journal(params string[] prefixes)
        => string.Join("|", J.Where(c => prefixes.Length == 0 || prefixes.Any(c.StartsWith)));
}

public sealed class FakeGui(List<string> j) : IGameGUI
{
    /// <summary>
    /// Null makes Find pass over the HUD, which lets a test put a different one in its place.
    /// </summary>
    public FakeHud? Hud;
    public readonly FakeLoading Loading = new();
    public readonly List<object> Screens = new();
    public Transform? MetaSceneUIRoot { get; set; }
    public void UpdateLocalization() => j.Add("localize");
    public void EmulateLoading(float time) => j.Add($"emulate {time}");

    /// <summary>
    /// Looks in a fixed order: HUD, loading screen, then Screens from first to last. The first
    /// object that implements T wins, so a single FakeScreens answers for its eight interfaces;
    /// once Screens is cleared, those lookups give null and the caller meets a missing screen.
    /// </summary>
    public T? Find<T>() where T : class
    {
        if (Hud is T hud) return hud;
        if (Loading is T loading) return loading;
        foreach (var s in Screens)
            if (s is T t) return t;
        return null;
    }
}

public sealed class FakeLoading : ILoadingGUI
{
    public bool IsOpened { get; set; }
}

/// <summary>Every screen the game model fills or opens, in one object.</summary>
public sealed class FakeScreens(List<string> j) : IQuestsGUI, IDialogWindowGUI, IDailyRewardsGUI, IStoreGUI,
    IWorkerListGUI, IBuildingListGUI, IReceivingRewardsUI, IResourceBubblesContainer
{
    public List<Reward>? Chest;
    public void FillQuestList() => j.Add("quest list");
    public void FillQuestProgress() => j.Add("quest progress");
    public void OpenReturnToGameDialogWindow() => j.Add("return dialog");
    public void Open() => j.Add("daily reward");
    public void FillOffers(bool eventItems) => j.Add($"store {eventItems}");
    public void FillWorkers() => j.Add("worker list");
    public void FillBuildings() => j.Add("building list");
    public void Open(List<Reward> rewards, ChestType chestType, object? quest)
    {
        // Keeps the list itself, so a test can look into rewards that the journal entry only
        // counts.
        Chest = rewards;
        j.Add($"chest {chestType} {rewards.Count} {quest ?? "none"}");
    }
    public void Show(BubbleTypes type, float count, Vector2 pos) => j.Add($"bubbles {type} {count}");
    public void Show(BubbleTypes type, float count, Vector2 pos, WorkerTypes workerType) => j.Add($"bubbles {type} {count} {workerType}");
    public void Show(BubbleTypes type, float count, Vector2 pos, BuildingTypes buildingType) => j.Add($"bubbles {type} {count} {buildingType}");
}

public sealed class FakeCamera(List<string> j) : IGameCamera
{
    public Vector3 Position { get; set; }
    public void SetPosition(Vector3 position)
    {
        Position = position;
        j.Add($"camera {position.X} {position.Y}");
    }
}

public sealed class FakeMusic(List<string> j) : IMusicPlayer
{
    public void PlayMusic(MusicTypes type, bool loop, float fadeLength) => j.Add($"music {type} {loop} {fadeLength}");
}

public sealed class FakeMap(List<string> j) : IMapViewContainer
{
    public void FillMap(int id) => j.Add($"map {id}");
}

public sealed class FakeTutorial(List<string> j) : BaseModel, ITutorialModel
{
    /// <summary>
    /// The fake stores the tip's callback without running it, so the test decides when the tip
    /// closes.
    /// </summary>
    public Action? TipAction;
    public void Start(int stepId) => j.Add($"tutorial {stepId}");
    public void ShowMessageTip(MessageType type, Action action)
    {
        TipAction = action;
        j.Add($"tip {type}");
    }
    public void ResetBossStep() => j.Add("boss step");
}

public sealed class FakeQuestModel(List<string> j) : BaseModel, IQuestModel
{
    public void ClearPreviewActQuests() => j.Add("quests clear");
    public void RunTasksWithoutLockers() => j.Add("quests run");
}

public sealed class FakeServices(List<string> j) : BaseModel, IGameServicesModel
{
    public void SubmitScore(long score, ScoresType type, Action? successCallback = null, Action<GameServicesError>? failCallback = null)
        => j.Add($"score {score} {type}");
}

public sealed class FakeAds(List<string> j) : BaseModel, IAdsModel
{
    public void ShowCrown(bool flag) => j.Add($"crown {flag}");
    public void ShowEventCrown(bool flag) => j.Add($"event crown {flag}");
}

public sealed class FakeLoader(List<string> j) : BaseModel, ILoaderModel
{
    public void CalculateOffline() => j.Add("offline");
    public float OfflineTime => 0f;
}

public sealed class FakeBoosts(List<string> j) : BaseModel, IBoostContainer
{
    public void Clear() => j.Add("boosts clear");
}

/// <summary>A generator whose bounded draws are scripted; anything else comes from a fixed seed.</summary>
public sealed class ScriptedRandom(params int[] draws) : System.Random(1)
{
    private int _next;
    /// <summary>
    /// Takes the scripted draws in turn, without checking them against the range, and gives
    /// minValue once they run out. With a single draw of 2, the first call returns 2 and the second
    /// returns minValue.
    /// </summary>
    public override int Next(int minValue, int maxValue) => _next < draws.Length ? draws[_next++] : minValue;
}
