using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine.Platform;

namespace Keepwright.Economy;

/// <summary>
/// A courier's walk along a path, leg by leg. A step is taken only when it ends closer to the next node
/// than the closest point so far on the leg; otherwise the next leg starts from where the figure stands.
/// Nothing snaps onto a node. Paths and the worker root sit at the world origin, so local and world
/// positions agree.
/// </summary>
public class MovementComponent : BaseComponent<WorkerModel>
{
    /// <summary>Raised when the last node is reached (or the walk cannot go on).</summary>
    public event Action? FinishedEvent;

    private readonly List<Vector3> _nodes = new();
    // index of the node being walked to
    private int _next;
    private float _speed;
    private float _nextNodeSqrDist;
    private Vector3 _nextNodePos;
    private Vector3 _nextNodeDir;

    public MovementComponent(WorkerModel model) : base(model) { }

    public bool IsMoving => _next < _nodes.Count;

    /// <summary>World units per second (the courier speed of the town settings).</summary>
    public float Speed => _speed;

    public override void Start()
    {
        if (Model.LiveView == null) return;
        base.Start();
        _speed = Model.Links.WorkerViews.CourierSpeed;
    }

    /// <summary>Copies the positions once and starts at the first: an empty path, or no live figure, finishes at once.</summary>
    public void MoveFromTo(IReadOnlyList<Vector3> nodes)
    {
        _nodes.Clear();
        for (int i = 0; i < nodes.Count; i++) _nodes.Add(nodes[i]);
        _next = 0;
        if (_nodes.Count == 0)
        {
            Log.Error("Empty path");
            Finish();
            return;
        }
        var view = Model.LiveView;
        if (view == null)
        {
            Finish();
            return;
        }
        if (_speed <= 0) _speed = Model.Links.WorkerViews.CourierSpeed;
        view.WorldPosition = _nodes[0];
        view.SetRotation();
        NextLeg();
    }

    public void Clear()
    {
        _nodes.Clear();
        _next = 0;
    }

    public override void Update(float deltaTime)
    {
        // a frame of no time makes no step and must not end the leg
        if (!IsMoving || !(deltaTime > 0)) return;
        var view = Model.LiveView;
        if (view == null)
        {
            Finish();
            return;
        }
        var candidate = view.LocalPosition + _nextNodeDir * (_speed * deltaTime);
        float d = Vector3.DistanceSquared(candidate, _nextNodePos);
        if (d < _nextNodeSqrDist)
        {
            _nextNodeSqrDist = d;
            view.LocalPosition = candidate;
        }
        else NextLeg();
    }

    // the node just reached is left behind; the next leg is aimed from where the figure stands
    private void NextLeg()
    {
        _next++;
        if (_next >= _nodes.Count)
        {
            Finish();
            return;
        }
        var view = Model.LiveView;
        if (view == null)
        {
            Finish();
            return;
        }
        _nextNodePos = _nodes[_next];
        var dir = _nextNodePos - view.WorldPosition;
        _nextNodeSqrDist = dir.LengthSquared();
        _nextNodeDir = _nextNodeSqrDist > 0 ? dir / MathF.Sqrt(_nextNodeSqrDist) : Vector3.Zero;
        view.UpdateViewDirection(_nextNodeDir);
        view.StartRunAnimation();
    }

    // cleared before the event, so a handler may start a new walk
    private void Finish()
    {
        Clear();
        FinishedEvent?.Invoke();
    }
}
