/*
 * Checks how TemplateRegistry groups templates by type, finds them and copies them. The tests that
 * need a filled registry pass a list to the static Init and then query it through LoadTemplate,
 * LoadAllTemplates or CopyTemplate. The registry is static, so the class joins the EngineStatics
 * collection, whose tests xUnit does not run in parallel with one another. Register, Built and Log
 * come from the fixture and show what was built and logged.
 */
using Keepwright.App;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;

namespace Keepwright.Tests.Core;

[Collection(EngineStatics.NAME)]
public class TemplateRegistryTests : SceneFixture
{
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void TemplatesOfOneTypeFormAGroupInOrderAndTheFirstWins(int count)
    {
        // The Toast stands first in the list, so a lookup that went by position instead of type
        // would return 99 for Card.
        var list = new List<Template> { Register<Toast>("toast", 99) };
        for (int i = 1; i <= count; i++) list.Add(Register<Card>($"card{i}", i));
        TemplateRegistry.Init(list);

        Assert.Equal(1, TemplateRegistry.LoadTemplate<Card>()!.Id);
        Assert.Equal(Enumerable.Range(1, count), TemplateRegistry.LoadAllTemplates<Card>().Select(c => c.Id));
        Assert.Equal(99, TemplateRegistry.LoadTemplate<Toast>()!.Id);
        // The filter runs in list order: of the ids 1 to count, 2 is the first that passes, which
        // is why count must be at least 2.
        Assert.Equal(2, TemplateRegistry.LoadTemplate<Card>(c => c.Id >= 2)!.Id);
        Assert.Null(TemplateRegistry.LoadTemplate<Card>(c => c.Id > count));
    }

    [Fact]
    public void PrototypesAreInactiveOutsideEveryScene()
    {
        TemplateRegistry.Init(new[] { Register<Card>("card", 4) });
        var prototype = TemplateRegistry.LoadTemplate<Card>()!;
        Assert.False(prototype.SceneObject.ActiveSelf);
        Assert.Null(prototype.SceneObject.Scene);
        Assert.Empty(Scene.RootObjects);
    }

    [Fact]
    public void ADerivedTypeIsNotFoundUnderItsBase()
    {
        TemplateRegistry.Init(new[] { Register<SpecialCard>("special") });
        Assert.Null(TemplateRegistry.LoadTemplate<Card>());
        Assert.Empty(TemplateRegistry.LoadAllTemplates<Card>());
        Assert.Null(TemplateRegistry.CopyTemplate<Card>(null));
        Assert.NotNull(TemplateRegistry.LoadTemplate<SpecialCard>());
        // A type without templates is silent after Init, unlike a lookup before Init, which warns.
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void ABuilderThatYieldsNothingIsDroppedWithOneError()
    {
        var empty = Templates.Register<Card>("empty", () => null!);
        var list = new[] { Register<Card>("card", 1), empty, Register<Card>("card2", 2) };

        List<string>? errors = null;
        Assert.False(TemplateRegistry.IsValid(list, ref errors));
        Assert.Equal(new[] { "Missing prefab!" }, errors);

        // Init tolerates the null entry: it logs one error, leaves the entry out and keeps the
        // order of its neighbours.
        TemplateRegistry.Init(list);
        Assert.Equal("Prefabs asset has null entries", Assert.Single(Log.Messages(LogLevel.Error)));
        Assert.Equal(new[] { 1, 2 }, TemplateRegistry.LoadAllTemplates<Card>().Select(c => c.Id));
    }

    [Fact]
    public void TheGamesListIsValid()
    {
        List<string>? errors = null;
        // The message is built even when the assertion passes, and string.Join throws on a null
        // list, so IsValid has to create the list even for valid input.
        Assert.True(TemplateRegistry.IsValid(GameTemplates.All, ref errors), string.Join("\n", errors!));
        Assert.Empty(errors!);
    }

    [Fact]
    public void LookupsBeforeInitGiveNothingWithAWarning()
    {
        Assert.Null(TemplateRegistry.LoadTemplate<Card>());
        Assert.Empty(TemplateRegistry.LoadAllTemplates<Card>());
        Assert.Equal(2, Log.Count(LogLevel.Warning));
        Assert.Empty(Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void CopyTemplateRunsTheBuilderOfTheChosenTemplate()
    {
        TemplateRegistry.Init(new[] { Register<Card>("card1", 1), Register<Card>("card2", 2) });
        var parent = new SceneObject("parent");
        // Init may already have run builders, so the copy is counted relative to this point.
        int builtBefore = Built.Count;

        var copy = TemplateRegistry.CopyTemplate<Card>(c => c.Id == 2, parent.Transform, "view", true)!;

        Assert.Equal(builtBefore + 1, Built.Count);
        Assert.Same(Built[^1], copy);
        Assert.Equal((2, "view", true), (copy.Id, copy.SceneObject.Name, copy.SceneObject.ActiveSelf));
        Assert.Same(parent, copy.SceneObject.Parent);
        // Without a filter the first template is taken, and without a name the copy gets the
        // template's name plus "(Clone)".
        Assert.Equal("card1(Clone)", TemplateRegistry.CopyTemplate<Card>(parent.Transform)!.SceneObject.Name);
    }
}
