/*
 * Tests the scene tree: placement and mirroring of transforms, active state, component queries,
 * sibling order, destruction, scene roots and the timing of creation hooks. The tests build a
 * small tree in code, change it and compare the result with values worked out by hand; the probe
 * components record the hooks they receive. Destruction has two steps: Destroy marks a subtree
 * dead at once, or after a delay counted by DestroyQueue.Tick, and DestroyQueue.Flush then unlinks
 * it. That queue is static, so it is reset before and after each test.
 */
using EngineScene = Keepwright.Engine.Scene.Scene;
using System.Numerics;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;

namespace Keepwright.Tests.SceneAndRendering;

/// <summary>
/// Records what the hooks deliver. OnCreated copies WiredChild, so a test can tell whether the
/// field had been set by the time the hook ran.
/// </summary>
public class ProbeA : Component
{
    public int Created;
    public readonly List<bool> ActiveChanges = new();
    public SceneObject? WiredChild;
    public SceneObject? ChildSeenAtCreation;
    protected internal override void OnCreated() { Created++; ChildSeenAtCreation = WiredChild; }
    protected internal override void OnActiveChanged(bool active) => ActiveChanges.Add(active);
}
public class ProbeB : ProbeA { }
/// <summary>
/// Unrelated to ProbeA, so queries for ProbeA must pass it over.
/// </summary>
public class ProbeC : Component { }

[Collection(EngineStatics.NAME)]
public class SceneObjectTests : IDisposable
{
    private const float EPS = 1e-3f;
    public SceneObjectTests() => DestroyQueue.Reset();
    public void Dispose() => DestroyQueue.Reset();

    /// <summary>
    /// Compares by distance, because turning by 90 degrees in floating point leaves small
    /// remainders.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < EPS, $"expected {expected}, got {actual}");

