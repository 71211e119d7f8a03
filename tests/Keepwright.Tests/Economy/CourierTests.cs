/*
 * Drives couriers along node paths with fixed frame times and checks where they stand, how many
 * legs they were aimed along and which buildings were credited. The movement tests build a lone
 * courier with Walker and update it directly. The others go through the Workers container, where
 * StartCouriers lays out paths by courier id and SpawnCourier sends one off. In both, a delivery
 * appears as a building type in EventsLink.Credited, and a trip cut short must still deliver.
 */
using Keepwright.Core;
using Keepwright.State;
using System.Numerics;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Tests.Core;
using Xunit;

namespace Keepwright.Tests.Economy;

[Collection(EngineStatics.NAME)]
public class CourierTests : WorkerFixture
{
    /// <summary>
    /// The speed is set before InitViewModel gives the courier its figure. Finished is a list
    /// because the returned tuple would hold only a copy of an int, while the event handler can go
    /// on adding to a shared list.
    /// </summary>
    private (WorkerModel Courier, FakeWorkerView Figure, List<int> Finished) Walker(float speed)
    {
        Figures.CourierSpeed = speed;
        var courier = new WorkerModel(WorkerTypes.Courier, Links);
        courier.InitViewModel(false);
        courier.Start();
        var finished = new List<int>();
        courier.Movement.FinishedEvent += () => finished.Add(1);
        return (courier, (FakeWorkerView)courier.View!, finished);
    }

    private static Vector3 V(float x, float y) => new(x, y, 0);

