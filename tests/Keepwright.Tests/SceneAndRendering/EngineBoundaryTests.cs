using Keepwright.Engine.Scene;

namespace Keepwright.Tests.SceneAndRendering;

public class EngineBoundaryTests
{
    [Fact]
    public void TheEngineKnowsNothingOfTheGame()
    {
        var engine = typeof(SceneObject).Assembly;
        Assert.DoesNotContain(engine.GetReferencedAssemblies(), a => a.Name == "Keepwright" || a.Name == "Keepwright.Authoring");
        Assert.All(engine.GetTypes().Where(t => t.Namespace != null && !t.Namespace.StartsWith("System") && !t.Namespace.StartsWith("Microsoft")),
            t => Assert.StartsWith("Keepwright.Engine", t.Namespace));
    }
}
