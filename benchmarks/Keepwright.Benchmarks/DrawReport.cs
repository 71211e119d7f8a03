using Keepwright.Engine.Backends;

namespace Keepwright.Benchmarks;

/// <summary>
/// What the late-game town frame asks of the GL: headless, its draw commands and how often the texture (or the
/// clip) changes between them in drawing order; in the window, the batches the backend sent.
/// </summary>
internal static class DrawReport
{
    public static int Run(bool window)
    {
        if (window)
        {
            using var raylib = new RaylibBackend();
            raylib.OpenWindow(LateGameTown.W, LateGameTown.H, "draw report");
            new LateGameTown(raylib).Frame();
            Console.WriteLine($"window: {raylib.LastBatchCount} batches sent");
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
