using System.Diagnostics;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;

namespace Keepwright.Engine;

/// <summary>
/// Runs the frame: poll, pointer routing, time, engine-owned animation, the game's update, drawing.
/// Engine parts hook their work into the phases; the game sets <see cref="GameUpdate"/>.
/// While the window is unfocused or minimized the game is in the background: only drawing runs.
/// </summary>
public sealed class EngineHost
{
    public static EngineHost? Current { get; private set; }

    public IBackend Backend { get; }
    public Color ClearColor { get; set; } = new(0.55f, 0.75f, 0.9f);

    /// <summary>Step 1, after the poll: pointer routing (also while the game is loading).</summary>
    public event Action? AfterPoll;
    /// <summary>Step 3: engine-owned updates with (scaled, unscaled) delta.</summary>
    public event Action<float, float>? EngineUpdate;
    /// <summary>Step 4: the game's frame.</summary>
    public Action? GameUpdate { get; set; }
    /// <summary>Step 5: drawing passes, run in ascending order (world before UI).</summary>
    private readonly List<(int Order, Action Draw)> _passes = new();

    /// <summary>Runs before the window closes, once.</summary>
    public event Action? Closing;

    /// <summary>A scripted player, consulted right after the poll; null for a person at the window.</summary>
    public IInputScript? InputScript { get; set; }

    public bool InBackground { get; private set; }
    public int FramesRun { get; private set; }

    private readonly Stopwatch _frameClock = new();
    private readonly HashSet<string> _reported = new();

    public EngineHost(IBackend backend)
    {
        Backend = backend;
        Current = this;
        EngineParts.Attach(this);
        AddRenderPass(Rendering.WorldRenderer.PASS_ORDER, () => Rendering.WorldRenderer.Draw(Backend));
        backend.DrawContent = DrawPasses;
    }

    public void AddRenderPass(int order, Action draw)
    {
        _passes.Add((order, draw));
        _passes.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    /// <summary>Runs one frame with a delta measured from the last one.</summary>
    public void RunFrame()
    {
        float delta = _frameClock.IsRunning ? (float)_frameClock.Elapsed.TotalSeconds : 0f;
        _frameClock.Restart();
        RunFrame(delta);
    }

    /// <summary>Runs one frame with a given real delta (tests and scripted runs).</summary>
    public void RunFrame(float realDelta)
    {
        Guard("poll", _poll ??= Backend.PollEvents);
        Screen.SetSize(Backend.Width, Backend.Height);
        var input = Backend.Input;
        var script = InputScript;
        if (script != null)
        {
            _scripted = input;
            _scriptDelta = realDelta;
            Guard("script", _runScript ??= RunScript);
            input = _scripted;
            _scripted = null;
        }
        Input.SetFrame(input);
        bool focused = script?.Focused ?? Backend.IsFocused;
        bool background = !focused || Backend.IsMinimized;
        if (background != InBackground)
        {
            InBackground = background;
            Guard("focus", _focus ??= ApplyFocus);
            if (!background) realDelta = 0f; // the time away is the offline path's, not this frame's
        }

        if (!InBackground)
        {
            if (AfterPoll != null) Guard("input", AfterPoll);
            Time.Advance(realDelta);
            Guard("scenes", _scenes ??= SceneRegistry.ProcessPending);
            if (EngineUpdate != null) Guard("engine", _engine ??= RunEngineUpdate);
            if (GameUpdate != null) Guard("game", GameUpdate);
            Guard("destroy", _destroy ??= TickDestroyQueue);
        }

        Backend.BeginFrame(ClearColor);
        DrawPasses();
        Backend.EndFrame();
        DestroyQueue.Flush();
        FramesRun++;
    }

    private void DrawPasses()
    {
        for (int i = 0; i < _passes.Count; i++) Guard("draw", _passes[i].Draw);
    }

    // the frame's steps as delegates made once, so a steady frame allocates nothing
    private Action? _poll, _runScript, _focus, _scenes, _engine, _destroy;
    private InputFrame? _scripted;
    private float _scriptDelta;

    private void RunScript() => _scripted = InputScript!.Next(_scripted!, _scriptDelta);
    private void ApplyFocus() => Application.SetFocused(!InBackground);
    private void RunEngineUpdate() => EngineUpdate?.Invoke(Time.DeltaTime, Time.UnscaledDeltaTime);
    private static void TickDestroyQueue() => DestroyQueue.Tick(Time.DeltaTime);

    /// <summary>Runs frames until the window closes or <paramref name="maxFrames"/> have run.</summary>
    public void Run(int? maxFrames = null, string? screenshotPath = null)
    {
        _frameClock.Restart();
        while (true)
        {
            if (CloseRequested) break;
            RunFrame();
            if (CloseRequested) break;
            if (maxFrames.HasValue && FramesRun >= maxFrames.Value) break;
        }
        if (screenshotPath != null) Backend.SaveScreenshot(screenshotPath);
        Shutdown();
    }

    private bool CloseRequested => Backend.CloseRequested || InputScript?.CloseRequested == true;

    /// <summary>Raises quit once, then closes the window.</summary>
    public void Shutdown()
    {
        Guard("quit", Application.RequestQuit);
        // a save on its way to disk is finished before the process can end
        Guard("writes", Storage.PreferenceStore.WaitForWrites);
        if (Closing != null) Guard("closing", Closing);
        Closing = null;
        Backend.CloseWindow();
        if (Current == this) Current = null;
    }

    // a step that throws is logged once per site and message; the frame goes on
    private void Guard(string site, Action action)
    {
        try { action(); }
        catch (Exception e)
        {
            if (_reported.Add($"{site}|{e.GetType().FullName}|{e.Message}")) Log.Exception(e);
        }
    }

    public static void ResetForTests() => Current = null;
}
