using Keepwright.Core;
using Keepwright.Core.Art;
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

        var host = new EngineHost(backend);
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
        return 0;
    }
}
