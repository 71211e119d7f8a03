/*
 * Composes the game and steps it by hand until loading ends, so callers get a host that is ready
 * to use; the name and process id keep each run's data folder apart.
 */
using Keepwright.App;
using Keepwright.Core;
using Keepwright.Engine;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.Gui;

namespace Keepwright.Benchmarks;

/// <summary>The shipped game composed on a backend with the terms accepted, run until its loader has finished.</summary>
internal static class LoadedGame
{
    public static EngineHost Start(IBackend backend, string name)
    {
        var host = GameBoot.Compose(backend, new GameOptions
        {
            DataDir = Path.Combine(Path.GetTempPath(), $"kw-bench-{name}-" + Environment.ProcessId),
            Store = new MemoryPreferenceStore(new[] { new System.Collections.Generic.KeyValuePair<string, string>(WelcomeUI.TERMS_KEY, "") }),
        }).Host;
        // The loader model may not exist yet, and null counts as unfinished. The cap is 3000 steps
        // of 0.1 s, 300 s of game time.
        for (int i = 0; i < 3000 && ModelManager.Get<LoaderModel>()?.State != LoaderState.Finished; i++) host.RunFrame(0.1f);
        if (ModelManager.Get<LoaderModel>()?.State != LoaderState.Finished) throw new InvalidOperationException("the game did not load");
        return host;
    }
}
