using Keepwright.Economy;

namespace Keepwright.State;

// What the wallet, the flags and the badges need of the HUD and of the economy's containers. The real
// screens and models implement these; the game model finds registered models by the interface.

/// <summary>The town HUD.</summary>
public interface IMetaHud
{
    void RedrawCurrency(CurrencyTypes type, bool animated);

    /// <summary>Shows the count on every badge of the kind; 0 hides them.</summary>
    void RedrawBadgeNotification(BadgeNotificationType type, int count);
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
}

public interface IWorkerContainer
{
    int GetPossibleActionsCount();
}

public interface IOfferContainer
{
    int GetPossibleActionsCount();
}

public interface IEventContainer
{
    /// <summary>1 while an event runs whose awards were not received, else 0.</summary>
    int GetPossibleEvents();

    /// <summary>Reward steps reached and not collected.</summary>
    int GetPossibleEventRewards();

    /// <summary>1 while the event score changed since it was last shown, else 0.</summary>
    int GetPossibleEventScoreCount();
}
