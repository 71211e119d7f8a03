using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Core.Dev;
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
        DevToolsModel.IsApplicationPlaying = true;
        if (options.ContactSheet != null || options.ExportAudio != null) return ArtTools.Run(options);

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
            script = ScriptRunner.FromFile(options.Script, backend.SaveScreenshot, out var scriptError);
            if (script == null)
            {
                Console.Error.WriteLine($"Keepwright: {scriptError}");
                backend.CloseWindow();
                return ScriptRunner.FAILED;
            }
        }
        ApplyClockOffset(options.ClockOffset);
        // the music takes a moment to synthesize: make it beside the loader, off the frame
        _ = GameAudioClips.PrepareAsync();

        var host = new EngineHost(backend) { InputScript = script };
        Screen.SetSize(backend.Width, backend.Height);
        UiSystem.Install(host);
        if (options.Seed.HasValue) Random.Seed(options.Seed.Value);
        if (options.Language != null) LoaderModel.ForcedLanguage = options.Language == "ru" ? Language.Ru : Language.En;
        GameTemplates.Register();
        GameScenes.Register();
        // the start scene is built now; the driver then brings in the others and takes over the frame
        GameScenes.LoadMain();
        host.GameUpdate = () => MainApp.Instance?.UpdateMe(Time.DeltaTime);
        host.Run(options.Frames, options.Screenshot);
        script?.Detach();
        return script?.ExitCode ?? 0;
    }

    /// <summary>Shifts "now" for the run, so offline time can be tried without waiting for it.</summary>
    public static void ApplyClockOffset(double seconds)
    {
        if (seconds == 0) return;
        Clock.SetOffset(TimeSpan.FromSeconds(seconds));
        Log.Warning($"The clock is shifted by {seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} s for this run");
    }
}
