using BenchmarkDotNet.Running;

namespace Keepwright.Benchmarks;

public static class Program
{
    // without arguments every benchmark runs; --filter '*Name*' picks some
    public static void Main(string[] args)
        => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args.Length == 0 ? new[] { "--filter", "*" } : args);
}
