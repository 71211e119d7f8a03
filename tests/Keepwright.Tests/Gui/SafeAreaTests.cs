/*
 * Exercises SafeArea, which fits a panel's anchors to the part of the screen a device leaves
 * usable. The tests set the static screen size and SafeArea.Sim first, then build a panel and
 * drive it either through GetSafeArea, which gives a rectangle in pixels, or through
 * SafeArea.RefreshAll, which turns that rectangle into anchor fractions for the registered panels.
 * The last received rectangle decides whether a refresh writes anything, so the order of resizing,
 * hand edits and refreshes matters here.
 */
using System.Numerics;
using Keepwright.Engine;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;

namespace Keepwright.Tests.Gui;

public class SafeAreaTests : GuiFixture
{
    /// <summary>
    /// Lower-case letters switch on following for one edge, while capital X or Y switches a whole
    /// axis off. "Ytb" therefore leaves _y false with both vertical edges flagged, and the panel is
    /// stretched from 0 to 1 vertically. The starting anchors differ on all four sides from the
    /// values expected after a move, so an untouched edge can be told from a moved one.
    /// </summary>
    private static SafeArea Panel(string flags)
    {
        var node = UiBuilder.Node("Panel").Anchors(new(0.1f, 0.2f), new(0.9f, 0.8f));
        var area = node.Object.AddComponent<SafeArea>();
        area._x = !flags.Contains('X');
        area._y = !flags.Contains('Y');
        area._left = flags.Contains('l');
        area._right = flags.Contains('r');
        area._top = flags.Contains('t');
        area._bottom = flags.Contains('b');
        return area;
    }

    [Theory]
    [InlineData(1080, 2244, DeviceType.None, 0f, 93.96f, 1080f, 2072.66f)]   // the corrected screen, whatever the platform says
    [InlineData(1080, 2240, DeviceType.None, 0f, 0f, 1080f, 2240f)]          // any other: the platform's
    [InlineData(1125, 2436, DeviceType.DeviceSim1, 0f, 102f, 1125f, 2202f)]
    [InlineData(2436, 1125, DeviceType.DeviceSim1, 132f, 63f, 2172f, 1062f)] // landscape takes the second entry
    [InlineData(2960, 1440, DeviceType.DeviceSim4, 171f, 0f, 2789f, 1440f)]
    [InlineData(1440, 2960, DeviceType.DeviceSim6, 0f, 123.94f, 1440f, 2733.99f)]
    public void The_safe_rectangle_in_pixels(int width, int height, DeviceType sim, float x, float y, float w, float h)
    {
        Screen.SetSize(width, height);
        SafeArea.Sim = sim;
        var r = Panel("").GetSafeArea();
        // The platform may round to whole pixels, so just over half a pixel of difference is
        // accepted.
        Assert.Equal(x, r.X, 0.6f);
        Assert.Equal(y, r.Y, 0.6f);
        Assert.Equal(w, r.Width, 0.6f);
        Assert.Equal(h, r.Height, 0.6f);
    }

    // anchors as (min x, min y, max x, max y); the panel starts at (0.1, 0.2, 0.9, 0.8)
    [Theory]
    [InlineData(1125, 2436, DeviceType.DeviceSim1, "", 0.1f, 0.2f, 0.9f, 0.8f)]
    [InlineData(1125, 2436, DeviceType.DeviceSim1, "lrtb", 0f, 0.04187f, 1f, 0.94581f)]
    [InlineData(1125, 2436, DeviceType.DeviceSim1, "t", 0.1f, 0.04187f, 0.9f, 0.8f)]       // the lower anchor
    [InlineData(1125, 2436, DeviceType.DeviceSim1, "b", 0.1f, 0.2f, 0.9f, 0.94581f)]       // the upper anchor
    [InlineData(1125, 2436, DeviceType.DeviceSim1, "Ytb", 0.1f, 0f, 0.9f, 1f)]
    [InlineData(2960, 1440, DeviceType.DeviceSim4, "l", 0.05777f, 0.2f, 0.9f, 0.8f)]
    [InlineData(2960, 1440, DeviceType.DeviceSim4, "Xlr", 0f, 0.2f, 1f, 0.8f)]            // spans the whole width
    [InlineData(2436, 1125, DeviceType.DeviceSim1, "lr", 0.05419f, 0.2f, 0.94581f, 0.8f)]
    public void Applying_moves_the_flagged_anchors(int width, int height, DeviceType sim, string flags,
        float minX, float minY, float maxX, float maxY)
    {
        Screen.SetSize(width, height);
        SafeArea.Sim = sim;
        var area = Panel(flags);
        SafeArea.RefreshAll();
        var rect = area._panel!;
        // One comparison of four numbers shows a wrongly moved neighbour along with the expected
        // edge.
        Assert.Equal(new Vector4(minX, minY, maxX, maxY), new Vector4(rect.AnchorMin.X, rect.AnchorMin.Y, rect.AnchorMax.X, rect.AnchorMax.Y),
            new Vector4Comparer(1e-4f));
        Assert.Equal(area.GetSafeArea(), area._lastSafeArea); // stored as received, before the flags
    }

