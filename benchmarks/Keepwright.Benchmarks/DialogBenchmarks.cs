using BenchmarkDotNet.Attributes;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Storage;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Screens;
using Keepwright.State;
using Keepwright.State.Balance;
using EngineScene = Keepwright.Engine.Scene.Scene;

namespace Keepwright.Benchmarks;

/// <summary>
/// One frame of the open income boost dialog while its boost runs, on the packaged data: the boost ticks and
/// the dialog redraws from it. The frames measured stay within one shown second, so no text changes and the
/// frame should allocate nothing; the reference is the same frame with the layer closed.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1000)]
public class DialogBenchmarks
{
    private BoostContainer _boosts = null!;
    private DialogWindowGUI _layer = null!;

    private void Setup(bool open)
    {
        TweenChannel.ResetForTests();
        Canvas.ResetAll();
        SceneRegistry.Reset();
        ModelManager.Reset();
        SpriteAtlas.ResetShared();
        DestroyQueue.Reset();
        GameGUI.ResetForTests();
        Assets.SetRoot(Path.Combine(Keepwright.Authoring.Program.FindRepositoryRoot(AppContext.BaseDirectory)!, Assets.FOLDER));
        GameBalanceContainer.Reset();
        if (!GameBalanceContainer.Init()) throw new InvalidOperationException(GameBalanceContainer.LoadError);
        _boosts = ModelManager.Add(new BoostContainer(), false)!;
        var config = GameBalance.Global.GetBoostConfigs(BoostSource.AdsIncomeValue, BoostTypes.IncreaseIncomeValue)!;
        _boosts.AddBoost(BuildingTypes.None, BoostTypes.IncreaseIncomeValue, BoostSource.AdsIncomeValue, config.BoostValue, config.BoostDuration);
        _boosts.Update(0f);
        Screen.SetSize(540, 1170);
        var scene = new EngineScene("bench");
        SceneRegistry.ActiveScene = scene;
        var root = UiBuilder.Canvas("UI", 0, scene: scene).Object;
        _layer = DialogWindowGUI.Build(root);
        _layer.Init();
        if (open) _layer.OpenDoubleSpeedDialogWindow(false);
        // the first redraw writes every text; the measured frames then stay inside the same second
        _boosts.Update(0.25f);
        _layer.UpdateMe(0f);
    }

    [IterationSetup(Target = nameof(LayerClosed))]
    public void SetupClosed() => Setup(false);

    [IterationSetup(Target = nameof(BoostDialogOpen))]
    public void SetupOpen() => Setup(true);

    [Benchmark(Baseline = true, Description = "running boost, dialog layer closed")]
    public float LayerClosed()
    {
        _boosts.Update(1e-6f);
        if (_layer.IsOpened) _layer.UpdateMe(1e-6f);
        return _boosts.All[0].Time;
    }

    [Benchmark(Description = "running boost, income boost dialog open and redrawn")]
    public float BoostDialogOpen()
    {
        _boosts.Update(1e-6f);
        if (_layer.IsOpened) _layer.UpdateMe(1e-6f);
        return _boosts.All[0].Time;
    }
}
