/*
 * Checks how a GUI element's open and close animations start, finish, interrupt one another and
 * can be forced. Tests build an element under a fixed parent, add animation components through the
 * Slide, Scale and ChildSlide factories, then play it and move time by hand with Step or Settle,
 * which drive the real-time tween channel. Outcomes are read from the element's Events list, where
 * callbacks and played notifications stand in the order they ran, and from the position and scale
 * of its rectangle.
 */
using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;
using Keepwright.Gui;

namespace Keepwright.Tests.Gui;

/// <summary>
/// Tests append their own callback entries to the same list, so one comparison proves both what ran
/// and that the callback came before the played notification.
/// </summary>
public sealed class RecordingElement : BaseGUIBehaviour
{
    public readonly List<string> Events = new();
    public override void OnAnimPlayed(GuiAnimType anim) => Events.Add("played " + anim);
}

public class GuiAnimTests : GuiFixture
{
    private readonly SceneObject _parent;

    public GuiAnimTests()
    {
        _parent = UiBuilder.Node("Parent").Anchor(0, 0).Pivot(0, 0).Size(1000, 2000).Object;
    }

    private RecordingElement Element(bool active = true, params Action<SceneObject>[] anims)
    {
        // The recalculated off-screen points depend on this size: 400 gives x = -400 and 300 gives
        // y = 300.
        var node = UiBuilder.Node("Element", _parent).Size(400, 300);
        // Components are added in argument order, which the "slide first" and "scale first" cases
        // rely on.
        foreach (var add in anims) add(node.Object);
        var element = node.Object.AddComponent<RecordingElement>();
        // Set last, before a test makes any animation call, so passing false lets the first
        // CacheInfo meet an inactive object.
        node.Object.SetActive(active);
        return element;
    }

    /// <summary>
    /// Returns a function because the object to animate does not exist yet when a test lists its
    /// animations. A Vector2 with values cannot be a default argument, so null stands for (-1000,
    /// 0).
    /// </summary>
    private static Action<SceneObject> Slide(float show = 0.3f, float hide = 0.1f, Vector2? outPos = null) => o =>
    {
        var a = o.AddComponent<PositionGuiAnim>();
        a.DurationShow = show;
        a.DurationHide = hide;
        a._outOffScreenPos = outPos ?? new Vector2(-1000, 0);
    };

    /// <summary>
    /// A show runs from start up to the resting scale of one, and a hide from there down to end.
    /// </summary>
    private static Action<SceneObject> Scale(float start = 0.5f, float end = 0.2f, float show = 0.3f, float hide = 0.1f) => o =>
    {
        var a = o.AddComponent<ScaleGuiAnim>();
        a._showStartScale = start;
        a._hideEndScale = end;
        a.DurationShow = show;
        a.DurationHide = hide;
    };

    // a child object with its own animation component, so two components sit in hierarchy order
    private static Action<SceneObject> ChildSlide(float hide) => o =>
    {
        var child = UiBuilder.Node("Child", o).Object;
        // Slide only builds the action, so it is called on the child at once. The show time keeps
        // its default.
        Slide(hide: hide)(child);
    };

