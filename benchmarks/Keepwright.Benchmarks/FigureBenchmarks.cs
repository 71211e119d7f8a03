/*
 * Measures the per-frame cost of skeletal puppets and particles, with updating and drawing timed
 * apart. Setup registers a scene builder, loads the scene and runs it until the particle count is
 * steady; the benchmarks then work on that one scene. Update steps the static EngineAnimation,
 * while Draw fills the headless backend's draw list without a call to step anything. The scene and
 * animation state is static, so it is reset before the build and again in Cleanup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Keepwright.Engine.Animation;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;

namespace Keepwright.Benchmarks;

[MemoryDiagnoser]
public class FigureBenchmarks
{
    private readonly HeadlessBackend _backend = new(540, 1170);

    [GlobalSetup]
    public void Setup()
    {
        EngineAnimation.ResetForTests();
        SceneRegistry.Reset();
        Screen.SetSize(540, 1170);
        var atlas = new SpriteAtlas();
        foreach (var n in new[] { "Body", "Head", "Arm", "Leg", "Spark" })
            atlas.Define(n, 20, 20, img => img.FillRect(new Keepwright.Engine.Rect(0, 0, 20, 20), Keepwright.Engine.Color.White));
        // Part names tie the data together: the skin's sprites and the clip's motions refer to the
        // parts by these strings, and the sprite names must match those defined in the atlas
        // above.
        var data = new SkeletonData("figure")
            .AddPart(new SkeletonPart("body", Vector2.Zero, 0))
            .AddPart(new SkeletonPart("head", new Vector2(0, 30), 1))
            .AddPart(new SkeletonPart("arm", new Vector2(15, 10), 2))
            .AddPart(new SkeletonPart("leg", new Vector2(0, -25), -1))
            .AddSkin(new SkeletonSkin("plain").Part("body", "Body").Part("head", "Head").Part("arm", "Arm").Part("leg", "Leg"))
            .AddClip(new SkeletonClip("idle", 1f)
            {
                Parts = new Dictionary<string, PartMotion>
                {
                    ["arm"] = new() { Rotation = new Curve(new Keyframe(0, 0), new Keyframe(0.5f, 30), new Keyframe(1, 0)) },
                    ["head"] = new() { OffsetY = Curve.Linear(0, 0, 1, 3) },
                },
            });
        // Registering only stores the builder; the scene must be requested and pending work
        // processed before the warm-up below has figures to update.
        SceneRegistry.Register("bench", scene =>
        {
            var cam = new SceneObject("camera");
            cam.AddComponent<Camera2D>().OrthographicSize = 585f;
            scene.AddRoot(cam);
            var world = new SceneObject("world");
            scene.AddRoot(world);
            for (int i = 0; i < 50; i++)
            {
                var o = new SceneObject($"figure{i}", parent: world);
                o.Transform.LocalPosition = new Vector3(-250 + i * 10, (i % 7) * 40 - 120, 0);
                var f = o.AddComponent<SkeletonAnimation>();
                f.Atlas = atlas;
                f.SkeletonData = data;
                f.SetAnimation(0, "idle", true);
            }
            // Each emitter makes 50 particles a second that live 1 s, so it levels off at 50, also
            // its cap; four give 200.
            for (int i = 0; i < 4; i++)
            {
                var fx = new SceneObject($"fx{i}", parent: world).AddComponent<ParticleEffect>();
                fx.Settings = new ParticleSettings
                {
                    Duration = 1f, Loop = true, Rate = 50f, LifetimeMin = 1f, LifetimeMax = 1f, MaxParticles = 50,
                    Gravity = new Vector2(0, -100), Sprite = atlas.Get("Spark"), Seed = i + 1,
                };
                fx.Play();
            }
        });
        SceneRegistry.LoadAdditive("bench");
        SceneRegistry.ProcessPending();
        // 120 steps of 1/60 s make 2 s, twice a particle's lifetime, so births and deaths balance
        // before measuring starts.
        for (int i = 0; i < 120; i++) EngineAnimation.Update(1f / 60f); // the emitters fill up to 200 live particles
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineAnimation.ResetForTests();
        SceneRegistry.Reset();
        TweenChannel.ResetForTests();
    }

    [Benchmark(Description = "update of 50 puppets and 200 live particles")]
    public void Update() => EngineAnimation.Update(1f / 60f);

    [Benchmark(Description = "world draw of 50 puppets and 200 live particles (headless)")]
    public void Draw()
    {
        // Without clearing, each call would append to the list of the previous one, and the cost
        // would grow with the invocation count.
        _backend.DrawList.Clear();
        WorldRenderer.Draw(_backend);
    }
}
