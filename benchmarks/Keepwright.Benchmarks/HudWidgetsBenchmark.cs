using Keepwright.App;
using Keepwright.Screens;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;
using EngineScene = Keepwright.Engine.Scene.Scene;

namespace Keepwright.Benchmarks;

/// <summary>
/// The HUD widgets in steady state: one manual-channel update with 30 toasts on screen and five bursts of
/// ten bubbles in flight (each iteration starts them afresh and measures a stretch in which none begins or
/// ends a phase), and the instant redraw of five currency counters whose wallet did not change.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1000)]
public class HudWidgetsBenchmark
{
    private static readonly CurrencyTypes[] CURRENCIES =
        { CurrencyTypes.Soft, CurrencyTypes.Potion, CurrencyTypes.Hard, CurrencyTypes.Energy, CurrencyTypes.Skull };

    private MetaHUD _hud = null!;

    private static void Reset()
    {
        TweenChannel.ResetForTests();
        Canvas.ResetAll();
        SceneRegistry.Reset();
        Templates.Reset();
        TemplateRegistry.Reset();
        GameTemplates.Reset();
        Pool.Reset();
        ModelManager.Reset();
        Currency.ResetNotifications();
        SpriteAtlas.ResetShared();
        DestroyQueue.Reset();
    }

    private static SceneObject Root()
    {
        Screen.SetSize(540, 1170);
        var scene = new EngineScene("bench");
        SceneRegistry.ActiveScene = scene;
        return UiBuilder.Canvas("UI", 0, scene: scene).Object;
    }

    [IterationSetup(Target = nameof(ToastsAndBubblesUpdate))]
    public void StartToastsAndBursts()
    {
        Reset();
        var root = Root();
        TemplateRegistry.Init(Keepwright.App.GameTemplates.All);
        Pool.Init(root.Transform);
        var toasts = MessageContainer.Build(root);
        toasts.Init();
        var bubbles = ResourceBubblesContainer.Build(root);
        bubbles.Init();
        var target = UiBuilder.Node("Target", root).Anchor(0.5f, 1f).Size(300, 100).Rect;
        bubbles.SetTarget(BubbleTypes.Soft, target);
        for (int i = 0; i < 30; i++) toasts.Show("Not enough gold");
        for (int i = 0; i < 5; i++) bubbles.Show(BubbleTypes.Soft, 10f, new Vector2(100 + 60 * i, 300));
        // 0.3 s in: every toast slides, every bubble bursts or rests; the next phase change is at 0.36 s
        for (int i = 0; i < 18; i++) TweenChannel.Manual.Update(1f / 60f, 1f / 60f);
    }

    [Benchmark(Description = "manual update: 30 toasts and five bursts of ten bubbles")]
    public int ToastsAndBubblesUpdate()
    {
        TweenChannel.Manual.Update(1e-5f, 1e-5f);
        return TweenChannel.Manual.Count;
    }

    [GlobalSetup(Target = nameof(CountersRedraw))]
    public void BuildCounters()
    {
        Reset();
        var root = Root();
        var game = ModelManager.Add(new GameModel(), false)!;
        ModelManager.Add(new GameData(), false);
        _hud = WindowBuilder<MetaHUD>.Create("Hud", 20, root).Build();
        for (int i = 0; i < CURRENCIES.Length; i++)
        {
            _hud._currencies.Add(HudWidgets.Counter(_hud.SceneObject, CURRENCIES[i], out _));
            game.GetCurrencyObj(CURRENCIES[i]).CurrentValue = 12345.6 * (i + 1);
        }
    }

    [Benchmark(Description = "instant redraw of five currency counters, wallet unchanged")]
    public void CountersRedraw()
    {
        for (int i = 0; i < CURRENCIES.Length; i++) _hud.RedrawCurrency(CURRENCIES[i], false);
    }
}
