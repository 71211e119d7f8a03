using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;

namespace Keepwright.Engine.Ui;

/// <summary>Alpha, hit and interaction switches for a whole subtree; nested groups multiply.</summary>
public sealed class CanvasGroup : Component, IHasAlpha
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    /// <summary>False: nothing in the subtree is hit.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>False: no control in the subtree reacts (their own flags stay).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The product of every enabled group's alpha from the object up.</summary>
    public static float AlphaOf(SceneObject obj)
    {
        float a = 1f;
        for (var o = obj; o != null; o = o.Parent)
            for (int i = 0, n = o.Components.Count; i < n; i++)
                if (o.Components[i] is CanvasGroup g && g.Enabled && !g.IsDestroyed) a *= g._alpha;
        return a;
    }

    /// <summary>True unless an enabled group at or above the object is not interactable.</summary>
    public static bool InteractableAt(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            for (int i = 0, n = o.Components.Count; i < n; i++)
                if (o.Components[i] is CanvasGroup g && g.Enabled && !g.IsDestroyed && !g.Interactable) return false;
        return true;
    }

    /// <summary>True unless an enabled group at or above the object does not block raycasts.</summary>
    public static bool BlocksRaycastsAt(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            for (int i = 0, n = o.Components.Count; i < n; i++)
                if (o.Components[i] is CanvasGroup g && g.Enabled && !g.IsDestroyed && !g.BlocksRaycasts) return false;
        return true;
    }
}
