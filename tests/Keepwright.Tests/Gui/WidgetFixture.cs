using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;
using EngineScene = Keepwright.Engine.Scene.Scene;

namespace Keepwright.Tests.Gui;

/// <summary>
/// The HUD widgets on clean statics: a screen canvas in an active scene, the pool and the templates of the
/// toast and bubble layers, a registered game model with its wallet, a seeded random source. Only the manual
/// channel moves them, and only when a test steps it.
/// </summary>
public abstract class WidgetFixture : GuiFixture
{
    public const float FRAME = 1f / 60f;

    protected readonly EngineScene Scene = new("widgets");
    protected readonly SceneObject Canvas;
    protected readonly GameModel Game;
    protected readonly GameData Data;

    protected WidgetFixture()
    {
        ResetWidgetStatics();
        SceneRegistry.ActiveScene = Scene;
        Canvas = UiBuilder.Canvas("UI", 0, scene: Scene).Object;
        Game = ModelManager.Add(new GameModel(), false)!;
        Data = ModelManager.Add(new GameData(), false)!;
        Keepwright.Core.Random.Seed(1234);
    }

    public override void Dispose()
    {
        ResetWidgetStatics();
        base.Dispose();
    }

    private static void ResetWidgetStatics()
    {
        Pool.Reset();
        ModelManager.Reset();
        Currency.ResetNotifications();
        ResourceBubbleUI.ResetStatics();
        GameResources.Reset();
        SpriteAtlas.ResetShared();
        Input.Reset();
        Keepwright.Core.Random.Seed(0);
    }

    /// <summary>Advances the manual channel by whole frames of 1/60 s.</summary>
    protected static void Frames(int n, float dt = FRAME)
    {
        for (int i = 0; i < n; i++) TweenChannel.Manual.Update(dt, dt);
    }

    protected void SetWallet(CurrencyTypes type, double value) => Game.GetCurrencyObj(type).CurrentValue = value;

    /// <summary>The pool and the two pooled templates, then the layers built under the canvas and initialised.</summary>
    protected void InitTemplates()
    {
        AddTemplate(MessageUI.Build);
        AddTemplate(ResourceBubbleUI.Build);
        TemplateRegistry.Init(TemplateList);
        Pool.Init(Canvas.Transform);
    }
}
