using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;

namespace Keepwright.Tests.Core;

[Collection(EngineStatics.NAME)]
public class BaseModelTests : IDisposable
{
    private readonly LogCapture _log = new();
    public void Dispose() => _log.Dispose();

    public enum Alpha { One = 1, Two = 2 }
    public enum Beta { One = 1 }

    public sealed class Model : BaseModel { }

    private class Step : BaseComponent<Model>
    {
        public int Updates;
        /// <summary>
        /// Lets a test run code in the middle of the model's update walk.
        /// </summary>
        public Action? OnUpdate;
        public Step(Model model) : base(model) { }
        public override void Update(float deltaTime)
        {
            Updates++;
            OnUpdate?.Invoke();
        }
    }
    private sealed class SubStep : Step { public SubStep(Model model) : base(model) { } }

    public static TheoryData<string, Func<Model, object>, object, int> ParamCases => new()
    {
        // an undeclared read gives 0 with one warning; the next read is silent
        { "undeclared read", m => (m[Alpha.One], m[Alpha.One]), (0f, 0f), 1 },
        { "undeclared write", m => { m[Alpha.One] = 4f; return m[Alpha.One]; }, 4f, 1 },
        { "overwrite without warning", m =>
            {
                m.CreateNewParams(new (Enum, float)[] { (Alpha.One, 1f), (Alpha.Two, 2f) });
                // The second call replaces One and leaves Two at 2, so new parameters merge into
                // the table by key.
                m.CreateNewParams(new (Enum, float)[] { (Alpha.One, 3f) });
                return (m[Alpha.One], m[Alpha.Two]);
            }, (3f, 2f), 0 },
        { "equal numbers of two enums are two keys", m =>
            {
                // One is 1 in both enumerations, so keys reduced to their number would collide and
                // the second write would overwrite the first.
                m.CreateNewParam(Alpha.One, 1f, false);
                m.CreateNewParam(Beta.One, 2f, false);
                return (m[Alpha.One], m[Beta.One]);
            }, (1f, 2f), 0 },
    };

    [Theory]
    [MemberData(nameof(ParamCases))]
    public void Parameters(string name, Func<Model, object> act, object expected, int warnings)
    {
        Assert.NotNull(name);
        Assert.Equal(expected, act(new Model()));
        Assert.Equal(warnings, _log.Count(LogLevel.Warning));
    }

    [Theory]
    [InlineData(false, "Model has no One param (created now)")]
    [InlineData(true, "Model already has One param")]
    public void ParameterWarningTexts(bool exists, string expected)
    {
        var m = new Model();
        if (exists) m.CreateNewParam(Alpha.One, 1f, false);
        // With true as the last argument a warning comes either way; whether the key already
        // exists decides its text.
        m.CreateNewParam(Alpha.One, 2f, true);
        Assert.Equal(expected, Assert.Single(_log.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void AComponentAddedDuringUpdateRunsInTheSameWalkAndDisabledOnesRun()
    {
        var m = new Model();
        var first = m.AddComponent<Step>();
        first.Enabled = false;
        Step? late = null;
        // The assignment happens once, on the first update. The walk must cope with its list
        // growing, which a plain foreach over a List would answer with an exception.
        first.OnUpdate = () => late ??= m.AddComponent(new Step(m));

        m.Update(0.1f);

        Assert.Equal(1, first.Updates);
        Assert.Equal(1, late!.Updates);
        Assert.Same(m, first.Model);
    }

    public sealed class Saved : BaseModel
    {
        public int Level = 3;
    }

    [Fact]
    public void TheComponentsAndParametersAreNeverSaved()
    {
        var m = new Saved();
        m.CreateNewParam(Alpha.One, 1f, false);
        m.AddComponent(new BaseComponent());
        // Level is the sole field the serializer sees, so the parameter and component added above
        // stay out of the JSON.
        Assert.Equal(new[] { "Level" }, FieldJson.FieldNames(typeof(Saved)));
        Assert.Equal(3, FieldJson.FromJson<Saved>(FieldJson.ToJson(m)).Level);
    }

    [Fact]
    public void GetComponentFindsSubclassesAndGetOnlyTheExactType()
    {
        var m = new Model();
        var sub = m.AddComponent<SubStep>();

        Assert.Same(sub, m.GetComponent<Step>());
        // The stored component is a SubStep, so the exact lookup for its base type gives null
        // where GetComponent succeeds.
        Assert.Null(m.Get<Step>());
        Assert.Same(sub, m.Get<SubStep>());
        Assert.True(m.RemoveComponent(sub));
        // Removing a component that is already gone reports false instead of throwing.
        Assert.False(m.RemoveComponent(sub));
        Assert.Null(m.GetComponent<Step>());
    }
}
