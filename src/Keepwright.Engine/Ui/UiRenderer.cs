using Keepwright.Engine.Backends;
using Keepwright.Engine.Scene;

namespace Keepwright.Engine.Ui;

/// <summary>
/// Draws canvases: each by sorting order, each subtree in hierarchy order, colour times group alpha,
/// clipped by masks. A nested canvas with its own sorting is drawn as a unit of its own. World canvases
/// are drawn by the world renderer (<see cref="Canvas"/> is a drawable).
/// </summary>
public static class UiRenderer
{
    private static readonly List<Canvas> _canvases = new();

    public static void DrawScreenCanvases(IBackend backend)
    {
        Canvas.CollectDrawn(_canvases, RenderMode.ScreenSpace);
        var view = new UiView(backend);
        foreach (var c in _canvases) DrawCanvas(c, view);
    }

    public static void DrawCanvas(Canvas canvas, in UiView view)
    {
        var obj = canvas.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        // a canvas drawn on its own still fades and clips with what lies above it
        float alpha = obj.Parent != null ? CanvasGroup.AlphaOf(obj.Parent) : 1f;
        int pushed = 0;
        for (var p = obj.Parent; p != null; p = p.Parent)
        {
            var m = p.GetComponent<Mask>();
            if (m != null && m.Enabled)
            {
                view.Backend.PushClip(view.ToScreen(m.WorldClip));
                pushed++;
            }
        }
        DrawNode(obj, canvas, view, alpha);
        for (int i = 0; i < pushed; i++) view.Backend.PopClip();
    }

    private static void DrawNode(SceneObject obj, Canvas root, in UiView view, float alpha)
    {
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        Mask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is CanvasGroup g && g.Enabled) alpha *= g.Alpha;
            else if (c is Canvas nested && nested != root && nested.Enabled && nested.DrawsSeparately) return;
            else if (c is Mask m && m.Enabled) mask = m;
        }
        if (alpha <= 0f) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic gr && gr.Enabled && !gr.IsDestroyed && (mask == null || mask.ShowMaskGraphic))
                gr.Draw(view, alpha);
            else if (comps[i] is Animation.ICanvasDrawn figure && comps[i].Enabled && !comps[i].IsDestroyed)
                figure.DrawInCanvas(view, alpha);
        }
        var children = obj.Children;
        if (children.Count == 0) return;
        if (mask != null) view.Backend.PushClip(view.ToScreen(mask.WorldClip));
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], root, view, alpha);
        if (mask != null) view.Backend.PopClip();
    }
}
