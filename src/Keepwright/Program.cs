/*
 * Starts the game from the command line and turns the outcome into an exit code. Options are
 * parsed first, then the settings that later steps read are applied, and the art tools or an
 * unusable data folder end the run before the window opens. After that come the window, the
 * optional script and the game itself. The result is 2 for bad options or a bad data folder, 1
 * without a display, and otherwise the script's code or 0.
 */
using Keepwright.App;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.App.Dev;
using Keepwright.Engine;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Ui;
using Random = Keepwright.Core.Random;

namespace Keepwright;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Keepwright: {error}");
            Console.Error.WriteLine(CommandLine.USAGE);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.USAGE);
            return 0;
        }

        Log.Verbose = options.Verbose;
        Application.SetFolderName("Keepwright");
        Application.SetDataDir(options.DataDir);
        // DevToolsModel drops messages that arrive while this is false, so it is set before the
        // game is composed.
        DevToolsModel.IsApplicationPlaying = true;
        if (options.ContactSheet != null || options.ExportAudio != null) return ArtTools.Run(options);
        // a folder that cannot hold the save would cost every minute played: say so before the window opens
        if (Application.DataDirProblem() is { } problem)
        {
            Console.Error.WriteLine($"Keepwright: the data folder {Application.DataDirPath} cannot be used: {problem}");
            return 2;
        }

        // Disposed on every way out below, early returns and exceptions included.
        using var backend = new RaylibBackend();
        try
        {
            backend.OpenWindow(options.WindowWidth, options.WindowHeight, "Keepwright");
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        ScriptRunner? script = null;
        if (options.Script != null)
        {
            // Loaded before the game is composed, so a script that cannot be used ends the run
            // without starting one.
            script = ScriptRunner.FromFile(options.Script, backend.SaveScreenshot, out var scriptError);
            if (script == null)
            {
                Console.Error.WriteLine($"Keepwright: {scriptError}");
                backend.CloseWindow();
                return ScriptRunner.FAILED;
            }
        }
        // the music takes a moment to synthesize: make it beside the loader, off the frame
        _ = GameAudioClips.PrepareAsync();

        // A null language is passed on as null; "ru" selects Russian and any other value English.
        var game = GameBoot.Compose(backend, new GameOptions
        {
            ClockOffset = options.ClockOffset,
            Seed = options.Seed,
            Language = options.Language == null ? null : options.Language == "ru" ? Language.Ru : Language.En,
            Script = script,
        });
        game.Run(options.Frames, options.Screenshot);
        script?.Detach();
        return script?.ExitCode ?? 0;
    }
}
