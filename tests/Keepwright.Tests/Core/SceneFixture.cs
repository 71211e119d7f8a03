/*
 * Gives scene tests a clean set of static registries, an active scene and small components to
 * build templates from. The constructor and Dispose both run ResetStatics, so a test neither
 * inherits state nor passes it on. Register wraps a builder that records each component it makes
 * in Built.
 */
using Keepwright.App;
using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine.Scene;
using EngineScene = Keepwright.Engine.Scene.Scene;

namespace Keepwright.Tests.Core;

public sealed class Toast : BaseBehaviour
{
    public int Id;
}

public class Card : BaseBehaviour
{
    public int Id;
}

public sealed class SpecialCard : Card { }

/// <summary>A fresh active scene and empty template, pool and destroy registries for each test.</summary>
public abstract class SceneFixture : IDisposable
{
    protected readonly LogCapture Log = new();
    protected readonly EngineScene Scene = new("test");
    /// <summary>Every component the test builders made, in build order (prototypes included).</summary>
    protected readonly List<BaseBehaviour> Built = new();

    protected SceneFixture()
    {
        // The reset comes first so that it cannot undo the active scene assigned next.
        ResetStatics();
        SceneRegistry.ActiveScene = Scene;
    }

    public void Dispose()
    {
        ResetStatics();
        Log.Dispose();
    }

    private static void ResetStatics()
    {
        Templates.Reset();
        SceneRegistry.Reset();
        TemplateRegistry.Reset();
        GameTemplates.Reset();
        Pool.Reset();
        DestroyQueue.Reset();
        ErrorGuard.Reset();
    }

    /// <summary>
    /// The position 5, 6 is deliberately not zero, so tests can recognise the template's placement
    /// on a copy. The id reaches Card, its subclass SpecialCard and Toast; other component types
    /// ignore it.
    /// </summary>
    protected Template Register<T>(string name, int id = 0) where T : BaseBehaviour, new()
        => Templates.Register(name, () =>
        {
            var obj = new SceneObject(name);
            obj.Transform.LocalPosition = new Vector3(5, 6, 0);
            var c = obj.AddComponent(new T());
            if (c is Card card) card.Id = id;
            if (c is Toast toast) toast.Id = id;
            Built.Add(c);
            return c;
        });
}
