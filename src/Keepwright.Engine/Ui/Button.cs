using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;

namespace Keepwright.Engine.Ui;

/// <summary>Something the event system hands the primary pointer's press to.</summary>
public interface IPointerHandler
{
    void OnPointerDown();
    /// <summary>The press ended; <paramref name="over"/> is true when it was released over this handler.</summary>
    void OnPointerUp(bool over);
    /// <summary>A scroll view took the press as a drag.</summary>
    void OnPointerCancel();
}

/// <summary>
/// A click is a press and a release of the primary pointer over the same button with no drag taken
/// in between. Tints its target graphic for normal, pressed and disabled.
/// </summary>
public sealed class Button : Component, IPointerHandler
{
    private static readonly List<Button> _all = new();
    private static readonly HashSet<string> _reported = new();
    private Graphic? _target;

    public bool Interactable { get; set; } = true;
    public event Action? Clicked;
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.7f, 0.7f, 0.7f, 0.6f);
    public bool IsPressed { get; private set; }

    /// <summary>The graphic that is tinted; by default the first graphic on the button's object.</summary>
    public Graphic? TargetGraphic
    {
        get => _target ??= SceneObject.GetComponent<Graphic>();
        set => _target = value;
    }

    /// <summary>Its own flag and every enclosing canvas group interactable.</summary>
    public bool IsInteractable => Interactable && CanvasGroup.InteractableAt(SceneObject);

    protected internal override void OnCreated() => _all.Add(this);
    protected internal override void OnDestroyed() => _all.Remove(this);

    void IPointerHandler.OnPointerDown()
    {
        if (IsInteractable) IsPressed = true;
    }

    void IPointerHandler.OnPointerUp(bool over)
    {
        bool was = IsPressed;
        IsPressed = false;
        if (was && over && IsInteractable && IsActiveAndEnabled) Click();
    }

    void IPointerHandler.OnPointerCancel() => IsPressed = false;

    /// <summary>Raises <see cref="Clicked"/>; each handler that throws is logged once and the others still run.</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        var handlers = Clicked;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e)
            {
                if (_reported.Add($"{d.Method.DeclaringType?.FullName}.{d.Method.Name}|{e.GetType().FullName}|{e.Message}"))
                    Log.Exception(e);
            }
        }
    }

    /// <summary>Sets every button's target tint for this frame; the UI system calls it before drawing.</summary>
    internal static void UpdateTints()
    {
        foreach (var b in _all)
        {
            if (!b.IsActiveAndEnabled) continue;
            var t = b.TargetGraphic;
            if (t == null) continue;
            t.StateTint = !b.IsInteractable ? b.DisabledColor : b.IsPressed ? b.PressedColor : b.NormalColor;
        }
    }

    public static void ResetAll()
    {
        _all.Clear();
        _reported.Clear();
    }
}
