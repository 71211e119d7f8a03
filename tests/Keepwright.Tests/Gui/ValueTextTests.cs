/*
 * Checks number labels that count towards a target, and the badges that show a small count.
 * Scenario builds one animated text, with a slider child if asked, and records finished callbacks
 * in order. Animate only sets a count up; Frames then steps the manual channel, and a count takes
 * one second, or 60 default frames. A float count and an int count are kept apart and can run at
 * once, writing the same value and label. The badge tests redraw from a number or from the stored
 * game models.
 */
using Keepwright.Screens;
using Keepwright.Core;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;

namespace Keepwright.Tests.Gui;

public class ValueTextTests : WidgetFixture
{
    private sealed class Scenario
    {
        public readonly AnimatedValueTextUI Text;
        public readonly List<string> Calls = new();
        public Scenario(SceneObject parent, bool slider)
        {
            var node = UiBuilder.Node("Value", parent).Size(400, 80).Label("", 40f);
            if (slider) node.Child("Bar", b => b.Size(200, 20).Slider(0f, Keepwright.Engine.Color.White));
            Text = node.Object.AddComponent<AnimatedValueTextUI>();
            Text._valueLabel = node.Object.GetComponent<Label>();
        }
        public Action Callback(string name) => () => Calls.Add(name);
        public string Label => Text.StrValue;
        public float? Slider => Text._slider?.Value;
    }

    /// <summary>
    /// Expected texts come from the formatter itself, so these checks tie the label to the value;
    /// literal texts such as "5000" pin the format.
    /// </summary>
    private static string R(float v) => TimeAndValuesDrawer.GetRoundedValueStr(v);

    // name, script of (frame -> action), checks of (frame, label, value, callbacks so far)
    public static TheoryData<string> Timelines => new()
    {
        "count to 5000",
        "second count restarts from the value reached",
        "float and int side by side",
        "instant redraw leaves the int count running",
        "count of a total with its slider",
        "nothing moves without the channel",
    };

    // every step of a count reads as the formatting reads a whole amount: no raw fractions below 10000
    [Theory]
    [InlineData(0f, 12500f)]
    [InlineData(9000f, 20000f)]
    [InlineData(0f, 7.5f)] // the end keeps its fraction
    public void EveryStepOfACountShowsAFormattedWholeAmount(float start, float end)
    {
        var s = new Scenario(Canvas, slider: false);
        s.Text.Value = start;
        s.Text.Animate(end, null);
        // A count lasts 60 frames, so the last ten check that the end value stays put.
        for (int i = 0; i < 70; i++)
        {
            Frames(1);
            float v = s.Text.Value;
            // Steps before the end must be whole; v == end is what lets 7.5 through.
            Assert.True(v == end || v == MathF.Round(v), $"step {i} shows {s.Label}");
            Assert.Equal(R(v), s.Label);
            // Amounts from 10000 up are left out, so the count from 9000 to 20000 is checked for a
            // separator only in its first part.
            if (v != end && v < 10000f)
                Assert.DoesNotContain(System.Globalization.CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator, s.Label);
        }
        Assert.Equal(R(end), s.Label);
    }

