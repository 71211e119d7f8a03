/*
 * Checks the helpers that copy, destroy, reparent and activate scene objects and their components.
 * Copies are made from sources instantiated from a registered template, so the fixture's
 * registries must be fresh for each test. Delayed destruction runs on DestroyQueue, which the
 * tests advance by hand with Tick. Calls on null must log an error and not throw, which LogCapture
 * makes visible.
 */
using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;

namespace Keepwright.Tests.Core;

[Collection(EngineStatics.NAME)]
public class SceneObjectExtensionsTests : SceneFixture
{
    private SceneObject MakeSourceUnder(SceneObject parent)
    {
        // The source has to come from a registered template, as Copy takes name and placement from
        // that template and not from the source.
        var source = Register<Toast>("Toast").Instantiate(parent, "source").SceneObject;
        source.Transform.LocalPosition = new Vector3(40, 40, 0); // moved after the copy was built
        return source;
    }

    /// <summary>
    /// A null or empty name falls back to the template name with "(Clone)". The source stands at
    /// 40, 40 and the template at 5, 6, so a copy at 5, 6 cannot have been cloned from the source's
    /// current state.
    /// </summary>
    [Theory]
    [InlineData(null, true, "Toast(Clone)")]
    [InlineData("", false, "Toast(Clone)")]
    [InlineData("named", true, "named")]
    public void CopyWithoutAParentLandsBesideTheSourceWithTheTemplatesPlacement(string? name, bool activate, string expectedName)
    {
        var parent = new SceneObject("parent");
        Scene.AddRoot(parent);
        var source = MakeSourceUnder(parent);

        var copy = source.Copy(null, name, activate)!;

        Assert.Same(parent, copy.Parent);
        Assert.NotSame(source, copy);
        Assert.Equal(expectedName, copy.Name);
        Assert.Equal(activate, copy.ActiveSelf);
        Assert.Equal(new Vector3(5, 6, 0), copy.Transform.LocalPosition);
        Assert.NotNull(copy.GetComponent<Toast>());
    }

    [Fact]
    public void CopyOfAComponentUnderAGivenParent()
    {
        // Here source and target have different parents, so the result shows that a given parent
        // takes precedence over the source's own.
        var source = MakeSourceUnder(new SceneObject("home")).GetComponent<Toast>();
        var target = new SceneObject("target");

        var copy = source.Copy(target.Transform, "c")!;

        Assert.Same(target, copy.SceneObject.Parent);
        Assert.NotSame(source, copy);
    }

    [Fact]
    public void CopyOfNullLogsAndTouchesNothing()
    {
        // Extension methods can be called on null; the casts pick the component and the object
        // overload. An empty Built list shows that no template builder ran.
        Assert.Null(((Toast?)null).Copy(null, "x", true));
        Assert.Null(((SceneObject?)null).Copy(null, "x", true));
        Assert.Equal(new[] { "Null prefab", "Null prefab" }, Log.Messages(LogLevel.Error));
        Assert.Empty(Scene.RootObjects);
        Assert.Empty(Built);
    }

    /// <summary>
    /// Zero and negative delays destroy at once. With a delay of 2, the tick to 1.9 leaves both
    /// objects alive and the next one, to 2.1, destroys them.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(-1f, false)]
    [InlineData(2f, true)]
    public void DestroyWithADelay(float delay, bool aliveAtFirst)
    {
        var obj = new SceneObject("o");
        var other = new SceneObject("p");
        var card = other.AddComponent(new Card());

        obj.Destroy(delay);
        // DestroyGO is called on the component but takes the whole object with it, which the check
        // on other at the end confirms.
        card.DestroyGO(delay);
        Assert.Equal(aliveAtFirst, obj.IsAlive);
        Assert.Equal(aliveAtFirst, card.IsAlive);

        DestroyQueue.Tick(1.9f);
        Assert.Equal(aliveAtFirst, obj.IsAlive);
        DestroyQueue.Tick(0.2f);
        Assert.False(obj.IsAlive);
        Assert.False(other.IsAlive);
    }

    [Fact]
    public void DestroyingAComponentLeavesItsObject()
    {
        var obj = new SceneObject("o");
        var card = obj.AddComponent(new Card());
        // The type argument selects the component on the object, so only the card goes, unlike
        // Destroy without a type argument.
        obj.Destroy<Card>(0f);
        Assert.True(card.IsDestroyed);
        Assert.True(obj.IsAlive);
    }

    /// <summary>
    /// An object without the requested component logs the same message as a null object. DestroyGO
    /// has a message of its own.
    /// </summary>
    public static TheoryData<Action, string> NullDestroys => new()
    {
        { () => ((SceneObject?)null).Destroy(0f), "Can't destroy null obj" },
        { () => ((Component?)null).DestroyComponent(0f), "Can't destroy null obj" },
        { () => ((SceneObject?)null).Destroy<Card>(0f), "Can't destroy null obj" },
        { () => new SceneObject("no card").Destroy<Card>(0f), "Can't destroy null obj" },
        { () => ((Card?)null).DestroyGO(0f), "Can't destroy null component" },
    };

    [Theory]
    [MemberData(nameof(NullDestroys))]
    public void DestroyOfNullLogs(Action destroy, string expected)
    {
        destroy();
        Assert.Equal(expected, Assert.Single(Log.Messages(LogLevel.Error)));
    }

    /// <summary>
    /// The angle starts at the positive X axis and grows towards negative Z, staying between 0 and
    /// 360: Z of -1 gives 90 and Z of 1 gives 270, not -90. The Y of 5 must have no influence.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, -1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, 1f, 270f)]
    public void XZDirectionToAngle(float x, float z, float expected)
        => Assert.Equal(expected, new Vector3(x, 5f, z).XZDirectionToAngle(), 3);

    /// <summary>
    /// The card stands at 10 and the target at 100. Keeping the world position needs a local X of
    /// 10 - 100 = -90; otherwise the local 10 is kept and the card moves in the world.
    /// </summary>
    [Theory]
    [InlineData(true, -90f)]
    [InlineData(false, 10f)]
    public void SetParentKeepsWorldOrLocalPlacement(bool worldPositionStays, float expectedLocalX)
    {
        var target = new SceneObject("target");
        target.Transform.LocalPosition = new Vector3(100, 0, 0);
        var card = new SceneObject("card").AddComponent(new Card());
        card.transform.LocalPosition = new Vector3(10, 0, 0);

        Assert.Same(card, card.SetParent(target.Transform, worldPositionStays));
        Assert.Same(target, card.SceneObject.Parent);
        Assert.Equal(expectedLocalX, card.transform.LocalPosition.X, 3);
        Assert.Same(card.Transform, card.transform);
    }

    [Fact]
    public void ActivationHelpersReturnTheComponent()
    {
        var card = new SceneObject("card").AddComponent(new Card());
        // Returning the same component lets these calls be chained.
        Assert.Same(card, card.Deactivate());
        Assert.False(card.SceneObject.ActiveSelf);
        Assert.Same(card, card.SetActive(true));
        Assert.True(card.SceneObject.ActiveSelf);
        card.SceneObject.Deactivate();
        Assert.False(card.SceneObject.ActiveSelf);
        card.SceneObject.Activate();
        Assert.True(card.SceneObject.ActiveSelf);
    }
}
