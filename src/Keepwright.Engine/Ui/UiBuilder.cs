/*
 * Builds UI object trees through chained calls. UiBuilder creates or wraps a SceneObject and
 * returns a UiNode, whose methods change that object at once, so there is no final build step.
 * Most of the chain stays on one node, while AddChild moves it to the new child and Child builds
 * one in a callback before returning to the parent. Order matters where a later call overwrites an
 * earlier one or reads a component that must already be there. The composite controls make their
 * child nodes first and then a component that points at them.
 */
using System.Numerics;
using Keepwright.Engine.Scene;
using EngineScene = Keepwright.Engine.Scene.Scene;

namespace Keepwright.Engine.Ui;

/// <summary>
/// A small fluent builder over the UI components. Screens and views build their trees with it:
/// <code>
/// var root = UiBuilder.Canvas("Hud", sortingOrder: 10);
/// root.Child("Panel", p => p.Stretch(20).Image(new Color(0, 0, 0, 0.5f))
///     .Child("Title", t => t.Anchors(new(0, 1), new(1, 1)).Pivot(0.5f, 1).Size(0, 120)
///         .Label("Hello", 64, align: Alignment.MiddleCenter))
///     .Child("Ok", b => b.Anchor(0.5f, 0).Pivot(0.5f, 0).Position(0, 40).Size(400, 140)
///         .Image(Color.White, "Button").Button(OnOk).Get(out okButton)));
/// </code>
/// </summary>
public static class UiBuilder
{
    /// <summary>A root canvas object, optionally placed in a scene.</summary>
    public static UiNode Canvas(string name, int sortingOrder = 0, RenderMode mode = RenderMode.ScreenSpace, EngineScene? scene = null)
    {
        var obj = new SceneObject(name, new RectTransform());
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = mode;
        canvas.SortingOrder = sortingOrder;
        // Sized at once, so the canvas has the window's size before the frame loop first calls
        // FitAllToScreen. A canvas in another mode gets no size here.
        if (mode == RenderMode.ScreenSpace) canvas.FitToScreen(Platform.Screen.Width, Platform.Screen.Height);
        scene?.AddRoot(obj);
        return new UiNode(obj);
    }

    /// <summary>A UI object (with a RectTransform), under <paramref name="parent"/> when given.</summary>
    public static UiNode Node(string name, SceneObject? parent = null) => new(new SceneObject(name, new RectTransform(), parent));

    /// <summary>
    /// Creates nothing: later calls edit the existing object. Throws through the UiNode constructor
    /// when the object has a plain Transform.
    /// </summary>
    public static UiNode Wrap(SceneObject obj) => new(obj);
}

public sealed class UiNode
{
    public SceneObject Object { get; }
    /// <summary>
    /// The cast relies on the constructor, which refuses an object made without a RectTransform.
    /// </summary>
    public RectTransform Rect => (RectTransform)Object.Transform;

    public UiNode(SceneObject obj)
    {
        if (obj.Transform is not RectTransform) throw new ArgumentException("a UI node needs an object made with a RectTransform", nameof(obj));
        Object = obj;
    }

    /// <summary>
    /// Lets a node stand where a SceneObject is expected, such as the parent of UiBuilder.Node. A
    /// null node throws here instead of turning into a null object.
    /// </summary>
    public static implicit operator SceneObject(UiNode node) => node.Object;

    // placement
    public UiNode Anchors(Vector2 min, Vector2 max) { Rect.AnchorMin = min; Rect.AnchorMax = max; return this; }
    /// <summary>
    /// Puts both anchors on one point, so the rect does not stretch with its parent.
    /// </summary>
    public UiNode Anchor(float x, float y) => Anchors(new Vector2(x, y), new Vector2(x, y));
    public UiNode Pivot(float x, float y) { Rect.Pivot = new Vector2(x, y); return this; }
    public UiNode Size(float width, float height) { Rect.SizeDelta = new Vector2(width, height); return this; }
    public UiNode Position(float x, float y) { Rect.AnchoredPosition = new Vector2(x, y); return this; }
    public UiNode Offsets(Vector2 min, Vector2 max) { Rect.OffsetMin = min; Rect.OffsetMax = max; return this; }
    /// <summary>Fills the parent, inset on every side.</summary>
    public UiNode Stretch(float inset = 0f)
    {
        Rect.Stretch();
        // The max corner takes the negated inset because it has to move inward: Stretch(20) gives
        // OffsetMin (20, 20) and OffsetMax (-20, -20). A negative inset makes the rect larger than
        // its parent.
        if (inset != 0f) Offsets(new Vector2(inset, inset), new Vector2(-inset, -inset));
        return this;
    }
    public UiNode Rotation(float degrees) { Rect.Rotation = degrees; return this; }
    public UiNode Scale(float s) { Rect.LocalScale = new Vector3(s, s, 1f); return this; }
    public UiNode Active(bool active) { Object.SetActive(active); return this; }

