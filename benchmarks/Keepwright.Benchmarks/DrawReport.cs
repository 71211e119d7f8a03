/*
 * Prints how the late-game town frame breaks down into draws, by one of two routes. With a window
 * it sends the frame through Raylib batched and then in drawing order, prints both counts, and
 * times both ways against an empty frame. Without one it draws a single frame into the headless
 * backend and walks the recorded draw list, counting runs of one texture or font and changes of
 * clip.
 */
using Keepwright.Engine.Backends;

namespace Keepwright.Benchmarks;

/// <summary>
/// What the late-game town frame asks of the GL: headless, its draw commands and how often the texture (or the
/// clip) changes between them in drawing order; in the window, the batches the backend sent.
/// </summary>
internal static class DrawReport
{
    public static int Run(bool window, int width = LateGameTown.W, int height = LateGameTown.H)
    {
        if (window)
        {
            using var raylib = new RaylibBackend();
            raylib.OpenWindow(width, height, "draw report");
            // Zero means no frame cap, so the timings below are not padded by waiting for a target
            // rate.
            raylib.SetTargetFps(0);
            var town = new LateGameTown(raylib);
            town.Frame();
            Console.WriteLine($"window: {raylib.LastBatchCount} batches sent");
            raylib.Batches = false;
            town.Frame();
            Console.WriteLine($"window, in drawing order: {raylib.LastBatchCount} draws sent");
            // side by side in short turns, so a busy machine weighs on each alike: medians of the turns
            var watch = new System.Diagnostics.Stopwatch();
            // One list per way: 0 is the empty frame, 1 the town batched, 2 the town in drawing
            // order. Each of the 40 turns adds the average of 20 frames to each list.
            var times = new List<double>[] { new(), new(), new() };
            for (int turn = 0; turn < 40; turn++)
                for (int way = 0; way < 3; way++)
                {
                    raylib.Batches = way == 1;
                    watch.Restart();
                    for (int f = 0; f < 20; f++)
                        if (way == 0) raylib.DrawBareFrame(Keepwright.Engine.Color.Black);
                        else town.Frame();
                    times[way].Add(watch.Elapsed.TotalMilliseconds / 20);
                }
            // With 40 values this takes index 20 of the sorted list, the upper of the two middle
            // ones.
            double Median(List<double> t) => t.Order().ElementAt(t.Count / 2);
            double bare = Median(times[0]);
            Console.WriteLine($"empty Raylib frame {bare:0.00} ms; town frame batched {Median(times[1]):0.00} ms ({Median(times[1]) / bare:0.0}x), " +
                $"in drawing order {Median(times[2]):0.00} ms ({Median(times[2]) / bare:0.0}x)");
            return 0;
        }
        var backend = new HeadlessBackend(LateGameTown.W, LateGameTown.H);
        new LateGameTown(backend).Frame();
        var list = backend.DrawList;
        int runs = 0, clipChanges = 0;
        string? last = null;
        Keepwright.Engine.Rect? clip = null;
        var byKey = new Dictionary<string, int>();
        foreach (var c in list)
        {
            // Neighbouring commands with equal keys count as one run. A quad with texture 0 falls
            // through to blank, and text is grouped by size step: size 20 gives font 32, size 70
            // gives font 128.
            var key = c.Kind switch
            {
                DrawKind.TexturedQuad or DrawKind.Triangles when c.Texture.Value != 0 => "texture " + c.Texture.Value,
                DrawKind.Text => "font " + (c.FontSize <= 16 ? 16 : c.FontSize <= 32 ? 32 : c.FontSize <= 64 ? 64 : 128),
                DrawKind.Clear => "clear",
                _ => "blank",
            };
            byKey[key] = byKey.GetValueOrDefault(key) + 1;
            if (!Equals(c.Clip, clip))
            {
                clipChanges++;
                clip = c.Clip;
                // Forgetting the last key makes a clip change start a new run: texture 5, texture
                // 5, new clip, texture 5 gives two runs and one clip change.
                last = null;
            }
            if (key != last) runs++;
            last = key;
        }
        Console.WriteLine($"commands {list.Count}, texture runs in order {runs}, clip changes {clipChanges}");
        foreach (var g in list.GroupBy(c => c.Kind)) Console.WriteLine($"  {g.Key}: {g.Count()}");
        foreach (var kv in byKey.OrderByDescending(k => k.Value)) Console.WriteLine($"  {kv.Key}: {kv.Value}");
        return 0;
    }
}
