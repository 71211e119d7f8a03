using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine.Scene;

namespace Keepwright.Economy;

/// <summary>A fixed placement of a worker in the town: where its figure stands, its turn, and a figure pre-placed there.</summary>
[Serializable]
public class WorkersConfig
{
    public WorkerTypes Type;
    /// <summary>Local position of the figure under the worker root.</summary>
    public Vector2 Position;
    /// <summary>Turn about the vertical axis, degrees (180 faces the other way).</summary>
    public float Rotation;
    /// <summary>A figure pre-placed in the town, or null.</summary>
    public WorkerView? WorkerView;
}

/// <summary>
/// The worker root at the world origin: the placements of the workers that have no building of their own, the
/// figures pre-placed at some of them, and every figure made at run time (couriers included).
/// </summary>
public partial class WorkerViewContainer
{
    public List<WorkersConfig> _workersConfigs = new();

    /// <summary>Where figures stand on the town strip, clear of every act's buildings and their interface.</summary>
    public static readonly (WorkerTypes Type, Vector2 Position, float Rotation, bool PrePlaced)[] Placements =
    {
        (WorkerTypes.Collector, new Vector2(280f, 1950f), 180f, false),
        (WorkerTypes.Dragon, new Vector2(-400f, 1180f), 0f, true),
        (WorkerTypes.King, new Vector2(-260f, 1560f), 0f, true),
        (WorkerTypes.Bear, new Vector2(-180f, 2050f), 180f, true),
    };

    /// <summary>The draw order of a town figure standing at that height: one above a building of the same height.</summary>
    public static int TownOrder(float y) => BuildingView.BUILDING_ORDER + 2 * BuildingView.SortingRank(y) + 1;

    /// <summary>Couriers draw above every building of a location, and below the buildings' interface.</summary>
    public const int COURIER_ORDER = BuildingView.BUILDING_ORDER + 2 * BuildingView.MAX_RANK + 1;

    /// <summary>The first placement of the type, or null.</summary>
    public WorkersConfig? GetWorkingConfig(WorkerTypes type)
    {
        foreach (var config in _workersConfigs)
            if (config != null && config.Type == type) return config;
        return null;
    }

    /// <summary>The worker root with its placements and pre-placed figures, under <paramref name="parent"/>.</summary>
    public static WorkerViewContainer Build(SceneObject? parent)
    {
        var root = new SceneObject("Workers", parent: parent);
        var container = root.AddComponent<WorkerViewContainer>();
        foreach (var (type, position, rotation, prePlaced) in Placements)
        {
            var config = new WorkersConfig { Type = type, Position = position, Rotation = rotation };
            if (prePlaced)
            {
                var figure = WorkerView.Build(type);
                figure.SceneObject.SetParent(root, false);
                figure.SceneObject.Name = "PrePlaced" + type;
                figure.transform.LocalPosition = new Vector3(position, 0f);
                figure.transform.LocalEulerAngles = new Vector3(0f, rotation, 0f);
                figure.SetSortingOrder(TownOrder(position.Y));
                // locked until a worker is bound to it
                figure.Unlock();
                config.WorkerView = figure;
            }
            container._workersConfigs.Add(config);
        }
        return container;
    }
}