    // components
    public UiNode Add<T>(Action<T>? configure = null) where T : Component, new()
    {
        // The component is attached before configure runs, so the callback can reach the node and
        // its other components through it.
        var c = Object.AddComponent<T>();
        configure?.Invoke(c);
        return this;
    }

    /// <summary>The first T on this node, for keeping a reference while building.</summary>
    public UiNode Get<T>(out T component) where T : class
    {
        // Fails while the tree is being built instead of handing out null. The component must
        // therefore be added earlier in the chain: Button(OnOk).Get(out b) works, the reverse
        // order throws on a node without a button.
        component = Object.GetComponent<T>() ?? throw new InvalidOperationException($"'{Object.Name}' has no {typeof(T).Name}");
        return this;
    }

    /// <summary>
    /// Hands out the node in the middle of a chain. Inside a Child callback this keeps a reference
    /// to a nested node, since Child itself returns the parent.
    /// </summary>
    public UiNode Out(out UiNode node)
    {
        node = this;
        return this;
    }

    public UiNode Image(Color? color = null, string? sprite = null, ImageType type = ImageType.Simple, Action<Image>? configure = null) =>
        Add<Image>(i =>
        {
            i.Color = color ?? Color.White;
            // A null sprite leaves the component's own default in place.
            if (sprite != null) i.SpriteName = sprite;
            i.Type = type;
            // Runs last, so it can override the values set from the arguments.
            configure?.Invoke(i);
        });

    public UiNode Label(string text, float fontSize = 36f, Color? color = null, Alignment align = Alignment.MiddleCenter, Action<Label>? configure = null) =>
        Add<Label>(l =>
        {
            l.Text = text;
            l.FontSize = fontSize;
            l.Color = color ?? Color.White;
            l.Alignment = align;
            configure?.Invoke(l);
        });

    public UiNode Button(Action? onClick = null, Action<Button>? configure = null) =>
        Add<Button>(b =>
        {
            // Subscribes beside other handlers and replaces none. With null, the caller can still
            // subscribe in configure or later through Get.
            if (onClick != null) b.Clicked += onClick;
            configure?.Invoke(b);
        });

    public UiNode CanvasGroup(float alpha = 1f, bool blocksRaycasts = true, bool interactable = true) =>
        Add<CanvasGroup>(g =>
        {
            g.Alpha = alpha;
            g.BlocksRaycasts = blocksRaycasts;
            g.Interactable = interactable;
        });

    /// <summary>A nested canvas with its own sorting order.</summary>
    public UiNode Canvas(int sortingOrder) => Add<Canvas>(c =>
    {
        c.OverrideSorting = true;
        c.SortingOrder = sortingOrder;
    });

    public UiNode Mask(bool showGraphic = true) => Add<Mask>(m => m.ShowMaskGraphic = showGraphic);

    public UiNode LayoutElement(float preferredWidth = -1f, float preferredHeight = -1f, bool ignore = false) =>
        Add<LayoutElement>(e =>
        {
            e.PreferredWidth = preferredWidth;
            e.PreferredHeight = preferredHeight;
            e.IgnoreLayout = ignore;
        });

    /// <summary>
    /// By default the column sets its children's widths and leaves their heights alone;
    /// HorizontalLayout has the two the other way round.
    /// </summary>
    public UiNode VerticalLayout(float spacing = 0f, Padding padding = default, bool controlWidth = true, bool controlHeight = false,
        bool fitContent = false, Alignment childAlignment = Alignment.TopLeft) =>
        Stack<VerticalLayoutGroup>(g => g.Spacing = spacing, padding, controlWidth, controlHeight, fitContent, childAlignment);

    public UiNode HorizontalLayout(float spacing = 0f, Padding padding = default, bool controlWidth = false, bool controlHeight = true,
        bool fitContent = false, Alignment childAlignment = Alignment.MiddleLeft) =>
        Stack<HorizontalLayoutGroup>(g => g.Spacing = spacing, padding, controlWidth, controlHeight, fitContent, childAlignment);

    // the two stacking groups take the same settings; only their spacing is a member of each
    private UiNode Stack<T>(Action<T> setSpacing, Padding padding, bool controlWidth, bool controlHeight, bool fitContent,
        Alignment childAlignment) where T : LayoutGroup, new() =>
        Add<T>(g =>
        {
            setSpacing(g);
            g.Padding = padding;
            g.ControlChildWidth = controlWidth;
            g.ControlChildHeight = controlHeight;
            g.FitContent = fitContent;
            g.ChildAlignment = childAlignment;
        });

