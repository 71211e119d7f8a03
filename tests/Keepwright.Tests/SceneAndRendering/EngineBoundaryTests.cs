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

    // the engine keeps Raylib to itself (its reference is private at compile time): a game or tool that
    // references it directly would be drawing around the engine
    [Theory]
    [InlineData("Keepwright")]
    [InlineData("Keepwright.Authoring")]
    public void OnlyTheEngineReferencesRaylib(string assembly)
    {
        Assert.Contains(typeof(SceneObject).Assembly.GetReferencedAssemblies(), a => a.Name == "Raylib-cs");
        Assert.DoesNotContain(System.Reflection.Assembly.Load(assembly).GetReferencedAssemblies(), a => a.Name == "Raylib-cs");
    }
}
