/*
 * Launches the game twice in one process and checks through weak references that the host, game
 * and context of the first launch become collectable.
 */
using System.Runtime.CompilerServices;
using Keepwright.App;
using Keepwright.Core;

namespace Keepwright.Tests.Core;

/// <summary>A relaunch in one process leaves nothing of the closed launch alive.</summary>
public sealed class RelaunchReleaseTests : LoaderFixture
{
    /// <summary>
    /// Inlining could leave strong references to the first launch in the caller's frame, which
    /// would keep it alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference[] FirstLaunch()
    {
        Launch(Keys(TERMS, SETTINGS), null, () => new LoaderModel());
        for (int i = 0; i < 400 && ModelManager.Get<LoaderModel>()?.State != LoaderState.Finished; i++) Frame();
        return [new WeakReference(Host), new WeakReference(Game), new WeakReference(Context)];
    }

    [Fact]
    public void AClosedLaunchIsCollectedAfterTheNextOne()
    {
        var first = FirstLaunch();
        Relaunch(TimeSpan.FromMinutes(1), null, () => new LoaderModel());
        for (int i = 0; i < 400 && ModelManager.Get<LoaderModel>()?.State != LoaderState.Finished; i++) Frame();
        // The first collection queues finalizable objects; the second reclaims them once their
        // finalizers have run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(first, w => Assert.False(w.IsAlive));
    }
}
