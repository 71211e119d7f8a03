/*
 * Draws a two-part puppet and a burst of sparks through the real Raylib backend in this process,
 * then checks the saved screenshot pixel by pixel. The scene callback builds a camera, the puppet
 * and the burst, a fixed number of frames moves them on, and the picture is saved while the window
 * is still open. The engine's registries, log event and audio device are static, so they are reset
 * around the run. The checks come after the teardown and use only the PNG, the completion flag and
 * the particle positions left by the last frame.
 */
using System.Numerics;
using Keepwright.Engine;
using Keepwright.Engine.Animation;
using Keepwright.Engine.Audio;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;
using EngineColor = Keepwright.Engine.Color;

namespace Keepwright.WindowTests;

/// <summary>A puppet playing a clip and a particle burst in a real window, read back from the screenshot.</summary>
[Collection(WindowCollection.NAME)]
public class FigureDrawingTests
{
    private const int W = 400, H = 600;

    [Fact]
    public void APuppetAndAParticleBurstAppearAtTheirPlaces()
    {
        GameProcess.RequireDisplay();
        var png = Path.Combine(GameProcess.TempDir(), "figures.png");
        var red = new EngineColor(0.9f, 0.1f, 0.1f);
        var blue = new EngineColor(0.1f, 0.2f, 0.9f);
        var yellow = new EngineColor(1f, 0.9f, 0.1f);
        var atlas = new SpriteAtlas();
        // The sprites are plain white, so the red, blue and yellow looked for later can come only
        // from the skin and the particle settings.
        atlas.Define("Body", 60, 80, img => img.FillRect(new Rect(0, 0, 60, 80), EngineColor.White));
        atlas.Define("Arm", 20, 60, img => img.FillRect(new Rect(0, 0, 20, 60), EngineColor.White));
        atlas.Define("Spark", 8, 8, img => img.FillRect(new Rect(0, 0, 8, 8), EngineColor.White));
        var data = new SkeletonData("puppet")
            .AddPart(new SkeletonPart("body", Vector2.Zero, 0))
            .AddPart(new SkeletonPart("arm", new Vector2(40, 10), 1))
            .AddSkin(new SkeletonSkin("plain").Part("body", "Body", red).Part("arm", "Arm", blue))
            .AddClip(new SkeletonClip("raise", 0.05f)
            {
                Parts = new Dictionary<string, PartMotion> { ["arm"] = new() { OffsetY = Curve.Linear(0, 0, 0.05f, 30) } },
            });

        // Subscribed before the backend and host exist, so that a message logged during their
        // start-up is caught too.
        var logged = new List<(string Message, LogLevel Level)>();
        void Sink(string m, string _, LogLevel l) => logged.Add((m, l));
        Log.Logged += Sink;
        SceneRegistry.Reset();
        EngineAnimation.ResetForTests();
        var backend = new RaylibBackend();
        bool completed = false;
        // Assigned inside the scene callback and kept out here because the spark check needs its
        // particles after the window is gone.
        ParticleEffect fx = null!;
        try
        {
            backend.OpenWindow(W, H, "figure test");
            var host = new EngineHost(backend) { ClearColor = EngineColor.Black };
            SceneRegistry.Register("test", scene =>
            {
                var cam = new SceneObject("camera");
                cam.AddComponent<Camera2D>().OrthographicSize = H / 2f; // one unit per pixel
                scene.AddRoot(cam);
                var world = new SceneObject("world");
                scene.AddRoot(world);

                var puppet = new SceneObject("puppet", parent: world);
                puppet.Transform.LocalPosition = new Vector3(-100, 0, 0);
                var figure = puppet.AddComponent<SkeletonAnimation>();
                figure.Atlas = atlas;
                figure.SkeletonData = data;
                // Played once, without looping, so the arm stays at its raised end pose after the
                // clip completes.
                figure.SetAnimation(0, "raise", false)!.Complete += _ => completed = true;

                var burst = new SceneObject("burst", parent: world);
                burst.Transform.LocalPosition = new Vector3(100, 150, 0);
                fx = burst.AddComponent<ParticleEffect>();
                fx.SortingOrder = 10;
                // Equal minimum and maximum values leave only the direction to vary, and the
                // five-second lifetime keeps all 24 sparks alive through the short run.
                fx.Settings = new ParticleSettings
                {
                    Bursts = new[] { new ParticleBurst(0f, 24) }, Duration = 2f, LifetimeMin = 5f, LifetimeMax = 5f,
                    SpeedMin = 600f, SpeedMax = 600f, Spread = 360f, Seed = 5,
                    Sprite = atlas.Get("Spark"), StartSize = 12f, EndSize = 12f, StartColor = yellow, EndColor = yellow,
                };
                fx.Play();
            });
            SceneRegistry.LoadAdditive("test");
            // Six frames make 0.1 s: twice the clip's 0.05 s, and enough for sparks at 600 units a
            // second to fly about 60 units from their centre.
            for (int i = 0; i < 6; i++) host.RunFrame(1f / 60f);
            Assert.True(backend.SaveScreenshot(png));
            // without a sound card the null device serves, announced once
            if (AudioSystem.Device is NullAudio)
                Assert.Single(logged, e => e.Level == LogLevel.Info && e.Message.Contains("No audio device"));
        }
        finally
        {
            Log.Logged -= Sink;
            backend.Dispose();
            AudioSystem.ResetForTests();
            EngineAnimation.ResetForTests();
            SceneRegistry.Reset();
            EngineHost.ResetForTests();
        }

        Assert.True(completed, "the clip did not complete");
        // World (0, 0) is the window's centre and y points up, while image rows count down: (-100,
        // -20) reads column 100, row 599 - 280 = 319.
        var img = GameProcess.LoadPng(png);
        (byte R, byte G, byte B) At(float x, float y) => GameProcess.Pixel(img, (int)(200 + x), H - 1 - (int)(300 + y));
        void Is(string what, float x, float y, EngineColor c)
        {
            var p = At(x, y);
            Assert.True(Math.Abs(p.R - c.R8) < 24 && Math.Abs(p.G - c.G8) < 24 && Math.Abs(p.B - c.B8) < 24,
                $"{what} at ({x}, {y}): expected {c.R8},{c.G8},{c.B8}, got {p.R},{p.G},{p.B}");
        }

        Is("the body", -100, -20, red);
        Is("the arm raised by its clip", -60, 60, blue);
        // The arm, 60 high, is centred at y 10 before the clip and at 40 after it, so it covers
        // -20 to 40 and then 10 to 70; -15 lies only in the first span and 60 only in the second.
        Is("where the arm was before the clip", -60, -15, EngineColor.Black);
        Is("the burst's centre is empty once the sparks flew", 100, 150, EngineColor.Black);
        // every spark sits where the simulation put it
        int hit = 0;
        foreach (var p in fx.Particles.ToArray())
        {
            var c = At(p.Position.X, p.Position.Y);
            if (Math.Abs(c.R - yellow.R8) < 24 && Math.Abs(c.G - yellow.G8) < 24 && Math.Abs(c.B - yellow.B8) < 24) hit++;
        }
        // No spark may be missing from the simulation, but up to four may fail the colour match.
        Assert.True(fx.ParticleCount == 24 && hit >= 20, $"{hit} of {fx.ParticleCount} sparks seen");
    }
}
