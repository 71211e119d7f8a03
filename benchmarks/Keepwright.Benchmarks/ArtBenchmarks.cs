/*
 * Times painting the code-made sprites and building the audio clips, each spread over threads by
 * Parallel.ForEach. Setup gathers the sprite names beforehand, so the catalogue lookup stays out
 * of the measurement. Both benchmarks return a total taken from the finished work.
 */
using BenchmarkDotNet.Attributes;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Storage;

namespace Keepwright.Benchmarks;

/// <summary>The start-up cost of the art and audio made in code: painting every sprite and making every clip.</summary>
[MemoryDiagnoser]
public class ArtBenchmarks
{
    private string[] _names = Array.Empty<string>();

    [GlobalSetup]
    public void Setup()
    {
        var catalogue = Assets.Load<GameResources>(GameResources.ASSET_NAME);
        // Without a catalogue only the extra names remain; Distinct keeps a name found in several
        // lists from being painted twice.
        _names = (catalogue == null ? Enumerable.Empty<string>()
                : new[] { catalogue.IconsData, catalogue.CharactersData, catalogue.BuildingsData, catalogue.SpritesData }.SelectMany(l => l).Select(e => e.Value))
            .Concat(GameArt.ExtraNames).Distinct().ToArray();
    }

    [Benchmark]
    public int PaintEverySprite()
    {
        int count = 0;
        Parallel.ForEach(_names, name =>
        {
            if (!GameArt.TryGet(name, out var e)) return;
            var img = new PixelImage(e.Width, e.Height);
            e.Paint(img);
            // Bodies run on several threads, so a plain increment could lose counts; names without
            // art have already returned.
            Interlocked.Increment(ref count);
        });
        return count;
    }

    [Benchmark]
    public int MakeEveryClip()
    {
        int samples = 0;
        Parallel.ForEach(GameAudio.Makers, m => Interlocked.Add(ref samples, m.Value(m.Key).SampleCount));
        return samples;
    }
}
