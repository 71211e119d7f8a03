/*
 * Drives the UI the way a user would, with pointer, wheel and key steps given to the headless
 * backend, and checks hit testing, button clicks, scrolling and text entry. Input takes effect
 * only while frames run, so tests queue their steps, call Frame with enough frames and then look
 * at counters or widget state. The raycast tests ask UiRaycaster directly and need no frame.
 * Points are in window pixels, so distances in canvas units are multiplied by the scale factor.
 */
using System.Numerics;
using Keepwright.Engine;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Ui;

namespace Keepwright.Tests.Ui;

[Collection(EngineStatics.NAME)]
public class UiRaycastTests : UiFixture
{
    [Fact]
    public void RotatedAndScaledButtonIsHitOnItsTurnedQuad()
    {
        var canvas = UiBuilder.Canvas("c");
        // The pivot set here replaces the corner pivot from Box, so the button turns about its
        // centre. Scaled it is 400 x 80 units and turned it is 80 wide and 400 high: 150 units up
        // is inside the half height of 200, 150 to the right is beyond the half width of 40.
        var b = Box(canvas, "b", 600, 1200, 200, 40).Pivot(0.5f, 0.5f).Rotation(90).Scale(2).Image();
        var c = b.Rect.WorldPosition;
        float s = Canvas.ScaleFactorFor(540, 1170);
        Assert.NotEmpty(UiRaycaster.RaycastAll(c + new Vector2(0, 150 * s))); // along the turned long side
        Assert.Empty(UiRaycaster.RaycastAll(c + new Vector2(150 * s, 0)));
    }

    public static TheoryData<string> Blockers => new() { "group passes", "scrolled out", "inactive", "disabled", "no target" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void ThingsThatAreNotHit(string blocker)
    {
        var canvas = UiBuilder.Canvas("c");
        var viewport = Box(canvas, "viewport", 0, 0, 500, 500).Image().Mask();
        var row = Box(viewport, "row", 0, 100, 500, 100).Image();
        var point = Center(row);
        switch (blocker)
        {
            case "group passes": row.CanvasGroup(blocksRaycasts: false); break;
            // The viewport ends at y 500, so at 600 the row lies wholly outside the mask. The
            // point is taken again to follow the row, otherwise the ray would miss it simply by
            // aiming at its old place.
            case "scrolled out": row.Position(0, 600); point = Center(row); break;
            case "inactive": row.Active(false); break;
            case "disabled": row.Object.GetComponent<Image>()!.Enabled = false; break;
            case "no target": row.Object.GetComponent<Image>()!.RaycastTarget = false; break;
        }
        var hits = UiRaycaster.RaycastAll(point);
        // Other images, such as the viewport's, may still be hit at this point, so only the row's
        // absence is checked.
        Assert.DoesNotContain(row.Object.GetComponent<Image>()!, hits);
    }

    [Fact]
    public void TopmostFirstAcrossCanvasesAndWithinOne()
    {
        var low = UiBuilder.Canvas("low", sortingOrder: 0);
        var a = Box(low, "a", 0, 0, 300, 300).Image();
        var b = Box(low, "b", 0, 0, 300, 300).Image();
        var high = UiBuilder.Canvas("high", sortingOrder: 3);
        var c = Box(high, "c", 0, 0, 300, 300).Image();
        var hits = UiRaycaster.RaycastAll(Center(a));
        // The canvas with the higher sorting order comes first. Within one canvas the later
        // sibling lies on top, so b precedes a.
        Assert.Equal(new[] { c.Object, b.Object, a.Object }, hits.Select(h => h.SceneObject));
        Assert.Equal(c.Object.GetComponent<Image>(), UiRaycaster.FirstUnder<Image>(Center(a)));
        Assert.Null(UiRaycaster.FirstUnder<Button>(Center(a)));
    }
}

[Collection(EngineStatics.NAME)]
public class UiClickTests : UiFixture
{
    /// <summary>
    /// Counts of handler calls. xUnit creates a new instance for each test, so they start at zero
    /// and the buttons are built afresh.
    /// </summary>
    private int _a, _b;
    private UiNode _canvas = null!;
    private UiNode _buttonA = null!, _buttonB = null!;

    public UiClickTests()
    {
        _canvas = UiBuilder.Canvas("c");
        _buttonA = Box(_canvas, "A", 100, 100, 300, 150).Image().Button(() => _a++);
        _buttonB = Box(_canvas, "B", 600, 100, 300, 150).Image().Button(() => _b++);
    }

    [Fact]
    public void PressAndReleaseOnOneButtonClicksOnce()
    {
        Backend.Click(Center(_buttonA));
        Frame(3);
        Assert.Equal((1, 0), (_a, _b));
    }

