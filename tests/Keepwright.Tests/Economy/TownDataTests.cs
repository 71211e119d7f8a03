/*
 * Holds the design data and camera settings against the geometry that LocationLayout computes.
 * Each test walks the acts or events found in the building rows and asks the layout for that
 * place's elements, paths, backdrop or camera bound. The balance is static and loaded anew for
 * each test, so it is cleared on both sides. Failures name the act and the element, which points
 * to the row or layout to change.
 */
using Keepwright.Gui;
using System.Globalization;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Storage;
using Keepwright.Engine.Ui;
using Keepwright.State.Balance;

namespace Keepwright.Tests.Economy;

/// <summary>The shipped design data and settings against the town's layout: bands, bounds, overlaps, locations.</summary>
[Collection(EngineStatics.NAME)]
public sealed class TownDataTests : IDisposable
{
    public TownDataTests()
    {
        // Clears a balance that another test may have left, so that Init really loads the data;
        // its load error becomes the failure message.
        GameBalanceContainer.Reset();
        Assert.True(GameBalanceContainer.Init(), GameBalanceContainer.LoadError);
    }

    public void Dispose() => GameBalanceContainer.Reset();

    /// <summary>
    /// Acts are taken from the building rows, so a new act is covered without editing the tests.
    /// Ids from 100 up are left out here and events are checked by their own test.
    /// </summary>
    private static IEnumerable<int> Acts() => GameBalance.Buildings!.BuildingUnlock.Select(r => r.Act)
        .Where(a => a < 100).Distinct().OrderBy(a => a);

    private static MetaSettings Meta() => Assets.Load<MetaSettings>("Settings/MetaSettings")!;

    [Fact]
    public void Every_act_has_a_location_and_a_bound_that_shows_its_top()
    {
        var meta = Meta();
        foreach (var act in Acts())
        {
            Assert.Contains(act, LocationLayout.Ids);
            Assert.NotNull(LocationLayout.Of(act));
            Assert.Contains(meta.MapConfigs, c => c.Act == act);
            // The bound exists both in the settings and as a computed value. They must be equal to
            // the digit, so moving a building upward may require changing the settings too.
            Assert.Equal(LocationLayout.CameraBound(act), meta.GetMaxCamPosition(act).Y);
        }
    }

    [Fact]
    public void Every_event_has_a_location_with_a_courier_path_per_building_in_walking_order_and_a_bound()
    {
        var meta = Meta();
        var events = GameBalance.Global!.Events;
        Assert.NotEmpty(events);
        foreach (var e in events)
        {
            var layout = LocationLayout.Of(e.EventID);
            Assert.NotNull(layout);
            Assert.Null(layout.CartSpot);
            var spots = GameBalance.Buildings!.BuildingUnlock.Where(r => r.Act == e.EventID).Select(r => new System.Numerics.Vector2(r.PosX, r.PosY)).ToList();
            // Path ids must run from 0 without gaps, one per building in row order: five buildings
            // need ids 0 to 4.
            Assert.Equal(Enumerable.Range(0, spots.Count), layout.Paths.Select(p => p.Id));
            // each courier sets out at its own building and ends at the next one's
            for (int i = 0; i + 1 < spots.Count; i++)
            {
                // Compares path i with buildings i and i + 1, allowing 60 units of distance. The
                // last path has no next building, so its end points are not checked here.
                Assert.InRange(System.Numerics.Vector2.Distance(spots[i], layout.Paths[i].Points[0]), 0f, 60f);
                Assert.InRange(System.Numerics.Vector2.Distance(spots[i + 1], layout.Paths[i].Points[^1]), 0f, 60f);
            }
            Assert.Equal(2, layout.AdChestPoints.Length);
            Assert.Equal(LocationLayout.CameraBound(e.EventID), meta.GetMaxCamPosition(e.EventID).Y);
        }
    }

    [Fact]
    public void Every_element_lies_in_the_band_and_the_first_building_in_the_start_view()
    {
        var band = LocationLayout.Band;
        foreach (var act in Acts())
        {
            var elements = LocationLayout.Elements(act);
            // Testing two opposite corners is enough, since the band and the areas are upright
            // rectangles.
            foreach (var e in elements)
                Assert.True(band.Contains(e.Area.Min) && band.Contains(e.Area.Max), $"act {act}: {e.Kind} of {e.Type} at {e.Area}");
            // The first row of the act counts as its first building, so the order of rows matters
            // to this check.
            var first = GameBalance.Buildings!.BuildingUnlock.First(r => r.Act == act).Type;
            // The start view reaches up to twice the half height, so a player sees the whole first
            // building without scrolling.
            foreach (var e in elements.Where(e => e.Type == first))
                Assert.True(e.Area.YMax <= 2 * LocationLayout.VIEW_HALF_HEIGHT, $"act {act}: {e.Kind} of {first} is above the start view");
            int points = elements.Count(e => e.Kind == "chest");
            Assert.InRange(points, 3, 5);
        }
    }

    [Fact]
    public void No_two_nameplates_or_bubbles_of_one_act_overlap()
    {
        foreach (var act in Acts())
        {
            // Only nameplates and bubbles are compared, as pictures may overlap. Areas that merely
            // share an edge pass, because their intersection has no width or no height.
            var ui = LocationLayout.Elements(act).Where(e => e.Kind is "nameplate" or "bubble").ToList();
            for (int i = 0; i < ui.Count; i++)
                for (int j = i + 1; j < ui.Count; j++)
                    Assert.False(ui[i].Area.Intersect(ui[j].Area) is { Width: > 0, Height: > 0 }, $"act {act}: {ui[i].Kind} of {ui[i].Type} overlaps {ui[j].Kind} of {ui[j].Type}");
        }
    }

    [Fact]
    public void The_backdrop_covers_every_height_the_camera_can_show()
    {
        foreach (var act in Acts())
        {
            // The bound limits the camera's centre, so the backdrop has to reach half a view
            // beyond it.
            float bound = Meta().GetMaxCamPosition(act).Y;
            // the narrowest window (aspect 0.35) shows the most height: the reference width over the aspect
            float half = Canvas.REFERENCE_WIDTH / 0.35f / 2f;
            // The first backdrop entry is taken as the ground. At scale 1 it covers 128 by 512
            // units around its position, hence the half sizes 64 and 256 below.
            var ground = LocationLayout.Backdrop(act, []).First();
            var area = new Rect(ground.Position.X - ground.Scale.X * 64f, ground.Position.Y - ground.Scale.Y * 256f, ground.Scale.X * 128f, ground.Scale.Y * 512f);
            // The half height is about 1.43 reference widths. The ground must cover it below a
            // camera centre of -100 and above one at the bound.
            Assert.True(area.YMin <= -100f - half && area.YMax >= bound + half, $"act {act}: {area} against {bound}±{half}");
            Assert.True(area.XMin <= -621f && area.XMax >= 621f);
        }
    }
}
