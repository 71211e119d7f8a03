/*
 * Pins how the static ModelManager registers, replaces, finds, removes and runs models. The
 * registry outlives a test, so the constructor and Dispose both reset it along with ErrorGuard,
 * and xUnit builds a new instance of the class for each test. Small nested models count their
 * calls or throw, and a LogCapture shows which paths report an error and which stay silent.
 */
using Keepwright.Core;
using Keepwright.Engine.Platform;

namespace Keepwright.Tests.Core;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters here because the manager,
/// the guard and the log are static.
/// </summary>
[Collection(EngineStatics.NAME)]
public class ModelManagerTests : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs and disposed last, so anything the first resets log
    /// is also in Entries.
    /// </summary>
    private readonly LogCapture _log = new();

    public ModelManagerTests()
    {
        ModelManager.Reset();
        ErrorGuard.Reset();
    }

    public void Dispose()
    {
        ModelManager.Reset();
        ErrorGuard.Reset();
        _log.Dispose();
    }

    private class Counting : BaseModel
    {
        public int Starts, Updates;
        public override void Start() => Starts++;
        public override void Update(float deltaTime) => Updates++;
    }
    /// <summary>
    /// The manager keeps one model per type, so separate empty subclasses are needed to register
    /// several counters at once.
    /// </summary>
    private sealed class First : Counting { }
    private sealed class Second : Counting { }
    private sealed class Third : Counting { }
    private sealed class Throwing : BaseModel
    {
        public override void Start() => throw new InvalidOperationException("start broke");
        public override void Update(float deltaTime) => throw new InvalidOperationException("update broke");
    }

    [Fact]
    public void DuplicateWithoutOverwriteIsRefusedAndTheFirstKeepsItsPlace()
    {
        var a = ModelManager.Add<First>(false)!;
        var b = ModelManager.Add<Second>(false)!;
        var dup = new First();

        Assert.Null(ModelManager.Add(dup, false));
        Assert.Equal("Model of type First is already added to Models", Assert.Single(_log.Messages(LogLevel.Error)));
        Assert.Same(a, ModelManager.Get<First>());
        Assert.Equal(new BaseModel[] { a, b }, ModelManager.All);
    }

    [Fact]
    public void OverwriteTakesTheOldModelsPlace()
    {
        ModelManager.Add<First>(false);
        var b = ModelManager.Add<Second>(false)!;
        var replacement = new First();

        Assert.Same(replacement, ModelManager.Add(replacement, true));
        // The replacement stands first, where the old model stood; appending it would give b,
        // replacement.
        Assert.Equal(new BaseModel[] { replacement, b }, ModelManager.All);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void AddIfNotExistsCreatesNothingWhenPresent()
    {
        var a = ModelManager.AddIfNotExists<First>();
        Assert.Same(a, ModelManager.AddIfNotExists<First>());
        // With an instance passed in, the registered model is still the one returned, and the new
        // one is dropped.
        Assert.Same(a, ModelManager.AddIfNotExists(new First()));
        Assert.Single(ModelManager.All);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void AModelIsFoundOnlyUnderTheTypeItWasRegisteredWith()
    {
        var m = new First();
        // The type argument is the key, not the runtime type: m is a First but is filed under
        // Counting, so lookups and removal by First find nothing and log nothing.
        ModelManager.Add<Counting>(m, false);

        Assert.Same(m, ModelManager.Get<Counting>());
        Assert.Null(ModelManager.Get<First>());
        Assert.False(ModelManager.Has<First>());
        Assert.Null(ModelManager.Remove<First>(m));
        Assert.Same(m, ModelManager.Remove<Counting>(m));
        Assert.False(ModelManager.Has<Counting>());
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void AModelThatThrowsEveryFrameStopsNeitherTheOthersNorTheLog()
    {
        var a = ModelManager.Add<First>(false)!;
        // Throwing is registered between the two counters, so the counts of c prove that the loop
        // goes on after an exception.
        ModelManager.Add<Throwing>(false);
        var c = ModelManager.Add<Third>(false)!;

        ModelManager.Start();
        for (int i = 0; i < 5; i++) ModelManager.Update(0.1f);

        Assert.Equal((1, 5), (a.Starts, a.Updates));
        Assert.Equal((1, 5), (c.Starts, c.Updates));
        var errors = _log.Messages(LogLevel.Error).ToList();
        // One failed Start and five failed Updates make six exceptions but two entries: the
        // repeated update error is logged once.
        Assert.Equal(2, errors.Count);
        Assert.Contains("start broke", errors[0]);
        Assert.Contains("update broke", errors[1]);
    }
}