    [Fact]
    public void PressOnOneAndReleaseOnAnotherClicksNeither()
    {
        // The release happens over B without a press there, and A had the press but not the
        // release, so neither button has a complete click.
        Backend.PointerDown(Center(_buttonA)).PointerMove(Center(_buttonB)).PointerUp(Center(_buttonB));
        Frame(4);
        Assert.Equal((0, 0), (_a, _b));
    }

    [Fact]
    public void AButtonInANonInteractableGroupDoesNotClickAndItsOwnFlagStays()
    {
        var group = Box(_canvas, "group", 0, 400, 1000, 400).CanvasGroup(interactable: false);
        int clicks = 0;
        var inner = Box(group, "inner", 10, 10, 300, 150).Image().Button(() => clicks++).Get(out Button button);
        Backend.Click(Center(inner));
        Frame(3);
        Assert.Equal(0, clicks);
        // Interactable is the button's own flag and stays true, while IsInteractable also takes
        // the group into account. The image's tint follows the combined result.
        Assert.True(button.Interactable);
        Assert.False(button.IsInteractable);
        Assert.Equal(button.DisabledColor, inner.Object.GetComponent<Image>()!.StateTint);
    }

    [Fact]
    public void APanelOverAButtonBlocksIt()
    {
        // Added after the buttons, the panel lies over them. It has no handler and is half
        // transparent, yet it still takes the pointer.
        Box(_canvas, "panel", 0, 0, 1242, 600).Image(new Color(0, 0, 0, 0.5f));
        Backend.Click(Center(_buttonA));
        Frame(3);
        Assert.Equal(0, _a);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedOnceAndTheOthersRun()
    {
        var logged = new List<string>();
        // The exception is expected, so it is kept off the console. The finally block turns the
        // output back on even when an assertion fails, because the flag is static.
        Log.ConsoleEnabled = false;
        Log.Logged += (m, _, _) => logged.Add(m);
        try
        {
            _buttonA.Get(out Button button);
            // Handlers run in the order they were added, so the throwing one sits between the
            // counter for _a and the one for _b. Two clicks must raise both to 2, although the
            // message is logged only the first time.
            button.Clicked += () => throw new InvalidOperationException("boom");
            button.Clicked += () => _b++;
            Backend.Click(Center(_buttonA)).Click(Center(_buttonA));
            Frame(5);
            Assert.Equal((2, 2), (_a, _b));
            Assert.Single(logged, m => m.Contains("boom"));
        }
        finally { Log.ConsoleEnabled = true; }
    }
}

[Collection(EngineStatics.NAME)]
public class UiScrollTests : UiFixture
{
    private readonly UiNode _list;
    private readonly ScrollView _scroll;
    private readonly List<UiNode> _rows = new();
    private int _clicks;

    /// <summary>
    /// Twenty rows of 200 units make 4000 units of content in a view 1000 high, which leaves 3000
    /// to scroll.
    /// </summary>
    public UiScrollTests()
    {
        var canvas = UiBuilder.Canvas("c");
        _list = Box(canvas, "list", 100, 500, 800, 1000).ScrollView(content =>
        {
            for (int i = 0; i < 20; i++)
                _rows.Add(content.AddChild($"row{i}").Size(0, 200).Image().Button(() => _clicks++));
        }).Get(out _scroll);
        // Lays the rows out at once, so tests can take row positions for their input before any
        // frame has run.
        _scroll.Content!.SceneObject.GetComponent<VerticalLayoutGroup>()!.RebuildNow();
    }

