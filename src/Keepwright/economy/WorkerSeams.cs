using Keepwright.Core;
using Keepwright.State;
using System.Numerics;

namespace Keepwright.Economy;

/// <summary>One worker figure on the map, as the worker model and its walk drive it.</summary>
public interface IWorkerView
{
    /// <summary>False once the figure's object is destroyed: no call may reach it then.</summary>
    bool IsAlive { get; }

    void SetModel(WorkerModel model);

    /// <summary>A pre-placed figure: its locked or owned look, its button and effects.</summary>
    void Init();

    /// <summary>Places the figure (local position, rotation about the vertical axis in degrees); nothing for a worker not owned.</summary>
    void Init(Vector3 position, float rotation);

    /// <summary>Shows the locked or the owned look.</summary>
    void Unlock();

    void SetActive(bool active);
    bool IsActive { get; }

    Vector3 WorldPosition { get; set; }
    Vector3 LocalPosition { get; set; }

    /// <summary>Rotation 0 and the leg counter back to its start.</summary>
    void SetRotation();

    /// <summary>Turns and flips the front or back look for a leg in the direction.</summary>
    void UpdateViewDirection(Vector3 direction);

    void StartRunAnimation();
    void UpdateMe(float deltaTime);
}

/// <summary>A fixed placement of a worker in the town scene.</summary>
/// <param name="Position">Local position of the figure.</param>
/// <param name="Rotation">Rotation about the vertical axis, degrees.</param>
/// <param name="WorkerView">A figure pre-placed in the scene, or null.</param>
public sealed record WorkerPlacement(Vector2 Position, float Rotation, IWorkerView? WorkerView);

/// <summary>Makes, finds and destroys worker figures; the current location's courier paths.</summary>
public interface IWorkerViewFactory
{
    /// <summary>The first placement of the type, or null.</summary>
    WorkerPlacement? GetWorkingConfig(WorkerTypes type);

    /// <summary>A copy of the type's template under the worker root, active, with an empty name; null without a template.</summary>
    IWorkerView? CreateWorkerView(WorkerTypes type);

    void Destroy(IWorkerView view);

    /// <summary>The node positions of the current location's path with that id, in walking order; null without one.</summary>
    IReadOnlyList<Vector3>? GetMapNodes(int id);

    /// <summary>World units per second.</summary>
    float CourierSpeed { get; }
}
