using System.Numerics;

namespace Keepwright.Services;

// What the crown, event-crown and ad-chest models need of their views; the views live with the HUD and the town.

/// <summary>The flying crown of the town HUD.</summary>
public interface ICrownView
{
    /// <summary>Keeps the model; the puff and the view are hidden.</summary>
    void SetModel(CrownModel model);

    /// <summary>Not tapped, the speed restored, the puff hidden.</summary>
    void ResetView();

    /// <summary>A new crown at a random start, flying toward the mirrored side.</summary>
    void Spawn();

    /// <summary>One step of the flight; a step per frame, not scaled by the delta.</summary>
    void UpdateMe(float deltaTime);

    void SetActive(bool active);

    bool IsShown { get; }
}

/// <summary>The event crown of the HUD inside an event map; it does not move.</summary>
public interface IEventCrownView
{
    /// <summary>Keeps the model and takes the button's taps; the puff is hidden.</summary>
    void SetModel(EventCrownModel model);

    void HidePuff();

    void SetActive(bool active);

    bool IsShown { get; }
}

/// <summary>The ad chest standing on the town map.</summary>
public interface IAdChestView
{
    /// <summary>Keeps the model and takes the button's taps.</summary>
    void SetModel(AdChestModel model);

    /// <summary>Plays the chest's pulse at that world position.</summary>
    void Spawn(Vector2 position);

    void SetActive(bool active);

    bool IsShown { get; }
}

/// <summary>The HUD that places the two crowns.</summary>
public interface ICrownHud
{
    ICrownView? CrownView { get; }
    IEventCrownView? EventCrownView { get; }
}
