using BenchmarkDotNet.Running;
using Keepwright.Engine.Backends;

namespace Keepwright.Benchmarks;

public static class Program
{
    // without arguments every benchmark runs; --filter '*Name*' picks some;
    // --empty-window opens the bare Raylib window, shows one cleared frame and quits: the start-up reference;
    // --draw-report [window [W H]] tells what the late-game town frame draws, in how many batches, and at what cost
    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] == "--empty-window") return EmptyWindow();
        if (args.Length >= 1 && args[0] == "--draw-report") return args.Length == 4
            ? DrawReport.Run(true, int.Parse(args[2]), int.Parse(args[3]))
            : DrawReport.Run(window: args.Length > 1 && args[1] == "window");
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args.Length == 0 ? new[] { "--filter", "*" } : args);
        return 0;
    }

    private static int EmptyWindow()
    {
        using var backend = new RaylibBackend();
        backend.OpenWindow(540, 1170, "empty");
        backend.DrawBareFrame(Keepwright.Engine.Color.Black);
        backend.CloseWindow();
        return 0;
    }
}