    /// <summary>
    /// The columns are the name, speed, nodes, frame times, end position, legs aimed and whether
    /// the courier still moves. A step is speed times frame time. In "vertical leg" three steps of
    /// 1 reach (0, 3) but the walk is still on; only a fourth frame, which can get no closer, ends
    /// it. "Five nodes" is 8 units long, so twenty frames leave room for the turns.
    /// </summary>
    public static TheoryData<string, float, Vector3[], float[], Vector3, int, bool> Walks => new()
    {
        // the step ends 0.5 past the node, closer than before: taken; the next would end 2.0 away: the next leg starts there
        { "past the node", 1.5f, [V(0, 0), V(1, 0), V(1.5f, 5)], [1, 1], V(1.5f, 0), 2, true },
        // a step of 2.0 ends as far as the start: none is taken, the next leg starts from the start
        { "step too long", 2f, [V(0, 0), V(1, 0), V(0, 5)], [1], V(0, 0), 2, true },
        { "no time", 1f, [V(0, 0), V(1, 0)], [0, 0, 0], V(0, 0), 1, true },
        { "vertical leg", 1f, [V(0, 0), V(0, 3)], [1, 1, 1], V(0, 3), 1, true },
        { "vertical leg ends", 1f, [V(0, 0), V(0, 3)], [1, 1, 1, 1], V(0, 3), 1, false },
        { "five nodes", 1f, [V(0, 0), V(2, 0), V(2, 2), V(0, 2), V(0, 0)], Enumerable.Repeat(1f, 20).ToArray(), V(0, 0), 4, false },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Legs_and_steps(string name, float speed, Vector3[] nodes, float[] frames, Vector3 position, int legs, bool moving)
    {
        var (courier, figure, finished) = Walker(speed);
        courier.RunBetweenBuildings(nodes, Keepwright.State.BuildingTypes.Building2);
        foreach (var dt in frames) courier.Update(dt);

        Assert.True(Vector3.Distance(position, figure.LocalPosition) < 1e-4f, $"{name}: at {figure.LocalPosition}");
        // The figure records one direction per leg started, so this counts legs and not frames.
        Assert.Equal(legs, figure.Directions.Count);
        Assert.Equal(moving, courier.IsMoving);
        // The finish event and the credit come together and once: a walk in progress has neither,
        // and spare frames after the end add no second one.
        Assert.Equal(moving ? 0 : 1, finished.Count);
        Assert.Equal(moving ? [] : [Keepwright.State.BuildingTypes.Building2], EventsLink.Credited);
    }

    [Fact]
    public void Each_leg_is_aimed_from_where_the_figure_stands()
    {
        var (courier, figure, _) = Walker(1.5f);
        courier.RunBetweenBuildings([V(0, 0), V(1, 0), V(1.5f, 5)], Keepwright.State.BuildingTypes.Building2);
        courier.Update(1);
        courier.Update(1);
        Assert.Equal(V(1, 0), figure.Directions[0]);
        // The first leg overshoots to (1.5, 0), straight below the last node, so the second points
        // straight up. Aimed from the node (1, 0) it would lean right by 0.5 over 5.
        Assert.Equal(V(0, 1), figure.Directions[1]);
        Assert.Equal(2, figure.Calls.Count(c => c == "run"));
        Assert.Single(figure.Calls, "rotation");
    }

    /// <summary>
    /// Ids 0 and 1 get paths of 100 units, long enough that a single one-second frame does not
    /// finish them. Id 2 has an empty path and id 3 none at all, which are different cases.
    /// </summary>
    private void StartCouriers()
    {
        Workers.Start();
        Figures.Paths[0] = [V(0, 0), V(100, 0)];
        Figures.Paths[1] = [V(0, 0), V(0, 100)];
        Figures.Paths[2] = [];
    }

    /// <summary>
    /// Uses the id as an index into Couriers. Call it before the figure is dropped, since a courier
    /// whose figure died has a null view.
    /// </summary>
    private FakeWorkerView Figure(int id) => (FakeWorkerView)Workers.Couriers[id].View!;

    [Fact]
    public void A_courier_sent_again_while_walking_delivers_first()
    {
        StartCouriers();
        Workers.SpawnCourier(0, Keepwright.State.BuildingTypes.Building1);
        Workers.Update(1);
        // The second trip first credits Building1, then starts over at the path's first node;
        // Building3 is not credited yet, as its walk has only begun.
        Workers.SpawnCourier(0, Keepwright.State.BuildingTypes.Building3);
        Assert.Equal([Keepwright.State.BuildingTypes.Building1], EventsLink.Credited);
        Assert.True(Workers.Couriers[0].IsMoving);
        Assert.True(Figure(0).IsActive);
        Assert.Equal(V(0, 0), Figure(0).LocalPosition);
    }

    [Fact]
    public void Leaving_the_event_map_delivers_and_hides_the_walkers_and_entering_it_shows_none_of_them()
    {
        StartCouriers();
        Workers.SpawnCourier(0, Keepwright.State.BuildingTypes.Building1);
        Workers.SpawnCourier(1, Keepwright.State.BuildingTypes.Building2);
        Workers.DeactivateCouriers();
        Assert.Equal([Keepwright.State.BuildingTypes.Building1, Keepwright.State.BuildingTypes.Building2], EventsLink.Credited);
        Assert.All(Workers.Couriers, c => Assert.False(c.IsMoving));
        // Both walks were ended by the deactivation, so showing the couriers again finds nobody
        // walking.
        Workers.ActivateCouriers();
        Assert.All(Workers.Couriers, c => Assert.False(((FakeWorkerView)c.View!).IsActive));
    }

    [Fact]
    public void Entering_the_event_map_shows_exactly_the_walkers()
    {
        StartCouriers();
        Workers.SpawnCourier(1, Keepwright.State.BuildingTypes.Building2);
        // Hides the figures without ending the walk, so courier 1 is still moving and is the only
        // one of six to be shown again.
        foreach (var c in Workers.Couriers) c.View!.SetActive(false);
        Workers.ActivateCouriers();
        Assert.Equal([false, true, false, false, false, false], Workers.Couriers.Select(c => ((FakeWorkerView)c.View!).IsActive));
    }

    [Fact]
    public void No_path_sends_nothing_and_an_empty_path_delivers_at_once()
    {
        StartCouriers();
        Workers.SpawnCourier(3, Keepwright.State.BuildingTypes.Building1);
        Assert.Empty(EventsLink.Credited);
        Assert.False(Figure(3).IsActive);

        // An empty path counts as a finished trip and is logged as an error, whereas a missing
        // path above sends no courier and credits nothing.
        Workers.SpawnCourier(2, Keepwright.State.BuildingTypes.Building4);
        Assert.Equal([Keepwright.State.BuildingTypes.Building4], EventsLink.Credited);
        Assert.False(Figure(2).IsActive);
        Assert.Contains("Empty path", Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_courier_whose_figure_died_delivers_at_once()
    {
        StartCouriers();
        Workers.SpawnCourier(0, Keepwright.State.BuildingTypes.Building1);
        // The loss is noticed at the next update: the courier lets go of the dead view, stops, and
        // credits the building so that the income is not lost with the figure.
        Figure(0).IsAlive = false;
        Workers.Update(1);
        Assert.Equal([Keepwright.State.BuildingTypes.Building1], EventsLink.Credited);
        Assert.Null(Workers.Couriers[0].View);
        Assert.False(Workers.Couriers[0].IsMoving);
    }
}
