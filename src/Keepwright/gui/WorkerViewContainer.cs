using Keepwright.Economy;
using Keepwright.State;
using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine.Scene;

namespace Keepwright.Gui;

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
        (WorkerTypes.Collector, new Vector2(300f, 1720f), 180f, false),
        (WorkerTypes.Dragon, new Vector2(-400f, 1180f), 0f, true),
        (WorkerTypes.King, new Vector2(-450f, 1450f), 0f, true),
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

/// <summary>The worker figures the economy makes and finds: copies of the type templates under the worker root, the placements, the couriers' paths.</summary>
public sealed class WorkerViewFactory : IWorkerViewFactory
{
    /// <summary>World units per second when the settings hold no courier speed.</summary>
    public const float DEFAULT_COURIER_SPEED = 300f;

    private readonly Func<WorkerViewContainer?> _container;
    private readonly Func<MapViewContainer?> _map;
    // the node positions of the shown location's paths, copied once per location
    private readonly Dictionary<int, Vector3[]?> _paths = new();
    private LocationView? _pathsOf;

    public WorkerViewFactory(Func<WorkerViewContainer?> container, Func<MapViewContainer?> map)
    {
        _container = container;
        _map = map;
    }

    public WorkerPlacement? GetWorkingConfig(WorkerTypes type)
    {
        var config = Container()?.GetWorkingConfig(type);
        return config == null ? null : new WorkerPlacement(config.Position, config.Rotation, config.WorkerView);
    }

    public WorkerView? CreateWorkerView(WorkerTypes type)
    {
        var view = TemplateRegistry.CopyTemplate<WorkerView>(t => t.Type == type, Container()?.transform, string.Empty, true);
        if (view != null && type == WorkerTypes.Courier) view.SetSortingOrder(WorkerViewContainer.COURIER_ORDER);
        return view;
    }

    IWorkerView? IWorkerViewFactory.CreateWorkerView(WorkerTypes type) => CreateWorkerView(type);

    public void Destroy(IWorkerView view)
    {
        if (view is WorkerView real && real.IsAlive) real.SceneObject.Destroy();
    }

    public IReadOnlyList<Vector3>? GetMapNodes(int id)
    {
        var map = _map();
        var location = map?.CurrentLocation;
        if (location == null) return null;
        if (!ReferenceEquals(location, _pathsOf))
        {
            _paths.Clear();
            _pathsOf = location;
        }
        if (_paths.TryGetValue(id, out var cached)) return cached;
        var nodes = map!.GetMapNodes(id);
        Vector3[]? positions = null;
        if (nodes != null)
        {
            positions = new Vector3[nodes.Count];
            for (int i = 0; i < nodes.Count; i++) positions[i] = nodes[i] != null && nodes[i].IsAlive ? nodes[i].Position : Vector3.Zero;
        }
        _paths[id] = positions;
        return positions;
    }

    public float CourierSpeed => GameSettings.Meta is { CourierSpeed: > 0f } meta ? meta.CourierSpeed : DEFAULT_COURIER_SPEED;

    private WorkerViewContainer? Container() => _container() is { IsAlive: true } c ? c : null;
}
