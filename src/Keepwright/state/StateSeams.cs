using Keepwright.Core;
using Keepwright.Engine.Scene;
using Keepwright.State.Balance;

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

    void Open();

    /// <summary>Redraws the act title.</summary>
    void RedrawEpisode();

    /// <summary>The HUD's object, switched off while a battle has the screen.</summary>
    SceneObject SceneObject { get; }

    /// <summary>Hides the HUD's items while a window that covers them is open (all of them without arguments).</summary>
    void HideItems(params MetaHudItem[] items);
    void ShowItems(params MetaHudItem[] items);

    /// <summary>The HUD's buttons stop (and start again) answering taps while the focus frame is up.</summary>
    void LockItems();
    void UnlockItems();

    void HideEventItems();

    /// <summary>The tutorial opens a bottom-menu button.</summary>
    void UnlockHudBottomButton(MetaHudItem button);

    /// <summary>Offers the double-income ad again.</summary>
    void ShowDoubleIncomeButton();
}

/// <summary>The HUD of a timed event.</summary>
public interface IEventHud
{
    void RedrawCurrency();
}

/// <summary>What the rating, the quests and the tutorial read of one building.</summary>
public interface IBuildingInfo
{
    BuildingTypes Type { get; }
    bool IsNew { get; }
    int Level { get; }
    int Dwellers { get; }

    /// <summary>Bought (built) in the current act.</summary>
    bool IsUnlock => true;

    bool CollectorIsAssigned => false;
}

/// <summary>What the rating and the battles read of one worker.</summary>
public interface IWorkerInfo
{
    WorkerTypes Type { get; }
    bool IsNew { get; }
    int Level { get; }

    /// <summary>The worker can join the battle team.</summary>
    bool IsBattle { get; }

    /// <summary>Damage of one strike and hit points of the worker's battle unit at its level.</summary>
    int Attack { get; }
    int Health { get; }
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
    IReadOnlyList<IBuildingInfo> AllBuildings { get; }

    /// <summary>The first unlocked building of the type, or null.</summary>
    IBuildingInfo? FindBuilding(BuildingTypes type);

    /// <summary>The truncated uncollected income of the act's bought buildings (the dweller-collect goal).</summary>
    int GetAllDwellers() => 0;

    /// <summary>The income the act's bought buildings (not the cart) make in that many seconds.</summary>
    float GetIncomeQuantity(float time) => 0f;

    /// <summary>A building of the current act is built (the crown flies only then).</summary>
    bool HasBuiltBuilding => false;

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
    IReadOnlyList<IWorkerInfo> AllWorkers { get; }

    /// <summary>The worker of the type, or null.</summary>
    IWorkerInfo? FindWorker(WorkerTypes type) => null;

    void Clear();

    void AddWorkerCard(WorkerTypes type, int count);

    /// <summary>Places the worker figures anew.</summary>
    void InitView();
}

public interface IOfferContainer
{
    int GetPossibleActionsCount();

    void Clear();

    /// <summary>A new offer of the row.</summary>
    void AddOffer(OfferData row);
}

public interface IEventContainer
{
    /// <summary>1 while an event runs whose awards were not received, else 0.</summary>
    int GetPossibleEvents();

    /// <summary>Reward steps reached and not collected.</summary>
    int GetPossibleEventRewards();

    /// <summary>1 while the event score changed since it was last shown, else 0.</summary>
    int GetPossibleEventScoreCount();

    /// <summary>An event runs whose awards were not received.</summary>
    bool HasCurrentEvent { get; }

    /// <summary>The score currency the current event's last building makes in that many seconds; 0 without one.</summary>
    float GetEventCurrency(float seconds) => 0f;

    /// <summary>What a new game does to the events: they are kept.</summary>
    void Clear();
}

/// <summary>
/// The small panel that tells the player what became of the save: a new town in place of one that could not
/// be read, a mended load, a save that fails. Only the load step and the save raise it.
/// </summary>
public interface ISaveNotice
{
    /// <summary>Tells the text of the key, with a detail line shown as it stands (a file name); an open notice gains the line.</summary>
    void Tell(string key, string? detail = null);
}
