using Keepwright.Core;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;

namespace Keepwright.Gui;

/// <summary>
/// Builds a window: a stretched root with its own canvas (sorting order) and canvas group, so it
/// draws and blocks wherever it sits; an optional backdrop; a panel that carries the slide or scale;
/// an optional close button bound to <see cref="BaseGUI.OnPressedClose"/>; and the window's flags.
/// <code>
/// public static MyWindow Build() => WindowBuilder&lt;MyWindow&gt;.Create("MyWindow", 30)
///     .Flags(aboveWindowOpened: false).Backdrop().Slide().CloseButton()
///     .Content((panel, w) => panel.Child("Title", t => t.Label("...")))
///     .Build();
/// </code>
/// The window is built active, so its first initialisation finds the animation components.
/// </summary>
public sealed class WindowBuilder<T> where T : ScreenSpaceGUI, new()
{
    public static readonly Color DEFAULT_BACKDROP = new(0f, 0f, 0f, 0.6f);
    public static readonly Color DEFAULT_PANEL = new(0.96f, 0.92f, 0.82f);
    public static readonly Color DEFAULT_CLOSE = new(0.82f, 0.25f, 0.2f);

    private readonly UiNode _root;
    private readonly UiNode _panel;
    private UiNode? _backdrop;
    private BaseButton? _closeButton;
    private readonly List<Action<UiNode, T>> _content = new();

    public T Window { get; }
    public UiNode Root => _root;
    /// <summary>The window's content panel; the slide or scale moves it. Stretched unless placed.</summary>
    public UiNode Panel => _panel;
    public BaseButton? CloseButtonComponent => _closeButton;

    private WindowBuilder(string name, int sortingOrder, SceneObject? parent)
    {
        // every window keeps inside the screen's safe area
        _root = UiBuilder.Node(name, parent).Stretch().Canvas(sortingOrder).CanvasGroup().Add<SafeArea>(s => s.AllEdges());
        Window = _root.Object.AddComponent<T>();
        _panel = _root.AddChild("Panel").Stretch();
    }

    /// <summary>A window under <paramref name="parent"/>, or a root object for a template.</summary>
    public static WindowBuilder<T> Create(string name, int sortingOrder, SceneObject? parent = null) => new(name, sortingOrder, parent);

    /// <summary>Sets the flags that are given; the others keep the window's defaults.</summary>
    public WindowBuilder<T> Flags(bool? addToOpenedStack = null, bool? aboveWindowOpened = null, bool? metaHUDWindow = null,
        bool? cameraLock = null, bool? updatable = null)
    {
        if (addToOpenedStack.HasValue) Window._addToOpenedStack = addToOpenedStack.Value;
        if (aboveWindowOpened.HasValue) Window._aboveWindowOpened = aboveWindowOpened.Value;
        if (metaHUDWindow.HasValue) Window._metaHUDWindow = metaHUDWindow.Value;
        if (cameraLock.HasValue) Window._cameraLock = cameraLock.Value;
        if (updatable.HasValue) Window._updatable = updatable.Value;
        return this;
    }

    /// <summary>A full-screen image behind the panel; a tap on it acts as a tap on the close button.</summary>
    public WindowBuilder<T> Backdrop(Color? color = null)
    {
        if (_backdrop != null) return this;
        _backdrop = UiBuilder.Node("Back", _root.Object).Stretch().Image(color ?? DEFAULT_BACKDROP).Button().Add<WindowBack>();
        _backdrop.Object.SiblingIndex = 0;
        _backdrop.Object.SetActive(false); // shown while the window is open
        return this;
    }

    /// <summary>Places the panel (it is stretched by default); an image gives it a face.</summary>
    public WindowBuilder<T> PlacePanel(Action<UiNode> place)
    {
        place(_panel);
        return this;
    }

    /// <summary>A close button in the panel's top right corner (or where <paramref name="place"/> puts it).</summary>
    public WindowBuilder<T> CloseButton(Action<UiNode>? place = null, SoundTypes sound = SoundTypes.Button)
    {
        if (_closeButton != null) return this;
        var node = _panel.AddChild("Close").Anchor(1f, 1f).Pivot(1f, 1f).Position(-40f, -40f).Size(160f, 160f)
            .Image(DEFAULT_CLOSE).Button();
        node.Child("Text", t => t.Stretch().Label("×", 110f, Color.White, Alignment.MiddleCenter));
        place?.Invoke(node);
        var button = node.Object.AddComponent<ScreenSpaceButton>();
        button._button = node.Object.GetComponent<Button>();
        button._image = node.Object.GetComponent<Image>();
        button._text = node.Object.Children[0].GetComponent<Label>();
        button._soundType = sound;
        button.SetListener(Window.OnPressedClose);
        _closeButton = button;
        return this;
    }

    /// <summary>Slides the panel in from the screen edge of <paramref name="direction"/> (None: from its anchors).</summary>
    public WindowBuilder<T> Slide(Directions direction = Directions.None, float durationShow = 0.3f, float durationHide = 0.1f)
    {
        var anim = _panel.Object.AddComponent<PositionGuiAnim>();
        anim._direction = direction;
        anim._recalculateOutOffScreenPos = true;
        anim.DurationShow = durationShow;
        anim.DurationHide = durationHide;
        return this;
    }

    /// <summary>Scales the panel up from <paramref name="showStartScale"/> and down to <paramref name="hideEndScale"/>.</summary>
    public WindowBuilder<T> Scale(float showStartScale = 0.5f, float hideEndScale = 0.5f, float durationShow = 0.3f, float durationHide = 0.1f)
    {
        var anim = _panel.Object.AddComponent<ScaleGuiAnim>();
        anim._showStartScale = showStartScale;
        anim._hideEndScale = hideEndScale;
        anim.DurationShow = durationShow;
        anim.DurationHide = durationHide;
        return this;
    }

    /// <summary>Builds the window's own content into the panel; runs at <see cref="Build"/>, in order.</summary>
    public WindowBuilder<T> Content(Action<UiNode, T> build)
    {
        _content.Add(build);
        return this;
    }

    public T Build()
    {
        foreach (var build in _content) build(_panel, Window);
        if (_closeButton != null)
        {
            _closeButton.SceneObject.SetAsLastSibling(); // above the content
            if (_backdrop != null) _backdrop.Object.GetComponent<WindowBack>()!._closeWindowButton = _closeButton;
        }
        return Window;
    }
}
