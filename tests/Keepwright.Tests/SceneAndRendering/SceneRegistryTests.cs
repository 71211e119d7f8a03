/*
 * Tests how scenes are loaded: a name is registered with a builder, LoadAdditive requests it and
 * returns the scene, and the next frame of the host marks it loaded and raises SceneLoaded.
 * Creation hooks run between the builder and that notification. The registry, clock and input are
 * static, so Reset runs before and after each test and scene names can be reused.
 */
using Keepwright.Engine;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using EngineScene = Keepwright.Engine.Scene.Scene;

namespace Keepwright.Tests.SceneAndRendering;

[Collection(EngineStatics.NAME)]
public class SceneRegistryTests : IDisposable
{
    /// <summary>
    /// Built by the field initialiser, so it exists before the constructor's Reset runs and must
    /// keep working after it.
    /// </summary>
    private readonly EngineHost _host = new(new HeadlessBackend());

    public SceneRegistryTests() => Reset();
    public void Dispose() => Reset();

    private static void Reset()
    {
        SceneRegistry.Reset();
        Templates.Reset();
        DestroyQueue.Reset();
        Time.Reset();
        Input.Reset();
        EngineHost.ResetForTests();
    }

    /// <summary>
    /// The extra action runs last in the builder, when both roots are in place.
    /// </summary>
    private static void RegisterScene(string name, Action<EngineScene>? extra = null) =>
        SceneRegistry.Register(name, s =>
        {
            s.AddRoot(new SceneObject(name + " root"));
            s.AddRoot(new SceneObject(name + " second"));
            extra?.Invoke(s);
        });

    [Fact]
    public void TheLoadedNotificationArrivesOnALaterFrameAndSurvivesSelfUnsubscribe()
    {
        RegisterScene("A");
        RegisterScene("B");
        var calls = new List<string>();
        // Removing itself while the event is being raised must not keep Other from its call.
        void SelfRemoving(EngineScene s)
        {
            calls.Add("self:" + s.Name);
            SceneRegistry.SceneLoaded -= SelfRemoving;
        }
        void Other(EngineScene s) => calls.Add("other:" + s.Name + ":" + s.RootObjects[0].Name);
        SceneRegistry.SceneLoaded += SelfRemoving;
        SceneRegistry.SceneLoaded += Other;

        var a = SceneRegistry.LoadAdditive("A");
        Assert.NotNull(a);
        Assert.True(SceneRegistry.IsKnown("A"));
        Assert.False(SceneRegistry.IsLoaded("A"));
        // A second request before the frame returns the scene already pending.
        Assert.Same(a, SceneRegistry.LoadAdditive("A"));                 // requested once only
        Assert.Empty(calls);

        _host.RunFrame(1f / 60f);
        Assert.True(SceneRegistry.IsLoaded("A"));
        Assert.Equal(new[] { "self:A", "other:A:A root" }, calls);
        Assert.Same(a, SceneRegistry.ActiveScene);

        SceneRegistry.LoadAdditive("B");
        _host.RunFrame(1f / 60f);
        // SelfRemoving is gone by now, so B reaches Other alone.
        Assert.Equal(new[] { "self:A", "other:A:A root", "other:B:B root" }, calls);
        Assert.Equal(new[] { "A", "B" }, SceneRegistry.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void ARequestMadeWhileNotifyingWaitsForTheNextFrame()
    {
        RegisterScene("A");
        RegisterScene("B");
        var loaded = new List<(string, int)>();
        SceneRegistry.SceneLoaded += s =>
        {
            loaded.Add((s.Name, Time.FrameCount));
            // Requested in the middle of frame 1's notifications, B is announced in frame 2 and
            // not in the same round.
            if (s.Name == "A") SceneRegistry.LoadAdditive("B");
        };
        SceneRegistry.LoadAdditive("A");
        _host.RunFrame(0.01f);
        _host.RunFrame(0.01f);
        Assert.Equal(new[] { ("A", 1), ("B", 2) }, loaded);
    }

    [Fact]
    public void AnUnknownSceneLogsAnError()
    {
        using var log = new LogCapture();
        // An unknown name gives null and a log entry instead of an exception.
        Assert.Null(SceneRegistry.LoadAdditive("Nowhere"));
        Assert.False(SceneRegistry.IsKnown("Nowhere"));
        Assert.Contains(log.Of(LogLevel.Error), m => m.Contains("'Nowhere'"));
    }

    [Fact]
    public void CreationHooksOfASceneRunAfterItsBuilderAndBeforeTheNotification()
    {
        var order = new List<string>();
        SceneRegistry.Register("A", s =>
        {
            var obj = new SceneObject("driver");
            s.AddRoot(obj);
            // The hook takes a constructor argument, so a ready instance is passed in. It notes
            // the state at the time it runs: both roots exist, though the second is added after
            // this line.
            obj.AddComponent(new Hook(() => order.Add("created, loaded=" + SceneRegistry.IsLoaded("A") + ", roots=" + s.RootObjects.Count)));
            s.AddRoot(new SceneObject("later root"));
            order.Add("built");
        });
        SceneRegistry.SceneLoaded += _ => order.Add("notified");
        SceneRegistry.LoadAdditive("A");
        _host.RunFrame(0.01f);
        Assert.Equal(new[] { "built", "created, loaded=True, roots=2", "notified" }, order);
    }

    private sealed class Hook : Component
    {
        private readonly Action _onCreated;
        public Hook(Action onCreated) => _onCreated = onCreated;
        protected internal override void OnCreated() => _onCreated();
    }
}
