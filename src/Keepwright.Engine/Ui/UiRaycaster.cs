/*
 * Answers which graphics lie under a point. RaycastAll refills the caller's list through Collect,
 * which walks each canvas depth first in drawing order and then reverses that canvas's hits. The
 * walk skips inactive objects, masked children and separately drawn canvases much as UiRenderer
 * does, so hits agree with what is seen. The canvas list is static scratch space, so calls must
 * not overlap.
 */
using System.Numerics;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;

namespace Keepwright.Engine.Ui;

/// <summary>
/// Finds the graphics under a window pixel, topmost first: screen-space canvases by sorting order
/// (highest first) and reverse drawing order, then world canvases through the main camera.
/// </summary>
public static class UiRaycaster
{
    private static readonly List<Canvas> _canvases = new();
    private static readonly List<Graphic> _one = new();

    public static List<Graphic> RaycastAll(Vector2 screenPoint)
    {
        var list = new List<Graphic>();
        RaycastAll(screenPoint, list);
        return list;
    }

    public static void RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        try
        {
            Collect(screenPoint, results);
        }
        finally
        {
            // the scratch list must not keep a closed game's canvases alive
            _canvases.Clear();
        }
    }

    private static void Collect(Vector2 screenPoint, List<Graphic> results)
    {
        results.Clear();
        Canvas.CollectDrawn(_canvases, RenderMode.ScreenSpace);
        // The list is in drawing order, so walking it backwards puts the topmost canvas first.
        for (int i = _canvases.Count - 1; i >= 0; i--) CollectCanvas(_canvases[i], screenPoint, results);
        var camera = Camera2D.Main;
        // Without a main camera the screen-space hits already collected still stand.
        if (camera == null) return;
        Canvas.CollectDrawn(_canvases, RenderMode.World);
        if (_canvases.Count == 0) return;
        var world = camera.ScreenToWorld(screenPoint);
        for (int i = _canvases.Count - 1; i >= 0; i--) CollectCanvas(_canvases[i], world, results);
    }

    /// <summary>The first hit whose object or an ancestor carries a T.</summary>
    public static T? FirstUnder<T>(Vector2 screenPoint) where T : class
    {
        var hits = new List<Graphic>();
        RaycastAll(screenPoint, hits);
        foreach (var g in hits)
        {
            // Hits without a T are passed over, so a covered object can be found.
            // UiEventSystem.HandlerAt differs: it looks only at the topmost hit.
            var t = g.SceneObject.GetComponentInParent<T>();
            if (t != null) return t;
        }
        return null;
    }

    private static void CollectCanvas(Canvas canvas, Vector2 world, List<Graphic> results)
    {
        var obj = canvas.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        if (obj.Parent != null)
        {
            // A nested canvas collected on its own must still obey the groups and masks above it.
            // Its own components are checked in the walk below, so this starts at the parent.
            if (!CanvasGroup.BlocksRaycastsAt(obj.Parent)) return;
            for (var p = obj.Parent; p != null; p = p.Parent)
            {
                var m = p.GetComponent<Mask>();
                if (m != null && m.Enabled && !m.WorldClip.Contains(world)) return;
            }
        }
        int start = results.Count;
        Collect(obj, canvas, world, results);
        // Only this canvas's part is turned round: with 2 hits already present and A, B, C added,
        // the list ends in C, B, A and the first 2 stay.
        results.Reverse(start, results.Count - start); // drawn last is on top
    }

    private static void Collect(SceneObject obj, Canvas root, Vector2 world, List<Graphic> into)
    {
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        Mask? mask = null;
        // A full pass before any hit test, because a blocking group must also stop graphics listed
        // before it.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is CanvasGroup g && !g.BlocksRaycasts) return;
            // CollectDrawn lists such a canvas separately, so entering it here would report its
            // graphics twice.
            if (c is Canvas nested && nested != root && nested.DrawsSeparately) return;
            if (c is Mask m) mask = m;
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && gr.Enabled && !gr.IsDestroyed && gr.RaycastTarget && gr.Hit(world)) into.Add(gr);
        // The mask clips only the children; this node's own graphics were tested above without it.
        if (mask != null && !mask.WorldClip.Contains(world)) return;
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], root, world, into);
    }
}
