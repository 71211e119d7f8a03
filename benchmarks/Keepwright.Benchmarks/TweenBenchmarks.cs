/*
 * Times one manual update of 10,000 tweens, half of them driving array slots through delegates and
 * half scaling scene objects; they last a million seconds, so that they are still running while
 * measured.
 */
using BenchmarkDotNet.Attributes;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;

namespace Keepwright.Benchmarks;

[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int COUNT = 10_000;
    private readonly float[] _values = new float[COUNT];

    [GlobalSetup]
    public void Setup()
    {
        TweenChannel.ResetForTests();
        for (int i = 0; i < COUNT; i++)
        {
            // The lambdas capture the variable itself, so each pass needs its own copy; sharing i
            // would leave them all at index COUNT, past the array's end.
            int k = i;
            if (i % 2 == 0) Tween.Float(() => _values[k], v => _values[k] = v, 1f, 1e6f).SetEase(Ease.OutCubic);
            else new SceneObject($"o{i}").Transform.TweenScale(2f, 1e6f).SetEase(Curve.SmoothStep());
        }
        TweenChannel.Manual.Update(0f, 0f);
    }

    [GlobalCleanup]
    public void Cleanup() => TweenChannel.ResetForTests();

    [Benchmark(Description = "one update of 10,000 running tweens")]
    public void Update() => TweenChannel.Manual.Update(1f / 60f, 1f / 60f);
}
