/*
 * Tests SpriteAtlas against the HeadlessBackend, and the scripted input of that backend. A sprite
 * is defined by name, size and painter; Upload places the pending ones on page textures, after
 * which each has a valid texture and rectangle. The headless backend needs the sizes alone, so the
 * painters are not called. The input test queues a click, a drag, text and a key on the backend
 * and reads them back through Input while the host runs frames.
 */
using System.Numerics;
using Keepwright.Engine;
using Keepwright.Engine.Backends;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;

namespace Keepwright.Tests.SceneAndRendering;

[Collection(EngineStatics.NAME)]
public class SpriteAtlasTests
{
    [Fact]
    public void AnUnknownNameGivesThePlaceholderWithOneWarningPerName()
    {
        var atlas = new SpriteAtlas();
        atlas.Define("Coin", 20, 20, img => img.FillCircle(new Vector2(10, 10), 9, Color.Red));
        using var log = new LogCapture();

        Assert.False(atlas.Get("Coin").IsPlaceholder);
        var missing = atlas.Get("Gem");
        Assert.Same(atlas.Placeholder, missing);
        Assert.True(missing.IsPlaceholder);
        atlas.Get("Gem");
        atlas.Get("Star");
        // TryGet reports the miss without a warning, so the count stays at two: one for Gem, asked
        // for twice through Get, and one for Star.
        Assert.False(atlas.TryGet("Gem", out _));
        Assert.Equal(2, log.Of(LogLevel.Warning).Count());
        Assert.Contains(log.Of(LogLevel.Warning), m => m.Contains("'Gem'"));
    }

    [Fact]
    public void TheHeadlessBackendKeepsOnlySizesAndEverySpriteGetsAPlace()
    {
        var backend = new HeadlessBackend();
        var atlas = new SpriteAtlas();
        bool painted = false;
        for (int i = 0; i < 40; i++) atlas.Define("s" + i, 300 + i, 200, _ => painted = true);
        // Gets a page of exactly its own size, as checked below.
        atlas.Define("tall", 1242, 2688, _ => painted = true);
        atlas.Upload(backend);

        Assert.False(painted);
        Assert.Equal(0, atlas.PendingCount);
        // Overlap is measured below as the area of the intersection, so rectangles that only share
        // an edge pass.
        var rects = atlas.Names.Select(n => atlas.Get(n)).ToList();
        Assert.All(rects, s => Assert.True(s.Texture.IsValid));
        Assert.Equal((1242, 2688), backend.TextureSize(atlas.Get("tall").Texture));
        // no two sprites of one page overlap
        foreach (var a in rects)
            foreach (var b in rects)
                if (a != b && a.Texture == b.Texture)
                    Assert.Equal(0f, a.TextureRect.Intersect(b.TextureRect).Width * a.TextureRect.Intersect(b.TextureRect).Height);
        Assert.All(rects, s => Assert.True(s.TextureRect.XMax <= backend.TextureSize(s.Texture)!.Value.W
                                            && s.TextureRect.YMax <= backend.TextureSize(s.Texture)!.Value.H));
    }
}

[Collection(EngineStatics.NAME)]
public class AtlasFilteringTests : IDisposable
{
    public void Dispose() => Screen.Reset();

    // at the reference size sprites are drawn about 1:1 and only those drawn small keep mipmaps;
    // in a window half that size everything is drawn small
    [Theory]
    [InlineData(1242, 2688, false)]
    [InlineData(540, 1170, true)]
    public void PagesKeepMipmapsOnlyWhereSpritesAreDrawnMuchSmallerThanPainted(int width, int height, bool allMipmapped)
    {
        Screen.SetSize(width, height);
        var atlas = new SpriteAtlas();
        var house = atlas.Define("house", 300, 200, _ => { });
        var icon = atlas.Define("icon", 128, 128, _ => { });
        // Set before Upload, which gives the sprites their textures.
        icon.DrawnSmall = true;
        var backend = new HeadlessBackend(width, height);
        atlas.Upload(backend);

        Assert.True(backend.HasMipmaps(icon.Texture));
        Assert.Equal(allMipmapped, backend.HasMipmaps(house.Texture));
        // Mipmaps belong to a whole texture, so sprites with different needs cannot share a page;
        // when both need them, one page serves.
        Assert.Equal(allMipmapped, house.Texture == icon.Texture);
    }
}

[Collection(EngineStatics.NAME)]
public class HeadlessInputTests : IDisposable
{
    public HeadlessInputTests() => Input.Reset();
    public void Dispose()
    {
        Input.Reset();
        EngineHost.ResetForTests();
        Time.Reset();
    }

    [Fact]
    public void ScriptedClicksDragsAndTextReachInputFrameByFrame()
    {
        var backend = new HeadlessBackend();
        var host = new EngineHost(backend);
        // The click takes 2 frames, the drag 4 (down, two moves, up), the text 1 and the key 1;
        // the ninth frame of the loop is idle.
        backend.Click(new Vector2(10, 20)).Drag(new Vector2(0, 0), new Vector2(0, 100), steps: 2).Type("hé").Press(Key.Backspace);
        var seen = new List<string>();
        // D, H and U stand for down, held and up; the press frame counts as held, the release
        // frame does not.
        host.GameUpdate = () => seen.Add($"{(Input.PrimaryDown ? "D" : "")}{(Input.PrimaryHeld ? "H" : "")}{(Input.PrimaryUp ? "U" : "")}@{Input.PointerPosition.Y}{Input.TextEntered}{(Input.KeyPressed(Key.Backspace) ? "<" : "")}");
        for (int i = 0; i < 9; i++) host.RunFrame(0.01f);
        Assert.Equal(new[] { "DH@20", "U@20", "DH@0", "H@50", "H@100", "U@100", "@100hé", "@100<", "@100" }, seen);
    }
}
