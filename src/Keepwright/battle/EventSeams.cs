using System.Numerics;
using Keepwright.State;

namespace Keepwright.Battle;

// What the timed events need of the economy and of the screens above them; the composition root hands in the real ones.

/// <summary>An event building's view on the event map.</summary>
public interface IEventBuildingView
{
    /// <summary>Binds the model and places the view: building and silhouette (x, y, unused, turn), nameplate and recipe box points.</summary>
    void Bind(EventBuildingModel model, Vector4 position, Vector4 silhouettePosition, Vector2 nameplatePosition, Vector2 bagPosition);

    void RedrawBuildingView();
    void SetNameplateInteractable(bool flag);
    void StartDwellerAnimator();
    void SetShown(bool shown);
    void UpdateView(float deltaTime);

    /// <summary>False once its scene object was destroyed.</summary>
    bool IsAlive { get; }

    void Destroy();
}

/// <summary>The couriers, boosts, HUDs, tutorial and leaderboard as the timed events use them.</summary>
public interface IEventLinks
{
    /// <summary>A copy of the type's view template under the town's building views; null without one.</summary>
    IEventBuildingView? CreateView(BuildingTypes type);

    /// <summary>Sends the courier of that index toward the building; false when it has no path.</summary>
    bool SpawnCourier(int id, BuildingTypes type);

    void ActivateCouriers();

    /// <summary>Every walking courier delivers at once.</summary>
    void DeactivateCouriers();

    /// <summary>The town's own figures are hidden on the event map and shown again in town.</summary>
    void SetTownFiguresShown(bool shown);

    /// <summary>The factor of the event income boosts (1 without one).</summary>
    float EventIncomeFactor { get; }

    /// <summary>Raised with the building type when a boost is added or removed.</summary>
    event Action<BuildingTypes>? BoostsChanged;

    bool EventHudIsOpened { get; }
    void OpenEventHud(EventModel model);
    void CloseEventHud();
    void RedrawEventHud();

    void ShowEventItems(int id);
    void OpenQuests();

    /// <summary>A toast of the localized key.</summary>
    void ShowToast(string key);

    /// <summary>Starts the tutorial step as a side chain.</summary>
    void StartTutorialStep(int step);

    void SubmitEventScore(long score);
}
