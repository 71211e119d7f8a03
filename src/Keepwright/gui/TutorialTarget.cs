using Keepwright.Core;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;

namespace Keepwright.Gui;

/// <summary>The tutorial pointer of one scene: an arrow that follows the element it points at.</summary>
public class TutorialTarget : BaseGUIBehaviour
{
    public SceneObject? _arrow;
    protected Transform? _parent;
    protected RectTransform? _target;

    /// <summary>Remembers its own transform as the arrow's home and hides itself.</summary>
    public virtual void Init()
    {
        _parent = transform;
        this.Deactivate();
    }

    /// <summary>Takes the arrow back home, forgets the followed element and hides itself.</summary>
    public virtual void Close()
    {
        if (_arrow != null && _parent != null) _arrow.SetParent(_parent.SceneObject, true);
        _target = null;
        this.Deactivate();
    }
}
