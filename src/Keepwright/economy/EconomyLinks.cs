using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Gui;
using Keepwright.Services;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Economy;

/// <summary>What the economy needs of the game model.</summary>
public interface IGameModelLink
{
    /// <summary>The dweller buying mode.</summary>
    IncreaseTypes IncreaseType { get; }

    /// <summary>The game runs in the foreground and is not paused.</summary>
    bool IsActive { get; }

    /// <summary>The wallet amount; a missing entry is created with 0.</summary>
    double GetCurrency(CurrencyTypes type);

    void AddCurrency(CurrencyTypes type, double value);

    void SendMetaScores(ScoreType type);

    /// <summary>Grants a random draw of the item group; with <paramref name="animated"/> it flies from the screen point.</summary>
    void ReceiveItem(ItemGroupType group, bool animated, Vector2 screenStart);

    void SpendValue(CurrencyTypes type, double value);

    bool EnoughCurrency(CurrencyTypes type, double value);

    /// <summary>One random draw of every group; with <paramref name="animated"/> they fly from the screen point.</summary>
    void ReceiveItems(List<ItemGroupType> groups, bool animated, Vector2 screenStart);

    /// <summary>A chest: one random item per item group of the row, shown by the chest reward window.</summary>
    void ReceiveOffer(OfferData offer);
}

/// <summary>What the economy needs of the town's screens, the focus frame, the bubbles, the pointer and the camera.</summary>
public interface ITownUiLink
{
    /// <summary>Queues the building-complete card.</summary>
    void OpenBuildingComplete(BuildingModel building);

    void FocusOnTarget(TargetElementType type, Vector2 position, bool convertToScreen);

    /// <summary>A decorative burst toward the HUD element of the kind; it changes no value.</summary>
    void ShowBubbles(BubbleTypes type, int count, Vector2 screenStart);

    /// <summary>The pointer's screen position.</summary>
    Vector2 PointerPosition { get; }

    /// <summary>A world point in screen pixels through the game camera.</summary>
    Vector2 WorldToScreen(Vector3 world);

    /// <summary>Queues the new-worker card; the card calls <see cref="WorkerModel.ShowWorker"/>.</summary>
    void OpenNewWorker(WorkerModel worker);

    /// <summary>A toast with the localized text of the key.</summary>
    void ShowToast(string key);

    /// <summary>Closes the worker info and worker list screens.</summary>
    void CloseWorkerScreens();

    /// <summary>Opens the store scrolled to its potions.</summary>
    void OpenStoreAtPotions();

    /// <summary>Redraws the worker info screen.</summary>
    void RedrawWorkerInfo();

    /// <summary>The confirmation dialog of an exchange offer for the amount.</summary>
    void OpenConfirmPurchase(OfferData offer, float amount);

    /// <summary>The town HUD exists.</summary>
    bool HudExists { get; }

    void AddHudOffer(OfferModel offer);
    void RemoveHudOffer(OfferModel offer);

    /// <summary>The event reward track redraws.</summary>
    void RedrawEventRewards();
}

/// <summary>The scene view of one building, as the building model drives it.</summary>
public interface IBuildingView
{
    /// <summary>False once the view's object is destroyed: no call may reach it then.</summary>
    bool IsAlive { get; }

    Vector3 WorldPosition { get; }

    /// <summary>World position of the production bar, where milestone rewards start.</summary>
    Vector3 ItemsSpawnPoint { get; }

    void UpdateMe(float deltaTime);
    void ActivateBubble(bool active);
    void OpenBuilding();
    void StartVfx(VfxTypes type);
    void StopVfx(VfxTypes type);
    /// <summary>Remembers the sprite's and the interface's sorting orders and sets both to the order.</summary>
    void SetOrderSorting(int order);
    void ReturnSortingOrder();
    void SetNameplateInteractable(bool interactable);
    void StartDwellerAnimator();
    void ShowUpgradeEffect(string text);
    void ActiveBoostView();
    void DeactivateBoostView();

    /// <summary>Binds the view to its building.</summary>
    void SetModel(BuildingModel model);

    /// <summary>Places the view: building and silhouette (x, y, 0, rotation in degrees), nameplate, bag and production bubble.</summary>
    void Init(Vector4 building, Vector4 silhouette, Vector2 nameplate, Vector2 bag, Vector2 productionBubble);

    void SetActive(bool active);

    /// <summary>The tutorial's arrow at the set-collector button.</summary>
    void ActivateCollectArrow(bool active);

    void ActivateBubbleArrow(bool active);
    void ActivateNameplateArrow(bool active);

    /// <summary>The cart's production bubble; its button pays out through the bound model.</summary>
    void ActivateProductionBubble();
    void DeactivateProductionBubble();

    /// <summary>Shows the rewarded-ad bubble; a press runs <paramref name="onPressed"/>.</summary>
    void ActivateAdBubble(Action onPressed);
    void DeactivateAdBubble();