    [Fact]
    public void A_change_is_applied_in_the_next_frame_and_an_unchanged_area_writes_nothing()
    {
        Screen.SetSize(1125, 2436);
        SafeArea.Sim = DeviceType.DeviceSim1;
        var area = Panel("lrtb");
        var rect = area._panel!;
        SafeArea.RefreshAll();
        rect.AnchorMin = new(0.3f, 0.3f); // a hand edit stays while nothing changes
        SafeArea.RefreshAll();
        SafeArea.RefreshAll();
        Assert.Equal(new Vector2(0.3f, 0.3f), rect.AnchorMin);

        Screen.SetSize(2436, 1125); // turned to landscape
        // Resizing alone writes nothing; the anchors follow only when RefreshAll compares the new
        // rectangle with the stored one.
        Assert.Equal(new Vector2(0.3f, 0.3f), rect.AnchorMin);
        SafeArea.RefreshAll();
        Assert.Equal(0.05419f, rect.AnchorMin.X, 4f);
        Assert.Equal(0.056f, rect.AnchorMin.Y, 4f);
    }

    [Fact]
    public void An_unknown_device_uses_the_platform_area_with_one_warning()
    {
        Screen.SetSize(1125, 2436);
        SafeArea.Sim = (DeviceType)9;
        var area = Panel("lrtb");
        // Five refreshes meet the same unknown value, yet the count below allows one warning, so
        // the component must not log per frame.
        for (int i = 0; i < 5; i++) SafeArea.RefreshAll();
        Assert.Equal(new Rect(0, 0, 1125, 2436), area._lastSafeArea);
        Assert.Equal(1, Log.Count(LogLevel.Warning));
        // The data lookup itself rejects the value and names its argument; the fallback to the
        // full screen belongs to the component.
        Assert.Throws<ArgumentOutOfRangeException>("sim", () => SafeAreaData.Get((DeviceType)9));
    }

    [Fact]
    public void Without_a_rectangle_the_object_is_destroyed_with_an_error_and_a_destroyed_panel_is_dropped()
    {
        var plain = new SceneObject("Plain");
        plain.AddComponent<SafeArea>();
        // The object is already dead when AddComponent returns, with no queue flush in between.
        Assert.False(plain.IsAlive);
        Assert.Contains("Cannot apply safe area - no RectTransform found on Plain", Log.Messages(LogLevel.Error));

        var area = Panel("lrtb");
        Assert.Contains(area, SafeArea.All);
        // Destruction is queued, so the flush has to come before the refresh that drops the panel
        // from SafeArea.All.
        SceneObject.Destroy(area.SceneObject);
        DestroyQueue.Flush();
        SafeArea.RefreshAll();
        Assert.DoesNotContain(area, SafeArea.All);
    }

    [Fact]
    public void Every_window_root_carries_one_that_follows_all_edges()
    {
        LoadScenes(main => AddWindow<PlainWindow>(main));
        var area = GameGUI.Get<PlainWindow>()!.SceneObject.GetComponent<SafeArea>()!;
        Assert.True(area._left && area._right && area._top && area._bottom);
    }

    private sealed class Vector4Comparer(float tolerance) : IEqualityComparer<Vector4>
    {
        /// <summary>
        /// If all four components are off by the tolerance, the distance is the square root of 4
        /// times it, hence the factor of 2.
        /// </summary>
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) <= tolerance * 2f;
        /// <summary>
        /// Values that are equal within a tolerance cannot be given matching hashes from their
        /// digits, so a constant keeps the equality contract.
        /// </summary>
        public int GetHashCode(Vector4 v) => 0;
    }
}
