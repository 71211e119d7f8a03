/*
 * Times the number and duration formatters on fixed inputs, one benchmark for each kind of output;
 * each returns its string so that BenchmarkDotNet consumes the result and the call can't be
 * optimised away.
 */
using BenchmarkDotNet.Attributes;
using Keepwright.Core;

namespace Keepwright.Benchmarks;

/// <summary>Timers and counters rebuild their texts every frame.</summary>
[MemoryDiagnoser]
public class FormattingBenchmarks
{
    [Benchmark(Description = "GetRoundedValueStr(float) shortened")]
    public string RoundedFloat() => TimeAndValuesDrawer.GetRoundedValueStr(1234567f);

    [Benchmark(Description = "GetRoundedValueStr(float) plain")]
    public string PlainFloat() => TimeAndValuesDrawer.GetRoundedValueStr(9999.5f);

    [Benchmark(Description = "GetRoundedValueStr(double) shortened")]
    public string RoundedDouble() => TimeAndValuesDrawer.GetRoundedValueStr(123456789012.0);

    /// <summary>
    /// 93605 s is 86400 + 7200 + 5: one day, two hours, no minutes and five seconds.
    /// </summary>
    [Benchmark(Description = "GetTimeStr three parts")]
    public string TimeStr() => TimeAndValuesDrawer.GetTimeStr(93605f, true);

    [Benchmark(Description = "GetTimeStr seconds only")]
    public string TimeStrShort() => TimeAndValuesDrawer.GetTimeStr(42f, false);
}
