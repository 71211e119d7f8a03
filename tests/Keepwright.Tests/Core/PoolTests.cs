/*
 * Tests the static Pool, which keeps a bucket of inactive copies per component type and hands out
 * the last one in first. Spawn fills a bucket ahead of need, PushToPool returns a copy, and Pop
 * takes one or builds a new copy from TemplateRegistry when none fits. The constructor registers
 * the templates these calls depend on. Built lists copies in the order they were made, which lets
 * the tests tell a reused copy from a fresh one.
 */
using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;

namespace Keepwright.Tests.Core;

[Collection(EngineStatics.NAME)]
public class PoolTests : SceneFixture
{
    private readonly SceneObject _container = new("container");

    public PoolTests()
    {
        // Toast has two templates, with ids 1 and 2, so a predicate can choose between them.
        // SpecialCard is left out on purpose of the missing-template test.
        TemplateRegistry.Init(new[] { Register<Toast>("Toast", 1), Register<Toast>("Toast", 2), Register<Card>("Card") });
        // Away from the origin, so a popped copy that merely kept its world position would not
        // show a local position of zero.
        _container.Transform.LocalPosition = new Vector3(300, 300, 0);
    }

    /// <summary>
    /// Passing false looks the bucket up without creating it, so call this only after a Pool call
    /// has made one for T; before that the result is null.
    /// </summary>
    private PoolEntry Bucket<T>() where T : BaseBehaviour => Pool.GetPoolEntry<T>(false)!;

    [Fact]
    public void PopAfterSpawnGivesTheLastCopy()
    {
        Pool.Spawn<Toast>(30);
        var spawned = Built.Skip(Built.Count - 30).ToList();

        var holder = Assert.Single(Scene.RootObjects);
        Assert.Equal("Toast", holder.Name);
        Assert.Equal(30, holder.ChildCount);
        Assert.All(spawned, t => Assert.False(t.SceneObject.ActiveSelf));

        var popped = Pool.Pop<Toast>(_container.Transform)!;
        Assert.Same(spawned[29], popped);
        Assert.Same(_container, popped.SceneObject.Parent);
        Assert.Equal(Vector3.Zero, popped.transform.LocalPosition);
        Assert.True(popped.SceneObject.ActiveSelf);
        Assert.Equal(29, Bucket<Toast>().Count);
    }

    [Fact]
    public void PopGivesTheLastPushed()
    {
        var a = TemplateRegistry.CopyTemplate<Toast>(_container.Transform)!;
        var b = TemplateRegistry.CopyTemplate<Toast>(_container.Transform)!;
        Pool.PushToPool(a);
        Pool.PushToPool(b);
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.Same(b, Pool.Pop<Toast>(null, activate: false));
        Assert.Same(a, Pool.Pop<Toast>(null));
    }

    [Fact]
    public void APredicateScansFromTheLast()
    {
        var items = Enumerable.Range(1, 3).Select(_ => TemplateRegistry.CopyTemplate<Toast>(null)!).ToList();
        foreach (var t in items) Pool.PushToPool(t);

        // The predicate accepts the first and third items; scanning from the end finds the third,
        // leaving two in the bucket.
        Assert.Same(items[2], Pool.Pop<Toast>(null, true, t => t == items[0] || t == items[2]));

        // nothing pooled matches: a fresh copy of the template the predicate accepts
        int built = Built.Count;
        var fresh = Pool.Pop<Toast>(null, true, t => t.Id == 2)!;
        // One more build and Id 2 show a fresh copy; the two pooled items stay where they are.
        Assert.Equal((built + 1, 2), (Built.Count, fresh.Id));
        Assert.Equal(2, Bucket<Toast>().Count);
    }

    [Fact]
    public void PopOfANeverSpawnedTypeGivesAFreshCopyAndAnEmptyBucket()
    {
        var card = Pool.Pop<Card>(_container.Transform)!;
        Assert.Same(Built[^1], card);
        // A fresh Card keeps a non-zero local position, whereas the reused Toast in the spawn test
        // comes out at zero.
        Assert.Equal(new Vector3(5, 6, 0), card.transform.LocalPosition);
        Assert.Equal(0, Bucket<Card>().Count);
    }

    [Fact]
    public void SpawnOfNothingOnlyCreatesTheBucket()
    {
        int built = Built.Count;
        Pool.Spawn<Card>(0);
        Assert.Equal(0, Bucket<Card>().Count);
        Assert.Equal(built, Built.Count);
        Assert.Equal("Card", Assert.Single(Scene.RootObjects).Name);
        Assert.Null(Pool.GetPoolEntry<Toast>(false));
    }

    [Fact]
    public void SpawnWithoutATemplateLogsOnce()
    {
        Pool.Spawn<SpecialCard>(5);
        // Asking for five copies logs one error, not five. The log is read before the Pop below,
        // so nothing Pop logs is counted.
        Assert.Equal($"There is no prefab of type {typeof(SpecialCard).FullName}", Assert.Single(Log.Messages(LogLevel.Error)));
        Assert.Equal(0, Bucket<SpecialCard>().Count);
        Assert.Null(Pool.Pop<SpecialCard>(null));
    }

    [Fact]
    public void ADoublePushIsIgnoredAndANullPushLogged()
    {
        var toast = TemplateRegistry.CopyTemplate<Toast>(null)!;
        Pool.PushToPool(toast);
        // Were the same copy stored twice, two later Pops would hand one object to two users.
        Pool.PushToPool(toast);
        Pool.PushToPool<Toast>(null);

        Assert.Equal(1, Bucket<Toast>().Count);
        Assert.Equal(1, Log.Count(LogLevel.Warning));
        Assert.Equal("Trying to push null obj", Assert.Single(Log.Messages(LogLevel.Error)));
    }

    [Fact]
    public void InitPutsTheBucketsUnderAnInactivePoolObject()
    {
        var root = new SceneObject("root");
        // Init must come before Spawn here: without it, bucket holders are created at the scene
        // root, as the other tests expect.
        Pool.Init(root.Transform);
        Pool.Spawn<Card>(1);

        var pool = Assert.Single(root.Children);
        Assert.Equal(("Pool", false), (pool.Name, pool.ActiveSelf));
        Assert.Equal("Card", Assert.Single(pool.Children).Name);
    }
}
