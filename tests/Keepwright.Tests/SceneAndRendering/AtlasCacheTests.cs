using System.Numerics;
using Keepwright.Engine;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;

namespace Keepwright.Tests.SceneAndRendering;

[Collection(EngineStatics.NAME)]
public sealed class AtlasCacheTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kw-atlas-" + Guid.NewGuid().ToString("N"));

    public AtlasCacheTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        SpriteAtlas.CacheFolder = null;
        Directory.Delete(_dir, true);
    }

    // three wide sprites take a page each (the small ones join the last), so a file can break after a good page
    private static SpriteAtlas Art(bool extra = false)
    {
        var atlas = new SpriteAtlas();
        for (int i = 0; i < 3; i++)
        {
            var c = new Color(0.2f + 0.3f * i, 0.8f - 0.2f * i, 0.4f);
            atlas.Define("big" + i, 2040, 1100, img => img.FillEllipse(new Vector2(1020, 550), 1000 - 90 * i, 500 - 40 * i, c));
        }
        atlas.Define("coin", 40, 30, img => img.FillEllipse(new Vector2(20, 15), 18, 12, new Color(1f, 0.8f, 0.1f)));
        atlas.Define("bar", 64, 8, img => img.FillRect(new Rect(0, 0, 64, 8), new Color(0.1f, 0.3f, 0.9f, 0.6f), 3f));
        if (extra) atlas.Define("gem", 24, 24, img => img.FillCircle(new Vector2(12, 12), 10, Color.Red));
        return atlas;
    }

    private static (SpriteAtlas Atlas, HeadlessBackend Backend) Launch(string? folder, bool extra = false, int levelsDone = int.MaxValue)
    {
        SpriteAtlas.CacheFolder = folder;
        var atlas = Art(extra);
        var backend = new HeadlessBackend { KeepsPixels = true, LevelsReadBackDone = levelsDone };
        atlas.Upload(backend);
        atlas.CacheWritten.Wait();
        return (atlas, backend);
    }

    private static void AssertPaintedPixels(SpriteAtlas atlas, HeadlessBackend backend)
    {
        foreach (var name in new[] { "big0", "big2", "coin", "bar", SpriteAtlas.PLACEHOLDER_NAME })
        {
            var sprite = atlas.Get(name);
            var expected = atlas.PaintImage(name)?.ToRgba8() ?? SpriteAtlasPlaceholder(atlas);
            var page = backend.TexturePixels(sprite.Texture)!;
            int pageWidth = backend.TextureSize(sprite.Texture)!.Value.W;
            var r = sprite.TextureRect;
            for (int y = 0; y < (int)r.Height; y++)
            {
                var row = page.AsSpan(((int)r.Y + y) * pageWidth * 4 + (int)r.X * 4, (int)r.Width * 4);
                var want = expected.AsSpan(y * (int)r.Width * 4, (int)r.Width * 4);
                Assert.True(row.SequenceEqual(want), $"{name}: row {y} differs from a fresh painting");
            }
        }
    }

    private static void AssertLevelsAsMade(SpriteAtlas atlas, HeadlessBackend backend)
    {
        foreach (var name in new[] { "big0", "big1", "big2", "coin" })
        {
            var texture = atlas.Get(name).Texture;
            var (w, h) = backend.TextureSize(texture)!.Value;
            var chain = backend.ReadMipChain(texture, out int levels)!;
            Assert.Equal(MipChain.LevelCount(w, h), levels);
            var maker = new HeadlessBackend { KeepsPixels = true };
            var made = maker.ReadMipChain(maker.CreateTexture(w, h, backend.TexturePixels(texture)!), out _)!;
            Assert.True(made.AsSpan().SequenceEqual(chain), $"{name}: the cached levels differ from those made from its page");
        }
    }

    private static byte[] SpriteAtlasPlaceholder(SpriteAtlas atlas)
    {
        var img = new PixelImage(atlas.Placeholder.Width, atlas.Placeholder.Height);
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
                img.SetPixel(x, y, ((x / 8) + (y / 8)) % 2 == 0 ? SpriteAtlas.CHECKER_A : SpriteAtlas.CHECKER_B);
        return img.ToRgba8();
    }

    private string CacheFile() => Assert.Single(Directory.GetFiles(_dir, "atlas-*.bin"));

    public enum Cache { Fresh, Valid, Stale, Truncated, CutInLastPage, Damaged, Unwritable }

    [Theory]
    [InlineData(Cache.Fresh, false)]
    [InlineData(Cache.Valid, true)]
    [InlineData(Cache.Stale, false)]
    [InlineData(Cache.Truncated, false)]
    [InlineData(Cache.CutInLastPage, false)]
    [InlineData(Cache.Damaged, false)]
    [InlineData(Cache.Unwritable, false)]
    public void EveryCacheStateLaunchesWithThePaintedPixelsAndLeavesAValidCache(Cache state, bool allFromCache)
    {
        string folder = _dir;
        if (state != Cache.Fresh && state != Cache.Unwritable) Launch(_dir);
        switch (state)
        {
            case Cache.Stale:
            {
                // the file of other art under this art's name: its header's key does not match
                var file = CacheFile();
                File.Delete(file);
                Launch(_dir, extra: true);
                File.Move(CacheFile(), file);
                break;
            }
            case Cache.Truncated:
                File.WriteAllBytes(CacheFile(), File.ReadAllBytes(CacheFile())[..20]);
                break;
            case Cache.CutInLastPage:
            {
                var bytes = File.ReadAllBytes(CacheFile());
                File.WriteAllBytes(CacheFile(), bytes[..^100]);
                break;
            }
            case Cache.Damaged:
            {
                var bytes = File.ReadAllBytes(CacheFile());
                // a run of bytes: one changed byte amid a page of one colour may decode to the same pixels
                for (int k = 0; k < 64; k++) bytes[bytes.Length / 2 + k] ^= 0x5a;
                File.WriteAllBytes(CacheFile(), bytes);
                break;
            }
            case Cache.Unwritable:
                // a file where the folder should be: nothing can be created under it
                File.WriteAllText(Path.Combine(_dir, "blocked"), "");
                folder = Path.Combine(_dir, "blocked", "cache");
                break;
        }

        using var log = new LogCapture();
        var (atlas, backend) = Launch(folder);

        // good pages before a break may come from the file; the rest are painted
        Assert.Equal(allFromCache, atlas.PagesFromCache == 3);
        Assert.Equal(3, atlas.PagesFromCache + atlas.PagesPainted);
        AssertPaintedPixels(atlas, backend);
        Assert.DoesNotContain(log.Of(LogLevel.Error), _ => true);
        if (state == Cache.Unwritable) return;

        // whatever was found, the next launch takes every page from the cache, with the levels the device made
        var (again, againBackend) = Launch(folder);
        Assert.Equal(3, again.PagesFromCache);
        AssertPaintedPixels(again, againBackend);
        Assert.Equal(0, againBackend.MipmapsGenerated);
        AssertLevelsAsMade(again, againBackend);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    // a device still making a page's levels when they are read back: right after the top, partway down (an exact
    // half), and only the last 1x1 (below an odd size); a warm start must not show those empty levels
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(11)]
    public void LevelsTheDeviceHandsBackUnfinishedAreNotKept(int levelsDone)
    {
        var (cold, _) = Launch(_dir, levelsDone: levelsDone);
        Assert.Equal(3, cold.PagesPainted);

        var (warm, warmBackend) = Launch(_dir);
        Assert.Equal(3, warm.PagesFromCache);
        AssertPaintedPixels(warm, warmBackend);
        AssertLevelsAsMade(warm, warmBackend);
    }
}
