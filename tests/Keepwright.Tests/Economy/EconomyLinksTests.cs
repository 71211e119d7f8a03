using Keepwright.Authoring;
using Keepwright.Economy;
using Keepwright.State;

namespace Keepwright.Tests.Economy;

public sealed class EconomyLinksTests
{
    private static T Stand<T>() where T : class => StandIn.Make<T>((_, _) => StandIn.Default);

    [Theory]
    [InlineData(0, "game model")]
    [InlineData(1, "town interface")]
    [InlineData(2, "building view factory")]
    [InlineData(3, "worker view factory")]
    [InlineData(4, "rewarded ads")]
    [InlineData(5, "talent lookup")]
    [InlineData(6, "tutorial")]
    [InlineData(7, "event container")]
    public void A_missing_collaborator_fails_the_composition_with_its_name(int missing, string name)
    {
        // The order must match the constructor's parameters, because missing indexes this array
        // and is paired with the name expected in the message.
        object?[] links =
        [
            Stand<IGameModelLink>(), Stand<ITownUiLink>(), Stand<IBuildingViewFactory>(), Stand<IWorkerViewFactory>(),
            Stand<IAdsLink>(), Stand<ITalentLookup>(), Stand<ITutorialLink>(), Stand<IEventsLink>(),
        ];
        links[missing] = null;
        // Reflection wraps what the constructor throws, so the ArgumentNullException itself is the
        // inner exception.
        var e = Assert.Throws<System.Reflection.TargetInvocationException>(() => Activator.CreateInstance(typeof(EconomyLinks), links));
        var inner = Assert.IsType<ArgumentNullException>(e.InnerException);
        Assert.Contains(name, inner.Message);
    }

    [Fact]
    public void A_model_used_before_its_container_bound_it_fails_loudly_instead_of_answering_zero()
    {
        var building = new BuildingModel { Type = BuildingTypes.Building1 };
        var e = Assert.Throws<InvalidOperationException>(() => building.Links);
        Assert.Contains("BuildingModel", e.Message);
    }

    [Fact]
    public void A_bound_container_binds_the_models_it_holds_and_those_it_takes_in_later()
    {
        // as the earlier save reads them: no links yet
        var container = new BuildingContainer();
        container.AddBuildingModel(new BuildingModel { Type = BuildingTypes.Building1 });
        Assert.Throws<InvalidOperationException>(() => container.AddBuilding(BuildingTypes.Building2));
        var links = StandIn.Economy(Stand<IGameModelLink>());
        container.Bind(links);
        container.AddBuilding(BuildingTypes.Building2);
        container.AddBuildingModel(new BuildingModel { Type = BuildingTypes.Building3 });
        // Three are Building1 from before the bind, then Building2 and Building3 from after it;
        // the refused add leaves no extra entry.
        Assert.Equal(3, container.All.Count);
        Assert.All(container.All, b => Assert.Same(links, b.Links));
    }
}