    [Theory]
    [MemberData(nameof(Timelines))]
    public void ValueTextsCountOnTheManualChannel(string name)
    {
        var s = new Scenario(Canvas, slider: name.Contains("slider"));
        var t = s.Text;
        // A new timeline needs the same name in Timelines and in a case here, with the word slider
        // in it if the text is to have one.
        switch (name)
        {
            case "count to 5000":
                t.Animate(5000f, s.Callback("a"));
                Frames(30);
                Assert.Equal(2500f, t.Value, 2);
                Assert.Equal(R(t.Value), s.Label);
                Assert.Empty(s.Calls);
                Frames(30);
                Assert.Equal(5000f, t.Value);
                Assert.Equal("5000", s.Label);
                // The extra half second would show a callback that ran twice.
                Frames(30);
                Assert.Equal(new[] { "a" }, s.Calls);
                break;
            case "second count restarts from the value reached":
                t.Animate(5000f, s.Callback("a"));
                Frames(30);
                t.Animate(1000f, s.Callback("b"));
                Frames(30); // halfway from 2500 to 1000
                Assert.Equal(1750f, t.Value, 1);
                Frames(30);
                Assert.Equal(1000f, t.Value);
                Assert.Equal("1000", s.Label);
                Frames(60);
                // The second count replaced the first, whose callback is dropped and not run late.
                Assert.Equal(new[] { "b" }, s.Calls);
                break;
            case "float and int side by side":
                t.Animate(100f, s.Callback("float"));
                // The int argument picks the overload with its own count, so the float count is
                // not replaced.
                t.Animate(200, s.Callback("int"));
                Assert.NotNull(t.FloatCount);
                Assert.NotNull(t.IntCount);
                // the int count was started last, so it writes last; it starts after the float count's first
                // step (1.67, truncated to 1) and is halfway from 1 to 200 at 0.5 s
                Frames(30);
                // The float count alone would stand at 50 here.
                Assert.Equal(101f, t.Value);
                Assert.Equal("101", s.Label);
                Frames(30);
                Assert.Equal(200f, t.Value);
                Assert.Equal(new[] { "float", "int" }, s.Calls);
                break;
            case "instant redraw leaves the int count running":
                t.Animate(120, s.Callback("int"));
                Frames(30);
                t.RedrawInstantly(5f);
                Assert.Equal("5", s.Label);
                Assert.NotNull(t.IntCount);
                Frames(1); // the count goes on from its own start
                // 31/60 of 120 is 62: the 5 was drawn over the label but did not become the
                // count's start.
                Assert.Equal(62f, t.Value);
                Frames(29);
                Assert.Equal(120f, t.Value);
                Assert.Equal(new[] { "int" }, s.Calls);
                break;
            case "count of a total with its slider":
                t.AnimateOf(50f, 200f, s.Callback("of"));
                Assert.Equal(0.25f, s.Slider); // the end fraction at once
                // Two steps of 0.25 s make half a second, so half of 50 is reached, while the
                // slider already stands at 50 / 200.
                Frames(2, 0.25f);
                Assert.Equal("25 / 200", s.Label);
                Frames(2, 0.25f);
                Assert.Equal("50 / 200", s.Label);
                Assert.Equal(50f, t.Value);
                Assert.Equal(new[] { "of" }, s.Calls);
                t.RedrawInstantlyOf(30f, 120f);
                Assert.Equal("30 / 120", s.Label);
                Assert.Equal(0.25f, s.Slider);
                // A total of zero has no fraction, so the slider goes to 0 instead of taking 3 /
                // 0, which is infinity for floats.
                t.SetSliderValue(3f, 0f);
                Assert.Equal(0f, s.Slider);
                break;
            case "nothing moves without the channel":
                t.Value = 7f;
                t.Animate(5000f, s.Callback("a"));
                t.Animate(9000, s.Callback("b"));
                // Both counts are set up but no frame is stepped, so neither may write yet.
                Assert.Equal(7f, t.Value);
                Assert.Equal("7", s.Label);
                Assert.Empty(s.Calls);
                break;
        }
    }

    [Fact]
    public void TheSliderIsLookedUpOnceAndPauseHoldsTheFloatCount()
    {
        var s = new Scenario(Canvas, slider: false);
        s.Text.SetSliderValue(0.5f); // nothing found, and the lookup is not repeated
        // Added after the failed lookup, so it must stay at 0 and out of _slider.
        UiBuilder.Node("Late", s.Text.SceneObject).Slider(0f, Keepwright.Engine.Color.White);
        s.Text.SetSliderValue(0.7f);
        Assert.Null(s.Text._slider);
        Assert.Equal(0f, s.Text.SceneObject.GetComponentInChildren<Slider>()!.Value);

        s.Text.Animate(600f, null);
        Frames(30);
        s.Text.Pause();
        Frames(30);
        // 600 * 30/60 is 300, and the 30 frames after the pause add nothing.
        Assert.Equal(300f, s.Text.Value, 1);
        Assert.Equal("abc", s.Text.StrValue = "abc");
        Assert.Equal(300f, s.Text.Value, 1); // writing the text leaves the value
    }

    [Theory]
    [InlineData(0, false, "")]
    [InlineData(3, true, "3")]
    [InlineData(-1, true, "-1")]
    public void ABadgeHidesAtZeroAndShowsAnyOtherCount(int count, bool shown, string text)
    {
        var badge = HudWidgets.Badge(Canvas, BadgeNotificationType.Store);
        // Shown first, so that the zero row has something to hide. Only zero hides: -1 is a count
        // like any other.
        badge.Redraw(5);
        badge._text = null; // found again among its children
        badge.Redraw(count);
        Assert.Equal(shown, badge.SceneObject.ActiveSelf);
        if (shown) Assert.Equal(text, badge.SceneObject.GetComponentInChildren<Label>(true)!.Text);
        Assert.Equal(BadgeNotificationType.Store, badge.Type);
    }

    [Fact]
    public void ABadgeReadsTheStoredCountOfItsKindAndSitsAtTheTopRight()
    {
        Game._scoreChanged = true;
        ModelManager.Add(new BadgesModel(), false)!.Start();
        var parent = UiBuilder.Node("Button", Canvas).Size(200, 100).Object;
        var scores = HudWidgets.Badge(parent, BadgeNotificationType.Scores);
        var workers = HudWidgets.Badge(parent, BadgeNotificationType.Workers);
        // Makes the badge visible with 4, so its hiding below can come only from the stored count
        // being zero.
        workers.Redraw(4);
        scores.Redraw(Game);
        workers.Redraw(Game);
        Assert.True(scores.SceneObject.ActiveSelf);
        Assert.Equal("1", scores._text!.Text);
        Assert.False(workers.SceneObject.ActiveSelf);
        var corner = parent.Transform is RectTransform r ? r.WorldRect.Max : default;
        Assert.True(System.Numerics.Vector2.Distance(corner, scores.RectTransform!.WorldRect.Center) < 40f);
    }
}
