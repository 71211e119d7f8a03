using Keepwright.Engine;
using Keepwright.Gui;

namespace Keepwright.Tests.Gui;

/// <summary>
/// The start view's height for an act's ruins' plates in a 540x1170 window's view: the nearest height that keeps
/// the next two plates clear and every other wholly in view or hidden, else the nearest that keeps the two clear,
/// else the first, inside the camera's range.
/// </summary>
public class StartViewTests
{
    private const float HALF_HEIGHT = 1345.5f, HALF_WIDTH = 621.6f;

    // an act's plates from the bottom up, alternating between the left column (under the quest cards) and the right
    private static Rect Plate(int i) => new(i % 2 == 0 ? -360f : 0f, new[] { 475f, 1030f, 1525f, 2080f, 2575f }[i], 400f, 120f);

    [Theory]
    // the third plate behind the quest cards, the fourth above the view: the top of that range from above, its foot from below
    [InlineData(1344f, 2000f, 1030f, false, 734f)]
    [InlineData(0f, 2000f, 1030f, false, 719f)]
    // the camera's bound keeps the view below it
    [InlineData(1344f, 730f, 1030f, false, 729f)]
    // with a plate that always shows half covered, the two clear where the camera stands
    [InlineData(1344f, 2000f, 1030f, true, 1344f)]
    // a next plate too far up to be clear with the first: the first clear, the rest wholly in view or hidden
    [InlineData(1344f, 2000f, 2600f, false, 734f)]
    public void TheNearestHeightThatShowsTheNextTwoClearAndNoOtherHalfCovered(float from, float max, float nextY, bool tallOther, float expected)
    {
        var others = new List<Rect> { Plate(2), Plate(3), Plate(4) };
        if (tallOther) others.Add(new Rect(0f, -2000f, 400f, 6000f));
        var cover = new MapViewContainer.Cover(HALF_HEIGHT, HALF_WIDTH);
        Assert.Equal(expected, cover.StartHeight(Plate(0), Plate(1) with { Y = nextY }, others, new List<Rect>(), from, -100f, max));
    }

    [Theory]
    // a ruin's plate lowest: the camera rises until it lies behind the menu and the fourth shows clear; a bought one
    // keeps the camera where it shows clear with the next two, though the fourth then shows half under the cards
    [InlineData(false, 1769f)]
    [InlineData(true, 1344f)]
    public void ABoughtPlateIsNotHiddenBehindTheMenu(bool bought, float expected)
    {
        var below = new List<Rect> { Plate(0) };
        var others = new List<Rect> { Plate(3), Plate(4) };
        if (!bought) others.AddRange(below);
        var cover = new MapViewContainer.Cover(HALF_HEIGHT, HALF_WIDTH);
        Assert.Equal(expected, cover.StartHeight(Plate(1), Plate(2), others, bought ? below : new List<Rect>(), 1344f, -100f, 1941f));
    }
}
