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
        Assert.Equal(a, LocationArt.Compose(id, Spots));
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
        var ground = a.Single(s => s.Name == LocationArt.GroundName(id));
        Assert.True(GameArt.TryGet(ground.Name, out var g));
        var size = new Vector2(g.Width, g.Height) * ground.Scale;
        Assert.True(size.X >= area.Width && size.Y >= area.Height);
    }

    [Fact]
    public void LocationsDifferFromEachOther() =>
        Assert.Equal(LocationArt.Ids.Length, LocationArt.Ids.Select(id => string.Join(";", LocationArt.Compose(id).Select(s => s.Name + s.Position))).Distinct().Count());
}