    /// <summary>A building ad boost runs and its colour is shown.</summary>
    bool AdIsActive { get; }

    /// <summary>The rewarded-ad bubble is shown.</summary>
    bool AdBubbleIsActive { get; }

    /// <summary>The worker figure built into the view, or null.</summary>
    IWorkerView? WorkerView { get; }
}

/// <summary>Makes, finds and destroys building views (the town map's templates and locations).</summary>
public interface IBuildingViewFactory
{
    /// <summary>A copy of the type's template under the building root, active, with an empty name; null without a template.</summary>
    IBuildingView? CreateBuildingView(BuildingTypes type);

    /// <summary>The current location's own view of the type (the cart's), or null.</summary>
    IBuildingView? GetLocationView(BuildingTypes type);

    void Destroy(IBuildingView view);
}

/// <summary>The watch-ad confirmation of a building's ad bubble.</summary>
public interface IAdsLink
{
    /// <summary>
    /// Offers the ad: <paramref name="param"/> is the current value (cycle seconds or income), <paramref name="value"/>
    /// the boosted one; a watched ad adds the boost of <paramref name="config"/> to the building.
    /// </summary>
    void OpenConfirmWatchAd(AdsTypes type, BuildingModel building, float param, float value, BoostConfigs config);

    /// <summary>Shows a rewarded ad; <paramref name="onWatched"/> runs once it was watched to the end.</summary>
    void ShowAd(AdsTypes type, Action onWatched);
}

/// <summary>The tutorial.</summary>
public interface ITutorialLink
{
    void StartStep(int step, bool force);
}

/// <summary>The timed events.</summary>
public interface IEventsLink
{
    /// <summary>The current event's score currency worth that many seconds of its production; 0 without an event.</summary>
    float GetEventCurrency(float seconds);

    /// <summary>The current event's first building of the type credits its product; false without one.</summary>
    bool CreditCourier(BuildingTypes type);
}

/// <summary>The talents' current values.</summary>
public interface ITalentLookup
{
    /// <summary>The first talent of the type's value (an integer percent), or null without one.</summary>
    int? GetTalentValue(TalentType type);
}

/// <summary>
/// The economy's links to the parts of the game that own them. Each is inert until its owner sets it:
/// the inert link does nothing, answers neutral values and logs one warning on first use.
/// </summary>
public static class EconomyLinks
{
    private static IGameModelLink? _gameModel;
    private static ITownUiLink? _townUi;
    private static IBuildingViewFactory? _viewFactory;
    private static IAdsLink? _ads;
    private static ITalentLookup? _talents;
    private static IWorkerViewFactory? _workerViews;
    private static ITutorialLink? _tutorial;
    private static IEventsLink? _events;
    private static readonly HashSet<string> _reported = new();

    public static IGameModelLink GameModel
    {
        get => _gameModel ?? InertGameModel.Instance;
        set => _gameModel = value;
    }

    public static ITownUiLink TownUi
    {
        get => _townUi ?? InertTownUi.Instance;
        set => _townUi = value;
    }

    public static IBuildingViewFactory ViewFactory
    {
        get => _viewFactory ?? InertViewFactory.Instance;
        set => _viewFactory = value;
    }

    public static IAdsLink Ads
    {
        get => _ads ?? InertAds.Instance;
        set => _ads = value;
    }

    /// <summary>The set link, else the registered talent container.</summary>
    public static ITalentLookup Talents
    {
        get => _talents ?? (ITalentLookup?)ModelManager.Get<TalentContainer>() ?? InertTalents.Instance;
        set => _talents = value;
    }

    public static IWorkerViewFactory WorkerViews
    {
        get => _workerViews ?? InertWorkerViews.Instance;
        set => _workerViews = value;
    }

    public static ITutorialLink Tutorial
    {
        get => _tutorial ?? InertTutorial.Instance;
        set => _tutorial = value;
    }

    public static IEventsLink Events
    {
        get => _events ?? InertEvents.Instance;
        set => _events = value;
    }

    /// <summary>Every link inert again and every once-only message armed again (test fixtures).</summary>
    public static void Reset()
    {
        _gameModel = null;
        _townUi = null;
        _viewFactory = null;
        _ads = null;
        _talents = null;
        _workerViews = null;
        _tutorial = null;
        _events = null;
        _reported.Clear();
    }

    /// <summary>Logs the error the first time its key is seen; bad data repeats every frame.</summary>
    internal static void ErrorOnce(string key, string message)
    {
        if (_reported.Add(key)) Log.Error(message);
    }

    internal static void WarningOnce(string key, string message)
    {
        if (_reported.Add(key)) Log.Warning(message);
    }

    private static void WarnInert(string link)
    {
        if (_reported.Add("inert " + link)) Log.Warning($"Economy: no {link} is linked; its calls do nothing");
    }

    private sealed class InertGameModel : IGameModelLink
    {
        public static readonly InertGameModel Instance = new();
        private const string NAME = "game model";