    public UiNode Grid(Vector2 cellSize, int columns, Vector2 spacing = default, Padding padding = default, bool fitContent = false,
        Alignment childAlignment = Alignment.TopLeft) =>
        Add<GridLayoutGroup>(g =>
        {
            g.CellSize = cellSize;
            // The column count is fixed and the rows follow from the number of children: 7
            // children in 3 columns take 3 rows.
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = columns;
            g.Spacing = spacing;
            g.Padding = padding;
            g.FitContent = fitContent;
            g.ChildAlignment = childAlignment;
        });

    /// <summary>
    /// Makes this node a scroll view: a masked "Viewport" filling it and a "Content" pinned to the top
    /// that stacks its children (a vertical layout that fits its content). <paramref name="content"/> fills it.
    /// </summary>
    public UiNode ScrollView(Action<UiNode>? content = null, bool vertical = true, bool horizontal = false, float spacing = 0f,
        Padding padding = default, Action<ScrollView>? configure = null)
    {
        // The mask keeps the white image from being drawn, yet UiRaycaster still tests it. As a
        // raycast target it lets a press in a gap between items find this scroll view and drag it.
        var viewport = AddChild("Viewport").Stretch().Image(Color.White).Mask(showGraphic: false);
        // Spans the viewport's width along its top edge. With the pivot on that edge, the height
        // can grow from 0 downwards while the top stays put.
        var contentNode = viewport.AddChild("Content").Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1f).Size(0, 0);
        // Only a purely horizontal view becomes a row, pinned to the left edge and growing to the
        // right. With both axes on, or both off, the content stays a column.
        if (horizontal && !vertical)
        {
            contentNode.Anchors(new Vector2(0, 0), new Vector2(0, 1)).Pivot(0f, 0.5f).Size(0, 0)
                .HorizontalLayout(spacing, padding, controlWidth: false, controlHeight: true, fitContent: true);
        }
        else
        {
            contentNode.VerticalLayout(spacing, padding, controlWidth: true, fitContent: true);
        }
        var sv = Object.AddComponent<ScrollView>();
        sv.Viewport = viewport.Rect;
        sv.Content = contentNode.Rect;
        sv.Vertical = vertical;
        sv.Horizontal = horizontal;
        // Runs before the content callback, so it sees the view wired up but Content still empty.
        configure?.Invoke(sv);
        content?.Invoke(contentNode);
        return this;
    }

    /// <summary>A display bar: this node is the track, a "Fill" child follows the value.</summary>
    public UiNode Slider(float value, Color fill, Color? track = null, SliderDirection direction = SliderDirection.LeftToRight,
        string? fillSprite = null, Action<Slider>? configure = null)
    {
        // Without a track colour no image is added, and a graphic already on the node serves as
        // the track. The fill is a child, so it is drawn over it.
        if (track.HasValue) Image(track.Value);
        var fillNode = AddChild("Fill").Stretch().Image(fill, fillSprite);
        return Add<Slider>(s =>
        {
            s.Direction = direction;
            s.FillRect = fillNode.Rect;
            // Set after the direction and the fill rect, so both are in place when the value
            // arrives.
            s.Value = value;
            configure?.Invoke(s);
        });
    }

    /// <summary>A one-line text field with a label, a placeholder and a caret.</summary>
    public UiNode InputField(string placeholder = "", float fontSize = 36f, Color? textColor = null, Action<InputField>? configure = null)
    {
        // Text and placeholder get the same inset and alignment, so they cover the same spot. The
        // caret is added last and is drawn over both.
        var text = AddChild("Text").Stretch(10).Label("", fontSize, textColor ?? Color.Black, Alignment.MiddleLeft, l => l.WordWrap = false);
        var ph = AddChild("Placeholder").Stretch(10)
            .Label(placeholder, fontSize, (textColor ?? Color.Black).WithAlpha(0.5f), Alignment.MiddleLeft, l => l.WordWrap = false);
        // The width is 8% of the font size but at least 2: size 36 gives 2.88, while size 20 would
        // give 1.6 and is raised to 2.
        var caret = AddChild("Caret").Anchor(0, 0.5f).Pivot(0, 0.5f).Size(MathF.Max(2f, fontSize * 0.08f), fontSize).Image(textColor ?? Color.Black);
        return Add<InputField>(f =>
        {
            f.TextComponent = text.Object.GetComponent<Label>();
            f.Placeholder = ph.Object.GetComponent<Label>();
            f.Caret = caret.Object.GetComponent<Image>();
            // The raycaster passes over the caret, so a press on it reaches what lies beneath.
            // Disabled, it is also not drawn until something enables it.
            f.Caret!.RaycastTarget = false;
            f.Caret.Enabled = false;
            f.Refresh();
            configure?.Invoke(f);
        });
    }

    // children
    public UiNode AddChild(string name) => UiBuilder.Node(name, Object);

    public UiNode Child(string name, Action<UiNode> build)
    {
        // The callback finishes before the next sibling is created, so siblings stand in call
        // order, which is their drawing order: a later one covers an earlier one.
        build(AddChild(name));
        return this;
    }
}
