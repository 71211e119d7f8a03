/*
 * Plays three GUI animations made of tweens and compares their state with values worked out by
 * hand at chosen moments. The slide runs through an EngineHost, whose RunFrame advances the
 * real-time channel, while the toast and the bubble are stepped straight on the manual channel by
 * Probe.Step. Later stages are created inside OnComplete, so they start counting from the update
 * after the one that ended the stage before. The channels, clock and host are static, so they are
 * reset before and after each test.
 */
using System.Numerics;
using Keepwright.Engine;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;

namespace Keepwright.Tests.Tweening;

/// <summary>The timelines the GUI builds from tweens: an open slide, a toast, a bubble burst.</summary>
[Collection(EngineStatics.NAME)]
public class GuiTimelineTests : IDisposable
{
    public GuiTimelineTests() => Reset();
    public void Dispose() => Reset();

    private static void Reset()
    {
        TweenChannel.ResetForTests();
        Time.Reset();
        EngineHost.ResetForTests();
        DestroyQueue.Reset();
        Application.Reset();
    }

    // time, x: an open slide from -1000 to 0 in 0.3 s on a smooth step, in real time
    public static TheoryData<int, float> OpenSlide => new()
    {
        { 0, -1000f },
        { 1, -843.75f },
        { 2, -500f },
        { 3, -156.25f },
        { 4, 0f },
        { 6, 0f },
    };

    [Theory]
    [MemberData(nameof(OpenSlide))]
    public void AGuiOpenSlidesOnASmoothStepInRealTimeEvenWhenTimeIsStopped(int frames, float x)
    {
        var backend = new HeadlessBackend();
        backend.OpenWindow(540, 1170, "test");
        var host = new EngineHost(backend);
        Time.TimeScale = 0f; // the game paused and the loader holding the frame
        var pos = new Vector2(-1000f, 0f);
        bool done = false;
        // Each 0.075 s frame is a quarter of the slide: after one, the smooth step gives 0.15625
        // and x is -1000 + 156.25 = -843.75. The tween takes unscaled time, so a time scale of 0
        // does not hold it.
        Tween.Vector2(() => pos, v => pos = v, Vector2.Zero, 0.3f)
            .SetEase(Curve.SmoothStep()).SetUpdate(TweenChannel.RealTime, true).OnComplete(() => done = true);
        for (int i = 0; i < frames; i++) host.RunFrame(0.075f);
        Assert.Equal(x, pos.X, 2);
        Assert.Equal(frames >= 4, done);
    }

    private sealed class Toast
    {
        public float Y = -100f;
        public float Progress;
        public float Alpha = 1f;
        public bool Shown, Gone;

        /// <summary>
        /// Progress acts as a 3 s clock here: its start marks the toast shown and its end calls
        /// Exit. The slide sets no ease and so runs on OutQuad, which puts Y at -100 + 75 = -25
        /// halfway.
        /// </summary>
        public void Play()
        {
            Tween.Float(() => Y, v => Y = v, 0f, 0.5f);
            Tween.Float(() => Progress, v => Progress = v, 1f, 3f).From(0f)
                .OnStart(() => Shown = true)
                .OnComplete(Exit);
        }

        /// <summary>
        /// Relative adds 40 to where Y stands, 0 after the slide. Alpha follows the eased Progress,
        /// so halfway it is 1 - 0.875 = 0.125.
        /// </summary>
        private void Exit()
        {
            Tween.Float(() => Y, v => Y = v, 40f, 0.5f).Relative();
            Tween.Float(() => Progress, v => Progress = v, 1f, 0.5f).From(0f).SetEase(Ease.OutCubic)
                .OnUpdate(() => Alpha = 1f - Progress)
                .OnComplete(() => Gone = true);
        }
    }

    // time, y, alpha, shown, gone: slide 0-0.5 s, hold to 3 s, rise and fade 3-3.5 s
    public static TheoryData<float, float, float, bool, bool> ToastTimeline => new()
    {
        { 0f, -100f, 1f, false, false },
        { 0.25f, -25f, 1f, true, false },
        { 0.5f, 0f, 1f, true, false },
        { 2f, 0f, 1f, true, false },
        { 3f, 0f, 1f, true, false },
        { 3.25f, 30f, 0.125f, true, false },
        { 3.5f, 40f, 0f, true, true },
        { 4f, 40f, 0f, true, true },
    };

    [Theory]
    [MemberData(nameof(ToastTimeline))]
    public void AToastSlidesHoldsThenRisesAndFades(float time, float y, float alpha, bool shown, bool gone)
    {
        var toast = new Toast();
        toast.Play();
        int frames = (int)MathF.Round(time * 64f);
        Probe.Step(1f / 64f, frames); // 1/64 s steps add up exactly
        Assert.Equal(y, toast.Y, 3);
        Assert.Equal(alpha, toast.Alpha, 3);
        Assert.Equal((shown, gone), (toast.Shown, toast.Gone));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void BubbleKIsShownAtKTimesTheStaggerAndGoneAfterItsFlight(int k)
    {
        bool shown = false, gone = false;
        float progress = 0f;
        // For k = 1 the frames add up as 8 of stagger, 20 of burst, 20 of waiting and 40 of
        // flight, so the bubble is gone at frame 88.
        Tween.Float(() => progress, v => progress = v, 1f, 0.2f).From(0f).SetEase(Ease.OutCubic).SetDelay(k * 0.08f)
            .OnStart(() => shown = true)
            .OnComplete(() => Tween.Float(() => progress, v => progress = v, 1f, 0.4f).From(0f)
                .SetEase(Ease.InCubic).SetDelay(0.2f).OnComplete(() => gone = true));

        // 0.01 s frames: the first update is the burst's first frame
        int shownAt = -1, goneAt = -1;
        for (int frame = 1; frame <= 200; frame++)
        {
            Probe.Step(0.01f);
            if (shown && shownAt < 0) shownAt = frame;
            if (gone && goneAt < 0) goneAt = frame;
        }
        // Without a delay the tween still needs one update to start, hence the floor of 1.
        Assert.Equal(Math.Max(1, k * 8), shownAt);
        Assert.Equal(k * 8 + 80, goneAt);
    }
}
