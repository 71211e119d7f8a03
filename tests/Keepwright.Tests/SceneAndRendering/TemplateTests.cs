/*
 * Checks the static template registry: a builder is registered under a name, its result can be
 * looked up by component type, and a copy runs the builder again instead of cloning live state.
 * The tests register tiles through RegisterTile, load or copy them, and then read placement, name,
 * scene and parent, together with what Tile noted in its creation hook. Templates, scenes and the
 * destroy queue are static state, so they are reset before and after each test.
 */
using System.Numerics;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using EngineScene = Keepwright.Engine.Scene.Scene;

namespace Keepwright.Tests.SceneAndRendering;

public class Tile : Component
{
    public int Kind;
    public SceneObject? Label;
    /// <summary>
    /// Counts hook runs, so a prototype (0) can be told from a finished copy (1).
    /// </summary>
    public int Created;
    public SceneObject? LabelAtCreation;
    public bool ActiveAtCreation;
    /// <summary>
    /// Records what the hook could see at the moment it ran, which later assertions compare with
    /// the finished object to prove the order of wiring and creation.
    /// </summary>
    protected internal override void OnCreated()
    {
        Created++;
        LabelAtCreation = Label;
        ActiveAtCreation = SceneObject.ActiveSelf;
    }
}
/// <summary>
/// A subclass with nothing of its own, there to show that a lookup for Tile does not pick up
/// derived types.
/// </summary>
public class SpecialTile : Tile { }

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which the shared static
/// engine state needs.
/// </summary>
[Collection(EngineStatics.NAME)]
public class TemplateTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the constructor and Dispose bracket every test
    /// with a reset.
    /// </summary>
    public TemplateTests() => Reset();
    public void Dispose() => Reset();
    private static void Reset()
    {
        Templates.Reset();
        SceneRegistry.Reset();
        DestroyQueue.Reset();
    }

    /// <summary>
    /// Kind also drives the placement: kind 2 lands at local (20, 5, 0). The half turn about Y is
    /// what the copy test later reads as IsMirrored.
    /// </summary>
    private static Template RegisterTile(string name, int kind) => Templates.Register(name, () =>
    {
        var root = new SceneObject(name);
        root.Transform.LocalPosition = new Vector3(kind * 10, 5, 0);
        root.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        var tile = root.AddComponent<Tile>();
        tile.Kind = kind;
        // Set after AddComponent on purpose: a hook that ran during AddComponent would record a
        // null label.
        tile.Label = new SceneObject("label", parent: root);
        return tile;
    });

    [Fact]
    public void GroupsKeepRegistrationOrderAndLookupsUseTheExactType()
    {
        RegisterTile("tile1", 1);
        RegisterTile("tile2", 2);
        RegisterTile("tile3", 3);
        // If lookups accepted subclasses, this tile would appear as a fourth entry, of kind 0, in
        // the Tile list below.
        Templates.Register("special", () => new SceneObject("special").AddComponent<SpecialTile>());

        Assert.Equal(new[] { 1, 2, 3 }, Templates.LoadAll<Tile>().Select(t => t.Kind));
        Assert.Equal(1, Templates.Load<Tile>()!.Kind);
        Assert.Equal(3, Templates.Load<Tile>(t => t.Kind > 2)!.Kind);
        Assert.Null(Templates.Load<Tile>(t => t.Kind > 9));
        Assert.Single(Templates.LoadAll<SpecialTile>());
        Assert.Empty(Templates.LoadAll<ProbeC>());
        Assert.Null(Templates.Copy<ProbeC>(null));

        // stand-ins are inactive, in no scene, and never ran their creation hooks
        var proto = Templates.Load<Tile>()!;
        Assert.False(proto.SceneObject.ActiveInHierarchy);
        Assert.True(proto.SceneObject.IsPrototype);
        Assert.Null(proto.SceneObject.Scene);
        Assert.Equal(0, proto.Created);
    }

    [Fact]
    public void ACopyRunsTheBuilderUnderTheParentWithTheTemplatesLocalPlacement()
    {
        RegisterTile("tile1", 1);
        RegisterTile("tile2", 2);
        var parent = new SceneObject("parent");
        // The large offset separates local from world placement: local x stays 20 while world x
        // becomes 1000 + 20 = 1020.
        parent.Transform.LocalPosition = new Vector3(1000, 0, 0);

        var copy = Templates.Copy<Tile>(parent, predicate: t => t.Kind == 2)!;
        Assert.Equal(2, copy.Kind);
        Assert.Same(parent, copy.SceneObject.Parent);
        Assert.Equal(new Vector3(20, 5, 0), copy.Transform.LocalPosition);
        Assert.Equal(new Vector3(1020, 5, 0), copy.Transform.Position);
        Assert.True(copy.Transform.IsMirrored);
        Assert.Equal("tile2(Clone)", copy.SceneObject.Name);
        Assert.Equal(1, copy.Created);
        Assert.Same(copy.Label, copy.LabelAtCreation);                 // hooks run once the tree is wired

        var named = Templates.Copy<Tile>(parent, "mine", active: false)!;
        Assert.Equal("mine", named.SceneObject.Name);
        Assert.False(named.SceneObject.ActiveSelf);
        // The inactive state must already be in place when the hook runs, not applied afterwards.
        Assert.False(named.ActiveAtCreation);
        Assert.NotSame(copy, named);
        Assert.Equal(new[] { "tile2(Clone)", "mine" }, parent.Children.Select(c => c.Name));
    }

    [Fact]
    public void CopyingAnObjectRunsItsTemplateBesideTheSource()
    {
        RegisterTile("tile1", 1);
        var scene = new EngineScene("s");
        // The active scene differs from the holder's, so a copy that ends up in `scene` can only
        // have followed its source.
        SceneRegistry.ActiveScene = new EngineScene("elsewhere");
        var holder = new SceneObject("holder");
        scene.AddRoot(holder);
        var first = Templates.Copy<Tile>(holder)!;
        first.Kind = 42;                                                 // runtime state is not copied

        // With a null parent the copy joins the source's own parent. Its Kind is 1 again because
        // the builder ran afresh.
        var second = Templates.Copy(first, null, "")!;
        Assert.Same(holder, second.SceneObject.Parent);
        Assert.Equal(1, second.Kind);
        Assert.Equal("tile1(Clone)", second.SceneObject.Name);

        // a root copy without parent stays in the source's scene
        var rootCopy = Templates.Copy(holder.Children[0], null)!;
        rootCopy.SetParent(null);
        var third = Templates.Copy(rootCopy, null)!;
        Assert.Same(scene, third.Scene);
        Assert.Null(third.Parent);
    }

    [Fact]
    public void CopyingNothingOrAHandMadeObjectLogsAndYieldsNull()
    {
        using var log = new LogCapture();
        // The casts pick the overloads for a scene object and for a component; both must accept
        // null.
        Assert.Null(Templates.Copy((SceneObject?)null, null));
        Assert.Null(Templates.Copy<Tile>((Tile?)null, null));
        // This object came from no registered builder, so there is nothing to run again.
        Assert.Null(Templates.Copy(new SceneObject("hand made"), null));
        Assert.Equal(3, log.Of(LogLevel.Error).Count());
    }

    [Fact]
    public void ACopyWithoutParentGoesToTheActiveScene()
    {
        RegisterTile("tile1", 1);
        var scene = new EngineScene("main");
        SceneRegistry.ActiveScene = scene;
        var copy = Templates.Copy<Tile>(null)!;
        Assert.Same(scene, copy.SceneObject.Scene);
        Assert.Contains(copy.SceneObject, scene.RootObjects);
    }
}
