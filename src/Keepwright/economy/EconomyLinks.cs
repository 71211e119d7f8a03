using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Economy;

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

    /// <summary>Queues the new-worker card, which only shows the worker.</summary>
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
/// The economy's collaborators in the layers above it, handed in once by the composition root. Every one
/// is required: a game composed without one fails at boot with its name, never with a quiet 0 in play.
/// </summary>
public sealed class EconomyLinks
{
    public EconomyLinks(IGameModelLink gameModel, ITownUiLink townUi, IBuildingViewFactory viewFactory,
        IWorkerViewFactory workerViews, IAdsLink ads, ITalentLookup talents, ITutorialLink tutorial, IEventsLink events)
    {
        GameModel = Required(gameModel, "game model");
        TownUi = Required(townUi, "town interface");
        ViewFactory = Required(viewFactory, "building view factory");
        WorkerViews = Required(workerViews, "worker view factory");
        Ads = Required(ads, "rewarded ads");
        Talents = Required(talents, "talent lookup");
        Tutorial = Required(tutorial, "tutorial");
        Events = Required(events, "event container");
    }

    public IGameModelLink GameModel { get; }
    public ITownUiLink TownUi { get; }
    public IBuildingViewFactory ViewFactory { get; }
    public IWorkerViewFactory WorkerViews { get; }
    public IAdsLink Ads { get; }
    public ITalentLookup Talents { get; }
    public ITutorialLink Tutorial { get; }
    public IEventsLink Events { get; }

    internal static InvalidOperationException Unbound(object model) =>
        new($"{model.GetType().Name} is used before it was bound to the economy's links: compose the game through GameBoot");

    private static T Required<T>(T? link, string name) where T : class =>
        link ?? throw new ArgumentNullException(name, $"The economy has no {name}: the game cannot be composed without it");
}

/// <summary>A model of the economy that reaches its collaborators through the links its container binds.</summary>
public interface IEconomyBound
{
    void Bind(EconomyLinks links);
}