    [Theory]
    [InlineData(GuiAnimType.Open, true)]
    [InlineData(GuiAnimType.Close, false)]
    public void WithoutComponentsOpenAndCloseActAtOnce(GuiAnimType type, bool active)
    {
        // Starting in the opposite state makes the active check below prove a change, and no Step
        // is needed for it.
        var element = Element(active: !active);
        element.PlayAnim(type, () => element.Events.Add("callback"), 0f);
        Assert.Equal(active, element.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "callback", "played " + type }, element.Events);
    }

    [Fact]
    public void AnElementInactiveAtItsFirstCacheIsNeverAnimated()
    {
        var element = Element(active: false, Slide());
        // Caching while inactive leaves CustomAnims empty, and activating later does not fill it.
        // PlayShow therefore completes without a step, and the position stays at zero instead of
        // jumping to the slide's start at -1000.
        element.CacheInfo();
        element.SceneObject.SetActive(true);
        element.PlayShow(() => element.Events.Add("callback"));
        Assert.Empty(element.CustomAnims);
        Assert.Equal(new[] { "callback", "played Open" }, element.Events);
        Assert.Equal(Vector2.Zero, element.RectTransform!.AnchoredPosition);
    }

    /// <summary>
    /// The element's own slide comes before its child's and alone decides completion. With 0.3 and
    /// 0.5 the close is done by 0.32 while the child still runs; with 0.5 and 0.3 nothing has
    /// happened at 0.48 although the child ended at 0.3.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.5f, 0.3f)]
    public void TwoComponentsCompleteWithTheFirstInHierarchyOrder(float first, float second)
    {
        var element = Element(true, Slide(hide: first), ChildSlide(second));
        element.PlayHide(() => element.Events.Add("callback"));
        Step(first - 0.02f);
        Assert.Empty(element.Events);
        Assert.True(element.SceneObject.ActiveSelf);
        Step(0.04f);
        Assert.Equal(new[] { "callback", "played Close" }, element.Events);
        Assert.False(element.SceneObject.ActiveSelf);
    }

    [Fact]
    public void OpeningDuringACloseDropsTheCloseCompletion()
    {
        var element = Element(true, Slide());
        element.PlayHide(() => element.Events.Add("closed"));
        // Half of the 0.1 hide time, so the close is still running when the show replaces it.
        Step(0.05f);
        element.PlayShow(() => element.Events.Add("opened"));
        Settle();
        // Two seconds in all, far past both durations, so a close completion that survived would
        // show in the list.
        Settle();
        Assert.Equal(new[] { "opened", "played Open" }, element.Events);
        Assert.True(element.SceneObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, element.RectTransform!.AnchoredPosition);
    }

    [Fact]
    public void ForceCloseRunsTheCallbackFirstAndJumpsToTheEndStates()
    {
        var element = Element(true, Slide(), Scale());
        element.PlayShow();
        Step(0.1f); // mid-way: off position and scale
        bool activeAtCallback = false;
        element.ForceAnim(GuiAnimType.Close, () => activeAtCallback = element.SceneObject.ActiveSelf);
        Assert.True(activeAtCallback);
        Assert.False(element.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(-1000, 0), element.RectTransform!.AnchoredPosition);
        // A forced close leaves the scale at one, unlike a played close, which ends at the hide
        // scale of 0.2.
        Assert.Equal(Vector3.One, element.RectTransform.LocalScale);
        Settle();
        Assert.Equal(new Vector2(-1000, 0), element.RectTransform.AnchoredPosition); // no tween left running
        // The interrupted show never reports, and the forced close sends no played notification
        // either.
        Assert.Empty(element.Events);
    }

    [Theory]
    [InlineData(0f, -1000f)]
    [InlineData(0.15f, -500f)]
    [InlineData(0.3f, 0f)]
    public void ASlideRunsInRealTimeOnASmoothStep(float at, float x)
    {
        var element = Element(true, Slide());
        Keepwright.Engine.Platform.Time.TimeScale = 0f;
        element.PlayShow();
        TweenChannel.Manual.Update(1f, 1f); // the manual channel does not carry it
        // PlayShow puts the element at its off-screen point at once, before any real-time step.
        Assert.Equal(-1000f, element.RectTransform!.AnchoredPosition.X, 2);
        Step(at);
        // At 0.15 of 0.3 seconds the progress t is 0.5, where 3t² - 2t³ is also 0.5, so x lies
        // halfway between -1000 and 0.
        Assert.Equal(x, element.RectTransform.AnchoredPosition.X, 2);
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(0.15f, 0.75f)]
    [InlineData(0.3f, 1f)]
    public void AScaleOpensFromItsStartScale(float at, float scale)
    {
        var element = Element(true, Scale(start: 0.5f));
        element.PlayShow();
        Step(at);
        // Halfway through the show the scale is 0.5 + 0.5 × 0.5 = 0.75.
        Assert.Equal(scale, element.RectTransform!.LocalScale.X, 3);
    }

    [Fact]
    public void AScaleClosesToItsEndScaleInItsHideTime()
    {
        var element = Element(true, Scale(end: 0.2f));
        element.PlayHide(() => element.Events.Add("closed"));
        Step(0.05f);
        // Half of the hide time lies midway between one and 0.2, which is 0.6. The second step
        // reaches 0.1 in total and completes the close.
        Assert.Equal(0.6f, element.RectTransform!.LocalScale.X, 3);
        Step(0.05f);
        Assert.Equal(0.2f, element.RectTransform.LocalScale.X, 3);
        Assert.Equal(new[] { "closed", "played Close" }, element.Events);
    }

    [Theory]
    [InlineData("slide first")]
    [InlineData("scale first")]
    public void ASlideAndAScaleOnOneRectangleCloseAndHide(string order)
    {
        var element = order == "slide first" ? Element(true, Slide(), Scale()) : Element(true, Scale(), Slide());
        element.PlayShow();
        Settle();
        element.PlayHide(() => element.Events.Add("closed"));
        Settle();
        Assert.False(element.SceneObject.ActiveSelf);
        // The show had no callback, so only its played entry appears. Each play reports once,
        // although two components animate the rectangle.
        Assert.Equal(new[] { "played Open", "closed", "played Close" }, element.Events);
        Assert.Equal(new Vector2(-1000, 0), element.RectTransform!.AnchoredPosition);
        Assert.Equal(0.2f, element.RectTransform.LocalScale.X, 3);
    }

    /// <summary>
    /// Anchors at (0, 0) touch both the left and the bottom edge and give Down, so the bottom wins
    /// over the left. Anchors that reach no edge give None.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.3f, 0.5f, 0.5f, Directions.Left)]
    [InlineData(0f, 0f, 0.5f, 0.5f, Directions.Down)]
    [InlineData(0.3f, 0f, 0.5f, 0.5f, Directions.Down)]
    [InlineData(0.5f, 0.5f, 1f, 0.5f, Directions.Right)]
    [InlineData(0.5f, 0.5f, 0.5f, 1f, Directions.Up)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, Directions.None)]
    public void TheHideDirectionFollowsTheAnchors(float minX, float minY, float maxX, float maxY, Directions expected)
    {
        var rect = UiBuilder.Node("r", _parent).Anchors(new(minX, minY), new(maxX, maxY)).Rect;
        Assert.Equal(expected, rect.GetHideDirection());
    }

    [Theory]
    [InlineData(0f, 0.3f, 0f, 0.3f, -400f, 0f)]     // left edge: its width off to the left
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 300f)]  // no edge: up, by its height
    public void ASlideRecalculatesItsOffScreenPointFromTheAnchors(float minX, float minY, float maxX, float maxY, float x, float y)
    {
        var element = Element(true, Slide());
        var anim = element.SceneObject.GetComponent<PositionGuiAnim>()!;
        // Makes PlayShow replace the (-1000, 0) set by Slide, so the anchors must be changed
        // before it is called.
        anim._recalculateOutOffScreenPos = true;
        element.RectTransform!.AnchorMin = new(minX, minY);
        element.RectTransform.AnchorMax = new(maxX, maxY);
        element.PlayShow();
        Assert.Equal(new Vector2(x, y), anim._outOffScreenPos);
        Assert.Equal(anim._outOffScreenPos, element.RectTransform.AnchoredPosition);
        // Centred anchors alone give None, as the previous test shows, yet the animation falls
        // back to a real direction.
        Assert.NotEqual(Directions.None, anim._direction);
    }

    [Fact]
    public void AnimatePositionToWhereItStandsCompletesAtOnceWithoutATween()
    {
        var element = Element();
        bool done = false;
        // The element already stands at zero, so the callback runs inside the call and null is
        // returned; callers must allow for a missing tween.
        Assert.Null(element.AnimatePosition(Vector2.Zero, 1f, onComplete: () => done = true));
        Assert.True(done);
        var tween = element.AnimatePosition(new Vector2(50, 0), 1f);
        // A direct position animation uses the manual channel by default, while open and close
        // animations run on the real-time one, so Step would not move it.
        Assert.Same(TweenChannel.Manual, tween!.Channel);
    }
}
