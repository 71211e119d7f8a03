using System.Numerics;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine.Animation;
using Keepwright.Engine.Scene;

namespace Keepwright.Economy;

/// <summary>
/// The worker figure at a building: the figure rig in its idle pose, in the look of the worker it shows.
/// Nothing is drawn until a worker is set.
/// </summary>
public class WorkerView : ViewWithModel<WorkerModel>
{
    public const float FIGURE_SCALE = 1.7f;

    /// <summary>The worker this view shows.</summary>
    public WorkerTypes Type;
    public SkeletonAnimation? _animation;

    /// <summary>Raised when the player taps the figure.</summary>
    public event Action<WorkerView>? Pressed;

    /// <summary>Shows the worker of that type in its idle pose; None hides the figure.</summary>
    public void SetWorker(WorkerTypes type)
    {
        Type = type;
        if (_animation == null) return;
        _animation.Enabled = type != WorkerTypes.None;
        if (type == WorkerTypes.None) return;
        // the rig is put on at the first worker, once the art is defined
        _animation.SkeletonData ??= FigureArt.Workers;
        if (_animation.FindSkin(type.ToString()) is { } skin)
            foreach (var sprite in skin.Sprites.Values) TownLayout.Art(sprite);
        _animation.SetSkin(type.ToString());
        _animation.SetAnimation(0, FigureArt.IDLE, true);
    }

    public void OnPressedWorker() => Pressed?.Invoke(this);

    /// <summary>The figure's rig on <paramref name="obj"/>, standing on the point, hidden until a worker is set.</summary>
    internal static SkeletonAnimation AddFigure(SceneObject obj)
    {
        obj.Transform.LocalScale = new Vector3(FIGURE_SCALE, FIGURE_SCALE, 1f);
        var animation = obj.AddComponent<SkeletonAnimation>();
        animation.Enabled = false;
        if (obj.GetComponent<WorkerView>() is { } view) view._animation = animation;
        return animation;
    }
}
