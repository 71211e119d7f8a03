using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;

namespace Keepwright.Economy;

/// <summary>
/// The worker figure at a building. For now it shows the worker's picture standing at the silhouette
/// point; the figure's full rig and its animations come with the worker views.
/// </summary>
public class WorkerView : ViewWithModel<WorkerModel>
{
    public const float FIGURE_SCALE = 0.75f;

    /// <summary>The worker this view shows.</summary>
    public WorkerTypes Type;
    public SpriteRenderer? _figure;

    /// <summary>Raised when the player taps the figure.</summary>
    public event Action<WorkerView>? Pressed;

    /// <summary>Shows the worker of that type; None hides the figure.</summary>
    public void SetWorker(WorkerTypes type)
    {
        Type = type;
        if (_figure == null) return;
        _figure.Sprite = type == WorkerTypes.None ? null : GameResourcesTools.GetCharacterSprite(type);
    }

    public void OnPressedWorker() => Pressed?.Invoke(this);

    /// <summary>The figure's renderer on <paramref name="obj"/>: standing on the point, drawn among the world sprites.</summary>
    internal static SpriteRenderer AddFigure(SceneObject obj)
    {
        obj.Transform.LocalScale = new Vector3(FIGURE_SCALE, FIGURE_SCALE, 1f);
        var renderer = obj.AddComponent<SpriteRenderer>();
        if (obj.GetComponent<WorkerView>() is { } view) view._figure = renderer;
        return renderer;
    }
}
