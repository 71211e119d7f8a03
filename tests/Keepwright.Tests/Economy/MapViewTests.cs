/*
 * Exercises the town map: which location copy is on show and what can be looked up in it. The
 * constructor builds the town scene and takes its MapViewContainer; a test then initialises the
 * templates, and FillMap swaps in the copy for an id, from which nodes, chest points and building
 * views are read. The last two tests cover the factory for building views and the scene roots that
 * GameModel finds. Templates have to be initialised before a FillMap can copy one.
 */
using Keepwright.App;
using Keepwright.State;
using Keepwright.Gui;
using System.Numerics;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Random = Keepwright.Core.Random;

namespace Keepwright.Tests.Economy;

[Collection(EngineStatics.NAME)]
public sealed class MapViewTests : ViewFixture
{
    private readonly MapViewContainer _map;

    public MapViewTests()
    {
        var root = new SceneObject("Meta");
        Scene.AddRoot(root);
        GameScenes.BuildTown(root);
        _map = root.GetComponentInChildren<MapViewContainer>()!;
    }

    private void InitTemplates(params Template[] extra) => TemplateRegistry.Init([.. GameTemplates.All, .. extra]);

    [Fact]
    public void Filling_the_shown_id_again_replaces_the_copy_at_once()
    {
        InitTemplates();
        _map.FillMap(1);
        var first = _map._currentLocation!;
        Assert.Equal(1, first.Id);
        _map.FillMap(1);
        // No frame runs between the two fills, so the old copy has to be gone by the time FillMap
        // returns.
        Assert.False(first.IsAlive);
        Assert.True(_map._currentLocation!.IsAlive);
        Assert.NotSame(first, _map._currentLocation);
        Assert.Same(_map.transform, _map._currentLocation.transform.Parent);
    }

    [Fact]
    public void An_unknown_id_shows_nothing_and_every_lookup_answers_its_neutral_value()
    {
        InitTemplates();
        _map.FillMap(3);
        var shown = _map._currentLocation!;
        _map.FillMap(77);
        _map.FillMap(77);
        Assert.False(shown.IsAlive);
        Assert.Null(_map._currentLocation);
        // 77 was filled twice but is reported once; repeating a request for an id already found
        // missing stays silent.
        Assert.Equal(1, Log.Messages(LogLevel.Error).Count(m => m.Contains("77")));
        Assert.Null(_map.GetMapNodes(0));
        Assert.Equal(Vector2.Zero, _map.GetAdChestPosition());
        Assert.Null(_map.GetBuildingView(BuildingTypes.GypsyCart));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(10, true)]
    public void The_cart_stands_in_the_locations_from_act_three(int act, bool cart)
    {
        InitTemplates();
        _map.FillMap(act);
        var view = _map.GetBuildingView(BuildingTypes.GypsyCart);
        // Acts 1 and 2 have no cart in their location, so the lookup answers null and the
        // remaining checks do not apply.
        Assert.Equal(cart, view != null);
        if (view == null) return;
        Assert.True(view.IsAlive);
        Assert.True(view.transform.SceneObject.IsChildOf(_map._currentLocation!.SceneObject));
        Assert.Null(view.GetDwellerButton());
        Assert.NotNull(view.ProductionBubbleButton);
    }

    [Fact]
    public void The_ad_chest_takes_a_random_point_and_paths_are_found_by_courier()
    {
        var custom = Templates.Register("Event", () =>
        {
            var root = new SceneObject("Event");
            var location = root.AddComponent<LocationView>();
            // FillMap finds a location by this Id, while the config's Id, 4, is the one
            // GetMapNodes takes.
            location.Id = 500;
            location.AdChestPoints.AddRange([new(1, 1), new(2, 2), new(3, 3)]);
            var config = new NodesConfig { Id = 4 };
            for (int i = 0; i < 2; i++)
            {
                var node = new SceneObject("Node" + i, parent: root);
                node.Transform.LocalPosition = new Vector3(10 * i, 20 * i, 0);
                config.Nodes.Add(node.AddComponent<Node>());
            }
            location.NodesConfigs.Add(config);
            return location;
        });
        var empty = Templates.Register("Empty", () => new SceneObject("Empty").AddComponent(new LocationView { Id = 501 }));
        InitTemplates(custom, empty);

        _map.FillMap(500);
        // Seeding twice replays the generator: the first draw gives the expected point, and the
        // lookup must make the same draw from the same three points.
        Random.Seed(42);
        var expected = Random.RandomValue(new List<Vector2> { new(1, 1), new(2, 2), new(3, 3) });
        Random.Seed(42);
        Assert.Equal(expected, _map.GetAdChestPosition());
        var nodes = _map.GetMapNodes(4)!;
        // The configured list itself is returned, not a copy, and an id without a config answers
        // null.
        Assert.Same(_map._currentLocation!.NodesConfigs[0].Nodes, nodes);
        Assert.Equal(new Vector3(10, 20, 0), nodes[1].Position);
        Assert.Null(_map.GetMapNodes(5));

        // Location 501 has no chest points, so the answer is the zero vector rather than a draw
        // from an empty list.
        _map.FillMap(501);
        Assert.Equal(Vector2.Zero, _map.GetAdChestPosition());
    }

    [Fact]
    public void The_factory_copies_the_types_template_under_the_building_root_and_destroys_at_once()
    {
        InitTemplates();
        var buildings = _map.SceneObject.Parent!.GetComponentInChildren<BuildingViewContainer>()!;
        // The root and the map are passed as functions, so the factory can fetch them at the time
        // of use.
        var factory = new BuildingViewFactory(() => buildings.transform, () => _map);
        var view = factory.CreateBuildingView(BuildingTypes.Building7)!;
        Assert.Equal(BuildingTypes.Building7, view.Type);
        Assert.Same(buildings.transform, view.transform.Parent);
        Assert.True(view.SceneObject.ActiveSelf);
        Assert.Null(factory.CreateBuildingView(BuildingTypes.Building1001_1));
        factory.Destroy(view);
        Assert.False(view.IsAlive);
        _map.FillMap(3);
        // The cart is not created by the factory; it is the instance already standing in the
        // filled location.
        Assert.Same(_map.GetBuildingView(BuildingTypes.GypsyCart), factory.GetLocationView(BuildingTypes.GypsyCart));
    }

    [Fact]
    public void The_town_scene_holds_the_roots_the_game_model_finds()
    {
        var root = _map.SceneObject.Parent!;
        var game = new Keepwright.State.GameModel();
        // The search starts at the town root, so the map, building and worker roots have to lie
        // beneath it.
        game.FindViews(root.Transform);
        Assert.Same(_map, game.MapViewContainer);
        Assert.Same(root.GetComponentInChildren<BuildingViewContainer>()!.transform, game.ViewBuildings);
        var workers = root.GetComponentInChildren<WorkerViewContainer>()!;
        Assert.Same(workers.transform, game.ViewWorkers);
        Assert.Equal(Vector3.Zero, workers.transform.Position);
    }
}