    [Fact]
    public void ContentFitsItsRowsAndPositionsAreReadableAtOnce()
    {
        Assert.Equal(4000f, _scroll.Content!.Rect.Height, 3);
        Assert.Equal(_list.Rect.WorldRect.YMax, _rows[0].Rect.WorldRect.YMax, 2);
        // A normalized position of 1 is the top of the content and 0 the bottom.
        Assert.Equal(1f, _scroll.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void ADragScrollsAndCancelsTheClick()
    {
        var start = Center(_rows[1]);
        Backend.Drag(start, start + new Vector2(0, 300), steps: 6);
        Frame(10);
        Assert.Equal(0, _clicks);
        float s = Canvas.ScaleFactorFor(540, 1170);
        // The drag is in pixels and the content moves in canvas units, hence the division by s:
        // 300 pixels are about 690 units. The check accepts a tenth less than the full distance.
        // Dragging up raises the anchored y and brings lower rows into view.
        Assert.True(_scroll.Content!.AnchoredPosition.Y > 300 / s * 0.9f, $"{_scroll.Content.AnchoredPosition}");
    }

    [Fact]
    public void ATapOnARowClicksItAndASmallWobbleStillCounts()
    {
        var at = Center(_rows[0]);
        // A move of two pixels is too short to become a drag, so the release still counts as a
        // click.
        Backend.PointerDown(at).PointerMove(at + new Vector2(0, 2)).PointerUp(at + new Vector2(0, 2));
        Frame(4);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void DragAndWheelAreClampedButCodeSetPositionsStand()
    {
        var start = Center(_rows[1]);
        Backend.Drag(start, start - new Vector2(0, 400)); // pulling down past the top
        Frame(8);
        Assert.Equal(0f, _scroll.Content!.AnchoredPosition.Y, 2);

        Backend.Queue(new Keepwright.Engine.Backends.HeadlessBackend.InputStep(start, Wheel: -100)); // far past the bottom
        Frame(2);
        // The wheel stops at the end of the range, 4000 - 1000 = 3000.
        Assert.Equal(3000f, _scroll.Content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, _scroll.NormalizedPosition.Y, 3);

        // The limits apply to user input and not on each frame, so a position written by code is
        // still there after three frames, even far out of range.
        _scroll.Content.AnchoredPosition = new Vector2(0, 99999);
        Frame(3);
        Assert.Equal(99999f, _scroll.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void TurningVerticalScrollingOffFreezesTheContent()
    {
        _scroll.Vertical = false;
        var start = Center(_rows[1]);
        // This is the upward direction, which would scroll the list if it were on, so a y of zero
        // cannot come from clamping at the top.
        Backend.Drag(start, start + new Vector2(0, 300));
        Frame(8);
        Assert.Equal(0f, _scroll.Content!.AnchoredPosition.Y);
    }

    [Fact]
    public void RowsScrolledOutOfTheViewportAreNotHit()
    {
        _scroll.Content!.AnchoredPosition = new Vector2(0, 1000);
        // Confirms the setup first: after scrolling 1000 units the first row lies wholly above the
        // viewport, so the missing hit below is due to clipping.
        Assert.True(_rows[0].Rect.WorldRect.YMin > _list.Rect.WorldRect.YMax);
        var point = Center(_rows[0]);
        Assert.DoesNotContain(_rows[0].Object.GetComponent<Image>()!, UiRaycaster.RaycastAll(point));
    }
}

[Collection(EngineStatics.NAME)]
public class InputFieldTests : UiFixture
{
    private readonly UiNode _field;
    private readonly InputField _input;
    private readonly List<string> _changes = new(), _ends = new();

    public InputFieldTests()
    {
        var canvas = UiBuilder.Canvas("c");
        _field = Box(canvas, "field", 100, 100, 800, 120).Image().InputField("name").Get(out _input);
        _input.ValueChanged += _changes.Add;
        _input.EndEdit += _ends.Add;
    }

    [Fact]
    public void TypingBackspaceAndEnter()
    {
        Backend.Click(Center(_field)).Type("abc").Press(Key.Backspace).Type("d").Press(Key.Enter);
        Frame(6);
        Assert.Equal("abd", _input.Text);
        // Text typed in one step arrives as one change, not one for each character. Backspace and
        // the last letter then add one each, and Enter ends the edit once with the final text.
        Assert.Equal(new[] { "abc", "ab", "abd" }, _changes);
        Assert.Equal(new[] { "abd" }, _ends);
        Assert.False(_input.IsFocused);
        Assert.Equal("abd", _input.TextComponent!.Text);
    }

    /// <summary>
    /// A limit of 0 means no limit, so all five accepted characters stay in the second row. Integer
    /// fields drop letters and take a minus sign only at the start, and text past the limit is cut
    /// off.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, 4, "hello world", "hell")]
    [InlineData(ContentType.Integer, 0, "-12a3-4", "-1234")]
    [InlineData(ContentType.Integer, 3, "98765", "987")]
    public void LimitAndContentType(ContentType type, int limit, string typed, string expected)
    {
        _input.ContentType = type;
        _input.CharacterLimit = limit;
        Backend.Click(Center(_field)).Type(typed);
        Frame(4);
        Assert.Equal(expected, _input.Text);
    }

    [Fact]
    public void EscapeDropsTheFocusWithoutEndingTheEditAndTypingGoesNowhere()
    {
        // Escape keeps the text typed so far but raises no EndEdit, and the y that follows has no
        // focused field to go to. The placeholder stays hidden because the field is not empty.
        Backend.Click(Center(_field)).Type("x").Press(Key.Escape).Type("y");
        Frame(6);
        Assert.Equal("x", _input.Text);
        Assert.Empty(_ends);
        Assert.True(_input.Placeholder!.SceneObject.ActiveSelf == false);
    }
}
