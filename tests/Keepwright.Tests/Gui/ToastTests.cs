/*
 * Drives the toast layer frame by frame on the manual tween channel and checks where each toast
 * stands, how opaque it is and when it leaves. The constructor readies the templates and the pool,
 * then builds and initialises the layer. A toast slides in for 30 frames, stays in its slot until
 * frame 180 after its own start, then rises and fades for 30 more and is gone at frame 210. Show
 * pushes older toasts up by 100, so the newest rests at 0.
 */
using Keepwright.Core;
using Keepwright.Engine.Tweening;
using Keepwright.Gui;

namespace Keepwright.Tests.Gui;

public class ToastTests : WidgetFixture
{
    private readonly MessageContainer _layer;

    public ToastTests()
    {
        // The pool and the message template have to exist first, because Init hides that template
        // and fills the pool from it.
        InitTemplates();
        _layer = MessageContainer.Build(Canvas);
        _layer.Init();
    }

    private static float Y(MessageUI toast) => toast.RectTransform!.AnchoredPosition.Y;

    [Fact]
    public void InitHidesTheTemplateWarmsThePoolAndLeavesTheLayerShownAndNeverOpened()
    {
        Assert.False(_layer._messageTemplate!.SceneObject.ActiveSelf);
        Assert.Equal(MessageContainer.POOL_SIZE, Pool.GetPoolEntry<MessageUI>(false)!.Count);
        Assert.True(_layer.SceneObject.ActiveSelf);
        Assert.True(_layer.IsClosed);
        _layer.Init(); // a second call adds nothing
        Assert.Equal(MessageContainer.POOL_SIZE, Pool.GetPoolEntry<MessageUI>(false)!.Count);
    }

    // frame (1/60 s) -> stack slots of the three toasts shown at frames 0, 6 and 12 (null: gone); each
    // also rises by 40 in the half second after its hold of 3 s
    public static TheoryData<int, float?, float?, float?> Stack => new()
    {
        { 174, 200f, 100f, 0f },
        { 200, 200f, 100f, 0f },
        { 209, 200f, 100f, 0f },
        { 210, null, 100f, 0f },
        { 216, null, null, 0f },
        { 222, null, null, null },
    };

