/*
 * Checks what LocationArt.Compose returns by geometry: where the props, the ground and the path
 * steps lie relative to the rectangles to be kept clear. Each test composes one or more locations
 * and filters the sprite list by name or sorting order. Road keeps the path steps in list order,
 * so the checks on its first, last and neighbouring steps rely on Compose returning them from low
 * Y to high Y.
 */
using System.Numerics;
using Keepwright.Core.Art;
using Keepwright.Engine;

namespace Keepwright.Tests.Core;

public class LocationArtTests
{
    public static IEnumerable<object[]> Ids => LocationArt.Ids.Select(id => new object[] { id });

    private static readonly Rect[] Spots = { new(-300, 0, 420, 400), new(100, 900, 420, 400), new(-500, 2000, 460, 420) };

    [Theory]
    [MemberData(nameof(Ids))]
    public void ALocationIsDeterministicKeepsSpotsClearAndCoversTheArea(int id)
    {
        var a = LocationArt.Compose(id, Spots);
        // xUnit compares the lists element by element, so the same sprites in another order would
        // fail too.
        Assert.Equal(a, LocationArt.Compose(id, Spots));
        // Props are told apart by sorting order alone: a new layer at PROP_ORDER or above would be
        // counted here and held to the spot and spread checks.
        var props = a.Where(s => s.SortingOrder >= LocationArt.PROP_ORDER).ToList();
        Assert.InRange(props.Count, LocationArt.MIN_PROPS, LocationArt.MAX_PROPS);
        Assert.All(props, p => Assert.DoesNotContain(Spots, r => r.Contains(p.Position)));
        Assert.All(a, s => Assert.True(GameArt.TryGet(s.Name, out _), s.Name));
        Assert.Contains(a, s => s.Name == LocationArt.GroundName(id));
        // props spread over the whole height and the width the camera can show
        var area = LocationArt.Area;
        Assert.Contains(props, p => p.Position.Y < area.Y + area.Height / 4);
        Assert.Contains(props, p => p.Position.Y > area.YMax - area.Height / 4);
        Assert.Contains(props, p => p.Position.X < area.X + 300);
        Assert.Contains(props, p => p.Position.X > area.XMax - 300);
        // Single also requires that the ground appears exactly once.
        var ground = a.Single(s => s.Name == LocationArt.GroundName(id));
        Assert.True(GameArt.TryGet(ground.Name, out var g));
        var size = new Vector2(g.Width, g.Height) * ground.Scale;
        Assert.True(size.X >= area.Width && size.Y >= area.Height);
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void ThePathIsOneRoadUpTheWholeAreaAroundTheSpots(int id)
    {
        var road = Road(LocationArt.Compose(id, Spots));
        var area = LocationArt.Area;
        Assert.True(road[0].Y <= area.Y + 50 && road[^1].Y >= area.YMax - 80, $"{road[0]} .. {road[^1]}");
        // steps overlap: no gap opens where the road bends sideways
        Assert.All(road.Zip(road.Skip(1)), s => Assert.True(Vector2.Distance(s.First, s.Second) < LocationArt.PATH_HALF, $"{s.First} -> {s.Second}"));
        // Distance is zero inside a spot, so a step within one fails as surely as a step too near
        // its edge.
        Assert.All(road, p => Assert.All(Spots, r => Assert.True(Distance(p, r) >= LocationArt.PATH_HALF, $"step at {p} reaches {r}")));
        Assert.All(road, p => Assert.InRange(p.X, area.X + LocationArt.PATH_HALF, area.XMax - LocationArt.PATH_HALF));
    }

    [Fact]
    public void ARowBlockedAcrossTheWholeWidthStillGetsAnUnbrokenRoad()
    {
        // The wall spans X -700 to 700 and Y 1000 to 1300. With no way round it, clearance is not
        // asked for, only small gaps and an end beyond Y 3000.
        var wall = new[] { new Rect(-700, 1000, 1400, 300) };
        var road = Road(LocationArt.Compose(1, wall));
        Assert.All(road.Zip(road.Skip(1)), s => Assert.True(Vector2.Distance(s.First, s.Second) < LocationArt.PATH_HALF));
        Assert.True(road[^1].Y > 3000);
    }

    private static List<Vector2> Road(IReadOnlyList<LocationSprite> sprites) =>
        sprites.Where(s => s.Name == "locations/Path").Select(s => s.Position).ToList();

    /// <summary>
    /// Clamping p into r gives the rectangle's nearest point. For p (200, 100) and the first spot,
    /// X -300 to 120 and Y 0 to 400, that is (120, 100), so the distance is 80.
    /// </summary>
    private static float Distance(Vector2 p, Rect r) =>
        Vector2.Distance(p, new Vector2(Math.Clamp(p.X, r.X, r.XMax), Math.Clamp(p.Y, r.Y, r.YMax)));

    /// <summary>
    /// Each location becomes one string of names and positions; two equal strings would make the
    /// distinct count fall below the number of ids.
    /// </summary>
    [Fact]
    public void LocationsDifferFromEachOther() =>
        Assert.Equal(LocationArt.Ids.Length, LocationArt.Ids.Select(id => string.Join(";", LocationArt.Compose(id).Select(s => s.Name + s.Position))).Distinct().Count());
}
