/*
 * Gives view tests a scene to put buildings in and resets the static registries around each test.
 * The constructor clears them first and then sets the screen size and active scene, since the same
 * reset would wipe both. Derived classes call Bound to get a view and a model already tied to each
 * other.
 */
using Keepwright.App;
using System.Numerics;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Animation;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;
using EngineScene = Keepwright.Engine.Scene.Scene;

namespace Keepwright.Tests.Economy;

/// <summary>The economy fixture with an active scene, the game's templates and clean engine registries for views.</summary>
public abstract class ViewFixture : EconomyFixture
{
    /// <summary>
    /// Not read-only: a derived class may put its own scene here before calling Bound, which adds
    /// views to whatever stands in it.
    /// </summary>
    protected EngineScene Scene = new("town");

    protected ViewFixture()
    {
        ResetViewStatics();
        Screen.SetSize(540, 1170);
        SceneRegistry.ActiveScene = Scene;
    }

    public override void Dispose()
    {
        // The view state is cleared before the economy fixture takes down its own.
        ResetViewStatics();
        base.Dispose();
    }

    private static void ResetViewStatics()
    {
        Templates.Reset();
        SceneRegistry.Reset();
        TemplateRegistry.Reset();
        GameTemplates.Reset();
        DestroyQueue.Reset();
        EngineAnimation.ResetForTests();
        UiSystem.ResetAll();
        BaseButton.ResetStatics();
        GameGUI.ResetForTests();
        MapViewContainer.ResetReports();
        Screen.Reset();
        Input.Reset();
    }

    /// <summary>A view of the type's template bound to a fresh building and placed like an act row.</summary>
    protected (BuildingView View, BuildingModel Model) Bound(BuildingTypes type = BuildingTypes.Building1, bool unlocked = false,
        float silhouetteAngle = 0f, Vector2? at = null)
    {
        // An unlocked building starts with one dweller and in production; a locked one has no
        // dwellers and keeps its initial state.
        var model = new BuildingModel(type, Links) { IsUnlock = unlocked, Dwellers = unlocked ? 1 : 0, IsNew = false };
        if (unlocked) model.State = BuildingState.Production;
        var view = BuildingView.Build(type);
        Scene.AddRoot(view.SceneObject);
        model.View = view;
        // Set by hand because the view is attached here directly, not through the container that
        // normally activates it.
        model._isActiveView = true;
        var p = at ?? new Vector2(0f, 800f);
        view.SetModel(model).Init(new Vector4(p, 0f, 0f), new Vector4(-140f, 0f, 0f, silhouetteAngle), new Vector2(0f, -90f),
            new Vector2(150f, 330f), new Vector2(0f, 300f));
        return (view, model);
    }
}
