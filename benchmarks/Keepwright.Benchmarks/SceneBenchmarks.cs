/*
 * Measures two costs of the scene layer without a window: drawing a world of 1000 sprites, and
 * copying a six-object template and destroying the copy. Setup prepares both once, the world as a
 * loaded scene and the template under the name "house". The benchmarks share the scene registry
 * and templates, which are static, so Setup resets them first.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Keepwright.Engine;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;

namespace Keepwright.Benchmarks;

/// <summary>
/// An empty marker on the template's root: it gives Copy a type to return, and its SceneObject is
/// the whole copy to destroy.
/// </summary>
public sealed class House : Component { }

/// <summary>A town-sized world: the renderer's walk, sort and draw, and the cost of copying a template.</summary>
[MemoryDiagnoser]
public class SceneBenchmarks
{
    private HeadlessBackend _backend = null!;
    private SceneObject _holder = null!;

    [GlobalSetup]
    public void Setup()
    {
        SceneRegistry.Reset();
        Templates.Reset();
        var atlas = new SpriteAtlas();
        var sprite = atlas.Define("house", 64, 64, img => img.FillRect(new Rect(0, 0, 64, 64), Color.White));
        _backend = new HeadlessBackend(540, 1170);
        atlas.Upload(_backend);
        SceneRegistry.Register("town", scene =>
        {
            var cam = new SceneObject("camera");
            cam.AddComponent<Camera2D>().OrthographicSize = 1344;
            scene.AddRoot(cam);
            var town = new SceneObject("town");
            scene.AddRoot(town);
            for (int i = 0; i < 200; i++)
            {
                var building = new SceneObject("b" + i, parent: town);
                // Ten columns 100 apart and twenty rows 120 apart; building 57 is in column 7, row
                // 5, at (200, -600).
                building.Transform.LocalPosition = new Vector3(i % 10 * 100 - 500, i / 10 * 120 - 1200, 0);
                for (int j = 0; j < 5; j++)
                {
                    var part = new SceneObject("p" + j, parent: building);
                    var r = part.AddComponent<SpriteRenderer>();
                    r.Sprite = sprite;
                    // Orders run from 0 to 12 and do not follow the hierarchy (building 1 starts
                    // at 7, building 2 at 1), so the sort has real work.
                    r.SortingOrder = (i * 7 + j) % 13;
                }
            }
        });
        SceneRegistry.LoadAdditive("town");
        // No engine host runs frames here, so the requested load is processed by hand.
        SceneRegistry.ProcessPending();
        Templates.Register("house", () =>
        {
            var root = new SceneObject("house");
            for (int j = 0; j < 5; j++) new SceneObject("p" + j, parent: root).AddComponent<SpriteRenderer>().Sprite = sprite;
            return root.AddComponent<House>();
        });
        _holder = new SceneObject("holder");
    }

    [Benchmark(Description = "draw 1000 sprites of 200 buildings")]
    public void DrawWorld()
    {
        _backend.BeginFrame(Color.Black);
        WorldRenderer.Draw(_backend);
    }

    [Benchmark(Description = "copy a template of six objects and destroy it")]
    public void CopyTemplate()
    {
        var copy = Templates.Copy<House>(_holder)!;
        SceneObject.Destroy(copy.SceneObject);
        // Flushed inside the measurement, so the destruction is paid for here and copies do not
        // pile up between calls.
        DestroyQueue.Flush();
    }
}
