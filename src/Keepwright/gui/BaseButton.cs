using Keepwright.Core;
using Keepwright.Engine;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;
using System.Numerics;

namespace Keepwright.Gui;

/// <summary>
/// Wraps the engine's button, its image and labels. Every tap goes through <see cref="OnClick"/>:
/// the tutorial gate, then the click sound, then the one listener.
/// </summary>
public class BaseButton : BaseGUIBehaviour
{
    private Action? _listener;

    /// <summary>Raised on every accepted click, before the listener; the sound manager plays it.</summary>
    public static event Action<SoundTypes>? ClickSound;
    /// <summary>Raised when a click passes the tutorial gate while it is set.</summary>
    public static event Action<BaseButton>? ButtonPressed;
    /// <summary>The tutorial gate: while set, only this button (and those that ignore the tutorial) work.</summary>
    public static BaseButton? AllowedTutorialButton { get; set; }

    public Button? _button;
    public Image? _image;
    public Label? _text;
    public Label? _uText;
    public string _localizationToken = string.Empty;
    public bool _ignoreTutorial;
    public SoundTypes _soundType = SoundTypes.Button;

    public Action? Listener
    {
        get => _listener;
        set => _listener = value;
    }

    public static BaseButton? GetAllowedTutorialButton() => AllowedTutorialButton;

    /// <summary>Replaces the listener; the previous one is dropped.</summary>
    public void SetListener(Action? listener) => _listener = listener;

    protected override void OnCreated()
    {
        if (SceneObject.ActiveInHierarchy) Bind();
    }

    protected override void OnActiveChanged(bool activeInHierarchy)
    {
        if (activeInHierarchy) Bind();
    }

    // renewed on every enable
    private void Bind() => _button = BindClick(_button, OnClick);

    public override void UpdateMe(float deltaTime) { }

    /// <summary>An empty hook; a screen calls it for each of its buttons when it initialises.</summary>
    public virtual void Init() { }

    public virtual void OnClick()
    {
        if (_button == null || !_button.Interactable) return;
        if (AllowedTutorialButton != null && !NotificationOverlayIsOpen())
        {
            if (AllowedTutorialButton != this && !_ignoreTutorial)
            {
                // a gate on a button nobody can press would trap the player: the click passes, the gate stays
                if (AllowedButtonCanBePressed()) return;
            }
            else
            {
                AllowedTutorialButton = null;
                ButtonPressed?.Invoke(this);
            }
        }
        ClickSound?.Invoke(_soundType);
        PressMotion();
        _listener?.Invoke();
    }

    /// <summary>The allowed button is alive, shown, interactable and topmost at its centre.</summary>
    public static bool AllowedButtonCanBePressed()
    {
        var allowed = AllowedTutorialButton;
        if (allowed == null || !allowed.SceneObject.IsAlive || !allowed.SceneObject.ActiveInHierarchy) return false;
        if (allowed._button == null || !allowed._button.Interactable) return false;
        if (ScreenCentre(allowed) is not { } centre) return true;
        // whatever would take a tap there; nothing (off the screen, the bare town) does not count as covered
        var top = UiEventSystem.HandlerAt(centre);
        // but a screen button that no tap reaches (scrolled out of its list, off the screen) cannot be pressed:
        // the player could not find what the gate waits for
        if (top == null && Keepwright.Engine.Platform.Screen.Width > 0 && allowed.SceneObject.GetComponentInParent<Canvas>() is { EffectiveRenderMode: not RenderMode.World })
            return false;
        if (top == null || ReferenceEquals(top, allowed._button)) return true;
        // a list or a text field over it: pressable when it holds the button, covered when it is another screen's
        return top is not Button && top is Keepwright.Engine.Scene.Component holder && IsUnder(allowed.SceneObject, holder.SceneObject);
    }

