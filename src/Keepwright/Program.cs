using Keepwright.Core;
using Keepwright.Engine;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Ui;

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
        FirstFrame.Install(host);
        host.Run(options.Frames, options.Screenshot);
        return 0;
    }
}

/// <summary>The plain frame drawn until the application driver takes over.</summary>
internal static class FirstFrame
{
    public static void Install(EngineHost host)
    {
        host.ClearColor = new Color(0.36f, 0.55f, 0.78f);
        host.AddRenderPass(0, () =>
        {
            var b = host.Backend;
            float w = b.Width, h = b.Height;
            b.FillRect(new Rect(0, 0, w, h * 0.35f), new Color(0.38f, 0.62f, 0.33f));
            var panel = new Rect(w * 0.12f, h * 0.38f, w * 0.76f, h * 0.24f);
            b.FillRect(new Rect(panel.X - 6, panel.Y - 6, panel.Width + 12, panel.Height + 12), new Color(0.33f, 0.22f, 0.13f));
            b.FillRect(panel, new Color(0.96f, 0.9f, 0.76f));
        });
    }
}
