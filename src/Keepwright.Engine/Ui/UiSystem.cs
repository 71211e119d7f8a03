using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;

namespace Keepwright.Engine.Ui;

/// <summary>Hooks the UI into the frame: pointer routing after the poll, inertia, and the canvas passes.</summary>
public static class UiSystem
{
    /// <summary>Screen-space canvases draw after the world.</summary>
    public const int PASS_ORDER = 1000;

    public static void Install(EngineHost host)
    {
        Label.Metrics = host.Backend.FontMetrics;
        host.AfterPoll += () => UiEventSystem.Process(Input.Frame);
        host.EngineUpdate += (_, unscaled) => ScrollView.UpdateAll(unscaled);
        host.AddRenderPass(PASS_ORDER, () => DrawScreen(host.Backend));
    }

    /// <summary>Fits the root canvases, lays out what changed and sets control tints.</summary>
    public static void Prepare(int width, int height)
    {
        Canvas.FitAllToScreen(width, height);
        LayoutGroup.UpdateAll();
        Button.UpdateTints();
    }

    private static int _preparedFrame = -1;

    /// <summary>Prepares once a frame for the world canvases, which draw before the screen pass.</summary>
    internal static void PrepareForWorld(int width, int height)
    {
        if (_preparedFrame == Time.FrameCount) return;
        _preparedFrame = Time.FrameCount;
        Prepare(width, height);
    }

    public static void DrawScreen(IBackend backend)
    {
        Prepare(backend.Width, backend.Height);
        UiRenderer.DrawScreenCanvases(backend);
    }

    /// <summary>Clears every UI registry (tests).</summary>
    public static void ResetAll()
    {
        Canvas.ResetAll();
        LayoutGroup.ResetAll();
        Button.ResetAll();
        ScrollView.ResetAll();
        InputField.ResetFocus();
        UiEventSystem.Reset();
        Label.Metrics = FixedAdvanceFontMetrics.Instance;
        _preparedFrame = -1;
    }
}