    private static bool IsUnder(Keepwright.Engine.Scene.SceneObject obj, Keepwright.Engine.Scene.SceneObject root)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (ReferenceEquals(o, root)) return true;
        return false;
    }

    /// <summary>The button's centre in screen pixels (through the town camera for a button in the world).</summary>
    public static Vector2? ScreenCentre(BaseButton button)
    {
        if (button.SceneObject.Transform is not RectTransform rect) return null;
        var centre = rect.WorldRect.Center;
        var canvas = button.SceneObject.GetComponentInParent<Canvas>();
        if (canvas != null && canvas.EffectiveRenderMode == RenderMode.World)
        {
            if (Camera2D.Main is not { } camera) return null;
            return camera.WorldToScreen(centre);
        }
        return centre;
    }

    private const float PRESS_SCALE = 0.9f, PRESS_TIME = 0.22f;
    private float _restScale = float.NaN;

    // a quick squash and spring back through the tweens; buttons drawn mirrored or stretched are left still, and
    // so are those whose object an animator moves (it would take the squash for its rest pose)
    private void PressMotion()
    {
        if (GetComponent<Engine.Animation.Animator>() != null) return;
        var t = SceneObject.Transform;
        var s = t.LocalScale;
        if (float.IsNaN(_restScale))
        {
            if (s.X != s.Y || s.X <= 0f) return;
            _restScale = s.X;
        }
        Tweens.Kill(t, TweenProperty.Scale);
        t.LocalScale = new System.Numerics.Vector3(_restScale * PRESS_SCALE);
        t.TweenScale(_restScale, PRESS_TIME).SetEase(Ease.OutBack);
    }

    // while the notification cards are up every button works and the gate waits
    private static bool NotificationOverlayIsOpen() => GameGUI.Get<NotificationUI>()?.IsOpened == true;

    public void SimulateClick() => OnClick();

    public virtual string? Text
    {
        get => _text != null ? _text.Text : _uText?.Text;
        set
        {
            if (_uText != null) _uText.Text = value ?? string.Empty;
            if (_text != null) _text.Text = value ?? string.Empty;
        }
    }

    public void SetText(string text)
    {
        if (_text != null) _text.Text = text;
    }

    public void SetTextColor(Color color)
    {
        if (_text != null) _text.Color = color;
    }

    public void SetTextFont(UiFont font)
    {
        if (_text != null) _text.Font = font;
    }

    public Sprite? Sprite
    {
        get => _image?.Sprite;
        set => SetSprite(value);
    }

    public void SetSprite(Sprite? sprite)
    {
        if (_image != null) _image.Sprite = sprite;
    }

    public void SetImage(Image? image) => _image = image;

    public void SetImageColor(Color color)
    {
        if (_image != null) _image.Color = color;
    }

    public bool Interactable
    {
        get => _button?.Interactable ?? false;
        set => SetInteractable(value);
    }

    public void SetInteractable(bool interactable)
    {
        if (_button != null) _button.Interactable = interactable;
    }

    public float Alpha
    {
        get => _image?.Color.A ?? 0f;
        set
        {
            if (_image != null) _image.Color = _image.Color.WithAlpha(value);
            if (_text != null) _text.Color = _text.Color.WithAlpha(value);
        }
    }

    public void UpdateLocalization()
    {
        if (!string.IsNullOrEmpty(_localizationToken)) Text = Localization.Localized(_localizationToken);
    }

    /// <summary>Takes the current text as the token, unless it reads like a sentence rather than a key.</summary>
    public void CheckLocalizationToken()
    {
        if (!string.IsNullOrEmpty(_localizationToken) || Text == null) return;
        _localizationToken = Text.ToLowerInvariant();
        if (_localizationToken.IndexOfAny(new[] { ' ', ':', ',' }) >= 0) _localizationToken = string.Empty;
    }

    internal static void ResetStatics()
    {
        ClickSound = null;
        ButtonPressed = null;
        AllowedTutorialButton = null;
    }
}

/// <summary>The button of screen-space windows; the base of the HUD's bottom-menu buttons and the worker cards.</summary>
public class ScreenSpaceButton : BaseButton { }