    /// <summary>
    /// Combines a move, a 90 degree turn and a scale of 2, so a step left out or taken in the wrong
    /// order changes the expected numbers.
    /// </summary>
    private static SceneObject MovedTurnedScaledParent()
    {
        var p = new SceneObject("parent");
        p.Transform.LocalPosition = new Vector3(100, 50, 0);
        p.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        p.Transform.LocalScale = new Vector3(2, 2, 1);
        return p;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsTheWorldOrTheLocalPlacement(bool worldStays)
    {
        var parent = MovedTurnedScaledParent();
        var child = new SceneObject("child");
        child.Transform.LocalPosition = new Vector3(10, 0, 0);
        child.Transform.LocalEulerAngles = new Vector3(0, 0, 30);

        child.SetParent(parent, worldStays);

        Assert.Same(parent, child.Parent);
        if (worldStays)
        {
            Near(new Vector3(10, 0, 0), child.Transform.Position);
            Near(new Vector3(-25, 45, 0), child.Transform.LocalPosition);  // (-90,-50) turned back by 90 and halved
            // 30 - 90 = -60, reported as 300.
            Assert.Equal(300f, child.Transform.LocalEulerAngles.Z, 2);
            Near(new Vector3(0.5f, 0.5f, 1), child.Transform.LocalScale);
            // a world-space point of the child keeps its place too
            Near(new Vector3(10 + MathF.Cos(MathF.PI / 6), MathF.Sin(MathF.PI / 6), 0), child.Transform.TransformPoint(Vector3.UnitX));
        }
        else
        {
            Near(new Vector3(10, 0, 0), child.Transform.LocalPosition);
            Near(new Vector3(100, 70, 0), child.Transform.Position);       // (10,0) turned to (0,10), doubled to (0,20)
        }
        // moving the parent afterwards moves the child with it
        parent.Transform.LocalPosition += new Vector3(1, 2, 0);
        // Holds in both cases: the local position is the world position seen from the parent,
        // wherever the parent has moved.
        Near(child.Transform.LocalPosition, parent.Transform.InverseTransformPoint(child.Transform.Position));
    }

    [Fact]
    public void ATurnOf180AboutYMirrorsHorizontallyAndSurvivesReparenting()
    {
        var figure = new SceneObject("figure");
        figure.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        Assert.True(figure.Transform.IsMirrored);
        Near(new Vector3(-5, 3, 0), figure.Transform.TransformPoint(new Vector3(5, 3, 0)));

        // turned and mirrored: the turn applies first, then the mirror
        figure.Transform.LocalEulerAngles = new Vector3(0, 180, 90);
        // The turn takes (5, 0) to (0, 5), which the mirror leaves in place. Mirroring first would
        // give (0, -5).
        Near(new Vector3(0, 5, 0), figure.Transform.TransformPoint(new Vector3(5, 0, 0)));

        var parent = MovedTurnedScaledParent();
        var before = figure.Transform.WorldMatrix;
        figure.SetParent(parent, true);
        Assert.True(figure.Transform.IsMirrored);
        Assert.Equal(180f, figure.Transform.LocalEulerAngles.Y, 2);
        Near(Vector3.Transform(new Vector3(5, 3, 0), before), figure.Transform.TransformPoint(new Vector3(5, 3, 0)));

        // two mirrors cancel
        parent.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        Assert.False(figure.Transform.IsMirrored);
    }

    [Fact]
    public void SettingTheWorldPositionUnderAParent()
    {
        var parent = MovedTurnedScaledParent();
        var child = new SceneObject("c", parent: parent);
        child.Transform.Position = new Vector3(90, 70, 0);
        Near(new Vector3(90, 70, 0), child.Transform.Position);
        // (90, 70) - (100, 50) = (-10, 20), turned back by 90 to (20, 10) and halved.
        Near(new Vector3(10, 5, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void ActiveInHierarchyFollowsTheParentsAndNotifiesComponents()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", parent: root);
        var leaf = new SceneObject("leaf", parent: mid);
        var probe = leaf.AddComponent<ProbeA>();

        root.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(leaf.ActiveSelf);
        // The leaf is inactive through root already, so this call changes no effective state and
        // sends no notification; nor does the next one, since the leaf's own flag is off by then.
        leaf.SetActive(false);
        root.SetActive(true);
        Assert.False(leaf.ActiveInHierarchy);
        leaf.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);
        Assert.Equal(new[] { false, true }, probe.ActiveChanges);

        // re-parenting under an inactive object deactivates
        var off = new SceneObject("off");
        off.SetActive(false);
        mid.SetParent(off);
        Assert.False(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void ComponentQueriesFindSubclassesInPreOrderAndFilterInactive()
    {
        var root = new SceneObject("root");
        var a = root.AddComponent<ProbeA>();
        var c1 = new SceneObject("c1", parent: root);
        var b1 = c1.AddComponent<ProbeB>();
        var c1x = new SceneObject("c1x", parent: c1);
        var a2 = c1x.AddComponent<ProbeA>();
        var c2 = new SceneObject("c2", parent: root);
        var b2 = c2.AddComponent<ProbeB>();
        root.AddComponent<ProbeC>();
        // Turns off a2 alone, which the two forms of the query below must treat differently.
        c1x.SetActive(false);

        Assert.Same(b1, c1.GetComponent<ProbeA>());               // a subclass answers for its base
        Assert.Same(b1, root.GetComponentInChildren<ProbeB>());
        Assert.Equal(new ProbeA[] { a, b1, b2 }, root.GetComponentsInChildren<ProbeA>());
        Assert.Equal(new ProbeA[] { a, b1, a2, b2 }, root.GetComponentsInChildren<ProbeA>(includeInactive: true));
        Assert.Equal(new ProbeA[] { a }, root.GetComponents<ProbeA>());
        // The search climbs from c1x, whose own ProbeA is no ProbeB, and succeeds although c1x is
        // inactive.
        Assert.Same(b1, c1x.GetComponentInParent<ProbeB>());
        // The starting object counts as inactive too, so its own probe is filtered out.
        Assert.Null(c1x.GetComponentInChildren<ProbeA>());
        Assert.Same(a2, c1x.GetComponentInChildren<ProbeA>(includeInactive: true));
    }

    [Fact]
    public void SiblingIndexOrdersChildren()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", parent: root);
        var b = new SceneObject("b", parent: root);
        var c = new SceneObject("c", parent: root);
        // The order a, b, c becomes c, a, b and then, with a moved last, c, b, a.
        c.SetAsFirstSibling();
        a.SetAsLastSibling();
        Assert.Equal(new[] { c, b, a }, root.Children);
        Assert.Equal(1, b.SiblingIndex);
        // Putting root under its own child would close a loop, so it is refused.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(c));
    }

    [Fact]
    public void DestroyDuringAWalkOverChildrenDefersTheUnlink()
    {
        var destroying = new List<string>();
        void OnDestroying(SceneObject o) => destroying.Add(o.Name);
        // The event is static, so the finally below must remove the handler or it would go on
        // recording in later tests.
        SceneObject.Destroying += OnDestroying;
        try
        {
            var root = new SceneObject("root");
            for (int i = 0; i < 4; i++) new SceneObject("c" + i, parent: root);
            var grandchild = new SceneObject("g", parent: root[1]);
            var probe = grandchild.AddComponent<ProbeA>();

            var walked = new List<string>();
            // Had Destroy removed children at once, the list would change under this loop; the
            // deferred unlink lets the walk reach c3.
            foreach (var child in root.Children)
            {
                walked.Add(child.Name);
                if (child.Name is "c1" or "c2") SceneObject.Destroy(child);
            }

            Assert.Equal(new[] { "c0", "c1", "c2", "c3" }, walked);
            Assert.False(root[1].IsAlive);
            Assert.False(grandchild.IsAlive);
            Assert.False(grandchild.ActiveInHierarchy);
            Assert.True(SceneObject.IsNullOrDestroyed(probe));
            Assert.True(probe.IsDestroyed);
            // Destruction counts as going inactive and is announced once, down to the grandchild's
            // component.
            Assert.Equal(new[] { false }, probe.ActiveChanges);
            Assert.Equal(new[] { "c1", "g", "c2" }, destroying);          // the tween hook sees the subtree
            Assert.Equal(4, root.ChildCount);
            // Dead objects are left out even where inactive ones are asked for.
            Assert.Empty(root.GetComponentsInChildren<ProbeA>(includeInactive: true));

            DestroyQueue.Flush();
            Assert.Equal(new[] { "c0", "c3" }, root.Children.Select(c => c.Name));
            SceneObject.Destroy(root[0]);
            // c0 is still linked before the flush, so root[0] names the same object again.
            SceneObject.Destroy(root[0]);                                  // twice: no harm
            DestroyQueue.Flush();
            Assert.Single(root.Children);
        }
        finally { SceneObject.Destroying -= OnDestroying; }
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(-1f, true)]
    [InlineData(2f, false)]
    public void DestroyWithADelay(float delay, bool goneAtOnce)
    {
        var obj = new SceneObject("o");
        var comp = new SceneObject("holder").AddComponent<ProbeC>();
        SceneObject.Destroy(obj, delay);
        SceneObject.Destroy(comp, delay);
        Assert.Equal(!goneAtOnce, obj.IsAlive);
        Assert.Equal(!goneAtOnce, comp.IsAlive);
        // With a delay of 2, 1.9 seconds leave the object alive and the next 0.2 bring the total
        // to 2.1, past the limit.
        DestroyQueue.Tick(1.9f);
        Assert.Equal(!goneAtOnce, obj.IsAlive);
        DestroyQueue.Tick(0.2f);
        Assert.False(obj.IsAlive);
        Assert.False(comp.IsAlive);
        // Destroying a component leaves its object alive; the component is gone from the object's
        // list after the flush.
        Assert.True(comp.SceneObject.IsAlive);
        DestroyQueue.Flush();
        Assert.Null(comp.SceneObject.GetComponent<ProbeC>());
        Assert.Empty(comp.SceneObject.Components);
    }

    [Fact]
    public void ReparentingARootOutOfItsParentKeepsItInTheScene()
    {
        var scene = new EngineScene("s");
        var root = new SceneObject("root");
        scene.AddRoot(root);
        var child = new SceneObject("child", parent: root);
        Assert.Same(scene, child.Scene);
        child.SetParent(null);
        // Without a parent the child becomes a root of the scene it was in, appended after the
        // existing one.
        Assert.Equal(new[] { root, child }, scene.RootObjects);
        // For a root, the siblings are the scene's root list.
        child.SetAsFirstSibling();
        Assert.Equal(new[] { child, root }, scene.RootObjects);
    }

    [Fact]
    public void CreationHooksWaitForTheBuilderToFinish()
    {
        ProbeA probe;
        var child = new SceneObject("child");
        // Components added in this scope get OnCreated when it is disposed, so references can be
        // wired after AddComponent.
        using (SceneObject.DeferCreation())
        {
            probe = new SceneObject("root").AddComponent<ProbeA>();
            Assert.Equal(0, probe.Created);
            probe.WiredChild = child;
        }
        Assert.Equal(1, probe.Created);
        Assert.Same(child, probe.ChildSeenAtCreation);
        // outside a scope the hook runs at once
        Assert.Equal(1, new SceneObject("x").AddComponent<ProbeA>().Created);
    }
}
