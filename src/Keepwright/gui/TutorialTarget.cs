using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;

namespace Keepwright.Gui;

/// <summary>
/// The tutorial pointer of one scene: an arrow that follows the element it points at. It stays in the
/// tutorial window and follows the element's place each frame instead of moving under it, so an element
/// destroyed with its list (a card refilled) never takes the pointer with it.
/// </summary>
public class TutorialTarget : BaseGUIBehaviour
{
    /// <summary>How far above the element's top edge the arrow's tip sits, in reference units.</summary>
    public const float DEFAULT_GAP = 20f;

    public SceneObject? _arrow;
    protected Transform? _parent;
    protected RectTransform? _target;
    protected Vector3? _offset;

    public RectTransform? Target => _target is { } t && t.SceneObject.IsAlive ? t : null;
    public bool ArrowShown => _arrow != null && _arrow.ActiveInHierarchy;

    /// <summary>Remembers its own transform as the arrow's home and hides itself.</summary>
    public virtual void Init()
    {
        _parent = transform;
        this.Deactivate();
    }

    /// <summary>Points at <paramref name="element"/>; the arrow shows unless hidden. Offset: x, y from the element's top centre, z a turn in degrees.</summary>
    public virtual void Place(RectTransform element, bool hideArrow, Vector3? offset)
    {
        _offset = offset;
        _target = element;
        _arrow?.SetActive(!hideArrow);
        Place(element);
    }

    public virtual void Place(RectTransform element)
    {
        SceneObject.SetActive(true);
        Follow();
    }

    /// <summary>Keeps the arrow on its element (it may move or scroll); hides it once the element is gone.</summary>
    public override void UpdateMe(float deltaTime) => Follow();

    protected void Follow()
    {
        var target = Target;
        var rect = RectTransform;
        if (rect == null) return;
        if (target == null || !target.SceneObject.ActiveInHierarchy)
        {
            _arrow?.SetActive(false);
            return;
        }
        var bounds = target.WorldRect;
        var parent = rect.SceneObject.Parent?.GetComponent<RectTransform>();
        float scale = parent != null ? Scale(parent) : 1f;
        var offset = _offset ?? new Vector3(0f, DEFAULT_GAP, 0f);
        var top = new Vector2(bounds.X + bounds.Width / 2f, bounds.Y + bounds.Height);
        rect.WorldPosition = top + new Vector2(offset.X, offset.Y) * scale;
        rect.Rotation = offset.Z;
    }

    // world units per reference unit of the canvas the arrow sits in
    private static float Scale(RectTransform rect)
    {
        var r = rect.WorldRect;
        return rect.Rect.Width > 0f ? r.Width / rect.Rect.Width : 1f;
    }

    /// <summary>Takes the arrow back home, forgets the followed element and hides itself.</summary>
    public virtual void Close()
    {
        if (_arrow != null && _parent != null && _arrow.Parent != _parent.SceneObject) _arrow.SetParent(_parent.SceneObject, true);
        _target = null;
        this.Deactivate();
    }
}