        public IncreaseTypes IncreaseType
        {
            get { WarnInert(NAME); return IncreaseTypes.X1; }
        }

        public bool IsActive
        {
            get { WarnInert(NAME); return false; }
        }

        public double GetCurrency(CurrencyTypes type)
        {
            WarnInert(NAME);
            return 0;
        }

        public void AddCurrency(CurrencyTypes type, double value) => WarnInert(NAME);
        public void SendMetaScores(ScoreType type) => WarnInert(NAME);
        public void ReceiveItem(ItemGroupType group, bool animated, Vector2 screenStart) => WarnInert(NAME);
        public void SpendValue(CurrencyTypes type, double value) => WarnInert(NAME);

        public bool EnoughCurrency(CurrencyTypes type, double value)
        {
            WarnInert(NAME);
            return false;
        }

        public void ReceiveItems(List<ItemGroupType> groups, bool animated, Vector2 screenStart) => WarnInert(NAME);
        public void ReceiveOffer(OfferData offer) => WarnInert(NAME);
    }

    private sealed class InertTownUi : ITownUiLink
    {
        public static readonly InertTownUi Instance = new();
        private const string NAME = "town interface";

        public void OpenBuildingComplete(BuildingModel building) => WarnInert(NAME);
        public void FocusOnTarget(TargetElementType type, Vector2 position, bool convertToScreen) => WarnInert(NAME);
        public void ShowBubbles(BubbleTypes type, int count, Vector2 screenStart) => WarnInert(NAME);

        public Vector2 PointerPosition
        {
            get { WarnInert(NAME); return Vector2.Zero; }
        }

        public Vector2 WorldToScreen(Vector3 world)
        {
            WarnInert(NAME);
            return new Vector2(world.X, world.Y);
        }

        public void OpenNewWorker(WorkerModel worker) => WarnInert(NAME);

        // the toast layer answers on its own, or the text goes to the log
        public void ShowToast(string key) => MessageContainer.ShowToast(Localization.Localized(key));

        public void CloseWorkerScreens() => WarnInert(NAME);
        public void OpenStoreAtPotions() => WarnInert(NAME);
        public void RedrawWorkerInfo() => WarnInert(NAME);
        public void OpenConfirmPurchase(OfferData offer, float amount) => WarnInert(NAME);

        public bool HudExists
        {
            get { WarnInert(NAME); return false; }
        }

        public void AddHudOffer(OfferModel offer) => WarnInert(NAME);
        public void RemoveHudOffer(OfferModel offer) => WarnInert(NAME);
        public void RedrawEventRewards() => WarnInert(NAME);
    }

    private sealed class InertViewFactory : IBuildingViewFactory
    {
        public static readonly InertViewFactory Instance = new();
        private const string NAME = "building view factory";

        public IBuildingView? CreateBuildingView(BuildingTypes type)
        {
            WarnInert(NAME);
            return null;
        }

        public IBuildingView? GetLocationView(BuildingTypes type)
        {
            WarnInert(NAME);
            return null;
        }

        public void Destroy(IBuildingView view) => WarnInert(NAME);
    }

    private sealed class InertAds : IAdsLink
    {
        public static readonly InertAds Instance = new();

        public void OpenConfirmWatchAd(AdsTypes type, BuildingModel building, float param, float value, BoostConfigs config)
            => WarnInert("watch-ad confirmation");

        public void ShowAd(AdsTypes type, Action onWatched) => WarnInert("rewarded ads");
    }

    private sealed class InertWorkerViews : IWorkerViewFactory
    {
        public static readonly InertWorkerViews Instance = new();
        private const string NAME = "worker view factory";

        public WorkerPlacement? GetWorkingConfig(WorkerTypes type)
        {
            WarnInert(NAME);
            return null;
        }

        public IWorkerView? CreateWorkerView(WorkerTypes type)
        {
            WarnInert(NAME);
            return null;
        }

        public void Destroy(IWorkerView view) => WarnInert(NAME);

        public IReadOnlyList<Vector3>? GetMapNodes(int id)
        {
            WarnInert(NAME);
            return null;
        }

        public float CourierSpeed
        {
            get { WarnInert(NAME); return 0f; }
        }
    }

    private sealed class InertTutorial : ITutorialLink
    {
        public static readonly InertTutorial Instance = new();
        public void StartStep(int step, bool force) => WarnInert("tutorial");
    }

    private sealed class InertEvents : IEventsLink
    {
        public static readonly InertEvents Instance = new();

        public float GetEventCurrency(float seconds)
        {
            WarnInert("event container");
            return 0f;
        }

        public bool CreditCourier(BuildingTypes type)
        {
            WarnInert("event container");
            return false;
        }
    }

    private sealed class InertTalents : ITalentLookup
    {
        public static readonly InertTalents Instance = new();

        public int? GetTalentValue(TalentType type)
        {
            WarnInert("talent lookup");
            return null;
        }
    }
}
