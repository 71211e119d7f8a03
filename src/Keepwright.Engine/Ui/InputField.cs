using System.Numerics;
using System.Text;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;

namespace Keepwright.Engine.Ui;

public enum ContentType { Standard, Integer }

/// <summary>
/// A one-line text field: focus by a click, typed text, backspace, enter (ends the edit) and escape
/// (drops the focus). The caret always sits at the end; there is no selection.
/// </summary>
public sealed class InputField : Component, IPointerHandler
{
    public const float CARET_BLINK = 0.5f;
    private string _text = string.Empty;

    /// <summary>The field that receives the keyboard, or null.</summary>
    public static InputField? Focused { get; private set; }

    public Label? TextComponent { get; set; }
    public Label? Placeholder { get; set; }
    /// <summary>A thin image the field moves to the end of the text and blinks while focused.</summary>
    public Image? Caret { get; set; }
    /// <summary>0: no limit.</summary>
    public int CharacterLimit { get; set; }
    public ContentType ContentType { get; set; }
    public bool Interactable { get; set; } = true;
    public bool IsFocused => Focused == this;

    public event Action<string>? ValueChanged;
    public event Action<string>? EndEdit;

    public string Text
    {
        get => _text;
        set
        {
            var v = Filter(value ?? string.Empty);
            if (v == _text) return;
            _text = v;
            Refresh();
            ValueChanged?.Invoke(_text);
        }
    }

    protected internal override void OnCreated() => Refresh();

    protected internal override void OnActiveChanged(bool activeInHierarchy)
    {
        if (!activeInHierarchy && IsFocused) Blur(raiseEndEdit: false);
    }

    protected internal override void OnDestroyed()
    {
        if (IsFocused) Focused = null;
    }

    public void Focus()
    {
        if (!Interactable || !CanvasGroup.InteractableAt(SceneObject)) return;
        if (Focused != null && Focused != this) Focused.Blur(raiseEndEdit: true);
        Focused = this;
        Refresh();
    }

    /// <summary>Drops the focus; with <paramref name="raiseEndEdit"/> the edit counts as finished.</summary>
    public void Blur(bool raiseEndEdit)
    {
        if (!IsFocused) return;
        Focused = null;
        Refresh();
        if (raiseEndEdit) EndEdit?.Invoke(_text);
    }

    void IPointerHandler.OnPointerDown() { }
    void IPointerHandler.OnPointerUp(bool over)
    {
        if (over) Focus();
    }
    void IPointerHandler.OnPointerCancel() { }

    /// <summary>Applies a frame's typed text and keys when focused.</summary>
    public void ProcessInput(InputFrame frame)
    {
        if (!IsFocused) return;
        var before = _text;
        var text = _text;
        if (frame.Text.Length > 0) text = Filter(text + frame.Text);
        foreach (var key in frame.KeysPressed)
        {
            switch (key)
            {
                case Key.Backspace when text.Length > 0:
                    int cut = text.Length >= 2 && char.IsLowSurrogate(text[^1]) && char.IsHighSurrogate(text[^2]) ? 2 : 1;
                    text = text[..^cut];
                    break;
                case Key.Enter:
                    Commit(before, text);
                    Blur(raiseEndEdit: true);
                    return;
                case Key.Escape:
                    Commit(before, text);
                    Blur(raiseEndEdit: false);
                    return;
            }
        }
        Commit(before, text);
    }

    private void Commit(string before, string text)
    {
        if (text == before) return;
        _text = text;
        Refresh();
        ValueChanged?.Invoke(_text);
    }

    /// <summary>Keeps what the content type allows, up to the limit.</summary>
    private string Filter(string candidate)
    {
        var sb = new StringBuilder(candidate.Length);
        foreach (var ch in candidate)
        {
            if (char.IsControl(ch)) continue;
            if (ContentType == ContentType.Integer && !(char.IsAsciiDigit(ch) || (ch == '-' && sb.Length == 0))) continue;
            sb.Append(ch);
        }
        var s = sb.ToString();
        if (CharacterLimit > 0 && s.Length > CharacterLimit) s = s[..CharacterLimit];
        return s;
    }

    internal void Refresh()
    {
        if (TextComponent != null)
        {
            TextComponent.RichText = false;
            TextComponent.Text = _text;
        }
        Placeholder?.SceneObject.SetActive(_text.Length == 0 && !IsFocused);
        UpdateCaret();
    }

    /// <summary>Places and blinks the caret; the UI system runs it every frame.</summary>
    internal void UpdateCaret()
    {
        if (Caret == null) return;
        bool show = IsFocused && ((int)(Time.UnscaledTime / CARET_BLINK) % 2 == 0);
        Caret.Enabled = show;
        if (!show || TextComponent == null) return;
        var layout = TextComponent.Layout;
        float x = TextComponent.RectTransform.Rect.XMin;
        if (layout.Lines.Count > 0) x = layout.Lines[^1].X + layout.Lines[^1].Width;
        // caret and label share a parent rect, so the label's local x carries over
        var labelRt = TextComponent.RectTransform;
        var caretRt = Caret.RectTransform;
        caretRt.AnchorMin = caretRt.AnchorMax = labelRt.AnchorMin;
        var world = labelRt.TransformPoint(new Vector3(x, 0, 0));
        var p = caretRt.WorldPosition;
        caretRt.WorldPosition = new Vector2(world.X, p.Y);
    }

    internal static void UpdateFocused()
    {
        if (Focused == null) return;
        if (!Focused.IsAlive || !Focused.IsActiveAndEnabled)
        {
            Focused = null;
            return;
        }
        Focused.ProcessInput(Input.Frame);
        Focused?.UpdateCaret();
    }

    public static void ResetFocus() => Focused = null;
}
