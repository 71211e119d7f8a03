using Keepwright.Battle;
using Keepwright.Economy;
using Keepwright.Engine.Scene;
using Keepwright.Gui;

namespace Keepwright.State;

// What the wallet, the flags and the badges need of the HUD and of the economy's containers. The real
// screens and models implement these; the game model finds registered models by the interface.

/// <summary>The town HUD.</summary>
public interface IMetaHud
{
    void RedrawCurrency(CurrencyTypes type, bool animated);

    /// <summary>Shows the count on every badge of the kind; 0 hides them.</summary>
    void RedrawBadgeNotification(BadgeNotificationType type, int count);

    bool IsOpened { get; }

    BaseGUI? Open();

    /// <summary>Redraws the act title.</summary>
    void RedrawEpisode();

    /// <summary>The HUD's object, switched off while a battle has the screen.</summary>
    SceneObject SceneObject { get; }
}

/// <summary>The HUD of a timed event.</summary>
public interface IEventHud
{
    void RedrawCurrency();
}

public interface IBuildingContainer
{
    /// <summary>Every unlocked building re-plans its next dweller purchase under the mode.</summary>
    void ChangeBuildingPriceUpdate(IncreaseTypes type);

    /// <summary>The unlocked buildings that can be upgraded.</summary>
    int GetPossibleActionsCount();

    /// <summary>
    /// Shows or hides the tutorial arrows of the first Building1 building's view, when it has one;
    /// a null leaves that arrow as it is.
    /// </summary>
    void SetFirstBuildingArrows(bool? bubble, bool? nameplate);

    /// <summary>Every building of the game, in list order.</summary>
    IReadOnlyList<BuildingModel> AllBuildings { get; }

    /// <summary>Empties the list for a new game.</summary>
    void Clear();

    /// <summary>Grants every queued milestone reward now, before the game saves and may be closed.</summary>
    void FlushPendingRewards();

    void AddBuilding(BuildingTypes type);

    void AddBuildingCard(BuildingTypes type, int count);

    /// <summary>Binds the current act's buildings to fresh views.</summary>
    void InitView();

    void ActivateViews();
    void DeactivateViews();
}

public interface IWorkerContainer
{
    int GetPossibleActionsCount();

    /// <summary>Every worker of the game, in list order.</summary>
    IReadOnlyList<WorkerModel> AllWorkers { get; }

    void Clear();

    void AddWorkerCard(WorkerTypes type, int count);

    /// <summary>Places the worker figures anew.</summary>
    void InitView();
}

public interface IOfferContainer
{
    int GetPossibleActionsCount();

    void Clear();

    void AddOffer(OfferModel model);
}

public interface IEventContainer
{
    /// <summary>1 while an event runs whose awards were not received, else 0.</summary>
    int GetPossibleEvents();

    /// <summary>Reward steps reached and not collected.</summary>
    int GetPossibleEventRewards();

    /// <summary>1 while the event score changed since it was last shown, else 0.</summary>
    int GetPossibleEventScoreCount();

    /// <summary>The first event whose awards were not received, or null: an event runs while there is one.</summary>
    EventModel? GetCurrentEventModel();

    /// <summary>What a new game does to the events: they are kept.</summary>
    void Clear();
}