    [Theory]
    [MemberData(nameof(Stack))]
    public void ThreeToastsStackAndEachLeaves35SecondsAfterItsOwnStart(int frame, float? first, float? second, float? third)
    {
        var toasts = new List<MessageUI>();
        for (int i = 0; i < 3; i++)
        {
            _layer.Show("toast " + i);
            toasts.Add(_layer.Messages[^1]);
            Frames(6);
        }
        Frames(frame - 18);
        var expected = new[] { first, second, third };
        for (int i = 0; i < 3; i++)
        {
            if (expected[i] is { } h)
            {
                Assert.Contains(toasts[i], _layer.Messages);
                // Toast i starts at frame 6 * i and its exit begins 180 frames later. At frame 200
                // the three are at 20/30, 14/30 and 8/30 of the exit; at frame 174 the first gives
                // -6/30, which the clamp turns into 0.
                float exit = Math.Clamp((frame - 6 * i - 180) / 30f, 0f, 1f);
                Assert.Equal(h + 40f * Easing.Evaluate(Ease.Default, exit), Y(toasts[i]), 2);
            }
            else Assert.DoesNotContain(toasts[i], _layer.Messages);
        }
        Assert.Equal(third != null, _layer.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AToastIsSetUpFromTheTemplateAndSlidesInFromBelow()
    {
        var template = _layer._messageTemplate!.RectTransform!;
        // The pool was warmed before this resize, so the size asserted below must be taken from
        // the template when the toast is shown.
        template.SizeDelta = new(800, 80);
        _layer.Show(string.Empty);
        var toast = _layer.Messages[0];
        Assert.True(toast.SceneObject.ActiveInHierarchy);
        Assert.Equal(string.Empty, toast._text!.Text);
        Assert.Equal(new System.Numerics.Vector2(800, 80), toast.RectTransform!.SizeDelta);
        Assert.Equal(-100f, Y(toast));
        Assert.Equal(0.5f, toast._back!.Color.A);
        Assert.Equal(1f, toast._text.Color.A);
        Frames(30);
        Assert.Equal(0f, Y(toast), 3);
        Frames(150); // the hold ends at 3 s
        Assert.Equal(0f, Y(toast), 3);
        Assert.Equal(0.5f, toast._back.Color.A);
    }

    [Fact]
    public void AToastShownDuringAnExitRestacksTheRisingOneWhichStillRisesAndFades()
    {
        _layer.Show("a");
        var a = _layer.Messages[0];
        Frames(192); // 0.2 s into its exit
        Assert.Equal(40f * Easing.Evaluate(Ease.Default, 0.4f), Y(a), 2);
        float alpha = a._back!.Color.A;
        // At 0.4 of the exit the fade leaves 0.6 cubed, or 0.216, of the starting 0.5: about
        // 0.108.
        Assert.InRange(alpha, 0.01f, 0.49f);
        _layer.Show("b");
        Frames(12); // the re-stack took 0.2 s; the rise and the fade go on
        // The exit is now at 24/30. Show moved the slot from 0 to 100, and the rise is added on
        // top of it.
        Assert.Equal(100f + 40f * Easing.Evaluate(Ease.Default, 0.8f), Y(a), 2);
        Assert.Equal(0.5f * (1f - Easing.Evaluate(Ease.OutCubic, 0.8f)), a._back.Color.A, 4);
        Assert.Equal(1f - Easing.Evaluate(Ease.OutCubic, 0.8f), a._text!.Color.A, 4);
        Frames(5);
        Assert.Contains(a, _layer.Messages);
        Frames(1); // 3.5 s after its start
        Assert.DoesNotContain(a, _layer.Messages);
        Assert.Equal(0f, a._back.Color.A);
        Assert.False(a.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheLayerHidesAfterTheLastToastAndShowsAgainForTheNext()
    {
        bool done = false;
        _layer.Show("a");
        _layer.Messages[0].AddCallback(() => done = true);
        Frames(210);
        Assert.True(done);
        Assert.Empty(_layer.Messages);
        Assert.False(_layer.SceneObject.ActiveSelf);
        _layer.Show("b");
        Assert.True(_layer.SceneObject.ActiveSelf);
        Assert.Equal(MessageContainer.POOL_SIZE - 1, Pool.GetPoolEntry<MessageUI>(false)!.Count);
    }

    [Fact]
    public void AToastReusedFromThePoolIsNotMovedByAnOldRise()
    {
        _layer.Show("a");
        var a = _layer.Messages[0];
        Frames(192); // rising
        // Runs the toast's own end callback early, while its rise and fade are under way. The pool
        // then hands out the same object, so a tween left alive would go on moving the new toast.
        a._callback!(); // back to the pool in the middle of its exit
        Assert.Empty(_layer.Messages);
        Assert.False(Tweens.IsTweening(a));
        _layer.Show("b");
        var b = _layer.Messages[0];
        Assert.Same(a, b);
        Frames(12);
        Assert.Equal(-100f + 100f * Easing.Evaluate(Ease.Default, 0.4f), Y(b), 2);
        Assert.Equal(0.5f, b._back!.Color.A);
    }

    [Fact]
    public void MoreToastsThanThePoolHoldsAreMadeFromTheTemplate()
    {
        // No frame passes between these calls, so none can return to the pool and the last five
        // outrun it.
        for (int i = 0; i < MessageContainer.POOL_SIZE + 5; i++) _layer.Show("t" + i);
        Assert.Equal(MessageContainer.POOL_SIZE + 5, _layer.Messages.Count);
        Assert.Equal(MessageContainer.POOL_SIZE + 5, _layer.Messages.Distinct().Count());
        Frames(12);
        // The oldest has POOL_SIZE + 4 newer toasts under it, and 12 frames are enough for the
        // re-stack to finish.
        Assert.Equal((MessageContainer.POOL_SIZE + 4) * 100f, Y(_layer.Messages[0]), 2);
    }
}
